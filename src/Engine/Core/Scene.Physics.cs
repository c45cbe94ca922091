namespace MotoKestrel.Engine;

public sealed partial class Scene
{
    private PhysicsWorld2D? _physics;

    /// <summary>This scene's physics world, made on first use. Only game code steps it.</summary>
    public PhysicsWorld2D Physics => _physics ??= new PhysicsWorld2D(this);

    internal PhysicsWorld2D? PhysicsIfCreated => _physics;

    partial void OnUnloaded() => _physics = null;
}
