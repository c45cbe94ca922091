using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Start-up loading of the shipped data tables, in order, and the data errors they raised (kept in
/// <see cref="DataErrorLog"/>); the loading itself lives with each table's owner.
/// </summary>
public partial class GameplayManager
{
    /// <summary>The data errors of the shipped tables.</summary>
    public DataErrorLog DataLog { get; }

    public const string ConfigPrefix = ConfigTexts.Prefix;
    public IReadOnlyList<string> DataErrors => DataLog.DataErrors;
    public bool DataIsValid => DataLog.DataIsValid;
    public void ReportDataError(string message) => DataLog.ReportDataError(message);
    public static ConfigText? LoadConfigText(string path, bool required) => ConfigTexts.Load(path, required);

    partial void CreatedParts()
    {
        // The catalogues first: the upgrade tables are checked against the vehicle catalogue.
        DataLog.LoadStep("skin catalogues", Skins.LoadSkinCatalogues);
        DataLog.LoadStep("vehicle upgrade tables", () => { ClampUpgradePosition(); Upgrades.ReadDataInCSVFile(); });
        DataLog.LoadStep("handling table", Upgrades.LoadCSVHandling);
        DataLog.LoadStep("upgrade gifts", () => LoadUpgradeGiftTable());
        DataLog.LoadStep("arena table", Arenas.LoadCSVDataArena);
        DataLog.LoadStep("free-coin table", () => LoadFreeCoinTable());
        DataLog.LoadStep("map-win skin table", () => _ = Skins.dictSkinUnlockWin);
        DataLog.LoadStep("vehicle catalogue", () => Skins.CheckVehicleCatalogue(Upgrades.listUpgradeData.Count));
        DataLog.LoadStep("physics layers", PhysicsLayers.Check);
    }

    /// <summary>Loads the level gifts of the upgrade path ("ConfigUpgrade/GiftUpgrade"), after the upgrade and handling tables.</summary>
    partial void LoadUpgradeGiftTable();

    /// <summary>Loads the daily free coins per vehicle ("ConfigUpgrade/CoinUpgrade"), after the arena table.</summary>
    partial void LoadFreeCoinTable();
}
