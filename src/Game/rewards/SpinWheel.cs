using System.Collections;
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Image = MotoKestrel.Engine.UI.Image;

namespace MotoKestrel.Game;

/// <summary>What a slot of the wheel gives.</summary>
public enum RewardType
{
    Coin = 0,
    SuperSpin = 1,
    Magnet = 2,
    CashNitro = 3,
    StartNitro = 4,
}

/// <summary>One slot of the wheel.</summary>
public sealed class RewardData
{
    public enum TypeOfIconCoin { Small = 0, Medium = 1, Big = 2 }

    public RewardType rewardType = RewardType.Coin;
    /// <summary>How many; for coins the amount already scaled by progress.</summary>
    public int number;
    /// <summary>Weight in the draw.</summary>
    public float rate;
    public TypeOfIconCoin typeOfIconCoin;
}

/// <summary>The slot list.</summary>
public sealed class ReWardSpinDaily
{
    public RewardData[] listRewardData = Array.Empty<RewardData>();

    public void InitList(int n)
    {
        listRewardData = new RewardData[n];
        for (var i = 0; i < n; i++) listRewardData[i] = new RewardData();
    }
}

/// <summary>
/// Reads "ConfigUpgrade/DataSpin": a header line, then one slot per line in wheel order. Columns are
/// found by their trimmed header name ("TypeOfReward", "NumberReward", "Rate"), others ignored, and
/// each line's cells are read left to right. Numbers are strict whole numbers; a negative rate is a
/// data error. A coin slot's number is scaled as it is read (with the slot's type at that moment).
/// </summary>
public static class DataSpinText
{
    public const string Path = GameplayManager.ConfigPrefix + "DataSpin";
    public const int SlotCount = 7;
    public const string WrongCountLog = "<color=red>Error: </color>Spin need 7 reward";

    /// <summary>The factor of coin slots: (50 × arena + 10 × map + 100) × 0.5 + 100 (180 for arena 1, map 1).</summary>
    public static float CoinFactor(int arena, int map) => (50 * arena + 10 * map + 100) * 0.5f + 100;

    public static RewardType? TypeOf(string cell) => cell switch
    {
        "Coin" => RewardType.Coin,
        "SuperSpin" => RewardType.SuperSpin,
        "磁铁" => RewardType.Magnet,
        "CashNitro" => RewardType.CashNitro,
        "NitroStart" => RewardType.StartNitro,
        _ => null,
    };

    /// <summary>The slots of a text, coin numbers multiplied by <paramref name="coinFactor"/> (truncated toward zero).</summary>
    public static ReWardSpinDaily Parse(ConfigText text, float coinFactor)
    {
        var header = text.HeaderCells().Select(h => h.Trim()).ToArray();
        int Column(string name)
        {
            var i = Array.IndexOf(header, name);
            if (i < 0) throw new DataException(text.Name, $"line 1: the header has no column \"{name}\"");
            return i;
        }
        var cType = Column("TypeOfReward");
        var cNumber = Column("NumberReward");
        var cRate = Column("Rate");
        var list = new ReWardSpinDaily();
        list.InitList(text.RecordCount);
        if (text.RecordCount == 0) throw new DataException(text.Name, "the text lists no slot");
        for (var r = 0; r < text.RecordCount; r++)
        {
            var cells = text.Cells(r);
            var slot = list.listRewardData[r];
            var last = Math.Max(cType, Math.Max(cNumber, cRate));
            if (cells.Length <= last) throw text.Error(r, FormattableString.Invariant($"a slot needs {last + 1} cells, the line has {cells.Length}"));
            for (var c = 0; c <= last; c++)
            {
                if (c == cType) slot.rewardType = TypeOf(cells[c].Trim()) ?? RewardType.Coin;
                else if (c == cNumber)
                {
                    var n = text.Strict(cells[c], r, c, "number");
                    slot.number = slot.rewardType == RewardType.Coin ? (int)(n * coinFactor) : n;
                }
                else if (c == cRate)
                {
                    var rate = text.Strict(cells[c], r, c, "rate");
                    if (rate < 0) throw text.Error(r, c, FormattableString.Invariant($"the rate {rate} is negative"));
                    slot.rate = rate;
                }
            }
        }
        return list;
    }

