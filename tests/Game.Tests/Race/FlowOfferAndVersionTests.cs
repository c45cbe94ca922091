/*
 * Tests two pieces of start-up data handling: the table that offers power-ups by map, and the
 * check for a forced update. The table is parsed from inline text for exact results and error
 * messages, then read once as shipped to show that it loads. The update check runs against a
 * version list set by the test, with a counter in place of the real screen.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class FlowOfferAndVersionTests : GameTestBase
{
    [Fact]
    public void The_offer_table_maps_names_to_power_ups_and_reads_the_free_flag_anywhere_in_its_cell()
    {
        // Each row tries one variation: a non-English name, a plain 0, a flag of " 01" that still
        // counts as free because it contains a 1, an empty flag that does not, and an unknown
        // name.
        var text = new ConfigText("ShowPowerUpStartGame.txt", "Map,PowerUp,Free\n3,磁铁,1\n5,StartNitro,0\n7,SuperSpin, 01\n9,CashNitro,\n11,Nitro?,0");
        var offers = new Dictionary<int, PowerUpType>();
        var free = new List<int>();
        RaceFlow.ParsePowerUpStartGame(text, offers, free);
        Assert.Equal(PowerUpType.Magnet, offers[3]);
        Assert.Equal(PowerUpType.StartNitro, offers[5]);
        Assert.Equal(PowerUpType.SuperSpin, offers[7]);
        Assert.Equal(PowerUpType.CashNitro, offers[9]);
        Assert.Equal(PowerUpType.Magnet, offers[11]); // an unknown name is the magnet
        Assert.Equal(new[] { 3, 7 }, free);
    }

    [Theory]
    [InlineData("Map,PowerUp,Free\n3,磁铁,1\n", "line 3")]
    [InlineData("Map,PowerUp,Free\n3,磁铁", "3 cells")]
    [InlineData("Map,PowerUp,Free\nthree,磁铁,1", "not a whole number")]
    [InlineData("Map,PowerUp,Free\n3,磁铁,1\n3,SuperSpin,0", "listed twice")]
    public void A_malformed_offer_line_is_a_data_error_naming_it(string content, string message)
    {
        var e = Assert.Throws<DataException>(() =>
            RaceFlow.ParsePowerUpStartGame(new ConfigText("ShowPowerUpStartGame.txt", content), new(), new()));
        Assert.Contains(message, e.Message);
        Assert.Contains("ShowPowerUpStartGame.txt", e.Message);
    }

    [Fact]
    public void The_shipped_offer_table_reads_without_errors()
    {
        var game = GameplayManager.Instance!;
        game.RaceFlow.ReadPowerUpStartGame();
        Assert.DoesNotContain(game.DataErrors, e => e.Contains("ShowPowerUpStartGame", StringComparison.Ordinal));
        Assert.NotEmpty(game._dictPowerUpStartGame);
    }

    [Theory]
    [InlineData("1.0.6", true)]
    [InlineData("1.0.60", false)]
    public void The_forced_update_matches_the_whole_version_between_commas(string version, bool forced)
    {
        var game = GameplayManager.Instance!;
        // Entries carry a platform prefix and have commas on both sides. Looking for ",a_1.0.6,"
        // finds the second entry, while ",a_1.0.60," matches nothing although it begins with the
        // same characters.
        GameplayManager.FORCE_VERSION = ",a_1.0.5,a_1.0.6,";
        var shown = 0;
        UIManager.Instance!.screens[UIManager.Screen.ForceUpdate] = on => { if (on) shown++; };
        // Arms the check. The first call clears the flag whether or not the version matched, as
        // the final assertion shows for both rows, so the second call shows nothing.
        game._checkUpdate = true;
        game.CheckUpdateVersion(android: true, version);
        game.CheckUpdateVersion(android: true, version); // at most once between two fetches
        Assert.Equal(forced ? 1 : 0, shown);
        Assert.False(game._checkUpdate);
    }
}
