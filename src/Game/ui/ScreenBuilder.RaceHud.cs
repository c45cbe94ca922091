/*
 * Builds in code the stunt parts of the race display and completes the tilt hint. BuildRaceHud
 * makes the pictures and texts under the screen root, then adds NitroManager, RaceCoins and
 * FlipFeedback to that root and hands them the objects they work on. The burn glow, the nitro
 * count and the clean-landing text start switched off, so those references are the way to show
 * them. GameplayPanel must already hold its flip animator, because that reference is copied once.
 * BuildTiltLesson follows the same pattern on a hint its caller has made.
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

public static partial class ScreenBuilder
{
    /// <summary>
    /// The race display's stunt parts: the nitro gauge (icon, the bar of the unit being filled, the
    /// "X{n}" count, a glow while it burns) and the race's coins under the pause buttons, and the
    /// trick names and clean-landing pop-up of the flip banner.
    /// </summary>
    private static void BuildRaceHud(RectTransform rt, GameplayPanel p)
    {
        var gauge = UiKit.Panel(rt, new Vector2(430, 96), PanelStyle.Dark, "Nitro Gauge").Place("topLeft", new Vector2(36, -168));
        var glow = UiKit.ArtImage(gauge, ArtPaths.Glow, "Burn Glow");
        glow.color = Palette.Orange;
        glow.raycastTarget = false;
        // Siblings draw in order, so first place puts the glow behind the icon, bar and count. The
        // offsets below let it reach 70 past the gauge at each side and 60 above and below.
        glow.rectTransform.SetAsFirstSibling();
        glow.rectTransform.offsetMin = new Vector2(-70, -60);
        glow.rectTransform.offsetMax = new Vector2(70, 60);
        glow.gameObject.AddComponent<AnimationScaleTween>().scale1 = new Vector2(0.96f, 1.04f);
        glow.gameObject.SetActive(false);
        var icon = UiKit.Icon(gauge, ArtPaths.IconNitro, 76, "Nitro Icon");
        icon.rectTransform.Place("left", new Vector2(12, 0));
        // The parts share the gauge's width of 430: icon 12 to 88, bar 98 to 318, count 320 to
        // 416. Widening one means moving its neighbours.
        var trough = UiKit.Box("Nitro Bar", gauge, new Vector2(220, 36)).Place("left", new Vector2(98, 0));
        UiKit.ArtImage(trough, ArtPaths.BarBackground, "Background").raycastTarget = false;
        var fillArea = Ui.Create("Fill Area", trough);
        var far = (RectTransform)fillArea.transform;
        far.Stretch();
        // Inset by 6 on each side, so the fill runs in 208 × 24 and a full bar still shows its
        // rim.
        far.offsetMin = new Vector2(6, 6);
        far.offsetMax = new Vector2(-6, -6);
        var fill = Ui.Create<Image>("Fill", far);
        fill.sprite = ArtLibrary.Get(ArtPaths.RoundWhite);
        fill.color = Palette.Orange;
        // A filled image is cut off by fillAmount, not resized: 0 shows nothing, 0.5 the left 104
        // of 208.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = Image.OriginLeft;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var count = Label(gauge, "Nitro Count", "X1", LabelStyle.Title, 52, "right", new Vector2(-14, 2), new Vector2(96, 80), TextAnchor.MiddleRight);
        count.color = Palette.GoldLight;
        count.gameObject.SetActive(false);

        var nitro = rt.gameObject.AddComponent<NitroManager>();
        nitro.textNitro = count;
        nitro.imageNitro = fill;
        nitro.burnGlow = glow.gameObject;
        var audio = gauge.gameObject.AddComponent<AudioSource>();
        // The sound loops and does not start by itself, so whoever uses burnAudio must both start
        // and stop it.
        audio.playOnAwake = false;
        audio.loop = true;
        audio.volume = 0.55f;
        audio.clip = NitroSound.Clip;
        nitro.burnAudio = audio;

        var coins = UiKit.Panel(rt, new Vector2(250, 80), PanelStyle.Dark, "Race Coins").Place("topLeft", new Vector2(36, -280));
        UiKit.Icon(coins, ArtPaths.IconCoin, 62, "Coin Icon").rectTransform.Place("left", new Vector2(12, 0));
        var coinText = Label(coins, "Coins", "0", LabelStyle.Light, 44, "left", new Vector2(86, 0), new Vector2(150, 70), TextAnchor.MiddleLeft);
        coinText.color = Palette.GoldLight;
        var raceCoins = rt.gameObject.AddComponent<RaceCoins>();
        raceCoins.textCoin = coinText;
        raceCoins.icon = coins;

        var clean = Label(rt, "Clean Landing", L("race.clean_landing"), LabelStyle.Title, 64, "center", new Vector2(0, 140), new Vector2(900, 90));
        clean.color = Palette.GreenLight;
        // Animation and hiding act on the object around the text, not on the text alone.
        var cleanObj = clean.transform.parent!.gameObject;
        var anim = cleanObj.AddComponent<Animator>();
        // The text grows from 0.4 to full size in 0.2 s, overshooting a little, stays for 1 s, and
        // is switched off at 1.2 s. The state's length and the start of the last track must change
        // together.
        anim.states.Add(new AnimState
        {
            name = "Pop",
            length = 1.2f,
            tracks =
            {
                new AnimTrack { property = AnimProperty.Scale, from = 0.4f, to = 1f, duration = 0.2f, ease = AnimEase.OutBack },
                new AnimTrack { property = AnimProperty.Active, from = 1, to = 0, start = 1.2f },
            },
        });
        cleanObj.SetActive(false);
        // On the root, because a component on the switched-off pop-up could not run to show it.
        var feedback = rt.gameObject.AddComponent<FlipFeedback>();
        feedback.banner = p.flipAnimator;
        feedback.cleanLanding = cleanObj;
        BuildGhostGap(rt);
    }

    /// <summary>
    /// The tilt hint of the first map: time runs again when it is hidden, and a hand points at the
    /// tilt button at <paramref name="left"/> (from the bottom left corner) while it shows.
    /// </summary>
    private static void BuildTiltLesson(RectTransform rt, RectTransform hint, Vector2 left)
    {
        hint.gameObject.AddComponent<TutContinueOnDisable>();
        var hand = UiKit.Icon(rt, ArtPaths.IconArrowUp, 120, "Tilt Hand");
        hand.color = Palette.GoldLight;
        // The hand hangs on the screen, not on the hint, so it is placed from the screen's corner:
        // a button at (200, 150) gives (140, 260). Hiding the hint does not hide it by itself;
        // TutHandle holds the reference.
        hand.rectTransform.Place("bottomLeft", new Vector2(left.X - 60, left.Y + 110));
        hand.rectTransform.localRotation = 180f; // pointing down at the button
        hand.gameObject.AddComponent<AnimationScaleTween>().scale1 = new Vector2(0.85f, 1.1f);
        hand.gameObject.SetActive(false);
        hint.gameObject.AddComponent<TutHandle>().handle = hand.gameObject;
    }
}
