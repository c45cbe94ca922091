/*
 * Puts one level object with unusable fields beside a working shuttle, brings the riders to it and
 * checks that only one error is logged, that the broken object has not moved and that the shuttle
 * has. Broken builds the object for a case and hands back a function that reads its position, so
 * the test can ask again after the run.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Objects whose fields cannot work: one line naming the map and the object, the object stands still, the rest runs on.</summary>
public sealed class FaultTests : LevelObjectTestBase
{
    /// <summary>
    /// The first string is both the case label in Broken and the object's name, which the log line
    /// must quote; the second is a piece of the reason. A label changed here must change in the
    /// switch too, or no faulty component is added and no error comes.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "shuttle without marker", "has no target marker" },
        { "slider without marker", "has no target marker" },
        { "spline without points", "0 control points" },
        { "spline of 5 points", "5 control points" },
        { "spline mover without spline", "has no spline" },
        { "switch with an empty group", "empty group" },
        { "swing without seat", "no body to release" },
        { "trolley with one point", "path of 1 point" },
    };

    private Func<Vector2> Broken(string kind)
    {
        // The parent gives the object the path 'Checkpoint1/...' that the log line is checked for.
        var o = Obj(kind, new Vector2(3, 2), Obj("Checkpoint1", Vector2.Zero));
        var rb = Body(o, RigidbodyType2D.Kinematic);
        Trigger(o, new Vector2(2, 2));
        switch (kind)
        {
            case "shuttle without marker": o.AddComponent<ObjectMoveAndBack>().speed = 2; break;
            case "slider without marker": o.AddComponent<MoveObjectScript>().speed = 2; break;
            case "spline without points":
            case "spline of 5 points":
            case "spline mover without spline":
            {
                var d = o.AddComponent<Dichuyen>();
                d.rb = rb;
                if (kind != "spline mover without spline")
                {
                    var s = Obj("path", Vector2.Zero).AddComponent<BezierSpline>();
                    // Whole segments need 3n + 1 points, such as 4 or 7, so neither 5 nor 0 will
                    // do.
                    s.points = kind == "spline of 5 points" ? new Vector2[5] : Array.Empty<Vector2>();
                    d.bezierS = s;
                }
                break;
            }
            case "switch with an empty group": o.AddComponent<TriggerActivePhysic>(); break;
            case "swing without seat": o.AddComponent<XichDuScript>(); break;
            case "trolley with one point":
            {
                var t = o.AddComponent<TriggerAndRotation>();
                t.pointArr = new[] { Vector2.Zero };
                t.speedSaw = 0.1f;
                t.speedRotation = 5;
                t.state = StateSaws.circle;
                break;
            }
        }
        // Read at the time of the call, not now, so the caller sees where the body is after the
        // run.
        return () => rb.position;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_object_that_cannot_work_logs_one_line_and_stands_still_while_the_race_goes_on(string kind, string why)
    {
        var at = Broken(kind);
        // A working shuttle beside it.
        var platform = Obj("platform", new Vector2(0, 10));
        var good = Body(platform, RigidbodyType2D.Kinematic);
        var shuttle = platform.AddComponent<ObjectMoveAndBack>();
        shuttle.speed = 2;
        shuttle.moveToThis = Obj("platform end", new Vector2(4, 10));
        var bike = Rider("Motor");
        var player = Rider("Player");

        // The objects first run with nobody near, then with both riders on them, so faults met at
        // the start and faults met on contact both have their chance to log.
        Run(0.2f);
        MoveTo(bike, new Vector2(3, 2));
        MoveTo(player, new Vector2(3, 2.2f));
        Run(1f);

        lock (Logged)
        {
            var lines = Logged.Where(e => e.Level == LogLevel.Error).ToList();
            var line = Assert.Single(lines);
            Assert.StartsWith("Map 5: ", line.Message);
            Assert.Contains($"'Checkpoint1/{kind}'", line.Message);
            Assert.Contains(why, line.Message);
            Assert.EndsWith("it stands still", line.Message);
        }
        Assert.Equal(new Vector2(3, 2), at());
        // At speed 2 for 0.2 + 1 s the shuttle covers about 2.4 of its 4 m, so it is still on its
        // way out.
        Assert.InRange(good.position.X, 2.2f, 2.6f);
    }
}
