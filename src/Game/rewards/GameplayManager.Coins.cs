/*
 * Passes coin-grant calls made on the game state straight to its CoinGrants object, so callers
 * that hold a GameplayManager need no second reference. Nothing is stored here besides that
 * reference: setting arrCoinFreeByVehicle or textAddCoin changes the CoinGrants object itself. The
 * reference has no setter, so it has to be assigned during construction, before a member below is
 * used.
 */
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The coin grants under the game state's name; they live in <see cref="CoinGrants"/>.</summary>
public partial class GameplayManager
{
    /// <summary>The daily free coins, video coins and the animated grants.</summary>
    public CoinGrants CoinGrants { get; }

    public int[] arrCoinFreeByVehicle { get => CoinGrants.arrCoinFreeByVehicle; set => CoinGrants.arrCoinFreeByVehicle = value; }
    public SceneObject? textAddCoin { get => CoinGrants.textAddCoin; set => CoinGrants.textAddCoin = value; }
    /// <summary>
    /// Runs the same table read as the public ReadDataFreeCoin, so both entry points fill one
    /// table.
    /// </summary>
    partial void LoadFreeCoinTable() => CoinGrants.ReadDataFreeCoin();
    public void ReadDataFreeCoin() => CoinGrants.ReadDataFreeCoin();
    public int GetFreeCoinByVehicle(int vehicle) => CoinGrants.GetFreeCoinByVehicle(vehicle);
    public bool CanFreeCoin() => CoinGrants.CanFreeCoin();
    public void SetFreeCoin() => CoinGrants.SetFreeCoin();
    public void OnClickFreeCoin() => CoinGrants.OnClickFreeCoin();
    public void OnClickVideoCoin() => CoinGrants.OnClickVideoCoin();
    public void AddCoinDoTween(int value, float duration) => CoinGrants.AddCoinDoTween(value, duration);
    public void AddCoinDoTween(int value, bool animate) => CoinGrants.AddCoinDoTween(value, animate);
    public void CoinDoTween(int value, float duration) => CoinGrants.CoinDoTween(value, duration);
    public void CallTextAddCoin(Transform trans, Transform parent, int coin, Action? callBack) => CoinGrants.CallTextAddCoin(trans, parent, coin, callBack);
}
