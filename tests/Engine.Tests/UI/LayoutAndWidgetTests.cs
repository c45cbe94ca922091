/*
 * Checks layout groups, the size fitter, the input field, the animator and the toggle through a
 * UiFixture. Layout tests set properties, run a frame so that the groups place their children, and
 * compare positions measured from the parent's upper left corner. Widget tests feed typed text or
 * clicks through the fixture and read the widget's state and events. Animator tests call Step
 * themselves, which gives them exact control over the time inside a state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class LayoutAndWidgetTests
{
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>Upper left corner of a child relative to its parent's upper left corner, y downwards.</summary>
    private static Vector2 TopLeftIn(RectTransform parent, RectTransform child)
    {
        // Local y points up, so the child's upper edge is yMax. The corner goes through world
        // space into the parent's own space, and y is then flipped to count down from the parent's
        // top.
        var p = parent.InverseTransformPoint(child.TransformPoint(new Vector2(child.rect.xMin, child.rect.yMax)));
        return new Vector2(p.X - parent.rect.xMin, parent.rect.yMax - p.Y);
    }

    /// <summary>
    /// Builds a 600×200 group with n children. They start at (999, 999), far from any expected
    /// place, so a test can pass only if the group really moved them.
    /// </summary>
    private static (RectTransform group, RectTransform[] items) Row<T>(UiFixture f, int n, Vector2 size) where T : LayoutGroup, new()
    {
        var g = UIFactory.Create("group", f.Root).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 200));
        g.gameObject.AddComponent<T>();
        var items = new RectTransform[n];
        for (var i = 0; i < n; i++)
            items[i] = UIFactory.Create("item" + i, g).Rect(new Vector2(0.5f), new Vector2(999, 999), size);
        return (g, items);
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment_and_skips_hidden_ones()
    {
        using var f = new UiFixture();
        var (g, items) = Row<HorizontalLayoutGroup>(f, 3, new Vector2(100, 50));
        var h = g.gameObject.GetComponent<HorizontalLayoutGroup>()!;
        h.padding = new RectOffset(10, 10, 20, 0);
        h.spacing = 5;
        h.childAlignment = TextAnchor.UpperLeft;
        f.Rt.Frame();
        // Each child starts 100 + 5 after the one before it: 10, 115, 220. The top padding of 20
        // sets y.
        Near(new Vector2(10, 20), TopLeftIn(g, items[0]));
        Near(new Vector2(115, 20), TopLeftIn(g, items[1]));
        Near(new Vector2(220, 20), TopLeftIn(g, items[2]));

        items[1].gameObject.SetActive(false);
        h.childAlignment = TextAnchor.MiddleCenter;
        f.Rt.Frame();
        // Two items of 100 and a gap of 5 centred in 580 × 180 inside the padding.
        Near(new Vector2(10 + (580 - 205) / 2f, 20 + 65), TopLeftIn(g, items[0]));
        // The hidden child takes neither width nor a gap, so this one follows the first directly
        // at 10 + 187.5 + 105 = 302.5. The 65 is (180 - 50) / 2.
        Near(new Vector2(10 + (580 - 205) / 2f + 105, 20 + 65), TopLeftIn(g, items[2]));

        // Controlled and expanded sizes share the free width.
        h.childControlWidth = h.childForceExpandWidth = true;
        h.childControlHeight = h.childForceExpandHeight = true;
        f.Rt.Frame();
        // The two visible children share 580 - 5 = 575, which is 287.5 each, and fill the 180 left
        // under the top padding.
        Near(new Vector2(287.5f, 180), items[0].rect.size);
        Near(new Vector2(10 + 287.5f + 5, 20), TopLeftIn(g, items[2]));
    }

    [Fact]
    public void Vertical_group_with_a_size_fitter_grows_with_its_text_rows_and_grid_fills_rows_first()
    {
        using var f = new UiFixture();
        // The list starts only 10 high, so the height checked below must come from the fitter.
        var list = UIFactory.Create("list", f.Root).Rect(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 10));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.childControlHeight = true;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            var row = UIFactory.Create("row" + i, list);
            row.AddComponent<LayoutElement>().preferredHeight = 60;
        }
        f.Rt.Frame();
        Assert.Equal(3 * 60 + 2 * 10, list.rect.height, 2);
        // The third row lies below two rows and two gaps: 2 × (60 + 10) = 140.
        Near(new Vector2(0, 140), TopLeftIn(list, (RectTransform)list.GetChild(2)));
        Assert.Equal(400, ((RectTransform)list.GetChild(2)).rect.width, 2);

        // A row added after the first layout must make the list grow again on the next frame, with
        // no explicit rebuild call.
        UIFactory.Create("row3", list).AddComponent<LayoutElement>().preferredHeight = 60;
        f.Rt.Frame();
        Assert.Equal(4 * 60 + 3 * 10, list.rect.height, 2);

        var (grid, cells) = Row<GridLayoutGroup>(f, 5, new Vector2(1, 1));
        var gl = grid.gameObject.GetComponent<GridLayoutGroup>()!;
        // The cell size replaces the children's own 1×1. Three columns need 3 × 150 + 2 × 10 = 470
        // of the 600 wide group; a fourth would need 630, so the fourth cell starts the next row
        // at y = 80 + 10.
        gl.cellSize = new Vector2(150, 80);
        gl.spacing = new Vector2(10, 10);
        f.Rt.Frame();
        // 600 wide: three columns of 150 (plus 10 gaps), the next row below.
        Near(new Vector2(320, 0), TopLeftIn(grid, cells[2]));
        Near(new Vector2(0, 90), TopLeftIn(grid, cells[3]));
        Near(new Vector2(150, 80), cells[4].rect.size);
    }

    [Fact]
    public void Input_field_takes_typed_text_and_reports_the_end_of_editing()
    {
        using var f = new UiFixture();
        var box = UIFactory.CreateImage("box", f.Root, Color.White);
        box.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 80));
        var label = UIFactory.CreateText("text", box.transform, "", 40, TextAnchor.MiddleLeft);
        label.gameObject.Stretch();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.contentType = InputField.ContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        void Type(string s)
        {
            // The text is added after BeginFrame and before Frame, so it belongs to the input of
            // the frame that reads it.
            f.Rt.Input.BeginFrame();
            f.Rt.Input.TypedText.Append(s);
            f.Rt.Frame();
        }

        Type("12");
        Assert.Equal("", field.text); // not focused yet
        f.Click(box.rectTransform);
        Assert.True(field.isFocused);
        // The integer type drops the x and keeps 50. The next call types a 0 and removes it again
        // with a backspace, so the text stays 50.
        Type("5x0");
        Type("0\b");
        Assert.Equal("50", field.text);
        Assert.Equal("50", label.text);
        // Return ends the editing: the field loses focus and reports its text once.
        Type("\r");
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "50" }, ended);
        Assert.Equal(50, field.AsInt());

        // A click elsewhere ends the editing too.
        f.Click(box.rectTransform);
        Type("-");
        Assert.Equal("50", field.text); // a minus only at the start
        // Press and release far from the field. Ending is reported although the text did not
        // change, hence the second "50".
        f.MouseAt(new Vector2(10, 10), true);
        f.MouseAt(new Vector2(10, 10), false);
        Assert.Equal(new[] { "50", "50" }, ended);
    }

    /// <summary>
    /// Builds an animator that starts in Hidden. Show lasts 1 s: alpha rises over 0..0.5, holds,
    /// and falls over 0.8..1, after which the state returns to Hidden by itself. The trigger can
    /// start Show from any state; the Selected flag leads to Selected when true, and from there to
    /// Idle when false.
    /// </summary>
    private static Animator Banner(UiFixture f, out CanvasGroup group)
    {
        var o = UIFactory.Create("banner", f.Root);
        group = o.AddComponent<CanvasGroup>();
        var a = o.AddComponent<Animator>();
        a.defaultState = "Hidden";
        a.states.Add(new AnimState { name = "Hidden", tracks = { new AnimTrack { property = AnimProperty.Alpha, from = 0, to = 0 } } });
        a.states.Add(new AnimState
        {
            name = "Show", length = 1,
            tracks =
            {
                new AnimTrack { property = AnimProperty.Alpha, from = 0, to = 1, duration = 0.5f },
                new AnimTrack { property = AnimProperty.Alpha, from = 1, to = 0, start = 0.8f, duration = 0.2f },
            },
        });
        a.states.Add(new AnimState { name = "Selected", tracks = { new AnimTrack { property = AnimProperty.Scale, from = 1.2f, to = 1.2f } } });
        a.states.Add(new AnimState { name = "Idle", tracks = { new AnimTrack { property = AnimProperty.Scale, from = 1, to = 1 } } });
        a.transitions.Add(new AnimTransition { from = "Any", to = "Show", trigger = "TriggerNotice" });
        a.transitions.Add(new AnimTransition { from = "Show", to = "Hidden", atEnd = true });
        a.transitions.Add(new AnimTransition { from = "Any", to = "Selected", flag = "Selected", flagValue = true });
        a.transitions.Add(new AnimTransition { from = "Selected", to = "Idle", flag = "Selected", flagValue = false });
        return a;
    }

    [Fact]
    public void Animator_triggers_restart_a_state_and_it_reports_when_it_played_out()
    {
        using var f = new UiFixture();
        var a = Banner(f, out var group);
        var done = new List<string>();
        a.onStateDone.AddListener(done.Add);
        Assert.True(a.IsInState("Hidden"));
        Assert.Equal(0, group.alpha);

        a.SetTrigger("TriggerNotice");
        // A step of zero time takes the transition and uses up the trigger without moving the new
        // state forward.
        a.Step(0);
        Assert.True(a.IsInState("Show"));
        Assert.False(a.IsTriggerSet("TriggerNotice")); // used up
        a.Step(0.25f);
        Assert.Equal(0.5f, group.alpha, 3);
        // At 0.75 s the state is between its two tracks, so alpha holds the end value of the
        // first.
        a.Step(0.5f);
        Assert.Equal(1f, group.alpha, 3);

        // Fired again mid-way: starts over.
        a.SetTrigger(Animator.StringToHash("TriggerNotice"));
        a.Step(0);
        Assert.Equal(0f, a.stateTime);
        // 0.9 is half way through the second track, 0.1 of its 0.2 s, so alpha has fallen to 0.5.
        a.Step(0.9f);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.False(a.isStateDone);
        // Passes the length of 1 s, which reports Show and moves on to Hidden. The earlier Show,
        // cut short at 0.75 s, was not reported.
        a.Step(0.2f);
        Assert.Equal(new[] { "Hidden", "Show" }, done); // the instant opening state counts as played out at once
        Assert.True(a.IsInState("Hidden"));
    }

    [Fact]
    public void Animator_flags_switch_states_and_showing_again_starts_over()
    {
        using var f = new UiFixture();
        var a = Banner(f, out _);
        a.SetBool("Selected", true);
        a.Step(0.1f);
        Assert.True(a.IsInState("Selected"));
        Assert.Equal(1.2f, a.transform.localScale.X, 3);
        a.Step(0.1f);
        Assert.True(a.IsInState("Selected")); // a flag that stays set does not re-enter
        a.SetBool("Selected", false);
        a.Step(0.1f);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(1f, a.transform.localScale.X, 3);

        a.SetBool("Selected", true);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // Switching the object off and on goes back to the default state and clears the flags, so
        // the flag set just before must not lead to Selected.
        Assert.True(a.IsInState("Hidden"));
        Assert.False(a.GetBool("Selected"));
        a.Play("Show");
        // Play changes the state at once, with no Step in between.
        Assert.True(a.IsInState("Show"));
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark_while_on()
    {
        using var f = new UiFixture();
        var o = UIFactory.Create("music", f.Root);
        o.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        o.AddComponent<Image>();
        var mark = UIFactory.CreateImage("tick", o.transform, Color.Green);
        // Keeps the tick out of pointer hits, so that clicks reach the toggle's own image.
        mark.raycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.graphic = mark;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // The toggle starts switched on, so the first click turns it off and hides the mark.
        f.Click(t.rectTransform);
        Assert.False(t.isOn);
        Assert.False(mark.gameObject.activeSelf);
        f.Click(t.rectTransform);
        Assert.True(mark.gameObject.activeSelf);
        // Changes the value without raising the event, so the list holds only the two clicks.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, seen);
    }
}
