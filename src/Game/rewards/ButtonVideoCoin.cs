/*
 * Turns a kit button into a request for a rewarded video: Create assembles it while inactive, then
 * OnCreated sets the label and connects the press, which adds no coins here itself.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>The video-coin button: labelled "+" and <see cref="GameplayManager.COIN_BONUS"/>; a press offers a rewarded video for those coins.</summary>
public sealed class ButtonVideoCoin : Component
{
    public Button? button;
    public Text? text;

    public static ButtonVideoCoin Create(Transform parent, Vector2? size = null)
    {
        var k = Kit.Button(parent, "+" + GameplayManager.COIN_BONUS.ToString(CultureInfo.InvariantCulture), KitColor.Purple, ArtPaths.IconVideo, size ?? new Vector2(300, 110), "ButtonVideoCoin");
        // Activation has to wait for the two assignments below, since OnCreated reads both fields
        // and passes over a null one.
        k.gameObject.SetActive(false);
        var b = k.gameObject.AddComponent<ButtonVideoCoin>();
        b.button = k.button;
        b.text = k.label;
        k.gameObject.SetActive(true);
        return b;
    }

    protected override void OnCreated()
    {
        // Writes the same text as Create, so a button wired up without Create shows the amount
        // too.
        if (text is not null) text.text = "+" + GameplayManager.COIN_BONUS.ToString(CultureInfo.InvariantCulture);
        button?.onClick.AddListener(() => GameplayManager.Instance?.OnClickVideoCoin());
    }
}
