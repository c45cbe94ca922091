using System.Diagnostics;
using System.Text.Json;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// Measures a run for the --report file: how long each frame's work took, the wall time, and the
/// bytes the main thread allocated per frame once the game has settled (after
/// <see cref="WarmUpFrames"/>). Frame times are kept in a preallocated array so measuring does
/// not itself allocate.
/// </summary>
public sealed class RunReport
{
    public const int WarmUpFrames = 60;

    private double[] _frameMs = new double[1 << 14];
    private long _frames;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _frameStart;
    private long _allocAtWarmUp = -1;
    private long _allocAtEnd;
    private long _solverAtWarmUp, _solverAtEnd;
    private long _allocatingFrames;
    private long _framesAtWarmUp;
    private double _sumMs;
    private double _firstFrameAt = -1, _worldRunningAt = -1;
    private long _worldRunningFrame;

    public long Frames => _frames;
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        var ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (_frames == _frameMs.Length) Array.Resize(ref _frameMs, _frameMs.Length * 2);
        _frameMs[_frames++] = ms;
        _sumMs += ms;
        if (_frames == 1) _firstFrameAt = SinceProcessStart();
        if (_frames == WarmUpFrames)
        {
            _allocAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _solverAtWarmUp = PhysicsWorld2D.ThreadSolverAllocatedBytes;
            _framesAtWarmUp = _frames;
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var solver = PhysicsWorld2D.ThreadSolverAllocatedBytes;
        if (_frames > WarmUpFrames && alloc - _allocAtEnd > solver - _solverAtEnd) _allocatingFrames++;
        _allocAtEnd = alloc;
        _solverAtEnd = solver;
    }

    /// <summary>
    /// Marks the end of the first frame in which the world ran: something was shown in it and a
    /// physics step was taken (for a race: the map is loaded and the bikes are simulated).
    /// </summary>
    public void NoteWorldRunning(bool running)
    {
        if (_worldRunningAt >= 0 || !running) return;
        _worldRunningAt = SinceProcessStart();
        _worldRunningFrame = _frames;
    }

    /// <summary>Seconds since the process started (the host's own start-up, runtime and JIT included).</summary>
    private static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>Main-thread bytes allocated per frame after the warm-up; null when the run was too short to tell.</summary>
    public double? BytesAllocatedPerFrame => PerFrameAfterWarmUp(_allocAtEnd - _allocAtWarmUp);

    /// <summary>
    /// Of <see cref="BytesAllocatedPerFrame"/>, the bytes the physics library's solver allocated inside its
    /// steps (not the game's code); null when the run was too short to tell.
    /// </summary>
    public double? PhysicsLibraryBytesPerFrame => PerFrameAfterWarmUp(_solverAtEnd - _solverAtWarmUp);

    private double? PerFrameAfterWarmUp(long bytes)
    {
        var n = _frames - _framesAtWarmUp;
        return _allocAtWarmUp < 0 || n <= 0 ? null : (double)bytes / n;
    }

    /// <summary>
    /// Frames after the warm-up in which the main thread allocated outside the physics library's solver
    /// (a map section loading, a revive, a checkpoint saved): every other frame allocated nothing.
    /// </summary>
    public long AllocatingFrames => _allocatingFrames;

    /// <summary>The value below which <paramref name="p"/> (0..1) of the frame times lie (nearest rank).</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Writes the report: the run's figures, the log counts, then the game's own fields.</summary>
    public void Write(string file, Runtime? rt, IReadOnlyDictionary<string, object?> gameFields, string mode)
    {
        var sorted = _frameMs.AsSpan(0, (int)_frames).ToArray();
        Array.Sort(sorted);
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Directory.Exists(file)) throw new IOException($"'{file}' is a folder");
        var tmp = file + ".tmp";
        try
        {
            using (var stream = File.Create(tmp))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("mode", mode);
                w.WriteNumber("frames", _frames);
                w.WriteNumber("gameSeconds", Math.Round(rt?.Time.time ?? 0, 4));
                w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 4));
                w.WriteStartObject("frameTimeMs");
                w.WriteNumber("p50", Math.Round(Percentile(sorted, 0.50), 4));
                w.WriteNumber("p95", Math.Round(Percentile(sorted, 0.95), 4));
                w.WriteNumber("p99", Math.Round(Percentile(sorted, 0.99), 4));
                w.WriteNumber("max", Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 4));
                w.WriteNumber("mean", Math.Round(_frames == 0 ? 0 : _sumMs / _frames, 4));
                w.WriteEndObject();
                if (BytesAllocatedPerFrame is { } b) w.WriteNumber("bytesAllocatedPerFrame", Math.Round(b, 1));
                else w.WriteNull("bytesAllocatedPerFrame");
                if (PhysicsLibraryBytesPerFrame is { } lib) w.WriteNumber("physicsLibraryBytesPerFrame", Math.Round(lib, 1));
                else w.WriteNull("physicsLibraryBytesPerFrame");
                w.WriteNumber("framesAllocating", _allocatingFrames);
                w.WriteStartObject("startup");
                WriteSeconds(w, "firstFrameSeconds", _firstFrameAt);
                WriteSeconds(w, "worldRunningSeconds", _worldRunningAt);
                if (_worldRunningAt >= 0) w.WriteNumber("worldRunningFrame", _worldRunningFrame);
                w.WriteEndObject();
                w.WriteNumber("errors", Log.Errors);
                w.WriteNumber("warnings", Log.Warnings);
                foreach (var (key, value) in gameFields)
                {
                    w.WritePropertyName(key);
                    try { JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object)); }
                    catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
                    {
                        w.WriteStringValue(value?.ToString());
                    }
                }
                w.WriteEndObject();
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch
        {
            // A report that could not be written leaves nothing half-made beside it.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static void WriteSeconds(Utf8JsonWriter w, string name, double seconds)
    {
        if (seconds >= 0) w.WriteNumber(name, Math.Round(seconds, 4));
        else w.WriteNull(name);
    }
}
