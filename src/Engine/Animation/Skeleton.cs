using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: the bones' current local values and world
/// transforms, the slots' colours and attachments, and a tint of the whole skeleton.
/// The usual frame: <see cref="SetToSetupPose"/> (the animation state does it), animations
/// applied, then <see cref="UpdateWorldTransform"/>.
/// </summary>
public sealed class Skeleton
{
    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    public Slot[] Slots { get; }
    /// <summary>Slots back to front; the setup order unless changed by code.</summary>
    public Slot[] DrawOrder { get; }

    /// <summary>Tint of the whole skeleton, multiplied with every slot's and attachment's colour.</summary>
    public Color Color = Color.White;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data._bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var bd = data._bones[i];
            Bones[i] = new Bone(bd, bd.Parent is null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data._slots.Length];
        for (var i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data._slots[i], Bones[data._slots[i].Bone.Index]);
        DrawOrder = (Slot[])Slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots) s.SetToSetupPose();
    }

    /// <summary>World transform of every bone: its parent's world transform × its own local one (parents come first).</summary>
    public void UpdateWorldTransform()
    {
        var bones = Bones;
        for (var i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Data.Name == name) return s;
        return null;
    }

    /// <summary>Shows the slot's attachment of that name (null hides the slot). Returns false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var s = FindSlot(slotName);
        if (s is null) return false;
        if (attachmentName is null) { s.Attachment = null; return true; }
        var a = s.Data.GetAttachment(attachmentName);
        if (a is null) return false;
        s.Attachment = a;
        return true;
    }
}

/// <summary>A bone of a posed skeleton: local values (relative to the parent) and the world transform made from them.</summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X, Y, Rotation, ScaleX, ScaleY;

    /// <summary>Bone space to skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Affine2 World { get; private set; } = Affine2.Identity;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public Vector2 WorldPosition => World.Translation;

    /// <summary>Rotation of the bone's x axis in skeleton space, degrees counter-clockwise.</summary>
    public float WorldRotation => MathHelper.ToDegrees(MathF.Atan2(World.M21, World.M11));

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorldTransform()
    {
        var local = Affine2.FromTRS(new Vector2(X, Y), Rotation, new Vector2(ScaleX, ScaleY));
        World = Parent is null ? local : Parent.World * local;
    }

    public override string ToString() => Data.Name;
}

/// <summary>A slot of a posed skeleton: its colour (0..1 per channel) and the attachment it shows.</summary>
public sealed class Slot
{
    public SlotData Data { get; }
    public Bone Bone { get; }
    public Vector4 Color;
    public Attachment? Attachment;

    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public void SetToSetupPose()
    {
        Color = Data.Color.ToVector4();
        Attachment = Data.GetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
