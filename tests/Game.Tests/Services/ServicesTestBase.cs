using System.Diagnostics;
using System.Text.Json;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

/// <summary>
/// A runtime with our own services installed: a clock that moves only when told, an in-memory
/// event log, house ads with the given behaviour and a remote configuration source of the test's choice.
/// </summary>
public abstract class ServicesTestBase : GameTestBase
{
    protected readonly ManualClock Clock = new(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
    protected readonly EventLogClient Events;
    protected readonly string TempDir = Path.Combine(Path.GetTempPath(), "mk-services-" + Guid.NewGuid().ToString("N"));

    protected ServicesTestBase()
    {
        Directory.CreateDirectory(TempDir);
        Rt.SetService<IClock>(Clock);
        Events = new EventLogClient(null, Clock);
        Rt.SetService<IAnalyticsService>(Events);
        Rt.SetService<IAttributionService>(Events);
        Rt.SetService(Events);
    }

    protected static ServicesSettings TestSettings() => new()
    {
        MaxSdkKey = new string('k', 86),
        IOSInterstitialAdUnitId = "inter-unit",
        IOSRewardedAdUnitId = "reward-unit",
        IOSBannerAdUnitId = "banner-unit",
        AndroidInterstitialAdUnitId = "inter-unit",
        AndroidRewardedAdUnitId = "reward-unit",
        AndroidBannerAdUnitId = "banner-unit",
        AppOpenAndroidId = "open-unit",
        AdPlatform = "house",
        RemoteConfigTimeoutSeconds = 5,
    };

    /// <summary>Installs the services with <c>--ads</c> = <paramref name="ads"/> and the given remote source.</summary>
    protected void Install(string ads = "always", string? remoteConfig = null, bool offline = false, ServicesSettings? settings = null)
    {
        var o = new GameOptions { DataDir = TempDir };
        o.Extra["ads"] = ads;
        if (remoteConfig is not null) o.Extra["remote-config"] = remoteConfig;
        if (offline) o.Extra["offline"] = "";
        MotoKestrel.Game.Services.Install(Rt, o, settings ?? TestSettings());
    }

    protected HouseAds House => Rt.GetService<HouseAds>()!;

    /// <summary>Installs the services, creates the game state and the service components, and lets the ad network start.</summary>
    protected GameplayManager StartAds(string ads = "always")
    {
        Install(ads);
        var game = GameplayManager.Instance!;
        MotoKestrel.Game.Services.CreateComponents(Rt);
        Advance(0.5);
        Assert.True(FirebaseManager.FirebaseInitialized);
        return game;
    }

    /// <summary>Steps frames of <paramref name="step"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    protected void Advance(double seconds, double step = 0.1)
    {
        var end = Rt.Time.realtimeSinceStartup + seconds - 1e-9;
        while (Rt.Time.realtimeSinceStartup < end) Rt.Frame(Math.Min(step, end - Rt.Time.realtimeSinceStartup + 1e-9));
    }

    /// <summary>Steps short frames until the condition holds (for work on other threads); fails after a wall-clock limit.</summary>
    protected void PumpUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > wallSeconds) throw new TimeoutException("condition not reached");
            Rt.Frame(0.02);
            Thread.Sleep(2);
        }
    }

    /// <summary>Events logged so far: service, name and the parameters as name → (type, value text).</summary>
    protected List<(string Service, string Name, List<(string Name, string Type, string Value)> Params)> Logged_Events()
    {
        var list = new List<(string, string, List<(string, string, string)>)>();
        foreach (var line in Events.Recent)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var ps = new List<(string, string, string)>();
            if (r.TryGetProperty("params", out var arr))
                foreach (var p in arr.EnumerateArray())
                    ps.Add((p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").ToString()));
            list.Add((r.GetProperty("service").GetString()!, r.GetProperty("event").GetString()!, ps));
        }
        return list;
    }

    protected List<string> EventNames() => Logged_Events().Select(e => e.Name).ToList();

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(TempDir, recursive: true); } catch (IOException) { }
    }
}
