/*
 * Checks which object receives pointer, touch, wheel and shortcut input when several overlap, are
 * hidden or are disabled. The tests place buttons in a UiFixture, feed input through its mouse
 * helpers or straight into the runtime's input, and compare the log filled by listeners. Raw input
 * takes effect when a frame runs, so tests that write it directly call Frame themselves. Later
 * siblings lie on top of earlier ones, which is why the order of creation matters in the
 * overlapping layouts.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class RoutingTests
{
    [Fact]
    public void The_topmost_button_gets_the_click_and_a_non_blocking_group_lets_it_through()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var back = f.Button("back", f.Root, Vector2.Zero, new Vector2(300, 300));
        back.onClick.AddListener(() => clicks.Add("back"));
        var cover = UIFactory.Create("cover", f.Root);
        var front = f.Button("front", cover.transform, Vector2.Zero, new Vector2(100, 100));
        front.onClick.AddListener(() => clicks.Add("front"));

        f.Click(front.rectTransform);
        Assert.Equal(new[] { "front" }, clicks);

        // Beside the small front button, the back one is hit.
        f.MouseAt(f.ScreenOf(back.rectTransform, new Vector2(120, 120)), true);
        f.MouseAt(f.ScreenOf(back.rectTransform, new Vector2(120, 120)), false);
        // The offset of 120 is outside the front button's half-width of 50 but inside the back
        // button's 150.
        Assert.Equal(new[] { "front", "back" }, clicks);

        var group = cover.AddComponent<CanvasGroup>();
        // With blocking off, the whole group drops out of hit testing, so a click on the front
        // button's centre lands on the back one.
        group.blocksRaycasts = false;
        f.Click(front.rectTransform);
        Assert.Equal(new[] { "front", "back", "back" }, clicks);

        // A group that blocks but is not interactable stops the click without passing it on.
        group.blocksRaycasts = true;
        group.interactable = false;
        f.Click(front.rectTransform);
        // The count stays at three: neither the front button nor the one behind it was clicked.
        Assert.Equal(3, clicks.Count);
        f.Draw();
        // Quads follow drawing order, so index 0 is the back button and index 1 the front one.
        // Only the button inside the group takes the disabled alpha.
        Assert.Equal(front.disabledColor.A, f.List.Quads[1].Color.A); // and it looks disabled
        Assert.Equal(255, f.List.Quads[0].Color.A);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button_and_hidden_buttons_get_nothing()
    {
        using var f = new UiFixture();
        var a = f.Button("a", f.Root, new Vector2(-300, 0), new Vector2(200, 200));
        var b = f.Button("b", f.Root, new Vector2(300, 0), new Vector2(200, 200));
        var log = new List<string>();
        a.onClick.AddListener(() => log.Add("a click"));
        a.onDown.AddListener(() => log.Add("a down"));
        a.onUp.AddListener(() => log.Add("a up"));
        b.onClick.AddListener(() => log.Add("b click"));

        f.MouseAt(f.ScreenOf(a.rectTransform), true);
        Assert.True(a.isPressed);
        f.MouseAt(f.ScreenOf(b.rectTransform), false);
        // The button that took the press gets the release, though the pointer is over b by then.
        // Neither button gets a click.
        Assert.Equal(new[] { "a down", "a up" }, log);

        log.Clear();
        a.gameObject.SetActive(false);
        f.Click(a.rectTransform);
        Assert.Empty(log);

        // A button hidden while held lets go at once.
        a.gameObject.SetActive(true);
        f.MouseAt(f.ScreenOf(a.rectTransform), true);
        // Hides the parent, not the button itself, and runs no frame before the checks: the
        // release has to happen inside SetActive.
        a.transform.parent!.gameObject.SetActive(false);
        Assert.Equal(new[] { "a down", "a up" }, log);
        Assert.False(a.isPressed);
    }

    [Fact]
    public void Two_fingers_hold_gas_and_brake_at_once()
    {
        using var f = new UiFixture();
        var gas = f.Button("gas", f.Root, new Vector2(700, -300), new Vector2(200, 200));
        var brake = f.Button("brake", f.Root, new Vector2(-700, -300), new Vector2(200, 200));
        var touches = f.Rt.Input.Touches;

        // Began is true for a finger's first frame only, so the test clears it by hand before
        // running the next one. The ids 7 and 9 keep the two fingers apart.
        touches.Add(new TouchPoint { Id = 7, Position = f.ScreenOf(gas.rectTransform), Began = true });
        f.Rt.Frame();
        touches[0] = touches[0] with { Began = false };
        touches.Add(new TouchPoint { Id = 9, Position = f.ScreenOf(brake.rectTransform), Began = true });
        f.Rt.Frame();
        Assert.True(gas.isPressed);
        Assert.True(brake.isPressed);

        // Only the gas finger ends; the entry is removed after the frame that reported it, and the
        // brake must stay held.
        touches[0] = touches[0] with { Ended = true };
        f.Rt.Frame();
        touches.RemoveAt(0);
        Assert.False(gas.isPressed);
        Assert.True(brake.isPressed);

        // A finger that disappears without an end report is released too.
        touches.Clear();
        f.Rt.Frame();
        Assert.False(brake.isPressed);
    }

    [Fact]
    public void Higher_canvases_are_hit_first_and_pointer_handlers_on_any_component_are_called()
    {
        using var f = new UiFixture();
        var under = f.Button("under", f.Root, Vector2.Zero, new Vector2(400, 400));
        // The higher sorting order puts this canvas above the fixture's own, so the 200×200 panel
        // covers the middle of the 400×400 button.
        var popupCanvas = UIFactory.CreateCanvas("popup", sortingOrder: 5);
        var panel = UIFactory.CreateImage("panel", popupCanvas.transform, Color.Gray);
        panel.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var probe = panel.gameObject.AddComponent<Probe>();
        var underClicks = 0;
        under.onClick.AddListener(() => underClicks++);

        // Hovering for one frame before the click makes "enter" come first in the log.
        f.Rt.Input.MousePosition = f.ScreenOf(panel.rectTransform);
        f.Rt.Frame();
        f.Click(panel.rectTransform);
        Assert.Equal(0, underClicks);
        // The release is reported before the click.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Log);

        // 180 units out is beyond the panel's half-width of 100 but still over the button below,
        // so the pointer leaves the panel without a press.
        f.MouseAt(f.ScreenOf(under.rectTransform, new Vector2(180, 180)), false);
        Assert.Equal("exit", probe.Log[^1]);
    }

    /// <summary>
    /// Records the order of pointer callbacks. It sits beside a plain Image, which shows that
    /// handlers are called without a Button on the object.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void Key_shortcuts_click_only_the_topmost_shown_interactable_button()
    {
        using var f = new UiFixture();
        var screenBack = f.Button("screen back", f.Root, Vector2.Zero, new Vector2(100, 100));
        var popup = UIFactory.Create("popup", f.Root);
        var popupBack = f.Button("popup back", popup.transform, Vector2.Zero, new Vector2(100, 100));
        var log = new List<string>();
        screenBack.onClick.AddListener(() => log.Add("screen"));
        popupBack.onClick.AddListener(() => log.Add("popup"));
        screenBack.gameObject.AddComponent<KeyShortcut>().key = "Escape";
        popupBack.gameObject.AddComponent<KeyShortcut>().key = "Escape";

        // The release frame is needed so that the next Escape counts as a new press.
        void Tap(Keys k)
        {
            f.Rt.Input.BeginFrame();
            f.Rt.Input.SetKey(k, true);
            f.Rt.Frame();
            f.Rt.Input.BeginFrame();
            f.Rt.Input.SetKey(k, false);
            f.Rt.Frame();
        }

        popupBack.onClick.AddListener(() => popup.SetActive(false)); // closing the popup does not pass the key on
        Tap(Keys.Escape);
        Assert.Equal(new[] { "popup" }, log);
        // With the popup gone, the screen's button is the topmost one carrying this key.
        Tap(Keys.Escape);
        Assert.Equal(new[] { "popup", "screen" }, log);
        screenBack.interactable = false;
        Tap(Keys.Escape);
        // The disabled button ignores its shortcut, so the third press adds nothing.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_cancels_the_click_on_the_item_under_the_finger()
    {
        using var f = new UiFixture();
        var view = UIFactory.Create("view", f.Root);
        view.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = (RectTransform)UIFactory.Create("content", view.transform).transform;
        // The content is 1000 high in a 400-high view, which leaves 600 to scroll. With anchors
        // and pivot at the top, its Y position equals the distance scrolled.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        scroll.content = content;
        var item = f.Button("item", content, Vector2.Zero, new Vector2(200, 100));
        // Replaces the centred placement given by the helper: the item now covers 50 to 150 units
        // below the top of the content.
        item.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 100));
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);

        var start = f.ScreenOf(item.rectTransform);
        f.MouseAt(start, true);
        // Screen Y grows downwards, so subtracting moves up. The finger starts 100 below the
        // view's top edge and ends 200 above it, so the drag has to go on outside the view to
        // reach the distance checked below.
        for (var i = 1; i <= 10; i++) f.MouseAt(start - new Vector2(0, 30 * i), true); // finger moves up 300 px
        f.MouseAt(start - new Vector2(0, 300), false);
        Assert.Equal(0, clicks);
        Assert.InRange(content.anchoredPosition.Y, 290, 600); // scrolled (and coasting, within the 600 of overflow)

        // 1 is the top of the list and 0 the bottom. Setting it must also end the coasting, or the
        // wheel check below would not land on exactly 120.
        scroll.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        // Falls back to a cast of the transform when the component lookup returns null.
        f.Rt.Input.MousePosition = f.ScreenOf(view.GetComponent<RectTransform>() ?? (RectTransform)view.transform);
        f.Rt.Input.ScrollDelta = -2; // wheel towards the player: further down the list
        f.Rt.Frame();
        f.Rt.Input.ScrollDelta = 0;
        // Two wheel steps move the list by 120, which is 60 units per step.
        Assert.Equal(120, content.anchoredPosition.Y, 2);

        // Items scrolled out of the viewport cannot be pressed through the mask.
        scroll.verticalNormalizedPosition = 0;
        // At the bottom the content has moved up by 600, so the item's centre is 500 above the
        // view's top edge, outside the mask.
        f.Click(item.rectTransform);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_copied_from_a_template_clicks_and_a_held_button_shows_its_pressed_look()
    {
        using var f = new UiFixture();
        // The label fills the button, and its raycastTarget is off so that the press lands on the
        // image behind the text.
        var tpl = TemplateReader.BuildFromText("""
        {
          "name": "PlayButton", "rect": { "anchor": "bottom", "pos": [0, 100], "size": [300, 120] },
          "components": [ { "type": "Image", "color": "#40C040" }, { "type": "Button", "pressScale": 0.9, "pressDuration": 0.05 } ],
          "children": [ { "name": "Label", "rect": "stretch", "components": [ { "type": "Text", "text": "PLAY", "raycastTarget": false } ] } ]
        }
        """, "play.json");
        var b = SceneObject.Instantiate(tpl, f.Root).GetComponent<Button>()!;
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Click(b.rectTransform);
        Assert.Equal(1, clicks);

        f.MouseAt(f.ScreenOf(b.rectTransform), true);
        // Gives the 0.05-second press animation time to finish before the size is measured.
        for (var i = 0; i < 5; i++) f.Rt.Frame();
        f.Draw();
        var q = f.List.Quads[0];
        Assert.Equal(300 * 0.9f, q.P1.X - q.P0.X, 1);
        // Integer arithmetic gives 64 × 200 / 255 = 50, so a red value from 49 to 51 passes,
        // leaving room for rounding.
        Assert.InRange(q.Color.R, 0x40 * 200 / 255 - 1, 0x40 * 200 / 255 + 1); // the pressed tint darkens the image
        // The centre is still inside the shrunken button, so letting go here counts as the second
        // click.
        f.MouseAt(f.ScreenOf(b.rectTransform), false);
        for (var i = 0; i < 5; i++) f.Rt.Frame();
        f.Draw();
        Assert.Equal(300, f.List.Quads[0].P1.X - f.List.Quads[0].P0.X, 1);
        Assert.Equal(2, clicks);
    }
}
