using MotoKestrel.Engine;
using MotoKestrel.Game.Art.Music;

namespace MotoKestrel.Game;

/// <summary>What the music director is asked to play.</summary>
public enum MusicCue
{
    None,
    /// <summary>The menus' theme, looping.</summary>
    Home,
    /// <summary>The race theme of odd maps, looping.</summary>
    RaceOne,
    /// <summary>The race theme of even maps, looping.</summary>
    RaceTwo,
    /// <summary>The results sting, once; the home theme follows it.</summary>
    Result,
}

/// <summary>
/// Plays the music through the mixer's Music group, so the MUSIC switch and the screens' snapshots
/// set its level. Races take their theme from the hub (<see cref="RxManager.loadMap"/>: odd maps
/// the first race theme, even maps the second); the home screen's two views ask for the home theme
/// and the results sting when shown (<see cref="PlayMusicOnActive"/>). A new cue cross-fades from
/// the old one; a cue asked for again while it plays goes on undisturbed. A lost race answers with
/// its own loss sound, so the sting gives way to it. The music is rendered on one worker at start,
/// the piece needed first before the others, and handed over piece by piece through the main-thread
/// dispatcher; a cue asked for before its piece is ready waits for it. A run without music
/// (<see cref="GameOptions.NoMusic"/>) renders none.
/// </summary>
public class MusicDirector : Component
{
    /// <summary>Seconds over which the music that was playing fades out, and the new one fades in.</summary>
    public const float FadeOutSeconds = 1f, FadeInSeconds = 0.5f;
    /// <summary>Seconds over which the home theme comes in after the sting (or after the loss sound).</summary>
    public const float AfterResultFadeSeconds = 2.5f;

    private sealed class Deck
    {
        public AudioSource Source = null!;
        public float Target;
        public float Speed;
    }

    public AudioMixerGroup? musicGroup;
    private readonly Deck[] _decks = new Deck[3];
    private int _current = -1;
    private IReadOnlyDictionary<string, AudioClip>? _clips;

    /// <summary>The cue last asked for (it may still wait for the music to be rendered).</summary>
    public MusicCue Cue { get; private set; }

    /// <summary>The source playing the current cue, or null.</summary>
    public AudioSource? CurrentSource => _current >= 0 ? _decks[_current].Source : null;

    /// <summary>True once every piece is rendered and handed over.</summary>
    public bool IsReady => _clips is not null && MusicLibrary.Paths.All(_clips.ContainsKey);

    /// <summary>The race theme of a map.</summary>
    /// <summary>
    /// The music a start plays first: a race started from the command line (<paramref name="commandLineMap"/> above 0),
    /// or by a player still on the first maps (<paramref name="progressMap"/> below the map that starts at home),
    /// wants its theme; the menus the home theme.
    /// </summary>
    public static MusicCue FirstCue(int commandLineMap, int? progressMap)
    {
        var map = commandLineMap > 0 ? commandLineMap
            : progressMap is { } m && m >= 1 && m < TuningValues.LEVEL_START_HOME ? m : 0;
        return map > 0 ? RaceCueFor(map) : MusicCue.Home;
    }

    public static MusicCue RaceCueFor(int map) => map % 2 == 0 ? MusicCue.RaceTwo : MusicCue.RaceOne;

    public static string? PathOf(MusicCue cue) => cue switch
    {
        MusicCue.Home => MusicPaths.Home,
        MusicCue.RaceOne => MusicPaths.RaceOne,
        MusicCue.RaceTwo => MusicPaths.RaceTwo,
        MusicCue.Result => MusicPaths.Sting,
        _ => null,
    };

    /// <summary>Makes the director on a child of <paramref name="parent"/>, playing into <paramref name="group"/>.</summary>
    public static MusicDirector Create(Transform parent, AudioMixerGroup? group)
    {
        var o = new SceneObject("Music");
        o.transform.SetParent(parent, false);
        var d = new MusicDirector { musicGroup = group };
        for (var i = 0; i < d._decks.Length; i++)
        {
            var src = new AudioSource { playOnAwake = false, outputAudioMixerGroup = group, volume = 0 };
            o.AddComponent(src);
            d._decks[i] = new Deck { Source = src };
        }
        o.AddComponent(d);
        return d;
    }

