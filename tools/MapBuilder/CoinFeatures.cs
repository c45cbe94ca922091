namespace MotoKestrel.Tools.Maps;

/// <summary>
/// Coins and the tilt lesson's trigger, laid over the track already built (they add no track):
/// <list type="bullet">
/// <item><c>coins N [SPACING] [VALUE] [NITRO]</c>: a line of N coins (one for a single coin) over the last
/// metres of ground, SPACING metres apart (2 by default), ending a metre before the end so far.</item>
/// <item><c>coinarc N [LIFT] [VALUE] [NITRO]</c>: N coins in an arc over the last jump, from the lip of the
/// last ramp or kicker to where a bike that just clears it lands (past the far side of a gap that
/// follows it, else 8 m on), LIFT metres (0.8 by default) above that flight. The ground past the
/// landing must be built first.</item>
/// <item><c>tutorialspin [BACK]</c>: the trigger that stops the first map for the tilt lesson, BACK metres
/// behind the end so far.</item>
/// </list>
/// VALUE is a coin's worth (a whole number, 0 or more; 1 on maps 1 to 9, 2 from map 10), NITRO the
/// seconds of nitro it gives with cash nitro (0 to 5, 0.25 by default).
/// </summary>
public sealed partial class TrackBuilder
{
    /// <summary>Height of a coin's centre above the ground: where the bike's frame passes.</summary>
    public const float CoinHeight = 0.9f;
    public const float DefaultCoinNitro = 0.25f;
    private const float Gravity = 9.81f;

    private static bool IsCoinFeature(string name) => name is "coins" or "coinarc" or "tutorialspin";

    /// <summary>The value a coin of this map has unless its line says otherwise.</summary>
    public int DefaultCoinValue => _map < 10 ? 1 : 2;

    private void CoinFeature(FeatureLine f)
    {
        switch (f.Name)
        {
            case "coins": CoinLine(f); break;
            case "coinarc": CoinArc(f); break;
            default: TutorialSpin(f); break;
        }
    }

    private int WholeCount(FeatureLine f, int max)
    {
        var n = f.Number(0, _d.File, "the number of coins");
        if (n != MathF.Round(n) || n < 1 || n > max) throw Refuse(f, $"{f.Args[0]} coins: a whole number from 1 to {max}");
        return (int)n;
    }

    private (int value, float nitro) ValueAndNitro(FeatureLine f, int at)
    {
        var v = f.Number(at, _d.File, "the coin value", DefaultCoinValue);
        if (v < 0) throw Refuse(f, $"a coin's value {f.Args[at]} is negative");
        if (v != MathF.Round(v) || v > 1000) throw Refuse(f, $"a coin's value {f.Args[at]} is not a whole number up to 1000");
        var nitro = f.Number(at + 1, _d.File, "the nitro seconds", DefaultCoinNitro);
        if (nitro < 0 || nitro > 5) throw Refuse(f, $"{f.Args[at + 1]} s of nitro is outside 0..5");
        return ((int)v, nitro);
    }

    private void AddCoin(V2 at, int value, float nitro) => Things.Add(new Placed(_section, "coin", at, "coin", value, nitro));

    private void CoinLine(FeatureLine f)
    {
        var n = WholeCount(f, 40);
        var spacing = f.Number(1, _d.File, "the spacing", 2f);
        if (spacing < 0.8f || spacing > 10) throw Refuse(f, $"spacing {f.Args[1]} m is outside 0.8..10");
        var (value, nitro) = ValueAndNitro(f, 2);
        var last = _x - 1f;
        for (var i = 0; i < n; i++)
        {
            var x = last - (n - 1 - i) * spacing;
            var h = HeightAt(x) ?? throw Refuse(f, $"there is no ground under the coin {JsonOut.Num(last - x)} m back");
            AddCoin(new V2(x, h + CoinHeight), value, nitro);
        }
    }

