using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// What the host offers the game for its settings: the window (full screen, size, vertical sync) and the
/// gamepad's rumble. The desktop host registers one as a service of the runtime; headless runs and tests
/// have none, and the game then keeps the settings without applying them.
/// </summary>
public interface IHostDisplay
{
    bool FullScreen { get; }
    /// <summary>Size of the window when not in full screen, in pixels.</summary>
    Point WindowSize { get; }
    bool VSync { get; }
    /// <summary>Window sizes worth offering on this display (smallest first).</summary>
    IReadOnlyList<Point> WindowSizes { get; }
    /// <summary>Applies the window settings (on the host's next frame).</summary>
    void Apply(bool fullScreen, Point windowSize, bool vsync);
    /// <summary>Whether a gamepad that can rumble is connected.</summary>
    bool CanRumble { get; }
    /// <summary>Rumbles the gamepad at a strength of 0..1 for a number of seconds.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>The smallest and largest window the game accepts, in pixels.</summary>
public static class WindowLimits
{
    public static readonly Point Min = new(160, 120);
    public static readonly Point Max = new(8192, 8192);

    public static bool Accepts(Point p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
