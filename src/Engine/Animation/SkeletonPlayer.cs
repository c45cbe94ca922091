using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// What the world and UI skeleton components share: the data (loaded by asset path), the posed
/// skeleton, its animation state, the tint, and the per-frame advance. Without usable data it
/// holds an empty state, so callers never need a null check and nothing is drawn.
/// </summary>
internal sealed class SkeletonPlayer
{
    public SkeletonData? Data { get; private set; }
    public Skeleton? Skeleton { get; private set; }
    public AnimationState State { get; private set; } = new(null);
    public Color Tint = Color.White;

    private bool _initialized;
    private string? _loadedPath;

    public bool IsValid => Skeleton is not null;

    /// <summary>
    /// (Re)builds the skeleton from <paramref name="data"/>, or else from the asset at <paramref name="path"/>.
    /// Without <paramref name="overwrite"/> nothing happens when it is built from the same source already.
    /// The tint goes back to white and the starting animation, if named, plays on track 0.
    /// </summary>
    public void Initialize(string path, SkeletonData? data, bool overwrite, string startingAnimation, bool startingLoop)
    {
        if (_initialized && !overwrite && (data is null ? _loadedPath == path : ReferenceEquals(data, Data))) return;
        _initialized = true;
        _loadedPath = path;
        if (data is null && !string.IsNullOrEmpty(path))
            data = Runtime.Current?.Assets.Load<SkeletonData>(path);
        Data = data;
        Skeleton = data is null ? null : new Skeleton(data);
        State = new AnimationState(data);
        Tint = Color.White;
        if (Skeleton is null) return;
        if (!string.IsNullOrEmpty(startingAnimation)) State.SetAnimation(0, startingAnimation, startingLoop);
        Pose();
    }

    /// <summary>Data given by the component instead of its asset path (null: load the path).</summary>
    public SkeletonData? ExplicitData { get; private set; }

    /// <summary>Builds the skeleton on first use, from <see cref="ExplicitData"/> or else <paramref name="path"/>.</summary>
    public void EnsureInitialized(string path, string startingAnimation, bool startingLoop)
    {
        if (!_initialized) Initialize(path, ExplicitData, overwrite: false, startingAnimation, startingLoop);
    }

    /// <summary>Uses <paramref name="data"/> instead of the asset path from now on and rebuilds the skeleton.</summary>
    public void SetData(string path, SkeletonData? data, string startingAnimation, bool startingLoop)
    {
        ExplicitData = data;
        Initialize(path, data, overwrite: true, startingAnimation, startingLoop);
    }

    /// <summary>Sets the tint, on the posed skeleton too.</summary>
    public void SetTint(Color tint)
    {
        Tint = tint;
        if (Skeleton is { } s) s.Color = tint;
    }

    /// <summary>
    /// A component's frame: builds the skeleton if not yet built, then advances it by game time (real time
    /// with <paramref name="unscaledTime"/>) × <paramref name="timeScale"/>.
    /// </summary>
    public void Frame(string path, string startingAnimation, bool startingLoop, bool unscaledTime, float timeScale)
    {
        EnsureInitialized(path, startingAnimation, startingLoop);
        var dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt * timeScale);
    }

    /// <summary>Advances the animations by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void Advance(float delta)
    {
        if (Skeleton is null) return;
        State.Update(delta);
        Pose();
    }

    private void Pose()
    {
        var s = Skeleton!;
        State.Apply(s);
        s.Color = Tint;
        s.UpdateWorldTransform();
    }

    /// <summary>Colour of one drawn part: the tint × the slot's colour × the attachment's colour.</summary>
    public static Color PartColor(Color tint, in Vector4 slot, Color attachment) =>
        new(tint.ToVector4() * slot * attachment.ToVector4());

    /// <summary>Texture and corner texture coordinates (top left, top right, bottom right, bottom left) of an attachment.</summary>
    public static Texture Uv(Attachment a, out Vector2 t0, out Vector2 t1, out Vector2 t2, out Vector2 t3)
    {
        var s = a.Sprite;
        if (s is null)
        {
            t0 = new Vector2(0, 0); t1 = new Vector2(1, 0); t2 = new Vector2(1, 1); t3 = new Vector2(0, 1);
            return Texture.White;
        }
        var tex = s.Texture;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        float u0 = s.Rect.X * iw, u1 = (s.Rect.X + s.Rect.Width) * iw;
        float v0 = s.Rect.Y * ih, v1 = (s.Rect.Y + s.Rect.Height) * ih;
        t0 = new Vector2(u0, v0); t1 = new Vector2(u1, v0); t2 = new Vector2(u1, v1); t3 = new Vector2(u0, v1);
        return tex;
    }

    /// <summary>The attachment's rectangle in its own space (around the sprite's pivot, or the centre).</summary>
    public static void LocalRect(Attachment a, out float left, out float bottom, out float right, out float top)
    {
        var pivot = a.Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        left = -pivot.X * a.Width;
        bottom = -pivot.Y * a.Height;
        right = left + a.Width;
        top = bottom + a.Height;
    }
}
