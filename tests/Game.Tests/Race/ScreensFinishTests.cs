/*
 * Checks what happens between finishing a map and seeing the results: a skin still to be won is
 * revealed first, and otherwise the results come straight away. Finish swaps in a reveal service
 * that only records the skin number, so each test can compare the recorded list with the skins the
 * player owned beforehand.
 */
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class ScreensFinishTests : FlowTestBase
{
    private readonly List<int> _revealed = new();

    /// <summary>A win-skin reveal that notes the skin and closes at once.</summary>
    private sealed class NotingReveal(List<int> revealed) : IGetSkinReveal
    {
        /// <summary>
        /// Calling close inside Reveal lets the flow go on to the results within the same call, so
        /// the tests need no extra frames.
        /// </summary>
        public void Reveal(int skin, Action close) { revealed.Add(skin); close(); }
    }

    /// <summary>
    /// The map number has to be set before the screen is shown, since it decides the skin. The
    /// service is removed even when showing the screen throws.
    /// </summary>
    private void Finish(int map)
    {
        var reveal = new NotingReveal(_revealed);
        Rt.SetService<IGetSkinReveal>(reveal);
        try
        {
            Game.SetIsPlayingMap(map);
            Ui.ShowUIFinishMap();
        }
        finally { Rt.RemoveService<IGetSkinReveal>(reveal); }
    }

    [Fact]
    public void A_map_that_wins_a_skin_still_to_get_reveals_it_before_the_results()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Finish(2); // map 2 wins skin 1 of the first vehicle
        Assert.Equal(new[] { 1 }, _revealed);
        Assert.True(Ui.homePanel!.homeResultPanel!.activeSelf);
    }

    [Fact]
    public void An_owned_win_skin_is_replaced_by_an_unowned_one_of_the_vehicle_and_none_left_shows_the_results()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // Skin 1, the prize of map 2, is among those unlocked, which leaves only 4 and 9 as
        // replacements.
        foreach (var s in new[] { 1, 2, 3, 5, 6, 7, 8 }) Game.UnlockSkinKestrel(s);
        Game.skinRandom = new Random(5);
        Finish(2);
        Assert.Single(_revealed);
        Assert.Contains(_revealed[0], new[] { 4, 9 });

        foreach (var s in new[] { 4, 9 }) Game.UnlockSkinKestrel(s);
        _revealed.Clear();
        Finish(2);
        Assert.Empty(_revealed);
        Assert.True(Ui.homePanel!.homeResultPanel!.activeSelf);
    }

    [Fact]
    public void A_map_without_a_win_skin_goes_straight_to_the_results()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Finish(3);
        Assert.Empty(_revealed);
        Assert.True(Ui.homePanel!.homeResultPanel!.activeSelf);
    }
}
