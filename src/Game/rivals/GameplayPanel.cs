using System.Globalization;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The race screen: the rider's controls (gas, brake, the two tilts, pause, play again), the race
/// timer, the flip banner, the first-map hints, the countdown, the mini-map and the live result list.
/// The on-screen hold buttons, the keyboard (Up/W gas, Down/S brake, Left/A tilt counter-clockwise,
/// Right/D tilt clockwise, Esc pause) and a gamepad (right trigger gas, left trigger brake, left
/// stick tilt, Start pause) all drive the same input operations, so the countdown rules hold for each.
/// </summary>
public partial class GameplayPanel : Component
{
    public MiniMap? miniMap;
    public SceneObject? noTut;
    public SceneObject? tutRace;
    public SceneObject? tutSpin;
    public Button? pauseButton, playAgainButton;
    public CountdownScript? countdownScript;
    [NonSerialized] public float timeStart;
    public Text? textTime;
    [NonSerialized] public bool isPlaying = true;
    public SceneObject? flipAnimator;
    public CanvasGroup? canvasGroup;
    [NonSerialized] public bool isDoneMap;
    public AudioMixerSnapshot? snapGamePlay;
    public ListResult? listResult;
    [NonSerialized] public bool istutSpin;
    [NonSerialized] public float lastTimeCheckPoint;
    [NonSerialized] public float timeScaleBot = 1f;

    /// <summary>Draws the running timer from labels made once, when the screen has it; <see cref="textTime"/> then holds the time whenever the timer stops.</summary>
    public TimerDigits? timerDigits;

    /// <summary>The hold buttons on screen.</summary>
    public Button? gasButton, brakeButton, tiltLeftButton, tiltRightButton;

    private bool _gasPointer, _brakePointer, _leftPointer, _rightPointer;
    private bool _gasOn, _brakeOn;
    private int _tiltOn;
    private PlayerManager? _lastBike;
    private MotoController? _lastRideable;
    private int _shownCentis = -1;
    /// <summary>The map on which the gas hint was taken in (the player gave gas): it stays away for the rest of that map's race.</summary>
    private MapManager? _gasHintDoneOn;

    protected override void OnCreated()
    {
        RxManager.resetTime.SubscribeBound(this, _ => ResetTime());
        RxManager.finishMap.SubscribeBound(this, _ =>
        {
            Log.Info("FinishMap");
            isDoneMap = true;
        });
        RxManager.pauseTime.SubscribeBound(this, _ =>
        {
            isPlaying = false;
            // A stopped timer shows its time as text.
            if (timerDigits?.row is { } row) row.gameObject.SetActive(false);
            if (textTime is not null) textTime.text = TimeText(timeStart);
        });
        RxManager.flip.SubscribeBound(this, Flip);
        RxManager.saveCheckpoint.SubscribeBound(this, _ => lastTimeCheckPoint = timeStart);
        RxManager.respawnPlayer.SubscribeBound(this, _ => timeStart = lastTimeCheckPoint);
        RxManager.AddResult.SubscribeBound(this, name => listResult?.AddResultChild(name, timeStart / (timeScaleBot == 0 ? 1f : timeScaleBot)));

        pauseButton?.onClick.AddListener(OnClickPause);
        playAgainButton?.onClick.AddListener(OnClickPlayAgain);
        Hold(gasButton, v => _gasPointer = v);
        Hold(brakeButton, v => _brakePointer = v);
        Hold(tiltLeftButton, v => _leftPointer = v);
        Hold(tiltRightButton, v => _rightPointer = v);
    }

    private void Hold(Button? b, Action<bool> set)
    {
        if (b is null) return;
        b.onDown.AddListener(() => { set(true); SyncInputs(); });
        b.onUp.AddListener(() => { set(false); SyncInputs(); });
    }

    protected override void OnShown()
    {
        HideUI(false);
        if (flipAnimator is not null) flipAnimator.SetActive(false);
        snapGamePlay?.TransitionTo(1f);
        istutSpin = false;
        ActiveTutorial(GameplayManager.Existing?.CanShowTutorial == true);
        if (GameplayManager.Existing is { } game) game.HideBanner();
        timeScaleBot = GameServices.Find<IRivalsRaceView>()?.TimeScaleOfCurrentMap() ?? RivalTimeScales.CurrentMapOrOne(GameplayManager.Existing);
    }

    // ---------------- input operations ----------------

    private static PlayerManager? Bike => GameplayManager.Existing?.player;

    private MotoController? RideableController()
    {
        var p = Bike;
        if (!p.Alive() || p.motoControl is null) return null;
        if (countdownScript is null || !countdownScript.StartRace) return null;
        return p.motoControl;
    }

    public void AddSpeed()
    {
        RideableController()?.AddSpeed();
        GasHintDone();
    }

    /// <summary>Hides the gas hint for good on this map: the screen coming back (after a pause, a revive) does not bring it back.</summary>
    private void GasHintDone()
    {
        if (tutRace is not null) tutRace.SetActive(false);
        _gasHintDoneOn = GameplayManager.Existing?.map;
    }

    private bool GasHintDoneHere =>
        _gasHintDoneOn is not null && _gasHintDoneOn.Alive() && ReferenceEquals(_gasHintDoneOn, GameplayManager.Existing?.map);

    public void StopSpeed() => RideableController()?.StopSpeed();
    public void DragForce() => RideableController()?.DragForce();
    public void StopDragForce() => RideableController()?.StopDragForce();

    public void RotateLeft()
    {
        RideableController()?.RotateLeft();
        if (tutSpin is not null) tutSpin.SetActive(false);
    }

    public void RotateRight() => RideableController()?.RotateRight();

    public void NotRotate()
    {
        var p = Bike;
        if (!p.Alive() || p.motoControl is null || istutSpin) return;
        p.motoControl.NotRotate();
    }

