using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>Sizes a UI element offers to layout groups and size fitters; −1 means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float minHeight { get; }
    float preferredWidth { get; }
    float preferredHeight { get; }
    float flexibleWidth { get; }
    float flexibleHeight { get; }
}

/// <summary>
/// Base of the UI components: gives the element's rectangle and finds its canvas.
/// UI components belong on objects made with a <see cref="RectTransform"/> (see <see cref="UI.Create"/>).
/// </summary>
public abstract class UIBehaviour : Component
{
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a UI object (made with a RectTransform).");

    internal RectTransform? rectOrNull => transform as RectTransform;

    /// <summary>The canvas this element is drawn on (the nearest one up the hierarchy).</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();
}

/// <summary>Something drawn in a UI element's rectangle: an image or a text. One per object.</summary>
public abstract class Graphic : UIBehaviour, ILayoutElement
{
    [SerializeField] private Color _color = Color.White;

    /// <summary>Whether the pointer can hit this element (and so reach the handlers on it and its parents).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplies <see cref="color"/>; written by buttons for their pressed and disabled looks.</summary>
    internal Color tint = Color.White;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    protected override void OnShown()
    {
        if (rectOrNull is { } rt)
        {
            if (rt.graphic is not null && rt.graphic != this && rt.graphic.IsShown)
                Log.Warning($"'{name}' has two graphics ({rt.graphic.GetType().Name} and {GetType().Name}); only the last shown is drawn.");
            rt.graphic = this;
        }
        else Log.Warning($"{GetType().Name} on '{name}' is not on a UI object and will not be drawn.");
    }

    protected override void OnHidden()
    {
        if (rectOrNull is { } rt && rt.graphic == this) rt.graphic = null;
    }

    /// <summary>Adds this graphic's quads; the context maps the element's own space to the screen.</summary>
    internal abstract void Draw(UiDrawContext ctx, RectTransform rt);

    /// <summary>Final colour of a quad: own colour × tint × the alpha of the canvas groups above.</summary>
    internal Color FinalColor(Color baseColor, float groupAlpha) => ColorMath.Mul(ColorMath.Mul(baseColor, tint), groupAlpha);

    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;

    /// <summary>Sets the alpha of <see cref="color"/> (0..1).</summary>
    public void SetAlpha(float a)
    {
        var c = color;
        c.A = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255);
        color = c;
    }
}

internal static class ColorMath
{
    public static Color Mul(Color a, Color b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255),
        (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    public static Color Mul(Color a, float alpha)
    {
        if (alpha >= 1f) return a;
        a.A = (byte)Math.Clamp(MathF.Round(a.A * alpha), 0, 255);
        return a;
    }
}

/// <summary>
/// Fades and locks a whole subtree: <see cref="alpha"/> multiplies the alpha of everything below,
/// <see cref="interactable"/> false makes the buttons below ignore the pointer and keys,
/// <see cref="blocksRaycasts"/> false lets the pointer pass through the subtree to what lies behind it.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When true the groups above do not affect this subtree.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnShown()
    {
        if (rectOrNull is { } rt) rt.group = this;
    }

    protected override void OnHidden()
    {
        if (rectOrNull is { } rt && rt.group == this) rt.group = null;
    }

    /// <summary>Whether the groups from this element up allow interaction.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            if (t is RectTransform rt && rt.group is { } g)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Something that clips the drawing and the pointer of its children to a rectangle.</summary>
internal interface IClipper
{
    bool isActiveAndEnabled { get; }
}

/// <summary>
/// Clips the children to this element's rectangle (on screen, its bounding box); the pointer
/// outside the rectangle reaches none of them. The element's own image is drawn unless
/// <see cref="showMaskGraphic"/> is false.
/// </summary>
public class Mask : UIBehaviour, IClipper
{
    public bool showMaskGraphic = true;

    protected override void OnShown()
    {
        if (rectOrNull is { } rt) rt.clipper = this;
    }

    protected override void OnHidden()
    {
        if (rectOrNull is { } rt && rt.clipper == this) rt.clipper = null;
    }
}

/// <summary>Clips the children to this element's rectangle; draws nothing itself.</summary>
public sealed class RectMask2D : Mask
{
    public RectMask2D() => showMaskGraphic = true;
}

/// <summary>Overrides the sizes a layout group or size fitter sees for this element; −1 keeps the element's own.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}
