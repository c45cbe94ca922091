using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The file form of a recorded run ("*.rec"): a small little-endian binary that loads in one pass.
/// <code>
/// offset  size      field
/// 0       4         magic "KREC"
/// 4       2         version (1)
/// 6       1         flags: bit 0 = the run ends in a crash (isDie); other bits 0
/// 7       1         reserved, 0
/// 8       4         number of turns T (int32)
/// 12      4 × T     frames in each turn, in turn order (int32)
/// ..      12 × F    every frame of every turn in order: x, y (metres), z (degrees), float32 each
/// ..      4         CRC-32 (IEEE) of every byte before it
/// </code>
/// A file that is cut short, too long, damaged (checksum), of another version, or holds a value
/// that is not a finite number is refused with a <see cref="DataException"/> naming the file; the
/// asset store then logs it and hands out null, and the rival that wanted it stays idle.
/// tools/RecordTool prints a file as text ("dump") and checks it ("check").
/// </summary>
public static class RecordFile
{
    /// <summary>File extension of recorded runs in the content folder.</summary>
    public const string Extension = ".rec";
    public const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "KREC"u8;
    private const int HeaderSize = 12;
    private const int FrameSize = 12;
    private const int CrcSize = 4;

    /// <summary>Lets <paramref name="assets"/> load "*.rec" files by path (for example "Record/Map 3/Rival 1").</summary>
    public static void Register(AssetStore assets) => assets.RegisterLoader(Extension, (bytes, name, file) => Read(bytes, file, name));

    /// <summary>
    /// The recording under an asset path of the current runtime, or null (logged with the path) when
    /// it is absent or cannot be read. Registers the loader first if nobody has.
    /// </summary>
    public static RecordDataMoto? Load(string path)
    {
        var assets = Runtime.Current?.Assets;
        if (assets is null) return null;
        Register(assets);
        return assets.Load<RecordDataMoto>(path);
    }

    /// <summary>Exact size of the file form of a run with these turn and frame counts.</summary>
    public static long SizeOf(int turns, long frames) => HeaderSize + 4L * turns + (long)FrameSize * frames + CrcSize;

    // ---------------- writing ----------------

