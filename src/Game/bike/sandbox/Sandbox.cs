using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The bike testbed: the built-in track (<see cref="SandboxTrack"/>) with its ground colliders,
/// drawn as a race draws its maps (<see cref="TerrainStrip"/> for the ground, the race background
/// <see cref="BackgroundId"/> behind it), one player bike, a camera that follows it, and riding by keyboard, gamepad or the
/// autopilot. R puts a fresh bike at the start; after a crash a new bike comes two seconds later,
/// a little behind where the rider fell. While it runs it fills the report's distance, flips and
/// crashes.
/// </summary>
public static class Sandbox
{
    /// <summary>Path of the bike asset ridden here.</summary>
    public const string BikePath = "Moto/moto 0";

    /// <summary>The race background shown behind the track (green hills at noon).</summary>
    public const int BackgroundId = 1;

    /// <summary>Builds the sandbox into the running game. Returns its root object.</summary>
    public static SandboxRun Build(Runtime rt, GameOptions o)
    {
        TemplateReader.RegisterAssembly(typeof(Sandbox).Assembly);
        BikeAssets.Register(rt.Assets);
        BikeLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();

        var track = SandboxTrack.Create();
        var root = new SceneObject("Sandbox");
        BuildTrack(root.transform, track);

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 4.2f;
        camera.backgroundColor = new Color(0x8C, 0xC8, 0xF2);
        cam.transform.position = track.Start;

        BackGroundManager.Instance?.LoadBackGround(BackgroundId);

        var run = root.AddComponent<SandboxRun>();
        run.track = track;
        run.camera = camera;
        run.autopilot = o.Autopilot;
        run.Spawn(track.Start);
        return run;
    }

    /// <summary>Ground line (edge collider on the ground layer, drawn as a grass terrain strip), the fall-out line and the finish flag.</summary>
    public static void BuildTrack(Transform parent, SandboxTrack track)
    {
        var ground = new SceneObject("ground") { layer = BikeLayers.Ground };
        ground.transform.SetParent(parent, false);
        var edge = ground.AddComponent<EdgeCollider2D>();
        edge.points = track.Ground.ToArray();
        edge.sharedMaterial = new PhysicsMaterial2D(1.0f, 0f) { name = "ground" };
        var terrain = ground.AddComponent<TerrainStrip>();
        terrain.points = track.Ground.ToArray();
        terrain.fillTo = track.KillY - 5f;
        terrain.Prepare();
        terrain.sortingOrder = -10;

        var kill = new SceneObject("fall out") { layer = BikeLayers.Kill };
        kill.transform.SetParent(parent, false);
        var killEdge = kill.AddComponent<EdgeCollider2D>();
        killEdge.points = new[] { new Vector2(track.Ground[0].X - 50, track.KillY), new Vector2(track.Ground[^1].X + 50, track.KillY) };

        var finish = new SceneObject("finish flag");
        finish.transform.SetParent(parent, false);
        finish.transform.position = new Vector2(track.FinishX, track.HeightAt(track.FinishX));
        var flag = finish.AddComponent<SpriteRenderer>();
        flag.sprite = Runtime.Current?.Assets.Load<Sprite>("Bike/finish flag");
        flag.sortingOrder = -5;
    }
}

/// <summary>The running sandbox: spawns and respawns the bike, follows it with the camera, reads the keys and keeps the figures.</summary>
public sealed class SandboxRun : Component
{
    [NonSerialized] public SandboxTrack track = null!;
    [NonSerialized] public Camera? camera;
    [NonSerialized] public bool autopilot;
    [NonSerialized] public PlayerManager? bike;
    /// <summary>Metres ridden forward, landed flips, crashes.</summary>
    [NonSerialized] public float distance;
    [NonSerialized] public int flips, crashes;
    /// <summary>Seconds after a crash before a new bike comes.</summary>
    public float respawnDelay = 2f;

    private float _lastX;
    private float _deadFor = -1;
    private readonly BikeInputDriver _keys = new();
    private float _camVelocityX, _camVelocityY;

    protected override void OnCreated()
    {
        RxManager.flip.SubscribeBound(this, n => { flips += n; Report(); });
        RxManager.playerDie.SubscribeBound(this, _ => { crashes++; _deadFor = 0; Report(); });
    }

