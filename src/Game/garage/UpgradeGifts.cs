using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The kind of one reward of a level gift or a win-gift opening; the keyword each kind has in "ConfigUpgrade/GiftUpgrade" is in <see cref="UpgradeGifts.KindOfWord"/>.</summary>
public enum TypeOfGiftUpgrade
{
    /// <summary>The vehicle skin whose id is the amount.</summary>
    Skin = 0,
    Coin = 1,
    CashNitro = 2,
    /// <summary>Written "磁铁" in the text.</summary>
    Magnet = 3,
    SuperSpin = 4,
    /// <summary>Written "StartNitro" in the text.</summary>
    NitroStart = 5,
}

/// <summary>One gift of the upgrade path: up to three rewards handed out when a vehicle reaches a level.</summary>
public sealed class DataChildGiftUpgrade
{
    public int idVehicle;
    /// <summary>The level index at which the gift is handed out.</summary>
    public int level;
    public TypeOfGiftUpgrade typeOfGift1, typeOfGift2, typeOfGift3;
    public int numberOfGift1, numberOfGift2, numberOfGift3;
}

/// <summary>The gifts of the upgrade path, in text order.</summary>
public sealed class GiftUpgradeData
{
    public DataChildGiftUpgrade[] listDataChildGiftUpgrade = Array.Empty<DataChildGiftUpgrade>();

    public void InitNumberGift(int n)
    {
        listDataChildGiftUpgrade = new DataChildGiftUpgrade[n];
        for (var i = 0; i < n; i++) listDataChildGiftUpgrade[i] = new DataChildGiftUpgrade();
    }
}

/// <summary>The three rewards of one opening of the gift screen (a skin id for <see cref="TypeOfGiftUpgrade.Skin"/>, otherwise an amount).</summary>
public sealed class DataGiftWin
{
    public TypeOfGiftUpgrade typeOfGift1, typeOfGift2, typeOfGift3;
    public int numberOfGift1, numberOfGift2, numberOfGift3;

    /// <summary>Copies the three rewards of a level gift, field by field.</summary>
    public void CopyFrom(DataChildGiftUpgrade g)
    {
        typeOfGift1 = g.typeOfGift1; numberOfGift1 = g.numberOfGift1;
        typeOfGift2 = g.typeOfGift2; numberOfGift2 = g.numberOfGift2;
        typeOfGift3 = g.typeOfGift3; numberOfGift3 = g.numberOfGift3;
    }

    /// <summary>The three rewards in order.</summary>
    public IEnumerable<(TypeOfGiftUpgrade kind, int amount)> Rewards()
    {
        for (var i = 0; i < 3; i++) yield return this[i];
    }

    /// <summary>Reward <paramref name="i"/> (0 to 2).</summary>
    public (TypeOfGiftUpgrade type, int number) this[int i] => i switch
    {
        0 => (typeOfGift1, numberOfGift1),
        1 => (typeOfGift2, numberOfGift2),
        _ => (typeOfGift3, numberOfGift3),
    };

    public void Set(int i, TypeOfGiftUpgrade type, int number)
    {
        switch (i)
        {
            case 0: typeOfGift1 = type; numberOfGift1 = number; break;
            case 1: typeOfGift2 = type; numberOfGift2 = number; break;
            default: typeOfGift3 = type; numberOfGift3 = number; break;
        }
    }
}

/// <summary>Marks the object that holds the gift screen's parts; it has no behaviour of its own.</summary>
public sealed class GiftUpgradePanel : Component { }

/// <summary>A reader of the gift text of its own (header cells trimmed); the game's loader is <see cref="GameplayManager.LoadCSVData"/>.</summary>
public sealed class ListGiftUpgrade : Component
{
    public GiftUpgradeData giftUpgradeData = new();

    public void LoadCSVData()
    {
        var text = GameplayManager.LoadConfigText(GameplayManager.GiftUpgradePath, required: false);
        if (text is not null) giftUpgradeData = UpgradeGifts.Parse(text, strict: false, trimHeader: true);
    }
}

/// <summary>The reader of "ConfigUpgrade/GiftUpgrade".</summary>
public static class UpgradeGifts
{
    /// <summary>The kind a keyword of the text names, or null for any other word (compared exactly).</summary>
    public static TypeOfGiftUpgrade? KindOfWord(string word) => word switch
    {
        "Skin" => TypeOfGiftUpgrade.Skin,
        "Coin" => TypeOfGiftUpgrade.Coin,
        "CashNitro" => TypeOfGiftUpgrade.CashNitro,
        "磁铁" => TypeOfGiftUpgrade.Magnet,
        "SuperSpin" => TypeOfGiftUpgrade.SuperSpin,
        "StartNitro" => TypeOfGiftUpgrade.NitroStart,
        _ => null,
    };

    /// <summary>
    /// Reads the gift text; columns by header name in any order ("IDVehile", "Level",
    /// "TypeOfReward1…3", "NumberReward1…3"), others ignored, a missing column leaves 0.
    /// Leniently, a number that does not parse reads as 0 and a word outside the table as
    /// <see cref="TypeOfGiftUpgrade.Skin"/>. Strictly (the shipped text), either is a data error
    /// naming the text, the line and the column, and nothing of the read is returned.
    /// A cell may carry the carriage return of a CR LF line end; it is not part of a kind word.
    /// </summary>
    public static GiftUpgradeData Parse(ConfigText text, bool strict, bool trimHeader = false)
    {
        var header = text.HeaderCells();
        if (trimHeader)
            for (var j = 0; j < header.Length; j++) header[j] = header[j].Trim();
        else if (header.Length > 0) header[^1] = header[^1].TrimEnd('\r');
        var data = new GiftUpgradeData();
        data.InitNumberGift(text.RecordCount);
        for (var r = 0; r < text.RecordCount; r++)
        {
            var g = data.listDataChildGiftUpgrade[r];
            var cells = text.Cells(r);
            for (var j = 0; j < cells.Length && j < header.Length; j++)
            {
                var cell = cells[j];
                switch (header[j])
                {
                    case "IDVehile": g.idVehicle = Number(cell, r, j); break;
                    case "Level": g.level = Number(cell, r, j); break;
                    case "NumberReward1": g.numberOfGift1 = Number(cell, r, j); break;
                    case "NumberReward2": g.numberOfGift2 = Number(cell, r, j); break;
                    case "NumberReward3": g.numberOfGift3 = Number(cell, r, j); break;
                    case "TypeOfReward1": g.typeOfGift1 = Kind(cell, r, j); break;
                    case "TypeOfReward2": g.typeOfGift2 = Kind(cell, r, j); break;
                    case "TypeOfReward3": g.typeOfGift3 = Kind(cell, r, j); break;
                }
            }
        }
        return data;

        int Number(string cell, int r, int j) => strict ? text.Strict(cell, r, j, header[j]) : ConfigText.Lenient(cell);

        TypeOfGiftUpgrade Kind(string cell, int r, int j)
        {
            var word = strict ? cell.TrimEnd('\r') : cell;
            if (KindOfWord(word) is { } k) return k;
            if (strict) throw text.Error(r, j, $"{header[j]} '{cell.TrimEnd('\r')}' is not a gift kind (Skin, Coin, CashNitro, 磁铁, SuperSpin, StartNitro)");
            return TypeOfGiftUpgrade.Skin;
        }
    }
}
