/*
 * Runs a prize lottery whose table is used up during a visit and put back afterwards. When the
 * screen shows, ListLottery gathers its LotteryChild cards, waits a frame, then stores the table
 * as JSON in PlayerPrefs and gives the skin prizes concrete ids. Pressing a card marks it open,
 * plays the flip and then calls RandomLottery, which pays a prize, removes it from the shared
 * table and reports back to the card. On hiding, pending draws must finish first; only then is the
 * stored table restored and its key deleted.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Image = MotoKestrel.Engine.UI.Image;

namespace MotoKestrel.Game;

/// <summary>
/// The numbers are written into the stored table and cast back by FromJson, so changing one alters
/// the meaning of a table already saved.
/// </summary>
public enum TypeOfLottery
{
    Coin = 0,
    Skin = 1,
}

/// <summary>One prize of the lottery.</summary>
public sealed class Lottery
{
    public TypeOfLottery typeOfLottery;
    /// <summary>
    /// Read only for skin prizes: CoinSkin picks from the unowned coin skins, and any other value
    /// picks from the premium ones.
    /// </summary>
    public TypeOfSkin typeOfSkin;
    /// <summary>The coin amount, or the skin id (filled in when a visit starts).</summary>
    public int numberOfLottery;
    /// <summary>
    /// A relative weight, not a percentage: the chance is this rate divided by the sum of the rates
    /// still in the table. A prize with rate 0 is never drawn.
    /// </summary>
    public int rate;
    /// <summary>
    /// Affects only the headline display, not the odds; if several prizes carry it, the first in
    /// table order is shown.
    /// </summary>
    public bool isBesPrize;

    /// <summary>
    /// A shallow clone is enough because the fields are plain values; a reference field added later
    /// would be shared between the copies.
    /// </summary>
    public Lottery Copy() => (Lottery)MemberwiseClone();
}

public sealed class ListLotteryData
{
    public List<Lottery> listLottery = new();

    /// <summary>
    /// Copies each prize as well as the list, so editing or removing prizes in the copy leaves the
    /// source table untouched.
    /// </summary>
    public ListLotteryData Copy() => new() { listLottery = listLottery.Select(l => l.Copy()).ToList() };

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that could give cut-off JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("listLottery");
            foreach (var l in listLottery)
            {
                w.WriteStartObject();
                w.WriteNumber("typeOfLottery", (int)l.typeOfLottery);
                w.WriteNumber("typeOfSkin", (int)l.typeOfSkin);
                w.WriteNumber("numberOfLottery", l.numberOfLottery);
                w.WriteNumber("rate", l.rate);
                w.WriteBoolean("isBesPrize", l.isBesPrize);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Reads what ToJson writes, with the same property names. One bad entry rejects the whole
    /// table with null rather than dropping that prize, so a caller never gets a shortened table.
    /// An empty array is valid and gives an empty table.
    /// </summary>
    public static ListLotteryData? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new ListLotteryData();
            foreach (var e in doc.RootElement.GetProperty("listLottery").EnumerateArray())
            {
                var l = new Lottery
                {
                    typeOfLottery = (TypeOfLottery)e.GetProperty("typeOfLottery").GetInt32(),
                    typeOfSkin = (TypeOfSkin)e.GetProperty("typeOfSkin").GetInt32(),
                    numberOfLottery = e.GetProperty("numberOfLottery").GetInt32(),
                    rate = e.GetProperty("rate").GetInt32(),
                    isBesPrize = e.GetProperty("isBesPrize").GetBoolean(),
                };
                // The casts above accept any integer, so undefined enum values have to be caught
                // here.
                if (!Enum.IsDefined(l.typeOfLottery) || !Enum.IsDefined(l.typeOfSkin) || l.rate < 0) return null;
                list.listLottery.Add(l);
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            return null;
        }
    }
}

/// <summary>The lottery's prize table, a data asset ("Catalog/DataLottery").</summary>
public sealed class DataLottery : Component
{
    public const string Path = "Catalog/DataLottery";
    public ListLotteryData listLottery = new();
    /// <summary>Part of the data; nothing reads it.</summary>
    public int[] LevelShowLotteryPanel = Array.Empty<int>();

    /// <summary>Loads and checks the table: kinds known, rates and amounts not negative, a preset skin id known to the catalogues.</summary>
    public static DataLottery Load()
    {
        var assets = Runtime.Current?.Assets ?? throw new InvalidOperationException("No runtime is running.");
        var file = Path + ".json";
        if (!assets.TryLoad<SceneObject>(Path, out var root, out var error))
            throw new DataException(file, error is null ? "the lottery table is missing" : "could not be loaded: " + error);
        var d = root!.GetComponent<DataLottery>() ?? throw new DataException(file, "the object has no DataLottery component");
        d.listLottery ??= new ListLotteryData();
        d.listLottery.listLottery ??= new List<Lottery>();
        var list = d.listLottery.listLottery;
        if (list.Count == 0) throw new DataException(file, "listLottery lists no prize");
        for (var i = 0; i < list.Count; i++)
        {
            var l = list[i] ?? throw new DataException(file, FormattableString.Invariant($"prize {i} is empty"));
            if (!Enum.IsDefined(l.typeOfLottery)) throw new DataException(file, FormattableString.Invariant($"prize {i}: typeOfLottery {(int)l.typeOfLottery} is not a kind of prize"));
            if (!Enum.IsDefined(l.typeOfSkin)) throw new DataException(file, FormattableString.Invariant($"prize {i}: typeOfSkin {(int)l.typeOfSkin} is not a kind of skin"));
            if (l.rate < 0) throw new DataException(file, FormattableString.Invariant($"prize {i}: the rate {l.rate} is negative"));
            if (l.typeOfLottery == TypeOfLottery.Coin && l.numberOfLottery <= 0) throw new DataException(file, FormattableString.Invariant($"prize {i}: a coin prize of {l.numberOfLottery} coins"));
            // Skin id 0 is allowed and means "not chosen yet", since Prepare writes the id at the
            // start of a visit. Any other id must be in a catalogue.
            if (l.typeOfLottery == TypeOfLottery.Skin && l.numberOfLottery != 0 && !Skins.IsKnown(l.numberOfLottery))
                throw new DataException(file, FormattableString.Invariant($"prize {i}: skin {l.numberOfLottery} is in no catalogue"));
        }
        return d;
    }
}

/// <summary>Marker of the lottery screen.</summary>
public sealed class LotteryPanel : Component { }

/// <summary>
/// The lottery screen: cards over a prize table; per visit the first card is free, each further one
/// costs a rewarded video. A card draws one prize by weight, pays it and takes it out of the table for
/// the rest of the visit; the table as it was is kept under "KEYDATALOTTERY" and restored when the visit ends.
/// </summary>
public sealed class ListLottery : Component
{
    public const string KeyData = "KEYDATALOTTERY";

    public DataLottery? dataLottery;
    /// <summary>
    /// Coins that stand in for a skin prize when its pool has no unowned skin left.
    /// </summary>
    public int CoinIfFullSkin = 3000;
    public SkinPreview? bestSkinPreview;
    public SceneObject? bestCoinIcon;
    public Text? bestText;
    public Button? backButton;
    /// <summary>
    /// Ids of the skins not owned when Prepare ran; the skin prizes are picked from these.
    /// </summary>
    [NonSerialized] public List<int> listIDSkinPremium = new(), listIDSkinCoin = new();
    /// <summary>
    /// True until the first card of the visit is opened; the cards read it to choose between the
    /// free and the video button.
    /// </summary>
    [NonSerialized] public bool isFree;
    [NonSerialized] public List<LotteryChild> listLotteryChild = new();
    [NonSerialized] public Random random = new();
    /// <summary>The table is ready for this visit (a frame after the screen shows).</summary>
    [NonSerialized] public bool prepared;

    /// <summary>
    /// Returns the live list of the data, so RandomLottery's removal changes the table itself.
    /// Without data it is a new empty list, and edits to it are lost.
    /// </summary>
    private List<Lottery> Table => dataLottery?.listLottery.listLottery ?? new List<Lottery>();

    protected override void OnCreated() => backButton?.onClick.AddListener(OnClickBack);

    protected override void OnShown()
    {
        // The component can be shown repeatedly, so state from the last visit is cleared and the
        // cards are gathered again. Inactive cards are included, and each gets its back reference
        // here, without which a press does nothing.
        isFree = true;
        prepared = false;
        listLotteryChild.Clear();
        foreach (var c in GetComponentsInChildren<LotteryChild>(includeInactive: true)) { c.list = this; listLotteryChild.Add(c); }
        StartSequence(PrepareNextFrame());
    }

    private IEnumerator PrepareNextFrame()
    {
        yield return null;
        Prepare();
    }

    /// <summary>Starts the visit: keeps the table as it is, fills the skin prizes from the skins not owned.</summary>
    public void Prepare()
    {
        isFree = true;
        if (dataLottery is null) return;
        // Must come before the loop below, which overwrites skin prizes in place. A key that
        // already exists is left alone, so a table stored by a visit that never reached OnHidden
        // is not replaced by a changed one.
        if (!PlayerPrefs.HasKey(KeyData)) { PlayerPrefs.SetString(KeyData, dataLottery.listLottery.ToJson()); PlayerPrefs.Save(); }
        var game = GameplayManager.Existing;
        var grant = Skins.Grant;
        // Without a GameplayManager both lists come out empty, and every skin prize then turns
        // into coins below.
        listIDSkinPremium = game?.skinData.premiumSkin.Select(s => s.skinID).Where(id => !grant.IsOwnSkin(id)).ToList() ?? new List<int>();
        listIDSkinCoin = game?.skinData.coinSkin.Select(s => s.skinID).Where(id => !grant.IsOwnSkin(id)).ToList() ?? new List<int>();
        foreach (var l in Table)
        {
            if (l.typeOfLottery != TypeOfLottery.Skin) continue;
            var pool = l.typeOfSkin == TypeOfSkin.CoinSkin ? listIDSkinCoin : listIDSkinPremium;
            // Changes the prize's kind as well as its amount, so the draw pays it as coins. With
            // the default, a skin prize with no skin left becomes 3000 coins until the table is
            // restored.
            if (pool.Count == 0) { l.typeOfLottery = TypeOfLottery.Coin; l.numberOfLottery = CoinIfFullSkin; }
            else l.numberOfLottery = pool[random.Next(pool.Count)];
        }
        // Looked up after the loop so that the headline shows the prize as it will be paid: a best
        // skin prize that was converted appears as "+3000" with the coin icon.
        var best = Table.FirstOrDefault(l => l.isBesPrize);
        if (best is not null)
        {
            var skin = best.typeOfLottery == TypeOfLottery.Skin;
            bestSkinPreview?.gameObject.SetActive(skin);
            if (skin) bestSkinPreview?.SetSkin(best.numberOfLottery);
            bestCoinIcon?.SetActive(!skin);
            if (bestText is not null) bestText.text = skin ? Strings.Get("lottery.new_skin") : "+" + best.numberOfLottery.ToString(CultureInfo.InvariantCulture);
        }
        prepared = true;
        UpdateUI();
    }

    protected override void OnHidden()
    {
        // A card opened (free or paid) whose draw had not run yet still gets its prize.
        foreach (var c in listLotteryChild) c.FinishPending();
        // Restoring has to follow the pending draws: they must draw from this visit's table with
        // its filled-in skin ids, and their removals must not touch the restored one.
        if (PlayerPrefs.HasKey(KeyData))
        {
            if (dataLottery is not null && ListLotteryData.FromJson(PlayerPrefs.GetString(KeyData, "")) is { } kept) dataLottery.listLottery = kept;
            else if (dataLottery is not null) Log.Warning($"Stored lottery table {KeyData} could not be read; the table of this visit stays.");
            // The key goes even when the stored text could not be read, so the next visit stores a
            // fresh table instead of meeting the same text again.
            PlayerPrefs.DeleteKey(KeyData);
            PlayerPrefs.Save();
        }
        prepared = false;
    }

    public void UpdateUI()
    {
        foreach (var c in listLotteryChild) c.CheckStateButton();
    }

    /// <summary>Draws one remaining prize by weight, pays it and removes it; nothing when the weights add up to 0.</summary>
    public void RandomLottery(Action<bool, bool, int> success)
    {
        isFree = false;
        var table = Table;
        var total = table.Sum(l => l.rate);
        if (total <= 0) return;
        // The upper bound is exclusive, so r runs from 0 to total - 1 and each unit of weight
        // matches exactly one value.
        var r = random.Next(0, total);
        var sum = 0;
        for (var i = 0; i < table.Count; i++)
        {
            // Picks the first prize whose running sum exceeds r. With rates 50, 30, 20 and r = 65,
            // the sum 50 is passed over and 80 selects the second prize. Once that is removed the
            // total is 70, so the others' chances grow.
            sum += table[i].rate;
            if (sum <= r) continue;
            var l = table[i];
            var game = GameplayManager.Existing;
            if (l.typeOfLottery == TypeOfLottery.Coin)
            {
                game?.AddCoin(l.numberOfLottery);
                success(true, false, l.numberOfLottery);
            }
            else
            {
                success(false, true, l.numberOfLottery);
                Skins.Grant.GrantSkin(l.numberOfLottery);
                Skins.Grant.SelectSkin(l.numberOfLottery);
            }
            // Removing inside the index loop works because the method returns at once; it also
            // keeps the prize from being drawn twice in one visit.
            table.RemoveAt(i);
            return;
        }
    }

    public void OnClickBack()
    {
        var ui = UIManager.Instance;
        ui?.SetStateLotteryPanel(false);
        ui?.SetStateHomePanel(true, false);
    }
}

/// <summary>One lottery card: free or by video, it flips open and shows its prize.</summary>
public sealed class LotteryChild : Component
{
    public RectTransform? card;
    public Image? coinPicture;
    public Text? numberText;
    public SkinPreview? skinPreview;
    public SceneObject? effect;
    public Button? buttonVideo, buttonFree, buttonOpened;
    public SceneObject? backFace;
    [NonSerialized] public bool isOpen;
    [NonSerialized] public ListLottery? list;
    /// <summary>The card is open and its draw has not run yet.</summary>
    private bool _pendingDraw;
    /// <summary>
    /// Kept so that PlayIdle does not start a second loop and PlayOpen can stop the running one.
    /// </summary>
    private Tween? _idle;

    protected override void OnCreated()
    {
        buttonVideo?.onClick.AddListener(OnclickOpen);
        buttonFree?.onClick.AddListener(OnclickOpen);
    }

    protected override void OnShown()
    {
        isOpen = false;
        _pendingDraw = false;
        backFace?.SetActive(true);
        StartSequence(ResetLater());
    }

    private IEnumerator ResetLater()
    {
        // Waits two frames, one more than the list waits before Prepare, and then refreshes the
        // buttons from the list's state.
        yield return null;
        yield return null;
        isOpen = false;
        CheckStateButton();
    }

    /// <summary>
    /// Brings the card's objects in line with isOpen and the list's isFree. It is called
    /// repeatedly, also for cards already open, so the open branch leaves the prize picture and
    /// number alone.
    /// </summary>
    public void CheckStateButton()
    {
        if (isOpen)
        {
            effect?.SetActive(true);
            buttonOpened?.gameObject.SetActive(true);
            buttonFree?.gameObject.SetActive(false);
            buttonVideo?.gameObject.SetActive(false);
            return;
        }
        effect?.SetActive(false);
        coinPicture?.gameObject.SetActive(false);
        skinPreview?.gameObject.SetActive(false);
        if (numberText is not null) numberText.text = "";
        backFace?.SetActive(true);
        PlayIdle();
        var free = list?.isFree ?? true;
        buttonFree?.gameObject.SetActive(free);
        buttonVideo?.gameObject.SetActive(!free);
        buttonOpened?.gameObject.SetActive(false);
    }

    private void PlayIdle()
    {
        // CheckStateButton calls this on each refresh; a sway already running is left to go on
        // instead of restarting.
        if (card is null || _idle is { IsActive: true }) return;
        card.localRotation = 0f;
        _idle = Tweens.Sequence()
            .Append(Tweens.RotateLocal(card, 2.5f, 0.6f).SetEase(Ease.InOutSine))
            .Append(Tweens.RotateLocal(card, -2.5f, 0.6f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    public void OnclickOpen()
    {
        // Presses before Prepare has finished are ignored, as the skin prizes have no ids yet.
        if (isOpen || list is null || !list.prepared) return;
        if (list.isFree)
        {
            MarkOpen();
            PlayOpen();
            return;
        }
        GameplayManager.Existing?.ShowVideoReward(() =>
        {
            // The video ends later, when the card may already be open or the screen gone; in
            // either case nothing is drawn.
            if (isOpen || !IsShown) return;
            MarkOpen();
            PlayOpen();
        }, FirebaseManager.RewardFor.Lottery);
    }

    private void MarkOpen()
    {
        isOpen = true;
        _pendingDraw = true;
        CheckStateButton();
        // Cleared here and not only in RandomLottery, which runs after the flip: the other cards
        // must switch to the video button at once, or a second free card could be opened
        // meanwhile.
        list!.isFree = false;
        list.UpdateUI();
    }

    /// <summary>"Open": the card turns over (its width goes to 0 and back), then the draw.</summary>
    private void PlayOpen()
    {
        // The endless sway would otherwise keep turning the card during the flip.
        if (_idle is not null) { _idle.Kill(); _idle = null; }
        // With no card to animate the draw runs at once; otherwise it follows the two
        // quarter-second halves of the flip.
        if (card is null) { Draw(); return; }
        card.localRotation = 0f;
        Tweens.Sequence()
            .Append(Tweens.Scale(card, new Vector2(0.02f, 1.05f), 0.25f).SetEase(Ease.InQuad))
            .AppendCallback(() => backFace?.SetActive(false))
            .Append(Tweens.Scale(card, Vector2.One, 0.25f).SetEase(Ease.OutBack))
            .OnComplete(Draw);
    }

    private void Draw()
    {
        // Both the end of the flip and FinishPending lead here. Whichever comes first clears the
        // flag, so one opening draws one prize.
        if (!_pendingDraw || list is null) return;
        _pendingDraw = false;
        list.RandomLottery((coin, skin, number) =>
        {
            backFace?.SetActive(false);
            coinPicture?.gameObject.SetActive(coin);
            skinPreview?.gameObject.SetActive(skin);
            if (skin) skinPreview?.SetSkin(number);
            if (numberText is not null) numberText.text = "+" + number.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>The screen is closing: an opened card's draw runs now, once.</summary>
    public void FinishPending()
    {
        // Runs for unopened cards too: the pose is reset in case a tween was cut off midway, and
        // Draw then does nothing for a card with no draw pending.
        if (card is not null) { Tweens.Kill(card); card.localScale = Vector2.One; card.localRotation = 0f; }
        _idle = null;
        Draw();
    }
}
