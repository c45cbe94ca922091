using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// What the three skin shop tabs share: tiles taken from the object pool into a grid under
/// <see cref="skinParent"/> each time the tab shows, the large preview, and the preselection of
/// the tile to show first.
/// </summary>
public abstract class SkinTab : Component
{
    public Transform? skinParent;
    /// <summary>Template of a tile (a hidden object carrying <see cref="ButtonSkin"/>).</summary>
    public SceneObject? buttonSkinTemplate;
    /// <summary>Border picture given to every tile.</summary>
    public Sprite? bgItem;
    /// <summary>Columns of the tile grid, tile size and gap in canvas units.</summary>
    public int columns = 5;
    public Vector2 tileSize = new(200, 176);
    public float gap = 18f;
    /// <summary>Name of the skin in the large preview (may be absent).</summary>
    public Text? textSkinName;

    [NonSerialized] public readonly List<ButtonSkin> listButtonSkin = new();
    [NonSerialized] public ButtonSkin? currentButtonSkin;

    protected static ShopManager? Shop => ShopManager.Instance;
    protected static GameplayManager? Game => GameplayManager.Existing;

    /// <summary>A tile from the pool, placed at grid cell <paramref name="cell"/> under <see cref="skinParent"/>, tapped → <paramref name="onTap"/>.</summary>
    protected ButtonSkin? SpawnTile(int cell, Action onTap)
    {
        var pool = SmartPool.Instance;
        if (buttonSkinTemplate is null || skinParent is null || pool is null) return null;
        var o = pool.Spawn(buttonSkinTemplate, Vector2.Zero, 0f);
        if (o is null) return null;
        o.transform.SetParent(skinParent, false);
        o.transform.localScale = Vector2.One;
        if (o.transform is RectTransform rt) PlaceCell(rt, cell);
        var tile = o.GetComponent<ButtonSkin>();
        if (tile is null) return null;
        listButtonSkin.Add(tile);
        if (tile.border is not null && bgItem is not null) tile.border.sprite = bgItem;
        if (tile.button is not null)
        {
            tile.button.onClick.RemoveAllListeners();
            tile.button.onClick.AddListener(onTap);
        }
        return tile;
    }

    private void PlaceCell(RectTransform rt, int cell)
    {
        var col = cell % columns;
        var row = cell / columns;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = tileSize;
        rt.anchoredPosition = new Vector2(col * (tileSize.X + gap), -row * (tileSize.Y + gap));
    }

    /// <summary>
    /// Lays out a pooled tile per skin (tapped → <paramref name="choose"/> as a selection), marks the free
    /// ones, then shows the preselected skin (<paramref name="current"/> or the first still to get, passing
    /// over the free ones) and tells the selection marks again.
    /// </summary>
    protected void ShowTiles<T>(List<T> skins, int current, Action<T, ButtonSkin?, bool> choose, Func<T, bool>? isFree = null) where T : Skin
    {
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            ButtonSkin? tile = null;
            tile = SpawnTile(i, () => { Click(); choose(skin, tile, true); });
            if (tile is null) continue;
            tile.SetSkinData(skin.skinID);
            if (isFree?.Invoke(skin) == true) tile.SetFree();
            tile.SetSelect(false);
        }
        if (listButtonSkin.Count != skins.Count) return;
        Func<int, bool>? passOver = isFree is null ? null : i => isFree(skins[i]);
        var b = Preselect(skins.ConvertAll(s => s.skinID), current, passOver: passOver);
        if (skins.Count > 0) choose(skins[b], listButtonSkin[b], false);
        Shop?.PushNotiSelectCurrentSkin();
    }

    /// <summary>
    /// Tries <paramref name="skin"/> for a video: once it was watched the skin is on trial and
    /// <paramref name="reshow"/> shows it again on the tile that was chosen when asked.
    /// </summary>
    protected void TryForVideo<T>(T? skin, FirebaseManager.RewardFor reason, Action<T, ButtonSkin?> reshow) where T : Skin
    {
        var tile = currentButtonSkin;
        if (skin is null) return;
        Game?.ShowVideoReward(() =>
        {
            Shop?.OnClickTrySkin(skin.skinID);
            reshow(skin, tile);
        }, reason);
    }

    /// <summary>Index of the first skin that is the current one or neither owned nor tryable, from <paramref name="from"/> on; 0 when none.</summary>
    protected static int Preselect(IReadOnlyList<int> ids, int current, int from = 0, Func<int, bool>? passOver = null)
    {
        var shop = Shop;
        for (var i = from; i < ids.Count; i++)
        {
            var id = ids[i];
            if (passOver?.Invoke(i) == true) continue;
            if (id == current || shop is null || (!shop.IsOwnSkin(id) && !shop.IsTrySkin(id))) return i;
        }
        return 0;
    }

    /// <summary>A copy of a catalogue list without its empty entries (an absent list: none).</summary>
    protected static List<T> Entries<T>(List<T>? catalogue) where T : class
    {
        var list = new List<T>(catalogue ?? new List<T>());
        list.RemoveAll(s => s is null);
        return list;
    }

    /// <summary>Moves the chosen-tile highlight to <paramref name="tile"/>.</summary>
    protected void Highlight(ButtonSkin? tile)
    {
        currentButtonSkin?.SetSelect(false);
        currentButtonSkin = tile;
        tile?.SetSelect(true);
    }

    /// <summary>Shows a skin's preview, playing "idle3" in a loop; an empty preview when the skin has none.</summary>
    public static void ShowPreview(SkeletonGraphic? preview, SkeletonData? data)
    {
        if (preview is null) return;
        preview.SetSkeletonData(data);
        if (data is not null) preview.AnimationState.SetAnimation(0, "idle3", true);
    }

    /// <summary>The large preview and the name of a skin chosen in the tab.</summary>
    protected void ShowChosen(SkeletonGraphic? preview, int skinId)
    {
        ShowPreview(preview, Shop?.GetSkeletonBySkinId(skinId));
        if (textSkinName is not null) textSkinName.text = Game?.dataSkinKestrel.NameOfSkin(skinId) ?? "";
    }

    /// <summary>Returns every tile to the pool and forgets them.</summary>
    protected void DespanAll()
    {
        foreach (var t in listButtonSkin)
            if (t.Alive()) t.Despan();
        listButtonSkin.Clear();
        currentButtonSkin = null;
    }

    protected static void Show(Component? c, bool state)
    {
        if (c.Alive()) c.gameObject.SetActive(state);
    }

    protected static void Click() => RxManager.audioClick.OnNext(true);
}
