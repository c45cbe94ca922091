/*
 * Keeps a set of skin boxes that players open and then unlock with watched videos. ListGift owns
 * the set: Open decides between loading, redrawing and a first draw, CreateNewData picks the
 * skins, and Store writes the set as JSON to PlayerPrefs. Gift shows one box and sends its clicks
 * back to ListGift by box index; ListGift changes the data, shows the boxes again and stores.
 * GiftPanel adds the countdown and the manual refresh, and NotiGift shows a mark from a stored
 * time of its own. The video count is shared by the boxes, so spending it on one changes what the
 * others can offer.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;

namespace MotoKestrel.Game;

/// <summary>Which pool a gift box draws its skin from first.</summary>
public enum TypeOfSkin
{
    /// <summary>
    /// The numbers are written to the stored set, so changing them would change the meaning of sets
    /// already saved.
    /// </summary>
    PremiumSkin = 0,
    CoinSkin = 1,
}

/// <summary>One gift box.</summary>
public sealed class GiftData
{
    /// <summary>
    /// Before a draw this is the pool to try first; the draw overwrites it with the pool the skin
    /// really came from, and the next draw starts from that.
    /// </summary>
    public TypeOfSkin typeOfSkin;
    public int idSkin;
    /// <summary>
    /// The position of the box in the set, assigned by CreateNewData; clicks use it to find the box
    /// again.
    /// </summary>
    public int idGift;
    /// <summary>
    /// The number of counted videos the skin costs; a byte, like the shared count.
    /// </summary>
    public byte numberVideoUnlock;
    /// <summary>
    /// The skin needs no more videos, because it was unlocked here or was already owned when drawn.
    /// </summary>
    public bool isUnlock;
    /// <summary>
    /// The player has opened the box; until then its skin cannot be unlocked.
    /// </summary>
    public bool isView;

    /// <summary>
    /// The fields are plain values, so a shallow clone is a full copy.
    /// </summary>
    public GiftData Copy() => (GiftData)MemberwiseClone();
}

/// <summary>The stored gift set: the boxes and the shared count of watched, unspent videos.</summary>
public sealed class ListGiftDataLocal
{
    public GiftData[] listGiftDataLocal = Array.Empty<GiftData>();
    public byte countVideo;

    /// <summary>
    /// Copies the boxes too, so that drawing into the copy leaves the source untouched.
    /// </summary>
    public ListGiftDataLocal Copy() => new() { listGiftDataLocal = listGiftDataLocal.Select(g => g.Copy()).ToArray(), countVideo = countVideo };

    /// <summary>The engine's JSON form: members in declaration order.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner block ends before the bytes are taken, because disposing the writer flushes
        // what it still buffers.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("listGiftDataLocal");
            foreach (var g in listGiftDataLocal)
            {
                w.WriteStartObject();
                w.WriteNumber("typeOfSkin", (int)g.typeOfSkin);
                w.WriteNumber("idSkin", g.idSkin);
                w.WriteNumber("idGift", g.idGift);
                w.WriteNumber("numberVideoUnlock", g.numberVideoUnlock);
                w.WriteBoolean("isUnlock", g.isUnlock);
                w.WriteBoolean("isView", g.isView);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("countVideo", countVideo);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads the JSON form; null (with the reason) when it is not a gift set.</summary>
    public static ListGiftDataLocal? FromJson(string json, out string why)
    {
        // Filled in when null is returned and empty on success. Damaged text, a missing box
        // member, a wrong value kind or a number too large for its type arrives as one of the
        // exceptions caught below, so the caller sees null instead of an exception.
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("listGiftDataLocal", out var arr) || arr.ValueKind != JsonValueKind.Array)
            { why = "it has no list of gifts"; return null; }
            var list = new List<GiftData>();
            foreach (var e in arr.EnumerateArray())
            {
                var type = e.GetProperty("typeOfSkin").GetInt32();
                // The cast below would accept an undefined number without complaint, so it is
                // refused here.
                if (!Enum.IsDefined((TypeOfSkin)type)) { why = FormattableString.Invariant($"typeOfSkin {type} is not a kind of skin"); return null; }
                list.Add(new GiftData
                {
                    typeOfSkin = (TypeOfSkin)type,
                    idSkin = e.GetProperty("idSkin").GetInt32(),
                    idGift = e.GetProperty("idGift").GetInt32(),
                    numberVideoUnlock = e.GetProperty("numberVideoUnlock").GetByte(),
                    isUnlock = e.GetProperty("isUnlock").GetBoolean(),
                    isView = e.GetProperty("isView").GetBoolean(),
                });
            }
            // The count may be absent and is then 0, unlike the members of a box, which are
            // required.
            var count = root.TryGetProperty("countVideo", out var c) ? c.GetByte() : (byte)0;
            return new ListGiftDataLocal { listGiftDataLocal = list.ToArray(), countVideo = count };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }
}

/// <summary>
/// The gift set and its storage: drawn anew every <see cref="GameplayManager.TIME_REFRESH_GIFT"/> hours
/// (on the local clock) or on request; each box holds a skin not owned yet, unlocked by spending counted videos.
/// </summary>
public sealed class ListGift : Component
{
    public const string KeyData = "GIFTDATA";
    public const string KeyLastRefresh = "KEYLASTGIFTREFRESH";

    /// <summary>The set in memory; before anything is loaded, the template whose boxes give each box's first kind.</summary>
    public ListGiftDataLocal listGiftData = new();
    [NonSerialized] public List<Gift> listGif = new();
    /// <summary>
    /// When the next automatic redraw is due; set when the screen opens or the set is refreshed.
    /// </summary>
    [NonSerialized] public DateTime nextDay;
    [NonSerialized] public Random random = new();
    /// <summary>
    /// A copy of the set as configured, kept because loading replaces listGiftData. It gives the
    /// expected number of boxes and the boxes for a draw when the set in memory is empty.
    /// </summary>
    private ListGiftDataLocal? _template;
    /// <summary>The stored set has been read during this run.</summary>
    [NonSerialized] public bool loaded;

    private static ISkinGrant Grant => Skins.Grant;

    /// <summary>
    /// Taken at creation, before Open can load a stored set over the configured one.
    /// </summary>
    protected override void OnCreated() => _template = listGiftData.Copy();

    protected override void OnShown() => Open();

    /// <summary>Opening the set: the time check (an automatic refresh when due), a first draw, then every box shown.</summary>
    public void Open()
    {
        CollectBoxes();
        // Read before the steps below, since they may store a set and so create the key.
        var hadData = PlayerPrefs.HasKey(KeyData);
        var now = Clock.Now;
        if (DateText.TryGet(KeyLastRefresh, out var last))
        {
            // A set is due at the exact moment the period ends, not just after it, as the
            // comparison includes equality.
            nextDay = last.AddHours(GameplayManager.TIME_REFRESH_GIFT);
            if (nextDay <= now)
            {
                // Videos already counted are the player's: keep the stored count over a set not read this run.
                if (!loaded && LoadStored() is { } stored) listGiftData.countVideo = stored.countVideo;
                RefreshSet();
            }
            else Load();
        }
        else
        {
            // With no time that can be read, the waiting period starts now.
            DateText.StoreNow(KeyLastRefresh);
            nextDay = now.AddHours(GameplayManager.TIME_REFRESH_GIFT);
        }
        // A first draw passes false, which gives the player the starting video count.
        if (!hadData) CreateNewData(hadData: false);
        ShowAll();
    }

    private void CollectBoxes()
    {
        // Rebuilt in child order, so position i here shows box i of the set. The back reference is
        // what lets a box pass on its clicks.
        listGif.Clear();
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<Gift>() is { } g) { g.list = this; listGif.Add(g); }
    }

    /// <summary>The stored set, or null (logged) when it is absent or unreadable or does not fit the boxes.</summary>
    private ListGiftDataLocal? LoadStored()
    {
        if (!PlayerPrefs.HasKey(KeyData)) return null;
        var set = ListGiftDataLocal.FromJson(PlayerPrefs.GetString(KeyData, ""), out var why);
        // The template gives the box count once it exists, because the set in memory may by then
        // have been replaced by a loaded one.
        var boxes = (_template ?? listGiftData).listGiftDataLocal.Length;
        if (set is not null && set.listGiftDataLocal.Length != boxes) { why = FormattableString.Invariant($"it holds {set.listGiftDataLocal.Length} gifts for {boxes} boxes"); set = null; }
        // A stored skin can be missing from the catalogues; one such box refuses the whole set.
        if (set is not null && set.listGiftDataLocal.FirstOrDefault(g => !Skins.IsKnown(g.idSkin)) is { } bad) { why = FormattableString.Invariant($"skin {bad.idSkin} is in no catalogue"); set = null; }
        if (set is null) Log.Warning($"Stored gift set {KeyData} refused ({why}); a new set is drawn.");
        return set;
    }

    /// <summary>Reads the set from storage (a set that cannot be read is drawn anew).</summary>
    public void Load()
    {
        var set = LoadStored();
        if (set is null)
        {
            // An unreadable stored set is drawn anew; an absent one is drawn by the opening.
            if (PlayerPrefs.HasKey(KeyData)) CreateNewData(hadData: false);
            return;
        }
        listGiftData = set;
        loaded = true;
    }

    /// <summary>
    /// Redraws without looking at the due time; whoever calls it decides whether the player may.
    /// </summary>
    public void Refresh()
    {
        CollectBoxes();
        RefreshSet();
        ShowAll();
    }

    private void RefreshSet()
    {
        DateText.StoreNow(KeyLastRefresh);
        nextDay = Clock.Now.AddHours(GameplayManager.TIME_REFRESH_GIFT);
        // A stored set means the video count is kept, so a refresh changes the skins and not the
        // watched videos.
        CreateNewData(PlayerPrefs.HasKey(KeyData));
    }

    /// <summary>
    /// Turns negative once the due time has passed, until the set is refreshed or opened again.
    /// </summary>
    public TimeSpan GetTimeCountDown() => nextDay - Clock.Now;

    /// <summary>Draws a skin for every box (no skin twice), then stores the set.</summary>
    public void CreateNewData(bool hadData)
    {
        var game = GameplayManager.Existing;
        // Without a game state there are no skin lists, so nothing is drawn or stored.
        if (game is null) return;
        var grant = Grant;
        // Splits the catalogue into three pools. Free premium skins count as owned, so they are
        // not offered for videos while others remain.
        var owned = new List<int>();
        var premium = new List<int>();
        var coin = new List<int>();
        foreach (var p in game.skinData.premiumSkin)
            (grant.IsOwnSkin(p.skinID) || p.isFree ? owned : premium).Add(p.skinID);
        foreach (var c in game.skinData.coinSkin)
            (grant.IsOwnSkin(c.skinID) ? owned : coin).Add(c.skinID);
        // Removing the drawn id is what keeps a skin from appearing twice. The pool must not be
        // empty; the branches below check the count first.
        int Take(List<int> pool)
        {
            var i = random.Next(pool.Count);
            var id = pool[i];
            pool.RemoveAt(i);
            return id;
        }
        if (listGiftData.listGiftDataLocal.Length == 0 && _template is not null) listGiftData = _template.Copy();
        var boxes = listGiftData.listGiftDataLocal;
        for (var k = 0; k < boxes.Length; k++)
        {
            var g = boxes[k];
            g.idGift = k;
            // Orders the two pools by the box's kind. With one premium skin left and two premium
            // boxes, the first box takes it; the second falls back to the coin pool and becomes a
            // coin box with the coin price.
            var (first, second, firstType, secondType) = g.typeOfSkin == TypeOfSkin.CoinSkin
                ? (coin, premium, TypeOfSkin.CoinSkin, TypeOfSkin.PremiumSkin)
                : (premium, coin, TypeOfSkin.PremiumSkin, TypeOfSkin.CoinSkin);
            // When neither pool has a skin left, an owned one is shown as already unlocked; with
            // that pool empty as well, the box keeps its previous skin id.
            if (first.Count > 0) { g.idSkin = Take(first); g.typeOfSkin = firstType; g.isUnlock = false; g.numberVideoUnlock = Videos(firstType); }
            else if (second.Count > 0) { g.idSkin = Take(second); g.typeOfSkin = secondType; g.isUnlock = false; g.numberVideoUnlock = Videos(secondType); }
            else if (owned.Count > 0) { g.idSkin = Take(owned); g.isUnlock = true; g.numberVideoUnlock = (byte)GameplayManager.NUMBER_VIDEO_COIN; }
            else { g.isUnlock = true; g.numberVideoUnlock = (byte)GameplayManager.NUMBER_VIDEO_COIN; }
        }
        // Only a set without stored data starts from the initial count; otherwise the count in
        // memory is carried over and must be loaded beforehand.
        if (!hadData) listGiftData.countVideo = (byte)GameplayManager.START_VIDEO_GIFT;
        Store();
    }

    private static byte Videos(TypeOfSkin t) => (byte)(t == TypeOfSkin.PremiumSkin ? GameplayManager.NUMBER_VIDEO_PREMIUM : GameplayManager.NUMBER_VIDEO_COIN);

    public void Store()
    {
        PlayerPrefs.SetString(KeyData, listGiftData.ToJson());
        PlayerPrefs.Save();
        // Memory and storage now agree, so Open need not take the count from storage again.
        loaded = true;
    }

    public void ShowAll()
    {
        var boxes = listGiftData.listGiftDataLocal;
        // Stops at the shorter of the two, so an extra box on screen or in the set is passed over.
        for (var i = 0; i < listGif.Count && i < boxes.Length; i++) listGif[i].SetViewGift(boxes[i], listGiftData.countVideo);
    }

    /// <summary>A closed box's opening has ended: the box is marked opened (once) and the set stored.</summary>
    public void OnClickInsideGift(int index)
    {
        // Reads the stored set again, which replaces the object in memory; the array therefore has
        // to be fetched after this call.
        Load();
        var boxes = listGiftData.listGiftDataLocal;
        // A wrong index or a box already opened is just shown again and nothing is stored.
        if (index < 0 || index >= boxes.Length || boxes[index].isView) { ShowAll(); return; }
        boxes[index].isView = true;
        ShowAll();
        Store();
    }

    /// <summary>Watch button: one more counted video after a paid rewarded video.</summary>
    public void OnClickGetSkin()
    {
        // The video adds to the shared count and not to a particular box, so one video can bring
        // several boxes nearer to their price.
        GameplayManager.Existing?.ShowVideoReward(() =>
        {
            unchecked { listGiftData.countVideo++; }
            ShowAll();
            Store();
        }, FirebaseManager.RewardFor.GetSkinGift);
    }

    /// <summary>Unlock button: the box's skin is taken for its videos (once).</summary>
    public void OnClickUnlockSkin(int index)
    {
        var boxes = listGiftData.listGiftDataLocal;
        if (index < 0 || index >= boxes.Length) return;
        var g = boxes[index];
        // The box must be opened, not yet unlocked and affordable. The last test also keeps the
        // subtraction below from going under zero: a count of 5 and a price of 3 leave 2.
        if (g.isUnlock || !g.isView || listGiftData.countVideo < g.numberVideoUnlock) return;
        // Marked before the skin is granted, so a second click on the same box returns above.
        g.isUnlock = true;
        unchecked { listGiftData.countVideo -= g.numberVideoUnlock; }
        Grant.GrantSkin(g.idSkin);
        // The new skin is also put on at once.
        Grant.SelectSkin(g.idSkin);
        // The other boxes are redrawn too, since the lower count may turn their unlock button back
        // into a watch button.
        ShowAll();
        Store();
    }
}

/// <summary>One gift box on the gift screen.</summary>
public sealed class Gift : Component
{
    public Button? boxButton, unlockButton, watchButton;
    public SceneObject? closedLook, takenMark, openedLook;
    public Image? yellowBorder, normalBorder;
    public KitBar? progressBar;
    public Text? progressText;
    public SkinPreview? skinPreview;
    [NonSerialized] public ListGift? list;
    [NonSerialized] public GiftData? data;
    /// <summary>
    /// True from the tap until the opening animation ends, so further taps do not start it again.
    /// </summary>
    private bool _opening;

    protected override void OnCreated()
    {
        boxButton?.onClick.AddListener(OnClickBox);
        watchButton?.onClick.AddListener(() => list?.OnClickGetSkin());
        // The index is read at the click, so the button follows the data last shown.
        unlockButton?.onClick.AddListener(() => { if (data is not null) list?.OnClickUnlockSkin(data.idGift); });
    }

    /// <summary>
    /// Draws the box from its data and the shared count. The varying parts are hidden first, so a
    /// redraw does not keep a button from the previous state.
    /// </summary>
    public void SetViewGift(GiftData giftData, byte count)
    {
        data = giftData;
        closedLook?.SetActive(false);
        unlockButton?.gameObject.SetActive(false);
        watchButton?.gameObject.SetActive(false);
        takenMark?.SetActive(false);
        if (giftData.isView)
        {
            openedLook?.SetActive(true);
            var ready = count >= giftData.numberVideoUnlock;
            unlockButton?.gameObject.SetActive(ready);
            watchButton?.gameObject.SetActive(!ready);
            yellowBorder?.gameObject.SetActive(giftData.typeOfSkin == TypeOfSkin.PremiumSkin);
            normalBorder?.gameObject.SetActive(giftData.typeOfSkin != TypeOfSkin.PremiumSkin);
            // An unlocked skin overrides the choice made above: both buttons go, the taken mark
            // appears and the box stops reacting.
            if (giftData.isUnlock)
            {
                unlockButton?.gameObject.SetActive(false);
                watchButton?.gameObject.SetActive(false);
                takenMark?.SetActive(true);
                if (boxButton is not null) boxButton.interactable = false;
                progressBar?.gameObject.SetActive(false);
                progressText?.gameObject.SetActive(false);
            }
            else
            {
                if (boxButton is not null) boxButton.interactable = true;
                progressBar?.gameObject.SetActive(true);
                progressText?.gameObject.SetActive(true);
                // A price of 0 shows a full bar and avoids a division by zero. Otherwise 2 of 4
                // videos give 0.5, and a count above the price stays at 1 while the text shows the
                // real numbers.
                if (progressBar is not null) progressBar.value = giftData.numberVideoUnlock == 0 ? 1f : Math.Min(1f, count / (float)giftData.numberVideoUnlock);
                if (progressText is not null) progressText.text = count.ToString(CultureInfo.InvariantCulture) + "/" + giftData.numberVideoUnlock.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            openedLook?.SetActive(false);
            closedLook?.SetActive(true);
            if (boxButton is not null) boxButton.interactable = true;
        }
        skinPreview?.SetSkin(giftData.idSkin);
    }

    /// <summary>Tapping a closed box plays its opening; <see cref="ViewNew"/> runs when it ends.</summary>
    public void OnClickBox()
    {
        if (data is null || data.isView || _opening) return;
        _opening = true;
        var target = closedLook?.transform ?? transform;
        // Grows for 0.18 seconds and then shrinks for 0.22. The scale is restored before ViewNew,
        // as the same object is shown again later.
        Tweens.Sequence()
            .Append(Tweens.Scale(target, 1.15f, 0.18f).SetEase(Ease.OutQuad))
            .Append(Tweens.Scale(target, 0.2f, 0.22f).SetEase(Ease.InBack))
            .OnComplete(() => { target.localScale = Vector2.One; ViewNew(); });
    }

    /// <summary>
    /// Ends the opening and hands over to ListGift, which marks the box as opened and then draws it
    /// through SetViewGift.
    /// </summary>
    public void ViewNew()
    {
        _opening = false;
        if (data is not null) list?.OnClickInsideGift(data.idGift);
    }
}

/// <summary>The gift screen: its boxes, the refresh countdown and the refresh button (the first refresh ever free).</summary>
public sealed class GiftPanel : Component
{
    /// <summary>
    /// The key's presence alone shows that the free refresh has been used; its value is not read.
    /// </summary>
    public const string KeyFirstRefresh = "ISREFRESHGIFTFIRSTRIGHT";
    public const string AllSkinsNotice = "You got unlock all skins";

    public ListGift? listGift;
    public Text? textCountdown, textRefresh;
    public Button? refreshButton, backButton;
    public SceneObject? refreshVideoMark;

    protected override void OnCreated()
    {
        refreshButton?.onClick.AddListener(OnClickRefresh);
        backButton?.onClick.AddListener(OnClickBack);
    }

    protected override void OnShown()
    {
        SetRefreshLook();
        GameplayManager.Existing?.ShowBannerBotton();
    }

    protected override void OnHidden()
    {
        // The banner is left alone while the game is quitting.
        if (Runtime.Current?.IsQuitting != true) GameplayManager.Existing?.HideBanner();
    }

    protected internal override void OnFrame()
    {
        // Recalculated each frame from the due time, so a refresh shows in the countdown without
        // further notice.
        if (textCountdown is not null && listGift is not null) Localized.Set(textCountdown, "gifts.refresh_in", DateText.Countdown(listGift.GetTimeCountDown()));
    }

    public void SetRefreshLook()
    {
        var used = PlayerPrefs.HasKey(KeyFirstRefresh);
        refreshVideoMark?.SetActive(used);
        if (textRefresh is not null) textRefresh.alignment = used ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
    }

    public void OnClickRefresh()
    {
        // Tested first, so a player who owns the skins already is not asked to watch a video.
        if (Skins.Grant.IsUnlockAllSkin()) { RxManager.ActionNotice.OnNext(AllSkinsNotice); return; }
        if (PlayerPrefs.HasKey(KeyFirstRefresh))
        {
            // The refresh sits in the callback, so it waits for the video's reward.
            GameplayManager.Existing?.ShowVideoReward(() => { listGift?.Refresh(); SetRefreshLook(); }, FirebaseManager.RewardFor.Gifts);
            return;
        }
        listGift?.Refresh();
        // Written after the free refresh has run; from then on the branch above asks for a video.
        PlayerPrefs.SetString(KeyFirstRefresh, KeyFirstRefresh);
        PlayerPrefs.Save();
        SetRefreshLook();
    }

    public void OnClickBack()
    {
        var ui = UIManager.Instance;
        ui?.SetStateGiftPanel(false);
        ui?.SetStateHomePanel(true, false);
    }
}

/// <summary>The notice mark of the gift button: shown when the stored time plus <see cref="timeCountDown"/> hours has passed (or none is stored).</summary>
public sealed class NotiGift : Component
{
    public const string Key = "LASTTIMENOTIGIFT";
    /// <summary>
    /// Hours after the stored time before the mark returns.
    /// </summary>
    public int timeCountDown = 24;
    public SceneObject? mark;

    protected override void OnShown() => Refresh();

    public void Refresh()
    {
        if (!PlayerPrefs.HasKey(Key)) { mark?.SetActive(true); return; }
        if (!DateText.TryGet(Key, out var last)) return; // an unreadable time leaves the mark as it was
        // Strictly later: with a time saved at 10:00 and 24 hours, the mark is still hidden at
        // 10:00 the next day and shows just after.
        mark?.SetActive(last.AddHours(timeCountDown) < Clock.Now);
    }

    /// <summary>
    /// Restarts the wait but leaves the mark as it is; the next Refresh hides it.
    /// </summary>
    public void SaveTimeCountDown() => DateText.StoreNow(Key);
}
