using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The coin shop screen, registered as a service once the screen exists.</summary>
public interface ICoinShopScreen
{
    /// <summary>Shows (true) or hides (false) the coin shop screen.</summary>
    void SetState(bool open);
    /// <summary>Whether the coin shop screen is shown now.</summary>
    bool IsOpen { get; }
}

/// <summary>
/// How the coin displays and the coins-short pop-up reach the coin shop screen (<see cref="ICoinShopScreen"/>);
/// until one is registered a press is logged and does nothing.
/// </summary>
public static class CoinShop
{
    /// <summary>Opens the coin shop unless it is open already.</summary>
    public static void Open()
    {
        var shop = GameServices.Find<ICoinShopScreen>();
        if (shop is null)
        {
            Log.Warning("Coin shop asked for, but no screen manager provides it yet.");
            return;
        }
        if (shop.IsOpen) return;
        shop.SetState(true);
    }

    public static void Close() => GameServices.Find<ICoinShopScreen>()?.SetState(false);
}
