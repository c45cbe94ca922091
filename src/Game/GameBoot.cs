using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Builds the game inside a runtime: opens the preference store, then runs the start-up steps of
/// <see cref="GameComposition"/>. The host calls <see cref="Start"/> once after creating the runtime.
/// </summary>
public static class GameBoot
{
    /// <summary>Extra figures for the --report file (distance, flips, crashes, race outcome), filled by the game while it runs.</summary>
    public static readonly Dictionary<string, object?> ReportFields = new(StringComparer.Ordinal);

    public static GameOptions Options { get; private set; } = new();

    /// <summary>Set by the game when a run has done what it was asked for (a one-map headless race); the host then quits.</summary>
    public static bool QuitRequested;

    public static void Start(Runtime rt, GameOptions options)
    {
        Options = options;
        ReportFields.Clear();
        QuitRequested = false;
        TemplateReader.RegisterAssembly(typeof(GameBoot).Assembly);
        if (rt.Prefs is null)
        {
            var path = string.IsNullOrEmpty(options.DataDir) ? null : Path.Combine(options.DataDir, "prefs.json");
            rt.Prefs = new Preferences(path);
        }
        GameComposition.Start(rt, options);
    }
}
