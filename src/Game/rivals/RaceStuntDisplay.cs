using System.Collections;
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The coins collected in the race so far, on the race display. The count starts at 0 with every
/// race (the timer's reset) and is no longer followed once the player has finished: the results
/// replace it with the place reward.
/// </summary>
public class RaceCoins : Component
{
    public Text? textCoin;
    /// <summary>Punched when a coin comes in. May be absent.</summary>
    public Transform? icon;
    /// <summary>Coins collected in this race (kept when the results replace the race's coins).</summary>
    [NonSerialized] public int collected;

    private int _shown = -1;
    private GameplayPanel? _panel;

    protected override void OnCreated() => RxManager.resetTime.SubscribeBound(this, _ =>
    {
        if (GameplayManager.Existing is { } game) game.coinCacheInMap = 0;
        collected = 0;
        Show(0);
    });

    protected override void OnStarted() => _panel = GetComponent<GameplayPanel>();

    protected internal override void OnFrame()
    {
        if (GameplayManager.Existing is not { } game) return;
        if (_panel is not null && _panel.isDoneMap) return;
        var c = game.coinCacheInMap;
        if (c == _shown) return;
        if (c > _shown && _shown >= 0 && icon is not null) Kit.Punch(icon, 0.15f, 0.25f);
        collected = c;
        Show(c);
    }

    private void Show(int c)
    {
        _shown = c;
        if (textCoin is not null) textCoin.text = c.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Names the trick on the flip banner ("Backflip ×2": the direction of the turns and their count)
/// and, when the bike is still up and on its wheels a moment after the landing, pops up "CLEAN
/// LANDING!" with a chime.
/// </summary>
public class FlipFeedback : Component
{
    /// <summary>Game seconds after a landing that the rider must stay up for a clean landing.</summary>
    public const float CleanAfter = 0.6f;

    public SceneObject? banner;
    public SceneObject? cleanLanding;
    [NonSerialized] public int cleanLandings;

    protected override void OnCreated() => RxManager.flip.SubscribeBound(this, OnFlip);

    /// <summary>The banner's text for a landing of <paramref name="signedFlips"/> turns (negative: counter-clockwise, the front lifting).</summary>
    public static string TrickText(int signedFlips)
    {
        var name = signedFlips < 0 ? "Backflip" : "Frontflip";
        var n = Math.Abs(signedFlips);
        return n > 1 ? name + " ×" + n.ToString(CultureInfo.InvariantCulture) : name;
    }

    private void OnFlip(int n)
    {
        var bike = GameplayManager.Existing?.player;
        var moto = bike?.motoControl;
        var signed = moto is not null && moto.lastFlip != 0 ? moto.lastFlip : -n;
        var text = TrickText(signed);
        var holder = banner is not null && banner.transform.childCount > 0 ? banner.transform.GetChild(0) : null;
        if (holder is not null)
            for (var i = 0; i < holder.childCount; i++)
            {
                var child = holder.GetChild(i).gameObject;
                if (child.activeSelf && child.GetComponent<Text>() is { } t) t.text = text;
            }
        if (bike.Alive() && isActiveAndEnabled) StartSequence(CheckClean(bike));
    }

    private IEnumerator CheckClean(PlayerManager bike)
    {
        yield return new WaitSeconds(CleanAfter);
        if (!bike.Alive() || bike.isDie || bike.motoControl is not { } m || m.isFly) yield break;
        cleanLandings++;
        if (cleanLanding is not null)
        {
            cleanLanding.SetActive(false);
            cleanLanding.SetActive(true);
        }
        var assets = Runtime.Current?.Assets;
        var chime = assets is not null && assets.Exists(SoundPaths.Success) ? assets.Load<AudioClip>(SoundPaths.Success) : null;
        if (chime is not null) RxManager.playAudioE.OnNext(chime);
    }
}
