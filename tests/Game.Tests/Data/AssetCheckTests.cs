/*
 * Runs over the shipped configuration in two ways. Some tests go through GameplayManager.Instance
 * and check the tables as the game has loaded them; others read the files directly, either through
 * ConfigText and Records or as plain text, to see cells and line ends that loading may hide. Many
 * checks compare one table with another, such as gifts with vehicles or offers with maps, so a
 * change to one file can fail a test about a different one. The numeric limits are part of the
 * game balance and have to move with it.
 */
using System.Globalization;
using Xunit;

namespace MotoKestrel.Game.Tests.Data;

/// <summary>
/// Checks the shipped data as the game reads it: every configuration text and catalogue loads without
/// a data error, the cells that are read leniently are clean numbers too (a typo there would silently
/// read as 0), and the tables agree with each other.
/// </summary>
public sealed class AssetCheckTests : GameTestBase
{
    /// <summary>
    /// Static because ConfigTexts needs it, and xUnit calls that method without an instance of this
    /// class.
    /// </summary>
    private static readonly string ConfigDir = Path.Combine(FindContent(), "ConfigUpgrade");

    private GameplayManager Gm => GameplayManager.Instance!;

    /// <summary>Texts that are one line of numbers, without a header.</summary>
    private static readonly string[] Headerless = { "TimeScaleBotUp", "TimeScaleBotDown" };

    /// <summary>Columns that hold words, not numbers.</summary>
    private static readonly string[] WordColumns = { "NameArena", "TypeOfReward1", "TypeOfReward2", "TypeOfReward3", "PowerUp", "TypeOfReward" };

