using System.Collections;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Curve = MotoKestrel.Engine.Curve;

namespace MotoKestrel.Game;

/// <summary>
/// A rival placed in a map: the replay of a recorded run on a bike of the same assets as the
/// player's. The bike's own control and crash handling are taken off and its frame is moved, step by
/// step, along the recording; wheels, suspension and the ragdoll follow through the physics. The
/// pace is the recording's racing time scaled by the map's time factor; the rival crashes and revives
/// where its recording did, finishes through the end point like the player, and is set back together
/// with the player when the player revives at a checkpoint.
/// </summary>
public partial class RunRecordMoto : Component
{
    public const float volumeAudioBot = 0.7f;
    public const string TagBot = "Bot";
    public const string TagMotoBot = "MotorBot";
    /// <summary>Physics layer of a rival's sensors (named "BotSensor" in the layers file).</summary>
    public const int LayerBotSensor = 3;
    /// <summary>Seconds a crashed rival waits before its next life (the recordings count the same second).</summary>
    public const float ReviveSeconds = 1f;
    /// <summary>Added to the drawing order of every part of a rival's bike, so that it rides behind the player's.</summary>
    public const int SortingOffset = -24;

    /// <summary>Bike skin; 0 or less draws one that neither the player nor another rival rides.</summary>
    public int idSkinBot = -1;
    /// <summary>This rival's own factor on its race time (larger is slower).</summary>
    public float scaleTimeBot = 1f;
    /// <summary>Fraction of race time elapsed → fraction of racing frames reached.</summary>
    public Curve timeCurveRacing = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Recordings to choose from; one is taken at random at creation.</summary>
    public List<RecordDataMoto?> randomRecordDataMoto = new();
    /// <summary>Asset paths of recordings to choose from when <see cref="randomRecordDataMoto"/> is empty; the chosen one is loaded at creation.</summary>
    public List<string> recordPaths = new();
    /// <summary>Name published at the finish and shown in the results.</summary>
    public string botName = "Bot";
    /// <summary>
    /// Metres ahead of its recorded start that the rival waits at the start line, so that the rivals
    /// of a map stand side by side on the grid instead of on one spot; the gap closes over the first
    /// <see cref="StartGapFade"/> metres of the run.
    /// </summary>
    public float startOffset;
    /// <summary>Seconds from the end of the start delay to the last frame; worked out at creation.</summary>
    public float timeTarget = 30f;
    [NonSerialized] public MotoController? motoController;
    [NonSerialized] public RecordDataMoto? recordDataMoto;
    [NonSerialized] public RecordTurn? currentRecordTurn;
    [NonSerialized] public int frame;
    /// <summary>The spawned rider's animation state, recoloured.</summary>
    [NonSerialized] public RiderAnimation? skeletonAnimation;
    /// <summary>Flight time of the spawned bike.</summary>
    [NonSerialized] public float tf;
    [NonSerialized] public Rigidbody2D? player, playerTrigger;
    [NonSerialized] public int indexRevive;
    [NonSerialized] public MotorPosition? motoPosition;
    [NonSerialized] public RiderAnimation? animation;
    [NonSerialized] public bool isRacing = true;
    [NonSerialized] public bool isFinish;
    /// <summary>Rival clock: seconds since the map was loaded, standing still between lives.</summary>
    [NonSerialized] public float timeRacing;
    [NonSerialized] public float framePercent;
    [NonSerialized] public int lastIndexRevive;
    [NonSerialized] public float lastTimeRacing;
    [NonSerialized] public int lastFrame;
    [NonSerialized] public float frameStartDelay;
    [NonSerialized] public float timeDelayStart;

    /// <summary>Skins already taken by rivals in this race; emptied whenever a map is loaded.</summary>
    public static List<int> listIdBotRandom => PerRuntime<RunState>.Get().listIdBotRandom;
    /// <summary>Draws the recording and the skin; replaceable for repeatable runs (one per runtime).</summary>
    public static Random random { get => PerRuntime<RunState>.Get().random; set => PerRuntime<RunState>.Get().random = value; }

