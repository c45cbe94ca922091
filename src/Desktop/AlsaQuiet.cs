using System.Runtime.InteropServices;

namespace MotoKestrel.Desktop;

/// <summary>
/// On a Linux machine without a sound card, the sound library's ALSA back end prints a dozen
/// "ALSA lib …" lines to standard error while it looks for a device. When the kernel lists no
/// card, ALSA's error printer is replaced with one that prints nothing before the sound device is
/// opened; the game still says in its log that it plays silently.
/// </summary>
public static class AlsaQuiet
{
    // ALSA's handler is variadic (file, line, function, err, fmt, ...); one that reads none of the
    // trailing arguments is called the same way.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int err, nint fmt);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(nint handler);

    private static readonly ErrorHandler Silent = (_, _, _, _, _) => { };
    private static bool _done;

    /// <summary>
    /// True when <paramref name="cardsList"/> (the text of /proc/asound/cards, null when it does not
    /// exist) lists no sound card.
    /// </summary>
    public static bool NoCard(string? cardsList) =>
        cardsList is null || cardsList.Trim().Length == 0 || cardsList.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);

    /// <summary>Silences ALSA's error lines when the machine has no sound card. Returns whether it did.</summary>
    public static bool ApplyIfNoCard()
    {
        if (_done || !OperatingSystem.IsLinux()) return false;
        string? cards;
        try { cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (!NoCard(cards)) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
        // The library stays loaded for the life of the process, so the sound library gets this same
        // instance (and its handler) when it opens ALSA.
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(Silent));
        _done = true;
        return true;
    }
}
