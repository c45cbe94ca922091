/*
 * Opens one shop screen named by the "screen" option and ends the run once it has had time to
 * settle. InstallFor creates the component, and OnFrame drives the rest: it waits for the loading
 * panel to close, opens the screen once, then counts down to setting GameBoot.QuitRequested. Most
 * screens open through UIManager, while the preview grid is built here directly on the canvas.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Brings up a shop screen for a look (the screenshot script) once the home screen shows, and ends
/// the run when it has settled: <c>--screen shop-premium</c>, <c>shop-rescue</c>, <c>shop-coins</c>
/// (the skin shop's tabs), <c>coinshop</c> (today's free coins untaken), <c>coinshop-taken</c>
/// (taken), <c>getskin</c> (the win-skin offer of skin 11), <c>newskin</c>, <c>previews</c> (every
/// skin's preview in one grid).
/// </summary>
public sealed class ShopScreenDirector : Component
{
    public static readonly string[] Screens = { "shop-premium", "shop-rescue", "shop-coins", "coinshop", "coinshop-taken", "getskin", "newskin", "previews" };

    [NonSerialized] public string screen = "";
    private float _waited;
    /// <summary>
    /// Seconds since the screen was opened; a negative value means it has not been opened yet.
    /// </summary>
    private float _shownFor = -1;
    private float _settle = 1.2f;

    public static void InstallFor(GameOptions o)
    {
        // A missing or unknown name installs nothing, so the game runs on as usual. A new screen
        // needs both an entry in Screens and a case in OnFrame.
        if (!o.Extra.TryGetValue("screen", out var s) || Array.IndexOf(Screens, s) < 0) return;
        var obj = new SceneObject("ShopScreenDirector");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<ShopScreenDirector>().screen = s;
    }

    protected internal override void OnFrame()
    {
        // After opening, frames only add time and return here, so the switch below runs once.
        if (_shownFor >= 0)
        {
            _shownFor += Time.unscaledDeltaTime;
            if (_shownFor >= _settle) GameBoot.QuitRequested = true;
            return;
        }
        var ui = UIManager.Instance;
        if (ui?.loadingPanel is null || ui.loadingPanel.gameObject.activeSelf) return;
        // Counts only frames with the loading panel hidden, in unscaled time, so a changed game
        // speed does not stretch the wait.
        _waited += Time.unscaledDeltaTime;
        if (_waited < 0.3f) return;
        _shownFor = 0;
        var game = GameplayManager.Instance!;
        switch (screen)
        {
            case "shop-premium": ui.SetStateShopPanel(true, ShopPanel.TabPremium); break;
            case "shop-rescue": ui.SetStateShopPanel(true, ShopPanel.TabRescue); break;
            case "shop-coins": ui.SetStateShopPanel(true, ShopPanel.TabCoinSkin); break;
            case "coinshop": ui.SetStateShopKestrelPanel(true); break;
            case "coinshop-taken":
                // Must come before the panel opens, so that it shows with the coins already taken.
                game.SetFreeCoin();
                ui.SetStateShopKestrelPanel(true);
                break;
            case "getskin":
                ui.ActiveGetSkinPanel(11, () => ui.SetStateHomePanel(true, true));
                _settle = 2.6f; // the continue button shows after two seconds
                break;
            case "newskin": ui.ActiveNewSkinPanel(27, () => { }); break;
            case "previews": BuildPreviewGrid(ui); break;
        }
    }

    /// <summary>Every skin's preview, 8 to a row, with its id and name.</summary>
    private static void BuildPreviewGrid(UIManager ui)
    {
        if (ui.rectCanvas is null) return;
        var game = GameplayManager.Instance!;
        var shop = ShopManager.Instance!;
        var o = Ui.Create("Preview Grid", ui.rectCanvas);
        var rt = (RectTransform)o.transform;
        rt.Stretch();
        Kit.ArtImage(rt, ArtPaths.Sky, "Sky");
        var size = new Vector2(228, 240);
        for (var id = 0; id < BikeSkins.Count; id++)
        {
            var col = id % 8;
            var row = id / 8;
            var cell = Kit.Panel(rt, size, PanelStyle.Light, "Skin " + id.ToString(CultureInfo.InvariantCulture));
            // Offsets run from the canvas centre, with 8 units between cells. Skin 11 has column 3
            // and row 1, giving x = -0.5 * 236 = -118 and y = 0.5 * 248 = 124. Four rows are
            // centred; ids from 32 on would continue below them.
            cell.Place("center", new Vector2((col - 3.5f) * (size.X + 8), (1.5f - row) * (size.Y + 8)));
            var g = Ui.Create<MotoKestrel.Engine.Animation.SkeletonGraphic>("Preview", cell);
            g.rectTransform.Stretch();
            g.scale = 80f;
            // The offset is a tenth of the scale, here -8, so change both together.
            g.offset = new Vector2(0, -0.1f * 80f);
            SkinTab.ShowPreview(g, shop.GetSkeletonBySkinId(id));
            var label = Kit.Label(Kit.Box("Name", cell, new Vector2(size.X, 40)).Place("bottom", new Vector2(0, 6)),
                id.ToString(CultureInfo.InvariantCulture) + " " + game.dataSkinKestrel.NameOfSkin(id), LabelStyle.Caption, 20);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }
}
