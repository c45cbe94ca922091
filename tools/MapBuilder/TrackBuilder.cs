namespace MotoKestrel.Tools.Maps;

/// <summary>A line of terrain: a collider chain and the strip that draws it.</summary>
public sealed class Chain
{
    public required string Name;
    public int Section;
    public readonly List<V2> Points = new();
    public int Layer = TrackBuilder.GroundLayer;
    /// <summary>Drawn as a band along the line (loops, decks) instead of filled to <see cref="FillTo"/>.</summary>
    public bool Band;
    public float Thickness = 0.6f;
    public float FillTo = -40f;
    public string Style = "grass";
    public string Edge = "grass";
    /// <summary>Whether the collider starts switched on (the far half of a loop does not).</summary>
    public bool ColliderActive = true;
    /// <summary>Drawn at all (kill lines are not).</summary>
    public bool Drawn = true;
    public bool HasCollider = true;
    /// <summary>Switched on or off while the map runs (the halves of a loop).</summary>
    public bool Switched;
    /// <summary>Drawn behind the bike and the terrain (a bridge's hand rail).</summary>
    public bool Behind;
    /// <summary>A tunnel roof: solid above the line, not ground to stand on.</summary>
    public bool Roof;
}

/// <summary>Something placed in a section besides terrain.</summary>
public sealed record Placed(int Section, string Kind, V2 At, string Name = "", float A = 0, float B = 0, string[]? Refs = null);

/// <summary>
/// Turns a map description into geometry: ground chains cut into sections at the checkpoints
/// (each section begins at its checkpoint, the checkpoint itself and the preload trigger before it
/// belong to the section before), loops with their switch, decks, roofs, pits with killing
/// floors, decorations, the start and the end. Numbers that do not make a rideable track are
/// refused with the line they came from.
/// </summary>
public sealed partial class TrackBuilder
{
    public const int GroundLayer = 8, KillLayer = 9, TriggerLayer = 14;
    /// <summary>Distance of a preload trigger before its checkpoint (metres).</summary>
    public const float PreloadDistance = 35f;
    public const float MinSectionLength = 40f;
    /// <summary>
    /// Metres of track a bike needs from a stand (at the start, or revived at a checkpoint) before a
    /// loop of up to <see cref="WideLoopRadius"/>: less and it comes to the loop too slow to get round.
    /// A wider loop needs <see cref="WideLoopRunUp"/> more for each metre of radius over that.
    /// </summary>
    public const float MinRunUp = 40f, WideLoopRadius = 9f, WideLoopRunUp = 16f;
    /// <summary>Height of the bike's root above the ground where it is placed.</summary>
    public const float SpawnHeight = 1.0f;

    private readonly MapDescription _d;
    private readonly int _map;
    public readonly List<Chain> Chains = new();
    public readonly List<Placed> Things = new();
    public V2 Start;
    public V2 End;
    public int SectionCount => _section + 1;
    public float KillY;
    public float Length;

    private Chain _ground = null!;
    private float _x, _y, _angle;
    private int _section;
    private float _sectionStartX;
    private int _featuresInSection;
    private string _prev = "";
    private int _chainCount;
    private readonly List<float> _checkpointXs = new();
    private uint _rng;

    public IReadOnlyList<float> CheckpointXs => _checkpointXs;

    /// <summary>Level objects placed by their own feature lines (mechanisms and hazards), as written objects, by section.</summary>
    public readonly List<(int Section, JObj Obj)> Objects = new();
    /// <summary>The mechanisms' builder (it keeps their groups and switches until the map is read).</summary>
    public readonly MechanismFeatures Mechanisms;
    private readonly Dictionary<string, int> _objectCounts = new(StringComparer.Ordinal);

    // What the level-object features read: the end of the track so far, the section, the ground.
    public float EndX => _x;

    /// <summary>A pit's near lip and far lip, with the gap line that made it.</summary>
    public sealed record PitSpan(FeatureLine Line, V2 Near, V2 Far);

