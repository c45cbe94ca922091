/*
 * Checks menu focus by feeding simulated keys and pad buttons into a UiFixture and reading back
 * which button is focused and which clicks were logged. Each test builds its own fixture, lays out
 * buttons and runs one frame before the first Tap, so the layout exists when navigation looks for
 * a target. Tap then drives a full press and release through the runtime, and Focused turns the
 * result into a name that can be compared. The first navigation press on a menu without focus only
 * shows the focus, so the expected positions start counting from the second press.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

/// <summary>Menus driven by keyboard and gamepad: the focus moves between the buttons a pointer could click, Enter and A press, B backs out.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// Press and release each get a frame of their own. Without the release half the key would
    /// still be held at the next Tap, and two taps of Right would look like one long hold.
    /// </summary>
    private static void Tap(UiFixture f, Keys k)
    {
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(k, true);
        f.Rt.Frame();
        f.Rt.Input.BeginFrame();
        f.Rt.Input.SetKey(k, false);
        f.Rt.Frame();
    }

    private static void Tap(UiFixture f, Buttons b)
    {
        f.Rt.Input.BeginFrame();
        f.Rt.Input.PadHeld.Add(b);
        f.Rt.Frame();
        f.Rt.Input.BeginFrame();
        f.Rt.Input.PadHeld.Remove(b);
        f.Rt.Frame();
    }

    /// <summary>A 3×2 grid of buttons named by column and row ("a1" top left … "c2" bottom right), logging their clicks.</summary>
    private static Dictionary<string, Button> Grid(UiFixture f, Transform parent, List<string> log)
    {
        var d = new Dictionary<string, Button>();
        for (var c = 0; c < 3; c++)
            for (var r = 0; r < 2; r++)
            {
                // The cast matters: 'a' + c is an int, so without it column 1, row 1 would be
                // named "982" instead of "b2".
                var name = (char)('a' + c) + (r + 1).ToString();
                // Y points up here, so row 0 sits at +150. Columns are centred at -300, 0 and 300,
                // which leaves 100 units between neighbours 200 wide.
                var b = f.Button(name, parent, new Vector2((c - 1) * 300, r == 0 ? 150 : -150), new Vector2(200, 100));
                // The name is declared inside the loop body, so each listener captures its own
                // copy and logs its own button.
                b.onClick.AddListener(() => log.Add(name));
                d[name] = b;
            }
        return d;
    }

    private static string? Focused(UiFixture f) => f.Ui.focusedButton?.name;

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_in_their_direction_and_Enter_presses_it_alone()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var g = Grid(f, f.Root, log);
        g["b2"].gameObject.AddComponent<KeyShortcut>().key = "Enter"; // the screen's primary button
        f.Rt.Frame();
        Assert.Null(Focused(f));

        Tap(f, Keys.Right); // the first press shows the focus on the primary button
        Assert.Equal("b2", Focused(f));
        // Starting from b2, the repeated Right shows that the focus stays on c2 at the edge and
        // does not wrap round to a column on the left.
        var cases = new (Keys key, string to)[] { (Keys.Right, "c2"), (Keys.Right, "c2"), (Keys.Up, "c1"), (Keys.Left, "b1"), (Keys.Left, "a1"), (Keys.Down, "a2"), (Keys.Up, "a1") };
        foreach (var (key, to) in cases)
        {
            Tap(f, key);
            Assert.Equal(to, Focused(f));
        }
        // Moving the focus must not click anything along the way.
        Assert.Empty(log);

        Tap(f, Keys.Enter); // the focused button, not the Enter shortcut's
        Assert.Equal(new[] { "a1" }, log);

        g["b1"].interactable = false; // a disabled button is stepped over
        // The focus is on a1, so with b1 disabled the next candidate in the same row is c1.
        Tap(f, Keys.Right);
        Assert.Equal("c1", Focused(f));
    }

    [Fact]
    public void The_focus_ring_is_drawn_and_a_pointer_press_hides_it()
    {
        using var f = new UiFixture();
        var g = Grid(f, f.Root, new List<string>());
        f.Rt.Frame();
        f.Draw();
        // Quad count without a focus ring, the baseline for both later comparisons.
        var plain = f.List.Count;
        Tap(f, Keys.Down);
        Assert.Equal("a1", Focused(f)); // no primary button: the top-left one
        f.Draw();
        Assert.True(f.List.Count > plain);
        // The ring is expected as the last quad of the list, so it is drawn over the buttons.
        var ring = f.List.Quads[^1];
        Assert.Equal(f.Ui.focusRingColor, ring.Color);
        var at = f.ScreenOf(g["a1"].rectTransform);
        Assert.InRange(at.X, ring.P0.X - 200, ring.P0.X + 200);

        // This point is near the window's corner, away from the grid, so the press hides the focus
        // without hitting a button.
        f.MouseAt(new Vector2(5, 5), true);
        f.MouseAt(new Vector2(5, 5), false);
        Assert.Null(Focused(f));
        f.Draw();
        Assert.Equal(plain, f.List.Count);
    }

    [Fact]
    public void Buttons_under_a_veil_or_a_no_navigation_area_are_out_of_reach_and_the_focus_follows_a_closing_popup()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var screen = Grid(f, f.Root, log);
        screen["c2"].gameObject.AddComponent<KeyShortcut>().key = "Enter";
        var race = UIFactory.Create("race", f.Root);
        race.AddComponent<NoNavigation>();
        // The marker sits on the parent, so this button is excluded through its ancestor and not
        // by a component of its own.
        f.Button("gas", race.transform, new Vector2(700, -400), new Vector2(200, 200));

        var popup = UIFactory.Create("popup", f.Root);
        ((RectTransform)popup.transform).Stretch();
        // The popup is created after the grid and its veil fills the root, so it covers a1 even
        // though neither popup button overlaps it.
        var veil = UIFactory.CreateImage("veil", popup.transform, new Color(0, 0, 0, 128));
        veil.rectTransform.Stretch();
        var ok = f.Button("ok", popup.transform, new Vector2(-150, 0), new Vector2(200, 100));
        var no = f.Button("no", popup.transform, new Vector2(150, 0), new Vector2(200, 100));
        no.onClick.AddListener(() => popup.SetActive(false));
        no.gameObject.AddComponent<KeyShortcut>().key = "Escape";
        f.Rt.Frame();

        Assert.False(f.Ui.IsReachable(screen["a1"]));
        Tap(f, Keys.Left);
        Assert.Equal("ok", Focused(f));
        // Right goes from ok to no; the other presses find no further target inside the popup. The
        // grid buttons around it must not attract the focus, so the walk ends on no.
        foreach (var k in new[] { Keys.Right, Keys.Down, Keys.Right, Keys.Up })
        {
            Tap(f, k);
            Assert.True(Focused(f) is "ok" or "no");
        }
        Assert.Equal("no", Focused(f));

        Tap(f, Buttons.B); // B backs out like Escape
        Assert.False(popup.activeSelf);
        f.Rt.Frame();
        Assert.Equal("c2", Focused(f)); // on to the primary button of what is shown now
        // The gas button at (700, -400) lies to the right of c2 at (300, -150) and would be a
        // candidate if its parent did not exclude it.
        Tap(f, Keys.Right); // the race's button is no stop
        Assert.Equal("c2", Focused(f));
        Assert.Empty(log);
    }

    [Fact]
    public void The_gamepad_moves_with_the_d_pad_and_presses_with_A_and_paused_navigation_leaves_keys_alone()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Grid(f, f.Root, log);
        f.Rt.Frame();
        Tap(f, Buttons.DPadRight);
        // Without an Enter shortcut on the grid the first press lands on a1; the next two go
        // through b1 to b2.
        Assert.Equal("a1", Focused(f));
        Tap(f, Buttons.DPadRight);
        Tap(f, Buttons.DPadDown);
        Assert.Equal("b2", Focused(f));
        Tap(f, Buttons.A);
        Assert.Equal(new[] { "b2" }, log);

        f.Ui.navigationPaused = true; // a key binding being captured
        Tap(f, Keys.Left);
        Tap(f, Keys.Enter);
        Assert.Equal("b2", Focused(f));
        // The log still holds just the click from A, so Enter pressed nothing while paused.
        Assert.Single(log);
    }
}
