/*
 * Checks that a screen on which nothing changes costs no managed memory from frame to frame.
 * BuildScreen fills a UiFixture's canvas with a mix of widgets, and the test then runs pairs of
 * Rt.Frame and Draw on it. The first 30 pairs are not measured, so one-time work at the start does
 * not count. The next 300 must leave the thread's allocation counter where it was.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class SteadyFrameTests
{
    /// <summary>A small race-like screen: a list in a scroll view, labels, hold buttons, a bar, an animator at rest.</summary>
    internal static void BuildScreen(UiFixture f)
    {
        var panel = UIFactory.CreateImage("panel", f.Root, new Color(20, 30, 60, 230));
        panel.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(1400, 800));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var title = UIFactory.CreateText("title", panel.transform, "Moto <color=#FFD040>Kestrel</color> 视频广告尚未加载敬请期待", 48);
        title.gameObject.Rect(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1300, 80));
        title.outlineWidth = 2;
        var bar = UIFactory.CreateImage("bar", panel.transform, new Color(90, 220, 90));
        bar.gameObject.Rect(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(800, 40));
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0.6f;

        var view = UIFactory.Create("view", panel.transform);
        view.Rect(new Vector2(0.5f), new Vector2(0, -60), new Vector2(600, 400));
        view.AddComponent<Image>().color = new Color(0, 0, 0, 80);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = UIFactory.Create("content", view.transform);
        ((RectTransform)content.transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        scroll.content = (RectTransform)content.transform;
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.childControlWidth = v.childForceExpandWidth = v.childControlHeight = true;
        // The fitter replaces the starting height of 100. Eight rows of 70 with seven gaps of 8
        // ask for 616 units, more than the view's 400, so the mask has rows to clip.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 8; i++)
        {
            var row = UIFactory.CreateButton("row" + i, content.transform, "Map " + (i + 1));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        }

        var gas = UIFactory.CreateButton("gas", f.Root, "GAS");
        gas.gameObject.Rect(new Vector2(1, 0), new Vector2(-150, 150), new Vector2(200, 200));
        var brake = UIFactory.CreateButton("brake", f.Root, "刹车");
        brake.gameObject.Rect(new Vector2(0, 0), new Vector2(150, 150), new Vector2(200, 200));
        brake.gameObject.AddComponent<KeyShortcut>().key = "Escape";

        var anim = gas.gameObject.AddComponent<Animator>();
        // From and to are both 1, so the track gives the same scale at any time and the picture
        // stays still.
        anim.states.Add(new AnimState { name = "Idle", tracks = { new AnimTrack { property = AnimProperty.Scale, from = 1, to = 1 } } });
    }

    [Fact]
    public void An_unchanged_screen_allocates_nothing_per_frame_for_layout_routing_and_drawing()
    {
        using var f = new UiFixture(1280, 720);
        BuildScreen(f);
        // The middle of the 1280 by 720 window lies over the centred panel, so pointer routing has
        // something to hit.
        f.Rt.Input.MousePosition = new Vector2(640, 360);
        for (var i = 0; i < 30; i++) { f.Rt.Frame(); f.Draw(); }
        var quads = f.List.Count;
        // Guards against a hollow pass, since an empty draw list would allocate nothing too. The
        // message string is itself an allocation, so this check has to stay ahead of the first
        // counter reading.
        Assert.True(quads > 20, $"only {quads} quads drawn");

        // The counter belongs to this thread, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) { f.Rt.Frame(); f.Draw(); }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(quads, f.List.Count);
    }
}
