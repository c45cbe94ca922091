using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Where the player's bike is placed when a map starts.</summary>
public class StartPoint : Component
{
    /// <summary>The position object the bike's root is put on; this object itself when left empty.</summary>
    public Transform? startPoint;

    protected override void OnCreated() => startPoint ??= transform;
}
