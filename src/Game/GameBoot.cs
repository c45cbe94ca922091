using MotoKestrel.Engine;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// Builds the game inside a runtime: opens the preference store, then runs the start-up steps of
/// <see cref="GameComposition"/>. The host calls <see cref="Start"/> once after creating the runtime.
/// What a run was asked for and what it reports belong to the current runtime.
/// </summary>
public static class GameBoot
{
    /// <summary>The options, report fields and quit request of one runtime's run.</summary>
    private sealed class RunState
    {
        public readonly Dictionary<string, object?> reportFields = new(StringComparer.Ordinal);
        public GameOptions options = new();
        public bool quitRequested;
    }

    private static RunState Run => PerRuntime<RunState>.Get();

    /// <summary>Extra figures for the --report file (distance, flips, crashes, race outcome), filled by the game while it runs.</summary>
    public static Dictionary<string, object?> ReportFields => Run.reportFields;

    public static GameOptions Options => Run.options;

    /// <summary>The report fields of a given runtime's run (the host reads them after the runtime has quit).</summary>
    public static Dictionary<string, object?> ReportFieldsOf(Runtime rt) => PerRuntime<RunState>.Of(rt).reportFields;

    public static bool QuitRequestedOf(Runtime rt) => PerRuntime<RunState>.Of(rt).quitRequested;

    /// <summary>Set by the game when a run has done what it was asked for (a one-map headless race); the host then quits.</summary>
    public static bool QuitRequested { get => Run.quitRequested; set => Run.quitRequested = value; }

    /// <summary>
    /// For a run that is seen and heard (<paramref name="drawPictures"/>), starts synthesising the sounds
    /// and drawing the UI pictures on a worker thread, so that they are ready (or nearly) when the first
    /// screens show them; the host calls it first thing, and the window's set-up (display, GPU context)
    /// runs meanwhile. Both are made once per process; a headless run makes neither (only their sizes
    /// and lengths, which the game needs).
    /// </summary>
    public static Task WarmUp(bool drawPictures = true) => Task.Run(() =>
    {
        try
        {
            _ = SoundLibrary.Clips;
            _ = ArtLibrary.Sprites;
            if (!drawPictures) return;
            SoundLibrary.MakeAll();
            ArtLibrary.DrawAll();
        }
        catch (Exception e) { Log.Exception(e, "warming up the art and sounds"); }
    });

    public static void Start(Runtime rt, GameOptions options)
    {
        var run = PerRuntime<RunState>.Of(rt);
        run.options = options;
        run.reportFields.Clear();
        run.quitRequested = false;
        TemplateReader.RegisterAssembly(typeof(GameBoot).Assembly);
        if (rt.Prefs is null)
        {
            var path = string.IsNullOrEmpty(options.DataDir) ? null : Path.Combine(options.DataDir, "prefs.json");
            rt.Prefs = new Preferences(path);
        }
        GameComposition.Start(rt, options);
    }
}
