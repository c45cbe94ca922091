using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game.Art;

/// <summary>Asset paths of the procedural UI pictures (sprites) registered by <see cref="ArtLibrary"/>.</summary>
public static class ArtPaths
{
    public const string Panel = "UI/panel";
    public const string PanelDark = "UI/panel_dark";
    public const string PanelSky = "UI/panel_sky";
    public const string Pill = "UI/pill";
    public const string PillLight = "UI/pill_light";
    public const string BarBackground = "UI/bar_bg";
    public const string RoundWhite = "UI/round_white";
    public const string CircleWhite = "UI/circle_white";
    public const string Glow = "UI/glow";
    public const string Rays = "UI/rays";
    public const string Sparkle = "UI/sparkle";
    public const string Sky = "UI/sky";
    public const string Cloud = "UI/cloud";

    public const string IconCoin = "UI/icon_coin";
    public const string IconMagnet = "UI/icon_magnet";
    public const string IconNitro = "UI/icon_nitro";
    public const string IconSpin = "UI/icon_spin";
    public const string IconPlay = "UI/icon_play";
    public const string IconPause = "UI/icon_pause";
    public const string IconClose = "UI/icon_close";
    public const string IconBack = "UI/icon_back";
    public const string IconGear = "UI/icon_gear";
    public const string IconVideo = "UI/icon_video";
    public const string IconLock = "UI/icon_lock";
    public const string IconStar = "UI/icon_star";
    public const string IconCheck = "UI/icon_check";
    public const string IconPlus = "UI/icon_plus";
    public const string IconGift = "UI/icon_gift";
    public const string IconChest = "UI/icon_chest";
    public const string IconTrophy = "UI/icon_trophy";
    public const string IconHeart = "UI/icon_heart";
    public const string IconFlag = "UI/icon_flag";
    public const string IconHome = "UI/icon_home";
    public const string IconCart = "UI/icon_cart";
    public const string IconWrench = "UI/icon_wrench";
    public const string IconMusic = "UI/icon_music";
    public const string IconSound = "UI/icon_sound";
    public const string IconVibration = "UI/icon_vibration";
    public const string IconSkip = "UI/icon_skip";
    public const string IconReplay = "UI/icon_replay";
    public const string IconInfo = "UI/icon_info";
    public const string IconArrowUp = "UI/icon_arrow_up";
    public const string MedalGold = "UI/medal_gold";
    public const string MedalSilver = "UI/medal_silver";
    public const string MedalBronze = "UI/medal_bronze";

    /// <summary>"UI/button_orange" and the like.</summary>
    public static string Button(KitColor c) => "UI/button_" + Lower(c);
    /// <summary>"UI/button_orange_pressed" and the like.</summary>
    public static string ButtonPressed(KitColor c) => "UI/button_" + Lower(c) + "_pressed";
    public static string BarFill(KitColor c) => "UI/bar_fill_" + Lower(c);
    public static string Badge(KitColor c) => "UI/badge_" + Lower(c);

    private static string Lower(KitColor c) => c switch
    {
        KitColor.Orange => "orange",
        KitColor.Green => "green",
        KitColor.Blue => "blue",
        KitColor.Red => "red",
        KitColor.Purple => "purple",
        _ => "grey",
    };
}

/// <summary>
/// Makes every UI picture once per process (the first call pays, later ones reuse the cache; each
/// picture is drawn when its pixels are first needed, or by <see cref="DrawAll"/>) and registers them in a runtime's asset store under their "UI/…" paths, and the synthesised sounds
/// under "Audio/…". GameBoot calls <see cref="Register"/> at start-up.
/// </summary>
public static class ArtLibrary
{
    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, Sprite>? _sprites;

    /// <summary>
    /// Draws every picture not drawn yet, in parallel (a window's start-up, on a worker, so that the
    /// screens find their pictures ready); a picture needed meanwhile is drawn by whoever needs it first.
    /// </summary>
    public static void DrawAll() => Parallel.ForEach(Sprites.Values, s => s.Texture.Draw());

    /// <summary>All pictures by path, made on first use; each is drawn when its pixels are first needed.</summary>
    public static IReadOnlyDictionary<string, Sprite> Sprites
    {
        get
        {
            lock (Gate) return _sprites ??= Build();
        }
    }

