namespace MotoKestrel.Engine;

/// <summary>Device vibration. The host plugs in what the machine has (a gamepad's rumble); without one it does nothing.</summary>
public static class Haptics
{
    /// <summary>Set by the host: runs one short vibration.</summary>
    public static Action? Handler { get; set; }

    /// <summary>Number of vibrations asked for since start (diagnostics and tests).</summary>
    public static int Count { get; private set; }

    public static void Vibrate()
    {
        Count++;
        try { Handler?.Invoke(); }
        catch (Exception e) { Log.Warning($"Vibration failed: {e.Message}"); }
    }
}
