/*
 * Turns one hazard line of a map description into scene objects. TryAdd looks the feature name up
 * in Builders, wraps the line in a Ctx and runs the builder found; the builder reads its settings
 * through the Ctx, refuses combinations that cannot work and returns object trees for the
 * TrackBuilder. Heights come from ground already built, so a line must follow the ground it stands
 * on. Scripts reach their parts by text references made of object names, so the name taken in Ctx,
 * the child names and the references must agree.
 */
using System.Globalization;
using static MotoKestrel.Tools.Maps.MapWriter;

namespace MotoKestrel.Tools.Maps;

/// <summary>
/// The hazards a description can place: TNT crates, thrown crates and saws, saws on paths and
/// splines, spinning saws, rolling stones, cannons, rockets, vanishing and breaking planks and
/// falling tanks. Each is one line of "key=value" settings, placed <c>back</c> metres behind the
/// end of the track so far, <c>up</c> metres above the ground there. Settings that would make an
/// object that cannot work (a path of one point, a spline with a wrong number of control points,
/// a step that overshoots its points) are refused with the file and line.
/// </summary>
public static class HazardFeatures
{
    /// <summary>
    /// Sorting orders. Parts of one hazard are layered a step around HazardOrder: the saw's post
    /// and the cannon ball at 4, the cannon's carriage at 6.
    /// </summary>
    public const int HazardOrder = 5, SawOrder = 6, GuideOrder = -29;

