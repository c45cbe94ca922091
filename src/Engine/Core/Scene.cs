namespace MotoKestrel.Engine;

/// <summary>
/// A set of root scene objects. Each scene may carry its own physics world; the game
/// has the main scene and a separate scene for the riders' ragdolls.
/// </summary>
public sealed partial class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string name { get; }

    /// <summary>True for the hidden scene that holds objects kept across scene changes.</summary>
    public bool IsPersistent { get; }

    public Runtime Runtime { get; }

    internal Scene(Runtime runtime, string name, bool persistent = false)
    {
        Runtime = runtime;
        this.name = name;
        IsPersistent = persistent;
        Created();
    }

    partial void Created();

    public IReadOnlyList<SceneObject> GetRootGameObjects() => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Called by the runtime when the scene is unloaded, after its objects are destroyed.</summary>
    internal void Unloaded() => OnUnloaded();

    partial void OnUnloaded();

    public override string ToString() => name;
}
