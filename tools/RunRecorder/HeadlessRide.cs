using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;

namespace MotoKestrel.Tools;

/// <summary>What to ride and how.</summary>
public sealed class RecorderOptions
{
    public int Map = -1;
    public string Out = "";
    /// <summary>0 cautious … 1 reckless.</summary>
    public float Style = 0.5f;
    public int Seed = 1;
    public int MaxCrashes = 4;
    public float Seconds = 240f;
    public string Content = FindContent();

    public static RecorderOptions? Parse(string[] args, out string error)
    {
        var o = new RecorderOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length) { error = $"{name} needs a value"; return null; }
            var v = args[++i];
            var ok = name switch
            {
                "--map" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Map) && o.Map >= 1,
                "--out" => (o.Out = v).Length > 0,
                "--style" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Style) && o.Style is >= 0f and <= 1f,
                "--seed" => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.Seed),
                "--max-crashes" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.MaxCrashes),
                "--seconds" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) && o.Seconds > 0,
                "--content" => Directory.Exists(o.Content = v),
                _ => false,
            };
            if (!ok) { error = $"bad or unknown option {name} {v}"; return null; }
        }
        if (o.Map < 1) { error = "--map is needed"; return null; }
        if (o.Out.Length == 0) { error = "--out is needed"; return null; }
        return o;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
        return "data";
    }
}

/// <summary>
/// One headless ride of a map: the map ride with the bike standing still for the start wait, then the
/// autopilot in the chosen style (<see cref="RiderStyle"/>); crashes come back at the last checkpoint as a revive does.
/// </summary>
public static class HeadlessRide
{
    public const float StartWait = RecordDataMoto.TIME_DELAY_START;
    /// <summary>Seconds without a metre of progress after which the rider gives up that life.</summary>
    public const float StuckSeconds = 5f;

    public static (BotRunRecorder recorder, RecordDataMoto record, bool finished, float seconds)? Record(Runtime rt, RecorderOptions o)
    {
        GameComposition.Install(rt); // the map's rivals ride along, as in the game
        // Map sections arrive on a fixed frame, whatever the machine's timing: the same options ride the same run.
        rt.Assets.LoadOnCallingThread = true;
        var ride = MapRide.Build(rt, o.Map, autopilot: false);
        if (ride is null) return null;
        ride.respawnDelay = RunRecordMoto.ReviveSeconds;
        var holder = new SceneObject("Run recorder");
        var recorder = holder.AddComponent<BotRunRecorder>();
        recorder.bikeSource = () => ride.bike;
        var dt = 1.0 / 60;
        var t = 0f;
        PlayerManager? styled = null;
        var rng = new Random(o.Seed);
        PlayerManager? watched = null;
        var bestX = 0f;
        var progressAt = 0f;
        while (!recorder.stopped && t < o.Seconds && recorder.crashes <= o.MaxCrashes)
        {
            if (t >= StartWait && ride.bike.Alive() && !ReferenceEquals(styled, ride.bike))
            {
                // Every life gets a rider of the chosen style (the map ride gives a new bike after a crash).
                ride.autopilot = true;
                RiderStyle.Put(ride.bike, o.Style, o.Seed + recorder.crashes * 7919, rng);
                styled = ride.bike;
            }
            if (recorder.crashes >= o.MaxCrashes && ride.bike.Alive() && ride.bike.isDie) break;
            // A bike stuck on its back or against a bump for a while counts as a crash, as a rider would give up there.
            if (t >= StartWait && ride.bike.Alive() && !ride.bike.isDie && ride.bike.moto is { } frame)
            {
                if (!ReferenceEquals(watched, ride.bike) || frame.position.X > bestX + 1f)
                {
                    watched = ride.bike;
                    bestX = frame.position.X;
                    progressAt = t;
                }
                else if (t - progressAt > StuckSeconds) ride.bike.PlayerDie();
            }
            rt.Frame(dt);
            t += (float)dt;
        }
        var record = recorder.Finish();
        return (recorder, record, recorder.finished, t);
    }
}
