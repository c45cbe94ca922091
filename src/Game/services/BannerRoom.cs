using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Makes room for the banner on a screen panel: the panel's height (kept at its anchors) becomes
/// the height of its screen's canvas minus <see cref="BannerHeight"/> while the banner shows, or the
/// whole canvas height when it does not, and the layout is refreshed at once.
/// </summary>
public static class BannerRoom
{
    /// <summary>Canvas units the banner takes from a panel.</summary>
    public const float BannerHeight = 125f;

    public static void Make(Transform? panel, bool bannerShown)
    {
        if (panel is not RectTransform rect) return;
        var canvas = RootCanvas(rect);
        if (canvas?.transform is not RectTransform canvasRect) return;
        var h = canvasRect.rect.height;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, bannerShown ? h - BannerHeight : h);
        UISystem.Of(Runtime.Current)?.RunLayout();
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