    /// <summary>Coin pictures: the smallest coin amount gets Small, the largest Big (Small wins a tie), the rest Medium.</summary>
    public static void SetCoinIcons(RewardData[] slots)
    {
        var coins = slots.Where(s => s.rewardType == RewardType.Coin).ToList();
        if (coins.Count == 0) return;
        var min = coins.Min(s => s.number);
        var max = coins.Max(s => s.number);
        foreach (var s in coins)
            s.typeOfIconCoin = s.number == min ? RewardData.TypeOfIconCoin.Small : s.number == max ? RewardData.TypeOfIconCoin.Big : RewardData.TypeOfIconCoin.Medium;
    }
}

/// <summary>One slot's face on the wheel: coin or power-up picture and "+number".</summary>
public sealed class DataChild : Component
{
    public Image? coinSmall, coinMedium, coinBig, superSpin, magnet, cashNitro, startNitro;
    public Text? text;
    /// <summary>The glow shown only with the big coin picture.</summary>
    public SceneObject? highlight;

    public void Show(RewardData d)
    {
        void Set(Image? i, bool on) { if (i is not null) i.gameObject.SetActive(on); }
        var coin = d.rewardType == RewardType.Coin;
        Set(coinSmall, coin && d.typeOfIconCoin == RewardData.TypeOfIconCoin.Small);
        Set(coinMedium, coin && d.typeOfIconCoin == RewardData.TypeOfIconCoin.Medium);
        Set(coinBig, coin && d.typeOfIconCoin == RewardData.TypeOfIconCoin.Big);
        highlight?.SetActive(coin && d.typeOfIconCoin == RewardData.TypeOfIconCoin.Big);
        Set(superSpin, d.rewardType == RewardType.SuperSpin);
        Set(magnet, d.rewardType == RewardType.Magnet);
        Set(cashNitro, d.rewardType == RewardType.CashNitro);
        Set(startNitro, d.rewardType == RewardType.StartNitro);
        if (text is not null) text.text = "+" + d.number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The turning wheel: turns to a slot with an easing curve over <see cref="timeRotate"/> seconds and
/// <see cref="numberRotateCircle"/> whole turns, ticking each time a slot boundary passes the pointer.
/// </summary>
public sealed class WheelOfFuture : Component
{
    public int numberGift = DataSpinText.SlotCount;
    public float timeRotate = 4.5f;
    public int numberRotateCircle = 5;
    /// <summary>Easing from 0 to 1 over time 0 to 1; a cubic ease-out by default.</summary>
    public Func<float, float> curve = t => 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f);
    public Transform? parrentDataReward;
    /// <summary>The pointer, which flicks at every tick.</summary>
    public Transform? pointer;
    public AudioClip? tickSound;

    [NonSerialized] public float angleOfOneGift;
    [NonSerialized] public int indexGiftWant;
    [NonSerialized] public float angleWant;
    [NonSerialized] public float currentTime;
    [NonSerialized] public Action? eventFuture;
    /// <summary>Ticks played in the last turn (looked at by tests).</summary>
    [NonSerialized] public int ticks;
    public bool IsTurning { get; private set; }

    protected override void OnCreated() => angleOfOneGift = 360f / Math.Max(1, numberGift);

    protected override void OnStarted() => PlaceFaces();

    /// <summary>Child i of the faces' parent turned to −(360 / numberGift) × i degrees.</summary>
    public void PlaceFaces()
    {
        angleOfOneGift = 360f / Math.Max(1, numberGift);
        if (parrentDataReward is null) return;
        for (var i = 0; i < parrentDataReward.childCount; i++) parrentDataReward.GetChild(i).localRotation = -angleOfOneGift * i;
    }

    public void RotateCallBack(int indexGift, Action callback)
    {
        indexGiftWant = indexGift;
        eventFuture = callback;
        StartSequence(Turn());
    }

    private IEnumerator Turn()
    {
        IsTurning = true;
        ticks = 0;
        var start = transform.localRotation;
        currentTime = 0;
        angleWant = numberRotateCircle * 360f + angleOfOneGift * indexGiftWant - start;
        var half = angleOfOneGift / 2;
        var lastSeg = (int)MathF.Floor((start + half) / angleOfOneGift);
        while (currentTime < timeRotate)
        {
            yield return WaitEndOfFrame.Instance;
            currentTime += Time.deltaTime;
            var a = start + angleWant * curve(currentTime / timeRotate);
            transform.localRotation = a;
            var seg = (int)MathF.Floor((a + half) / angleOfOneGift);
            if (seg != lastSeg)
            {
                lastSeg = seg;
                ticks++;
                if (tickSound is not null) RxManager.playAudioE.OnNext(tickSound);
                if (pointer is not null)
                {
                    Tweens.Kill(pointer);
                    pointer.localRotation = -14f;
                    Tweens.RotateLocal(pointer, 0f, 0.12f).SetEase(Ease.OutQuad);
                }
            }
        }
        IsTurning = false;
        var done = eventFuture;
        eventFuture = null;
        done?.Invoke();
    }
}

/// <summary>The slot table of the spin screen and the weighted draw.</summary>
public sealed class DataFuture : Component
{
    public ReWardSpinDaily listRewardDaily = new();
    public List<DataChild> listDataChild = new();
    public Transform? parentDataChild;
    [NonSerialized] public float totalRate;
    [NonSerialized] public int randomIndex;
    [NonSerialized] public Dictionary<int, int> dicNumberCoin = new();
    public WheelOfFuture? wheel;
    public PopupReward? popupReward;
    public SpinPanel? spinPanel;
    /// <summary>The wheel's blinking lights, stopped while it turns.</summary>
    public SceneObject? lightAnimation;
    [NonSerialized] public Random random = new();
    [NonSerialized] public bool loaded;

