/*
 * Takes settings and key bindings through the preferences store and back, and on to the audio
 * mixer. The round-trip tests save one object and load the store into a fresh one, so a value can
 * only arrive through the store. The test for bad values spoils one stored entry at a time and
 * expects that entry alone to fall back to its default. The last test applies volumes to a mixer
 * and reads its parameters in decibels.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>The settings in the store: bindings by name, values checked on the way in, everything read back on the next start.</summary>
public sealed class SettingsTests : GameTestBase
{
    private Preferences P => Rt.Prefs!;

    [Fact]
    public void Key_bindings_are_saved_by_name_and_read_back()
    {
        var b = new InputBindings();
        b.SetKeys(InputOperation.Gas, Keys.Space, Keys.I);
        Assert.True(b.SetPad(InputOperation.TiltBack, "DPadLeft"));
        // An unknown button name is refused and the earlier choice stays, as the saved "DPadLeft"
        // shows.
        Assert.False(b.SetPad(InputOperation.TiltBack, "NoSuchButton"));
        b.Save(P);
        Assert.Equal("Space,I", P.GetString("BIND_KEY_Gas"));
        Assert.Equal("DPadLeft", P.GetString("BIND_PAD_TiltBack"));
        // Brake was not touched, yet its default keys are written to the store too.
        Assert.Equal("Down,S", P.GetString("BIND_KEY_Brake"));

        var again = new InputBindings();
        again.Load(P);
        Assert.Equal(new[] { Keys.Space, Keys.I }, again.KeysOf(InputOperation.Gas));
        Assert.Equal("DPadLeft", again.PadOf(InputOperation.TiltBack));
        Assert.Equal(InputBindings.DefaultKeys(InputOperation.Brake), again.KeysOf(InputOperation.Brake));

        // The rider reads through them: Space is gas now, Up no longer.
        var s = new InputState();
        // Space was bound above in place of Up and W, so setting keys replaces the old list and
        // does not add to it.
        s.SetKey(Keys.Space, true);
        Assert.True(BikeKeyboardInput.Read(s, again).Gas);
        s.SetKey(Keys.Space, false);
        s.SetKey(Keys.Up, true);
        Assert.False(BikeKeyboardInput.Read(s, again).Gas);
        // Pad buttons are set together with the connected flag. Tilting back is +1.
        s.GamepadConnected = true;
        s.PadHeld.Add(Buttons.DPadLeft);
        Assert.Equal(1, BikeKeyboardInput.Read(s, again).Tilt);

        // Resets the bindings in memory; the expected keys are the defaults, not the saved ones.
        again.ResetAll();
        Assert.Equal(new[] { Keys.Up, Keys.W }, again.KeysOf(InputOperation.Gas));
    }

    [Fact]
    public void Every_setting_is_read_back_on_the_next_start()
    {
        // Volumes, window, full screen and vsync all differ from their defaults, so a value that
        // Load skipped would show up. The sound volume of 0 must come back as 0 and not be taken
        // for a missing entry.
        var a = new GameSettings { MasterVolume = 0.3f, MusicVolume = 0.5f, SoundVolume = 0f, FullScreen = true, Window = new Point(1600, 900), VSync = false, Language = "zh", InterstitialAds = false, AppOpenAds = false };
        a.Bindings.SetKeys(InputOperation.Replay, Keys.F5);
        a.Save(P);
        var b = new GameSettings();
        b.Load(P);
        Assert.Equal((0.3f, 0.5f, 0f, true, new Point(1600, 900), false, "zh", false, false),
            (b.MasterVolume, b.MusicVolume, b.SoundVolume, b.FullScreen, b.Window, b.VSync, b.Language, b.InterstitialAds, b.AppOpenAds));
        Assert.Equal(new[] { Keys.F5 }, b.Bindings.KeysOf(InputOperation.Replay));
    }

    /// <summary>
    /// Each row has a description, an action that stores one bad value, a reader for that setting
    /// and the default expected from it. Values are bad by range, by stored type or by an unknown
    /// name. In "Up,Hyperspace" one bad name discards the whole list: the result is "Up,W", not
    /// just "Up". A key given as "38" must be refused although .NET's enum parsing accepts digits.
    /// </summary>
    public static TheoryData<string, Action<Preferences>, Func<GameSettings, object>, object> BadValues => new()
    {
        { "a volume of 7", p => p.SetFloat(GameSettings.KEY_MUSIC_VOLUME, 7f), s => s.MusicVolume, 1f },
        { "a volume below 0", p => p.SetFloat(GameSettings.KEY_MASTER_VOLUME, -0.5f), s => s.MasterVolume, 1f },
        { "a volume as text", p => p.SetString(GameSettings.KEY_SOUND_VOLUME, "loud"), s => s.SoundVolume, 1f },
        { "a window of 0x0", p => p.SetString(GameSettings.KEY_WINDOW, "0x0"), s => s.Window, new Point(1280, 720) },
        { "a window that is no size", p => p.SetString(GameSettings.KEY_WINDOW, "big"), s => s.Window, new Point(1280, 720) },
        { "a window as a number", p => p.SetInt(GameSettings.KEY_WINDOW, 1920), s => s.Window, new Point(1280, 720) },
        { "full screen as 5", p => p.SetInt(GameSettings.KEY_FULLSCREEN, 5), s => s.FullScreen, false },
        { "vsync as text", p => p.SetString(GameSettings.KEY_VSYNC, "yes"), s => s.VSync, true },
        { "an unknown language", p => p.SetString(GameSettings.KEY_LANGUAGE, "xx"), s => s.Language, GameSettings.SystemLanguage() },
        { "a key name that does not exist", p => p.SetString("BIND_KEY_Gas", "Up,Hyperspace"), s => string.Join(",", s.Bindings.KeysOf(InputOperation.Gas)), "Up,W" },
        { "a key given as a number", p => p.SetString("BIND_KEY_Brake", "38"), s => string.Join(",", s.Bindings.KeysOf(InputOperation.Brake)), "Down,S" },
        { "a key binding as a number", p => p.SetInt("BIND_KEY_Brake", 38), s => string.Join(",", s.Bindings.KeysOf(InputOperation.Brake)), "Down,S" },
        { "a pad button that does not exist", p => p.SetString("BIND_PAD_Pause", "Turbo"), s => s.Bindings.PadOf(InputOperation.Pause), "Start" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_falls_back_to_its_default_with_one_log_line_and_the_rest_is_kept(string what, Action<Preferences> store, Func<GameSettings, object> read, object expected)
    {
        // Good values around the bad one.
        var good = new GameSettings { MasterVolume = 0.4f, MusicVolume = 0.6f, SoundVolume = 0.2f, Window = new Point(1600, 900), FullScreen = true, VSync = false, Language = "zh" };
        // The bindings need values other than their defaults as well, since the count at the end
        // depends on telling the two apart.
        good.Bindings.SetKeys(InputOperation.Gas, Keys.Space);
        good.Bindings.SetKeys(InputOperation.Brake, Keys.B);
        good.Bindings.SetPad(InputOperation.Pause, "Back");
        good.Save(P);
        // Runs after the save, so it overwrites exactly one good entry.
        store(P);
        // Drops what was logged so far, so that the single "Settings:" line can only come from the
        // load below.
        Logged.Clear();

        var s = new GameSettings();
        s.Load(P);
        Assert.Equal(expected, read(s));
        Assert.Single(Logged, e => e.Message.StartsWith("Settings:", StringComparison.Ordinal));
        // Pairs each loaded value with the good one saved before the spoiling. A new setting needs
        // a good value that differs from its default, and a pair here.
        var kept = new (object value, object stored)[]
        {
            (s.MasterVolume, 0.4f), (s.MusicVolume, 0.6f), (s.SoundVolume, 0.2f), (s.Window, new Point(1600, 900)),
            (s.FullScreen, true), (s.VSync, false), (s.Language, "zh"),
            (string.Join(",", s.Bindings.KeysOf(InputOperation.Gas)), "Space"), (string.Join(",", s.Bindings.KeysOf(InputOperation.Brake)), "B"),
            (s.Bindings.PadOf(InputOperation.Pause), "Back"),
        };
        // The values are boxed, so Equals compares their contents, where == would compare
        // references. A count of 0 would mean the fallback did not show, and 2 or more that the
        // bad entry took others with it.
        var changed = kept.Count(k => !Equals(k.value, k.stored));
        Assert.True(changed == 1, $"{what}: {changed} settings differ from the store, expected only the bad one");
    }

    [Fact]
    public void The_volumes_reach_the_mixers_exposed_parameters()
    {
        var am = AudioManager.Build(null);
        var s = GameSettings.Current;
        s.MasterVolume = 0.5f;
        // 0.1 is 20 · log10(0.1) = -20 dB. Master is not multiplied in: 0.5 · 0.1 would give about
        // -26 dB.
        s.MusicVolume = 0.1f;
        s.ApplyAudio();
        Assert.True(am.audioMixed!.GetFloat("MasterVolum", out var master));
        Assert.True(am.audioMixed.GetFloat("MusicVolum", out var music));
        Assert.Equal(AudioManager.VolumeToDecibels(0.5f), master, 3);
        Assert.Equal(-20f, music, 3);
        // The music switch still silences the group, and turning it on brings back the slider's level.
        am.SetMusicOnorOff();
        am.audioMixed.GetFloat("MusicVolum", out music);
        // -60 dB is the level of the switched-off group; the slider's own value is untouched.
        Assert.Equal(-60f, music, 3);
        // The same call switches both ways, so the order of these calls matters.
        am.SetMusicOnorOff();
        am.audioMixed.GetFloat("MusicVolum", out music);
        Assert.Equal(-20f, music, 3);
    }
}
