/*
 * Positions and sizes UI children inside their parent, and sizes an element to its content. A
 * shown LayoutGroup or ContentSizeFitter is registered with UISystem, and each UpdateLayout call
 * returns whether it did any work. A group hashes everything its layout depends on and calls the
 * subclass's Apply only when that hash differs from the stored one. Apply filters children with
 * TakesPart, measures them through LayoutUtility or their current rect, and positions them with
 * AlignOffset and Place. Groups also report sizes themselves, so an outer group or a
 * ContentSizeFitter on the same element can read their totals; a fitter's resize changes the
 * group's rect and therefore its hash.
 */
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
[Serializable]
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Sizes an element reports to layout: its own components, overridden by a <see cref="LayoutElement"/>.</summary>
public static class LayoutUtility
{
    public static float GetPreferredWidth(RectTransform rt) => Get(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => Get(rt, 1);
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, 2);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, 3);
    public static float GetMinWidth(RectTransform rt) => Get(rt, 4);
    public static float GetMinHeight(RectTransform rt) => Get(rt, 5);

    /// <summary>
    /// One enabled LayoutElement with ignoreLayout set is enough to take the child out of its
    /// group. TakesPart asks this, so such a child is neither measured nor moved and keeps its own
    /// placement.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        var comps = rt.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { ignoreLayout: true, enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// The selector picks width or height (even or odd) of preferred (0, 1), flexible (2, 3) or
    /// minimum (4, 5) size. Destroyed and disabled components are passed over, and an element on
    /// which nothing reports a size yields 0.
    /// </summary>
    private static float Get(RectTransform rt, int what)
    {
        var comps = rt.gameObject.components;
        var best = what is 2 or 3 ? 0f : 0f;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.enabled) continue;
            if (c is LayoutElement le)
            {
                var v = what switch
                {
                    0 => le.preferredWidth,
                    1 => le.preferredHeight,
                    2 => le.flexibleWidth,
                    3 => le.flexibleHeight,
                    4 => le.minWidth,
                    _ => le.minHeight,
                };
                // A negative value means this LayoutElement leaves the size open. The first value
                // of 0 or more wins at once, even over a larger one already found: a text asking
                // for 200 beside a LayoutElement saying 50 gives 50.
                if (v >= 0) return v;
                continue;
            }
            if (c is ILayoutElement e)
            {
                var v = what switch
                {
                    0 => e.preferredWidth,
                    1 => e.preferredHeight,
                    2 => e.flexibleWidth,
                    3 => e.flexibleHeight,
                    4 => e.minWidth,
                    _ => e.minHeight,
                };
                // Without an override the largest report counts. As the comparison starts at 0,
                // the -1 a group gives for its flexible sizes comes out as 0.
                if (v > best) best = v;
            }
        }
        return best;
    }
}

