using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// Base of the pressable elements: whether they take input now, and their tinted looks
/// (normal, pressed, disabled) applied to <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : UIBehaviour
{
    [SerializeField] private bool _interactable = true;

    /// <summary>The graphic tinted by the state; its own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(245, 245, 245);
    public Color pressedColor = new(200, 200, 200);
    public Color disabledColor = new(200, 200, 200, 128);

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshLook(); }
    }

    protected int pressCount;
    protected bool hovered;

    /// <summary>True while at least one pointer holds it down.</summary>
    public bool isPressed => pressCount > 0;

    /// <summary>Enabled, shown, interactable, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    protected override void OnCreated()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnShown() => RefreshLook();

    protected override void OnHidden()
    {
        hovered = false;
        RefreshLook();
    }

    protected void RefreshLook()
    {
        if (gameObject is null) return;
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is null) return;
        targetGraphic.tint = !IsInteractableSelf() ? disabledColor : pressCount > 0 ? pressedColor : hovered ? highlightedColor : normalColor;
    }

    // Canvas-group state is read when drawing would be too late to catch; the tint follows the own flag
    // and the groups at the time of the last change.
    private bool IsInteractableSelf() => _interactable && CanvasGroup.AllowsInteraction(transform);
}

/// <summary>
/// A pressable element. <see cref="onClick"/> runs when a press is released over the same button;
/// <see cref="onDown"/> and <see cref="onUp"/> run on press and release (hold buttons such as gas and brake,
/// each finger on its own button). Pressing shows <see cref="Selectable.pressedColor"/> and shrinks the
/// button to <see cref="pressScale"/> over <see cref="pressDuration"/> seconds of real time.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onDown = new();
    public readonly UIEvent onUp = new();

    /// <summary>Visual scale while held; 1 turns the press animation off.</summary>
    public float pressScale = 0.92f;
    public float pressDuration = 0.08f;

    private float _visual = 1f;
    private int _downPointers; // bit set of pointers holding the button (bit 0 = mouse)

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var bit = PointerBit(e.pointerId);
        if ((_downPointers & bit) != 0) return;
        var first = _downPointers == 0;
        _downPointers |= bit;
        pressCount++;
        RefreshLook();
        if (first) onDown.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Release(PointerBit(e.pointerId));

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData e) { hovered = true; RefreshLook(); }
    public void OnPointerExit(PointerEventData e) { hovered = false; RefreshLook(); }

    /// <summary>Clicks from code (keyboard shortcuts, tests): runs <see cref="onClick"/> if the button is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private static int PointerBit(int id) => 1 << (id < 0 ? 0 : 1 + (id & 0x7fffffff) % 30);

    private void Release(int bit)
    {
        if ((_downPointers & bit) == 0) return;
        _downPointers &= ~bit;
        pressCount = Math.Max(0, pressCount - 1);
        RefreshLook();
        if (_downPointers == 0) onUp.Invoke();
    }

    protected override void OnShown()
    {
        base.OnShown();
        UISystem.Install(Runtime.Current!).AddButton(this);
    }

    protected override void OnHidden()
    {
        UISystem.Of(Runtime.Current)?.RemoveButton(this);
        // A held button that disappears lets go, so that a hold action (gas) never stays on.
        if (_downPointers != 0)
        {
            _downPointers = 0;
            pressCount = 0;
            onUp.Invoke();
        }
        _visual = 1f;
        if (rectOrNull is { } rt) rt.visualScale = 1f;
        base.OnHidden();
    }

    private bool _lookInteractable = true;

    protected internal override void OnFrame()
    {
        // Canvas groups above may lock or unlock the button at any time; the disabled look follows.
        var can = interactable && CanvasGroup.AllowsInteraction(transform);
        if (can != _lookInteractable)
        {
            _lookInteractable = can;
            RefreshLook();
        }
        var target = pressCount > 0 ? pressScale : 1f;
        if (_visual == target) return;
        var speed = pressDuration > 0 ? MathF.Abs(1f - pressScale) / pressDuration : float.MaxValue;
        var step = speed * Time.unscaledDeltaTime;
        _visual = _visual < target ? MathF.Min(target, _visual + step) : MathF.Max(target, _visual - step);
        if (rectOrNull is { } rt) rt.visualScale = _visual;
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows <see cref="graphic"/> while on and runs <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Button
{
    [SerializeField] private bool _isOn = true;
    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowMark(); return; }
        _isOn = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (graphic.Alive()) graphic.gameObject.SetActive(_isOn);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        onClick.AddListener(() => isOn = !isOn);
        ShowMark();
    }
}

