using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>The pose of the bike frame's body in one physics step of a recorded run.</summary>
[Serializable]
public struct RecordFrame
{
    /// <summary>World position of the frame's body, metres.</summary>
    public Vector2 p;
    /// <summary>Rotation of the frame's body, degrees counter-clockwise, as the physics keeps it (not wrapped to 0..360).</summary>
    public float z;

    public RecordFrame(Vector2 p, float z)
    {
        this.p = p;
        this.z = z;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({p.X}, {p.Y}) {z}°");
}
