using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>One power-up of the offers: its name (also the key the screens tell the four apart by), text, rarity and coin price.</summary>
public sealed class DataPowerUp
{
    public PowerUpType powerUpType;
    /// <summary>"磁铁" (magnet), "CashNitro", "StartNitro" or "SuperSpin"; any other name shows no picture and adds nothing.</summary>
    public string namePowerUp = "";
    public string description = "";
    /// <summary>Offered for free now: set while the game runs, never stored.</summary>
    [NonSerialized] public bool isFree;
    public bool isRare;
    public int numberCoinBuy;

    /// <summary>The name as the player reads it: "Magnet" for the entry named "磁铁", and so on; another name as it is.</summary>
    public string ShownName() => Key is { } k ? Strings.Get(k) : namePowerUp;

    /// <summary>The description (written in English in the catalogue), in Chinese when the player reads Chinese.</summary>
    public string ShownDescription() => Strings.Language == Strings.Chinese && Key is { } k ? Strings.Get(k + "_text") : description;

    // The entry's name is its key ("磁铁", "CashNitro", …); the string table has its words in each language.
    private string? Key => namePowerUp switch
    {
        PowerUpStock.MagnetName => "parts.magnet",
        "CashNitro" => "parts.cash_nitro",
        "StartNitro" => "parts.start_nitro",
        "SuperSpin" => "parts.super_spin",
        _ => null,
    };
}

/// <summary>The power-up list (the catalogue "Catalog/DataListPowerUp"), in display order; its entries are shared by every screen.</summary>
public sealed class DataListPowerUp : Component
{
    public DataPowerUp[] listDataPowerUp = Array.Empty<DataPowerUp>();
}

/// <summary>The owned counts of the four power-ups, by an entry's name.</summary>
public static class PowerUpStock
{
    public const string MagnetName = "磁铁";

    /// <summary>The owned count of the named power-up; null for a name that is none of the four.</summary>
    public static int? Count(GameplayManager game, string name) => name switch
    {
        MagnetName => game.NumberOfMagnet,
        "CashNitro" => game.NumberOfCashNitro,
        "StartNitro" => game.NumberOfStartNitro,
        "SuperSpin" => game.NumberOfSuperSpin,
        _ => null,
    };

    /// <summary>Adds one of the named power-up; false (nothing added) for a name that is none of the four.</summary>
    public static bool AddOne(GameplayManager game, string name)
    {
        switch (name)
        {
            case MagnetName: game.NumberOfMagnet++; return true;
            case "CashNitro": game.NumberOfCashNitro++; return true;
            case "StartNitro": game.NumberOfStartNitro++; return true;
            case "SuperSpin": game.NumberOfSuperSpin++; return true;
            default: return false;
        }
    }
}
