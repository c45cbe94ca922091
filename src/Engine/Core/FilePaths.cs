namespace MotoKestrel.Engine;

/// <summary>
/// The one place where file names that come from outside the code (content, remote settings) are
/// turned into paths, and where files are read with limits. A name is resolved inside its folder
/// or refused: absolute names, "..", separators or links that lead out of the folder, and the
/// game's own files in the data folder (the store, the log, the lock, and their companions such
/// as "prefs.json.tmp") are never a target.
/// </summary>
public static class FilePaths
{
    /// <summary>The preference store in the data folder.</summary>
    public const string StoreFile = "prefs.json";
    /// <summary>The engine log in the data folder.</summary>
    public const string LogFile = "MotoKestrel.log";
    /// <summary>The lock held by the game that uses the data folder.</summary>
    public const string LockFile = "MotoKestrel.lock";

    /// <summary>The game's own files; neither they nor their ".something" companions may be named by data.</summary>
    public static readonly IReadOnlyList<string> OwnFiles = [StoreFile, LogFile, LockFile];

    private static readonly StringComparison NameComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// Resolves <paramref name="name"/> inside <paramref name="folder"/>. On refusal returns false and
    /// says why in <paramref name="reason"/>. With <paramref name="protectOwnFiles"/> the game's own
    /// files are refused too (set for anything resolved in the data folder).
    /// </summary>
    public static bool TryResolveInside(string folder, string? name, out string path, out string reason, bool protectOwnFiles = true)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(name)) { reason = "the name is empty"; return false; }
        if (name.Length > 255) { reason = "the name is longer than 255 characters"; return false; }
        if (name.IndexOf('\0') >= 0 || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0) { reason = "the name holds characters a file name cannot"; return false; }
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || (name.Length >= 2 && name[1] == ':'))
        { reason = "an absolute path is not allowed"; return false; }
        var parts = name.Split('/', '\\');
        if (parts.Any(p => p == "..")) { reason = "'..' is not allowed"; return false; }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, NameComparison)) { reason = "it leads out of its folder"; return false; }
        if (Directory.Exists(full)) { reason = "it names a folder"; return false; }
        // A link (the file or a folder on the way) may lead anywhere; only plain entries are taken.
        for (var p = full; p.Length > rootWithSep.Length; p = Path.GetDirectoryName(p)!)
        {
            try
            {
                var info = new FileInfo(p);
                if (info.Exists || Directory.Exists(p))
                    if (info.LinkTarget is not null || new DirectoryInfo(p).LinkTarget is not null) { reason = "it goes through a link"; return false; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; return false; }
        }
        if (protectOwnFiles)
        {
            var rel = Path.GetRelativePath(root, full);
            foreach (var own in OwnFiles)
                if (rel.Equals(own, NameComparison) || rel.StartsWith(own + ".", NameComparison))
                { reason = $"'{own}' and its companions belong to the game"; return false; }
        }
        path = full;
        reason = "";
        return true;
    }

    /// <summary>
    /// Reads a whole file, refusing one larger than <paramref name="maxBytes"/> and giving up after
    /// <paramref name="timeout"/> (a pipe or a device that never ends or never answers).
    /// </summary>
    /// <exception cref="IOException">The file is too large, is not a regular file that answers in time, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public static byte[] ReadAll(string path, long maxBytes, TimeSpan timeout)
    {
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        var read = Task.Run(() =>
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (fs.CanSeek && fs.Length > maxBytes)
                throw new IOException($"'{path}' is {fs.Length} bytes, more than the limit of {maxBytes}");
            using var ms = new MemoryStream();
            var buf = new byte[81920];
            int n;
            while ((n = fs.Read(buf, 0, buf.Length)) > 0)
            {
                ms.Write(buf, 0, n);
                if (ms.Length > maxBytes) throw new IOException($"'{path}' is larger than the limit of {maxBytes} bytes");
            }
            return ms.ToArray();
        });
        try
        {
            if (!read.Wait(timeout))
            {
                _ = read.ContinueWith(t => _ = t.Exception, TaskScheduler.Default); // observed whenever it ends
                throw new IOException($"'{path}' gave nothing within {timeout.TotalSeconds:0.#} s (not a regular file?)");
            }
            return read.Result;
        }
        catch (AggregateException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Drops a UTF-8 byte-order mark at the start, if there is one.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;
}
