using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace MotoKestrel.Engine;

/// <summary>A finger on the screen, in window pixels (origin top left).</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
    public bool Began, Ended;
}

/// <summary>
/// What the player is doing this frame. The host (or a test) writes the raw state with
/// <see cref="BeginFrame"/> and the setters; game code reads it through <see cref="Input"/>.
/// Keys use MonoGame's key enumeration; bindings are stored by the key's name.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<Keys> _prevHeld = new();
    private readonly HashSet<Keys> _scriptHeld = new();

    public Vector2 MousePosition;
    public bool MouseLeft, MouseLeftPrev;
    public bool MouseRight;
    public float ScrollDelta;
    public readonly List<TouchPoint> Touches = new();

    public bool GamepadConnected;
    public float LeftTrigger, RightTrigger;
    public Vector2 LeftStick;
    public readonly HashSet<Buttons> PadHeld = new();
    private readonly HashSet<Buttons> _padPrev = new();

    /// <summary>Text typed this frame (for input fields).</summary>
    public readonly System.Text.StringBuilder TypedText = new();

    /// <summary>Window size in pixels, for mapping pointer positions onto the canvas.</summary>
    public Point ScreenSize = new(1280, 720);

    /// <summary>Starts a frame: what was held becomes the previous state.</summary>
    public void BeginFrame()
    {
        _prevHeld.Clear();
        foreach (var k in _held) _prevHeld.Add(k);
        _padPrev.Clear();
        foreach (var b in PadHeld) _padPrev.Add(b);
        MouseLeftPrev = MouseLeft;
        TypedText.Clear();
        ScrollDelta = 0;
    }

    /// <summary>Replaces the set of held keys (the host reads the keyboard once per frame).</summary>
    public void SetKeys(ReadOnlySpan<Keys> held)
    {
        _held.Clear();
        foreach (var k in held) _held.Add(k);
        foreach (var k in _scriptHeld) _held.Add(k);
    }

    /// <summary>Holds or releases a key from code (tests, the autopilot's keyboard stand-in).</summary>
    public void SetKey(Keys k, bool down)
    {
        if (down) { _held.Add(k); _scriptHeld.Add(k); }
        else { _held.Remove(k); _scriptHeld.Remove(k); }
    }

    public bool GetKey(Keys k) => _held.Contains(k);
    public bool GetKeyDown(Keys k) => _held.Contains(k) && !_prevHeld.Contains(k);
    public bool GetKeyUp(Keys k) => !_held.Contains(k) && _prevHeld.Contains(k);

    /// <summary>A key that went down this frame (any one of them), or null.</summary>
    public Keys? FirstKeyDown()
    {
        foreach (var k in _held)
            if (!_prevHeld.Contains(k)) return k;
        return null;
    }

    /// <summary>A gamepad button that went down this frame (any one of them), or null.</summary>
    public Buttons? FirstPadDown()
    {
        foreach (var b in PadHeld)
            if (!_padPrev.Contains(b)) return b;
        return null;
    }

    public bool GetPad(Buttons b) => PadHeld.Contains(b);
    public bool GetPadDown(Buttons b) => PadHeld.Contains(b) && !_padPrev.Contains(b);

    public bool MouseDown => MouseLeft && !MouseLeftPrev;
    public bool MouseUp => !MouseLeft && MouseLeftPrev;
}

/// <summary>Static access to the current runtime's input.</summary>
public static class Input
{
    private static readonly InputState Fallback = new();
    public static InputState State => Runtime.Current?.Input ?? Fallback;

    public static bool GetKey(Keys k) => State.GetKey(k);
    public static bool GetKeyDown(Keys k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Keys k) => State.GetKeyUp(k);
    public static Vector2 mousePosition => State.MousePosition;
    public static bool GetMouseButton(int b) => b == 0 ? State.MouseLeft : State.MouseRight;
}
