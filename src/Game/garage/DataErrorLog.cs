using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The data errors the shipped tables raised while loading. A table that fails to load is never used
/// half read: it stays at its empty start value, the error is logged and kept here, and the screens
/// show those messages instead of starting a race. One per game state, so one per runtime.
/// </summary>
public sealed class DataErrorLog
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

    /// <summary>Runs one loading step; a data error or a bad value it raises is recorded, naming <paramref name="what"/> where the message does not.</summary>
    public void LoadStep(string what, Action load)
    {
        try { load(); }
        catch (DataException e) { ReportDataError(e.Message); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            ReportDataError($"{what}: {e.Message}");
        }
    }
}

/// <summary>The configuration texts of the game ("ConfigUpgrade/…"), loaded by path from the running engine's assets.</summary>
public static class ConfigTexts
{
    /// <summary>Prefix of every configuration text; a vehicle's table is this prefix followed by its id.</summary>
    public const string Prefix = "ConfigUpgrade/";

    /// <summary>
    /// Loads a configuration text. Null when it is absent and not <paramref name="required"/>; a
    /// <see cref="DataException"/> when it is required and absent, or present but unreadable.
    /// </summary>
    public static ConfigText? Load(string path, bool required)
    {
        var assets = Runtime.Current?.Assets ?? throw new InvalidOperationException("No runtime is running.");
        if (assets.TryLoad<TextAsset>(path, out var asset, out var error)) return ConfigText.From(path, asset!);
        if (error is not null) throw new DataException(path, "could not be loaded: " + error);
        if (required) throw new DataException(path, $"the configuration text is missing (looked for {path}.txt and {path}.csv under '{assets.Root}')");
        return null;
    }
}
