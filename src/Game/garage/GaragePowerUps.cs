using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>One power-up as the garage's parts panel lists it.</summary>
public sealed class GaragePowerUpEntry
{
    public PowerUpType powerUpType;
    /// <summary>The shown name, also the power-up's key word: "磁铁", "CashNitro", "StartNitro", "SuperSpin".</summary>
    public string namePowerUp = "";
    public string description = "";
    public int numberCoinBuy;
    /// <summary>Offered for free now (today's free pick); not stored.</summary>
    public bool isFree;
}

/// <summary>
/// What the parts panel's power-up tab needs: the list, today's free power-up, the owned count of
/// each, and what tapping an entry does (take it free, or offer it). The offers screen registers its
/// own; <see cref="StockPowerUps"/> stands in until then.
/// </summary>
public interface IGaragePowerUps
{
    IReadOnlyList<GaragePowerUpEntry> Entries { get; }
    /// <summary>Today's free power-up has not been taken yet.</summary>
    bool CanFreePowerUp();
    int Owned(PowerUpType type);
    /// <summary>The entry was tapped.</summary>
    void Choose(GaragePowerUpEntry entry);
}

/// <summary>
/// The garage's power-ups over the stock counts of the progress store: a free entry is taken at once
/// (once a day, key "CanFreePowerUpEveryDay" holding the day of the month), any other is bought for
/// its coins (too few open the coin shop). Every take publishes <see cref="RxManager.byPowerUp"/>.
/// </summary>
public sealed class StockPowerUps : IGaragePowerUps
{
    public const string FreeDayKey = "CanFreePowerUpEveryDay";

    private readonly GaragePowerUpEntry[] _entries =
    {
        new() { powerUpType = PowerUpType.Magnet, namePowerUp = "磁铁", description = "Pulls every coin near the bike", numberCoinBuy = 300 },
        new() { powerUpType = PowerUpType.StartNitro, namePowerUp = "StartNitro", description = "A full nitro at the start", numberCoinBuy = 400 },
        new() { powerUpType = PowerUpType.CashNitro, namePowerUp = "CashNitro", description = "Coins pay nitro", numberCoinBuy = 400 },
        new() { powerUpType = PowerUpType.SuperSpin, namePowerUp = "SuperSpin", description = "Flips turn faster", numberCoinBuy = 500 },
    };

    public IReadOnlyList<GaragePowerUpEntry> Entries => _entries;

    public bool CanFreePowerUp() => !PlayerPrefs.HasKey(FreeDayKey) || PlayerPrefs.GetInt(FreeDayKey) != Clock.Now.Day;

    public int Owned(PowerUpType type)
    {
        var g = GameplayManager.Existing;
        if (g is null) return 0;
        return type switch
        {
            PowerUpType.Magnet => g.NumberOfMagnet,
            PowerUpType.CashNitro => g.NumberOfCashNitro,
            PowerUpType.StartNitro => g.NumberOfStartNitro,
            _ => g.NumberOfSuperSpin,
        };
    }

    public void Choose(GaragePowerUpEntry entry)
    {
        var g = GameplayManager.Existing;
        if (g is null) return;
        if (entry.isFree && CanFreePowerUp())
        {
            Add(g, entry.powerUpType);
            PlayerPrefs.SetInt(FreeDayKey, Clock.Now.Day);
            PlayerPrefs.Save();
            entry.isFree = false;
            RxManager.byPowerUp.Publish(true);
            return;
        }
        g.UseMoney(entry.numberCoinBuy, () =>
        {
            Add(g, entry.powerUpType);
            RxManager.byPowerUp.Publish(true);
        });
    }

    private static void Add(GameplayManager g, PowerUpType t)
    {
        switch (t)
        {
            case PowerUpType.Magnet: g.NumberOfMagnet++; break;
            case PowerUpType.CashNitro: g.NumberOfCashNitro++; break;
            case PowerUpType.StartNitro: g.NumberOfStartNitro++; break;
            default: g.NumberOfSuperSpin++; break;
        }
    }

    /// <summary>The garage's power-ups of the running game: the registered ones, else this stand-in (registered on first use).</summary>
    public static IGaragePowerUps Of(Runtime rt) => rt.GetOrAddService<IGaragePowerUps>(() => new StockPowerUps());

    public override string ToString() => string.Join(",", _entries.Select(e => e.namePowerUp + ":" + e.numberCoinBuy.ToString(CultureInfo.InvariantCulture)));
}
