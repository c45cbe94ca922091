using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Builds the game inside a runtime: opens the preference store, makes the persistent objects and
/// the first screen. The host calls <see cref="Start"/> once after creating the runtime; each
/// subsystem that needs start-up work adds itself to <see cref="Starting"/> or to the body below.
/// </summary>
public static class GameBoot
{
    /// <summary>Extra figures for the --report file (distance, flips, crashes, race outcome), filled by the game while it runs.</summary>
    public static readonly Dictionary<string, object?> ReportFields = new(StringComparer.Ordinal);

    /// <summary>Start-up steps of subsystems, run in order after the preference store is open.</summary>
    public static readonly List<Action<Runtime, GameOptions>> Starting = new();

    public static GameOptions Options { get; private set; } = new();

    /// <summary>Builds the screen the game opens on; the kit screen while none is set.</summary>
    public static Action<Runtime, GameOptions>? FirstScreen;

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
        // Persistent objects, in the order the game relies on: progress first (it counts the
        // start), then sound, the outside services and the physics steppers.
        Step("art and sounds", () => MotoKestrel.Game.Art.ArtLibrary.Register(rt));
        Step("progress store", () => _ = GameplayManager.Instance);
        Step("audio", () => AudioManager.Build(rt.Assets.Load<AudioClip>("Audio/click")));
        Step("services", () => Services.Start(rt, options));
        Step("physics", PhysicSettingBase.EnsureSteppers);
        foreach (var step in Starting) Step("start-up step", () => step(rt, options));
        // Bike testbed (--sandbox): the built-in track takes the place of the first screen.
        if (options.Sandbox) Step("sandbox", () => Sandbox.Build(rt, options));
        else if (FirstScreen is null || options.Extra.ContainsKey("kit")) Step("first screen", () => MotoKestrel.Game.UIKit.KitScreen.Build(rt));
        else Step("first screen", () => FirstScreen(rt, options));

        void Step(string what, Action a)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, $"start-up ({what})"); }
        }
    }
}
