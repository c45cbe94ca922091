/*
 * Builds the pop-up that offers a power-up for a video or for coins, as objects created in code
 * under the given root. The method adds a PopupBuyPowerUp to the screen object, then fills that
 * component's fields with the pictures, texts and buttons as they are made. Registration as
 * IPowerUpOfferScreen comes last, so a lookup through the service gets a popup whose fields are
 * already wired.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

public static partial class ScreenBuilder
{
    /// <summary>The power-up pop-up over everything of a race, registered as the race's offer screen.</summary>
    private static PopupBuyPowerUp BuildPowerUpPopup(RectTransform root)
    {
        var rt = Screen(root, "Power-Up Popup");
        Veil(rt, 0.6f);
        var card = UiKit.Panel(rt, new Vector2(980, 660), PanelStyle.Light, "Power-Up Card").Place("center", new Vector2(0, -10));
        var title = Label(card, "Title", L("powerup.title"), LabelStyle.Title, 84, "top", new Vector2(0, -26), new Vector2(900, 110));
        title.color = Palette.Orange;
        var p = rt.gameObject.AddComponent<PopupBuyPowerUp>();

        // The halo and the picture holder share a centre: 130 + 230 / 2 and 150 + 190 / 2 both
        // come to 245 below the card's top. Moving or resizing one means adjusting the other.
        var halo = UiKit.ArtImage(Rect(card, "Halo", "top", new Vector2(0, -130), new Vector2(230, 230)), ArtPaths.Rays, "Rays");
        halo.color = Palette.Gold.WithAlpha(0.55f);
        halo.raycastTarget = false;
        var pictures = Rect(card, "Pictures", "top", new Vector2(0, -150), new Vector2(190, 190));
        // Creates one picture in the shared holder and switches it off. The pictures lie on the
        // same spot, so showing two at once would overlap them.
        Image Pic(string path, string name)
        {
            var img = UiKit.Icon(pictures, path, 180, name);
            img.gameObject.SetActive(false);
            return img;
        }
        p.imageMagnet = Pic(ArtPaths.IconMagnet, "Magnet");
        p.imageCashNitro = Pic(ArtPaths.IconCoin, "Cash Nitro");
        p.imageStartNitro = Pic(ArtPaths.IconNitro, "Start Nitro");
        p.imageSuperSpin = Pic(ArtPaths.IconSpin, "Super Spin");
        var number = Label(card, "Owned", "x0", LabelStyle.Heading, 44, "top", new Vector2(170, -290), new Vector2(160, 60));
        number.color = Palette.Navy;
        p.textNumber = number;
        // Name and description share one line when they fit, else wrap onto a second and shrink within the card.
        p.textName = Label(card, "Name", "", LabelStyle.Heading, 38, "top", new Vector2(0, -350), new Vector2(880, 110));
        // The text box ends 350 + 110 = 460 below the card's top, and the buttons begin at 660 -
        // 44 - 130 = 486. That leaves 26 units, so a long text has to wrap and shrink rather than
        // grow.
        p.textName.horizontalOverflow = HorizontalWrapMode.Wrap;
        p.textName.resizeTextForBestFit = true;
        p.textName.resizeTextMinSize = 26;
        p.textName.resizeTextMaxSize = 38;
        p.textName.color = Palette.Navy;
        // The description's gold reads on the light card only with a dark rim.
        p.textName.outlineWidth = 2;
        p.textName.outlineColor = Palette.Navy;

        var video = Button(card, "", KitColor.Purple, null, new Vector2(380, 130), "bottom", new Vector2(-210, 44), "Video Button");
        video.gameObject.AddComponent<ButtonAnimation>().btnAnimation = video.button;
        // The word "Take" is made a child of this mark, so switching iconAds off hides both
        // together and leaves room for the centred "Free" text.
        var ads = UiKit.Icon(video.transform, ArtPaths.IconVideo, 80, "Video Mark");
        ads.rectTransform.Place("left", new Vector2(40, 0));
        // The word sits in the room right of the mark, as the price does on the buy button.
        var take = Label(ads.transform, "Take", L("powerup.take"), LabelStyle.Light, 44, "right", new Vector2(230, 0), new Vector2(220, 90), TextAnchor.MiddleRight);
        take.resizeTextForBestFit = true;
        take.resizeTextMinSize = 28;
        take.resizeTextMaxSize = 44;
        var free = Label(video.transform, "Free", L("common.free"), LabelStyle.Title, 58, "center", Vector2.Zero, new Vector2(340, 100));
        p.buttonAdsFree = video.button;
        p.iconAds = ads.gameObject;
        // The field gets the object one level above the Text component, so toggling it acts on
        // that parent.
        p.textFree = free.transform.parent!.gameObject;

        var buy = Button(card, "", KitColor.Green, null, new Vector2(380, 130), "bottom", new Vector2(210, 44), "Buy Button");
        UiKit.Icon(buy.transform, ArtPaths.IconCoin, 70, "Coin").rectTransform.Place("left", new Vector2(40, 0));
        p.textPrice = Label(buy.transform, "Price", "0", LabelStyle.Light, 54, "right", new Vector2(-40, 0), new Vector2(220, 90), TextAnchor.MiddleRight);
        p.buttonBuy = buy.button;
        p.buttonBack = Button(card, "", KitColor.Red, ArtPaths.IconClose, new Vector2(96, 96), "topRight", new Vector2(24, 24), "Back Button").button;
        var assets = Runtime.Current?.Assets;
        // The sound is optional: without a runtime, or when the asset does not exist, the field
        // stays null and the popup is still built.
        p.audioSuccess = assets is not null && assets.Exists(SoundPaths.Success) ? assets.Load<AudioClip>(SoundPaths.Success) : null;

        Runtime.Current?.SetService<IPowerUpOfferScreen>(p);
        return p;
    }
}
