using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// One parallax layer of a background: a row of tiles <see cref="distance"/> metres apart that
/// scrolls by <see cref="speed"/> times the camera's travel (the layer sits under an object that
/// moves with the camera, so −1 stays put in the world and 0 stays put on the screen) and wraps
/// its tiles around the camera so the row never ends.
/// </summary>
public class BackgroundMove : Component
{
    /// <summary>The position object that moves with the camera.</summary>
    public Transform? cameraPos;
    /// <summary>Spacing of the tiles (metres), also the width of one tile.</summary>
    public float distance = 32f;
    /// <summary>Share of the camera's travel added to the layer's own position.</summary>
    public float speed = -0.5f;
    [NonSerialized] public float lastCameraPos;
    /// <summary>The tiles; the first three are spread out when the layer starts.</summary>
    public Transform[] child = Array.Empty<Transform>();

    private bool _started;

    protected override void OnStarted() => Begin();

    /// <summary>Takes the camera's x as the starting point and lays the tiles out around the layer's origin.</summary>
    public void Begin()
    {
        _started = true;
        lastCameraPos = cameraPos?.position.X ?? 0f;
        transform.localPosition = new Vector2(0, transform.localPosition.Y);
        for (var i = 0; i < child.Length && i < 3; i++)
            if (child[i] is not null) child[i].localPosition = new Vector2((i - 1) * distance, child[i].localPosition.Y);
    }

    /// <summary>One frame: follows the camera's travel, then moves each tile that is too far from the camera to the other end of the row.</summary>
    public void Tick()
    {
        if (cameraPos is null) return;
        if (!_started) Begin();
        var camX = cameraPos.position.X;
        var dx = camX - lastCameraPos;
        var lp = transform.localPosition;
        transform.localPosition = new Vector2(lp.X + dx * speed, lp.Y);
        lastCameraPos = camX;

        var span = distance * child.Length;
        foreach (var t in child)
        {
            if (t is null) continue;
            var p = t.position;
            if (p.X - camX > distance * 1.5f) t.position = new Vector2(p.X - span, p.Y);
            else if (p.X - camX < -distance * 1.5f) t.position = new Vector2(p.X + span, p.Y);
        }
    }
}
