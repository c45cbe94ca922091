using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The level gifts of the upgrade path ("ConfigUpgrade/GiftUpgrade") and the granting of a gift's rewards.</summary>
public partial class GameplayManager
{
    public const string GiftUpgradePath = ConfigPrefix + "GiftUpgrade";

    public GiftUpgradeData giftUpgradeData = new();

    /// <summary>
    /// Reads the gift text into <see cref="giftUpgradeData"/>. The text is shipped with the game, so an
    /// unknown kind word or a number that is not one is a data error; the table is then not used at all.
    /// </summary>
    public void LoadCSVData()
    {
        var text = LoadConfigText(GiftUpgradePath, required: true)!;
        giftUpgradeData = UpgradeGifts.Parse(text, strict: true);
    }

    partial void LoadUpgradeGiftTable() => LoadCSVData();

    /// <summary>Whether vehicle <paramref name="idVehicle"/> has a gift at the level whose level column is <paramref name="level"/>.</summary>
    public bool HasGiftAt(int idVehicle, int level)
    {
        foreach (var g in giftUpgradeData.listDataChildGiftUpgrade)
            if (g.idVehicle == idVehicle && g.level == level) return true;
        return false;
    }

    /// <summary>
    /// Grants the rewards of one gift opening: a skin is owned, coins are added (the shown balance
    /// counts up over a second), power-ups go to the stock. A skin reward of an id outside the
    /// catalogue, or a negative amount, is refused with a line naming it.
    /// </summary>
    public void GrantGiftWin(DataGiftWin gift)
    {
        foreach (var (kind, amount) in gift.Rewards())
        {
            if (amount < 0 || (kind == TypeOfGiftUpgrade.Skin && amount > MAX_ID_SKIN))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Gift reward refused: {0} {1}", kind, amount));
                continue;
            }
            switch (kind)
            {
                case TypeOfGiftUpgrade.Skin: UnlockSkinKestrel(amount); break;
                case TypeOfGiftUpgrade.Coin: if (amount > 0) AddCoinDoTween(amount, 1f); break;
                case TypeOfGiftUpgrade.CashNitro: NumberOfCashNitro += amount; break;
                case TypeOfGiftUpgrade.Magnet: NumberOfMagnet += amount; break;
                case TypeOfGiftUpgrade.SuperSpin: NumberOfSuperSpin += amount; break;
                case TypeOfGiftUpgrade.NitroStart: NumberOfStartNitro += amount; break;
            }
        }
    }

    /// <summary>
    /// A stored upgrade position beyond the tables (a vehicle that does not exist, a level above the
    /// vehicle's last, a selected vehicle above the current one) is moved to the nearest valid one,
    /// with one log line. Coins are not touched.
    /// </summary>
    public void ClampUpgradePosition()
    {
        var list = listUpgradeData;
        if (list.Count == 0) return;
        var c = PlayerPrefs.GetInt("IDVEHICLECURRENTUPGRADE", 0);
        var l = PlayerPrefs.GetInt("KEYCURRENTLEVELUPGRADE", 0);
        var s = PlayerPrefs.GetInt("SELECTEDVEHICLEUPGRADE", 0);
        var c2 = Math.Clamp(c, 0, list.Count - 1);
        var l2 = Math.Clamp(l, 0, list[c2].listStatUpgradeByLevel.Length - 1);
        var s2 = Math.Clamp(s, 0, c2);
        if (c2 == c && l2 == l && s2 == s) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Stored upgrade position vehicle {0} level {1} selected {2} is beyond the tables; moved to vehicle {3} level {4} selected {5}",
            c, l, s, c2, l2, s2));
        ProgressStore.StoreInt("KEYCURRENTLEVELUPGRADE", l2);
        ProgressStore.StoreInt("SELECTEDVEHICLEUPGRADE", s2);
        currentIDVehicleUpgrade = c2;
    }
}
