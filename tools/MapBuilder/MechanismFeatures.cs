/*
 * Turns each mechanism line into JSON objects with colliders, pictures and behaviour components,
 * and hands them to the track builder. TryAdd finds the place from the track's present end, builds
 * the object in the case for its name, and records grouped objects and switch lines. Lines must
 * therefore come in track order, since position and section are read from the builder at that
 * moment. Finish runs after the last line and before the objects are written, because a switch may
 * stand before the objects of its group; it then adds the references to switch components already
 * handed over.
 */
using System.Globalization;
using static MotoKestrel.Tools.Maps.MapWriter;

namespace MotoKestrel.Tools.Maps;

/// <summary>
/// Moving and triggered mechanisms placed by one line each: platforms that shuttle, wait, slide or
/// follow a spline, gates, drawbridges and spinners, group switches, a fading plank, swings, balls on
/// ropes, boulders, logs and carts let go by the rider, crates and puffs to fill groups. Each object
/// stands <c>at=BACK</c> metres behind the end of the track built so far (default 0), <c>up=H</c>
/// metres above the ground there; other options are <c>key=value</c>. A group named by <c>group=G</c>
/// on objects is switched by a <c>wake</c>, <c>sleep</c>, <c>appear</c> or <c>vanish</c> line of the
/// same section. Objects that cannot work are refused with their file and line.
/// </summary>
public sealed class MechanismFeatures
{
    public const int GroundLayer = TrackBuilder.GroundLayer, KillLayer = TrackBuilder.KillLayer, TriggerLayer = TrackBuilder.TriggerLayer;
    /// <summary>
    /// Order lies between the terrain (-10) and the loop bands (-8). BackOrder equals the
    /// decoration order, and small additions to it stack the parts of one mechanism.
    /// </summary>
    private const int Order = -9, BackOrder = -30;
    /// <summary>Physics step the movers are built for (seconds): per-step speeds are metres or degrees per step of it.</summary>
    public const float PhysicsStep = 0.02f;
    /// <summary>Longest step of a waypoint mover that still reaches every point (2 × √0.005, with a margin).</summary>
    public const float MaxWaypointStep = 0.14f;
    /// <summary>Metres between a hanging gate arm's tip and the ground: the arm's pivot is this much higher than its length.</summary>
    public const float GateTipClearance = 0.5f;
    /// <summary>Metres between a ferry's ends and the lips of its pit.</summary>
    public const float FerryLipGap = 0.08f;

    /// <summary>
    /// A name listed here needs a case in TryAdd, or its line would be accepted and make nothing.
    /// </summary>
    public static readonly string[] Names =
    {
        "shuttle", "lift", "ferry", "slider", "arrow", "dropper", "spline", "gate", "drawbridge", "spinner", "windmill", "trolley",
        "wake", "sleep", "appear", "vanish", "fadeplank", "puff", "crate", "swing", "ballrope", "boulder", "logup", "cart",
    };

    /// <summary>
    /// The match is case-sensitive; the parser has already put feature names in lower case.
    /// </summary>
    public static bool Handles(string name) => Array.IndexOf(Names, name) >= 0;

    private readonly TrackBuilder _t;
    private readonly string _file;

    /// <summary>
    /// What Finish must know of a grouped object: the name to refer to it by, and where to add the
    /// keys that hide it.
    /// </summary>
    private sealed class Member
    {
        public required FeatureLine Line;
        /// <summary>
        /// Set when the object joins a group, and compared with the section of the switch.
        /// </summary>
        public int Section;
        public required string Name;
        /// <summary>
        /// Null for an object without a rigid body; Finish then lists it under "objects" instead of
        /// "rigidbodys".
        /// </summary>
        public JObj? Body;
        public required JObj Root;
    }

    /// <summary>
    /// Component is the very one placed in the switch's object, kept here so that Finish can add
    /// the group to it.
    /// </summary>
    private sealed record Switch(FeatureLine Line, int Section, string Group, JObj Component, string Kind);

    /// <summary>
    /// Keys compare ordinally, so group names that differ in case are different groups.
    /// </summary>
    private readonly Dictionary<string, List<Member>> _groups = new(StringComparer.Ordinal);
    private readonly List<Switch> _switches = new();

    public MechanismFeatures(TrackBuilder t, string file)
    {
        _t = t;
        _file = file;
    }

    // ---------------- json pieces ----------------

    private static JObj Kinematic() => Comp("Rigidbody2D").Add("_bodyType", "Kinematic");

