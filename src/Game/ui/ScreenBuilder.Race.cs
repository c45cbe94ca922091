/*
 * Builds the screens of a race: the live display with its controls, the game-over card and the
 * pause card. The Build methods create the objects in code, add the component that runs them and
 * hand it references to the buttons, texts and images. BuildGameplay calls the smaller builders
 * for the mini-map, result row, flip banner and countdown, and stores what they return in the
 * GameplayPanel. It must place the tilt, brake and gas buttons before the keyboard hints, which
 * copy their geometry. Bound and Setting serve the cards as shared helpers.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

public static partial class ScreenBuilder
{
    /// <summary>Number of rival markers the mini-map has room for.</summary>
    public const int RivalMarkers = 4;

    /// <summary>Flip banner texts (English; the banners' object names), for 1, 2, 3, 4 and 5 or more flips.</summary>
    public static readonly string[] FlipTexts = { "FLIP!", "DOUBLE FLIP!", "TRIPLE FLIP!", "QUAD FLIP!", "MEGA FLIP!" };

    /// <summary>The string keys of the flip banners, in the order of <see cref="FlipTexts"/>.</summary>
    public static readonly string[] FlipKeys = { "race.flip1", "race.flip2", "race.flip3", "race.flip4", "race.flip5" };

    // ---------------- race display ----------------

    private static GameplayPanel BuildGameplay(RectTransform root, AudioMixerSnapshot? snap)
    {
        // Builds the whole race display and returns its panel. The order matters near the end: the
        // hint loop reads the rectangles of the control buttons, so these have to be placed first.
        var rt = Screen(root, "Gameplay");
        var p = rt.gameObject.AddComponent<GameplayPanel>();
        p.snapGamePlay = snap;
        p.canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
        // The race's keys drive the bike: its buttons stay out of the menus' keyboard navigation.
        rt.gameObject.AddComponent<NoNavigation>();

        // Top bar: pause and replay on the left, the timer and the mini-map in the middle, finishers on the right.
        var pause = Button(rt, "", KitColor.Blue, ArtPaths.IconPause, new Vector2(112, 112), "topLeft", new Vector2(36, -32), "Pause Button");
        // Ties the button to the player's binding of Pause instead of a fixed key. The replay
        // button beside it gets no shortcut here.
        Bound(pause, InputOperation.Pause);
        p.pauseButton = pause.button;
        p.playAgainButton = Button(rt, "↻", KitColor.Orange, null, new Vector2(112, 112), "topLeft", new Vector2(166, -32), "Play Again Button").button;

        var timer = UiKit.Panel(rt, new Vector2(300, 92), PanelStyle.Dark, "Timer").Place("top", new Vector2(0, -30));
        p.textTime = UiKit.Label(timer, "", LabelStyle.Light, 56, TextAnchor.MiddleCenter, "Time Text");
        // The style is passed as a callback that TimerDigits applies to its own texts, which keeps
        // them in the same Light style and size 56 as the time text.
        p.timerDigits = TimerDigits.Build(timer, 56, t => UiKit.Style(t, LabelStyle.Light));
        p.miniMap = BuildMiniMap(rt);

        var list = Ui.Create("List Result", rt);
        var lrt = (RectTransform)list.transform;
        // The arguments are minimum anchor, maximum anchor, pivot, position and size. With the
        // first three at (1, 1) the list hangs from the top right corner, 36 in and 160 down, at
        // any screen width. Four rows of 70 with gaps of 10 take 310 of its 360 height.
        lrt.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -160), new Vector2(380, 360));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.childAlignment = TextAnchor.UpperRight;
        p.listResult = list.AddComponent<ListResult>();
        // The template is built under the root and not under the list, so the layout group does
        // not count it as a row.
        p.listResult.resultChild = BuildResultRow(root);

        p.flipAnimator = BuildFlipBanner(rt);
        p.countdownScript = BuildCountdown(rt);
        BuildRaceHud(rt, p);

        // Tutorial hints of the first map.
        var noTut = Ui.Create("No Tutorial", rt);
        p.noTut = noTut;
        var tutRace = UiKit.Panel(rt, new Vector2(520, 110), PanelStyle.Light, "Tutorial Gas").Place("bottomRight", new Vector2(-40, 300));
        UiKit.Label(tutRace, L("race.tut_gas"), LabelStyle.Heading, 40);
        tutRace.gameObject.AddComponent<AnimationScaleTween>().scale1 = new Vector2(0.95f, 0.6f);
        p.tutRace = tutRace.gameObject;
        var frame = Ui.Create("Tutorial Spin Frame", rt);
        ((RectTransform)frame.transform).Stretch();
        var spin = UiKit.Panel(frame.transform, new Vector2(720, 200), PanelStyle.Light, "Tutorial Spin").Place("center", new Vector2(0, 120));
        UiKit.Label(Rect(spin, "Title", "top", new Vector2(0, -24), new Vector2(660, 70)), L("race.tut_flip"), LabelStyle.Heading, 52);
        UiKit.Label(Rect(spin, "Hint", "bottom", new Vector2(0, 24), new Vector2(660, 60)), L("race.tut_flip_hint"), LabelStyle.Caption, 32);
        // The field gets the card, while the object switched off below is the frame around it. The
        // card's own active flag stays on, so the lesson shows as soon as the frame is activated,
        // and toggling the card alone shows nothing while the frame is off.
        p.tutSpin = spin.gameObject;
        // The point is the centre of the left tilt button: its corner offset of 40 plus half of
        // its 210 by 190 size, which gives (145, 135). The numbers are repeated by hand, so moving
        // or resizing that button means changing them here too.
        BuildTiltLesson(rt, spin, left: new Vector2(40 + 105, 40 + 95));
        frame.SetActive(false);

        // The controls: tilts bottom left, brake and gas bottom right.
        // Tilts: counter-clockwise lifts the front (lean back), clockwise lowers it.
        var left = Button(rt, "↺", KitColor.Blue, null, new Vector2(210, 190), "bottomLeft", new Vector2(40, 40), "Tilt Left Button");
        var right = Button(rt, "↻", KitColor.Blue, null, new Vector2(210, 190), "bottomLeft", new Vector2(276, 40), "Tilt Right Button");
        var brake = Button(rt, L("race.brake"), KitColor.Red, null, new Vector2(250, 190), "bottomRight", new Vector2(-316, 40), "Brake Button");
        var gas = Button(rt, L("race.gas"), KitColor.Green, null, new Vector2(260, 220), "bottomRight", new Vector2(-40, 40), "Gas Button");
        // The click listeners present at this point are dropped, so a click handler for one of
        // these four buttons would have to be added after the loop.
        foreach (var hold in new[] { left, right, brake, gas })
        {
            // Hold buttons act on press and release; no click sound on every release.
            hold.onClick.RemoveAllListeners();
            hold.button.pressScale = 0.94f;
        }
        p.tiltLeftButton = left.button;
        p.tiltRightButton = right.button;
        p.brakeButton = brake.button;
        p.gasButton = gas.button;

        // Where a keyboard is in use: the bound keys in the buttons' places.
        var desk = rt.gameObject.AddComponent<RaceDesktopControls>();
        desk.panel = p;
        // Pairs each control with the operation whose keys its hint names and the string key of
        // its caption. A new hold button needs an entry here to get a keyboard hint.
        foreach (var (b, op, title) in new[] { (left, InputOperation.TiltBack, "race.lean_back"), (right, InputOperation.TiltForward, "race.lean_fwd"), (brake, InputOperation.Brake, "race.brake"), (gas, InputOperation.Gas, "race.gas") })
        {
            var brt = (RectTransform)b.transform;
            // The object name is taken from the English string, so it stays the same whatever
            // language the player uses.
            var hint = UiKit.Panel(rt, new Vector2(brt.sizeDelta.X, 112), PanelStyle.Dark, Strings.Get(title, Strings.English) + " Hint");
            // Copies the button's anchors, pivot, position and width, but fixes the height at 112.
            // The gas button of 260 by 220 at (-40, 40) gets a hint of 260 by 112 in the same
            // corner, so a change to the button's place or width carries over by itself.
            hint.Set(brt.anchorMin, brt.anchorMax, brt.pivot, brt.anchoredPosition, new Vector2(brt.sizeDelta.X, 112));
            var group = hint.gameObject.AddComponent<CanvasGroup>();
            // The hint is only a display: with raycasts off, it does not catch pointer presses in
            // the area it covers.
            group.blocksRaycasts = false;
            group.alpha = 0.85f;
            UiKit.Label(Rect(hint, "Title", "top", new Vector2(0, -8), new Vector2(brt.sizeDelta.X - 16, 40)), L(title), LabelStyle.Caption, 26).color = Palette.SkyBottom;
            // Left empty here because the keys depend on the player's bindings; the text reaches
            // RaceDesktopControls as hintText. Best fit lets long key names shrink from 44 down to
            // 20.
            var keys = UiKit.Label(Rect(hint, "Keys", "bottom", new Vector2(0, 8), new Vector2(brt.sizeDelta.X - 16, 58)), "", LabelStyle.Light, 44);
            keys.resizeTextForBestFit = true;
            keys.resizeTextMinSize = 20;
            keys.resizeTextMaxSize = 44;
            hint.gameObject.SetActive(false);
            // The hint starts hidden and the button visible, so the touch layout is the starting
            // state. The CanvasGroup added to the button lets it be faded or made unresponsive as
            // a whole without deactivating the object.
            desk.holds.Add(new RaceDesktopControls.Hold { button = b.button, group = b.gameObject.AddComponent<CanvasGroup>(), op = op, hint = hint.gameObject, hintText = keys });
        }
        return p;
    }

    private static MiniMap BuildMiniMap(RectTransform rt)
    {
        // Builds the progress bar. MiniMap gets the two ends of the track, the parent of the rival
        // markers and the player's marker.
        var bar = UiKit.Box("Mini Map", rt, new Vector2(820, 30)).Place("top", new Vector2(0, -138));
        UiKit.ArtImage(bar, ArtPaths.BarBackground, "Track").raycastTarget = false;
        var mm = bar.gameObject.AddComponent<MiniMap>();
        var start = Rect(bar, "Start", "left", new Vector2(0, 0), new Vector2(10, 10));
        var end = Rect(bar, "End", "right", new Vector2(0, 0), new Vector2(10, 10));
        // With centred pivots, the position of an end marker means its middle. At offset 0 the
        // middles then lie exactly on the bar's two ends, 820 apart, instead of half a marker
        // width inside them.
        start.pivot = new Vector2(0.5f, 0.5f);
        end.pivot = new Vector2(0.5f, 0.5f);
        var flag = UiKit.Icon(end, ArtPaths.IconStar, 54, "Finish");
        flag.color = Palette.Gold;
        mm.startUI = start;
        mm.endUI = end;
        // The holder is stretched over the bar, so the rivals' positions are measured in the same
        // area as the bar itself.
        var bots = Ui.Create("Rivals", bar);
        ((RectTransform)bots.transform).Stretch();
        for (var i = 0; i < RivalMarkers; i++)
        {
            var m = UiKit.Icon(bots.transform, ArtPaths.CircleWhite, 30, "Rival " + (i + 1));
            m.color = Palette.Silver;
            // Markers wait at OffScreenX while staying active, so one that has no rival to follow
            // remains out of view until something moves it.
            m.rectTransform.anchoredPosition = new Vector2(MiniMap.OffScreenX, 0);
        }
        mm.bot = bots.transform;
        // The name label is a child of this marker and travels with it, so MiniMap has to move
        // only the marker.
        var you = UiKit.Icon(bar, ArtPaths.CircleWhite, 44, "Player Marker");
        you.color = Palette.Orange;
        // Below the bar, so it never covers the timer above it; outlined so it reads over clouds.
        var youLabel = UiKit.Label(Rect(you.transform, "You", "bottom", new Vector2(0, -38), new Vector2(120, 36)), L("race.you"), LabelStyle.Light, 26);
        youLabel.outlineWidth = 2.5f;
        youLabel.outlineColor = Palette.Navy;
        mm.player = you.transform;
        return mm;
    }

    /// <summary>The row template of the live list: a template outside the scene, copied by the pool.</summary>
    private static SceneObject BuildResultRow(RectTransform root)
    {
        // Only the holder is switched off. That keeps the template from showing, while the row's
        // own active flag stays on.
        var holder = Ui.Create("Row Templates", root);
        holder.SetActive(false);
        var row = UiKit.Panel(holder.transform, new Vector2(360, 70), PanelStyle.Dark, "Result Row");
        // Tells the list's layout group how much room a row wants. The values repeat the panel
        // size of 360 by 70, so change both together or rows will be spaced for the wrong size.
        var layoutSize = row.gameObject.AddComponent<LayoutElement>();
        layoutSize.preferredWidth = 360;
        layoutSize.preferredHeight = 70;
        var rc = row.gameObject.AddComponent<ResultChild>();
        // The star and the number use the same slot, 52 wide at offset 14, so they are meant as
        // alternatives for one row. The name column begins at 76, which is 14 + 52 plus a gap of
        // 10.
        var badge = UiKit.Icon(row, ArtPaths.IconStar, 52, "Top 1");
        badge.rectTransform.Place("left", new Vector2(14, 0));
        badge.color = Palette.Gold;
        rc.imageTop1 = badge;
        rc.textNumber = Label(row, "Number", "2", LabelStyle.Light, 36, "left", new Vector2(14, 0), new Vector2(52, 60));
        rc.textName = Label(row, "Name", "", LabelStyle.Light, 32, "left", new Vector2(76, 0), new Vector2(170, 60), TextAnchor.MiddleLeft);
        rc.textTime = Label(row, "Time", "", LabelStyle.Light, 32, "right", new Vector2(-18, 0), new Vector2(110, 60), TextAnchor.MiddleRight);
        rc.textTime.color = Palette.GoldLight;
        return row.gameObject;
    }

    private static SceneObject BuildFlipBanner(RectTransform rt)
    {
        // Builds the banner with one hidden text per flip count and a single pop animation for the
        // whole box. The CanvasGroup gives the animation's alpha tracks one opacity for everything
        // inside.
        var banner = UiKit.Box("Flip Banner", rt, new Vector2(900, 150)).Place("center", new Vector2(0, 250));
        banner.gameObject.AddComponent<CanvasGroup>();
        var holder = Ui.Create("Flips", banner);
        ((RectTransform)holder.transform).Stretch();
        // The child at index i stands for i + 1 flips: index 1 shows "race.flip2" and is named
        // "DOUBLE FLIP!". FlipKeys is read with the same index, so it needs at least as many
        // entries as FlipTexts or this loop goes out of range.
        for (var i = 0; i < FlipTexts.Length; i++)
        {
            var t = UiKit.Label(holder.transform, L(FlipKeys[i]), LabelStyle.Title, 96, TextAnchor.MiddleCenter, FlipTexts[i]);
            t.color = Palette.GoldLight;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.gameObject.SetActive(false);
        }
        var anim = banner.gameObject.AddComponent<Animator>();
        // The box grows from 0.3 to 1.1 in 0.22 s, settles at 1 by 0.34 s, holds, fades from 1.1 s
        // and switches itself off at 1.5 s. The first alpha track restores full opacity, because
        // the previous run ended at 0. The length has to reach 1.5 or the closing step would be
        // cut off.
        anim.states.Add(new AnimState
        {
            name = "Pop",
            length = 1.5f,
            tracks =
            {
                new AnimTrack { property = AnimProperty.Alpha, from = 1, to = 1 },
                new AnimTrack { property = AnimProperty.Scale, from = 0.3f, to = 1.1f, duration = 0.22f, ease = AnimEase.OutBack },
                new AnimTrack { property = AnimProperty.Scale, from = 1.1f, to = 1f, start = 0.22f, duration = 0.12f },
                new AnimTrack { property = AnimProperty.Alpha, from = 1, to = 0, start = 1.1f, duration = 0.4f },
                new AnimTrack { property = AnimProperty.Active, from = 1, to = 0, start = 1.5f },
            },
        });
        // Starts inactive, the same state in which the animation leaves it, so each showing begins
        // by activating the object.
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    private static CountdownScript BuildCountdown(RectTransform rt)
    {
        var o = Ui.Create("Countdown", rt);
        ((RectTransform)o.transform).Stretch();
        // Switched off before the two scripts are added, so their fields are filled in before the
        // object is first activated.
        o.SetActive(false);
        var text = Label(o.transform, "Count", "3", LabelStyle.Title, 240, "center", new Vector2(0, 170), new Vector2(1000, 300));
        text.color = Palette.GoldLight;
        // The count and the win rule each have their own active flag inside the inactive parent.
        // Either can therefore be shown without the other, but only while the parent is active as
        // well.
        text.gameObject.SetActive(false);
        var c = o.AddComponent<CountdownScript>();
        c.countdownText = text;
        // The win rule, under the mini-map and above the count (alone on map 1, which has no count).
        var rule = UiKit.Panel(o.transform, new Vector2(1100, 96), PanelStyle.Dark, "Win Rule").Place("top", new Vector2(0, -200));
        var ruleText = UiKit.Label(rule, L(WinRule.KeyAlways), LabelStyle.Light, 44, TextAnchor.MiddleCenter, "Win Rule Text");
        ruleText.resizeTextForBestFit = true;
        ruleText.resizeTextMinSize = 26;
        ruleText.resizeTextMaxSize = 44;
        rule.gameObject.SetActive(false);
        // Sits on the countdown object and not on the rule panel, so switching the panel off does
        // not deactivate the script that holds it.
        var notice = o.AddComponent<WinRuleNotice>();
        notice.text = ruleText;
        notice.panel = rule.gameObject;
        return c;
    }

    // ---------------- game over ----------------

    private static GameOverPanel BuildGameOver(RectTransform root, AudioMixerSnapshot? snap)
    {
        var rt = Screen(root, "Game Over");
        Veil(rt);
        var g = rt.gameObject.AddComponent<GameOverPanel>();
        g.snapLose = snap;
        // The width of 0 is no mistake in the next call: the anchors run from the left to the
        // right edge, so the size only adds to the full screen width. The pivot at the top makes
        // the strip hang 150 down from the upper edge.
        g.transformAds = UiKit.Box("Banner Area", rt, new Vector2(0, 150));
        g.transformAds.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 150));

        var panel = UiKit.Panel(rt, new Vector2(860, 640), PanelStyle.Light, "Game Over Card").Place("center", new Vector2(0, -40));
        var title = Label(panel, "Title", L("gameover.title"), LabelStyle.Title, 100, "top", new Vector2(0, -34), new Vector2(760, 120));
        title.color = Palette.RedLight;
        Label(panel, "Hint", L("gameover.hint"), LabelStyle.Body, 34, "top", new Vector2(0, -156), new Vector2(760, 50));

        // This button and the video one below have the same place, size and label, and both answer
        // to Confirm. They are alternatives: with both active they would cover each other and
        // share the key.
        var revive = Button(panel, L("gameover.revive"), KitColor.Green, ArtPaths.IconPlay, new Vector2(520, 136), "center", new Vector2(0, 10), "Revive Button");
        revive.gameObject.AddComponent<ButtonAnimation>().btnAnimation = revive.button;
        Bound(revive, InputOperation.Confirm);
        g.buttonRevive = revive.button;
        var video = Button(panel, L("gameover.revive"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(520, 136), "center", new Vector2(0, 10), "Revive Video Button");
        video.gameObject.AddComponent<ButtonAnimation>().btnAnimation = video.button;
        Bound(video, InputOperation.Confirm);
        g.buttonReviveVideo = video.button;

        var replay = Button(panel, L("common.replay"), KitColor.Orange, null, new Vector2(300, 116), "bottom", new Vector2(-170, 48), "Replay Button");
        Bound(replay, InputOperation.Replay);
        g.buttonReplay = replay.button;
        // Skip gets no key shortcut, unlike the other buttons on this card. Together with Replay
        // it forms a row of two 300-wide buttons at -170 and 170, with 40 between them.
        g.buttonSkipLevel = Button(panel, L("common.skip"), KitColor.Blue, ArtPaths.IconVideo, new Vector2(300, 116), "bottom", new Vector2(170, 48), "Skip Button").button;
        var back = Button(panel, "", KitColor.Red, ArtPaths.IconBack, new Vector2(96, 96), "topLeft", new Vector2(-24, 24), "Back Button");
        // Going back listens to the Pause operation, so the key that pauses a race is the one that
        // leaves this card.
        Bound(back, InputOperation.Pause);
        g.buttonBack = back.button;
        return g;
    }

    // ---------------- pause ----------------

    private static PausePanel BuildPause(RectTransform root, AudioMixerSnapshot? snapPause, AudioMixerSnapshot? snapRace)
    {
        var rt = Screen(root, "Pause");
        Veil(rt);
        var p = rt.gameObject.AddComponent<PausePanel>();
        // The two snapshots have the same type, so swapping the arguments at the call would
        // compile and give the panel the wrong sound mix for each state.
        p.snapPause = snapPause;
        p.snapGamePlay = snapRace;
        var panel = UiKit.Panel(rt, new Vector2(900, 760), PanelStyle.Light, "Pause Card").Place("center", new Vector2(0, -10));
        Label(panel, "Title", L("pause.title"), LabelStyle.Title, 100, "top", new Vector2(0, -30), new Vector2(760, 120)).color = Palette.Blue;
        // Level 1 and the rule text below are starting values; the panel keeps both texts so that
        // they can be set for the actual race.
        p.textLevel = Label(panel, "Level", Strings.L("pause.level", 1), LabelStyle.Heading, 42, "top", new Vector2(0, -146), new Vector2(760, 56));
        p.textWinRule = UiKit.Label(Rect(panel, "Win Rule", "top", new Vector2(0, -200), new Vector2(800, 46)), L(WinRule.KeyAlways), LabelStyle.Body, 32, TextAnchor.MiddleCenter, "Win Rule Text");
        p.textWinRule.resizeTextForBestFit = true;
        p.textWinRule.resizeTextMinSize = 20;
        p.textWinRule.resizeTextMaxSize = 32;

        var resume = Button(panel, L("pause.resume"), KitColor.Green, ArtPaths.IconPlay, new Vector2(520, 136), "top", new Vector2(0, -262), "Resume Button");
        resume.gameObject.AddComponent<ButtonAnimation>().btnAnimation = resume.button;
        // Each call adds its own pair of shortcut components, so Resume reacts to either
        // operation. Binding Pause here lets the same key open the card and close it again.
        Bound(resume, InputOperation.Pause);
        Bound(resume, InputOperation.Confirm);
        p.tatPauseButton = resume.button;
        // The three buttons are 250 wide at -270, 0 and 270, which leaves gaps of 20. The switches
        // at the bottom of the card use the same three columns.
        var replay = Button(panel, L("common.replay"), KitColor.Orange, null, new Vector2(250, 110), "top", new Vector2(-270, -432), "Replay Button");
        Bound(replay, InputOperation.Replay);
        p.replayButton = replay.button;
        p.homeButton = Button(panel, L("pause.home"), KitColor.Blue, ArtPaths.IconBack, new Vector2(250, 110), "top", new Vector2(0, -432), "Home Button").button;
        p.skipButton = Button(panel, L("common.skip"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(250, 110), "top", new Vector2(270, -432), "Skip Button").button;

        var settings = Button(panel, "", KitColor.Blue, ArtPaths.IconGear, new Vector2(96, 96), "topRight", new Vector2(24, 24), "Settings Button");
        p.settingsButton = settings.button;
        (p.musicButton, p.musicTick) = Setting(panel, L("pause.music"), -270);
        (p.soundButton, p.soundFxTick) = Setting(panel, L("pause.sound"), 0);
        (p.vibrationButton, p.vibration) = Setting(panel, L("pause.vibrate"), 270);
        return p;
    }

    /// <summary>A key shortcut that follows the player's binding of an operation.</summary>
    private static void Bound(KitButton b, InputOperation op)
    {
        // BoundShortcut carries the operation and points at the KeyShortcut that presses the
        // button. Both fields are set before Apply, which needs them to pass the player's binding
        // on.
        var k = b.gameObject.AddComponent<KeyShortcut>();
        k.button = b.button;
        var bound = b.gameObject.AddComponent<BoundShortcut>();
        bound.shortcut = k;
        bound.operation = op;
        bound.Apply();
    }

    /// <summary>A setting switch: a grey button with a green tick shown while the setting is on.</summary>
    private static (Button, Image) Setting(RectTransform panel, UiText label, float x)
    {
        // The label must carry a string key, since the object name is looked up from it in English
        // and so does not change with the language.
        var b = Button(panel, label, KitColor.Grey, null, new Vector2(250, 96), "bottom", new Vector2(x, 44), Strings.Get(label.Key!, Strings.English) + " Button");
        // The tick is left visible here and returned with the button; the caller has to match it
        // to the stored setting.
        var tick = UiKit.Icon(b.transform, ArtPaths.IconCheck, 58, "Tick");
        tick.rectTransform.Place("topRight", new Vector2(18, 20));
        tick.color = Palette.Green;
        return (b.button, tick);
    }
}
