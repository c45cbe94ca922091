/*
 * Runs the reward chest from its points to the payment. GiftWin draws the chest from the game's
 * point count and, on a click with a full count, spends the points, draws three rewards and hands
 * them to the gift screen. GiftCorePanel holds those rewards by box index, decides whether a box
 * opens free or after a video, and pays through ClaimReward, which marks the index as paid.
 * GiftChildUI animates one box and calls back to the panel for the payment and for the final tap.
 * Closing the screen settles opened boxes first and resets their looks afterwards.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;

namespace MotoKestrel.Game;

/// <summary>One row of the chest's reward table: a kind and an amount range (both ends included).</summary>
public sealed class DataGiftWinNew
{
    public TypeOfGiftUpgrade typeOfGift;
    /// <summary>
    /// Both are ignored for Skin and Coin rows: a skin comes from the game's random pick and the
    /// coin amount is worked out from the map, so Load does not check the range of those two kinds.
    /// </summary>
    public int minNumber, maxNumber;
}

/// <summary>The chest's reward table, a data asset ("Catalog/ListDataGiftWinNew"); at least three rows.</summary>
public sealed class ListDataGiftWinNew : Component
{
    /// <summary>
    /// The asset name carries no extension; ".json" is added just for the error messages.
    /// </summary>
    public const string Path = "Catalog/ListDataGiftWinNew";
    public DataGiftWinNew[] list = Array.Empty<DataGiftWinNew>();

    /// <summary>Loads and checks the table; a missing or malformed one is a data error naming the asset.</summary>
    public static ListDataGiftWinNew Load()
    {
        // A missing runtime is a mistake in the order of calls, not in the data, so it raises a
        // different exception from the checks below.
        var assets = Runtime.Current?.Assets ?? throw new InvalidOperationException("No runtime is running.");
        var file = Path + ".json";
        if (!assets.TryLoad<SceneObject>(Path, out var root, out var error))
            throw new DataException(file, error is null ? "the win-gift list is missing" : "could not be loaded: " + error);
        var t = root!.GetComponent<ListDataGiftWinNew>() ?? throw new DataException(file, "the object has no ListDataGiftWinNew component");
        t.list ??= Array.Empty<DataGiftWinNew>();
        // Fewer than three rows would leave CreateData unable to find three different ones.
        if (t.list.Length < 3) throw new DataException(file, FormattableString.Invariant($"list holds {t.list.Length} rows; the chest draws three different rows"));
        for (var i = 0; i < t.list.Length; i++)
        {
            var r = t.list[i] ?? throw new DataException(file, FormattableString.Invariant($"list[{i}] is empty"));
            // A number outside the enum would still be drawn as a reward by CreateData, but
            // ClaimReward has no case for it and would add nothing.
            if (!Enum.IsDefined(r.typeOfGift)) throw new DataException(file, FormattableString.Invariant($"list[{i}].typeOfGift {(int)r.typeOfGift} is not a kind of gift"));
            if (r.typeOfGift is not (TypeOfGiftUpgrade.Skin or TypeOfGiftUpgrade.Coin) && (r.minNumber < 1 || r.maxNumber < r.minNumber))
                throw new DataException(file, FormattableString.Invariant($"list[{i}]: the amounts {r.minNumber} to {r.maxNumber} are not a range of at least 1"));
        }
        return t;
    }
}

/// <summary>
/// The win-gift chest on the home screen: a point per won race up to <see cref="GameplayManager.MAXGIFTPOINT"/>;
/// a full chest opens the gift screen with three rewards drawn from three different rows of the table.
/// </summary>
public sealed class GiftWin : Component
{
    public const string KeyLastOpening = "CHECKGIFTWININDAY";

    public KitBar? progressBar;
    public Text? progressText;
    public SceneObject? imageOpenMe;
    public SceneObject[] closedChest = Array.Empty<SceneObject>();
    public SceneObject? activeChest;
    public Button? chestButton;
    /// <summary>The chest button's animation, on only while the chest is full.</summary>
    public ButtonAnimation? buttonAnimation;
    public ListDataGiftWinNew? listDataGiftWinNew;
    public ResultPanel? resultPanel;
    /// <summary>
    /// Public so that a seeded generator can be put in and the draw repeated.
    /// </summary>
    [NonSerialized] public Random random = new();

    /// <summary>
    /// Null while no game state exists; the chest then shows zero points and a click does nothing.
    /// </summary>
    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated() => chestButton?.onClick.AddListener(OnClickChest);

    protected override void OnShown() => CheckStateGiftCore();

    public bool IsFull => (Game?.WinGiftCache ?? 0) >= GameplayManager.MAXGIFTPOINT;

    /// <summary>
    /// Redraws the chest from the current point count and changes no points, so it can be called as
    /// often as needed. Code that changes WinGiftCache has to call it, as Open does after spending.
    /// </summary>
    public void CheckStateGiftCore()
    {
        var points = Game?.WinGiftCache ?? 0;
        // The cast keeps the division from being done in whole numbers, which would leave the bar
        // at 0 until the chest is full. The clamp holds the bar at 1 for counts above the maximum.
        if (progressBar is not null) progressBar.value = Math.Clamp(points / (float)GameplayManager.MAXGIFTPOINT, 0f, 1f);
        if (progressText is not null) progressText.text = points.ToString(CultureInfo.InvariantCulture) + "/" + GameplayManager.MAXGIFTPOINT.ToString(CultureInfo.InvariantCulture);
        var full = points >= GameplayManager.MAXGIFTPOINT;
        imageOpenMe?.SetActive(full);
        if (buttonAnimation is not null) buttonAnimation.enabled = full;
        // With the animation off nothing else here brings the button back to size, so a scale left
        // over from it is undone.
        if (!full && chestButton is not null) chestButton.transform.localScale = Vector2.One;
        activeChest?.SetActive(full);
        foreach (var c in closedChest) c?.SetActive(!full);
    }

    /// <summary>
    /// Looks at no clock: it redraws the chest and returns true in each case.
    /// </summary>
    public bool CheckTime()
    {
        CheckStateGiftCore();
        return true;
    }

    /// <summary>
    /// With a result panel set, the opening is handed to its Next button handling as a callback;
    /// otherwise it runs at once. The points are therefore checked inside Open, at the moment it
    /// runs, and not at the click.
    /// </summary>
    public void OnClickChest()
    {
        void Open()
        {
            var game = Game;
            if (game is null || game.WinGiftCache != GameplayManager.MAXGIFTPOINT) return;
            CheckStateGiftCore();
            // The points are spent before the screen opens. The count is then 0, so a second run
            // of Open stops at the check above and one full chest gives one set of rewards.
            game.WinGiftCache -= GameplayManager.MAXGIFTPOINT;
            var data = CreateData();
            UIManager.Instance?.OpenGiftCorePanelWithDataGift(data);
            // Records when the chest was opened; the decision to open rests on the points alone.
            DateText.StoreNow(KeyLastOpening);
            CheckStateGiftCore();
        }
        if (resultPanel is not null) resultPanel.OnClickButtonNext(Open);
        else Open();
    }

    /// <summary>Three rewards from three different rows of the table.</summary>
    public DataGiftWin CreateData()
    {
        // The caller must have made sure that a game state exists; Open checks it before calling.
        var game = Game!;
        var rows = listDataGiftWinNew?.list ?? Array.Empty<DataGiftWinNew>();
        var data = new DataGiftWin();
        var n = rows.Length;
        // Returns the rewards as constructed when the table is absent or short. Without this the
        // redraw loops below would not end, since they wait for an index that differs from the
        // earlier ones.
        if (n < 3) return data;
        // Each later index is redrawn until it differs from the earlier ones. With three rows and
        // a = 1, b ends as 0 or 2 and c as the one left over. Different rows may still hold the
        // same kind of gift.
        var a = random.Next(n);
        var b = random.Next(n);
        while (b == a) b = random.Next(n);
        var c = random.Next(n);
        while (c == a || c == b) c = random.Next(n);
        // Half the map's coins plus 200, in whole numbers. Multiplying first keeps the half from
        // being lost: 301 gives 15050 / 100 = 150, so 350 coins.
        var coin = game.ReturnCoinMap() * 50 / 100 + 200;
        var picks = new[] { a, b, c };
        for (var i = 0; i < 3; i++)
        {
            var row = rows[picks[i]];
            switch (row.typeOfGift)
            {
                case TypeOfGiftUpgrade.Skin:
                    // When no skin can be given, state is false and the box holds the coin amount
                    // instead of staying empty.
                    var s = game.GetRandomSkin();
                    if (s.state) data.Set(i, TypeOfGiftUpgrade.Skin, s.id);
                    else data.Set(i, TypeOfGiftUpgrade.Coin, coin);
                    break;
                case TypeOfGiftUpgrade.Coin:
                    data.Set(i, TypeOfGiftUpgrade.Coin, coin);
                    break;
                default:
                    // The upper end of Next is excluded, hence the + 1: a row of 2 to 5 calls
                    // Next(2, 6) and can give 5.
                    data.Set(i, row.typeOfGift, random.Next(row.minNumber, row.maxNumber + 1));
                    break;
            }
        }
        _lastRows = picks;
        return data;
    }

    private int[] _lastRows = Array.Empty<int>();
    /// <summary>The table rows of the last draw (looked at by tests).</summary>
    public IReadOnlyList<int> LastRows => _lastRows;
}

/// <summary>
/// The gift screen: three closed boxes; the first one picked opens for free, each further one after a
/// rewarded video. A box shakes, then shows and pays its reward; tapping goes on. Every box pays once.
/// </summary>
public sealed class GiftCorePanel : Component
{
    public Transform? boxes;
    public RectTransform? point1, point2;
    public Button? backButton;
    /// <summary>
    /// True until the first box of this set is opened; from then on Claim goes through a video.
    /// </summary>
    [NonSerialized] public bool isFree = true;
    [NonSerialized] public DataGiftWin dataGiftWin = new();
    public AudioClip? openSound;
    public AudioMixerSnapshot? snapGift, snapHome;
    public GiftWin? giftWin;
    /// <summary>
    /// Indexed like the boxes and the rewards. The marks are cleared when new rewards are filled
    /// in, not when the screen closes, so the payment pass in OnHidden skips what was paid at the
    /// reveal.
    /// </summary>
    private readonly bool[] _paid = new bool[3];
    /// <summary>Payments made by this screen (looked at by tests: one per box opened).</summary>
    [NonSerialized] public int payments;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        backButton?.onClick.AddListener(OnClickBack);
        var list = Boxes();
        for (var i = 0; i < list.Count; i++) list[i].panel = this;
    }

    /// <summary>
    /// Collected anew on each call, in child order. The position in this list is the index of the
    /// box's reward and paid mark, while a box reports its sibling index to Claim, so children that
    /// are not boxes have to come after the boxes.
    /// </summary>
    public List<GiftChildUI> Boxes()
    {
        var l = new List<GiftChildUI>();
        if (boxes is null) return l;
        for (var i = 0; i < boxes.childCount; i++)
            if (boxes.GetChild(i).gameObject.GetComponent<GiftChildUI>() is { } c) l.Add(c);
        return l;
    }

    /// <summary>
    /// Has to run before the player picks a box, because it replaces the rewards and clears the
    /// paid marks together. The opened flags of the boxes are reset by OnHidden, not here.
    /// </summary>
    public void FillDataGiftAndLoad(DataGiftWin data)
    {
        foreach (var b in Boxes()) b.gameObject.SetActive(true);
        dataGiftWin = data;
        Array.Clear(_paid);
        isFree = true;
    }

    protected override void OnShown()
    {
        Game?.HideBanner();
        snapGift?.TransitionTo(1f);
        // Leaving is offered again by CheckUI, once a reward has been shown and tapped away.
        backButton?.gameObject.SetActive(false);
    }

    /// <summary>A box is shaking or waiting for its tap: no other box may open.</summary>
    public bool Busy => Boxes().Any(b => b.isOpened && b.gameObject.activeSelf);

    /// <summary>
    /// The callback runs only when the box really opens, which lets the caller hide its button then
    /// and not on a refused click.
    /// </summary>
    public void Claim(int index, Action? callBack)
    {
        var list = Boxes();
        if (index < 0 || index >= list.Count || list[index].isOpened || Busy) return;
        if (isFree)
        {
            OpenBox(index);
            isFree = false;
            backButton?.gameObject.SetActive(false);
            callBack?.Invoke();
            return;
        }
        Game?.ShowVideoReward(() =>
        {
            // Time passes while the video runs, so the conditions are tested again: the screen may
            // have closed or another box may have opened meanwhile.
            if (!IsShown || list[index].isOpened || Busy) return;
            OpenBox(index);
            backButton?.gameObject.SetActive(false);
            callBack?.Invoke();
        }, FirebaseManager.RewardFor.OpenMoreGift);
    }

    /// <summary>
    /// Moves the other boxes aside for one second and starts the chosen box once they have arrived.
    /// </summary>
    private void OpenBox(int i)
    {
        var list = Boxes();
        var box = list[i];
        // Set before the animation, so that Busy refuses other boxes at once and OnHidden can pay
        // this one if the screen closes early.
        box.isOpened = true;
        var others = Enumerable.Range(0, list.Count).Where(k => k != i).ToList();
        // Counts boxes that have arrived. A box without a target point counts at once: with three
        // boxes and only point1 set, the loop leaves 1, and the end of the single move makes it 2
        // and reveals.
        var moved = 0;
        void Reveal()
        {
            foreach (var k in others) list[k].gameObject.SetActive(false);
            var (type, number) = dataGiftWin[i];
            // The first callback pays at the reveal, the second runs when the player taps the
            // reward away.
            box.SetUIOpen(type, number, () => ClaimReward(i), CheckUI);
        }
        for (var j = 0; j < others.Count; j++)
        {
            var target = j == 0 ? point1 : point2;
            var rt = (RectTransform)list[others[j]].transform;
            if (target is null) { moved++; continue; }
            Tweens.MoveAnchored(rt, target.anchoredPosition, 1f).SetEase(Ease.InOutQuad).OnComplete(() => { if (++moved == others.Count) Reveal(); });
        }
        // Covers the case where nothing has to move, since no move would then end and trigger the
        // reveal.
        if (moved == others.Count) Reveal();
    }

    /// <summary>Shows the back button and the closed boxes; closes the screen once all three are open.</summary>
    public void CheckUI()
    {
        backButton?.gameObject.SetActive(true);
        var list = Boxes();
        // Hiding the opened box also makes Busy false, which frees the remaining boxes for
        // picking.
        foreach (var b in list) b.gameObject.SetActive(!b.isOpened);
        // The count is tested because All is true for an empty list, which would close a screen
        // without boxes.
        if (list.Count > 0 && list.All(b => b.isOpened)) { Close(); return; }
        if (!isFree) foreach (var b in list) b.SetVideoLook(true);
    }

    /// <summary>Pays reward i once.</summary>
    public void ClaimReward(int i)
    {
        var game = Game;
        // Without a game state the reward stays unmarked, so a later call can still pay it.
        if (game is null || i < 0 || i > 2 || _paid[i]) return;
        // Marked before paying, so a repeated call for the same index returns above.
        _paid[i] = true;
        payments++;
        // The number is a skin id for Skin and an amount for the other kinds.
        var (type, n) = dataGiftWin[i];
        switch (type)
        {
            case TypeOfGiftUpgrade.Skin: game.UnlockSkinKestrel(n); break;
            case TypeOfGiftUpgrade.Coin: game.AddCoinDoTween(n, 1f); break;
            case TypeOfGiftUpgrade.CashNitro: game.NumberOfCashNitro += n; break;
            case TypeOfGiftUpgrade.Magnet: game.NumberOfMagnet += n; break;
            case TypeOfGiftUpgrade.SuperSpin: game.NumberOfSuperSpin += n; break;
            case TypeOfGiftUpgrade.NitroStart: game.NumberOfStartNitro += n; break;
        }
        if (openSound is not null) RxManager.playAudioE.OnNext(openSound);
    }

    public void OnClickBack()
    {
        Close();
        giftWin?.CheckStateGiftCore();
    }

    private void Close() => gameObject.SetActive(false);

    protected override void OnHidden()
    {
        // A box opened (and so earned) but closed before its reveal still pays, once.
        var list = Boxes();
        // This has to come before ResetLook, which clears isOpened, and before the quitting check,
        // so that a reward earned just before the game ends is still paid.
        for (var i = 0; i < list.Count; i++)
            if (list[i].isOpened) ClaimReward(i);
        if (Runtime.Current?.IsQuitting == true) return;
        RxManager.checkButtonUpgradeMoto.OnNext(true);
        snapHome?.TransitionTo(1f);
        foreach (var b in list) b.ResetLook();
        isFree = true;
        giftWin?.CheckStateGiftCore();
    }
}

/// <summary>One box of the gift screen.</summary>
public sealed class GiftChildUI : Component
{
    public Button? button;
    public Text? openLabel;
    public SceneObject? videoMark;
    public Image? boxPicture;
    public RectTransform? boxObject;
    /// <summary>
    /// Both positions are recorded at creation, before an animation moves the box, and ResetLook
    /// puts them back.
    /// </summary>
    [NonSerialized] public Vector2 defaultPosition;
    [NonSerialized] public Vector2 defaultBoxPosition;
    public SceneObject? rewardObject;
    public RectTransform? point;
    public Text? rewardText;
    public Image? superSpin, startNitro, cashNitro, magnet, coin;
    public SkinPreview? skinPreview;
    public SceneObject? glow, background;
    [NonSerialized] public bool isOpened;
    public Button? skipButton;
    /// <summary>
    /// Set by the skip button and polled by Shake, which then goes on to the reveal.
    /// </summary>
    [NonSerialized] public bool skip;
    public Button? tapButton;
    [NonSerialized] public Action? tapCallback;
    [NonSerialized] public GiftCorePanel? panel;
    private bool _revealed;

    protected override void OnCreated()
    {
        defaultPosition = ((RectTransform)transform).anchoredPosition;
        if (boxObject is not null) defaultBoxPosition = boxObject.anchoredPosition;
        button?.onClick.AddListener(OnClickBox);
        skipButton?.onClick.AddListener(() => skip = true);
        tapButton?.onClick.AddListener(OnClickTap);
    }

    public void OnClickBox()
    {
        // The panel fills this in when it is created; the search through the parents covers a box
        // clicked without it.
        var p = panel ?? GetComponentInParent<GiftCorePanel>();
        p?.Claim(transform.GetSiblingIndex(), () => button?.gameObject.SetActive(false));
    }

    /// <summary>
    /// Prepares the box and starts the shake; the payment and the end callback are carried along to
    /// Reveal.
    /// </summary>
    public void SetUIOpen(TypeOfGiftUpgrade type, int number, Action onReward, Action onEnd)
    {
        isOpened = true;
        _revealed = false;
        tapButton?.gameObject.SetActive(false);
        background?.SetActive(false);
        button?.gameObject.SetActive(false);
        if (point is not null) Tweens.MoveAnchored((RectTransform)transform, point.anchoredPosition, 0.3f).SetEase(Ease.OutQuad);
        // Cleared before the shake starts, or a skip from an earlier opening would end it at once.
        skip = false;
        skipButton?.gameObject.SetActive(true);
        StartSequence(Shake(type, number, onReward, onEnd));
    }

    /// <summary>
    /// Five rounds of three steps of at least 0.1 seconds, so about 1.5 seconds without a skip.
    /// Unscaled time keeps it running while game time is stopped. A skip lets the current step
    /// finish and drops the rest.
    /// </summary>
    private IEnumerator Shake(TypeOfGiftUpgrade type, int number, Action onReward, Action onEnd)
    {
        var t = boxObject ?? (RectTransform)transform;
        float[] steps = { 5f, -5f, 0f };
        for (var round = 0; round < 5 && !skip; round++)
        {
            foreach (var to in steps)
            {
                if (skip) break;
                var from = t.localRotation;
                for (var e = 0f; e < 0.1f;)
                {
                    yield return null;
                    e += Time.unscaledDeltaTime;
                    // Moves in a straight line from the starting angle: from 5 to -5, after 0.05
                    // seconds, gives 5 - 10 * 0.5 = 0. The cap makes a long frame end exactly on
                    // the target.
                    t.localRotation = from + (to - from) * Math.Min(1f, e / 0.1f);
                }
            }
        }
        // A skip can stop the shake at 5 or -5 degrees, so the box is set upright.
        t.localRotation = 0f;
        Reveal(type, number, onReward, onEnd);
    }

    private void Reveal(TypeOfGiftUpgrade type, int number, Action onReward, Action onEnd)
    {
        if (_revealed) return;
        _revealed = true;
        skipButton?.gameObject.SetActive(false);
        rewardObject?.SetActive(true);
        boxPicture?.gameObject.SetActive(false);
        glow?.SetActive(true);
        // Pays before the tap button appears, so the reward does not depend on the player's tap.
        onReward();
        tapCallback = onEnd;
        StartSequence(ShowTapLater());
        // The pictures are switched off first because an earlier reward may have left another one
        // on.
        foreach (var i in new[] { superSpin, startNitro, cashNitro, magnet, coin }) i?.gameObject.SetActive(false);
        skinPreview?.gameObject.SetActive(false);
        var n = number.ToString(CultureInfo.InvariantCulture);
        string text;
        switch (type)
        {
            case TypeOfGiftUpgrade.Skin:
                skinPreview?.gameObject.SetActive(true);
                skinPreview?.SetSkin(number);
                text = " 新的 ";
                break;
            case TypeOfGiftUpgrade.Coin: coin?.gameObject.SetActive(true); text = "+" + n; break;
            case TypeOfGiftUpgrade.CashNitro: cashNitro?.gameObject.SetActive(true); text = "+" + n + " 金燃料 "; break;
            case TypeOfGiftUpgrade.Magnet: magnet?.gameObject.SetActive(true); text = "+" + n + " Magnet"; break;
            case TypeOfGiftUpgrade.SuperSpin: superSpin?.gameObject.SetActive(true); text = "+" + n + " 超级转 "; break;
            default: startNitro?.gameObject.SetActive(true); text = "+" + n + "开始燃料"; break;
        }
        if (rewardText is not null) rewardText.text = text;
    }

    private IEnumerator ShowTapLater()
    {
        // Waits a frame, so the reveal and the tap that dismisses it cannot fall in the same
        // frame.
        yield return null;
        tapButton?.gameObject.SetActive(true);
    }

    public void OnClickTap()
    {
        tapButton?.gameObject.SetActive(false);
        var cb = tapCallback;
        // Cleared before the call, so a second tap finds nothing to run; the callback may also
        // close the screen and reset this box.
        tapCallback = null;
        cb?.Invoke();
    }

    public void SetVideoLook(bool video)
    {
        videoMark?.SetActive(video);
        if (openLabel is not null) openLabel.alignment = video ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
    }

    public void ResetLook()
    {
        // Running animations are stopped before the look is restored, otherwise they would go on
        // moving the box or reveal it after the reset.
        StopAllSequences();
        Tweens.Kill(transform);
        gameObject.SetActive(true);
        isOpened = false;
        _revealed = false;
        tapCallback = null;
        background?.SetActive(true);
        button?.gameObject.SetActive(true);
        ((RectTransform)transform).anchoredPosition = defaultPosition;
        if (boxObject is not null) { boxObject.anchoredPosition = defaultBoxPosition; boxObject.localRotation = 0f; }
        rewardObject?.SetActive(false);
        glow?.SetActive(false);
        boxPicture?.gameObject.SetActive(true);
        SetVideoLook(false);
        skipButton?.gameObject.SetActive(false);
        tapButton?.gameObject.SetActive(false);
    }
}
