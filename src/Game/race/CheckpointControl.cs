using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A checkpoint of a map section: reached when the player's bike first touches it.</summary>
public partial class CheckpointControl : Component
{
}
