using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// A scrolling list: the <see cref="content"/> rectangle moves inside the <see cref="viewport"/>
/// (its own rectangle when not set) by dragging and by the mouse wheel, keeps moving a little
/// after a flick, and never leaves the viewport uncovered. Put a <see cref="RectMask2D"/> on the
/// viewport to clip the content (<see cref="UI"/>'s helpers do). Real time, so lists scroll in a paused game.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public readonly UIEvent<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastPointerLocal;

    public Vector2 velocity => _velocity;

    private RectTransform View => viewport ?? rectTransform;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastPointerLocal = View.InverseTransformPoint(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        var local = View.InverseTransformPoint(e.position);
        var d = local - _lastPointerLocal;
        _lastPointerLocal = local;
        var moved = MoveBy(d);
        var dt = Math.Max(1e-3f, Time.unscaledDeltaTime);
        _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta * scrollSensitivity;
        // Wheel away from the player shows what is above (or to the left).
        var delta = vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        _velocity = Vector2.Zero;
        MoveBy(delta);
    }

    private int _contentSize = -1, _viewSize = -1;

    protected internal override void OnFrame()
    {
        if (content is null) return;
        if (!_dragging && (content.sizeVersion != _contentSize || View.sizeVersion != _viewSize))
        {
            // A list that shrank (or a viewport that grew) may leave the content out of range: bring it back.
            _contentSize = content.sizeVersion;
            _viewSize = View.sizeVersion;
            MoveBy(Vector2.Zero);
        }
        if (_dragging || !inertia || _velocity == Vector2.Zero) return;
        var dt = Time.unscaledDeltaTime;
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        var moved = MoveBy(_velocity * dt);
        if (moved.X == 0) _velocity.X = 0;
        if (moved.Y == 0) _velocity.Y = 0;
    }

    /// <summary>Moves the content by a viewport-space offset within the limits; returns the part that was applied.</summary>
    private Vector2 MoveBy(Vector2 d)
    {
        if (content is null) return Vector2.Zero;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        var (min, max) = Limits();
        var off = ContentOffset();
        var target = new Vector2(Math.Clamp(off.X + d.X, min.X, max.X), Math.Clamp(off.Y + d.Y, min.Y, max.Y));
        var applied = target - off;
        if (applied != Vector2.Zero)
        {
            content.anchoredPosition += applied;
            onValueChanged.Invoke(normalizedPosition);
        }
        return applied;
    }

    /// <summary>Content's lower left corner in viewport space, relative to the viewport's lower left corner.</summary>
    private Vector2 ContentOffset()
    {
        var view = View;
        var cMin = view.InverseTransformPoint(content!.TransformPoint(content.rect.min));
        return cMin - view.rect.min;
    }

    /// <summary>Range of <see cref="ContentOffset"/> that keeps the viewport covered (content larger) or the content inside (smaller).</summary>
    private (Vector2 min, Vector2 max) Limits()
    {
        var vs = View.rect.size;
        var cs = content!.rect.size * content.localScale;
        // Larger content: from "right/top edge at the viewport's" to "left/bottom edge at the viewport's".
        var minX = MathF.Min(0, vs.X - cs.X);
        var minY = MathF.Min(0, vs.Y - cs.Y);
        var maxX = MathF.Max(0, vs.X - cs.X);
        var maxY = MathF.Max(0, vs.Y - cs.Y);
        if (cs.X > vs.X) maxX = 0;
        if (cs.Y > vs.Y) maxY = 0;
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>0..1 per axis: x 0 = left end shown, y 1 = top shown.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (min, max) = Limits();
            var off = ContentOffset();
            var nx = max.X - min.X > 0.01f ? (max.X - off.X) / (max.X - min.X) : 0;
            var ny = max.Y - min.Y > 0.01f ? (max.Y - off.Y) / (max.Y - min.Y) : 1;
            // The offset falls as the content moves left (x towards 1) or down (its top shown, y towards 1).
            return new Vector2(nx, ny);
        }
        set
        {
            if (content is null) return;
            var (min, max) = Limits();
            var off = ContentOffset();
            var tx = max.X - (max.X - min.X) * Math.Clamp(value.X, 0, 1);
            var ty = max.Y - (max.Y - min.Y) * Math.Clamp(value.Y, 0, 1);
            var d = new Vector2(horizontal ? tx - off.X : 0, vertical ? ty - off.Y : 0);
            if (d != Vector2.Zero) content.anchoredPosition += d;
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