    private sealed class RunState
    {
        public readonly List<int> listIdBotRandom = new();
        public Random random = new();
    }

    /// <summary>The spawned bike's root and its rider simulator (a root object of its own once started).</summary>
    [NonSerialized] public SceneObject? moto;
    [NonSerialized] public PlayerSimulatorBase? playerSimulator;
    private WheelBase? _wheel1, _wheel2;
    /// <summary>The bike's other bodies (wheels, swing arm) and where each sits in the frame's own space.</summary>
    private readonly List<(Rigidbody2D body, Vector2 local)> _looseParts = new();
    /// <summary>How far (metres) a wheel or the swing arm may be left behind before it is put back under the frame.</summary>
    public const float LeftBehind = 0.8f;
    /// <summary>Metres of the run over which <see cref="startOffset"/> closes.</summary>
    public const float StartGapFade = 14f;
    private Sequence? _revive;
    private bool _idle;

    /// <summary>The map being played (from the game state; the map's own number in a ride without it).</summary>
    private int PlayingMap
    {
        get
        {
            var m = GameplayManager.Existing?.IsPlayingMap ?? 0;
            if (m <= 0) m = GetComponentInParent<MapManager>()?.mapNumber ?? 0;
            return m;
        }
    }

    protected override void OnCreated()
    {
        isFinish = false;
        timeDelayStart = PlayingMap == 1 ? 0f : 3f;
        RxManager.saveCheckpoint.SubscribeBound(this, _ =>
        {
            if (isActiveAndEnabled) StartSequence(DelaySaveCheckPoint());
        });
        RxManager.respawnPlayer.SubscribeBound(this, _ => PlayerRespawn());
        RxManager.AddResult.SubscribeBound(this, n =>
        {
            if (n == botName) isFinish = true;
        });
        RxManager.loadMap.SubscribeBound(this, OnLoadMap);
        lastIndexRevive = 0;
        lastTimeRacing = timeDelayStart + 1f;
        lastFrame = 0;
        PickRecording();
        GameServices.Find<IRivalsRaceView>()?.AddToMiniMap(this);
        var step = Time.fixedDeltaTime;
        frameStartDelay = timeDelayStart / step;
        if (recordDataMoto is not null) timeTarget = TimeScale() * scaleTimeBot * recordDataMoto.totalTimeRacing / TargetTimeConvert();
        PickSkin();
    }

    /// <summary>The map has loaded: the bike of the first life comes and the clock starts.</summary>
    public void OnLoadMap(int map)
    {
        SpawnMoto(0);
        timeRacing = 0f;
        _settledOnStart = false;
    }

    /// <summary>Whether the first life's recording still falls at the next frame (the drop onto the start line).</summary>
    private bool RecordedStillDropping()
    {
        var turn = currentRecordTurn;
        if (turn is null || recordDataMoto is null) return false;
        var next = frame + 1;
        if (next >= turn.startFrame + turn.FrameCount || next - turn.startFrame > MaxStartDropFrames) return false;
        if (!turn.GetPose(frame, 0f, out var now, out _) || !turn.GetPose(next, 0f, out var then, out _)) return false;
        return then.Y < now.Y - 0.0005f;
    }

    /// <summary>Longest drop onto the start line looked for in a recording (1.5 s of frames).</summary>
    private const int MaxStartDropFrames = 75;
    private bool _settledOnStart;

