/*
 * Builds the object trees of the garage, the parts panel, the map selection, the arena widget and
 * the end-of-arena screen, and stores the built controls in the fields of the components that run
 * them. BuildGarageScreens is the entry for the four full screens: it registers the garage art,
 * calls the builders under one root and hands the results to the screen manager. BuildArenaWidget
 * stands apart and returns its widget to its caller. The builders only lay out and wire. Which
 * control shows is left to the panel components, so alternatives often share one spot and some
 * start inactive. The template methods return a tile object that the panel keeps as a pattern for
 * its list.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

/// <summary>The garage with its upgrade screen, the parts panel, the map selection, the level gift and the end-of-arena screen.</summary>
public static partial class ScreenBuilder
{
    /// <summary>Builds the progression screens, registers them with the screen manager and as runtime services.</summary>
    private static void BuildGarageScreens(RectTransform root, UIManager ui, AudioMixerSnapshot? menu)
    {
        var rt = Runtime.Current!;
        // Goes before the builders, because the power-up tiles ask GarageArt for their icons while
        // they are being built.
        GarageArt.Register(rt.Assets);
        var gara = BuildGarage(root, menu);
        // The switch stays in the manager's table for as long as the manager keeps it, so it
        // checks that the panel still lives; after the panel is destroyed a call does nothing.
        ui.screens[UIManager.Screen.Garage] = s => { if (gara.Alive()) gara.gameObject.SetActive(s); };
        var parts = BuildParts(root);
        ui.screens[UIManager.Screen.Parts] = s => { if (parts.Alive()) parts.gameObject.SetActive(s); };
        var maps = BuildMaps(root);
        ui.screens[UIManager.Screen.Maps] = s => { if (maps.Alive()) maps.gameObject.SetActive(s); };
        var end = BuildEndMap(root, menu);
        // The end screen gets no entry in ui.screens here. It is reached through the IEndMapScreen
        // service or through ui.endMapPanel.
        rt.SetService<IEndMapScreen>(end);
        ui.garaPanel = gara;
        ui.partsPanel = parts;
        ui.mapPanel = maps;
        ui.endMapPanel = end;
    }



    /// <summary>
    /// First text of both coin buttons, Upgrade Coin and Unlock Coin. If prices grow to more
    /// digits, widen it with them.
    /// </summary>
    private const string PricePlaceholder = "0000";

    /// <summary>The label shrinks (down to <paramref name="min"/>) until its text fits its box: texts differ by language.</summary>
    internal static Text Fit(Text t, int min)
    {
        // The present font size becomes the upper limit, so the text never grows past its design
        // size and the size must be set before this call. The lower limit is capped by it: a label
        // of 32 with min 18 ranges from 18 to 32, while a label of 16 with min 18 stays at 16.
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = Math.Min(min, t.fontSize);
        return t;
    }

    /// <summary>A filled bar made of two images: a trough and a horizontal fill.</summary>
    private static Image FillBar(Transform parent, string name, Vector2 size, KitColor colour, string anchor, Vector2 pos, Image? under = null)
    {
        // Without under, a new trough is made from parent, name, anchor, pos and size. With under,
        // the fill is hung inside that image instead, no second trough is made, and parent,
        // anchor, pos and size have no effect.
        var trough = under?.transform ?? UiKit.ArtImage(Rect(parent, name, anchor, pos, size), ArtPaths.BarBackground, "Trough").transform;
        // A plain rectangle: a filled picture would crop the rounded fill into a sliver.
        var fill = Ui.Create<Image>(name + " Fill", trough);
        fill.rectTransform.Stretch();
        // Colours other than green and orange fall back to the sky tone.
        fill.color = colour switch { KitColor.Green => Palette.GreenLight, KitColor.Orange => Palette.GoldLight, _ => Palette.SkyBottom };
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        // Set after Stretch, which fits the fill to its parent; the offsets then pull it in by 6
        // on each side and leave the trough's rim visible. In a trough of 430 by 44 a full bar is
        // 418 by 32.
        fill.rectTransform.offsetMin = new Vector2(6, 6);
        fill.rectTransform.offsetMax = new Vector2(-6, -6);
        return fill;
    }

    // ---------------- garage ----------------

    private static GaraPanel BuildGarage(RectTransform root, AudioMixerSnapshot? menu)
    {
        // Two components run this screen: GaraPanel on the screen itself and ListLevelUpgradeUI on
        // the stretched child made below. Several controls are given to both, so a change to such
        // a control reaches both.
        var (rt, gara) = PanelScreen<GaraPanel>(root, "Garage", 0.25f, MusicCue.Home);
        gara.snapHome = menu;

        var home = Button(rt, "", KitColor.Red, ArtPaths.IconHome, new Vector2(110, 110), "topLeft", new Vector2(48, -40), "Home Button");
        Shortcut(home, "Escape");
        gara.backHomeButton = home.button;
        Label(rt, "Title", L("garage.title"), LabelStyle.Title, 84, "top", new Vector2(0, -36), new Vector2(700, 110));
        var coin = ButtonCoin.Create(rt, new Vector2(340, 84));
        ((RectTransform)coin.transform).Place("topRight", new Vector2(-48, -52));

        var up = Ui.Create("Upgrade Screen", rt);
        var u = (RectTransform)up.transform;
        u.Stretch();
        // This component also receives controls that lie outside its own object, such as the
        // vehicle arrows and the Parts and Shop buttons. Switching the Upgrade Screen object off
        // does not hide those.
        var screen = up.AddComponent<ListLevelUpgradeUI>();
        gara.listLevelUpgradeUI = screen;

        // The vehicle display at the left: name, class, the bike on its stage, the lock.
        // The card leaves room at its left for the previous-vehicle button, which would otherwise sit on its edge.
        var stage = UiKit.Panel(u, new Vector2(800, 600), PanelStyle.Dark, "Vehicle Card").Place("center", new Vector2(-440, -20));
        // Holds what travels with the bike: glow, preview, name, class badge, lock, power-up marks
        // and the notice. The owned and locked marks hang on the card itself and stay put while
        // this moves.
        var move = Rect(stage, "Racing", "center", Vector2.Zero, new Vector2(800, 600));
        screen.objMoveRacing = move;
        // The card's centre is at x −440, so the exit point lies 1160 to its left and the entry
        // point 1140 to its right. If the card is moved, move both points with it to keep the
        // slide even.
        screen.point1 = Rect(u, "Exit Point", "center", new Vector2(-1600, -20), new Vector2(10, 10));
        screen.point2 = Rect(u, "Entry Point", "center", new Vector2(700, -20), new Vector2(10, 10));
        var glow = UiKit.Icon(move, ArtPaths.Glow, 620, "Glow");
        glow.color = Palette.SkyBottom.WithAlpha(0.35f);
        glow.rectTransform.Place("center", new Vector2(0, -30));
        var bike = Preview(move, "Bike", PreviewScale * 1.05f, new Vector2(720, 400));
        bike.rectTransform.Place("center", new Vector2(0, -70));
        screen.animationRacing = bike;
        screen.textNameRacing = Label(move, "Name", "", LabelStyle.Title, 60, "top", new Vector2(0, -26), new Vector2(640, 80));
        var badges = Rect(move, "Class", "top", new Vector2(0, -104), new Vector2(260, 60));
        // A button used only for its look, so it is made not interactable. The name argument goes
        // into the object's name; the player sees the localized text. The three badges get the
        // same place in the Class box, which leaves room for one at a time.
        SceneObject Badge(UiText text, string name, KitColor c)
        {
            var b = UiKit.Button(badges, text, c, null, new Vector2(240, 64), "Class " + name);
            b.button.interactable = false;
            return b.gameObject;
        }
        screen.classCommon = Badge(L("garage.common"), "COMMON", KitColor.Blue);
        screen.classRare = Badge(L("garage.rare"), "RARE", KitColor.Purple);
        screen.classEpic = Badge(L("garage.epic"), "EPIC", KitColor.Orange);
        var lockIcon = UiKit.Icon(move, ArtPaths.IconLock, 130, "Lock");
        lockIcon.rectTransform.Place("bottomRight", new Vector2(-40, 40));
        screen.imageLock = lockIcon.gameObject;
        var ups = Rect(move, "Power-ups", "bottomLeft", new Vector2(24, 20), new Vector2(300, 70));
        // Icons are 62 wide and placed 72 apart, a gap of 10. The fourth starts at 216 and ends at
        // 278, inside the box of 300; a fifth would not fit.
        SceneObject PowerUpMark(string icon, float x)
        {
            var i = UiKit.Icon(ups, icon, 62, "Owned " + icon);
            i.rectTransform.Place("left", new Vector2(x, 0));
            return i.gameObject;
        }
        screen.magnet = PowerUpMark(ArtPaths.IconMagnet, 0);
        screen.startNitro = PowerUpMark(ArtPaths.IconNitro, 72);
        screen.cashNitro = PowerUpMark(ArtPaths.IconCoin, 144);
        screen.supperSpin = PowerUpMark(ArtPaths.IconSpin, 216);
        var noti = UiKit.Panel(move, new Vector2(380, 56), PanelStyle.Sky, "Chosen Notice").Place("bottom", new Vector2(0, 26));
        UiKit.Label(noti, L("garage.fully_upgraded"), LabelStyle.Heading, 30);
        screen.noti = noti.gameObject;
        // Shares its corner with the locked mark made next, so the two are alternatives. Both are
        // also handed to GaraPanel below, which therefore switches the same objects.
        screen.currentVehicle = UiKit.Icon(stage, ArtPaths.IconCheck, 64, "Owned Mark").gameObject;
        ((RectTransform)screen.currentVehicle.transform).Place("topRight", new Vector2(-20, -20));
        screen.nextCurrentVehicle = UiKit.Icon(stage, ArtPaths.IconLock, 64, "Locked Mark").gameObject;
        ((RectTransform)screen.nextCurrentVehicle.transform).Place("topRight", new Vector2(-20, -20));
        gara.currentVehicle = screen.currentVehicle;
        gara.nextVehicle = screen.nextCurrentVehicle;
        gara.camMoto = Ui.Create("Bike Camera", rt);

        // The arrows hang on the screen and not on the card, so they stay still while the bike
        // slides. This one spans x −950 to −850, and the card begins at −840.
        var back = Button(rt, "", KitColor.Blue, ArtPaths.IconBack, new Vector2(100, 120), "center", new Vector2(-900, -20), "Previous Vehicle");
        gara.backRaceButton = back.button;
        screen.buttonbackVehicle = back.button;
        // Spans x −30 to 70, and the right half begins at 480 − 410 = 70. Widening the button or
        // the boards would make them overlap.
        var next = Button(rt, "", KitColor.Blue, ArtPaths.IconPlay, new Vector2(100, 120), "center", new Vector2(20, -20), "Next Vehicle");
        gara.nextRaceButton = next.button;
        screen.buttonNextVehicle = next.button;

        // The right half: the stat board (slides up) and the level marks with the buttons (slide down).
        var top = Rect(u, "Top State", "center", new Vector2(480, 170), new Vector2(820, 320));
        // The stat board and the unlock board both hang under this object, so moving it carries
        // whichever of them is showing.
        screen.topState = top;
        var board = UiKit.Panel(top, new Vector2(820, 320), PanelStyle.Light, "Stat Board");
        screen.boardStateTop = board.gameObject;
        var stats = new List<StatChild>();
        // The order is a contract: index k picks the icon and also the StatChild at that place in
        // listStatChild. It is the same order as the caption icons further down, which are
        // assigned to speed, handling, acceleration and nitroPower. Change the two together.
        string[] icons = { ArtPaths.IconPlay, ArtPaths.IconWrench, ArtPaths.IconArrowUp, ArtPaths.IconNitro };
        for (var k = 0; k < 4; k++)
        {
            // Rows are 60 high and start 68 apart. The first begins 30 below the top and the
            // fourth at 234, ending at 294 inside the board's 320, so a fifth row needs a taller
            // board.
            var row = Rect(board, "Stat " + k, "top", new Vector2(0, -30 - k * 68), new Vector2(760, 60));
            var icon = UiKit.Icon(row, icons[k], 48, "Icon");
            icon.rectTransform.Place("left", new Vector2(0, 0));
            // The white button glyphs would vanish on the light board: drawn in the board's ink.
            if (k < 3) icon.color = Palette.NavySoft;
            var s = row.gameObject.AddComponent<StatChild>();
            // The name column holds the longest name ("ACCELERATION") at a readable size; a longer one shrinks.
            s.textNameStateUpgrade = Fit(Label(row, "Name", "", LabelStyle.Heading, 32, "left", new Vector2(60, 0), new Vector2(250, 56), TextAnchor.MiddleLeft), 18);
            s.barYellow = FillBar(row, "Bar", new Vector2(430, 44), KitColor.Orange, "right", Vector2.Zero);
            s.barYellow.fillAmount = 0f;
            // Passing the orange fill as under nests the green one inside it, so the orange bar
            // must exist first. The green fill is therefore inset by a further 6 on each side, and
            // both bars share one trough.
            s.barGreen = FillBar(row, "Bar", new Vector2(430, 44), KitColor.Green, "right", Vector2.Zero, s.barYellow);
            stats.Add(s);
        }
        screen.listStatChild = stats.ToArray();

        var bot = Rect(u, "Bot State", "center", new Vector2(480, -210), new Vector2(820, 420));
        screen.botState = bot;
        var dark = UiKit.Panel(bot, new Vector2(820, 110), PanelStyle.Dark, "Dark Box").Place("top", Vector2.Zero);
        screen.darkBox = dark.gameObject;
        // Starts 14 down and is 82 high, so the marks end at 96 and stay within the dark box of
        // 110.
        var marks = Rect(bot, "Levels", "top", new Vector2(0, -14), new Vector2(780, 82));
        // The group spaces and centres the marks, so their number can differ without positions
        // being worked out here.
        var layout = marks.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childAlignment = TextAnchor.MiddleCenter;
        screen.levelParent = marks;
        // Built under the bottom block and not under the Levels row, so the layout group does not
        // give the template a place among the marks.
        screen.levelChildUI = LevelMarkTemplate(bot);
        // Covers the same strip as the Upgrade Buttons: this panel reaches from 80 to 180 above
        // the bottom and the buttons from 70 to 200. The two are alternatives, and the panel
        // component must hide one when it shows the other.
        var full = UiKit.Panel(bot, new Vector2(420, 100), PanelStyle.Sky, "Full").Place("bottom", new Vector2(0, 80));
        UiKit.Label(full, L("garage.max_level"), LabelStyle.Heading, 44);
        screen.imageFull = full.gameObject;

        // This caption is right-aligned and ends at x −110; the value beside it is left-aligned
        // and starts at −100. Together they read as one phrase with a gap of 10, whatever their
        // lengths.
        screen.textUpgradeOrUnlock = Fit(Label(bot, "Caption", "", LabelStyle.Light, 36, "top", new Vector2(-230, -130), new Vector2(240, 56), TextAnchor.MiddleRight), 20);
        screen.textNameUpgrade = Fit(Label(bot, "Caption Value", "", LabelStyle.Title, 40, "top", new Vector2(70, -130), new Vector2(340, 56), TextAnchor.MiddleLeft), 22);
        // Placed after the value's text by the screen (the value's length differs by stat and language).
        var iconRow = Rect(bot, "Caption Icon", "top", new Vector2(240, -130), new Vector2(56, 56));
        screen.captionIcon = iconRow;
        // The four icons lie on top of each other in one box and start with the image disabled,
        // not the object. To show one, set enabled on its Image; SetActive would leave it
        // invisible.
        Image StatIcon(string path) { var i = UiKit.Icon(iconRow, path, 52, "Stat Icon"); i.enabled = false; return i; }
        screen.speed = StatIcon(ArtPaths.IconPlay);
        screen.handling = StatIcon(ArtPaths.IconWrench);
        screen.acceleration = StatIcon(ArtPaths.IconArrowUp);
        screen.nitroPower = StatIcon(ArtPaths.IconNitro);

        var buttons = Rect(bot, "Upgrade Buttons", "bottom", new Vector2(0, 70), new Vector2(820, 130));
        screen.buttonUpgrade = buttons.gameObject;
        // The label's box is measured on its first text: a placeholder as wide as the longest price.
        var coinUp = Button(buttons, PricePlaceholder, KitColor.Green, ArtPaths.IconCoin, new Vector2(420, 116), "center", Vector2.Zero, "Upgrade Coin");
        Bounce(coinUp);
        screen.upgradeCoin = coinUp.button;
        screen.textPrice = coinUp.label;
        // With hideWhenZero off, the count does not hide the badge. It is switched through its
        // object, which is what the screen receives.
        screen.notiUpgradeCoin = UiKit.Badge(coinUp.transform, 1, KitColor.Red, 44, hideWhenZero: false).gameObject;
        ((RectTransform)screen.notiUpgradeCoin.transform).Place("topRight", new Vector2(8, 8));
        // Same size and place as the coin button, and off at the start, so the coin price is what
        // shows until the screen swaps them.
        var videoUp = Button(buttons, L("garage.upgrade"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(420, 116), "center", Vector2.Zero, "Upgrade Video");
        screen.upgradeVideo = videoUp.button;
        videoUp.gameObject.SetActive(false);

        // The unlock board of the next vehicle, in the place of the stat board.
        var unlock = UiKit.Panel(top, new Vector2(820, 320), PanelStyle.Light, "Unlock Board");
        screen.group = unlock.gameObject;
        // The text box spans x −360 to 280 and the tick begins at 290, so the two do not touch. A
        // wider text box needs the tick moved.
        var req = Label(unlock, "Requirement", "", LabelStyle.Heading, 40, "top", new Vector2(-40, -22), new Vector2(640, 124));
        // Wrapping lets a long requirement use the height of 124 by breaking into lines, and Fit
        // then shrinks it from 40 down to 22 if it is still too big.
        req.horizontalOverflow = HorizontalWrapMode.Wrap;
        Fit(req, 22);
        screen.textNotiUnlock = req;
        var tick = UiKit.Icon(unlock, ArtPaths.IconCheck, 80, "Tick");
        tick.rectTransform.Place("topRight", new Vector2(-40, -60));
        tick.color = Palette.GreenLight;
        screen.tick = tick.gameObject;
        var unlockButtons = Rect(unlock, "Unlock Buttons", "bottom", new Vector2(0, 24), new Vector2(760, 130));
        var buy = Button(unlockButtons, PricePlaceholder, KitColor.Orange, ArtPaths.IconCoin, new Vector2(420, 120), "center", Vector2.Zero, "Unlock Coin");
        screen.buttonUnlock = buy.button;
        screen.textPriceUnlock = buy.label;
        // Lies on the button's own object, so one setting acts on its face, price and badge
        // together.
        screen.unlockGroup = buy.gameObject.AddComponent<CanvasGroup>();
        screen.notiUnlockCoin = UiKit.Badge(buy.transform, 1, KitColor.Red, 44, hideWhenZero: false).gameObject;
        ((RectTransform)screen.notiUnlockCoin.transform).Place("topRight", new Vector2(8, 8));
        // Alternative to the coin button at the same spot, off until the screen offers it.
        var vid = Button(unlockButtons, L("garage.unlock"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(420, 120), "center", Vector2.Zero, "Unlock Video");
        screen.buttonUnlockVideo = vid.button;
        vid.gameObject.SetActive(false);
        unlock.gameObject.SetActive(false);

        // Bottom row: parts, shop (for locked vehicles), play.
        var parts = Button(rt, L("garage.parts"), KitColor.Blue, ArtPaths.IconWrench, new Vector2(330, 120), "bottomLeft", new Vector2(60, 50), "Parts Button");
        // GaraPanel uses this button to open the parts panel, while the upgrade screen holds it as
        // buttonPowerUp to control it beside the Shop button.
        gara.openPartsPanelButton = parts.button;
        screen.buttonPowerUp = parts.button;
        gara.imageNoti = NoticeMark(parts.transform, new Vector2(-4, -4)).gameObject;
        // Same corner, offset and size as the Parts button, so just one of them may be active.
        // Shop starts off, and whoever shows it must hide Parts.
        var shop = Button(rt, L("common.shop"), KitColor.Orange, ArtPaths.IconCoin, new Vector2(330, 120), "bottomLeft", new Vector2(60, 50), "Shop Button");
        screen.buttonShop = shop.button;
        screen.notiFreeCoinInShopButton = NoticeMark(shop.transform, new Vector2(-4, -4)).gameObject;
        shop.gameObject.SetActive(false);
        var play = Button(rt, L("home.race"), KitColor.Green, ArtPaths.IconPlay, new Vector2(420, 140), "bottomRight", new Vector2(-60, 44), "Play Button");
        Bounce(play);
        Shortcut(play, "Enter");
        gara.playButton = play.button;

        screen.popupBuyCoin = PopupBuyCoin.Create(rt);
        // Without a running Runtime the clip stays null and the screen is still built.
        screen.upgradeSuccess = Runtime.Current?.Assets.Load<AudioClip>("Audio/success");
        return gara;
    }

    /// <summary>A level mark: an empty pip, filled once reached, with a gift ribbon on gift levels.</summary>
    private static SceneObject LevelMarkTemplate(Transform holder)
    {
        // The mark is a stack: the empty pip, then the grey and the green fill with equal margins,
        // then the gift. Both fills measure 84 by 52 inside the 96 by 64 tile, so switching
        // between them does not shift the picture.
        var (o, rt) = TileTemplate(holder, "Level Mark", new Vector2(96, 64), inLayout: true);
        var pip = UiKit.ArtImage(rt, ArtPaths.BarBackground, "Pip");
        pip.raycastTarget = false;
        var m = o.AddComponent<LevelUiUpgradeChild>();
        var done = UiKit.ArtImage(rt, ArtPaths.BarFill(KitColor.Grey), "Not Reached");
        done.rectTransform.offsetMin = new Vector2(6, 6);
        done.rectTransform.offsetMax = new Vector2(-6, -6);
        // The field names do not tell the picture: imagelevelDone takes the grey "Not Reached"
        // image and imagelevelNext the green "Reached" one. Keep this pairing when editing either
        // side.
        m.imagelevelDone = done;
        var reached = UiKit.ArtImage(rt, ArtPaths.BarFill(KitColor.Green), "Reached");
        reached.rectTransform.offsetMin = new Vector2(6, 6);
        reached.rectTransform.offsetMax = new Vector2(-6, -6);
        m.imagelevelNext = reached;
        var gift = UiKit.Icon(rt, ArtPaths.IconGift, 46, "Gift");
        gift.rectTransform.Place("top", new Vector2(0, 20));
        m.imageGift = gift;
        // Off in the template, so a mark has no ribbon unless its level turns it on.
        gift.gameObject.SetActive(false);
        return o;
    }

    // ---------------- parts ----------------

    private static PartsPanel BuildParts(RectTransform root)
    {
        // TitledScreen also makes the back button, which is passed on to the panel; its fourth
        // result is not needed here.
        var (rt, p, back, _) = TitledScreen<PartsPanel>(root, "Parts", "garage.parts");
        p.buttonBack = back;
        var tabs = Rect(rt, "Tabs", "top", new Vector2(0, -170), new Vector2(820, 96));
        var tabUps = Button(tabs, L("parts.power_ups"), KitColor.Orange, ArtPaths.IconNitro, new Vector2(390, 92), "center", new Vector2(-200, 0), "Tab Power-ups");
        var tabSkins = Button(tabs, L("home.skins"), KitColor.Green, ArtPaths.IconCart, new Vector2(390, 92), "center", new Vector2(200, 0), "Tab Skins");
        p.buttonPowerUpInvi = tabUps.button;
        p.buttonSkinInvi = tabSkins.button;
        // The underlines are the only sign here of which tab is chosen. They hang on the tab
        // buttons, and the panel switches them through powerUpOn and skinOn.
        p.powerUpOn = Underline(tabUps.transform);
        p.skinOn = Underline(tabSkins.transform);

        var panel = UiKit.Panel(rt, new Vector2(1640, 600), PanelStyle.Light, "List Panel").Place("center", new Vector2(0, -120));
        var list = Rect(panel, "List", "center", new Vector2(0, 30), new Vector2(1560, 430));
        // No cell size is set here, because tiles of two sizes share this list and the panel gets
        // the grid to adjust. Four power-up tiles take 4 × 340 + 3 × 24 = 1432 of the width of
        // 1560. Five skins take 5 × 280 + 4 × 24 = 1496, and two rows of them take 412 of the
        // height of 430.
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.spacing = new Vector2(24, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.MiddleCenter;
        p.grid = grid;
        p.parrentListPowerUpChild = list;
        p.textNamePowerUp = Label(panel, "Name", "", LabelStyle.Heading, 34, "bottomLeft", new Vector2(60, 30), new Vector2(300, 60), TextAnchor.MiddleLeft);
        p.textDescription = Label(panel, "Description", "", LabelStyle.Body, 32, "bottomLeft", new Vector2(360, 30), new Vector2(1100, 60), TextAnchor.MiddleLeft);
        // Both templates hang on the screen and not in the list, so the grid does not arrange them
        // as entries.
        p.powerUpChild = PowerUpRowTemplate(rt);
        p.skinChildUI = SkinInPartTemplate(rt);
        return p;
    }

    private static SceneObject Underline(Transform button)
    {
        var line = Ui.Create<Image>("On", button);
        line.color = Palette.GoldLight;
        line.raycastTarget = false;
        // The anchors run from 10% to 90% of the button's width, so the line follows the button:
        // under a tab of 390 it is 312 wide. It hangs below the button's bottom edge.
        line.rectTransform.Set(new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 10));
        return line.gameObject;
    }

    private static SceneObject PowerUpRowTemplate(Transform holder)
    {
        var size = new Vector2(340, 400);
        var (o, _) = TileTemplate(holder, "Power-up Tile", size, inLayout: true);
        // The two frames fill the same tile, and the tile component receives both objects so it
        // can switch between them. The button reacts through the blue one.
        var blue = UiKit.ArtImage(o.transform, ArtPaths.PanelSky, "Blue Frame");
        // The white panel under the gold tint: gold (the sky panel would turn olive under it).
        var yellow = UiKit.ArtImage(o.transform, ArtPaths.Panel, "Yellow Frame");
        yellow.color = Palette.GoldLight;
        var tile = o.AddComponent<PowerUpChild>();
        tile.frameBlue = blue.gameObject;
        tile.frameYellow = yellow.gameObject;
        var b = o.AddComponent<Button>();
        b.targetGraphic = blue;
        b.pressScale = 0.96f;
        tile.button = b;
        Image Pic(PowerUpType t, string name)
        {
            // The four pictures share one position and start inactive, so a tile is blank until
            // its component turns on the one for its type. A new power-up type needs another
            // picture and field here.
            var img = UiKit.Icon(o.transform, GarageArt.PowerUpIcon(t), 150, name);
            img.rectTransform.Place("top", new Vector2(0, -40));
            img.gameObject.SetActive(false);
            return img;
        }
        tile.imageMagnet = Pic(PowerUpType.Magnet, "Magnet");
        tile.imageCashNitro = Pic(PowerUpType.CashNitro, "Cash Nitro");
        tile.imageStartNitro = Pic(PowerUpType.StartNitro, "Start Nitro");
        tile.imageSuperSpin = Pic(PowerUpType.SuperSpin, "Super Spin");
        tile.textName = Label(o.transform, "Name", "", LabelStyle.Heading, 36, "top", new Vector2(0, -206), new Vector2(320, 50));
        tile.textNumber = Label(o.transform, "Count", "0", LabelStyle.Body, 32, "topRight", new Vector2(-20, -20), new Vector2(100, 44), TextAnchor.MiddleRight);
        var free = UiKit.Button(o.transform, L("common.free"), KitColor.Green, null, new Vector2(240, 80), "Free");
        ((RectTransform)free.transform).Place("bottom", new Vector2(0, 28));
        // Another button used only for its look. It cannot be pressed, and without a target
        // graphic its disabled state has nothing to recolour.
        free.button.interactable = false;
        free.button.targetGraphic = null;
        tile.freeMark = free.gameObject;
        return o;
    }

    private static SceneObject SkinInPartTemplate(Transform holder)
    {
        var size = new Vector2(280, 196);
        var (o, _) = TileTemplate(holder, "Skin In Part", size, inLayout: true);
        var card = UiKit.ArtImage(o.transform, ArtPaths.PanelSky, "Card");
        var tile = o.AddComponent<ButtonSkinInPart>();
        var b = o.AddComponent<Button>();
        b.targetGraphic = card;
        b.pressScale = 0.96f;
        tile.button = b;
        tile.skeletonSkin = Preview(o.transform, "Preview", 76f, new Vector2(260, 130));
        tile.skeletonSkin.rectTransform.Place("top", new Vector2(0, -52));
        // The strip covers the lowest 48 units of the preview's box: the preview ends 182 below
        // the top and the strip begins at 134. It is therefore created after the preview. Its text
        // is empty until the tile states the skin's condition.
        var state = UiKit.Panel(o.transform, new Vector2(220, 52), PanelStyle.Dark, "State").Place("bottom", new Vector2(0, 10));
        tile.textStateCurrentSkin = UiKit.Label(state, "", LabelStyle.Light, 30, TextAnchor.MiddleCenter, "State Text");
        var check = UiKit.Icon(o.transform, ArtPaths.IconCheck, 56, "Selected");
        check.rectTransform.Place("topRight", new Vector2(-14, -14));
        check.color = Palette.GreenLight;
        tile.selected = check.gameObject;
        return o;
    }

    // ---------------- map selection ----------------

    private static MapPanel BuildMaps(RectTransform root)
    {
        // Built from the plain screen and backdrop, because MapPanel is added by hand at the end,
        // once the page, the dots and the star label exist.
        var rt = Screen(root, "Maps");
        Backdrop(rt, 0.3f);
        var back = Button(rt, "", KitColor.Red, ArtPaths.IconBack, new Vector2(110, 110), "topLeft", new Vector2(48, -40), "Back Button");
        Shortcut(back, "Escape");
        Label(rt, "Title", L("maps.title"), LabelStyle.Title, 92, "top", new Vector2(0, -36), new Vector2(900, 120));
        var coin = ButtonCoin.Create(rt, new Vector2(340, 84));
        ((RectTransform)coin.transform).Place("topRight", new Vector2(-48, -52));
        var stars = UiKit.Panel(rt, new Vector2(520, 76), PanelStyle.Dark, "Stars").Place("top", new Vector2(0, -160));
        UiKit.Icon(stars, ArtPaths.IconStar, 56, "Star").rectTransform.Place("left", new Vector2(18, 0));

        var pagePanel = UiKit.Panel(rt, new Vector2(1500, 680), PanelStyle.Light, "Page").Place("center", new Vector2(0, -110));
        var grid = Rect(pagePanel, "Grid", "center", new Vector2(0, 20), new Vector2(1400, 560));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Five columns take 5 × 250 + 4 × 30 = 1370 of the width of 1400, and three rows take 3 ×
        // 170 + 2 × 24 = 558 of the height of 560. A page of more than 15 maps would spill out of
        // the panel.
        g.cellSize = new Vector2(250, 170);
        g.spacing = new Vector2(30, 24);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 5;
        g.childAlignment = TextAnchor.MiddleCenter;

        var page = pagePanel.gameObject.AddComponent<PaggSelectLevel>();
        page.grid = grid;
        page.level = MapButtonTemplate(rt);
        var prev = Button(rt, "", KitColor.Blue, ArtPaths.IconBack, new Vector2(110, 130), "center", new Vector2(-830, -110), "Page Back");
        var next = Button(rt, "", KitColor.Blue, ArtPaths.IconPlay, new Vector2(110, 130), "center", new Vector2(830, -110), "Page Next");
        // The handlers are methods of the page component, so that component has to be added before
        // the arrows are wired.
        prev.onClick.AddListener(page.OnclickBackPagg);
        next.onClick.AddListener(page.OnclickNextPagg);
        // The page receives the whole button objects and can hide an arrow when there is no page
        // in that direction.
        page.buttonBackMap = prev.gameObject;
        page.buttonNextMap = next.gameObject;

        // One dot per page of the largest map count the selector can show.
        var game = GameplayManager.Instance!;
        // Rounds up without fractions. If a page held 10 maps, 20 maps would give 19 / 10 + 1 = 2
        // pages and 21 maps would give 20 / 10 + 1 = 3. Max keeps at least one dot. The number is
        // fixed when the screen is built.
        var pages = Math.Max(1, (game.MAX_MAP - 1) / PaggSelectLevel.countLevelInPagg + 1);
        var dotsRow = Rect(rt, "Dots", "bottom", new Vector2(0, 40), new Vector2(60 * pages, 40));
        var dm = dotsRow.gameObject.AddComponent<DotManager>();
        var dots = new List<SceneObject>();
        for (var i = 0; i < pages; i++)
        {
            // Each page owns 60 units of the row and its dot is 36 wide, starting 10 in. With
            // three pages the row is 180 wide and the dots start at 10, 70 and 130.
            var holder = Rect(dotsRow, "Dot " + i.ToString(CultureInfo.InvariantCulture), "left", new Vector2(10 + 60 * i, 0), new Vector2(36, 36));
            var off = UiKit.ArtImage(holder, ArtPaths.CircleWhite, "Off");
            off.color = Color.White.WithAlpha(0.45f);
            var on = UiKit.ArtImage(holder, ArtPaths.CircleWhite, "On");
            on.color = Palette.GoldLight;
            var d = holder.gameObject.AddComponent<DotSelectPagg>();
            // The index equals the dot's place in listDot. The pale circle stays visible
            // underneath, and only the gold one is handed over for switching.
            d.indexPagg = i;
            d.dotActive = on;
            dots.Add(holder.gameObject);
        }
        dm.listDot = dots.ToArray();
        page.Dotmanager = dotsRow.gameObject;

        var panel = rt.gameObject.AddComponent<MapPanel>();
        panel.backButton = back.button;
        panel.pagg = page;
        // The label starts 86 from the panel's left edge and the star icon ends at 74. A long
        // total shrinks down to size 20 instead of running into the star.
        panel.soSao = Fit(Label(stars, "Star Total", "", LabelStyle.Light, 34, "right", new Vector2(-24, 0), new Vector2(410, 60), TextAnchor.MiddleRight), 20);
        // Not meant to be seen: the coins on this screen are shown by the ButtonCoin above. The
        // hidden label only gives the panel's textCoin field an object.
        panel.textCoin = Label(rt, "Balance", "", LabelStyle.Caption, 1, "bottomLeft", new Vector2(0, 0), new Vector2(1, 1));
        panel.textCoin.gameObject.SetActive(false);
        return panel;
    }

    private static SceneObject MapButtonTemplate(Transform holder)
    {
        var (o, rt) = TileTemplate(holder, "Map Button", new Vector2(250, 170), inLayout: false);
        var face = UiKit.ArtImage(rt, ArtPaths.PanelSky, "Face");
        var b = o.AddComponent<Button>();
        b.targetGraphic = face;
        b.pressScale = 0.95f;
        var s = o.AddComponent<ButtonSelectMapScript>();
        s.button = b;
        s.textLevel = Label(rt, "Number", "1", LabelStyle.Title, 64, "top", new Vector2(0, -12), new Vector2(220, 76));
        var row = Rect(rt, "Stars", "bottom", new Vector2(0, 40), new Vector2(200, 54));
        Image Star(float x)
        {
            // The dim slot always stays and the bright star is its child. Only the bright one is
            // returned, so hiding it leaves an empty slot. Stars are 50 wide and 62 apart, so the
            // three span 174 of the row's 200.
            var slot = UiKit.Icon(row, ArtPaths.IconStar, 50, "Slot");
            slot.rectTransform.Place("center", new Vector2(x, 0));
            slot.color = Palette.Navy.WithAlpha(0.25f);
            var st = UiKit.Icon(slot.transform, ArtPaths.IconStar, 50, "Star");
            st.rectTransform.Stretch();
            return st;
        }
        s.starRow = row.gameObject;
        s._1sao = Star(-62).gameObject;
        s._2sao = Star(0).gameObject;
        s._3sao = Star(62).gameObject;
        s.textBestTime = Label(rt, "Best Time", "", LabelStyle.Body, 26, "bottom", new Vector2(0, 6), new Vector2(220, 34));
        var lockIcon = UiKit.Icon(rt, ArtPaths.IconLock, 90, "Lock");
        lockIcon.rectTransform.Place("center", Vector2.Zero);
        // The lock and the flag are left active in the template, so the tile's script has to set
        // both for the map it shows.
        s.lockMap = lockIcon.gameObject;
        var current = UiKit.Icon(rt, ArtPaths.IconFlag, 52, "Current");
        current.rectTransform.Place("topRight", new Vector2(-6, -6));
        s.isMap = current.gameObject;
        return o;
    }

    // ---------------- arena widget ----------------

    /// <summary>The arena widget: a card with the arena's picture, name, progress and two page buttons.</summary>
    internal static ArenaControl BuildArenaWidget(Transform parent, string anchor, Vector2 pos)
    {
        var size = new Vector2(560, 300);
        var box = Rect(parent, "Arena", anchor, pos, size);
        // Created first so that it lies beneath the shade, while the moving content comes after
        // the shade and is not darkened by it.
        var maskHolder = Rect(box, "Arena Mask", "center", Vector2.Zero, size);
        var a = box.gameObject.AddComponent<ArenaControl>();
        a.listBGMask = maskHolder;
        var veil = Ui.Create<Image>("Shade", box);
        veil.color = Palette.Navy.WithAlpha(0.35f);
        veil.raycastTarget = false;
        veil.rectTransform.Stretch();
        // Carries the picture, name and progress as one block for the slide. The shade and the two
        // arrows hang on the box and stay in place.
        var move = Rect(box, "Move", "center", Vector2.Zero, size);
        a.move = move;
        a.listBG = Rect(move, "Arena Picture", "center", new Vector2(0, 20), new Vector2(340, 142));
        a.textNameArena = Label(move, "Arena Name", "", LabelStyle.Title, 46, "top", new Vector2(0, -10), new Vector2(520, 60));
        var bar = FillBar(move, "Progress", new Vector2(420, 46), KitColor.Orange, "bottom", new Vector2(0, 60));
        a.barProcessArena = bar;
        a.textProcessArena = Label(move, "Progress Text", "", LabelStyle.Light, 30, "bottom", new Vector2(0, 14), new Vector2(540, 44));
        // At 700 from the centre the moving block's near edge is at 700 − 280 = 420, well past the
        // widget's own edge at 280, so the old content is fully out before the new one comes in.
        a.leftPoint = Rect(box, "Left", "center", new Vector2(-700, 0), new Vector2(2, 2));
        a.rightPoint = Rect(box, "Right", "center", new Vector2(700, 0), new Vector2(2, 2));
        var back = Button(box, "", KitColor.Blue, ArtPaths.IconBack, new Vector2(70, 90), "left", new Vector2(8, 0), "Arena Back");
        var next = Button(box, "", KitColor.Blue, ArtPaths.IconPlay, new Vector2(70, 90), "right", new Vector2(-8, 0), "Arena Next");
        a.buttonBackArena = back.button;
        a.buttonNextArena = next.button;
        return a;
    }

    // ---------------- end of arena, level gift ----------------

    private static EndMapPanel BuildEndMap(RectTransform root, AudioMixerSnapshot? snap)
    {
        var (rt, p) = PanelScreen<EndMapPanel>(root, "End Map", 0.45f, MusicCue.Result);
        p.snapWin = snap;
        SceneObject Effect(string name, Vector2 pos, float size)
        {
            var rays = UiKit.Icon(rt, ArtPaths.Rays, size, name);
            rays.rectTransform.Place("center", pos);
            rays.color = Palette.GoldLight.WithAlpha(0.45f);
            // One turn takes 12 s, or 30 degrees a second. The linear ease keeps that speed
            // through the point where the endless loop starts again, where another ease would show
            // as a stutter.
            Tweens.Rotate(rays.transform, 360f, 12f).SetLoops(-1).SetEase(Ease.Linear).SetUpdate(true);
            return rays.gameObject;
        }
        p.efectWin1 = Effect("Win Effect 1", new Vector2(0, 170), 900);
        p.efectWin2 = Effect("Win Effect 2", new Vector2(-600, 260), 420);
        p.efectWin3 = Effect("Win Effect 3", new Vector2(600, 260), 420);
        var card = UiKit.Panel(rt, new Vector2(1100, 700), PanelStyle.Light, "Card").Place("center", new Vector2(0, -40));
        // Raised by 56, so the ribbon of 120 stands out above the card and its lower 64 units lie
        // on it.
        var ribbon = UiKit.Panel(card, new Vector2(820, 120), PanelStyle.Dark, "Ribbon").Place("top", new Vector2(0, 56));
        UiKit.Label(ribbon, L("arena.complete"), LabelStyle.Title, 62);
        var starRow = Rect(card, "Stars", "top", new Vector2(0, -110), new Vector2(700, 200));
        (SceneObject star, SceneObject effect, Text text) Star(float x, float y, float size, string name)
        {
            // The dim slot stays visible, while the sparkle and the star inside it start off and
            // are returned so that the panel can reveal them one by one. The sparkle is made
            // before the star to lie behind it, at 1.6 times the size: 304 for the middle star of
            // 190. The time label hangs below the slot.
            var slot = UiKit.Icon(starRow, ArtPaths.IconStar, size, name + " Slot");
            slot.rectTransform.Place("center", new Vector2(x, y));
            slot.color = Palette.Navy.WithAlpha(0.2f);
            var glow = UiKit.Icon(slot.transform, ArtPaths.Sparkle, size * 1.6f, name + " Effect");
            glow.rectTransform.Place("center", Vector2.Zero);
            glow.gameObject.SetActive(false);
            var st = UiKit.Icon(slot.transform, ArtPaths.IconStar, size, name);
            st.rectTransform.Stretch();
            st.gameObject.SetActive(false);
            var t = Label(slot.transform, name + " Time", "", LabelStyle.Caption, 24, "bottom", new Vector2(0, -36), new Vector2(160, 30));
            return (st.gameObject, glow.gameObject, t);
        }
        (p._1sao, p.efectStar1, p._1StarText) = Star(-220, -20, 150, "Star 1");
        (p._2sao, p.efectStar2, p._2StarText) = Star(0, 10, 190, "Star 2");
        (p._3sao, p.efectStar3, p._3StarText) = Star(220, -20, 150, "Star 3");
        // The panel gets both this holder and the text in it: the holder to show or hide the line,
        // the text to fill it.
        var best = Rect(card, "Best Time", "top", new Vector2(0, -330), new Vector2(600, 60));
        p.bestTime = best.gameObject;
        p.textBestTime = Label(best, "Best Time Text", "", LabelStyle.Heading, 40, "center", Vector2.Zero, new Vector2(600, 60));
        var coins = UiKit.Panel(card, new Vector2(560, 110), PanelStyle.Dark, "Coins").Place("top", new Vector2(0, -400));
        UiKit.Icon(coins, ArtPaths.IconCoin, 80, "Coin").rectTransform.Place("left", new Vector2(24, 0));
        p.coinText = Label(coins, "Count", "+0", LabelStyle.Title, 64, "right", new Vector2(-30, 0), new Vector2(400, 100), TextAnchor.MiddleRight);
        // The balance starts just after its coin, whatever its length.
        p.textCoin = Label(rt, "Balance", "0", LabelStyle.Light, 40, "topRight", new Vector2(-60, -50), new Vector2(296, 70), TextAnchor.MiddleLeft);
        // The coin ends 370 from the right edge and the label starts at 60 + 296 = 356, a gap of
        // 14. If the label's width changes, move the coin by the same amount.
        UiKit.Icon(rt, ArtPaths.IconCoin, 64, "Balance Coin").rectTransform.Place("topRight", new Vector2(-370, -52));
        // Along the width of 1000 the buttons take 0 to 120, 140 to 260, 335 to 585 and 700 to
        // 1000, so there is little room for a wider one on the left.
        var buttons = Rect(card, "Buttons", "bottom", new Vector2(0, 40), new Vector2(1000, 130));
        p.buttonMap = Button(buttons, "", KitColor.Blue, ArtPaths.IconHome, new Vector2(120, 120), "left", Vector2.Zero, "Map Button").button;
        p.buttonReplay = Button(buttons, "", KitColor.Orange, ArtPaths.IconReplay, new Vector2(120, 120), "left", new Vector2(140, 0), "Replay Button").button;
        var x2 = Button(buttons, "x2", KitColor.Purple, ArtPaths.IconVideo, new Vector2(250, 120), "center", new Vector2(-40, 0), "X2 Button");
        p.buttonX2Coin = x2.button;
        // The label is handed over as well, so the panel can replace the first text "x2".
        p.textCoinX2 = x2.label;
        p.buttonNext = Button(buttons, L("arena.next"), KitColor.Green, ArtPaths.IconPlay, new Vector2(300, 120), "right", Vector2.Zero, "Next Button").button;
        // Hangs on the screen below the card's button row and starts off, so it appears only once
        // it is switched on.
        var tap = Button(rt, L("arena.tap_to_play"), KitColor.Green, null, new Vector2(420, 90), "bottom", new Vector2(0, 20), "Tap To Play");
        p.buttonTapToPlay = tap.button;
        tap.gameObject.SetActive(false);
        var src = rt.gameObject.AddComponent<AudioSource>();
        p.audioSourceWin = src;
        var assets = Runtime.Current!.Assets;
        // One clip is loaded once and shared by the three stars. To give a star its own sound,
        // split this assignment.
        p.audioStarOne = p.audioStarTwo = p.audioStarThree = assets.Load<AudioClip>("Audio/success");
        return p;
    }
}
