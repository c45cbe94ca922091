using System.Collections;
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Checks what a race is built from before anything of it enters a scene: the map root, the sections
/// the map needs (section 0, and after every section that ends at a checkpoint the next one) and the
/// player's bike with its parts. Every position, scale and shape point must be a finite number within
/// <see cref="WorldLimit"/> metres of the origin (beyond it the physics library loses its way: a start at
/// 10^39 never returns from its time-of-impact search, one at 10^30 gives a race that cannot be won).
/// Each problem is one line naming the content file.
/// </summary>
public static class RaceContent
{
    /// <summary>Largest distance from the origin, metres, of anything in a race; the longest map is under 2 km.</summary>
    public const float WorldLimit = 1e5f;
    /// <summary>Problems reported per file; the rest of a badly broken file adds nothing.</summary>
    private const int MaxPerFile = 5;
    /// <summary>More sections than any map has: the chain stops here whatever the files say.</summary>
    public const int MaxSections = 200;

    /// <summary>The content file of a template asset, as the messages name it.</summary>
    public static string FileOf(string assetPath) => assetPath + ".json";

    /// <summary>Everything wrong with the race on <paramref name="map"/> (root <paramref name="mapRoot"/>) ridden on the bike at <paramref name="bikePath"/>; empty when it can be raced.</summary>
    public static List<string> Check(AssetStore assets, int map, SceneObject mapRoot, string bikePath)
    {
        var errors = new List<string>();
        // The sections name the map's art and sounds, which a map root otherwise registers when it is created.
        if (Runtime.Current is { } rt) MapManager.RegisterAssets(rt);
        var rootFile = FileOf(MapManager.MapPath(map));
        var mm = mapRoot.GetComponent<MapManager>();
        if (mm is null) errors.Add($"{rootFile}: the map root has no MapManager");
        else
        {
            if ((mm.startPoint ?? mapRoot.GetComponentInChildren<StartPoint>(includeInactive: true)) is null) errors.Add($"{rootFile}: the map has no start point");
            if (mm.endPoint is null) errors.Add($"{rootFile}: the map has no end point");
        }
        CheckTree(mapRoot, rootFile, errors);
        CheckSections(assets, map, errors);
        CheckBike(assets, bikePath, errors);
        return errors;
    }

    private static void CheckSections(AssetStore assets, int map, List<string> errors)
    {
        for (var i = 0; i < MaxSections; i++)
        {
            var path = MapManager.SectionPath(map, i);
            var file = FileOf(path);
            if (!assets.TryLoad<SceneObject>(path, out var section, out var error))
            {
                errors.Add(error is not null
                    ? $"{file}: section {i} of map {map} could not be loaded ({error})"
                    : i == 0
                        ? $"{file}: map {map} has no first section"
                        : $"{file}: section {i} of map {map} is missing, and section {i - 1} ends at a checkpoint that leads into it");
                return;
            }
            CheckTree(section!, file, errors);
            // The last section holds no checkpoint: the end point lies in it.
            if (section!.GetComponentsInChildren<CheckpointControl>(includeInactive: true).Length == 0) return;
        }
        errors.Add(FormattableString.Invariant($"{FileOf(MapManager.SectionPath(map, MaxSections))}: map {map} has more than {MaxSections} sections"));
    }

    private static void CheckBike(AssetStore assets, string bikePath, List<string> errors)
    {
        var file = FileOf(bikePath);
        if (!assets.TryLoad<SceneObject>(bikePath, out var bike, out var error))
        {
            errors.Add(error is not null ? $"{file}: the player's bike could not be loaded ({error})" : $"{file}: the player's bike is missing");
            return;
        }
        var missing = BikeAssets.MissingParts(bike!);
        if (missing.Count > 0) errors.Add($"{file}: the player's bike has no {string.Join(", no ", missing)}");
        CheckTree(bike!, file, errors);
    }

    /// <summary>Checks the placement of every object of a template and the numbers of its components' shapes.</summary>
    public static void CheckTree(SceneObject root, string file, List<string> errors)
    {
        var found = 0;
        Walk(root, root.name);

        void Walk(SceneObject o, string where)
        {
            if (found >= MaxPerFile) return;
            var t = o.transform;
            if (!Finite(t.localPosition) || !Finite(t.localScale) || !float.IsFinite(t.localRotation))
                Add($"{where}: position {Show(t.localPosition)}, scale {Show(t.localScale)}, rotation {Show(t.localRotation)} are not all finite numbers");
            else if (!Within(t.position))
                Add($"{where}: position {Show(t.position)} lies farther than {Show(WorldLimit)} m from the origin");
            foreach (var c in o.GetComponents<Component>())
                foreach (var f in VectorFields(c.GetType()))
                    CheckValue(f.GetValue(c), $"{where}: {c.GetType().Name}.{f.Name.TrimStart('_')}");
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i).gameObject, where + "/" + t.GetChild(i).gameObject.name);
        }

        void CheckValue(object? v, string what)
        {
            switch (v)
            {
                case Vector2 p:
                    if (!Finite(p) || !Within(p)) Add($"{what} {Show(p)} is not a finite number within {Show(WorldLimit)} m");
                    break;
                case float f:
                    if (float.IsNaN(f)) Add($"{what} is not a number");
                    break;
                case IEnumerable list and not string:
                    var i = 0;
                    foreach (var item in list)
                    {
                        if (item is Vector2 q && (!Finite(q) || !Within(q)))
                        {
                            Add(FormattableString.Invariant($"{what}[{i}] {Show(q)} is not a finite number within {Show(WorldLimit)} m"));
                            return;
                        }
                        i++;
                    }
                    break;
            }
        }

        void Add(string message)
        {
            if (found++ < MaxPerFile) errors.Add($"{file}: {message}");
        }
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    private static bool Within(Vector2 v) => MathF.Abs(v.X) <= WorldLimit && MathF.Abs(v.Y) <= WorldLimit;
    private static string Show(float f) => f.ToString("G6", CultureInfo.InvariantCulture);
    private static string Show(Vector2 v) => "[" + Show(v.X) + ", " + Show(v.Y) + "]";

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>The data fields of a component that hold points, offsets or sizes (vectors and lists of them) or single numbers.</summary>
    private static FieldInfo[] VectorFields(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var data = f.IsPublic ? f.GetCustomAttribute<NonSerializedAttribute>() is null : f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                    if (!data) continue;
                    var ft = f.FieldType;
                    if (ft == typeof(Vector2) || ft == typeof(float) || ft == typeof(Vector2[]) || ft == typeof(List<Vector2>)) list.Add(f);
                }
            var arr = list.ToArray();
            Fields[type] = arr;
            return arr;
        }
    }
}
