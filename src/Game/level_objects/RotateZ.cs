using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Always turning: every frame its object's rotation grows by frame time × <see cref="speed"/> (set directly; windmills, wheels).</summary>
public class RotateZ : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float speed;
    /// <summary>The object's current rotation, degrees (taken at start).</summary>
    public float angle;

    protected override void OnStarted() => angle = transform.rotation;

    protected internal override void OnFrame()
    {
        angle += Time.deltaTime * speed;
        transform.rotation = angle;
    }
}
