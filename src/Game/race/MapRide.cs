using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A map ridden on its own, without the screens: the map root and its sections, the background, a
/// camera on a follow rig, and the player's bike, by keyboard or the autopilot. After a crash the
/// bike comes back at the last checkpoint with the section there loaded afresh, as a revive does.
/// Used by the map checks and by the hidden "--map-preview N" option of the executable.
/// </summary>
public sealed class MapRide : Component
{
    public const string BikePath = "Moto/moto 0";

    /// <summary>The bike asset ridden (skin 0's unless a check asks for another vehicle's).</summary>
    [NonSerialized] public string bikePath = BikePath;

    [NonSerialized] public MapManager? map;
    [NonSerialized] public PlayerManager? bike;
    [NonSerialized] public CameraRig? rig;
    [NonSerialized] public bool autopilot;
    /// <summary>Seconds after a crash before the bike comes back.</summary>
    public float respawnDelay = 1.2f;
    [NonSerialized] public bool finished;
    [NonSerialized] public int crashes;
    /// <summary>Where the bike's frame was at each crash (for the map checks' messages).</summary>
    [NonSerialized] public List<Vector2> crashPoints = new();
    /// <summary>Game seconds from the start to the finish (or until now).</summary>
    [NonSerialized] public float raceTime;

    private readonly BikeInputDriver _keys = new();

    public const string Option = "map-preview";

    /// <summary>The map number of "--map-preview N"; null without the option, 0 when N is not a number.</summary>
    public static int? PreviewMap(GameOptions o)
    {
        if (!o.Extra.TryGetValue(Option, out var v)) return null;
        return int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Builds the ride of map <paramref name="mapNumber"/> on the bike <paramref name="bikePath"/>; null (logged) when the map cannot be loaded.</summary>
    public static MapRide? Build(Runtime rt, int mapNumber, bool autopilot, float cameraSize = 6.5f, string bikePath = BikePath)
    {
        TemplateReader.RegisterAssembly(typeof(MapRide).Assembly);
        BikeAssets.Register(rt.Assets);
        MapManager.RegisterAssets(rt);
        MapLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();

        var root = new SceneObject("Map ride");
        var ride = root.AddComponent<MapRide>();
        ride.autopilot = autopilot;
        ride.bikePath = bikePath;

        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = cameraSize;
        ride.rig = camObj.AddComponent<CameraRig>();
        ride.rig.offset = new Vector2(3f, 0.5f);
        ride.rig.shakePresets.Add(new ShakePreset { name = "crash", strength = new Vector2(0.35f, 0.3f), rotation = 1.5f, duration = 0.45f, frequency = 20f });
        camObj.AddComponent<ShakeCamera>();

        var template = rt.Assets.Load<SceneObject>(MapManager.MapPath(mapNumber));
        if (template is null) return null;
        var mapObj = SceneObject.Instantiate(template, root.transform);
        ride.map = mapObj.GetComponent<MapManager>();
        if (ride.map is null)
        {
            Log.Error($"'{MapManager.MapPath(mapNumber)}' has no MapManager on its root.");
            return null;
        }
        ride.map.setStartMap(mapNumber);
        BackGroundManager.Instance?.LoadBackGround(ride.map.backGroundId);
        ride.Spawn(ride.map.GetPlayerPosition());
        return ride;
    }

    protected override void OnCreated()
    {
        RxManager.playerDie.SubscribeBound(this, _ =>
        {
            crashes++;
            if (bike?.moto is { } m && m.Alive()) crashPoints.Add(m.position);
            if (isActiveAndEnabled) StartSequence(RespawnLater());
        });
        RxManager.finishMap.SubscribeBound(this, _ => finished = true);
    }

    /// <summary>Puts a new bike at <paramref name="at"/> and points the camera at it.</summary>
    public void Spawn(Vector2 at)
    {
        if (bike.Alive()) bike.Destroy();
        bike = BikeAssets.Spawn(bikePath, transform, at);
        if (bike is null) return;
        if (autopilot) bike.gameObject.AddComponent<Autopilot>().controller = bike.motoControl;
        var target = bike.playerSimulator?.playerTarget ?? bike.moto?.transform ?? bike.transform;
        if (rig is not null)
        {
            rig.MoveCameraInstantlyToPosition(at + rig.offset);
            rig.RemoveAllCameraTargets();
            rig.AddCameraTarget(target, 1f, 1f, 0f);
            rig.CalculateScreenSize();
        }
    }

    private IEnumerator RespawnLater()
    {
        yield return new WaitSeconds(respawnDelay);
        if (finished || map is null) yield break;
        if (bike.Alive()) bike.Destroy();
        bike = null;
        map.reLoadCurrenCheckPoint();
        Spawn(map.GetPlayerPosition());
    }

    protected internal override void OnFrame()
    {
        if (!finished) raceTime += Time.deltaTime;
        if (autopilot || !bike.Alive() || bike.motoControl is null) return;
        _keys.Target = bike.motoControl;
        _keys.Apply(BikeKeyboardInput.Read(Runtime.Current!.Input));
    }
}
