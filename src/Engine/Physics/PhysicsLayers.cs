using System.Globalization;

namespace MotoKestrel.Engine;

/// <summary>
/// The 32 physics layers: their names and which pairs of layers collide. Loaded from
/// "Settings/Physics2DLayers.json" under the data folder the first time it is needed after a runtime
/// starts; code may change the matrix at run time (the live colliders are filtered again).
/// File form: { "layers": { "0": "Default", "8": "Ground" }, "ignore": [["Moto", "MotoBot"]] }.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int AllLayers = -1;
    /// <summary>What queries look at unless told otherwise: every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const string FilePath = "Settings/Physics2DLayers.json";

    /// <summary>The layer names and collision matrix of one runtime, read from its layers file on first use.</summary>
    internal sealed class Table
    {
        public readonly string[] Names = new string[Count];
        // Bit j of row i set: layers i and j do not collide. Kept symmetric.
        public readonly uint[] Ignore = new uint[Count];
        public bool loaded;
        public string? loadError;
        public readonly Runtime? runtime;

        public Table(Runtime? runtime)
        {
            this.runtime = runtime;
            Defaults(this);
        }

        public bool Collide(int a, int b) => (Ignore[a] & (1u << b)) == 0;
    }

    private static readonly Table Detached = new(null);

    /// <summary>The table of <paramref name="rt"/> (the detached one while no runtime runs).</summary>
    internal static Table Of(Runtime? rt) => rt is null ? Detached : rt.GetOrAddService(() => new Table(rt));

    private static Table Current => Of(Runtime.Current);
    private static string[] Names => Current.Names;
    private static uint[] Ignore => Current.Ignore;

    private static void Defaults(Table t)
    {
        Array.Fill(t.Names, "");
        t.Names[0] = "Default";
        t.Names[1] = "TransparentFX";
        t.Names[2] = "Ignore Raycast";
        t.Names[4] = "Water";
        t.Names[5] = "UI";
        Array.Clear(t.Ignore);
    }

    /// <summary>Layer names 0..31 as they are now ("" for an unnamed layer).</summary>
    public static IReadOnlyList<string> LayerNames { get { EnsureLoaded(); return Names; } }

    /// <summary>Every layer named and every pair colliding, as a fresh project starts.</summary>
    public static void ResetToDefaults()
    {
        var t = Current;
        Defaults(t);
        t.loaded = true;
        t.loadError = null;
        RefilterAll();
    }

    /// <summary>
    /// Why the layer table of the running game could not be used (missing, too large or malformed),
    /// naming the file; null when it loaded. Every layer then collides with every other, which is
    /// not how the game is meant to play, so the game treats it as broken content.
    /// </summary>
    public static string? LoadError { get { var t = Current; EnsureLoaded(t); return t.loadError; } }

    /// <summary>Loads the layer table if it is not loaded yet and raises its <see cref="LoadError"/> as a <see cref="DataException"/>.</summary>
    public static void Check()
    {
        var t = Current;
        EnsureLoaded(t);
        if (t.loadError is { } why) throw new DataException(Path.Combine(t.runtime?.Assets.Root ?? "", FilePath), why);
    }

    private static void EnsureLoaded() => EnsureLoaded(Current);

    private static void EnsureLoaded(Table t)
    {
        if (t.loaded) return;
        t.loaded = true;
        t.loadError = null;
        var assets = t.runtime?.Assets;
        if (assets is null) return;
        var file = Path.Combine(assets.Root, FilePath);
        if (!File.Exists(file))
        {
            ResetToDefaults();
            t.loadError = "the physics layer table is missing";
            Log.Error($"Physics layers: {file}: {t.loadError}; every layer collides with every other.");
            return;
        }
        try { LoadText(System.Text.Encoding.UTF8.GetString(FilePaths.WithoutByteOrderMark(assets.ReadFile(file)).Span), file); }
        catch (Exception e) when (e is DataException or IOException or UnauthorizedAccessException)
        {
            ResetToDefaults();
            t.loadError = e is DataException d && e.Message.StartsWith(d.File + ": ", StringComparison.Ordinal) ? e.Message[(d.File.Length + 2)..] : e.Message;
            Log.Error($"Physics layers: {e.Message}; every layer collides with every other.");
        }
    }

    /// <summary>Replaces names and matrix with the contents of a layers file. Bad data raises a <see cref="DataException"/> naming the file and line.</summary>
    public static void LoadText(string json, string file)
    {
        var root = JNode.Parse(System.Text.Encoding.UTF8.GetBytes(json), file);
        if (root.Kind != JKind.Object) throw new DataException(file, $"line {root.Line}: expected {{ \"layers\": ..., \"ignore\": ... }}");
        var names = new string[Count];
        Array.Fill(names, "");
        var layers = root["layers"];
        if (layers is not null)
        {
            if (layers.Kind != JKind.Object) throw new DataException(file, $"line {layers.Line}: 'layers' maps layer numbers to names");
            foreach (var (key, v) in layers.Members!)
            {
                if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= Count)
                    throw new DataException(file, $"line {v.Line}: '{key}' is not a layer number 0..31");
                names[i] = v.AsString(file);
            }
        }
        var ignore = new uint[Count];
        var pairs = root["ignore"];
        if (pairs is not null)
        {
            if (pairs.Kind != JKind.Array) throw new DataException(file, $"line {pairs.Line}: 'ignore' is a list of [layer, layer] pairs");
            foreach (var p in pairs.Items!)
            {
                if (p.Kind != JKind.Array || p.Items!.Count != 2) throw new DataException(file, $"line {p.Line}: a pair is written as [\"A\", \"B\"]");
                var a = Resolve(p.Items[0], names, file);
                var b = Resolve(p.Items[1], names, file);
                ignore[a] |= 1u << b;
                ignore[b] |= 1u << a;
            }
        }
        var t = Current;
        Array.Copy(names, t.Names, Count);
        Array.Copy(ignore, t.Ignore, Count);
        t.loaded = true;
        t.loadError = null;
        RefilterAll();
    }

    private static int Resolve(JNode n, string[] names, string file)
    {
        if (n.Kind == JKind.Number)
        {
            var i = (int)n.Number;
            if (i is < 0 or >= Count || i != n.Number) throw new DataException(file, $"line {n.Line}: {n.Describe()} is not a layer number 0..31");
            return i;
        }
        var s = n.AsString(file);
        var idx = Array.IndexOf(names, s);
        if (idx < 0 || s.Length == 0) throw new DataException(file, $"line {n.Line}: no layer is named '{s}'");
        return idx;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer, "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        EnsureLoaded();
        return layer is >= 0 and < Count ? Names[layer] : "";
    }

    /// <summary>Names a layer at run time (tests, tools).</summary>
    public static void SetLayerName(int layer, string name)
    {
        EnsureLoaded();
        Check(layer);
        Names[layer] = name ?? "";
    }

    /// <summary>A mask of the named layers. An unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l < 0) { Log.Warning($"Physics layers: no layer is named '{n}'."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        EnsureLoaded();
        Check(layer1);
        Check(layer2);
        return (Ignore[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>Switches collisions between two layers off (or back on); live colliders are filtered again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        EnsureLoaded();
        Check(layer1);
        Check(layer2);
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (!ignore) RefuseInPairFreeWorlds(layer1, layer2);
        if (ignore)
        {
            Ignore[layer1] |= 1u << layer2;
            Ignore[layer2] |= 1u << layer1;
        }
        else
        {
            Ignore[layer1] &= ~(1u << layer2);
            Ignore[layer2] &= ~(1u << layer1);
        }
        RefilterAll();
    }

    /// <summary>The layers that collide with the given one, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        EnsureLoaded();
        Check(layer);
        return (int)~Ignore[layer];
    }

    internal static bool Collide(int a, int b) => Current.Collide(a, b);

    /// <summary>The table of a runtime, loaded (a physics world keeps the one of its runtime).</summary>
    internal static Table Ready(Runtime rt)
    {
        var t = Of(rt);
        EnsureLoaded(t);
        return t;
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0..31");
    }

    /// <summary>A world that keeps no pairs and holds colliders on both layers refuses to let them collide.</summary>
    private static void RefuseInPairFreeWorlds(int layer1, int layer2)
    {
        var rt = Runtime.Current;
        if (rt is null) return;
        foreach (var s in rt.Scenes) s.PhysicsIfCreated?.RefuseLayerPair(layer1, layer2);
    }

    private static void RefilterAll()
    {
        var rt = Runtime.Current;
        if (rt is null) return;
        foreach (var s in rt.Scenes) s.PhysicsIfCreated?.RefilterAll();
    }
}