    /// <summary>Feature name → what it builds.</summary>
    private static readonly Dictionary<string, Func<Ctx, JObj[]>> Builders = new(StringComparer.Ordinal)
    {
        ["tnt"] = Tnt,
        ["tntthrow"] = TntThrow,
        ["sawup"] = SawUp,
        ["saw"] = c => PathSaw(c, "SawScript"),
        ["cua"] = c => PathSaw(c, "Cua"),
        ["sawspin"] = SawSpin,
        ["sawtwo"] = SawTwo,
        ["stone"] = Stone,
        ["cannon"] = Cannon,
        ["rocket"] = Rocket,
        ["plank"] = Plank,
        ["brokenplank"] = BrokenPlank,
        ["tank"] = Tank,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>
    /// The lookup is ordinal, so case counts: "tnt" is a hazard and "TNT" is not.
    /// </summary>
    public static bool Is(string feature) => Builders.ContainsKey(feature);

    /// <summary>Builds a hazard line into the section being built; false for a line that is no hazard.</summary>
    public static bool TryAdd(TrackBuilder t, FeatureLine f)
    {
        // An unknown name returns before a Ctx is made, so no object name is taken for a line that
        // belongs to another kind of feature.
        if (!Builders.TryGetValue(f.Name, out var build)) return false;
        var c = new Ctx(t, f);
        // The builder has run to its end, with its refusals, before the first object is added, so
        // a line refused there leaves no half-built hazard in the track.
        foreach (var o in build(c)) t.AddObject(o);
        // Has to come after the builder, which is what reads the settings from these options.
        c.O.Done();
        return true;
    }

    // ---------------- reading a line ----------------

    /// <summary>One hazard line being read: its settings (key=value only) and the name of its object.</summary>
    private sealed class Ctx
    {
        public readonly TrackBuilder T;
        public readonly LineOptions O;
        public readonly string Name;

        public Ctx(TrackBuilder t, FeatureLine f)
        {
            T = t;
            O = new LineOptions(f, t.File, bareWords: false);
            // Asked for once per line and kept, because the builders use the same name for the
            // root object and for the references to its children.
            Name = t.NextObjectName(f.Name);
        }

        /// <summary>The ground point <c>back</c> metres behind the end so far, raised by <c>up</c>.</summary>
        public V2 Base(float defaultUp)
        {
            // The position is measured from the end of the track at the moment the line is read,
            // so moving a line within the description moves its hazard.
            var back = O.Num("back", 0f, 0f, 200f);
            var up = O.Num("up", defaultUp, -20f, 40f);
            var x = T.EndX - back;
            // The ground is sampled at the hazard's own x, not at the end of the track. With the
            // end at x = 100, back=10 and up=1.5 over ground at height 2 give the point (90, 3.5).
            var g = T.GroundAt(x) ?? throw O.Refuse($"there is no ground {JsonOut.Num(back)} m back");
            return new V2(x, g + up);
        }
    }

    // ---------------- pieces ----------------

    private static JObj Sprite(string name, int order) => Comp("SpriteRenderer").Add("sprite", "asset:HazardArt/" + name).Add("sortingOrder", order);

    /// <summary>A child that only draws, scaled (round pictures are one metre across).</summary>
    private static JObj Look(string sprite, float scale, int order) =>
        Obj("look").Add("scale", new V2(scale, scale)).Add("components", new List<object> { Sprite(sprite, order) });

    /// <summary>
    /// A dynamic body is written without _bodyType and a body free to turn without _freezeRotation,
    /// so those two cases rest on the defaults of whatever reads the map.
    /// </summary>
    private static JObj Body(string type, float mass, bool fixedRotation = false)
    {
        var rb = Comp("Rigidbody2D");
        if (type != "Dynamic") rb.Add("_bodyType", type);
        rb.Add("_mass", mass);
        if (fixedRotation) rb.Add("_freezeRotation", true);
        return rb;
    }

    /// <summary>
    /// Takes a radius, while Look takes a scale that equals the diameter for a round picture one
    /// metre across. Callers therefore pass size / 2 here and size to Look, which keeps the part
    /// that touches as large as the part that shows.
    /// </summary>
    private static JObj Circle(float r) => Comp("CircleCollider2D").Add("radius", r);

    /// <summary>
    /// Without an offset the box is centred on its object and no _offset is written.
    /// </summary>
    private static JObj Box(V2 size, V2? offset = null)
    {
        var b = Comp("BoxCollider2D").Add("_size", size);
        if (offset is not null) b.Add("_offset", offset.Value);
        return b;
    }

    /// <summary>A thin steel line a moving saw follows, drawn behind the terrain.</summary>
    private static JObj Guide(string name, List<V2> points) =>
        Obj(name + " guide").Add("components", new List<object>
        {
            Comp("TerrainStrip").Add("points", points).Add("style", "steel").Add("edge", "none").Add("band", true).Add("thickness", 0.1f).Add("sortingOrder", GuideOrder),
        });

    /// <summary>
    /// Starts looping at volume 0. Each saw that carries it also carries a NearCameraVolume, so
    /// keep the two together when adding another.
    /// </summary>
    private static JObj Whirr() => Comp("AudioSource").Add("clip", "asset:Audio/saw_whirr").Add("loop", true).Add("volume", 0f);

    private static string Ref(string path, string? component = null) => "@" + path + (component is null ? "" : ":" + component);

    // ---------------- the hazards ----------------

    private static JObj[] Tnt(Ctx c)
    {
        // The base is on the ground by default. The trigger box is 2 × reach wide and 3 m high
        // with its centre 1.5 m up, so the default reach of 2 covers 2 m to either side and stands
        // on the ground.
        var at = c.Base(0f);
        var force = c.O.Num("force", 50f, 0f, 100000f);
        var radius = c.O.Num("radius", 5f, 0.5f, 30f);
        // Read after radius because it takes the radius as its default: radius=8 alone also gives
        // an uplift of 8, while uplift=0 turns it off without touching the radius.
        var uplift = c.O.Num("uplift", radius, -1000f, 1000f);
        var wait = c.O.Num("wait", 0.5f, 0f, 10f);
        var who = c.O.Who("Player");
        var reach = c.O.Num("reach", 2f, 0.5f, 20f);
        var n = c.Name;
        // A pulse of 0.12 s out and 0.12 s back fills the 0.24 s length, and it ends at the scale
        // it began with, so the loop has no jump. The target is a path below the root, so it must
        // match the names "crate" and "look". Scaling the picture rather than the crate leaves the
        // crate's collider alone.
        var armed = new JObj().Add("name", "Armed").Add("loop", true).Add("length", 0.24f).Add("tracks", new List<object>
        {
            new JObj().Add("target", "crate/look").Add("property", "Scale").Add("from", 1f).Add("to", 1.12f).Add("start", 0f).Add("duration", 0.12f),
            new JObj().Add("target", "crate/look").Add("property", "Scale").Add("from", 1.12f).Add("to", 1f).Add("start", 0.12f).Add("duration", 0.12f),
        });
        // One root holds the trigger, the animator and the script; its crate is a solid one-metre
        // box on the ground layer, with its centre 0.5 m up so that it stands on the base. The
        // blast is an inactive child that the script gets by reference.
        return new[]
        {
            Obj(n, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(2 * reach, 3f), new V2(0, 1.5f)),
                Comp("Animator").Add("defaultState", "Idle").Add("states", new List<object> { new JObj().Add("name", "Idle"), armed })
                    .Add("transitions", new List<object> { new JObj().Add("from", "Idle").Add("to", "Armed").Add("flag", "IsTrigger") }),
                Comp("TNTScript").Add("force", force).Add("radius", radius).Add("upliftModifer", uplift).Add("waitTime", wait)
                    .Add("triggerWithWho", who).Add("efectTNTExplosion", Ref(n + "/blast")),
            }).Add("children", new List<object>
            {
                Obj("crate", new V2(0, 0.5f), TrackBuilder.GroundLayer).Add("components", new List<object> { Box(new V2(1f, 1f)) })
                    .Add("children", new List<object> { Obj("look").Add("components", new List<object> { Sprite("tnt", HazardOrder) }) }),
                Blast(),
            }),
        };
    }

    /// <summary>
    /// The explosion the pool hands out, back in the pool after 1.5 s: a white flash, a ball of fire
    /// that swells and cools from yellow to red as it fades, and dark smoke that rises and thins out
    /// behind it, with its bang. The particles are soft round puffs tinted by their colours.
    /// </summary>
    private static JObj Blast() =>
        Obj("blast", new V2(0, 0.5f)).Add("active", false).Add("components", new List<object>
        {
            Comp("ParticleEmitter").Add("emissionRate", 480f).Add("duration", 0.1f).Add("looping", false).Add("spread", 360f)
                .Add("startSpeed", 4f).Add("startSpeedRandom", 6f).Add("startLifetime", 0.45f).Add("startLifetimeRandom", 0.3f)
                .Add("startSize", 1.1f).Add("endSize", 2.4f).Add("sizeRandom", 0.6f).Add("startColor", "#FFD040FF").Add("endColor", "#D0300C60")
                .Add("startRotationRandom", 360f).Add("angularVelocityRandom", 90f).Add("shapeRadius", 0.3f)
                .Add("gravity", new V2(0, 2f)).Add("drag", 3.5f).Add("maxParticles", 56).Add("sprite", "asset:HazardArt/puff").Add("sortingOrder", 46),
            Comp("AudioSource").Add("clip", "asset:Audio/explosion").Add("playOnAwake", true),
            Comp("DeSpawnByTime").Add("time", 1.5f),
        }).Add("children", new List<object>
        {
            Obj("flash").Add("components", new List<object>
            {
                Comp("ParticleEmitter").Add("emissionRate", 60f).Add("duration", 0.05f).Add("looping", false).Add("startSpeed", 0f)
                    .Add("startLifetime", 0.16f).Add("startSize", 2.6f).Add("endSize", 4.2f).Add("startColor", "#FFF8D0E0").Add("endColor", "#FFA02000")
                    .Add("maxParticles", 4).Add("sprite", "asset:HazardArt/puff").Add("sortingOrder", 47),
            }),
            Obj("smoke").Add("components", new List<object>
            {
                Comp("ParticleEmitter").Add("emissionRate", 120f).Add("duration", 0.2f).Add("looping", false).Add("spread", 360f)
                    .Add("startSpeed", 2f).Add("startSpeedRandom", 3f).Add("startLifetime", 1.0f).Add("startLifetimeRandom", 0.4f)
                    .Add("startSize", 1.3f).Add("endSize", 3.2f).Add("sizeRandom", 0.4f).Add("startColor", "#3E3632C0").Add("endColor", "#9A948E00")
                    .Add("startRotationRandom", 360f).Add("angularVelocityRandom", 40f).Add("shapeRadius", 0.4f)
                    .Add("gravity", new V2(0, 1.6f)).Add("drag", 2f).Add("maxParticles", 32).Add("sprite", "asset:HazardArt/smoke").Add("sortingOrder", 44),
            }),
        });

    /// <summary>
    /// A crate thrown by a charge when the trigger is entered. The script gets the crate's body,
    /// the charge's place and a force, so the direction of the throw lies in where the two are set,
    /// both relative to the base.
    /// </summary>
    private static JObj[] TntThrow(Ctx c)
    {
        var at = c.Base(0f);
        // By default the charge sits at the crate's lower back corner, so the push throws it forward and up.
        var force = c.O.Num("force", 2500f, 0f, 100000f);
        // With the defaults the line from the charge to the crate is (0.6, 0.45), 0.75 m long,
        // which is the direction (0.8, 0.6): more forward than up. The 0.95 m box centred 0.5 m up
        // also starts 0.025 m clear of the base, not wedged into it.
        var body = c.O.Point("body", new V2(1.5f, 0.5f));
        var from = c.O.Point("from", new V2(0.9f, 0.05f));
        var reach = c.O.Num("reach", 1.5f, 0.5f, 20f);
        // An exact comparison: it catches equal points, while points that are merely close still
        // give a direction.
        if (body == from) throw c.O.Refuse("the crate and the charge are at the same place: the push has no direction");
        var n = c.Name;
        return new[]
        {
            Obj(n, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(2 * reach, 3f), new V2(0, 1.5f)),
                Comp("TNTAddForceObject").Add("rbObject", Ref(n + "/crate", "Rigidbody2D")).Add("TNT", Ref(n + "/charge")).Add("force", force),
            }).Add("children", new List<object>
            {
                Obj("charge", from).Add("components", new List<object> { Sprite("charge", HazardOrder) }),
                Obj("crate", body, TrackBuilder.GroundLayer).Add("components", new List<object> { Body("Dynamic", 5f), Box(new V2(0.95f, 0.95f)), Sprite("crate", HazardOrder) }),
            }),
        };
    }

    /// <summary>
    /// Works as the thrown crate does, with a saw on the kill layer in place of the crate and a
    /// bare "from" object, which has no picture, in place of the charge.
    /// </summary>
    private static JObj[] SawUp(Ctx c)
    {
        var at = c.Base(0f);
        var force = c.O.Num("force", 800f, 0f, 100000f);
        var saw = c.O.Point("saw", new V2(3f, 0.8f));
        // The default point lies 1.8 m straight below the default saw, so the push is vertical.
        // Moving one of the two sideways tilts it.
        var from = c.O.Point("from", new V2(3f, -1f));
        var size = c.O.Num("size", 1.2f, 0.3f, 6f);
        var reach = c.O.Num("reach", 1.5f, 0.5f, 20f);
        if (saw == from) throw c.O.Refuse("the saw and the point it is pushed from are at the same place: the push has no direction");
        var n = c.Name;
        return new[]
        {
            Obj(n, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(2 * reach, 3f), new V2(0, 1.5f)),
                Comp("TriggerSawMoveUpMap9").Add("SawMap9", Ref(n + "/saw", "Rigidbody2D")).Add("NTN", Ref(n + "/from")).Add("speedSaw", force),
            }).Add("children", new List<object>
            {
                Obj("from", from),
                Obj("saw", saw, TrackBuilder.KillLayer).Add("components", new List<object> { Body("Dynamic", 2f), Circle(size / 2) })
                    .Add("children", new List<object> { Look("saw", size, SawOrder) }),
            }),
        };
    }

    /// <summary>Twice the reach of a path point: a longer step can overshoot a point and swing round it for ever.</summary>
    public static readonly float MaxSawStep = 2f * MathF.Sqrt(0.005f);

    /// <summary>
    /// Shared by "saw" and "cua", which differ just in the script component they name. The path is
    /// written relative to the saw's own place, whereas the drawn guide needs map coordinates.
    /// </summary>
    private static JObj[] PathSaw(Ctx c, string component)
    {
        var at = c.Base(1.5f);
        var mode = c.O.Word("mode", "TopBot", "TopBot", "circle", "Stand");
        // A line without a path gets the single point 0,0. That is enough for mode=Stand, but the
        // default mode moves and is then refused below for having one point.
        var path = c.O.Points("path") ?? new List<V2> { new(0, 0) };
        var speed = c.O.Num("speed", 0.08f, 0f, 10f);
        var spin = c.O.Num("spin", -8f, -90f, 90f);
        var size = c.O.Num("size", 1.4f, 0.3f, 6f);
        // The saw is placed at the base and its guide is drawn from the path's first point, so
        // another first point would put the saw off its own line.
        if (path[0] != new V2(0, 0)) throw c.O.Refuse("a path begins where the saw stands: its first point is 0,0");
        // A standing saw skips these checks, since it has no step to take; its path and speed are
        // still written.
        if (mode != "Stand")
        {
            if (path.Count < 2) throw c.O.Refuse($"a path with {path.Count} point cannot be run: a saw that moves needs 2 points at least (or mode=Stand)");
            if (speed <= 0) throw c.O.Refuse("a saw that moves needs a speed above 0 (metres per physics step)");
            // The limit is 2 × √0.005, about 0.1414 m per physics step, so the default of 0.08
            // passes and 0.15 is refused.
            if (speed > MaxSawStep) throw c.O.Refuse($"a step of {JsonOut.Num(speed)} m can overshoot a point and swing round it for ever ({JsonOut.Num(0.14f)} m at most)");
            // Compares neighbours, so a path may come back to a point it has left. The message
            // counts from 1: i = 1 reports points 1 and 2.
            for (var i = 1; i < path.Count; i++)
                if (path[i] == path[i - 1]) throw c.O.Refuse($"path points {i} and {i + 1} are the same");
        }
        var n = c.Name;
        var saw = Obj(n, at, TrackBuilder.KillLayer).Add("components", new List<object>
        {
            Body("Kinematic", 5f),
            Circle(size / 2),
            Comp(component).Add("pointArr", path).Add("speedSaw", speed).Add("speedRotation", spin).Add("state", mode),
            Whirr(),
            Comp("NearCameraVolume"),
        }).Add("children", new List<object> { Look("saw", size, SawOrder) });
        if (mode == "Stand") return new[] { saw };
        // Adding the base turns the relative points into map coordinates: with the base at (90,
        // 3.5), the path point 4,0 is drawn at (94, 3.5).
        var guide = path.Select(p => at + p).ToList();
        // A circling saw goes from its last point back to its first, so the guide gets that
        // closing stretch as well.
        if (mode == "circle") guide.Add(at);
        // The guide is an object of its own beside the saw, not a child of it, so it is not tied
        // to the saw's movement.
        return new[] { Guide(n, guide), saw };
    }

    /// <summary>
    /// A saw that turns on the spot, with a steel post under it when it hangs high enough for one
    /// to show.
    /// </summary>
    private static JObj[] SawSpin(Ctx c)
    {
        var at = c.Base(1.5f);
        var spin = c.O.Num("spin", -8f, -90f, 90f);
        var size = c.O.Num("size", 1.6f, 0.3f, 6f);
        var n = c.Name;
        // The height of the hub above the ground, which is the up setting again. The
        // null-forgiving mark holds because Base has already found ground at this x and refuses
        // the line otherwise.
        var ground = at.Y - c.T.GroundAt(at.X)!.Value;
        var list = new List<JObj>();
        // No post when the blade already reaches the ground. The defaults, 1.5 m up with a radius
        // of 0.8, get one; up=0.5 does not. The post runs from the hub to 0.3 m below the ground,
        // so its foot does not show a gap.
        if (ground > size / 2)
            list.Add(Obj(n + " post").Add("components", new List<object>
            {
                Comp("TerrainStrip").Add("points", new List<V2> { at, new(at.X, at.Y - ground - 0.3f) }).Add("style", "steel").Add("edge", "none")
                    .Add("band", true).Add("thickness", 0.18f).Add("sortingOrder", HazardOrder - 1),
            }));
        list.Add(Obj(n, at, TrackBuilder.KillLayer).Add("components", new List<object>
        {
            Body("Kinematic", 5f),
            Circle(size / 2),
            Comp("SawTriggerScript").Add("speedRotation", spin),
            Whirr(),
            Comp("NearCameraVolume"),
        }).Add("children", new List<object> { Look("saw", size, SawOrder) }));
        return list.ToArray();
    }

    /// <summary>
    /// A saw that follows a chain of cubic Bézier curves. The control points go to the BezierSpline
    /// as written, relative to the root, while the guide is sampled here in map coordinates; a
    /// change to one has to be matched in the other.
    /// </summary>
    private static JObj[] SawTwo(Ctx c)
    {
        var at = c.Base(1.5f);
        var points = c.O.Points("spline") ?? throw c.O.Refuse("a spline saw needs its control points (spline=x,y;x,y;…)");
        var time = c.O.Num("time", 3f, 0.1f, 120f);
        var loop = c.O.Flag("loop", false);
        var ease = c.O.Flag("ease", false);
        var spin = c.O.Num("spin", -8f, -90f, 90f);
        var size = c.O.Num("size", 1.4f, 0.3f, 6f);
        // Each curve takes four control points and shares its last with the next curve's first, so
        // n curves need 3n + 1. Seven points make two curves, 0 to 3 and 3 to 6; with six, the
        // second would lack its end.
        if (points.Count < 4 || (points.Count - 1) % 3 != 0)
            throw c.O.Refuse($"a spline of {points.Count} control points does not make whole segments (4, 7, 10 … = 3n + 1)");
        if (loop && points[0] != points[^1]) throw c.O.Refuse("a closed spline (loop=true) ends where it begins: its last control point is its first");
        var n = c.Name;
        var guide = new List<V2>();
        var segs = (points.Count - 1) / 3;
        // Twelve steps per curve. Later curves start at k = 1 because their first point is the
        // last one already added; two curves thus give 25 points, with no doubled point at the
        // joint.
        for (var s = 0; s < segs; s++)
            for (var k = s == 0 ? 0 : 1; k <= 12; k++)
            {
                var t = k / 12f;
                var u = 1 - t;
                // The cubic Bézier weights, which sum to 1. At t = 0.5 they are 1/8, 3/8, 3/8 and
                // 1/8, and at t = 0 and t = 1 the point falls exactly on the outer control points.
                var p = points[3 * s] * (u * u * u) + points[3 * s + 1] * (3 * u * u * t) + points[3 * s + 2] * (3 * u * t * t) + points[3 * s + 3] * (t * t * t);
                guide.Add(at + p);
            }
        // Both curves have the same end keys, 0,0 and 1,1; ease just adds two zeros to each key.
        var curve = ease
            ? new List<object> { new List<float> { 0, 0, 0, 0 }, new List<float> { 1, 1, 0, 0 } }
            : new List<object> { new List<float> { 0, 0 }, new List<float> { 1, 1 } };
        // The root has no components. Spline and saw are both its children and so share one frame,
        // which is why the saw can start at points[0] as it stands.
        return new[]
        {
            Guide(n, guide),
            Obj(n, at).Add("children", new List<object>
            {
                Obj("spline").Add("components", new List<object> { Comp("BezierSpline").Add("points", points).Add("loop", loop) }),
                Obj("saw", points[0], TrackBuilder.KillLayer).Add("components", new List<object>
                {
                    Body("Kinematic", 5f),
                    Circle(size / 2),
                    Comp("SawTwo").Add("bezierS", Ref(n + "/spline", "BezierSpline")).Add("timeMove", time).Add("velocity", curve),
                    Comp("SawTriggerScript").Add("speedRotation", spin),
                    Whirr(),
                    Comp("NearCameraVolume"),
                }).Add("children", new List<object> { Look("saw", size, SawOrder) }),
            }),
        };
    }

    /// <summary>
    /// A single dynamic body with no trigger box of its own. Its force may be negative, unlike the
    /// other hazards' forces, so the sign can choose the direction.
    /// </summary>
    private static JObj[] Stone(Ctx c)
    {
        var size = c.O.Num("size", 1.4f, 0.4f, 6f);
        // Size is read first because the default height depends on it: 1.4 gives 0.75, the radius
        // plus 0.05 m, so the stone starts just clear of the ground. An explicit up replaces this
        // and must allow for the radius itself.
        var at = c.Base(size / 2 + 0.05f);
        var force = c.O.Num("force", 1500f, -100000f, 100000f);
        return new[]
        {
            Obj(c.Name, at, TrackBuilder.KillLayer).Add("components", new List<object>
            {
                Body("Dynamic", 10f),
                Circle(size / 2),
                Comp("StoneSawScript").Add("speedStone", force),
            }).Add("children", new List<object> { Look("stone", size, HazardOrder) }),
        };
    }

    /// <summary>
    /// The root is the trigger; the gun stands at an offset from it, 14 m ahead by default and
    /// firing back towards it. Barrel, carriage and ball are placed separately, because the barrel
    /// turns with the angle and the carriage does not.
    /// </summary>
    private static JObj[] Cannon(Ctx c)
    {
        var at = c.Base(0f);
        var gun = c.O.Point("gun", new V2(14f, 0f));
        var angle = c.O.Num("angle", 180f, -360f, 360f);
        var speed = c.O.Num("speed", 400f, 0f, 100000f);
        var delay = c.O.Num("delay", 0.3f, 0f, 10f);
        var reach = c.O.Num("reach", 1.5f, 0.5f, 20f);
        var n = c.Name;
        var rad = angle * MathF.PI / 180f;
        var pivot = gun + new V2(0, 0.85f);
        // The ball waits 2 m from the pivot along the barrel. With the defaults the pivot is (14,
        // 0.85) and the angle 180 degrees, so the muzzle is (12, 0.85).
        var muzzle = pivot + new V2(MathF.Cos(rad), MathF.Sin(rad)) * 2.0f;
        // Ground is needed at the gun as well as at the trigger. With back=0 and the default gun
        // this asks for ground 14 m past the end so far, hence a larger back or a later line.
        var ground = c.T.GroundAt(at.X + gun.X);
        if (ground is null) throw c.O.Refuse($"there is no ground under the cannon {JsonOut.Num(gun.X)} m ahead of its trigger (write the line after the ground it stands on)");
        // The carriage follows the real ground under the gun, made relative to the trigger's base:
        // ground 1 m higher there puts it at 1.02. The y of the gun setting therefore lifts the
        // barrel and the ball but not the carriage.
        var carriage = new V2(gun.X, ground.Value - at.Y + 0.02f);
        return new[]
        {
            Obj(n, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(2 * reach, 3f), new V2(0, 1.5f)),
                Comp("Canon").Add("bulletX", Ref(n + "/ball")).Add("canon", Ref(n + "/barrel")).Add("speed", speed).Add("delay", delay),
                Comp("AudioSource").Add("clip", "asset:Audio/cannon_shot").Add("playOnAwake", false),
            }).Add("children", new List<object>
            {
                Obj("barrel", pivot).Add("rotation", angle).Add("components", new List<object> { Sprite("cannon_barrel", HazardOrder) }),
                Obj("carriage", carriage).Add("components", new List<object> { Sprite("cannon_base", HazardOrder + 1) }),
                Obj("ball", muzzle, TrackBuilder.KillLayer).Add("active", false).Add("components", new List<object> { Body("Kinematic", 1f), Circle(0.25f) })
                    .Add("children", new List<object> { Look("ball", 0.5f, HazardOrder - 1) }),
            }),
        };
    }

    /// <summary>
    /// One object carries trigger, script and picture. From the default 0.6 m up, a box 1.6 m high
    /// set 0.2 m higher spans 0 to 1.6 m above the ground, so a bike on the ground meets it.
    /// </summary>
    private static JObj[] Rocket(Ctx c)
    {
        var at = c.Base(0.6f);
        var power = c.O.Num("power", 400f, 0f, 100000f);
        var time = c.O.Num("time", 1f, 0f, 10f);
        return new[]
        {
            Obj(c.Name, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(1.8f, 1.6f), new V2(0, 0.2f)),
                Comp("RocketScript").Add("power", power).Add("time", time).Add("audio", "asset:Audio/whoosh"),
                Sprite("rocket", HazardOrder),
            }),
        };
    }

    /// <summary>A plank's left end at the base point, its top <c>up</c> above the ground there.</summary>
    private static (V2 centre, float length) PlankPlace(Ctx c)
    {
        // Base looks for ground under the left end, and the rest may reach beyond it: back=3 with
        // length=4 runs from 3 m before the end so far to 1 m past it. The centre is returned
        // because decks and trigger boxes are built around their middle.
        var at = c.Base(0f);
        var length = c.O.Num("length", 4f, 0.5f, 40f);
        return (new V2(at.X + length / 2, at.Y), length);
    }

    /// <summary>A plank on the ground layer, its top at its origin; a piece that can fall has a kinematic body.</summary>
    private static JObj Deck(string name, float length, V2 at, bool piece = false)
    {
        var comps = new List<object>();
        if (piece) comps.Add(Body("Kinematic", 2f));
        // Shifting the 0.3 m box down by half its height puts its top at the object's origin, so a
        // deck placed at the plank's centre has its surface at the chosen height.
        comps.Add(Box(new V2(length, 0.3f), new V2(0, -0.15f)));
        comps.Add(Comp("SpriteRenderer").Add("sprite", "asset:HazardArt/plank").Add("sortingOrder", HazardOrder).Add("drawMode", "Tiled").Add("size", new V2(length, 0.3f)));
        return Obj(name, at, TrackBuilder.GroundLayer).Add("components", comps);
    }

    /// <summary>
    /// The trigger covers the whole length and the 1.6 m above the deck's top, so it answers to
    /// what is on the plank. The deck is a separate solid child on the ground layer, and the root
    /// itself carries no solid box.
    /// </summary>
    private static JObj[] Plank(Ctx c)
    {
        var (centre, length) = PlankPlace(c);
        var delay = c.O.Num("delay", 0.6f, 0f, 30f);
        var who = c.O.Who("Motor");
        var n = c.Name;
        return new[]
        {
            Obj(n, centre, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(length, 1.6f), new V2(0, 0.8f)),
                Comp("WoodScript").Add("triggerWithWho", who).Add("timeToDisable", delay),
            }).Add("children", new List<object> { Deck("deck", length, new V2(0, 0)) }),
        };
    }

    /// <summary>
    /// Like the plank, but cut into equal pieces with a body each. The script receives the bodies
    /// as a list of references, in order from left to right.
    /// </summary>
    private static JObj[] BrokenPlank(Ctx c)
    {
        var (centre, length) = PlankPlace(c);
        var pieces = c.O.Whole("pieces", 4, 1, 20);
        var time = c.O.Num("time", 0.5f, 0f, 30f);
        var n = c.Name;
        var w = length / pieces;
        var children = new List<object>();
        var refs = new List<object>();
        for (var i = 0; i < pieces; i++)
        {
            var name = "piece " + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Centres are worked out from the plank's middle. A length of 4 in 4 pieces gives w =
            // 1 and centres at -1.5, -0.5, 0.5 and 1.5, each piece 0.97 m long, so neighbours are
            // 0.03 m apart and do not touch.
            var piece = Deck(name, w - 0.03f, new V2(-length / 2 + w * (i + 0.5f), 0), piece: true);
            children.Add(piece);
            // Uses the same name string as the Deck call above, which keeps the reference and the
            // child in step.
            refs.Add(Ref(n + "/" + name, "Rigidbody2D"));
        }
        // Sound and splinters have playOnAwake off, so they do not start with the map. A
        // shapeRadius of half the length lets the splinters come from the whole plank and not just
        // its middle.
        return new[]
        {
            Obj(n, centre, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(length, 1.6f), new V2(0, 0.8f)),
                Comp("BrokenWood").Add("listRigidbody", refs).Add("timeDestroyWood", time),
                Comp("AudioSource").Add("clip", "asset:Audio/wood_crack").Add("playOnAwake", false),
                // Splinters that burst out of the plank when it cracks and tumble down with its pieces.
                Comp("ParticleEmitter").Add("playOnAwake", false).Add("emissionRate", 300f).Add("duration", 0.08f).Add("looping", false)
                    .Add("spread", 150f).Add("startSpeed", 1.5f).Add("startSpeedRandom", 2.5f).Add("startLifetime", 0.35f).Add("startLifetimeRandom", 0.15f)
                    .Add("startSize", 0.28f).Add("endSize", 0.22f).Add("sizeRandom", 0.6f).Add("startColor", "#FFFFFFFF").Add("endColor", "#FFFFFF00")
                    .Add("startRotationRandom", 360f).Add("angularVelocity", -360f).Add("angularVelocityRandom", 720f).Add("shapeRadius", length / 2)
                    .Add("gravity", new V2(0, -14f)).Add("maxParticles", 32).Add("sprite", "asset:HazardArt/splinter").Add("sortingOrder", HazardOrder + 1),
            }).Add("children", children),
        };
    }

    /// <summary>
    /// The tank hangs at an offset from the trigger, 6 m ahead and 7 m up by default. Its body is
    /// kinematic, so gravity does not pull it down before the script, which holds the reference to
    /// it, acts. It is on the ground layer, not the kill layer of the saws and the stone.
    /// </summary>
    private static JObj[] Tank(Ctx c)
    {
        var at = c.Base(0f);
        var tank = c.O.Point("at", new V2(6f, 7f));
        var reach = c.O.Num("reach", 1.5f, 0.5f, 20f);
        var n = c.Name;
        return new[]
        {
            Obj(n, at, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(2 * reach, 3f), new V2(0, 1.5f)),
                Comp("TankScript").Add("tank", Ref(n + "/tank", "Rigidbody2D")),
            }).Add("children", new List<object>
            {
                Obj("tank", tank, TrackBuilder.GroundLayer).Add("components", new List<object> { Body("Kinematic", 40f), Box(new V2(2.3f, 1.9f)), Sprite("tank", HazardOrder) }),
            }),
        };
    }
}
