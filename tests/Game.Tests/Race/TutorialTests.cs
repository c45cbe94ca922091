/*
 * Plays the tilt lesson with a trigger the test places on the track itself. RideTo drives the
 * player's bike into it; the trigger then switches itself off, time stops and the tilt hint
 * appears until RotateLeft is called. Further tests check that a rival's collider does not use the
 * lesson up, and that the overlay's copied button matches its target and passes presses on.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>The first map's lesson: the gas hint, the freeze and the tilt hint at the marked point, time running again on a tilt.</summary>
public sealed class TutorialTests : FlowTestBase
{
    /// <summary>
    /// The box is 40 units tall around y = 0, reaching from -20 to 20, so a bike that jumps or dips
    /// still meets it.
    /// </summary>
    private TriggerTutorialSpin PlaceTrigger(float x)
    {
        var o = new SceneObject("tutorial spin") { layer = MapLayers.Trigger };
        o.transform.position = new Vector2(x, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1, 40);
        return o.AddComponent<TriggerTutorialSpin>();
    }

    /// <summary>
    /// The trigger going inactive is the sign that it fired, which also ends the loop. After 600
    /// frames, ten game seconds, the assert reports a bike that never arrived.
    /// </summary>
    private void RideTo(TriggerTutorialSpin t)
    {
        Game.player!.motoControl!.AddSpeed();
        for (var i = 0; i < 600 && t.gameObject.activeSelf; i++) Rt.Frame(1.0 / 60);
        Assert.False(t.gameObject.activeSelf, "the bike never reached the trigger");
    }

    [Theory]
    [InlineData(1, true)]   // the progress map is map 1: the tutorial shows
    [InlineData(2, false)]  // map 1 replayed later: no hints, the trigger still gives the tilt lesson
    public void Map_1_freezes_at_the_trigger_with_the_tilt_hint_and_a_tilt_lets_time_run_again(int progress, bool hints)
    {
        Boot(progressMap: progress, startMap: 1);
        FinishLoading();
        Assert.Equal(hints, Game.CanShowTutorial);
        Assert.Equal(hints, Race.tutRace!.activeInHierarchy);
        // One of the two layouts has to be on, so the version without hints is the exact opposite
        // of the tutorial one.
        Assert.Equal(!hints, Race.noTut!.activeSelf);
        Assert.False(Race.tutSpin!.activeInHierarchy);

        var t = PlaceTrigger(8);
        RideTo(t);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Race.tutSpin.activeInHierarchy);
        var hand = Race.tutSpin.GetComponent<TutHandle>()!.handle!;
        Assert.True(hand.activeSelf);
        var x = Game.player!.moto!.position.X;
        Frames(0.5);
        // Compared without tolerance: in frozen time the bike may not move at all, however many
        // frames run.
        Assert.Equal(x, Game.player.moto.position.X);

        Race.RotateLeft();
        Assert.False(Race.tutSpin.activeInHierarchy);
        Assert.False(hand.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The tilt also stores the lesson's key, not just the running time.
        Assert.True(PlayerPrefs.HasKey("Tutorial"));
    }

    [Theory]
    [InlineData(MapTags.Bot)]
    [InlineData(MapTags.MotorBot)]
    public void A_rival_passing_the_trigger_first_does_not_fire_it(string tag)
    {
        Boot(progressMap: 1, startMap: 1);
        FinishLoading();
        var t = PlaceTrigger(8);
        var part = new SceneObject("rival part") { tag = tag };
        part.transform.position = new Vector2(100, 50); // out of the player's way
        var rival = part.AddComponent<CircleCollider2D>();
        // The handler is called directly with the rival's collider, so the test depends neither on
        // a rival's ride nor on the physics step.
        t.OnTriggerEnter2D(rival);
        Assert.True(t.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Race.tutSpin!.activeInHierarchy);
        RideTo(t); // the player still gets the lesson
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_overlay_lays_its_button_exactly_over_the_highlighted_one_and_passes_the_press_on()
    {
        var canvas = UI.CreateCanvas("test canvas");
        var target = UI.Create<Button>("target", canvas.rectTransform);
        target.rectTransform.sizeDelta = new Vector2(210, 190);
        // A corner pivot together with an offset shows up an overlay that copies the position but
        // forgets the pivot.
        target.rectTransform.pivot = new Vector2(0, 0);
        target.rectTransform.anchoredPosition = new Vector2(-300, -200);
        var pressed = 0;
        target.onClick.AddListener(() => pressed++);
        var panel = UI.Create("overlay", canvas.rectTransform);
        var copy = UI.Create<Button>("copy", panel.transform);
        var control = canvas.gameObject.AddComponent<TutorialControl>();
        control.tutorialPanel = panel;
        control.tutorialBtn = copy;
        control.SetTutorial(target);
        Assert.True(panel.activeSelf);
        Assert.Equal(target.rectTransform.rect.size, copy.rectTransform.sizeDelta);
        Assert.Equal(target.rectTransform.pivot, copy.rectTransform.pivot);
        // Positions go through the parents' transforms, so a tiny rounding difference is allowed,
        // while size and pivot must be equal.
        Assert.True(Vector2.Distance(target.transform.position, copy.transform.position) < 1e-3f);
        copy.Press();
        copy.Press();
        // Two presses must arrive as two, so the overlay neither drops the second nor passes one
        // on twice.
        Assert.Equal(2, pressed);
    }
}
