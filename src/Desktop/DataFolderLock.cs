using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// One game per data folder: the lock file in the data folder, opened without sharing (an
/// operating-system lock that goes with the process, however it ends) and holding the process id
/// of the game that has it. A file left by a game that was killed is no longer locked and is
/// taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? _stream;

    public string FilePath { get; }

    /// <summary>The process id found in a lock file left behind by a game that is gone (null when none).</summary>
    public string? TakenOverFrom { get; }

    private DataFolderLock(string path, FileStream stream, string? takenOverFrom)
    {
        FilePath = path;
        _stream = stream;
        TakenOverFrom = takenOverFrom;
    }

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>; null when another game holds it, with the
    /// holder's process id in <paramref name="holder"/> when it can be read.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only folder).</exception>
    public static DataFolderLock? TryAcquire(string dataDir, out string? holder)
    {
        holder = null;
        var path = Path.Combine(dataDir, FilePaths.LockFile);
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = ReadPidFile(path);
            return null;
        }
        string? previous = null;
        try
        {
            if (fs.Length > 0 && fs.Length < 256)
            {
                var buf = new byte[fs.Length];
                fs.ReadExactly(buf);
                previous = Pid(System.Text.Encoding.ASCII.GetString(buf));
            }
            fs.SetLength(0);
            fs.Position = 0;
            var me = string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId}\n");
            fs.Write(System.Text.Encoding.ASCII.GetBytes(me));
            fs.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // The lock is ours even if the pid could not be written (a full disk).
        }
        return new DataFolderLock(path, fs, previous);
    }

    /// <summary>The process id written in the lock file of <paramref name="dataDir"/>, null when there is none to read.</summary>
    public static string? ReadHolder(string dataDir) => ReadPidFile(Path.Combine(dataDir, FilePaths.LockFile));

    private static string? ReadPidFile(string path)
    {
        // The runtime's own file streams ask for a share lock on every open, which the holder's lock
        // refuses; on Unix the plain system calls read the file regardless (the lock is advisory).
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var fd = Native.open(path, 0 /* O_RDONLY */);
            if (fd < 0) return null;
            try
            {
                var buf = new byte[64];
                var n = Native.read(fd, buf, buf.Length);
                return n <= 0 ? null : Pid(System.Text.Encoding.ASCII.GetString(buf, 0, (int)n));
            }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
        public static extern int open(string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int close(int fd);
    }

    private static string? Pid(string text)
    {
        var t = text.Trim();
        return t.Length > 0 && t.Length <= 12 && t.All(char.IsAsciiDigit) ? t : null;
    }

    /// <summary>Lets go of the lock and removes the file.</summary>
    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        if (s is null) return;
        try { File.Delete(FilePath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { s.Dispose(); } catch (IOException) { }
    }
}
