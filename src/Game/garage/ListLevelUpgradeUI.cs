/*
 * Draws the viewed vehicle and sells its upgrades and the next vehicle. OnShown loads the selected
 * vehicle's table and draws; CheckCurrentVehicle is the central redraw, with one branch each for
 * the current, next, earlier and farther vehicles. SwitchViewVehicle changes V and calls that
 * redraw halfway through its animation. Coin and video buttons end in the same Upgrade or Unlock,
 * which change the stored level or vehicle first and redraw afterwards. A table is loaded only for
 * V up to C, so while a locked vehicle is viewed T still belongs to the current one, and the
 * unlock price and FullyUpgraded depend on that.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The upgrade screen, the upper half of the garage: one vehicle at a time with its name, class,
/// skinned bike, level marks and stat bars. On the current vehicle the next level is bought with
/// coins or a rewarded video; a fully upgraded current vehicle unlocks the next one; earlier
/// vehicles can be chosen to ride; later ones show as dark silhouettes with what unlocks them.
/// V is the viewed vehicle, C the current one, L its level, T the table loaded last, N its length.
/// </summary>
public sealed class ListLevelUpgradeUI : Component
{
    /// <summary>The unlock requirement in the player's language, followed by the name of the vehicle before (seven blanks end the second line; in Chinese "解锁要求\n完全升级自行车       ").</summary>
    public static string UnlockRequirement => Strings.Get("upgrade.unlock_requirement");
    /// <summary>
    /// The model's colour is multiplied down to 8 %, which leaves only a dark shape.
    /// </summary>
    public const float LockedTint = 0.08f;
    /// <summary>
    /// Seconds for each half of a switch; the content is replaced between the halves.
    /// </summary>
    public const float SwitchHalf = 0.5f;

    public Button? upgradeCoin, upgradeVideo, buttonUnlock, buttonUnlockVideo, buttonPowerUp, buttonShop, buttonbackVehicle, buttonNextVehicle;
    public SceneObject? notiUpgradeCoin, notiUnlockCoin, buttonUpgrade, imageFull, darkBox, boardStateTop, currentVehicle, nextCurrentVehicle, tick, imageLock, group, noti, notiFreeCoinInShopButton;
    public Text? textPrice, textNotiUnlock, textUpgradeOrUnlock, textNameUpgrade, textPriceUnlock, textNameRacing;
    public SceneObject? levelChildUI;
    /// <summary>Where the level marks are made (the screen itself when not set).</summary>
    public Transform? levelParent;
    public readonly List<LevelUiUpgradeChild> listLevelUiUpgrade = new();
    public StatChild[] listStatChild = Array.Empty<StatChild>();
    public Image? acceleration, nitroPower, speed, handling;
    /// <summary>Holds the four stat icons; set beside the end of <see cref="textNameUpgrade"/>'s text.</summary>
    public RectTransform? captionIcon;
    public Transform? botState, topState, objMoveRacing, point1, point2;
    public SceneObject? classCommon, classRare, classEpic;
    public SkeletonGraphic? animationRacing;
    public PopupBuyCoin? popupBuyCoin;
    public AudioClip? upgradeSuccess;
    public SceneObject? magnet, startNitro, cashNitro, supperSpin;
    /// <summary>Fades the coin unlock button (opacity 1 when the requirement is met, 0.6 otherwise).</summary>
    public CanvasGroup? unlockGroup;

    [NonSerialized] public int currentVehicleSelect;
    /// <summary>
    /// False while a switch runs; SwitchViewVehicle refuses a new one until it is true again.
    /// </summary>
    [NonSerialized] public bool isDoneAction = true;
    /// <summary>
    /// The balance at which a coin purchase last failed, or -1 for none. After a failure at 100
    /// coins the video button is offered while the balance is 100; at 150 the numbers differ and
    /// the coin button returns.
    /// </summary>
    [NonSerialized] public int lastCoinCheck = -1;
    /// <summary>
    /// Lets a fully upgraded vehicle slide on to the next one by itself. It is set only at the end
    /// of OnShown, so the first showing does not slide.
    /// </summary>
    [NonSerialized] public bool firstOnenable;
    [NonSerialized] public Vector2 pointTextNitoRoot;
    [NonSerialized] public Vector2 pointRootObjMove;
    /// <summary>
    /// One record refilled for each gift in CheckRewarUpgrade, so a receiver that keeps a gift has
    /// to copy it.
    /// </summary>
    [NonSerialized] public readonly DataGiftWin dataGiftUpgrade = new();
    private IDisposable? _shownSubscription;

    private static GameplayManager? Game => GameplayManager.Existing;

    private int V => currentVehicleSelect;
    private static int C => Game?.currentIDVehicleUpgrade ?? 0;
    private static int L => Game?.currenLevelUpgrade ?? 0;
    /// <summary>
    /// Whatever table was loaded last, or an empty one without a game; callers check N before they
    /// index it.
    /// </summary>
    private static ListStatUpgradeByLevel[] T => Game?.upgradeData.listStatUpgradeByLevel ?? Array.Empty<ListStatUpgradeByLevel>();
    private static int N => T.Length;
    private static int VehicleCount => Game?.dataSkinKestrel.listSkinData.Length ?? 0;
    /// <summary>
    /// Compares the current vehicle's level with the length of the loaded table, so it speaks of
    /// the current vehicle only while that vehicle's table is loaded. With 6 rows it is true at
    /// level 5; with an empty table and level 0 it is false.
    /// </summary>
    private static bool FullyUpgraded => L + 1 == N;

    protected override void OnCreated()
    {
        RxManager.checkButtonUpgradeMoto.SubscribeBound(this, _ => UpdateButtonUnlock());
        // The rest positions are taken once, before a redraw or a switch moves these objects.
        if (textNotiUnlock is not null) pointTextNitoRoot = textNotiUnlock.rectTransform.anchoredPosition;
        if (objMoveRacing is not null) pointRootObjMove = objMoveRacing.position;
        buttonUnlock?.onClick.AddListener(UnlockNewVehicle);
        buttonShop?.onClick.AddListener(() =>
        {
            var ui = UIManager.Instance;
            if (ui is not null && !(GameServices.Find<ICoinShopScreen>()?.IsOpen ?? false)) ui.SetStateShopKestrelPanel(true);
        });
        upgradeCoin?.onClick.AddListener(OnClickUpgradeCoin);
        upgradeVideo?.onClick.AddListener(OnClickUpgradeVideo);
        buttonUnlockVideo?.onClick.AddListener(OnClickUnlockVideo);
    }

    protected override void OnShown()
    {
        var game = Game;
        if (game is null) return;
        lastCoinCheck = -1;
        // A second subscription beside the one in OnCreated: this one refreshes the upgrade button
        // only while the screen is shown.
        _shownSubscription = RxManager.checkButtonUpgradeMoto.SubscribeSafe(_ => UpdateButtonUpgrade(), "upgrade screen");
        Show(notiFreeCoinInShopButton, game.CanFreeCoin());
        currentVehicleSelect = game.selectedIDVehicleUpgrade;
        if (V > 0) Show(buttonbackVehicle, true);
        // The table has to be loaded before the calls below, since both SetUIStatChild and
        // CheckCurrentVehicle return at once when it is empty.
        game.ReadDataInCSVFile(V);
        SetUIStatChild();
        SetUIRacing();
        CheckCurrentVehicle();
        firstOnenable = true;
    }

    protected override void OnHidden()
    {
        // Released on hiding, because OnShown subscribes anew each time and the handlers would
        // otherwise add up.
        _shownSubscription?.Dispose();
        _shownSubscription = null;
    }

    /// <summary>Viewing vehicle 0.</summary>
    public bool CheckButtonBack() => V == 0;

    /// <summary>Viewing the last vehicle.</summary>
    public bool CheckButtonNext() => V + 1 == VehicleCount;

    // ---------------- the view ----------------

    private void SetUIRacing()
    {
        var entry = Entry(V);
        if (entry is null) return;
        Show(classCommon, entry.classRacing == ClassRacing.Common);
        Show(classRare, entry.classRacing == ClassRacing.Rare);
        Show(classEpic, entry.classRacing == ClassRacing.Epic);
        if (textNameRacing is not null) textNameRacing.text = entry.nameRacing;
    }

    private static SkinKestrel? Entry(int v)
    {
        var list = Game?.dataSkinKestrel.listSkinData;
        return list is not null && v >= 0 && v < list.Length ? list[v] : null;
    }

    /// <summary>
    /// Redraws everything that depends on how V compares with C. Parts are shared between the four
    /// branches, so each branch must set both what it shows and what it hides; a part left out
    /// keeps the state of the vehicle viewed before.
    /// </summary>
    private void CheckCurrentVehicle()
    {
        var game = Game;
        if (game is null || N == 0) return;
        ShowLevels(V <= C);
        if (V == C)
        {
            // Viewing an unlocked vehicle also selects it. The selection is stored before the skin
            // check, which is given no vehicle number.
            game.selectedIDVehicleUpgrade = C;
            EquipFirstSkinUnlessOwnVehicle(C);
            // Draws as if a level were still to buy; the fully upgraded case is corrected by the
            // lines below and by SetUIStatChild at the end, which calls FillData again with the
            // right flag.
            FillData(false);
            CheckNextUpgrade();
            Show(currentVehicle, true);
            Show(nextCurrentVehicle, false);
            Show(buttonUpgrade, !FullyUpgraded);
            Show(boardStateTop, true);
            Show(imageLock, false);
            Show(textUpgradeOrUnlock, true);
            Show(textNameUpgrade, true);
            CheckShowButtonPowerUpOrShop(true);
            UpdateButtonUpgrade();
            LoadModel(game.GetCurrentSkinID());
            if (FullyUpgraded)
            {
                Show(darkBox, false);
                Show(imageFull, true);
                // Needs a next vehicle to slide to. The flag is dropped afterwards, even when the
                // switch was refused because another is running, so coming back to this vehicle
                // does not push the view away again.
                if (firstOnenable && C + 1 < VehicleCount)
                {
                    SwitchViewVehicle(1);
                    firstOnenable = false;
                }
            }
            else
            {
                Show(darkBox, true);
                Show(imageFull, false);
            }
            Show(noti, false);
            ShowPowerUpSprites(game);
            SetUIStatChild();
        }
        else if (V == C + 1)
        {
            UnlockText(V);
            // Undoes the shift to x = 0 that the branch for farther vehicles makes.
            if (textNotiUnlock is not null) textNotiUnlock.rectTransform.anchoredPosition = pointTextNitoRoot;
            // T is still the current vehicle's table here, and its last row holds the price of
            // unlocking the next vehicle.
            if (textPriceUnlock is not null) textPriceUnlock.text = T[^1].priceUpgrade.ToString(CultureInfo.InvariantCulture);
            var met = FullyUpgraded;
            Show(tick, met);
            if (buttonUnlock is not null) buttonUnlock.interactable = met;
            if (unlockGroup is not null) unlockGroup.alpha = met ? 1f : 0.6f;
            FadeText(met ? 1f : 0.5f);
            Show(imageLock, true);
            Show(currentVehicle, false);
            Show(nextCurrentVehicle, true);
            Show(imageFull, false);
            Show(boardStateTop, false);
            ShowStatIcon(null);
            Show(group, true);
            CheckShowButtonPowerUpOrShop(false);
            Show(buttonUnlockVideo, false);
            // Decides between the coin and the video button, so it has to follow the line that
            // hides the video button.
            UpdateButtonUnlock();
            LoadModel(game.GetIDSkinByIDVehicle(V));
            Show(darkBox, false);
            // Must come after LoadModel, which resets the model to white and would wipe out the
            // dark tint.
            LockedTail();
        }
        else if (V < C)
        {
            game.selectedIDVehicleUpgrade = V;
            EquipFirstSkinUnlessOwnVehicle(V);
            // The marks count the rows of this earlier vehicle's own table, and all are drawn as
            // done.
            FillData(true);
            Show(imageLock, false);
            Show(currentVehicle, true);
            Show(nextCurrentVehicle, false);
            Show(buttonUpgrade, false);
            Show(imageFull, true);
            Show(boardStateTop, false);
            ShowStatIcon(null);
            Show(textUpgradeOrUnlock, false);
            Show(textNameUpgrade, false);
            CheckShowButtonPowerUpOrShop(true);
            LoadModel(game.GetCurrentSkinID());
            Show(darkBox, false);
            Show(noti, true);
            ShowPowerUpSprites(game);
        }
        else
        {
            Show(imageLock, true);
            UnlockText(V);
            FadeText(0.5f);
            if (textNotiUnlock is not null)
            {
                var p = textNotiUnlock.rectTransform.anchoredPosition;
                // Only x changes; the next vehicle's branch restores the stored position.
                textNotiUnlock.rectTransform.anchoredPosition = new Vector2(0, p.Y);
            }
            Show(buttonUnlockVideo, false);
            Show(tick, false);
            Show(currentVehicle, false);
            Show(nextCurrentVehicle, true);
            Show(imageFull, false);
            Show(boardStateTop, false);
            ShowStatIcon(null);
            Show(group, false);
            CheckShowButtonPowerUpOrShop(false);
            LoadModel(game.GetIDSkinByIDVehicle(V));
            Show(darkBox, false);
            LockedTail();
        }
    }

    /// <summary>Seen as the current or an earlier vehicle: the equipped skin must be one of that vehicle's, else its first skin is equipped.</summary>
    private static void EquipFirstSkinUnlessOwnVehicle(int v)
    {
        var game = Game!;
        if (!game.CheckIDSkinInSelectVehicleType()) game.SetCurrentSkinID(game.GetIDSkinByIDVehicle(v));
    }

    private void UnlockText(int v)
    {
        if (textNotiUnlock is not null) textNotiUnlock.text = UnlockRequirement + (Entry(v - 1)?.nameRacing ?? "");
    }

    private void FadeText(float alpha)
    {
        if (textNotiUnlock is null) return;
        // A tween still running on the text could overwrite the opacity set next.
        Tweens.Kill(textNotiUnlock);
        textNotiUnlock.color = textNotiUnlock.color.WithAlpha(alpha);
    }

    private void LockedTail()
    {
        // The marks and the caption speak of the current vehicle: not shown over a locked one.
        ShowLevels(false);
        Show(noti, false);
        Show(magnet, false);
        Show(startNitro, false);
        Show(cashNitro, false);
        Show(supperSpin, false);
        if (animationRacing is not null) animationRacing.color = new Color(LockedTint, LockedTint, LockedTint, 1f);
    }

    /// <summary>
    /// Hiding the marks also hides both captions, but showing them does not bring the captions
    /// back: the branch for the current vehicle does that itself.
    /// </summary>
    private void ShowLevels(bool b)
    {
        if (levelParent is not null && levelParent.gameObject.Alive()) levelParent.gameObject.SetActive(b);
        if (b) return;
        Show(textUpgradeOrUnlock, false);
        Show(textNameUpgrade, false);
    }

    private void ShowPowerUpSprites(GameplayManager game)
    {
        Show(magnet, game.NumberOfMagnet > 0);
        Show(startNitro, game.NumberOfStartNitro > 0);
        Show(cashNitro, game.NumberOfCashNitro > 0);
        Show(supperSpin, game.NumberOfSuperSpin > 0);
    }

    /// <summary>Loads the bike model of a skin in its normal colours, riding its idle loop.</summary>
    private void LoadModel(int skin)
    {
        if (animationRacing is null) return;
        var data = ShopManager.Instance?.GetSkeletonBySkinId(skin);
        animationRacing.SetSkeletonData(data);
        animationRacing.color = Color.White;
        // A skin without skeleton data leaves no animation to start.
        if (data is not null) animationRacing.AnimationState.SetAnimation(0, "idle", true);
    }

    /// <summary>The skin the bike model shows (for the tests).</summary>
    public SkeletonData? ModelData => animationRacing?.skeletonData;

    /// <summary>
    /// Fills the stat bars for the current vehicle only, then rebuilds the level marks through
    /// FillData for whichever vehicle is viewed.
    /// </summary>
    private void SetUIStatChild()
    {
        var game = Game;
        if (game is null || N == 0) return;
        if (V == C && L >= 0 && L < N)
        {
            var stats = T[L].statUpgrade;
            for (var k = 0; k < listStatChild.Length && k < stats.Length; k++)
            {
                var bar = listStatChild[k];
                if (bar.textNameStateUpgrade is not null) bar.textNameStateUpgrade.text = stats[k].nameStatUpgrade.DisplayName();
                // The bar takes a share of the highest possible stat, not the stat itself.
                bar.SetUIBarGreen(stats[k].stat / GameplayManager.MaxStatUpgrade);
            }
            // No next level: nothing to show in yellow.
            if (L + 1 >= N)
                foreach (var bar in listStatChild) bar.SetUIBarYellow(0f);
            UpdateButtonUpgrade();
        }
        if (V + 1 == VehicleCount && FullyUpgraded && textPrice is not null) textPrice.text = Strings.Get("garage.max");
        // Earlier vehicles count as full whatever L says, since L is the current vehicle's level.
        FillData(V < C || FullyUpgraded);
    }

    /// <summary>
    /// Throws the old marks away and makes one per table row, so it has to run again whenever
    /// another table is loaded. With isFull each mark is done and the upgrade button is hidden;
    /// otherwise SetUILevelChild marks them by level.
    /// </summary>
    private void FillData(bool isFull)
    {
        foreach (var m in listLevelUiUpgrade)
            if (m.Alive()) SceneObject.Destroy(m.gameObject);
        listLevelUiUpgrade.Clear();
        if (levelChildUI is not null)
        {
            var parent = levelParent ?? transform;
            for (var i = 0; i < N; i++)
            {
                var o = SceneObject.Instantiate(levelChildUI, parent);
                o.name = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
                // The copy is switched on explicitly, so the template itself can stay hidden.
                o.SetActive(true);
                if (o.GetComponent<LevelUiUpgradeChild>() is { } mark) listLevelUiUpgrade.Add(mark);
            }
        }
        if (isFull)
        {
            Show(imageFull, true);
            Show(buttonUpgrade, false);
            Show(darkBox, false);
            foreach (var m in listLevelUiUpgrade) m.SetDone();
        }
        else
        {
            Show(darkBox, true);
            Show(imageFull, false);
            Show(buttonUpgrade, true);
            SetUILevelChild();
        }
        // Locked vehicles are left out: the equipped skin is not theirs, and CheckCurrentVehicle
        // loads their model and tints it.
        if (Game is { } game && V <= C) LoadModel(game.GetCurrentSkinID());
        CheckNextUpgrade();
    }

    private void SetUILevelChild()
    {
        var game = Game;
        if (game is null) return;
        for (var i = 0; i < listLevelUiUpgrade.Count && i < N; i++)
        {
            var m = listLevelUiUpgrade[i];
            // At level 2 of 6 rows, marks 0 to 2 are done, mark 3 is next, and 4 and 5 are plain.
            if (i <= L) m.SetDone();
            else if (i == L + 1) m.SetNext();
            else m.SetNone();
            // Gifts are looked up by the level written in the row, not by the row's index.
            m.SetGift(game.HasGiftAt(V, T[i].level));
        }
        Show(buttonUpgrade, !FullyUpgraded);
        ShowStatNextUpgrade();
    }

    /// <summary>The yellow bars: the stats after the next upgrade.</summary>
    public void ShowStatNextUpgrade()
    {
        // At the last level there is no following row to read.
        if (L + 1 >= N || L < 0) return;
        var next = T[L + 1].statUpgrade;
        for (var k = 0; k < listStatChild.Length && k < next.Length; k++)
        {
            var bar = listStatChild[k];
            if (bar.barYellow is not null) bar.barYellow.gameObject.SetActive(true);
            bar.SetUIBarYellow(next[k].stat / GameplayManager.MaxStatUpgrade);
        }
    }

    public void UnShowStatNextUpgrade() { }

    private void CheckNextUpgrade()
    {
        if (V != C || N == 0) return;
        // Tested before the plain fully upgraded case, which is also true here and would announce
        // a vehicle that does not exist.
        if (FullyUpgraded && V + 1 >= VehicleCount)
        {
            // The last vehicle at its last level: there is no vehicle to unlock.
            SetText(textUpgradeOrUnlock, "");
            SetText(textNameUpgrade, "");
            ShowStatIcon(null);
            return;
        }
        if (FullyUpgraded)
        {
            SetText(textUpgradeOrUnlock, Strings.Get("upgrade.unlock_caption"));
            // V counts from 0 and the caption from 1: with V = 1 the vehicle to unlock has index 2
            // and is called 3.
            SetText(textNameUpgrade, Strings.Format("upgrade.vehicle", V + 2));
            PlaceCaptionIcon();
            return;
        }
        SetText(textUpgradeOrUnlock, Strings.Get("upgrade.upgrade"));
        if (L < 0 || L + 1 >= N) return;
        var now = T[L].statUpgrade;
        var next = T[L + 1].statUpgrade;
        for (var i = 0; i < now.Length && i < next.Length; i++)
        {
            // The caption names the first stat that grows with the next level; later ones are not
            // looked at. In each case the text is set before the icon, because the icon's place
            // depends on the width of the text.
            if (!(next[i].stat > now[i].stat)) continue;
            switch (next[i].nameStatUpgrade)
            {
                case NameStatUpgrade.增加速度: SetText(textNameUpgrade, NameStatUpgrade.增加速度.DisplayName()); ShowStatIcon(acceleration); break;
                case NameStatUpgrade.操控: SetText(textNameUpgrade, NameStatUpgrade.操控.DisplayName()); ShowStatIcon(handling); break;
                case NameStatUpgrade.燃料度: SetText(textNameUpgrade, NameStatUpgrade.燃料度.DisplayName()); ShowStatIcon(nitroPower); break;
                case NameStatUpgrade.速: SetText(textNameUpgrade, NameStatUpgrade.速.DisplayName()); ShowStatIcon(speed); break;
            }
            return;
        }
    }

    /// <summary>Enables exactly one of the four stat icons (none with null).</summary>
    private void ShowStatIcon(Image? which)
    {
        foreach (var icon in new[] { acceleration, handling, nitroPower, speed })
            if (icon is not null) icon.enabled = ReferenceEquals(icon, which);
        PlaceCaptionIcon();
    }

    /// <summary>The stat icon just after the caption's value, which is left-aligned in its box and never wider than it.</summary>
    private void PlaceCaptionIcon()
    {
        if (captionIcon is null || textNameUpgrade is null) return;
        // The label fills its holder, a sibling of the icon's holder with the same anchors.
        if (textNameUpgrade.transform.parent is not RectTransform box) return;
        var width = box.sizeDelta.X;
        // Left edge of the box, from its pivot. With x = 0, width 200 and pivot 0.5 it is -100; a
        // text 120 wide and an icon 40 wide then put the icon's centre at -100 + 120 + 14 + 20 =
        // 54.
        var left = box.anchoredPosition.X - width * box.pivot.X;
        var text = MathF.Min(textNameUpgrade.preferredWidth, width);
        var p = captionIcon.anchoredPosition;
        captionIcon.anchoredPosition = new Vector2(left + text + 14f + captionIcon.sizeDelta.X / 2f, p.Y);
    }

    // ---------------- buttons ----------------

    private void UpdateButtonUpgrade()
    {
        var game = Game;
        if (game is null || N == 0 || L < 0 || L >= N) return;
        // The price in row L is what it costs to leave level L, not what level L itself cost.
        var price = T[L].priceUpgrade;
        SetText(textPrice, price.ToString(CultureInfo.InvariantCulture));
        if (V + 1 == VehicleCount && FullyUpgraded) SetText(textPrice, "Max");
        CoinOrVideo(game, price, notiUpgradeCoin, upgradeCoin, upgradeVideo);
    }

    private void UpdateButtonUnlock()
    {
        var game = Game;
        if (game is null || N == 0) return;
        // The price comes from the last row of the current vehicle's table, as for the unlock
        // button's label.
        CoinOrVideo(game, T[^1].priceUpgrade, notiUnlockCoin, buttonUnlock, buttonUnlockVideo);
    }

    /// <summary>Affordable: the coin button with its badge and bounce. Short: the coin button until a coin attempt failed at this balance, then the video button.</summary>
    private void CoinOrVideo(GameplayManager game, int price, SceneObject? badge, Button? coin, Button? video)
    {
        var anim = coin?.gameObject.GetComponent<ButtonAnimation>();
        if (game.Money >= price)
        {
            Show(badge, true);
            Show(coin, true);
            if (anim is not null) anim.enabled = true;
            Show(video, false);
            return;
        }
        Show(badge, false);
        if (anim is not null) anim.enabled = false;
        // True only while the balance is exactly the one at which a purchase failed; a change in
        // either direction brings the coin button back.
        var failedHere = lastCoinCheck == game.Money;
        Show(coin, !failedHere);
        Show(video, failedHere);
    }

    private void OnClickUpgradeCoin()
    {
        var game = Game;
        if (game is null || N == 0) return;
        var price = T[L].priceUpgrade;
        if (game.Money < price)
        {
            // Stored before the refresh below, which reads it to swap the coin button for the
            // video one. The popup gets the missing amount: price 300 with 100 coins gives 200.
            lastCoinCheck = game.Money;
            popupBuyCoin?.SetCoin(price - game.Money);
            UpdateButtonUpgrade();
            return;
        }
        // Nothing is left to buy on the last vehicle at its last level, so this returns before
        // coins are spent.
        if (C + 1 >= VehicleCount && L >= N - 1) return;
        game.UseMoney(price, Upgrade);
    }

    private void OnClickUpgradeVideo() =>
        Game?.ShowVideoReward(() => { Upgrade(); UpdateButtonUpgrade(); }, FirebaseManager.RewardFor.UpgradeMoto);

    /// <summary>
    /// No level check is needed here, because Unlock makes its own before it changes anything.
    /// </summary>
    private void OnClickUnlockVideo() => Game?.ShowVideoReward(Unlock, FirebaseManager.RewardFor.UnlockMoto);

    private void Upgrade()
    {
        var game = Game;
        if (game is null || L + 1 >= N) return;
        lastCoinCheck = -1;
        // L reads this stored value, so the calls below, FullyUpgraded included, already see the
        // new level.
        game.currenLevelUpgrade = L + 1;
        FirebaseManager.LogUpgradeMoto();
        if (upgradeSuccess is not null) RxManager.playAudioE.Publish(upgradeSuccess);
        SetUILevelChild();
        CheckNextUpgrade();
        SetUIStatChild();
        // Has to follow the level change: it looks for gifts of the level just reached.
        CheckRewarUpgrade();
        if (animationRacing is not null && animationRacing.IsValid)
        {
            // Plays the second idle once and queues the normal loop after it.
            var entry = animationRacing.AnimationState.SetAnimation(0, "idle2", false);
            if (entry is not null) animationRacing.AnimationState.AddAnimation(0, "idle", true, 0f);
        }
        // Reaching the last level moves the view on to the vehicle that can now be unlocked.
        if (C + 1 < VehicleCount && FullyUpgraded) SwitchViewVehicle(1);
    }

    private void CheckRewarUpgrade()
    {
        var game = Game;
        if (game is null) return;
        foreach (var g in game.giftUpgradeData.listDataChildGiftUpgrade)
        {
            // Several gifts may match the same vehicle and level; each is opened, and
            // LevelGiftPanel queues those that come while one is showing.
            if (g.idVehicle != C || g.level != L) continue;
            dataGiftUpgrade.CopyFrom(g);
            UIManager.Instance?.OpenGiftCorePanelWithDataGift(dataGiftUpgrade);
        }
    }

    /// <summary>
    /// Short of coins it records the balance, opens the popup with the missing amount and refreshes
    /// the unlock buttons; otherwise Unlock is passed to UseMoney as the action to run for the
    /// price.
    /// </summary>
    private void UnlockNewVehicle()
    {
        var game = Game;
        if (game is null || N == 0) return;
        var price = T[^1].priceUpgrade;
        if (game.Money < price)
        {
            lastCoinCheck = game.Money;
            popupBuyCoin?.SetCoin(price - game.Money);
            UpdateButtonUnlock();
            return;
        }
        game.UseMoney(price, Unlock);
    }

    private void Unlock()
    {
        var game = Game;
        // Checked before any change, as FullyUpgraded compares the old vehicle's level with the
        // old vehicle's table and loses its meaning once C moves on.
        if (game is null || !FullyUpgraded || C + 1 >= VehicleCount) return;
        lastCoinCheck = -1;
        game.currentIDVehicleUpgrade = C + 1;
        game.currenLevelUpgrade = 0;
        FirebaseManager.LogUpgradeMoto();
        // C is already the new vehicle here, so this is the first skin of the vehicle just
        // unlocked.
        var s = game.dataSkinKestrel.listSkinData[C].listIDSkin[0];
        game.UnlockSkinKestrel(s);
        game.SetCurrentSkinID(s);
        game.selectedIDVehicleUpgrade = C;
        LoadModel(game.GetCurrentSkinID());
        // The new vehicle's table has to be in place before FillData, which makes one mark for
        // each of its rows.
        game.ReadDataInCSVFile(C);
        FillData(false);
        // A step of 0 keeps the view where it is but plays the up and down movement, and
        // CheckCurrentVehicle redraws the vehicle as the current one halfway through.
        SwitchViewVehicle(0);
    }

    /// <summary>Moves the view by <paramref name="step"/> vehicles with the 1 s switch animation; ignored while one runs.</summary>
    public void SwitchViewVehicle(int step)
    {
        if (!isDoneAction) return;
        var next = V + step;
        // A step past either end does nothing; the Max keeps index 0 allowed when the vehicle list
        // is empty.
        if (next < 0 || next >= Math.Max(1, VehicleCount)) return;
        isDoneAction = false;
        currentVehicleSelect = next;
        if (V + 1 == VehicleCount) Show(buttonNextVehicle, false);
        // Skipped for locked vehicles, so the current vehicle's table stays loaded for the unlock
        // price and requirement.
        if (V <= C) Game?.ReadDataInCSVFile(V);
        // The switch is over when both panels are back, or the single one there is. The test for
        // zero or less in Back also takes one call more than was counted.
        var pending = botState is not null && topState is not null ? 2 : 1;
        void Back()
        {
            if (--pending <= 0) isDoneAction = true;
        }
        if (botState is not null)
        {
            var home = botState.localPosition;
            Tweens.MoveLocal(botState, home + new Vector2(0, -10), SwitchHalf).SetUpdate(true).OnComplete(() =>
            {
                // The panel is at its turning point here, so the new content appears with the
                // second half of the movement.
                CheckCurrentVehicle();
                Tweens.MoveLocal(botState, home, SwitchHalf).SetUpdate(true).OnComplete(Back);
            });
        }
        else Tweens.Delay(SwitchHalf, () => { CheckCurrentVehicle(); Tweens.Delay(SwitchHalf, Back).SetUpdate(true); }).SetUpdate(true);
        if (topState is not null)
        {
            var home = topState.localPosition;
            Tweens.MoveLocal(topState, home + new Vector2(0, 10), SwitchHalf).SetUpdate(true).OnComplete(() =>
                Tweens.MoveLocal(topState, home, SwitchHalf).SetUpdate(true).OnComplete(Back));
        }
        if (step != 0 && objMoveRacing is not null && point1 is not null && point2 is not null)
        {
            // Going forward the bike leaves towards point1 and comes in from point2; going back it
            // is the other way round.
            var (first, second) = step > 0 ? (point1, point2) : (point2, point1);
            Tweens.Move(objMoveRacing, first.position, SwitchHalf).SetUpdate(true).OnComplete(() =>
            {
                objMoveRacing.position = second.position;
                // Class and name change while the bike jumps from one side to the other, not when
                // the switch starts.
                SetUIRacing();
                // Returns to the position stored in OnCreated rather than the one at the start of
                // this switch, so shifts cannot add up.
                Tweens.Move(objMoveRacing, pointRootObjMove, SwitchHalf).SetUpdate(true);
            });
        }
        else if (step != 0) SetUIRacing();
    }

    private void CheckShowButtonPowerUpOrShop(bool isShowPowerUp)
    {
        // The two buttons exclude each other: power-ups for vehicles that can be ridden, the shop
        // for locked ones.
        Show(buttonPowerUp, isShowPowerUp);
        Show(buttonShop, !isShowPowerUp);
    }

    private static void SetText(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    private static void Show(Component? c, bool b)
    {
        // Parts that are not set or already destroyed are passed over, so callers need no checks
        // of their own.
        if (c.Alive()) c.gameObject.SetActive(b);
    }

    private static void Show(SceneObject? o, bool b)
    {
        if (o.Alive()) o.SetActive(b);
    }
}
