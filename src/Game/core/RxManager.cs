using System.Reactive.Subjects;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Payload of <see cref="RxManager.addTimeNitro"/>: whether nitro burns now, and the seconds of nitro to add.</summary>
public readonly record struct OnNextNitro(bool isNitro, float nitroBonus);

/// <summary>
/// The event hub of one runtime: one multicast channel per kind of news. Delivery is synchronous and in
/// subscription order, nothing is buffered or replayed, and a handler may publish on another
/// channel (that message is delivered completely before the outer one moves on). Main thread only.
/// Subscribe with <see cref="RxExtensions.SubscribeBound{T}"/> to tie a subscription to a component's life.
/// </summary>
public sealed class RxHub
{
    public readonly Subject<int> selectSkinId = new();
    public readonly Subject<CheckpointControl> saveCheckpoint = new();
    public readonly Subject<CheckpointControl> preloadCheckpoint = new();
    public readonly Subject<bool> playerDie = new();
    public readonly Subject<bool> finishMap = new();
    public readonly Subject<bool> respawnPlayer = new();
    public readonly Subject<bool> nextMap = new();
    public readonly Subject<bool> clickPlayAgain = new();
    public readonly Subject<Action> loadingScreen = new();
    public readonly Subject<bool> resetTime = new();
    public readonly Subject<bool> audioClick = new();
    public readonly Subject<string> ActionNotice = new();
    public readonly Subject<bool> ShakeCamera = new();
    public readonly Subject<int> flip = new();
    public readonly Subject<OnNextNitro> addTimeNitro = new();
    public readonly Subject<bool> clearNitro = new();
    public readonly Subject<int> addCoin = new();
    public readonly Subject<bool> freeCoin = new();
    public readonly Subject<AudioClip> playAudioE = new();
    public readonly Subject<int> loadMap = new();
    public readonly Subject<string> AddResult = new();
    public readonly Subject<bool> byPowerUp = new();
    public readonly Subject<bool> checkButtonUpgradeMoto = new();

    // Channels with one side only in this game: published, or listened to, but never both.
    public readonly Subject<bool> startMove = new();
    public readonly Subject<bool> clickPause = new();
    public readonly Subject<bool> clickShopButton = new();
    public readonly Subject<int> NewSkinPanel = new();
    public readonly Subject<bool> playerWin = new();
    public readonly Subject<bool> pauseTime = new();
}

/// <summary>
/// The event hub as the game names it: each channel of the current runtime's <see cref="RxHub"/>
/// (<c>RxManager.flip.Publish(1)</c>). A new runtime starts with a hub of its own.
/// </summary>
public static class RxManager
{
    private static readonly RxHub Detached = new();
    private sealed record Last(Runtime rt, RxHub hub);
    private static Last? _last;

    /// <summary>The hub of the current runtime (one shared hub while no runtime runs).</summary>
    public static RxHub Hub
    {
        get
        {
            var rt = Runtime.Current;
            if (rt is null) return Detached;
            var last = _last;
            if (last is not null && ReferenceEquals(last.rt, rt)) return last.hub;
            var hub = rt.GetOrAddService(static () => new RxHub());
            _last = new Last(rt, hub);
            return hub;
        }
    }

    public static Subject<int> selectSkinId => Hub.selectSkinId;
    public static Subject<CheckpointControl> saveCheckpoint => Hub.saveCheckpoint;
    public static Subject<CheckpointControl> preloadCheckpoint => Hub.preloadCheckpoint;
    public static Subject<bool> playerDie => Hub.playerDie;
    public static Subject<bool> finishMap => Hub.finishMap;
    public static Subject<bool> respawnPlayer => Hub.respawnPlayer;
    public static Subject<bool> nextMap => Hub.nextMap;
    public static Subject<bool> clickPlayAgain => Hub.clickPlayAgain;
    public static Subject<Action> loadingScreen => Hub.loadingScreen;
    public static Subject<bool> resetTime => Hub.resetTime;
    public static Subject<bool> audioClick => Hub.audioClick;
    public static Subject<string> ActionNotice => Hub.ActionNotice;
    public static Subject<bool> ShakeCamera => Hub.ShakeCamera;
    public static Subject<int> flip => Hub.flip;
    public static Subject<OnNextNitro> addTimeNitro => Hub.addTimeNitro;
    public static Subject<bool> clearNitro => Hub.clearNitro;
    public static Subject<int> addCoin => Hub.addCoin;
    public static Subject<bool> freeCoin => Hub.freeCoin;
    public static Subject<AudioClip> playAudioE => Hub.playAudioE;
    public static Subject<int> loadMap => Hub.loadMap;
    public static Subject<string> AddResult => Hub.AddResult;
    public static Subject<bool> byPowerUp => Hub.byPowerUp;
    public static Subject<bool> checkButtonUpgradeMoto => Hub.checkButtonUpgradeMoto;

    // Channels with one side only in this game: published, or listened to, but never both.
    public static Subject<bool> startMove => Hub.startMove;
    public static Subject<bool> clickPause => Hub.clickPause;
    public static Subject<bool> clickShopButton => Hub.clickShopButton;
    public static Subject<int> NewSkinPanel => Hub.NewSkinPanel;
    public static Subject<bool> playerWin => Hub.playerWin;
    public static Subject<bool> pauseTime => Hub.pauseTime;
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
