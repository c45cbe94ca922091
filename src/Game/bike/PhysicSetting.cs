using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Steps the physics of the main scene "Home" (bikes, map, hazards) once per physics step, for one fixed
/// step times <see cref="timeScalePhysic"/>: raising it speeds the whole race world up against real time
/// while the physics step itself keeps its length. Also sets the frame rate the game aims for at start-up.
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

    protected internal override void OnPhysicsStep()
    {
        if (!SceneAlive(sceneMoto)) TakeMainScene();
        physicsMoto?.Step(Time.fixedDeltaTime * timeScalePhysic);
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
/// Steps the riders' world, the scene "PlayerSimulatorRuntime" (made when missing), 8 times per physics
/// step for half a fixed step each: 4 fixed steps of rider time per step, whatever the main world's scale.
/// </summary>
public sealed class PhysicPlayerSimulator : SingletonDontDestroyBase<PhysicPlayerSimulator>
{
    public const string SceneName = "PlayerSimulatorRuntime";
    public const int SubSteps = 8;

    /// <summary>
    /// Velocity passes of the riders' solver per sub-step (the main world keeps the default of 8). The world
    /// holds only ragdolls hanging on joints from kinematic mirrors, stepped 8 times per physics step: half the
    /// passes halve most of its cost, while the position passes (kept at 3) hold hands and hips on the bike.
    /// </summary>
    public const int RiderVelocityIterations = 3;

    public PhysicsWorld2D? physicsPlayer;
    public Scene? scenePlayer;

    protected override void OnCreated() => EnsureScene();

    protected override void OnStarted() => EnsureScene();

    // The riders' world is stepped after every game handler of the physics step, not among them: the
    // rider simulators put their mirror frames on the bikes in their own handlers, and a ragdoll
    // stepped before that would chase where its bike was one step earlier (a fifth of a metre at speed).
    private RiderStepper? _stepper;

    protected override void OnShown()
    {
        var rt = Runtime.Current;
        if (rt is null || _stepper is not null) return;
        _stepper = new RiderStepper(this);
        rt.AddSystem(_stepper);
    }

    protected override void OnHidden()
    {
        if (_stepper is null) return;
        Runtime.Current?.RemoveSystem(_stepper);
        _stepper = null;
    }

    private void StepRiders()
    {
        EnsureScene();
        var w = physicsPlayer;
        if (w is null) return;
        var dt = Time.fixedDeltaTime * 0.5f;
        for (var i = 0; i < SubSteps; i++) w.Step(dt);
    }

    private sealed class RiderStepper(PhysicPlayerSimulator owner) : IRuntimeSystem
    {
        public void Run(FramePhase phase)
        {
            if (phase == FramePhase.AfterPhysicsStep && owner.isActiveAndEnabled) owner.StepRiders();
        }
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
    }
}
