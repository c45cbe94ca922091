/*
 * Checks how the arena table is read and how a map number is turned into an arena and a win gift.
 * The tests first write a small LevelArena text, then use Gm, whose arena data comes from it. Maps
 * are numbered from 1 through all arenas in order, so the sizes of the earlier arenas decide where
 * a later one starts.
 */
using Xunit;

namespace MotoKestrel.Game.Tests.Data;

public sealed class ArenaTests : DataTestBase
{
    private const string TenAndFifteen = "NameArena,NumberLevel,BG\nHills,10,0\nDunes,15,3";

    /// <summary>
    /// With 10 and 15 maps, Hills covers maps 1 to 10 and Dunes 11 to 25. Map 26 lies past the end
    /// and falls back to arena 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(25, 2)]
    [InlineData(26, 1)]
    [InlineData(400, 1)]
    public void The_arena_level_of_the_current_map_counts_from_1_and_falls_back_to_1_past_the_last(int map, int arena)
    {
        Write("ConfigUpgrade/LevelArena.txt", TenAndFifteen);
        Gm.Map = map;
        Assert.Equal(arena, Gm.GetLevelCurrentArena());
    }

    /// <summary>
    /// The sum is 100 + 10 per map + 50 per arena level: map 11 in arena 2 gives 100 + 110 + 100 =
    /// 310. Past the last map only the arena part falls back.
    /// </summary>
    [Theory]
    [InlineData(1, 100 + 10 + 50)]
    [InlineData(11, 100 + 110 + 100)]
    [InlineData(26, 100 + 260 + 50)]
    public void The_win_gift_coin_value_grows_with_map_and_arena(int map, int coins)
    {
        Write("ConfigUpgrade/LevelArena.txt", TenAndFifteen);
        Gm.Map = map;
        Assert.Equal(coins, Gm.ReturnCoinMap());
    }

    [Fact]
    public void Loading_adds_every_arena_to_the_map_count_and_keeps_names_as_written()
    {
        // Columns are found by header name, so their order is free and Extra is ignored.
        Write("ConfigUpgrade/LevelArena.txt", "BG,NameArena,Extra,NumberLevel\n2, Hills ,x,10\nzz,Dunes,y,15");
        var gm = Gm;
        Assert.Equal(25, gm.MAX_MAP);
        var arenas = gm.levelArenaData.listLevelArena;
        Assert.Equal(new[] { (" Hills ", 10, 2), ("Dunes", 15, 0) }, arenas.Select(a => (a.nameArena, a.numberLevelOfThisArena, a.bg)));
        Assert.Equal(new[] { 1, 11 }, new[] { gm.levelArenaData.StartMap(0), gm.levelArenaData.StartMap(1) });
        // Indexes count from 0 here, and a map past the end gives -1 instead of the fallback of
        // GetLevelCurrentArena.
        Assert.Equal(new[] { 0, 0, 1, 1, -1 }, new[] { 1, 10, 11, 25, 26 }.Select(gm.levelArenaData.IndexOfMap));
    }

    [Fact]
    public void A_bad_map_count_reads_as_an_empty_arena()
    {
        Write("ConfigUpgrade/LevelArena.txt", "NameArena,NumberLevel,BG\nHills,ten,0\nDunes,15,1");
        Gm.Map = 1;
        Assert.Equal(15, Gm.MAX_MAP);
        // "ten" reads as 0 maps, so Hills covers none and map 1 already belongs to Dunes.
        Assert.Equal(2, Gm.GetLevelCurrentArena());
    }

    [Fact]
    public void Without_an_arena_text_there_are_no_maps_and_the_error_is_reported()
    {
        Write("ConfigUpgrade/LevelArena.txt", null);
        Assert.Equal(0, Gm.MAX_MAP);
        Assert.Equal(1, Gm.GetLevelCurrentArena());
        Assert.Contains(Gm.DataErrors, e => e.StartsWith("ConfigUpgrade/LevelArena:", StringComparison.Ordinal));
    }
}