/// <summary>Shared part of the layout groups: which children take part, when to re-layout, how to place one child.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutController, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Hash of the layout inputs as they stood after the last Apply; it means something only while
    /// _laidOut is true.
    /// </summary>
    private int _signature;
    private bool _laidOut;
    int ILayoutController.kind => 0;
    int ILayoutController.depth { get; set; }

    protected override void OnShown()
    {
        UISystem.Install(Runtime.Current!).AddLayout(this, transform);
        // Forces the first UpdateLayout after showing to run Apply, even if the inputs hash the
        // same as before the group was hidden.
        _laidOut = false;
    }

    protected override void OnHidden() => UISystem.Of(Runtime.Current)?.RemoveLayout(this);

    /// <summary>Lays out now (normally done after the late-frame handlers when something changed).</summary>
    public void ForceLayout()
    {
        // Without this reset an unchanged signature would make UpdateLayout return without placing
        // anything.
        _laidOut = false;
        ((ILayoutController)this).UpdateLayout();
    }

    bool ILayoutController.UpdateLayout()
    {
        if (rectOrNull is not { } rt) return false;
        var sig = Signature(rt);
        if (_laidOut && sig == _signature) return false;
        Apply(rt);
        _laidOut = true;
        // Placing children may change their sizes (and so what they report); read again next time.
        _signature = Signature(rt);
        return true;
    }

    /// <summary>
    /// Public fields such as padding and spacing have no change notification; hashing them on each
    /// UpdateLayout call is how an edit is noticed. A setting that Apply reads must therefore be
    /// added here or in AddSettings, or changing it alone will not trigger a new layout.
    /// </summary>
    private int Signature(RectTransform rt)
    {
        var h = new HashCode();
        h.Add(rt.rect.width); h.Add(rt.rect.height);
        h.Add(padding.left); h.Add(padding.right); h.Add(padding.top); h.Add(padding.bottom);
        h.Add(childAlignment);
        AddSettings(ref h);
        for (var i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c) continue;
            // Hashed before inactive children are skipped, so switching a child on or off changes
            // the result.
            h.Add(c.gameObject.activeSelf);
            // The object's identity makes the hash depend on which child sits where, so swapping
            // two children of equal size still causes a new layout.
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            if (!c.gameObject.activeSelf) continue;
            // Placement is part of the hash, so a child moved or resized from elsewhere is put
            // back by the next UpdateLayout.
            h.Add(c.anchoredPosition); h.Add(c.sizeDelta); h.Add(c.pivot); h.Add(c.anchorMin); h.Add(c.anchorMax);
            h.Add(LayoutUtility.GetPreferredWidth(c)); h.Add(LayoutUtility.GetPreferredHeight(c));
            h.Add(LayoutUtility.GetFlexibleWidth(c)); h.Add(LayoutUtility.GetFlexibleHeight(c));
        }
        return h.ToHashCode();
    }

    protected abstract void AddSettings(ref HashCode h);
    protected abstract void Apply(RectTransform rt);

    /// <summary>Number of children taking part and, through the callback-free loop in subclasses, their order.</summary>
    protected static bool TakesPart(Transform t, out RectTransform c)
    {
        // The out value is null when the child is not a RectTransform, so callers may use it only
        // after a true result.
        c = (t as RectTransform)!;
        return c is not null && c.gameObject.activeSelf && !LayoutUtility.Ignored(c);
    }

    /// <summary>Puts a child's upper left corner at (x, y) from the group's upper left (y downwards), with a size.</summary>
    protected static void Place(RectTransform group, RectTransform child, float x, float yDown, float w, float h)
    {
        var r = group.rect;
        var a = new Vector2(0, 1);
        var piv = child.pivot;
        // Both anchors go to the upper left corner, so the size given is the child's real size and
        // does not stretch with the group. The child keeps its own pivot.
        child.Set(a, a, piv, Vector2.Zero, new Vector2(w, h));
        // Anchored at the group's upper left corner: the pivot's offset from it.
        _ = r;
        // Canvas y runs upwards, hence the minus sign. With x 10, yDown 20, size 100 × 40 and
        // pivot (0.5, 0.5) the result is (10 + 50, -(20 + 20)) = (60, -40).
        child.anchoredPosition = new Vector2(x + piv.X * w, -(yDown + (1 - piv.Y) * h));
    }

    /// <summary>Offset of a block of the given size inside the free space, by the alignment (0, ½ or 1 of the leftover).</summary>
    protected float AlignOffset(int axis, float free)
    {
        // Relies on the anchors being numbered row by row, three to a row from the upper left.
        // Value 5 gives column 2 and row 1, so of 40 free units it returns 40 horizontally and 20
        // vertically.
        var a = (int)childAlignment;
        var f = axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        // Negative free space counts as 0, so content too large for the group starts at the
        // padding edge and overflows on the far side.
        return MathF.Max(0, free) * f;
    }

    /// <summary>
    /// Groups ask for no minimum, so a ContentSizeFitter using MinSize gets 0 from them unless
    /// another component reports more.
    /// </summary>
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
}

