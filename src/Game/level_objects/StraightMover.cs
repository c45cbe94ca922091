using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The checks shared by the straight movers: a target marker, a body where they move one, a finite speed.</summary>
internal static class StraightMover
{
    public static bool Check(Component c, EngineObject? marker, Rigidbody2D? rb, float speed, bool needsBody)
    {
        if (!marker.Alive()) return LevelObjectFault.Report(c, "has no target marker (moveToThis)");
        if (needsBody && !rb.Alive()) return LevelObjectFault.Report(c, "has no rigid body to move");
        if (!float.IsFinite(speed) || speed < 0f) return LevelObjectFault.Report(c, $"has a speed of {speed} (a finite number, 0 or more)");
        return true;
    }

    /// <summary>
    /// One physics step of a shuttle: a physics move towards the marker by at most speed × step; a
    /// step that ends on the marker starts a wait after which the marker is put at the other end.
    /// Every step that ends there starts such a wait, and all begun at one end send it to the same end.
    /// </summary>
    public static void ShuttleStep(Component owner, Rigidbody2D rb, SceneObject marker, float speed, Vector2 oldPos, Vector2 newPos, float pause)
    {
        var target = marker.transform.position;
        var p = LevelObjectFault.MoveTowards(owner.transform.position, target, speed * Time.fixedDeltaTime);
        rb.MovePosition(p);
        if (LevelObjectFault.Same(p, target)) owner.StartSequence(PutMarker(marker, LevelObjectFault.Same(target, oldPos) ? newPos : oldPos, pause));
    }

    private static IEnumerator PutMarker(SceneObject marker, Vector2 at, float pause)
    {
        yield return new WaitSeconds(pause);
        if (marker.Alive()) marker.transform.position = at;
    }
}
