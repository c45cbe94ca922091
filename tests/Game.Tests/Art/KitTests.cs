/*
 * Exercises the game's widget kit on a live runtime: buttons, coin counter, badge, bar and the
 * whole demo screen. GameTestBase supplies Rt and the captured log. Tests build a widget under a
 * new canvas, run frames to let layout and animation advance, and then read the widget's public
 * parts. Several set or toggle Time.timeScale to tell game time from real time.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Xunit;

namespace MotoKestrel.Game.Tests.Art;

public sealed class KitTests : GameTestBase
{
    private void Frames(double seconds, double dt = 1.0 / 60)
    {
        // Rounding keeps a quotient just short of a whole number from losing a frame: 0.1 s at
        // 1/60 is 6 frames.
        for (var i = 0; i < (int)Math.Round(seconds / dt); i++) Rt.Frame(dt);
    }

    private static RectTransform Root()
    {
        var canvas = Engine.UI.UI.CreateCanvas("Test Canvas");
        return canvas.rectTransform;
    }

    [Fact]
    public void A_held_button_shows_its_pressed_look_and_a_disabled_one_is_grey_and_deaf()
    {
        var b = Kit.Button(Root(), "GO", KitColor.Green, ArtPaths.IconPlay);
        // One frame lets layout settle before the rest position is read.
        Rt.Frame();
        var rest = b.content.anchoredPosition;
        // The events are raised directly, so this covers the look without pointer input.
        b.button.onDown.Invoke();
        Assert.Same(ArtLibrary.Get(ArtPaths.ButtonPressed(KitColor.Green)), b.face.sprite);
        // Canvas y grows upwards, so the pressed content sits at a smaller y.
        Assert.Equal(rest.Y - UiArt.ButtonPressShift * Kit.Scale, b.content.anchoredPosition.Y, 3);
        b.button.onUp.Invoke();
        Assert.Same(ArtLibrary.Get(ArtPaths.Button(KitColor.Green)), b.face.sprite);
        Assert.Equal(rest, b.content.anchoredPosition);

        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.interactable = false;
        Assert.Same(ArtLibrary.Get(ArtPaths.Button(KitColor.Grey)), b.face.sprite);
        // The listener is on the kit button but the press goes to the inner one, so this covers
        // both the forwarding and the block while disabled.
        b.button.Press();
        Assert.Equal(0, clicks);
        b.interactable = true;
        b.button.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_plays_the_click_sound_and_punches_the_button_back_to_its_scale_even_at_time_scale_0()
    {
        var clicks = 0;
        using var sub = RxManager.audioClick.Subscribe(_ => clicks++);
        var b = Kit.Button(Root(), "GO", KitColor.Orange);
        Rt.Frame();
        // With game time stopped, the punch can move only if it runs on unscaled time.
        Time.timeScale = 0f;
        b.button.Press();
        Frames(0.1);
        var mid = b.transform.localScale.X;
        // If the second punch took the scale it found halfway as its resting scale, the button
        // would not end at exactly one.
        b.button.Press(); // a second press while the first punch runs
        Frames(0.6);
        Assert.Equal(2, clicks);
        Assert.NotEqual(1f, mid);
        Assert.Equal(Vector2.One, b.transform.localScale);
    }

    [Fact]
    public void Coin_counter_counts_up_to_the_new_value_through_whole_numbers()
    {
        var c = Kit.CoinCounter(Root(), 1000);
        Rt.Frame();
        Assert.Equal("1000", c.label.text);
        c.CountTo(1500, 1f);
        Frames(0.5);
        Assert.InRange(c.shown, 1001, 1499);
        Assert.Equal(c.shown.ToString(System.Globalization.CultureInfo.InvariantCulture), c.label.text);
        // Together 1.1 s have passed, just over the 1 s count, so the target must be reached.
        Frames(0.6);
        Assert.Equal(1500, c.shown);
        Assert.Equal("1500", c.label.text);
        // Setting a value while counting stops the count.
        c.CountTo(9000, 1f);
        Frames(0.2);
        c.SetValue(42);
        // A count still running would have got to 9000 by now, 1.2 s after it began.
        Frames(1);
        Assert.Equal("42", c.label.text);
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(7, true, "7")]
    [InlineData(150, true, "99+")]
    public void Badge_shows_its_number_and_hides_at_zero(int n, bool shown, string text)
    {
        // Starts at 5, so each case is a real change. At zero the text is still set to "0" and
        // only the disc is switched off.
        var badge = Kit.Badge(Root(), 5);
        badge.number = n;
        Assert.Equal(text, badge.label.text);
        Assert.Equal(shown, badge.disc.enabled);
    }

    [Fact]
    public void Bar_fill_follows_its_value_within_0_and_1()
    {
        var bar = Kit.Bar(Root(), new Vector2(600, 45), KitColor.Blue, 0.25f);
        Rt.Frame();
        // The fill's parent spans the full range, so a value of 0.25 must give a quarter of its
        // width.
        var area = ((RectTransform)bar.fill.transform.parent!).rect.width;
        Assert.Equal(area * 0.25f, bar.fill.rectTransform.rect.width, 2);
        bar.value = 3f;
        Assert.Equal(1f, bar.value);
        Assert.Equal(area, bar.fill.rectTransform.rect.width, 2);
        bar.value = -1f;
        // Below the range the fill is switched off, not merely drawn at zero width.
        Assert.False(bar.fill.enabled);
    }

    [Fact]
    public void Kit_screen_builds_cleanly_adds_coins_and_freezes_game_time_but_not_the_pulse()
    {
        ArtLibrary.Register(Rt);
        var screen = KitScreen.Build(Rt);
        Frames(0.5);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
        Assert.Contains(screen.GetComponentsInChildren<Text>(), t => t.text == KitScreen.ChineseNotice);
        Assert.Contains(screen.GetComponentsInChildren<Text>(), t => t.text == KitScreen.SpinLabel);

        screen.addCoinsButton.button.Press();
        // Long enough for the flying texts to finish and be removed and for the counter to reach
        // its total.
        Frames(2.5);
        Assert.Equal(1750, screen.coins.shown);
        Assert.Equal("1750", screen.coins.label.text);
        Assert.DoesNotContain(screen.GetComponentsInChildren<Text>(), t => t.name.StartsWith("Fly", StringComparison.Ordinal));

        screen.pauseButton.button.Press();
        Assert.Equal(0f, Time.timeScale);
        // Both values are read after the pause. The bar follows game time and must hold still,
        // while the pulse must go on.
        var bar = screen.bar.value;
        var pulse = screen.playButton.transform.localScale;
        Frames(0.3);
        Assert.Equal(bar, screen.bar.value);
        Assert.NotEqual(pulse, screen.playButton.transform.localScale);
        screen.pauseButton.button.Press();
        Assert.Equal(1f, Time.timeScale);
        Frames(0.3);
        Assert.NotEqual(bar, screen.bar.value);
    }
}
