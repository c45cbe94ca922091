using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace MotoKestrel.Desktop;

/// <summary>Runs the game in a MonoGame window; returns the exit code.</summary>
public static class WindowRunner
{
    public static int Run(HostOptions options)
    {
        if (DisplayCheck.WhyNoDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } why)
        {
            Log.Error($"Cannot open a window: {why}; without a display run with --headless.");
            return 1;
        }
        AlsaQuiet.ApplyIfNoCard();
        DesktopGame game;
        try { game = new DesktopGame(options); }
        catch (Exception e)
        {
            Log.Error($"Cannot open a window ({e.GetType().Name}: {e.Message}); without a display run with --headless.");
            return 1;
        }
        try
        {
            game.Run();
        }
        catch (Exception e) when (!game.Started)
        {
            Log.Error($"Cannot open a window ({e.GetType().Name}: {e.Message}); without a display run with --headless.");
            return 1;
        }
        finally
        {
            game.Shutdown();
            game.Dispose();
        }
        return 0;
    }
}

/// <summary>
/// The window: one engine frame per MonoGame update, drawn in the following draw (the world
/// with the main camera's view, then the UI in pixels). F11 toggles full screen, F3 the physics
/// outlines. Losing focus
/// pauses the game and writes the preferences.
/// </summary>
public sealed class DesktopGame : XnaGame
{
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputMapper _input = new();
    private readonly Stopwatch _clock = new();
    private GameHost? _host;
    private QuadRenderer? _renderer;
    private SpriteBatch? _blit;
    private RenderTarget2D? _shotTarget;
    private int _appliedFrameRate = int.MinValue;
    private bool _quitting;
    private bool _screenshotSaved;
    private bool _resizing;
    private Point _windowedSize;
    private string? _lastDrawError;
    private int _framesUpdated;
    private bool _drawn;

    public bool Started { get; private set; }

    private Display? _display;

    /// <summary>
    /// The window and the gamepad's rumble as the game's settings see them. Settings asked for are applied
    /// at the start of the next update. The stored window of the settings gives way to --windowed or
    /// --fullscreen at start (the first request then is only noted).
    /// </summary>
    private sealed class Display(DesktopGame game) : IHostDisplay
    {
        public (bool full, Point size, bool vsync)? Pending;
        private bool _first = true;
        private float _rumbleLeft;

        public bool FullScreen => game._graphics.IsFullScreen;
        public Point WindowSize => game._windowedSize;
        public bool VSync => game._vsyncSetting;

        public IReadOnlyList<Point> WindowSizes
        {
            get
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Point[] all = { new(1280, 720), new(1440, 1080), new(1600, 900), new(1920, 1080), new(2520, 1080), new(2560, 1440) };
                var fit = all.Where(p => p.X <= Math.Max(mode.Width, 1280) && p.Y <= Math.Max(mode.Height, 720)).ToList();
                return fit.Count > 0 ? fit : all[..1];
            }
        }

        public void Apply(bool fullScreen, Point windowSize, bool vsync)
        {
            if (_first && game._options.WindowFromCommandLine)
            {
                _first = false;
                game._vsyncSetting = vsync;
                return;
            }
            _first = false;
            if (!WindowLimits.Accepts(windowSize)) windowSize = new Point(1280, 720);
            Pending = (fullScreen, windowSize, vsync);
        }

        public bool CanRumble => GamePad.GetState(PlayerIndex.One).IsConnected;

        public void Rumble(float strength, float seconds)
        {
            var s = Math.Clamp(strength, 0f, 1f);
            if (GamePad.SetVibration(PlayerIndex.One, s, s)) _rumbleLeft = Math.Max(_rumbleLeft, seconds);
        }