    /// <summary>Puts a new bike with its frame centre at <paramref name="at"/>, replacing the current one.</summary>
    public PlayerManager? Spawn(Vector2 at, float rotation = 0f)
    {
        if (bike.Alive()) bike.Destroy();
        bike = BikeAssets.Spawn(BikePathOrDefault(), transform, at, rotation);
        _deadFor = -1;
        if (bike is null) return null;
        _lastX = bike.moto?.position.X ?? at.X;
        if (autopilot)
        {
            var ap = bike.gameObject.AddComponent<Autopilot>();
            ap.controller = bike.motoControl;
        }
        if (camera is not null && bike.playerSimulator?.playerTarget is { } target) camera.transform.position = target.position;
        Report();
        return bike;
    }

    private static string BikePathOrDefault() => Sandbox.BikePath;

    protected internal override void OnPhysicsStep()
    {
        if (bike?.moto is null || !bike.moto.Alive()) return;
        var x = bike.moto.position.X;
        if (!bike.isDie && x > _lastX) distance += x - _lastX;
        _lastX = x;
    }

    protected internal override void OnFrame()
    {
        var input = Runtime.Current!.Input;
        if (input.GetKeyDown(Keys.R)) Spawn(track.Start);
        if (!autopilot && bike.Alive() && bike.motoControl is not null)
        {
            _keys.Target = bike.motoControl;
            _keys.Apply(BikeKeyboardInput.Read(input));
        }
        if (Time.frameCount % 30 == 0) Report();
        if (_deadFor >= 0)
        {
            _deadFor += Time.deltaTime;
            if (_deadFor >= respawnDelay) Respawn();
        }
    }

    private void Respawn()
    {
        var x = bike?.moto?.position.X ?? track.Start.X;
        x = MathF.Max(track.Start.X, x - 12f);
        // Put the new bike on flat-enough ground behind the crash.
        Spawn(new Vector2(x, track.HeightAt(x) + 1.0f));
    }

    protected internal override void OnLateFrame()
    {
        if (camera is null || !bike.Alive()) return;
        var target = bike.playerSimulator?.playerTarget;
        var want = target is not null ? target.position : bike.moto?.position ?? camera.transform.position;
        // After a crash the camera watches the rider tumble.
        if (bike.isDie && bike.player.Alive()) want = bike.player.position + new Vector2(0, 0.8f);
        // Look a little ahead of where the bike is going.
        if (bike.moto is not null && !bike.isDie) want += new Vector2(bike.moto.velocity.X * 0.18f, bike.moto.velocity.Y * 0.08f);

        // High in the air the view widens and leans towards the ground, so the landing stays in sight.
        var size = baseCameraSize;
        if (bike.moto is { } m && m.world is { } world)
        {
            var down = world.Raycast(m.position, new Vector2(0, -1), 40f, BikeLayers.GroundMask);
            var height = down ? down.distance : 40f;
            size += Math.Clamp((height - 1.5f) * 0.35f, 0f, 3.5f);
            want.Y -= Math.Clamp(height - 2f, 0f, size * 0.6f) * 0.6f;
        }
        camera.orthographicSize += (size - camera.orthographicSize) * (1f - MathF.Exp(-2.5f * Time.deltaTime));
        // The race camera's critically damped follow, axis by axis: quick, no overshoot, the same at any frame rate.
        var at = camera.transform.position;
        var dt = Time.deltaTime;
        camera.transform.position = new Vector2(
            CameraRig.Damp(at.X, want.X, ref _camVelocityX, 0.25f, dt),
            CameraRig.Damp(at.Y, want.Y, ref _camVelocityY, 0.25f, dt));
    }

    /// <summary>Half the view height (metres) on the ground.</summary>
    public float baseCameraSize = 4.2f;

    /// <summary>Writes the figures into the report (also every half second while riding).</summary>
    public void Report()
    {
        GameBoot.ReportFields["distance"] = MathF.Round(distance, 1);
        GameBoot.ReportFields["flips"] = flips;
        GameBoot.ReportFields["crashes"] = crashes;
    }

    protected override void OnDestroyed() => Report();
}
