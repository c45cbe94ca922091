/*
 * Turns skeleton JSON into a SkeletonData in two stages. Read parses the text to a JNode tree and
 * lets a Reader build bones, slots, attachments and animations in that order; each step looks
 * names up in what earlier steps produced, so the order matters. Finish, which Register hands to
 * the store as the second half of its loader, then sets the asset path and resolves sprites. After
 * Read alone, attachments that name a sprite have none until ResolveSprites is called. The first
 * fault throws, so a half-built skeleton is not returned.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// Reads skeleton data files (".skeleton.json", format in README.md beside this file). Everything is
/// checked as it is read: names unique, every parent, bone, slot and attachment named exists, no
/// bone is its own ancestor, every number finite, key times rising. A fault is a
/// <see cref="DataException"/> naming the file, the line and the reason; the asset store logs it
/// with the asset path and hands out nothing.
/// </summary>
public static class SkeletonJson
{
    /// <summary>File extension under which the asset store finds skeleton data.</summary>
    public const string Extension = ".skeleton.json";

    /// <summary>Makes the store load "path" from "path.skeleton.json" (done by the store itself at creation).</summary>
    internal static void Register(AssetStore store) =>
        store.RegisterLoader(Extension, (bytes, name, file) => Read(bytes, file, name), (parsed, _, file) => Finish((SkeletonData)parsed, file, store));

    /// <summary>Reads and checks a skeleton from UTF-8 JSON; sprites are looked up later by <see cref="ResolveSprites"/>.</summary>
    public static SkeletonData Read(ReadOnlySpan<byte> utf8, string file, string? name = null)
    {
        // The file argument is used for messages and as the fallback name; the content comes from
        // the bytes alone, so ReadText can pass a label that is not a real path.
        var root = JNode.Parse(utf8, file);
        if (root.Kind != JKind.Object) throw Error(file, root, "a skeleton is an object with \"bones\", \"slots\", \"attachments\" and \"animations\"");
        var r = new Reader(file);
        // The name passed here is only a default: a "name" entry in the JSON replaces it inside
        // Skeleton.
        return r.Skeleton(root, name ?? Path.GetFileName(file));
    }

    /// <summary>Reads from a text (tests and tools).</summary>
    public static SkeletonData ReadText(string json, string file, string? name = null) => Read(System.Text.Encoding.UTF8.GetBytes(json), file, name);

    /// <summary>
    /// Completes what Read returned. The asset path is set first because ResolveSprites puts it in
    /// its error messages; until then AssetPath holds the source file given to the constructor.
    /// </summary>
    private static SkeletonData Finish(SkeletonData data, string file, AssetStore store)
    {
        data.AssetPath = AssetPathOf(file, store.Root);
        ResolveSprites(data, store);
        return data;
    }

    /// <summary>
    /// Gives the path relative to the store's root, with forward slashes and without the extension:
    /// root "Data" and file "Data/Anim 3/bike.skeleton.json" give "Anim 3/bike". The extension is
    /// compared with case, so "bike.Skeleton.json" keeps its ending.
    /// </summary>
    private static string AssetPathOf(string file, string root)
    {
        var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        return rel.EndsWith(Extension, StringComparison.Ordinal) ? rel[..^Extension.Length] : rel;
    }

    /// <summary>
    /// Looks up every attachment's sprite in the store. A sprite that is not there is logged with the
    /// skeleton and the attachment and drawn as nothing; a width or height left out takes the sprite's size.
    /// </summary>
    public static void ResolveSprites(SkeletonData data, AssetStore? store)
    {
        foreach (var slot in data._slots)
            foreach (var a in slot.Attachments.Values)
            {
                // An empty path marks a plain rectangle, which must stay not Missing or the
                // drawing code would skip it.
                if (a.SpritePath.Length == 0) continue;
                // Without a store nothing is loaded and Sprite becomes null, so an attachment that
                // names a sprite is then marked Missing and logged, just as when the lookup fails.
                a.Sprite = store?.Load<Sprite>(a.SpritePath);
                a.Missing = a.Sprite is null;
                if (a.Missing)
                {
                    Log.Error($"Skeleton '{data.AssetPath}': slot '{slot.Name}' attachment '{a.Name}' names the sprite '{a.SpritePath}', which was not found; it is not drawn.");
                    continue;
                }
                // Zero is what the reader stores for a size left out, so a written 0 takes the
                // sprite's size too. Width and height are filled in separately: a given width of 2
                // stays 2 while a missing height comes from the sprite, and proportions are not
                // kept. The matrix made by Seal contains no size, so it stays valid after this
                // change.
                if (a.Width <= 0) a.Width = a.Sprite!.Size.X;
                if (a.Height <= 0) a.Height = a.Sprite!.Size.Y;
            }
    }

    private static DataException Error(string file, JNode at, string message) => new(file, $"line {at.Line}: {message}");

    /// <summary>
    /// Holds the file name for error messages and nothing else; the bones and slots found so far
    /// are passed from method to method as arguments.
    /// </summary>
    private sealed class Reader(string file)
    {
        private DataException Error(JNode at, string message) => SkeletonJson.Error(file, at, message);

        /// <summary>
        /// Expects an object node, which Read has checked, since Members is used without a null
        /// test. Only "bones" is required: missing slots give an empty array, and missing
        /// attachments or animations simply add nothing.
        /// </summary>
        public SkeletonData Skeleton(JNode root, string name)
        {
            foreach (var m in root.Members!)
                if (m.Key is not ("name" or "bones" or "slots" or "attachments" or "animations"))
                    throw Error(m.Value, $"unknown entry \"{m.Key}\"");
            if (root["name"] is { } n) name = n.AsString(file);
            var bones = Bones(root["bones"] ?? throw Error(root, "no \"bones\""));
            var slots = Slots(root["slots"], bones);
            if (root["attachments"] is { } atts) Attachments(atts, slots);
            // A slot's setup attachment can only be checked once Attachments has filled the slots'
            // dictionaries, because the two are written in separate sections of the file. The
            // slot's node is no longer at hand, so this message has no line number.
            foreach (var s in slots)
                if (s.AttachmentName is { } an && s.GetAttachment(an) is null)
                    throw new DataException(file, $"slot '{s.Name}' shows the attachment '{an}' in its setup pose, but has no attachment by that name");
            var anims = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root["animations"] is { } an2)
            {
                if (an2.Kind != JKind.Object) throw Error(an2, "\"animations\" is an object of animations by name");
                foreach (var (key, value) in an2.Members!)
                {
                    if (key.Length == 0) throw Error(value, "an animation has an empty name");
                    if (anims.ContainsKey(key)) throw Error(value, $"two animations are named '{key}'");
                    anims[key] = Animation(key, value, bones, slots);
                }
            }
            return new SkeletonData(name, file, bones, slots, anims);
        }

        /// <summary>
        /// Builds the bones in two passes and then sorts them. The first pass collects them by name
        /// and the second links parents, so a child may be listed in the file before its parent.
        /// Several bones without a parent are allowed.
        /// </summary>
        private BoneData[] Bones(JNode list)
        {
            if (list.Kind != JKind.Array || list.Items!.Count == 0) throw Error(list, "\"bones\" is a list of at least one bone");
            // The parent's name and the node are kept beside each bone: the name for linking in
            // the second pass, the node so that faults found later can still give a line.
            var byName = new Dictionary<string, (BoneData bone, string? parent, JNode node)>(StringComparer.Ordinal);
            var order = new List<string>();
            foreach (var b in list.Items)
            {
                if (b.Kind != JKind.Object) throw Error(b, "a bone is an object");
                Only(b, "bone", "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
                var nm = Name(b, "bone");
                if (byName.ContainsKey(nm)) throw Error(b, $"two bones are named '{nm}'");
                var bd = new BoneData(nm)
                {
                    X = Num(b, "x", 0), Y = Num(b, "y", 0), Rotation = Num(b, "rotation", 0),
                    ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1), Length = Num(b, "length", 0),
                };
                if (bd.Length < 0) throw Error(b, $"bone '{nm}': the length {bd.Length} is negative");
                // A missing "parent" and an explicit null both mean a root bone.
                var parent = b["parent"] is { } p ? p.Kind == JKind.Null ? null : p.AsString(file) : null;
                byName[nm] = (bd, parent, b);
                order.Add(nm);
            }
            foreach (var nm in order)
            {
                var (bd, parent, node) = byName[nm];
                if (parent is null) continue;
                if (!byName.TryGetValue(parent, out var pb)) throw Error(node, $"bone '{nm}': its parent '{parent}' does not exist");
                bd.Parent = pb.bone;
            }
            // Parents first: each bone after its whole chain of parents; a chain that comes back to itself is a cycle.
            var sorted = new List<BoneData>(order.Count);
            // State 1 exists only within the chain being walked, as a finished chain is moved to 2
            // before the next begins. Meeting a 1 therefore means the chain has returned to
            // itself, while meeting a 2 just means the rest of the ancestors are already placed.
            var state = new Dictionary<BoneData, int>(); // 1 = being placed, 2 = placed
            foreach (var nm in order)
            {
                var chain = new List<BoneData>();
                // Climbs from the bone towards its root and stops at the top or at a placed bone.
                // For a file listing hand, arm, root, the first chain is hand, arm, root, and the
                // later turns for arm and root find nothing to do.
                for (var b = byName[nm].bone; b is not null && !state.ContainsKey(b); b = b.Parent!)
                {
                    state[b] = 1;
                    chain.Add(b);
                    // The bone is marked before its parent is looked at, so a bone that is its own
                    // parent is caught as well. With a under b and b under a, the walk marks a,
                    // then b, then sees a again and reports "a → b → a". Without this test the
                    // loop would stop at the marked bone and the cycle would be placed as if
                    // valid.
                    if (b.Parent is not null && state.TryGetValue(b.Parent, out var s) && s == 1)
                    {
                        var names = string.Join(" → ", chain.Select(x => x.Name).Append(b.Parent.Name));
                        throw Error(byName[b.Name].node, $"bone '{b.Name}': its parents form a cycle ({names})");
                    }
                }
                // The chain runs from child to ancestor, so it is placed backwards: hand, arm,
                // root become root 0, arm 1, hand 2. The last entry's parent is either null or
                // already in the list.
                for (var i = chain.Count - 1; i >= 0; i--)
                {
                    state[chain[i]] = 2;
                    // The count before adding is the position the bone is about to get. Bone
                    // timelines store this index, so animations can only be read after the sort.
                    chain[i].Index = sorted.Count;
                    sorted.Add(chain[i]);
                }
            }
            return sorted.ToArray();
        }

        /// <summary>
        /// Keeps the file's order, which is the setup draw order, and numbers the slots by it; slot
        /// timelines refer to these numbers. Bones must already be linked and sorted.
        /// </summary>
        private SlotData[] Slots(JNode? list, BoneData[] bones)
        {
            if (list is null) return Array.Empty<SlotData>();
            if (list.Kind != JKind.Array) throw Error(list, "\"slots\" is a list of slots");
            var slots = new List<SlotData>();
            foreach (var s in list.Items!)
            {
                if (s.Kind != JKind.Object) throw Error(s, "a slot is an object");
                Only(s, "slot", "name", "bone", "color", "attachment");
                var nm = Name(s, "slot");
                if (slots.Any(x => x.Name == nm)) throw Error(s, $"two slots are named '{nm}'");
                var boneName = (s["bone"] ?? throw Error(s, $"slot '{nm}' names no bone")).AsString(file);
                var bone = bones.FirstOrDefault(b => b.Name == boneName) ?? throw Error(s["bone"]!, $"slot '{nm}': the bone '{boneName}' does not exist");
                var sd = new SlotData(nm, bone) { Index = slots.Count };
                if (s["color"] is { } c) sd.Color = Colour(c, $"slot '{nm}'");
                // Only the name is stored here, since the attachments are not read yet; Skeleton
                // checks it afterwards. Null means the slot shows nothing in the setup pose.
                if (s["attachment"] is { Kind: not JKind.Null } a) sd.AttachmentName = a.AsString(file);
                slots.Add(sd);
            }
            return slots.ToArray();
        }

        private void Attachments(JNode node, SlotData[] slots)
        {
            if (node.Kind != JKind.Object) throw Error(node, "\"attachments\" is an object of slots, each an object of attachments by name");
            foreach (var (slotName, perSlot) in node.Members!)
            {
                var slot = slots.FirstOrDefault(s => s.Name == slotName) ?? throw Error(perSlot, $"attachments for the slot '{slotName}', which does not exist");
                if (perSlot.Kind != JKind.Object) throw Error(perSlot, $"slot '{slotName}': its attachments are an object by name");
                foreach (var (an, a) in perSlot.Members!)
                {
                    if (a.Kind != JKind.Object) throw Error(a, $"slot '{slotName}' attachment '{an}' is not an object");
                    Only(a, $"attachment '{an}'", "sprite", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "color");
                    var sprite = a["sprite"] is { } sp ? sp.AsString(file) : "";
                    // Any ".." in the text is refused, even inside a name such as "a..b", as is a
                    // rooted path. This happens while reading, before the store is asked for the
                    // sprite.
                    if (sprite.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(sprite))
                        throw Error(a, $"slot '{slotName}' attachment '{an}': the sprite path '{sprite}' leaves the data folder");
                    var att = new Attachment(an, sprite)
                    {
                        X = Num(a, "x", 0), Y = Num(a, "y", 0), Rotation = Num(a, "rotation", 0),
                        ScaleX = Num(a, "scaleX", 1), ScaleY = Num(a, "scaleY", 1),
                        Width = Num(a, "width", 0), Height = Num(a, "height", 0),
                    };
                    if (a["color"] is { } c) att.Color = Colour(c, $"attachment '{an}'");
                    if (att.Width < 0 || att.Height < 0) throw Error(a, $"slot '{slotName}' attachment '{an}': a negative size");
                    // A plain rectangle has no sprite from which ResolveSprites could take a size,
                    // so both sides must be above zero here. For a sprite, zero is allowed and
                    // means its own size.
                    if (sprite.Length == 0 && (att.Width <= 0 || att.Height <= 0))
                        throw Error(a, $"slot '{slotName}' attachment '{an}': a plain rectangle needs a width and a height");
                    // Seal computes the local matrix from position, rotation and scale, so it must
                    // come after those are set; a later change to them would not reach the matrix.
                    att.Seal();
                    slot.Attachments[an] = att;
                }
            }
        }

        /// <summary>
        /// Makes one timeline for each kind of change on each bone or slot named. Timelines hold
        /// indices into the arrays passed in, not references, so they fit only a skeleton built
        /// from these same arrays.
        /// </summary>
        private AnimationClip Animation(string name, JNode node, BoneData[] bones, SlotData[] slots)
        {
            if (node.Kind != JKind.Object) throw Error(node, $"animation '{name}' is not an object");
            Only(node, $"animation '{name}'", "bones", "slots", "duration");
            var timelines = new List<Timeline>();
            var duration = 0f;
            if (node["bones"] is { } bs)
            {
                if (bs.Kind != JKind.Object) throw Error(bs, $"animation '{name}': \"bones\" is an object by bone name");
                foreach (var (boneName, tl) in bs.Members!)
                {
                    var bone = bones.FirstOrDefault(b => b.Name == boneName) ?? throw Error(tl, $"animation '{name}': the bone '{boneName}' does not exist");
                    if (tl.Kind != JKind.Object) throw Error(tl, $"animation '{name}' bone '{boneName}': an object of \"rotate\", \"translate\", \"scale\"");
                    Only(tl, $"animation '{name}' bone '{boneName}'", "rotate", "translate", "scale");
                    var where = $"animation '{name}' bone '{boneName}'";
                    if (tl["rotate"] is { } rot)
                    {
                        var keys = Keys(rot, where + " rotate", out var times, out var curves);
                        // A key without "angle" counts as 0. ToArray runs the conversion at once,
                        // so a bad number is reported during reading.
                        timelines.Add(new RotateTimeline(bone.Index, times, curves, keys.Select(k => Num(k, "angle", 0)).ToArray()));
                    }
                    if (tl["translate"] is { } tr)
                    {
                        var keys = Keys(tr, where + " translate", out var times, out var curves);
                        timelines.Add(new TranslateTimeline(bone.Index, times, curves, keys.Select(k => Num(k, "x", 0)).ToArray(), keys.Select(k => Num(k, "y", 0)).ToArray()));
                    }
                    if (tl["scale"] is { } sc)
                    {
                        var keys = Keys(sc, where + " scale", out var times, out var curves);
                        // Scale values left out count as 1, unlike translation where they count as
                        // 0, so a key giving only y leaves x unscaled.
                        timelines.Add(new ScaleTimeline(bone.Index, times, curves, keys.Select(k => Num(k, "x", 1)).ToArray(), keys.Select(k => Num(k, "y", 1)).ToArray()));
                    }
                }
            }
            if (node["slots"] is { } ss)
            {
                if (ss.Kind != JKind.Object) throw Error(ss, $"animation '{name}': \"slots\" is an object by slot name");
                foreach (var (slotName, tl) in ss.Members!)
                {
                    var slot = slots.FirstOrDefault(s => s.Name == slotName) ?? throw Error(tl, $"animation '{name}': the slot '{slotName}' does not exist");
                    if (tl.Kind != JKind.Object) throw Error(tl, $"animation '{name}' slot '{slotName}': an object of \"color\", \"attachment\"");
                    Only(tl, $"animation '{name}' slot '{slotName}'", "color", "attachment");
                    var where = $"animation '{name}' slot '{slotName}'";
                    if (tl["color"] is { } col)
                    {
                        var keys = Keys(col, where + " color", out var times, out var curves);
                        // A colour key has no default and must name its colour. ToVector4 turns
                        // the byte channels into floats from 0 to 1, so 128 becomes about 0.502.
                        timelines.Add(new ColorTimeline(slot.Index, times, curves,
                            keys.Select(k => Colour(k["color"] ?? throw Error(k, $"{where} color: a key without \"color\""), where).ToVector4()).ToArray()));
                    }
                    if (tl["attachment"] is { } at)
                    {
                        // Names cannot be blended, so the curves are dropped, though Keys still
                        // checks any that are written. A key whose name is missing or null yields
                        // null, meaning no attachment.
                        var keys = Keys(at, where + " attachment", out var times, out _);
                        var names = keys.Select(k =>
                        {
                            var v = k["name"];
                            if (v is null || v.Kind == JKind.Null) return null;
                            var an = v.AsString(file);
                            return slot.GetAttachment(an) is null ? throw Error(v, $"{where}: the slot has no attachment '{an}'") : an;
                        }).ToArray();
                        timelines.Add(new AttachmentTimeline(slot.Index, times, names));
                    }
                }
            }
            // The clip lasts as long as its longest timeline unless the file asks for more.
            // Timelines of 0.5 and 1.2 give 1.2; a written duration of 2 extends that to 2, and 1
            // is an error. With no timelines the length starts at 0, so a negative duration is
            // refused too.
            foreach (var t in timelines) duration = Math.Max(duration, t.Duration);
            if (node["duration"] is { } d)
            {
                var dv = Finite(d, $"animation '{name}' duration");
                if (dv < duration) throw Error(d, $"animation '{name}': the duration {dv} is shorter than its last key ({duration})");
                duration = dv;
            }
            return new AnimationClip(name, timelines.ToArray(), duration);
        }

        /// <summary>The keys of a timeline with their times (finite, not negative, rising) and curves.</summary>
        private List<JNode> Keys(JNode list, string where, out float[] times, out KeyCurve[] curves)
        {
            if (list.Kind != JKind.Array || list.Items!.Count == 0) throw Error(list, $"{where}: a list of at least one key");
            var keys = list.Items;
            times = new float[keys.Count];
            curves = new KeyCurve[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                if (k.Kind != JKind.Object) throw Error(k, $"{where}: a key is an object");
                var tn = k["time"];
                // A key without a time counts as time 0, so the first key may leave it out.
                var t = tn is null ? 0f : Finite(tn, $"{where}: key time");
                if (t < 0) throw Error(tn!, $"{where}: the key time {t} is negative");
                // Only a step backwards is refused: times 0, 0.5, 0.5, 1 pass, so two keys may
                // share a time. Code that divides by the gap between keys has to allow for zero.
                if (i > 0 && t < times[i - 1]) throw Error(tn!, $"{where}: the key time {t} comes before the previous key's {times[i - 1]}");
                times[i] = t;
                curves[i] = Curve(k["curve"], where);
            }
            return keys;
        }

        private KeyCurve Curve(JNode? c, string where)
        {
            if (c is null) return KeyCurve.Linear;
            if (c.Kind == JKind.String)
            {
                var s = c.Text!;
                if (s == "linear") return KeyCurve.Linear;
                if (s == "stepped") return KeyCurve.Stepped;
                // Enum.TryParse also accepts a member's numeric value written as text, so a text
                // starting with a digit is turned away. An empty text fails the parse first, so
                // s[0] is not reached.
                if (Enum.TryParse<Ease>(s, ignoreCase: false, out var e) && Enum.IsDefined(e) && !char.IsDigit(s[0])) return KeyCurve.Eased(e);
                throw Error(c, $"{where}: unknown curve \"{s}\" (linear, stepped, an easing name such as InOutSine, or [x1, y1, x2, y2])");
            }
            if (c.Kind == JKind.Array && c.Items!.Count == 4)
            {
                var v = c.Items.Select(x => Finite(x, where + " curve")).ToArray();
                // The x values run along time, and keeping them in 0..1 stops the curve from
                // turning back, so one moment has one result. The y values are not limited to that
                // range, which lets a curve overshoot.
                if (v[0] is < 0 or > 1 || v[2] is < 0 or > 1) throw Error(c, $"{where}: a curve's control x values lie in 0..1");
                return KeyCurve.Bezier(v[0], v[1], v[2], v[3]);
            }
            throw Error(c, $"{where}: a curve is \"linear\", \"stepped\", an easing name or [x1, y1, x2, y2]");
        }

        private string Name(JNode n, string what)
        {
            var v = n["name"] ?? throw Error(n, $"a {what} without a name");
            var s = v.AsString(file);
            if (s.Length == 0) throw Error(v, $"a {what} with an empty name");
            return s;
        }

        /// <summary>
        /// The fallback applies only when the entry is absent; one that is present must pass
        /// Finite. The key doubles as the label in the error message.
        /// </summary>
        private float Num(JNode n, string key, float fallback) => n[key] is { } v ? Finite(v, key) : fallback;

        private float Finite(JNode v, string what)
        {
            var d = v.AsNumber(file);
            // The limit of 1e9 also refuses finite values such as 2e9, under the same message. It
            // keeps the conversion to float far from overflowing to infinity.
            if (!double.IsFinite(d) || Math.Abs(d) > 1e9) throw Error(v, $"{what}: {v.Describe()} is not a finite number");
            return (float)d;
        }

        private Color Colour(JNode v, string where)
        {
            if (v.Kind == JKind.String && TemplateReader.TryParseColor(v.Text!, out var c)) return c;
            throw Error(v, $"{where}: a colour is written \"#RRGGBB\" or \"#RRGGBBAA\", found {v.Describe()}");
        }

        /// <summary>
        /// Turns a misspelt entry into an error at its line, where the optional lookups would
        /// otherwise quietly use a default. The node must be an object, so callers check its kind
        /// first.
        /// </summary>
        private void Only(JNode n, string what, params string[] allowed)
        {
            foreach (var m in n.Members!)
                if (Array.IndexOf(allowed, m.Key) < 0) throw Error(m.Value, $"{what}: unknown entry \"{m.Key}\"");
        }
    }
}
