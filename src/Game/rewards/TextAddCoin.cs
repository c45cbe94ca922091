using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>The flying "+amount" text of a coin grant (pooled; see <see cref="GameplayManager.CallTextAddCoin"/>).</summary>
public sealed class TextAddCoin : Component
{
    public Text? text;

    /// <summary>Shows "+" followed by the amount.</summary>
    public void SetAmount(int coin)
    {
        if (text is not null) text.text = "+" + coin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes the template: big gold figures with a navy outline and a coin at their side, kept hidden
    /// under <paramref name="holder"/> (copies of it go to the screens).
    /// </summary>
    public static SceneObject CreateTemplate(Transform holder)
    {
        var o = Ui.Create("TextAddCoin", holder);
        o.SetActive(false);
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = new Vector2(340, 110);
        var c = o.AddComponent<TextAddCoin>();

        var glow = Kit.Icon(rt, ArtPaths.Glow, 300, "Glow");
        glow.rectTransform.sizeDelta = new Vector2(420, 190);
        glow.color = Palette.GoldLight.WithAlpha(0.55f);

        var t = Ui.CreateText("Amount", rt, "+0", 76, TextAnchor.MiddleRight);
        t.fontStyle = FontStyle.Bold;
        t.color = Palette.GoldLight;
        t.outlineWidth = 5f;
        t.outlineColor = Palette.GoldDeep.Mix(Palette.Navy, 0.45f);
        t.shadowOffset = new Vector2(0, -6f);
        t.shadowColor = Palette.Navy.WithAlpha(0.45f);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var tr = t.rectTransform;
        tr.Stretch();
        tr.offsetMax = new Vector2(-104, 0);
        c.text = t;

        var coin = Kit.Icon(rt, ArtPaths.IconCoin, 92, "Coin");
        coin.rectTransform.Place("right", new Vector2(-6, 0));
        return o;
    }
}
