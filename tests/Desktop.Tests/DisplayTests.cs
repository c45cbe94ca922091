/*
 * Checks how the game copes with the display it finds, at two levels. The theories call
 * DisplayCheck directly with made-up environments and sizes, so they need no display. The other
 * tests go through RunGame, which starts the built game as a child process, either with the
 * display variables removed or under a virtual screen of known size, and returns its exit code and
 * error text. Those two return early, and so pass without checking anything, where the system or
 * xvfb-run does not allow them.
 */
using System.Diagnostics;
using MotoKestrel.Desktop;
using SkiaSharp;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>A window run without a display fails with exit code 1; a window larger than the display is made to fit it.</summary>
public sealed class DisplayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-display");
    public void Dispose() => _dir.Delete(true);

    [Theory]
    [InlineData(null, null, null, true, true)]
    [InlineData("", "", null, true, true)]
    [InlineData(":0", null, null, true, false)]
    [InlineData(null, "wayland-0", null, true, false)]
    [InlineData(null, null, "offscreen", true, false)] // a driver chosen on purpose decides for itself
    [InlineData(null, null, null, false, false)]        // other systems always have a desktop
    public void A_linux_session_without_a_display_is_told_apart(string? display, string? wayland, string? driver, bool linux, bool missing)
    {
        // The variables are handed over through a lookup function, so the real environment of the
        // test process is neither read nor changed. The result is a reason text, or null when a
        // display can be expected.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(missing, DisplayCheck.WhyNoDisplay(k => env.GetValueOrDefault(k), linux) is not null);
    }

    /// <summary>
    /// Width and height are limited separately, so the shape is not kept: 3000x600 on 1920x1080
    /// becomes 1920x600. The smallest size wins over the display: 100x80 still gives 160x120.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(8192, 8192, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 600, 1920, 1080, 1920, 600)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]     // display size unknown: as asked
    [InlineData(1280, 720, 100, 80, 160, 120)]   // never below the smallest window
    public void A_window_is_made_to_fit_the_display(int w, int h, int dw, int dh, int ew, int eh) =>
        Assert.Equal((ew, eh), DisplayCheck.FitWindow(w, h, dw, dh));

    private (int code, string err) RunGame(bool underXvfb, params string[] args)
    {
        var psi = underXvfb ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo("dotnet");
        // These come before the program path: -a picks a free display number, -s passes the screen
        // size to the virtual server, and dotnet is the command run inside it.
        if (underXvfb)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MotoKestrel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(Path.Combine(_dir.FullName, "data"));
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        if (!underXvfb)
        {
            // This edits the child's copy of the environment only. All three must go, because any
            // one of them that is set counts as a display or a chosen driver.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("SDL_VIDEODRIVER");
        }
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait; waiting first could deadlock once the child
        // fills a pipe.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not end within two minutes");
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_window_run_without_a_display_exits_with_code_1_and_says_why()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The frame limit lets the run end by itself even if a window does open.
        var (code, err) = RunGame(false, "--frames", "10");
        Assert.Equal(1, code);
        Assert.Contains("no display", err);
        Assert.Contains("--headless", err);
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));

    [Fact]
    [Trait("Category", "Window")]
    public void A_window_larger_than_the_display_is_opened_at_the_display_size()
    {
        if (!OnPath("xvfb-run")) return; // needs a display of a known size
        var shot = Path.Combine(_dir.FullName, "shot.png");
        var (code, err) = RunGame(true, "--host-test", "--frames", "10", "--windowed", "4000x3000", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}: {err}");
        // 4000x3000 exceeds the screen on both axes, so both are cut. The message shows the
        // decision, and the screenshot's size shows that it was carried out.
        Assert.Contains("does not fit the display of 1280x720; using 1280x720", err);
        using var b = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (b.Width, b.Height));
    }
}
