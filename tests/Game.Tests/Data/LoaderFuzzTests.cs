/*
 * Each test seeds one Random, takes a file's original bytes and in a loop asks MutateText or
 * MutateBinary for a damaged copy plus a phrase saying what was done to it. The damaged bytes go
 * to the loader inside Load, which runs the delegate on another thread under a time limit and
 * returns the log entries it caused. The delegates hand refusals back through captured locals, and
 * the test then checks that the messages name the file. One Random serves the whole loop, so
 * mutation i depends on the draws before it, and replaying it means running the loop from the
 * start.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Data;

/// <summary>
/// The loaders fed seeded random mutations of the shipped files (cut short, bytes flipped, numbers
/// made huge or not numbers at all, nesting thousands deep, slices doubled or dropped, texts made
/// huge): each load runs in the process with a time limit, may refuse the file only through its own
/// error path, and every refusal names the file. A failure prints the seed and the mutation to replay it.
/// </summary>
public sealed partial class LoaderFuzzTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// Holds what the tests write: the preferences file and the content folders built by
    /// ContentWith.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kestrel-fuzz");
    /// <summary>
    /// Only a source to read from. Folders linked by ContentWith lead back here, so a write through
    /// such a link would change the shipped files.
    /// </summary>
    private readonly string _shipped = FindContent();
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public LoaderFuzzTests(ITestOutputHelper output) => _out = output;

    public override void Dispose()
    {
        base.Dispose();
        // Recursive deletion removes the symbolic links made by ContentWith without following
        // them, so the shipped folders stay. An IOException, such as from a file still held open
        // by a load that ran out of time, must not hide the test's own result.
        try { _root.Delete(true); } catch (IOException) { }
    }

    // ---------------- mutations ----------------

    private static readonly string[] BadNumbers =
    {
        "1e39", "-1e39", "1e308", "1e30", "-1e30", "NaN", "Infinity", "-Infinity", "2147483648", "-2147483649",
        "99999999999999999999999999", "1e-50", "-0", "0x10", "1,5", "",
    };

    /// <summary>
    /// A sign, fraction and exponent belong to the token, so "-12.5e3" is replaced as one number.
    /// Digits inside names match too: "Map 12" yields "12".
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>One mutation of a text file (JSON or configuration text), named for the failure message.</summary>
    internal static (byte[] Bytes, string What) MutateText(byte[] src, Random r)
    {
        // Cases 0, 1 and 5 work on the bytes and can split a multi-byte character. The others
        // splice this decoded text and encode it again, so they damage the content but keep the
        // encoding whole.
        var text = Encoding.UTF8.GetString(src);
        // Nine values are drawn for eight kinds of damage: 2 and 3 share a body, so bad numbers
        // come up twice as often as any other kind drawn directly.
        switch (r.Next(9))
        {
            case 0:
                // The cut lies between 0 and the length minus 1, so at least one byte is lost and
                // the file may end up empty. This case is also the fallback when a text has no
                // number or no quote to work on.
                var cut = r.Next(src.Length);
                return (src[..cut], $"cut at {cut}");
            case 1:
                var b = (byte[])src.Clone();
                var n = 1 + r.Next(8);
                for (var i = 0; i < n; i++) b[r.Next(b.Length)] = (byte)r.Next(256);
                return (b, $"{n} bytes changed");
            case 2:
            case 3:
                var numbers = NumberToken().Matches(text);
                if (numbers.Count == 0) goto case 0;
                var m = numbers[r.Next(numbers.Count)];
                var bad = BadNumbers[r.Next(BadNumbers.Length)];
                // Splicing by index changes this one occurrence only: in "coin":12345 the result
                // may be "coin":1e39, while an equal number elsewhere stays.
                return (Encoding.UTF8.GetBytes(text[..m.Index] + bad + text[(m.Index + m.Length)..]), $"number '{m.Value}' at {m.Index} made '{bad}'");
            case 4:
                var depth = new[] { 300, 5000, 50000 }[r.Next(3)];
                var open = r.Next(2) == 0 ? "[" : "{\"a\":";
                var close = open == "[" ? "]" : "}";
                // The nested value goes right after a colon, where JSON expects a value. {"map":7}
                // becomes {"map":[[...1...]],7}, the comma keeping the old value apart. If no
                // colon follows the drawn position, as in comma-separated tables, the nesting is
                // put at the very start without a comma.
                var at = text.IndexOf(':', r.Next(text.Length));
                if (at < 0) at = 0; else at++;
                var deep = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
                return (Encoding.UTF8.GetBytes(text[..at] + deep + (at > 0 ? "," : "") + text[at..]), $"nesting {depth} deep at {at}");
            case 5:
                var from = r.Next(src.Length);
                // The slice is 1 to 400 bytes, clipped at the end of the file. With "abcdef", from
                // 2 and len 3, doubling gives "abcde" + "cdef" and dropping gives "ab" + "f".
                var len = Math.Min(src.Length - from, 1 + r.Next(400));
                return r.Next(2) == 0
                    ? ([.. src[..(from + len)], .. src[from..]], $"{len} bytes at {from} doubled")
                    : ([.. src[..from], .. src[(from + len)..]], $"{len} bytes at {from} dropped");
            case 6:
                var junk = new[] { "\0", "\uFEFF", "\uFFFF", "\uD800", "\"", ",", "\n", "\r\n", "}", "]", "[", "null", "true" }[r.Next(13)];
                var pos = r.Next(text.Length);
                return (Encoding.UTF8.GetBytes(text[..pos] + junk + text[pos..]), $"'{Escape(junk)}' put at {pos}");
            case 7:
                // The quote found may open or close a string, so the long run either lengthens a
                // name or value or lands between tokens.
                var quote = text.IndexOf('"', r.Next(text.Length));
                if (quote < 0) goto case 0;
                var big = new string('x', 100_000);
                return (Encoding.UTF8.GetBytes(text[..(quote + 1)] + big + text[(quote + 1)..]), $"a text of 100000 characters at {quote}");
            default:
                var whole = new[] { "", "\uFEFF", "{}", "[]", "null", "\"\"", "1e39", "\n\n\n" }[r.Next(8)];
                return (Encoding.UTF8.GetBytes(whole), $"the whole file made '{Escape(whole)}'");
        }
    }

    /// <summary>
    /// The file's 4-byte fields may be read as int or float, so the list mixes extreme whole
    /// numbers with bit patterns of special floats; 0x7F7FFFFF is the largest finite one. The
    /// unchecked cast is needed because 0xFF800000 does not fit an int constant.
    /// </summary>
    private static readonly int[] BadInts = { int.MaxValue, int.MinValue, -1, 0, 0x7FC00000 /* NaN */, 0x7F800000 /* +inf */, unchecked((int)0xFF800000), 0x7F7FFFFF, 1 << 30 };

    /// <summary>One mutation of a binary file (a recording).</summary>
    internal static (byte[] Bytes, string What) MutateBinary(byte[] src, Random r)
    {
        var b = (byte[])src.Clone();
        switch (r.Next(4))
        {
            case 0:
                var cut = r.Next(src.Length);
                return (src[..cut], $"cut at {cut}");
            case 1:
                var n = 1 + r.Next(8);
                // XOR with a single set bit flips just that bit, a finer damage than the whole
                // random bytes of MutateText.
                for (var i = 0; i < n; i++) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return (b, $"{n} bits flipped");
            // Draws 2 and 3 both end here, so half the mutations write an extreme value. Offsets
            // are multiples of 4 to hit whole fields: in 100 bytes there are 25 of them, at 0 to
            // 96. One time in three the offset is limited to the first eight, which would
            // otherwise rarely be hit in a long recording.
            default:
                // a whole number or a float made extreme, in the header or among the frames
                var at = r.Next(3) == 0 ? 4 * r.Next(Math.Min(8, b.Length / 4)) : 4 * r.Next(b.Length / 4);
                var v = BadInts[r.Next(BadInts.Length)];
                BitConverter.TryWriteBytes(b.AsSpan(at), v);
                return (b, $"int {v} written at {at}");
        }
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < ' ' || c > '~' ? $"\\u{(int)c:X4}" : c.ToString()));

    // ---------------- the run ----------------

    /// <summary>Runs one load with the time limit; returns what it logged.</summary>
    private async Task<List<LogEntry>> Load(Action load, string what)
    {
        // The log is shared with the base class and may be written from the load's thread, hence
        // the lock. Clearing it first keeps entries of earlier iterations out of the result.
        lock (Logged) Logged.Clear();
        var task = Task.Run(load);
        // WaitAsync gives up waiting but does not stop the load, which goes on in the background.
        // A stack overflow cannot be caught here: it ends the whole test process, so a loader must
        // bound its depth by itself.
        try { await task.WaitAsync(Limit); }
        catch (TimeoutException) { Assert.Fail($"{what}: the load did not end within {Limit.TotalSeconds} s"); }
        catch (Exception e) { Assert.Fail($"{what}: the load threw {e.GetType().Name} outside its error path: {e.Message}\n{e.StackTrace}"); }
        lock (Logged) return Logged.ToList();
    }

    /// <summary>
    /// An empty list passes, since a mutation may leave a file that still loads. Otherwise one
    /// message containing the name is enough.
    /// </summary>
    private static void NamesTheFile(IEnumerable<string> refusals, string file, string what)
    {
        var list = refusals.ToList();
        Assert.True(list.Count == 0 || list.Any(m => m.Contains(file, StringComparison.Ordinal)),
            $"{what}: refused without naming '{file}': {string.Join(" | ", list)}");
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted ordinally: the tests pick
    /// files by index, and a seed replays only if the index means the same file. The returned paths
    /// are relative to the content folder, ready to be combined with another root.
    /// </summary>
    private List<(string File, byte[] Bytes)> Shipped(string folder, string pattern, int take = int.MaxValue) =>
        Directory.GetFiles(Path.Combine(_shipped, folder), pattern).Order(StringComparer.Ordinal).Take(take)
            .Select(f => (Path.Combine(folder, Path.GetFileName(f)), File.ReadAllBytes(f))).ToList();

    /// <summary>A content folder that is the shipped one but for the file under test: every folder linked, <paramref name="own"/> copied.</summary>
    private string ContentWith(params string[] own)
    {
        // A test may write only into folders named in own, or into new ones it creates, because
        // the rest are links to the shipped content. Files lying directly in the shipped root are
        // not carried over.
        var dir = Directory.CreateDirectory(Path.Combine(_root.FullName, "content-" + Guid.NewGuid().ToString("N")));
        foreach (var d in Directory.GetDirectories(_shipped))
        {
            var name = Path.GetFileName(d);
            if (own.Contains(name)) CopyDir(d, Path.Combine(dir.FullName, name));
            else Directory.CreateSymbolicLink(Path.Combine(dir.FullName, name), d);
        }
        return dir.FullName;
    }

    private static void CopyDir(string from, string to)
    {
        // Copies the files directly in the folder, not its subfolders.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public async Task The_store_never_throws_and_names_its_file_when_it_refuses()
    {
        var r = new Random(1301);
        var path = Path.Combine(_root.FullName, "prefs.json");
        var seed = new Preferences(path);
        seed.SetInt("map", 7);
        seed.SetInt("coin", 12345);
        seed.SetInt("转 ", 2);
        seed.SetInt("Star At Map3", 2);
        seed.SetFloat("MIN_VALUE_REVENUE", 2f);
        seed.SetFloat("musicVolume", 0.8f);
        seed.SetString("LEVEL_RATE", ",5,15,");
        seed.SetString("MORE_GAME", "{\"name\":\"promo\"}");
        seed.Save();
        var original = File.ReadAllBytes(path);

        for (var i = 0; i < 600; i++)
        {
            var (bytes, how) = MutateText(original, r);
            // The pattern also takes files whose names merely begin with prefs.json, so nothing
            // saved beside the store in an earlier iteration can stand in for the damaged one.
            foreach (var f in Directory.GetFiles(_root.FullName, "prefs.json*")) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            var what = $"store mutation {i} ({how})";
            Preferences? store = null;
            var logged = await Load(() =>
            {
                store = new Preferences(path);
                // Reading, changing and saving puts the whole cycle under the time limit. An
                // undamaged store goes from map 7 to 8; one without the key starts at 1 and stores
                // 2.
                store.SetInt("map", store.GetInt("map", 1) + 1);
                store.Save();
            }, what);
            NamesTheFile(logged.Where(e => e.Level != LogLevel.Info).Select(e => e.Message), path, what);
            // whatever it found, what it writes reads back
            if (store is { InMemoryOnly: false }) Assert.Equal(store.GetInt("map"), new Preferences(path).GetInt("map"));
        }
    }

    [Fact]
    public async Task Configuration_texts_and_catalogues_are_refused_as_data_errors_naming_the_file()
    {
        var r = new Random(1302);
        var files = Shipped("ConfigUpgrade", "*.txt").Concat(Shipped("Catalog", "*.json")).ToList();
        var content = ContentWith("ConfigUpgrade", "Catalog");
        for (var i = 0; i < 360; i++)
        {
            var (file, original) = files[i % files.Count];
            var (bytes, how) = MutateText(original, r);
            var target = Path.Combine(content, file);
            File.WriteAllBytes(target, bytes);
            var what = $"{file} mutation {i} ({how})";
            IReadOnlyList<string> errors = Array.Empty<string>();
            await Load(() =>
            {
                // Each iteration gets a fresh runtime with in-memory preferences, so neither
                // tables nor progress carry over. It is installed before Instance is asked for, as
                // the game state is built from it.
                using var rt = new Runtime(dataRoot: content);
                rt.Prefs = Preferences.InMemory();
                GameComposition.Install(rt);
                var gm = GameplayManager.Instance!;
                errors = gm.DataErrors.ToList();
                // what the tables hold is used without a fault
                _ = gm.GetLevelCurrentArena();
                _ = gm.ReturnCoinMap();
                _ = gm.RivalTimeScales.TimeScaleBotFor(2) + gm.RivalTimeScales.TimeScaleBotFor(-2);
                // Read again after the tables were used, so an error recorded only on use is
                // checked too.
                errors = gm.DataErrors.ToList();
            }, what);
            // The load created and disposed a runtime of its own, so the test's runtime is made
            // current again.
            Rt.MakeCurrent();
            NamesTheFile(errors, Path.GetFileNameWithoutExtension(file), what);
            // Putting the shipped bytes back leaves just one damaged file per iteration; otherwise
            // an error could come from an earlier one.
            File.WriteAllBytes(target, original);
        }
    }

    [Fact]
    public async Task Templates_maps_sections_bikes_and_rivals_load_or_are_refused_naming_the_file()
    {
        var r = new Random(1303);
        var files = new List<(string File, byte[] Bytes)>();
        files.AddRange(Shipped("Map", "Map 1*.json", 3));
        files.AddRange(Shipped(Path.Combine("CheckPoint", "Map 1"), "*.json"));
        files.AddRange(Shipped("Moto", "moto 0.json"));
        files.AddRange(Shipped("Moto", "moto 1*.json", 2));
        files.AddRange(Shipped("Rivals", "Map 1*.json", 2));
        files.AddRange(Shipped("BG", "*.json"));
        var content = ContentWith();
        // The other folders are links, so the mutated files get a real folder of their own.
        Directory.CreateDirectory(Path.Combine(content, "Fuzz"));
        Rt.Assets.Root = content;
        _ = GameplayManager.Instance;
        BikeAssets.Register(Rt.Assets);
        MapManager.RegisterAssets(Rt);
        BackgroundArt.Register(Rt.Assets);
        MotoKestrel.Game.Art.ArtLibrary.Register(Rt);

        // the files as shipped load (so the mutations test the loader, not a missing piece of the set-up)
        foreach (var (file, _) in files)
            Assert.True(Rt.Assets.TryLoad<SceneObject>(Path.ChangeExtension(file, null).Replace('\\', '/'), out _, out var e), $"{file}: {e}");

        for (var i = 0; i < 1200; i++)
        {
            var (file, original) = files[i % files.Count];
            var (bytes, how) = MutateText(original, r);
            // A new asset name per iteration, such as "Fuzz/17", keeps a load from being answered
            // with the result of an earlier one.
            var asset = "Fuzz/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var target = Path.Combine(content, asset + ".json");
            File.WriteAllBytes(target, bytes);
            var what = $"{file} mutation {i} ({how})";
            string? error = null;
            var problems = new List<string>();
            await Load(() =>
            {
                // A refusal ends the load here with its text in error. Only a file that loaded
                // goes on to the checks, which depend on the components found on its root object.
                if (!Rt.Assets.TryLoad<SceneObject>(asset, out var o, out error)) return;
                // what the race checks before it is built
                RaceContent.CheckTree(o!, asset + ".json", problems);
                if (o!.GetComponent<MapManager>() is not null) problems.AddRange(RaceContent.Check(Rt.Assets, 1, o, "Moto/moto 0"));
                if (o.GetComponent<PlayerManager>() is not null) _ = BikeAssets.MissingParts(o);
            }, what);
            if (error is not null) Assert.Contains(asset + ".json", error);
            NamesTheFile(problems, ".json", what);
            File.Delete(target);
        }
    }

    [Fact]
    public async Task Recordings_are_refused_as_data_errors_naming_the_file()
    {
        var r = new Random(1304);
        var files = Shipped(Path.Combine("Records", "Map 1"), "*.rec");
        for (var i = 0; i < 900; i++)
        {
            var (file, original) = files[i % files.Count];
            var (bytes, how) = MutateBinary(original, r);
            var what = $"{file} mutation {i} ({how})";
            string? refused = null;
            await Load(() =>
            {
                // Only DataException counts as a refusal. Anything else escapes to Load, which
                // fails the test.
                try
                {
                    var rec = RecordFile.Read(bytes, file);
                    _ = RecordFile.ToBytes(rec); // what was read can be written again
                }
                catch (DataException e) { refused = e.Message; }
            }, what);
            if (refused is not null) Assert.StartsWith(file + ":", refused);
        }
    }

    [Fact]
    public async Task Settings_are_refused_naming_the_file_and_the_game_runs_on_its_fallbacks()
    {
        var r = new Random(1305);
        var content = ContentWith("Settings");
        var services = Path.Combine(content, ServicesSettings.RelativePath);
        var layers = Path.Combine(content, PhysicsLayers.FilePath);
        var servicesText = File.ReadAllBytes(services);
        var layersText = File.ReadAllBytes(layers);
        for (var i = 0; i < 800; i++)
        {
            var layerFile = i % 2 == 1;
            var (bytes, how) = MutateText(layerFile ? layersText : servicesText, r);
            var what = $"{(layerFile ? PhysicsLayers.FilePath : ServicesSettings.RelativePath)} mutation {i} ({how})";
            string? refused = null;
            var logged = await Load(() =>
            {
                if (layerFile)
                {
                    // The layer table is static, so it is reset whether or not the text was
                    // accepted; otherwise a damaged table would leak into later iterations and
                    // tests. The text is passed in directly, and the path serves for the message.
                    try { PhysicsLayers.LoadText(Encoding.UTF8.GetString(bytes), layers); }
                    catch (DataException e) { refused = e.Message; }
                    finally { PhysicsLayers.ResetToDefaults(); }
                }
                else
                {
                    File.WriteAllBytes(services, bytes);
                    _ = ServicesSettings.Load(content);
                }
            }, what);
            // The two loaders refuse differently: the layer table throws with the path at the
            // front, while the services settings log an error and return.
            if (layerFile) { if (refused is not null) Assert.StartsWith(layers + ":", refused); }
            else NamesTheFile(logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message), services, what);
        }
        File.WriteAllBytes(services, servicesText);
    }
}
