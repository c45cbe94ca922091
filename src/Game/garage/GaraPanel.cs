/*
 * Connects the garage's buttons to the game state, the shop and the upgrade screen, and sets which
 * of them are visible. OnCreated adds the click listeners and builds listSkin; each OnShown then
 * refreshes the screen, picks a browsing position and subscribes to skin changes, and OnHidden
 * releases that subscription and the pending play-button delay. currentIndexSkin is an index into
 * listSkin shared by the browse, try and get handlers, with -1 meaning that no skin is picked. The
 * game, the shop and the scene references may all be missing, so handlers check for null before
 * they act.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The garage: the screen between the home screen and a race. It holds the upgrade screen with the
/// previous/next vehicle buttons, the play button that starts the progress map, a home button and
/// the way to the parts panel; it also keeps a browsing position over the shop skins.
/// </summary>
public sealed class GaraPanel : Component
{
    public Button? playButton, backHomeButton, openPartsPanelButton, backRaceButton, nextRaceButton;
    public AudioMixerSnapshot? snapHome;
    public ListLevelUpgradeUI? listLevelUpgradeUI;
    public SceneObject? imageNoti, currentVehicle, nextVehicle, camMoto;

    [NonSerialized] public readonly List<Skin> listSkin = new();
    [NonSerialized] public int currentIndexSkin = -1;
    private IDisposable? _selectSkin;
    private Tween? _delayRace;

    private static GameplayManager? Game => GameplayManager.Existing;

    /// <summary>
    /// Listeners are added here and not in OnShown, where each opening would add another set and
    /// one click would run its handler several times.
    /// </summary>
    protected override void OnCreated()
    {
        playButton?.onClick.AddListener(OnClickPlay);
        backHomeButton?.onClick.AddListener(OnClickHome);
        openPartsPanelButton?.onClick.AddListener(() => UIManager.Instance?.SetStatePartsPanel(true));
        backRaceButton?.onClick.AddListener(OnClickBackRaceButton);
        nextRaceButton?.onClick.AddListener(OnClickNextRaceButton);
        BuildListSkin();
    }

    private void BuildListSkin()
    {
        // Clearing first keeps a rebuild from doubling the entries. The order of the groups
        // matters, since currentIndexSkin is a position in this list; without skin data only the
        // special skin can join.
        listSkin.Clear();
        var data = Game?.skinData;
        if (data is not null)
        {
            listSkin.AddRange(data.premiumSkin);
            listSkin.AddRange(data.rescueSkin);
            listSkin.AddRange(data.coinSkin);
        }
        AddSpecialSkin();
    }

    /// <summary>The special skin is always owned, so it joins the list once.</summary>
    private void AddSpecialSkin()
    {
        if (listSkin.Any(s => s.skinID == ShopManager.SKIN_SPECIAL_OFFER)) return;
        // With no shop the missing answer counts as owned, so the skin is still added.
        if (ShopManager.Instance?.IsOwnSkin(ShopManager.SKIN_SPECIAL_OFFER) ?? true) listSkin.Add(new Skin { skinID = ShopManager.SKIN_SPECIAL_OFFER });
    }

    protected override void OnShown()
    {
        var game = Game;
        DelayShowRace();
        Show(camMoto, true);
        CheckNotiFreePowerUp();
        game?.ResetIsPlayingMap();
        snapHome?.TransitionTo(1f);
        PickBrowsingPosition();
        // The handler ignores the id it receives and works everything out again from the shop.
        // OnHidden must dispose this, or each reopening would leave one more handler running.
        _selectSkin = RxManager.selectSkinId.SubscribeSafe(_ =>
        {
            AddSpecialSkin();
            PickBrowsingPosition();
        }, "garage");
        game?.CheckUpdateVersion();
        Show(backRaceButton, listLevelUpgradeUI is not null && listLevelUpgradeUI.currentVehicleSelect != 0);
        StartSequence(ShowNextLater());
    }

    private System.Collections.IEnumerator ShowNextLater()
    {
        // The next button waits for the end of the frame, so CheckButtonNext is asked after the
        // frame's other updates, while the back button above is set at once.
        yield return WaitEndOfFrame.Instance;
        Show(nextRaceButton, listLevelUpgradeUI is not null && !listLevelUpgradeUI.CheckButtonNext());
    }

    protected override void OnHidden()
    {
        Show(camMoto, false);
        _selectSkin?.Dispose();
        _selectSkin = null;
        _delayRace?.Kill();
        _delayRace = null;
        // Puts the two vehicle objects back to their resting state, so the next opening does not
        // start with the next vehicle showing.
        Show(currentVehicle, true);
        Show(nextVehicle, false);
    }

    /// <summary>With a delay set, the play button hides and shows again after that many seconds.</summary>
    public void DelayShowRace()
    {
        var delay = GameplayManager.DELAY_BUTTON_RACE;
        if (delay <= 0 || playButton is null) return;
        playButton.gameObject.SetActive(false);
        // A second call restarts the wait. With a delay of 3 seconds and a second call after 2,
        // the first timer would otherwise show the button 1 second into the new wait.
        _delayRace?.Kill();
        _delayRace = Tweens.Delay(delay, () => { if (playButton.Alive()) playButton.gameObject.SetActive(true); }).SetUpdate(true);
    }

    /// <summary>The free power-up notice: today's free power-up untaken and the player past the first maps.</summary>
    public void CheckNotiFreePowerUp()
    {
        var game = Game;
        if (game is null) return;
        Show(imageNoti, game.CanFreePowerUp() && game.Map >= GameplayManager.LEVEL_SHOW_NOTI);
    }

    /// <summary>
    /// In random mode this draws a skin that is neither owned nor on trial. If none is left, or the
    /// mode is off, it falls back to the selected skin, and the index stays -1 when that skin is
    /// not in listSkin.
    /// </summary>
    private void PickBrowsingPosition()
    {
        var shop = ShopManager.Instance;
        currentIndexSkin = -1;
        if (shop is null) return;
        if (shop.isRandomSkin)
        {
            var open = new List<int>();
            for (var i = 0; i < listSkin.Count; i++)
                if (!shop.IsOwnSkin(listSkin[i].skinID) && !shop.IsTrySkin(listSkin[i].skinID)) open.Add(i);
            // open holds positions in listSkin, not skin ids: with open = {2, 5, 7} a draw of 1
            // gives index 5.
            if (open.Count > 0) currentIndexSkin = open[(Game?.skinRandom ?? new Random()).Next(open.Count)];
        }
        if (currentIndexSkin < 0) currentIndexSkin = listSkin.FindIndex(s => s.skinID == shop.GetSkinIdCurrent());
    }

    private void OnClickPlay() => Game?.PlayProgressMap();

    private void OnClickHome()
    {
        Game?.ShowFullBannerOther();
        UIManager.Instance?.SetStateHomePanel(true, false);
        gameObject.SetActive(false);
    }

    private void OnClickBackRaceButton()
    {
        if (listLevelUpgradeUI is null) return;
        // The switch must come first, because the back button's state is read from the new
        // currentVehicleSelect; 0 is the first vehicle and has nothing before it.
        listLevelUpgradeUI.SwitchViewVehicle(-1);
        Show(nextRaceButton, true);
        Show(backRaceButton, listLevelUpgradeUI.currentVehicleSelect != 0);
    }

    public void OnClickNextRaceButton()
    {
        if (listLevelUpgradeUI is null) return;
        listLevelUpgradeUI.SwitchViewVehicle(1);
        Show(backRaceButton, true);
        Show(nextRaceButton, !listLevelUpgradeUI.CheckButtonNext());
    }

    /// <summary>Moves the browsing position over the shop skins, wrapping at both ends.</summary>
    public void OnClickBackNextSkin(int step)
    {
        if (listSkin.Count == 0) return;
        var i = currentIndexSkin + step;
        // A step past an end lands on the opposite end, whatever its size. With 10 skins, 9 + 1
        // gives 0, 0 - 1 gives 9 and 8 + 3 also gives 0. From -1, a step of 1 gives 0 and a step
        // of -1 gives 9.
        if (i < 0) i = listSkin.Count - 1;
        else if (i >= listSkin.Count) i = 0;
        currentIndexSkin = i;
    }

    public void OnClickTrySkin()
    {
        if (currentIndexSkin < 0 || currentIndexSkin >= listSkin.Count) return;
        // The id is read before the video, since a skin change can move currentIndexSkin before
        // the reward callback runs.
        var id = listSkin[currentIndexSkin].skinID;
        Game?.ShowVideoReward(() => ShopManager.Instance?.OnClickTrySkin(id), FirebaseManager.RewardFor.TrySkinHome);
    }

    public void OnClickGetSkin()
    {
        if (currentIndexSkin < 0 || currentIndexSkin >= listSkin.Count) return;
        var id = listSkin[currentIndexSkin].skinID;
        Game?.ShowVideoReward(() =>
        {
            // Unlocks first, so the skin is already owned when it becomes the selected one.
            ShopManager.Instance?.UnlockSkin(id, true);
            ShopManager.Instance?.SetCurrentSkinSelect(id);
        }, FirebaseManager.RewardFor.GetSkinHome);
    }

    private static void Show(Component? c, bool b)
    {
        // Unset or destroyed objects are skipped, so callers can pass optional references
        // unchecked.
        if (c.Alive()) c.gameObject.SetActive(b);
    }

    private static void Show(SceneObject? o, bool b)
    {
        if (o.Alive()) o.SetActive(b);
    }
}
