namespace MotoKestrel.Game;

/// <summary>
/// The skip-level button of the game-over and pause screens: past the last map it says "Coming Soon!"
/// instead; otherwise a rewarded video, and once it has paid, the screen closes and the map is skipped.
/// </summary>
public static class SkipLevelOffer
{
    public static void Offer(GameplayManager? game, Action closeScreen, FirebaseManager.RewardFor rewardFor)
    {
        if (game is null) return;
        if (game.Map >= game.MAX_MAP)
        {
            game.CommingSoon();
            return;
        }
        game.ShowVideoReward(() =>
        {
            closeScreen();
            game.SkipMap();
        }, rewardFor);
    }
}
