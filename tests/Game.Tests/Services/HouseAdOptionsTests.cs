/*
 * Checks how the text of the ads option is parsed into fill, delay and demo, with a log line for
 * each part that is not understood.
 */
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class HouseAdOptionsTests : GameTestBase
{
    /// <summary>
    /// The last row shows the defaults, 0.9 and 1.5, surviving bad values. "none" alone keeps the
    /// 1.5 delay, while "always" sets it to 0.
    /// </summary>
    [Theory]
    [InlineData("fill=0.5,delay=2", 0.5, 2.0, "")]
    [InlineData("always", 1.0, 0.0, "")]
    [InlineData("none", 0.0, 1.5, "")]
    [InlineData(" none , delay=0 ", 0.0, 0.0, "")]
    [InlineData("always,demo=rewarded@2", 1.0, 0.0, "rewarded")]
    [InlineData("fill=2,delay=-1,bogus", 0.9, 1.5, "")]
    public void The_ads_option_sets_fill_delay_and_demo(string text, double fill, double delay, string demo)
    {
        var o = HouseAdOptions.Parse(text);
        Assert.Equal(fill, o.Fill);
        Assert.Equal(delay, o.Delay);
        Assert.Equal(demo, o.Demo);
    }

    [Fact]
    public void Values_that_are_not_understood_are_reported_and_leave_the_defaults() =>
        Assert.Equal(3, Count("fill=2,delay=-1,bogus"));

    private int Count(string text)
    {
        // The result is dropped because only the logged lines matter here.
        HouseAdOptions.Parse(text);
        return Logged.Count(l => l.Message.StartsWith("--ads:", StringComparison.Ordinal));
    }
}