/// <summary>
/// Clicks a button when a key goes down: Escape for back, Enter for confirm. Only a shown, interactable
/// button reacts, and of several buttons bound to the same key only the one drawn on top.
/// The key is stored by its name ("Escape", "Enter", "Space"); <see cref="pad"/> optionally names a
/// gamepad button ("B" for back, "A" for confirm) that does the same; without one, Escape answers to B
/// and Enter to A as well.
/// </summary>
public sealed class KeyShortcut : UIBehaviour
{
    [SerializeField] private string _key = "";
    [SerializeField] private string _pad = "";
    /// <summary>The button to click; the one on this object when not set.</summary>
    public Button? button;

    internal Keys? parsedKey;
    internal Buttons? parsedPad;

    public string pad
    {
        get => _pad;
        set { _pad = value ?? ""; ParsePad(); }
    }

    private void ParsePad()
    {
        parsedPad = null;
        if (_pad.Length == 0) return;
        if (Enum.TryParse<Buttons>(_pad, ignoreCase: true, out var b)) parsedPad = b;
        else Log.Warning($"KeyShortcut on '{name}': unknown gamepad button '{_pad}'.");
    }

    /// <summary>The gamepad button of a shortcut that names none: B for Escape (back), A for Enter (confirm).</summary>
    internal Buttons? padDefault => parsedPad is not null ? null : parsedKey switch { Keys.Escape => Buttons.B, Keys.Enter => Buttons.A, _ => null };

    private Buttons? padEffective => parsedPad ?? padDefault;

    /// <summary>Whether its key or gamepad button went down this frame.</summary>
    internal bool Pressed(InputState input) =>
        parsedKey is Keys k && input.GetKeyDown(k) || padEffective is Buttons b && input.GetPadDown(b);

    /// <summary>Whether another shortcut answers to the same key or button.</summary>
    internal bool SameInput(KeyShortcut o) =>
        parsedKey is not null && o.parsedKey == parsedKey || padEffective is not null && o.padEffective == padEffective;

    public string key
    {
        get => _key;
        set { _key = value ?? ""; Parse(); }
    }

    private void Parse()
    {
        parsedKey = null;
        if (_key.Length == 0) return;
        if (Enum.TryParse<Keys>(_key, ignoreCase: true, out var k)) parsedKey = k;
        else if (_key.Equals("Return", StringComparison.OrdinalIgnoreCase)) parsedKey = Keys.Enter;
        else if (_key.Equals("Esc", StringComparison.OrdinalIgnoreCase)) parsedKey = Keys.Escape;
        else Log.Warning($"KeyShortcut on '{name}': unknown key '{_key}'.");
    }

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        Parse();
        ParsePad();
    }

    protected override void OnShown() => UISystem.Install(Runtime.Current!).AddShortcut(this);
    protected override void OnHidden() => UISystem.Of(Runtime.Current)?.RemoveShortcut(this);

    internal bool CanFire() => button.Alive() && button.IsInteractable();

    internal void Fire() => button?.Press();
}

/// <summary>
/// Keeps keyboard and gamepad shortcuts from the screens drawn below it while it is shown: a
/// full-screen ad or a dialog puts one on its backdrop, so a key meant for it never also clicks a
/// button underneath. Shortcuts inside the barrier's own object or drawn above it still fire.
/// </summary>
public sealed class ShortcutBarrier : UIBehaviour
{
    protected override void OnShown() => UISystem.Install(Runtime.Current!).AddBarrier(this);
    protected override void OnHidden() => UISystem.Of(Runtime.Current)?.RemoveBarrier(this);
}
