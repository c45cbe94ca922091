/*
 * Covers bad hazard data at two stages. At run time a component with unusable fields is set up
 * under a numbered map, with riders on top of it, and must log one exact line and stay put. In the
 * map builder a bad line of map text must be refused with an exception that carries the file, the
 * line and the reason.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Hazards whose data cannot work, at run time and in the map builder.</summary>
public sealed class HazardBadDataTests : HazardSceneTestBase
{
    /// <summary>
    /// Each text is the full message after the map prefix, compared whole, so a change of wording
    /// in a component has to be repeated here.
    /// </summary>
    public static TheoryData<string, string> BadObjects => new()
    {
        { "saw", "SawScript 'hazard' has a path of 1 point; it stands still" },
        { "sawtwo", "SawTwo 'hazard' has no spline; it stands still" },
        { "emptyspline", "SawTwo 'hazard' has a spline of 0 control points (3n + 1 make n segments); it stands still" },
        { "brokenwood", "BrokenWood 'hazard' has no pieces; it stands still" },
        { "throw", "TNTAddForceObject 'hazard' has no object the push comes from; it stands still" },
        { "tank", "TankScript 'hazard' has no tank body; it stands still" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void An_object_that_cannot_work_says_so_once_naming_the_map_and_stands_still(string kind, string line)
    {
        // The hazard hangs under an object with a MapManager numbered 7, the number the log line
        // has to show.
        var map = new SceneObject("Map 7");
        map.AddComponent<MapManager>().mapNumber = 7;
        var o = At("hazard", new Vector2(0, 1), MapLayers.Trigger);
        o.transform.SetParent(map.transform, true);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(2, 2);
        // The fields are set before the component is added below, so it never runs with other
        // data. The last arm takes any other kind, so a misspelt one would silently test the tank.
        Component c = kind switch
        {
            "saw" => new SawScript { pointArr = new[] { Vector2.Zero }, speedSaw = 0.05f, speedRotation = 5f, state = StateSaws.TopBot },
            "sawtwo" => new SawTwo { timeMove = 2f },
            "emptyspline" => new SawTwo { timeMove = 2f, bezierS = At("spline", Vector2.Zero).AddComponent<BezierSpline>() },
            "brokenwood" => new BrokenWood(),
            "throw" => new TNTAddForceObject { rbObject = Ball("crate", new Vector2(3, 1)), force = 100f },
            _ => new TankScript(),
        };
        o.AddComponent(c);
        Rider("Player", new Vector2(0, 1));
        Rider("Motor", new Vector2(0.4f, 1));
        Steps(100);

        // Comparing the whole list from Warning up also proves that 100 steps with the riders
        // there do not repeat the line or add another.
        Assert.Equal(new[] { "Map 7: " + line }, Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Equal(new Vector2(0, 1), rb.position);
        // The saw case has a rotation speed of 5, so standing still must include the angle.
        Assert.Equal(0f, rb.rotation);
        Assert.True(o.Alive() && o.activeSelf);
    }

    private const string File = "MapSource/Map 5.txt";

    /// <summary>
    /// The tested line goes in second, after 60 m of flat ground, and the rest of the text is kept
    /// valid so that this line is the one refused.
    /// </summary>
    private static MapDescriptionException Refused(string line)
    {
        var text = "flat 60\n" + line + "\ncheckpoint\nflat 50\nend\n";
        return Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(text, File, 5));
    }

    /// <summary>
    /// Some cases are only just wrong. Four control points make one whole segment, so 3 and 5 fail
    /// on their count, while the loop=true case has a good count but ends at 3,0 instead of 0,0.
    /// back=100 reaches further than the 60 m of ground before it, and force=1,5 fails because a
    /// comma is no decimal point.
    /// </summary>
    [Theory]
    [InlineData("saw back=10 path=0,0 speed=0.05", "saw: a path with 1 point cannot be run")]
    [InlineData("cua back=10 path=0,0;3,0 mode=circle speed=0.2", "can overshoot a point and swing round it for ever")]
    [InlineData("saw back=10 path=1,0;3,0", "its first point is 0,0")]
    [InlineData("saw back=10 path=0,0;3,0 speed=0", "needs a speed above 0")]
    [InlineData("saw back=10 path=0,0;3,x", "'3,x' is not a point")]
    [InlineData("sawtwo back=10 spline=0,0;1,1;2,1", "a spline of 3 control points does not make whole segments")]
    [InlineData("sawtwo back=10 spline=0,0;1,1;2,1;3,0;4,0", "a spline of 5 control points")]
    [InlineData("sawtwo back=10 spline=0,0;1,1;2,1;3,0 loop=true", "a closed spline (loop=true) ends where it begins")]
    [InlineData("sawtwo back=10", "needs its control points")]
    [InlineData("tnt back=10 radius=0", "radius 0 is outside")]
    [InlineData("tnt back=10 who=Bot", "who 'Bot' is one of Player, Motor")]
    [InlineData("tnt back=10 bang=3", "unknown setting 'bang'")]
    [InlineData("tnt back=10 force=1,5", "force '1,5' is not a number")]
    [InlineData("tnt 10", "'10' is not a setting")]
    [InlineData("tnt back=100", "there is no ground 100 m back")]
    [InlineData("tntthrow back=10 body=1,1 from=1,1", "the push has no direction")]
    [InlineData("cannon back=10 gun=30,0", "there is no ground under the cannon")]
    [InlineData("brokenplank back=10 pieces=0", "pieces 0 is outside 1..20")]
    [InlineData("plank back=10 delay=-1", "delay -1 is outside")]
    public void The_builder_refuses_a_hazard_that_cannot_work_with_its_file_and_line(string line, string why)
    {
        var e = Refused(line);
        Assert.Equal(File, e.File);
        Assert.Equal(2, e.Line);
        Assert.Contains(why, e.Message);
        // The place is checked twice, as properties and as the start of the message, since a
        // reader of the message alone needs it too.
        Assert.StartsWith(File + ":2: ", e.Message);
    }
}
