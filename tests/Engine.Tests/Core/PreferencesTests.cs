/*
 * Checks that Preferences stores typed values in a JSON file without losing progress. Most tests
 * set values on one instance, call Save, and open a second instance on the same path, so that what
 * is compared comes from the disk and not from memory. PreferencesTests covers round trips, key
 * order, a file that cannot be parsed and a writer process killed while saving.
 * PreferenceValueTests covers single bad values and stores that cannot be read at all, and
 * collects log messages to see that each problem is reported. Each test works in its own temporary
 * folder, deleted afterwards.
 */
using System.Diagnostics;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-prefs");
    /// <summary>
    /// The name hides System.IO.File inside this class, which is why file calls here are written
    /// with their full namespace.
    /// </summary>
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
        // Keys are compared exactly: without its trailing space this is a different, missing key,
        // so the default 0 comes back.
        Assert.Equal(0, q.GetInt("转"));
        Assert.Equal(1.5f, q.GetFloat("half"));
        Assert.Equal(7, q.GetInt("half", 7)); // a float is not an int
        Assert.Equal(",5,15,", q.GetString("LEVEL_RATE"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("d", q.GetString("missing", "d"));
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        var p = new Preferences(File());
        // Ordinal order goes by character code: "10", "9", "A", "Map", "_x", "a b", "ab", "map",
        // "é", "转". Digits precede capitals, the underscore falls between the two cases, and the
        // space puts "a b" before "ab". A culture-aware sort would order these differently.
        string[] keys = ["map", "Map", "_x", "转", "a b", "ab", "A", "é", "10", "9"];
        foreach (var k in keys) p.SetInt(k, k.Length);
        p.SetString("Map", "again"); // a key set twice is written once
        p.Save();
        var written = new List<string>();
        using (var doc = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllBytes(File())))
            foreach (var prop in doc.RootElement.EnumerateObject()) written.Add(prop.Name);
        var expected = keys.ToArray();
        Array.Sort(expected, StringComparer.Ordinal);
        Assert.Equal(expected, written);
        Assert.Equal("again", new Preferences(File()).GetString("Map"));
    }

    [Fact]
    public void Unreadable_file_is_kept_aside_and_reported()
    {
        // The braces are never closed, so the file as a whole fails to parse. Even the entry that
        // looks complete up to 12 is not salvaged, and "coin" reads as 0 below.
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
        // A fixed seed gives the same four delays on each run, though where in a write the kill
        // lands still depends on timing.
        var rng = new Random(7);
        // Carried over the rounds, since they share one file: a later writer must continue from
        // the saved counter and not start again.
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
            // The three values have to come from the same save. With counter 41 the padding ends
            // in "41" and half is 20.5; a file mixed from two saves would break one of these
            // checks.
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), p.GetString("padding"));
            Assert.Equal(counter / 2f, p.GetFloat("half"));
            last = counter;
        }
        Assert.True(last > 0);
    }
}