    /// <summary>Puts every picture (and sound) into the runtime's asset store.</summary>
    public static void Register(Runtime rt)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (path, sprite) in Sprites) rt.Assets.Add(path, sprite);
        SoundLibrary.Register(rt);
        Log.Info($"UI art and sounds ready: {Sprites.Count} pictures, {SoundLibrary.Clips.Count} sounds in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>The picture under <paramref name="path"/>; throws for a path that is not ours (a typo in code).</summary>
    public static Sprite Get(string path) =>
        Sprites.TryGetValue(path, out var s) ? s : throw new KeyNotFoundException($"no UI picture '{path}'");

    /// <summary>Transparent margins (units) that a picture keeps around its visible shape for shadows.</summary>
    public static UiArt.Margins Padding(string path)
    {
        if (path.StartsWith("UI/button_", StringComparison.Ordinal)) return UiArt.ButtonPadding;
        if (path.StartsWith("UI/panel", StringComparison.Ordinal)) return UiArt.PanelPadding;
        if (path.StartsWith("UI/pill", StringComparison.Ordinal)) return UiArt.PillPadding;
        return default;
    }

    private static Dictionary<string, Sprite> Build()
    {
        // Each picture is drawn on its own surface when first needed (DrawAll draws them all ahead, in parallel).
        var makers = new List<Func<Sprite>>();
        void Add(Func<Sprite> make) => makers.Add(make);

        Add(() => UiArt.Panel(ArtPaths.Panel, Palette.PanelTop, Palette.PanelBottom, Palette.PanelEdge));
        Add(() => UiArt.Panel(ArtPaths.PanelDark, Palette.NavySoft.WithAlpha(0.94f), Palette.Navy.WithAlpha(0.94f), Palette.NavySoft.Mix(Palette.SkyTop, 0.35f), 0.35f));
        Add(() => UiArt.Panel(ArtPaths.PanelSky, Palette.SkyPale, Palette.SkyBottom, Palette.SkyTop.Mix(Palette.PanelEdge, 0.5f)));
        Add(() => UiArt.Pill(ArtPaths.Pill, Palette.Navy, 0.62f));
        Add(() => UiArt.Pill(ArtPaths.PillLight, Palette.PanelTop, 0.85f));
        Add(() => UiArt.BarBackground(ArtPaths.BarBackground));
        Add(() => UiArt.RoundWhite(ArtPaths.RoundWhite, 16f));
        Add(() => UiArt.CircleWhite(ArtPaths.CircleWhite, 64f));
        Add(() => UiArt.Glow(ArtPaths.Glow, 128f));
        Add(() => UiArt.Rays(ArtPaths.Rays, 256f));
        Add(() => UiArt.Sparkle(ArtPaths.Sparkle, 48f));
        Add(() => UiArt.Sky(ArtPaths.Sky));
        Add(() => UiArt.Cloud(ArtPaths.Cloud));

        foreach (var c in Enum.GetValues<KitColor>())
        {
            Add(() => UiArt.Button(ArtPaths.Button(c), c, pressed: false));
            Add(() => UiArt.Button(ArtPaths.ButtonPressed(c), c, pressed: true));
            Add(() => UiArt.BarFill(ArtPaths.BarFill(c), c));
            Add(() => UiArt.Badge(ArtPaths.Badge(c), c));
        }

        Add(() => Icons.Coin(ArtPaths.IconCoin));
        Add(() => Icons.Magnet(ArtPaths.IconMagnet));
        Add(() => Icons.Nitro(ArtPaths.IconNitro));
        Add(() => Icons.Spin(ArtPaths.IconSpin));
        Add(() => Icons.Play(ArtPaths.IconPlay));
        Add(() => Icons.Pause(ArtPaths.IconPause));
        Add(() => Icons.Close(ArtPaths.IconClose));
        Add(() => Icons.Back(ArtPaths.IconBack));
        Add(() => Icons.Gear(ArtPaths.IconGear));
        Add(() => Icons.Video(ArtPaths.IconVideo));
        Add(() => Icons.Lock(ArtPaths.IconLock));
        Add(() => Icons.Star(ArtPaths.IconStar));
        Add(() => Icons.Check(ArtPaths.IconCheck));
        Add(() => Icons.Plus(ArtPaths.IconPlus));
        Add(() => Icons.Gift(ArtPaths.IconGift));
        Add(() => Icons.Chest(ArtPaths.IconChest));
        Add(() => Icons.Trophy(ArtPaths.IconTrophy));
        Add(() => Icons.Heart(ArtPaths.IconHeart));
        Add(() => Icons.Flag(ArtPaths.IconFlag));
        Add(() => Icons.Home(ArtPaths.IconHome));
        Add(() => Icons.Cart(ArtPaths.IconCart));
        Add(() => Icons.Wrench(ArtPaths.IconWrench));
        Add(() => Icons.Music(ArtPaths.IconMusic));
        Add(() => Icons.Sound(ArtPaths.IconSound));
        Add(() => Icons.Vibration(ArtPaths.IconVibration));
        Add(() => Icons.Skip(ArtPaths.IconSkip));
        Add(() => Icons.Replay(ArtPaths.IconReplay));
        Add(() => Icons.Info(ArtPaths.IconInfo));
        Add(() => Icons.ArrowUp(ArtPaths.IconArrowUp));
        Add(() => Icons.Medal(ArtPaths.MedalGold, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, Palette.Red));
        Add(() => Icons.Medal(ArtPaths.MedalSilver, Color.White, Palette.Silver, Palette.SilverDark, Palette.Blue));
        Add(() => Icons.Medal(ArtPaths.MedalBronze, Palette.Bronze.Mix(Color.White, 0.4f), Palette.Bronze, Palette.BronzeDark, Palette.Green));
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var make in makers)
        {
            var sprite = make();
            d.Add(sprite.Name, sprite);
        }
        return d;
    }
}
