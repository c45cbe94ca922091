using Xunit;

namespace MotoKestrel.Game.Tests.Data;

/// <summary>The physics layer table is shipped content: without it every layer would collide, so the game shows the data-error screen.</summary>
public sealed class PhysicsLayerTableTests : DataTestBase
{
    [Theory]
    [InlineData(null, "the physics layer table is missing")]
    [InlineData("{ \"layers\": { \"0\": \"Default\" }, \"ignore\": [[\"Default\", \"Moto\"]] }", "no layer is named 'Moto'")]
    public void A_missing_or_broken_layer_table_is_a_data_error_naming_the_file(string? table, string fault)
    {
        Write("Settings/Physics2DLayers.json", table);
        Assert.False(Gm.DataIsValid);
        Assert.Contains(Gm.DataErrors, e => e.Contains("Physics2DLayers.json") && e.Contains(fault));
    }

    [Fact]
    public void The_shipped_layer_table_raises_no_data_error()
    {
        Assert.DoesNotContain(Gm.DataErrors, e => e.Contains("Physics2DLayers.json"));
    }
}