    /// <summary>
    /// Supplies one test case per file, so a new text in the folder is checked without a change
    /// here. The ordinal sort keeps the order of the cases the same on every system.
    /// </summary>
    public static TheoryData<string> ConfigTexts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ConfigDir).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(f);
            // Headerless texts are left out because their first line is already data and would be
            // taken for column names.
            if (ext is not (".txt" or ".csv") || Headerless.Contains(Path.GetFileNameWithoutExtension(f))) continue;
            data.Add(Path.GetFileName(f));
        }
        return data;
    }

    /// <summary>The records of a shipped text as header name → cell.</summary>
    private static List<Dictionary<string, string>> Records(string name)
    {
        var text = new ConfigText(name, File.ReadAllText(Path.Combine(ConfigDir, name + ".txt")));
        // Header names are trimmed but cells are not, so a stray blank in a cell still shows up in
        // the tests. Two columns with the same trimmed name would make ToDictionary throw.
        var header = text.HeaderCells().Select(h => h.Trim()).ToArray();
        return Enumerable.Range(0, text.RecordCount)
            .Select(r => text.Cells(r).Select((c, j) => (header[j], c)).ToDictionary(p => p.Item1, p => p.c))
            .ToList();
    }

    [Fact]
    public void The_shipped_data_loads_without_a_data_error_or_logged_error()
    {
        // Reading Gm first is what loads the data. The log check after it would prove nothing if
        // it ran before.
        Assert.Empty(Gm.DataErrors);
        Assert.DoesNotContain(Logged, e => e.Level == MotoKestrel.Engine.LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(ConfigTexts))]
    public void Every_configuration_text_has_a_header_LF_lines_and_no_empty_line(string file)
    {
        var text = File.ReadAllText(Path.Combine(ConfigDir, file));
        Assert.DoesNotContain('\r', text);
        // A line feed at the end of the file counts as an error too: "a,b\n1,2\n" splits into
        // three parts, the last one empty.
        var lines = text.Split('\n');
        Assert.True(lines.Length >= 2, $"{file}: a header and at least one record");
        for (var i = 0; i < lines.Length; i++) Assert.False(string.IsNullOrWhiteSpace(lines[i]), $"{file}: line {i + 1} is empty");
        // Records must have as many commas as the header, so a cell cannot contain a comma itself.
        Assert.All(lines.Skip(1), l => Assert.Equal(lines[0].Split(',').Length, l.Split(',').Length));
    }

    [Theory]
    [MemberData(nameof(ConfigTexts))]
    public void Every_numeric_cell_is_a_whole_number_also_where_it_is_read_leniently(string file)
    {
        var text = new ConfigText(file, File.ReadAllText(Path.Combine(ConfigDir, file)));
        var header = text.HeaderCells();
        for (var r = 0; r < text.RecordCount; r++)
        {
            var cells = text.Cells(r);
            for (var j = 0; j < cells.Length; j++)
            {
                if (WordColumns.Contains(header[j].Trim())) continue;
                // The result is not used: the test relies on Strict throwing for a cell that is
                // not a whole number. The row, column and header name are passed along to identify
                // the cell.
                text.Strict(cells[j], r, j, header[j]);
            }
        }
    }

    [Fact]
    public void Vehicles_have_five_to_eight_levels_that_grow_in_price_pace_and_target()
    {
        var vehicles = Gm.listUpgradeData;
        Assert.InRange(vehicles.Count, 3, 10);
        // Both values are kept across vehicles, so the first level of a vehicle is compared with
        // the last level of the one before.
        var previousTarget = 0;
        var previousPace = 0f;
        for (var v = 0; v < vehicles.Count; v++)
        {
            var levels = vehicles[v].listStatUpgradeByLevel;
            Assert.InRange(levels.Length, 5, 8);
            for (var i = 0; i < levels.Length; i++)
            {
                var l = levels[i];
                Assert.Equal(i, l.level);
                // Equal targets are allowed between neighbouring levels, but the pace below must
                // rise strictly.
                Assert.True(l.targetMap >= previousTarget, $"vehicle {v} level {i}: target map goes down");
                Assert.True(l.timeConvert > previousPace, $"vehicle {v} level {i}: the pace does not grow");
                Assert.InRange(l.timeConvert, 0.9f, 1.6f);
                // Only the last level of the last vehicle has nothing after it to buy. The last
                // level of an earlier vehicle still needs a price.
                var isVeryLast = v == vehicles.Count - 1 && i == levels.Length - 1;
                if (!isVeryLast) Assert.True(l.priceUpgrade > 0, $"vehicle {v} level {i}: no price");
                // The first and last level of a vehicle are exempt: the first has no level before
                // it in this vehicle, and the last may cost less than the one before.
                if (i > 0 && i < levels.Length - 1) Assert.True(l.priceUpgrade >= levels[i - 1].priceUpgrade, $"vehicle {v} level {i}: cheaper than the level before");
                // Only the first four stats are held to 0 to 100. The fifth is not limited here,
                // although it counts as a raised stat in the check below.
                Assert.All(l.statUpgrade.Take(4), s => Assert.InRange(s.stat, 0f, 100f));
                previousTarget = l.targetMap;
                previousPace = l.timeConvert;
            }
            // Every upgrade raises some stat, so the screen always has something to announce.
            for (var i = 1; i < levels.Length; i++)
                Assert.Contains(Enumerable.Range(0, 5), k => levels[i].statUpgrade[k].stat > levels[i - 1].statUpgrade[k].stat);
        }
        // The first upgrade is within reach after two or three races of 100 to 300 coins.
        Assert.InRange(vehicles[0].listStatUpgradeByLevel[0].priceUpgrade, 200, 900);
    }

    [Fact]
    public void Every_level_has_a_handling_row_of_its_own_handling_level()
    {
        var rows = Gm.dataHandling.listHandlingStat;
        Assert.NotEmpty(rows);
        // Comparing the list with its sorted copy shows that the rows are stored in ascending
        // order.
        Assert.Equal(rows.Select(r => r.levelHandling).Order(), rows.Select(r => r.levelHandling));
        foreach (var level in Gm.listUpgradeData.SelectMany(v => v.listStatUpgradeByLevel))
        {
            var handling = (int)level.statUpgrade[(int)NameStatUpgrade.操控].stat;
            // The row found must carry exactly the level asked for. A missing row gives null and a
            // neighbouring row gives another number, and both fail.
            Assert.Equal(handling, Gm.dataHandling.RowForLevel(handling)?.levelHandling);
        }
        Assert.All(rows, r => Assert.True(r.handLeft > 0 && r.maxHandLeft > 0 && r.handRight > 0 && r.maxHandRight > 0));
    }

    [Fact]
    public void The_vehicle_catalogue_lists_every_vehicle_and_every_bike_skin_once()
    {
        var catalogue = Gm.dataSkinKestrel;
        Assert.Equal(Gm.listUpgradeData.Count, catalogue.listSkinData.Length);
        var ids = catalogue.listSkinData.SelectMany(v => v.listIDSkin).ToList();
        // Sorted first because vehicles may list their skins in any order. Equality with 0 to 29
        // then rules out gaps, duplicates and skins shared by two vehicles.
        Assert.Equal(Enumerable.Range(0, 30), ids.Order());
        Assert.All(catalogue.listSkinData, v => Assert.False(string.IsNullOrWhiteSpace(v.nameRacing)));
        // One more name than there are skins in the vehicle lists: skin 30 has a name but belongs
        // to no vehicle's list.
        Assert.Equal(Enumerable.Range(0, 31), catalogue.listSkinName.Select(n => n.skinID).Order());
        Assert.All(catalogue.listSkinName, n => Assert.False(string.IsNullOrWhiteSpace(n.nameSkin)));
    }

    [Fact]
    public void Ownership_defaults_start_on_an_owned_skin_of_vehicle_0()
    {
        // These checks use a state with nothing stored, so they describe what a new player owns
        // and has selected.
        Assert.True(Gm.CheckUnlockKestrel(0));
        Assert.Equal(0, Gm.GetCurrentSkinID());
        Assert.Equal(0, Gm.GetIDSkinByIDVehicle(0));
        Assert.True(Gm.CheckIDSkinInSelectVehicleType());
    }

    [Fact]
    public void The_shop_catalogue_lists_existing_skins_once_with_sensible_prices_and_maps()
    {
        var shop = Gm.skinData;
        // The three lists are joined before the duplicate check, so a skin offered in two
        // different lists fails as well.
        var ids = shop.premiumSkin.Select(s => s.skinID).Concat(shop.rescueSkin.Select(s => s.skinID)).Concat(shop.coinSkin.Select(s => s.skinID)).ToList();
        Assert.NotEmpty(shop.premiumSkin);
        Assert.NotEmpty(shop.rescueSkin);
        Assert.NotEmpty(shop.coinSkin);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // 0 and the special skin 30 are owned from the start: selling them would make no sense.
        Assert.All(ids, id => Assert.InRange(id, 1, 29));
        Assert.All(shop.premiumSkin, p => Assert.InRange(p.coin, 1000, 30000));
        // A skin unlocked at a level above MAX_MAP could never be reached.
        Assert.All(shop.rescueSkin, r => Assert.InRange(r.levelUnlock, 1, Gm.MAX_MAP));
    }

    [Fact]
    public void Map_win_skins_name_existing_maps_and_skins()
    {
        var table = Gm.dictSkinUnlockWin;
        Assert.NotEmpty(table);
        Assert.All(table, p =>
        {
            // The key is the map that is won and the value is the skin it gives. Skins 0 and 30
            // are excluded here as in the shop.
            Assert.InRange(p.Key, 1, Gm.MAX_MAP);
            Assert.InRange(p.Value, 1, 29);
        });
    }

    [Fact]
    public void Arena_map_counts_add_up_to_the_number_of_maps()
    {
        var arenas = Gm.levelArenaData.listLevelArena;
        Assert.NotEmpty(arenas);
        // Three arenas of 15 maps make 45. Adding or resizing an arena means changing these
        // numbers, and also the map limit that the progress range tests expect.
        Assert.Equal(3, arenas.Length);
        Assert.All(arenas, a => Assert.Equal(15, a.numberLevelOfThisArena));
        Assert.All(arenas, a => Assert.True(a.numberLevelOfThisArena > 0 && a.nameArena.Trim().Length > 0));
        Assert.Equal(arenas.Sum(a => a.numberLevelOfThisArena), Gm.MAX_MAP);
        // The last map is reached by some level of the upgrade path.
        Assert.True(Gm.listUpgradeData.SelectMany(v => v.listStatUpgradeByLevel).Max(l => l.targetMap) >= Gm.MAX_MAP);
    }

    [Fact]
    public void Upgrade_gifts_sit_on_existing_levels_and_name_known_rewards()
    {
        // Must match the reward words in the text exactly, including case, because they are
        // compared as plain strings.
        var kinds = new[] { "Skin", "Coin", "CashNitro", "磁铁", "SuperSpin", "StartNitro" };
        var gifts = Records("GiftUpgrade");
        Assert.NotEmpty(gifts);
        foreach (var g in gifts)
        {
            // The column name is used exactly as it is spelled in the text. Any other spelling
            // would throw for a missing key.
            var vehicle = int.Parse(g["IDVehile"], CultureInfo.InvariantCulture);
            Assert.InRange(vehicle, 0, Gm.listUpgradeData.Count - 1);
            // Level 0 cannot carry a gift. A vehicle with six levels accepts 1 to 5.
            Assert.InRange(int.Parse(g["Level"], CultureInfo.InvariantCulture), 1, Gm.listUpgradeData[vehicle].listStatUpgradeByLevel.Length - 1);
            for (var k = 1; k <= 3; k++)
            {
                var kind = g["TypeOfReward" + k];
                Assert.Contains(kind, kinds);
                var amount = int.Parse(g["NumberReward" + k], CultureInfo.InvariantCulture);
                // For a skin the number is a skin id, which must belong to the same vehicle as the
                // gift. For the other kinds it is an amount and must be above zero.
                if (kind == "Skin") Assert.Contains(amount, Gm.dataSkinKestrel.listSkinData[vehicle].listIDSkin);
                else Assert.True(amount > 0);
            }
        }
    }

    [Fact]
    public void Free_coins_and_place_rewards_cover_every_vehicle_and_map()
    {
        var free = Records("CoinUpgrade");
        // Compared as text and in order: one row per vehicle, counted from 0, without padding such
        // as "00".
        Assert.Equal(Enumerable.Range(0, Gm.listUpgradeData.Count).Select(v => v.ToString(CultureInfo.InvariantCulture)), free.Select(r => r["IDVehicle"]));
        Assert.All(free, r => Assert.True(int.Parse(r["FreeCoinVideo"], CultureInfo.InvariantCulture) > 0));

        var places = Records("ConfigCoinWin");
        var maps = places.Select(r => int.Parse(r["Map"], CultureInfo.InvariantCulture)).ToList();
        // The rows start at map 1 and ascend, but they need not name every map.
        Assert.Equal(1, maps[0]);
        Assert.Equal(maps.Order(), maps);
        Assert.All(maps, m => Assert.InRange(m, 1, Gm.MAX_MAP));
        // Place rewards of the previous row. It is null for the first row, which has nothing to be
        // compared with.
        List<int>? before = null;
        foreach (var r in places)
        {
            var coins = r.Where(p => p.Key.Contains("Top", StringComparison.Ordinal)).Select(p => int.Parse(p.Value, CultureInfo.InvariantCulture)).ToList();
            // Better places come first in the columns and must not pay less than the ones after
            // them. Equal pay is allowed.
            Assert.Equal(coins.OrderDescending(), coins);
            // A winning place pays about 100 to 400 coins a race in the first arena, so early upgrades come every few
            // races; each later arena, with dearer vehicles, may pay up to 200 more.
            var arena = Gm.levelArenaData.IndexOfMap(int.Parse(r["Map"], CultureInfo.InvariantCulture));
            // IndexOfMap counts from 0, so first place pays 100 to 400 in the first arena and up
            // to 800 in the third.
            Assert.InRange(coins[0], 100, 400 + 200 * arena);
            // Rewards never fall from one row to the next, place by place.
            if (before is not null) Assert.All(coins.Zip(before), p => Assert.True(p.First >= p.Second, $"map {r["Map"]}: a place pays less than on earlier maps"));
            before = coins;
        }
    }

    [Fact]
    public void Each_arena_is_ridden_on_a_vehicle_of_its_own_and_power_up_offers_name_existing_maps()
    {
        // The maps of arena i target levels of vehicle i: a new arena comes with a new bike to earn.
        var levels = Gm.listUpgradeData.SelectMany((v, i) => v.listStatUpgradeByLevel.Select(l => (vehicle: i, l.targetMap))).ToList();
        var arenas = Gm.levelArenaData;
        for (var map = 1; map <= Gm.MAX_MAP; map++)
        {
            // Finds the first level in upgrade order whose target covers this map. If there is
            // none, the default tuple names vehicle 0, which fails for maps of later arenas.
            var target = levels.FirstOrDefault(l => l.targetMap >= map);
            // With more arenas than vehicles, the remaining arenas would share the last vehicle.
            Assert.Equal(Math.Min(arenas.IndexOfMap(map), Gm.listUpgradeData.Count - 1), target.vehicle);
        }
        var offers = Records("ShowPowerUpStartGame").Select(r => int.Parse(r["Map"], CultureInfo.InvariantCulture)).ToList();
        // A map may be listed only once, so there is one offer row per map.
        Assert.Equal(offers.Distinct().Count(), offers.Count);
        Assert.All(offers, m => Assert.InRange(m, 1, Gm.MAX_MAP));
        // Every arena makes some offer.
        Assert.All(Enumerable.Range(0, arenas.listLevelArena.Length), a => Assert.Contains(offers, m => arenas.IndexOfMap(m) == a));
    }
}
