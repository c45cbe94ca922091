/*
 * Turns a kit button into the daily gift's press: Create assembles it while inactive, then
 * OnCreated writes the label and hands each press to the game manager.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>The daily free-coin button: labelled "+" and <see cref="GameplayManager.COIN_FREE"/>; a press takes today's free coins.</summary>
public sealed class ButtonFreeCoin : Component
{
    public Button? button;
    public Text? text;

    public static ButtonFreeCoin Create(Transform parent, Vector2? size = null)
    {
        var k = Kit.Button(parent, "+" + GameplayManager.COIN_FREE.ToString(CultureInfo.InvariantCulture), KitColor.Green, ArtPaths.IconCoin, size ?? new Vector2(300, 110), "ButtonFreeCoin");
        // Inactive until both fields are set: OnCreated skips a null button, so running it earlier
        // would leave the press unconnected.
        k.gameObject.SetActive(false);
        var b = k.gameObject.AddComponent<ButtonFreeCoin>();
        b.button = k.button;
        b.text = k.label;
        k.gameObject.SetActive(true);
        return b;
    }

    protected override void OnCreated()
    {
        if (text is not null) text.text = "+" + GameplayManager.COIN_FREE.ToString(CultureInfo.InvariantCulture);
        // The manager is looked up at press time; without one the press does nothing.
        button?.onClick.AddListener(() => GameplayManager.Instance?.OnClickFreeCoin());
    }
}
