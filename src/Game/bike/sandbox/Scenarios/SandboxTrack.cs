using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>
/// The built-in test track, as plain geometry: one ground line from left to right (metres, y up)
/// and the marks that tests and the sandbox refer to. The same track serves the sandbox, the
/// drive tests and the physics benchmark, and the scripted rides on it (<see cref="ScriptedRides"/>)
/// are shared by them too, so a behaviour seen in one can be replayed in the others.
/// </summary>
public sealed class SandboxTrack
{
    /// <summary>Ground surface, x strictly increasing except at vertical steps (equal x).</summary>
    public readonly List<Vector2> Ground = new();

    /// <summary>Where the bike is placed at the start (frame centre, about one metre above the ground).</summary>
    public Vector2 Start;
    /// <summary>x of the finish line.</summary>
    public float FinishX;
    /// <summary>The kicker's lip (a small jump).</summary>
    public Vector2 KickerLip;
    /// <summary>The big ramp's lip: the long jump with time for a flip.</summary>
    public Vector2 BigRampLip;
    /// <summary>First x of the big ramp's run-up (gas from here to clear the gap).</summary>
    public float BigRampRunUpX;
    /// <summary>Foot and top of the 30° climb.</summary>
    public Vector2 ClimbFoot, ClimbTop;
    /// <summary>Height below which anything has fallen out of the world.</summary>
    public float KillY = -25f;

    /// <summary>Named stretches, for the sandbox's signs and for tests that want one feature.</summary>
    public readonly List<(string name, float x0, float x1)> Features = new();

    private float _x, _y;

    private void Add(float x, float y)
    {
        _x = x;
        _y = y;
        Ground.Add(new Vector2(x, y));
    }

    private void LineTo(float x, float y, float step = 2f)
    {
        var x0 = _x;
        var y0 = _y;
        var n = Math.Max(1, (int)MathF.Ceiling((x - x0) / step));
        for (var i = 1; i <= n; i++) Add(x0 + (x - x0) * i / n, y0 + (y - y0) * i / n);
    }

    /// <summary>A smooth change of slope: the surface bends from its current slope to <paramref name="toDeg"/> over the run.</summary>
    private void Bend(float run, float fromDeg, float toDeg, int pieces = 8)
    {
        var x0 = _x;
        var y0 = _y;
        var y = y0;
        var dx = run / pieces;
        for (var i = 1; i <= pieces; i++)
        {
            var u = (i - 0.5f) / pieces;
            var a = MathHelper.ToRadians(fromDeg + (toDeg - fromDeg) * u);
            y += MathF.Tan(a) * dx;
            Add(x0 + dx * i, y);
        }
    }

    private void Slope(float run, float deg) => LineTo(_x + run, _y + MathF.Tan(MathHelper.ToRadians(deg)) * run, 1.5f);

    private void Waves(float length, float amplitude, float wavelength)
    {
        var x0 = _x;
        var y0 = _y;
        var n = (int)(length / 0.5f);
        for (var i = 1; i <= n; i++)
        {
            var x = x0 + length * i / n;
            Add(x, y0 + amplitude * 0.5f * (1 - MathF.Cos(2 * MathF.PI * (x - x0) / wavelength)));
        }
    }

    private void Feature(string name, float x0) => Features.Add((name, x0, _x));

    /// <summary>Builds the standard track.</summary>
    public static SandboxTrack Create()
    {
        var t = new SandboxTrack();
        // A wall behind the start keeps a rider who brakes too hard from rolling off the back.
        t.Add(-30, 12);
        t.Add(-28, 0.5f);
        t.Add(-26, 0);
        t.LineTo(40, 0, 4);
        t.Start = new Vector2(2, 1.0f);

        var x = t._x;
        t.Waves(30, 0.35f, 5f);
        t.Feature("bumps", x);
        t.LineTo(78, 0, 4);

        // Kicker: a short curved ramp with a steep back.
        x = t._x;
        t.Bend(6, 0, 28, 8);
        t.KickerLip = new Vector2(t._x, t._y);
        t.LineTo(t._x + 1.5f, 0, 1.5f);
        t.Feature("kicker", x);
        t.LineTo(112, 0, 4);

        // A 30 degree climb from a standstill-friendly foot, a plateau and a 20 degree descent.
        x = t._x;
        t.Bend(3, 0, 30, 6);
        t.ClimbFoot = new Vector2(t._x, t._y);
        t.Slope(12, 30);
        t.ClimbTop = new Vector2(t._x, t._y);
        t.Bend(3, 30, 0, 6);
        t.Feature("climb 30", x);
        t.LineTo(t._x + 14, t._y, 4);
        x = t._x;
        t.Bend(3, 0, -20, 6);
        t.Slope(MathF.Max(1, (t._y - 1.2f) / MathF.Tan(MathHelper.ToRadians(20))), -20);
        t.Bend(3, -20, 0, 6);
        t.Feature("descent", x);
        t.LineTo(t._x, 0);

        // Big ramp: a long run-up, a curved ramp to a 30 degree lip, a short table just below the lip
        // and a long 33 degree landing slope down into a valley, so that any speed from a slow roll to
        // full gas lands on a slope that runs with the flight (1.5 to 2 s of air at 9 to 13 m/s).
        t.BigRampRunUpX = t._x;
        t.LineTo(t._x + 40, t._y, 4);
        x = t._x;
        t.Bend(8, 0, 30, 10);
        t.Slope(2, 30);
        t.BigRampLip = new Vector2(t._x, t._y);
        var lip = t.BigRampLip;
        t.LineTo(lip.X + 0.6f, lip.Y - 0.8f, 1);
        t.LineTo(lip.X + 5f, lip.Y - 0.8f, 2);
        t.Bend(2, 0, -33, 6);
        t.Slope((t._y - (lip.Y - 8.5f)) / MathF.Tan(MathHelper.ToRadians(33)), -33);
        t.Bend(5, -33, 0, 8);
        t.Feature("big ramp", x);
        t.LineTo(t._x + 10, t._y, 4);
        x = t._x;
        t.Bend(3, 0, 25, 6);
        t.Slope(MathF.Max(1, -t._y / MathF.Tan(MathHelper.ToRadians(25)) - 2.5f), 25);
        t.Bend(3, 25, 0, 6);
        t.Feature("valley climb", x);
        t.LineTo(t._x + 20, t._y, 4);

        x = t._x;
        t.Waves(40, 0.9f, 10f);
        t.Feature("waves", x);
        t.LineTo(t._x + 30, t._y, 4);
        t.FinishX = t._x - 10;
        t.LineTo(t._x + 25, t._y, 5);
        t.Add(t._x + 2, t._y + 12);
        return t;
    }

    /// <summary>Ground height under x (the surface line, the highest where the line steps).</summary>
    public float HeightAt(float x)
    {
        var g = Ground;
        if (x <= g[0].X) return g[0].Y;
        for (var i = 1; i < g.Count; i++)
        {
            if (x > g[i].X) continue;
            var a = g[i - 1];
            var b = g[i];
            if (b.X - a.X < 1e-5f) return MathF.Max(a.Y, b.Y);
            return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        return g[^1].Y;
    }
}
