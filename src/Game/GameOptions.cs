namespace MotoKestrel.Game;

/// <summary>
/// What the executable was asked to do, parsed from the command line by the host and handed to
/// <see cref="GameBoot.Start"/>. Tools and tests build one directly.
/// </summary>
public sealed class GameOptions
{
    /// <summary>User data folder: preference store, logs, caches.</summary>
    public string DataDir = "";
    /// <summary>Content folder (maps, configuration texts, bikes).</summary>
    public string ContentDir = "data";
    public bool Headless;
    public long Frames = -1;
    public double Seconds = -1;
    public string? ScreenshotFile;
    public string? ReportFile;
    public int Map = -1;
    public bool Autopilot;
    public bool Sandbox;
    /// <summary>No music is rendered (the headless host, where nobody listens: its synthesis would take CPU from the race).</summary>
    public bool NoMusic;
    /// <summary>
    /// The loading screen shown at start (over a view with nothing on it yet) is brief: covered at once,
    /// its bar filled in <see cref="LoadingPanel.FirstShowSeconds"/>. The window host in real time sets it;
    /// headless and fixed-step runs keep the whole presentation, so their frames stay as they were.
    /// </summary>
    public bool BriefFirstLoading;
    /// <summary>With "--map-preview N": metres along the map where the bike starts, every section placed ("--preview-at X").</summary>
    public float? PreviewAt;
    /// <summary>Other options ("--name value" or "--flag"), for subsystems that read their own.</summary>
    public readonly Dictionary<string, string> Extra = new(StringComparer.Ordinal);
    /// <summary>Start-up steps a host or a test adds after the game's own (before the first screen); not from the command line.</summary>
    public readonly List<Action<MotoKestrel.Engine.Runtime, GameOptions>> ExtraSteps = new();
}
