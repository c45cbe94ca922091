namespace MotoKestrel.Game;

/// <summary>The start-of-race power-up offer popup; the screen manager has the screen while one is registered.</summary>
public interface IPowerUpOfferScreen
{
    void Open(PowerUpType type, bool isCloseByDone, Action close, bool isFree);
    /// <summary>Opens the pop-up on one entry of the power-up list.</summary>
    void Show(DataPowerUp data);
}

/// <summary>The win-skin reveal; it calls <c>close</c> when it is done.</summary>
public interface IGetSkinReveal
{
    void Reveal(int skin, Action close);
}

/// <summary>The new-skin reveal; it calls <c>close</c> when it is done.</summary>
public interface INewSkinReveal
{
    void Reveal(int skin, Action close);
}

/// <summary>Whether free coins can be taken now (the home screen's notice on the shop button).</summary>
public interface IFreeCoins
{
    bool CanFreeCoin { get; }
}

/// <summary>The gift opening screen: shows the three rewards of a gift and grants them.</summary>
public interface IGiftCoreScreen
{
    void Open(DataGiftWin gift);
}

/// <summary>The end-of-arena screen, shown after the results when the last map of an arena was won.</summary>
public interface IEndMapScreen
{
    void Open(int stars, int coins, float time);
}