    private void CoinArc(FeatureLine f)
    {
        var n = WholeCount(f, 20);
        var lift = f.Number(1, _d.File, "the lift", 0.8f);
        if (lift < 0 || lift > 4) throw Refuse(f, $"lift {f.Args[1]} m is outside 0..4");
        var (value, nitro) = ValueAndNitro(f, 2);

        var k = Trace.FindLastIndex(t => t.feature is "ramp" or "kicker");
        if (k < 0) throw Refuse(f, "there is no ramp or kicker to jump from before it");
        var line = Trace[k].line;
        var ramp = _d.Features.First(x => x.Line == line);
        var angle = ramp.Number(1, _d.File, "the lip angle");
        var from = Trace[k].at.X;
        var to = k + 1 < Trace.Count ? Trace[k + 1].at.X : _x;
        // The lip: the highest ground of the ramp (its end) or of the kicker (its top).
        var lip = new V2(from, float.MinValue);
        foreach (var c in Chains)
        {
            if (c.Layer != GroundLayer || c.Band || c.Roof) continue;
            foreach (var p in c.Points)
                if (p.X >= from - 1e-3f && p.X <= to + 1e-3f && p.Y > lip.Y) lip = p;
        }
        float landX;
        if (k + 1 < Trace.Count && Trace[k + 1].feature == "gap")
        {
            var gap = _d.Features.First(x => x.Line == Trace[k + 1].line);
            var w = gap.Number(0, _d.File, "the width");
            landX = lip.X + w + MathF.Max(2f, w * 0.35f);
        }
        else landX = lip.X + 8f;
        if (_x < landX) throw Refuse(f, $"the ground past the landing is not built yet (it needs {JsonOut.Num(landX - _x)} m more)");
        var landY = HeightAt(landX) ?? throw Refuse(f, "there is no ground where the jump lands");

        // The flight that leaves the lip at its angle and just reaches the landing.
        var dx = landX - lip.X;
        var dy = landY - lip.Y;
        var tan = MathF.Tan(angle * MathF.PI / 180f);
        var drop = dx * tan - dy;
        if (drop <= 0.1f) throw Refuse(f, "the landing is too high to reach from the lip");
        for (var i = 0; i < n; i++)
        {
            var x = dx * (i + 1) / (n + 1);
            var y = lip.Y + x * tan - x * x * drop / (dx * dx);
            AddCoin(new V2(lip.X + x, y + CoinHeight * 0.5f + lift), value, nitro);
        }
    }

    private void TutorialSpin(FeatureLine f)
    {
        var back = f.Number(0, _d.File, "how far back (metres)", 0f);
        if (back < 0 || back > 60) throw Refuse(f, $"{f.Args[0]} m back is outside 0..60");
        var x = _x - back;
        var h = HeightAt(x) ?? throw Refuse(f, $"there is no ground {back} m back");
        Things.Add(new Placed(_section, "tutorialspin", new V2(x, h), "tutorial spin"));
    }

    /// <summary>Sum of the coins' values (for the checks and the trace).</summary>
    public int CoinTotal => (int)Things.Where(t => t.Kind == "coin").Sum(t => t.A);
}

public static partial class MapWriter
{
    private const int CoinOrder = -5;

    private static JObj CoinThing(Placed p)
    {
        if (p.Kind == "tutorialspin")
            return Obj(p.Name, p.At, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(1f, 40f), new V2(0, 18f)),
                Comp("TriggerTutorialSpin"),
            });
        return Obj(p.Name, p.At, TrackBuilder.TriggerLayer).Add("components", new List<object>
        {
            Comp("Rigidbody2D").Add("_bodyType", "Kinematic"),
            Comp("CircleCollider2D").Add("_isTrigger", true).Add("_radius", 0.5f),
            Comp("SpriteRenderer").Add("sprite", "asset:Coin/coin").Add("sortingOrder", CoinOrder),
            Comp("CoinTargetPlayer").Add("enabled", false),
            Comp("TriggerMagnet").Add("coinValue", (int)p.A).Add("timeNitro", p.B)
                .Add("audioCoin", "asset:Coin/sound").Add("effectCoinPath", CoinEffectPath),
        });
    }

    /// <summary>The pooled sparkle of a collected coin.</summary>
    public const string CoinEffectPath = "Effects/Coin Burst";
}
