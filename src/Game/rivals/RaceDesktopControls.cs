using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The race display on a desktop: while a keyboard or gamepad is in use the four hold buttons give way
/// to hints naming the bound keys (the buttons stay where they were, invisible, so a click or a touch
/// on one brings them back); and losing the window's focus pauses a running race.
/// </summary>
public sealed class RaceDesktopControls : Component
{
    /// <summary>A hold button, its operation and the hint shown in its place.</summary>
    public sealed class Hold
    {
        public Button? button;
        public CanvasGroup? group;
        public InputOperation op;
        public SceneObject? hint;
        public Text? hintText;
    }

    public readonly List<Hold> holds = new();
    public GameplayPanel? panel;

    /// <summary>Whether the hints show instead of the buttons (keyboard or gamepad last used).</summary>
    [NonSerialized] public bool keyboardMode = true;
    private bool _shownMode;
    private bool _first = true;
    private Action<bool>? _onPause;

    protected override void OnCreated()
    {
        foreach (var h in holds) h.button?.onDown.AddListener(() => keyboardMode = false);
        _onPause = paused =>
        {
            if (paused) PauseForFocus();
        };
        if (Runtime.Current is { } rt) rt.Paused += _onPause;
    }

    protected override void OnDestroyed()
    {
        if (Runtime.Current is { } rt && _onPause is not null) rt.Paused -= _onPause;
    }

    protected override void OnShown()
    {
        _first = true;
        Show();
    }

    /// <summary>Opens the pause screen as the pause button would, when a race is running and can be paused.</summary>
    private void PauseForFocus()
    {
        var p = panel;
        if (p is null || !p.isActiveAndEnabled || p.pauseButton is not { } pause) return;
        if (Time.timeScale <= 0f || !pause.IsInteractable() || p.isDoneMap) return;
        Log.Info("Window lost focus: race paused");
        pause.Press();
    }

    protected internal override void OnFrame()
    {
        var s = Runtime.Current!.Input;
        if (s.Touches.Count > 0) keyboardMode = false;
        else if (s.FirstKeyDown() is not null || (s.GamepadConnected && (s.FirstPadDown() is not null || s.RightTrigger > 0.35f || s.LeftTrigger > 0.35f || s.LeftStick.LengthSquared() > 0.12f)))
            keyboardMode = true;
        if (keyboardMode != _shownMode || _first) Show();
    }

    private void Show()
    {
        _first = false;
        _shownMode = keyboardMode;
        var b = InputBindings.Current;
        foreach (var h in holds)
        {
            if (h.group is not null) h.group.alpha = keyboardMode ? 0f : 1f;
            if (h.hint is not null) h.hint.SetActive(keyboardMode);
            if (h.hintText is not null && keyboardMode) h.hintText.text = b.KeyText(h.op);
        }
    }
}
