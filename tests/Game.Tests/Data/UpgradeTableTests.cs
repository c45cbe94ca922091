/*
 * Covers the upgrade and handling tables, from comma-separated text to the numbers the race reads.
 * The first class hands texts straight to the parsers and looks at the rows or at the error they
 * raise. The second writes texts through its helpers and then reads the tables, the logged errors
 * and the current level from Gm. Its tests put their texts and stored values in place before they
 * first touch Gm, and that order has to be kept. Levels have two numbers there: the one within a
 * vehicle, and a global index that runs on across vehicles.
 */
using System.Globalization;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Data;

/// <summary>Parsing of the vehicle and handling texts, without a game state.</summary>
public sealed class UpgradeTextTests : GameTestBase
{
    /// <summary>
    /// Error messages count these columns from 1, so Speed is column 4, NitroTime 8 and TargetMap
    /// 9. The first three cells and the last are read leniently, the five stats between them
    /// strictly.
    /// </summary>
    private const string Header = "Level,Price,TimeScale,Speed,Handling,Acceleration,NitroPower,NitroTime,TargetMap";

    /// <summary>
    /// The name given to ConfigText comes back in error messages, which the test for bad stat cells
    /// relies on.
    /// </summary>
    private static UpgradeData Parse(string text, int indexBase = 0) => UpgradeTables.ParseVehicle(new ConfigText("ConfigUpgrade/0.txt", text), indexBase);

    [Fact]
    public void A_level_row_reads_price_time_scale_stats_and_target()
    {
        // Time scale and nitro time are stored in hundredths: 105 is read as 1.05 and 150 as 1.5.
        var row = Parse(Header + "\n3,900,105,40,12,30,20,150,7").listStatUpgradeByLevel.Single();
        Assert.Equal(3, row.level);
        Assert.Equal(900, row.priceUpgrade);
        Assert.Equal(1.05f, row.timeConvert);
        Assert.Equal(7, row.targetMap);
        // Every cell after the first three gets a stat entry, so nine cells give six. The sixth
        // belongs to the target map cell and stays at 速 with 0, because that number goes to
        // targetMap instead.
        Assert.Equal(
            new (NameStatUpgrade, float)[] { (NameStatUpgrade.速, 40), (NameStatUpgrade.操控, 12), (NameStatUpgrade.增加速度, 30), (NameStatUpgrade.燃料度, 20), (NameStatUpgrade.timeNitro, 1.5f), (NameStatUpgrade.速, 0) },
            row.statUpgrade.Select(s => (s.nameStatUpgrade, s.stat)));
    }

    [Fact]
    public void Extra_cells_add_empty_stat_entries_and_are_otherwise_ignored()
    {
        var row = Parse(Header + "\n0,1,100,1,2,3,4,5,6,junk,more").listStatUpgradeByLevel.Single();
        // Eleven cells less the three leading ones leave eight entries.
        Assert.Equal(8, row.statUpgrade.Length);
        // Entries 0 to 4 hold the real stats. The three after them stand for the target map,
        // "junk" and "more", and none of these is parsed as a stat.
        Assert.All(row.statUpgrade.Skip(5), s => Assert.Equal((NameStatUpgrade.速, 0f), (s.nameStatUpgrade, s.stat)));
        Assert.Equal(6, row.targetMap);
    }