    /// <summary>Freezes the game and opens the pause screen.</summary>
    public void OnClickPause()
    {
        Time.timeScale = 0f;
        RxManager.clickPause.Publish(true);
        GameServices.Find<IPauseScreen>()?.OpenPause();
    }

    public void OnClickPlayAgain() => RxManager.clickPlayAgain.Publish(true);

    /// <summary>
    /// Calls the input operations for what changed since the last call, from buttons, keys and pad together.
    /// What is held is compared with what the bike that can be ridden now was last given: when control is
    /// handed over (the countdown's GO, a new bike after a revive), everything still held is pressed on it
    /// at that moment, as if pressed then.
    /// </summary>
    private readonly LeanAssist _lean = new();

    private void SyncInputs()
    {
        var state = Runtime.Current?.Input;
        var keys = state is null ? default : BikeKeyboardInput.Read(state);
        var bike = Bike;
        var rideable = RideableController();
        if (!ReferenceEquals(bike, _lastBike) || !ReferenceEquals(rideable, _lastRideable))
        {
            // A bike that takes input only now holds nothing yet: what is still held is pressed again on it.
            _lastBike = bike;
            _lastRideable = rideable;
            _gasOn = _brakeOn = false;
            _tiltOn = 0;
        }
        var gas = keys.Gas || _gasPointer;
        var brake = keys.Brake || _brakePointer;
        var ccw = keys.Tilt > 0 || _leftPointer;
        var cw = keys.Tilt < 0 || _rightPointer;
        var tilt = _lean.Filter(ccw == cw ? 0 : ccw ? 1 : -1, rideable);
        if (gas != _gasOn) { _gasOn = gas; if (gas) AddSpeed(); else StopSpeed(); }
        if (brake != _brakeOn) { _brakeOn = brake; if (brake) DragForce(); else StopDragForce(); }
        if (tilt != _tiltOn)
        {
            _tiltOn = tilt;
            if (tilt > 0) RotateLeft();
            else if (tilt < 0) RotateRight();
            else NotRotate();
        }
    }

    // ---------------- screen ----------------

    /// <summary>Hides (alpha 0, no input) or shows the whole screen.</summary>
    public void HideUI(bool hide)
    {
        if (canvasGroup is null) return;
        canvasGroup.alpha = hide ? 0f : 1f;
        canvasGroup.interactable = !hide;
        canvasGroup.blocksRaycasts = !hide;
    }

    public bool CheckIsDoneMap() => isDoneMap;

    public void ActiveTutorial(bool active)
    {
        if (noTut is not null) noTut.SetActive(!active);
        if (tutRace is not null) tutRace.SetActive(active && !GasHintDoneHere);
        if (tutSpin is not null)
        {
            tutSpin.SetActive(active);
            tutSpin.transform.parent?.gameObject.SetActive(!active);
        }
    }

    /// <summary>Shows the tilt hint in its frame and marks the tutorial as seen.</summary>
    public void ShowTutSpin()
    {
        if (tutSpin is not null)
        {
            tutSpin.SetActive(true);
            tutSpin.transform.parent?.gameObject.SetActive(true);
        }
        if (GameplayManager.Existing is { } game) game.CanShowTutorial = false;
    }

    public void ResetTime()
    {
        Log.Info("ResetTime");
        timeStart = 0;
        lastTimeCheckPoint = 0;
        if (textTime is not null) textTime.gameObject.SetActive(true);
        isPlaying = true;
        listResult?.Clear();
        isDoneMap = false;
        _shownCentis = -1;
        if (timerDigits is not null)
        {
            if (timerDigits.row is { } row) row.gameObject.SetActive(true);
            if (textTime is not null) textTime.text = "";
        }
        ShowTime();
    }

    /// <summary>The flip banner for n flips (the last one the banner has for more), its animation started over.</summary>
    public void Flip(int n)
    {
        if (flipAnimator is null || flipAnimator.transform.childCount == 0) return;
        var holder = flipAnimator.transform.GetChild(0);
        var k = holder.childCount;
        if (k == 0) return;
        var shown = Math.Min(n, k);
        for (var i = 0; i < k; i++) holder.GetChild(i).gameObject.SetActive(false);
        if (shown >= 1) holder.GetChild(shown - 1).gameObject.SetActive(true);
        flipAnimator.SetActive(false);
        flipAnimator.SetActive(true);
    }

    protected internal override void OnFrame()
    {
        if (isPlaying)
        {
            timeStart += Time.deltaTime;
            ShowTime();
        }
        SyncInputs();
        // Gas given another way than through this screen (the built-in rider) also shows the lesson was taken.
        if (tutRace is not null && tutRace.activeSelf && RideableController() is { addSpeed: true }) GasHintDone();
        var s = Runtime.Current?.Input;
        if (s is null || pauseButton is null) return;
        // Esc reaches the pause button through its key shortcut (the topmost screen takes the key).
        var pausePressed = s.GamepadConnected && s.GetPadDown(Buttons.Start);
        if (pausePressed && pauseButton.IsInteractable() && (canvasGroup is null || canvasGroup.alpha > 0f) && Time.timeScale > 0f)
            pauseButton.Press();
    }

    private void ShowTime()
    {
        // The text changes only when the hundredths do.
        var centis = (int)MathF.Floor(timeStart * 100f + 1e-3f);
        if (centis == _shownCentis) return;
        _shownCentis = centis;
        if (timerDigits is not null && isPlaying)
        {
            timerDigits.Show(centis);
            return;
        }
        if (textTime is not null) textTime.text = TimeText(timeStart);
    }

    /// <summary>The timer's text: seconds with exactly two decimals.</summary>
    public static string TimeText(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture);
}
