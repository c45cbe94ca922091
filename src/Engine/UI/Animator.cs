using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>What an animation track drives.</summary>
public enum AnimProperty
{
    /// <summary>The target's canvas group alpha (its graphic's alpha when it has no group).</summary>
    Alpha,
    /// <summary>Uniform local scale.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Anchored position (local position for non-UI objects).</summary>
    PositionX,
    PositionY,
    Rotation,
    /// <summary>Shown at values of 0.5 and above.</summary>
    Active,
    /// <summary>An image's fill amount.</summary>
    FillAmount,
}

public enum AnimEase { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutCubic }

/// <summary>One property moved from <see cref="from"/> to <see cref="to"/> between two moments of a state.</summary>
[Serializable]
public sealed class AnimTrack
{
    /// <summary>Path of the target below the animator's object ("" for the object itself).</summary>
    public string target = "";
    public AnimProperty property;
    public float from, to;
    /// <summary>Seconds from the start of the state.</summary>
    public float start;
    /// <summary>Seconds the change takes; 0 sets the end value at <see cref="start"/>.</summary>
    public float duration;
    public AnimEase ease = AnimEase.Linear;
}

/// <summary>A named state: how long it lasts, whether it loops, what it animates.</summary>
[Serializable]
public sealed class AnimState
{
    public string name = "";
    /// <summary>Seconds; when 0 the longest track decides.</summary>
    public float length;
    public bool loop;
    public List<AnimTrack> tracks = new();

    internal float Length()
    {
        if (length > 0) return length;
        var l = 0f;
        foreach (var t in tracks) l = MathF.Max(l, t.start + t.duration);
        return l;
    }
}

/// <summary>
/// A move between states. All given conditions must hold: the trigger is set (and is then used up),
/// the flag has the value, the current state has played to its end. <see cref="from"/> "" or "Any"
/// applies to every state (never to re-enter the target unless a trigger fires it).
/// </summary>
[Serializable]
public sealed class AnimTransition
{
    public string from = "";
    public string to = "";
    public string trigger = "";
    public string flag = "";
    public bool flagValue = true;
    public bool atEnd;
}

/// <summary>
/// A small state machine for presentation: named states that animate a few properties (alpha,
/// scale, position, rotation, shown, fill) of the object and its children over time, with flags
/// (<see cref="SetBool(string, bool)"/>), triggers (<see cref="SetTrigger(string)"/>) and transitions
/// between states on them or at a state's end. <see cref="onStateDone"/> reports the name of each
/// state that plays to its end, so a screen can wait for its presentation. Showing the object again
/// starts over in <see cref="defaultState"/> with the flags and triggers cleared.
/// Game time by default; <see cref="unscaledTime"/> for screens shown while the game is frozen.
/// </summary>
public sealed class Animator : Component
{
    public string defaultState = "";
    public List<AnimState> states = new();
    public List<AnimTransition> transitions = new();
    public bool unscaledTime;
    /// <summary>Playback speed factor.</summary>
    public float speed = 1f;

    public readonly UIEvent<string> onStateDone = new();

    private readonly Dictionary<int, bool> _flags = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, float> _floats = new();
    private AnimState? _state;
    private float _time;
    private bool _doneReported;
    private bool _flagsChanged;

    /// <summary>A stable number for a name (flags, triggers and states may be given by it).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public string currentStateName { get { EnsureState(); return _state?.name ?? ""; } }
    /// <summary>Seconds into the current state.</summary>
    public float stateTime => _time;
    /// <summary>Progress of the current state, 1 at its end (beyond for loops).</summary>
    public float normalizedTime
    {
        get
        {
            var l = _state?.Length() ?? 0;
            return l > 0 ? _time / l : 1f;
        }
    }

    /// <summary>True once the current (non-looping) state has played to its end; for waiting in a timed sequence.</summary>
    public bool isStateDone => _doneReported;

    public bool IsInState(string name)
    {
        EnsureState();
        return _state is not null && _state.name == name;
    }

    /// <summary>States added after the component was shown: start in the default one on first use.</summary>
    private void EnsureState()
    {
        if (_state is not null || _started || states.Count == 0 || !isActiveAndEnabled) return;
        _started = true;
        var first = defaultState.Length > 0 ? Find(defaultState) : states[0];
        if (first is not null) Enter(first);
    }

