using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Records a ridden run for the rivals: every physics step the pose of the ridden bike's frame goes
/// into the current life; a new bike (the start, a revive) starts a new life, a crashed bike adds
/// nothing more. Once the bike has crossed the end, the run goes on for <see cref="afterFinish"/>
/// seconds (so the rival surely crosses the end too) and then stops. A run that never finished ends
/// in a crash. Used by tools/RunRecorder with the autopilot and by "--record FILE" at the keyboard.
/// </summary>
public sealed class BotRunRecorder : Component
{
    /// <summary>The bike being ridden now (null or a crashed one between lives).</summary>
    [NonSerialized] public Func<PlayerManager?> bikeSource = () => SceneObject.FindObjectOfType<PlayerManager>();
    [NonSerialized] public RecordDataMoto record = new();
    /// <summary>Seconds recorded after the finish.</summary>
    public float afterFinish = 1f;
    [NonSerialized] public bool finished;
    [NonSerialized] public bool stopped;
    [NonSerialized] public int crashes;

    private PlayerManager? _current;
    private bool _currentDead;
    private float _sinceFinish;

    protected override void OnCreated() => RxManager.finishMap.SubscribeBound(this, _ => finished = true);

    // After the step: each frame records the pose the step just made.
    protected internal override void OnAfterPhysicsStep()
    {
        if (stopped) return;
        var pm = bikeSource();
        var body = pm.Alive() ? pm.moto : null;
        if (pm is null || !body.Alive()) return;
        if (!ReferenceEquals(pm, _current))
        {
            _current = pm;
            _currentDead = false;
            record.CreateRecordMoto();
        }
        if (pm.isDie)
        {
            if (!_currentDead) crashes++;
            _currentDead = true;
            return;
        }
        record.RecordMoto(body);
        if (!finished) return;
        _sinceFinish += Time.fixedDeltaTime;
        if (_sinceFinish >= afterFinish) stopped = true;
    }

    /// <summary>Ends the run: a run that did not reach the end is marked as ending in a crash; empty lives are dropped.</summary>
    public RecordDataMoto Finish()
    {
        stopped = true;
        record.listRecordTurn.RemoveAll(t => t.FrameCount == 0);
        record.isDie = !finished;
        record.InitDataFrame();
        return record;
    }

    /// <summary>Ends the run and writes it to <paramref name="file"/>; false (logged) when it holds nothing or cannot be written.</summary>
    public bool Save(string file)
    {
        var r = Finish();
        if (r.listRecordTurn.Count == 0)
        {
            Log.Error($"Nothing was ridden, so no recording was written to '{file}'.");
            return false;
        }
        try
        {
            RecordFile.Save(r, file);
            Log.Info($"Recorded run written to '{file}': {r}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The recorded run could not be written to '{file}': {e.Message}");
            return false;
        }
    }

    /// <summary>The start-up step of "--record FILE": a recorder of the ridden run, written when the game quits.</summary>
    internal static void StartStep(Runtime rt, GameOptions o)
    {
        if (!o.Extra.TryGetValue("record", out var file) || string.IsNullOrWhiteSpace(file)) return;
        var holder = new SceneObject("Run recorder");
        SceneObject.DontDestroyOnLoad(holder);
        var recorder = holder.AddComponent<BotRunRecorder>();
        rt.Quitting += () => recorder.Save(file);
        Log.Info($"Recording the ridden run to '{file}' (written when the game quits).");
    }
}