    protected override void OnShown()
    {
        if (!loaded) LoadSlots();
    }

    /// <summary>Reads the slots once per run, with the coin amounts of the progress at that moment.</summary>
    public void LoadSlots()
    {
        loaded = true;
        listDataChild.Clear();
        if (parentDataChild is not null)
            for (var i = 0; i < parentDataChild.childCount; i++)
                if (parentDataChild.GetChild(i).gameObject.GetComponent<DataChild>() is { } c) listDataChild.Add(c);
        var game = GameplayManager.Existing;
        if (game is null) return;
        try
        {
            var text = GameplayManager.LoadConfigText(DataSpinText.Path, required: true)!;
            listRewardDaily = DataSpinText.Parse(text, DataSpinText.CoinFactor(game.GetLevelCurrentArena(), game.Map));
        }
        catch (DataException e)
        {
            game.ReportDataError(e.Message);
            listRewardDaily = new ReWardSpinDaily();
            return;
        }
        var slots = listRewardDaily.listRewardData;
        if (slots.Length != DataSpinText.SlotCount) Log.Error(DataSpinText.WrongCountLog);
        DataSpinText.SetCoinIcons(slots);
        dicNumberCoin.Clear();
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].rewardType == RewardType.Coin) dicNumberCoin[i] = slots[i].number;
        for (var i = 0; i < Math.Min(slots.Length, listDataChild.Count); i++) listDataChild[i].Show(slots[i]);
    }

    /// <summary>The weighted draw: r from 0 to the total, both included; the first slot whose running sum exceeds r, else the previous result.</summary>
    public int Draw()
    {
        var slots = listRewardDaily.listRewardData;
        totalRate = 0;
        foreach (var s in slots) totalRate += s.rate;
        var r = random.Next(0, (int)totalRate + 1);
        float sum = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            sum += slots[i].rate;
            if (sum > r) { randomIndex = i; return i; }
        }
        return randomIndex;
    }

    public void ActionRotate()
    {
        lightAnimation?.SetActive(false);
        var index = Draw();
        var slots = listRewardDaily.listRewardData;
        void Stopped()
        {
            lightAnimation?.SetActive(true);
            spinPanel?.SpinDone();
            if (index < slots.Length) popupReward?.ActivePoup(slots[index]);
        }
        if (wheel is not null && wheel.gameObject.activeInHierarchy) wheel.RotateCallBack(index, Stopped);
        else Stopped();
    }
}

/// <summary>
/// The spin screen: a free spin every <see cref="GameplayManager.TIME_FREE_SPIN"/> hours, else an
/// owned spin (stored under "转 ") or a rewarded video; the countdown to the next free spin.
/// </summary>
public sealed class SpinPanel : Component
{
    public const string KeyLastFreeSpin = "LASTTIMESPINFREE";
    public const string LabelSpin = "抽奖   ";
    public const string LabelVideo = "转 ";

