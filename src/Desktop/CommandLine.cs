using System.Globalization;
using MotoKestrel.Game;

namespace MotoKestrel.Desktop;

/// <summary>What the executable was asked to do: the game's options plus the host's own (window, test scene).</summary>
public sealed class HostOptions
{
    public GameOptions Game { get; } = new();
    /// <summary>Window size in pixels when windowed.</summary>
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool FullScreen;
    /// <summary>Whether --windowed or --fullscreen was given: the window then follows the command line, not the stored settings.</summary>
    public bool WindowFromCommandLine;
    /// <summary>With a window: frames per second to pace to, overriding the game's target; 0 lifts every cap (no pacing, no vsync); null: as the game asks.</summary>
    public int? FpsCap;
    /// <summary>With a window: count the pixels each kind of picture fills per frame into the report ("drawStats").</summary>
    public bool DrawStats;
    /// <summary>With a window: every frame advances the game by 1/60 s whatever the clock says, so two runs draw the same frames.</summary>
    public bool FixedStep;
    /// <summary>Runs the host's own check scene (sprites, particles, a tone) instead of the game.</summary>
    public bool HostTest;
    public bool Help;
    /// <summary>Whether --content was given (otherwise the content folder is searched for).</summary>
    public bool ContentGiven;
    /// <summary>Informational log lines go to the console too, not only to the log file.</summary>
    public bool Verbose;
}

/// <summary>A command line that cannot be followed; the message says what is wrong and the host exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Reads the command line. Unknown "--name value" pairs and "--flag"s go to <see cref="GameOptions.Extra"/>.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: MotoKestrel [options]
          --data DIR          user data folder (preferences, log); default: the per-user data folder
          --content DIR       content folder (maps, configuration texts); default: data/ beside the program or in the repository
          --headless          no window, GPU or audio; fixed frame time of 1/60 s, full speed
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --screenshot FILE   with a window: save the last frame as PNG when quitting
          --report FILE       write a JSON summary when quitting
          --windowed WxH      window of W × H pixels (default 1280x720)
          --fullscreen        full screen (F11 toggles)
          --fps-cap N         with a window: at most N frames per second (10 to 1000); 0 lifts the cap and vsync, for measuring
          --draw-stats        with a window and --report: the pixels filled per frame by kind of picture, in the report
          --fixed-step        with a window: each frame is 1/60 s of game time, as headless (for comparing screenshots)
          --map N             start straight into map N
          --autopilot         the built-in rider drives the player's bike
          --sandbox           open the sandbox track
          --verbose           print the log's informational lines on the console too (else warnings and errors only)
          --help              this text
        Options read by the game:
          --remote-config SRC remote settings from a JSON file or an http(s) address
          --offline           behave as if there were no network
          --ads OPTS          house ads: always, none, or e.g. fill=0.5,delay=2,seed=7,autoclose=3,demo=rewarded@2
          --record FILE       record the player's ride into a recording file
          --screen NAME       open a screen at once and quit once it shows: home, settings, countdown, pause, gameover, results,
                              shop-premium, shop-rescue, shop-coins, coinshop, coinshop-taken, getskin, newskin, previews
          --results-demo W    the results view over a made-up finish: win or loss
          --coin-demo [popup] the coin rewards demo screen
          --map-preview N     ride map N without the race screens
          --preview-at X      with --map-preview: start the bike at X metres along the map, every section placed
          --kit               open the UI kit's show-off screen instead of the home screen
        Other --name value pairs are passed to the game as well.
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var g = o.Game;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new UsageException($"unexpected argument '{a}' (options start with --)");
            var name = a[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"--{name} needs a value");
                return args[++i];
            }

            void Flag()
            {
                if (inline is not null) throw new UsageException($"--{name} takes no value");
            }

            switch (name)
            {
                case "help": Flag(); o.Help = true; break;
                case "data": g.DataDir = NonEmpty(name, Value()); break;
                case "content": g.ContentDir = NonEmpty(name, Value()); o.ContentGiven = true; break;
                case "headless": Flag(); g.Headless = true; break;
                case "frames": g.Frames = PositiveLong(name, Value()); break;
                case "seconds": g.Seconds = PositiveDouble(name, Value()); break;
                case "screenshot": g.ScreenshotFile = NonEmpty(name, Value()); break;
                case "report": g.ReportFile = NotAFolder(name, NonEmpty(name, Value())); break;
                case "windowed":
                    (o.WindowWidth, o.WindowHeight) = Size(name, Value());
                    o.FullScreen = false;
                    o.WindowFromCommandLine = true;
                    break;
                case "fullscreen": Flag(); o.FullScreen = true; o.WindowFromCommandLine = true; break;
                case "fps-cap": o.FpsCap = FrameRate(name, Value()); break;
                case "draw-stats": Flag(); o.DrawStats = true; break;
                case "fixed-step": Flag(); o.FixedStep = true; break;
                case "map": g.Map = (int)PositiveLong(name, Value(), max: int.MaxValue); break;
                case "autopilot": Flag(); g.Autopilot = true; break;
                case "sandbox": Flag(); g.Sandbox = true; break;
                case "preview-at": g.PreviewAt = Metres(name, Value()); break;
                case "host-test": Flag(); o.HostTest = true; break;
                case "verbose": Flag(); o.Verbose = true; break;
                default:
                    if (name.Length == 0) throw new UsageException($"unexpected argument '{a}'");
                    if (inline is not null) g.Extra[name] = inline;
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) g.Extra[name] = args[++i];
                    else g.Extra[name] = "true";
                    break;
            }
        }
        return o;
    }

    private static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"--{name} needs a value") : v;

    private static string NotAFolder(string name, string v) =>
        Directory.Exists(v) || Path.EndsInDirectorySeparator(v)
            ? throw new UsageException($"--{name} wants a file, and '{v}' is a folder")
            : v;

    /// <summary>Largest window side taken from the command line.</summary>
    public const int MaxWindowSide = 8192;

    private static long PositiveLong(string name, string v, long max = long.MaxValue)
    {
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > max)
            throw new UsageException($"--{name} wants a whole number above 0, not '{v}'");
        return n;
    }

    private static double PositiveDouble(string name, string v)
    {
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d) || !(d > 0) || double.IsInfinity(d))
            throw new UsageException($"--{name} wants a number of seconds above 0 (like 2.5), not '{v}'");
        return d;
    }

    /// <summary>A place on a map: a finite number of metres within the world's bounds (100 km of the origin).</summary>
    private static float Metres(string name, string v)
    {
        if (float.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var m)
            && float.IsFinite(m) && MathF.Abs(m) <= RaceContent.WorldLimit)
            return m;
        throw new UsageException($"--{name} wants metres along the map (like 120 or -3.5, within {RaceContent.WorldLimit:0} of 0), not '{v}'");
    }

    private static int FrameRate(string name, string v)
    {
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && (n == 0 || n is >= 10 and <= 1000))
            return n;
        throw new UsageException($"--{name} wants 0 (no cap) or frames per second from 10 to 1000, not '{v}'");
    }

    private static (int, int) Size(string name, string v)
    {
        var x = v.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= MaxWindowSide && h is >= 120 and <= MaxWindowSide)
            return (w, h);
        throw new UsageException($"--{name} wants a size like 1280x720 (at least 160x120, at most {MaxWindowSide}x{MaxWindowSide}), not '{v}'");
    }
}
