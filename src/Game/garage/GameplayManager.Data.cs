using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Start-up loading of the shipped data tables, and the list of data errors they raised. A table that
/// fails to load is never used half read: it stays at its empty start value, the error is logged and
/// kept in <see cref="DataErrors"/>, and the screens show those messages instead of starting a race.
/// </summary>
public partial class GameplayManager
{
    private readonly List<string> _dataErrors = new();

    /// <summary>Messages of the data tables that failed to load, each naming the text, the line and the column where known.</summary>
    public IReadOnlyList<string> DataErrors => _dataErrors;

    /// <summary>True when every shipped table loaded.</summary>
    public bool DataIsValid => _dataErrors.Count == 0;

    /// <summary>Records a data error (once per message) and logs it.</summary>
    public void ReportDataError(string message)
    {
        if (_dataErrors.Contains(message)) return;
        _dataErrors.Add(message);
        Log.Error("Data error: " + message);
    }

    partial void CreatedParts()
    {
        // The catalogues first: the upgrade tables are checked against the vehicle catalogue.
        LoadStep("skin catalogues", LoadSkinCatalogues);
        LoadStep("vehicle upgrade tables", () => { ClampUpgradePosition(); ReadDataInCSVFile(); });
        LoadStep("handling table", LoadCSVHandling);
        LoadStep("upgrade gifts", () => LoadUpgradeGiftTable());
        LoadStep("arena table", LoadCSVDataArena);
        LoadStep("free-coin table", () => LoadFreeCoinTable());
        LoadStep("map-win skin table", () => _ = dictSkinUnlockWin);
        LoadStep("vehicle catalogue", CheckVehicleCatalogue);
    }

    /// <summary>Loads the level gifts of the upgrade path ("ConfigUpgrade/GiftUpgrade"), after the upgrade and handling tables.</summary>
    partial void LoadUpgradeGiftTable();

    /// <summary>Loads the daily free coins per vehicle ("ConfigUpgrade/CoinUpgrade"), after the arena table.</summary>
    partial void LoadFreeCoinTable();

    private void LoadStep(string what, Action load)
    {
        try { load(); }
        catch (DataException e) { ReportDataError(e.Message); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            ReportDataError($"{what}: {e.Message}");
        }
    }

    /// <summary>
    /// Loads a configuration text. Null when it is absent and not <paramref name="required"/>; a
    /// <see cref="DataException"/> when it is required and absent, or present but unreadable.
    /// </summary>
    public static ConfigText? LoadConfigText(string path, bool required)
    {
        var assets = Runtime.Current?.Assets ?? throw new InvalidOperationException("No runtime is running.");
        if (assets.TryLoad<TextAsset>(path, out var asset, out var error)) return ConfigText.From(path, asset!);
        if (error is not null) throw new DataException(path, "could not be loaded: " + error);
        if (required) throw new DataException(path, $"the configuration text is missing (looked for {path}.txt and {path}.csv under '{assets.Root}')");
        return null;
    }
}
