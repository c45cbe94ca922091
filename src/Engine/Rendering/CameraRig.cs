using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>A point a <see cref="CameraRig"/> follows, with how strongly it pulls on each axis.</summary>
[Serializable]
public class CameraTarget
{
    public Transform? target;
    /// <summary>Pull on the horizontal and the vertical axis, 0..1 (0 = ignored on that axis).</summary>
    public float influenceH = 1f, influenceV = 1f;
    /// <summary>Added to the target's position (metres).</summary>
    public Vector2 offset;

    // Influence eased in or out over a transition; the rig drops a target whose fade-out has ended.
    [NonSerialized] internal float Weight = 1f, WeightFrom = 1f, WeightTo = 1f, Elapsed, Duration;
}

/// <summary>One kind of shake: how far (metres, each axis) and how much it turns (degrees), for how long, how fast.</summary>
[Serializable]
public class ShakePreset
{
    public string name = "";
    public Vector2 strength = new(0.25f, 0.25f);
    /// <summary>Largest turn in degrees at the start of the shake.</summary>
    public float rotation;
    /// <summary>Seconds until the shake has died away.</summary>
    public float duration = 0.4f;
    /// <summary>Swings per second.</summary>
    public float frequency = 22f;
}

/// <summary>
/// Moves a camera after its targets: each late frame the camera goes towards the influence-weighted
/// middle of the targets (each axis on its own, smoothed over <see cref="smoothTimeH"/> and <see cref="smoothTimeV"/> seconds of game
/// time, critically damped so it never overshoots), then adds the running shake. The follow and
/// the shake stop while the time scale is 0. Sits on the camera's object or on a parent of it.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>The camera that is moved and sized; the one on this object when left empty.</summary>
    public Camera? gameCamera;
    public bool followHorizontal = true, followVertical = true;
    /// <summary>Seconds the follow takes to close most of the distance (0 = sticks to the targets).</summary>
    public float smoothTimeH = 0.15f, smoothTimeV = 0.25f;
    /// <summary>Added to the targets' middle (metres).</summary>
    public Vector2 offset;
    public List<CameraTarget> cameraTargets = new();
    public List<ShakePreset> shakePresets = new();

    /// <summary>Size of the camera's view in metres (width, height), as last computed by <see cref="CalculateScreenSize"/>.</summary>
    [NonSerialized] public Vector2 ScreenSizeInWorldCoordinates;

    private Vector2 _base;
    private bool _hasBase;
    private Vector2 _velocity;
    private ShakePreset? _shake;
    private float _shakeTime;
    private float _shakeSeed;

    public bool IsShaking => _shake is not null;
    /// <summary>The camera's position without the shake.</summary>
    public Vector2 FollowPosition => _hasBase ? _base : transform.position;

    protected override void OnCreated()
    {
        gameCamera ??= GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
        CalculateScreenSize();
    }

    /// <summary>Adds a target; with a <paramref name="duration"/> its pull eases in over that many seconds.</summary>
    public CameraTarget AddCameraTarget(Transform target, float targetInfluenceH = 1f, float targetInfluenceV = 1f, float duration = 0f, Vector2 targetOffset = default)
    {
        var t = new CameraTarget { target = target, influenceH = targetInfluenceH, influenceV = targetInfluenceV, offset = targetOffset };
        if (duration > 0) { t.Weight = t.WeightFrom = 0; t.WeightTo = 1; t.Duration = duration; }
        cameraTargets.Add(t);
        return t;
    }

    /// <summary>Removes a target; with a <paramref name="duration"/> its pull fades out first.</summary>
    public void RemoveCameraTarget(Transform target, float duration = 0f)
    {
        for (var i = cameraTargets.Count - 1; i >= 0; i--)
        {
            var t = cameraTargets[i];
            if (t.target != target) continue;
            if (duration <= 0) cameraTargets.RemoveAt(i);
            else { t.WeightFrom = t.Weight; t.WeightTo = 0; t.Elapsed = 0; t.Duration = duration; }
        }
    }

    public void RemoveAllCameraTargets(float duration = 0f)
    {
        if (duration <= 0) { cameraTargets.Clear(); return; }
        foreach (var t in cameraTargets) { t.WeightFrom = t.Weight; t.WeightTo = 0; t.Elapsed = 0; t.Duration = duration; }
    }

    /// <summary>Puts the camera at a point at once (no smoothing; a running shake goes on around it).</summary>
    public void MoveCameraInstantlyToPosition(Vector2 position)
    {
        _base = position;
        _hasBase = true;
        _velocity = Vector2.Zero;
        transform.position = position;
    }

    /// <summary>Recomputes <see cref="ScreenSizeInWorldCoordinates"/> from the camera's size and the screen's aspect.</summary>
    public void CalculateScreenSize()
    {
        var cam = gameCamera;
        if (cam is null) return;
        var h = cam.orthographicSize * 2f;
        ScreenSizeInWorldCoordinates = new Vector2(h * cam.aspect, h);
    }

    /// <summary>Starts shake preset <paramref name="index"/> (an index outside the list does nothing).</summary>
    public void Shake(int index)
    {
        if (index < 0 || index >= shakePresets.Count) return;
        Shake(shakePresets[index]);
    }

    /// <summary>Starts a shake, replacing one that runs.</summary>
    public void Shake(ShakePreset preset)
    {
        _shake = preset;
        _shakeTime = 0;
        _shakeSeed += 1.618f;
    }

    public void StopShaking()
    {
        _shake = null;
        if (_hasBase) { transform.position = _base; transform.localRotation = 0; }
    }

    /// <summary>Influence-weighted middle of the targets, per axis; false for an axis no target pulls on.</summary>
    public bool TryGetTargetsMidPoint(out Vector2 mid, out bool hasX, out bool hasY)
    {
        float sx = 0, sy = 0, wx = 0, wy = 0;
        foreach (var t in cameraTargets)
        {
            if (t.target is null || !t.target.gameObject.Alive()) continue;
            var p = t.target.position + t.offset;
            var kx = t.influenceH * t.Weight;
            var ky = t.influenceV * t.Weight;
            sx += p.X * kx; wx += kx;
            sy += p.Y * ky; wy += ky;
        }
        hasX = wx > 1e-6f;
        hasY = wy > 1e-6f;
        mid = new Vector2(hasX ? sx / wx : 0, hasY ? sy / wy : 0);
        return hasX || hasY;
    }

    protected internal override void OnLateFrame()
    {
        var dt = Time.deltaTime;
        if (!_hasBase) { _base = transform.position; _hasBase = true; }
        if (dt <= 0) return;
        EaseWeights(dt);

        if (TryGetTargetsMidPoint(out var mid, out var hasX, out var hasY))
        {
            var goal = mid + offset;
            if (followHorizontal && hasX) _base.X = Damp(_base.X, goal.X, ref _velocity.X, smoothTimeH, dt);
            if (followVertical && hasY) _base.Y = Damp(_base.Y, goal.Y, ref _velocity.Y, smoothTimeV, dt);
        }

        var pos = _base;
        var rot = 0f;
        if (_shake is { } s)
        {
            _shakeTime += dt;
            if (_shakeTime >= s.duration) _shake = null;
            else
            {
                var k = 1f - _shakeTime / MathF.Max(1e-4f, s.duration);
                k *= k;
                var ph = _shakeTime * s.frequency * MathF.Tau;
                // Two unrelated swings per axis, so the motion does not read as a plain wobble.
                var nx = 0.7f * MathF.Sin(ph + _shakeSeed) + 0.3f * MathF.Sin(ph * 2.3f + 1.7f * _shakeSeed);
                var ny = 0.7f * MathF.Sin(ph * 1.3f + 2.1f + _shakeSeed) + 0.3f * MathF.Sin(ph * 2.9f + 0.4f);
                pos += new Vector2(nx * s.strength.X, ny * s.strength.Y) * k;
                rot = s.rotation * k * MathF.Sin(ph * 0.9f + 0.6f);
            }
        }
        transform.position = pos;
        transform.localRotation = rot;
    }

    private void EaseWeights(float dt)
    {
        for (var i = cameraTargets.Count - 1; i >= 0; i--)
        {
            var t = cameraTargets[i];
            if (t.Duration <= 0) continue;
            t.Elapsed += dt;
            var u = MathF.Min(1f, t.Elapsed / t.Duration);
            t.Weight = t.WeightFrom + (t.WeightTo - t.WeightFrom) * u;
            if (u < 1f) continue;
            t.Duration = 0;
            if (t.WeightTo <= 0) cameraTargets.RemoveAt(i);
        }
    }

    /// <summary>Critically damped approach of <paramref name="goal"/>: quick, no overshoot, the same at any frame rate.</summary>
    public static float Damp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        if (smoothTime <= 1e-4f) { velocity = 0; return goal; }
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}