    private bool _started;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value)
    {
        if (_flags.TryGetValue(id, out var old) && old == value) return;
        _flags[id] = value;
        _flagsChanged = true;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _flags.TryGetValue(id, out var v) && v;

    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;
    public float GetFloat(string name) => _floats.TryGetValue(StringToHash(name), out var v) ? v : 0f;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { _triggers.Add(id); _flagsChanged = true; }
    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>Jumps to a state and plays it from its start; unknown names are logged and ignored.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on '{name}': no state '{stateName}'.");
            return;
        }
        Enter(s);
    }

    public void Play(int stateHash)
    {
        foreach (var s in states)
            if (StringToHash(s.name) == stateHash) { Enter(s); return; }
        Log.Warning($"Animator on '{name}': no state with hash {stateHash}.");
    }

    private AnimState? Find(string n)
    {
        foreach (var s in states) if (s.name == n) return s;
        return null;
    }

    protected override void OnShown()
    {
        _flags.Clear();
        _triggers.Clear();
        _floats.Clear();
        _targets.Clear();
        _state = null;
        _started = false;
        EnsureState();
    }

    private void Enter(AnimState s)
    {
        _state = s;
        _started = true;
        _time = 0;
        _doneReported = false;
        Apply(s, 0);
    }

    protected internal override void OnFrame()
    {
        var dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Step(dt);
    }

    /// <summary>Advances by dt seconds: transitions first, then the current state's tracks.</summary>
    public void Step(float dt)
    {
        if (states.Count == 0 && !_flagsChanged) return;
        _flagsChanged = false;
        EnsureState();
        if (_state is null) { TryTransitions(); if (_state is null) return; }
        var len = _state.Length();
        _time += dt;
        if (_state.loop && len > 0 && _time >= len) _time %= len;
        var t = _state.loop ? _time : MathF.Min(_time, len);
        if (!_doneReported) Apply(_state, t);
        if (!_state.loop && _time >= len && !_doneReported)
        {
            _doneReported = true;
            onStateDone.Invoke(_state.name);
        }
        TryTransitions();
    }

    private void TryTransitions()
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var tr = transitions[i];
            var any = tr.from.Length == 0 || tr.from == "Any";
            if (!any && (_state is null || _state.name != tr.from)) continue;
            var hasTrigger = tr.trigger.Length > 0;
            if (hasTrigger && !_triggers.Contains(StringToHash(tr.trigger))) continue;
            if (tr.flag.Length > 0 && GetBool(tr.flag) != tr.flagValue) continue;
            if (tr.atEnd && (_state is null || _state.loop || _time < _state.Length())) continue;
            if (!hasTrigger && tr.flag.Length == 0 && !tr.atEnd) continue; // a transition needs a condition
            if (any && !hasTrigger && _state is not null && _state.name == tr.to) continue;
            var target = Find(tr.to);
            if (target is null)
            {
                Log.Warning($"Animator on '{name}': transition to unknown state '{tr.to}'.");
                continue;
            }
            if (hasTrigger) _triggers.Remove(StringToHash(tr.trigger));
            Enter(target);
            return;
        }
    }

    private void Apply(AnimState s, float t)
    {
        for (var i = 0; i < s.tracks.Count; i++)
        {
            var tr = s.tracks[i];
            // A track acts from its start on; a state sets its opening values with tracks that start at 0.
            if (t < tr.start) continue;
            var k = tr.duration <= 0 ? (t >= tr.start ? 1f : 0f) : Math.Clamp((t - tr.start) / tr.duration, 0f, 1f);
            var v = tr.from + (tr.to - tr.from) * Ease(tr.ease, k);
            var target = Target(tr);
            if (target is null) continue;
            Set(target, tr.property, v);
        }
    }

    private readonly Dictionary<AnimTrack, Transform?> _targets = new(ReferenceEqualityComparer.Instance);

    private Transform? Target(AnimTrack tr)
    {
        if (tr.target.Length == 0) return transform;
        if (_targets.TryGetValue(tr, out var t) && (t is null || t.gameObject.Alive())) return t;
        t = transform.Find(tr.target);
        if (t is null) Log.Warning($"Animator on '{name}': no child '{tr.target}'.");
        _targets[tr] = t;
        return t;
    }

    private static float Ease(AnimEase e, float k) => e switch
    {
        AnimEase.InQuad => k * k,
        AnimEase.OutQuad => 1 - (1 - k) * (1 - k),
        AnimEase.InOutQuad => k < 0.5f ? 2 * k * k : 1 - 2 * (1 - k) * (1 - k),
        AnimEase.OutCubic => 1 - (1 - k) * (1 - k) * (1 - k),
        AnimEase.OutBack => 1 + 2.70158f * MathF.Pow(k - 1, 3) + 1.70158f * MathF.Pow(k - 1, 2),
        _ => k,
    };

    private static void Set(Transform t, AnimProperty p, float v)
    {
        switch (p)
        {
            case AnimProperty.Alpha:
                if (t.gameObject.GetComponent<CanvasGroup>() is { } g) g.alpha = v;
                else if (t.gameObject.GetComponent<Graphic>() is { } gr) gr.SetAlpha(v);
                break;
            case AnimProperty.Scale: t.localScale = new Vector2(v, v); break;
            case AnimProperty.ScaleX: t.localScale = new Vector2(v, t.localScale.Y); break;
            case AnimProperty.ScaleY: t.localScale = new Vector2(t.localScale.X, v); break;
            case AnimProperty.PositionX:
                if (t is RectTransform rx) rx.anchoredPosition = new Vector2(v, rx.anchoredPosition.Y);
                else t.localPosition = new Vector2(v, t.localPosition.Y);
                break;
            case AnimProperty.PositionY:
                if (t is RectTransform ry) ry.anchoredPosition = new Vector2(ry.anchoredPosition.X, v);
                else t.localPosition = new Vector2(t.localPosition.X, v);
                break;
            case AnimProperty.Rotation: t.localRotation = v; break;
            case AnimProperty.Active: t.gameObject.SetActive(v >= 0.5f); break;
            case AnimProperty.FillAmount:
                if (t.gameObject.GetComponent<Image>() is { } img) img.fillAmount = v;
                break;
        }
    }
}
