/*
 * Fills one shared grid with pooled tiles, either the power-ups or the selected vehicle's skins.
 * Showing the panel opens the power-up tab; each tab switch returns the old tiles to the pool,
 * sets the cell size and spawns new ones under the same parent. PartsPanel tracks those tiles in
 * its spawned list, while ButtonSkinInPart draws its own state from GameplayManager and, when
 * pressed, makes its siblings redraw. The equipped skin is therefore held by the game state and
 * not by the tiles, so it has to be stored before they refresh.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The parts panel of the garage, with two tabs: the power-ups (today's free one marked) and the
/// skins of the selected vehicle, where an owned skin is equipped with one tap.
/// </summary>
public sealed class PartsPanel : Component
{
    public SceneObject? powerUpChild, skinChildUI;
    public Transform? parrentListPowerUpChild;
    public Text? textNamePowerUp, textDescription;
    public Button? buttonBack, buttonPowerUpInvi, buttonSkinInvi;
    public SceneObject? powerUpOn, skinOn;
    /// <summary>
    /// Tiles now on loan from the pool. Spawn adds to it and Clear empties it, so a tile created
    /// any other way would stay in the grid when the tab changes.
    /// </summary>
    [NonSerialized] public readonly List<SceneObject> spawned = new();
    /// <summary>The container's grid, laid out per tab (bigger cells for the power-ups).</summary>
    public GridLayoutGroup? grid;
    public Vector2 powerUpCell = new(340, 400), skinCell = new(280, 196);
    /// <summary>The tab shown: 0 power-ups, 1 skins.</summary>
    [NonSerialized] public int tab;

    /// <summary>The offer pop-up a tile opens (the race's own pop-up, shown over this panel).</summary>
    public PopupBuyPowerUp? PopupBuyPowerUp;

    private static GameplayManager? Game => GameplayManager.Existing;

    /// <summary>The power-up list every screen shares (its free marks included).</summary>
    public DataListPowerUp? dataListPowerUp => Game?.dataListPowerUp;

    protected override void OnCreated()
    {
        buttonBack?.onClick.AddListener(OnClickBack);
        buttonPowerUpInvi?.onClick.AddListener(ShowPowerUpTab);
        buttonSkinInvi?.onClick.AddListener(ShowSkinTab);
        SetTextDescription("", "");
        // SetTextDescription appends ": " even to an empty name, so the call above leaves ": " in
        // the label; this blanks it.
        if (textNamePowerUp is not null) textNamePowerUp.text = "";
        // A power-up change rebuilds the list only while its tab is on screen. On the skin tab a
        // reload would replace the skins with power-up tiles.
        RxManager.byPowerUp.SubscribeBound(this, _ => { if (tab == 0 && isActiveAndEnabled) LoadDataPowerUp(); });
    }

    protected override void OnShown()
    {
        Game?.HideBanner();
        ShowPowerUpTab();
    }

    protected override void OnHidden()
    {
        DailyFreePick();
        Clear();
    }

    public void SetTextDescription(string name, string des)
    {
        if (textNamePowerUp is not null) textNamePowerUp.text = name + ": ";
        if (textDescription is not null) textDescription.text = des;
    }

    public void ShowPowerUpTab()
    {
        tab = 0;
        Clear();
        if (grid is not null) grid.cellSize = powerUpCell;
        LoadDataPowerUp();
        Show(powerUpOn, true);
        Show(skinOn, false);
        ShowTexts(true);
    }

    public void ShowSkinTab()
    {
        tab = 1;
        Clear();
        if (grid is not null) grid.cellSize = skinCell;
        Show(powerUpOn, false);
        Show(skinOn, true);
        var game = Game;
        var pool = SmartPool.Instance;
        if (game is not null && pool is not null && skinChildUI is not null && parrentListPowerUpChild is not null)
        {
            var v = game.selectedIDVehicleUpgrade;
            var vehicles = game.dataSkinKestrel.listSkinData;
            // An index outside the table leaves the grid empty: with 3 vehicles, 0 to 2 list
            // skins, while -1 or 3 list none.
            if (v >= 0 && v < vehicles.Length)
                foreach (var id in vehicles[v].listIDSkin)
                {
                    var o = Spawn(pool, skinChildUI);
                    var tile = o.GetComponent<ButtonSkinInPart>();
                    if (tile is null) continue;
                    // FillData switches this mark on but never off, so a reused tile could
                    // otherwise still show the mark of the skin it held before.
                    if (tile.selected is not null) tile.selected.SetActive(false);
                    tile.FillData(id);
                }
        }
        ShowTexts(false);
    }

    private void ShowTexts(bool b)
    {
        Show(textNamePowerUp, b);
        Show(textDescription, b);
    }

    /// <summary>Today's free pick, then one row per power-up.</summary>
    public void LoadDataPowerUp()
    {
        // Runs before the tiles are filled, because they read the shared list whose free marks
        // this refreshes.
        DailyFreePick();
        // The power-up subscription calls this method directly, so it has to remove the old tiles
        // itself. After ShowPowerUpTab the list is already empty and this does nothing.
        Clear();
        var pool = SmartPool.Instance;
        var list = dataListPowerUp;
        if (pool is null || list is null || powerUpChild is null || parrentListPowerUpChild is null) return;
        foreach (var e in list.listDataPowerUp)
        {
            var tile = Spawn(pool, powerUpChild).GetComponent<PowerUpChild>();
            if (tile is null) continue;
            tile.FillData(e);
            // The entry's name is its key ("磁铁", "CashNitro", …): the tile shows it in the player's language.
            if (tile.textName is not null) tile.textName.text = e.ShownName();
        }
    }

    /// <summary>A tile was pressed: its name and description below the list, and the offer pop-up on it.</summary>
    public void ShowPopupBuyPowerUp(DataPowerUp data)
    {
        SetTextDescription(data.ShownName(), data.ShownDescription());
        // Falls back to the registered offer screen when no pop-up is assigned. If that screen is
        // of another type the cast gives null, and only the texts change.
        var popup = PopupBuyPowerUp ?? GameServices.Find<IPowerUpOfferScreen>() as PopupBuyPowerUp;
        popup?.Show(data);
    }

    /// <summary>
    /// Callers check parrentListPowerUpChild first. The scale is reset after parenting so that the
    /// tile has size one inside the grid, and the tile is recorded even if the caller then finds no
    /// tile component on it.
    /// </summary>
    private SceneObject Spawn(SmartPool pool, SceneObject template)
    {
        var o = pool.Spawn(template, transform.position, 0f)!;
        o.transform.SetParent(parrentListPowerUpChild, false);
        o.transform.localScale = Vector2.One;
        o.SetActive(true);
        spawned.Add(o);
        return o;
    }

    private static void DailyFreePick()
    {
        if (Game is { } game) game.RefreshFreePowerUp(game.skinRandom);
    }

    /// <summary>
    /// Tiles that are gone or already inactive are not despawned again. Without a pool the rest are
    /// only hidden, and the list is emptied in either case.
    /// </summary>
    private void Clear()
    {
        var pool = SmartPool.Instance;
        foreach (var o in spawned)
            if (o.Alive() && o.activeSelf)
            {
                if (pool is not null) pool.Despawn(o);
                else o.SetActive(false);
            }
        spawned.Clear();
    }

    private void OnClickBack()
    {
        Game?.ShowFullBannerOther();
        gameObject.SetActive(false);
        UIManager.Instance?.SetStateGaraPanel(true);
    }

    private static void Show(Component? c, bool b)
    {
        if (c.Alive()) c.gameObject.SetActive(b);
    }

    private static void Show(SceneObject? o, bool b)
    {
        if (o.Alive()) o.SetActive(b);
    }
}

/// <summary>One skin tile of the parts panel: equipped (yellow " 装备 " with the mark), owned ("Available") or locked (a black silhouette, "锁定"), in the player's language.</summary>
public sealed class ButtonSkinInPart : Component
{
    public static string Equipped => Strings.Get("garage.equipped");
    public static string Available => Strings.Get("garage.available");
    public static string Locked => Strings.Get("garage.locked");
    public static readonly Color EquippedColour = new(0xFF, 0xF3, 0x00);

    public SkeletonGraphic? skeletonSkin;
    public Text? textStateCurrentSkin;
    public Button? button;
    public SceneObject? selected;
    /// <summary>
    /// Kept from the last FillData, so that a press or a refresh knows which skin the tile stands
    /// for.
    /// </summary>
    [NonSerialized] public int thisId;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated() => button?.onClick.AddListener(OnClick);

    public void FillData(int idSkin)
    {
        thisId = idSkin;
        var game = Game;
        if (game is null) return;
        if (skeletonSkin is not null)
        {
            var data = ShopManager.Instance?.GetSkeletonBySkinId(idSkin);
            skeletonSkin.SetSkeletonData(data);
            if (data is not null) skeletonSkin.AnimationState.SetAnimation(0, "idle", true);
        }
        // Ownership is tested along with the current id, so a current skin that is not unlocked
        // shows as locked. With skin 4 current and skins 4 and 5 unlocked, 4 reads equipped, 5
        // available and 6 locked.
        if (game.CheckUnlockKestrel(idSkin) && idSkin == game.GetCurrentSkinID())
        {
            Tint(Color.White);
            SetState(Equipped, EquippedColour);
            if (selected.Alive()) selected.SetActive(true);
        }
        else if (game.CheckUnlockKestrel(idSkin))
        {
            Tint(Color.White);
            SetState(Available, Color.White);
        }
        else
        {
            // Black with full alpha: the colours vanish but the shape stays visible.
            Tint(new Color(0, 0, 0, 255));
            SetState(Locked, Color.White);
        }
    }

    private void Tint(Color c)
    {
        if (skeletonSkin is not null) skeletonSkin.color = c;
    }

    private void SetState(string text, Color c)
    {
        if (textStateCurrentSkin is null) return;
        textStateCurrentSkin.text = text;
        textStateCurrentSkin.color = c;
    }

    private void OnClick()
    {
        var game = Game;
        if (game is null) return;
        if (game.CheckUnlockKestrel(thisId))
        {
            // Must come before the loop below, since each refreshed tile compares its id with the
            // stored current skin.
            game.SetCurrentSkinID(thisId);
            Tint(Color.White);
            SetState(Equipped, EquippedColour);
        }
        var parent = transform.parent;
        if (parent is null) return;
        // Loops over a copy of the children, so a change to the hierarchy during the refresh
        // cannot disturb it. This tile is included and gets its mark back from FillData; a press
        // on a locked tile equips nothing but still redraws the row.
        foreach (var child in parent.children.ToArray())
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<ButtonSkinInPart>() is { } tile) tile.UnSelect();
    }

    /// <summary>
    /// Clears the mark and then recomputes the state, so the tile of the equipped skin ends up
    /// marked again.
    /// </summary>
    public void UnSelect()
    {
        if (selected.Alive()) selected.SetActive(false);
        FillData(thisId);
    }
}
