using MotoKestrel.Desktop;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>A normal start prints warnings and errors only; the log file keeps every line; --verbose brings the rest back.</summary>
public sealed class ConsoleNoiseTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-noise");
    public void Dispose() => _dir.Delete(true);

    private (string console, string log) Run(params string[] extra)
    {
        var data = Path.Combine(_dir.FullName, "data");
        // An empty content folder: the start logs its informational lines and a warning or two.
        var args = new List<string> { "--headless", "--frames", "5", "--data", data, "--content", _dir.FullName };
        args.AddRange(extra);
        var console = new StringWriter();
        var saved = Console.Error;
        Console.SetError(console);
        try { Assert.Equal(0, Program.Run(CommandLine.Parse(args))); }
        finally { Console.SetError(saved); }
        return (console.ToString(), File.ReadAllText(Path.Combine(data, FilePaths.LogFile)));
    }

    [Fact]
    public void A_normal_start_prints_warnings_and_errors_only_and_the_log_file_keeps_everything()
    {
        var (console, log) = Run();
        Assert.Contains(" INFO  Moto Kestrel starting", log);
        // None of this run's informational lines reach the console (an earlier test's background work
        // may still log while the console is captured, so the check is on this run's own lines).
        foreach (var line in log.Split('\n').Where(l => l.Contains(" INFO  ")))
            Assert.DoesNotContain(line[line.IndexOf(" INFO  ", StringComparison.Ordinal)..].TrimEnd(), console);
        Assert.Contains(" INFO  Moto Kestrel stopped.", log);
        // The console level of the process is given back when the run ends.
        Assert.Equal(LogLevel.Info, Log.ConsoleLevel);
    }

    [Fact]
    public void Verbose_prints_the_informational_lines_too()
    {
        var (console, _) = Run("--verbose");
        Assert.Contains(" INFO  Moto Kestrel starting", console);
    }

    [Fact]
    public void Warnings_still_reach_the_console()
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var console = new StringWriter();
        var saved = Console.Error;
        Console.SetError(console);
        try
        {
            Log.Info("quiet line");
            Log.Warning("loud line");
        }
        finally
        {
            Console.SetError(saved);
            Log.ConsoleLevel = LogLevel.Info;
        }
        Assert.DoesNotContain("quiet line", console.ToString());
        Assert.Contains("WARN  loud line", console.ToString());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("--- no soundcards ---\n", true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", false)]
    public void Alsa_lines_are_silenced_only_without_a_sound_card(string? cards, bool silenced) =>
        Assert.Equal(silenced, AlsaQuiet.NoCard(cards));
}
