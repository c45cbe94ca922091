using System.Globalization;

namespace MotoKestrel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged event.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The engine log: one line per event, to standard error, to the log file of the user data
/// folder when one is set, and to any listener (tests read it). Line breaks inside a message
/// are folded so that an event never spans two lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogEntry>> Listeners = new();

    private static double _lastTime;

    public static int Warnings { get; private set; }
    public static int Errors { get; private set; }

    /// <summary>Whether lines also go to standard error (off in tests that want a quiet run).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Minimum level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message} at {FirstFrame(e)}");

    private static string FirstFrame(Exception e)
    {
        var st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "?";
        var line = st.Split('\n')[0].Trim();
        return line.StartsWith("at ", StringComparison.Ordinal) ? line[3..] : line;
    }

    /// <summary>Starts appending to a log file (the previous run's file is kept as .old).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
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

    public static void Write(LogLevel level, string message)
    {
        message = message.Replace("\r\n", " | ").Replace('\n', '|').Replace('\r', '|');
        // After the runtime has gone (the last lines of a run) the clock stands at its last reading.
        var t = Runtime.Current?.Time.realtimeSinceStartup ?? _lastTime;
        _lastTime = t;
        var entry = new LogEntry(level, message, t);
        Action<LogEntry>[] listeners;
        lock (Gate)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
            var line = string.Create(CultureInfo.InvariantCulture, $"{t,9:F3} {tag} {message}");
            if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); } catch { /* a full disk must not take the game down */ }
            listeners = Listeners.Count == 0 ? Array.Empty<Action<LogEntry>>() : Listeners.ToArray();
        }
        foreach (var l in listeners)
        {
            try { l(entry); } catch { /* listeners are diagnostics */ }
        }
    }
}
