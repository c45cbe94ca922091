/*
 * Covers which music plays when, first on the director alone and then through a whole game. The
 * director tests build the audio manager on a silent device, ask for cues by Play or by publishing
 * to the RxManager hub, and step frames to let fades and the sting run out. Most of them hand the
 * clips over with Deliver, without which a cue has nothing to play; the others wait for the
 * library's background render and then run a frame. The flow tests boot the game, press its
 * buttons and check the cue reached at home, in a race and at the results.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Art.Music;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

public sealed class MusicDirectorTests : GameTestBase
{
    private readonly AudioManager _am;
    private readonly MusicDirector _music;

    public MusicDirectorTests()
    {
        AudioSystem.For(Rt)!.Backend = new SilentAudioBackend();
        _am = AudioManager.Build(null);
        _music = _am.musicDirector!;
        Rt.Frame();
    }

    /// <summary>
    /// Null both when there is no current source and when the current one has stopped, so a name
    /// here means that piece is really playing.
    /// </summary>
    private string? Playing => _music.CurrentSource is { isPlaying: true } s ? s.clip?.name : null;

    private void Frames(double seconds)
    {
        // One frame per sixtieth of a second: 0.5 comes to about 30 frames, and a remainder
        // shorter than a frame still costs a whole one.
        for (var t = 0.0; t < seconds; t += 1.0 / 60) Rt.Frame();
    }

    [Fact]
    public void A_cue_asked_for_before_the_music_is_rendered_starts_when_it_arrives()
    {
        _music.Play(MusicCue.Home);
        // The library is static, so its pieces may have been rendered before this test began;
        // silence can be checked only while the director still waits for them.
        if (!_music.IsReady)
        {
            Rt.Frame();
            Assert.Null(Playing);
        }
        MusicLibrary.RenderAsync().Wait(TimeSpan.FromSeconds(60));
        Rt.Frame(); // the hand-over is posted to the main thread
        Assert.True(_music.IsReady);
        Assert.Equal(MusicPaths.Home, Playing);
        var src = _music.CurrentSource!;
        Assert.True(src.loop);
        Assert.Same(_am.audioMixed!.FindGroup("Music"), src.outputAudioMixerGroup);
    }

    [Fact]
    public void A_run_without_music_renders_none_and_a_cue_stays_silent()
    {
        // The option must be set before the manager is built. The one from the constructor was
        // built without it, so this test builds a second.
        GameBoot.Options.NoMusic = true;
        var am = AudioManager.Build(null);
        var music = am.musicDirector!;
        Rt.Frame();
        music.Play(MusicCue.Home);
        // With the library's clips complete, the silence below shows that the director does not
        // take them up, not merely that they are late.
        MusicLibrary.RenderAsync().Wait(TimeSpan.FromSeconds(60));
        Frames(0.2);
        Assert.False(music.IsReady);
        Assert.Null(music.CurrentSource);
    }

    [Fact]
    public void Rendering_one_by_one_hands_out_every_piece_and_the_same_task_as_asking_for_one()
    {
        var pieces = MusicLibrary.RenderOneByOne(MusicPaths.RaceTwo);
        Assert.Equal(MusicLibrary.Paths.Count(), pieces.Count);
        // The path asked for comes first in the list, and Piece returns that very task, so both
        // ways of asking share one render.
        Assert.Same(MusicLibrary.Piece(MusicPaths.RaceTwo), pieces[0]);
        Assert.True(Task.WaitAll(pieces.ToArray(), TimeSpan.FromSeconds(60)));
        Assert.Equal(MusicLibrary.Paths.Order(), pieces.Select(p => p.Result.name).Order());
        Assert.Same(pieces[0].Result, MusicLibrary.Clips[MusicPaths.RaceTwo]);
    }

    /// <summary>
    /// A command line map of 0 means none was given, and the progress decides. Any other wins
    /// outright: (3, 9) gives RaceOne, though progress 9 alone would wait at home.
    /// </summary>
    [Theory]
    [InlineData(0, null, MusicCue.Home)]     // no progress yet
    [InlineData(0, 1, MusicCue.RaceOne)]     // a fresh player starts on map 1 at once
    [InlineData(0, 2, MusicCue.Home)]        // from map 2 on the start waits at home
    [InlineData(0, 9, MusicCue.Home)]
    [InlineData(4, 1, MusicCue.RaceTwo)]     // the command line's map wins
    [InlineData(3, 9, MusicCue.RaceOne)]
    public void The_music_needed_first_is_the_theme_of_the_race_a_start_goes_to(int commandLineMap, int? progressMap, MusicCue expected) =>
        Assert.Equal(expected, MusicDirector.FirstCue(commandLineMap, progressMap));

    /// <summary>
    /// Odd maps race to RaceOne and even maps to RaceTwo, so 3 shares the theme of 1, and 14 that
    /// of 2.
    /// </summary>
    [Theory]
    [InlineData(1, MusicPaths.RaceOne)]
    [InlineData(2, MusicPaths.RaceTwo)]
    [InlineData(3, MusicPaths.RaceOne)]
    [InlineData(14, MusicPaths.RaceTwo)]
    public void Loading_a_map_plays_its_race_theme_cross_fading_from_the_home_theme(int map, string path)
    {
        _music.Deliver(MusicLibrary.Clips);
        _music.Play(MusicCue.Home);
        Frames(1);
        var home = _music.CurrentSource!;
        Assert.Equal(1f, home.volume);
        RxManager.loadMap.Publish(map);
        // No frame has run since the publish: the current source changes at once, while the home
        // theme fades out on a source of its own.
        Assert.Equal(path, _music.CurrentSource!.clip!.name);
        Frames(0.5);
        Assert.True(home.isPlaying && home.volume is > 0.3f and < 0.7f, $"home at {home.volume} half-way through the fade");
        // A full fade length on top of the half second already run, so the fade is certainly over
        // when the home source is checked.
        Frames(MusicDirector.FadeOutSeconds);
        Assert.False(home.isPlaying);
        Assert.Equal(path, Playing);
        Assert.Equal(1f, _music.CurrentSource!.volume);
    }

    [Fact]
    public void A_cue_asked_for_again_goes_on_where_it_was()
    {
        _music.Deliver(MusicLibrary.Clips);
        RxManager.loadMap.Publish(2);
        Frames(2);
        var src = _music.CurrentSource!;
        var at = src.time;
        Assert.True(at > 1.5f);
        // Maps 2 and 4 share RaceTwo, so this asks for the cue already playing. A restart would
        // put the time back near zero, well below the 1.5 seconds passed above.
        RxManager.loadMap.Publish(4);
        Rt.Frame();
        Assert.Same(src, _music.CurrentSource);
        Assert.True(src.time > at);
    }

    [Fact]
    public void The_sting_plays_once_then_the_home_theme_comes_in_and_a_lost_race_skips_it()
    {
        _music.Deliver(MusicLibrary.Clips);
        RxManager.loadMap.Publish(1);
        Frames(1);
        _music.Play(MusicCue.Result);
        var sting = _music.CurrentSource!;
        Assert.Equal(MusicPaths.Sting, sting.clip!.name);
        Assert.False(sting.loop);
        Assert.Equal(1f, sting.volume); // the sting hits at once
        // The extra 0.2 seconds, about 12 frames, gives the director time to see that the sting
        // has ended and to move its cue on to Home by itself.
        Frames(MusicLibrary.Clips[MusicPaths.Sting].length + 0.2);
        Assert.Equal(MusicCue.Home, _music.Cue);
        Assert.Equal(MusicPaths.Home, Playing);

        // A lost race: the loss sound on the effects player replaces the sting at once.
        _music.Play(MusicCue.Result);
        Rt.Frame();
        RxManager.playAudioE.Publish(LossSound.Clip);
        // Checked without a frame in between: the director changes cue inside the publish, as soon
        // as it hears the loss clip on the hub. The sting itself is given a few frames to fall
        // silent.
        Assert.Equal(MusicCue.Home, _music.Cue);
        Assert.Equal(MusicPaths.Home, _music.CurrentSource!.clip!.name);
        Frames(0.2);
        Assert.False(sting.isPlaying);
    }

    [Fact]
    public void The_music_switch_silences_the_music_group_and_leaves_the_effects()
    {
        _music.Deliver(MusicLibrary.Clips);
        _music.Play(MusicCue.Home);
        Frames(1);
        var src = _music.CurrentSource!;
        Assert.Equal(1f, src.EffectiveGain(1f), 3);
        _am.SetMusicOnorOff();
        // The switch sets the group to -60 dB, a gain of 10^(-60/20) = 0.001; the limit sits just
        // above it to allow for rounding.
        Assert.True(src.EffectiveGain(1f) <= 0.0011f, $"music heard at {src.EffectiveGain(1f)} while switched off");
        Assert.Equal(1f, _am.audioSourceE!.EffectiveGain(1f), 3);
        _am.SetMusicOnorOff();
        Assert.Equal(1f, src.EffectiveGain(1f), 3);
        // The switch is stored: the next start begins with the music off.
        _am.SetMusicOnorOff();
        SceneObject.DestroyImmediate(_am.gameObject);
        Rt.Dispose();
        using var rt = new Runtime(FindContent()) { Prefs = Preferences.InMemory() };
        rt.Prefs.SetInt(AudioManager.KEY_MUSIC, 1);
        var am = AudioManager.Build(null);
        rt.Frame();
        am.musicDirector!.Deliver(MusicLibrary.Clips);
        am.musicDirector.Play(MusicCue.Home);
        for (var i = 0; i < 60; i++) rt.Frame();
        // Switched off means muted, not stopped: the source goes on playing at the floor gain.
        Assert.True(am.musicDirector.CurrentSource!.isPlaying);
        Assert.True(am.musicDirector.CurrentSource.EffectiveGain(1f) <= 0.0011f);
    }
}

/// <summary>The music of a whole game: home, a race, the results.</summary>
public sealed class MusicFlowTests : FlowTestBase
{
    private MusicDirector Music => AudioManager.Instance!.musicDirector!;

    /// <summary>A win-skin reveal that closes at once, so the finish goes on to the results.</summary>
    private sealed class ClosingReveal : IGetSkinReveal
    {
        public void Reveal(int skin, Action close) => close();
    }

    /// <summary>
    /// Call this after Boot, since it needs the manager's director. The wait ends with the render,
    /// but the director gets the clips only in the frame that follows.
    /// </summary>
    private void MusicReady()
    {
        MusicLibrary.RenderAsync().Wait(TimeSpan.FromSeconds(60));
        Rt.Frame();
        Assert.True(Music.IsReady);
    }

    [Fact]
    public void Home_plays_the_home_theme_a_race_its_theme_and_the_results_the_sting()
    {
        // With progress at map 2 the start waits at home, and the race entered from there is an
        // even map, hence RaceTwo below.
        Boot(progressMap: 2);
        FinishLoading();
        MusicReady();
        Assert.Equal(MusicPaths.Home, Music.CurrentSource!.clip!.name);
        Assert.True(Music.CurrentSource.isPlaying);

        Ui.homePanel!.buttonRace!.Press(); // the garage, then its play button
        Ui.garaPanel!.playButton!.Press();
        FinishLoading();
        Assert.Equal(MusicPaths.RaceTwo, Music.CurrentSource!.clip!.name);
        // The race snapshot takes the music down under the engine and the effects.
        Frames(1.2);
        // By now the move to the race snapshot is over; -8 dB is a gain of about 0.4.
        Assert.Equal(-8f, Music.musicGroup!.audioMixer.VolumeOf(Music.musicGroup), 1);

        RxManager.AddResult.Publish("You");
        RxManager.finishMap.Publish(true);
        // The reveal must be registered before the finish screen is shown, or the flow would not
        // find one that closes by itself and goes on to the results.
        Rt.SetService<IGetSkinReveal>(new ClosingReveal());
        Ui.ShowUIFinishMap();
        Assert.Equal(MusicCue.Result, Music.Cue);
        Assert.Equal(MusicPaths.Sting, Music.CurrentSource!.clip!.name);
        Frames(4);
        Assert.Equal(MusicPaths.Home, Music.CurrentSource!.clip!.name);
    }

    [Fact]
    public void A_lost_race_hears_the_loss_sound_instead_of_the_sting()
    {
        Boot(progressMap: 3, startMap: 3);
        FinishLoading();
        MusicReady();
        Assert.Equal(MusicPaths.RaceOne, Music.CurrentSource!.clip!.name);
        // The order of publishing is the finishing order, and places count from zero: "You" comes
        // third, so top is 2 below.
        foreach (var rider in new[] { "Bot 1", "Bot 2", "You" }) RxManager.AddResult.Publish(rider);
        RxManager.finishMap.Publish(true);
        Rt.SetService<IGetSkinReveal>(new ClosingReveal());
        Ui.ShowUIFinishMap();
        Assert.Equal(2, Ui.homePanel!.resultPanel!.top);
        // The cue is already Home with no frame run since the finish screen was shown, so the
        // sting does not hold up the home theme after a loss.
        Assert.Equal(MusicCue.Home, Music.Cue);
        Assert.Equal(MusicPaths.Home, Music.CurrentSource!.clip!.name);
    }
}
