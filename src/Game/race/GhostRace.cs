using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The player's own best run as a ghost. Every race is recorded after the physics step (it only reads
/// the player's bike, so the ride is the same with it or without it): one frame per step from the start
/// of the race timer, a new life at every revive, and at a revive the frames past the checkpoint dropped,
/// as the race timer goes back to the checkpoint's time. A finished race is offered to the
/// <see cref="GhostStore"/>, which keeps it when it beats the map's best. When a map with a kept run
/// starts, a <see cref="GhostRider"/> replays that run beside the player (drawn only: no body, no
/// collider, so it touches nobody, never reaches the end and never enters the results), and at every
/// checkpoint and at the finish the gap to it is published for the race display (<see cref="LastGap"/>).
/// Off when the "ghost" setting is off (<see cref="GameSettings.Ghost"/>) or the game has no data folder.
/// </summary>
public sealed class GhostRace : Component
{
    /// <summary>Where the runs are kept; null: nothing is kept or replayed.</summary>
    [NonSerialized] public GhostStore? store;
    /// <summary>The best run of the map being raced, replayed by <see cref="rider"/>; null without one.</summary>
    [NonSerialized] public GhostRun? best;
    [NonSerialized] public GhostRider? rider;
    /// <summary>The last gap to the ghost (seconds, negative when ahead) and how many have been published in this runtime.</summary>
    [NonSerialized] public float LastGap;
    [NonSerialized] public int GapCount;
    /// <summary>The last gap was taken at the finish.</summary>
    [NonSerialized] public bool LastGapAtFinish;

    private int _map;
    private bool _running;
    private int _steps, _checkpointSteps;
    private readonly List<RecordFrame> _frames = new();
    private readonly List<int> _turnStarts = new();
    private readonly List<(float x, int steps)> _splits = new();
    private readonly HashSet<int> _gapsShown = new();
    private PlayerManager? _bike;

    /// <summary>Seconds of race time now, on the recorder's clock (physics steps since the timer's start, set back at a revive).</summary>
    public float RaceTime => _steps * Time.fixedDeltaTime;

    /// <summary>Whether the setting lets the ghost ride.</summary>
    public static bool Enabled => GameSettings.Current.Ghost;

    protected override void OnCreated()
    {
        RxManager.loadMap.SubscribeBound(this, OnLoadMap);
        RxManager.resetTime.SubscribeBound(this, _ => StartClock());
        RxManager.saveCheckpoint.SubscribeBound(this, OnCheckpoint);
        RxManager.respawnPlayer.SubscribeBound(this, _ => OnRespawn());
        RxManager.finishMap.SubscribeBound(this, _ => OnFinish());
    }

    private void OnLoadMap(int map)
    {
        _map = map;
        _running = false;
        best = null;
        rider = null;
        if (store is null || !Enabled) return;
        best = store.Load(map);
        var root = GameplayManager.Existing?.map;
        if (best is null || !root.Alive()) return;
        var o = new SceneObject("Ghost");
        o.transform.SetParent(root.transform, false);
        rider = o.AddComponent<GhostRider>();
        rider.Show(best, GameplayManager.Existing?.GetCurrentSkinID() ?? 0, () => RaceTime);
    }

    private void StartClock()
    {
        _running = store is not null && Enabled && _map > 0;
        _steps = _checkpointSteps = 0;
        _frames.Clear();
        _turnStarts.Clear();
        _splits.Clear();
        _gapsShown.Clear();
        _bike = null;
    }

    // After the step: each frame holds the pose the step just made.
    protected internal override void OnAfterPhysicsStep()
    {
        if (!_running) return;
        _steps++;
        var pm = GameplayManager.Existing?.player;
        var body = pm.Alive() ? pm!.moto : null;
        if (pm is not null && body.Alive() && !pm.isDie)
        {
            if (!ReferenceEquals(pm, _bike) || _turnStarts.Count == 0)
            {
                _bike = pm;
                _turnStarts.Add(_frames.Count);
            }
            _frames.Add(new RecordFrame(body!.position, body.rotation));
        }
        else if (_frames.Count > 0) _frames.Add(_frames[^1]); // no bike this step: the pose is held, so frame i stays step i
        // Frames before the first bike are not kept; the clock and the frames then stay in step from it on.
        if (_frames.Count == 0) _steps = 0;
    }

    private void OnCheckpoint(CheckpointControl c)
    {
        if (!_running) return;
        _checkpointSteps = _steps;
        var x = c.transform.position.X;
        if (_splits.Exists(s => MathF.Abs(s.x - x) <= GhostFile.SplitMatch)) return;
        _splits.Add((x, _steps));
        if (best?.SplitAt(x) is { } ghostTime) PublishGap(RaceTime - ghostTime, atFinish: false);
    }

    private void OnRespawn()
    {
        if (!_running) return;
        // The timer goes back to the checkpoint; so does the run.
        _steps = _checkpointSteps;
        if (_frames.Count > _steps) _frames.RemoveRange(_steps, _frames.Count - _steps);
        _turnStarts.RemoveAll(s => s >= _frames.Count);
        _splits.RemoveAll(s => s.steps > _steps);
        _bike = null;
    }

    private void OnFinish()
    {
        if (!_running) return;
        _running = false;
        var run = TakeRun();
        if (best is not null) PublishGap(run.finishTime - best.finishTime, atFinish: true);
        if (run.FrameCount > 0) store?.Keep(run);
    }

    /// <summary>The run recorded so far as a <see cref="GhostRun"/> of the current map.</summary>
    public GhostRun TakeRun()
    {
        var step = Time.fixedDeltaTime;
        var run = new GhostRun { map = _map, step = step, finishTime = _frames.Count * step };
        foreach (var (x, s) in _splits) run.splits.Add((x, MathF.Min(s * step, run.finishTime)));
        for (var k = 0; k < _turnStarts.Count; k++)
        {
            var from = _turnStarts[k];
            var to = k + 1 < _turnStarts.Count ? _turnStarts[k + 1] : _frames.Count;
            if (to <= from) continue;
            run.record.listRecordTurn.Add(new RecordTurn { listRecordFrame = _frames.GetRange(from, to - from) });
        }
        run.record.name = "ghost";
        run.record.InitDataFrame(step);
        return run;
    }

    private void PublishGap(float gap, bool atFinish)
    {
        LastGap = gap;
        LastGapAtFinish = atFinish;
        GapCount++;
    }

    /// <summary>
    /// The start-up step: the ghost of every race of the race flow, kept in the data folder; nothing for a
    /// run without one (tools, most tests) or for the developer views that ride without the race flow.
    /// </summary>
    internal static void StartStep(Runtime rt, GameOptions o)
    {
        if (string.IsNullOrEmpty(o.DataDir) || o.Sandbox || o.Extra.ContainsKey("kit") || MapRide.PreviewMap(o) is not null) return;
        var holder = new SceneObject("Ghost runs");
        SceneObject.DontDestroyOnLoad(holder);
        var g = holder.AddComponent<GhostRace>();
        g.store = new GhostStore(o.DataDir);
        rt.SetService(g);
    }
}
