using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// A skeleton drawn in the world at its object's transform (skeleton units = metres). Set
/// <see cref="skeletonDataAsset"/> (an asset path such as "CharacterAnimation/Anim 3/bike_00_SkeletonData")
/// or call <see cref="SetSkeletonData"/>; it is built on first use or by <see cref="Initialize"/>.
/// Every frame the <see cref="AnimationState"/> advances by game time (or real time with
/// <see cref="unscaledTime"/>) × <see cref="timeScale"/> and the skeleton is posed. Data that
/// failed to load (logged by the store) leaves it drawing nothing, with an empty animation state.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    /// <summary>Asset path of the skeleton data.</summary>
    public string skeletonDataAsset = "";
    /// <summary>Animation played looping (or not, by <see cref="startingLoop"/>) on track 0 when built; empty for none.</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1f;
    /// <summary>Advance by real time, so the animation runs while the game's time scale is 0.</summary>
    public bool unscaledTime;

    private readonly SkeletonPlayer _player = new();

    public SkeletonData? skeletonData => _player.Data;
    public Skeleton? Skeleton { get { EnsureInitialized(); return _player.Skeleton; } }
    public AnimationState AnimationState { get { EnsureInitialized(); return _player.State; } }
    /// <summary>Whether a skeleton was built (its data loaded and passed its checks).</summary>
    public bool IsValid { get { EnsureInitialized(); return _player.IsValid; } }

    /// <summary>Tint of the whole skeleton; back to white whenever it is (re)built.</summary>
    public Color color
    {
        get => _player.Tint;
        set
        {
            EnsureInitialized();
            _player.SetTint(value);
        }
    }

    /// <summary>Uses these data instead of the asset path; rebuilds the skeleton.</summary>
    public void SetSkeletonData(SkeletonData? data) =>
        _player.SetData(skeletonDataAsset, data, startingAnimation, startingLoop);

    /// <summary>Builds the skeleton from the data; with <paramref name="overwrite"/> it is rebuilt even from the same data (animations cleared, tint white).</summary>
    public void Initialize(bool overwrite = false) =>
        _player.Initialize(skeletonDataAsset, _player.ExplicitData, overwrite, startingAnimation, startingLoop);

    private void EnsureInitialized() => _player.EnsureInitialized(skeletonDataAsset, startingAnimation, startingLoop);

    protected internal override void OnFrame() =>
        _player.Frame(skeletonDataAsset, startingAnimation, startingLoop, unscaledTime, timeScale);

    public override void Draw(DrawList list, in ViewBounds view)
    {
        EnsureInitialized();
        var skel = _player.Skeleton;
        if (skel is null) return;
        var root = transform.localToWorld;
        var order = skel.DrawOrder;
        for (var i = 0; i < order.Length; i++)
        {
            var slot = order[i];
            var a = slot.Attachment;
            if (a is null || a.Missing) continue;
            var c = SkeletonPlayer.PartColor(skel.Color, slot.Color, a.Color);
            if (c.A == 0) continue;
            var m = root * slot.Bone.World * a.Local;
            SkeletonPlayer.LocalRect(a, out var l, out var b, out var r, out var t);
            ref var q = ref list.Add();
            q.Texture = SkeletonPlayer.Uv(a, out q.T0, out q.T1, out q.T2, out q.T3);
            PlaceQuad(ref q, m, l, b, r, t);
            q.Color = c;
        }
    }
}
