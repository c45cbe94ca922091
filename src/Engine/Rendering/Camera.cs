using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// An orthographic camera looking at the world from its object's position (metres), turned by
/// its rotation. <see cref="orthographicSize"/> is half the view height in metres; the width
/// follows the screen's aspect. Screen points are in window pixels, origin top left, y down.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in metres.</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour the frame is cleared to before the world is drawn.</summary>
    public Color backgroundColor = new(49, 77, 121);

    internal int RegistryIndex = -1;

    /// <summary>The first shown camera tagged "MainCamera", or else the first shown camera; null when there is none.</summary>
    public static Camera? main => WorldRenderer.For(Runtime.Current)?.MainCamera;

    /// <summary>All shown cameras, in the order they were shown.</summary>
    public static IReadOnlyList<Camera> allCameras => (IReadOnlyList<Camera>?)WorldRenderer.For(Runtime.Current)?.Cameras ?? Array.Empty<Camera>();

    /// <summary>Size of the screen this camera draws to: the host's window (or the headless default).</summary>
    public static Point CurrentScreenSize => Runtime.Current?.Input.ScreenSize ?? new Point(1280, 720);

    public int pixelWidth => CurrentScreenSize.X;
    public int pixelHeight => CurrentScreenSize.Y;

    /// <summary>Width over height of the current screen.</summary>
    public float aspect => AspectOf(CurrentScreenSize);

    public static float AspectOf(Point screen) => screen.Y <= 0 ? 1f : (float)screen.X / screen.Y;

    protected override void OnShown() => WorldRenderer.For(Runtime.Current)?.AddCamera(this);
    protected override void OnHidden() => WorldRenderer.For(Runtime.Current)?.RemoveCamera(this);

    /// <summary>Half the view size in metres (x: half width, y: half height) on a screen of the given size.</summary>
    public Vector2 HalfExtents(Point screen) => new(orthographicSize * AspectOf(screen), orthographicSize);

    /// <summary>World point under a screen pixel (origin top left, y down).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screenPoint, Point screen)
    {
        var half = HalfExtents(screen);
        var w = Math.Max(1, screen.X);
        var h = Math.Max(1, screen.Y);
        // Normalised view coordinates in -1..1, y up.
        var nx = screenPoint.X / w * 2f - 1f;
        var ny = 1f - screenPoint.Y / h * 2f;
        var local = new Vector2(nx * half.X, ny * half.Y);
        return Affine2.FromTRS(transform.position, transform.rotation, Vector2.One).Apply(local);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screenPoint) => ScreenToWorldPoint(screenPoint, CurrentScreenSize);

    /// <summary>Screen pixel (origin top left, y down) where a world point appears.</summary>
    public Vector2 WorldToScreenPoint(Vector2 worldPoint, Point screen)
    {
        var half = HalfExtents(screen);
        var local = Affine2.FromTRS(transform.position, transform.rotation, Vector2.One).Inverse().Apply(worldPoint);
        var nx = half.X == 0 ? 0 : local.X / half.X;
        var ny = half.Y == 0 ? 0 : local.Y / half.Y;
        return new Vector2((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y);
    }

    public Vector2 WorldToScreenPoint(Vector2 worldPoint) => WorldToScreenPoint(worldPoint, CurrentScreenSize);

    /// <summary>
    /// World to clip space (x and y in -1..1, y up) for a screen of the given size: what the host
    /// hands to the GPU as its projection for the world pass.
    /// </summary>
    public Matrix ViewProjection(Point screen)
    {
        var half = HalfExtents(screen);
        var p = transform.position;
        return Matrix.CreateTranslation(-p.X, -p.Y, 0)
             * Matrix.CreateRotationZ(-MathHelper.ToRadians(transform.rotation))
             * Matrix.CreateScale(half.X == 0 ? 0 : 1f / half.X, half.Y == 0 ? 0 : 1f / half.Y, 1f);
    }

    /// <summary>Axis-aligned box around what the camera sees (its corners when turned).</summary>
    public ViewBounds VisibleBounds(Point screen)
    {
        var half = HalfExtents(screen);
        var m = Affine2.FromTRS(transform.position, transform.rotation, Vector2.One);
        var a = m.Apply(new Vector2(-half.X, -half.Y));
        var b = m.Apply(new Vector2(half.X, -half.Y));
        var c = m.Apply(new Vector2(half.X, half.Y));
        var d = m.Apply(new Vector2(-half.X, half.Y));
        return new ViewBounds(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
