/*
 * Shows level gifts one after another and hands out each when it is claimed. Open copies the
 * request and either shows it or queues it, depending on whether `shown` is set; Show fills the
 * slots and pops the card in; Claim grants the gift, tells the upgrade buttons to refresh, and
 * then shows the next in the queue or hides the panel. `shown` is the only sign that the panel is
 * busy, so it has to be null whenever no gift is up.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The gift opening of a level gift: the three rewards side by side (a skin shows its bike), granted
/// when the player claims them. A second gift asked for while one shows waits its turn.
/// </summary>
public sealed class LevelGiftPanel : Component, IGiftCoreScreen
{
    public (Image icon, Text amount)[] slots = Array.Empty<(Image, Text)>();
    public SkeletonGraphic? preview;
    public Button? buttonClaim;
    public Transform? card;
    private readonly Queue<DataGiftWin> _waiting = new();
    [NonSerialized] public DataGiftWin? shown;

    protected override void OnCreated() => buttonClaim?.onClick.AddListener(Claim);

    /// <summary>Shows a gift; the record is copied, so the caller may reuse it.</summary>
    public void Open(DataGiftWin gift)
    {
        var copy = new DataGiftWin();
        copy.typeOfGift1 = gift.typeOfGift1; copy.numberOfGift1 = gift.numberOfGift1;
        copy.typeOfGift2 = gift.typeOfGift2; copy.numberOfGift2 = gift.numberOfGift2;
        copy.typeOfGift3 = gift.typeOfGift3; copy.numberOfGift3 = gift.numberOfGift3;
        if (shown is not null) { _waiting.Enqueue(copy); return; }
        Show(copy);
    }

    private void Show(DataGiftWin gift)
    {
        shown = gift;
        var i = 0;
        var skinShown = false;
        foreach (var (kind, amount) in gift.Rewards())
        {
            // Rewards fill the slots in order; those beyond the last slot are not drawn.
            if (i >= slots.Length) break;
            var (icon, text) = slots[i++];
            icon.gameObject.SetActive(true);
            if (kind == TypeOfGiftUpgrade.Skin)
            {
                // For a skin the amount is its id, which is why it is looked up by name here and
                // never printed.
                text.text = GameplayManager.Existing?.dataSkinKestrel.NameOfSkin(amount) ?? "Skin";
                // There is one preview model, so the first skin gets it and a further skin falls
                // back to the gift picture.
                if (!skinShown && preview is not null)
                {
                    skinShown = true;
                    preview.SetSkeletonData(ShopManager.Instance?.GetSkeletonBySkinId(amount));
                    if (preview.IsValid) preview.AnimationState.SetAnimation(0, "idle3", true);
                    // The model moves into this slot before it is placed, because its position is
                    // relative to its parent.
                    preview.transform.SetParent(icon.transform.parent, false);
                    preview.rectTransform.Place("top", new Vector2(0, -10));
                    icon.gameObject.SetActive(false);
                }
                else icon.sprite = ArtLibrary.Get(ArtPaths.IconGift);
            }
            else
            {
                icon.sprite = ArtLibrary.Get(kind switch
                {
                    TypeOfGiftUpgrade.Coin => ArtPaths.IconCoin,
                    TypeOfGiftUpgrade.Magnet => ArtPaths.IconMagnet,
                    TypeOfGiftUpgrade.NitroStart => ArtPaths.IconNitro,
                    TypeOfGiftUpgrade.CashNitro => ArtPaths.IconNitro,
                    _ => ArtPaths.IconSpin,
                });
                // 500 coins read "500"; one magnet reads "x1 Magnet".
                text.text = (kind == TypeOfGiftUpgrade.Coin ? "" : "x") + amount.ToString(CultureInfo.InvariantCulture) + (kind == TypeOfGiftUpgrade.Coin ? "" : " " + kind);
            }
        }
        // Without a skin the preview is hidden, as it may still sit in a slot from the gift
        // before.
        if (preview is not null) preview.gameObject.SetActive(skinShown);
        gameObject.SetActive(true);
        if (card is not null)
        {
            card.localScale = new Vector2(0.85f);
            Tweens.Scale(card, 1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    /// <summary>Grants the gift shown and shows the next one waiting, or closes.</summary>
    public void Claim()
    {
        var g = shown;
        // Cleared before the grant, so a second Claim finds nothing to give out twice.
        shown = null;
        if (g is not null) GameplayManager.Existing?.GrantGiftWin(g);
        // ListLevelUpgradeUI listens to this and rechecks its price buttons against the new
        // balance.
        RxManager.checkButtonUpgradeMoto.Publish(true);
        if (_waiting.Count > 0) Show(_waiting.Dequeue());
        else gameObject.SetActive(false);
    }
}
