using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game;

namespace MotoKestrel.Desktop;

/// <summary>
/// The frame loop shared by the window and the headless runner: owns the runtime, starts the
/// game, runs update and end of frame, fills the world and UI draw lists, counts frames for the
/// quit conditions and the report. Exceptions from the game are logged and the loop goes on.
/// </summary>
public sealed class GameHost : IDisposable
{
    public HostOptions Options { get; }
    public Runtime Runtime { get; }
    public RunReport Report { get; } = new();

    /// <summary>This frame's world quads (metres, y up) and UI quads (screen pixels, y down).</summary>
    public DrawList World { get; } = new();
    public DrawList Ui { get; } = new();

    /// <summary>
    /// Whether a headless run fills the world and UI draw lists each frame as a window would (for
    /// tests and tools that read them). Off by default: without a window nothing is drawn.
    /// </summary>
    public bool FillDrawListsHeadless { get; set; }

    /// <summary>The camera the world list was filled for (null: nothing to draw in the world).</summary>
    public Camera? WorldCamera { get; private set; }

    /// <summary>The host's own fields for the report (the window's fill figures), written after the game's.</summary>
    public Dictionary<string, object?> HostReportFields { get; } = new(StringComparer.Ordinal);

    private bool _frameOpen;
    private volatile bool _quitRequested; // also set from a signal handler's thread
    private readonly QuitSignals _signals;
    private bool _disposed;
    private readonly string _mode;
    private HostTestScene? _testScene;

    public GameHost(HostOptions options, string mode)
    {
        Options = options;
        _mode = mode;
        Runtime = new Runtime(options.Game.ContentDir);
        _signals = new QuitSignals(RequestQuit);
    }

    /// <summary>
    /// Starts the game, or with --host-test only the host's check scene (so that nothing of the
    /// game covers it). Called once, before the first frame.
    /// </summary>
    public void Start()
    {
        if (Options.HostTest)
        {
            Runtime.Prefs ??= Preferences.InMemory();
            _testScene = HostTestScene.Build(Runtime);
            return;
        }
        try { GameBoot.Start(Runtime, Options.Game); }
        catch (Exception e) { Log.Exception(e, "game start"); }
    }

    /// <summary>True once the frame or game-time limit is reached, or the host was asked to quit.</summary>
    public bool ShouldQuit =>
        _quitRequested
        || Runtime.QuitRequested
        || GameBoot.QuitRequestedOf(Runtime)
        || (Options.Game.Frames > 0 && Report.Frames >= Options.Game.Frames)
        || (Options.Game.Seconds > 0 && Runtime.Time.time >= Options.Game.Seconds - 1e-9);

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Input must already be written to <see cref="Runtime"/>.Input; this runs the frame up to drawing.</summary>
    public void Update(double realDelta)
    {
        if (_frameOpen) EndFrame(); // the window skipped a draw: close the previous frame first
        Report.BeginFrame();
        _frameOpen = true;
        try { Runtime.Update(realDelta); }
        catch (Exception e) { Log.Exception(e, "frame update"); }
    }

    /// <summary>Fills the world list for the main camera and the UI list from the UI's draw source.</summary>
    public void FillDrawLists(Point screen)
    {
        try
        {
            WorldCamera = Camera.main;
            var world = WorldRenderer.For(Runtime)!;
            if (WorldCamera is not null) world.Fill(World, WorldCamera, screen);
            else World.Clear();
        }
        catch (Exception e) { Log.Exception(e, "world draw list"); World.Clear(); }
        Ui.Clear();
        try { Runtime.GetService<IUiDrawSource>()?.Fill(Ui, screen); }
        catch (Exception e) { Log.Exception(e, "UI draw list"); Ui.Clear(); }
    }

    /// <summary>Finishes the frame after drawing: end-of-frame sequences and queued destruction.</summary>
    public void EndFrame()
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        try { Runtime.EndFrame(); }
        catch (Exception e) { Log.Exception(e, "end of frame"); }
        Report.EndFrame();
        Report.NoteWorldRunning(Runtime.Time.physicsStepCount > 0 && WorldRenderer.For(Runtime)!.RendererCount > 0);
    }

    /// <summary>Window focus: lost pauses the game and writes the preference store; regained resumes.</summary>
    public void SetFocused(bool focused)
    {
        Runtime.SetPaused(!focused);
        if (!focused) FlushPreferences();
    }

    public void FlushPreferences()
    {
        try { Runtime.Prefs?.Save(); }
        catch (Exception e) { Log.Exception(e, "saving preferences"); }
    }

    /// <summary>Writes the report (when asked for), quits the game and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _signals.Dispose();
        if (_frameOpen) EndFrame();
        _testScene?.Dispose();
        try { Runtime.Dispose(); }
        catch (Exception e) { Log.Exception(e, "quitting the game"); }
        if (Options.Game.ReportFile is { } file)
        {
            try
            {
                var fields = new Dictionary<string, object?>(GameBoot.ReportFieldsOf(Runtime), StringComparer.Ordinal);
                foreach (var (k, v) in HostReportFields) fields[k] = v;
                Report.Write(file, Runtime, fields, _mode);
                Log.Info($"Report written to {file}");
            }
            catch (Exception e) { Log.Exception(e, $"writing the report {file}"); }
        }
    }
}
