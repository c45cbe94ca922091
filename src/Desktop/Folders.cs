namespace MotoKestrel.Desktop;

/// <summary>Where the user's data and the game's content live when the command line does not say.</summary>
public static class Folders
{
    public const string AppFolderName = "MotoKestrel";

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/MotoKestrel or ~/.local/share/MotoKestrel on Linux,
    /// %LOCALAPPDATA%\MotoKestrel on Windows, ~/Library/Application Support/MotoKestrel on macOS.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, AppFolderName);
    }

    /// <summary>
    /// The content folder: data/ beside the program, or else the data/ folder of the repository
    /// found by walking up from the program and then from the working folder. Null when none exists.
    /// </summary>
    public static string? FindContentDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        return WalkUp(AppContext.BaseDirectory) ?? WalkUp(Directory.GetCurrentDirectory());
    }

    private static string? WalkUp(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            var data = Path.Combine(d.FullName, "data");
            if (Directory.Exists(data) && File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return data;
        }
        return null;
    }
}
