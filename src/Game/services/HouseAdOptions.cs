using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// How our house ads behave: the share of loads that find an ad (<see cref="Fill"/>, 0 to 1), the
/// seconds a load takes (<see cref="Delay"/>), the seed of their dice, and an optional number of
/// seconds after which a full-screen ad closes by itself once it may (<see cref="AutoClose"/>, 0: never).
/// Written on the command line as <c>--ads fill=0.5,delay=2</c>, <c>--ads always</c> (every load
/// fills at once), <c>--ads none</c> (no load ever fills), with <c>seed=N</c>, <c>autoclose=S</c> and
/// <c>demo=rewarded@S</c> (a rewarded video, or an interstitial, asked for after S seconds, as the debug keys do).
/// </summary>
public sealed class HouseAdOptions
{
    public double Fill = 0.9;
    public double Delay = 1.5;
    public int? Seed;
    public double AutoClose;
    /// <summary>A scripted request for trying the overlays by hand: "rewarded", "interstitial" or "banner", asked for at <see cref="DemoAt"/> real seconds.</summary>
    public string Demo = "";
    public double DemoAt;

    public static HouseAdOptions Parse(string? text, HouseAdOptions? defaults = null)
    {
        var o = defaults is null ? new HouseAdOptions() : new HouseAdOptions { Fill = defaults.Fill, Delay = defaults.Delay, Seed = defaults.Seed, AutoClose = defaults.AutoClose };
        if (string.IsNullOrWhiteSpace(text)) return o;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=');
            var name = (eq < 0 ? raw : raw[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? "" : raw[(eq + 1)..].Trim();
            switch (name)
            {
                case "always": o.Fill = 1; o.Delay = 0; break;
                case "none": o.Fill = 0; break;
                case "fill" when TryNumber(value, 0, 1, out var f): o.Fill = f; break;
                case "delay" when TryNumber(value, 0, 3600, out var d): o.Delay = d; break;
                case "autoclose" when TryNumber(value, 0, 3600, out var a): o.AutoClose = a; break;
                case "demo" when TryDemo(value, out var kind, out var at): o.Demo = kind; o.DemoAt = at; break;
                case "seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): o.Seed = s; break;
                default: Log.Warning($"--ads: '{raw}' is not understood (use fill=0..1, delay=S, autoclose=S, seed=N, demo=rewarded@S, always, none)."); break;
            }
        }
        return o;
    }

    /// <summary>"rewarded@2" or "interstitial@1.5" (the time defaults to 1 s).</summary>
    private static bool TryDemo(string s, out string kind, out double at)
    {
        var parts = s.Split('@');
        kind = parts[0].Trim().ToLowerInvariant();
        at = 1;
        if (kind is not ("rewarded" or "interstitial" or "banner")) return false;
        return parts.Length == 1 || (parts.Length == 2 && TryNumber(parts[1], 0, 3600, out at));
    }

    private static bool TryNumber(string s, double min, double max, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= min && v <= max && double.IsFinite(v);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"fill={Fill},delay={Delay},autoclose={AutoClose}{(Seed is { } s ? $",seed={s}" : "")}");
}
