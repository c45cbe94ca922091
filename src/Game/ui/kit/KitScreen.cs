/*
 * Builds a demonstration screen for the UI kit and wires its controls to each other. Build creates
 * the canvas, attaches the component, stores the canvas and calls Lay, which adds the sky, clouds,
 * titles and coin counter, then the text panel, button panel and icon strip. Click handlers tie
 * these together: buttons add coins, recolour the bar, fade the text panel or freeze time. Two
 * clocks run side by side: tweens marked SetUpdate(true) follow real time, while the clouds and
 * the bar follow game time and stop when ToggleFreeze sets the time scale to zero.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.UIKit;

/// <summary>
/// A screen that shows the whole UI kit at work: title, panels with Latin and Chinese text, every
/// button colour with its pressed look, a coin counter that counts up, a looping bar, the power-up
/// icons with badges, and a pause button that freezes game time (the clouds stop, the pulsing play
/// button keeps going on real time). The game opens on it until the home screen exists.
/// </summary>
public sealed class KitScreen : Component
{
    /// <summary>
    /// Shown twice in the text panel, as a heading row and on the dark strip, so a longer text has
    /// to fit both.
    /// </summary>
    public const string ChineseNotice = "视频广告尚未加载敬请期待";
    public const string SpinLabel = "转 ";

    /// <summary>
    /// AddCoins parents its flying text here, outside the panels, so the text can travel from a
    /// button to the counter.
    /// </summary>
    public Canvas canvas { get; private set; } = null!;
    public KitCoinCounter coins { get; private set; } = null!;
    public KitBar bar { get; private set; } = null!;
    public KitButton playButton { get; private set; } = null!;
    public KitButton addCoinsButton { get; private set; } = null!;
    public KitButton pauseButton { get; private set; } = null!;
    public KitButton closeButton { get; private set; } = null!;
    public RectTransform textPanel { get; private set; } = null!;
    public Text timeLabel { get; private set; } = null!;
    /// <summary>
    /// Filled by BuildIconStrip in the order of its items; the spin button's handler relies on
    /// index 3 being the Spin badge.
    /// </summary>
    public readonly List<KitBadge> badges = new();

    /// <summary>
    /// Kept so that OnDestroyed can stop the endless drift of each cloud.
    /// </summary>
    private readonly List<RectTransform> _clouds = new();
    /// <summary>
    /// Its alpha doubles as the shown or hidden state of the text panel; there is no separate flag.
    /// </summary>
    private CanvasGroup _textGroup = null!;
    private Text _barLabel = null!;
    /// <summary>
    /// Index into the colour order of CycleBarColour; 0 is green, the colour the bar is built with.
    /// </summary>
    private int _barColour;

    /// <summary>Builds the screen on a canvas of its own in the runtime's active scene.</summary>
    public static KitScreen Build(Runtime rt)
    {
        // CreateCanvas is given no runtime, so rt has to be current before the canvas is made.
        rt.MakeCurrent();
        var canvas = Ui.CreateCanvas("Kit Screen");
        var screen = canvas.gameObject.AddComponent<KitScreen>();
        screen.canvas = canvas;
        screen.Lay(canvas.rectTransform);
        return screen;
    }

    /// <summary>
    /// The handlers wired here read coins, badges and buttons when clicked, not when built, so the
    /// text panel may refer to badges that BuildIconStrip adds later.
    /// </summary>
    private void Lay(RectTransform root)
    {
        var sky = Kit.ArtImage(root, ArtPaths.Sky, "Sky");
        // The sky is only a backdrop, so it must not become a target for the pointer.
        sky.raycastTarget = false;
        AddClouds(root);

        var title = Kit.Label(Kit.Box("Title", root, new Vector2(1400, 150)).Place("top", new Vector2(0, -28)), "Moto Kestrel", LabelStyle.Title, 112);
        title.name = "Title Text";
        var sub = Kit.Label(Kit.Box("Subtitle", root, new Vector2(900, 50)).Place("top", new Vector2(0, -172)), "Interface kit", LabelStyle.Light, 36);
        sub.name = "Subtitle Text";

        coins = Kit.CoinCounter(root, 1250, withPlus: true, size: new Vector2(330, 80));
        ((RectTransform)coins.transform).Place("topRight", new Vector2(-44, -44));
        // The plus button exists only because withPlus is true above; without it this line would
        // fail on null.
        coins.plusButton!.onClick.AddListener(() => AddCoins(100, coins.plusButton.transform));

        BuildTextPanel(root);
        BuildButtonPanel(root);
        BuildIconStrip(root);
    }

    /// <summary>
    /// Each entry gives a resting place, a size factor and a signed sideways drift. The first cloud
    /// is 390 by 195 units and glides from x -760 to -700 and back, taking 7 seconds each way.
    /// </summary>
    private void AddClouds(RectTransform root)
    {
        (Vector2 pos, float scale, float drift)[] clouds =
        {
            (new(-760, 330), 1.3f, 60f), (new(640, 380), 1.0f, -45f), (new(-120, 420), 0.7f, 35f), (new(860, 120), 0.8f, -30f),
        };
        var i = 0;
        foreach (var (pos, scale, drift) in clouds)
        {
            // The increment happens here, before the tween below reads i, so the names run from 1
            // to 4 and the drifts last 7, 8, 9 and 10 seconds, which keeps the clouds out of step.
            var img = Kit.Icon(root, ArtPaths.Cloud, 300 * scale, "Cloud " + ++i);
            // Kit.Icon takes a single size, but a cloud is twice as wide as it is high, so the
            // size is set again.
            img.rectTransform.sizeDelta = new Vector2(300, 150) * scale;
            img.rectTransform.anchoredPosition = pos;
            img.color = Color.White.WithAlpha(0.9f);
            _clouds.Add(img.rectTransform);
            // Game time: the clouds stand still while the game is frozen.
            Tweens.MoveAnchored(img.rectTransform, pos + new Vector2(drift, 0), 6f + i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>
    /// Rows are placed by hand from the top edge: 40 to 100, 112 to 212, 220 to 270 and 290 to 350.
    /// Making one taller means moving those below it.
    /// </summary>
    private void BuildTextPanel(RectTransform root)
    {
        textPanel = Kit.Panel(root, new Vector2(800, 590), PanelStyle.Light, "Text Panel").Place("left", new Vector2(110, -22));
        // One group on the panel lets ToggleTextPanel fade and disable everything inside it
        // together.
        _textGroup = textPanel.gameObject.AddComponent<CanvasGroup>();

        Kit.Label(Row(textPanel, "Heading", 40, 60), "Texts", LabelStyle.Heading, 48, TextAnchor.MiddleLeft);
        var body = Kit.Label(Row(textPanel, "Latin", 112, 100), "Ride fast, flip high and beat your rivals to the finish line.", LabelStyle.Body, 34, TextAnchor.UpperLeft);
        body.lineSpacing = 1.1f;
        Kit.Label(Row(textPanel, "Rich", 220, 50), "Finish <color=#FF8A1F>1st</color> and win <color=#D98A00>+500</color> coins", LabelStyle.Body, 34, TextAnchor.MiddleLeft);
        Kit.Label(Row(textPanel, "Chinese", 290, 60), ChineseNotice, LabelStyle.Heading, 40, TextAnchor.MiddleLeft);

        // A dark notice strip, as the notice board shows it.
        var strip = Kit.Panel(textPanel, new Vector2(720, 76), PanelStyle.Dark, "Notice").Place("top", new Vector2(0, -362));
        Kit.Label(strip, ChineseNotice, LabelStyle.Light, 34);

        var spin = Kit.Button(textPanel, SpinLabel, KitColor.Purple, ArtPaths.IconSpin, new Vector2(280, 100), "Spin Button");
        ((RectTransform)spin.transform).Place("bottomLeft", new Vector2(40, 30));
        // Punches the Spin badge in the icon strip; with fewer than four badges the button punches
        // itself instead.
        spin.onClick.AddListener(() => Kit.Punch(badges.Count > 3 ? badges[3].transform : spin.transform));
        var caption = Kit.Label(Kit.Box("Caption", textPanel, new Vector2(380, 80)).Place("bottomRight", new Vector2(-36, 50)),
            "Latin, 中文 and <color=#2A8CF5>colour</color> tags", LabelStyle.Caption, 28, TextAnchor.MiddleRight);
        caption.name = "Caption Text";
    }

    private void BuildButtonPanel(RectTransform root)
    {
        var panel = Kit.Panel(root, new Vector2(860, 590), PanelStyle.Light, "Button Panel").Place("right", new Vector2(-110, -22));
        Kit.Label(Row(panel, "Heading", 40, 60), "Buttons", LabelStyle.Heading, 48, TextAnchor.MiddleLeft);

        var size = new Vector2(240, 100);
        playButton = Kit.Button(panel, "PLAY", KitColor.Green, ArtPaths.IconPlay, size);
        Put(playButton, 0, 0);
        // The pulse runs on real time: it keeps going while the game is frozen.
        Tweens.Sequence()
            .Append(Tweens.Scale(playButton.transform, 1.06f, 0.5f).SetEase(Ease.InOutSine))
            .Append(Tweens.Scale(playButton.transform, 0.96f, 0.5f).SetEase(Ease.InOutSine))
            .SetLoops(-1).SetUpdate(true);

        addCoinsButton = Kit.Button(panel, "+500", KitColor.Orange, ArtPaths.IconCoin, size);
        Put(addCoinsButton, 1, 0);
        addCoinsButton.onClick.AddListener(() => AddCoins(500, addCoinsButton.transform));

        var settings = Kit.Button(panel, "Colour", KitColor.Blue, ArtPaths.IconGear, size);
        Put(settings, 2, 0);
        settings.onClick.AddListener(CycleBarColour);

        // Sits on the button panel rather than the text panel it hides, so it stays clickable to
        // bring that panel back.
        closeButton = Kit.Button(panel, "Hide", KitColor.Red, ArtPaths.IconClose, size);
        Put(closeButton, 0, 1);
        closeButton.onClick.AddListener(ToggleTextPanel);

        var locked = Kit.Button(panel, "Locked", KitColor.Orange, ArtPaths.IconLock, size);
        Put(locked, 1, 1);
        // The interactable setter refreshes the face, so the button shows grey although it was
        // built orange.
        locked.interactable = false;

        var star = Kit.Button(panel, "Rate", KitColor.Purple, ArtPaths.IconStar, size);
        Put(star, 2, 1);

        // The small buttons form a third row: -118 - 2 * 124 gives the -366 used below.
        var small = new Vector2(100, 100);
        string[] glyphs = { ArtPaths.IconBack, ArtPaths.IconPause, ArtPaths.IconVideo, ArtPaths.IconCheck };
        // Paired with glyphs by index, so both arrays need the same length.
        KitColor[] colours = { KitColor.Blue, KitColor.Orange, KitColor.Purple, KitColor.Green };
        for (var i = 0; i < glyphs.Length; i++)
        {
            // An empty text makes no label, so label stays null on these buttons and the icon is
            // centred alone.
            var b = Kit.Button(panel, "", colours[i], glyphs[i], small);
            ((RectTransform)b.transform).Place("topLeft", new Vector2(40 + i * 124, -366));
            // Picks the pause button out by its picture; if that glyph left the array, pauseButton
            // would stay null and the listener added after the loop would fail.
            if (glyphs[i] == ArtPaths.IconPause) pauseButton = b;
        }
        pauseButton.onClick.AddListener(ToggleFreeze);
        timeLabel = Kit.Label(Kit.Box("Time", panel, new Vector2(300, 60)).Place("topRight", new Vector2(-40, -386)), "Game time runs", LabelStyle.Caption, 26, TextAnchor.MiddleRight);
        timeLabel.name = "Time Text";

        bar = Kit.Bar(panel, new Vector2(780, 48), KitColor.Green);
        ((RectTransform)bar.transform).Place("bottom", new Vector2(0, 44));
        _barLabel = bar.AddLabel("0%", 28);
        // Runs on game time, so it halts with the clouds when frozen. The text is refreshed on
        // each update from the bar's own value: 0.426 shows as 43%.
        Tweens.To(() => bar.value, v => bar.value = v, 1f, 2.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(bar)
            .OnUpdate(() => _barLabel.text = $"Loading {(int)MathF.Round(bar.value * 100f)}%");
    }

    /// <summary>
    /// Cells are 300 wide and start every 315 units from 25, so the fourth spans 970 to 1270 and
    /// still fits the 1300 strip.
    /// </summary>
    private void BuildIconStrip(RectTransform root)
    {
        var strip = Kit.Panel(root, new Vector2(1300, 150), PanelStyle.Dark, "Power-ups").Place("bottom", new Vector2(0, 24));
        (string icon, string name, int count)[] items =
        {
            (ArtPaths.IconCoin, "Coins", 3), (ArtPaths.IconMagnet, "Magnet", 12), (ArtPaths.IconNitro, "Nitro", 1), (ArtPaths.IconSpin, "Spin", 150),
        };
        for (var i = 0; i < items.Length; i++)
        {
            var (icon, label, count) = items[i];
            var cell = Kit.Box(label, strip, new Vector2(300, 150)).Place("left", new Vector2(25 + i * 315, 0));
            var img = Kit.Icon(cell, icon, 118);
            img.rectTransform.Place("left", new Vector2(14, 0));
            // Only the third item, Nitro, gets a green badge. The Spin count of 150 exercises the
            // cap and shows as 99+.
            var badge = Kit.Badge(img.transform, count, i == 2 ? KitColor.Green : KitColor.Red);
            ((RectTransform)badge.transform).Place("topRight", new Vector2(14, 10));
            badges.Add(badge);
            var name = Kit.Label(Kit.Box("Name", cell, new Vector2(160, 60)).Place("left", new Vector2(142, 0)), label, LabelStyle.Light, 36, TextAnchor.MiddleLeft);
            name.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>A full-width row of a panel, <paramref name="top"/> units down from its top edge, inset by the panel margin.</summary>
    private static RectTransform Row(RectTransform panel, string name, float top, float height)
    {
        var o = Ui.Create(name, panel);
        var rt = (RectTransform)o.transform;
        // The anchors span the panel's width, so -80 is relative to it and leaves 40 units on
        // either side: a row in the 800 panel is 720 wide. The pivot is on the top edge, so top
        // measures to the row's upper side.
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-80, height));
        return rt;
    }

    /// <summary>Places a 240 × 100 button in a three-column grid of the button panel.</summary>
    private static void Put(KitButton b, int column, int row) =>
        ((RectTransform)b.transform).Place("topLeft", new Vector2(40 + column * 266, -118 - row * 124));

    private void AddCoins(int amount, Transform from)
    {
        // The sound plays only if its clip is already cached, so a click never triggers a load;
        // with no current runtime the clip is null and the coins are still added.
        var clip = Runtime.Current?.Assets.IsCached(SoundPaths.Coin) == true ? Runtime.Current.Assets.Load<AudioClip>(SoundPaths.Coin) : null;
        if (clip is not null) RxManager.playAudioE.Publish(clip);
        var target = coins.value + amount;

        // A "+amount" text pops up at the button and flies into the counter, which then counts up.
        var fly = Ui.CreateText("Fly " + amount, canvas.transform, "+" + amount, 56, TextAnchor.MiddleCenter);
        Kit.Style(fly, LabelStyle.Title);
        // Set after Style so that the gold wins over whatever colour the style applies.
        fly.color = Palette.GoldLight;
        fly.horizontalOverflow = HorizontalWrapMode.Overflow;
        var rt = fly.rectTransform;
        rt.sizeDelta = new Vector2(240, 80);
        rt.position = from.position;
        // Starts at nothing so that the first tween can pop it up to full size.
        rt.localScale = Vector2.Zero;
        // Pops up for 0.35 seconds, rests for 0.1, then moves and shrinks together for 0.55, so
        // the counter starts after one second. Real time lets this finish while the game is
        // frozen.
        Tweens.Sequence()
            .Append(Tweens.Scale(rt, 1f, 0.35f).SetEase(Ease.OutBack))
            .AppendInterval(0.1f)
            .Append(Tweens.Move(rt, coins.coin.transform.position, 0.55f).SetEase(Ease.InQuad))
            .Join(Tweens.Scale(rt, 0.35f, 0.55f).SetEase(Ease.InQuad))
            .AppendCallback(() =>
            {
                SceneObject.Destroy(fly.gameObject);
                coins.CountTo(target, 0.9f);
            })
            .SetUpdate(true);
    }

    /// <summary>
    /// Steps before applying, so the first click gives orange; after purple, (4 + 1) % 5 returns to
    /// green.
    /// </summary>
    private void CycleBarColour()
    {
        KitColor[] order = { KitColor.Green, KitColor.Orange, KitColor.Blue, KitColor.Red, KitColor.Purple };
        _barColour = (_barColour + 1) % order.Length;
        bar.SetColour(order[_barColour]);
    }

    private void ToggleTextPanel()
    {
        // Stops a fade still running before its alpha is read, so that two fades do not drive the
        // group at once. A panel caught at 0.2 counts as hidden and fades back in.
        Tweens.Kill(_textGroup);
        var show = _textGroup.alpha < 0.5f;
        Tweens.Fade(_textGroup, show ? 1f : 0f, 0.3f).SetUpdate(true);
        // Input switches at the start of the fade, so a panel that is fading out no longer takes
        // clicks.
        _textGroup.interactable = show;
        _textGroup.blocksRaycasts = show;
        closeButton.label!.text = show ? "Hide" : "Show";
    }

    private void ToggleFreeze()
    {
        // Holds the state being entered, not the current one: a scale above zero means the game
        // runs and is about to freeze. Resuming sets the scale to 1.
        var frozen = Time.timeScale > 0f;
        Time.timeScale = frozen ? 0f : 1f;
        timeLabel.text = frozen ? "Game time frozen" : "Game time runs";
    }

    protected override void OnDestroyed()
    {
        // These tweens loop without end and would never finish by themselves.
        foreach (var c in _clouds) Tweens.Kill(c);
        Tweens.Kill(playButton.transform);
    }
}
