using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The pose of the bike frame's body in one physics step of a recorded run.</summary>
[Serializable]
public struct RecordFrame
{
    /// <summary>World position of the frame's body, metres.</summary>
    public Vector2 p;
    /// <summary>Rotation of the frame's body, degrees counter-clockwise, as the physics keeps it (not wrapped to 0..360).</summary>
    public float z;

    public RecordFrame(Vector2 p, float z)
    {
        this.p = p;
        this.z = z;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({p.X}, {p.Y}) {z}°");
}

/// <summary>One life of the recorded rider: the frames from the start (or a revive) to the next crash or the finish.</summary>
public sealed class RecordTurn
{
    /// <summary>Global index of this turn's first frame; set by <see cref="RecordDataMoto.InitDataFrame()"/>.</summary>
    public int startFrame;
    /// <summary>The frames of this life, one per physics step, in time order.</summary>
    public List<RecordFrame> listRecordFrame = new();

    public int FrameCount => listRecordFrame.Count;

    /// <summary>Index inside this turn of global frame <paramref name="globalFrame"/>, clamped to the turn's frames.</summary>
    public int LocalFrame(int globalFrame) => Math.Clamp(globalFrame - startFrame, 0, Math.Max(0, listRecordFrame.Count - 1));

    /// <summary>
    /// The pose at global frame <paramref name="globalFrame"/> plus the fraction <paramref name="framePercent"/>
    /// (0..1) towards the next frame. Before the turn the pose is its first frame, past it the last one.
    /// Rotations are blended on the raw values, so a recording keeps them continuous. False for an empty turn.
    /// </summary>
    public bool GetPose(int globalFrame, float framePercent, out Vector2 position, out float rotation)
    {
        var n = listRecordFrame.Count;
        if (n == 0)
        {
            position = Vector2.Zero;
            rotation = 0f;
            return false;
        }
        var a = Math.Clamp(globalFrame - startFrame, 0, n - 1);
        var b = Math.Clamp(globalFrame - startFrame + 1, 0, n - 1);
        var q = Math.Clamp(framePercent, 0f, 1f);
        var fa = listRecordFrame[a];
        var fb = listRecordFrame[b];
        position = fa.p + (fb.p - fa.p) * q;
        rotation = fa.z + (fb.z - fa.z) * q;
        return true;
    }
}

/// <summary>
/// A recorded run of one rider on one map: the pose of the bike frame once per physics step, split
/// into turns (one per life). Only <see cref="isDie"/> and the turns with their frames are kept in
/// the file; the totals are worked out by <see cref="InitDataFrame()"/> when a rival picks the run.
/// Loaded from "*.rec" files through the asset store (see <see cref="RecordFile"/>); shared between
/// every rival that uses it, so copying a map keeps the reference.
/// </summary>
public sealed class RecordDataMoto : IAssetObject
{
    /// <summary>Seconds of waiting at the start line at the head of every recording (the countdown).</summary>
    public const float TIME_DELAY_START = 3.0f;

    /// <summary>Frames of all turns.</summary>
    public int totalFrame;
    /// <summary>Seconds covered by the recording, the pauses before the revives included.</summary>
    public float totalTime;
    /// <summary><see cref="totalTime"/> without the start delay.</summary>
    public float totalTimeRacing;
    /// <summary>The recorded rider's last turn ended in a crash: the rider never reached the end.</summary>
    public bool isDie;
    /// <summary>The lives in order.</summary>
    public List<RecordTurn> listRecordTurn = new();
    /// <summary>The turn that <see cref="RecordMoto"/> appends to.</summary>
    [NonSerialized] public RecordTurn? currentRecordTurn;

    /// <summary>Name the recording was loaded under (its file name without extension), for messages.</summary>
    public string name = "";

    /// <summary>Works out every turn's <see cref="RecordTurn.startFrame"/> and the totals, with the engine's fixed step.</summary>
    public void InitDataFrame() => InitDataFrame(Time.fixedDeltaTime);

    /// <summary>As <see cref="InitDataFrame()"/> with a given physics step (seconds); for tools that run without the engine.</summary>
    public void InitDataFrame(float fixedStep)
    {
        var running = 0;
        foreach (var turn in listRecordTurn)
        {
            turn.startFrame = running;
            running += turn.listRecordFrame.Count;
        }
        totalFrame = running;
        // Every turn after the first adds the one second a crashed rider waits before the revive.
        totalTime = fixedStep * totalFrame + (listRecordTurn.Count - 1);
        totalTimeRacing = totalTime - TIME_DELAY_START;
    }

    /// <summary>Starts a new life: appends an empty turn and records into it from now on.</summary>
    public void CreateRecordMoto()
    {
        currentRecordTurn = new RecordTurn();
        listRecordTurn.Add(currentRecordTurn);
    }

    /// <summary>Appends the pose of <paramref name="body"/> to the current turn (one call per physics step).</summary>
    public void RecordMoto(Rigidbody2D body)
    {
        if (currentRecordTurn is null) CreateRecordMoto();
        currentRecordTurn!.listRecordFrame.Add(new RecordFrame(body.position, body.rotation));
    }

    /// <summary>The turn that holds global frame <paramref name="globalFrame"/> (after <see cref="InitDataFrame()"/>); null when there is none.</summary>
    public RecordTurn? TurnOfFrame(int globalFrame)
    {
        foreach (var t in listRecordTurn)
            if (globalFrame >= t.startFrame && globalFrame < t.startFrame + t.FrameCount) return t;
        return null;
    }

    public override string ToString() => FormattableString.Invariant($"{name} ({listRecordTurn.Count} turns, {listRecordTurn.Sum(t => t.FrameCount)} frames{(isDie ? ", ends in a crash" : "")})");
}
