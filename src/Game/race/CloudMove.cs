using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A cloud: drifts on its own at <see cref="speed"/> metres per second, follows
/// <see cref="speedfollowCamera"/> of the camera's travel, and jumps to the other side once it is
/// more than <see cref="distance"/> from the camera.
/// </summary>
public class CloudMove : Component
{
    public Transform? cameraPos;
    public float distance = 20f;
    /// <summary>Own drift (metres per second, negative to the left).</summary>
    public float speed = -0.3f;
    public float speedfollowCamera = -0.1f;
    [NonSerialized] public float lastCameraPos;

    private bool _started;

    protected override void OnStarted() => Begin();

    public void Begin()
    {
        _started = true;
        lastCameraPos = cameraPos?.position.X ?? 0f;
        transform.localPosition = new Vector2(0, transform.localPosition.Y);
    }

    public void Tick(float deltaTime)
    {
        if (cameraPos is null) return;
        if (!_started) Begin();
        var camX = cameraPos.position.X;
        var lp = transform.localPosition;
        transform.localPosition = new Vector2(lp.X + (camX - lastCameraPos) * speedfollowCamera + speed * deltaTime, lp.Y);
        lastCameraPos = camX;
        var p = transform.position;
        if (p.X - camX > distance) transform.position = new Vector2(camX - distance, p.Y);
        else if (p.X - camX < -distance) transform.position = new Vector2(camX + distance, p.Y);
    }
}