/// <summary>Values checked where they enter the store: from its file and from the game.</summary>
[Collection("engine log")]
public sealed class PreferenceValueTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-prefs-values");
    private readonly List<string> _lines = new();
    private readonly IDisposable _listen;
    private string Store => Path.Combine(_dir.FullName, "prefs.json");

    public PreferenceValueTests() => _listen = Log.Listen(e => _lines.Add(e.Message));

    public void Dispose()
    {
        // The log outlives the test, so without this it would go on adding messages to the list of
        // a finished test.
        _listen.Dispose();
        _dir.Delete(true);
    }

    /// <summary>
    /// The bad entry is inserted as raw JSON next to two good ones, so the file still parses and
    /// just that one value is at fault.
    /// </summary>
    private void WriteStore(string badEntry) => File.WriteAllText(Store,
        "{ \"good\": { \"t\": \"i\", \"v\": 7 }, \"other\": { \"t\": \"s\", \"v\": \"kept\" }, \"bad\": " + badEntry + " }");

    /// <summary>
    /// The numeric cases sit just outside what the type can hold or have the wrong form: a float
    /// ends near 3.4e38 and an int at -2147483648, while 2.5 has a fraction and "12" is a text.
    /// Each entry is valid JSON, so it is the value that must be refused and not the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"t\": \"f\", \"v\": 1e39 }")]            // beyond single precision: read as Infinity
    [InlineData("{ \"t\": \"f\", \"v\": -3.5e38 }")]
    [InlineData("{ \"t\": \"f\", \"v\": 1e400 }")]           // beyond double precision
    [InlineData("{ \"t\": \"f\", \"v\": \"NaN\" }")]
    [InlineData("{ \"t\": \"i\", \"v\": 1e10 }")]            // beyond the int range
    [InlineData("{ \"t\": \"i\", \"v\": -2147483649 }")]
    [InlineData("{ \"t\": \"i\", \"v\": 2.5 }")]
    [InlineData("{ \"t\": \"i\", \"v\": \"12\" }")]
    [InlineData("{ \"t\": \"s\", \"v\": 12 }")]
    [InlineData("{ \"t\": \"s\", \"v\": \"LONG\" }")]        // a text over the limit
    public void A_bad_stored_value_is_refused_by_key_and_never_stops_a_save(string badEntry)
    {
        // An attribute argument must be a constant, so the long text is put in here, one character
        // over the limit. The other cases do not contain LONG and pass unchanged.
        WriteStore(badEntry.Replace("LONG", new string('z', Preferences.MaxTextLength + 1)));
        var p = new Preferences(Store);
        Assert.Null(p.QuarantinedFile); // one bad value does not cost the rest of the progress
        Assert.Equal(7, p.GetInt("good"));
        Assert.Equal("kept", p.GetString("other"));
        Assert.False(p.HasKey("bad"));
        Assert.Equal(["bad"], p.RefusedKeys);
        Assert.Contains(_lines, l => l.Contains("'bad'") && l.Contains("refused"));

        p.SetInt("won", 4);
        p.Save();
        var again = new Preferences(Store);
        Assert.Equal(4, again.GetInt("won"));
        Assert.Equal(7, again.GetInt("good"));
        // The save left the bad entry out, so the second load finds nothing to refuse. That is
        // also why there is one kept copy and not two.
        Assert.Empty(again.RefusedKeys);
        // The file as it was found is kept beside the store.
        Assert.Single(_dir.GetFiles("prefs.json.refused-*"));
    }

    [Theory]
    [InlineData("nan")]
    [InlineData("+inf")]
    [InlineData("-inf")]
    [InlineData("long text")]
    public void A_bad_value_from_the_game_is_refused_and_the_old_one_kept(string what)
    {
        var p = new Preferences(Store);
        p.SetFloat("speed", 2.5f);
        p.SetString("name", "rider");
        switch (what)
        {
            case "nan": p.SetFloat("speed", float.NaN); break;
            case "+inf": p.SetFloat("speed", float.PositiveInfinity); break;
            case "-inf": p.SetFloat("speed", float.NegativeInfinity); break;
            default: p.SetString("name", new string('n', Preferences.MaxTextLength + 1)); break;
        }
        Assert.Contains(_lines, l => l.Contains(what == "long text" ? "'name'" : "'speed'") && l.Contains("refused"));
        // Saving and reopening shows that the refused value reached neither memory nor the file,
        // and that it did not make the save fail.
        p.Save();
        var q = new Preferences(Store);
        Assert.Equal(2.5f, q.GetFloat("speed"));
        Assert.Equal("rider", q.GetString("name"));
    }

    [Fact]
    public void Broken_text_is_repaired_rather_than_breaking_the_file()
    {
        var p = new Preferences(Store);
        // A high surrogate without its partner has no valid UTF-8 form. It becomes the single
        // replacement character U+FFFD, and the letters on both sides stay.
        p.SetString("half a pair", "ab\uD800cd");
        p.SetInt("coins", 3);
        p.Save();
        var q = new Preferences(Store);
        Assert.Equal("ab\uFFFDcd", q.GetString("half a pair"));
        Assert.Equal(3, q.GetInt("coins"));
    }

    [Fact]
    public void A_store_with_a_byte_order_mark_is_read()
    {
        var json = "{ \"转 \": { \"t\": \"i\", \"v\": 6 }, \"coin\": { \"t\": \"i\", \"v\": 120 } }";
        // The three leading bytes are the UTF-8 byte order mark. System.Text.Json rejects them
        // when given raw bytes, so they have to be skipped before parsing.
        File.WriteAllBytes(Store, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(json)]);
        var p = new Preferences(Store);
        Assert.Null(p.QuarantinedFile);
        Assert.Equal(6, p.GetInt("转 "));
        Assert.Equal(120, p.GetInt("coin"));
        Assert.Empty(_dir.GetFiles("*.unreadable-*"));
    }

    /// <summary>
    /// Here reading itself fails, unlike a file that is read but cannot be parsed. Nothing is known
    /// about the content, so the store stays where it is and nothing is moved aside.
    /// </summary>
    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("permission denied")]
    [InlineData("a read error")]
    public void An_unreadable_store_runs_on_defaults_in_memory_and_is_never_written_over(string how)
    {
        const string original = "{ \"coin\": { \"t\": \"i\", \"v\": 999 } }";
        // Null leaves the normal read in place, and the folder makes it fail by itself. The other
        // two cases inject the exception, which does not depend on the rights of the user running
        // the tests.
        Func<string, byte[]>? read = null;
        if (how == "a folder in its place") Directory.CreateDirectory(Store);
        else
        {
            File.WriteAllText(Store, original);
            read = how == "permission denied"
                ? _ => throw new UnauthorizedAccessException($"Access to the path '{Store}' is denied.")
                : _ => throw new IOException("Input/output error");
        }
        var p = new Preferences(Store, read);
        Assert.True(p.InMemoryOnly);
        Assert.Equal(0, p.GetInt("coin"));
        Assert.Contains(_lines, l => l.Contains(Store) && l.Contains("cannot be read") && l.Contains("memory"));

        p.SetInt("coin", 5);
        // Has to return quietly without touching the disk, because writing 5 here would destroy
        // the 999 that is still in the file.
        p.Save();
        Assert.Equal(5, p.GetInt("coin")); // the run goes on with what it has
        if (how == "a folder in its place") Assert.True(Directory.Exists(Store));
        else Assert.Equal(original, File.ReadAllText(Store));
        Assert.False(File.Exists(Store + ".tmp"));
    }
}
