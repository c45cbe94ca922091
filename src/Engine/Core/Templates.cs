/*
 * Builds trees of scene objects from JSON templates and copies such trees. Build makes the objects
 * and components in one walk and queues "@" references in the TemplateContext; ResolveReferences
 * then fills them in, so a reference may name an object that comes later in the JSON. Instantiate
 * also works in two passes: CopyTree makes the new objects and records old-to-new pairs in a map,
 * then CopyFields copies component data and redirects references through that map. Both sides use
 * TemplateReader.Serialized to decide which component fields are data. Component types, converters
 * and field lists are cached in static dictionaries that are read and written under locks.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>Marks a non-public field as part of a component's data: set from templates and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>The parsed, not yet built, form of a template file.</summary>
public sealed class TemplateNode
{
    public JNode Root { get; }
    public TemplateNode(JNode root) => Root = root;
}

/// <summary>Converts a JSON value into a field of a given type (registered for engine types such as curves and sprites).</summary>
public delegate object? FieldConverter(JNode value, Type type, TemplateContext ctx);

/// <summary>What a converter may need while a template is built.</summary>
public sealed class TemplateContext
{
    public string File { get; }
    public AssetStore? Assets { get; }
    /// <summary>
    /// Starting point for "@" paths; an empty path means this object itself.
    /// </summary>
    public SceneObject Root { get; }
    /// <summary>
    /// References to fields wait here until the tree is complete. The where text is the path shown
    /// in error messages, such as "Bike/Wheel:Motor.target".
    /// </summary>
    internal readonly List<(object target, FieldInfo field, JNode value, string where, int index)> References = new();
    /// <summary>References written to settable properties (a joint's connected body), set once the tree is built.</summary>
    internal readonly List<(object target, PropertyInfo property, JNode value, string where)> PropertyReferences = new();

    internal TemplateContext(string file, AssetStore? assets, SceneObject root)
    {
        File = file;
        Assets = assets;
        Root = root;
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can be used inside ?? and ?:
    /// expressions.
    /// </summary>
    public DataException Error(JNode at, string message) => new(File, $"line {at.Line}: {message}");
}

/// <summary>
/// Templates: scene-object trees written as JSON. An object has "name", optionally "tag", "layer",
/// "active", "position" [x, y], "rotation" (degrees), "scale" [x, y], "components" and "children".
/// A component is an object with "type" (the class name) and its fields by name. Field values:
/// numbers, booleans, texts, enum names, [x, y] vectors, "#RRGGBB" or "#RRGGBBAA" colours, lists,
/// nested records as objects, "@path/to/child" for an object or transform of the same tree
/// ("@" alone is the root), "@path:TypeName" for a component on it, and "asset:Some/Path" for a
/// loaded asset.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// Short class name to type, case-sensitive. This dictionary is also the lock that guards
    /// Scanned.
    /// </summary>
    private static readonly Dictionary<string, Type> ComponentTypes = new(StringComparer.Ordinal);
    /// <summary>
    /// Looked up by exact type: a converter registered for a base class is not used for a field of
    /// a derived type.
    /// </summary>
    private static readonly Dictionary<Type, FieldConverter> Converters = new();
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Makes the component classes of an assembly known to templates by their short name.</summary>
    public static void RegisterAssembly(Assembly asm)
    {
        lock (ComponentTypes)
        {
            // The assembly is marked before its types are read, so it is walked at most once, even
            // when GetTypes throws.
            if (!Scanned.Add(asm)) return;
            foreach (var t in asm.GetTypes())
            {
                // Abstract classes are left out because AddComponent has to create an instance of
                // whatever it finds here.
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                // When two classes share a short name, the one registered first keeps it and the
                // later one is ignored.
                ComponentTypes.TryAdd(t.Name, t);
            }
        }
    }

    public static void RegisterConverter(Type type, FieldConverter converter)
    {
        // A later registration for the same type replaces the earlier one.
        lock (Converters) Converters[type] = converter;
    }

    /// <summary>
    /// Tries the known names first, then registers newly loaded assemblies and tries once more.
    /// Returns null when the name is still unknown; callers in this class turn that into an error
    /// with the template line.
    /// </summary>
    public static Type? FindComponentType(string name)
    {
        RegisterAssembly(typeof(TemplateReader).Assembly);
        lock (ComponentTypes)
            if (ComponentTypes.TryGetValue(name, out var t)) return t;
        // Not seen yet: look through the assemblies loaded since the last look.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var n = asm.GetName().Name ?? "";
            // Skips framework and test assemblies to keep the walk short. It is a plain prefix
            // test, so a game assembly called "SystemsDemo" would be skipped too and has to be
            // passed to RegisterAssembly directly.
            if (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) || n.StartsWith("xunit", StringComparison.Ordinal)) continue;
            // An assembly whose types cannot all be loaded is passed over, so it does not stop the
            // search through the others.
            try { RegisterAssembly(asm); } catch (ReflectionTypeLoadException) { }
        }
        lock (ComponentTypes) return ComponentTypes.TryGetValue(name, out var t2) ? t2 : null;
    }

    public static TemplateNode Parse(byte[] bytes, string file) => new(JNode.Parse(bytes, file));

    /// <summary>Builds the template object tree (outside any scene; its components do not run).</summary>
    public static SceneObject Build(TemplateNode node, string file, AssetStore? assets)
    {
        // The root is created before the context because the context needs it for resolving paths.
        // Without a "name" the file name is used: "Bikes/Red.json" gives "Red".
        var root = new SceneObject(node.Root["name"]?.Text ?? Path.GetFileNameWithoutExtension(file), MakeTransform(node.Root, null), null);
        var ctx = new TemplateContext(file, assets, root);
        Fill(root, node.Root, ctx, root.name);
        // Must come after Fill: only then do the objects and components that the queued paths
        // point to exist.
        ResolveReferences(ctx);
        return root;
    }

    public static SceneObject BuildFromText(string json, string file, AssetStore? assets = null) =>
        Build(Parse(System.Text.Encoding.UTF8.GetBytes(json), file), file, assets);

    /// <summary>
    /// Applies the JSON properties to an object that already exists, then goes down into its
    /// children. The where text grows with the depth ("Bike/Wheel") and is used only for error
    /// messages. An unknown key is an error, so a misspelt property does not pass unnoticed.
    /// </summary>
    private static void Fill(SceneObject o, JNode n, TemplateContext ctx, string where)
    {
        if (n.Kind != JKind.Object) throw ctx.Error(n, $"{where}: an object is written as {{ ... }}");
        foreach (var (key, v) in n.Members!)
        {
            switch (key)
            {
                case "name": o.name = v.AsString(ctx.File); break;
                case "tag": o.tag = v.AsString(ctx.File); break;
                case "layer":
                    // The cast drops the fraction before the range check, so 31.9 is taken as
                    // layer 31.
                    var layer = (int)v.AsNumber(ctx.File);
                    if (layer is < 0 or > 31) throw ctx.Error(v, $"{where}: layer {layer} is outside 0..31");
                    o.layer = layer;
                    break;
                case "active": o.SetActive(v.Kind == JKind.Bool ? v.Bool : throw ctx.Error(v, $"{where}: 'active' is true or false")); break;
                case "position": o.transform.localPosition = (Vector2)Convert(v, typeof(Vector2), ctx, where + ".position")!; break;
                case "rotation": o.transform.localRotation = (float)v.AsNumber(ctx.File); break;
                case "scale":
                    // A single number scales both axes alike: 2 means (2, 2).
                    o.transform.localScale = v.Kind == JKind.Number ? new Vector2((float)v.Number) : (Vector2)Convert(v, typeof(Vector2), ctx, where + ".scale")!;
                    break;
                case "components":
                    if (v.Kind != JKind.Array) throw ctx.Error(v, $"{where}: 'components' is a list");
                    foreach (var c in v.Items!) AddComponent(o, c, ctx, where);
                    break;
                case "children":
                    if (v.Kind != JKind.Array) throw ctx.Error(v, $"{where}: 'children' is a list");
                    foreach (var c in v.Items!)
                    {
                        var child = new SceneObject(c["name"]?.Text ?? "child", MakeTransform(c, o.transform), null);
                        // Attached before it is filled, so the child's own properties, its "rect"
                        // and its children are handled with the parent already in place.
                        child.transform.SetParent(o.transform, false);
                        Fill(child, c, ctx, where + "/" + child.name);
                    }
                    break;
                case "rect":
                    // With no hook set, "rect" is accepted and has no effect.
                    RectHook?.Invoke(o, v, ctx, where);
                    break;
                default:
                    throw ctx.Error(v, $"{where}: unknown object property '{key}'");
            }
        }
    }

    /// <summary>Hook for the UI layer: reads the "rect" property of a UI object.</summary>
    public static Action<SceneObject, JNode, TemplateContext, string>? RectHook;

    /// <summary>
    /// Hook for the UI layer: given an object's JSON and its parent's transform, returns the transform
    /// to build it with (a UI rectangle for objects with "rect" or under one), or null for a plain one.
    /// </summary>
    public static Func<JNode, Transform?, Transform?>? TransformFactory;

    /// <summary>
    /// Gives null when no factory is set, and also for a node that is not an object, which Fill
    /// then reports with its line.
    /// </summary>
    private static Transform? MakeTransform(JNode n, Transform? parent) => n.Kind == JKind.Object ? TransformFactory?.Invoke(n, parent) : null;

    /// <summary>
    /// Finds the class by name, creates it through its public parameterless constructor and sets
    /// the remaining keys as members. Fields the JSON does not mention keep the values the
    /// constructor gave them.
    /// </summary>
    private static void AddComponent(SceneObject o, JNode c, TemplateContext ctx, string where)
    {
        if (c.Kind != JKind.Object) throw ctx.Error(c, $"{where}: a component is written as {{ \"type\": ..., fields }}");
        var typeName = c["type"]?.Text ?? throw ctx.Error(c, $"{where}: component without \"type\"");
        var type = FindComponentType(typeName) ?? throw ctx.Error(c["type"]!, $"{where}: unknown component type '{typeName}'");
        var comp = (Component)Activator.CreateInstance(type)!;
        // Attached before the fields are set, so a property setter called from SetMember runs on a
        // component that already belongs to an object.
        o.AddComponent(comp);
        var cw = $"{where}:{typeName}";
        foreach (var (key, v) in c.Members!)
        {
            if (key == "type") continue;
            if (key == "enabled") { comp.enabled = v.Bool; continue; }
            SetMember(comp, key, v, ctx, cw);
        }
    }

    /// <summary>Sets one field (or settable property) of a component or record by name.</summary>
    public static void SetMember(object target, string key, JNode v, TemplateContext ctx, string where)
    {
        // Serialized fields come first, then public settable properties. A field therefore wins
        // over a property of the same name.
        var t = target.GetType();
        var f = FindField(t, key);
        if (f is not null)
        {
            if (IsReference(f.FieldType) || IsReferenceList(f.FieldType, out _))
            {
                // A null needs no lookup, so it is written at once and replaces any default from
                // the constructor. For a list field this leaves null, not an empty list.
                if (v.Kind == JKind.Null) { f.SetValue(target, null); return; }
                // Only queued here, since the object named may not have been built yet.
                ctx.References.Add((target, f, v, where + "." + key, -1));
                return;
            }
            f.SetValue(target, Convert(v, f.FieldType, ctx, where + "." + key));
            return;
        }
        var p = t.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
        // Only single references are queued for properties; a list of "@" references has to be a
        // field.
        if (p is not null && p.CanWrite && IsReference(p.PropertyType))
        {
            if (v.Kind == JKind.Null) { p.SetValue(target, null); return; }
            ctx.PropertyReferences.Add((target, p, v, where + "." + key));
            return;
        }
        if (p is not null && p.CanWrite)
        {
            p.SetValue(target, Convert(v, p.PropertyType, ctx, where + "." + key));
            return;
        }
        throw ctx.Error(v, $"{where}: {t.Name} has no field '{key}'");
    }

    internal static FieldInfo? FindField(Type t, string name)
    {
        // Goes from the actual class up to its bases one level at a time, because reflection does
        // not return a base class's private fields when asked on the derived class. The most
        // derived match wins, and a field that is not serialized does not end the search.
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && Serialized(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// The rule for what counts as component data: not readonly, const or [NonSerialized], and
    /// either public or marked [SerializeField]. The '&lt;' test drops backing fields of
    /// auto-properties, which have names like "&lt;Speed&gt;k__BackingField". A change here affects
    /// both what templates may set and what Instantiate copies.
    /// </summary>
    internal static bool Serialized(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.Name.Contains('<') && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null);

    internal static bool IsReference(Type t) => typeof(EngineObject).IsAssignableFrom(t) && !typeof(IAssetObject).IsAssignableFrom(t) || t == typeof(Transform) || t.IsSubclassOf(typeof(Transform));

    /// <summary>
    /// Accepts arrays and List&lt;T&gt;, but no other collections. The element type is also set
    /// when the result is false, as with List&lt;int&gt;, so callers must check the result first.
    /// </summary>
    internal static bool IsReferenceList(Type t, out Type element)
    {
        element = typeof(object);
        if (t.IsArray) element = t.GetElementType()!;
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) element = t.GetGenericArguments()[0];
        else return false;
        return IsReference(element);
    }

    /// <summary>
    /// Fields are filled before properties, so by the time a property setter runs, the queued
    /// reference fields are in place.
    /// </summary>
    private static void ResolveReferences(TemplateContext ctx)
    {
        foreach (var (target, field, v, where, _) in ctx.References)
        {
            if (IsReferenceList(field.FieldType, out var el))
            {
                if (v.Kind != JKind.Array) throw ctx.Error(v, $"{where}: a list of references is written as [\"@a\", \"@b\"]");
                // The elements are gathered in an array first; a List<T> field then gets a new
                // list filled from it. A null element stays null.
                var arr = Array.CreateInstance(el, v.Items!.Count);
                for (var i = 0; i < arr.Length; i++) arr.SetValue(ResolveOne(v.Items[i], el, ctx, where), i);
                if (field.FieldType.IsArray) field.SetValue(target, arr);
                else
                {
                    var list = (IList)Activator.CreateInstance(field.FieldType)!;
                    foreach (var x in arr) list.Add(x);
                    field.SetValue(target, list);
                }
            }
            else field.SetValue(target, ResolveOne(v, field.FieldType, ctx, where));
        }
        foreach (var (target, property, v, where) in ctx.PropertyReferences)
            property.SetValue(target, ResolveOne(v, property.PropertyType, ctx, where));
    }

    private static object? ResolveOne(JNode v, Type type, TemplateContext ctx, string where)
    {
        // Reached for a null inside a list, or in a field of a nested record; SetMember handles
        // null for a component's own members.
        if (v.Kind == JKind.Null) return null;
        var s = v.AsString(ctx.File);
        if (!s.StartsWith('@')) throw ctx.Error(v, $"{where}: a reference starts with '@' (\"@path/to/object\" or \"@path:Component\")");
        var body = s[1..];
        string? compName = null;
        var colon = body.LastIndexOf(':');
        if (colon >= 0) { compName = body[(colon + 1)..]; body = body[..colon]; }
        var t = body.Length == 0 ? ctx.Root.transform : ctx.Root.transform.Find(body);
        if (t is null) throw ctx.Error(v, $"{where}: no object at '{body}' in the template");
        // A field that wants an object or a transform is served by the path alone; a component
        // name after the colon plays no part.
        if (type == typeof(SceneObject)) return t.gameObject;
        if (typeof(Transform).IsAssignableFrom(type)) return t;
        Component? c;
        if (compName is not null)
        {
            var ct = FindComponentType(compName) ?? throw ctx.Error(v, $"{where}: unknown component type '{compName}'");
            c = t.gameObject.GetComponent(ct);
        }
        else c = t.gameObject.GetComponent(type);
        // Also catches a named component of the wrong class, so the author gets the template line
        // and not a bare reflection error from SetValue.
        if (c is null || !type.IsInstanceOfType(c)) throw ctx.Error(v, $"{where}: '{body}' has no {compName ?? type.Name}");
        return c;
    }

    /// <summary>Converts a JSON value to a value of the given type (see the class summary for the forms).</summary>
    public static object? Convert(JNode v, Type type, TemplateContext ctx, string where)
    {
        // Registered converters come before the built-in forms, so they also receive null values
        // and "asset:" texts for their type. The lock covers only the lookup, not the converter's
        // own work.
        FieldConverter? conv;
        lock (Converters) Converters.TryGetValue(type, out conv);
        if (conv is not null) return conv(v, type, ctx);
        var under = Nullable.GetUnderlyingType(type);
        // The plain value is returned boxed, which reflection accepts for a nullable field.
        if (under is not null) return v.Kind == JKind.Null ? null : Convert(v, under, ctx, where);

        // Tested before the string case, so a text field cannot hold a text starting with
        // "asset:"; it would be loaded as an asset and fail the type check. "asset:Bikes/Red"
        // loads "Bikes/Red". Without an asset store the asset is reported as not found.
        if (v.Kind == JKind.String && v.Text!.StartsWith("asset:", StringComparison.Ordinal))
        {
            var path = v.Text[6..];
            var a = ctx.Assets?.Load(path) ?? throw ctx.Error(v, $"{where}: asset '{path}' not found");
            if (!type.IsInstanceOfType(a)) throw ctx.Error(v, $"{where}: asset '{path}' is a {a.GetType().Name}, the field wants a {type.Name}");
            return a;
        }
        try
        {
            // The checked cast throws for numbers that do not fit, such as 3000000000 for an int,
            // and the catch below turns that into an error with the template line.
            if (type == typeof(int)) return checked((int)Whole(v, ctx, where));
            if (type == typeof(long)) return checked((long)Whole(v, ctx, where));
            if (type == typeof(float)) return (float)v.AsNumber(ctx.File);
            if (type == typeof(double)) return v.AsNumber(ctx.File);
            if (type == typeof(bool)) return v.Kind == JKind.Bool ? v.Bool : throw ctx.Error(v, $"{where}: expected true or false, found {v.Describe()}");
            if (type == typeof(string)) return v.Kind == JKind.Null ? null : v.AsString(ctx.File);
        }
        catch (OverflowException) { throw ctx.Error(v, $"{where}: {v.Describe()} is out of range"); }
        if (type.IsEnum)
        {
            // A number is taken as it is, without checking that the enum has a member of that
            // value.
            if (v.Kind == JKind.Number) return Enum.ToObject(type, (int)v.Number);
            // Names must match in case. Enum.TryParse also takes several names separated by
            // commas, which suits flag enums.
            if (Enum.TryParse(type, v.AsString(ctx.File), ignoreCase: false, out var e)) return e;
            throw ctx.Error(v, $"{where}: '{v.Text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
        {
            if (v.Kind == JKind.Array && v.Items!.Count == 2) return new Vector2((float)v.Items[0].AsNumber(ctx.File), (float)v.Items[1].AsNumber(ctx.File));
            // In the object form a missing axis is 0: {"x": 3} gives (3, 0).
            if (v.Kind == JKind.Object) return new Vector2((float)(v["x"]?.Number ?? 0), (float)(v["y"]?.Number ?? 0));
            throw ctx.Error(v, $"{where}: a vector is written as [x, y]");
        }
        if (type == typeof(Color)) return ParseColor(v, ctx, where);
        if (type.IsArray)
        {
            if (v.Kind != JKind.Array) throw ctx.Error(v, $"{where}: expected a list");
            var el = type.GetElementType()!;
            var arr = Array.CreateInstance(el, v.Items!.Count);
            // The index is added to the path, so an error in the third element reads "...[2]".
            for (var i = 0; i < arr.Length; i++) arr.SetValue(Convert(v.Items[i], el, ctx, $"{where}[{i}]"), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.Kind != JKind.Array) throw ctx.Error(v, $"{where}: expected a list");
            var el = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < v.Items!.Count; i++) list.Add(Convert(v.Items[i], el, ctx, $"{where}[{i}]"));
            return list;
        }
        // Nested records: a value type, or a class with a public parameterless constructor. Their
        // keys match serialized fields only, not properties, and fields that are not mentioned
        // keep their defaults. Engine objects are refused here because they are referenced, not
        // written inline.
        if (v.Kind == JKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) && !typeof(EngineObject).IsAssignableFrom(type))
        {
            // Held as object so that a struct stays in one box; SetValue then changes that same
            // box, which is returned.
            object rec = Activator.CreateInstance(type)!;
            foreach (var (k, fv) in v.Members!)
            {
                // Records may reference objects of the tree too; resolve those after the build.
                var f = FindField(type, k) ?? throw ctx.Error(fv, $"{where}: {type.Name} has no field '{k}'");
                if (IsReference(f.FieldType))
                {
                    // A struct is copied into its field when it is stored, so a reference resolved
                    // later would be written to the old box and never reach the field.
                    if (type.IsValueType) throw ctx.Error(fv, $"{where}.{k}: references inside value records are not supported; make {type.Name} a class");
                    ctx.References.Add((rec, f, fv, $"{where}.{k}", -1));
                }
                else f.SetValue(rec, Convert(fv, f.FieldType, ctx, $"{where}.{k}"));
            }
            return rec;
        }
        throw ctx.Error(v, $"{where}: cannot read {v.Describe()} as {type.Name}");
    }

    /// <summary>
    /// Allows a tiny rounding error: 2.9999999999 gives 3, while 2.5 is an error. Rounding matters
    /// because the caller's integer cast would otherwise cut the first one down to 2.
    /// </summary>
    private static double Whole(JNode v, TemplateContext ctx, string where)
    {
        var d = v.AsNumber(ctx.File);
        if (Math.Abs(d - Math.Round(d)) > 1e-9) throw ctx.Error(v, $"{where}: expected a whole number, found {v.Describe()}");
        return Math.Round(d);
    }

    public static Color ParseColor(JNode v, TemplateContext ctx, string where)
    {
        if (v.Kind == JKind.String && TryParseColor(v.Text!, out var c)) return c;
        if (v.Kind == JKind.Array && v.Items!.Count is 3 or 4)
        {
            float F(int i) => (float)v.Items[i].AsNumber(ctx.File);
            // Parts given as a list are fractions from 0 to 1, not bytes. With three of them the
            // colour is opaque.
            return new Color(F(0), F(1), F(2), v.Items.Count == 4 ? F(3) : 1f);
        }
        throw ctx.Error(v, $"{where}: a colour is written as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseColor(string s, out Color c)
    {
        // On failure the out value is white.
        c = Color.White;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
        // Adds full opacity in the lowest byte, so both lengths have the layout RRGGBBAA:
        // "#FF8000" becomes FF8000FF, read as 255, 128, 0, 255.
        if (s.Length == 7) x = (x << 8) | 0xFF;
        c = new Color((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }
}

/// <summary>Marks engine objects that are shared assets (not part of an object tree): references to them are kept, not remapped, when a tree is copied.</summary>
public interface IAssetObject { }

/// <summary>Copies object trees: templates into scenes, and live objects.</summary>
public static class Templates
{
    /// <summary>
    /// Copies <paramref name="original"/> and its children. Component data (public and
    /// [SerializeField] fields) is copied; references into the copied tree point at the copies,
    /// references outside it are kept. The copy is placed (world position and rotation when given)
    /// before its components are created, then put under <paramref name="parent"/> or at the top of the active scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector2? position, float? rotation)
    {
        // A running runtime is required even when a parent is given.
        var rt = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        // Keys are compared by identity, so a type with its own Equals cannot make two originals
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        copy.name = original.name + "(Clone)";
        // The second pass needs the full map, so that a field can point to a component anywhere in
        // the tree. It walks a snapshot because ICopyable.Clone receives the map and may add to
        // it.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);

        // Without a given position, a copy at the top of the scene takes the original's world
        // position, as it no longer has the original's parent; under a new parent it keeps the
        // local one. A given position is in world space and is turned into the parent's space on
        // the next line.
        var wantPos = position ?? (parent is null ? original.transform.position : original.transform.localPosition);
        if (position is not null && parent is not null) wantPos = parent.InverseTransformPoint(position.Value);
        copy.transform.localPosition = wantPos;
        // The given rotation is a world angle: 90 under a parent turned by 30 becomes a local 60.
        // With a parent and no given rotation, the local rotation from CopyTransform stays.
        if (rotation is not null) copy.transform.localRotation = parent is null ? rotation.Value : rotation.Value - parent.rotation;
        else if (parent is null) copy.transform.localRotation = original.transform.rotation;

        // The copy joins its parent or the scene only now, after its components have their data
        // and it has its place. Doing this earlier would expose half-copied components to whatever
        // joining sets off.
        if (parent is not null) copy.transform.SetParent(parent, false);
        else copy.MoveToScene(rt.ActiveScene);
        // Placed again once under the parent: a UI rectangle re-reads its position against the parent's anchors.
        if (position is not null && parent is not null) copy.transform.position = position.Value;
        return copy;
    }

    /// <summary>
    /// First pass of Instantiate: rebuilds objects, transforms and components and enters each pair
    /// in the map, but leaves the component fields at their defaults. Component and custom
    /// transform classes need a public parameterless constructor.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var t = src.transform.GetType() == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var o = new SceneObject(src.name, t, null) { tag = src.tag, layer = src.layer };
        map[src] = o;
        map[src.transform] = t;
        CopyTransform(src.transform, t);
        if (!src.activeSelf) o.SetActive(false);
        foreach (var c in src._components)
        {
            // Destroyed components are not copied or mapped, so a reference to one still points to
            // the original.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // Copied by hand because DataFields stops before the Component base class.
            cc.enabled = c.enabled;
            o.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var ch in src.transform._children)
        {
            var cc = CopyTree(ch.gameObject, map);
            cc.transform.SetParent(t, false);
        }
        return o;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
        // Lets a custom transform carry over what it has beyond position, rotation and scale.
        if (from is ICopyable ca) ca.CopyTo(to);
    }

    /// <summary>
    /// Saves repeating the reflection walk for each copy. Callers get the cached array itself and
    /// must not change it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static FieldInfo[] DataFields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stops at Component, so the base class's own state, such as which object it belongs
            // to, is not copied over that of the new component. Going level by level also finds
            // private [SerializeField] fields of base classes.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (TemplateReader.Serialized(fi)) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Both objects must be of the same class, as the field list is taken from the source.
    /// </summary>
    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in DataFields(src.GetType())) f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    /// <summary>
    /// Decides by type whether a value is redirected, copied or shared. The order of the cases
    /// matters: engine objects go through the map before the general rules can treat them as data,
    /// and ICopyable comes before the field-by-field copy of records.
    /// </summary>
    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject or Transform:
                // In the map means part of the copied tree, so the copy is used; anything else,
                // such as an object elsewhere in the scene or a shared asset, is kept.
                return map.TryGetValue(v, out var m) ? m : v;
            case IAssetObject: return v;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                // Elements go through the same rules, so an array of references into the tree ends
                // up pointing at the copies.
                for (var i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                return copy;
            }
            case IList l when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var x in l) copy.Add(CopyValue(x, map));
                return copy;
            }
            case ICopyable c:
                // The map is handed over so that the clone can redirect its own references into
                // the copied tree.
                return c.Clone(map);
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || t == typeof(Vector2) || t == typeof(Color) || t == typeof(decimal)) return v;
        // Only classes and structs marked [Serializable] are copied here; an unmarked class ends
        // up shared between original and copy. Records are not entered in the map, so one reached
        // through two fields becomes two copies, and record data must not contain cycles.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsSubclassOf(typeof(Delegate)))
        {
            // Plain records: copied field by field (boxed structs too), so copies never share state.
            var copy = t.IsValueType ? Activator.CreateInstance(t)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            // Does not apply the Serialized rule, so the record's own private and readonly fields
            // are copied as well. Creating the object without running a constructor means a record
            // class needs no parameterless one.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(v), map));
            return copy;
        }
        return v; // shared: assets, delegates, immutable values
    }
}

/// <summary>Data that knows how to copy itself for Instantiate (curves, custom transforms).</summary>
public interface ICopyable
{
    /// <summary>
    /// By default the same instance is shared, which suits only data that does not change; data
    /// that can change has to override this and return a new object.
    /// </summary>
    object Clone(Dictionary<object, object> map) => this;
    /// <summary>
    /// Called by CopyTransform after the local position, rotation and scale are set; a type that
    /// only needs Clone can leave it empty.
    /// </summary>
    void CopyTo(object target) { }
}
