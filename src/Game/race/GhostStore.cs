using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The player's best run of each map in the data folder ("ghosts/map N.ghost"). A run is written
/// through a temporary file, so a crash never leaves half of one; a file that cannot be read as a run is
/// refused with one log line naming it and kept aside as "….unreadable-{time}" (as the preference store
/// does with its own), and the race goes on without a ghost.
/// </summary>
public sealed class GhostStore(string dataFolder)
{
    public const string Folder = "ghosts";

    public string FolderPath => Path.Combine(dataFolder, Folder);

    public string FileOf(int map) => Path.Combine(FolderPath, string.Create(CultureInfo.InvariantCulture, $"map {map}{GhostFile.Extension}"));

    /// <summary>The kept run of <paramref name="map"/>; null when there is none or it was refused (then set aside).</summary>
    public GhostRun? Load(int map)
    {
        var file = FileOf(map);
        if (!File.Exists(file)) return null;
        byte[] bytes;
        try { bytes = FilePaths.ReadAll(file, GhostFile.MaxBytes, TimeSpan.FromSeconds(5)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost run '{file}' cannot be read ({e.Message}); the race goes on without a ghost.");
            return null;
        }
        try { return GhostFile.Read(bytes, file, map); }
        catch (DataException e)
        {
            SetAside(file, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="run"/> when it is faster than the kept run of its map (or there is none, or the
    /// kept one is refused); true when it was written.
    /// </summary>
    public bool Keep(GhostRun run)
    {
        var best = Load(run.map);
        if (best is not null && best.finishTime <= run.finishTime) return false;
        try
        {
            Write(run);
            Log.Info($"Ghost run kept: {run}{(best is null ? "" : string.Create(CultureInfo.InvariantCulture, $" (was {best.finishTime:0.00} s)"))}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Ghost run '{FileOf(run.map)}' could not be written ({e.Message}).");
            return false;
        }
    }

    private void Write(GhostRun run)
    {
        var bytes = GhostFile.ToBytes(run);
        var file = FileOf(run.map);
        Directory.CreateDirectory(FolderPath);
        var temp = file + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    private static void SetAside(string file, string why)
    {
        var aside = file + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, aside, overwrite: true);
            Log.Warning($"Ghost run refused ({why}); it was kept as '{aside}' and the race goes on without a ghost.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost run refused ({why}) and could not be moved aside ({e.Message}); the race goes on without a ghost.");
        }
    }
}
