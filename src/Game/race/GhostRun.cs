using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The player's own run of one map, kept to race against: the pose of the bike frame once per physics
/// step from the start of the race timer to the finish (a recorded run of the rivals' kind, one turn per
/// life that counted), the race time of every checkpoint reached on the way and the finish time. Frame i
/// is the pose at <c>(i + 1) × step</c> seconds of race time, so a run replays against the race clock.
/// </summary>
public sealed class GhostRun
{
    /// <summary>The map the run was ridden on (from 1).</summary>
    public int map;
    /// <summary>Seconds between two frames (the physics step it was recorded at).</summary>
    public float step = 0.02f;
    /// <summary>Race seconds from the start of the timer to the finish.</summary>
    public float finishTime;
    /// <summary>Each checkpoint reached: its world x and the race seconds at which it was reached, in race order.</summary>
    public List<(float x, float time)> splits = new();
    /// <summary>The frames, one turn per life.</summary>
    public RecordDataMoto record = new();

    /// <summary>Frames of every turn.</summary>
    public int FrameCount => record.listRecordTurn.Sum(t => t.FrameCount);

    /// <summary>The race time at which the run reached the checkpoint at world x <paramref name="x"/>, or null when it has none there.</summary>
    public float? SplitAt(float x)
    {
        foreach (var (sx, t) in splits)
            if (MathF.Abs(sx - x) <= GhostFile.SplitMatch) return t;
        return null;
    }

    /// <summary>
    /// The pose at <paramref name="seconds"/> of race time: between the two frames around it, and the last
    /// frame once the run is over. False when the run has no frame.
    /// </summary>
    public bool PoseAt(float seconds, out Vector2 position, out float rotation)
    {
        position = Vector2.Zero;
        rotation = 0f;
        var total = FrameCount;
        if (total == 0 || step <= 0f) return false;
        var g = Math.Clamp(seconds / step - 1f, 0f, total - 1);
        var i = (int)g;
        var q = g - i;
        foreach (var turn in record.listRecordTurn)
        {
            if (i >= turn.startFrame + turn.FrameCount) continue;
            // The last frame of a life does not blend into the first of the next (a revive puts the bike elsewhere).
            if (i + 1 >= turn.startFrame + turn.FrameCount) q = 0f;
            return turn.GetPose(i, q, out position, out rotation);
        }
        return record.listRecordTurn[^1].GetPose(total - 1, 0f, out position, out rotation);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"map {map}, {finishTime:0.00} s, {splits.Count} checkpoints, {record.listRecordTurn.Count} turns of {FrameCount} frames");
}

