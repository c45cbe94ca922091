using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The seams between the game's subsystems are small interfaces registered as services of the
/// running engine (<see cref="Runtime.SetService{T}"/>); a subsystem asks for the one it needs and
/// does without it when none is registered. Where each is registered: <see cref="GameComposition"/>.
/// </summary>
public static class GameServices
{
    /// <summary>The service of type T of the current runtime; null without one.</summary>
    public static T? Find<T>() where T : class => Runtime.Current?.GetService<T>();
}