    private void PickRecording()
    {
        recordDataMoto = null;
        var fromList = randomRecordDataMoto.Count > 0;
        var count = fromList ? randomRecordDataMoto.Count : recordPaths.Count;
        if (count == 0)
        {
            Log.Error($"Rival '{botName}' has no recording to ride; it stays idle.");
            _idle = true;
            return;
        }
        var i = random.Next(0, count);
        var chosen = fromList ? randomRecordDataMoto[i] : RecordFile.Load(recordPaths[i]);
        var what = fromList ? (chosen?.name is { Length: > 0 } n ? n : "entry " + i.ToString(CultureInfo.InvariantCulture)) : recordPaths[i];
        if (chosen is null || chosen.listRecordTurn.Count == 0 || chosen.listRecordTurn.Exists(t => t.FrameCount == 0))
        {
            Log.Error($"Rival '{botName}': the recording '{what}' is missing, damaged or empty; the rival stays idle and the race goes on.");
            _idle = true;
            return;
        }
        chosen.InitDataFrame();
        recordDataMoto = chosen;
    }

    /// <summary>True when the rival found no usable recording: it spawns no bike and replays nothing.</summary>
    public bool IsIdle => _idle;

    private static float TimeScale() => RivalTimeScales.CurrentMapOrOne(GameplayManager.Existing);

    private float TargetTimeConvert()
    {
        if (GameplayManager.Existing is not { } game) return 1f;
        try
        {
            var t = game.GetUpgradeDataTargetByMap(PlayingMap).timeConvert;
            return t > 0f ? t : 1f;
        }
        catch (InvalidOperationException)
        {
            return 1f;
        }
    }

    private void PickSkin()
    {
        if (idSkinBot <= 0)
        {
            var playerSkin = GameplayManager.Existing?.GetCurrentSkinID() ?? 0;
            var max = GameplayManager.MAX_ID_SKIN;
            // With every skin taken a repeat is allowed rather than drawing for ever.
            var free = 0;
            for (var s = 0; s < max; s++) if (s != playerSkin && !listIdBotRandom.Contains(s)) free++;
            do idSkinBot = random.Next(0, max);
            while (free > 0 && (idSkinBot == playerSkin || listIdBotRandom.Contains(idSkinBot)));
        }
        listIdBotRandom.Add(idSkinBot);
    }

    // ---------------- replay ----------------

    protected internal override void OnPhysicsStep()
    {
        if (recordDataMoto is null || !moto.Alive() || motoController is null || !isRacing) return;
        if (PlayingMap <= 1 && (GameServices.Find<IRivalsRaceView>()?.IsGasHintShown ?? false))
        {
            // Held on the start line until the player rides off. The recording's first frames are the
            // bike dropping onto the start, so it first settles as recorded and is then held there,
            // rather than hanging in its spawn pose.
            if (_settledOnStart || indexRevive != 0 || !RecordedStillDropping()) { _settledOnStart = true; return; }
        }
        var step = Time.fixedDeltaTime;
        timeRacing += step;
        SetFrame();
        var turn = currentRecordTurn!;
        if (frame >= turn.startFrame + turn.FrameCount)
        {
            isRacing = false;
            if (indexRevive < recordDataMoto.listRecordTurn.Count - 1)
            {
                if (playerTrigger.Alive()) playerTrigger.gameObject.tag = "Untagged";
                BotDie();
                _revive = StartSequence(ReviveBot());
            }
            else if (recordDataMoto.isDie)
            {
                isFinish = true;
                BotDie();
            }
            else
            {
                Log.Info("Finish " + botName);
                StartRunOut(turn);
            }
            return;
        }
        turn.GetPose(frame, framePercent, out var position, out var rotation);
        position = WithStartGap(position);
        var body = motoController.moto;
        if (body.Alive())
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        KeepPartsWithFrame(body, position, step);
        FlightPose(step);
        if (player.Alive() && playerTrigger.Alive())
        {
            // A ragdoll resting out of view stands still; its sensor rides on with the bike in the kept pose.
            if (playerSimulator is { } sim && sim.RestingPose(player, out var p, out var r))
            {
                playerTrigger.position = p;
                playerTrigger.rotation = r;
            }
            else
            {
                playerTrigger.position = player.position;
                playerTrigger.rotation = player.rotation;
            }
        }
    }

