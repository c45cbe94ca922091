using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// Keeps the buttons under it out of keyboard and gamepad navigation while it is shown: a race's
/// hold buttons (gas, brake) sit under one, so the arrow keys drive the bike and never move a focus.
/// </summary>
public sealed class NoNavigation : UIBehaviour
{
}

/// <summary>
/// Menus driven with keyboard and gamepad. The arrow keys and the D-pad move a focus between the
/// buttons a pointer could click now: shown, interactable, not kept off by a <see cref="ShortcutBarrier"/>
/// or a <see cref="NoNavigation"/>, and the topmost thing at their own centre (so the buttons of a screen
/// covered by another one's veil are out of reach). The move goes to the nearest button in the arrow's
/// direction. The first arrow press only shows the focus, on the screen's primary button (the one
/// Enter clicks) or else its top-left one. Enter, Space and the gamepad's A press the focused button,
/// and then no Enter shortcut fires in the same frame; Escape and B are left to the back shortcuts.
/// A focused button drawn with a ring; a pointer press hides the ring, and when the focused button goes
/// away (its screen closed) the focus moves to the primary button of what is shown now.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _reachable = new();
    private bool _focusShown;
    private bool _confirmedThisFrame;

    /// <summary>The button the keyboard and gamepad act on, when its ring is shown.</summary>
    public Button? focusedButton => _focusShown ? _focused : null;
    private Button? _focused;

    /// <summary>Set while the game reads keys for itself (a key binding being captured): arrows and Enter do not navigate.</summary>
    public bool navigationPaused;

    public Color focusRingColor = new(255, 214, 64);
    public Color focusRingEdge = new(20, 30, 60);

    internal void AddButton(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }

    internal void RemoveButton(Button b) => _buttons.Remove(b);

    /// <summary>Shows the focus on a button (from code: a screen that wants its first choice marked).</summary>
    public void Focus(Button b)
    {
        _focused = b;
        _focusShown = true;
    }

    /// <summary>Hides the focus ring (the focus comes back with the next arrow press).</summary>
    public void ClearFocus() => _focusShown = false;

    /// <summary>Whether a button can take the focus now.</summary>
    public bool IsReachable(Button b)
    {
        if (!b.Alive() || !b.IsInteractable() || b.rectOrNull is not { } rt) return false;
        if (IsBarred(b.transform)) return false;
        for (var t = b.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<NoNavigation>() is { isActiveAndEnabled: true }) return false;
        var hit = Raycast(Center(rt));
        return hit is not null && FindHandler<IPointerClickHandler>(hit.gameObject) == b;
    }

    private static Vector2 Center(RectTransform rt) => rt.TransformPoint(rt.rect.center);

    private void CollectReachable()
    {
        _reachable.Clear();
        for (var i = 0; i < _buttons.Count; i++)
            if (IsReachable(_buttons[i])) _reachable.Add(_buttons[i]);
    }

    /// <summary>The button a screen starts on: the one Enter clicks, else the top-left one.</summary>
    private Button? Primary()
    {
        Button? best = null;
        var bestPos = Vector2.Zero;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var b = _reachable[i];
            if (HasEnterShortcut(b)) return b;
            var c = Center(b.rectOrNull!);
            if (best is null || c.Y > bestPos.Y + 1f || MathF.Abs(c.Y - bestPos.Y) <= 1f && c.X < bestPos.X) { best = b; bestPos = c; }
        }
        return best;
    }

    private bool HasEnterShortcut(Button b)
    {
        for (var i = 0; i < _shortcuts.Count; i++)
            if (_shortcuts[i].button == b && _shortcuts[i].parsedKey == Keys.Enter) return true;
        return false;
    }

    /// <summary>
    /// The nearest button from <paramref name="from"/> in a direction (world space, y up): the centre must lie
    /// ahead; distance across the direction counts double, so a button straight ahead wins over a nearer one aside.
    /// </summary>
    private Button? Next(Button from, Vector2 dir)
    {
        var o = Center(from.rectOrNull!);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var b = _reachable[i];
            if (b == from) continue;
            var d = Center(b.rectOrNull!) - o;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Keys.Up) || input.GetPadDown(Buttons.DPadUp)) return new Vector2(0, 1);
        if (input.GetKeyDown(Keys.Down) || input.GetPadDown(Buttons.DPadDown)) return new Vector2(0, -1);
        if (input.GetKeyDown(Keys.Left) || input.GetPadDown(Buttons.DPadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Keys.Right) || input.GetPadDown(Buttons.DPadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    private static bool ConfirmDown(InputState input) =>
        input.GetKeyDown(Keys.Enter) || input.GetKeyDown(Keys.Space) || input.GetPadDown(Buttons.A);

    /// <summary>Runs before the shortcuts: moves the focus, presses the focused button.</summary>
    private void Navigate(InputState input)
    {
        _confirmedThisFrame = false;
        if (input.MouseDown || input.Touches.Count > 0) _focusShown = false;
        if (_focusShown && (_focused is null || !IsReachable(_focused)))
        {
            // The focused button went away (its screen closed): carry on with what is shown now.
            CollectReachable();
            _focused = Primary();
            _focusShown = _focused is not null;
        }
        if (navigationPaused) return;
        var dir = Direction(input);
        if (dir != Vector2.Zero)
        {
            CollectReachable();
            if (_reachable.Count == 0) return;
            if (!_focusShown || _focused is null)
            {
                _focused = Primary();
                _focusShown = _focused is not null;
                return;
            }
            if (Next(_focused, dir) is { } next) _focused = next;
            return;
        }
        if (_focusShown && _focused is not null && ConfirmDown(input))
        {
            _confirmedThisFrame = true;
            _focused.Press();
        }
    }

    /// <summary>Whether a shortcut must stand back this frame: Enter (or A) already pressed the focused button.</summary>
    private bool TakenByFocus(KeyShortcut s) =>
        _confirmedThisFrame && (s.parsedKey is Keys.Enter or Keys.Space || s.parsedPad == Buttons.A || s.padDefault == Buttons.A);

    /// <summary>The ring around the focused button, over every canvas, in window pixels.</summary>
    private void DrawFocus(DrawList list, Point screen)
    {
        if (!_focusShown || _focused is null || !_focused.isActiveAndEnabled || _focused.rectOrNull is not { } rt) return;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            var sy = screen.Y - c[i].Y;
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        var w = MathF.Max(3f, screen.Y / 240f);
        Frame(list, x0 - 2 * w, y0 - 2 * w, x1 + 2 * w, y1 + 2 * w, w * 0.5f, focusRingEdge);
        Frame(list, x0 - 1.5f * w, y0 - 1.5f * w, x1 + 1.5f * w, y1 + 1.5f * w, w, focusRingColor);
    }

    private static void Frame(DrawList list, float x0, float y0, float x1, float y1, float w, Color c)
    {
        var uv = new Vector4(0, 0, 1, 1);
        list.AddRect(Texture.White, new Vector2(x0, y0), new Vector2(x1 - x0, w), uv, c);
        list.AddRect(Texture.White, new Vector2(x0, y1 - w), new Vector2(x1 - x0, w), uv, c);
        list.AddRect(Texture.White, new Vector2(x0, y0 + w), new Vector2(w, y1 - y0 - 2 * w), uv, c);
        list.AddRect(Texture.White, new Vector2(x1 - w, y0 + w), new Vector2(w, y1 - y0 - 2 * w), uv, c);
    }
}
