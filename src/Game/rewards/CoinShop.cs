using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// How the coin displays and the coins-short pop-up reach the coin shop screen. The screen
/// manager sets both when it builds its screens; until then a press is logged and does nothing.
/// </summary>
public static class CoinShop
{
    /// <summary>Shows (true) or hides (false) the coin shop screen.</summary>
    public static Action<bool>? SetState;
    /// <summary>Whether the coin shop screen is shown now.</summary>
    public static Func<bool>? IsOpen;

    static CoinShop() => Runtime.StaticStateReset += () => { SetState = null; IsOpen = null; };

    /// <summary>Opens the coin shop unless it is open already.</summary>
    public static void Open()
    {
        if (IsOpen?.Invoke() == true) return;
        if (SetState is null)
        {
            Log.Warning("Coin shop asked for, but no screen manager provides it yet.");
            return;
        }
        SetState(true);
    }

    public static void Close() => SetState?.Invoke(false);
}
