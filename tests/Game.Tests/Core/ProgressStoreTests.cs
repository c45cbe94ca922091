/*
 * Checks the progress values that GameplayManager keeps on top of PlayerPrefs: defaults, money,
 * spins, stars, losses, vibration, and the rate and tutorial prompts. The first class creates the
 * manager in its constructor and collects the balances published through RxManager.addCoin, so its
 * tests can compare what is stored with what is announced. Several tests write or read PlayerPrefs
 * directly to pin the exact key names, which stored progress depends on.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

public sealed class ProgressStoreTests : GameTestBase
{
    private readonly GameplayManager _gm;
    /// <summary>
    /// Balances received from RxManager.addCoin, oldest first. xUnit makes a new test object per
    /// case, so the list starts empty.
    /// </summary>
    private readonly List<int> _coins = new();

    public ProgressStoreTests()
    {
        _gm = GameplayManager.Instance!;
        // Bound to the manager, so the subscription lasts as long as that object.
        RxManager.addCoin.SubscribeBound(_gm, v => _coins.Add(v));
    }

    [Fact]
    public void Fresh_install_defaults()
    {
        Assert.Equal(1, _gm.Map);
        Assert.Equal(0, _gm.Money);
        Assert.Equal(0, _gm.NumberOfMagnet + _gm.NumberOfCashNitro + _gm.NumberOfStartNitro + _gm.NumberOfSuperSpin);
        Assert.Equal(0, _gm.TongSoSao());
        Assert.Equal(1, _gm.StartGameCount);
    }

    [Theory]
    [InlineData(99, 99, false, 99)]
    [InlineData(100, 0, true, 0)]
    [InlineData(250, 150, true, 150)]
    public void UseMoney_at_below_and_above_the_price(int balance, int left, bool paid, int published)
    {
        _gm.Money = balance;
        var called = false;
        _gm.UseMoney(100, () => called = true);
        Assert.Equal(left, _gm.Money);
        Assert.Equal(paid, called);
        // A refused purchase asks for the coin shop exactly once, and a paid one does not ask at
        // all.
        Assert.Equal(paid ? 0 : 1, _gm.Progress.CoinShopRequests);
        // The row with 99 coins also shows that setting Money directly publishes nothing, since
        // the list must still be empty after the refusal.
        if (paid) Assert.Equal(published, _coins.Last()); else Assert.Empty(_coins);
    }

    [Fact]
    public void AddCoin_stores_and_publishes_the_new_balance()
    {
        _gm.Money = 1000;
        _gm.AddCoin(250);
        Assert.Equal(1250, PlayerPrefs.GetInt("coin"));
        Assert.Equal(new[] { 1250 }, _coins);
    }

    [Fact]
    public void Spin_key_has_its_trailing_blank()
    {
        // The blank is part of the stored key. Trimming it would make existing spin counts
        // unreadable, and a value under the trimmed key must not be picked up.
        _gm.Spin = 4;
        Assert.Equal(4, PlayerPrefs.GetInt("转 "));
        Assert.False(PlayerPrefs.HasKey("转"));
        PlayerPrefs.SetInt("转", 9);
        Assert.Equal(4, _gm.Spin);
    }

    [Fact]
    public void Stars_are_read_per_map_and_the_total_ignores_map_100()
    {
        PlayerPrefs.SetInt("Star At Map12", 3);
        PlayerPrefs.SetInt("Star At Map1", 2);
        PlayerPrefs.SetInt("Star At Map99", 1);
        PlayerPrefs.SetInt("Star At Map100", 3);
        Assert.Equal(3, _gm.GetStar(12));
        // 3 + 2 + 1 = 6 for maps 12, 1 and 99. Counting map 100 as well would give 9.
        Assert.Equal(6, _gm.TongSoSao());
    }

    [Fact]
    public void Setting_Map_resets_losses_only_when_it_changes()
    {
        _gm.NumberFalseCurrentLevel = 2;
        // A fresh store is already on map 1, so this assignment changes nothing and the two losses
        // stay.
        _gm.Map = 1;
        Assert.Equal(2, _gm.NumberFalseCurrentLevel);
        _gm.Map = 2;
        Assert.Equal(0, _gm.NumberFalseCurrentLevel);
        Assert.Equal(2, PlayerPrefs.GetInt("map"));
    }

    [Fact]
    public void Vibration_follows_the_presence_key()
    {
        // Compared as a difference around both calls: the call without the key must add nothing
        // and the one with it must add one.
        var before = Haptics.Count;
        _gm.Vibration();
        PlayerPrefs.SetInt("VIBRATION", 1);
        _gm.Vibration();
        Assert.Equal(before + 1, Haptics.Count);
    }

    [Fact]
    public void Flushed_values_survive_a_restart_of_the_store()
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "prefs.json");
        // The manager already exists here, so this also shows that its setters write to whichever
        // store is current.
        Rt.Prefs = new Preferences(path);
        _gm.Money = 777;
        _gm.Spin = 2;
        // No Save is called, so the values can only be in the file if the setters flush them.
        var reopened = new Preferences(path);
        Assert.Equal(777, reopened.GetInt("coin"));
        Assert.Equal(2, reopened.GetInt("转 "));
        dir.Delete(true);
    }
}

/// <summary>
/// Both prompts depend on the map, but on different ones: the rate prompt uses the map set by
/// SetIsPlayingMap, the tutorial uses the Map property.
/// </summary>
public sealed class RateAndTutorialTests : GameTestBase
{
    [Theory]
    [InlineData(5, true)]
    [InlineData(15, true)]
    [InlineData(1, false)]
    [InlineData(50, false)]
    [InlineData(51, false)]
    public void Rate_prompt_follows_the_listed_maps(int map, bool expected)
    {
        var gm = GameplayManager.Instance!;
        // Maps 1, 50 and 51 guard against loose text matching: "1" occurs inside "15" and must
        // still not count as listed.
        GameplayManager.LEVEL_RATE = ",5,15,30,";
        gm.SetIsPlayingMap(map);
        Assert.Equal(expected, gm.CanShowRate);
        // Once this key is stored, even a listed map gives no prompt.
        PlayerPrefs.SetString("keyrate", "1");
        Assert.False(gm.CanShowRate);
    }

    [Fact]
    public void Tutorial_shows_on_map_one_only_and_its_setter_writes_the_mark()
    {
        var gm = GameplayManager.Instance!;
        Assert.True(gm.CanShowTutorial);
        gm.CanShowTutorial = false;
        Assert.True(PlayerPrefs.HasKey("Tutorial"));
        Assert.True(gm.CanShowTutorial); // the getter does not read the mark
        gm.CanShowTutorial = true;
        Assert.False(PlayerPrefs.HasKey("Tutorial"));
        gm.Map = 2;
        Assert.False(gm.CanShowTutorial);
    }
}
