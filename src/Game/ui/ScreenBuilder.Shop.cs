/*
 * Assembles the skin shop, the coin shop and the two skin reveal screens in code, as hidden
 * children of the canvas root. BuildShops drives the work: it calls one builder per screen, hands
 * the panels to the UIManager and registers services on the runtime. A builder makes the screen
 * object, adds the panel component and fills that component's fields with the widgets it creates.
 * The skin shop goes deeper: its tabs share a frame and a tile template, and two of them also
 * share a preview card. Creation order matters, because later siblings draw over earlier ones and
 * PreviewCard looks up a component added just before it.
 */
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

/// <summary>The skin shop with its three tabs, the coin shop and the two skin reveal panels.</summary>
public static partial class ScreenBuilder
{
    /// <summary>Canvas units per skeleton unit of the large previews, and the lift that centres a bike on its element.</summary>
    private const float PreviewScale = 190f, TilePreviewScale = 62f;

    /// <summary>Builds the shop screens, registers them with the screen manager and as runtime services.</summary>
    private static void BuildShops(RectTransform root, UIManager ui, AudioMixerSnapshot? menu)
    {
        // The runtime has to exist before this runs, because the coin shop, both reveal services
        // and the ShopManager are registered on it below.
        var rt = Runtime.Current!;
        var shop = BuildSkinShop(root);
        ui.shopPanel = shop;
        // The flag s is the wanted visibility. The closure keeps its reference to the panel, so
        // the Alive test turns a call made after the panel was destroyed into a no-op.
        ui.screens[UIManager.Screen.Shop] = s => { if (shop.Alive()) shop.gameObject.SetActive(s); };
        var coins = BuildCoinShop(root);
        coins.Register(rt, ui);
        var newSkin = BuildNewSkin(root);
        ui.newSkinPanel = newSkin;
        // Registered under the interface, so code that wants a reveal can ask for INewSkinReveal
        // without knowing the panel class. The get-skin panel below follows the same pattern.
        rt.SetService<INewSkinReveal>(newSkin);
        var getSkin = BuildGetSkin(root, menu);
        ui.getSkinPanel = getSkin;
        rt.SetService<IGetSkinReveal>(getSkin);
        ShopManager.Register(rt);
    }

    /// <summary>A backdrop of sky under a navy veil, taking the pointer.</summary>
    private static void Backdrop(RectTransform rt, float veil)
    {
        UiKit.ArtImage(rt, ArtPaths.Sky, "Sky");
        Veil(rt, veil);
    }

    /// <summary>
    /// A full screen over a backdrop veiled by <paramref name="veil"/>, carrying <typeparamref name="T"/>;
    /// with <paramref name="cue"/>, that music plays while the screen shows.
    /// </summary>
    private static (RectTransform rt, T panel) PanelScreen<T>(RectTransform root, string name, float veil, MusicCue? cue = null)
        where T : Component, new()
    {
        var rt = Screen(root, name);
        // The sky and veil are created before the caller adds its widgets, which keeps them behind
        // the screen's content.
        Backdrop(rt, veil);
        // The pattern unwraps the nullable cue: with null no music component is added, and showing
        // the screen starts no music from here.
        if (cue is { } music) rt.gameObject.AddComponent<PlayMusicOnActive>().cue = music;
        return (rt, rt.gameObject.AddComponent<T>());
    }

    /// <summary>
    /// A full screen over a veiled backdrop carrying <typeparamref name="T"/>: the title at the top, the back
    /// button (Escape) at the top left and the coin counter at the top right.
    /// </summary>
    private static (RectTransform rt, T panel, Button back, ButtonCoin coin) TitledScreen<T>(RectTransform root, string name, string titleKey)
        where T : Component, new()
    {
        var (rt, panel) = PanelScreen<T>(root, name, 0.35f);
        Label(rt, "Title", L(titleKey), LabelStyle.Title, 92, "top", new Vector2(0, -36), new Vector2(900, 120));
        // The label is empty because the icon says it all, so the object name is passed
        // explicitly.
        var back = Button(rt, "", KitColor.Red, ArtPaths.IconBack, new Vector2(110, 110), "topLeft", new Vector2(48, -40), "Back Button");
        Shortcut(back, "Escape");
        var coin = ButtonCoin.Create(rt, new Vector2(340, 84));
        ((RectTransform)coin.transform).Place("topRight", new Vector2(-48, -52));
        return (rt, panel, back.button, coin);
    }

