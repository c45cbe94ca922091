using System.Collections;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>One row of the place rewards: from map <see cref="map"/> on, the coins of each place (index 0 = first place).</summary>
public sealed class DataRewardCoin
{
    public int map;
    public List<int> coin = new();
}

/// <summary>
/// The results view of the home screen after a race. It copies the race screen's live list of
/// finishers into its own table (padded with made-up riders to four rows), finds the player's
/// place, decides the outcome (a place below <see cref="GameplayManager.TOP_WIN"/> wins, map 1 is
/// always won), sets the place reward and offers: double coins for a video, next, replay, and
/// after repeated losses a skip for a video. Every way on first pays the reward with a count-down.
/// </summary>
public partial class ResultPanel : Component
{
    /// <summary>Path of the place-reward table.</summary>
    public const string ConfigCoinWinPath = GameplayManager.ConfigPrefix + "ConfigCoinWin";
    /// <summary>The player's rider name; finds the player's row.</summary>
    public const string PlayerName = "You";
    /// <summary>Logged when a map lies below every row of the reward table.</summary>
    public const string MissCoinMapLog = "Miss Coin Map COnfig";
    /// <summary>The next button's text after a win (the leading blank belongs to it) and after a loss, in Chinese.</summary>
    public const string TextNextWin = " 下场", TextNextLoss = "重新玩";
    /// <summary>The string keys of the next button's two texts (their Chinese texts are the two above).</summary>
    public const string KeyNextWin = "results.next", KeyNextLoss = "results.retry";
    /// <summary>Made-up riders that fill the table up to <see cref="TableRows"/> rows.</summary>
    public static readonly string[] FillerNames = { "James", "Michael", "Robert" };
    public const int TableRows = 4;
    /// <summary>Seconds between two made-up riders: a random value in this range, drawn anew for each row.</summary>
    public const float FillerGapMin = 3.1f, FillerGapMax = 3.5f;
    /// <summary>Seconds the next button waits while the double-coin offer is shown alone.</summary>
    public const float DelayNextSeconds = 2f;
    /// <summary>Seconds of the payout count-down and of the audio mix changes.</summary>
    public const float PayoutSeconds = 1f, SnapshotSeconds = 1f;

    public Button? buttonX2, buttonNext, buttonSkip, buttonReplay;
    /// <summary>Template of a table row, taken from the object pool.</summary>
    public SceneObject? resultChildUI;
    /// <summary>Container of the table rows.</summary>
    public Transform? parrentResultChild;
    /// <summary>Container of the race screen's live rows, read to build the table.</summary>
    public Transform? parrentResultChildRoot;
    /// <summary>Container of one place badge per place.</summary>
    public Transform? parrentImageResult;
    [NonSerialized] public ResultData resultData = new();
    public Text? textButtonNext, textX2Coin;
    public SceneObject? textNotiTryAgain;
    public Text? textCoin;
    [NonSerialized] public DataRewardCoin[] listDataRewardCoin = Array.Empty<DataRewardCoin>();
    public AudioMixerSnapshot? snapResult, snapHome;
    public AudioClip? audioFalse;
    public SceneObject? effectWin;
    /// <summary>The player's place in the last table, from 0.</summary>
    [NonSerialized] public int top;

    /// <summary>Shows the map that was played; optional.</summary>
    public Text? textMap;

    /// <summary>
    /// The win-gift chest's check on the home screen: refreshes the chest and tells whether a won race
    /// may add a point. Until the chest exists it is absent and a won race always may.
    /// </summary>
    [NonSerialized] public Func<bool>? giftWinCheckTime;

    /// <summary>Draws the made-up riders' order and gaps; replaceable for a fixed sequence.</summary>
    [NonSerialized] public Random random = new();

