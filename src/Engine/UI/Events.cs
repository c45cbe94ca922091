using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// A list of actions run together (a button's click, a field's end of editing). Listeners added or
/// removed while it runs take effect from the next call; a listener that throws is logged and the others still run.
/// </summary>
public class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        var n = new Action[_listeners.Length + 1];
        _listeners.CopyTo(n, 0);
        n[^1] = a;
        _listeners = n;
    }

    public void RemoveListener(Action a)
    {
        var i = Array.LastIndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var l = _listeners;
        for (var i = 0; i < l.Length; i++)
        {
            try { l[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A list of actions that take a value (a toggle's state, a field's text).</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> a)
    {
        ArgumentNullException.ThrowIfNull(a);
        var n = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(n, 0);
        n[^1] = a;
        _listeners = n;
    }

    public void RemoveListener(Action<T> a)
    {
        var i = Array.LastIndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var l = _listeners;
        for (var i = 0; i < l.Length; i++)
        {
            try { l[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>
/// One pointer (the mouse or a finger) as the UI sees it. Positions are canvas world space:
/// window pixels with y up from the lower left corner, the space of <see cref="Transform.position"/> for UI elements.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger's id for a touch.</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (notches, positive away from the player).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>Whether a drag started since the press (a click is then no longer possible).</summary>
    public bool dragging { get; internal set; }
    /// <summary>The object under the pointer (the raycast target hit), or null.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that received the press, or null.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The pointer's position in an element's own space (pivot at the origin).</summary>
    public Vector2 LocalPosition(RectTransform rt) => rt.InverseTransformPoint(position);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and a release over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