    // ---------------- after the finish ----------------

    /// <summary>Metres between the places where finished rivals come to a stop.</summary>
    public const float ParkSpacing = 4f;
    /// <summary>Braking of a finished rival on the run-out, metres per second squared.</summary>
    public const float RunOutBraking = 6f;
    /// <summary>Farthest a finished rival rolls on past the end of its recording (the run-out before the closing hill is longer).</summary>
    public const float RunOutMax = 40f;

    /// <summary>Where this rival stops after the finish (world x); NaN until it has finished.</summary>
    [NonSerialized] public float parkX = float.NaN;

    /// <summary>
    /// A finished rival rolls on from where its recording ends and brakes to a stop short of every rival
    /// that finished before it, so finishers stand apart on the run-out instead of piling up on one spot.
    /// The replay itself ends here (the component is switched off); <see cref="RivalRunOut"/> does the rolling.
    /// </summary>
    private void StartRunOut(RecordTurn turn)
    {
        enabled = false;
        var body = motoController?.moto;
        var n = turn.FrameCount;
        var step = Time.fixedDeltaTime;
        if (!body.Alive() || n < 2 || step <= 0f) return;
        var a = turn.listRecordFrame[n - 2].p;
        var b = turn.listRecordFrame[n - 1].p;
        var speed = Math.Max(0f, (b.X - a.X) / step);
        var x = body.position.X;
        var stop = x + speed * speed / (2f * RunOutBraking);
        // Short of the rivals parked already (the earlier finishers ride farther ahead).
        var parent = transform.parent;
        if (parent is not null)
            foreach (var other in parent.gameObject.GetComponentsInChildren<RunRecordMoto>(includeInactive: true))
                if (other != this && !float.IsNaN(other.parkX)) stop = Math.Min(stop, other.parkX - ParkSpacing);
        stop = Math.Clamp(stop, x + 1f, x + RunOutMax);
        parkX = stop;
        var roll = gameObject.GetComponent<RivalRunOut>() ?? gameObject.AddComponent<RivalRunOut>();
        roll.Begin(body, speed, stop);
    }

    /// <summary>
    /// The wheels follow the led frame through their joints, but a part of the map the recorded rider
    /// met in another state (a loop switched for the player only) can hold one back; a part left
    /// behind is put back under the frame with the frame's speed.
    /// </summary>
    private void KeepPartsWithFrame(Rigidbody2D? frameBody, Vector2 target, float step)
    {
        if (!frameBody.Alive() || _looseParts.Count == 0) return;
        var ft = frameBody.transform;
        var velocity = step > 0f ? (target - frameBody.position) / step : Vector2.Zero;
        foreach (var (body, local) in _looseParts)
        {
            if (!body.Alive()) continue;
            var expected = ft.TransformPoint(local);
            if (Vector2.DistanceSquared(body.position, expected) <= LeftBehind * LeftBehind) continue;
            body.position = expected;
            body.velocity = velocity;
        }
    }

    /// <summary>A pose of the first life moved ahead by what is left of the start gap.</summary>
    public Vector2 WithStartGap(Vector2 position)
    {
        if (startOffset == 0f || indexRevive != 0 || recordDataMoto is null) return position;
        var start = recordDataMoto.listRecordTurn[0].listRecordFrame[0].p;
        var left = 1f - Math.Clamp((position.X - start.X) / StartGapFade, 0f, 1f);
        return new Vector2(position.X + startOffset * left, position.Y);
    }

    /// <summary>Rival clock → global frame and the fraction towards the next one.</summary>
    public void SetFrame()
    {
        var r = recordDataMoto!;
        if (timeRacing < timeDelayStart)
        {
            // The start-line wait is replayed at the recorded pace.
            frame = (int)(timeRacing / r.totalTime * r.totalFrame);
            framePercent = 0f;
            return;
        }
        var k = timeTarget > 0f ? timeCurveRacing.Evaluate((timeRacing - timeDelayStart) / timeTarget) : 1f;
        var g = frameStartDelay + k * (r.totalFrame - frameStartDelay);
        frame = (int)g;
        framePercent = g - frame;
    }

