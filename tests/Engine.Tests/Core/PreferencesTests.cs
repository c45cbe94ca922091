using System.Diagnostics;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-prefs");
    private string File(string name = "prefs.json") => Path.Combine(_dir.FullName, name);
    public void Dispose() => _dir.Delete(true);

    [Fact]
    public void Values_round_trip_by_type_with_defaults_and_odd_keys()
    {
        var p = new Preferences(File());
        p.SetInt("转 ", 3);
        p.SetFloat("half", 1.5f);
        p.SetString("LEVEL_RATE", ",5,15,");
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.Save();
        var q = new Preferences(File());
        Assert.Equal(3, q.GetInt("转 "));
        Assert.Equal(0, q.GetInt("转"));
        Assert.Equal(1.5f, q.GetFloat("half"));
        Assert.Equal(7, q.GetInt("half", 7)); // a float is not an int
        Assert.Equal(",5,15,", q.GetString("LEVEL_RATE"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("d", q.GetString("missing", "d"));
    }

    [Fact]
    public void Unreadable_file_is_kept_aside_and_reported()
    {
        System.IO.File.WriteAllText(File(), "{ \"coin\": { \"t\": \"i\", \"v\": 12 ");
        var lines = new List<string>();
        using var _ = Log.Listen(e => lines.Add(e.Message));
        var p = new Preferences(File());
        Assert.NotNull(p.QuarantinedFile);
        Assert.True(System.IO.File.Exists(p.QuarantinedFile));
        Assert.Contains("{ \"coin\"", System.IO.File.ReadAllText(p.QuarantinedFile!));
        Assert.Contains(lines, l => l.Contains("could not be read") && l.Contains(p.QuarantinedFile!));
        Assert.Equal(0, p.GetInt("coin"));
        p.SetInt("coin", 5);
        p.Save();
        Assert.Equal(5, new Preferences(File()).GetInt("coin"));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_whole_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "MotoKestrel.PrefsWriter.dll");
        Assert.True(System.IO.File.Exists(writer), writer);
        var rng = new Random(7);
        var last = -1;
        for (var round = 0; round < 4; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(File());
            using var proc = Process.Start(psi)!;
            // Wait until it is writing in earnest, then kill it at a random moment.
            Assert.NotNull(proc.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(5, 60));
            proc.Kill();
            proc.WaitForExit();
            var p = new Preferences(File());
            Assert.Null(p.QuarantinedFile);
            var counter = p.GetInt("counter", -1);
            Assert.True(counter >= last, $"counter went back from {last} to {counter}");
            Assert.Equal("x", p.GetString("padding")[..1]);
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), p.GetString("padding"));
            Assert.Equal(counter / 2f, p.GetFloat("half"));
            last = counter;
        }
        Assert.True(last > 0);
    }
}
