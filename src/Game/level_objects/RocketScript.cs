using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A rocket booster lying on the track: the player's rider entering it plays <see cref="audio"/>,
/// pushes the player's bike forward with <see cref="power"/> newtons for <see cref="time"/> seconds
/// and hides the rocket.
/// </summary>
public class RocketScript : Component
{
    public float power;
    public float time;
    public AudioClip? audio;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(MapTags.Player)) return;
        if (audio is not null) RxManager.playAudioE.OnNext(audio);
        var bike = EndPointScript.FindMotoController(other.transform);
        if (bike is not null && LevelObjectFault.Finite(power) && LevelObjectFault.Finite(time)) bike.PushSpeed(power, time);
        gameObject.SetActive(false);
    }
}
