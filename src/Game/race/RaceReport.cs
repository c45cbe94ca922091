using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The race figures of a run for the --report file (finished, time, flips, crashes, revives,
/// checkpoints reached), and the built-in rider of --autopilot: it rides the player's bike once the
/// countdown lets it, and after a crash presses revive on the game-over screen as a person would.
/// A headless run that was asked for one map ends a few seconds after the finish.
/// </summary>
public sealed class RaceReport : Component, IPlayerBikeSetup
{
    /// <summary>Real seconds the game-over screen stays before the autopilot presses revive.</summary>
    public float reviveAfter = 1.2f;
    /// <summary>Game seconds after the finish before a one-map headless run ends (the results are shown by then).</summary>
    public float quitAfterFinish = 4.5f;
    /// <summary>Game seconds of one attempt after which a one-map headless run gives up.</summary>
    public float giveUpAfter = 900f;

    [NonSerialized] public bool autopilot, quitWhenDone;
    [NonSerialized] public bool finished;
    [NonSerialized] public float time;
    [NonSerialized] public int flips, crashes, revives, checkpoints;

    private float _gameOverFor = -1;
    private float _sinceFinish = -1;
    private float _raceTime;

    private sealed class RunState { public RaceReport? current; }

    /// <summary>The figures of the current runtime's run (null before <see cref="Install"/>).</summary>
    public static RaceReport? Current { get => PerRuntime<RunState>.Get().current; private set => PerRuntime<RunState>.Get().current = value; }

    /// <summary>Installs the figures (and the autopilot when asked) for this run.</summary>
    public static RaceReport Install(GameOptions o)
    {
        var obj = new SceneObject("RaceReport");
        SceneObject.DontDestroyOnLoad(obj);
        var r = obj.AddComponent<RaceReport>();
        r.autopilot = o.Autopilot;
        r.quitWhenDone = o.Headless && o.Map > 0;
        Current = r;
        if (r.autopilot) Runtime.Current?.SetService<IPlayerBikeSetup>(r);
        r.Write();
        return r;
    }

    /// <summary>The autopilot rides each new player bike of an --autopilot run.</summary>
    public void PlayerCreated(PlayerManager bike)
    {
        var ap = bike.gameObject.AddComponent<Autopilot>();
        ap.controller = bike.motoControl;
        ap.enabled = false; // until the countdown lets the rider go
    }

    protected override void OnCreated()
    {
        RxManager.flip.SubscribeBound(this, n => { flips += n; Write(); });
        RxManager.playerDie.SubscribeBound(this, _ => { crashes++; Write(); });
        RxManager.respawnPlayer.SubscribeBound(this, _ => { revives++; Write(); });
        RxManager.saveCheckpoint.SubscribeBound(this, _ => { checkpoints = CheckpointsReached(); Write(); });
        RxManager.resetTime.SubscribeBound(this, _ => { finished = false; _sinceFinish = -1; _raceTime = 0; checkpoints = 0; Write(); });
        RxManager.finishMap.SubscribeBound(this, _ =>
        {
            finished = true;
            time = UIManager.Instance?.gameplayPanel?.timeStart ?? 0f;
            checkpoints = CheckpointsReached();
            if (_sinceFinish < 0) _sinceFinish = 0;
            Write();
        });
    }

    private static int CheckpointsReached()
    {
        var m = GameplayManager.Existing?.map;
        return m.Alive() ? m.GetCurrentCheckPoint() : 0;
    }

    protected internal override void OnFrame()
    {
        var game = GameplayManager.Existing;
        var ui = UIManager.Instance;
        if (game is null || ui is null) return;
        if (!finished && game.map.Alive())
        {
            time = ui.gameplayPanel?.timeStart ?? time;
            _raceTime += Time.deltaTime;
        }
        if (autopilot) Drive(game, ui);
        if (!quitWhenDone) return;
        if (_sinceFinish >= 0)
        {
            _sinceFinish += Time.deltaTime;
            if (_sinceFinish >= quitAfterFinish) Quit("the map is finished");
        }
        else if (_raceTime > giveUpAfter) Quit(FormattableString.Invariant($"no finish after {giveUpAfter:F0} s"));
    }

    private void Drive(GameplayManager game, UIManager ui)
    {
        var bike = game.player;
        if (bike.Alive() && bike.GetComponent<Autopilot>() is { } ap)
            ap.enabled = ui.gameplayPanel?.countdownScript?.StartRace == true;
        TakeTiltLesson(ui);
        AnswerOffer();
        var over = ui.gameOverPanel;
        if (over.Alive() && over.gameObject.activeInHierarchy)
        {
            if (_gameOverFor < 0) _gameOverFor = 0;
            _gameOverFor += Time.unscaledDeltaTime;
            if (_gameOverFor < reviveAfter) return;
            _gameOverFor = 0; // try again a little later if no video was ready
            var free = over.buttonRevive;
            if (free.Alive() && free.gameObject.activeInHierarchy) free.Press();
            else over.buttonReviveVideo?.Press();
        }
        else _gameOverFor = -1;
    }

    private float _tiltHintFor = -1;

    /// <summary>The tilt lesson of the first map: a second after the hint shows, the rider tilts, as a person would.</summary>
    private void TakeTiltLesson(UIManager ui)
    {
        var race = ui.gameplayPanel;
        if (race?.tutSpin is not { } hint || !hint.activeInHierarchy)
        {
            _tiltHintFor = -1;
            return;
        }
        if (_tiltHintFor < 0) _tiltHintFor = 0;
        _tiltHintFor += Time.unscaledDeltaTime;
        if (_tiltHintFor < 1f) return;
        race.RotateLeft();
        race.NotRotate();
    }

    private float _offerFor = -1;

    /// <summary>The power-up offer before a race: a free one is taken, any other closed once the back button shows.</summary>
    private void AnswerOffer()
    {
        if (GameServices.Find<IPowerUpOfferScreen>() is not PopupBuyPowerUp popup || !popup.gameObject.activeInHierarchy)
        {
            _offerFor = -1;
            return;
        }
        if (_offerFor < 0) _offerFor = 0;
        _offerFor += Time.unscaledDeltaTime;
        if (_offerFor < 1f) return;
        if (popup.thisData is { isFree: true }) popup.buttonAdsFree?.Press();
        else if (popup.buttonBack is { } back && back.gameObject.activeInHierarchy) back.Press();
    }

    private void Quit(string why)
    {
        if (GameBoot.QuitRequested) return;
        Log.Info("Race run ends: " + why);
        Write();
        GameBoot.QuitRequested = true;
    }

    /// <summary>Puts the figures into the report.</summary>
    public void Write()
    {
        var f = GameBoot.ReportFields;
        f["finished"] = finished;
        f["time"] = MathF.Round(time, 2);
        f["flips"] = flips;
        f["crashes"] = crashes;
        f["revives"] = revives;
        f["checkpoints"] = checkpoints;
        var hud = UIManager.Instance?.gameplayPanel;
        f["nitroSeconds"] = MathF.Round(hud?.GetComponent<NitroManager>()?.secondsBurned ?? 0f, 2);
        f["coins"] = hud?.GetComponent<RaceCoins>()?.collected ?? 0;
        if (GameplayManager.Existing is { } game) f["map"] = game.IsPlayingMap;
    }

    /// <summary>The run cannot race: broken shipped data.</summary>
    public static void DataBroken(IReadOnlyList<string> errors)
    {
        GameBoot.ReportFields["finished"] = false;
        GameBoot.ReportFields["dataErrors"] = errors.ToArray();
        if (Current is { quitWhenDone: true } r) r.Quit("the shipped data is broken");
    }

    /// <summary>The run cannot race: the map asked for is missing.</summary>
    public static void MapMissing(int map)
    {
        GameBoot.ReportFields["finished"] = false;
        GameBoot.ReportFields["mapMissing"] = map;
        if (Current is { quitWhenDone: true } r) r.Quit("the map is missing");
    }
}
