/*
 * Drives the ShopManager singleton directly, without opening a shop screen, and checks its answers
 * together with the raw PlayerPrefs keys behind them. The constructor hooks two lists to the
 * streams for selections and new-skin announcements, so a test can assert the stored state and
 * also the exact sequence of events. Dispose ends those subscriptions before the base class tears
 * down. The tests count on GameTestBase for a shop whose current skin is 0 and whose store is
 * empty.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Skins;

/// <summary>The shop-skin records: ownership, trials, the selection and what it announces, the previews.</summary>
public sealed class ShopManagerTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so both lists start empty and hold ids in order
    /// of arrival.
    /// </summary>
    private readonly List<int> _selected = new(), _announced = new();
    private readonly List<IDisposable> _subs = new();

    public ShopManagerTests()
    {
        _subs.Add(RxManager.selectSkinId.SubscribeSafe(_selected.Add));
        _subs.Add(RxManager.NewSkinPanel.SubscribeSafe(_announced.Add));
    }

    public override void Dispose()
    {
        // The streams are static, so a subscription left in place could outlive this test
        // instance.
        foreach (var s in _subs) s.Dispose();
        base.Dispose();
    }

    private static ShopManager Shop => ShopManager.Instance!;

    [Fact]
    public void A_fresh_install_owns_skin_0_and_the_special_skin_and_unlocking_announces_only_when_asked()
    {
        Assert.Equal(0, Shop.GetSkinIdCurrent());
        // -1 means that no trial is running.
        Assert.Equal(-1, Shop.GetCurrentSkinTry());
        Assert.True(Shop.IsOwnSkin(0));
        Assert.True(Shop.IsOwnSkin(ShopManager.SKIN_SPECIAL_OFFER));
        Assert.False(Shop.IsOwnSkin(5));

        Shop.UnlockSkin(5, false);
        Assert.True(Shop.IsOwnSkin(5));
        // Ownership is one integer key per skin: KEYSKIN followed by the id, set to 1.
        Assert.Equal(1, PlayerPrefs.GetInt("KEYSKIN5"));
        Assert.Empty(_announced);
        Assert.Equal(0, Shop.GetSkinIdCurrent()); // owning is not selecting
        Shop.UnlockSkin(6, true);
        Assert.Equal(new[] { 6 }, _announced);
        Assert.Empty(_selected);
    }

    [Fact]
    public void A_trial_wins_over_the_selection_until_the_finish_and_then_the_owned_selection_comes_back()
    {
        Shop.UnlockSkin(4, false);
        Shop.SetCurrentSkinSelect(4);
        Shop.OnClickTrySkin(9);
        Assert.Equal(9, Shop.GetSkinIdCurrent());
        // The trial only lies over the stored choice: CURENTSKIN keeps 4, and that is what the
        // finish falls back to.
        Assert.Equal(4, PlayerPrefs.GetInt("CURENTSKIN"));
        Assert.True(Shop.IsTrySkin(9));
        Assert.Equal(9, Shop.RaceSkin);

        Shop.CheckFinishTrySkin();
        Assert.Equal(4, Shop.GetSkinIdCurrent());
        Assert.False(Shop.IsTrySkin(9));
        Assert.False(PlayerPrefs.HasKey("TRYSKIN"));
        Assert.Equal(4, Shop.RaceSkin);
        Shop.SetCurrentSkinSelect(9); // its mark is gone: it needs another video
        Assert.Equal(4, Shop.GetSkinIdCurrent());
        // 4 comes from the selection and 9 from starting the trial. Neither the return to 4 at the
        // finish nor the refused selection of 9 publishes anything.
        Assert.Equal(new[] { 4, 9 }, _selected);
    }

    [Fact]
    public void Selecting_an_owned_skin_during_a_trial_ends_it_but_the_trial_mark_stays_until_the_finish_finds_it()
    {
        Shop.UnlockSkin(4, false);
        Shop.OnClickTrySkin(9);
        Shop.SetCurrentSkinSelect(4);
        Assert.Equal(4, Shop.GetSkinIdCurrent());
        // The mark and the running trial are separate: 4 is current, yet 9 still counts as tried.
        Assert.True(Shop.IsTrySkin(9));
        Assert.Equal(4, GameplayManager.Instance!.GetCurrentSkinID()); // the shop's choice is the bike ridden

        Shop.CheckFinishTrySkin(); // no trial runs: nothing ends
        Assert.True(Shop.IsTrySkin(9));
        // The surviving mark is enough to select 9 again without owning it.
        Shop.SetCurrentSkinSelect(9);
        Assert.Equal(9, Shop.GetSkinIdCurrent());
        Assert.Equal(new[] { 9, 4, 9 }, _selected);
    }

    [Fact]
    public void Selecting_a_skin_neither_owned_nor_tried_changes_nothing_but_still_ends_the_random_skin()
    {
        // Set by hand so that its clearing shows even though the selection of 7 is refused.
        Shop.isRandomSkin = true;
        Shop.SetCurrentSkinSelect(7);
        Assert.Empty(_selected);
        Assert.Equal(0, Shop.GetSkinIdCurrent());
        Assert.False(PlayerPrefs.HasKey("CURENTSKIN"));
        Assert.False(Shop.isRandomSkin);
        Shop.AllowRandomSkin();
        Assert.True(Shop.isRandomSkin);
    }

    [Fact]
    public void All_skins_are_unlocked_with_an_empty_catalogue_and_not_while_one_of_any_list_is_missing()
    {
        var game = GameplayManager.Instance!;
        game.skinData = new SkinData();
        // Nothing listed means nothing missing, so an empty catalogue counts as complete.
        Assert.True(Shop.IsUnlockAllSkin());
        game.skinData.premiumSkin.Add(new PremiumSkin { skinID = 8 });
        game.skinData.coinSkin.Add(new CoinSkin { skinID = 1 });
        // Each list gets one skin and only this one stays locked, so a check that passed over the
        // rescue list would answer true too early.
        game.skinData.rescueSkin.Add(new RescueSkin { skinID = 5 });
        Shop.UnlockSkin(8, false);
        Shop.UnlockSkin(1, false);
        Assert.False(Shop.IsUnlockAllSkin());
        Shop.UnlockSkin(5, false);
        Assert.True(Shop.IsUnlockAllSkin());
    }

    [Fact]
    public void A_missing_preview_logs_MISS_with_its_id_and_gives_nothing_while_a_shipped_one_loads()
    {
        BikeAssets.Register(Rt.Assets);
        Assert.Null(Shop.GetSkeletonBySkinId(77));
        Assert.True(LoggedText("MISS77"));
        var data = Shop.GetSkeletonBySkinId(3);
        Assert.NotNull(data);
        Assert.Equal("CharacterAnimation/Anim 3/bike_00_SkeletonData", data!.AssetPath);
        Assert.NotNull(data.FindAnimation("idle3"));
        Assert.False(LoggedText("MISS3"));
    }

    [Fact]
    public void Ids_no_catalogue_knows_stay_in_the_stored_lists_as_they_are()
    {
        var game = GameplayManager.Instance!;
        // Ids sit between commas. 999 is in no catalogue and x is no number, yet unlocking 3 only
        // appends "3," and leaves the rest untouched.
        PlayerPrefs.SetString("LIST_ID_SKIN_UNLOCK_KESTREL", ",0,999,x,");
        PlayerPrefs.SetInt("KEYSKIN999", 1);
        game.UnlockSkinKestrel(3);
        Assert.Equal(",0,999,x,3,", PlayerPrefs.GetString("LIST_ID_SKIN_UNLOCK_KESTREL"));
        Assert.True(game.CheckUnlockKestrel(999));
        Assert.True(Shop.IsOwnSkin(999));
        Shop.UnlockSkin(2, false);
        Assert.True(PlayerPrefs.HasKey("KEYSKIN999"));
    }
}
