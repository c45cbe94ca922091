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
/// Draws every UI picture once per process (the first call pays, later ones reuse the cache) and
/// registers them in a runtime's asset store under their "UI/…" paths, and the synthesised sounds
/// under "Audio/…". GameBoot calls <see cref="Register"/> at start-up.
/// </summary>
public static class ArtLibrary
{
    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, Sprite>? _sprites;

    /// <summary>All pictures by path, drawn on first use.</summary>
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
        var started = DateTime.UtcNow;
        foreach (var (path, sprite) in Sprites) rt.Assets.Add(path, sprite);
        SoundLibrary.Register(rt);
        Log.Info($"UI art and sounds ready: {Sprites.Count} pictures in {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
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
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        void Add(Sprite s) => d.Add(s.Name, s);

        Add(UiArt.Panel(ArtPaths.Panel, Palette.PanelTop, Palette.PanelBottom, Palette.PanelEdge));
        Add(UiArt.Panel(ArtPaths.PanelDark, Palette.NavySoft.WithAlpha(0.94f), Palette.Navy.WithAlpha(0.94f), Palette.NavySoft.Mix(Palette.SkyTop, 0.35f), 0.35f));
        Add(UiArt.Panel(ArtPaths.PanelSky, Palette.SkyPale, Palette.SkyBottom, Palette.SkyTop.Mix(Palette.PanelEdge, 0.5f)));
        Add(UiArt.Pill(ArtPaths.Pill, Palette.Navy, 0.62f));
        Add(UiArt.Pill(ArtPaths.PillLight, Palette.PanelTop, 0.85f));
        Add(UiArt.BarBackground(ArtPaths.BarBackground));
        Add(UiArt.RoundWhite(ArtPaths.RoundWhite, 16f));
        Add(UiArt.CircleWhite(ArtPaths.CircleWhite, 64f));
        Add(UiArt.Glow(ArtPaths.Glow, 128f));
        Add(UiArt.Rays(ArtPaths.Rays, 256f));
        Add(UiArt.Sparkle(ArtPaths.Sparkle, 48f));
        Add(UiArt.Sky(ArtPaths.Sky));
        Add(UiArt.Cloud(ArtPaths.Cloud));

        foreach (var c in Enum.GetValues<KitColor>())
        {
            Add(UiArt.Button(ArtPaths.Button(c), c, pressed: false));
            Add(UiArt.Button(ArtPaths.ButtonPressed(c), c, pressed: true));
            Add(UiArt.BarFill(ArtPaths.BarFill(c), c));
            Add(UiArt.Badge(ArtPaths.Badge(c), c));
        }

        Add(Icons.Coin(ArtPaths.IconCoin));
        Add(Icons.Magnet(ArtPaths.IconMagnet));
        Add(Icons.Nitro(ArtPaths.IconNitro));
        Add(Icons.Spin(ArtPaths.IconSpin));
        Add(Icons.Play(ArtPaths.IconPlay));
        Add(Icons.Pause(ArtPaths.IconPause));
        Add(Icons.Close(ArtPaths.IconClose));
        Add(Icons.Back(ArtPaths.IconBack));
        Add(Icons.Gear(ArtPaths.IconGear));
        Add(Icons.Video(ArtPaths.IconVideo));
        Add(Icons.Lock(ArtPaths.IconLock));
        Add(Icons.Star(ArtPaths.IconStar));
        Add(Icons.Check(ArtPaths.IconCheck));
        Add(Icons.Plus(ArtPaths.IconPlus));
        return d;
    }
}
