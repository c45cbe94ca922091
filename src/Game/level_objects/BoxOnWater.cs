using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Marks a box floating on water; it carries no behaviour of its own.</summary>
public class BoxOnWater : Component { }
