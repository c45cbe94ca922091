using System.Runtime.InteropServices;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from a session manager or `kill`, SIGHUP
/// when the terminal goes away, SIGINT from Ctrl+C) into the game's own quit, as a window close:
/// the frame loop ends, the preferences are saved and the report is written. A second signal while
/// the game is quitting ends the process at once, as the operating system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action _quit;
    private int _received;

    /// <summary>The signals handled.</summary>
    public static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    public QuitSignals(Action quit)
    {
        _quit = quit;
        foreach (var s in Signals)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Windows has no SIGHUP of its own; what cannot be handled keeps its default.
            }
        }
    }

    /// <summary>Whether a quit signal has arrived.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // the second one takes its default course
        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting as if the window were closed.");
        _quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