    /// <summary>
    /// Takes its pictures from MechanismArt, unlike the terrain sprites. With a size the sprite is
    /// sliced, so one picture serves platforms of any length.
    /// </summary>
    private static JObj Sprite(string name, int order = Order, V2? sliced = null)
    {
        var s = Comp("SpriteRenderer").Add("sprite", "asset:MechanismArt/" + name).Add("sortingOrder", order);
        if (sliced is not null) s.Add("drawMode", "Sliced").Add("size", sliced.Value);
        return s;
    }

    /// <summary>
    /// Each call makes a collider of its own, which lets a lift have its deck and its kerb as two
    /// separate edges.
    /// </summary>
    private static JObj Edge(params V2[] pts) => Comp("EdgeCollider2D").Add("_points", pts.ToList());

    private static JObj Box(V2 size, V2 offset, bool trigger) =>
        trigger ? Comp("BoxCollider2D").Add("_isTrigger", true).Add("_size", size).Add("_offset", offset) : Comp("BoxCollider2D").Add("_size", size).Add("_offset", offset);

    /// <summary>
    /// Corners run from (x0, y0) around the rectangle; the points are relative to the object, so
    /// the pivot is wherever (0, 0) falls.
    /// </summary>
    private static JObj Rect(float x0, float y0, float x1, float y1) =>
        Comp("PolygonCollider2D").Add("_points", new List<V2> { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) });

    /// <summary>
    /// Shifting the box by half its height puts its bottom at the given point: a height of 2.5
    /// covers 0 to 2.5 above it.
    /// </summary>
    private static JObj TriggerChild(V2 at, V2 size) =>
        Obj("trigger", at, TriggerLayer).Add("components", new List<object> { Box(size, new V2(0, size.Y / 2), trigger: true) });

    private static List<object> L(params object[] items) => items.ToList();

    private void Add(JObj o) => _t.AddObject(o);

    // ---------------- placing ----------------

    /// <summary>Builds one mechanism line at the track's end so far. Returns false for a line that is no mechanism.</summary>
    public bool TryAdd(FeatureLine f)
    {
        if (!Handles(f.Name)) return false;
        // Bare words such as "closed" or "off" arrive in Positional beside the numbers; the cases
        // that know them take them out with Remove.
        var o = new LineOptions(f, _file, bareWords: true);
        // back= as on hazard lines, or at=.
        var back = o.Text("back") is not null ? o.Num("back", 0, 0, 120) : o.Num("at", 0, 0, 120);
        // With the track ending at x = 120, at=15 gives x = 105.
        var x = _t.EndX - back;
        // Over a pit there is no height to stand on, so the line is refused.
        var ground = _t.GroundAt(x) ?? throw o.Refuse($"there is no ground {JsonOut.Num(back)} m back");
        var up = o.Num("up", Default(f.Name), -2, 30);
        var at = new V2(x, ground + up);
        // Ignores up=, so a wake or sleep zone stays on the ground where the rider passes.
        var foot = new V2(x, ground);
        var group = o.Text("group");
        // The name is the base for the "@" references and for the suffixed parts below, so it has
        // to be unique.
        var name = _t.NextObjectName(f.Name);
        // Stays null for switch lines, which cannot themselves belong to a group.
        Member? member = null;
        int positional = 0;
        switch (f.Name)
        {
            case "shuttle":
            case "slider":
            case "lift":
            case "dropper":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 4, 1, 20);
                // The target is an offset from the platform's own place, not a track position:
                // to=5,2 ends 5 m further on and 2 m higher.
                var to = o.NeedPoint("to");
                // Sums both distances, so to=0.06,0.06 passes at 0.12 while to=0.05,0 is refused.
                if (MathF.Abs(to.X) + MathF.Abs(to.Y) < 0.1f) throw o.Refuse("to= puts the far end where the platform stands");
                var speed = o.NeedNum("speed", 0.1f, 20);
                var half = len / 2;
                // The body must stay first in the list, because comps[0] is cast to the group
                // member's Body below. The deck edge is centred on the object.
                var comps = L(Kinematic(), Edge(new V2(-half, 0), new V2(half, 0)), Sprite("steel", sliced: new V2(len, 0.4f)));
                var root = Obj(name, at, GroundLayer);
                var end = "@" + name + " end";
                switch (f.Name)
                {
                    case "shuttle":
                        comps.Add(Comp("ObjectMoveAndBack").Add("speed", speed).Add("moveToThis", end).Add("timeBackToOldPosition", o.Num("pause", 2, 0, 60)));
                        break;
                    case "slider":
                        comps.Add(Comp("MoveObjectScript").Add("speed", speed).Add("moveToThis", end));
                        break;
                    case "lift":
                        // Edge 1 is a kerb at the far end, dropped when the bike rolls on.
                        comps.Insert(2, Edge(new V2(half, 0), new V2(half, 0.6f)));
                        comps.Add(Comp("ObjectMoveAndBackScript").Add("triggerWithWho", o.Who("Motor")).Add("speed", speed)
                            .Add("delay", o.Num("delay", 0.5f, 0, 30)).Add("moveToThis", end).Add("timeBackToOldPosition", o.Num("pause", 0, 0, 60)));
                        // As a child the zone travels with the platform and covers its whole
                        // length.
                        root.Add("children", L(TriggerChild(new V2(0, 0), new V2(len, 2.5f))));
                        break;
                    default:
                        comps.Add(Comp("ObjectTriggerMove").Add("TriggerWithWho", o.Who("Motor")).Add("moveToThis", end).Add("speedMove", speed));
                        root.Add("children", L(TriggerChild(new V2(0, 0), new V2(len, 2.5f))));
                        break;
                }
                root.Add("components", comps);
                Add(root);
                // The target is an object of its own; as a child of the platform it would move
                // along and never be reached.
                Add(Obj(name + " end", at + to));
                member = new Member { Line = f, Name = name, Root = root, Body = (JObj)comps[0] };
                break;
            }
            case "ferry":
            {
                // A lift at the near lip of the pit just made, flush with the ground, that carries the
                // bike to the far lip once it is on and waits there before it goes back.
                positional = 1;
                // Place and height come from the pit, so the options that would set them are
                // refused rather than ignored.
                if (o.Has("at") || o.Has("back") || o.Has("up")) throw o.Refuse("a ferry stands at the near lip of the pit before it (no at=, back= or up=)");
                var pit = _t.LastPit;
                // The last track line must be the same object as the pit's line, so any track
                // piece written after the gap rules the ferry out.
                if (pit is null || !ReferenceEquals(_t.LastTrackLine, pit.Line)) throw o.Refuse("a ferry is written right after the gap it crosses");
                var len = o.Positive(0, "the length", 4, 3, 10);
                var width = pit.Far.X - pit.Near.X;
                // A 4 m ferry needs a gap of 5 m or more, which leaves it some way to travel.
                if (width < len + 1) throw o.Refuse($"a ferry of {JsonOut.Num(len)} m needs a gap of {JsonOut.Num(len + 1)} m at least to run in ({JsonOut.Num(width)} m)");
                var speed = o.Num("speed", 3, 0.5f, 8);
                var half = len / 2;
                // Both stops are centres, half a length plus the lip gap in from each side. A 4 m
                // ferry in a 10 m gap stops 2.08 m from either lip and travels 5.84 m. Each stop
                // keeps the height of its own lip.
                var near = pit.Near + new V2(FerryLipGap + half, 0);
                var far = pit.Far - new V2(FerryLipGap + half, 0);
                var root = Obj(name, near, GroundLayer);
                // Edge 1 is a kerb at the far end, dropped when the bike rolls on.
                var comps = L(Kinematic(), Edge(new V2(-half, 0), new V2(half, 0)), Edge(new V2(half, 0), new V2(half, 0.6f)), Sprite("steel", sliced: new V2(len, 0.4f)),
                    Comp("ObjectMoveAndBackScript").Add("triggerWithWho", o.Who("Motor")).Add("speed", speed)
                        .Add("delay", o.Num("delay", 0.5f, 0, 30)).Add("moveToThis", "@" + name + " end").Add("timeBackToOldPosition", o.Num("pause", 3, 1, 60)));
                // The zone is a child as on a lift, so the ferry can be boarded wherever it has
                // come to rest.
                root.Add("components", comps).Add("children", L(TriggerChild(new V2(0, 0), new V2(len, 2.5f))));
                Add(root);
                Add(Obj(name + " end", far));
                member = new Member { Line = f, Name = name, Root = root, Body = (JObj)comps[0] };
                break;
            }
            case "arrow":
            {
                var to = o.NeedPoint("to");
                var speed = o.NeedNum("speed", 0.1f, 20);
                // A picture that moves, with no body or collider, so a group treats it as a plain
                // object.
                var root = Obj(name, at).Add("components", L(Sprite("arrow", BackOrder + 2), Comp("ArrowMove").Add("speed", speed).Add("moveToThis", "@" + name + " end")));
                Add(root);
                Add(Obj(name + " end", at + to));
                member = new Member { Line = f, Name = name, Root = root };
                break;
            }
            case "spline":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 3, 1, 20);
                var time = o.NeedNum("time", 0.2f, 120);
                var pts = o.Points("points") ?? throw o.Refuse("needs points=x,y/x,y/... (the control points)");
                // Neighbouring segments share an end point: 4 points make one segment, 7 make two,
                // and 6 fit none.
                if (pts.Count < 4 || (pts.Count - 1) % 3 != 0)
                    throw o.Refuse($"a spline has 3 control points per segment and one more (4, 7, 10 ...), not {pts.Count}");
                // Remove reports whether the word was there and also takes it out of Positional,
                // so the length is not confused with it.
                var closed = o.Has("closed") ? throw o.Refuse("write 'closed' without a value") : o.Positional.Remove("closed");
                var noloop = o.Positional.Remove("noloop");
                // The ends may differ by up to a millimetre on each axis, which allows for rounded
                // numbers.
                if (closed && (MathF.Abs(pts[0].X - pts[^1].X) > 1e-3f || MathF.Abs(pts[0].Y - pts[^1].Y) > 1e-3f))
                    throw o.Refuse("a closed spline ends where it begins");
                if (closed && noloop) throw o.Refuse("'noloop' is for open splines");
                // The curve stays put on this object, and the cart that follows it is a separate
                // one. The spline's loop flag says that the curve is closed; the cart's says
                // whether the ride repeats.
                Add(Obj(name, at).Add("components", L(Comp("BezierSpline").Add("points", pts).Add("loop", closed))));
                var body = Kinematic();
                // Starts on the first control point, so it does not jump when the ride begins.
                // This is the part a group switches, not the curve.
                var cart = Obj(name + " cart", at + pts[0], GroundLayer).Add("components", L(body, Edge(new V2(-len / 2, 0), new V2(len / 2, 0)),
                    Sprite("steel", sliced: new V2(len, 0.4f)),
                    Comp("Dichuyen").Add("bezierS", $"@{name}:BezierSpline").Add("timeMove", time).Add("loop", !noloop).Add("rb", $"@{name} cart:Rigidbody2D")));
                Add(cart);
                member = new Member { Line = f, Name = name + " cart", Root = cart, Body = body };
                break;
            }
            case "gate":
            {
                // The arm hangs from the top of its post across the way and swings forward and up out of
                // it: hanging, its tip is just over the ground; open, it is over the rider's head.
                positional = 1;
                if (o.Has("up")) throw o.Refuse("a gate's arm hangs from its post: its height follows from its length (no up=)");
                var len = o.Positive(0, "the length", 3, 2.4f, 8);
                // Measured from hanging straight down: the arm starts at -90 degrees and turns to
                // lift - 90, so 90 ends level and 170 ends at 80, nearly upright.
                var lift = o.Num("angle", 90, 80, 170);
                var trig = o.Num("trigger", -20, -60, -1);
                // A 3 m arm has its pivot 3.5 m up, leaving its hanging tip half a metre off the
                // ground.
                var pivot = new V2(x, ground + len + GateTipClearance);
                var body = Kinematic();
                // The trigger rides on the turned arm: its place is given in the arm's frame.
                var wanted = new V2(trig, -(len + GateTipClearance));
                // Undoes the arm's turn of -90 degrees, which takes (x, y) to (-y, x). With length
                // 3 and trigger -20 the wanted (-20, -3.5) becomes (3.5, -20). The trigger's own
                // rotation of 90 keeps its box upright.
                var local = new V2(-wanted.Y, wanted.X);
                var gate = Obj(name, pivot, GroundLayer).Add("rotation", -90f).Add("components", L(body, Rect(0, -0.12f, len, 0.12f), Sprite("arm", sliced: new V2(len, 0.24f)),
                    Comp("ObjectCanRotation").Add("xoayToiGocBaoNhieu", lift - 90f).Add("tocDoXoay", o.Num("speed", 45, 5, 720))
                        .Add("cl", $"@{name}/trigger:BoxCollider2D").Add("timeDelay", o.Num("delay", 0, 0, 30))))
                    .Add("children", L(Obj("trigger", local, TriggerLayer).Add("rotation", 90f).Add("components", L(Box(new V2(1.5f, 5), new V2(0, 2.5f), trigger: true)))));
                // The post stands behind the way, from the ground to just over the pivot.
                Add(Obj(name + " post").Add("components", L(Comp("TerrainStrip").Add("points", new List<V2> { new(x, ground - 0.3f), pivot + new V2(0, 0.35f) })
                    .Add("style", "steel").Add("edge", "none").Add("band", true).Add("thickness", 0.24f).Add("sortingOrder", BackOrder + 3))));
                // The post's clamped, capped top is the hinge; a base plate holds its foot.
                Add(Obj(name + " hinge", pivot).Add("components", L(Sprite("gate_hinge", BackOrder + 4))));
                // Hinge and foot are one order above the post and so cover its ends.
                Add(Obj(name + " foot", new V2(x, ground - 0.08f)).Add("components", L(Sprite("gate_foot", BackOrder + 4))));
                // Post, hinge and foot are not children of the gate, or they would swing with the
                // arm.
                Add(gate);
                member = new Member { Line = f, Name = name, Root = gate, Body = body };
                break;
            }
            case "drawbridge":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 6, 2, 16);
                // Degrees the deck is raised at the start; the component then turns it to 0, lying
                // flat from its hinge forward.
                var from = o.Num("from", 80, 10, 90);
                var trig = o.Num("trigger", -8, -40, -1);
                var body = Kinematic();
                // The trigger rides on the turned deck: its place is given in the deck's turned frame.
                var r = -from * MathF.PI / 180f;
                // Lowered by up, so that the zone stands at ground level even when the hinge is
                // higher.
                var wanted = new V2(trig, -up);
                // Turns the wanted place back by the starting angle. With from=90, trigger=-8 and
                // up=0, (-8, 0) becomes (0, 8), which the raised deck carries back to (-8, 0). The
                // child's rotation of -from keeps the box upright.
                var local = new V2(wanted.X * MathF.Cos(r) - wanted.Y * MathF.Sin(r), wanted.X * MathF.Sin(r) + wanted.Y * MathF.Cos(r));
                // The edge starts at the object's origin, which makes the near end the hinge.
                var bridge = Obj(name, at, GroundLayer).Add("rotation", from).Add("components", L(body, Edge(new V2(0, 0), new V2(len, 0)),
                    Comp("ObjectCanRotation2").Add("xoayToiGocBaoNhieu", 0f).Add("tocDoXoay", o.Num("speed", 60, 5, 720)).Add("cl", $"@{name}/trigger:BoxCollider2D")))
                    .Add("children", L(Obj("deck", new V2(len / 2, 0)).Add("components", L(Sprite("plank", sliced: new V2(len, 0.35f)))),
                        Obj("trigger", local, TriggerLayer).Add("rotation", -from).Add("components", L(Box(new V2(1.5f, 5), new V2(0, 2.5f), trigger: true)))));
                Add(bridge);
                member = new Member { Line = f, Name = name, Root = bridge, Body = body };
                break;
            }
            case "spinner":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 4, 1, 12);
                var body = Kinematic();
                // The bar's upper face lies at the object's origin, so it turns about the middle
                // of its top, not its centre of mass.
                var bar = Obj(name + " bar", at, GroundLayer).Add("components", L(body, Rect(-len / 2, -0.4f, len / 2, 0f), Sprite("steel", sliced: new V2(len, 0.4f))));
                Add(bar);
                // Metres from the bar, negative for before it. The zone is separate from the bar
                // so that it does not turn with it.
                var zx = x + o.Num("trigger", -6, -40, 40);
                // Where the zone falls over a pit it takes the ground height found at the
                // mechanism.
                var zone = Obj(name, new V2(zx, _t.GroundAt(zx) ?? ground), TriggerLayer).Add("components", L(
                    Box(new V2(1.5f, 5), new V2(0, 2.5f), trigger: true),
                    Comp("ObjectTriggerRotation").Add("TriggerWithWho", o.Who("Motor")).Add("speed", o.NeedNum("speed", -20, 20)).Add("rbObject", $"@{name} bar:Rigidbody2D")));
                Add(zone);
                member = new Member { Line = f, Name = name + " bar", Root = bar, Body = body };
                break;
            }
            case "windmill":
            {
                // Scenery without body or collider; with the default height the hub is 7 m above
                // the ground.
                var root = Obj(name, at).Add("components", L(Sprite("blades", BackOrder + 1), Comp("RotateZ").Add("speed", o.Num("speed", 40, -720, 720))));
                Add(root);
                member = new Member { Line = f, Name = name, Root = root };
                break;
            }
            case "trolley":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 3, 1, 12);
                var path = o.Points("path") ?? throw o.Refuse("needs path=0,0/x,y/... (the start and the points to visit)");
                if (path.Count < 2) throw o.Refuse($"a path with {path.Count} point cannot move (the start and one more point at least)");
                // The points are relative to the trolley, so a first point elsewhere would
                // contradict the place it is built at.
                if (path[0] != new V2(0, 0)) throw o.Refuse("a path begins at 0,0, where the trolley stands");
                var speed = o.NeedNum("speed", 0.1f, 50);
                // The allowed range goes up to 50, but this test is the real limit, at about 7:
                // speed 6 makes steps of 0.12 m and passes, 8 makes 0.16 m and is refused.
                if (speed * PhysicsStep > MaxWaypointStep)
                    throw o.Refuse($"speed={JsonOut.Num(speed)} is {JsonOut.Num(speed * PhysicsStep)} m a step; above {JsonOut.Num(MaxWaypointStep)} it can swing around a point for ever");
                var state = o.Text("state") ?? "TopBot";
                if (state is not ("circle" or "TopBot" or "Stand")) throw o.Refuse($"state={state}: circle, TopBot or Stand");
                var body = Kinematic();
                // The component counts per physics step, so metres and degrees per second are
                // multiplied by 0.02 here: speed=5 is written as 0.1.
                var root = Obj(name, at, GroundLayer).Add("components", L(body, Edge(new V2(-len / 2, 0), new V2(len / 2, 0)), Sprite("steel", sliced: new V2(len, 0.4f)),
                    Comp("TriggerAndRotation").Add("pointArr", path).Add("speedSaw", speed * PhysicsStep).Add("speedRotation", o.Num("spin", 0, -720, 720) * PhysicsStep).Add("state", state)))
                    .Add("children", L(TriggerChild(new V2(0, 0), new V2(len, 2.5f))));
                Add(root);
                member = new Member { Line = f, Name = name, Root = root, Body = body };
                break;
            }
            case "wake":
            case "sleep":
            case "appear":
            case "vanish":
            {
                positional = 2;
                // group= would make the switch a member, while the group it controls is the first
                // bare word.
                if (group is not null) throw o.Refuse("a switch names its group first ('wake G'), it is in none");
                if (o.Positional.Count == 0) throw o.Refuse("needs the name of the group it switches");
                var g = o.Positional[0];
                // Whoever sets it off differs by default: Player for wake and sleep, Motor for
                // appear and vanish. Wake alone accepts "off", which writes false for
                // isActiveOnTrigger.
                var comp = f.Name switch
                {
                    "wake" => Comp("TriggerActivePhysic").Add("isActiveOnTrigger", !o.Positional.Remove("off")).Add("tagTrigger", o.Who("Player")),
                    "sleep" => Comp("TriggerDeactive").Add("tagTrigger", o.Who("Player")).Add("waitTime", o.Num("wait", 0, 0, 60)),
                    "appear" => Comp("OlympicActive").Add("tagTrigger", o.Who("Motor")).Add("delay", o.Num("delay", 0, 0, 60)),
                    _ => Comp("OlympicDeactive").Add("tagTrigger", o.Who("Motor")).Add("delay", o.Num("delay", 0, 0, 60)),
                };
                Add(Obj(name, foot, TriggerLayer).Add("components", L(Box(new V2(1.5f, 6), new V2(0, 3), trigger: true), comp)));
                // The group is not looked up yet, since its objects may come on later lines; the
                // section is noted now because the builder moves on.
                _switches.Add(new Switch(f, _t.CurrentSection, g, comp, f.Name));
                break;
            }
            case "fadeplank":
            {
                positional = 1;
                var len = o.Positive(0, "the length", 6, 1, 20);
                // Pieces are about 2 m long: a 6 m plank gets three, a 5 m one gets two of 2.5 m.
                // A length of 1 rounds to none, which Max raises to one.
                var pieces = Math.Max(1, (int)MathF.Round(len / 2f));
                var children = L(Obj("deck", new V2(0, 0), GroundLayer).Add("components", L(Edge(new V2(-len / 2, 0), new V2(len / 2, 0)))));
                // Each piece is placed by its centre: 6 m in three pieces gives -2, 0 and 2.
                for (var i = 0; i < pieces; i++)
                    children.Add(Obj("piece" + i.ToString(CultureInfo.InvariantCulture), new V2(-len / 2 + len * (i + 0.5f) / pieces, 0)).Add("components", L(Sprite("plank", sliced: new V2(len / pieces, 0.35f)))));
                // The root is the trigger and the solid deck a child on the ground layer, because
                // one object has one layer. The zone covers the space from the deck to 1.5 m above
                // it.
                var root = Obj(name, at, TriggerLayer).Add("components", L(Box(new V2(len, 1.5f), new V2(0, 0.75f), trigger: true),
                    Comp("TriggerAndDisable").Add("TriggerWithWho", o.Who("Motor")).Add("timeToDisable", o.Num("time", 1.5f, 0, 60)))).Add("children", children);
                Add(root);
                member = new Member { Line = f, Name = name, Root = root };
                break;
            }
            case "puff":
            {
                // Has no body, so a group hides and shows the object itself.
                var root = Obj(name, at).Add("components", L(Sprite("puff", Order + 2), Comp("DisableEfect")));
                Add(root);
                member = new Member { Line = f, Name = name, Root = root };
                break;
            }
            case "crate":
            {
                positional = 1;
                var size = o.Positive(0, "the size", 1, 0.3f, 3);
                // Mass grows with the area of the face: size 1 weighs 20, size 2 weighs 80. No
                // body type is written, unlike the kinematic mechanisms.
                var body = Comp("Rigidbody2D").Add("_mass", size * size * 20f);
                // Box and picture are one unit wide and scaled by size, so the box must not use
                // size again. Half the size is added to the height because the origin is the
                // centre.
                var root = Obj(name, at + new V2(0, size / 2), GroundLayer).Add("scale", size).Add("components", L(body, Box(new V2(1, 1), new V2(0, 0), trigger: false), Sprite("crate")));
                Add(root);
                member = new Member { Line = f, Name = name, Root = root, Body = body };
                break;
            }
            case "swing":
            case "ballrope":
            {
                positional = 1;
                var ball = f.Name == "ballrope";
                var len = o.Positive(0, "the rope length", 4, 1.5f, 12);
                // The extra 1.2 m keeps the moving part off the ground at its lowest: the seat's
                // underside passes 0.95 m above the placing height, the ball's 0.65 m.
                var pivot = at + new V2(0, len + 1.2f);
                var angle = o.Num("angle", -60, -120, 120);
                var trig = o.Num("trigger", -8, -40, -1);
                var body = Kinematic();
                // Colliders are offset by the rope length while the object itself sits at the
                // pivot, so turning the object swings them.
                var parts = ball
                    ? L(body, Comp("CircleCollider2D").Add("radius", 0.55f).Add("_offset", new V2(0, -len)), Comp("HingeJoint2D"))
                    : L(body, Rect(-1.1f, -len - 0.25f, 1.1f, -len + 0.25f), Comp("HingeJoint2D"));
                // The pictures are children at the same offsets as the colliders, so a change to
                // the length must reach both.
                var kids = ball
                    ? L(Obj("rope", new V2(0, 0)).Add("components", L(Sprite("rope", Order - 1, new V2(0.12f, len)))),
                        Obj("ball", new V2(0, -len)).Add("components", L(Sprite("ball"))))
                    : L(Obj("rope left", new V2(-0.8f, 0)).Add("components", L(Sprite("rope", Order - 1, new V2(0.12f, len)))),
                        Obj("rope right", new V2(0.8f, 0)).Add("components", L(Sprite("rope", Order - 1, new V2(0.12f, len)))),
                        Obj("seat", new V2(0, -len)).Add("components", L(Sprite("seat"))));
                var movingName = name + (ball ? " ball" : " seat");
                // The ball goes on the kill layer and the seat on the ground layer, which is the
                // real difference between the two. The starting angle is the object's rotation.
                var moving = Obj(movingName, pivot, ball ? KillLayer : GroundLayer).Add("rotation", angle).Add("components", parts).Add("children", kids);
                // A wooden A-frame carries the pivot; it is drawn only.
                foreach (var side in new[] { -1f, 1f })
                    Add(Obj(name + (side < 0 ? " leg left" : " leg right"), null).Add("components", L(Comp("TerrainStrip")
                        .Add("points", new List<V2> { pivot + new V2(side * 0.3f, 0.2f), new V2(pivot.X + side * 2.2f, ground - 0.3f) })
                        .Add("style", "wood").Add("edge", "none").Add("band", true).Add("thickness", 0.22f).Add("sortingOrder", BackOrder + 3))));
                Add(moving);
                var zoneAt = new V2(x + trig, _t.GroundAt(x + trig) ?? ground);
                var comp = ball
                    ? Comp("BallMap3Script").Add("rope", $"@{name} ball:Rigidbody2D")
                    : Comp("XichDuScript").Add("day1", $"@{name} seat:Rigidbody2D").Add("whoTrigger", o.Who("Motor"));
                // The zone takes the plain name and the swinging part a suffix; the script refers
                // to that suffixed name, and so does a group.
                Add(Obj(name, zoneAt, TriggerLayer).Add("components", L(Box(new V2(1.5f, 6), new V2(0, 3), trigger: true), comp)));
                member = new Member { Line = f, Name = movingName, Root = moving, Body = body };
                break;
            }
            case "boulder":
            {
                positional = 1;
                var r = o.Positive(0, "the radius", 1, 0.4f, 3);
                var trig = o.Num("trigger", -10, -40, -1);
                var body = Kinematic();
                // The centre is raised by the radius so that the boulder touches its place. The
                // trigger goes down by radius and up= again to stand on the ground: radius 1 with
                // up=0.5 puts the centre at 1.5 and the trigger at -1.5.
                var root = Obj(name, at + new V2(0, r), GroundLayer).Add("components", L(body, Comp("CircleCollider2D").Add("radius", r), Comp("CirclePuzzle")))
                    .Add("children", L(Obj("look", new V2(0, 0)).Add("scale", r).Add("components", L(Sprite("boulder"))), TriggerChild(new V2(trig, -r - up), new V2(1.5f, 6))));
                Add(root);
                member = new Member { Line = f, Name = name, Root = root, Body = body };
                break;
            }
            case "logup":
            case "cart":
            {
                var isLog = f.Name == "logup";
                // The log takes its length as a bare number; the cart has a fixed size and takes
                // none.
                positional = isLog ? 1 : 0;
                var len = isLog ? o.Positive(0, "the length", 3, 1, 8) : 2.4f;
                var trig = o.Num("trigger", -6, -40, 40);
                var body = Kinematic();
                // A 6 m log is scaled by 2 along its length, so the outline from -1.5 to 1.5
                // becomes -3 to 3 while the thickness stays. The log is lifted by 0.25, half its
                // thickness, to lie on the ground.
                var thing = isLog
                    // The log's picture and outline are 3 m long, stretched to its length.
                    ? Obj(name + " log", at + new V2(0, 0.25f), GroundLayer).Add("scale", new V2(len / 3f, 1f)).Add("components", L(body, Rect(-1.5f, -0.25f, 1.5f, 0.25f), Sprite("log")))
                    : Obj(name + " car", at, GroundLayer).Add("components", L(body, Rect(-1.15f, 0.05f, 1.15f, 1.25f), Sprite("cart")));
                Add(thing);
                var zoneX = x + trig;
                var comp = isLog
                    ? Comp("WoodMoveUpMap9").Add("wood", $"@{name} log").Add("speed", o.Num("force", 600, 0, 100000))
                    : Comp("XeMap9").Add("speed", o.NeedNum("speed", -30, 30)).Add("xe", $"@{name} car");
                // The zone stands apart from the log or cart, at the ground height of its own
                // place, so it stays there when they move off.
                Add(Obj(name, new V2(zoneX, _t.GroundAt(zoneX) ?? ground), TriggerLayer).Add("components", L(Box(new V2(1.5f, 6), new V2(0, 3), trigger: true), comp)));
                member = new Member { Line = f, Name = name + (isLog ? " log" : " car"), Root = thing, Body = body };
                break;
            }
        }
        // Comes after the cases because they read their options as they go; it gets the number of
        // bare arguments the feature takes.
        o.Done(positional);
        if (group is not null)
        {
            if (member is null) throw o.Refuse("cannot be in a group");
            // Taken from the builder now, since Finish runs when the track has moved on to later
            // sections.
            member.Section = _t.CurrentSection;
            if (!_groups.TryGetValue(group, out var list)) _groups[group] = list = new List<Member>();
            list.Add(member);
        }
        return true;
    }

    /// <summary>
    /// Height used when the line has no up=. Platforms stand a little above the ground, the
    /// windmill and spinner well above it.
    /// </summary>
    private static float Default(string feature) => feature switch
    {
        "shuttle" or "slider" or "lift" or "dropper" or "trolley" or "spline" => 0.3f,
        "spinner" => 2.2f,
        "windmill" => 7f,
        "arrow" => 0f,
        _ => 0f,
    };

    /// <summary>Fills each switch with its group once every line is read; refuses a group that names nothing or lies in another section.</summary>
    public void Finish()
    {
        // Several switches may name the same group; each gets the full list of its members.
        foreach (var s in _switches)
        {
            if (!_groups.TryGetValue(s.Group, out var members))
                throw new MapDescriptionException(_file, s.Line.Line, $"{s.Line.Name}: group '{s.Group}' names nothing (give objects group={s.Group})");
            // Each section is written as a file of its own, so a reference to an object in another
            // section would cross files. The message gives the line of the object, not of the
            // switch.
            var elsewhere = members.FirstOrDefault(m => m.Section != s.Section);
            if (elsewhere is not null)
                throw new MapDescriptionException(_file, elsewhere.Line.Line, $"{elsewhere.Line.Name}: group '{s.Group}' is switched in section {s.Section}; its objects must lie in that section too");
            // A member with a body is referred to by its Rigidbody2D component, any other by its
            // object name.
            var bodies = members.Where(m => m.Body is not null).Select(m => (object)$"@{m.Name}:Rigidbody2D").ToList();
            var objects = members.Where(m => m.Body is null).Select(m => (object)$"@{m.Name}").ToList();
            // An empty list is left out, so a group of bodies alone writes no "objects" key.
            if (bodies.Count > 0) s.Component.Add("rigidbodys", bodies);
            if (objects.Count > 0) s.Component.Add("objects", objects);
            // A group that appears starts out of the way: its bodies out of the simulation, the rest hidden.
            if (s.Kind == "appear")
                foreach (var m in members)
                {
                    // The check for an existing key matters when two appear lines name one group:
                    // the second pass must not add the key again.
                    if (m.Body is not null) { if (!m.Body.Members.Any(x => x.Key == "_simulated")) m.Body.Add("_simulated", false); }
                    else if (!m.Root.Members.Any(x => x.Key == "active")) m.Root.Add("active", false);
                }
        }
    }
}
