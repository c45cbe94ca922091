using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Sizes the race camera to the screen once, when created: the design rectangle <see cref="size"/>
/// (metres) covers the whole screen with <see cref="isMax"/> (the longer side is cut) or is seen whole
/// without it (bands on the shorter side). The result is kept in <see cref="startSize"/> and in
/// <see cref="raceCameraSize"/>, which map loads and spawns restore.
/// </summary>
public class CameraAutoScale : Component
{
    public Camera? camFace;
    /// <summary>Design width (x) and height (y) in metres.</summary>
    public Vector2 size = new(20f, 10f);
    public bool isMax = true;
    [NonSerialized] public float startSize;

    /// <summary>The race camera's orthographic size as sized at start (0 until a race camera was sized).</summary>
    public static float raceCameraSize { get => PerRuntime<RunState>.Get().raceCameraSize; set => PerRuntime<RunState>.Get().raceCameraSize = value; }

    private sealed class RunState { public float raceCameraSize; }

    protected override void OnCreated()
    {
        camFace ??= GetComponent<Camera>();
        var screen = Camera.CurrentScreenSize;
        startSize = OrthographicSize(screen.X, screen.Y, size, isMax);
        if (camFace is not null) camFace.orthographicSize = startSize;
        raceCameraSize = startSize;
    }

    /// <summary>Orthographic size (half the view height) for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static float OrthographicSize(float w, float h, Vector2 size, bool isMax)
    {
        var r = h / w;
        var d = size.Y / size.X;
        var height = isMax ? (r > d ? size.Y : r * size.X) : (r > d ? r * size.X : size.Y);
        return height * 0.5f;
    }
}

/// <summary>The same sizing for any other camera, without remembering the result.</summary>
public class CameraAutoScaleDevice : Component
{
    public Camera? cam;
    public Vector2 size = new(20f, 10f);
    public bool isMax = true;

    protected override void OnCreated()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        var screen = Camera.CurrentScreenSize;
        cam.orthographicSize = CameraAutoScale.OrthographicSize(screen.X, screen.Y, size, isMax);
    }
}