/// <summary>
/// The file form of a <see cref="GhostRun"/> ("map N.ghost" in the data folder), little-endian:
/// <code>
/// offset  size      field
/// 0       4         magic "KGHO"
/// 4       2         version (1)
/// 6       2         reserved, 0
/// 8       4         map (int32)
/// 12      4         step, seconds (float32)
/// 16      4         finish time, seconds (float32)
/// 20      4         number of checkpoints S (int32)
/// 24      8 × S     each checkpoint: world x, race seconds (float32 each)
/// ..      4         length L of the frames (int32)
/// ..      L         the frames as a recorded run ("KREC", see <see cref="RecordFile"/>)
/// ..      4         CRC-32 (IEEE) of every byte before it
/// </code>
/// Every value is checked when read: a file cut short, too long or damaged, of another version or map, a
/// number that is not finite or out of its range, checkpoints out of order, a frame count that does not
/// fit the finish time, a position beyond 100 km or a bike that jumps within a life is refused with a
/// <see cref="DataException"/> naming the file and what is wrong.
/// </summary>
public static class GhostFile
{
    public const ushort Version = 1;
    public const string Extension = ".ghost";
    private static ReadOnlySpan<byte> Magic => "KGHO"u8;
    private const int HeaderSize = 24;
    /// <summary>The longest run kept, seconds (an hour).</summary>
    public const float MaxSeconds = 3600f;
    /// <summary>Most checkpoints a run may hold.</summary>
    public const int MaxSplits = 256;
    /// <summary>Shortest and longest physics step a run may have been recorded at, seconds.</summary>
    public const float MinStep = 0.001f, MaxStep = 0.1f;
    /// <summary>Farthest a position may lie from the origin, metres (as for the maps' content).</summary>
    public const float MaxDistance = 100_000f;
    /// <summary>How near (metres) a checkpoint must be to one of the run's to count as the same.</summary>
    public const float SplitMatch = 1f;
    /// <summary>Frames the run may hold beyond or short of what its finish time needs.</summary>
    public const int FrameSlack = 2;
    /// <summary>Largest file read.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>The file form of <paramref name="run"/>.</summary>
    public static byte[] ToBytes(GhostRun run)
    {
        var rec = RecordFile.ToBytes(run.record);
        var size = HeaderSize + 8 * run.splits.Count + 4 + rec.Length + 4;
        var buf = new byte[size];
        var s = buf.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(s[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], run.map);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], run.step);
        BinaryPrimitives.WriteSingleLittleEndian(s[16..], run.finishTime);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], run.splits.Count);
        var at = HeaderSize;
        foreach (var (x, t) in run.splits)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[at..], x);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], t);
            at += 8;
        }
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], rec.Length);
        at += 4;
        rec.CopyTo(s[at..]);
        at += rec.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], RecordFile.Crc32.Of(s[..at]));
        return buf;
    }

    /// <summary>Reads the file form of the run of map <paramref name="map"/>; <paramref name="file"/> names the source in errors.</summary>
    public static GhostRun Read(ReadOnlySpan<byte> data, string file, int map)
    {
        if (data.Length < 4 || !data[..4].SequenceEqual(Magic))
            throw new DataException(file, "not a ghost run (the file does not start with \"KGHO\")");
        if (data.Length < HeaderSize + 8)
            throw new DataException(file, Inv($"truncated: {data.Length} bytes, shorter than the {HeaderSize + 8}-byte header and trailer"));
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (RecordFile.Crc32.Of(data[..^4]) != stored)
            throw new DataException(file, "truncated or damaged: the checksum does not match the content");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version)
            throw new DataException(file, Inv($"version {version} is not supported (this build reads version {Version})"));
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]) != 0)
            throw new DataException(file, "damaged header (reserved bytes are not 0)");
        var fileMap = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (fileMap != map)
            throw new DataException(file, Inv($"holds a run of map {fileMap}, not of map {map}"));
        var step = BinaryPrimitives.ReadSingleLittleEndian(data[12..]);
        if (!float.IsFinite(step) || step < MinStep || step > MaxStep)
            throw new DataException(file, Inv($"the step {step} is not a number of seconds from {MinStep} to {MaxStep}"));
        var finish = BinaryPrimitives.ReadSingleLittleEndian(data[16..]);
        if (!float.IsFinite(finish) || finish <= 0f || finish > MaxSeconds)
            throw new DataException(file, Inv($"the finish time {finish} is not a number of seconds above 0 and up to {MaxSeconds}"));
        var count = BinaryPrimitives.ReadInt32LittleEndian(data[20..]);
        if (count < 0 || count > MaxSplits)
            throw new DataException(file, Inv($"the checkpoint count {count} is not from 0 to {MaxSplits}"));
        var at = HeaderSize;
        if (data.Length < at + 8L * count + 8)
            throw new DataException(file, Inv($"truncated: {data.Length} bytes cannot hold {count} checkpoints"));
        var run = new GhostRun { map = map, step = step, finishTime = finish };
        var last = 0f;
        for (var k = 0; k < count; k++)
        {
            var x = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            var t = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]);
            at += 8;
            if (!float.IsFinite(x) || MathF.Abs(x) > MaxDistance)
                throw new DataException(file, Inv($"checkpoint {k}: the position {x} is not a finite number within {MaxDistance} m"));
            if (!float.IsFinite(t) || t <= 0f || t > finish || t < last)
                throw new DataException(file, Inv($"checkpoint {k}: the time {t} is not between the previous checkpoint's ({last}) and the finish ({finish})"));
            last = t;
            run.splits.Add((x, t));
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (length < 0 || length != data.Length - at - 4)
            throw new DataException(file, Inv($"truncated or damaged: the frames are said to take {length} bytes where {data.Length - at - 4} are left"));
        run.record = RecordFile.Read(data.Slice(at, length), file, Path.GetFileNameWithoutExtension(file));
        run.record.InitDataFrame(step);
        CheckFrames(run, file);
        return run;
    }

    /// <summary>The frame count fits the finish time, every position lies within range and no life jumps faster than a bike can.</summary>
    private static void CheckFrames(GhostRun run, string file)
    {
        var frames = run.FrameCount;
        var needed = (int)MathF.Round(run.finishTime / run.step);
        if (Math.Abs(frames - needed) > FrameSlack)
            throw new DataException(file, Inv($"{frames} frames do not fit a finish time of {run.finishTime} s at a {run.step} s step ({needed} expected)"));
        var maxStep = RecordCheck.MaxSpeed * run.step;
        var maxTurn = RecordCheck.MaxSpin * run.step;
        for (var k = 0; k < run.record.listRecordTurn.Count; k++)
        {
            var list = run.record.listRecordTurn[k].listRecordFrame;
            for (var i = 0; i < list.Count; i++)
            {
                var f = list[i];
                if (MathF.Abs(f.p.X) > MaxDistance || MathF.Abs(f.p.Y) > MaxDistance || MathF.Abs(f.z) > 1e6f)
                    throw new DataException(file, Inv($"turn {k}, frame {i}: the pose ({f.p.X}, {f.p.Y}) {f.z}° is out of range"));
                if (i == 0) continue;
                var prev = list[i - 1];
                if ((f.p - prev.p).Length() > maxStep || MathF.Abs(f.z - prev.z) > maxTurn)
                    throw new DataException(file, Inv($"turn {k}, frame {i}: the bike moves farther in one step than a bike can"));
            }
        }
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