/// <summary>Lines its children up along one axis: padding, spacing, alignment, optional control of their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Whether the group sets the children's widths (to their preferred sizes, expanded when asked).</summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>Give leftover space to the children (when their size is controlled) or spread them out.</summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    public bool reverseArrangement;

    protected abstract int axis { get; }

    protected override void AddSettings(ref HashCode h)
    {
        h.Add(spacing); h.Add(childControlWidth); h.Add(childControlHeight);
        h.Add(childForceExpandWidth); h.Add(childForceExpandHeight); h.Add(reverseArrangement);
    }

    /// <summary>
    /// A controlled child is measured by what it asks for, an uncontrolled one by the size it has
    /// now. Apply and Preferred both measure through this, which keeps the reported total in line
    /// with the placement.
    /// </summary>
    private float ChildSize(RectTransform c, int ax, bool control) =>
        control ? (ax == 0 ? LayoutUtility.GetPreferredWidth(c) : LayoutUtility.GetPreferredHeight(c)) : (ax == 0 ? c.rect.width : c.rect.height);

    protected override void Apply(RectTransform rt)
    {
        // Axis 0 is horizontal and 1 vertical; the settings are sorted into main and cross here so
        // that one routine serves rows and columns.
        var main = axis;
        var cross = 1 - main;
        var r = rt.rect;
        var controlMain = main == 0 ? childControlWidth : childControlHeight;
        var controlCross = cross == 0 ? childControlWidth : childControlHeight;
        var expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        var expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        var innerMain = main == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        var innerCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;

        int n = 0;
        float sum = 0, flexSum = 0;
        for (var i = 0; i < rt.childCount; i++)
        {
            if (!TakesPart(rt.GetChild(i), out var c)) continue;
            n++;
            sum += ChildSize(c, main, controlMain);
            var flex = main == 0 ? LayoutUtility.GetFlexibleWidth(c) : LayoutUtility.GetFlexibleHeight(c);
            // Force expand gives each child a weight of at least 1, so children without a flexible
            // size also get a share. The placing loop must weight them the same way, or the shares
            // would not add up to the leftover.
            if (expandMain) flex = MathF.Max(flex, 1);
            flexSum += MathF.Max(0, flex);
        }
        if (n == 0) return;
        var total = sum + spacing * (n - 1);
        var leftover = innerMain - total;
        // Leftover space: grows flexible children whose size we control, else spreads the children
        // apart (force expand without control), else moves the block by the alignment.
        var grow = controlMain && leftover > 0 && flexSum > 0;
        var spread = !controlMain && expandMain && leftover > 0 && n > 0;
        // Growing or spreading uses up the whole leftover, so the block then starts at the
        // padding; aligning it as well would push it past the far edge.
        var pos = grow || spread ? 0 : AlignOffset(main, leftover);
        // Spreading widens each child's slot, not the child: 60 units left over for 3 children
        // make each slot 20 longer.
        var extraEach = spread ? leftover / n : 0;

        for (var k = 0; k < rt.childCount; k++)
        {
            var i = reverseArrangement ? rt.childCount - 1 - k : k;
            if (!TakesPart(rt.GetChild(i), out var c)) continue;
            var sMain = ChildSize(c, main, controlMain);
            if (grow)
            {
                var flex = main == 0 ? LayoutUtility.GetFlexibleWidth(c) : LayoutUtility.GetFlexibleHeight(c);
                if (expandMain) flex = MathF.Max(flex, 1);
                // With 300 inner units, preferred sizes 50 and 100 and spacing 10, the leftover is
                // 140. Weights 1 and 3 add 35 and 105, and 85 + 10 + 205 fills the 300 exactly.
                sMain += leftover * MathF.Max(0, flex) / flexSum;
            }
            float sCross;
            // A controlled child fills the cross axis when expanded, otherwise it takes its
            // preferred size but no more than the inner space. An uncontrolled child keeps its
            // size, whatever the expand setting.
            if (controlCross) sCross = expandCross ? innerCross : MathF.Min(ChildSize(c, cross, true), innerCross);
            else sCross = ChildSize(c, cross, false);
            var crossPos = AlignOffset(cross, innerCross - sCross);
            var slotMain = sMain + extraEach;
            // Inside a widened slot the child is placed by the group's alignment: with 20 extra
            // units a centred child moves in by 10.
            var mainPos = pos + (spread ? (slotMain - sMain) * ((main == 0 ? (int)childAlignment % 3 : (int)childAlignment / 3) * 0.5f) : 0);
            if (main == 0) Place(rt, c, padding.left + mainPos, padding.top + crossPos, sMain, sCross);
            else Place(rt, c, padding.left + crossPos, padding.top + mainPos, sCross, sMain);
            pos += slotMain + spacing;
        }
    }

    private float Preferred(int ax)
    {
        if (rectOrNull is not { } rt) return 0;
        var control = ax == 0 ? childControlWidth : childControlHeight;
        float sum = 0, max = 0;
        var n = 0;
        for (var i = 0; i < rt.childCount; i++)
        {
            if (!TakesPart(rt.GetChild(i), out var c)) continue;
            n++;
            var s = ChildSize(c, ax, control);
            sum += s;
            max = MathF.Max(max, s);
        }
        var pad = ax == 0 ? padding.horizontal : padding.vertical;
        // Along the main axis sizes and gaps add up; across it the largest child decides. In a row
        // with padding 5 on each side and spacing 10, children of 50 × 20 and 100 × 30 give 170 ×
        // 40. With no children only the padding remains.
        return ax == axis ? pad + sum + spacing * Math.Max(0, n - 1) : pad + max;
    }

    public override float preferredWidth => Preferred(0);
    public override float preferredHeight => Preferred(1);
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int axis => 0;
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int axis => 1;
}

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    protected override void AddSettings(ref HashCode h)
    {
        h.Add(cellSize); h.Add(spacing); h.Add(constraint); h.Add(constraintCount);
    }

    private int Count(RectTransform rt)
    {
        var n = 0;
        for (var i = 0; i < rt.childCount; i++) if (TakesPart(rt.GetChild(i), out _)) n++;
        return n;
    }

    private (int cols, int rows) Grid(int n, float innerWidth, float innerHeight)
    {
        // Returns before the cap below would make the column count 0 and the row division fail.
        if (n == 0) return (0, 0);
        int cols;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cols = Math.Max(1, constraintCount); break;
            case Constraint.FixedRowCount:
                var rowsFixed = Math.Max(1, constraintCount);
                // Rounds up, so the fixed row count is an upper limit: 7 children in 3 rows need 3
                // columns, while 4 children need 2 columns and then fill only 2 rows.
                cols = (n + rowsFixed - 1) / rowsFixed;
                break;
            default:
                // A row has one gap fewer than cells, so one spacing is added to the width before
                // dividing: 340 wide with cells of 100 and spacing 20 gives 360 / 120 = 3. The
                // 0.001 keeps rounding from losing a column that fits exactly, and at least one
                // column is used however narrow the group is.
                cols = Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / Math.Max(0.001f, cellSize.X + spacing.X)));
                break;
        }
        // Unused columns are dropped so that alignment works on the cells really filled: 2
        // children with 5 fixed columns form a block 2 wide.
        cols = Math.Min(cols, n);
        var rows = (n + cols - 1) / cols;
        return (cols, rows);
    }

    protected override void Apply(RectTransform rt)
    {
        var r = rt.rect;
        var n = Count(rt);
        var (cols, rows) = Grid(n, r.width - padding.horizontal, r.height - padding.vertical);
        if (n == 0) return;
        var blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var ox = padding.left + AlignOffset(0, r.width - padding.horizontal - blockW);
        var oy = padding.top + AlignOffset(1, r.height - padding.vertical - blockH);
        var k = 0;
        for (var i = 0; i < rt.childCount; i++)
        {
            if (!TakesPart(rt.GetChild(i), out var c)) continue;
            // The cell comes from the count of children placed so far, not the child index, so
            // inactive or ignored children leave no holes.
            var col = k % cols;
            var row = k / cols;
            Place(rt, c, ox + col * (cellSize.X + spacing.X), oy + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            k++;
        }
    }

    public override float preferredWidth
    {
        get
        {
            if (rectOrNull is not { } rt) return 0;
            var n = Count(rt);
            // In Flexible mode this depends on the current width: it is the width of the columns
            // that fit now, not of all children in one row.
            var (cols, _) = Grid(n, rt.rect.width - padding.horizontal, 0);
            return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        }
    }

    public override float preferredHeight
    {
        get
        {
            if (rectOrNull is not { } rt) return 0;
            var n = Count(rt);
            // Rows follow from the columns that fit the current width, so a narrower Flexible grid
            // reports a greater height.
            var (_, rows) = Grid(n, rt.rect.width - padding.horizontal, 0);
            return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        }
    }
}

/// <summary>Sizes its element to what its content asks for (a text's size, a layout group's total).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    int ILayoutController.kind => 1;
    int ILayoutController.depth { get; set; }

    protected override void OnShown() => UISystem.Install(Runtime.Current!).AddLayout(this, transform);
    protected override void OnHidden() => UISystem.Of(Runtime.Current)?.RemoveLayout(this);

    bool ILayoutController.UpdateLayout()
    {
        if (rectOrNull is not { } rt) return false;
        var changed = false;
        if (horizontalFit != FitMode.Unconstrained)
        {
            var w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(rt) : LayoutUtility.GetPreferredWidth(rt);
            // Sizes within 0.01 count as equal, so rounding differences do not report a change
            // each time.
            if (MathF.Abs(rt.rect.width - w) > 0.01f) { rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w); changed = true; }
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            // Read only after the width has been set, because content such as a Flexible grid
            // works out its height from the current width.
            var h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(rt) : LayoutUtility.GetPreferredHeight(rt);
            if (MathF.Abs(rt.rect.height - h) > 0.01f) { rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h); changed = true; }
        }
        return changed;
    }
}