    protected override void OnCreated()
    {
        RxManager.loadMap.SubscribeBound(this, map => Play(RaceCueFor(map)));
        RxManager.playAudioE.SubscribeBound(this, clip =>
        {
            if (Cue == MusicCue.Result && ReferenceEquals(clip, LossSound.Clip)) GiveWayAfterResult();
        });
        var options = GameBoot.Options;
        if (options.NoMusic) return;
        // The piece needed first is rendered first, the others after it on the same worker.
        var first = PathOf(FirstCue(options.Map, GameplayManager.Existing?.Map));
        foreach (var piece in MusicLibrary.RenderOneByOne(first))
            piece.ContinueOnMainThread(t =>
            {
                if (!this.Alive()) return;
                if (t.IsCompletedSuccessfully) Deliver(t.Result);
                else Log.Exception(t.Exception?.GetBaseException() ?? new InvalidOperationException("no music"), "rendering the music");
            });
    }

    /// <summary>Takes one rendered piece; the cue that waited for it starts.</summary>
    public void Deliver(AudioClip piece)
    {
        var d = _clips is null ? new Dictionary<string, AudioClip>(StringComparer.Ordinal) : new Dictionary<string, AudioClip>(_clips, StringComparer.Ordinal);
        d[piece.name] = piece;
        Deliver(d);
    }

    /// <summary>Hands over rendered music (tests may hand over their own) and starts the cue that waited for it.</summary>
    public void Deliver(IReadOnlyDictionary<string, AudioClip> clips)
    {
        _clips = clips;
        if (Cue != MusicCue.None && _current < 0 && PathOf(Cue) is { } p && clips.ContainsKey(p)) Start(Cue, FadeInSeconds);
    }

    /// <summary>Plays a cue, cross-fading from what plays; nothing changes when it is already playing.</summary>
    public void Play(MusicCue cue)
    {
        if (cue == Cue && (cue != MusicCue.Result || CurrentSource?.isPlaying == true)) return;
        Cue = cue;
        FadeOutCurrent(cue == MusicCue.Result ? 0.4f : FadeOutSeconds);
        if (cue != MusicCue.None && _clips is not null) Start(cue, cue == MusicCue.Result ? 0f : FadeInSeconds);
    }

    /// <summary>Fades the music out.</summary>
    public void Stop() => Play(MusicCue.None);

    private void GiveWayAfterResult()
    {
        Cue = MusicCue.Home;
        FadeOutCurrent(0.05f);
        if (_clips is not null) Start(MusicCue.Home, AfterResultFadeSeconds);
    }

    private void FadeOutCurrent(float seconds)
    {
        if (_current < 0) return;
        var d = _decks[_current];
        d.Target = 0;
        d.Speed = 1f / Math.Max(0.01f, seconds);
        _current = -1;
    }

    private void Start(MusicCue cue, float fadeIn)
    {
        if (_clips is null || PathOf(cue) is not { } path || !_clips.TryGetValue(path, out var clip)) return;
        // The quietest deck takes the new music; what it was fading out is cut at its lowest.
        var pick = 0;
        for (var i = 1; i < _decks.Length; i++)
            if (_decks[i].Source.volume < _decks[pick].Source.volume) pick = i;
        var d = _decks[pick];
        d.Source.Stop();
        d.Source.clip = clip;
        d.Source.loop = cue != MusicCue.Result;
        d.Source.volume = fadeIn <= 0 ? 1f : 0f;
        d.Target = 1f;
        d.Speed = 1f / Math.Max(0.001f, fadeIn);
        d.Source.Play();
        _current = pick;
    }

    protected internal override void OnFrame()
    {
        var dt = Runtime.Current?.Time.unscaledDeltaTime ?? 0f;
        for (var i = 0; i < _decks.Length; i++)
        {
            var d = _decks[i];
            var v = d.Source.volume;
            if (v != d.Target)
            {
                var step = d.Speed * dt;
                v = v < d.Target ? MathF.Min(d.Target, v + step) : MathF.Max(d.Target, v - step);
                d.Source.volume = v;
            }
            if (i != _current && v <= 0f && d.Source.isPlaying) d.Source.Stop();
        }
        // The sting has played out: the home theme comes in under the results.
        if (Cue == MusicCue.Result && _current >= 0 && !_decks[_current].Source.isPlaying)
        {
            _decks[_current].Source.volume = 0;
            _current = -1;
            Cue = MusicCue.Home;
            Start(MusicCue.Home, AfterResultFadeSeconds);
        }
    }
}

/// <summary>Asks the music director for a cue each time its object is shown (the home screen's views).</summary>
public class PlayMusicOnActive : Component
{
    public MusicCue cue;

    protected override void OnShown()
    {
        AudioManager.Existing?.musicDirector?.Play(cue);
    }
}
