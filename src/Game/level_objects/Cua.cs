namespace MotoKestrel.Game;

/// <summary>The same waypoint saw under the name some maps give it.</summary>
public class Cua : SawScript { }
