using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The skin catalogues, the vehicle skins the player owns, the current vehicle skin (the bike the
/// player rides) and the map-win skin table ("ConfigUpgrade/SkinUnlockWin"). One per game state
/// (<see cref="GameplayManager.Skins"/>), so one per runtime; the vehicle an operation looks at is
/// given by the caller (the upgrade state holds which vehicles are reached and chosen).
/// </summary>
public sealed class SkinOwnership(DataErrorLog errors)
{
    /// <summary>Asset path of the vehicle-skin catalogue.</summary>
    public const string VehicleSkinCataloguePath = "Catalog/DataSkinKestrel";
    /// <summary>Asset path of the shop-skin catalogue.</summary>
    public const string ShopSkinCataloguePath = "Catalog/SkinData";

    private const string KeyOwnedSkins = "LIST_ID_SKIN_UNLOCK_KESTREL";
    private const string KeyCurrentSkin = "currentIDSkinVehicleKestrel";
    private const string NoSkinsOwned = ",0,";

    public DataSkinKestrel dataSkinKestrel = new();
    public SkinData skinData = new();

    private Dictionary<int, int>? _dictSkinUnlockWin;

    /// <summary>Draws of the random skin operations; replaceable so that a test can seed it.</summary>
    public Random skinRandom { get; set; } = new();

    // ---- catalogues ----

    /// <summary>
    /// Loads both catalogues. A catalogue that is missing or malformed (an id list that is not whole
    /// numbers, a vehicle without skins) is a data error and is not used: the empty catalogue stays.
    /// </summary>
    public void LoadSkinCatalogues()
    {
        try
        {
            var vehicles = LoadCatalogue<DataSkinKestrel>(VehicleSkinCataloguePath);
            CheckVehicleSkinCatalogue(vehicles);
            dataSkinKestrel = vehicles;
        }
        catch (DataException e) { errors.ReportDataError(e.Message); }
        try
        {
            var shop = LoadCatalogue<SkinData>(ShopSkinCataloguePath);
            shop.premiumSkin ??= new List<PremiumSkin>();
            shop.rescueSkin ??= new List<RescueSkin>();
            shop.coinSkin ??= new List<CoinSkin>();
            skinData = shop;
        }
        catch (DataException e) { errors.ReportDataError(e.Message); }
    }

    internal static T LoadCatalogue<T>(string path) where T : Component
    {
        var assets = Runtime.Current?.Assets ?? throw new InvalidOperationException("No runtime is running.");
        if (!assets.TryLoad<SceneObject>(path, out var root, out var error))
            throw new DataException(path, error is null ? $"the catalogue is missing (looked for {path}.json under '{assets.Root}')" : "could not be loaded: " + error);
        return root!.GetComponent<T>() ?? throw new DataException(path + ".json", $"the catalogue's object has no {typeof(T).Name} component");
    }

    private static void CheckVehicleSkinCatalogue(DataSkinKestrel catalogue)
    {
        var file = VehicleSkinCataloguePath + ".json";
        if (catalogue.listSkinData is null || catalogue.listSkinData.Length == 0)
            throw new DataException(file, "listSkinData lists no vehicle");
        catalogue.listSkinName ??= Array.Empty<SkinName>();
        for (var v = 0; v < catalogue.listSkinData.Length; v++)
        {
            var entry = catalogue.listSkinData[v] ?? throw new DataException(file, FormattableString.Invariant($"listSkinData[{v}] is empty"));
            entry.nameRacing ??= "";
            entry.listIDSkinOfType ??= "";
            try { _ = entry.listIDSkin; }
            catch (DataException e) { throw new DataException(file, FormattableString.Invariant($"listSkinData[{v}].listIDSkinOfType: {e.Message}")); }
        }
    }

    /// <summary>The number of vehicle tables and the number of vehicle entries of the catalogue must agree: the upgrade screen walks both by vehicle id.</summary>
    public void CheckVehicleCatalogue(int tables)
    {
        var entries = dataSkinKestrel.listSkinData.Length;
        if (tables > 0 && entries > 0 && tables != entries)
            errors.ReportDataError(FormattableString.Invariant($"{VehicleSkinCataloguePath}.json lists {entries} vehicles but there are {tables} vehicle upgrade tables ({ConfigTexts.Prefix}0 …)"));
    }

    // ---- ownership and the current skin ----

    private static string OwnedSkins => PlayerPrefs.GetString(KeyOwnedSkins, NoSkinsOwned);

    /// <summary>True when the vehicle skin <paramref name="id"/> is owned (its id stands between two commas in the owned list).</summary>
    public bool CheckUnlockKestrel(int id) =>
        OwnedSkins.Contains("," + id.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);

    /// <summary>Adds a vehicle skin to the owned list (kept in the order gained); owning it already changes nothing.</summary>
    public void UnlockSkinKestrel(int skin)
    {
        if (CheckUnlockKestrel(skin)) return;
        PlayerPrefs.SetString(KeyOwnedSkins, OwnedSkins + skin.ToString(CultureInfo.InvariantCulture) + ",");
        // Written to disk at once: the skin may have been paid for.
        PlayerPrefs.Save();
    }

    /// <summary>Stores the current vehicle skin (no ownership check) and flushes the store.</summary>
    public void SetCurrentSkinID(int id)
    {
        PlayerPrefs.SetInt(KeyCurrentSkin, id);
        PlayerPrefs.Save();
    }

    /// <summary>The current vehicle skin: the bike the player rides.</summary>
    public int GetCurrentSkinID() => PlayerPrefs.GetInt(KeyCurrentSkin, 0);

    /// <summary>The default (first) skin of a vehicle.</summary>
    public int GetIDSkinByIDVehicle(int idVehicle) => dataSkinKestrel.listSkinData[idVehicle].listIDSkin[0];

    /// <summary>True when the current skin is one of the skins of vehicle <paramref name="selectedVehicle"/>.</summary>
    public bool CheckIDSkinInSelectVehicleType(int selectedVehicle)
    {
        var current = GetCurrentSkinID();
        foreach (var id in dataSkinKestrel.listSkinData[selectedVehicle].listIDSkin)
            if (id == current) return true;
        return false;
    }

    /// <summary>Owns one random skin of vehicle <paramref name="selectedVehicle"/> that is not owned yet; nothing when all are owned.</summary>
    public void UnlockRandomSkinInCurrentVehicle(int selectedVehicle)
    {
        var locked = new List<int>();
        foreach (var id in dataSkinKestrel.listSkinData[selectedVehicle].listIDSkin)
            if (!CheckUnlockKestrel(id)) locked.Add(id);
        if (locked.Count == 0) return;
        UnlockSkinKestrel(locked[skinRandom.Next(locked.Count)]);
    }

    /// <summary>
    /// A random skin id among the skins of every vehicle reached so far (vehicles 0 to
    /// <paramref name="currentVehicle"/>), owned or not; an id listed twice counts twice. <c>state</c>
    /// is false when there is none.
    /// </summary>
    public DataSkinReturn GetRandomSkin(int currentVehicle)
    {
        var ids = new List<int>();
        var vehicles = dataSkinKestrel.listSkinData;
        var last = Math.Min(currentVehicle, vehicles.Length - 1);
        for (var v = 0; v <= last; v++) ids.AddRange(vehicles[v].listIDSkin);
        if (ids.Count == 0) return new DataSkinReturn(false, 0);
        return new DataSkinReturn(true, ids[skinRandom.Next(ids.Count)]);
    }

    // ---- map-win skins ----

    /// <summary>Map number → the skin offered for winning that map; loaded on first use.</summary>
    public Dictionary<int, int> dictSkinUnlockWin
    {
        get
        {
            if (_dictSkinUnlockWin is not null) return _dictSkinUnlockWin;
            try
            {
                var text = ConfigTexts.Load(ConfigTexts.Prefix + "SkinUnlockWin", required: true)!;
                _dictSkinUnlockWin = ParseSkinUnlockWin(text);
            }
            catch (DataException e)
            {
                // A broken table offers no map-win skin at all rather than a part of them.
                _dictSkinUnlockWin = new Dictionary<int, int>();
                errors.ReportDataError(e.Message);
            }
            return _dictSkinUnlockWin;
        }
    }

    /// <summary>
    /// Reads the map-win table: after the header, every line is a map number and a skin id, both
    /// strict whole numbers (further cells ignored); a map listed twice is a data error.
    /// </summary>
    public static Dictionary<int, int> ParseSkinUnlockWin(ConfigText text)
    {
        var table = new Dictionary<int, int>();
        for (var r = 0; r < text.RecordCount; r++)
        {
            var cells = text.Cells(r);
            var map = text.Strict(cells[0], r, 0, "map number");
            if (cells.Length < 2) throw text.Error(r, "a row holds a map number and a skin id");
            var skin = text.Strict(cells[1], r, 1, "skin id");
            if (!table.TryAdd(map, skin)) throw text.Error(r, 0, FormattableString.Invariant($"map {map} is listed twice"));
        }
        return table;
    }
}
