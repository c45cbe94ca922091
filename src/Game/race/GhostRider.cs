using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The ghost on the track: the pictures of the player's bike and rider (the sprites of the bike asset, in
/// their riding pose) drawn translucent and tinted, set each frame on the pose of the kept run at the race
/// time now. It has no body, collider or controller, so nothing touches it and the end point never sees
/// it; it fades out a little after the run's finish. Lives under the map root and goes with it.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>The ghost's look: a pale blue, well see-through.</summary>
    public static readonly Color Tint = new(170, 215, 255, 115);
    /// <summary>Drawn behind the player's bike and the rivals'.</summary>
    public const int SortingOffset = RunRecordMoto.SortingOffset * 2;
    /// <summary>Seconds the ghost stays after its finish, then fades over as long again.</summary>
    public const float StayAfterFinish = 1.5f;

    [NonSerialized] public GhostRun? run;
    private Func<float> _clock = () => 0f;
    private readonly List<(Transform t, bool wheel, SpriteRenderer r)> _parts = new();
    private float _wheelTurn;
    private float _lastX = float.NaN;

    /// <summary>The renderers of the ghost's parts.</summary>
    public IEnumerable<SpriteRenderer> Renderers => _parts.Select(p => p.r);

    /// <summary>Builds the pictures of skin <paramref name="skin"/>'s bike and starts following <paramref name="ghost"/> on <paramref name="clock"/> (race seconds).</summary>
    public void Show(GhostRun ghost, int skin, Func<float> clock)
    {
        run = ghost;
        _clock = clock;
        BuildParts(skin);
        Place();
    }

    private void BuildParts(int skin)
    {
        var assets = Runtime.Current?.Assets;
        if (assets is null) return;
        var path = string.Format(CultureInfo.InvariantCulture, RaceFlow.BikePathFormat, skin);
        if (!assets.Exists(path)) path = string.Format(CultureInfo.InvariantCulture, RaceFlow.BikePathFormat, 0);
        if (!assets.TryLoad<SceneObject>(path, out var template, out _) || template is null) return;
        var root = template.transform;
        foreach (var src in template.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var name = src.sprite?.Name ?? "";
            // The bike and its rider; not the power-up icons over it.
            if (!name.Contains("Bike/", StringComparison.Ordinal) || name.Contains("icon", StringComparison.Ordinal)) continue;
            var o = new SceneObject("Ghost " + src.gameObject.name);
            o.transform.SetParent(transform, false);
            o.transform.localPosition = root.InverseTransformPoint(src.transform.position);
            o.transform.localRotation = src.transform.rotation - root.rotation;
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = src.sprite;
            r.sortingLayerName = src.sortingLayerName;
            r.sortingOrder = src.sortingOrder + SortingOffset;
            r.color = Tint;
            _parts.Add((o.transform, name.Contains("wheel", StringComparison.Ordinal), r));
        }
    }

    protected internal override void OnLateFrame() => Place();

    private void Place()
    {
        if (run is null) return;
        var t = _clock();
        if (!run.PoseAt(t, out var p, out var z)) return;
        transform.position = p;
        transform.rotation = z;
        // Wheels roll with the distance covered.
        if (!float.IsNaN(_lastX)) _wheelTurn -= (p.X - _lastX) / BikeRig.WheelRadius * (180f / MathF.PI);
        _lastX = p.X;
        var over = t - run.finishTime - StayAfterFinish;
        var alpha = over <= 0f ? 1f : Math.Clamp(1f - over / StayAfterFinish, 0f, 1f);
        var c = new Color(Tint.R, Tint.G, Tint.B, (byte)(Tint.A * alpha));
        foreach (var (part, wheel, r) in _parts)
        {
            if (wheel) part.localRotation = _wheelTurn % 360f;
            if (r.color != c) r.color = c;
            r.enabled = alpha > 0f;
        }
    }
}