    /// <summary>
    /// Creates a skeleton view for showing a bike skin. The skin itself is not set here: callers
    /// store the returned graphic in a panel or tile field.
    /// </summary>
    private static SkeletonGraphic Preview(Transform parent, string name, float scale, Vector2 size)
    {
        var g = Ui.Create<SkeletonGraphic>(name, parent);
        g.rectTransform.sizeDelta = size;
        g.scale = scale;
        // The bikes stand on their wheels' axles at y 0 and reach about a metre up: the middle of the picture is 0.3 m up.
        g.offset = new Vector2(0, -0.3f * scale);
        // Lets the pointer pass through the picture, so that a tile's button still gets a click
        // made on the bike drawn over it.
        g.raycastTarget = false;
        return g;
    }

    /// <summary>
    /// Attaches a ButtonAnimation to the button's own object and points it at that button. Meant
    /// for a screen's main action; the secondary buttons beside it stay still.
    /// </summary>
    private static ButtonAnimation Bounce(KitButton b)
    {
        var a = b.gameObject.AddComponent<ButtonAnimation>();
        a.btnAnimation = b.button;
        return a;
    }

    // ---------------- skin shop ----------------

    private static ShopPanel BuildSkinShop(RectTransform root)
    {
        var (rt, panel, back, coin) = TitledScreen<ShopPanel>(root, "Skin Shop", "shop.skin_title");
        panel.backButton = back;
        // The mark hangs on the coin counter, and NoticeMark returns it hidden, so it appears only
        // once something activates it.
        panel.imageNotiCoinFree = NoticeMark(coin.transform, new Vector2(-4, -4));

        // The tab bar and the tab contents: content i belongs to tab i.
        var content = Ui.Create("Tab Contents", rt);
        var c = (RectTransform)content.transform;
        c.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(1800, 760));
        var bar = Rect(rt, "Tabs", "top", new Vector2(0, -170), new Vector2(1200, 96));
        // Both arrays are read with the same index, so a new tab needs an entry in each, plus a
        // content builder called at the matching place below.
        string[] names = { "shop.tab_premium", "shop.tab_rescue", "shop.tab_coin" };
        KitColor[] colours = { KitColor.Orange, KitColor.Purple, KitColor.Green };
        // The factor (i - 1) centres three tabs on the bar: x is -400, 0 and 400. With buttons 370
        // wide that leaves 30 units between neighbours. A fourth tab would need another formula,
        // as it would land at 800, outside the 1200 wide bar.
        for (var i = 0; i < names.Length; i++) TabButton(bar, names[i], colours[i], new Vector2((i - 1) * 400, 0));
        // The order of these three calls is the child order of the contents, and so decides which
        // content a tab opens. It has to follow the order of the names above.
        BuildPremiumTab(c);
        BuildRescueTab(c);
        BuildCoinSkinTab(c);
        // Added after the tabs and their contents exist and while the screen is still hidden, so
        // both parents are assigned, with their children in place, before the manager first
        // becomes active.
        var mini = rt.gameObject.AddComponent<MiniPanelManager>();
        mini.tabParent = bar;
        mini.contentParent = c;
        panel.miniPanelManager = mini;
        // Leaves the shop with no tab content showing; whichever tab is to open first has to be
        // activated later.
        foreach (var child in c.children) child.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A red dot that wobbles: a free-coin notice on a button's corner.</summary>
    private static Image NoticeMark(Transform parent, Vector2 corner)
    {
        // The holder is an invisible image that carries position and visibility, while the wobble
        // runs on the badge inside it. Code that shows or hides the mark therefore never touches
        // the animated object.
        var holder = Ui.Create<Image>("Free Coin Mark", parent);
        holder.color = Color.Transparent;
        holder.raycastTarget = false;
        // Anchored to the parent's top right corner with a centred pivot, so the corner argument
        // places the middle of the mark: (-4, -4) puts it 4 units left of and below that corner.
        holder.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), corner, new Vector2(46, 46));
        var mark = UiKit.Badge(holder.transform, 1, KitColor.Red, 46, hideWhenZero: false);
        mark.gameObject.AddComponent<IconNoticationAnim>();
        holder.gameObject.SetActive(false);
        return holder;
    }

    /// <summary>A tab button whose animator flag "Selected" lifts it and shows a bar under it.</summary>
    private static void TabButton(RectTransform bar, string key, KitColor colour, Vector2 pos)
    {
        // The caption follows the chosen language, but the object name is taken from the English
        // text, so it stays the same in every language.
        var b = Button(bar, L(key), colour, null, new Vector2(370, 92), "center", pos, "Tab " + Strings.Get(key, Strings.English));
        var line = Ui.Create<Image>("Underline", b.transform);
        line.color = Palette.GoldLight;
        line.raycastTarget = false;
        // The anchors run from 10% to 90% of the button's width, which gives a line of 296 units
        // under a 370 wide tab. The top pivot and the offset of -10 hang it 10 units below the
        // button.
        line.rectTransform.Set(new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 10));
        var anim = b.gameObject.AddComponent<Animator>();
        // Tabs keep animating on unscaled time, so a time scale of zero does not freeze them.
        anim.unscaledTime = true;
        anim.defaultState = "Normal";
        anim.states.Add(new AnimState { name = "Normal", length = 0.12f, tracks = { new AnimTrack { property = AnimProperty.Scale, from = 1f, to = 0.92f, duration = 0.12f }, new AnimTrack { target = "Underline", property = AnimProperty.Active, from = 0, to = 0 } } });
        // Starts at 0.92, the scale at which Normal ends, so selecting a resting tab does not
        // jump. The track target has to match the name of the Underline child created above.
        anim.states.Add(new AnimState { name = "Selected", length = 0.18f, tracks = { new AnimTrack { property = AnimProperty.Scale, from = 0.92f, to = 1.05f, duration = 0.18f, ease = AnimEase.OutBack }, new AnimTrack { target = "Underline", property = AnimProperty.Active, from = 1, to = 1 } } });
        // One flag drives both directions: true leads to Selected from any state, false leads back
        // to Normal from Selected.
        anim.transitions.Add(new AnimTransition { from = "Any", to = "Selected", flag = "Selected", flagValue = true });
        anim.transitions.Add(new AnimTransition { from = "Selected", to = "Normal", flag = "Selected", flagValue = false });
    }

    /// <summary>The tile template: border, preview, lock, trial badge, the tab's highlight and the selection mark.</summary>
    private static SceneObject TileTemplate(Transform holder, Vector2 size, float previewScale)
    {
        // The shared overload returns an inactive object, so the tile's parts can be wired before
        // any of its components run. From here on the parts are created from back to front.
        var (o, rt) = TileTemplate(holder, "Skin Tile", size, inLayout: false);
        var tile = o.AddComponent<ButtonSkin>();

        var glow = Ui.Create<Image>("Select", rt);
        glow.sprite = ArtLibrary.Get(ArtPaths.RoundWhite);
        glow.type = Image.Type.Sliced;
        glow.color = Palette.GoldLight;
        glow.raycastTarget = false;
        glow.rectTransform.Stretch();
        // The glow reaches 9 units past the tile on each side: a 166 by 150 tile gets one of 184
        // by 168. Being created before the border, it lies behind it and shows as a rim.
        glow.rectTransform.offsetMin = new Vector2(-9, -9);
        glow.rectTransform.offsetMax = new Vector2(9, 9);
        tile.select = glow.gameObject;

        var border = UiKit.ArtImage(rt, ArtPaths.PanelSky, "Border");
        tile.border = border;
        var button = o.AddComponent<Button>();
        button.targetGraphic = border;
        button.pressScale = 0.96f;
        tile.button = button;

        tile.animation = Preview(rt, "Preview", previewScale, size);
        // Replaces the fixed size with stretching, so the picture follows the tile when a copy is
        // resized to fill another holder.
        tile.animation.rectTransform.Stretch();

        // The lock is sized from the tile's height, 45 units on a tile 150 high and 90 on one 300
        // high. The check mark below uses the same measure in the bottom right corner, so the two
        // do not collide.
        var lockIcon = UiKit.Icon(rt, ArtPaths.IconLock, size.Y * 0.3f, "Lock");
        lockIcon.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(size.Y * 0.3f, size.Y * 0.3f));
        tile.unLock = lockIcon.gameObject;

        var badge = UiKit.Panel(rt, new Vector2(92, 40), PanelStyle.Dark, "Try Badge");
        badge.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(92, 40));
        UiKit.Label(badge, L("shop.trial"), LabelStyle.Light, 24, TextAnchor.MiddleCenter, "Try Text");
        tile.trySkin = badge.gameObject;

        var check = UiKit.Icon(rt, ArtPaths.IconCheck, size.Y * 0.3f, "Selected");
        check.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 8), new Vector2(size.Y * 0.3f, size.Y * 0.3f));
        check.color = Palette.GreenLight;
        tile.selected = check.gameObject;
        return o;
    }

    /// <summary>A tab's content: the tile grid on a panel at the left, returned with the tab's root.</summary>
    private static (RectTransform tab, RectTransform grid) TabFrame(RectTransform contents, string name, Vector2 gridPanel, Vector2 gridPos)
    {
        var tab = Ui.Create(name, contents);
        var t = (RectTransform)tab.transform;
        t.Stretch();
        var panel = UiKit.Panel(t, gridPanel, PanelStyle.Light, "Grid Panel").Place("center", gridPos);
        // The grid is inset by 34 units on all four sides, which is why 68 comes off both
        // dimensions: a panel of 1160 by 440 leaves 1092 by 372 for tiles.
        var grid = Rect(panel, "Tiles", "topLeft", new Vector2(34, -34), gridPanel - new Vector2(68, 68));
        return (t, grid);
    }

    /// <summary>The large preview on its own card, at the right of a tab.</summary>
    private static (RectTransform card, SkeletonGraphic preview) PreviewCard(RectTransform tab)
    {
        // Centred at x 580 and 620 wide, the card spans 270 to 890. The grid panel, centred at
        // -320 and 1160 wide, ends at 260, so 10 units separate them. Changing either size means
        // checking the other.
        var card = UiKit.Panel(tab, new Vector2(620, 740), PanelStyle.Dark, "Preview Card").Place("center", new Vector2(580, 0));
        var stage = Rect(card, "Stage", "top", new Vector2(0, -30), new Vector2(560, 370));
        var glow = UiKit.Icon(stage, ArtPaths.Glow, 520, "Glow");
        glow.color = Palette.SkyBottom.WithAlpha(0.35f);
        var preview = Preview(stage, "Preview", PreviewScale, new Vector2(560, 370));
        // The tab must already carry its SkinTab component, which receives the name label here;
        // without it this line throws. PreviewTab therefore adds the component before it calls
        // PreviewCard.
        tab.gameObject.GetComponent<SkinTab>()!.textSkinName = Label(card, "Skin Name", "", LabelStyle.Title, 46, "top", new Vector2(0, -400), new Vector2(560, 60));
        return (card, preview);
    }

    /// <summary>A skin tab with its tile grid on the left and the large preview card on the right.</summary>
    private static (RectTransform tab, T skins, RectTransform card, SkeletonGraphic preview) PreviewTab<T>(RectTransform contents, string name)
        where T : SkinTab, new()
    {
        var (tab, grid) = TabFrame(contents, name, new Vector2(1160, 440), new Vector2(-320, 40));
        var t = tab.gameObject.AddComponent<T>();
        t.skinParent = grid;
        // The tile size comes from the component itself, so it has to be final by now. The
        // template is parented to the tab and not to the grid, which keeps it out of the children
        // that hold the real tiles.
        t.buttonSkinTemplate = TileTemplate(tab, t.tileSize, TilePreviewScale);
        t.bgItem = ArtLibrary.Get(ArtPaths.PanelSky);
        var (card, preview) = PreviewCard(tab);
        return (tab, t, card, preview);
    }

    /// <summary>
    /// Fills the premium tab: PreviewTab supplies grid and card, and the card gets a button to buy
    /// with coins above one to try the skin.
    /// </summary>
    private static void BuildPremiumTab(RectTransform contents)
    {
        var (tab, p, card, preview) = PreviewTab<ShopPremium>(contents, "Premium");
        p.animation = preview;
        var buy = Button(card, "30000", KitColor.Green, ArtPaths.IconCoin, new Vector2(520, 120), "bottom", new Vector2(0, 150), "Buy Button");
        p.buttonGetSkinByCoin = buy.button;
        // Uses the button's own label for the price when it has one, and otherwise adds a text on
        // top, so the tab has a price text to write to in both cases.
        p.textCoinSkin = buy.label ?? Label(buy.transform, "Price", "", LabelStyle.Light, 48, "center", new Vector2(30, 0), new Vector2(360, 80));
        Bounce(buy);
        var tryB = Button(card, L("common.try"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(520, 110), "bottom", new Vector2(0, 28), "Try Button");
        p.buttonTry = tryB.button;
        tab.gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the rescue tab: the card shows a level frame above the action buttons, and
    /// ShopRescueSkin receives the frame, its text and both buttons.
    /// </summary>
    private static void BuildRescueTab(RectTransform contents)
    {
        var (tab, r, card, preview) = PreviewTab<ShopRescueSkin>(contents, "Rescue");
        r.animation = preview;
        var frame = UiKit.Panel(card, new Vector2(520, 90), PanelStyle.Light, "Level Frame").Place("bottom", new Vector2(0, 160));
        r.frameLevelUnlock = frame.gameObject;
        r.textLevelUnlock = UiKit.Label(frame, Strings.L(ShopRescueSkin.KeyUnlockAtLevel, 1), LabelStyle.Heading, 40, TextAnchor.MiddleCenter, "Level Text");
        var get = Button(card, L("common.get"), KitColor.Green, ArtPaths.IconVideo, new Vector2(520, 120), "bottom", new Vector2(0, 28), "Get Button");
        Bounce(get);
        r.buttonGet = get.button;
        // The try button sits at the same position as the get button, so the two would overlap if
        // shown together; only one of them should be visible at a time.
        r.buttonTry = Button(card, L("common.try"), KitColor.Purple, ArtPaths.IconVideo, new Vector2(520, 110), "bottom", new Vector2(0, 28), "Try Button").button;
        tab.gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the coin tab. It shares the frame and tile template with the other tabs, but its right
    /// card offers a random skin purchase and ways to earn coins in place of the large preview.
    /// </summary>
    private static void BuildCoinSkinTab(RectTransform contents)
    {
        var (tab, grid) = TabFrame(contents, "Coin Skins", new Vector2(1160, 440), new Vector2(-320, 40));
        var s = tab.gameObject.AddComponent<ShopCoinSkin>();
        // Six tiles of 166 with five gaps of 16 take 1076 units, which just fits the 1092 wide
        // grid. These values are set before the template is built from tileSize.
        s.columns = 6;
        s.tileSize = new Vector2(166, 150);
        s.gap = 16f;
        s.skinParent = grid;
        // The smaller tiles need a smaller bike: 62 * 0.85 gives a scale of 52.7.
        s.buttonSkinTemplate = TileTemplate(tab, s.tileSize, TilePreviewScale * 0.85f);
        s.bgItem = ArtLibrary.Get(ArtPaths.PanelSky);

        var card = UiKit.Panel(tab, new Vector2(620, 740), PanelStyle.Dark, "Random Card").Place("center", new Vector2(580, 0));
        Label(card, "Hot", L("shop.hot"), LabelStyle.Title, 44, "top", new Vector2(0, -28), new Vector2(560, 60)).color = Palette.GoldLight;
        var hotHolder = Rect(card, "Hot Holder", "top", new Vector2(0, -96), new Vector2(420, 300));
        // The featured tile is a copy of a larger template made for it alone, 420 by 300 to match
        // its holder. The template itself stays hidden under the tab.
        var hot = SceneObject.Instantiate(TileTemplate(tab, new Vector2(420, 300), 118f), hotHolder);
        hot.name = "Hot Tile";
        ((RectTransform)hot.transform).Stretch();
        // The copy comes from an inactive template, so it has to be switched on explicitly.
        hot.SetActive(true);
        // Taken from the copy, not from the template, so the tab drives the tile that is on
        // screen.
        s.buttonSkinHot = hot.GetComponent<ButtonSkin>();

        var random = Button(card, "15000", KitColor.Orange, ArtPaths.IconCoin, new Vector2(520, 120), "bottom", new Vector2(0, 176), "Random Button");
        Bounce(random);
        s.buttonRandom = random.button;
        s.textRandomPrice = random.label ?? Label(random.transform, "Price", "", LabelStyle.Light, 48, "center", new Vector2(30, 0), new Vector2(360, 80));
        Label(card, "Random Hint", L("shop.random"), LabelStyle.Light, 32, "bottom", new Vector2(0, 300), new Vector2(520, 44));
        var free = ButtonFreeCoin.Create(card, new Vector2(520, 110));
        ((RectTransform)free.transform).Place("bottom", new Vector2(0, 44));
        s.buttonFreeCoin = free;
        // Shares its place and size with the free-coin button above, so the two are alternatives:
        // showing both would stack them.
        var video = ButtonVideoCoin.Create(card, new Vector2(520, 110));
        ((RectTransform)video.transform).Place("bottom", new Vector2(0, 44));
        s.buttonVideoCoin = video;
        tab.gameObject.SetActive(false);
    }

    // ---------------- coin shop ----------------

    private static ShopKestrel BuildCoinShop(RectTransform root)
    {
        var rt = Screen(root, "Coin Shop");
        // No sky is drawn here, unlike on the other shop screens, so whatever lies below stays
        // faintly visible behind the card.
        Veil(rt, 0.7f);
        var k = rt.gameObject.AddComponent<ShopKestrel>();
        var card = UiKit.Panel(rt, new Vector2(900, 700), PanelStyle.Light, "Coin Shop Card").Place("center", new Vector2(0, -60));
        Label(card, "Title", L("shop.coin_title"), LabelStyle.Title, 88, "top", new Vector2(0, -30), new Vector2(800, 110)).color = Palette.GoldLight;
        var close = Button(card, "", KitColor.Red, ArtPaths.IconClose, new Vector2(96, 96), "topRight", new Vector2(24, 24), "Close Button");
        Shortcut(close, "Escape");
        k.buttonBack = close.button;
        // The counter is a child of the screen, not of the card, and has the same size and corner
        // offset as in TitledScreen, so it does not shift when the coin shop opens over the skin
        // shop.
        var coin = ButtonCoin.Create(rt, new Vector2(340, 84));
        ((RectTransform)coin.transform).Place("topRight", new Vector2(-48, -52));

        // The one coin slot: a big coin pile, the amount, and the caption with the video sign.
        var slot = UiKit.Panel(card, new Vector2(560, 440), PanelStyle.Sky, "Coin Slot").Place("top", new Vector2(0, -150));
        var button = slot.gameObject.AddComponent<Button>();
        // Looked up before the rays, coins and caption are added: at this point the slot holds
        // nothing but the panel's own image, so the search cannot pick up a decoration.
        button.targetGraphic = slot.gameObject.GetComponentInChildren<Image>();
        button.pressScale = 0.96f;
        k.buttonBuyCoin1 = button;
        // Rays first, then coins, so the pile lies in front; both are raised by 70 to leave room
        // for the amount and caption below.
        var rays = UiKit.Icon(slot, ArtPaths.Rays, 360, "Rays");
        rays.rectTransform.anchoredPosition = new Vector2(0, 70);
        rays.color = Palette.GoldLight.WithAlpha(0.5f);
        var pile = UiKit.Icon(slot, ArtPaths.IconCoin, 190, "Coins");
        pile.rectTransform.anchoredPosition = new Vector2(0, 70);
        k.textNumberCoin1 = Label(slot, "Amount", "+0", LabelStyle.Title, 72, "bottom", new Vector2(0, 120), new Vector2(500, 90));
        k.textNumberCoin1.color = Palette.GoldLight;
        var caption = UiKit.Panel(slot, new Vector2(360, 84), PanelStyle.Dark, "Caption").Place("bottom", new Vector2(0, 24));
        var capText = Rect(caption, "Caption Box", "center", new Vector2(0, 0), new Vector2(300, 70));
        k.textFreeInCoin1 = UiKit.Label(capText, L("common.free"), LabelStyle.Light, 44, TextAnchor.MiddleLeft, "Caption Text");
        var ads = UiKit.Icon(caption, ArtPaths.IconVideo, 56, "Video Sign");
        ads.rectTransform.Place("left", new Vector2(16, 0));
        k.imageAdsCoin1 = ads;
        k.iconNotiFreeCoin = NoticeMark(slot, new Vector2(-10, -10));
        Label(card, "Hint", L("shop.coin_hint"), LabelStyle.Caption, 30, "bottom", new Vector2(0, 30), new Vector2(800, 44));
        return k;
    }

    // ---------------- skin reveals ----------------

    private static GetSkinPanel BuildGetSkin(RectTransform root, AudioMixerSnapshot? menu)
    {
        var rt = Screen(root, "Get Skin");
        Backdrop(rt, 0.6f);
        var p = rt.gameObject.AddComponent<GetSkinPanel>();
        // Null when there is no audio mixer; the field takes the value as it is.
        p.snapHome = menu;
        Label(rt, "Title", L("shop.new_skin"), LabelStyle.Title, 96, "top", new Vector2(0, -60), new Vector2(1500, 120)).color = Palette.GoldLight;
        Label(rt, "Hint", L("shop.new_skin_hint"), LabelStyle.Light, 40, "top", new Vector2(0, -186), new Vector2(1400, 56));
        p.skelaton = RevealStage(rt, 20, Palette.GoldLight.WithAlpha(0.35f));
        var get = Button(rt, L("shop.get_it"), KitColor.Green, ArtPaths.IconVideo, new Vector2(520, 140), "bottom", new Vector2(0, 150), "Get Button");
        Bounce(get);
        Shortcut(get, "Enter");
        p.ButtonGet = get.button;
        var cont = Button(rt, L("shop.no_thanks"), KitColor.Grey, null, new Vector2(400, 96), "bottom", new Vector2(0, 40), "Continue Button");
        // Enter accepts the offer and Escape declines it, so the reveal can be answered from the
        // keyboard.
        Shortcut(cont, "Escape");
        p.buttonContinue = cont.button;
        return p;
    }

    /// <summary>
    /// Builds the screen for a skin the player now owns. It has a single button, bound to Enter,
    /// and its picture is left for NewSkinPanel to fill through skeletonSkin.
    /// </summary>
    private static NewSkinPanel BuildNewSkin(RectTransform root)
    {
        var rt = Screen(root, "New Skin");
        Backdrop(rt, 0.6f);
        var p = rt.gameObject.AddComponent<NewSkinPanel>();
        Label(rt, "Title", L("shop.yours"), LabelStyle.Title, 104, "top", new Vector2(0, -60), new Vector2(1500, 130)).color = Palette.GreenLight;
        Label(rt, "Hint", L("shop.yours_hint"), LabelStyle.Light, 40, "top", new Vector2(0, -196), new Vector2(1400, 56));
        p.skeletonSkin = RevealStage(rt, 0, Palette.GreenLight.WithAlpha(0.3f));
        var ok = Button(rt, L("shop.awesome"), KitColor.Green, ArtPaths.IconCheck, new Vector2(480, 136), "bottom", new Vector2(0, 90), "Close Button");
        Bounce(ok);
        Shortcut(ok, "Enter");
        p.backButton = ok.button;
        return p;
    }

    /// <summary>The middle of a skin reveal: slowly turning rays of <paramref name="rays"/> behind the skin's preview, <paramref name="y"/> above the centre.</summary>
    private static SkeletonGraphic RevealStage(RectTransform rt, float y, Color rays)
    {
        var stage = Rect(rt, "Stage", "center", new Vector2(0, y), new Vector2(900, 520));
        var glow = UiKit.Icon(stage, ArtPaths.Rays, 760, "Rays");
        glow.color = rays;
        // A full turn takes 24 seconds, or 15 degrees per second. Restarting is seamless because
        // 360 degrees looks the same as 0.
        Tweens.Rotate(glow.rectTransform, 360f, 24f).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        // Created after the rays, so the bike stands in front of them. The scale of 230 is the
        // largest used for a preview here.
        return Preview(stage, "Preview", 230f, new Vector2(900, 520));
    }
}