    private void FlightPose(float step)
    {
        if (_wheel1 is null || _wheel2 is null) return;
        var sim = playerSimulator;
        if (_wheel1.isJump && _wheel2.isJump)
        {
            if (tf > 1f) sim?.PlayerState3();
            tf += step;
        }
        else if (tf != 0f)
        {
            tf = 0f;
            sim?.PlayerState2();
        }
        _wheel1.isJump = true;
        _wheel2.isJump = true;
    }

    private IEnumerator ReviveBot()
    {
        yield return new WaitSeconds(ReviveSeconds);
        _revive = null;
        DestroyMoto();
        SpawnMoto(indexRevive + 1);
    }

    // ---------------- crash, checkpoint, revive ----------------

    /// <summary>The rival's crash: the ragdoll goes limp into the main world, the bike plays its crash and tumbles.</summary>
    public void BotDie()
    {
        var sim = playerSimulator;
        if (sim.Alive())
        {
            var main = PhysicSettingBase.Instance?.sceneMoto;
            if (main is not null && sim.gameObject.scene != main) Runtime.Current?.MoveObjectToScene(sim.gameObject, main);
            sim.PlayerDie();
        }
        motoController?.PlayerDie();
        motoPosition?.PlayerDie();
        animation?.SetAnimation(0, "die", false);
        // The frame was led along the recording; from here on it falls under gravity with the speed it had.
        var body = motoController?.moto;
        if (body.Alive() && body.bodyType == RigidbodyType2D.Kinematic && currentRecordTurn is { } turn)
        {
            var n = turn.FrameCount;
            var step = Time.fixedDeltaTime;
            var velocity = Vector2.Zero;
            var spin = 0f;
            if (n >= 2 && step > 0f)
            {
                var a = turn.listRecordFrame[n - 2];
                var b = turn.listRecordFrame[n - 1];
                velocity = (b.p - a.p) / step;
                spin = (b.z - a.z) / step;
            }
            body.bodyType = RigidbodyType2D.Dynamic;
            body.velocity = velocity;
            body.angularVelocity = spin;
        }
    }

    private IEnumerator DelaySaveCheckPoint()
    {
        yield return new WaitSeconds(0.5f);
        lastIndexRevive = indexRevive;
        lastTimeRacing = timeRacing;
        lastFrame = frame;
    }

    /// <summary>The player revived at a checkpoint: the rival goes back to where it was just after the player reached it.</summary>
    public void PlayerRespawn()
    {
        if (isFinish) return;
        ReSpawnMotoCheckPoint();
    }

    /// <summary>As <see cref="PlayerRespawn"/>, also for a rival that has finished.</summary>
    public void ReSpawnMotoCheckPoint()
    {
        if (_revive is not null)
        {
            StopSequence(_revive);
            _revive = null;
        }
        DestroyMoto();
        parkX = float.NaN;
        if (GetComponent<RivalRunOut>() is { } roll) roll.Stop();
        timeRacing = lastTimeRacing;
        frame = lastFrame;
        if (!enabled) enabled = true;
        SpawnMoto(lastIndexRevive);
    }

    /// <summary>Destroys the rider simulator and the bike.</summary>
    public void DestroyMoto()
    {
        if (playerSimulator.Alive()) SceneObject.Destroy(playerSimulator.gameObject);
        if (moto.Alive()) SceneObject.Destroy(moto);
        moto = null;
        playerSimulator = null;
        motoController = null;
        player = playerTrigger = null;
        _wheel1 = _wheel2 = null;
        _looseParts.Clear();
    }

    protected override void OnDestroyed() => DestroyMoto();
}
