using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Makes room for the banner on a screen panel: the panel's height becomes the canvas height minus
/// the banner's <see cref="BannerHeight"/> while the banner shows, or the whole canvas height when it
/// does not. The screen layer supplies the canvas height and the way to resize a panel.
/// </summary>
public static class BannerRoom
{
    public const float BannerHeight = 125f;

    public static Func<float>? CanvasHeight;
    public static Action<Transform, float>? SetPanelHeight;

    static BannerRoom() => Runtime.StaticStateReset += () => { CanvasHeight = null; SetPanelHeight = null; };

    public static void Make(Transform? panel, bool bannerShown)
    {
        if (panel is null || CanvasHeight is null || SetPanelHeight is null) return;
        var h = CanvasHeight();
        SetPanelHeight(panel, bannerShown ? h - BannerHeight : h);
    }
}
