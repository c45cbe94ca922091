/*
 * Copies device state into InputState, once per frame through Fill. Typed characters arrive
 * between frames through OnTextInput and wait in a buffer until the next Fill. While the window is
 * inactive, keys, mouse buttons and the gamepad read as released, but the pointer, the wheel and
 * touches are still followed.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>Reads keyboard, mouse, touch and the first gamepad into the engine's input state once per frame, without allocating.</summary>
public sealed class InputMapper
{
    /// <summary>
    /// Grows when more keys are down and is reused; only the first n entries belong to the current
    /// frame.
    /// </summary>
    private Keys[] _keys = new Keys[16];
    private int _lastWheel;
    private bool _wheelKnown;
    private readonly StringBuilder _typed = new();
    private bool _touchBroken;

    /// <summary>
    /// Keeps only values with a single bit set: 8 &amp; 7 is 0 and stays, 12 &amp; 11 is 8 and
    /// goes. Built once, so Fill need not enumerate the enum.
    /// </summary>
    private static readonly Buttons[] PadButtons = Enum.GetValues<Buttons>()
        .Where(b => b != 0 && ((int)b & ((int)b - 1)) == 0).Distinct().ToArray();

    /// <summary>Text typed between frames (the window's text event), handed over on the next frame.</summary>
    public void OnTextInput(char c)
    {
        // Backspace and carriage return pass as editing keys; other control characters, such as
        // tab, are dropped.
        if (!char.IsControl(c) || c == '\b' || c == '\r') _typed.Append(c);
    }

    public void Fill(InputState s, Point screen, bool windowActive)
    {
        s.BeginFrame();
        s.ScreenSize = screen;
        if (_typed.Length > 0)
        {
            s.TypedText.Append(_typed);
            _typed.Clear();
        }

        // The default state has no keys down, so a key held while focus is lost does not stick.
        var kb = windowActive ? Keyboard.GetState() : default;
        var n = kb.GetPressedKeyCount();
        if (n > _keys.Length) _keys = new Keys[Math.Max(n, _keys.Length * 2)];
        if (n > 0) kb.GetPressedKeys(_keys);
        s.SetKeys(_keys.AsSpan(0, n));

        var m = Mouse.GetState();
        s.MousePosition = new Vector2(m.X, m.Y);
        s.MouseLeft = windowActive && m.LeftButton == ButtonState.Pressed;
        s.MouseRight = windowActive && m.RightButton == ButtonState.Pressed;
        // A wheel step counts 120, so a move from 120 to 360 gives 2. The first frame only records
        // the starting value, as the counter may not begin at zero.
        if (_wheelKnown) s.ScrollDelta = (m.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = m.ScrollWheelValue;
        _wheelKnown = true;

        s.Touches.Clear();
        if (!_touchBroken)
        {
            try
            {
                var touches = TouchPanel.GetState();
                for (var i = 0; i < touches.Count; i++)
                {
                    var t = touches[i];
                    if (t.State == TouchLocationState.Invalid) continue;
                    s.Touches.Add(new TouchPoint
                    {
                        Id = t.Id,
                        Position = t.Position,
                        Began = t.State == TouchLocationState.Pressed,
                        Ended = t.State == TouchLocationState.Released,
                    });
                }
            }
            catch (Exception e)
            {
                // After one failure touch is not asked again, which limits the warning to one.
                _touchBroken = true;
                Log.Warning($"Touch input is not available: {e.Message}");
            }
        }

        var pad = GamePad.GetState(PlayerIndex.One);
        s.GamepadConnected = pad.IsConnected;
        s.PadHeld.Clear();
        if (pad.IsConnected && windowActive)
        {
            s.LeftTrigger = pad.Triggers.Left;
            s.RightTrigger = pad.Triggers.Right;
            s.LeftStick = pad.ThumbSticks.Left;
            foreach (var b in PadButtons)
                if (pad.IsButtonDown(b)) s.PadHeld.Add(b);
        }
        else
        {
            // Without this the last trigger and stick values would persist after a disconnect or
            // loss of focus.
            s.LeftTrigger = s.RightTrigger = 0;
            s.LeftStick = Vector2.Zero;
        }
    }
}
