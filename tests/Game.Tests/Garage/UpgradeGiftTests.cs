/*
 * Checks how the text of the gift table becomes gift records and how a gift is paid out. The first
 * class feeds short texts straight to the parser, either strictly, where a bad cell throws, or
 * leniently, where it falls back to 0 or Skin. The second class works through Gm, the loaded game
 * state: a test puts its text or stored values in place first and only then reads Gm, where data
 * errors are collected in a list instead of thrown.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Data;
using Xunit;

namespace MotoKestrel.Game.Tests.Garage;

/// <summary>The gift text of the upgrade path: columns by name, kind words, strict shipped data, the grant of a gift.</summary>
public sealed class UpgradeGiftTextTests : GameTestBase
{
    /// <summary>
    /// The name given here is what a strict failure has to quote, so the error test looks for the
    /// same path.
    /// </summary>
    private static GiftUpgradeData Parse(string text, bool strict) => UpgradeGifts.Parse(new ConfigText("ConfigUpgrade/GiftUpgrade.txt", text), strict);

    /// <summary>
    /// A strict parse accepts absent reward columns: rewards 2 and 3 have no column here, so they
    /// keep the defaults Skin and 0.
    /// </summary>
    [Fact]
    public void Columns_are_found_by_name_and_missing_rewards_stay_a_skin_of_0()
    {
        var g = Parse("IDVehile,Level,TypeOfReward1,NumberReward1\n1,4,Coin,500", strict: true).listDataChildGiftUpgrade.Single();
        Assert.Equal((1, 4, TypeOfGiftUpgrade.Coin, 500), (g.idVehicle, g.level, g.typeOfGift1, g.numberOfGift1));
        Assert.Equal((TypeOfGiftUpgrade.Skin, 0, TypeOfGiftUpgrade.Skin, 0), (g.typeOfGift2, g.numberOfGift2, g.typeOfGift3, g.numberOfGift3));

        // The header alone decides the meaning of a cell: 7 lands in numberOfGift1 although it
        // comes first, and the unknown Note column is ignored.
        var swapped = Parse("NumberReward1,TypeOfReward1,Level,IDVehile,Note\r\n7,SuperSpin,2,0,whatever\r\n", strict: false).listDataChildGiftUpgrade;
        Assert.Equal((0, 2, TypeOfGiftUpgrade.SuperSpin, 7), (swapped[0].idVehicle, swapped[0].level, swapped[0].typeOfGift1, swapped[0].numberOfGift1));
        Assert.Equal(2, swapped.Length); // the trailing line break is one more (empty) gift
    }

    /// <summary>
    /// The words of the text are not the enum names: StartNitro gives NitroStart, while the enum's
    /// own names Magnet and NitroStart are unknown words and end as Skin. Case and a leading blank
    /// count too.
    /// </summary>
    [Theory]
    [InlineData("磁铁", TypeOfGiftUpgrade.Magnet)]
    [InlineData("Magnet", TypeOfGiftUpgrade.Skin)]
    [InlineData("StartNitro", TypeOfGiftUpgrade.NitroStart)]
    [InlineData("NitroStart", TypeOfGiftUpgrade.Skin)]
    [InlineData("CashNitro", TypeOfGiftUpgrade.CashNitro)]
    [InlineData("coin", TypeOfGiftUpgrade.Skin)]
    [InlineData(" Coin", TypeOfGiftUpgrade.Skin)]
    public void Kind_words_are_compared_exactly_and_read_leniently_an_unknown_word_is_a_skin(string word, TypeOfGiftUpgrade kind)
    {
        var g = Parse("IDVehile,Level,TypeOfReward1,NumberReward1\n0,1," + word + ",3", strict: false).listDataChildGiftUpgrade.Single();
        Assert.Equal(kind, g.typeOfGift1);
        // The lookup and the lenient parse must agree; a null from KindOfWord is turned into Skin
        // here, as the parser does with an unknown word.
        Assert.Equal(kind, UpgradeGifts.KindOfWord(word) ?? TypeOfGiftUpgrade.Skin);
    }

    [Theory]
    [InlineData("0,1,Magnet,3", "line 2, column 3", "'Magnet' is not a gift kind")]
    [InlineData("0,1,Coin,lots", "line 2, column 4", "'lots'")]
    [InlineData("x,1,Coin,3", "line 2, column 1", "'x'")]
    public void Shipped_text_with_an_unknown_kind_or_a_bad_number_is_a_data_error_naming_line_and_column(string row, string where, string what)
    {
        var e = Assert.Throws<DataException>(() => Parse("IDVehile,Level,TypeOfReward1,NumberReward1\n0,2,Coin,10\n" + row.Replace("line 2", "line 3"), strict: true));
        Assert.Contains("ConfigUpgrade/GiftUpgrade.txt", e.Message);
        Assert.Contains(where.Replace("line 2", "line 3"), e.Message);
        Assert.Contains(what, e.Message);
        // leniently the same row loads, with 0 and Skin in place of the bad cells
        Assert.Equal(2, Parse("IDVehile,Level,TypeOfReward1,NumberReward1\n0,2,Coin,10\n" + row, strict: false).listDataChildGiftUpgrade.Length);
    }
}

/// <summary>The gift table loaded with the game state, the grant of a gift, and a stored upgrade position beyond the tables.</summary>
public sealed class UpgradeGiftLoadTests : DataTestBase
{
    [Fact]
    public void The_shipped_table_loads_with_the_game_state()
    {
        Assert.True(Gm.DataIsValid, string.Join("\n", Gm.DataErrors));
        var gifts = Gm.giftUpgradeData.listDataChildGiftUpgrade;
        // Without this an empty table would pass the loop below unchecked.
        Assert.NotEmpty(gifts);
        Assert.Contains(gifts, g => g.typeOfGift1 == TypeOfGiftUpgrade.Magnet || g.typeOfGift2 == TypeOfGiftUpgrade.Magnet || g.typeOfGift3 == TypeOfGiftUpgrade.Magnet);
        // every gift names a vehicle and a level that exist
        foreach (var g in gifts)
        {
            // Ids and levels count from 0. The vehicle is checked first because the next line uses
            // it as an index.
            Assert.InRange(g.idVehicle, 0, Gm.listUpgradeData.Count - 1);
            Assert.InRange(g.level, 0, Gm.listUpgradeData[g.idVehicle].listStatUpgradeByLevel.Length - 1);
        }
    }

    [Fact]
    public void A_broken_shipped_row_is_a_data_error_and_no_gift_of_the_text_is_used()
    {
        Write("ConfigUpgrade/GiftUpgrade.txt", "IDVehile,Level,TypeOfReward1,NumberReward1\n0,1,Coin,100\n0,2,Magnet,1");
        Assert.Contains(Gm.DataErrors, e => e.Contains("ConfigUpgrade/GiftUpgrade.txt", StringComparison.Ordinal) && e.Contains("line 3, column 3", StringComparison.Ordinal));
        Assert.Empty(Gm.giftUpgradeData.listDataChildGiftUpgrade);
    }

    /// <summary>
    /// For a Skin the number is the id of the skin to own, not an amount; for the other kinds it is
    /// how many are added.
    /// </summary>
    [Fact]
    public void Granting_a_gift_owns_the_skin_adds_the_coins_and_fills_the_stock()
    {
        var gift = new DataGiftWin { typeOfGift1 = TypeOfGiftUpgrade.Skin, numberOfGift1 = 5, typeOfGift2 = TypeOfGiftUpgrade.Coin, numberOfGift2 = 500, typeOfGift3 = TypeOfGiftUpgrade.Magnet, numberOfGift3 = 2 };
        // Starting from 40 shows that coins are added and not set: 40 + 500 = 540.
        Gm.Money = 40;
        Gm.GrantGiftWin(gift);
        Assert.True(Gm.CheckUnlockKestrel(5));
        Assert.Equal(540, Gm.Money);
        Assert.Equal(2, Gm.NumberOfMagnet);
        // Bad amounts change nothing: skin 999 stays locked and -50 coins leave the 540 alone,
        // while the valid reward in the same gift is still granted.
        Gm.GrantGiftWin(new DataGiftWin { typeOfGift1 = TypeOfGiftUpgrade.NitroStart, numberOfGift1 = 3, typeOfGift2 = TypeOfGiftUpgrade.Skin, numberOfGift2 = 999, typeOfGift3 = TypeOfGiftUpgrade.Coin, numberOfGift3 = -50 });
        Assert.Equal(3, Gm.NumberOfStartNitro);
        Assert.False(Gm.CheckUnlockKestrel(999));
        Assert.Equal(540, Gm.Money);
    }

    /// <summary>
    /// The vehicle is clamped first, then the level against that vehicle's own last level, and the
    /// selected vehicle to at most the current one. For 7, 9, 0 the vehicle becomes 2 and the level
    /// 6; for 0, -3, 2 the level rises to 0 and the selection drops to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 0, 2, 2, 0)]    // a vehicle that does not exist: the last one, the level kept
    [InlineData(7, 9, 0, 2, 6, 0)]    // …and a level beyond the last vehicle's last
    [InlineData(1, 40, 1, 1, 5, 1)]   // a level above the vehicle's last
    [InlineData(0, -3, 2, 0, 0, 0)]   // a negative level, a selected vehicle above the current one
    [InlineData(-1, 3, -1, 0, 3, 0)]
    public void A_stored_position_beyond_the_tables_is_clamped_with_one_line_and_coins_kept(int c, int l, int s, int c2, int l2, int s2)
    {
        PlayerPrefs.SetInt("IDVEHICLECURRENTUPGRADE", c);
        PlayerPrefs.SetInt("KEYCURRENTLEVELUPGRADE", l);
        PlayerPrefs.SetInt("SELECTEDVEHICLEUPGRADE", s);
        PlayerPrefs.SetInt("coin", 1234);
        Assert.True(Gm.DataIsValid, string.Join("\n", Gm.DataErrors));
        Assert.Equal((c2, l2, s2), (Gm.currentIDVehicleUpgrade, Gm.currenLevelUpgrade, Gm.selectedIDVehicleUpgrade));
        Assert.Same(Gm.listUpgradeData[c2], Gm.currentUpgradeData);
        Assert.Equal(1234, Gm.Money);
        // One line covers the whole correction, even where both vehicle and level were out of
        // range.
        lock (Logged) Assert.Single(Logged, e => e.Message.Contains("beyond the tables", StringComparison.Ordinal));
        // The result does not matter; the call must simply not throw at the clamped position.
        _ = Gm.GetUpgradeDataCurrent();
    }
}