    /// <summary>The file form of <paramref name="record"/>.</summary>
    public static byte[] ToBytes(RecordDataMoto record)
    {
        var turns = record.listRecordTurn;
        long frames = 0;
        foreach (var t in turns) frames += t.FrameCount;
        var size = SizeOf(turns.Count, frames);
        if (size > int.MaxValue) throw new InvalidOperationException("The recording is too long for one file.");
        var buf = new byte[size];
        var s = buf.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        s[6] = (byte)(record.isDie ? 1 : 0);
        s[7] = 0;
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], turns.Count);
        var at = HeaderSize;
        foreach (var t in turns)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[at..], t.FrameCount);
            at += 4;
        }
        foreach (var t in turns)
            foreach (var f in t.listRecordFrame)
            {
                BinaryPrimitives.WriteSingleLittleEndian(s[at..], f.p.X);
                BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], f.p.Y);
                BinaryPrimitives.WriteSingleLittleEndian(s[(at + 8)..], f.z);
                at += FrameSize;
            }
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], Crc32.Of(s[..at]));
        return buf;
    }

    /// <summary>Writes <paramref name="record"/> to <paramref name="file"/> through a temporary file, so a crash never leaves half a recording.</summary>
    public static void Save(RecordDataMoto record, string file)
    {
        var bytes = ToBytes(record);
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = file + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    // ---------------- reading ----------------

    /// <summary>Reads a recording from a file, within the content size limit.</summary>
    /// <exception cref="IOException">The file is too large or cannot be read.</exception>
    public static RecordDataMoto ReadFile(string file) =>
        Read(AssetStore.ReadContentFile(file), file, Path.GetFileNameWithoutExtension(file));

    /// <summary>Reads the file form; <paramref name="file"/> names the source in errors.</summary>
    public static RecordDataMoto Read(ReadOnlySpan<byte> data, string file, string name = "")
    {
        if (data.Length < 4 || !data[..4].SequenceEqual(Magic))
            throw new DataException(file, "not a recorded run (the file does not start with \"KREC\")");
        if (data.Length < HeaderSize + CrcSize)
            throw new DataException(file, Inv($"truncated: {data.Length} bytes, shorter than the {HeaderSize + CrcSize}-byte header"));
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version)
            throw new DataException(file, Inv($"version {version} is not supported (this build reads version {Version})"));
        var flags = data[6];
        if ((flags & ~1) != 0 || data[7] != 0)
            throw new DataException(file, Inv($"damaged header (flags {flags}, reserved byte {data[7]})"));
        var turnCount = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (turnCount < 0 || SizeOf(turnCount, 0) > data.Length)
            throw new DataException(file, Inv($"truncated or damaged: {data.Length} bytes cannot hold the {turnCount} turn counts of the header"));

        var counts = new int[turnCount];
        long frames = 0;
        for (var k = 0; k < turnCount; k++)
        {
            var n = BinaryPrimitives.ReadInt32LittleEndian(data[(HeaderSize + 4 * k)..]);
            if (n < 0) throw new DataException(file, Inv($"damaged: turn {k} has a frame count of {n}"));
            counts[k] = n;
            frames += n;
        }
        var expected = SizeOf(turnCount, frames);
        if (data.Length < expected)
            throw new DataException(file, Inv($"truncated: {data.Length} bytes where {turnCount} turns of {frames} frames need {expected}"));
        if (data.Length > expected)
            throw new DataException(file, Inv($"damaged: {data.Length - expected} bytes after the end of the frames"));
        var body = data[..(int)(expected - CrcSize)];
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data[(int)(expected - CrcSize)..]);
        if (Crc32.Of(body) != stored)
            throw new DataException(file, "damaged: the checksum does not match the content");

        var record = new RecordDataMoto { isDie = (flags & 1) != 0, name = name };
        var at = (int)SizeOf(turnCount, 0) - CrcSize;
        for (var k = 0; k < turnCount; k++)
        {
            var turn = new RecordTurn { listRecordFrame = new List<RecordFrame>(counts[k]) };
            for (var i = 0; i < counts[k]; i++)
            {
                var x = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
                var y = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]);
                var z = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 8)..]);
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
                    throw new DataException(file, Inv($"damaged: turn {k}, frame {i} holds a value that is not a finite number"));
                turn.listRecordFrame.Add(new RecordFrame(new Vector2(x, y), z));
                at += FrameSize;
            }
            record.listRecordTurn.Add(turn);
        }
        if (turnCount == 0) throw new DataException(file, "the recording holds no turn");
        for (var k = 0; k < turnCount; k++)
            if (counts[k] == 0) throw new DataException(file, Inv($"turn {k} holds no frame"));
        record.InitDataFrame(Time.fixedDeltaTime);
        return record;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>CRC-32 with the IEEE polynomial (reflected, 0xEDB88320), as zip and PNG use it.</summary>
    internal static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint i = 0; i < 256; i++)
            {
                var c = i;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[i] = c;
            }
            return t;
        }

        public static uint Of(ReadOnlySpan<byte> data)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }

    /// <summary>
    /// Reads the text that <see cref="Describe"/> writes with its frames (for recordings made or mended by
    /// hand): "turn" lines open turns, frame lines give global index, index, x, y and rotation; the
    /// summary line says whether the run "ends in a crash". Lines starting with "#" and blank lines are skipped.
    /// </summary>
    public static RecordDataMoto ParseText(string text, string file)
    {
        var record = new RecordDataMoto { name = Path.GetFileNameWithoutExtension(file) };
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#' || line.StartsWith("global", StringComparison.Ordinal)) continue;
            if (line.StartsWith("recorded run", StringComparison.Ordinal))
            {
                record.isDie = line.Contains("ends in a crash", StringComparison.Ordinal);
                continue;
            }
            if (line.StartsWith("turn", StringComparison.Ordinal))
            {
                record.CreateRecordMoto();
                continue;
            }
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != 5 || record.currentRecordTurn is null
                || !float.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(cells[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(cells[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
                throw new DataException(file, Inv($"line {n + 1}: expected a frame line (global index, index, x, y, rotation) after a turn line, found '{line}'"));
            record.currentRecordTurn.listRecordFrame.Add(new RecordFrame(new Vector2(x, y), z));
        }
        record.currentRecordTurn = null;
        return record;
    }

    /// <summary>The recording as text: a summary, then one line per turn and (with <paramref name="frames"/>) one per frame.</summary>
    public static string Describe(RecordDataMoto record, bool frames, float fixedStep = 0.02f)
    {
        record.InitDataFrame(fixedStep);
        var sb = new StringBuilder();
        sb.Append(Inv($"recorded run, version {Version}: {record.listRecordTurn.Count} turns, {record.totalFrame} frames, "));
        sb.Append(Inv($"{record.totalTime:0.###} s ({record.totalTimeRacing:0.###} s racing) at a {fixedStep:0.###} s step, "));
        sb.Append(record.isDie ? "ends in a crash" : "reaches the end").Append('\n');
        for (var k = 0; k < record.listRecordTurn.Count; k++)
        {
            var t = record.listRecordTurn[k];
            sb.Append(Inv($"turn {k}: start {t.startFrame}, {t.FrameCount} frames"));
            if (t.FrameCount > 0)
            {
                var a = t.listRecordFrame[0];
                var b = t.listRecordFrame[^1];
                sb.Append(Inv($", from ({a.p.X:0.###}, {a.p.Y:0.###}) {a.z:0.##}° to ({b.p.X:0.###}, {b.p.Y:0.###}) {b.z:0.##}°"));
            }
            sb.Append('\n');
            if (!frames) continue;
            sb.Append("  global  frame         x (m)        y (m)      rot (°)\n");
            for (var i = 0; i < t.FrameCount; i++)
            {
                var f = t.listRecordFrame[i];
                // Round-trip formats: the text reads back to the same floats.
                sb.Append(Inv($"  {t.startFrame + i,6} {i,6}  {f.p.X.ToString("R", CultureInfo.InvariantCulture),12} {f.p.Y.ToString("R", CultureInfo.InvariantCulture),12} {f.z.ToString("R", CultureInfo.InvariantCulture),12}\n"));
            }
        }
        return sb.ToString();
    }
}
