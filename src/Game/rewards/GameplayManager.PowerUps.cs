using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The power-up list and the daily free power-up.</summary>
public partial class GameplayManager
{
    public const string PowerUpListPath = "Catalog/DataListPowerUp";
    public const string FreePowerUpKey = "CanFreePowerUpEveryDay";

    private DataListPowerUp? _dataListPowerUp;

    /// <summary>The power-up list, loaded on first use; an empty list (with one logged line) when it cannot be read.</summary>
    public DataListPowerUp dataListPowerUp
    {
        get
        {
            if (_dataListPowerUp is not null) return _dataListPowerUp;
            try { _dataListPowerUp = SkinOwnership.LoadCatalogue<DataListPowerUp>(PowerUpListPath); }
            catch (DataException e)
            {
                Log.Error(e.Message);
                _dataListPowerUp = new SceneObject("DataListPowerUp (empty)").AddComponent<DataListPowerUp>();
                SceneObject.DontDestroyOnLoad(_dataListPowerUp.gameObject);
            }
            var list = _dataListPowerUp.listDataPowerUp ??= Array.Empty<DataPowerUp>();
            for (var i = 0; i < list.Length; i++)
            {
                list[i] ??= new DataPowerUp();
                list[i].namePowerUp ??= "";
                list[i].description ??= "";
                if (list[i].numberCoinBuy < 0)
                {
                    Log.Error(FormattableString.Invariant($"{PowerUpListPath}.json: listDataPowerUp[{i}] has the price {list[i].numberCoinBuy}; it is sold for nothing instead"));
                    list[i].numberCoinBuy = 0;
                }
            }
            return _dataListPowerUp;
        }
        set => _dataListPowerUp = value;
    }

    /// <summary>The daily free power-up has not been taken today (day of the month, local clock).</summary>
    public bool CanFreePowerUp() => !PlayerPrefs.HasKey(FreePowerUpKey) || PlayerPrefs.GetInt(FreePowerUpKey) != Clock.Now.Day;

    /// <summary>Marks the daily free power-up as taken today.</summary>
    public void OnClickFreePowerUp()
    {
        if (CanFreePowerUp()) ProgressStore.StoreInt(FreePowerUpKey, Clock.Now.Day);
    }

    /// <summary>
    /// The daily free entry of the list (each time the list is loaded): while today's free power-up
    /// is still to be taken, one entry drawn at random is free and the others are not; afterwards none is.
    /// </summary>
    public void RefreshFreePowerUp(Random random)
    {
        var list = dataListPowerUp.listDataPowerUp;
        var free = CanFreePowerUp() && list.Length > 0 ? random.Next(list.Length) : -1;
        for (var i = 0; i < list.Length; i++) list[i].isFree = i == free;
    }
}
