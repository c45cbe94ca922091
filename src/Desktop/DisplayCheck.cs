namespace MotoKestrel.Desktop;

/// <summary>What the host knows of the display before it opens a window.</summary>
public static class DisplayCheck
{
    /// <summary>
    /// Why a window cannot be shown, or null when it can be tried. On Linux without DISPLAY and
    /// WAYLAND_DISPLAY there is no display to show it on: the window library would otherwise fall
    /// back to drawing off-screen and the run would look like a success. A window library driver
    /// chosen on purpose (SDL_VIDEODRIVER) is left to decide.
    /// </summary>
    public static string? WhyNoDisplay(Func<string, string?> env, bool isLinux)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <summary>
    /// The window size to ask for: the one requested, made to fit the display when its size is known
    /// (each side at most the display's, never below the smallest window).
    /// </summary>
    public static (int w, int h) FitWindow(int w, int h, int displayW, int displayH)
    {
        if (displayW <= 0 || displayH <= 0) return (w, h);
        return (Math.Max(160, Math.Min(w, displayW)), Math.Max(120, Math.Min(h, displayH)));
    }
}
