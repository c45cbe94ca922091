/*
 * Checks the chest that fills by one for each race won and, once it holds five, opens a screen
 * with three gift boxes. Wins raise GameplayManager.WinGiftCache; opening the chest empties it,
 * draws three different table rows and hands the rewards to GiftCorePanel. There the first box is
 * free and the others cost a video, and a box goes through slide, shake and reveal before its
 * reward is paid. Most payment tests skip the draw and pass fixed rewards to the panel, then step
 * through the animation with Frames.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>The win-gift chest on the home screen and its three-box gift screen.</summary>
public sealed class GiftChestTests : RewardTestBase
{
    private GiftWin Chest => HomeScreen.giftWin!;
    private GiftCorePanel Core => Find<GiftCorePanel>();

    /// <summary>
    /// Raises the count the way a race does, through the result panel, rather than by writing
    /// WinGiftCache. The current map is marked as the one being played first.
    /// </summary>
    private void Win(GameplayManager game)
    {
        game.SetIsPlayingMap(game.Map);
        HomeScreen.resultPanel!.SetUIButton(true);
    }

    [Fact]
    public void Five_won_races_fill_the_chest_and_a_sixth_adds_nothing()
    {
        var game = Home();
        for (var i = 0; i < 4; i++) Win(game);
        // The chest is asked to redraw before the 4/5 check. After the fifth win the test makes no
        // such call, so the win itself must bring the chest up to date.
        Chest.CheckStateGiftCore();
        Assert.Equal("4/5", Chest.progressText!.text);
        Assert.False(Chest.imageOpenMe!.activeSelf);
        Win(game);
        Assert.Equal(5, game.WinGiftCache);
        Assert.Equal("5/5", Chest.progressText.text);
        Assert.Equal(1f, Chest.progressBar!.value, 3);
        Assert.True(Chest.imageOpenMe.activeSelf);
        Assert.True(Chest.activeChest!.activeSelf);
        Assert.True(Chest.buttonAnimation!.enabled);
        Win(game);
        Assert.Equal(5, game.WinGiftCache);
    }

    [Fact]
    public void Opening_a_full_chest_empties_it_once_and_draws_three_different_rows()
    {
        var game = Home();
        game.WinGiftCache = 5;
        // A fixed seed makes the draw the same on each run.
        Chest.random = new Random(3);
        Chest.OnClickChest();
        Chest.OnClickChest(); // a double tap opens once
        Assert.Equal(0, game.WinGiftCache);
        Assert.True(Core.gameObject.activeSelf);
        // LastRows holds the row numbers drawn. They must differ, though two different rows may
        // still give the same kind of reward.
        Assert.Equal(3, Chest.LastRows.Distinct().Count());
        Assert.True(DateText.TryGet(GiftWin.KeyLastOpening, out var when));
        Assert.Equal(Clock.Now, when);
    }

    /// <summary>
    /// Three rows leave the draw no choice but to use each once, so the seeds can change only the
    /// order. With no skins to give, the skin row turns into coins, which makes two coin rewards
    /// beside the magnets; equal minimum and maximum fix those at 2.
    /// </summary>
    [Fact]
    public void A_table_of_three_rows_uses_all_three_and_a_skin_row_without_skins_pays_the_coin_amount()
    {
        var game = Home();
        Chest.listDataGiftWinNew = new ListDataGiftWinNew
        {
            list = new[]
            {
                new DataGiftWinNew { typeOfGift = TypeOfGiftUpgrade.Skin },
                new DataGiftWinNew { typeOfGift = TypeOfGiftUpgrade.Magnet, minNumber = 2, maxNumber = 2 },
                new DataGiftWinNew { typeOfGift = TypeOfGiftUpgrade.Coin },
            },
        };
        game.dataSkinKestrel.listSkinData = Array.Empty<SkinKestrel>();
        for (var seed = 0; seed < 6; seed++)
        {
            Chest.random = new Random(seed);
            var d = Chest.CreateData();
            Assert.Equal(new[] { 0, 1, 2 }, Chest.LastRows.OrderBy(r => r));
            var rewards = Enumerable.Range(0, 3).Select(i => d[i]).ToList();
            var coin = game.ReturnCoinMap() * 50 / 100 + 200;
            Assert.Equal(2, rewards.Count(r => r == (TypeOfGiftUpgrade.Coin, coin)));
            Assert.Contains((TypeOfGiftUpgrade.Magnet, 2), rewards);
        }
    }

    [Fact]
    public void The_coin_amount_is_280_on_arena_1_map_1()
    {
        var game = Home(map: 1);
        // The amount is half of the map's coins, rounded down, plus 200, so 280 means that the
        // half is 80 on this map.
        Assert.Equal(280, game.ReturnCoinMap() * 50 / 100 + 200);
    }

    /// <summary>
    /// Opens the gift screen with known rewards in box order, bypassing the random draw. It needs
    /// at least three rewards, since the loop reads indexes 0 to 2.
    /// </summary>
    private GiftCorePanel OpenWith(params (TypeOfGiftUpgrade t, int n)[] rewards)
    {
        var d = new DataGiftWin();
        for (var i = 0; i < 3; i++) d.Set(i, rewards[i].t, rewards[i].n);
        UIManager.Instance!.OpenGiftCorePanelWithDataGift(d);
        Frames(0.1);
        return Core;
    }

    [Fact]
    public void Skip_during_the_shake_reveals_at_once_and_pays_exactly_once()
    {
        var game = Home();
        var core = OpenWith((TypeOfGiftUpgrade.Coin, 500), (TypeOfGiftUpgrade.Magnet, 2), (TypeOfGiftUpgrade.SuperSpin, 1));
        var coins = game.Money;
        var box = core.Boxes()[0];
        box.OnClickBox();
        box.OnClickBox();
        core.Boxes()[1].OnClickBox(); // another box while one opens: nothing
        Frames(1.1); // the two others slide away, the shake starts
        Assert.True(box.skipButton!.gameObject.activeSelf);
        // Nothing is paid while the box is still shaking; the coins arrive with the reveal, which
        // the skip button brings forward.
        Assert.Equal(coins, game.Money);
        box.skipButton.onClick.Invoke();
        box.skipButton.onClick.Invoke();
        Frames(0.2);
        Assert.True(box.rewardObject!.activeSelf);
        Assert.Equal("+500", box.rewardText!.text);
        Assert.Equal(coins + 500, game.Money);
        Assert.Equal(1, core.payments);
        // Runs past the moment, 2.7 seconds after the click, when the shake would have ended by
        // itself. A shake that was not stopped by the skip would pay again here.
        Frames(2);
        Assert.Equal(1, core.payments);
        Assert.Equal(0, game.NumberOfMagnet);
    }

    [Fact]
    public void Closing_the_screen_during_the_shake_pays_the_opened_box_once()
    {
        var game = Home();
        var core = OpenWith((TypeOfGiftUpgrade.NitroStart, 3), (TypeOfGiftUpgrade.Magnet, 2), (TypeOfGiftUpgrade.SuperSpin, 1));
        core.Boxes()[0].OnClickBox();
        Frames(1.3);
        // Hiding the screen in mid-shake must settle the opened box, or the player would lose a
        // gift already chosen. The count stays at 3 after two more seconds, so the cut-off
        // animation does not pay a second time.
        core.gameObject.SetActive(false);
        Frames(2);
        Assert.Equal(3, game.NumberOfStartNitro);
        Assert.Equal(0, game.NumberOfMagnet);
        // Opened again, the screen starts afresh: every box closed, the first free.
        OpenWith((TypeOfGiftUpgrade.Coin, 1), (TypeOfGiftUpgrade.Coin, 1), (TypeOfGiftUpgrade.Coin, 1));
        Assert.True(core.isFree);
        Assert.All(core.Boxes(), b => Assert.False(b.isOpened));
        Assert.Equal(3, game.NumberOfStartNitro);
    }

    [Fact]
    public void One_free_box_and_two_by_video_open_all_three_and_the_screen_closes_by_itself()
    {
        var game = Home();
        var core = OpenWith((TypeOfGiftUpgrade.CashNitro, 1), (TypeOfGiftUpgrade.Magnet, 2), (TypeOfGiftUpgrade.SuperSpin, 3));
        var boxes = core.Boxes();
        // Takes one box through its whole course: click, video if it needs one, 1.1 seconds of
        // sliding, 1.6 of shaking and revealing, then the tap that puts the reward away. The
        // screen closes only after the third tap.
        void OpenAndTap(int i, bool video)
        {
            boxes[i].OnClickBox();
            if (video) WatchVideo(() => boxes[i].isOpened);
            Frames(1.1 + 1.6);
            Assert.True(boxes[i].tapButton!.gameObject.activeSelf);
            boxes[i].OnClickTap();
        }
        OpenAndTap(0, video: false);
        Assert.True(core.gameObject.activeSelf);
        Assert.True(core.backButton!.gameObject.activeSelf);
        Assert.All(core.Boxes().Skip(1), b => Assert.True(b.videoMark!.activeSelf));
        OpenAndTap(1, video: true);
        OpenAndTap(2, video: true);
        Assert.False(core.gameObject.activeSelf);
        Assert.Equal((1, 2, 3), (game.NumberOfCashNitro, game.NumberOfMagnet, game.NumberOfSuperSpin));
    }

    /// <summary>
    /// For a skin the number in the reward is the skin's id, not an amount, so the box shows a text
    /// for a new skin where other rewards show a figure such as "+500".
    /// </summary>
    [Fact]
    public void A_skin_reward_shows_the_new_skin_text_and_owns_the_skin()
    {
        var game = Home();
        var core = OpenWith((TypeOfGiftUpgrade.Skin, 7), (TypeOfGiftUpgrade.Magnet, 2), (TypeOfGiftUpgrade.SuperSpin, 3));
        core.Boxes()[0].OnClickBox();
        Frames(1.1 + 1.6);
        Assert.Equal(" 新的 ", core.Boxes()[0].rewardText!.text);
        Assert.True(game.CheckUnlockKestrel(7));
    }

    /// <summary>
    /// The first list has too few rows to fill three boxes; the second has a minimum of 3 above a
    /// maximum of 1. Both must stop at loading, with the asset named, rather than fail later during
    /// a draw.
    /// </summary>
    [Theory]
    [InlineData("[{\"typeOfGift\":\"Coin\"},{\"typeOfGift\":\"Skin\"}]", "2 rows")]
    [InlineData("[{\"typeOfGift\":\"Coin\"},{\"typeOfGift\":\"Skin\"},{\"typeOfGift\":\"Magnet\",\"minNumber\":3,\"maxNumber\":1}]", "not a range")]
    public void A_broken_win_gift_list_is_a_data_error_naming_the_asset(string list, string message)
    {
        var dir = Path.Combine(Content, "Catalog");
        File.WriteAllText(Path.Combine(dir, "ListDataGiftWinNew.json"),
            "{\"name\":\"ListDataGiftWinNew\",\"components\":[{\"type\":\"ListDataGiftWinNew\",\"list\":" + list + "}]}");
        var e = Assert.Throws<DataException>(ListDataGiftWinNew.Load);
        Assert.Contains("ListDataGiftWinNew.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
