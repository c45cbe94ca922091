/*
 * Checks which skins a player owns, rides and can be given, and how the skin tables and catalogues
 * are read or refused. Both classes take their content folder from DataTestBase, where Gm creates
 * the game state on first use. Replacement files must therefore be written before Gm is touched,
 * while catalogues can be swapped in memory afterwards. Ownership is checked through Gm's methods
 * and also in PlayerPrefs, where it is stored as one comma-separated text.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Data;

public sealed class SkinOwnershipTests : DataTestBase
{
    /// <summary>
    /// Overloads the inherited Vehicle, which takes map numbers and builds an upgrade table. The
    /// argument type decides, so Vehicle(1, 2) still means the table.
    /// </summary>
    private static SkinKestrel Vehicle(string ids) => new() { nameRacing = "v", listIDSkinOfType = ids };

    /// <summary>
    /// The position in idLists is the vehicle's id. This touches Gm and so creates the game state:
    /// call WriteVehicles before it, not after.
    /// </summary>
    private void UseVehicles(params string[] idLists) =>
        Gm.dataSkinKestrel = new DataSkinKestrel { listSkinData = idLists.Select(Vehicle).ToArray() };

    [Fact]
    public void A_fresh_install_owns_and_rides_skin_0_only()
    {
        Assert.True(Gm.CheckUnlockKestrel(0));
        Assert.All(Enumerable.Range(1, 30), id => Assert.False(Gm.CheckUnlockKestrel(id)));
        Assert.Equal(0, Gm.GetCurrentSkinID());
    }

    [Fact]
    public void Owned_ids_are_kept_between_commas_in_the_order_gained()
    {
        // Unlocking 7 a second time must neither add it again nor move it behind 12.
        Gm.UnlockSkinKestrel(7);
        Gm.UnlockSkinKestrel(12);
        Gm.UnlockSkinKestrel(7);
        Assert.Equal(",0,7,12,", PlayerPrefs.GetString("LIST_ID_SKIN_UNLOCK_KESTREL"));
        // The digits 1 and 2 occur inside 12 and 2 inside ",12,", but neither id is owned.
        Assert.False(Gm.CheckUnlockKestrel(1));
        Assert.False(Gm.CheckUnlockKestrel(2));
        Assert.True(Gm.CheckUnlockKestrel(12));
    }

    [Fact]
    public void The_current_skin_is_stored_without_an_ownership_check()
    {
        Gm.SetCurrentSkinID(23);
        Assert.Equal(23, PlayerPrefs.GetInt("currentIDSkinVehicleKestrel"));
        Assert.Equal(23, Gm.GetCurrentSkinID());
        Assert.False(Gm.CheckUnlockKestrel(23));
    }

    [Theory]
    [InlineData(" 3 , 4 ,5", new[] { 3, 4, 5 })]
    [InlineData("12", new[] { 12 })]
    public void A_vehicle_skin_list_is_read_with_blanks_around_the_ids(string ids, int[] expected)
    {
        // The ids are parsed from the text through listIDSkin, so the blanks need not be removed
        // from the catalogue entry itself.
        Assert.Equal(expected, Vehicle(ids).listIDSkin);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3,,5")]
    [InlineData("3,4a")]
    public void A_skin_list_piece_that_is_not_an_id_is_a_data_error(string ids)
    {
        Assert.Throws<DataException>(() => Vehicle(ids).listIDSkin);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void The_current_skin_is_checked_against_the_selected_vehicle(int current, bool expected)
    {
        // Vehicle 1 has skins 3, 4 and 5: current skin 4 fits it, while 0 belongs to vehicle 0 and
        // does not, even though it is owned. The last assertion expects 3, the first id in that
        // vehicle's list.
        UseVehicles("0,1,2", "3, 4, 5");
        Gm.selectedIDVehicleUpgrade = 1;
        Gm.SetCurrentSkinID(current);
        Assert.Equal(expected, Gm.CheckIDSkinInSelectVehicleType());
        Assert.Equal(3, Gm.GetIDSkinByIDVehicle(1));
    }

    [Fact]
    public void A_random_unlock_takes_a_locked_skin_of_the_selected_vehicle_until_none_is_left()
    {
        UseVehicles("0,1,2", "3,4,5");
        Gm.selectedIDVehicleUpgrade = 1;
        Gm.UnlockSkinKestrel(4);
        Gm.UnlockRandomSkinInCurrentVehicle();
        Gm.UnlockRandomSkinInCurrentVehicle();
        // Skins 3 and 5 are gained in random order, so only the first five characters are fixed.
        Assert.Equal(",0,4,", PlayerPrefs.GetString("LIST_ID_SKIN_UNLOCK_KESTREL")[..5]);
        Assert.True(Gm.CheckUnlockKestrel(3) && Gm.CheckUnlockKestrel(5));
        var full = PlayerPrefs.GetString("LIST_ID_SKIN_UNLOCK_KESTREL");
        // With 3, 4 and 5 all owned, a further call must leave the stored text unchanged and not
        // fall back on another vehicle, which is why skin 1 is still locked at the end.
        Gm.UnlockRandomSkinInCurrentVehicle();
        Assert.Equal(full, PlayerPrefs.GetString("LIST_ID_SKIN_UNLOCK_KESTREL"));
        Assert.False(Gm.CheckUnlockKestrel(1));
    }

    [Fact]
    public void A_random_skin_comes_from_the_vehicles_reached_owned_ids_included()
    {
        WriteVehicles(Vehicle(1, 2), Vehicle(3, 4), Vehicle(5, 6));
        UseVehicles("0,1", "2,3", "7,8");
        // Vehicles 0 and 1 count as reached, giving ids 0 to 3; 7 and 8 of vehicle 2 must not
        // appear. Skin 0 is owned from the start and is still drawn.
        Gm.currentIDVehicleUpgrade = 1;
        // The fixed seed makes the 200 draws repeatable, so whether all four ids turn up does not
        // vary from run to run.
        Gm.skinRandom = new Random(5);
        var drawn = Enumerable.Range(0, 200).Select(_ => Gm.GetRandomSkin()).ToList();
        Assert.All(drawn, d => Assert.True(d.state));
        Assert.Equal(new[] { 0, 1, 2, 3 }, drawn.Select(d => d.id).Distinct().Order());
    }

    [Fact]
    public void No_skin_to_draw_is_reported_through_state()
    {
        // Id 0 is also a real skin, so a caller has to look at state before using the id.
        Gm.dataSkinKestrel = new DataSkinKestrel();
        Assert.Equal(new DataSkinReturn(false, 0), Gm.GetRandomSkin());
    }
}

public sealed class SkinDataTests : DataTestBase
{
    /// <summary>
    /// Parses the text without touching the disk; the path only gives the errors a file to name.
    /// </summary>
    private static Dictionary<int, int> ParseWin(string text) => SkinOwnership.ParseSkinUnlockWin(new ConfigText("ConfigUpgrade/SkinUnlockWin.txt", text));

    [Fact]
    public void The_map_win_table_maps_maps_to_skins()
    {
        // The header row is skipped, blanks and carriage returns around the ids are dropped, and a
        // third column is ignored.
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [5] = 12 }, ParseWin("Map,Skin\n2,1,ignored\r\n 5 ,12\r"));
    }

    [Theory]
    [InlineData("Map,Skin\n2,1\n2,5", "line 3, column 1: map 2 is listed twice")]
    [InlineData("Map,Skin\n2,1\n3,x", "line 3, column 2: skin id 'x'")]
    [InlineData("Map,Skin\n2,1\n", "line 3, column 1: map number ''")]
    [InlineData("Map,Skin\n2", "line 2: a row holds a map number and a skin id")]
    public void A_bad_map_win_row_is_an_error_naming_its_line(string text, string expected)
    {
        var e = Assert.Throws<DataException>(() => ParseWin(text));
        Assert.Contains("ConfigUpgrade/SkinUnlockWin.txt: " + expected, e.Message);
    }

    [Fact]
    public void A_broken_map_win_table_offers_no_skin_and_is_reported_at_start()
    {
        // The row 2,1 is valid by itself, yet the table comes out empty: one bad row discards all
        // of it.
        Write("ConfigUpgrade/SkinUnlockWin.txt", "Map,Skin\n2,1\n2,5");
        Assert.Empty(Gm.dictSkinUnlockWin);
        Assert.Contains(Gm.DataErrors, e => e.Contains("map 2 is listed twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_vehicle_catalogue_with_a_bad_id_list_is_not_used_and_names_the_entry()
    {
        // Entry 0 is sound but is dropped along with entry 1, whose piece 'b' is no id. The index
        // in the message counts from 0.
        Write("Catalog/DataSkinKestrel.json", """
            { "name": "DataSkinKestrel", "components": [ { "type": "DataSkinKestrel", "listSkinData": [
              { "nameRacing": "A", "classRacing": "Common", "listIDSkinOfType": "0,1" },
              { "nameRacing": "B", "classRacing": "Rare", "listIDSkinOfType": "2,b" } ] } ] }
            """);
        Assert.Empty(Gm.dataSkinKestrel.listSkinData);
        Assert.Contains(Gm.DataErrors, e => e.Contains("Catalog/DataSkinKestrel.json", StringComparison.Ordinal) && e.Contains("listSkinData[1]", StringComparison.Ordinal) && e.Contains("'b'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_catalogue_file_is_reported_with_its_line()
    {
        Write("Catalog/SkinData.json", "{ \"name\": \"SkinData\",\n \"components\": [ { \"type\": \"SkinData\", \"coinSkin\": [ { \"skinID\": \"one\" } ] } ] }");
        Assert.Empty(Gm.skinData.coinSkin);
        Assert.Contains(Gm.DataErrors, e => e.Contains("SkinData.json", StringComparison.Ordinal) && e.Contains("line 2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_catalogue_that_disagrees_with_the_vehicle_tables_is_reported()
    {
        // Only the vehicle tables are replaced; the shipped catalogue still lists three vehicles,
        // so two tables make the counts differ.
        WriteVehicles(Vehicle(1, 2), Vehicle(3, 4));
        Assert.Contains(Gm.DataErrors, e => e.Contains("lists 3 vehicles but there are 2 vehicle upgrade tables", StringComparison.Ordinal));
    }

    [Fact]
    public void A_premium_skin_without_a_price_costs_30000()
    {
        Write("Catalog/SkinData.json", """
            { "name": "SkinData", "components": [ { "type": "SkinData",
              "premiumSkin": [ { "skinID": 4, "levelUnlock": 2 }, { "skinID": 5, "coin": 900, "isFree": true } ] } ] }
            """);
        // Skin 4 gives no coin and gets 30000, while skin 5 keeps its 900 although it is free. A
        // left-out levelUnlock reads as 0 and a left-out isFree as false. The absent rescueSkin
        // list is empty, and none of these gaps is a data error.
        Assert.Equal(new[] { (4, 2, 30000, false), (5, 0, 900, true) }, Gm.skinData.premiumSkin.Select(p => (p.skinID, p.levelUnlock, p.coin, p.isFree)));
        Assert.Empty(Gm.skinData.rescueSkin);
        Assert.Empty(Gm.DataErrors);
    }
}
