using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

public static partial class ScreenBuilder
{
    /// <summary>The gap to the ghost of the best run, under the race timer: shown for a moment at each checkpoint and at the finish.</summary>
    private static void BuildGhostGap(RectTransform rt)
    {
        var box = UiKit.Panel(rt, new Vector2(420, 118), PanelStyle.Dark, "Ghost Gap").Place("top", new Vector2(0, -215));
        var gap = Label(box, "Gap", "", LabelStyle.Title, 56, "top", new Vector2(0, -4), new Vector2(400, 70));
        var caption = Label(box, "Caption", L("ghost.vs_best"), LabelStyle.Caption, 26, "bottom", new Vector2(0, 6), new Vector2(400, 40));
        caption.color = Palette.GoldLight;
        var g = rt.gameObject.AddComponent<GhostGapDisplay>();
        g.box = box.gameObject;
        g.gapText = gap;
        box.gameObject.SetActive(false);
    }
}

/// <summary>
/// Shows the gap the ghost race publishes (<see cref="GhostRace.LastGap"/>) for <see cref="ShowSeconds"/>:
/// "+1.24 s" in red when behind the best run, "−0.80 s" in green when ahead.
/// </summary>
public sealed class GhostGapDisplay : Component
{
    public const float ShowSeconds = 2.5f;
    public SceneObject? box;
    public Text? gapText;
    private int _seen;
    private float _left;

    protected override void OnCreated() => RxManager.resetTime.SubscribeBound(this, _ =>
    {
        // A gap of an earlier race is not shown in this one.
        _seen = GameServices.Find<GhostRace>()?.GapCount ?? 0;
        Hide();
    });

    private void Hide()
    {
        _left = 0f;
        if (box.Alive()) box.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        var ghost = GameServices.Find<GhostRace>();
        if (ghost is not null && ghost.GapCount != _seen)
        {
            _seen = ghost.GapCount;
            Show(ghost.LastGap);
        }
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) Hide();
    }

    /// <summary>The gap as shown: a sign, two decimals (a minus sign, not a hyphen, when ahead).</summary>
    public static string GapText(float gap)
    {
        var hundredths = (int)MathF.Round(MathF.Abs(gap) * 100f);
        var sign = hundredths == 0 ? "±" : gap < 0f ? "−" : "+";
        return sign + (hundredths / 100f).ToString("0.00", CultureInfo.InvariantCulture);
    }

    private void Show(float gap)
    {
        if (gapText is null || !box.Alive()) return;
        Localized.Set(gapText, "ghost.seconds", GapText(gap));
        gapText.color = gap <= 0f ? Palette.GreenLight : Palette.RedLight;
        box.SetActive(true);
        _left = ShowSeconds;
    }
}
