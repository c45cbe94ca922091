namespace MotoKestrel.Engine;

/// <summary>Device vibration: the gamepad's rumble through the host's <see cref="IHostDisplay"/> (or a handler plugged in); without either it does nothing.</summary>
public static class Haptics
{
    /// <summary>Set by the host: runs one short vibration.</summary>
    public static Action? Handler { get; set; }

    /// <summary>Number of vibrations the current runtime asked for (diagnostics and tests).</summary>
    public static int Count => Runtime.Current?.GetService<Counter>()?.n ?? _detached;

    private sealed class Counter { public int n; }
    private static int _detached;

    public static void Vibrate()
    {
        if (Runtime.Current is { } rt) rt.GetOrAddService(static () => new Counter()).n++;
        else Interlocked.Increment(ref _detached);
        try
        {
            if (Handler is not null) Handler();
            else if (Runtime.Current?.GetService<IHostDisplay>() is { CanRumble: true } host) host.Rumble(0.6f, 0.25f);
        }
        catch (Exception e) { Log.Warning($"Vibration failed: {e.Message}"); }
    }
}
