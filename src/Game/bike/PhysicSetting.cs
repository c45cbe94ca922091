using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Has the engine step the physics of the main scene "Home" (bikes, map, hazards) once per physics step, for
/// one fixed step times <see cref="timeScalePhysic"/>: raising it speeds the whole race world up against real
/// time while the physics step itself keeps its length. The main world is stepped after every step handler
/// (drive, replay, movers) and before the riders' world (<see cref="PhysicPlayerSimulator"/>); its contacts
/// are reported once both have stepped. Also sets the frame rate the game aims for at start-up.
/// </summary>
public class PhysicSettingBase : SingletonDontDestroyBase<PhysicSettingBase>
{
    public const string MainSceneName = "Home";

    /// <summary>Physics world of the scene "Home".</summary>
    public PhysicsWorld2D? physicsMoto;
    /// <summary>The scene "Home": where bikes ride and where a crashed rider's ragdoll goes.</summary>
    public Scene? sceneMoto;
    /// <summary>Multiplier of the main world's step (the bike upgrade's time factor, more while nitro burns).</summary>
    public float timeScalePhysic = 1f;

    /// <summary>Place of the main world among the worlds the engine steps: first.</summary>
    public const int WorldStepOrder = 0;

    private MainWorldStep? _worldStep;

    /// <summary>
    /// Makes the two world steppers if they do not exist yet: the game's main-world stepper (a
    /// <see cref="PhysicSetting"/>, kept across scene changes) and the riders' world stepper.
    /// </summary>
    public static void EnsureSteppers()
    {
        if (SceneObject.FindObjectOfType<PhysicSettingBase>() is null)
        {
            var stepper = new SceneObject("PhysicSetting");
            SceneObject.DontDestroyOnLoad(stepper);
            stepper.AddComponent<PhysicSetting>();
        }
        _ = Instance;
        _ = PhysicPlayerSimulator.Instance;
    }

    protected override void OnCreated()
    {
        Time.targetFrameRate = 40;
        TakeMainScene();
    }

    protected override void OnShown()
    {
        var rt = Runtime.Current;
        if (rt is null || _worldStep is not null) return;
        _worldStep = new MainWorldStep(this);
        rt.AddWorldStep(_worldStep, WorldStepOrder);
    }

    protected override void OnHidden()
    {
        if (_worldStep is null) return;
        Runtime.Current?.RemoveWorldStep(_worldStep);
        _worldStep = null;
    }

    private sealed class MainWorldStep(PhysicSettingBase owner) : IPhysicsWorldStep
    {
        public void BeforeStep()
        {
            if (!SceneAlive(owner.sceneMoto)) owner.TakeMainScene();
        }

        public PhysicsWorld2D? World => owner.physicsMoto;
        public float StepScale => owner.timeScalePhysic;
        public int SubSteps => 1;
    }

    private void TakeMainScene()
    {
        sceneMoto = Runtime.Current?.GetSceneByName(MainSceneName);
        physicsMoto = sceneMoto?.Physics;
        if (sceneMoto is null) Log.Error($"PhysicSetting: there is no scene named \"{MainSceneName}\"; the main physics world is not stepped.");
    }

    internal static bool SceneAlive(Scene? s)
    {
        if (s is null) return false;
        var rt = Runtime.Current;
        if (rt is null) return false;
        var scenes = rt.Scenes;
        for (var i = 0; i < scenes.Count; i++) if (scenes[i] == s) return true;
        return false;
    }
}

/// <summary>The game's main-world stepper.</summary>
public sealed class PhysicSetting : PhysicSettingBase { }

/// <summary>
/// Has the engine step the riders' world, the scene "PlayerSimulatorRuntime" (made when missing), 8 times per
/// physics step for half a fixed step each: 4 fixed steps of rider time per step, whatever the main world's
/// scale. It is stepped right after the main world; just before, every rider's mirror frame is put where its
/// bike is after the main world's step, so a ragdoll never chases where its bike was a step earlier.
/// </summary>
public sealed class PhysicPlayerSimulator : SingletonDontDestroyBase<PhysicPlayerSimulator>
{
    public const string SceneName = "PlayerSimulatorRuntime";
    public const int SubSteps = 8;

    /// <summary>Place of the riders' world among the worlds the engine steps: after the main world.</summary>
    public const int WorldStepOrder = PhysicSettingBase.WorldStepOrder + 10;

    /// <summary>
    /// Velocity passes of the riders' solver per sub-step (the main world keeps the default of 8). The world
    /// holds only ragdolls hanging on joints from kinematic mirrors, stepped 8 times per physics step: half the
    /// passes halve most of its cost, while the position passes (kept at 3) hold hands and hips on the bike.
    /// </summary>
    public const int RiderVelocityIterations = 3;

    public PhysicsWorld2D? physicsPlayer;
    public Scene? scenePlayer;

    /// <summary>
    /// Whether the rivals' ragdolls rest while far out of view (<see cref="PlayerSimulatorBase.restsOffScreen"/>);
    /// taken by each rival's bike when it is made. Off, every ragdoll is simulated all the time (for comparisons).
    /// </summary>
    public bool rivalsRestOffScreen = true;

    protected override void OnCreated() => EnsureScene();

    protected override void OnStarted() => EnsureScene();

    private RiderWorldStep? _worldStep;

    protected override void OnShown()
    {
        var rt = Runtime.Current;
        if (rt is null || _worldStep is not null) return;
        _worldStep = new RiderWorldStep(this);
        rt.AddWorldStep(_worldStep, WorldStepOrder);
    }

    protected override void OnHidden()
    {
        if (_worldStep is null) return;
        Runtime.Current?.RemoveWorldStep(_worldStep);
        _worldStep = null;
    }

    /// <summary>Puts the mirror frame of every live rider of the riders' scene on its bike.</summary>
    private void MirrorBikes()
    {
        var scene = scenePlayer;
        if (scene is null) return;
        var roots = scene.GetRootGameObjects();
        for (var i = 0; i < roots.Count; i++)
        {
            var sim = roots[i].GetComponent<PlayerSimulatorBase>();
            if (sim is not null && sim.isActiveAndEnabled) sim.MirrorBike();
        }
    }

    private sealed class RiderWorldStep(PhysicPlayerSimulator owner) : IPhysicsWorldStep
    {
        public void BeforeStep()
        {
            owner.EnsureScene();
            owner.MirrorBikes();
        }

        public PhysicsWorld2D? World => owner.physicsPlayer;
        public float StepScale => 0.5f;
        public int SubSteps => PhysicPlayerSimulator.SubSteps;
    }

    /// <summary>Looks the rider scene up, or makes it, and takes its world.</summary>
    public void EnsureScene()
    {
        if (PhysicSettingBase.SceneAlive(scenePlayer)) return;
        var rt = Runtime.Current;
        if (rt is null) return;
        scenePlayer = rt.GetSceneByName(SceneName) ?? rt.CreateScene(SceneName);
        physicsPlayer = scenePlayer.Physics;
        physicsPlayer.velocityIterations = RiderVelocityIterations;
        // No layer of this world collides with another (ragdoll parts, mirror frames): no pair search per sub-step.
        physicsPlayer.pairFreeBroadPhase = true;
    }
}
