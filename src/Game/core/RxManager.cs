using System.Reactive.Subjects;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Payload of <see cref="RxManager.addTimeNitro"/>: whether nitro burns now, and the seconds of nitro to add.</summary>
public readonly record struct OnNextNitro(bool isNitro, float nitroBonus);

/// <summary>
/// The event hub: one multicast channel per kind of news. Delivery is synchronous and in
/// subscription order, nothing is buffered or replayed, and a handler may publish on another
/// channel (that message is delivered completely before the outer one moves on). Main thread only.
/// Subscribe with <see cref="RxExtensions.SubscribeBound{T}"/> to tie a subscription to a component's life.
/// </summary>
public static class RxManager
{
    public static readonly Subject<int> selectSkinId = new();
    public static readonly Subject<CheckpointControl> saveCheckpoint = new();
    public static readonly Subject<CheckpointControl> preloadCheckpoint = new();
    public static readonly Subject<bool> playerDie = new();
    public static readonly Subject<bool> finishMap = new();
    public static readonly Subject<bool> respawnPlayer = new();
    public static readonly Subject<bool> nextMap = new();
    public static readonly Subject<bool> clickPlayAgain = new();
    public static readonly Subject<Action> loadingScreen = new();
    public static readonly Subject<bool> resetTime = new();
    public static readonly Subject<bool> audioClick = new();
    public static readonly Subject<string> ActionNotice = new();
    public static readonly Subject<bool> ShakeCamera = new();
    public static readonly Subject<int> flip = new();
    public static readonly Subject<OnNextNitro> addTimeNitro = new();
    public static readonly Subject<bool> clearNitro = new();
    public static readonly Subject<int> addCoin = new();
    public static readonly Subject<bool> freeCoin = new();
    public static readonly Subject<AudioClip> playAudioE = new();
    public static readonly Subject<int> loadMap = new();
    public static readonly Subject<string> AddResult = new();
    public static readonly Subject<bool> byPowerUp = new();
    public static readonly Subject<bool> checkButtonUpgradeMoto = new();

    // Channels with one side only in this game: published, or listened to, but never both.
    public static readonly Subject<bool> startMove = new();
    public static readonly Subject<bool> clickPause = new();
    public static readonly Subject<bool> clickShopButton = new();
    public static readonly Subject<int> NewSkinPanel = new();
    public static readonly Subject<bool> playerWin = new();
    public static readonly Subject<bool> pauseTime = new();
}

public static class RxExtensions
{
    /// <summary>
    /// Subscribes a handler whose subscription is disposed when <paramref name="owner"/> is destroyed.
    /// A handler that throws is logged and the remaining subscribers still get the message.
    /// </summary>
    public static IDisposable SubscribeBound<T>(this IObservable<T> channel, Component owner, Action<T> handler)
        => owner.BindToLifetime(channel.SubscribeSafe(handler, owner.GetType().Name));

    /// <summary>Subscribes a handler for a lifetime managed by the caller (disposed when a screen hides, or never).</summary>
    public static IDisposable SubscribeSafe<T>(this IObservable<T> channel, Action<T> handler, string who = "subscriber")
        => channel.Subscribe(new SafeObserver<T>(handler, who));

    /// <summary>Publishes a message on a channel.</summary>
    public static void Publish<T>(this Subject<T> channel, T value) => channel.OnNext(value);

    private sealed class SafeObserver<T>(Action<T> handler, string who) : IObserver<T>
    {
        public void OnNext(T value)
        {
            try { handler(value); }
            catch (Exception e) { Log.Exception(e, $"{who} handling {typeof(T).Name} message"); }
        }

        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }
}
