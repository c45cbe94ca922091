using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The arena widget: the arena of the player's current map with its name, picture and progress,
/// and two buttons to page through the other arenas (a finished one shows 100%, a later one what
/// unlocks it).
/// </summary>
public sealed class ArenaControl : Component
{
    /// <summary>A finished arena's text in the player's language (in Chinese "100% 完成!!").</summary>
    public static string Finished => Strings.Get("arena.done");
    /// <summary>What follows the percent in the player's language (in Chinese "%  完成 ").</summary>
    public static string ProgressSuffix => Strings.Get("arena.progress");
    public const string NameSuffix = "      ";
    public const float SlideSeconds = 0.3f;

    public Transform? move, leftPoint, rightPoint;
    public Button? buttonNextArena, buttonBackArena;
    public Text? textNameArena, textProcessArena;
    public Image? barProcessArena;
    public Transform? listBG, listBGMask;

    [NonSerialized] public int currentArena, viewArena;
    [NonSerialized] public bool isDoneAction = true;
    [NonSerialized] public Image? arena, arenaMask;

    public static LevelArenaData levelArenaData => GameplayManager.Existing?.levelArenaData ?? new LevelArenaData();

    private static LevelArena[] Arenas => levelArenaData.listLevelArena;

    protected override void OnCreated()
    {
        buttonNextArena?.onClick.AddListener(OnClickNext);
        buttonBackArena?.onClick.AddListener(OnClickBack);
    }

    protected override void OnShown()
    {
        var game = GameplayManager.Existing;
        if (game is null || Arenas.Length == 0) return;
        var map = game.Map;
        var i = levelArenaData.IndexOfMap(map);
        if (i >= 0)
        {
            SetButtons(i);
            ShowCurrent(i, map);
            currentArena = viewArena = i;
            LoadBackground(i);
        }
        else if (map > game.MAX_MAP)
        {
            var last = Arenas.Length - 1;
            currentArena = viewArena = last;
            SetButtons(last);
            Show(buttonNextArena, false);
            SetName(last);
            SetProgress(1f, DoneLine);
            LoadBackground(last);
        }
    }

    /// <summary>Progress of map <paramref name="map"/> in arena <paramref name="i"/>: the share of its maps before it.</summary>
    public static float Progress(int i, int map)
    {
        var n = Arenas[i].numberLevelOfThisArena;
        return n <= 0 ? 0f : (float)(map - levelArenaData.StartMap(i)) / n;
    }

    /// <summary>The progress text: the whole percent, then "%  完成 " (in Chinese).</summary>
    public static string ProgressText(float x) => ((int)(100f * x)).ToString(CultureInfo.InvariantCulture) + ProgressSuffix;

    private void ShowCurrent(int i, int map)
    {
        SetName(i);
        var x = Progress(i, map);
        SetProgress(x, ((int)(100f * x)).ToString(CultureInfo.InvariantCulture), new Strings.KeyText("arena.progress"), "");
    }

    /// <summary>What unlocks the arena after <paramref name="before"/>: in Chinese " 完整通过 " + name + " 竞技场解锁".</summary>
    public static string UnlockText(string before) => Strings.Format("arena.line", UnlockLine(before));

    private static object?[] UnlockLine(string before) => new[] { new Strings.KeyText("arena.unlock_before"), NameIn(before), new Strings.KeyText("arena.unlock_after") };

    private static readonly object?[] DoneLine = { new Strings.KeyText("arena.done"), "", "" };

    /// <summary>A shipped arena's name on its key (so that it follows the language); any other name as it is.</summary>
    private static object NameIn(string name)
    {
        var key = NameKey(name);
        return Strings.Has(key) ? new Strings.KeyText(key) : name;
    }

    private static string NameKey(string name) => "arena." + name.Trim().ToLowerInvariant().Replace(' ', '_');

    private void SetName(int i)
    {
        if (textNameArena is null) return;
        // A shipped arena's name has a text in both languages; a name from elsewhere shows as it is.
        var name = Arenas[i].nameArena;
        var key = NameKey(name);
        if (Strings.Has(key)) Localized.Set(textNameArena, "arena.name", new Strings.KeyText(key), NameSuffix);
        else Localized.Release(textNameArena, name + NameSuffix);
    }

    /// <summary>The bar and its text: three parts (texts, or keys that follow the language) in a row.</summary>
    private void SetProgress(float fill, params object?[] line)
    {
        if (barProcessArena is not null) barProcessArena.fillAmount = fill;
        if (textProcessArena is not null) Localized.Set(textProcessArena, "arena.line", line);
    }

    private void SetButtons(int v)
    {
        Show(buttonBackArena, v > 0);
        Show(buttonNextArena, v < Arenas.Length - 1);
    }

    private void Refresh()
    {
        SetButtons(viewArena);
        if (viewArena == currentArena)
        {
            var game = GameplayManager.Existing;
            if (game is not null && game.Map > game.MAX_MAP) { SetName(viewArena); SetProgress(1f, DoneLine); }
            else if (game is not null) ShowCurrent(viewArena, game.Map);
        }
        else if (viewArena < currentArena)
        {
            SetName(viewArena);
            SetProgress(1f, DoneLine);
        }
        else
        {
            SetName(viewArena);
            SetProgress(0f, UnlockLine(Arenas[viewArena - 1].nameArena));
        }
    }

    private void OnClickNext() => Slide(+1);

    private void OnClickBack() => Slide(-1);

    private void Slide(int step)
    {
        if (!isDoneAction) return;
        var to = viewArena + step;
        if (to < 0 || to >= Arenas.Length) return;
        isDoneAction = false;
        viewArena = to;
        if (move is null || leftPoint is null || rightPoint is null)
        {
            Refresh();
            LoadBackground(viewArena);
            Tweens.Delay(2 * SlideSeconds, () => isDoneAction = true).SetUpdate(true);
            return;
        }
        var home = move.position;
        var (exit, enter) = step > 0 ? (leftPoint, rightPoint) : (rightPoint, leftPoint);
        Tweens.Move(move, exit.position, SlideSeconds).SetUpdate(true).OnComplete(() =>
        {
            move.position = enter.position;
            Refresh();
            Tweens.Move(move, home, SlideSeconds).SetUpdate(true).OnComplete(() => isDoneAction = true);
            LoadBackground(viewArena);
        });
    }

    /// <summary>Shows the arena's picture twice (plain and as the mask), or none when it does not exist.</summary>
    private void LoadBackground(int v)
    {
        if (arena.Alive()) SceneObject.Destroy(arena.gameObject);
        if (arenaMask.Alive()) SceneObject.Destroy(arenaMask.gameObject);
        arena = arenaMask = null;
        var path = GarageArt.ArenaPath(Arenas[v].bg);
        var assets = Runtime.Current?.Assets;
        if (assets is null || !assets.TryLoad<Sprite>(path, out var sprite, out _) || sprite is null) return;
        arena = Picture(listBG, sprite);
        arenaMask = Picture(listBGMask, sprite);
    }

    private static Image? Picture(Transform? parent, Sprite sprite)
    {
        if (parent is null) return null;
        var img = MotoKestrel.Engine.UI.UI.Create<Image>("bg arena", parent);
        img.sprite = sprite;
        img.raycastTarget = false;
        img.rectTransform.Stretch();
        img.rectTransform.localScale = Vector2.One;
        return img;
    }

    private static void Show(Component? c, bool b)
    {
        if (c.Alive()) c.gameObject.SetActive(b);
    }
}
