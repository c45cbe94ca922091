/*
 * Builds the reward, prompt and cheat screens in code and ties them to the menu. BuildRewards is
 * the way in: it checks the shipped tables, builds the screens, registers them with the UIManager
 * (the cheat menu goes to its home button instead) and then adds the home screen's buttons and
 * notice marks. The screen builders share one pattern: make the objects, add the behaviour
 * component, and fill its fields with the objects it works on. Creation order matters throughout,
 * since a later sibling draws over an earlier one. The home panel must exist before BuildRewards
 * runs.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using SkiaSharp;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

/// <summary>
/// The reward screens (spin wheel, gifts, lottery, the win-gift opening), the prompts (rating, the two
/// update prompts), the cross-promotion panel and the cheat menu, and their buttons on the home screen.
/// Each screen registers itself with the screen manager (and as a service where other parts open it).
/// </summary>
public static partial class ScreenBuilder
{
    /// <summary>The gift boxes of the gift set and the kind each draws from first.</summary>
    public static readonly TypeOfSkin[] GiftTemplate = { TypeOfSkin.PremiumSkin, TypeOfSkin.CoinSkin, TypeOfSkin.CoinSkin, TypeOfSkin.PremiumSkin, TypeOfSkin.CoinSkin, TypeOfSkin.CoinSkin };
    /// <summary>
    /// BuildLottery centres the row for whatever count stands here, but the spacing is fixed: five
    /// cards span 1520 of the row's 1600, while six would need 1830.
    /// </summary>
    public const int LotteryCards = 5;

    /// <summary>
    /// Lets callers open the win-gift screen through the IGiftCoreScreen service without holding
    /// the panel. Open also loads the gift, whereas the delegate under UIManager.Screen.GiftCore
    /// only switches the same panel on or off and leaves its data as it was.
    /// </summary>
    private sealed class GiftCoreScreen : IGiftCoreScreen
    {
        public GiftCorePanel panel = null!;
        public void Open(DataGiftWin data)
        {
            // With a panel that is no longer alive the call does nothing, and the caller gets no
            // sign of it.
            if (!panel.Alive()) return;
            // Filled before it is switched on, so that code running on activation does not meet
            // the previous gift.
            panel.FillDataGiftAndLoad(data);
            panel.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Gives null both when there is no running Runtime (the ?. then yields null, which is not
    /// true) and when the asset cannot be loaded; the load's message is dropped. A sound field
    /// filled from here can therefore be null.
    /// </summary>
    private static AudioClip? Clip(string path) => Runtime.Current?.Assets.TryLoad<AudioClip>(path, out var c, out _) == true ? c : null;

    /// <summary>
    /// Needs a live GameplayManager and Runtime and a finished ui.homePanel; the ! marks only quiet
    /// the compiler, and a missing one ends in a null reference exception. The menu snapshot may be
    /// null and is just passed on to the win-gift screen.
    /// </summary>
    internal static void BuildRewards(UIManager ui, RectTransform root, AudioMixerSnapshot? menu)
    {
        var game = GameplayManager.Instance!;
        var rt = Runtime.Current!;

        // The shipped tables are checked now, so that a broken one shows on the error screen at start.
        try { _ = DataSpinText.Parse(GameplayManager.LoadConfigText(DataSpinText.Path, required: true)!, 1f); }
        catch (DataException e) { game.ReportDataError(e.Message); }
        // Stays null when the table is broken: the error is reported, the build goes on, and the
        // lottery screen is neither built nor registered. Only DataException is handled this way;
        // any other exception stops the whole build.
        DataLottery? lottery = null;
        try { lottery = DataLottery.Load(); }
        catch (DataException e) { game.ReportDataError(e.Message); }
        // Null after a broken table as well, but here the chest on the home screen is still built
        // and gets the null table.
        ListDataGiftWinNew? giftTable = null;
        try { giftTable = ListDataGiftWinNew.Load(); }
        catch (DataException e) { game.ReportDataError(e.Message); }

        // A screen is built once and kept. Its delegate captures the finished panel and only flips
        // the active flag, so whatever state the panel holds survives being hidden.
        var spin = BuildSpin(root);
        ui.screens[UIManager.Screen.Spin] = on => spin.gameObject.SetActive(on);
        var gifts = BuildGifts(root);
        ui.screens[UIManager.Screen.Gifts] = on => gifts.gameObject.SetActive(on);
        if (lottery is not null)
        {
            var l = BuildLottery(root, lottery);
            ui.screens[UIManager.Screen.Lottery] = on => l.gameObject.SetActive(on);
        }
        var core = BuildGiftCore(root, menu);
        // The service and the screen entry below share one panel, so a gift loaded through Open
        // can still be hidden through the UIManager.
        rt.SetService<IGiftCoreScreen>(new GiftCoreScreen { panel = core });
        ui.screens[UIManager.Screen.GiftCore] = on => core.gameObject.SetActive(on);
        // This panel is reached through its UIManager field alone; it gets no entry in ui.screens
        // here.
        ui.moreGamePanel = BuildMoreGame(root);
        var cheat = BuildCheat(root);
        var rate = BuildRate(root);
        ui.screens[UIManager.Screen.Rate] = on => rate.gameObject.SetActive(on);
        ui.legacyUpdatePanel = BuildLegacyUpdate(root);
        // Reads the field at each call, so a panel assigned to it later would be the one shown.
        // The same goes for the forced update below.
        ui.screens[UIManager.Screen.LegacyUpdate] = on => ui.legacyUpdatePanel.gameObject.SetActive(on);
        // Built after the other screens of this method, which places it over them when several are
        // active.
        ui.forceUpdatePanel = BuildForceUpdate(root);
        ui.screens[UIManager.Screen.ForceUpdate] = on => ui.forceUpdatePanel.gameObject.SetActive(on);

        // Comes after the builders, since the home buttons need the finished spin panel and cheat
        // menu. The next line depends on this call in turn: it creates the GiftWin that
        // home.giftWin holds, so swapping the two would give the win-gift screen a null.
        AddHomeRewards(ui.homePanel!, spin, giftTable, cheat);
        core.giftWin = ui.homePanel!.giftWin;
    }

    // ---------------- home ----------------

    private static void AddHomeRewards(HomePanel home, SpinPanel spin, ListDataGiftWinNew? giftTable, CheatGame cheat)
    {
        // The buttons hang on the basic panel, so they show and hide with it, while UpdateCheck
        // and CheckActiveCheat sit on the home panel itself. The spin and gift buttons must exist
        // already, because the notice marks are attached to them.
        var b = (RectTransform)home.homeBasicPanel!.transform;
        home.gameObject.AddComponent<UpdateCheck>();

        // Daily free coins and video coins under the balance.
        var free = ButtonFreeCoin.Create(b, new Vector2(300, 96));
        ((RectTransform)free.transform).Place("topRight", new Vector2(-48, -150));
        // The first button is 96 high and starts 150 below the top, so it ends at 246; starting
        // this one at 262 leaves a gap of 16.
        var video = ButtonVideoCoin.Create(b, new Vector2(300, 96));
        ((RectTransform)video.transform).Place("topRight", new Vector2(-48, -262));
        home.buttonFreeCoin = free;
        home.buttonVideoCoin = video;

        // The notice marks of the spin and gift buttons.
        home.notiWheel = Mark(home.buttonSpin!.transform, "Spin Mark").holder.AddComponent<NotiWheelOfFeature>();
        home.notiWheel.spinPanel = spin;
        // Child 0 is the badge that Mark has just put into the new holder. Adding anything to the
        // holder ahead of the badge would make this pick the wrong object.
        home.notiWheel.mark = home.notiWheel.transform.GetChild(0).gameObject;
        home.notiGift = Mark(home.buttonGift!.transform, "Gift Mark").holder.AddComponent<NotiGift>();
        home.notiGift.mark = home.notiGift.transform.GetChild(0).gameObject;

        // Made even when the lottery table failed to load, in which case no lottery screen is
        // registered for it to open.
        home.buttonLottery = Button(b, L("lottery.title"), KitColor.Blue, ArtPaths.IconStar, new Vector2(320, 116), "left", new Vector2(60, -272), "Lottery Button").button;
        home.buttonLottery.onClick.AddListener(home.OnClickLottery);

        // The win-gift chest.
        var card = UiKit.Panel(b, new Vector2(300, 250), PanelStyle.Dark, "Gift Win").Place("bottomRight", new Vector2(-352, 150));
        // The card's 250 of height is fully used: the chest covers 22 to 152 from the top, the bar
        // 154 to 188, and the points text 192 to 232. A taller chest needs a taller card.
        var chestButton = Button(card, "", KitColor.Orange, ArtPaths.IconChest, new Vector2(150, 130), "top", new Vector2(0, -22), "Chest Button");
        var w = card.gameObject.AddComponent<GiftWin>();
        w.chestButton = chestButton.button;
        var anim = chestButton.gameObject.AddComponent<ButtonAnimation>();
        anim.btnAnimation = chestButton.button;
        w.buttonAnimation = anim;
        var closed = UiKit.Icon(chestButton.transform, ArtPaths.IconLock, 46, "Closed");
        closed.rectTransform.Place("bottomRight", new Vector2(6, -6));
        // An array, so more objects can be tied to the closed look without changing the component.
        // The rays below are the counterpart for the active look.
        w.closedChest = new[] { closed.gameObject };
        var active = UiKit.Icon(chestButton.transform, ArtPaths.Rays, 230, "Active Glow");
        active.color = Palette.GoldLight.WithAlpha(0.7f);
        // Moved to the front of the sibling list to draw behind the chest picture. At 230 the rays
        // are larger than the 150 × 130 button, so they stick out around it.
        active.rectTransform.SetAsFirstSibling();
        w.activeChest = active.gameObject;
        var bar = UiKit.Bar(card, new Vector2(240, 34), KitColor.Orange);
        ((RectTransform)bar.transform).Place("bottom", new Vector2(0, 62));
        w.progressBar = bar;
        w.progressText = Label(card, "Points", "0/5", LabelStyle.Light, 30, "bottom", new Vector2(0, 18), new Vector2(240, 40));
        var openMe = Label(card, "Open Me", L("gift.open_me"), LabelStyle.Title, 34, "top", new Vector2(0, 6), new Vector2(260, 40));
        openMe.color = Palette.GoldLight;
        // The object around the text is handed over, so hiding it takes the whole label away.
        w.imageOpenMe = openMe.transform.parent!.gameObject;
        w.listDataGiftWinNew = giftTable;
        w.resultPanel = home.resultPanel;
        home.giftWin = w;
        // The result panel gets the method itself as a delegate and can have the chest check its
        // time without knowing GiftWin. The home screen may lack a result panel, and then nobody
        // is given the delegate.
        if (home.resultPanel is not null) home.resultPanel.giftWinCheckTime = w.CheckTime;

        // The cheat menu's opener, shown only with --cheats.
        var cheatButton = Button(b, "", KitColor.Grey, ArtPaths.IconWrench, new Vector2(104, 104), "topLeft", new Vector2(40, -40), "Cheat Button");
        cheatButton.onClick.AddListener(() => cheat.gameObject.SetActive(true));
        var check = home.gameObject.AddComponent<CheckActiveCheat>();
        // Only the opener is listed. The menu is a separate screen and is not switched by this
        // component's list.
        check.cheats = new SceneObject?[] { cheatButton.gameObject };
    }

    /// <summary>
    /// Makes a notice mark in two layers: an invisible holder that stays active, and a badge inside
    /// it that is switched off. The caller puts its logic on the holder, where it keeps running
    /// while the badge is hidden; on the badge it would stop with it.
    /// </summary>
    private static (SceneObject holder, KitBadge badge) Mark(Transform parent, string name)
    {
        var holder = Ui.Create<Image>(name, parent);
        holder.color = Color.Transparent;
        holder.raycastTarget = false;
        // Anchored to the parent's top right corner with a centred pivot, so the middle of the 46
        // × 46 mark lies 10 to the left of and 10 below that corner, whatever the button's size.
        holder.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, -10), new Vector2(46, 46));
        var mark = UiKit.Badge(holder.transform, 1, KitColor.Red, 46, hideWhenZero: false);
        mark.gameObject.AddComponent<IconNoticationAnim>();
        mark.gameObject.SetActive(false);
        return (holder.gameObject, mark);
    }

    /// <summary>
    /// Gives the button its look, place and Escape key but no action. Each caller stores it in its
    /// panel's backButton field for the panel to use.
    /// </summary>
    private static KitButton BackButton(RectTransform parent)
    {
        var back = Button(parent, "", KitColor.Blue, ArtPaths.IconBack, new Vector2(112, 112), "topLeft", new Vector2(36, -32), "Back Button");
        Shortcut(back, "Escape");
        return back;
    }

    private static void ScreenBackground(RectTransform rt)
    {
        // The sky covers the screen and takes touches, so a tap that misses the buttons does not
        // fall through to a screen underneath.
        UiKit.ArtImage(rt, ArtPaths.Sky, "Sky").raycastTarget = true;
        AddClouds(rt);
    }

    // ---------------- spin wheel ----------------

    public const float WheelSize = 720f;

    private static SpinPanel BuildSpin(RectTransform root)
    {
        // Three components work together here: WheelOfFuture on the wheel picture, DataFuture for
        // the faces and the popup, and SpinPanel for the button and texts. DataFuture and
        // SpinPanel point at each other, so both must exist before the references are set.
        var rt = Screen(root, "Spin");
        ScreenBackground(rt);
        Label(rt, "Title", L("spin.title"), LabelStyle.Title, 96, "top", new Vector2(0, -40), new Vector2(1200, 120));

        // The wheel: its picture turns with the faces under it; the pointer stands still above it.
        var stand = Rect(rt, "Wheel Stand", "center", new Vector2(-300, -60), new Vector2(WheelSize, WheelSize));
        // Glow and lights are children of the stand, not of the wheel, so they do not turn with
        // it. Being made first, they lie behind it, and only the part beyond the wheel shows: 972
        // and about 806 wide against 720.
        var glow = UiKit.Icon(stand, ArtPaths.Rays, WheelSize * 1.35f, "Glow");
        glow.color = Palette.GoldLight.WithAlpha(0.55f);
        var lights = UiKit.Icon(stand, ArtPaths.Glow, WheelSize * 1.12f, "Lights");
        lights.color = Palette.Gold.WithAlpha(0.6f);
        lights.gameObject.AddComponent<AnimationScaleTween>().scale1 = new Vector2(0.96f, 0.5f);
        var wheelImg = Ui.Create<Image>("Wheel", stand);
        // The picture and the face loop below use the same SlotCount, which keeps the number of
        // wedges equal to the number of faces.
        wheelImg.sprite = WheelSprite(DataSpinText.SlotCount);
        wheelImg.raycastTarget = false;
        wheelImg.rectTransform.sizeDelta = new Vector2(WheelSize, WheelSize);
        var wheel = wheelImg.gameObject.AddComponent<WheelOfFuture>();
        wheel.tickSound = Clip(SoundPaths.Click);
        var faces = Ui.Create("Faces", wheelImg.transform);
        ((RectTransform)faces.transform).sizeDelta = new Vector2(WheelSize, WheelSize);
        // The same object is given to DataFuture as parentDataChild, so both components work on
        // one set of faces.
        wheel.parrentDataReward = faces.transform;
        // Faces are added in slot order, so child i belongs to wedge i of the picture. Another
        // child placed among them would shift that match.
        for (var i = 0; i < DataSpinText.SlotCount; i++) BuildSpinFace(faces.transform, i);
        var hub = UiKit.Icon(stand, ArtPaths.IconStar, 120, "Hub");
        hub.color = Palette.Gold;
        var pointer = Ui.Create<Image>("Pointer", stand);
        pointer.sprite = PointerSprite();
        pointer.raycastTarget = false;
        pointer.rectTransform.sizeDelta = new Vector2(90, 120);
        // The pivot lies 96 above the lower edge of the 120-high picture, in the round head, so a
        // rotation swings the tip. At 370 above the wheel's centre, the picture's lower edge comes
        // down to 274, across the rim and onto the wedges.
        pointer.rectTransform.pivot = new Vector2(0.5f, 0.8f);
        pointer.rectTransform.anchoredPosition = new Vector2(0, WheelSize / 2 + 10);
        wheel.pointer = pointer.transform;

        var data = rt.gameObject.AddComponent<DataFuture>();
        data.wheel = wheel;
        data.parentDataChild = faces.transform;
        data.lightAnimation = lights.gameObject;

        // The right side: what the spin costs and the button.
        var side = UiKit.Panel(rt, new Vector2(620, 520), PanelStyle.Light, "Spin Card").Place("center", new Vector2(480, -40));
        Label(side, "Heading", L("spin.heading"), LabelStyle.Heading, 54, "top", new Vector2(0, -40), new Vector2(560, 70));
        // The number comes from the constant, so the caption follows when TIME_FREE_SPIN is
        // changed.
        Label(side, "Caption", Strings.L("spin.caption", GameplayManager.TIME_FREE_SPIN),
            LabelStyle.Caption, 30, "top", new Vector2(0, -120), new Vector2(560, 90));
        var p = rt.gameObject.AddComponent<SpinPanel>();
        p.dataFuture = data;
        data.spinPanel = p;
        var button = Button(side, "", KitColor.Green, null, new Vector2(440, 140), "bottom", new Vector2(0, 60), "Spin Button");
        Shortcut(button, "Enter");
        p.spinButton = button.button;
        // The button is made with an empty label and gets its own text here, moved 30 to the right
        // to make room for the video mark. SpinPanel holds the text and the mark separately and
        // can change either one.
        p.textSpin = Label(button.content, "Spin Label", SpinPanel.LabelSpin, LabelStyle.Title, 64, "center", new Vector2(30, 4), new Vector2(320, 100), TextAnchor.MiddleLeft);
        var videoMark = UiKit.Icon(button.content, ArtPaths.IconVideo, 70, "Video Mark");
        videoMark.rectTransform.Place("left", new Vector2(40, 0));
        p.adsImage = videoMark.gameObject;
        p.textTime = Label(side, "Time", "", LabelStyle.Heading, 46, "bottom", new Vector2(0, 220), new Vector2(560, 64));
        p.textTime.color = Palette.OrangeDark;
        p.spinSound = Clip(SoundPaths.Whoosh);
        p.backButton = BackButton(rt).button;

        // An invisible sheet over the whole screen. It is made after the wheel, the spin button
        // and the back button, so while it is active it catches the taps meant for them.
        var overlay = Ui.Create<Image>("Turning Overlay", rt);
        overlay.color = Color.Transparent;
        overlay.rectTransform.Stretch();
        overlay.gameObject.SetActive(false);
        p.panel = overlay.gameObject;

        p.panelAds = UiKit.Box("Banner Area", rt, new Vector2(0, 150));
        // Anchored from the left to the right end of the bottom edge with a width offset of 0, so
        // the strip is as wide as the screen and 150 high.
        p.panelAds.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 150));

        // Made last and inside the spin screen, so the popup lies above the turning overlay and
        // its buttons can be pressed even while that is active.
        data.popupReward = BuildPopupReward(rt, p);
        return p;
    }

    /// <summary>
    /// Builds one slot's face with every possible prize picture on it; DataChild holds them so that
    /// the fitting one can be chosen later. The index only goes into the name: the face is not
    /// turned here, and its prize is drawn at the top of a wheel-sized square.
    /// </summary>
    private static void BuildSpinFace(Transform faces, int i)
    {
        var face = Ui.Create("Face " + i, faces);
        var frt = (RectTransform)face.transform;
        frt.sizeDelta = new Vector2(WheelSize, WheelSize);
        var c = face.AddComponent<DataChild>();
        var r = WheelSize / 2;
        // The pictures share one spot, 0.66 of the radius above the centre (237.6 of 360). As the
        // face is as large as the wheel, turning it about its middle carries the prize round the
        // wheel at that distance.
        Image Ico(string path, string name, float size)
        {
            var img = UiKit.Icon(face.transform, path, size, name);
            img.rectTransform.anchoredPosition = new Vector2(0, r * 0.66f);
            return img;
        }
        // Made before the prize pictures, so it shines from behind them.
        var hl = UiKit.Icon(face.transform, ArtPaths.Glow, 190, "Highlight");
        hl.rectTransform.anchoredPosition = new Vector2(0, r * 0.66f);
        hl.color = Palette.GoldLight.WithAlpha(0.9f);
        c.highlight = hl.gameObject;
        c.coinSmall = Ico(ArtPaths.IconCoin, "Coin Small", 76);
        c.coinMedium = Ico(ArtPaths.IconCoin, "Coin Medium", 96);
        c.coinBig = Ico(ArtPaths.IconCoin, "Coin Big", 118);
        c.superSpin = Ico(ArtPaths.IconSpin, "Super Spin", 96);
        c.magnet = Ico(ArtPaths.IconMagnet, "Magnet", 96);
        c.cashNitro = Ico(ArtPaths.IconNitro, "Cash Nitro", 96);
        // Both nitro prizes use the same icon; the gold tint is what tells this one apart. The
        // popup and the win-gift boxes repeat the tint, so change it in all three.
        c.cashNitro.color = Palette.Gold;
        c.startNitro = Ico(ArtPaths.IconNitro, "Start Nitro", 96);
        var t = Ui.CreateText("Amount", face.transform, "+0", 40, TextAnchor.MiddleCenter);
        UiKit.Style(t, LabelStyle.Light);
        t.outlineWidth = 3;
        t.outlineColor = Palette.Navy;
        // A long amount runs past the 200-wide box instead of wrapping onto a second line.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.sizeDelta = new Vector2(200, 56);
        t.rectTransform.anchoredPosition = new Vector2(0, r * 0.38f);
        c.text = t;
    }

    /// <summary>
    /// Wedge i takes entry i modulo 7, so wedge 7 is orange again like wedge 0. The slot count
    /// decides which colours meet where the circle closes.
    /// </summary>
    private static readonly Color[] WedgeColours = { Palette.Orange, Palette.Blue, Palette.Green, Palette.Purple, Palette.Red, Palette.BlueLight, Palette.GoldDark };

    private static SKColor Sk(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The wheel: n wedges, wedge i centred i slots clockwise from the top, on a gold rim with pegs.</summary>
    private static Sprite WheelSprite(int n)
    {
        var size = WheelSize;
        return Raster.Sprite("Rewards/wheel", size, size, c =>
        {
            // Shapes are painted from back to front: shadow, rim, wedges, lines, pale disc, pegs,
            // hub. One paint serves all the filled shapes, so its colour must be set before each
            // of them.
            var cx = size / 2;
            var r = size / 2 - 4;
            using var paint = new SKPaint { IsAntialias = true };
            paint.Color = Sk(Palette.GoldDeep);
            // The darker circle lies 4 lower and shows as a thin lower edge. The radius is 4 short
            // of half the picture for this reason: 360 + 4 + 356 is exactly 720.
            c.DrawCircle(cx, cx + 4, r, paint);
            paint.Color = Sk(Palette.Gold);
            c.DrawCircle(cx, cx, r, paint);
            // Leaves a rim 26 wide, from 330 to 356.
            var inner = r - 26;
            var rect = new SKRect(cx - inner, cx - inner, cx + inner, cx + inner);
            var sweep = 360f / n;
            for (var i = 0; i < n; i++)
            {
                paint.Color = Sk(WedgeColours[i % WedgeColours.Length]);
                // Skia counts angles clockwise from the right, so -90 is the top, and half a sweep
                // is taken off to centre wedge 0 there. With eight slots, for example, the sweep
                // is 45: wedge 0 runs from -112.5 to -67.5 and wedge 1 on to -22.5.
                c.DrawArc(rect, -90 + sweep * i - sweep / 2, sweep, true, paint);
            }
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 210) };
            for (var i = 0; i < n; i++)
            {
                // The same angle at which wedge i starts, turned into radians, so each white line
                // covers the seam between two wedges. Both formulas must change together.
                var a = (-90 + sweep * i - sweep / 2) * MathF.PI / 180;
                c.DrawLine(cx, cx, cx + inner * MathF.Cos(a), cx + inner * MathF.Sin(a), line);
            }
            paint.Color = new SKColor(255, 255, 255, 40);
            c.DrawCircle(cx, cx, inner * 0.55f, paint);
            paint.Color = SKColors.White;
            // Two pegs a slot, half a sweep apart: even ones stand at the wedge borders, odd ones
            // at the wedge centres. Their radius of 343 is the middle of the rim.
            for (var i = 0; i < n * 2; i++)
            {
                var a = (-90 + sweep / 2 * i - sweep / 2) * MathF.PI / 180;
                c.DrawCircle(cx + (r - 13) * MathF.Cos(a), cx + (r - 13) * MathF.Sin(a), 7, paint);
            }
            paint.Color = Sk(Palette.Navy);
            // A dark disc 132 across, on which the 120 star of BuildSpin lies with a narrow edge
            // showing.
            c.DrawCircle(cx, cx, 66, paint);
        });
    }

    /// <summary>The pointer above the wheel: a red drop pointing down.</summary>
    private static Sprite PointerSprite() => Raster.Sprite("Rewards/pointer", 90, 120, c =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var path = Shapes.Build(b =>
        {
            // Starts at the tip, goes up the left side and joins an arc around (45, 41) with
            // radius 37. The arc begins at 160 degrees, low on the left, runs 220 degrees over the
            // top and ends low on the right; closing the path draws the right side back to the
            // tip.
            b.MoveTo(45, 116);
            b.LineTo(10, 40);
            b.ArcTo(new SKRect(8, 4, 82, 78), 160, 220, false);
            b.Close();
        });
        paint.Color = Sk(Palette.RedDark);
        // The shadow is the same path moved 3 down, which brings its tip to 119 of the 120
        // available. Restore undoes the shift before the red drop is drawn.
        c.Save();
        c.Translate(0, 3);
        c.DrawPath(path, paint);
        c.Restore();
        paint.Color = Sk(Palette.Red);
        c.DrawPath(path, paint);
        paint.Color = SKColors.White;
        c.DrawCircle(45, 41, 14, paint);
    });

    /// <summary>
    /// Shows one won prize over the spin screen. Its seven prize pictures mirror those of
    /// BuildSpinFace, so a new kind of prize needs a picture in both methods and a field in both
    /// components.
    /// </summary>
    private static PopupReward BuildPopupReward(RectTransform parent, SpinPanel spin)
    {
        var rt = Screen(parent, "Popup Reward");
        Veil(rt, 0.6f);
        var card = UiKit.Panel(rt, new Vector2(760, 620), PanelStyle.Light, "Reward Card").Place("center", new Vector2(0, 0));
        Label(card, "Heading", L("reward.you_won"), LabelStyle.Heading, 64, "top", new Vector2(0, -36), new Vector2(700, 80));
        var rays = UiKit.Icon(card, ArtPaths.Rays, 360, "Rays");
        rays.rectTransform.Place("center", new Vector2(0, 70));
        rays.color = Palette.GoldLight.WithAlpha(0.8f);
        var p = rt.gameObject.AddComponent<PopupReward>();
        // All pictures lie on the same spot in front of the rays; PopupReward gets a reference to
        // each. The coin sizes 150, 180 and 210 set the three amounts apart, since the icon is the
        // same.
        Image Ico(string path, string name, float size)
        {
            var img = UiKit.Icon(card, path, size, name);
            img.rectTransform.Place("center", new Vector2(0, 70));
            return img;
        }
        p.coinSmall = Ico(ArtPaths.IconCoin, "Coin Small", 150);
        p.coinMedium = Ico(ArtPaths.IconCoin, "Coin Medium", 180);
        p.coinBig = Ico(ArtPaths.IconCoin, "Coin Big", 210);
        p.superSpin = Ico(ArtPaths.IconSpin, "Super Spin", 180);
        p.magnet = Ico(ArtPaths.IconMagnet, "Magnet", 180);
        p.cashNitro = Ico(ArtPaths.IconNitro, "Cash Nitro", 180);
        p.cashNitro.color = Palette.Gold;
        p.startNitro = Ico(ArtPaths.IconNitro, "Start Nitro", 180);
        p.text = Label(card, "Amount", "+0", LabelStyle.Title, 80, "center", new Vector2(0, -80), new Vector2(600, 100));
        var x2 = Button(card, "×2", KitColor.Orange, ArtPaths.IconVideo, new Vector2(320, 120), "bottom", new Vector2(-170, 40), "Double Button");
        p.buttonDouble = x2.button;
        var no = Button(card, L("prompt.no_thanks"), KitColor.Grey, null, new Vector2(300, 120), "bottom", new Vector2(170, 40), "No Thanks Button");
        p.buttonNoThanks = no.button;
        // Enter stands for refusing the doubling. The spin button under this popup is bound to
        // Enter too.
        Shortcut(no, "Enter");
        p.spinPanel = spin;
        return p;
    }

    // ---------------- gifts ----------------

    private static GiftPanel BuildGifts(RectTransform root)
    {
        var rt = Screen(root, "Gifts");
        ScreenBackground(rt);
        Label(rt, "Title", L("home.gifts"), LabelStyle.Title, 96, "top", new Vector2(0, -40), new Vector2(1000, 120));
        var p = rt.gameObject.AddComponent<GiftPanel>();
        p.backButton = BackButton(rt).button;
        // The zeros only fill the text until the panel writes the real time.
        p.textCountdown = Label(rt, "Countdown", Strings.L("gifts.refresh_in", "0:0:0"), LabelStyle.Light, 36, "topRight", new Vector2(-60, -60), new Vector2(460, 50), TextAnchor.MiddleRight);
        var refresh = Button(rt, L("gifts.refresh"), KitColor.Purple, null, new Vector2(330, 100), "topRight", new Vector2(-60, -118), "Refresh Button");
        p.refreshButton = refresh.button;
        p.textRefresh = refresh.label;
        var mark = UiKit.Icon(refresh.content, ArtPaths.IconVideo, 56, "Video Mark");
        mark.rectTransform.Place("left", new Vector2(24, 0));
        p.refreshVideoMark = mark.gameObject;
        Label(rt, "Caption", L("gifts.caption"), LabelStyle.Light, 34, "top", new Vector2(0, -160), new Vector2(1200, 50));

        var grid = Rect(rt, "List Gift", "center", new Vector2(0, -70), new Vector2(1260, 690));
        var list = grid.gameObject.AddComponent<ListGift>();
        // Each entry's index becomes its idGift, and the loop below adds box k in the same order.
        // Template, ids and boxes therefore agree by position; reordering one alone would pair a
        // box with another's gift.
        list.listGiftData = new ListGiftDataLocal
        {
            listGiftDataLocal = GiftTemplate.Select((t, k) => new GiftData { typeOfSkin = t, idGift = k }).ToArray(),
        };
        for (var k = 0; k < GiftTemplate.Length; k++)
        {
            // Three columns, 420 apart: k = 4 gives column 1, row 1 and so (0, -175). Only two
            // rows are told apart, so a seventh template entry would land on the box of k = 3.
            var col = k % 3;
            var row = k / 3;
            BuildGiftBox(grid, k, new Vector2((col - 1) * 420, row == 0 ? 175 : -175));
        }
        p.listGift = list;
        return p;
    }

    /// <summary>
    /// Builds one box with two looks, opened and closed, stacked in the same place. Gift holds
    /// both, along with every part that changes, and chooses what is seen; nothing is switched off
    /// here.
    /// </summary>
    private static void BuildGiftBox(RectTransform grid, int k, Vector2 pos)
    {
        var box = UiKit.Panel(grid, new Vector2(390, 330), PanelStyle.Light, "Gift " + k).Place("center", pos);
        var g = box.gameObject.AddComponent<Gift>();
        var button = box.gameObject.AddComponent<Button>();
        g.boxButton = button;
        // The gold border lies under the normal one, which covers it while both are active.
        // Neither takes touches, so a tap reaches the box's own button.
        var yellow = UiKit.ArtImage(box, ArtPaths.PanelSky, "Premium Border");
        yellow.color = Palette.Gold;
        yellow.raycastTarget = false;
        g.yellowBorder = yellow;
        var normal = UiKit.ArtImage(box, ArtPaths.Panel, "Normal Border");
        normal.raycastTarget = false;
        g.normalBorder = normal;

        var opened = Ui.Create("Opened", box);
        ((RectTransform)opened.transform).Stretch();
        g.openedLook = opened;
        var preview = SkinPreview.Create(opened.transform, 210);
        ((RectTransform)preview.transform).Place("top", new Vector2(0, -14));
        g.skinPreview = preview;
        var bar = UiKit.Bar(opened.transform, new Vector2(300, 30), KitColor.Green);
        ((RectTransform)bar.transform).Place("bottom", new Vector2(0, 112));
        g.progressBar = bar;
        g.progressText = Label(opened.transform, "Count", "0/6", LabelStyle.Heading, 28, "bottom", new Vector2(0, 144), new Vector2(300, 34));
        // Watch and unlock have the same size and place, and the taken mark uses that spot as
        // well. While several are active, the later one covers the earlier, so they are meant to
        // be shown one at a time.
        var watch = Button(opened.transform, L("common.watch"), KitColor.Orange, ArtPaths.IconVideo, new Vector2(280, 86), "bottom", new Vector2(0, 18), "Watch Button");
        g.watchButton = watch.button;
        var unlock = Button(opened.transform, L("garage.unlock"), KitColor.Green, ArtPaths.IconCheck, new Vector2(280, 86), "bottom", new Vector2(0, 18), "Unlock Button");
        g.unlockButton = unlock.button;
        var taken = Label(opened.transform, "Taken", L("gifts.owned"), LabelStyle.Heading, 44, "bottom", new Vector2(0, 36), new Vector2(300, 60));
        taken.color = Palette.GreenDark;
        g.takenMark = taken.transform.parent!.gameObject;

        // Made after the opened look and stretched over the same box, so it lies on top when both
        // are active.
        var closed = Ui.Create("Closed", box);
        ((RectTransform)closed.transform).Stretch();
        var gift = UiKit.Icon(closed.transform, ArtPaths.IconGift, 200, "Gift Box");
        gift.rectTransform.Place("center", new Vector2(0, 26));
        Label(closed.transform, "Hint", L("gifts.tap_to_open"), LabelStyle.Caption, 30, "bottom", new Vector2(0, 30), new Vector2(330, 44));
        g.closedLook = closed;
    }

    // ---------------- lottery ----------------

    private static ListLottery BuildLottery(RectTransform root, DataLottery data)
    {
        var rt = Screen(root, "Lottery");
        ScreenBackground(rt);
        rt.gameObject.AddComponent<LotteryPanel>();
        Label(rt, "Title", L("lottery.title"), LabelStyle.Title, 96, "top", new Vector2(0, -40), new Vector2(1000, 120));
        var l = rt.gameObject.AddComponent<ListLottery>();
        // The table is passed in already loaded. BuildRewards calls this method only when loading
        // worked, so it is not null here.
        l.dataLottery = data;
        l.backButton = BackButton(rt).button;
        var best = UiKit.Panel(rt, new Vector2(620, 210), PanelStyle.Dark, "Best Prize").Place("top", new Vector2(0, -170));
        Label(best, "Caption", L("lottery.best_prize"), LabelStyle.Caption, 28, "left", new Vector2(30, 60), new Vector2(260, 40), TextAnchor.MiddleLeft).color = Palette.GoldLight;
        l.bestText = Label(best, "Best Text", "", LabelStyle.Title, 56, "left", new Vector2(30, -20), new Vector2(300, 80), TextAnchor.MiddleLeft);
        l.bestSkinPreview = SkinPreview.Create(best, 250, "Best Skin");
        ((RectTransform)l.bestSkinPreview.transform).Place("right", new Vector2(-30, 0));
        // The coin and the skin preview share the right end of the panel, for a best prize that is
        // either the one or the other. ListLottery holds both to switch between them.
        var coin = UiKit.Icon(best, ArtPaths.IconCoin, 150, "Best Coin");
        coin.rectTransform.Place("right", new Vector2(-80, 0));
        l.bestCoinIcon = coin.gameObject;
        Label(rt, "Caption", L("lottery.caption"), LabelStyle.Light, 34, "top", new Vector2(0, -400), new Vector2(1200, 50));
        var row = Rect(rt, "Cards", "center", new Vector2(0, -170), new Vector2(1600, 480));
        // Offsets are counted from the middle card: i = 0 gives -620, i = 2 gives 0, i = 4 gives
        // 620. Dividing by 2f keeps an even count centred too; four cards would start at -465.
        for (var i = 0; i < LotteryCards; i++) BuildLotteryCard(row, i, new Vector2((i - (LotteryCards - 1) / 2f) * 310, 0));
        return l;
    }

    /// <summary>
    /// The card and its buttons are separate children of the holder, so moving or scaling c.card
    /// leaves the buttons where they are. Of the 480 height the card takes the upper 340, and the
    /// buttons start 30 below it.
    /// </summary>
    private static void BuildLotteryCard(RectTransform row, int i, Vector2 pos)
    {
        var holder = Rect(row, "Card " + i, "center", pos, new Vector2(280, 480));
        var c = holder.gameObject.AddComponent<LotteryChild>();
        var card = UiKit.Panel(holder, new Vector2(260, 340), PanelStyle.Light, "Card").Place("top", Vector2.Zero);
        c.card = card;
        var fx = UiKit.Icon(card, ArtPaths.Rays, 300, "Effect");
        fx.color = Palette.GoldLight.WithAlpha(0.8f);
        c.effect = fx.gameObject;
        var coin = UiKit.Icon(card, ArtPaths.IconCoin, 130, "Coin");
        coin.rectTransform.Place("center", new Vector2(0, 40));
        c.coinPicture = coin;
        c.skinPreview = SkinPreview.Create(card, 220);
        ((RectTransform)c.skinPreview.transform).Place("center", new Vector2(0, 40));
        c.numberText = Label(card, "Number", "", LabelStyle.Heading, 48, "bottom", new Vector2(0, 40), new Vector2(240, 64));
        // As large as the card and made last on it, so it covers the prize, the number and the
        // rays until it is taken away.
        var back = UiKit.Panel(card, new Vector2(260, 340), PanelStyle.Sky, "Back Face").Place("center", Vector2.Zero);
        var q = UiKit.Icon(back, ArtPaths.IconStar, 140, "Star");
        q.color = Palette.Gold;
        Label(back, "Mark", "?", LabelStyle.Title, 110, "center", new Vector2(0, -10), new Vector2(200, 140));
        c.backFace = back.gameObject;
        // The three buttons lie on exactly the same spot, one for each state of the card.
        // LotteryChild has to keep the other two hidden, or the last one made covers them.
        c.buttonFree = Button(holder, L("common.free"), KitColor.Green, null, new Vector2(240, 100), "bottom", new Vector2(0, 10), "Free Button").button;
        c.buttonVideo = Button(holder, L("lottery.open"), KitColor.Orange, ArtPaths.IconVideo, new Vector2(240, 100), "bottom", new Vector2(0, 10), "Video Button").button;
        var opened = Button(holder, L("lottery.opened"), KitColor.Grey, ArtPaths.IconCheck, new Vector2(240, 100), "bottom", new Vector2(0, 10), "Opened Button");
        // Only tells the state, so it cannot be pressed.
        opened.interactable = false;
        c.buttonOpened = opened.button;
    }

    // ---------------- the win-gift opening ----------------

    private static GiftCorePanel BuildGiftCore(RectTransform root, AudioMixerSnapshot? menu)
    {
        var rt = Screen(root, "Gift Core");
        Veil(rt, 0.88f);
        Label(rt, "Title", L("pick.title"), LabelStyle.Title, 96, "top", new Vector2(0, -50), new Vector2(1200, 120));
        var p = rt.gameObject.AddComponent<GiftCorePanel>();
        p.snapHome = menu;
        p.snapGift = menu;
        p.openSound = Clip(SoundPaths.Success);
        // Made directly and not by BackButton: it is a red cross on the right, and no Escape key
        // is bound to it here.
        var back = Button(rt, "", KitColor.Red, ArtPaths.IconClose, new Vector2(112, 112), "topRight", new Vector2(-36, -32), "Back Button");
        p.backButton = back.button;
        var boxes = Rect(rt, "Boxes", "center", new Vector2(0, -40), new Vector2(1500, 700));
        p.boxes = boxes;
        // Positions in the boxes' own space; kept outside the boxes' parent, where a box counts its siblings.
        var points = Rect(rt, "Points", "center", new Vector2(0, -40), new Vector2(1500, 700));
        // The points' parent has the same place and size as the boxes' parent, so a point's
        // position can be used for a box as it is. Move or resize both together. Points 1 and 2
        // lie 1150 to either side, well outside the 1500-wide area.
        p.point1 = Rect(points, "Point 1", "center", new Vector2(-1150, 0), new Vector2(10, 10));
        p.point2 = Rect(points, "Point 2", "center", new Vector2(1150, 0), new Vector2(10, 10));
        var centre = Rect(points, "Point", "center", Vector2.Zero, new Vector2(10, 10));
        // The boxes stand at -470, 0 and 470; being 420 wide, they keep 50 between them. All three
        // get the same centre point.
        for (var i = 0; i < 3; i++) BuildGiftChild(boxes, rt, i, new Vector2((i - 1) * 470, 0), centre);
        return p;
    }

    /// <summary>
    /// Builds one of the boxes to pick from, with everything it needs from closed to emptied. Glow,
    /// reward, video mark, skip button and tap area start switched off; GiftChildUI holds the
    /// references to bring them in.
    /// </summary>
    private static void BuildGiftChild(RectTransform boxes, RectTransform screen, int i, Vector2 pos, RectTransform centre)
    {
        var holder = Rect(boxes, "Box " + i, "center", pos, new Vector2(420, 560));
        var c = holder.gameObject.AddComponent<GiftChildUI>();
        c.point = centre;
        var bg = UiKit.Panel(holder, new Vector2(400, 420), PanelStyle.Sky, "Background").Place("top", Vector2.Zero);
        c.background = bg.gameObject;
        var glow = UiKit.Icon(holder, ArtPaths.Rays, 560, "Glow");
        glow.rectTransform.Place("center", new Vector2(0, 60));
        glow.color = Palette.GoldLight.WithAlpha(0.9f);
        glow.gameObject.SetActive(false);
        c.glow = glow.gameObject;
        // An empty frame around the picture, so the box can be moved or scaled as a whole while
        // the picture keeps its own transform.
        var boxObj = Rect(holder, "Box", "center", new Vector2(0, 70), new Vector2(300, 300));
        c.boxObject = boxObj;
        c.boxPicture = UiKit.Icon(boxObj, ArtPaths.IconGift, 280, "Box Picture");
        var reward = Ui.Create("Reward", holder);
        ((RectTransform)reward.transform).Stretch();
        // The prize pictures are children of the reward object, so one switch hides them all. Here
        // a single coin picture serves every amount; the amount itself goes into the reward text.
        Image Ico(string path, string name)
        {
            var img = UiKit.Icon(reward.transform, path, 220, name);
            img.rectTransform.Place("center", new Vector2(0, 90));
            return img;
        }
        c.coin = Ico(ArtPaths.IconCoin, "Coin");
        c.superSpin = Ico(ArtPaths.IconSpin, "Super Spin");
        c.magnet = Ico(ArtPaths.IconMagnet, "Magnet");
        c.cashNitro = Ico(ArtPaths.IconNitro, "Cash Nitro");
        c.cashNitro.color = Palette.Gold;
        c.startNitro = Ico(ArtPaths.IconNitro, "Start Nitro");
        c.skinPreview = SkinPreview.Create(reward.transform, 360);
        ((RectTransform)c.skinPreview.transform).Place("center", new Vector2(0, 90));
        c.rewardText = Label(reward.transform, "Reward Text", "", LabelStyle.Title, 64, "center", new Vector2(0, -110), new Vector2(600, 90));
        reward.SetActive(false);
        c.rewardObject = reward;
        var open = Button(holder, L("lottery.open"), KitColor.Green, null, new Vector2(300, 110), "bottom", new Vector2(0, 10), "Open Button");
        c.button = open.button;
        c.openLabel = open.label;
        var vm = UiKit.Icon(open.content, ArtPaths.IconVideo, 62, "Video Mark");
        vm.rectTransform.Place("left", new Vector2(26, 0));
        vm.gameObject.SetActive(false);
        c.videoMark = vm.gameObject;
        // Takes nearly the same spot as the open button and is made after it, so it would cover
        // that button if both were active.
        var skip = Button(holder, L("common.skip"), KitColor.Grey, ArtPaths.IconSkip, new Vector2(240, 96), "bottom", new Vector2(0, 16), "Skip Button");
        skip.gameObject.SetActive(false);
        c.skipButton = skip.button;
        var tap = Ui.Create<Image>("Tap To Continue", holder);
        tap.color = Color.Transparent;
        // Reaches 900 to each side of the box's middle and 1100 up from just below it, far past
        // the 420 × 560 holder, so a tap beside the box counts as well. Made last, it lies over
        // the box's other buttons while active.
        tap.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(1800, 1100));
        var tapButton = tap.gameObject.AddComponent<Button>();
        Label(tap.transform, "Tap Text", L("pick.tap_to_continue"), LabelStyle.Light, 40, "bottom", new Vector2(0, 40), new Vector2(600, 60));
        tap.gameObject.SetActive(false);
        c.tapButton = tapButton;
    }

    // ---------------- cross-promotion ----------------

    private static MoreGamePanel BuildMoreGame(RectTransform root)
    {
        var rt = Screen(root, "More Game");
        var p = rt.gameObject.AddComponent<MoreGamePanel>();
        var veil = Veil(rt, 0.8f);
        p.backdrop = veil.gameObject;
        // The frame's top right corner is at (640, 390), half of 1280 × 720 with the 30 offset
        // added, and the close button is centred on it. The install button starts 15 below the
        // frame. Resizing the frame means moving both.
        var frame = Rect(rt, "Frame", "center", new Vector2(0, 30), new Vector2(1280, 720));
        var pic = Ui.Create<Image>("Picture", frame);
        pic.rectTransform.Stretch();
        pic.raycastTarget = false;
        p.picture = pic;
        var install = Button(rt, L("ads.install"), KitColor.Green, ArtPaths.IconPlay, new Vector2(420, 130), "center", new Vector2(0, -410), "Install Button");
        // The animation is given its own button, as on the chest of the home screen; pressing it
        // is handled through installButton.
        install.gameObject.AddComponent<ButtonAnimation>().btnAnimation = install.button;
        p.installButton = install.button;
        var close = Button(rt, "", KitColor.Red, ArtPaths.IconClose, new Vector2(100, 100), "center", new Vector2(640, 390), "Close Button");
        Shortcut(close, "Escape");
        p.closeButton = close.button;
        p.moreGame = new MoreGame { name = "bg", a = "com.motokestrel.trials", i = "id6450000001" };
        return p;
    }

    // ---------------- cheat menu ----------------

    private static CheatGame BuildCheat(RectTransform root)
    {
        // Passes its own heading size and box, because the card is 900 wide and the default box of
        // 860 would nearly touch its edges.
        var (rt, card) = CardScreen(root, "Cheat Menu", 0.6f, new Vector2(900, 720), "Cheats", "cheat.title", 56, new Vector2(0, -34), new Vector2(820, 70));
        var c = rt.gameObject.AddComponent<CheatGame>();
        c.textStatus = Label(card, "Status", "", LabelStyle.Caption, 28, "top", new Vector2(0, -104), new Vector2(820, 40));
        // The two switches are 360 wide at -200 and 200, so together they span 760, the width of
        // the button below them.
        c.buttonBgm = Button(card, L("pause.music"), KitColor.Blue, ArtPaths.IconMusic, new Vector2(360, 110), "top", new Vector2(-200, -170), "Music Button").button;
        c.buttonSound = Button(card, L("pause.sound"), KitColor.Blue, ArtPaths.IconSound, new Vector2(360, 110), "top", new Vector2(200, -170), "Sound Button").button;
        c.buttonSkin = Button(card, L("cheat.rich"), KitColor.Orange, ArtPaths.IconCoin, new Vector2(760, 110), "top", new Vector2(0, -310), "Skin Button").button;
        Label(card, "Map Label", L("cheat.go_to_map"), LabelStyle.Heading, 40, "top", new Vector2(-220, -470), new Vector2(300, 60), TextAnchor.MiddleRight);
        var field = Ui.Create<Image>("Map Input", card);
        field.sprite = ArtLibrary.Get(ArtPaths.PillLight);
        field.type = Image.Type.Sliced;
        field.rectTransform.Place("top", new Vector2(150, -460));
        field.rectTransform.sizeDelta = new Vector2(300, 84);
        var text = Ui.CreateText("Text", field.transform, "", 40, TextAnchor.MiddleCenter);
        text.color = Palette.Navy;
        text.gameObject.Stretch();
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        // Whole numbers of at most six characters, so 999999 is the largest. The field starts
        // empty, and whoever reads inputMap must expect empty text.
        input.contentType = InputField.ContentType.IntegerNumber;
        input.characterLimit = 6;
        c.inputMap = input;
        c.buttonClose = Button(card, L("cheat.close"), KitColor.Grey, ArtPaths.IconClose, new Vector2(300, 100), "bottom", new Vector2(0, 36), "Close Button").button;
        // Created now: it binds its buttons and hides itself, so the opener's first press shows it.
        rt.gameObject.SetActive(true);
        return c;
    }

    // ---------------- prompts ----------------

    /// <summary>
    /// A screen veiled by <paramref name="veil"/> with a light card in its middle and a heading at the card's
    /// top (by default the prompts' heading: 58 high, 40 below the top, 860 × 80).
    /// </summary>
    private static (RectTransform rt, RectTransform card) CardScreen(RectTransform root, string name, float veil, Vector2 cardSize, string cardName, string titleKey,
        int titleSize = 58, Vector2? titlePos = null, Vector2? titleBox = null)
    {
        var rt = Screen(root, name);
        Veil(rt, veil);
        var card = UiKit.Panel(rt, cardSize, PanelStyle.Light, cardName).Place("center", Vector2.Zero);
        // Null stands for the default here, because a new Vector2 with values is no compile-time
        // constant and cannot be a parameter's default.
        Label(card, "Title", L(titleKey), LabelStyle.Heading, titleSize, "top", titlePos ?? new Vector2(0, -40), titleBox ?? new Vector2(860, 80));
        return (rt, card);
    }

    /// <summary>A prompt's two answers at the card's bottom: the green one on the left, the grey one on the right.</summary>
    private static (KitButton yes, KitButton no) Answers(RectTransform card, string yesKey, string yesIcon, string yesName, string noKey, string noName)
    {
        // The green button covers -360 to -20 and the grey one 40 to 340, so they fit any card at
        // least 720 wide. Actions are left to the panel that stores the buttons, and no keys are
        // bound.
        var yes = Button(card, L(yesKey), KitColor.Green, yesIcon, new Vector2(340, 120), "bottom", new Vector2(-190, 40), yesName);
        var no = Button(card, L(noKey), KitColor.Grey, null, new Vector2(300, 120), "bottom", new Vector2(190, 40), noName);
        return (yes, no);
    }

    private static RatePanel BuildRate(RectTransform root)
    {
        var (rt, card) = CardScreen(root, "Rate", 0.7f, new Vector2(940, 600), "Rate Card", "prompt.rate_title");
        // Five stars at -240 to 240, 16 apart. They are pictures only: no star is a button, and
        // none is handed to RatePanel.
        for (var i = 0; i < 5; i++)
        {
            var s = UiKit.Icon(card, ArtPaths.IconStar, 104, "Star " + i);
            s.rectTransform.Place("top", new Vector2((i - 2) * 120, -140));
            s.color = Palette.Gold;
        }
        Label(card, "Text", L("prompt.rate_text"), LabelStyle.Body, 34, "top", new Vector2(0, -284), new Vector2(860, 50));
        var p = rt.gameObject.AddComponent<RatePanel>();
        var (rate, later) = Answers(card, "prompt.rate", ArtPaths.IconHeart, "Rate Button", "prompt.later", "Later Button");
        p.buttonRate = rate.button;
        p.buttonLater = later.button;
        // The same button as buttonLater, given a second time as an object: one reference is for
        // its click, the other for showing or hiding it.
        p.buttonMaybeLate = later.gameObject;
        return p;
    }

    private static LegacyUpdatePanel BuildLegacyUpdate(RectTransform root)
    {
        var (rt, card) = CardScreen(root, "Legacy Update", 0.7f, new Vector2(940, 540), "Update Card", "prompt.update_title");
        var icon = UiKit.Icon(card, ArtPaths.IconArrowUp, 130, "Icon");
        icon.rectTransform.Place("top", new Vector2(0, -140));
        icon.color = Palette.Green;
        Label(card, "Text", L("prompt.update_text"), LabelStyle.Body, 34, "top", new Vector2(0, -290), new Vector2(860, 50));
        var p = rt.gameObject.AddComponent<LegacyUpdatePanel>();
        // This prompt can be turned down, which is its difference from BuildForceUpdate: that one
        // has a single button and no way back.
        var (update, noThanks) = Answers(card, "prompt.update", ArtPaths.IconArrowUp, "Update Button", "prompt.no_thanks", "No Thanks Button");
        p.update = update.button;
        p.noThank = noThanks.button;
        return p;
    }

    private static ForceUpdatePanel BuildForceUpdate(RectTransform root)
    {
        var rt = Screen(root, "Force Update");
        // A solid background in place of a veil, so nothing of the screens below can be seen.
        var bg = Ui.Create<Image>("Background", rt);
        bg.color = Palette.Navy;
        bg.rectTransform.Stretch();
        var card = UiKit.Panel(rt, new Vector2(1000, 600), PanelStyle.Light, "Update Card").Place("center", Vector2.Zero);
        Label(card, "Title", L("prompt.force_title"), LabelStyle.Heading, 64, "top", new Vector2(0, -44), new Vector2(900, 80));
        var icon = UiKit.Icon(card, ArtPaths.IconArrowUp, 150, "Icon");
        icon.rectTransform.Place("top", new Vector2(0, -150));
        icon.color = Palette.Green;
        Label(card, "Text", L("prompt.force_text"), LabelStyle.Body, 34, "top", new Vector2(0, -320), new Vector2(900, 100));
        var p = rt.gameObject.AddComponent<ForceUpdatePanel>();
        var update = Button(card, L("prompt.update"), KitColor.Green, ArtPaths.IconArrowUp, new Vector2(420, 130), "bottom", new Vector2(0, 40), "Update Button");
        // On top of every other "Enter" of the screens below, so that none of them can start a race.
        Shortcut(update, "Enter");
        p.update = update.button;
        return p;
    }
}