    public Button? spinButton, backButton;
    public Text? textSpin, textTime;
    public SceneObject? adsImage;
    /// <summary>The overlay shown while the wheel turns (it takes the pointer).</summary>
    public SceneObject? panel;
    public RectTransform? panelAds;
    public AudioClip? spinSound;
    public DataFuture? dataFuture;
    [NonSerialized] public bool freeSpin;
    private Sequence? _countdown;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        spinButton?.onClick.AddListener(OnclickSpinButton);
        backButton?.onClick.AddListener(OnClickBackButton);
    }

    protected override void OnShown()
    {
        if (spinButton is not null) spinButton.interactable = true;
        panel?.SetActive(false);
        StartCountdown();
        CheckFree();
        Game?.ShowBannerBotton(null, null, panelAds);
    }

    protected override void OnHidden()
    {
        _countdown?.Stop();
        _countdown = null;
        if (Runtime.Current?.IsQuitting != true) Game?.HideBanner();
    }

    /// <summary>True when a spin is ready: an owned spin, no free spin taken yet, or the interval has passed.</summary>
    public bool CheckNoti()
    {
        var game = Game;
        if (game is not null && game.Spin > 0) return true;
        if (!DateText.TryGet(KeyLastFreeSpin, out var last)) return true;
        return last.AddHours(GameplayManager.TIME_FREE_SPIN) <= Clock.Now;
    }

    private void StartCountdown()
    {
        _countdown?.Stop();
        _countdown = IsShown ? StartSequence(Countdown()) : null;
    }

    private IEnumerator Countdown()
    {
        while (!freeSpin)
        {
            yield return new WaitRealSeconds(1f);
            CheckFree();
        }
    }

    private void Look(bool showTime, string label, TextAnchor align, bool video)
    {
        if (textTime is not null) textTime.gameObject.SetActive(showTime);
        if (textSpin is not null) { textSpin.text = label; textSpin.alignment = align; }
        adsImage?.SetActive(video);
    }

    /// <summary>Evaluates the button: owned spins, then the free spin's time, else a free spin is ready.</summary>
    public void CheckFree()
    {
        var game = Game;
        if (game is not null && game.Spin > 0)
        {
            Look(true, LabelSpin, TextAnchor.MiddleLeft, false);
            if (textTime is not null) textTime.text = string.Format(CultureInfo.InvariantCulture, "{0} spin", game.Spin);
            return;
        }
        if (DateText.TryGet(KeyLastFreeSpin, out var last))
        {
            var next = last.AddHours(GameplayManager.TIME_FREE_SPIN);
            var now = Clock.Now;
            if (next <= now)
            {
                freeSpin = true;
                Look(false, LabelSpin, TextAnchor.MiddleLeft, false);
            }
            else
            {
                freeSpin = false;
                Look(true, LabelVideo, TextAnchor.MiddleCenter, true);
                if (textTime is not null) textTime.text = DateText.Countdown(next - now);
            }
            return;
        }
        freeSpin = true;
        Look(false, LabelSpin, TextAnchor.MiddleLeft, false);
    }

    public bool IsSpinning => (panel?.activeSelf ?? false) || (dataFuture?.wheel?.IsTurning ?? false);

    public void OnclickSpinButton()
    {
        var game = Game;
        if (game is null || IsSpinning) return;
        if (dataFuture?.popupReward is { } popup && popup.gameObject.activeSelf) return;
        CheckFree();
        if (game.Spin > 0)
        {
            game.Spin -= 1;
            SpinRotate();
        }
        else if (freeSpin)
        {
            freeSpin = false;
            DateText.StoreNow(KeyLastFreeSpin);
            StartCountdown();
            SpinRotate();
        }
        else
        {
            // A second paid video while one spin is running does not start another turn.
            game.ShowVideoReward(() => { if (IsShown && !IsSpinning) SpinRotate(); }, FirebaseManager.RewardFor.SpinWheel);
        }
        CheckFree();
    }

    private void SpinRotate()
    {
        if (spinButton is not null) spinButton.interactable = false;
        panel?.SetActive(true);
        if (spinSound is not null) RxManager.playAudioE.OnNext(spinSound);
        dataFuture?.ActionRotate();
    }

    public void SpinDone()
    {
        panel?.SetActive(false);
        if (spinButton is not null) spinButton.interactable = true;
    }

    public void OnClickBackButton()
    {
        if (IsSpinning) return;
        Game?.ShowFullBannerOther();
        var ui = UIManager.Instance;
        ui?.SetStateSpinPanel(false);
        ui?.SetStateHomePanel(true, false);
    }
}

