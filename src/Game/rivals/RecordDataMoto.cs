using MotoKestrel.Engine;

namespace MotoKestrel.Game;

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
