using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The vehicle upgrade tables ("ConfigUpgrade/0", "ConfigUpgrade/1", … one per vehicle) and the
/// handling table ("ConfigUpgrade/Handling"), with the stored position of the player on the upgrade path.
/// One per game state (<see cref="GameplayManager.Upgrades"/>), so one per runtime.
/// </summary>
public sealed class UpgradeState(DataErrorLog errors, SkinOwnership skins)
{
    private List<UpgradeData>? _listUpgradeData;

    /// <summary>Table of the current vehicle (the highest unlocked): the one the race uses.</summary>
    public UpgradeData currentUpgradeData = new();
    /// <summary>Table of the vehicle the upgrade screen is looking at.</summary>
    public UpgradeData upgradeData = new();
    public DataHandling dataHandling = new();

    /// <summary>One table per vehicle, in vehicle order; loaded on first use.</summary>
    public List<UpgradeData> listUpgradeData
    {
        get
        {
            if (_listUpgradeData is null) ReadAllLevelUpgrade();
            return _listUpgradeData!;
        }
    }

    // ---- stored position on the upgrade path (written to disk at once: coins were already taken for it) ----

    /// <summary>Level index reached on the current vehicle.</summary>
    public int currenLevelUpgrade
    {
        get => PlayerPrefs.GetInt("KEYCURRENTLEVELUPGRADE", 0);
        set => ProgressStore.StoreInt("KEYCURRENTLEVELUPGRADE", value);
    }

    /// <summary>The current vehicle: the highest one unlocked. Setting it points <see cref="currentUpgradeData"/> at its table.</summary>
    public int currentIDVehicleUpgrade
    {
        get => PlayerPrefs.GetInt("IDVEHICLECURRENTUPGRADE", 0);
        set
        {
            ProgressStore.StoreInt("IDVEHICLECURRENTUPGRADE", value);
            ReadDataInCSVFile();
        }
    }

    /// <summary>The vehicle the player has chosen to ride (any vehicle up to the current one).</summary>
    public int selectedIDVehicleUpgrade
    {
        get => PlayerPrefs.GetInt("SELECTEDVEHICLEUPGRADE", 0);
        set => ProgressStore.StoreInt("SELECTEDVEHICLEUPGRADE", value);
    }

    // ---- loading ----

    /// <summary>
    /// Builds the vehicle list from "ConfigUpgrade/0", "ConfigUpgrade/1", … up to the first number
    /// without a text. On a data error nothing of the new read is kept: an earlier complete list stays,
    /// or the list is empty, and the error goes to <see cref="DataErrorLog.DataErrors"/>.
    /// </summary>
    public void ReadAllLevelUpgrade()
    {
        try
        {
            var list = new List<UpgradeData>();
            var indexBase = 0;
            for (var v = 0; ; v++)
            {
                var path = ConfigTexts.Prefix + v.ToString(CultureInfo.InvariantCulture);
                var text = ConfigTexts.Load(path, required: v == 0);
                if (text is null) break;
                var data = UpgradeTables.ParseVehicle(text, indexBase);
                if (data.listStatUpgradeByLevel.Length == 0) throw new DataException(text.Name, "the vehicle has no level rows after the header");
                indexBase += data.listStatUpgradeByLevel.Length;
                list.Add(data);
            }
            _listUpgradeData = list;
        }
        catch (DataException e)
        {
            _listUpgradeData ??= new List<UpgradeData>();
            errors.ReportDataError(e.Message);
        }
    }

    /// <summary>Makes sure skin 0 is owned and the tables are loaded, then points <see cref="currentUpgradeData"/> at the current vehicle.</summary>
    public void ReadDataInCSVFile() => currentUpgradeData = TableOfVehicle(currentIDVehicleUpgrade, currentUpgradeData, "current");

    /// <summary>Makes sure skin 0 is owned and the tables are loaded, then points <see cref="upgradeData"/> at vehicle <paramref name="idVehicle"/>.</summary>
    public void ReadDataInCSVFile(int idVehicle) => upgradeData = TableOfVehicle(idVehicle, upgradeData, "viewed");

    private UpgradeData TableOfVehicle(int idVehicle, UpgradeData unchanged, string which)
    {
        skins.UnlockSkinKestrel(0);
        var list = listUpgradeData;
        // Broken tables were reported when read; the empty table stays so that readers meet no missing object.
        if (list.Count == 0) return unchanged;
        if (idVehicle < 0 || idVehicle >= list.Count)
            throw new InvalidOperationException(FormattableString.Invariant($"the {which} vehicle {idVehicle} has no upgrade table (there are {list.Count} vehicles)"));
        return list[idVehicle];
    }

    /// <summary>
    /// Reads "ConfigUpgrade/Handling" into <see cref="dataHandling"/>. A missing or malformed text is a
    /// data error; the table then stays as it was and the bike keeps its own tilt values.
    /// </summary>
    public void LoadCSVHandling()
    {
        var text = ConfigTexts.Load(ConfigTexts.Prefix + "Handling", required: true)!;
        dataHandling.listHandlingStat = UpgradeTables.ParseHandling(text).listHandlingStat;
    }

    // ---- lookups (run every frame by the race: no allocation, no reload) ----

    /// <summary>The level the player rides at: row <see cref="currenLevelUpgrade"/> of the current vehicle's table.</summary>
    public ListStatUpgradeByLevel GetUpgradeDataCurrent() => currentUpgradeData.listStatUpgradeByLevel[currenLevelUpgrade];

    /// <summary>
    /// The level map <paramref name="map"/> expects: the first level, in the global upgrade order,
    /// whose target map reaches it; the last level of the last vehicle when none does.
    /// </summary>
    public ListStatUpgradeByLevel GetUpgradeDataTargetByMap(int map)
    {
        var list = listUpgradeData;
        if (list.Count == 0) throw new InvalidOperationException("the vehicle upgrade tables are not loaded");
        for (var v = 0; v < list.Count; v++)
        {
            var levels = list[v].listStatUpgradeByLevel;
            for (var i = 0; i < levels.Length; i++)
                if (levels[i].targetMap >= map) return levels[i];
        }
        var last = list[^1].listStatUpgradeByLevel;
        return last[^1];
    }

    /// <summary>Upgrade steps the player is ahead of map <paramref name="map"/>'s target (negative when behind).</summary>
    public int GetDeltaLevelTargetByMap(int map) => GetUpgradeDataCurrent().indexUpgrade - GetUpgradeDataTargetByMap(map).indexUpgrade;

    /// <summary>The handling stat of the current level, truncated; 10 when the level has no handling stat.</summary>
    public int GetCurrentLevelHandling()
    {
        var stats = GetUpgradeDataCurrent().statUpgrade;
        for (var i = 0; i < stats.Length; i++)
            if (stats[i].nameStatUpgrade == NameStatUpgrade.操控) return (int)stats[i].stat;
        return 10;
    }

    /// <summary>The handling row the current level selects, or null when none qualifies.</summary>
    public HandlingStat? GetHandlingStatCurrent() => dataHandling.RowForLevel(GetCurrentLevelHandling());
}
