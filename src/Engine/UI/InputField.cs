using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters are appended, Backspace removes the last one,
/// Enter ends the editing with <see cref="onSubmit"/> and <see cref="onEndEdit"/>, Escape and a click elsewhere
/// end it with <see cref="onEndEdit"/> only. The text shows in <see cref="textComponent"/>, the
/// <see cref="placeholder"/> while it is empty, and a blinking caret after the text while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

    [SerializeField] private string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(40, 40, 40);
    public float caretWidth = 3f;
    public float caretBlinkRate = 0.85f;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    public bool isFocused { get; private set; }
    private float _blink;
    private Image? _caret;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        textComponent ??= GetComponentInChildren<Text>(includeInactive: true);
        Refresh();
    }

    protected override void OnHidden()
    {
        if (isFocused) Deactivate(submit: false);
        base.OnHidden();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    /// <summary>Focuses the field so that it receives typed text.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        _blink = 0;
        UISystem.Install(Runtime.Current!).Focus(this);
        Refresh();
    }

    /// <summary>Ends the editing: <see cref="onSubmit"/> when submitted with Enter, then <see cref="onEndEdit"/>.</summary>
    internal void Deactivate(bool submit)
    {
        if (!isFocused) return;
        isFocused = false;
        UISystem.Of(Runtime.Current)?.Unfocus(this);
        Refresh();
        if (submit) onSubmit.Invoke(_text);
        onEndEdit.Invoke(_text);
    }

    public void DeactivateInputField() => Deactivate(submit: false);

    internal void ProcessTyping(InputState input)
    {
        var typed = input.TypedText;
        var sawBack = false;
        var sawEnter = false;
        var sawEscape = false;
        var value = _text;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            switch (ch)
            {
                case '\b': sawBack = true; if (value.Length > 0) value = value[..^1]; continue;
                case '\r' or '\n': sawEnter = true; continue;
                case (char)27: sawEscape = true; continue;
            }
            if (char.IsControl(ch) || !Accepts(value, ch)) continue;
            if (characterLimit > 0 && value.Length >= characterLimit) continue;
            value += ch;
        }
        // Hosts that report editing keys only as keys (not as typed characters) are served too; once a host
        // has sent them as characters the keys are left alone, so one press never deletes twice.
        var ui = UISystem.Of(Runtime.Current);
        if (ui is not null && (sawBack || sawEnter)) ui.hostTypesControls = true;
        var useKeys = ui is null || !ui.hostTypesControls;
        if (useKeys && !sawBack && input.GetKeyDown(Keys.Back) && value.Length > 0) value = value[..^1];
        if (value != _text) SetText(value, notify: true);
        _blink += Time.unscaledDeltaTime;
        if (sawEnter || useKeys && input.GetKeyDown(Keys.Enter)) { Deactivate(submit: true); return; }
        if (sawEscape || input.GetKeyDown(Keys.Escape)) Deactivate(submit: false);
        else Refresh();
    }

    private bool Accepts(string current, char ch) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && current.Length == 0,
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && current.Length == 0 || ch == '.' && !current.Contains('.'),
        ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        _ => true,
    };

    /// <summary>The text as a whole number (invariant culture), or null when it is not one.</summary>
    public int? AsInt() => int.TryParse(_text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    private void Refresh()
    {
        if (gameObject is null) return;
        if (textComponent.Alive()) textComponent.text = _text;
        if (placeholder.Alive()) placeholder.gameObject.SetActive(_text.Length == 0 && !isFocused);
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!textComponent.Alive() || !(gameObject?.activeInHierarchy ?? false))
            return;
        if (_caret is null || !_caret.Alive())
        {
            if (!isFocused) return;
            _caret = UI.Create<Image>("Caret", textComponent.transform);
            _caret.raycastTarget = false;
        }
        var visible = isFocused && (_blink % caretBlinkRate) < caretBlinkRate * 0.6f;
        _caret.gameObject.SetActive(visible);
        if (!visible) return;
        _caret.color = caretColor;
        var end = textComponent.EndOfText();
        var h = textComponent.LineHeightUnits();
        var trt = textComponent.rectTransform;
        // Placed in the text's own space: its anchors are the text's pivot point.
        var piv = trt.pivot;
        _caret.rectTransform.Set(piv, piv, new Vector2(0, 0.5f), end + new Vector2(1, 0), new Vector2(caretWidth, h * 0.9f));
    }
}
