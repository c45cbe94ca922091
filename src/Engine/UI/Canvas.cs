using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the game in window pixels. Its rectangle is the window
/// measured in canvas units: the window size divided by <see cref="scaleFactor"/>, which the
/// <see cref="CanvasScaler"/> on the same object sets (without one the design resolution
/// 1920×1080 is fitted into the window whole). Several canvases are drawn by
/// <see cref="sortingOrder"/>, higher on top; the pointer tries the top one first.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private int _sortingOrder;

    /// <summary>Window pixels per canvas unit, recomputed when the window or the scaler changes.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The window size in pixels this canvas was last fitted to.</summary>
    public Point screenSize { get; private set; }

    internal int registrationIndex;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UISystem.Of(Runtime.Current)?.CanvasOrderChanged(); }
    }

    /// <summary>True when this canvas is the top of its tree (nested canvas components are plain elements).</summary>
    public bool isRootCanvas => transform.parent is null;

    protected override void OnShown()
    {
        if (rectOrNull is null)
        {
            Log.Warning($"Canvas '{name}' is not on a UI object and is not drawn.");
            return;
        }
        var sys = UISystem.Install(Runtime.Current!);
        sys.AddCanvas(this);
        Fit(Runtime.Current!.Input.ScreenSize);
    }

    protected override void OnHidden() => UISystem.Of(Runtime.Current)?.RemoveCanvas(this);

    /// <summary>Fits the canvas rectangle to a window size; returns whether anything changed.</summary>
    internal bool Fit(Point screen)
    {
        if (!isRootCanvas || rectOrNull is not { } rt) return false;
        if (screen.X <= 0 || screen.Y <= 0) return false;
        var scaler = GetComponent<CanvasScaler>();
        var s = scaler is not null ? scaler.ComputeScale(screen) : CanvasScaler.ExpandScale(screen, CanvasScaler.DefaultResolution);
        if (s <= 0 || float.IsNaN(s)) s = 1f;
        if (screen == screenSize && s == scaleFactor && rt.localScale.X == s) return false;
        screenSize = screen;
        scaleFactor = s;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(screen.X / s, screen.Y / s));
        rt.localPosition = new Vector2(screen.X * 0.5f, screen.Y * 0.5f);
        rt.localScale = new Vector2(s, s);
        rt.localRotation = 0;
        return true;
    }
}

/// <summary>
/// How a canvas scales with the window. With <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// layout is made for <see cref="referenceResolution"/> and scaled: <see cref="ScreenMatchMode.Expand"/>
/// keeps all of the design area visible (the canvas grows on the other axis),
/// <see cref="ScreenMatchMode.Shrink"/> fills the window with it, and
/// <see cref="ScreenMatchMode.MatchWidthOrHeight"/> blends between following the width (0) and the height (1).
/// At the design aspect all three give the same scale.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public static readonly Vector2 DefaultResolution = new(1920, 1080);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultResolution;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>0 follows the width, 1 the height, in between a blend of the two in log space.</summary>
    public float matchWidthOrHeight;
    /// <summary>Scale used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScale(Point screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var rr = referenceResolution;
        if (rr.X <= 0 || rr.Y <= 0) rr = DefaultResolution;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => ExpandScale(screen, rr),
            ScreenMatchMode.Shrink => MathF.Max(screen.X / rr.X, screen.Y / rr.Y),
            _ => MatchScale(screen, rr, Math.Clamp(matchWidthOrHeight, 0f, 1f)),
        };
    }

    internal static float ExpandScale(Point screen, Vector2 rr) => MathF.Min(screen.X / rr.X, screen.Y / rr.Y);

    internal static float MatchScale(Point screen, Vector2 rr, float match)
    {
        var lw = MathF.Log2(screen.X / rr.X);
        var lh = MathF.Log2(screen.Y / rr.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }
}