    private bool _tableLoaded;
    private Tween? _payout;
    private Action? _payoutCallback;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        LoadDataRewardCoin();
        buttonX2?.onClick.AddListener(OnClickButtonX2);
        buttonSkip?.onClick.AddListener(OnClickButtonSkip);
        buttonNext?.onClick.AddListener(OnClickNext);
        buttonReplay?.onClick.AddListener(OnClickButtonReplay);
    }

    // ---------------- reward table ----------------

    /// <summary>Reads the place rewards once; a broken or missing table is a data error and pays nothing.</summary>
    public void LoadDataRewardCoin()
    {
        if (_tableLoaded) return;
        _tableLoaded = true;
        try
        {
            listDataRewardCoin = ParseDataRewardCoin(GameplayManager.LoadConfigText(ConfigCoinWinPath, required: true)!);
        }
        catch (DataException e)
        {
            Game?.ReportDataError(e.Message);
        }
    }

    /// <summary>
    /// The rows of a reward table. The header decides each column (cells trimmed): "Map" gives the
    /// row's first map (a cell that is no number gives 0), a header containing "Top" appends a place
    /// amount, which must be a whole number; other columns are ignored.
    /// </summary>
    public static DataRewardCoin[] ParseDataRewardCoin(ConfigText text)
    {
        var header = text.HeaderCells().Select(h => h.Trim()).ToArray();
        if (!header.Any(h => h.Contains("Top", StringComparison.Ordinal)))
            throw new DataException(text.Name, "line 1: the header has no place column (\"Top…\")");
        var rows = new DataRewardCoin[text.RecordCount];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = text.Cells(r);
            var row = new DataRewardCoin();
            for (var c = 0; c < cells.Length && c < header.Length; c++)
            {
                if (header[c] == "Map") row.map = ConfigText.Lenient(cells[c]);
                else if (header[c].Contains("Top", StringComparison.Ordinal)) row.coin.Add(text.Strict(cells[c], r, c, "the place amount"));
            }
            // A row without amounts (an empty last line, say) could pay nothing sensible.
            if (row.coin.Count == 0) throw text.Error(r, "the row has no place amounts");
            rows[r] = row;
        }
        if (rows.Length == 0) throw new DataException(text.Name, "the table has no rows");
        return rows;
    }

    /// <summary>
    /// The coins for place <paramref name="top"/> (from 0) on <paramref name="map"/>: the last row
    /// whose first map is at or below the map; places past the last column get the last amount. A
    /// map below every row logs <see cref="MissCoinMapLog"/> and pays the first row's first amount.
    /// </summary>
    public int GetCoinByMapAndTop(int map, int top)
    {
        for (var i = listDataRewardCoin.Length - 1; i >= 0; i--)
        {
            var row = listDataRewardCoin[i];
            if (row.map <= map) return row.coin[Math.Clamp(top, 0, row.coin.Count - 1)];
        }
        Log.Error(MissCoinMapLog);
        return listDataRewardCoin.Length > 0 ? listDataRewardCoin[0].coin[0] : 0;
    }

    // ---------------- shown and hidden ----------------

    protected override void OnShown()
    {
        var game = Game;
        if (game is null) return;
        game.DestroyMap();
        snapResult?.TransitionTo(SnapshotSeconds);
        if (textMap is not null) Localized.Set(textMap, "results.map", game.IsPlayingMap);
        GetData();
        SetResultEnd();
        if (game.CanShowRate && top <= 1) UIManager.Instance?.ShowRate();
        else game.ShowFullBannerWin();
    }

    protected override void OnHidden()
    {
        if (Runtime.Current?.IsQuitting == true) return;
        // Leaving while the coins still count down: the coins are in already; finish the count so the way on still runs.
        _payout?.Complete();
        var game = Game;
        if (game is not null) game.coinCacheInMap = 0;
        snapHome?.TransitionTo(SnapshotSeconds);
        if (parrentImageResult is not null)
            for (var i = 0; i < parrentImageResult.childCount; i++) parrentImageResult.GetChild(i).gameObject.SetActive(false);
        if (parrentResultChild is null) return;
        var pool = SmartPool.Instance;
        for (var i = parrentResultChild.childCount - 1; i >= 0; i--)
        {
            var row = parrentResultChild.GetChild(i).gameObject;
            if (pool is not null && row.GetComponent<PoolIdentify>() is not null) pool.Despawn(row);
            else SceneObject.DestroyImmediate(row);
        }
    }

    /// <summary>The table rows, top first.</summary>
    public List<ResultChild> TableRowsShown()
    {
        var list = new List<ResultChild>();
        if (parrentResultChild is null) return list;
        for (var i = 0; i < parrentResultChild.childCount; i++)
        {
            var o = parrentResultChild.GetChild(i).gameObject;
            if (o.activeSelf && o.GetComponent<ResultChild>() is { } r) list.Add(r);
        }
        return list;
    }

    /// <summary>Builds the table from the live list and fills it up with made-up riders.</summary>
    public void GetData()
    {
        var live = new List<ResultChild>();
        if (parrentResultChildRoot is not null)
            for (var i = 0; i < parrentResultChildRoot.childCount; i++)
            {
                var o = parrentResultChildRoot.GetChild(i).gameObject;
                if (o.activeSelf && o.GetComponent<ResultChild>() is { } r) live.Add(r);
            }
        foreach (var r in live)
        {
            resultData.time = r.timePlay;
            resultData.strName = r.name;
            AddRow(resultData);
        }

        var c = TableRowsShown().Count;
        if (c > TableRows - 1) return;
        var order = RandomFillerOrder();
        // The made-up riders come in behind the last finisher (no finisher at all: behind the start).
        var t = c > 0 && c - 1 < live.Count ? live[c - 1].timePlay : 0f;
        for (var i = 0; i < TableRows - c; i++)
        {
            var gap = FillerGapMin + (float)random.NextDouble() * (FillerGapMax - FillerGapMin);
            resultData.strName = order[i];
            resultData.time = t + gap * (i + 1);
            AddRow(resultData);
        }
    }

    /// <summary>The made-up names in a random order: each takes a free position from 0 to 2, drawn again while taken.</summary>
    private string[] RandomFillerOrder()
    {
        var order = new string?[FillerNames.Length];
        foreach (var name in FillerNames)
        {
            int p;
            do p = random.Next(FillerNames.Length); while (order[p] is not null);
            order[p] = name;
        }
        return order!;
    }

    private void AddRow(ResultData data)
    {
        if (resultChildUI is null || parrentResultChild is null) return;
        var pool = SmartPool.Instance;
        var o = pool?.Spawn(resultChildUI, parrentResultChild.position, 0f) ?? SceneObject.Instantiate(resultChildUI);
        o.transform.SetParent(parrentResultChild, false);
        o.transform.SetAsLastSibling();
        o.transform.localScale = Vector2.One;
        o.SetActive(true);
        o.GetComponent<ResultChild>()?.SetTextFormResultPanel(data);
        o.GetComponent<ResultRowLook>()?.Show(o.transform.GetSiblingIndex(), data.strName == PlayerName);
    }

    // ---------------- outcome ----------------

    /// <summary>Finds the player's place, decides win or loss, and sets the buttons and the reward.</summary>
    public void SetResultEnd()
    {
        var game = Game;
        if (game is null) return;
        SetActive(buttonReplay, false);
        var rows = TableRowsShown();
        var p = rows.FindIndex(r => r.name == PlayerName);
        if (p < 0) return;
        if (parrentImageResult is not null && p < parrentImageResult.childCount) parrentImageResult.GetChild(p).gameObject.SetActive(true);
        var map = game.IsPlayingMap;
        var time = rows[p].timePlay;
        if (p < GameplayManager.TOP_WIN || map == 1)
        {
            SetUIButton(true);
            if (textButtonNext is not null) Localized.Set(textButtonNext, KeyNextWin);
            textNotiTryAgain?.SetActive(false);
            SetActive(buttonNext, false);
            var nextAnim = buttonNext?.GetComponent<ButtonAnimation>();
            if (buttonX2 is not null && buttonX2.gameObject.activeSelf)
            {
                if (nextAnim is not null) nextAnim.enabled = false;
                StartSequence(DelayShowNext());
            }
            else
            {
                SetActive(buttonNext, true);
                if (nextAnim is not null) nextAnim.enabled = true;
            }
            FirebaseManager.LogLevelWin(map, p + 1, time);
            game.RecordMapResult(map, p, true, time);
            if (p > 0 && map != 1) SetActive(buttonReplay, true);
        }
        else
        {
            SetUIButton(false);
            if (textButtonNext is not null) Localized.Set(textButtonNext, KeyNextLoss);
            textNotiTryAgain?.SetActive(true);
            SetActive(buttonNext, true);
            FirebaseManager.LogLevelFail(map, p + 1, time);
            game.RecordMapResult(map, p, false, time);
        }
        top = p;
        game.coinCacheInMap = GetCoinByMapAndTop(map, p);
        ShowCoin(game.coinCacheInMap);
        if (textX2Coin is not null) textX2Coin.text = "+" + (game.coinCacheInMap * 2).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The offers of an outcome; a win also fills the win-gift chest and advances the progress map.</summary>
    public void SetUIButton(bool win)
    {
        var game = Game;
        if (game is null) return;
        if (win && game.Map > GameplayManager.LEVEL_X2COIN) SetActive(buttonX2, true);
        else
        {
            SetActive(buttonX2, false);
            if (!win)
            {
                effectWin?.SetActive(false);
                if (audioFalse is not null) RxManager.playAudioE.OnNext(audioFalse);
                game.NumberFalseCurrentLevel++;
                SetActive(buttonSkip, game.NumberFalseCurrentLevel >= GameplayManager.NumberFalseShowSkipButton);
                return;
            }
        }
        if (game.WinGiftCache <= GameplayManager.MAXGIFTPOINT - 1 && GiftWinCheckTime()) game.WinGiftCache++;
        effectWin?.SetActive(true);
        GiftWinCheckTime();
        game.AddMap();
        SetActive(buttonSkip, false);
    }

    private bool GiftWinCheckTime() => giftWinCheckTime?.Invoke() ?? true;

    private IEnumerator DelayShowNext()
    {
        yield return new WaitRealSeconds(DelayNextSeconds);
        SetActive(buttonNext, true);
    }

    private void ShowCoin(int amount)
    {
        if (textCoin is not null) textCoin.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(Component? c, bool state)
    {
        if (c.Alive()) c!.gameObject.SetActive(state);
    }

    // ---------------- buttons ----------------

    /// <summary>Double coins for a rewarded video; the next button shows at once either way.</summary>
    public void OnClickButtonX2()
    {
        var game = Game;
        if (game is null) return;
        game.ShowVideoReward(() =>
        {
            game.coinCacheInMap *= 2;
            ShowCoin(game.coinCacheInMap);
            SetActive(buttonX2, false);
        }, FirebaseManager.RewardFor.X2Coin);
        SetActive(buttonNext, true);
    }

    /// <summary>Skips the lost map for a rewarded video: progress advances and the garage follows.</summary>
    public void OnClickButtonSkip()
    {
        var game = Game;
        if (game is null) return;
        game.ShowVideoReward(() =>
        {
            SetActive(buttonSkip, false);
            game.AddMap();
            game.NumberFalseCurrentLevel = 0;
            OnClickButtonNext(GarageContinuation);
        }, FirebaseManager.RewardFor.SkipResult);
    }

    private void OnClickNext()
    {
        // The last map of an arena won: the end-of-arena screen in place of the garage.
        var game = Game;
        var won = game is not null && top >= 0 && (top < GameplayManager.TOP_WIN || game.IsPlayingMap == 1);
        if (won && game!.IsLastMapOfArena(game.IsPlayingMap) && GameServices.Find<IEndMapScreen>() is { } end)
        {
            var stars = GameplayManager.StarsForPlace(top, true);
            var coins = game.coinCacheInMap;
            var time = game.GetBestTime(game.IsPlayingMap) ?? 0f;
            OnClickButtonNext(() => RxManager.loadingScreen.Publish(() =>
            {
                UIManager.Instance?.SetStateHomePanel(false, false);
                UIManager.Instance?.SetStateGameplayPanel(false);
                Game?.DestroyMap();
                end.Open(stars, coins, time);
            }));
            return;
        }
        OnClickButtonNext(GarageContinuation);
    }

    /// <summary>Pays out and plays the same map again.</summary>
    public void OnClickButtonReplay()
    {
        OnClickButtonNext(() => RxManager.loadingScreen.Publish(() =>
        {
            var game = Game;
            UIManager.Instance?.SetStateHomePanel(false, false);
            if (game is null) return;
            game.RemoveCachePowerUp();
            game.LoadMapAt(game.IsPlayingMap);
        }));
    }

    /// <summary>True while the payout count-down runs.</summary>
    public bool IsPayingOut => _payout is not null;

    /// <summary>
    /// Pays the coins of the last race, then runs <paramref name="callback"/>: with coins owed they are
    /// added at once (the balance counts up) and the shown reward counts down to 0 over one second
    /// before the callback; with none the callback runs at once. A call while a count-down runs pays
    /// nothing more and is dropped, so a quick second press can neither pay twice nor go on twice.
    /// </summary>
    public void OnClickButtonNext(Action? callback)
    {
        var game = Game;
        if (game is null) { callback?.Invoke(); return; }
        if (_payout is not null) return;
        if (game.coinCacheInMap <= 0)
        {
            callback?.Invoke();
            return;
        }
        game.AddCoinDoTween(game.coinCacheInMap, true);
        _payoutCallback = callback;
        _payout = Tweens.To(() => game.coinCacheInMap, v =>
            {
                game.coinCacheInMap = v;
                ShowCoin(v);
            }, 0, PayoutSeconds)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(PayoutDone)
            .OnKill(() => _payout = null);
    }

    private void PayoutDone()
    {
        if (Game is { } game) game.coinCacheInMap = 0;
        _payout = null;
        var then = _payoutCallback;
        _payoutCallback = null;
        then?.Invoke();
    }

    /// <summary>
    /// The way on to the garage, behind the loading screen. Until the game has a garage screen the
    /// home screen's basic view stands in for it (its race button leads on to the progress map).
    /// </summary>
    public void GarageContinuation()
    {
        RxManager.loadingScreen.Publish(() =>
        {
            var ui = UIManager.Instance;
            if (ui is not null)
            {
                if (ui.HasScreen(UIManager.Screen.Garage))
                {
                    ui.SetStateGaraPanel(true);
                    ui.SetStateGameplayPanel(false);
                    ui.SetStateHomePanel(false, false);
                }
                else ShowHomeInsteadOfGarage(ui);
            }
            Game?.DestroyMap();
        });
    }

    /// <summary>Hook of the garage continuation while there is no garage: the home screen's basic view.</summary>
    private static void ShowHomeInsteadOfGarage(UIManager ui)
    {
        ui.SetStateGameplayPanel(false);
        ui.SetStateHomePanel(true, false);
    }
}
