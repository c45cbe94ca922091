namespace MotoKestrel.Engine;

/// <summary>
/// A physics world the engine steps in every physics step, registered with
/// <see cref="Runtime.AddWorldStep"/>. The engine asks for the world and its step each time, so the
/// registration follows a world that was replaced (a reloaded scene) and a scale that changes during a race.
/// </summary>
public interface IPhysicsWorldStep
{
    /// <summary>Runs first, before the world is asked for: look the world up again, or put bodies that mirror another world's in place.</summary>
    void BeforeStep();

    /// <summary>The world to step; null skips it this time.</summary>
    PhysicsWorld2D? World { get; }

    /// <summary>Length of one sub-step as a share of the fixed step (0 or less: not stepped).</summary>
    float StepScale { get; }

    /// <summary>Sub-steps per physics step.</summary>
    int SubSteps { get; }
}
