/*
 * Lets the player pick a map from numbered, paged buttons and starts the chosen race. When the
 * selector is shown it works out the page from the stored progress, takes buttons from the shared
 * pool and gives each its map number; each button then draws itself at the end of the frame.
 * Changing page returns the old buttons before taking new ones, and hiding the screen returns them
 * too. A click hands the loading screen an action that hides the menus and loads the map once the
 * view is covered.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>The map selection screen: pages of 15 map buttons, the star total and the balance.</summary>
public sealed class MapPanel : Component
{
    public Button? playButton, backButton;
    public Text? soSao, textCoin;
    public PaggSelectLevel? pagg;

    protected override void OnCreated()
    {
        backButton?.onClick.AddListener(() => gameObject.SetActive(false));
        var total = GameplayManager.Existing?.TongSoSao() ?? 0;
        if (soSao is not null) soSao.text = "1. SAHARA " + total.ToString(CultureInfo.InvariantCulture) + "/159";
    }

    protected override void OnShown()
    {
        if (textCoin is not null) textCoin.text = (GameplayManager.Existing?.Money ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Empties the selector's slots while it still holds them; its next showing starts with a new
    /// array and would lose track of buttons left in the old one.
    /// </summary>
    protected override void OnHidden() => pagg?.DeSpawCurrenpagg();
}

/// <summary>The pages of map buttons (15 to a page), their arrows and the page dots.</summary>
public sealed class PaggSelectLevel : Component
{
    public const int countLevelInPagg = 15;

    [NonSerialized] public int indexPagg;
    /// <summary>
    /// Zero-based index of the last page, not the number of pages, so the arrows compare it
    /// directly with indexPagg.
    /// </summary>
    [NonSerialized] public int countPagg;
    public SceneObject? level;
    [NonSerialized] public SceneObject?[] listLevelIsActive = new SceneObject?[countLevelInPagg];
    public SceneObject? buttonNextMap, buttonBackMap;
    public SceneObject? Dotmanager;
    /// <summary>Where the buttons go (the selector itself when not set).</summary>
    public Transform? grid;

    protected override void OnShown()
    {
        var game = GameplayManager.Existing;
        if (game is null) return;
        // One is subtracted because maps count from 1: 45 maps give 44 / 15 = 2 (pages 0 to 2),
        // and a 46th gives 3. With no maps, -1 / 15 truncates to 0.
        countPagg = (game.MAX_MAP - 1) / countLevelInPagg;
        listLevelIsActive = new SceneObject?[countLevelInPagg];
        // A stored map far beyond the last (every map finished) opens on the last page.
        indexPagg = Math.Clamp((game.Map - 1) / countLevelInPagg, 0, Math.Max(0, countPagg));
        ActionDespawAndSpaw();
    }

    public void OnclickNextPagg()
    {
        if (indexPagg >= countPagg) return;
        indexPagg++;
        ActionDespawAndSpaw();
    }

    public void OnclickBackPagg()
    {
        if (indexPagg <= 0) return;
        indexPagg--;
        ActionDespawAndSpaw();
    }

    private void ActionDespawAndSpaw()
    {
        // Must come before spawning, since the loop below overwrites every slot and the old
        // buttons would stay on screen with nothing left to return them.
        DeSpawCurrenpagg();
        var pool = SmartPool.Instance;
        if (level is not null && pool is not null)
            for (var i = 0; i < countLevelInPagg; i++)
            {
                var o = pool.Spawn(level, transform.position, 0f)!;
                o.transform.SetParent(grid ?? transform, false);
                o.transform.localScale = Vector2.One;
                o.transform.SetSiblingIndex(i);
                // Page 2, slot 4 becomes map 2 * 15 + 4 + 1 = 35. The last page is filled to 15 as
                // well, so its numbers can run past MAX_MAP; the button's click handler deals with
                // those.
                if (o.GetComponent<ButtonSelectMapScript>() is { } b) b.setMap(indexPagg * countLevelInPagg + i + 1);
                listLevelIsActive[i] = o;
            }
        if (buttonBackMap.Alive()) buttonBackMap.SetActive(indexPagg > 0);
        if (buttonNextMap.Alive()) buttonNextMap.SetActive(indexPagg < countPagg);
        Dotmanager?.GetComponent<DotManager>()?.setActiveListDot(indexPagg);
    }

    /// <summary>Locks and returns the buttons of the page shown.</summary>
    public void DeSpawCurrenpagg()
    {
        var pool = SmartPool.Instance;
        for (var i = 0; i < listLevelIsActive.Length; i++)
        {
            var o = listLevelIsActive[i];
            if (!o.Alive()) continue;
            // Done before the button goes back, so that a reused one starts out locked, without
            // its former stars, until its own refresh runs.
            o.GetComponent<ButtonSelectMapScript>()?.SetLock();
            if (o.activeSelf)
            {
                if (pool is not null) pool.Despawn(o);
                else o.SetActive(false);
            }
            // Clearing the slot makes a repeated call harmless, as when the screen hides and a
            // later showing clears the page again.
            listLevelIsActive[i] = null;
        }
    }
}

/// <summary>One map button: its number, three stars, a lock or the current-map mark, and the best time.</summary>
public sealed class ButtonSelectMapScript : Component
{
    [NonSerialized] public int map;
    public Text? textLevel, textBestTime;
    public SceneObject? _1sao, _2sao, _3sao, lockMap, isMap;
    /// <summary>The row of the three stars (the first star's parent when not set).</summary>
    public SceneObject? starRow;
    public Button? button;

    protected override void OnCreated() => button?.onClick.AddListener(OnClick);

    /// <summary>
    /// Only stores the number; the labels change at the next Refresh.
    /// </summary>
    public void setMap(int m) => map = m;

    private SceneObject? StarRow => starRow ?? _1sao?.transform.parent?.gameObject;

    protected override void OnShown() => StartSequence(ShowAtEndOfFrame());

    private System.Collections.IEnumerator ShowAtEndOfFrame()
    {
        // The page loop sets the number after spawning, so drawing at once could use the number a
        // pooled button had before.
        yield return WaitEndOfFrame.Instance;
        Refresh();
    }

    /// <summary>Shows the button's state for its map (run at the end of the frame it is shown in).</summary>
    public void Refresh()
    {
        var game = GameplayManager.Existing;
        if (game is null) return;
        if (textLevel is not null) textLevel.text = map.ToString(CultureInfo.InvariantCulture);
        var starRow = StarRow;
        // With progress at map 7, map 8 is locked, 7 carries the current mark and 6 is simply
        // open.
        if (game.Map < map)
        {
            if (button is not null) button.interactable = false;
            Show(textLevel?.gameObject, false);
            Show(lockMap, true);
            Show(isMap, false);
            Show(starRow, false);
            Show(textBestTime?.gameObject, false);
            return;
        }
        if (button is not null) button.interactable = true;
        Show(textLevel?.gameObject, true);
        Show(lockMap, false);
        Show(starRow, true);
        Show(isMap, map == game.Map);
        var stars = game.GetStar(map);
        // A star count outside 1 to 3 lights no star.
        Show(_1sao, stars is >= 1 and <= 3);
        Show(_2sao, stars is 2 or 3);
        Show(_3sao, stars == 3);
        if (textBestTime is not null)
        {
            var best = game.GetBestTime(map);
            textBestTime.gameObject.SetActive(best is not null);
            if (best is { } t) textBestTime.text = TimeText(t);
        }
    }

    /// <summary>A time as minutes, seconds and hundredths: 1:05.42.</summary>
    public static string TimeText(float seconds)
    {
        // Rounding to whole hundredths before splitting lets the carry reach the minutes: 59.996 s
        // becomes 6000 and reads 1:00.00, never 0:60.00.
        var cs = (int)MathF.Round(seconds * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", cs / 6000, cs / 100 % 60, cs % 100);
    }

    public void SetLock()
    {
        Show(lockMap, true);
        Show(StarRow, false);
    }

    private void OnClick()
    {
        var game = GameplayManager.Existing;
        if (game is null) return;
        // Reached when progress has passed the last map, which leaves the surplus buttons of the
        // last page open.
        if (map > game.MAX_MAP) { game.CommingSoon(); return; }
        // The action runs later and hides this screen first, which returns this button to the
        // pool; the local copy keeps the number that was clicked.
        var m = map;
        RxManager.loadingScreen.Publish(() =>
        {
            UIManager.Instance?.SetStateMapPanel(false);
            UIManager.Instance?.SetStateHomePanel(false, false);
            game.RemoveCachePowerUp();
            game.LoadMapAt(m);
        });
    }

    private static void Show(SceneObject? o, bool b)
    {
        if (o.Alive()) o.SetActive(b);
    }
}

/// <summary>The row of page dots.</summary>
public sealed class DotManager : Component
{
    public SceneObject[] listDot = Array.Empty<SceneObject>();

    public void setActiveListDot(int indexPagg)
    {
        // A dot is matched by the page number set on it, not by its place in the array.
        foreach (var d in listDot)
            if (d.Alive() && d.GetComponent<DotSelectPagg>() is { } dot) dot.SetDotActive(dot.indexPagg == indexPagg);
    }
}

/// <summary>One page dot.</summary>
public sealed class DotSelectPagg : Component
{
    public int indexPagg;
    public Image? dotActive;

    public void SetDotActive(bool b)
    {
        if (dotActive is not null) dotActive.enabled = b;
    }
}
