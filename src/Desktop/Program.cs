using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.CatchUnhandled();
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"MotoKestrel: {e.Message}");
            Console.Error.WriteLine("Run with --help for the list of options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    /// <summary>Prepares the folders and the log, then runs headless or in a window. Returns the exit code.</summary>
    public static int Run(HostOptions options)
    {
        // The console gets warnings and errors; the log file gets everything.
        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        try { return RunWithConsole(options); }
        finally { Log.ConsoleLevel = consoleLevel; }
    }

    private static int RunWithConsole(HostOptions options)
    {
        var g = options.Game;
        if (string.IsNullOrEmpty(g.DataDir)) g.DataDir = Folders.DefaultDataDir();
        g.DataDir = Path.GetFullPath(g.DataDir);
        try { Directory.CreateDirectory(g.DataDir); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"MotoKestrel: cannot use the data folder {g.DataDir}: {e.Message}");
            return 2;
        }
        DataFolderLock? folderLock;
        string? holder;
        try { folderLock = DataFolderLock.TryAcquire(g.DataDir, out holder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MotoKestrel: cannot use the data folder {g.DataDir}: {e.Message}");
            return 2;
        }
        if (folderLock is null)
        {
            // The log, the store and the lock belong to the game that runs: touch none of them.
            Console.Error.WriteLine($"MotoKestrel: the game is already running with that data folder: {g.DataDir}{(holder is null ? "" : $" (process {holder})")}");
            return AlreadyRunning;
        }
        using (folderLock) return RunLocked(options, folderLock);
    }

    /// <summary>Exit code of a second game started on a data folder that a running game uses.</summary>
    public const int AlreadyRunning = 3;

    private static int RunLocked(HostOptions options, DataFolderLock folderLock)
    {
        var g = options.Game;
        Log.OpenFile(Path.Combine(g.DataDir, "MotoKestrel.log"), "Moto Kestrel");
        Log.ResetCounters(); // the report counts this run's lines only
        if (folderLock.TakenOverFrom is { } pid)
            Log.Info($"The lock of the data folder left by process {pid}, which is no longer running, was taken over.");

        if (!options.ContentGiven)
        {
            var found = Folders.FindContentDir();
            if (found is not null) g.ContentDir = found;
            else Log.Warning($"No content folder found beside the program or in a repository above it; using '{Path.GetFullPath(g.ContentDir)}'.");
        }
        else if (!Directory.Exists(g.ContentDir))
        {
            Console.Error.WriteLine($"MotoKestrel: the content folder {Path.GetFullPath(g.ContentDir)} does not exist");
            Log.CloseFile();
            return 2;
        }
        g.ContentDir = Path.GetFullPath(g.ContentDir);
        if (g.Headless && g.ScreenshotFile is not null)
            Log.Warning("--screenshot needs a window; no screenshot is taken in a headless run.");

        // Nobody hears a headless run: its music would only take the CPU that the race needs.
        if (g.Headless) g.NoMusic = true;
        // A window in real time starts the race as soon as it can; its frames depend on the clock anyway.
        if (!g.Headless && !options.FixedStep) g.BriefFirstLoading = true;
        Log.Info($"Moto Kestrel starting ({(g.Headless ? "headless" : "window")}); data: {g.DataDir}; content: {g.ContentDir}");
        if (!options.HostTest) _ = MotoKestrel.Game.GameBoot.WarmUp(drawPictures: !g.Headless);
        var code = 0;
        try
        {
            if (g.Headless)
            {
                using var host = new GameHost(options, "headless");
                host.Start();
                HeadlessRunner.Run(host);
            }
            else
            {
                code = WindowRunner.Run(options);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "host");
            code = 1;
        }
        Log.Info("Moto Kestrel stopped.");
        Log.CloseFile();
        return code;
    }
}