        /// <summary>Stops the rumble once its time is up.</summary>
        public void Tick(float dt)
        {
            if (_rumbleLeft <= 0) return;
            _rumbleLeft -= dt;
            if (_rumbleLeft <= 0) GamePad.SetVibration(PlayerIndex.One, 0, 0);
        }
    }

    private bool _vsyncSetting = true;

    private void ApplyDisplaySettings()
    {
        if (_display?.Pending is not { } want) return;
        _display.Pending = null;
        _vsyncSetting = want.vsync;
        _appliedFrameRate = int.MinValue; // vsync is chosen with the frame rate
        if (want.full != _graphics.IsFullScreen)
        {
            if (!want.full) _windowedSize = want.size;
            ToggleFullScreen();
            ScreenState.For(_host!.Runtime).FullScreen = _graphics.IsFullScreen;
        }
        else if (!want.full && want.size != ScreenSize)
        {
            _resizing = true;
            _windowedSize = want.size;
            _graphics.PreferredBackBufferWidth = want.size.X;
            _graphics.PreferredBackBufferHeight = want.size.Y;
            _graphics.ApplyChanges();
            _resizing = false;
            Log.Info($"Window {ScreenSize.X}x{ScreenSize.Y}");
        }
        _host!.Runtime.Input.ScreenSize = ScreenSize;
    }

    public DesktopGame(HostOptions options)
    {
        _options = options;
        var (w, h) = (options.WindowWidth, options.WindowHeight);
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (w, h) = DisplayCheck.FitWindow(w, h, mode.Width, mode.Height);
            if ((w, h) != (options.WindowWidth, options.WindowHeight))
                Log.Warning($"A window of {options.WindowWidth}x{options.WindowHeight} does not fit the display of {mode.Width}x{mode.Height}; using {w}x{h}.");
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or NotSupportedException)
        {
            // The display's size is not known: the size asked for stands (it is already capped by the command line).
        }
        _windowedSize = new Point(w, h);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = w,
            PreferredBackBufferHeight = h,
            IsFullScreen = options.FullScreen,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            SupportedOrientations = DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight,
            GraphicsProfile = GraphicsProfile.HiDef,
            // The world pass orders its opaque and see-through pieces by depth (QuadRenderer).
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };
        IsFixedTimeStep = false;
        Window.Title = "Moto Kestrel";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
        Window.ClientSizeChanged += (_, _) => OnResized();
        Activated += (_, _) => _host?.SetFocused(true);
        Deactivated += (_, _) => _host?.SetFocused(false);
    }

    private Point ScreenSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();
        _renderer = new QuadRenderer(GraphicsDevice) { Stats = _options.DrawStats ? new DrawStats() : null };
        _blit = new SpriteBatch(GraphicsDevice);
        _host = new GameHost(_options, "window");
        _host.Runtime.Input.ScreenSize = ScreenSize;
        _display = new Display(this);
        _host.Runtime.SetService<IHostDisplay>(_display);
        ScreenState.For(_host.Runtime).FullScreen = _graphics.IsFullScreen;
        var audio = AudioSystem.For(_host.Runtime)!;
        var device = MonoGameAudioBackend.TryCreate();
        if (device is not null) audio.Backend = device;
        _host.Start();
        Started = true;
        _clock.Start();
        Log.Info($"Window {ScreenSize.X}x{ScreenSize.Y}{(_graphics.IsFullScreen ? " full screen" : "")}, audio: {audio.Backend.Name}");
    }

    private void OnResized()
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private void ToggleFullScreen()
    {
        _resizing = true;
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            _windowedSize = ScreenSize;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        _graphics.ApplyChanges();
        _resizing = false;
        Log.Info($"{(_graphics.IsFullScreen ? "Full screen" : "Windowed")} {ScreenSize.X}x{ScreenSize.Y}");
    }

    /// <summary>
    /// Follows the game's target frame rate (or --fps-cap): -1 runs in step with the display, N
    /// paces the loop to N frames per second, 0 with --fps-cap runs unpaced. The host paces itself (MonoGame's fixed step would run several
    /// updates per draw to catch up, and the engine already measures real time), so there is
    /// always exactly one engine frame per drawn frame.
    /// </summary>
    private void ApplyFrameRate(int rate, bool vsync)
    {
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        IsFixedTimeStep = false;
        if (_graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync;
            _graphics.ApplyChanges();
        }
    }

    /// <summary>Waits until a frame of the target rate has passed since the last frame began.</summary>
    private void Pace(int rate)
    {
        if (rate <= 0) return;
        var frame = 1.0 / Math.Clamp(rate, 10, 1000);
        while (true)
        {
            var left = frame - _clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(50);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        base.Update(gameTime);
        var host = _host!;
        if (_quitting) return;
        // The window updates twice before its first draw: the first engine frame waits for its draw, so
        // that what the first frame shows (the loading cover) reaches the screen before the next frame's work.
        if (_framesUpdated == 1 && !_drawn) return;
        _framesUpdated++;
        if (host.ShouldQuit)
        {
            // Asked to quit between frames (a signal): end the loop as a window close does.
            _quitting = true;
            Exit();
            return;
        }
        // --fps-cap overrides the game's target; 0 lifts it, vsync included, to measure the drawing.
        var rate = _options.FpsCap ?? host.Runtime.Time.targetFrameRate;
        ApplyDisplaySettings();
        ApplyFrameRate(rate, vsync: _options.FpsCap is null && rate <= 0 && _vsyncSetting);
        Pace(rate);
        var real = _clock.Elapsed.TotalSeconds;
        _clock.Restart();
        _display?.Tick((float)real);
        _input.Fill(host.Runtime.Input, ScreenSize, IsActive);
        var screenState = ScreenState.For(host.Runtime);
        if (host.Runtime.Input.GetKeyDown(Keys.F11)) screenState.FullScreen = !_graphics.IsFullScreen;
        if (host.Runtime.Input.GetKeyDown(Keys.F3))
        {
            var world = WorldRenderer.For(host.Runtime)!;
            world.ShowPhysics = !world.ShowPhysics;
        }
        if (screenState.FullScreen != _graphics.IsFullScreen)
        {
            ToggleFullScreen();
            screenState.FullScreen = _graphics.IsFullScreen;
            host.Runtime.Input.ScreenSize = ScreenSize; // the game sees the new size this frame
        }
        host.Update(_options.FixedStep ? HeadlessRunner.FrameTime : real);
    }

    protected override void Draw(GameTime gameTime)
    {
        var host = _host!;
        var renderer = _renderer!;
        var screen = ScreenSize;
        _drawn = true;
        host.FillDrawLists(screen);

        var shot = _options.Game.ScreenshotFile is not null;
        if (shot) GraphicsDevice.SetRenderTarget(ShotTarget(screen));
        GraphicsDevice.Viewport = new Viewport(0, 0, screen.X, screen.Y);
        var cam = host.WorldCamera;
        var bg = cam?.backgroundColor ?? Color.Black;
        bg.A = 255;
        GraphicsDevice.Clear(bg);
        renderer.BeginFrame(screen);
        try
        {
            if (cam is not null) renderer.Draw(host.World, cam.ViewProjection(screen), screen);
            renderer.Draw(host.Ui, Matrix.CreateOrthographicOffCenter(0, screen.X, screen.Y, 0, 0, 1), screen, ui: true);
        }
        catch (Exception e)
        {
            // A broken frame is logged once per kind of fault, not sixty times a second.
            var key = e.GetType().Name + e.Message;
            if (key != _lastDrawError) Log.Exception(e, "drawing");
            _lastDrawError = key;
        }
        renderer.EndFrame();
        if (shot)
        {
            GraphicsDevice.SetRenderTarget(null);
            _blit!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _blit.Draw(_shotTarget!, Vector2.Zero, Color.White);
            _blit.End();
        }
        base.Draw(gameTime);
        host.EndFrame();
        if (host.ShouldQuit && !_quitting)
        {
            _quitting = true;
            Exit();
        }
    }

    private RenderTarget2D ShotTarget(Point size)
    {
        if (_shotTarget is null || _shotTarget.Width != size.X || _shotTarget.Height != size.Y)
        {
            _shotTarget?.Dispose();
            _shotTarget = new RenderTarget2D(GraphicsDevice, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        }
        return _shotTarget;
    }

    private void SaveScreenshot()
    {
        if (_screenshotSaved || _options.Game.ScreenshotFile is not { } file || _shotTarget is null) return;
        _screenshotSaved = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = File.Create(file))
                _shotTarget.SaveAsPng(stream, _shotTarget.Width, _shotTarget.Height);
            Log.Info($"Screenshot saved to {file} ({_shotTarget.Width}x{_shotTarget.Height})");
        }
        catch (Exception e) { Log.Exception(e, $"saving the screenshot {file}"); }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveScreenshot();
        base.OnExiting(sender, args);
    }

    /// <summary>Saves what is still to be saved and quits the game (called once the window loop has ended).</summary>
    public void Shutdown()
    {
        SaveScreenshot();
        if (_renderer?.Stats is { } stats && _host is not null) _host.HostReportFields["drawStats"] = stats.ToReport();
        _host?.Dispose();
        _host = null;
        _renderer?.Dispose();
        _blit?.Dispose();
        _shotTarget?.Dispose();
    }
}
