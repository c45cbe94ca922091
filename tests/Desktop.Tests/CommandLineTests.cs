/*
 * Pins down how CommandLine.Parse turns arguments into options and which input it refuses. Most
 * tests call Parse directly and look at the result or the UsageException; two also go through
 * Program.Main to check that a refusal becomes exit code 2. Theories list accepted limits and the
 * values just outside them.
 */
using MotoKestrel.Desktop;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Reads_every_known_option()
    {
        // Mixes options that take a value with bare switches, so a switch that swallowed its
        // neighbour would upset a later check.
        var o = CommandLine.Parse(new[]
        {
            "--data", "/tmp/d", "--content", "c", "--headless", "--frames", "600", "--seconds", "2.5",
            "--screenshot", "s.png", "--report", "r.json", "--windowed", "800x600", "--map", "3", "--autopilot", "--sandbox", "--verbose",
        });
        var g = o.Game;
        Assert.Equal("/tmp/d", g.DataDir);
        Assert.Equal("c", g.ContentDir);
        Assert.True(o.ContentGiven);
        Assert.True(g.Headless);
        Assert.Equal(600, g.Frames);
        Assert.Equal(2.5, g.Seconds);
        Assert.Equal("s.png", g.ScreenshotFile);
        Assert.Equal("r.json", g.ReportFile);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(3, g.Map);
        Assert.True(g.Autopilot);
        Assert.True(g.Sandbox);
        Assert.True(o.Verbose);
        Assert.False(o.FullScreen);
        // A known option must not also land in Extra, which is kept for unknown ones.
        Assert.Empty(g.Extra);
    }

    [Fact]
    public void Defaults_and_unknown_options_go_to_the_game()
    {
        // Covers the forms an unknown option can take: a value in the next argument, a value after
        // an equals sign, and none. Both cheats, followed by another option, and chatty, at the
        // end, become "true".
        var o = CommandLine.Parse(new[] { "--fullscreen", "--record", "run.json", "--cheats", "--level=4", "--chatty" });
        Assert.True(o.FullScreen);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        // With no frame count given the value is -1, which cannot be mistaken for a real count
        // because --frames refuses 0 and negatives.
        Assert.Equal(-1, o.Game.Frames);
        Assert.False(o.Game.Headless);
        Assert.Equal("run.json", o.Game.Extra["record"]);
        Assert.Equal("true", o.Game.Extra["cheats"]);
        Assert.Equal("4", o.Game.Extra["level"]);
        Assert.Equal("true", o.Game.Extra["chatty"]);
        Assert.False(o.Verbose);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps-cap", "0" }, 0)]
    [InlineData(new[] { "--fps-cap=144" }, 144)]
    [InlineData(new[] { "--fps-cap", "10" }, 10)]
    [InlineData(new[] { "--fps-cap", "1000" }, 1000)]
    public void Fps_cap_is_read_and_absent_means_as_the_game_asks(string[] args, int? expected)
    {
        // Null means the option was absent, which differs from an explicit 0. Besides 0, the cases
        // accept both 10 and 1000, while the next theory refuses 5 and 1001.
        Assert.Equal(expected, CommandLine.Parse(args).FpsCap);
    }

    [Theory]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "-0")]
    [InlineData("--fps-cap", "fast")]
    [InlineData("--fps-cap", "60.5")]
    [InlineData("--fps-cap", "5")]
    [InlineData("--fps-cap", "1001")]
    [InlineData("--fps-cap", "99999999999")]
    [InlineData("--preview-at", "NaN")]
    [InlineData("--preview-at", "Infinity")]
    [InlineData("--preview-at", "-Infinity")]
    [InlineData("--preview-at", "1e3")]
    [InlineData("--preview-at", "12,5")]
    [InlineData("--preview-at", "100000.5")]
    [InlineData("--preview-at", "-200000")]
    [InlineData("--preview-at", "far")]
    public void Bad_values_of_checked_options_exit_with_code_2_and_one_line_naming_the_option(string option, string value)
    {
        // The message has to name the option and quote the value on a single line. Even -0 is
        // refused for the cap, and 1e3 for the place, though both would read as numbers elsewhere.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
        Assert.Contains($"'{value}'", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Runs the same arguments through the entry point, which must turn the exception into an
        // exit code rather than let it escape.
        Assert.Equal(2, Program.Main(new[] { option, value }));
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "'ten'")]
    [InlineData("--frames", "-5", "'-5'")]
    [InlineData("--seconds", "1,5", "'1,5'")]               // a comma decimal is refused whatever the locale
    [InlineData("--windowed", "1280", "'1280'")]
    [InlineData("--windowed", "10x10", "at least")]
    [InlineData("--windowed", "16384x16384", "at most 8192x8192")]
    [InlineData("--windowed", "8193x600", "'8193x600'")]
    [InlineData("--report", "/tmp", "is a folder")]
    [InlineData("--report", "reports/", "is a folder")]
    [InlineData("--map", "99999999999", "--map")]
    [InlineData("--data", "", "--data needs a value")]
    [InlineData("map", "3", "unexpected argument 'map'")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(string a, string b, string expected)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { a, b }));
        // The expected text is a fragment: the option's name, the quoted value or the reason,
        // depending on the case.
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("--report")]
    [InlineData("--headless=yes")]
    public void Missing_or_surplus_values_are_refused(string arg)
    {
        // The first case lacks its value; the second gives one to a switch that takes none.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { arg }));
    }

    [Theory]
    [InlineData(new[] { "--preview-at", "120" }, 120f)]
    [InlineData(new[] { "--preview-at", "-3.5" }, -3.5f)]
    [InlineData(new[] { "--preview-at=0" }, 0f)]
    [InlineData(new[] { "--preview-at", "100000" }, 100000f)]
    [InlineData(new string[0], null)]
    public void Preview_place_is_read_in_metres(string[] args, float? expected)
    {
        // A leading minus must be read as part of the number, not as a new option, so -3.5 is a
        // valid place. Null marks absence, because 0 is itself a place.
        Assert.Equal(expected, CommandLine.Parse(args).Game.PreviewAt);
    }

    [Fact]
    public void Invalid_command_line_exits_with_code_2()
    {
        // An unparsable frame count must end in the same exit code as the checked options above.
        Assert.Equal(2, Program.Main(new[] { "--frames", "x" }));
    }
}
