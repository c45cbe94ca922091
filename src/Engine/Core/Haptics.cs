namespace MotoKestrel.Engine;

/// <summary>Device vibration. The host plugs in what the machine has (a gamepad's rumble); without one it does nothing.</summary>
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
        try { Handler?.Invoke(); }
        catch (Exception e) { Log.Warning($"Vibration failed: {e.Message}"); }
    }
}
