/*
 * Checks the layout arithmetic of canvases and rectangles against numbers worked out by hand. A
 * frame is run where the canvas scale has to follow the window size, while changes to a
 * rectangle's own properties are read back at once. Near compares the resulting points and sizes
 * with a tolerance, since scaled values are rarely exact. The later tests carry the same rules
 * over to copied objects and to objects built from JSON templates.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Compares the straight-line distance, not each axis alone, and a distance equal to eps still
    /// passes.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1024×768 that is min(0.5333,
    /// 0.7111) = 0.5333, so the canvas is 1920 wide and 768 / 0.5333 = 1440 high.
    /// </summary>
    [Theory]
    // window, canvas scale, canvas size in design units (the whole 1920×1080 design area always fits)
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.6666667f, 1920f, 1080f)]
    [InlineData(1024, 768, 0.5333333f, 1920f, 1440f)]
    [InlineData(2520, 1080, 1f, 2520f, 1080f)]
    public void Canvas_fits_the_design_area_and_corner_anchors_stick_to_the_window_edges(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        f.Rt.Frame();
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        Near(new Vector2(cw, ch), f.Root.rect.size, 0.1f);

        // A 200×100 badge pinned 20 units in from the top right corner.
        var badge = UIFactory.Create("badge", f.Root).Rect(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // Corner 0 is the lower left and corner 2 the upper right. The lower left is 20 + 200 in
        // from the right edge and 20 + 100 down from the top, all times the scale.
        var corners = badge.GetWorldCorners();
        Near(new Vector2(w - 20 * scale, h - 20 * scale), corners[2], 0.05f); // upper right, window pixels y up
        Near(new Vector2(w - 220 * scale, h - 120 * scale), corners[0], 0.05f);

        // A bar stretched along the bottom with 10-unit margins.
        var bar = (RectTransform)UIFactory.Create("bar", f.Root).transform;
        // On an axis where the anchors are apart, the size is added to the anchor span: -20 makes
        // the bar 20 units narrower than the canvas, and the centred pivot splits that into 10 on
        // each side. Vertically it runs from 10 to 50.
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 40));
        var bc = bar.GetWorldCorners();
        Near(new Vector2(10 * scale, 10 * scale), bc[0], 0.05f);
        Near(new Vector2(w - 10 * scale, 50 * scale), bc[2], 0.05f);
    }

    /// <summary>
    /// At 1024×768 the width ratio is 0.5333 and the height ratio 0.7111. Expand takes the smaller
    /// and Shrink the larger, while match blends them geometrically: at 0.5 the result is
    /// sqrt(0.5333 × 0.7111) = 0.6158, not the plain average 0.6222. At 1280×720 both ratios are
    /// 0.6667, so the mode makes no difference.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 0.533333f, 0.666667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 0.711111f, 0.666667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.533333f, 0.666667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.711111f, 0.666667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.615840f, 0.666667f)]
    public void Scaler_modes_differ_at_4_to_3_and_agree_at_16_to_9(CanvasScaler.ScreenMatchMode mode, float match, float at4x3, float at16x9)
    {
        using var f = new UiFixture(1024, 768);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        f.Rt.Frame();
        Assert.Equal(at4x3, f.Canvas.scaleFactor, 4);
        // The window is resized on a live canvas; the frame that follows lets the scaler take up
        // the new size.
        f.Rt.Input.ScreenSize = new Point(1280, 720);
        f.Rt.Frame();
        Assert.Equal(at16x9, f.Canvas.scaleFactor, 4);
        Near(new Vector2(1920, 1080), f.Root.rect.size, 0.1f);
    }

    [Fact]
    public void Children_follow_a_resized_parent_and_pivot_or_offsets_behave_as_documented()
    {
        using var f = new UiFixture();
        var panel = UIFactory.Create("panel", f.Root).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var child = (RectTransform)UIFactory.Create("child", panel).transform;
        child.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new Vector2(50, 50));
        // The bottom right corner of the 400×300 panel is (200, -150) from its centred pivot, and
        // the offset (-5, 5) gives (195, -145). Widening the panel to 600 moves that corner to x =
        // 300, hence 295 below.
        Near(new Vector2(195, -145), child.localPosition);

        panel.sizeDelta = new Vector2(600, 300);
        Near(new Vector2(295, -145), child.localPosition);
        Near(new Vector2(-5, 5), child.anchoredPosition);

        // Stretched child: offsets are distances of its corners from the anchors.
        var fill = (RectTransform)UIFactory.Create("fill", panel).transform;
        fill.Stretch();
        fill.offsetMin = new Vector2(10, 20);
        fill.offsetMax = new Vector2(-30, -40);
        // 600 - 10 - 30 = 560 and 300 - 20 - 40 = 240.
        Near(new Vector2(560, 240), fill.rect.size);
        Near(new Vector2(10, 20), fill.offsetMin);
        Near(new Vector2(-30, -40), fill.offsetMax);

        // The argument is the resulting width, even though the anchors span the whole 600-unit
        // parent.
        fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, fill.rect.width, 3);

        // Changing the pivot keeps the anchored position: the rectangle moves around the fixed pivot point.
        child.pivot = new Vector2(0.5f, 0.5f);
        Near(new Vector2(-5, 5), child.anchoredPosition);
        Near(new Vector2(295, -145), child.localPosition);
        // The 50×50 rectangle now extends 25 to each side of its pivot; with the former pivot (1,
        // 0) its minimum was (-50, 0).
        Near(new Vector2(-25, -25), child.rect.min);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchored_position()
    {
        using var f = new UiFixture();
        var a = UIFactory.Create("a", f.Root).Rect(new Vector2(0.5f), new Vector2(-300, 0), new Vector2(200, 200));
        var b = UIFactory.Create("b", f.Root).Rect(new Vector2(0.5f), new Vector2(300, 0), new Vector2(400, 400));
        var item = (RectTransform)UIFactory.Create("item", a).transform;
        item.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 20));

        // Placed at a world point: it lands exactly there, whatever the anchors.
        var atPoint = (RectTransform)SceneObject.Instantiate(item.gameObject, new Vector2(500, 400), 0, b).transform;
        Near(new Vector2(500, 400), atPoint.position);

        var copy = (RectTransform)SceneObject.Instantiate(item.gameObject, b).transform;
        Near(new Vector2(10, -10), copy.anchoredPosition);
        // The corner of b is at (-200, 200), so the copy sits at (-190, 190). Under the smaller a,
        // the same anchored position means (-90, 90).
        Near(new Vector2(-190, 190), copy.localPosition); // upper left of the 400×400 parent, 10 in and 10 down
        Near(new Vector2(50, 20), copy.rect.size);
    }

    [Fact]
    public void Templates_build_ui_objects_from_rect_properties()
    {
        using var f = new UiFixture();
        // Covers the forms a "rect" can take: a preset name, an object with a named anchor, an
        // object with explicit anchors and pivot, and no entry at all.
        var tpl = TemplateReader.BuildFromText("""
        {
          "name": "Popup", "rect": "stretch",
          "children": [
            { "name": "Title", "rect": { "anchor": "top", "pos": [0, -40], "size": [600, 80] },
              "components": [ { "type": "Text", "text": "Hello", "fontSize": 48, "alignment": "MiddleCenter" } ] },
            { "name": "Bar", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "size": [-40, 30], "pos": [0, 20] },
              "components": [ { "type": "Image", "imageType": "Filled", "fillAmount": 0.5 } ] },
            { "name": "Plain child of a UI object" }
          ]
        }
        """, "popup.json");
        var popup = SceneObject.Instantiate(tpl, f.Root);
        var title = (RectTransform)popup.transform.Find("Title")!;
        // A child without a "rect" still gets a RectTransform because its parent is a UI object.
        Assert.IsType<RectTransform>(popup.transform.Find("Plain child of a UI object"));
        Near(new Vector2(600, 80), title.rect.size);
        Near(new Vector2(0, 1080 / 2f - 40), title.localPosition); // pivot at its top centre, 40 below the top
        Assert.Equal("Hello", title.gameObject.GetComponent<Text>()!.text);
        var bar = (RectTransform)popup.transform.Find("Bar")!;
        // The negative width is taken off the 1920-unit span: 1920 - 40 = 1880. The height has no
        // span, so it is 30 as written.
        Near(new Vector2(1880, 30), bar.rect.size);

        // A misspelled key must raise an error that names it, not be skipped silently.
        var bad = Assert.Throws<DataException>(() => TemplateReader.BuildFromText("""{ "name": "x", "rect": { "anchr": "top" } }""", "bad.json"));
        Assert.Contains("anchr", bad.Message);
    }
}
