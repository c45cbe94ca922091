using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>What the host shows: the window mode it should be in. The host applies a change on its next frame and writes back what it did.</summary>
public sealed class ScreenState
{
    /// <summary>Full screen wanted (set by the game or by the host's own toggle).</summary>
    public bool FullScreen;

    public static ScreenState For(Runtime rt)
    {
        var s = rt.GetService<ScreenState>();
        if (s is null)
        {
            s = new ScreenState();
            rt.SetService(s);
        }
        return s;
    }
}

/// <summary>Static access to the current runtime's screen: its size in pixels and the window mode.</summary>
public static class Screen
{
    private static Point Size => Runtime.Current?.Input.ScreenSize ?? new Point(1280, 720);

    /// <summary>Width of the window (or screen) in pixels.</summary>
    public static int width => Size.X;

    /// <summary>Height of the window (or screen) in pixels.</summary>
    public static int height => Size.Y;

    /// <summary>Full screen or windowed; setting it asks the host to switch on its next frame.</summary>
    public static bool fullScreen
    {
        get => Runtime.Current is { } rt && ScreenState.For(rt).FullScreen;
        set { if (Runtime.Current is { } rt) ScreenState.For(rt).FullScreen = value; }
    }
}
