using System.Diagnostics;
using SkiaSharp;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>
/// Runs the executable with a window (under a virtual display when one is available) on the
/// host's check scene and reads pixels of the screenshot: colours, sorting, blending, flipping,
/// tiling and UI clipping as they reach the screen.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowScreenshotTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-shot");
    public void Dispose() => _dir.Delete(true);

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, exe)));

    private SKBitmap Shoot()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "MotoKestrel.dll");
        var shot = Path.Combine(_dir.FullName, "shot.png");
        var hostArgs = new[] { dll, "--host-test", "--frames", "20", "--screenshot", shot, "--data", Path.Combine(_dir.FullName, "data") };
        var psi = OnPath("xvfb-run") ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo("dotnet");
        if (psi.FileName == "xvfb-run")
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in hostArgs) psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the host did not quit within two minutes");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err.Result}");
        Assert.True(File.Exists(shot), "no screenshot: " + err.Result);
        // Without a sound card the sound library's ALSA chatter stays off the console; the game's own warning remains.
        if (AlsaQuiet.NoCard(File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null))
            Assert.DoesNotContain("ALSA lib", err.Result);
        return SKBitmap.Decode(shot);
    }

    private static void Near(SKBitmap b, int x, int y, (int r, int g, int bl) want, string what)
    {
        var c = b.GetPixel(x, y);
        var ok = Math.Abs(c.Red - want.r) <= 14 && Math.Abs(c.Green - want.g) <= 14 && Math.Abs(c.Blue - want.bl) <= 14;
        Assert.True(ok, $"{what} at ({x}, {y}): found ({c.Red}, {c.Green}, {c.Blue}), expected about {want}");
    }

    [Fact]
    public void Check_scene_reaches_the_screen_as_drawn()
    {
        using var b = Shoot();
        Assert.Equal((1280, 720), (b.Width, b.Height));
        // World: camera at (0, 1.5) with a half height of 5 m, so 72 pixels per metre.
        Near(b, 100, 200, (120, 170, 220), "camera background");
        // The discs are a yellow (250, 200, 40) picture tinted green (80, 220, 90) and red.
        Near(b, 298, 342, (78, 173, 14), "green disc over the red one (higher sorting order)");
        Near(b, 381, 353, (250, 0, 0), "red disc");
        Near(b, 287, 440, (166, 214, 134), "half-transparent white over green");
        Near(b, 521, 226, (220, 40, 40), "notch of the arrow");
        Near(b, 759, 226, (220, 40, 40), "notch of the flipped arrow, mirrored");
        var ground = b.GetPixel(640, 630);
        Assert.True(ground.Green > 130 && ground.Red < 100, $"tiled ground: ({ground.Red}, {ground.Green}, {ground.Blue})");
        // UI in pixels over the world: a dark strip, a bar clipped to 200 pixels, a square in the corner.
        Near(b, 600, 20, (45, 63, 82), "60 % black strip over the sky");
        Near(b, 100, 24, (255, 200, 0), "bar inside its clip");
        Near(b, 300, 24, (45, 63, 82), "bar cut off by its clip");
        Near(b, 1256, 696, (255, 0, 255), "square at the bottom right");
    }
}
