using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Lets a looping sound of a map object (a saw's whirr) be heard only near the view: the volume of
/// the audio source on this object falls from <see cref="volume"/> at the camera to nothing at
/// <see cref="reach"/> metres from it. Without a camera the source stays silent.
/// </summary>
public class NearCameraVolume : Component
{
    public float volume = 0.5f;
    /// <summary>Metres from the camera where the sound has faded out.</summary>
    public float reach = 18f;

    [NonSerialized] private AudioSource? _source;

    protected override void OnCreated() => _source = GetComponent<AudioSource>();

    protected internal override void OnFrame()
    {
        if (_source is null) return;
        var cam = Camera.main;
        if (cam is null || !(reach > 0)) { _source.volume = 0; return; }
        var d = (cam.transform.position - transform.position).Length();
        _source.volume = volume * Math.Clamp(1f - d / reach, 0f, 1f);
    }
}
