using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;

namespace MotoKestrel.Game;

/// <summary>
/// The rider's look in a race: the skin's skeleton (<see cref="ShopManager.PreviewPathFormat"/>, the
/// same data as the skin's preview) drawn by a <see cref="SkeletonAnimation"/> on a child object, with
/// its animations on tracks ("base" on track 0 while riding, "die" after a crash) and a tint (a
/// rival's rider is recoloured). The rider's bones follow the parts of the ragdoll every frame, so the
/// drawn rider is always where the physics has it and the skeleton never moves a body; the parts' own
/// sprites are switched off while the skeleton draws them. The bike's parts stay drawn by their own
/// sprites (the skeleton's bike slots are left empty). Without skeleton data (logged by the asset
/// store) the parts' sprites go on drawing the rider and the calls are only remembered.
/// </summary>
public class RiderAnimation : Component
{
    /// <summary>The name last asked for on track 0, and whether it loops.</summary>
    [NonSerialized] public string current = "";
    [NonSerialized] public bool loop;

    /// <summary>The skeleton drawing the rider; null until <see cref="Bind"/>, and when its data did not load.</summary>
    [NonSerialized] public SkeletonAnimation? skeleton;

    private Color _tint = Color.White;
    private (Bone bone, Transform part)[] _parts = Array.Empty<(Bone, Transform)>();
    private Slot[] _bikeSlots = Array.Empty<Slot>();
    private SpriteRenderer[] _replaced = Array.Empty<SpriteRenderer>();

    /// <summary>The asset path of a skin's skeleton data.</summary>
    public static string DataPathOf(int skinId) => string.Format(CultureInfo.InvariantCulture, ShopManager.PreviewPathFormat, skinId);

    /// <summary>The skin id at the end of a bike asset's path ("Moto/moto 7" → 7); null when there is none.</summary>
    public static int? SkinOfBikePath(string path)
    {
        var i = path.Length;
        while (i > 0 && char.IsAsciiDigit(path[i - 1])) i--;
        return i < path.Length && i > 0 && path[i - 1] == ' '
            && int.TryParse(path.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>Tint of the whole rider (white: as drawn).</summary>
    public Color color
    {
        get => _tint;
        set
        {
            _tint = value;
            if (skeleton is not null) skeleton.color = value;
            else foreach (var s in _replaced) if (s.Alive()) s.color = value;
        }
    }

    /// <summary>Plays <paramref name="name"/> on <paramref name="track"/> now (the track's queue is dropped).</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track == 0)
        {
            current = name;
            this.loop = loop;
        }
        skeleton?.AnimationState.SetAnimation(track, name, loop);
    }

    /// <summary>
    /// Builds the look from skeleton data <paramref name="dataPath"/> over the rider parts under
    /// <paramref name="rider"/> (the rider simulator's object, whose name begins the rider bones' names):
    /// every bone named "{rider}/{part}" follows that part, whose sprite it replaces. What was asked for on
    /// track 0 before plays now. Returns whether the skeleton draws the rider.
    /// </summary>
    public bool Bind(string dataPath, Transform? rider)
    {
        if (skeleton is not null || rider is null) return skeleton is not null;
        var look = new SceneObject("rider look");
        look.transform.SetParent(transform, false);
        var anim = look.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = dataPath;
        if (!anim.IsValid)
        {
            SceneObject.DestroyImmediate(look);
            return false;
        }
        var skel = anim.Skeleton!;
        var prefix = rider.gameObject.name + "/";
        var parts = new List<(Bone, Transform)>();
        var replaced = new List<SpriteRenderer>();
        foreach (var bone in skel.Bones)
        {
            if (!bone.Data.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (rider.Find(bone.Data.Name[prefix.Length..]) is not { } part) continue;
            parts.Add((bone, part));
            if (part.gameObject.GetComponent<SpriteRenderer>() is { } sprite) replaced.Add(sprite);
        }
        if (parts.Count == 0)
        {
            // Nothing of this rider in the data: the parts' sprites stay.
            SceneObject.DestroyImmediate(look);
            return false;
        }
        _parts = parts.ToArray();
        _bikeSlots = skel.Slots.Where(s => !parts.Exists(p => ReferenceEquals(p.Item1, s.Bone))).ToArray();
        _replaced = replaced.ToArray();
        // The rider's parts are drawn together, where the lowest of them was in the sorting.
        if (_replaced.Length > 0)
        {
            var first = _replaced.MinBy(s => s.sortingOrder)!;
            anim.sortingLayerName = first.sortingLayerName;
            anim.sortingOrder = first.sortingOrder;
        }
        foreach (var s in _replaced) s.enabled = false;
        skeleton = anim;
        anim.color = _tint;
        if (current.Length > 0) anim.AnimationState.SetAnimation(0, current, loop);
        Follow();
        return true;
    }

    protected internal override void OnLateFrame() => Follow();

    /// <summary>Puts the rider's bones on the ragdoll's parts (after the animations have posed the skeleton this frame).</summary>
    private void Follow()
    {
        if (skeleton is null || !skeleton.Alive() || skeleton.Skeleton is not { } skel) return;
        var toSkeleton = skeleton.transform.localToWorld.Inverse();
        foreach (var (bone, part) in _parts)
        {
            if (!part.gameObject.Alive()) continue;
            var parent = bone.Parent?.World ?? Affine2.Identity;
            var local = parent.Inverse() * (toSkeleton * part.localToWorld);
            bone.X = local.Translation.X;
            bone.Y = local.Translation.Y;
            var sx = MathF.Sqrt(local.M11 * local.M11 + local.M21 * local.M21);
            bone.Rotation = MathHelper.ToDegrees(MathF.Atan2(local.M21, local.M11));
            bone.ScaleX = sx;
            bone.ScaleY = sx < 1e-9f ? 0f : (local.M11 * local.M22 - local.M12 * local.M21) / sx;
        }
        skel.UpdateWorldTransform();
        foreach (var s in _bikeSlots) s.Attachment = null;
    }
}
