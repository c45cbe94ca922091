using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace MotoKestrel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged event.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The engine log: one line per event, to standard error, to the log file of the user data
/// folder when one is set, and to any listener (tests read it). Every line starts with the wall
/// clock time and the seconds since the runtime started; the file starts with a line naming the
/// game's version. A logged exception is written whole (type, message, every frame of its stack,
/// its inner exceptions), one line of the file per line of text, each with its time; listeners
/// get it as one entry with the lines folded. A file that cannot be written (a full disk) is
/// reported once on the console; the lines are dropped until writing works again, and closing
/// the file never throws.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Stream? _file;
    private static string? _filePath;
    private static bool _fileFailing;
    private static long _dropped;
    private static bool _catching;
    private static readonly List<Action<LogEntry>> Listeners = new();

    private static double _lastTime;

    public static int Warnings { get; private set; }
    public static int Errors { get; private set; }

    /// <summary>Whether lines also go to standard error (off in tests that want a quiet run).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Minimum level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file being written (null when none).</summary>
    public static string? FilePath { get { lock (Gate) return _filePath; } }

    /// <summary>The version of the program that runs (the entry assembly's informational version).</summary>
    public static string ProgramVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Log).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return info ?? asm.GetName().Version?.ToString(3) ?? "unknown";
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception whole: type, message, every frame, inner and aggregated exceptions.</summary>
    public static void Exception(Exception e, string context)
    {
        string text;
        try { text = e.ToString(); }
        catch (Exception inner) { text = $"{e.GetType().FullName}: {e.Message} (its description failed: {inner.Message})"; }
        Write(LogLevel.Error, $"{context}: {text}", keepLines: true);
    }

    /// <summary>
    /// Logs an exception that escapes any thread, and one of a background task nobody waited for,
    /// before the process ends. Safe to call more than once.
    /// </summary>
    public static void CatchUnhandled()
    {
        lock (Gate)
        {
            if (_catching) return;
            _catching = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    internal static void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        var thread = Thread.CurrentThread;
        var where = $"unhandled exception on thread {thread.ManagedThreadId}{(thread.Name is { } n ? $" '{n}'" : "")}{(args.IsTerminating ? "; the program ends" : "")}";
        if (args.ExceptionObject is Exception e) Exception(e, where);
        else Error($"{where}: {args.ExceptionObject}");
        if (args.IsTerminating) CloseFile();
    }

    internal static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Exception(args.Exception, "exception of a background task that nobody waited for");
        args.SetObserved();
    }

    /// <summary>Starts writing a log file (the previous run's file is kept as .old).</summary>
    /// <param name="title">What the first line names before the version (the program's name).</param>
    public static void OpenFile(string path, string title = "log")
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
                // Unbuffered: a line is handed to the system whole, and nothing is left pending for a
                // close to fail on.
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
                AttachLocked(stream, path, title);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes the log to a stream of the caller's (tests use one that fails on purpose).</summary>
    internal static void OpenStream(Stream stream, string name, string title = "log")
    {
        lock (Gate)
        {
            CloseFileLocked();
            AttachLocked(stream, name, title);
        }
    }

    private static void AttachLocked(Stream stream, string path, string title)
    {
        _file = stream;
        _filePath = path;
        _fileFailing = false;
        _dropped = 0;
        var started = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
        WriteFileLocked($"{title} version {ProgramVersion}, started {started}; {RuntimeInformation.OSDescription}; .NET {Environment.Version}\n");
    }

    /// <summary>Closes the log file. Never throws, whatever state the disk is in.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        var f = _file;
        _file = null;
        _filePath = null;
        if (f is null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { }
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Unlisten(listener);
    }

    private sealed class Unlisten(Action<LogEntry> l) : IDisposable
    {
        public void Dispose() { lock (Gate) Listeners.Remove(l); }
    }

    public static void ResetCounters()
    {
        lock (Gate) { Warnings = 0; Errors = 0; }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, keepLines: false);

    private static void Write(LogLevel level, string message, bool keepLines)
    {
        string folded;
        string[] lines;
        if (keepLines)
        {
            lines = message.Replace("\r\n", "\n").Split('\n', '\r');
            folded = string.Join(" | ", lines.Select(l => l.Trim()).Where(l => l.Length > 0));
        }
        else
        {
            folded = message.Replace("\r\n", " | ").Replace('\n', '|').Replace('\r', '|');
            lines = [folded];
        }
        // After the runtime has gone (the last lines of a run) the clock stands at its last reading.
        var t = Runtime.Current?.Time.realtimeSinceStartup ?? _lastTime;
        _lastTime = t;
        var entry = new LogEntry(level, folded, t);
        Action<LogEntry>[] listeners;
        lock (Gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
            var prefix = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {t,9:F3} {tag} ");
            var text = new StringBuilder();
            foreach (var l in lines)
            {
                if (keepLines && l.Length == 0) continue;
                text.Append(prefix).Append(l.TrimEnd()).Append('\n');
            }
            var block = text.ToString();
            if (ToConsole && level >= ConsoleLevel)
            {
                try { Console.Error.Write(block); } catch (IOException) { /* a closed console must not take the game down */ }
            }
            WriteFileLocked(block);
            listeners = Listeners.Count == 0 ? Array.Empty<Action<LogEntry>>() : Listeners.ToArray();
        }
        foreach (var l in listeners)
        {
            try { l(entry); } catch { /* listeners are diagnostics */ }
        }
    }

    private static void WriteFileLocked(string block)
    {
        if (_file is null) return;
        try
        {
            if (_fileFailing)
            {
                // The line break closes a line the failure may have cut.
                var note = string.Create(CultureInfo.InvariantCulture, $"\n{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {_lastTime,9:F3} WARN  {_dropped} log line(s) were dropped: the log file could not be written.\n");
                _file.Write(Encoding.UTF8.GetBytes(note));
                _file.Flush();
                _fileFailing = false;
                _dropped = 0;
                if (ToConsole) Console.Error.WriteLine($"[log] writing the log file {_filePath} works again.");
            }
            _file.Write(Encoding.UTF8.GetBytes(block));
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down: say it once, drop lines until it works again.
            if (!_fileFailing)
            {
                _fileFailing = true;
                try { Console.Error.WriteLine($"[log] cannot write the log file {_filePath}: {e.Message}; lines are dropped until it works again."); }
                catch (IOException) { }
            }
            _dropped++;
        }
    }
}
