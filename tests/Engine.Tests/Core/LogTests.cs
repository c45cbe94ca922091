/*
 * Checks that the engine's static log and the JSON lines writer survive a full disk and lose
 * nothing but the lines written meanwhile. DiskFullStream takes the place of the file: a test sets
 * Full to make writes, flushes and closing fail, then reads Text to see what got through. LogTests
 * points the shared log at such a stream before each test and restores the console setting
 * afterwards, while the JSON lines test supplies its stream through an open callback. Both classes
 * share one collection because they use the same log.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

/// <summary>The tests that point the one engine log somewhere else run one at a time.</summary>
[CollectionDefinition("engine log", DisableParallelization = true)]
public sealed class EngineLogCollection;

/// <summary>A stream that behaves like a file on a full disk while <see cref="Full"/> is set.</summary>
internal sealed class DiskFullStream : MemoryStream
{
    public bool Full;
    public int FailedWrites;

    /// <summary>
    /// Runs before the buffer is touched, so a failed call leaves no partial bytes in Text. A
    /// stream that is both closed and full reports being closed.
    /// </summary>
    private void Check()
    {
        if (Closed) throw new ObjectDisposedException(null, "Cannot access a closed file.");
        if (!Full) return;
        FailedWrites++;
        throw new IOException("No space left on device", 28);
    }

    public override void Write(byte[] buffer, int offset, int count) { Check(); base.Write(buffer, offset, count); }
    public override void Write(ReadOnlySpan<byte> buffer) { Check(); base.Write(buffer); }
    public override void WriteByte(byte value) { Check(); base.WriteByte(value); }
    public override void Flush() { Check(); base.Flush(); }

    protected override void Dispose(bool disposing)
    {
        // A failed close leaves Closed false, because the throw comes first. base.Dispose is not
        // called on either path: a disposed MemoryStream refuses Length, which Text needs.
        if (Full) throw new IOException("No space left on device", 28);
        Closed = true; // the text stays readable after the log lets go of it
    }

    public bool Closed;

    public string Text => Encoding.UTF8.GetString(GetBuffer(), 0, (int)Length);
}

[Collection("engine log")]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// After the timestamp comes a number with three decimals, possibly space-padded or negative,
    /// then the level padded to five characters. That is why "WARN  second|folded" has two spaces.
    /// </summary>
    private static readonly Regex TimedLine = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} +-?\d+\.\d{3} (INFO |WARN |ERROR) ", RegexOptions.Compiled);
    private readonly DiskFullStream _stream = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the test changed it.
    /// </summary>
    private readonly bool _console = Log.ToConsole;

    public LogTests()
    {
        Log.ToConsole = false;
        Log.OpenStream(_stream, "test.log", "Test Game");
    }

    public void Dispose()
    {
        // Has to come first: a test may end with Full set, and the stream would then throw while
        // the log closes it.
        _stream.Full = false;
        Log.CloseFile();
        Log.ToConsole = _console;
    }

    private string[] Lines() => _stream.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DeepestFrame(string why) => throw new FormatException(why);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MiddleFrame(string why) => DeepestFrame(why);

    /// <summary>
    /// Really throws the exception, because one that is merely constructed has no stack trace to
    /// log. The final throw stands outside the try, so an action that ends normally fails the test.
    /// </summary>
    private static Exception Caught(Action a)
    {
        try { a(); }
        catch (Exception e) { return e; }
        throw new InvalidOperationException("nothing was thrown");
    }

    [Fact]
    public void The_file_starts_with_the_version_and_every_line_carries_its_time()
    {
        Log.Info("first");
        Log.Warning("second\nfolded");
        var lines = Lines();
        Assert.StartsWith("Test Game version ", lines[0]);
        Assert.Contains(Log.ProgramVersion, lines[0]);
        Assert.Equal(3, lines.Length); // a plain message stays on one line
        Assert.All(lines.Skip(1), l => Assert.Matches(TimedLine, l));
        Assert.EndsWith("WARN  second|folded", lines[2]);
    }

    [Fact]
    public void An_exception_is_written_whole_with_every_frame_and_every_inner_exception()
    {
        var wrapped = Caught(() =>
        {
            try { MiddleFrame("the deep reason"); }
            catch (Exception inner) { throw new InvalidOperationException("the outer failure", inner); }
        });
        // InnerException of an aggregate is just the first cause, so a log that followed that
        // property alone would miss "second of two".
        var aggregate = new AggregateException("two tasks failed",
            Caught(() => DeepestFrame("first of two")), Caught(() => DeepestFrame("second of two")));
        var seen = new List<LogEntry>();
        using (Log.Listen(seen.Add))
        {
            Log.Exception(wrapped, "loading a map");
            Log.Exception(aggregate, "background work");
        }

        var lines = Lines().Skip(1).ToArray();
        Assert.All(lines, l => Assert.Matches(TimedLine, l));
        var text = string.Join('\n', lines);
        foreach (var expected in new[]
                 {
                     "loading a map: System.InvalidOperationException: the outer failure",
                     "System.FormatException: the deep reason", nameof(DeepestFrame), nameof(MiddleFrame),
                     "background work: System.AggregateException: two tasks failed", "first of two", "second of two",
                 })
            Assert.Contains(expected, text);
        // Both frames of the inner exception, each on its own line.
        Assert.Contains(lines, l => l.Contains("at ") && l.Contains(nameof(MiddleFrame)));
        Assert.Contains(lines, l => l.Contains("at ") && l.Contains(nameof(DeepestFrame)));
        // Listeners and counters see one event per exception.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, e => Assert.Equal(LogLevel.Error, e.Level));
        // A listener gets the stack folded into one line, while the file spreads the same
        // exception over several timed lines.
        Assert.Contains(nameof(MiddleFrame), seen[0].Message);
        Assert.DoesNotContain('\n', seen[0].Message);
    }

    [Fact]
    public void An_exception_escaping_a_thread_or_a_forgotten_task_is_logged()
    {
        var crash = Caught(() => MiddleFrame("a worker gave up"));
        Log.OnUnhandled(this, new UnhandledExceptionEventArgs(crash, isTerminating: true));
        Assert.Contains("unhandled exception on thread", _stream.Text);
        Assert.Contains(nameof(DeepestFrame), _stream.Text);
        Assert.Null(Log.FilePath); // the file is closed before the process goes
        Assert.True(_stream.Closed);

        // The terminating exception closed the stream, and Check would reject further writes until
        // this is cleared. The stream keeps its position, so new text lands after the old.
        _stream.Closed = false;
        Log.OpenStream(_stream, "test.log", "Test Game");
        var task = new UnobservedTaskExceptionEventArgs(new AggregateException(Caught(() => DeepestFrame("nobody awaited me"))));
        Log.OnUnobservedTask(this, task);
        Assert.True(task.Observed);
        Assert.Contains("nobody awaited me", _stream.Text);
    }

    [Fact]
    public void A_full_disk_is_reported_once_lines_are_dropped_and_writing_resumes()
    {
        var console = new StringWriter();
        var saved = Console.Error;
        // The log reports its own write failure on standard error, so that is captured here. The
        // finally block puts it back even when an assertion or the log throws.
        Console.SetError(console);
        try
        {
            Log.ToConsole = true;
            Log.ConsoleLevel = LogLevel.Error; // only the log's own report reaches the console
            Log.Info("before");
            // The five calls below fail without throwing. "after" is then the first line to
            // succeed, and the notice with the count 5 is written just ahead of it.
            _stream.Full = true;
            for (var i = 0; i < 5; i++) Log.Info($"lost {i}");
            _stream.Full = false;
            Log.Info("after");
            _stream.Full = true;
            Log.CloseFile(); // a close on a full disk does not throw
        }
        finally
        {
            Console.SetError(saved);
            Log.ConsoleLevel = LogLevel.Info;
        }
        _stream.Full = false;
        var text = _stream.Text;
        Assert.Contains("before", text);
        Assert.DoesNotContain("lost", text);
        Assert.Contains("5 log line(s) were dropped", text);
        Assert.Contains("INFO  after", text);
        Assert.True(text.IndexOf("dropped", StringComparison.Ordinal) < text.IndexOf("after", StringComparison.Ordinal));
        // The capture lasted until after the failed close, so five lost lines and that close
        // together gave a single report.
        var reports = console.ToString().Split('\n').Count(l => l.Contains("cannot write the log file test.log"));
        Assert.Equal(1, reports);
    }

    [Fact]
    public void A_real_log_file_keeps_the_previous_run_and_closes_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("kestrel-log");
        try
        {
            var path = Path.Combine(dir.FullName, "game.log");
            Log.OpenFile(path, "Test Game");
            Log.Info("run one");
            // Opening the same path again moves the first run to game.log.old and starts a new
            // file, whose second line is already "run two".
            Log.OpenFile(path, "Test Game");
            Log.Info("run two");
            Log.CloseFile();
            Assert.Contains("run one", File.ReadAllText(path + ".old"));
            var now = File.ReadAllLines(path);
            Assert.StartsWith("Test Game version", now[0]);
            Assert.EndsWith("run two", now[1]);
        }
        finally { dir.Delete(true); }
    }
}

[Collection("engine log")]
public sealed class JsonLinesDiskFullTests
{
    [Fact]
    public void The_events_writer_survives_a_full_disk_reports_once_and_resumes()
    {
        var disk = new DiskFullStream();
        var opened = 0;
        // Hands back the same stream with its content kept, as a file opened for appending would
        // be. Closed is cleared because the writer may have closed the stream after a failure.
        var events = new JsonLinesLog("/nowhere/events.jsonl", open: _ => { opened++; disk.Closed = false; return disk; });
        var warnings = new List<string>();
        // Listening goes on until after Dispose, so the single warning expected below also rules
        // out a second one for the failed close.
        using (Log.Listen(e => { if (e.Level >= LogLevel.Warning) warnings.Add(e.Message); }))
        {
            Assert.True(events.Append("{\"n\":1}"u8));
            disk.Full = true;
            for (var i = 0; i < 4; i++) Assert.False(events.Append("{\"n\":\"lost\"}"u8)); // and never throws
            disk.Full = false;
            Assert.True(events.Append("{\"n\":2}"u8));
            Assert.True(events.Append("{\"n\":3}"u8));
            disk.Full = true;
            events.Dispose(); // closing on a full disk does not throw either
        }
        disk.Full = false;
        // The exact text shows that the four refused lines left no fragment or stray newline.
        // LinesWritten agrees: one append before the failure and two after it.
        Assert.Equal("{\"n\":1}\n{\"n\":2}\n{\"n\":3}\n", disk.Text);
        Assert.Single(warnings, w => w.Contains("Cannot write '/nowhere/events.jsonl'"));
        Assert.True(opened >= 2, "the file is opened afresh after the failure");
        Assert.Equal(3, events.LinesWritten);
    }
}