    [Fact]
    public void Rows_saved_with_CR_LF_load_like_rows_with_LF()
    {
        var lf = Header + "\n0,450,100,30,10,25,20,100,2\n1,600,102,36,10,25,20,100,3";
        var a = Parse(lf).listStatUpgradeByLevel;
        // A split at LF alone would leave a CR on the last cell of the first row, its target map.
        var b = Parse(lf.Replace("\n", "\r\n")).listStatUpgradeByLevel;
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal((a[i].level, a[i].priceUpgrade, a[i].timeConvert, a[i].targetMap), (b[i].level, b[i].priceUpgrade, b[i].timeConvert, b[i].targetMap));
            Assert.Equal(a[i].statUpgrade.Select(s => s.stat), b[i].statUpgrade.Select(s => s.stat));
        }
        // Two loads that both gave 0 would also be equal, so one target is held against the number
        // in the text.
        Assert.Equal(3, b[1].targetMap);
    }

    /// <summary>
    /// Level, price, time scale and target map turn into 0 when the cell is no whole number, and
    /// the row still loads. A time scale of "1.05" therefore gives 0, while "105" gives 1.05.
    /// Spaces and a plus sign are allowed, as in " +900 ".
    /// </summary>
    [Theory]
    [InlineData("x,900,105,40,12,30,20,150,7", 0, 900, 1.05f, 7)]
    [InlineData("3,abc,105,40,12,30,20,150,7", 3, 0, 1.05f, 7)]
    [InlineData("3,900,,40,12,30,20,150,7", 3, 900, 0f, 7)]
    [InlineData("3,900,1.05,40,12,30,20,150,7", 3, 900, 0f, 7)]
    [InlineData("3, +900 ,105,40,12,30,20,150, map7", 3, 900, 1.05f, 0)]
    public void Lenient_cells_that_are_not_whole_numbers_give_0(string row, int level, int price, float timeConvert, int target)
    {
        var r = Parse(Header + "\n" + row).listStatUpgradeByLevel.Single();
        Assert.Equal((level, price, timeConvert, target), (r.level, r.priceUpgrade, r.timeConvert, r.targetMap));
    }

    /// <summary>
    /// Stats have no fallback to 0: text, an empty cell, a fraction, an inner space or a number too
    /// large for an int all stop the load.
    /// </summary>
    [Theory]
    [InlineData("0,1,100,fast,12,30,20,150,7", 4, "speed")]
    [InlineData("0,1,100,40,,30,20,150,7", 5, "handling")]
    [InlineData("0,1,100,40,12,3.5,20,150,7", 6, "acceleration")]
    [InlineData("0,1,100,40,12,30,2 0,150,7", 7, "nitro power")]
    [InlineData("0,1,100,40,12,30,20,99999999999,7", 8, "nitro time")]
    public void A_bad_stat_cell_is_an_error_naming_text_line_and_column(string row, int column, string what)
    {
        var text = Header + "\n0,1,100,1,1,1,1,100,1\n" + row;
        var e = Assert.Throws<DataException>(() => Parse(text));
        Assert.Contains("ConfigUpgrade/0.txt", e.Message);
        Assert.Contains($"line 3, column {column}", e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// The refused cells include full-width digits, which Unicode also counts as digits, and
    /// 2147483648, which is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData(" -12\r", true, -12)]
    [InlineData("+7", true, 7)]
    [InlineData("\t40 ", true, 40)]
    [InlineData("- 5", false, 0)]
    [InlineData("5 5", false, 0)]
    [InlineData("1,5", false, 0)]
    [InlineData("1.0", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("0x10", false, 0)]
    [InlineData("１２", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("", false, 0)]
    public void A_whole_number_is_a_sign_and_ASCII_digits_with_white_space_around(string cell, bool ok, int value)
    {
        // Tuple elements are evaluated from left to right, so v is already set when it is read as
        // the second one. On failure it has to be 0.
        Assert.Equal((ok, value), (ConfigText.TryParseWhole(cell, out var v), v));
        Assert.Equal(value, ConfigText.Lenient(cell));
    }

    [Fact]
    public void Tables_read_the_same_under_a_locale_with_other_number_signs()
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only; its clone can be changed.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        odd.NumberFormat.PositiveSign = "#";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            // The culture must be put back in the finally block, or it would stay in force for
            // later code on the same thread.
            CultureInfo.CurrentCulture = odd;
            var row = Parse(Header + "\n3,-900,+105,40,12,30,20,150,7").listStatUpgradeByLevel.Single();
            Assert.Equal((-900, 1.05f), (row.priceUpgrade, row.timeConvert));
            // Under this culture "~4" would be read as -4 by a parser that followed it. It has to
            // fail, while the "-1" before it causes no error.
            var e = Assert.Throws<DataException>(() => Parse(Header + "\n-1,1,1,~4,1,1,1,1,1"));
            Assert.Contains("line 2, column 4", e.Message);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_short_row_or_a_trailing_empty_line_is_an_error_naming_its_line()
    {
        // Eight cells: the target map is missing.
        var e = Assert.Throws<DataException>(() => Parse(Header + "\n0,1,100,1,1,1,1,100"));
        Assert.Contains("line 2", e.Message);
        e = Assert.Throws<DataException>(() => Parse(Header + "\n0,1,100,1,1,1,1,100,1\n"));
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void Handling_columns_are_found_by_trimmed_header_names_in_any_order()
    {
        // The numbers are arranged so that each row comes out in rising order once its cells are
        // matched by header. The Note column belongs to no field, so neither its text nor its
        // empty cell is an error.
        var text = " Level , MaxHandleRight,HandleRight ,Note, MaxHandleLeft,HandleLeft\r\n10,4,3,soft,2,1\r\n20,40,30,,20,10";
        var rows = UpgradeTables.ParseHandling(new ConfigText("ConfigUpgrade/Handling.txt", text)).listHandlingStat;
        Assert.Equal(2, rows.Length);
        Assert.Equal((10, 1, 2, 3, 4), (rows[0].levelHandling, rows[0].handLeft, rows[0].maxHandLeft, rows[0].handRight, rows[0].maxHandRight));
        Assert.Equal((20, 10, 20, 30, 40), (rows[1].levelHandling, rows[1].handLeft, rows[1].maxHandLeft, rows[1].handRight, rows[1].maxHandRight));
    }

    [Fact]
    public void A_bad_handling_cell_names_its_column_header()
    {
        // Both right-hand columns are absent as well, yet the error is about the bad cell.
        var text = "Level,HandleLeft,MaxHandleLeft\n10,1,2\n20,x,2";
        var e = Assert.Throws<DataException>(() => UpgradeTables.ParseHandling(new ConfigText("ConfigUpgrade/Handling.txt", text)));
        Assert.Contains("ConfigUpgrade/Handling.txt: line 3, column 2", e.Message);
        Assert.Contains("HandleLeft", e.Message);
    }

    [Theory]
    [InlineData(5, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(20, 20)]
    [InlineData(21, -1)]
    public void The_handling_row_is_the_first_whose_level_reaches_the_handling_stat(int handling, int expectedRow)
    {
        // Rows are searched in text order and need not be sorted. For 11 the answer is 20,
        // although the later 15 is closer; 21 is above every level and finds no row.
        var data = UpgradeTables.ParseHandling(new ConfigText("h", "Level,HandleLeft\n10,1\n20,2\n15,3"));
        Assert.Equal(expectedRow, data.RowForLevel(handling)?.levelHandling ?? -1);
    }
}

/// <summary>The tables as the game state loads and uses them.</summary>
public sealed class UpgradeTableTests : DataTestBase
{
    [Fact]
    public void Levels_are_numbered_across_vehicles_and_the_list_ends_at_the_first_missing_text()
    {
        // The first vehicle takes indexes 0 to 4, so the second starts at 5.
        WriteVehicles(Vehicle(1, 2, 3, 4, 5), Vehicle(6, 7, 8, 9));
        Assert.Equal(new[] { new[] { 0, 1, 2, 3, 4 }, new[] { 5, 6, 7, 8 } },
            Gm.listUpgradeData.Select(v => v.listStatUpgradeByLevel.Select(l => l.indexUpgrade).ToArray()));
        Assert.False(LoggedText("ConfigUpgrade/2"), "the end of the vehicle list is not an error");
    }

    /// <summary>
    /// Map 8 falls between targets 7 and 9 and gets level 4. Map 50 is beyond the highest target,
    /// 12, and gets the last level.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 4)]
    [InlineData(50, 5)]
    public void A_map_targets_the_first_level_whose_target_map_reaches_it(int map, int expectedIndex)
    {
        // Global levels 0–5 target maps 3, 7 | 7, 7, 9, 12: ties go to the earlier level.
        WriteVehicles(Vehicle(3, 7), Vehicle(7, 7, 9, 12));
        Assert.Equal(expectedIndex, Gm.GetUpgradeDataTargetByMap(map).indexUpgrade);
    }

    [Fact]
    public void The_delta_counts_upgrade_steps_ahead_of_the_map_target_across_vehicles()
    {
        // Global levels 0 to 4 target maps 1 to 5. The delta is the player's global level minus
        // that of the map's target.
        WriteVehicles(Vehicle(1, 2, 3), Vehicle(4, 5));
        var gm = Gm;
        // Global level 2. Map 4 is the target of level 3, so the delta is 2 - 3 = -1.
        gm.currenLevelUpgrade = 2;
        Assert.Equal(0, gm.GetDeltaLevelTargetByMap(3));
        Assert.Equal(-1, gm.GetDeltaLevelTargetByMap(4));
        Assert.Equal(2, gm.GetDeltaLevelTargetByMap(1));

        // Level 0 of vehicle 1 is global level 3. Map 99 takes the last level, 4, hence -1.
        gm.currenLevelUpgrade = 0;
        gm.currentIDVehicleUpgrade = 1;
        Assert.Equal(1, gm.GetDeltaLevelTargetByMap(3));
        Assert.Equal(0, gm.GetDeltaLevelTargetByMap(4));
        Assert.Equal(-1, gm.GetDeltaLevelTargetByMap(99));
    }

    [Fact]
    public void Setting_the_current_vehicle_switches_the_table_the_race_reads_at_the_stored_level()
    {
        WriteVehicles(Vehicle(1, 2, 3), Vehicle(4, 5, 6));
        var gm = Gm;
        gm.currenLevelUpgrade = 1;
        Assert.Equal(1, gm.GetUpgradeDataCurrent().indexUpgrade);
        // Only the vehicle changes. The stored level 1 now means global level 3 + 1 = 4.
        gm.currentIDVehicleUpgrade = 1;
        Assert.Equal(4, gm.GetUpgradeDataCurrent().indexUpgrade);
        Assert.Equal(1, PlayerPrefs.GetInt("IDVEHICLECURRENTUPGRADE"));
        Assert.Equal(1, PlayerPrefs.GetInt("KEYCURRENTLEVELUPGRADE"));

        // Loading a table by number fills upgradeData and leaves the table of the current vehicle
        // alone.
        gm.ReadDataInCSVFile(0);
        Assert.Same(gm.listUpgradeData[0], gm.upgradeData);
        Assert.Same(gm.listUpgradeData[1], gm.currentUpgradeData);
    }

    [Fact]
    public void The_handling_level_is_the_truncated_handling_stat_or_10_without_one()
    {
        WriteVehicles(Vehicle(1, 2, 3));
        var gm = Gm;
        gm.currenLevelUpgrade = 2;
        Assert.Equal(14, gm.GetCurrentLevelHandling());

        var row = gm.GetUpgradeDataCurrent();
        // Entry 1 is the handling stat. 17.9 has to give 17, where rounding would give 18.
        row.statUpgrade[1].stat = 17.9f;
        Assert.Equal(17, gm.GetCurrentLevelHandling());
        row.InitNumberStat(1);
        Assert.Equal(10, gm.GetCurrentLevelHandling());
    }

    [Fact]
    public void A_fresh_install_rides_vehicle_0_at_level_0_with_the_shipped_handling()
    {
        var gm = Gm;
        Assert.Empty(gm.DataErrors);
        Assert.Equal((0, 0, 0), (gm.currentIDVehicleUpgrade, gm.currenLevelUpgrade, gm.selectedIDVehicleUpgrade));
        Assert.Equal(0, gm.GetUpgradeDataCurrent().indexUpgrade);
        Assert.NotNull(gm.Upgrades.GetHandlingStatCurrent());
    }

    [Fact]
    public void A_bad_cell_in_a_later_vehicle_rejects_the_whole_list_and_names_the_cell()
    {
        WriteVehicles(Vehicle(1, 2, 3), VehicleHeader + "\n0,100,100,10,10,20,20,100,4\n1,100,100,10,ten,20,20,100,5");
        var gm = Gm;
        Assert.Empty(gm.listUpgradeData);
        // The current table is then an object without levels, not null.
        Assert.Empty(gm.currentUpgradeData.listStatUpgradeByLevel);
        var error = Assert.Single(gm.DataErrors);
        Assert.Contains("ConfigUpgrade/1.txt: line 3, column 5", error);
        Assert.True(LoggedText("ConfigUpgrade/1.txt: line 3, column 5"));
    }

    /// <summary>
    /// A null text stands for a missing one. In the broken text the good row for level 10 is lost
    /// along with the bad one.
    /// </summary>
    [Theory]
    [InlineData(null, "ConfigUpgrade/Handling")]
    [InlineData("Level,HandleLeft\n10,1\n12,1.5", "ConfigUpgrade/Handling.txt: line 3, column 2")]
    public void A_missing_or_broken_handling_text_leaves_the_table_empty_and_is_reported(string? text, string expected)
    {
        Write("ConfigUpgrade/Handling.txt", text);
        var gm = Gm;
        Assert.Empty(gm.dataHandling.listHandlingStat);
        Assert.Null(gm.Upgrades.GetHandlingStatCurrent());
        Assert.Contains(gm.DataErrors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void No_vehicle_table_at_all_is_a_data_error()
    {
        // With no vehicle written, text 0 is missing. That is an error, whereas a gap after the
        // last vehicle just ends the list.
        WriteVehicles();
        Assert.Contains(Gm.DataErrors, e => e.StartsWith("ConfigUpgrade/0:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_vehicle_beyond_the_tables_is_moved_to_the_last_one_instead_of_crashing_the_start()
    {
        // Stored before Gm is first used, because the number is corrected while the state loads.
        // The log names the old number, 7.
        PlayerPrefs.SetInt("IDVEHICLECURRENTUPGRADE", 7);
        Assert.True(Gm.DataIsValid, string.Join("\n", Gm.DataErrors));
        Assert.Equal(Gm.listUpgradeData.Count - 1, Gm.currentIDVehicleUpgrade);
        Assert.True(LoggedText("vehicle 7"));
    }
}
