using System.Text.Json;

namespace MotoKestrel.Engine;

/// <summary>
/// An append-only file of JSON records, one per line. Each line goes out in one write call and is
/// flushed at once, so a line is either whole or (after a crash in the middle of that call) the
/// torn last line, which <see cref="Read"/> skips and the next writer closes off. When the file
/// would grow past its size limit it is renamed to "name.1.ext" (replacing the older one) and a new
/// file begins. Nothing here throws: a failing disk is reported once in the engine log and the
/// records are dropped until writing works again.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    private readonly object _gate = new();
    private Stream? _stream;
    private readonly Func<string, Stream> _open;
    private bool _failing;
    private long _dropped;

    public string FilePath { get; }
    public long MaxBytes { get; }

    /// <summary>Where the previous file goes on rotation.</summary>
    public string RotatedPath { get; }

    /// <summary>Lines written by this writer (diagnostics).</summary>
    public long LinesWritten { get; private set; }

    /// <param name="open">Opens the file for appending (tests pass one that fails like a full disk).</param>
    public JsonLinesLog(string filePath, long maxBytes = 1 << 20, Func<string, Stream>? open = null)
    {
        FilePath = filePath;
        // Unbuffered: a record goes to the system in one call, and a failed one leaves nothing
        // pending that a later close could fail on.
        _open = open ?? (p => new FileStream(p, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0));
        MaxBytes = Math.Max(1024, maxBytes);
        var dir = Path.GetDirectoryName(filePath) ?? "";
        RotatedPath = Path.Combine(dir, Path.GetFileNameWithoutExtension(filePath) + ".1" + Path.GetExtension(filePath));
    }

    /// <summary>Appends one record; <paramref name="json"/> is one JSON value without line breaks.</summary>
    public bool Append(ReadOnlySpan<byte> json)
    {
        lock (_gate)
        {
            try
            {
                var line = new byte[json.Length + 1];
                json.CopyTo(line);
                line[^1] = (byte)'\n';
                var s = Open();
                if (s.Length > 0 && s.Length + line.Length > MaxBytes)
                {
                    Rotate();
                    s = Open();
                }
                s.Write(line, 0, line.Length);
                s.Flush();
                LinesWritten++;
                if (_failing) Log.Info($"Writing '{FilePath}' works again ({_dropped} record(s) were dropped).");
                _failing = false;
                _dropped = 0;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ObjectDisposedException)
            {
                if (!_failing) Log.Warning($"Cannot write '{FilePath}': {e.Message}; records are dropped until it works again.");
                _failing = true;
                _dropped++;
                CloseStream(); // the next record opens the file afresh
                return false;
            }
        }
    }

    private void CloseStream()
    {
        var s = _stream;
        _stream = null;
        try { s?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { /* what it held is dropped */ }
    }

    private Stream Open()
    {
        if (_stream is not null) return _stream;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is not null) Directory.CreateDirectory(dir);
        var s = _open(FilePath);
        try { CloseTornLine(s); }
        catch
        {
            try { s.Dispose(); } catch (IOException) { }
            throw;
        }
        _stream = s;
        return s;
    }

    private static void CloseTornLine(Stream s)
    {
        if (s.Length > 0)
        {
            // A crash during the last write may have left a line without its end: close it off so
            // that the next record starts on a line of its own.
            s.Seek(-1, SeekOrigin.End);
            var last = s.ReadByte();
            s.Seek(0, SeekOrigin.End);
            if (last != '\n') { s.WriteByte((byte)'\n'); s.Flush(); }
        }
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(FilePath, RotatedPath, overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate) CloseStream();
    }

    /// <summary>
    /// Reads the records of a file, oldest first; lines that are not whole JSON objects (a torn last
    /// line, a damaged line) are skipped. A missing file gives nothing.
    /// </summary>
    public static List<JsonElement> Read(string path)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(path)) return list;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var ms = new MemoryStream();
            fs.CopyTo(ms);
            bytes = ms.ToArray();
        }
        catch (IOException) { return list; }
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        for (var i = start; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != '\n') continue;
            var complete = i < bytes.Length; // the part after the last line break is torn
            if (complete && i > start)
            {
                try
                {
                    using var doc = JsonDocument.Parse(bytes.AsMemory(start, i - start));
                    if (doc.RootElement.ValueKind == JsonValueKind.Object) list.Add(doc.RootElement.Clone());
                }
                catch (JsonException) { /* a damaged line */ }
            }
            start = i + 1;
        }
        return list;
    }

    /// <summary>Reads the rotated file and then the current one.</summary>
    public static List<JsonElement> ReadWithRotated(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var rotated = Path.Combine(dir, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));
        var all = Read(rotated);
        all.AddRange(Read(path));
        return all;
    }
}
