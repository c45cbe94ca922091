using System.Collections;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The race start: "3", "2", "1", "GO!!!" on real time (1, 1, 1 and 0.5 seconds), after which the
/// bike takes input. On the first map there is no countdown: riding is allowed at once.
/// Runs each time its object is shown.
/// </summary>
public class CountdownScript : Component
{
    public Text? countdownText;
    [NonSerialized] public bool startRace;

    public bool StartRace => startRace;

    protected override void OnShown()
    {
        var map = GameplayManager.Existing?.Map ?? 1;
        if (map == 1)
        {
            startRace = true;
            if (countdownText is not null) countdownText.gameObject.SetActive(false);
            return;
        }
        StartSequence(Countdown());
    }

    private IEnumerator Countdown()
    {
        startRace = false;
        if (countdownText is not null) countdownText.gameObject.SetActive(true);
        yield return Step("3", 1f, SoundPaths.Beep);
        yield return Step("2", 1f, SoundPaths.Beep);
        yield return Step("1", 1f, SoundPaths.Beep);
        yield return Step(Strings.Get("race.go"), 0.5f, SoundPaths.BeepGo);
        startRace = true;
        if (countdownText is not null) countdownText.gameObject.SetActive(false);
    }

    private IEnumerator Step(string text, float seconds, string sound)
    {
        if (countdownText is not null)
        {
            countdownText.text = text;
            Tweens.Kill(countdownText.transform);
            countdownText.transform.localScale = new Microsoft.Xna.Framework.Vector2(1.6f);
            Tweens.Scale(countdownText.transform, 1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        var clip = Runtime.Current?.Assets.IsCached(sound) == true ? Runtime.Current.Assets.Load<AudioClip>(sound) : null;
        if (clip is not null) RxManager.playAudioE.Publish(clip);
        yield return new WaitRealSeconds(seconds);
    }
}
