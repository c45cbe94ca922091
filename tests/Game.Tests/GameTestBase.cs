using MotoKestrel.Engine;

namespace MotoKestrel.Game.Tests;

/// <summary>A fresh engine with the game's services, an in-memory preference store and a log catcher, per test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly List<LogEntry> Logged = new();
    private readonly IDisposable _listen;

    /// <summary>Marks the flow of execution of one test, so its log catcher keeps only that test's lines while others run beside it.</summary>
    private static readonly AsyncLocal<object?> TestFlow = new();

    /// <summary>A log listener that hears only what the calling test's own flow logs.</summary>
    public static IDisposable ListenToThisTest(Action<LogEntry> listener)
    {
        var mark = TestFlow.Value ??= new object();
        return Log.Listen(e => { if (ReferenceEquals(TestFlow.Value, mark)) listener(e); });
    }

    protected GameTestBase()
    {
        Log.ToConsole = false;
        Rt = new Runtime(dataRoot: FindContent());
        Rt.Prefs = Preferences.InMemory();
        GameComposition.Install(Rt);
        _listen = ListenToThisTest(e => { lock (Logged) Logged.Add(e); });
    }

    protected bool LoggedText(string text) { lock (Logged) return Logged.Any(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    public static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
        return "data";
    }

    public virtual void Dispose()
    {
        _listen.Dispose();
        Rt.Dispose();
    }
}
