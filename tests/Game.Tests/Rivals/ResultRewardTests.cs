/*
 * Checks how the place rewards are read from a comma-separated table and looked up. Most tests
 * parse a small inline table, put the rows on a panel and ask for the coins of a map and a
 * zero-based place; others look at the parsed rows directly. The last test reads the shipped table
 * instead, so an edit to that data can fail it.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>The place rewards: reading "ConfigUpgrade/ConfigCoinWin" and choosing the row and the column.</summary>
public sealed class ResultRewardTests : GameTestBase
{
    private static ResultPanel PanelWith(string table)
    {
        var o = new SceneObject("Results");
        var p = o.AddComponent<ResultPanel>();
        p.listDataRewardCoin = ResultPanel.ParseDataRewardCoin(new ConfigText("ConfigUpgrade/ConfigCoinWin.txt", table));
        return p;
    }

    /// <summary>
    /// With rows for maps 1 and 10, map 7 uses row 1 and map 12 uses row 10. Place 7 lies past the
    /// four columns and gets the last amount, 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(7, 0, 100)]
    [InlineData(7, 3, 40)]
    [InlineData(9, 1, 80)]
    [InlineData(10, 0, 300)]
    [InlineData(12, 1, 200)]
    [InlineData(12, 2, 150)]
    [InlineData(99, 3, 100)]
    [InlineData(12, 7, 100)]
    public void The_last_row_at_or_below_the_map_pays_the_place(int map, int top, int coins)
    {
        var p = PanelWith("Map,Top1,Top2,Top3,Top4\n1,100,80,60,40\n10,300,200,150,100");
        Assert.Equal(coins, p.GetCoinByMapAndTop(map, top));
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 20)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    public void A_row_with_two_place_columns_pays_its_second_amount_to_every_later_place(int top, int coins)
    {
        var p = PanelWith("Map,Top1,Top2\n1,50,20");
        Assert.Equal(coins, p.GetCoinByMapAndTop(4, top));
    }

    /// <summary>
    /// Place 1 would be the second column, yet the result is 70: the fallback ignores the place and
    /// takes the first row's first amount.
    /// </summary>
    [Fact]
    public void A_map_below_every_row_logs_and_pays_the_first_amount()
    {
        var p = PanelWith("Map,Top1,Top2\n3,70,30\n8,90,40");
        Assert.Equal(70, p.GetCoinByMapAndTop(2, 1));
        Assert.True(LoggedText(ResultPanel.MissCoinMapLog));
    }

    /// <summary>
    /// Amounts follow the header's left-to-right order, not the number in the name: Top2 stands
    /// first here, so coin[0] is 5.
    /// </summary>
    [Fact]
    public void The_header_decides_the_columns_trimmed_in_their_order_and_others_are_ignored()
    {
        var rows = ResultPanel.ParseDataRewardCoin(new ConfigText("t", " Top2 ,Note, Map ,Top1\n5,hello,4,9\n1,x,x,2"));
        Assert.Equal(4, rows[0].map);
        Assert.Equal(new[] { 5, 9 }, rows[0].coin);
        // A map cell that is no number reads as 0.
        Assert.Equal(0, rows[1].map);
    }

    /// <summary>
    /// In order: an amount that is no number, a trailing line break after the last row, no place
    /// column, and a header without rows.
    /// </summary>
    [Theory]
    [InlineData("Map,Top1\n1,ten")]
    [InlineData("Map,Top1\n1,100\n")]
    [InlineData("Map,Coins\n1,100")]
    [InlineData("Map,Top1")]
    public void A_broken_table_is_a_data_error(string table)
    {
        Assert.Throws<DataException>(() => ResultPanel.ParseDataRewardCoin(new ConfigText("t", table)));
    }

    [Fact]
    public void The_shipped_table_starts_at_map_1_and_has_a_row_for_map_10()
    {
        var rows = ResultPanel.ParseDataRewardCoin(GameplayManager.LoadConfigText(ResultPanel.ConfigCoinWinPath, required: true)!);
        Assert.Equal(1, rows[0].map);
        Assert.Contains(rows, r => r.map == 10);
        Assert.All(rows, r => Assert.Equal(4, r.coin.Count));
    }
}
