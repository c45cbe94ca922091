using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// A skeleton drawn in a UI element (skin previews): the skeleton's origin sits on the element's
/// pivot, <see cref="scale"/> canvas units per skeleton unit. The same data, state and tint rules
/// as <see cref="SkeletonAnimation"/>; the tint is the graphic's <see cref="color"/>, further
/// multiplied by the canvas groups above and a pressed button's look.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public string skeletonDataAsset = "";
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1f;
    /// <summary>Canvas units per skeleton unit (metre).</summary>
    public float scale = 100f;
    /// <summary>Offset of the skeleton's origin from the pivot, in canvas units.</summary>
    public Vector2 offset;
    /// <summary>UI previews run on real time by default, so a frozen game does not stop them.</summary>
    public bool unscaledTime = true;

    private readonly SkeletonPlayer _player = new();

    public SkeletonData? skeletonData => _player.Data;
    public Skeleton? Skeleton { get { EnsureInitialized(); return _player.Skeleton; } }
    public AnimationState AnimationState { get { EnsureInitialized(); return _player.State; } }
    public bool IsValid { get { EnsureInitialized(); return _player.IsValid; } }

    public override Color color
    {
        get => _player.Tint;
        set
        {
            EnsureInitialized();
            _player.SetTint(value);
        }
    }

    public void SetSkeletonData(SkeletonData? data) =>
        _player.SetData(skeletonDataAsset, data, startingAnimation, startingLoop);

    public void Initialize(bool overwrite = false) =>
        _player.Initialize(skeletonDataAsset, _player.ExplicitData, overwrite, startingAnimation, startingLoop);

    private void EnsureInitialized() => _player.EnsureInitialized(skeletonDataAsset, startingAnimation, startingLoop);

    protected internal override void OnFrame() =>
        _player.Frame(skeletonDataAsset, startingAnimation, startingLoop, unscaledTime, timeScale);

    internal override void Draw(UiDrawContext ctx, RectTransform rt)
    {
        EnsureInitialized();
        var skel = _player.Skeleton;
        if (skel is null) return;
        ctx.Begin(rt);
        var root = Affine2.FromTRS(offset, 0f, new Vector2(scale, scale));
        var order = skel.DrawOrder;
        for (var i = 0; i < order.Length; i++)
        {
            var slot = order[i];
            var a = slot.Attachment;
            if (a is null || a.Missing) continue;
            var c = FinalColor(SkeletonPlayer.PartColor(skel.Color, slot.Color, a.Color), ctx.alpha);
            if (c.A == 0) continue;
            var m = root * slot.Bone.World * a.Local;
            SkeletonPlayer.LocalRect(a, out var l, out var b, out var r, out var t);
            var tex = SkeletonPlayer.Uv(a, out var t0, out var t1, out var t2, out var t3);
            ctx.Quad(tex, m.Apply(new Vector2(l, t)), m.Apply(new Vector2(r, t)), m.Apply(new Vector2(r, b)), m.Apply(new Vector2(l, b)), t0, t1, t2, t3, c);
        }
    }
}