    /// <summary>The last pit a gap line made.</summary>
    public PitSpan? LastPit { get; private set; }

    /// <summary>The last line that built track (level-object lines build none).</summary>
    public FeatureLine? LastTrackLine { get; private set; }

    /// <summary>Whether the line after this gap is a ferry that carries the bike across it.</summary>
    private bool FerriedAcross(FeatureLine gap)
    {
        var i = _d.Features.IndexOf(gap);
        return i >= 0 && i + 1 < _d.Features.Count && _d.Features[i + 1].Name == "ferry";
    }
    public float EndY => _y;
    public int CurrentSection => _section;
    public string File => _d.File;
    public float? GroundAt(float x) => HeightAt(x);

    /// <summary>A name for the next level object of a kind, unique in the map: "saw 1", "saw 2" ...</summary>
    public string NextObjectName(string kind)
    {
        _objectCounts.TryGetValue(kind, out var n);
        _objectCounts[kind] = ++n;
        return kind + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Adds a level object to the section being built.</summary>
    public void AddObject(JObj o) => Objects.Add((_section, o));

    /// <summary>Where each feature line began: line number and the track's end point before it.</summary>
    public readonly List<(int line, string feature, V2 at)> Trace = new();

    public TrackBuilder(MapDescription d, int map)
    {
        _d = d;
        _map = map;
        _rng = (uint)(map * 2654435761u) | 1u;
        Mechanisms = new MechanismFeatures(this, d.File);
    }

    private MapDescriptionException Refuse(FeatureLine f, string why) => new(_d.File, f.Line, $"{f.Name}: {why}");

    public TrackBuilder Build()
    {
        // A wall behind the start, then a run-up.
        _ground = NewGround();
        _x = -12;
        _y = 12;
        Add(-12, 12);
        Add(-12, 0.5f);
        Add(-11.5f, 0);
        _y = 0;
        Start = new V2(2f, SpawnHeight);
        Line(8, 0, 2);
        Scatter(-10, 8);

        var ended = false;
        FeatureLine? last = null;
        foreach (var f in _d.Features)
        {
            if (ended) throw Refuse(f, "the map has ended already ('end' is the last feature)");
            last = f;
            Trace.Add((f.Line, f.Name, new V2(_x, _y)));
            switch (f.Name)
            {
                case "flat": Flat(f); break;
                case "slope": Slope(f); break;
                case "ramp": Ramp(f); break;
                case "kicker": Kicker(f); break;
                case "gap": Gap(f, bridge: false); break;
                case "bridge": Gap(f, bridge: true); break;
                case "drop": Drop(f); break;
                case "bumps": Bumps(f); break;
                case "wave": Wave(f); break;
                case "loop": Loop(f); break;
                case "roof": Roof(f); break;
                case "checkpoint": Checkpoint(f); break;
                case "decoration": Decoration(f); break;
                case "end": Finish(f); ended = true; break;
                case "coins" or "coinarc" or "tutorialspin": CoinFeature(f); break;
                case var _ when Mechanisms.TryAdd(f) || HazardFeatures.TryAdd(this, f): continue; // placed on the track, not part of it
                default:
                    throw new MapDescriptionException(_d.File, f.Line, $"unknown feature '{f.Name}' (flat, slope, ramp, kicker, gap, bridge, drop, bumps, wave, loop, roof, checkpoint, decoration, end, coins, coinarc, tutorialspin; mechanisms {string.Join(", ", MechanismFeatures.Names)}; hazards {string.Join(", ", HazardFeatures.Names)})");
            }
            if (f.Name is not ("decoration" or "checkpoint") && !IsCoinFeature(f.Name)) _featuresInSection++;
            if (f.Name != "decoration" && !IsCoinFeature(f.Name)) _prev = f.Name;
            LastTrackLine = f;
        }
        var lastLine = last?.Line ?? 1;
        if (!ended) throw new MapDescriptionException(_d.File, lastLine, "the map has no 'end'");
        if (_checkpointXs.Count == 0) throw new MapDescriptionException(_d.File, lastLine, "the map has no checkpoint: every map is cut into sections at its checkpoints");
        Mechanisms.Finish();
        var minY = Chains.Where(c => c.Layer == GroundLayer).SelectMany(c => c.Points).Min(p => p.Y);
        KillY = minY - 14f;
        return this;
    }

    // ---------------- geometry helpers ----------------

    private Chain NewGround()
    {
        var c = new Chain { Name = "ground" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Style = _d.Style, Edge = _d.Style };
        Chains.Add(c);
        return c;
    }

    private void Add(float x, float y)
    {
        _x = x;
        _y = y;
        var pts = _ground.Points;
        if (pts.Count > 0 && MathF.Abs(pts[^1].X - x) < 1e-4f && MathF.Abs(pts[^1].Y - y) < 1e-4f) return;
        pts.Add(new V2(x, y));
    }

    private void Line(float x, float y, float step)
    {
        var x0 = _x;
        var y0 = _y;
        var n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(x - x0) / step));
        for (var i = 1; i <= n; i++) Add(x0 + (x - x0) * i / n, y0 + (y - y0) * i / n);
    }

    /// <summary>Bends the surface from one slope to another over a horizontal run (curvature spread evenly).</summary>
    private void Bend(float run, float from, float to, int pieces = 8)
    {
        if (run <= 0) { _angle = to; return; }
        var x0 = _x;
        var y = _y;
        var dx = run / pieces;
        for (var i = 1; i <= pieces; i++)
        {
            var u = (i - 0.5f) / pieces;
            y += MathF.Tan(Rad(from + (to - from) * u)) * dx;
            Add(x0 + dx * i, y);
        }
        _angle = to;
    }

    private static float Rad(float deg) => deg * MathF.PI / 180f;

    private void Level(float maxRun = 3f)
    {
        if (MathF.Abs(_angle) > 0.01f) Bend(MathF.Min(maxRun, 1f + MathF.Abs(_angle) / 10f), _angle, 0, 8);
        _angle = 0;
    }

    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Ground height under x on the lines built so far (the highest where several overlap).</summary>
    private float? HeightAt(float x)
    {
        float? best = null;
        foreach (var c in Chains)
        {
            if (c.Layer != GroundLayer || c.Band || c.Roof) continue;
            var p = c.Points;
            for (var i = 1; i < p.Count; i++)
            {
                var a = p[i - 1];
                var b = p[i];
                if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X) || MathF.Abs(b.X - a.X) < 1e-4f) continue;
                var y = a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                if (best is null || y > best) best = y;
            }
        }
        return best;
    }

    private static readonly Dictionary<string, string[]> ScatterSets = new()
    {
        ["grass"] = new[] { "bush", "flowers", "tree", "rock", "bush", "flowers" },
        ["sand"] = new[] { "cactus", "rock", "cactus", "bush" },
        ["snow"] = new[] { "pine", "rock", "pine", "snowman" },
        ["ash"] = new[] { "rock" },
    };

    /// <summary>Sprinkles decorations over a stretch of ground just built.</summary>
    private void Scatter(float x0, float x1)
    {
        var set = ScatterSets[_d.Style];
        for (var x = x0 + 2f + Next() * 4f; x < x1 - 1f; x += 7f + Next() * 8f)
        {
            var h = HeightAt(x);
            if (h is null) continue;
            var name = set[(int)(Next() * set.Length) % set.Length];
            Things.Add(new Placed(_section, "deco", new V2(x, h.Value), name, Next() < 0.5f ? 1f : -1f));
        }
    }

    // ---------------- features ----------------

    private void Flat(FeatureLine f)
    {
        var len = f.Number(0, _d.File, "the length");
        if (len < 1 || len > 400) throw Refuse(f, $"length {f.Args[0]} m is outside 1..400");
        var x0 = _x;
        Level(MathF.Min(3f, len));
        if (_x < x0 + len) Line(x0 + len, _y, 2);
        Scatter(x0, _x);
    }

    private void Slope(FeatureLine f)
    {
        var run = f.Number(0, _d.File, "the horizontal run");
        var deg = f.Number(1, _d.File, "the angle in degrees");
        if (run < 8 || run > 300) throw Refuse(f, $"run {f.Args[0]} m is outside 8..300");
        if (deg > 35) throw Refuse(f, $"{f.Args[1]}° is too steep to climb (35° at most)");
        if (deg < -50) throw Refuse(f, $"{f.Args[1]}° is too steep to ride down (-50° at most)");
        var b = MathF.Min(4f, run / 4f);
        var x0 = _x;
        Bend(b, _angle, deg, 8);
        var straight = run - 2 * b;
        Line(_x + straight, _y + MathF.Tan(Rad(deg)) * straight, 1.5f);
        Bend(b, deg, 0, 8);
        if (MathF.Abs(deg) <= 12) Scatter(x0, _x);
    }

    private void Ramp(FeatureLine f)
    {
        var run = f.Number(0, _d.File, "the horizontal run");
        var deg = f.Number(1, _d.File, "the lip angle in degrees");
        if (run < 4 || run > 40) throw Refuse(f, $"run {f.Args[0]} m is outside 4..40");
        if (deg < 8 || deg > 40) throw Refuse(f, $"lip angle {f.Args[1]}° is outside 8..40");
        Level();
        Bend(run, 0, deg, 12);
    }

    private void Kicker(FeatureLine f)
    {
        var run = f.Number(0, _d.File, "the horizontal run");
        var deg = f.Number(1, _d.File, "the lip angle in degrees");
        if (run < 2 || run > 12) throw Refuse(f, $"run {f.Args[0]} m is outside 2..12");
        if (deg < 8 || deg > 35) throw Refuse(f, $"lip angle {f.Args[1]}° is outside 8..35");
        Level();
        var baseY = _y;
        Bend(run, 0, deg, 8);
        var h = _y - baseY;
        Line(_x + MathF.Max(1.2f, h / MathF.Tan(Rad(55))), baseY, 1);
        _angle = 0;
    }

    private void Pit(float x0, float x1, float y0, float y1)
    {
        var floor = MathF.Min(y0, y1) - 9f;
        var kill = new Chain { Name = "pit" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Layer = KillLayer, Drawn = false };
        kill.Points.Add(new V2(x0 - 0.5f, floor));
        kill.Points.Add(new V2(x1 + 0.5f, floor));
        Chains.Add(kill);
        for (var x = x0 + 0.4f; x + 1.6f < x1; x += 2f) Things.Add(new Placed(_section, "spikes", new V2(x + 1f, floor)));
    }

    /// <summary>A rock face drawn down a pit's wall, on the ground's side of it.</summary>
    private void Cliff(V2 from, V2 to)
    {
        var c = new Chain { Name = "cliff" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Band = true, Thickness = 0.45f, Style = "rock", Edge = "none", HasCollider = false, Layer = 0 };
        c.Points.Add(from);
        c.Points.Add(to);
        Chains.Add(c);
    }

    private void Gap(FeatureLine f, bool bridge)
    {
        var w = f.Number(0, _d.File, "the width");
        var dy = bridge ? 0f : f.Number(1, _d.File, "the height difference", 0f);
        if (bridge ? w < 6 || w > 40 : w < 2 || w > 30) throw Refuse(f, $"width {f.Args[0]} m is outside {(bridge ? "6..40" : "2..30")}");
        if (!bridge && (dy < -10 || dy > 3)) throw Refuse(f, $"height difference {f.Args[1]} m is outside -10..3");
        if (!bridge && w > 4 && _prev is not ("ramp" or "kicker") && !FerriedAcross(f))
            throw Refuse(f, $"a gap of {f.Args[0]} m cannot be crossed without a ramp or a kicker right before it (or a ferry line right after it)");
        if (bridge) Level();
        var x0 = _x;
        var y0 = _y;
        // The lip's wall down into the pit, then the far side rising out of it.
        Add(x0 + 0.05f, y0 - 12f);
        var x1 = x0 + w;
        var y1 = y0 + dy;
        if (bridge)
        {
            var deck = new Chain { Name = "deck" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Band = true, Thickness = 0.35f, Style = "wood", Edge = "none" };
            var sag = w / 45f;
            var n = Math.Max(4, (int)MathF.Ceiling(w / 1f));
            for (var i = -1; i <= n + 1; i++)
            {
                var u = Math.Clamp(i / (float)n, 0, 1);
                var x = x0 + (i < 0 ? -0.6f : i > n ? w + 0.6f : w * u);
                deck.Points.Add(new V2(x, y0 - sag * 4 * u * (1 - u)));
            }
            Chains.Add(deck);
            // A hand rail behind the deck, drawn only.
            var rail = new Chain { Name = "rail" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Band = true, Thickness = 0.1f, Style = "wood", Edge = "none", HasCollider = false, Behind = true, Layer = 0 };
            foreach (var p in deck.Points) rail.Points.Add(new V2(p.X, p.Y + 0.95f));
            Chains.Add(rail);
            for (var i = 0; i <= n; i += Math.Max(2, n / 4))
            {
                var at = new V2(x0 + w * i / n, y0 - sag * 4 * (i / (float)n) * (1 - i / (float)n));
                Things.Add(new Placed(_section, "post", at));
                Things.Add(new Placed(_section, "railpost", at));
            }
        }
        Pit(x0, x1, y0, y1);
        if (!bridge) LastPit = new PitSpan(f, new V2(x0, y0), new V2(x1, y1));
        Cliff(new V2(x0 + 0.05f, y0), new V2(x0 + 0.05f, y0 - 12f));
        Cliff(new V2(x1, y1 - 12f), new V2(x1, y1));
        _ground = NewGround();
        _x = x1;
        _y = y1 - 12f;
        Add(x1, y1 - 12f);
        Add(x1, y1);
        _angle = 0;
        Line(x1 + 3f, y1, 1.5f);
    }

    private void Drop(FeatureLine f)
    {
        var h = f.Number(0, _d.File, "the height");
        if (h < 0.5f || h > 12) throw Refuse(f, $"height {f.Args[0]} m is outside 0.5..12");
        Level();
        var lip = new V2(_x, _y);
        Add(_x + 0.3f, _y - h);
        Cliff(lip, new V2(_x, _y));
        _angle = 0;
        Line(_x + 6f + h, _y, 2);
    }

    private void Bumps(FeatureLine f)
    {
        var len = f.Number(0, _d.File, "the length");
        var h = f.Number(1, _d.File, "the height");
        var w = f.Number(2, _d.File, "the spacing", 3f);
        if (h <= 0 || h > 1.2f) throw Refuse(f, $"height {f.Args[1]} m is outside 0..1.2 (use 'wave' for larger ones)");
        if (w < 1.5f || w > 10) throw Refuse(f, $"spacing {w} m is outside 1.5..10");
        if (len < w) throw Refuse(f, $"length {f.Args[0]} m is shorter than one bump");
        Level();
        var n = (int)MathF.Round(len / w);
        var x0 = _x;
        var y0 = _y;
        var steps = n * (int)MathF.Ceiling(w / 0.25f);
        for (var i = 1; i <= steps; i++)
        {
            var x = x0 + n * w * i / steps;
            Add(x, y0 + h * MathF.Pow(MathF.Abs(MathF.Sin(MathF.PI * (x - x0) / w)), 0.8f));
        }
        _y = y0;
    }

    private void Wave(FeatureLine f)
    {
        var len = f.Number(0, _d.File, "the length");
        var h = f.Number(1, _d.File, "the height");
        var w = f.Number(2, _d.File, "the wavelength", 10f);
        if (h <= 0 || h > 6) throw Refuse(f, $"height {f.Args[1]} m is outside 0..6");
        if (w < 4 || w > 40) throw Refuse(f, $"wavelength {w} m is outside 4..40");
        if (MathF.PI * h / w > MathF.Tan(Rad(35))) throw Refuse(f, $"waves {h} m high every {w} m are steeper than 35°");
        if (len < w) throw Refuse(f, $"length {f.Args[0]} m is shorter than one wave");
        Level();
        var n = (int)MathF.Round(len / w);
        var x0 = _x;
        var y0 = _y;
        var steps = n * (int)MathF.Ceiling(w / 0.5f);
        for (var i = 1; i <= steps; i++)
        {
            var x = x0 + n * w * i / steps;
            Add(x, y0 + h * 0.5f * (1 - MathF.Cos(2 * MathF.PI * (x - x0) / w)));
        }
        _y = y0;
    }

    private void Loop(FeatureLine f)
    {
        var r = f.Number(0, _d.File, "the radius");
        if (r < 3.5f) throw Refuse(f, $"a loop of radius {f.Args[0]} m is too tight to ride (3.5 m at least)");
        if (r > 10) throw Refuse(f, $"a loop of radius {f.Args[0]} m is too wide to get round (10 m at most)");
        if (_prev is "ramp" or "gap" or "drop") throw Refuse(f, "a loop needs flat ground before it");
        RequireRunUp(f, _x, MinRunUp + WideLoopRunUp * MathF.Max(0, r - WideLoopRadius), "the loop");
        Level();
        var cx = _x + 2f;
        var cy = _y + r;
        var y0 = _y;
        // The ground runs on under the loop; the loop's rising half, its top and its falling half are chains of their own.
        Line(cx + r + 6f, y0, 2f);
        Chain Arc(string name, float from, float to, bool active)
        {
            var c = new Chain { Name = name + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Band = true, Thickness = 0.55f, Style = "steel", Edge = "none", ColliderActive = active, Switched = true };
            var n = (int)MathF.Ceiling((to - from) / 6f);
            for (var i = 0; i <= n; i++)
            {
                var a = Rad(from + (to - from) * i / n);
                c.Points.Add(new V2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
            Chains.Add(c);
            return c;
        }
        var low = Arc("loop in", -90, 40, true);
        Arc("loop top", 40, 140, true);
        var fall = Arc("loop out", 140, 270, false);
        Things.Add(new Placed(_section, "loopswitch", new V2(cx, cy + r - 1.4f), Refs: new[] { fall.Name, low.Name }));
        _angle = 0;
    }

    private void Roof(FeatureLine f)
    {
        var len = f.Number(0, _d.File, "the length");
        var h = f.Number(1, _d.File, "the clearance");
        if (len < 8 || len > 120) throw Refuse(f, $"length {f.Args[0]} m is outside 8..120");
        if (h < 2.8f) throw Refuse(f, $"a clearance of {f.Args[1]} m leaves no room for the rider (2.8 m at least)");
        if (h > 8) throw Refuse(f, $"clearance {f.Args[1]} m is outside 2.8..8");
        Level();
        var x0 = _x;
        var y0 = _y;
        Line(x0 + len, y0, 2);
        var roof = new Chain { Name = "roof" + (++_chainCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Section = _section, Style = "rock", Edge = "rock", FillTo = y0 + h + 14f, Roof = true };
        roof.Points.Add(new V2(x0, y0 + h + 2.5f));
        roof.Points.Add(new V2(x0 + 2.5f, y0 + h));
        for (var x = x0 + 4f; x < x0 + len - 3.9f; x += 2f) roof.Points.Add(new V2(x, y0 + h));
        roof.Points.Add(new V2(x0 + len - 2.5f, y0 + h));
        roof.Points.Add(new V2(x0 + len, y0 + h + 2.5f));
        Chains.Add(roof);
    }

    /// <summary>
    /// Refuses a feature that needs speed (a loop) beginning at x less than <paramref name="need"/> metres
    /// after where its section's bike stands: the start, or the checkpoint a bike is revived at.
    /// </summary>
    private void RequireRunUp(FeatureLine f, float x, float need, string what)
    {
        var from = _section == 0 ? Start.X : _sectionStartX;
        var runUp = x - from;
        if (runUp < need)
        {
            var where = _section == 0 ? "the start" : $"checkpoint {_section}";
            throw Refuse(f, $"{what} begins only {runUp:0} m after {where}: a bike starts there from a stand and needs {need:0} m of run-up (put flat ground before it)");
        }
    }

    private void Checkpoint(FeatureLine f)
    {
        var since = _x - _sectionStartX;
        if (_featuresInSection == 0) throw Refuse(f, $"section {_section} has no track: a checkpoint needs track between it and the one before");
        if (since < MinSectionLength) throw Refuse(f, $"only {since:0} m after the previous {(_section == 0 ? "start" : "checkpoint")} ({MinSectionLength:0} m at least)");
        Level();
        var x0 = _x;
        Line(x0 + 6f, _y, 2);
        var cp = new V2(_x, _y);
        Line(cp.X + 1f, _y, 1);
        // The preload trigger stands well before the checkpoint, inside this section.
        var px = MathF.Max(_sectionStartX + 2f, cp.X - PreloadDistance);
        var py = HeightAt(px) ?? cp.Y;
        _checkpointXs.Add(cp.X);
        var k = _checkpointXs.Count;
        Things.Add(new Placed(_section, "checkpoint", cp, "cp" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Things.Add(new Placed(_section, "preload", new V2(px, py), "preload" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The next section begins here with a piece of ground that overlaps the end of this one.
        _section++;
        _sectionStartX = cp.X;
        _featuresInSection = 0;
        _ground = NewGround();
        _x = cp.X - 1f;
        Add(cp.X - 1f, cp.Y);
        Line(cp.X + 6f, cp.Y, 2);
    }

    private static readonly HashSet<string> Decorations = new() { "bush", "rock", "tree", "pine", "cactus", "flowers", "sign", "snowman" };

    private void Decoration(FeatureLine f)
    {
        if (f.Args.Length == 0 || !Decorations.Contains(f.Args[0]))
            throw Refuse(f, $"decoration '{(f.Args.Length > 0 ? f.Args[0] : "")}' is unknown (one of {string.Join(", ", Decorations.Order())})");
        var back = f.Number(1, _d.File, "how far back (metres)", 2f);
        if (back < 0 || back > 60) throw Refuse(f, $"{f.Args[1]} m back is outside 0..60");
        var x = _x - back;
        var h = HeightAt(x) ?? throw Refuse(f, $"there is no ground {back} m back");
        Things.Add(new Placed(_section, "deco", new V2(x, h), f.Args[0], 1f));
    }

    private void Finish(FeatureLine f)
    {
        if (_featuresInSection == 0) throw Refuse(f, $"section {_section} has no track before the end");
        Level();
        Line(_x + 4f, _y, 2);
        End = new V2(_x, _y);
        // Room for the three seconds between the finish and the results at full speed.
        Line(_x + 75f, _y, 4);
        Scatter(End.X + 4, _x);
        // A steep hill closes the map: a bike still going after the end climbs it and rolls back.
        Bend(5, 0, 55, 10);
        Line(_x + 8f, _y + 8f * MathF.Tan(Rad(55)), 1);
        Bend(4, 55, 0, 8);
        Line(_x + 30f, _y, 4);
        Add(_x, _y + 30f);
        Length = End.X - Start.X;
    }
}
