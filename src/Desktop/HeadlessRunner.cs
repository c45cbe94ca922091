using Microsoft.Xna.Framework;

namespace MotoKestrel.Desktop;

/// <summary>
/// Runs the game without a window, GPU or sound device: the same frame loop at full speed with a
/// fixed frame time of 1/60 s. Nothing is drawn, so the draw lists are left empty unless
/// <see cref="GameHost.FillDrawListsHeadless"/> asks for them (the window's drawing cost is
/// measured with a window: bench/window-bench.sh).
/// </summary>
public static class HeadlessRunner
{
    public const double FrameTime = 1.0 / 60.0;

    public static void Run(GameHost host)
    {
        var screen = host.Runtime.Input.ScreenSize = new Point(host.Options.WindowWidth, host.Options.WindowHeight);
        using var cancel = new CancelOnInterrupt(host);
        if (host.Options.Game.Frames <= 0 && host.Options.Game.Seconds <= 0)
            MotoKestrel.Engine.Log.Info(host.Options.Game.Map > 0
                ? "Running headless until the race ends (or --frames / --seconds); Ctrl+C quits."
                : "Running headless without --frames or --seconds: press Ctrl+C to quit.");
        while (!host.ShouldQuit)
        {
            host.Runtime.Input.BeginFrame();
            host.Update(FrameTime);
            if (host.FillDrawListsHeadless) host.FillDrawLists(screen);
            host.EndFrame();
        }
    }

    /// <summary>Turns Ctrl+C into a normal quit, so the report and the preferences are still written.</summary>
    private sealed class CancelOnInterrupt : IDisposable
    {
        private readonly GameHost _host;

        public CancelOnInterrupt(GameHost host)
        {
            _host = host;
            Console.CancelKeyPress += OnCancel;
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _host.RequestQuit();
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
