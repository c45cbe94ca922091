/*
 * Assembles the results view as a tree of UI objects and hands the finished parts to the fields
 * that the rest of ResultPanel works through. Build makes the root and its panel component, then
 * calls the private builders for the win title, the loss notice, the place badges and the row
 * template, and wires the offer buttons itself. Texts and visibility set here are only a starting
 * state: SetResultEnd and SetUIButton fill and switch them once a race has ended. The order of
 * badges and avatars matters, because later code picks them by child or array index.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

/// <summary>The results view's parts, built with the UI kit on the 1920×1080 canvas.</summary>
public partial class ResultPanel
{
    /// <summary>
    /// The table's height is worked out from these, so a taller row enlarges the table inside the
    /// fixed 600-high card: 4 rows × (84 + 10) = 376.
    /// </summary>
    public const int RowWidth = 940, RowHeight = 84, RowSpacing = 10;
    /// <summary>
    /// Indexed by place from 0, and the length also sets how many badges are built. SetResultEnd
    /// shows no badge for a place beyond the last entry.
    /// </summary>
    private static readonly string[] PlaceTexts = { "results.place1", "results.place2", "results.place3", "results.place4" };

    /// <summary>
    /// Builds the view under <paramref name="parent"/> (the home screen's results view) and reads the
    /// reward table. The live list it reads is <paramref name="liveList"/>, or the race screen's when
    /// it is set later.
    /// </summary>
    public static ResultPanel Build(RectTransform parent, Transform? liveList, AudioMixerSnapshot? snapResult, AudioMixerSnapshot? snapHome)
    {
        var rootObj = Ui.Create("Result Panel", parent);
        var root = (RectTransform)rootObj.transform;
        root.Stretch();
        var veil = Ui.Create<Image>("Veil", root);
        veil.color = Palette.Navy.WithAlpha(0.3f);
        veil.rectTransform.Stretch();

        var p = rootObj.AddComponent<ResultPanel>();
        // May be null here; GetData reads the field only when the view is shown, so it can be
        // assigned at any time before that.
        p.parrentResultChildRoot = liveList;
        p.snapResult = snapResult;
        p.snapHome = snapHome;
        p.audioFalse = LossSound.Clip;

        // Both titles occupy the same strip at the top and start hidden. SetUIButton switches the
        // win title and SetResultEnd the loss notice.
        p.effectWin = BuildWinTitle(root);
        p.textNotiTryAgain = BuildTryAgain(root);

        var card = UiKit.Panel(root, new Vector2(1080, 600), PanelStyle.Light, "Results Card").Place("center", new Vector2(0, -10));
        ScreenBuilder.Label(card, "Heading", Strings.L("results.heading"), LabelStyle.Heading, 50, "top", new Vector2(0, -22), new Vector2(600, 64));
        // Map 1 is a placeholder; OnShown puts in the number of the map just played.
        p.textMap = ScreenBuilder.Label(card, "Map", Strings.L("results.map", 1), LabelStyle.Caption, 34, "topRight", new Vector2(-44, -32), new Vector2(240, 50), TextAnchor.MiddleRight);
        p.parrentImageResult = BuildPlaceBadges(card);

        var table = Ui.Create("Table", card);
        var trt = (RectTransform)table.transform;
        trt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(RowWidth, TableRows * (RowHeight + RowSpacing)));
        var layout = table.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        // OnHidden removes all children of this container, and a row's child index serves as its
        // position in the table. Anything permanent placed under it would be counted as a row and
        // then removed.
        p.parrentResultChild = trt;
        // Built under the root and not under the table, where the template would be cleared away
        // together with the used rows.
        p.resultChildUI = BuildTableRow(root);

        // The reward of the place: a coin and the amount on a dark capsule.
        var reward = UiKit.Panel(card, new Vector2(520, 92), PanelStyle.Dark, "Reward").Place("bottom", new Vector2(0, 26));
        ScreenBuilder.Label(reward, "Caption", Strings.L("results.reward"), LabelStyle.Caption, 30, "left", new Vector2(30, 0), new Vector2(160, 60), TextAnchor.MiddleLeft).color = Palette.SkyBottom;
        UiKit.Icon(reward, ArtPaths.IconCoin, 70, "Coin").rectTransform.Place("center", new Vector2(-10, 0));
        // ShowCoin overwrites this text, first with the reward and then with the falling amounts
        // of the payout.
        p.textCoin = ScreenBuilder.Label(reward, "Coins", "+0", LabelStyle.Title, 60, "right", new Vector2(-30, 0), new Vector2(220, 80), TextAnchor.MiddleRight);
        p.textCoin.color = Palette.GoldLight;

        // The offers, centred in a row whatever is shown.
        var bar = Ui.Create("Buttons", root);
        var brt = (RectTransform)bar.transform;
        brt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(1600, 130));
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 44;
        row.childAlignment = TextAnchor.MiddleCenter;
        // Even with all four offers showing, the row fits the 1600-wide bar: 4 × 330 + 3 × 44 =
        // 1452.
        var size = new Vector2(330, 124);
        // OnCreated attaches the click handlers through these button fields and skips a null one
        // silently, so a button that is not assigned to its field would show but do nothing.
        p.buttonReplay = OfferButton(brt, Strings.L("common.replay"), KitColor.Orange, ArtPaths.IconReplay, size, "Replay Button").button;
        // The amount is a placeholder. SetResultEnd writes twice the place reward, so a reward of
        // 150 reads "+300".
        var x2 = OfferButton(brt, "+8888", KitColor.Purple, ArtPaths.IconVideo, size, "X2 Button");
        p.buttonX2 = x2.button;
        p.textX2Coin = x2.label;
        AddCorner(x2.transform, "x2", KitColor.Red);
        p.buttonSkip = OfferButton(brt, Strings.L("common.skip"), KitColor.Blue, ArtPaths.IconVideo, size, "Skip Button").button;
        var next = OfferButton(brt, Strings.L(KeyNextWin), KitColor.Green, ArtPaths.IconPlay, size, "Next Button");
        // SetResultEnd looks this component up on the next button and disables it while the
        // double-coin offer is shown, then enables it when there is no such offer.
        next.gameObject.AddComponent<ButtonAnimation>().btnAnimation = next.button;
        var key = next.gameObject.AddComponent<KeyShortcut>();
        key.button = next.button;
        key.key = "Enter";
        p.buttonNext = next.button;
        p.textButtonNext = next.label;
        // The next button is left out because both outcomes lead to it; the other three depend on
        // the place, the map and the number of losses.
        foreach (var b in new[] { p.buttonReplay, p.buttonX2, p.buttonSkip }) b!.gameObject.SetActive(false);

        // OnCreated calls this too. The _tableLoaded flag lets only the first call read the table,
        // so the order of the two does not matter.
        p.LoadDataRewardCoin();
        ResultReport.Install();
        return p;
    }

    /// <summary>
    /// The layout element carries the size to the horizontal layout group, which arranges the
    /// buttons by their preferred width and height.
    /// </summary>
    private static KitButton OfferButton(RectTransform parent, UiText label, KitColor colour, string icon, Vector2 size, string name)
    {
        var b = UiKit.Button(parent, label, colour, icon, size, name);
        var le = b.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size.X;
        le.preferredHeight = size.Y;
        return b;
    }

    /// <summary>A small round mark on a button's top right corner.</summary>
    private static void AddCorner(Transform button, string text, KitColor colour)
    {
        var holder = Ui.Create("Corner", button);
        var rt = (RectTransform)holder.transform;
        // The 64-wide mark is centred 14 left of and 10 below the corner, so it sticks out 18 to
        // the right and 22 above the button.
        rt.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-14, -10), new Vector2(64, 64));
        var disc = UiKit.Icon(holder.transform, ArtPaths.Badge(colour), 64, "Disc");
        disc.rectTransform.Stretch();
        UiKit.Label(holder.transform, text, LabelStyle.Light, 30, TextAnchor.MiddleCenter, "Text");
    }

    /// <summary>The win title: "VICTORY!" over slowly turning rays.</summary>
    private static SceneObject BuildWinTitle(RectTransform root)
    {
        var holder = ScreenBuilder.Rect(root, "Effect Win", "top", new Vector2(0, -24), new Vector2(1000, 200));
        var rays = UiKit.Icon(holder, ArtPaths.Rays, 620, "Rays");
        rays.color = Palette.GoldLight.WithAlpha(0.55f);
        rays.rectTransform.Place("center", new Vector2(0, -10));
        // A full turn at constant speed ends where it began, so the endless loop shows no jump.
        // The speed is 360 / 24 = 15 degrees a second.
        Tweens.Rotate(rays.transform, -360f, 24f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        // Offset x, offset y and size of a sparkle, measured from the centre of the title.
        foreach (var (x, y, s) in new[] { (-380f, 30f, 60f), (390f, -10f, 50f), (-300f, -60f, 36f), (320f, 60f, 40f) })
        {
            var sp = UiKit.Icon(holder, ArtPaths.Sparkle, s, "Sparkle");
            sp.rectTransform.Place("center", new Vector2(x, y));
            // The yoyo loop plays the 0.9 second change forwards and then backwards, so one pulse
            // takes 1.8 seconds.
            Tweens.Scale(sp.transform, 0.55f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        var title = ScreenBuilder.Label(holder, "Title", Strings.L("results.victory"), LabelStyle.Title, 130, "center", Vector2.Zero, new Vector2(1000, 180));
        title.color = Palette.GoldLight;
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>The loss notice: "TRY AGAIN" with a hint.</summary>
    private static SceneObject BuildTryAgain(RectTransform root)
    {
        var holder = ScreenBuilder.Rect(root, "Try Again", "top", new Vector2(0, -24), new Vector2(1200, 220));
        var title = ScreenBuilder.Label(holder, "Title", Strings.L("results.try_again"), LabelStyle.Title, 120, "top", Vector2.Zero, new Vector2(1200, 160));
        title.color = Palette.RedLight;
        ScreenBuilder.Label(holder, "Hint", Strings.L("results.try_again_hint"), LabelStyle.Light, 38, "top", new Vector2(0, -150), new Vector2(1200, 56));
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>One big place badge per place at the card's top left corner; the player's is shown.</summary>
    private static Transform BuildPlaceBadges(RectTransform card)
    {
        var holder = ScreenBuilder.Rect(card, "Place Badges", "topLeft", new Vector2(-64, 64), new Vector2(190, 190));
        // Badges must be added in place order, since SetResultEnd activates the child whose index
        // equals the player's place.
        for (var i = 0; i < PlaceTexts.Length; i++)
        {
            var badge = ScreenBuilder.Rect(holder, "Place " + (i + 1), "center", Vector2.Zero, new Vector2(190, 190));
            var medal = MedalPath(i) is not null;
            if (!medal)
            {
                // A plain place gets a white ring around its disc.
                var ring = UiKit.Icon(badge, ArtPaths.CircleWhite, 164, "Ring");
                ring.rectTransform.Place("center", Vector2.Zero);
            }
            // Without a medal the disc is 150 wide on the 164 ring, which leaves a white rim of 7
            // all round.
            var look = UiKit.Icon(badge, MedalPath(i) ?? ArtPaths.CircleWhite, medal ? 190 : 150, "Medal");
            look.rectTransform.Place("center", Vector2.Zero);
            if (MedalPath(i) is null) look.color = Palette.NavySoft;
            // On a medal the text sits on the disc below the ribbon.
            ScreenBuilder.Label(badge, "Text", Strings.L(PlaceTexts[i]), LabelStyle.Title, medal ? 46 : 54, "center", new Vector2(0, medal ? -34 : 0), new Vector2(180, 70));
            badge.gameObject.SetActive(false);
        }
        return holder;
    }

    /// <summary>
    /// Null means the place has no medal, and BuildPlaceBadges then draws a plain disc.
    /// BuildTableRow asks only for places 0 to 2, which have one.
    /// </summary>
    private static string? MedalPath(int place) => place switch
    {
        0 => ArtPaths.MedalGold,
        1 => ArtPaths.MedalSilver,
        2 => ArtPaths.MedalBronze,
        _ => null,
    };

    /// <summary>
    /// SetTextFormResultPanel picks an entry by index: 0 for the player, otherwise the row's
    /// position. With fewer entries than TableRows, a rival in the last row would have no avatar.
    /// </summary>
    private static readonly (Color colour, string icon)[] Avatars =
    {
        (Palette.Orange, ArtPaths.IconStar), (Palette.Blue, ArtPaths.IconFlag), (Palette.Purple, ArtPaths.IconNitro), (Palette.Green, ArtPaths.IconTrophy),
    };

    /// <summary>The table row template (kept outside the scene under a hidden holder, copied by the pool).</summary>
    private static SceneObject BuildTableRow(RectTransform root)
    {
        var holder = Ui.Create("Result Row Templates", root);
        // Only the holder is inactive. The row keeps its own active state but stays unseen while
        // it sits beneath it.
        holder.SetActive(false);
        var row = ScreenBuilder.Rect(holder.transform, "Result Table Row", "center", Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = RowWidth;
        le.preferredHeight = RowHeight;
        var look = row.gameObject.AddComponent<ResultRowLook>();
        look.background = UiKit.ArtImage(row, ArtPaths.PanelDark, "Background");
        var rc = row.gameObject.AddComponent<ResultChild>();

        var medals = new List<Image>();
        // The medals and the number disc share one slot at the left: 18 + 70 / 2 and 24 + 58 / 2
        // both put the centre at 53.
        for (var i = 0; i < 3; i++)
        {
            var m = UiKit.Icon(row, MedalPath(i)!, 70, "Medal " + (i + 1));
            m.rectTransform.Place("left", new Vector2(18, 0));
            medals.Add(m);
        }
        look.medals = medals.ToArray();
        rc.imageTop1 = medals[0];
        var disc = UiKit.Icon(row, ArtPaths.CircleWhite, 58, "Number Disc");
        disc.rectTransform.Place("left", new Vector2(24, 0));
        disc.color = Palette.NavySoft;
        look.numberDisc = disc;
        // SetTextFormResultPanel does not write the place number; the label is also given to the
        // row look, which AddRow calls with the row's index.
        rc.textNumber = ScreenBuilder.Label(row, "Number", "4", LabelStyle.Light, 34, "left", new Vector2(24, 0), new Vector2(58, 58));
        look.textNumber = rc.textNumber;

        var avatars = new List<Image>();
        // All avatars lie on the same spot, and SetTextFormResultPanel leaves one of them active.
        for (var i = 0; i < Avatars.Length; i++)
        {
            var a = UiKit.Icon(row, ArtPaths.CircleWhite, 62, "Avatar " + i);
            a.rectTransform.Place("left", new Vector2(112, 0));
            a.color = Avatars[i].colour;
            var icon = UiKit.Icon(a.transform, Avatars[i].icon, 38, "Icon");
            icon.rectTransform.Place("center", Vector2.Zero);
            avatars.Add(a);
        }
        rc.avatar = avatars.ToArray();
        rc.textName = ScreenBuilder.Label(row, "Name", "", LabelStyle.Light, 40, "left", new Vector2(200, 0), new Vector2(440, 70), TextAnchor.MiddleLeft);
        rc.textTime = ScreenBuilder.Label(row, "Time", "", LabelStyle.Light, 40, "right", new Vector2(-34, 0), new Vector2(240, 70), TextAnchor.MiddleRight);
        look.textName = rc.textName;
        look.textTime = rc.textTime;
        // Returns the row and not its holder, because AddRow looks for ResultChild and
        // ResultRowLook on the copied object itself and skips filling it when they are absent.
        return row.gameObject;
    }
}
