namespace MotoKestrel.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects and components.
/// A destroyed object stays reachable through old references but reports itself as missing:
/// callers that keep a reference across frames check <see cref="EngineObjectExtensions.Alive"/> before acting.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in, or at once).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame, when the destruction is carried out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Name of the object; a component's name is its scene object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public override string ToString() => IsDestroyed ? $"{name} (missing)" : name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
