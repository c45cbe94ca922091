using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// A skeleton as authored: bones (parents first), slots in their setup draw order (back to front),
/// the drawn parts each slot can show, and the named animations. Loaded from a ".skeleton.json"
/// file through the asset store (see README.md beside this file); shared by every
/// <see cref="Skeleton"/> made from it, so nothing here changes after loading.
/// Units are the skeleton's own (metres for world skeletons), angles degrees counter-clockwise.
/// </summary>
public sealed class SkeletonData
{
    public string Name { get; }
    /// <summary>Asset path it was loaded under ("CharacterAnimation/Anim 3/bike_00_SkeletonData"), or the file when loaded directly.</summary>
    public string AssetPath { get; internal set; }
    /// <summary>File it was read from, for error messages.</summary>
    public string Source { get; }

    /// <summary>Bones with every parent before its children; <see cref="BoneData.Index"/> is the position here.</summary>
    public IReadOnlyList<BoneData> Bones => _bones;
    /// <summary>Slots in setup draw order: the first is drawn first (at the back).</summary>
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyDictionary<string, AnimationClip> Animations => _animations;

    internal readonly BoneData[] _bones;
    internal readonly SlotData[] _slots;
    private readonly Dictionary<string, AnimationClip> _animations;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    internal SkeletonData(string name, string source, BoneData[] bones, SlotData[] slots, Dictionary<string, AnimationClip> animations)
    {
        Name = name;
        Source = source;
        AssetPath = source;
        _bones = bones;
        _slots = slots;
        _animations = animations;
    }

    public BoneData? FindBone(string name)
    {
        foreach (var b in _bones) if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in _slots) if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? FindAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;

    /// <summary>The animation, or null after logging (once per name) that this skeleton has none by that name.</summary>
    internal AnimationClip? FindAnimationOrReport(string name)
    {
        var a = FindAnimation(name);
        if (a is null && _reportedMissing.Add(name))
            Log.Error($"Skeleton '{AssetPath}': no animation named '{name}' (it has: {string.Join(", ", _animations.Keys)}).");
        return a;
    }

    public override string ToString() => AssetPath;
}

/// <summary>One bone's setup pose, relative to its parent: position, rotation (degrees CCW), scale, and its length (for tools and debug drawing).</summary>
public sealed class BoneData
{
    public int Index { get; internal set; }
    public string Name { get; }
    public BoneData? Parent { get; internal set; }
    public float X, Y, Rotation, ScaleX = 1, ScaleY = 1, Length;

    public BoneData(string name) => Name = name;

    public override string ToString() => Name;
}

/// <summary>A slot: a place on a bone where one of its attachments is drawn, with a colour.</summary>
public sealed class SlotData
{
    public int Index { get; internal set; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color = Color.White;
    /// <summary>The attachment shown in the setup pose, null for none.</summary>
    public string? AttachmentName;
    internal readonly Dictionary<string, Attachment> Attachments = new(StringComparer.Ordinal);

    public SlotData(string name, BoneData bone)
    {
        Name = name;
        Bone = bone;
    }

    public Attachment? GetAttachment(string? name) => name is not null && Attachments.TryGetValue(name, out var a) ? a : null;

    public override string ToString() => Name;
}

/// <summary>
/// A drawn part: a sprite (or a plain rectangle in its colour when there is none) placed in its
/// bone's space by an offset, rotation and scale, <see cref="Width"/> × <see cref="Height"/> units
/// big around the sprite's pivot (the centre for plain rectangles).
/// </summary>
public sealed class Attachment
{
    public string Name { get; }
    /// <summary>Asset path of the sprite; empty for a plain rectangle.</summary>
    public string SpritePath { get; }
    /// <summary>The sprite, looked up when the skeleton data is loaded; null draws a plain rectangle (or nothing if the path was not found).</summary>
    public Sprite? Sprite { get; internal set; }
    /// <summary>True when a sprite was named but not found: nothing is drawn.</summary>
    public bool Missing { get; internal set; }
    public float X, Y, Rotation, ScaleX = 1, ScaleY = 1, Width, Height;
    public Color Color = Color.White;

    /// <summary>Attachment space to bone space, made once the values are final.</summary>
    internal Affine2 Local = Affine2.Identity;

    public Attachment(string name, string spritePath)
    {
        Name = name;
        SpritePath = spritePath;
    }

    internal void Seal() => Local = Affine2.FromTRS(new Vector2(X, Y), Rotation, new Vector2(ScaleX, ScaleY));

    public override string ToString() => Name;
}
