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

/// <summary>
/// State that belongs to one run of the game rather than to the process: one T per runtime, made on
/// first use, so a new runtime (the next test, a second run) starts afresh. Without a running engine
/// one detached T is used.
/// </summary>
public static class PerRuntime<T> where T : class, new()
{
    private static readonly T Detached = new();
    private sealed record Last(Runtime rt, T state);
    private static Last? _last;

    public static T Get() => Of(Runtime.Current);

    public static T Of(Runtime? rt)
    {
        if (rt is null) return Detached;
        var last = _last;
        if (last is not null && ReferenceEquals(last.rt, rt)) return last.state;
        var state = rt.GetOrAddService(static () => new T());
        _last = new Last(rt, state);
        return state;
    }
}