/// <summary>The reward pop-up of a spin: pays the slot once ("no thanks") or twice after one more video.</summary>
public sealed class PopupReward : Component
{
    public Image? coinSmall, coinMedium, coinBig, superSpin, magnet, cashNitro, startNitro;
    public Text? text;
    public Button? buttonNoThanks, buttonDouble;
    public SpinPanel? spinPanel;
    [NonSerialized] public RewardData? rewardData;
    /// <summary>The pop-up's slot has been paid; no press pays it again.</summary>
    [NonSerialized] public bool paid;
    private Sequence? _later;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        buttonNoThanks?.onClick.AddListener(OnClickNoThanks);
        buttonDouble?.onClick.AddListener(OnClickDouble);
    }

    public void ActivePoup(RewardData data)
    {
        gameObject.SetActive(true);
        rewardData = data;
        paid = false;
        foreach (var i in new[] { coinSmall, coinMedium, coinBig, superSpin, magnet, cashNitro, startNitro })
            i?.gameObject.SetActive(false);
        buttonNoThanks?.gameObject.SetActive(false);
        _later?.Stop();
        _later = StartSequence(ShowNoThanksLater());
        var pic = data.rewardType switch
        {
            RewardType.Coin => data.typeOfIconCoin switch { RewardData.TypeOfIconCoin.Big => coinBig, RewardData.TypeOfIconCoin.Medium => coinMedium, _ => coinSmall },
            RewardType.SuperSpin => superSpin,
            RewardType.Magnet => magnet,
            RewardType.CashNitro => cashNitro,
            _ => startNitro,
        };
        pic?.gameObject.SetActive(true);
        if (text is not null) text.text = "+" + data.number.ToString(CultureInfo.InvariantCulture);
        Game?.HideBanner();
    }

    private IEnumerator ShowNoThanksLater()
    {
        yield return new WaitRealSeconds(2f);
        buttonNoThanks?.gameObject.SetActive(true);
    }

    public void OnClickNoThanks()
    {
        if (rewardData is null || paid) return;
        Pay(rewardData.number);
        Close();
    }

    public void OnClickDouble()
    {
        if (rewardData is null || paid) return;
        var data = rewardData;
        Game?.ShowVideoReward(() =>
        {
            if (paid || !ReferenceEquals(rewardData, data)) return;
            Pay(data.number * 2);
            Close();
        }, FirebaseManager.RewardFor.X2Reward);
    }

    /// <summary>Pays n of the slot's reward, once per opening of the pop-up.</summary>
    public void Pay(int n)
    {
        var game = Game;
        if (game is null || rewardData is null || paid) return;
        paid = true;
        switch (rewardData.rewardType)
        {
            case RewardType.Coin: game.AddCoinDoTween(n, 1f); break;
            case RewardType.SuperSpin: game.NumberOfSuperSpin += n; break;
            case RewardType.Magnet: game.NumberOfMagnet += n; break;
            case RewardType.CashNitro: game.NumberOfCashNitro += n; break;
            case RewardType.StartNitro: game.NumberOfStartNitro += n; break;
        }
    }

    private void Close()
    {
        gameObject.SetActive(false);
        if (spinPanel is not null && spinPanel.IsShown) Game?.ShowBannerBotton(null, null, spinPanel.panelAds);
    }
}

/// <summary>The notice mark on the home screen's spin button: a spin is ready and the player has come far enough.</summary>
public sealed class NotiWheelOfFeature : Component
{
    public SpinPanel? spinPanel;
    /// <summary>The mark itself (a child, so this component keeps being told when the button shows).</summary>
    public SceneObject? mark;

    protected override void OnShown() => Refresh();

    public void Refresh()
    {
        var game = GameplayManager.Existing;
        var on = spinPanel is not null && game is not null && game.Map >= GameplayManager.LEVEL_SHOW_NOTI && spinPanel.CheckNoti();
        mark?.SetActive(on);
    }
}
