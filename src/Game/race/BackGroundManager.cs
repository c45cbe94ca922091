using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Holds the background of the race: loads "BG/Background {id}" as a child of its own object
/// (kept while maps share the id), and after the camera rigs have moved each frame, puts its
/// object on the main camera and scrolls the layers and clouds of the background.
/// </summary>
public class BackGroundManager : SingletonDontDestroy<BackGroundManager>, IRuntimeSystem
{
    public const string PathFormat = "BG/Background {0}";

    /// <summary>Kept for the asset's sake; the manager follows the main camera.</summary>
    public Camera? cam;
    public Transform? bgParent;
    [NonSerialized] public int currentBackGroundId = -1;
    [NonSerialized] public SceneObject? currentBg;

    private BackgroundMove[] _layers = Array.Empty<BackgroundMove>();
    private CloudMove[] _clouds = Array.Empty<CloudMove>();
    private Runtime? _rt;

    protected override void OnCreated()
    {
        _rt = Runtime.Current;
        if (_rt is null) return;
        BackgroundArt.Register(_rt.Assets);
        _rt.AddSystem(this, 100);
    }

    protected override void OnDestroyed()
    {
        _rt?.RemoveSystem(this);
        base.OnDestroyed();
    }

    public static string PathOf(int id) => string.Format(CultureInfo.InvariantCulture, PathFormat, id);

    /// <summary>Shows background <paramref name="backGround"/>; the same id again keeps the one shown.</summary>
    public void LoadBackGround(int backGround)
    {
        if (backGround == currentBackGroundId) return;
        if (currentBg.Alive()) SceneObject.Destroy(currentBg);
        currentBg = null;
        _layers = Array.Empty<BackgroundMove>();
        _clouds = Array.Empty<CloudMove>();
        currentBackGroundId = backGround;
        FollowCamera();
        var template = Runtime.Current?.Assets.Load<SceneObject>(PathOf(backGround));
        if (template is null) return;
        currentBg = SceneObject.Instantiate(template, transform);
        _layers = currentBg.GetComponentsInChildren<BackgroundMove>(includeInactive: true);
        _clouds = currentBg.GetComponentsInChildren<CloudMove>(includeInactive: true);
        foreach (var l in _layers) l.cameraPos = transform;
        foreach (var c in _clouds) c.cameraPos = transform;
    }

    private void FollowCamera()
    {
        var main = Camera.main;
        if (main is not null) transform.position = main.transform.position;
    }

    void IRuntimeSystem.Run(FramePhase phase)
    {
        if (!isActiveAndEnabled) return;
        // At the start of the frame too, so layers that start this frame take the camera's place as it is now.
        if (phase == FramePhase.BeforePhysics) FollowCamera();
        if (phase != FramePhase.AfterLateFrame) return;
        FollowCamera();
        var dt = Time.deltaTime;
        foreach (var l in _layers)
            if (l.Alive() && l.isActiveAndEnabled) l.Tick();
        foreach (var c in _clouds)
            if (c.Alive() && c.isActiveAndEnabled) c.Tick(dt);
    }
}
