/*
 * Runs nitro, coins, the spin trigger and the upgrade pace inside a booted race, with the base
 * class supplying the game, the race and the frame clock. Flips and bonuses are published on
 * RxManager, NitroManager adds them to its store in seconds, and a frame with the gas held turns
 * that store into a faster physics time scale. The store changes as soon as a message is
 * published, but a burn starts or pauses when a frame runs, so tests step a frame before they read
 * the pace. Coin rules are mostly tested by calling the trigger handler directly, with one real
 * ride through a line of coins.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>The nitro store and its burn, the coins and the magnet, the spin trigger, on a race of a flat test map.</summary>
public sealed class NitroTests : FlowTestBase
{
    private NitroManager Nitro => Race.GetComponent<NitroManager>()!;
    private MotoController Moto => Game.player!.motoControl!;
    /// <summary>
    /// The main physics world's time scale. It equals TimeConvert() normally and TimeConvert() ×
    /// nitroScale while nitro burns with the gas held.
    /// </summary>
    private static float Pace => PhysicSettingBase.Instance!.timeScalePhysic;

    /// <summary>
    /// Boots, finishes loading and runs 0.2 s of frames, so that the player exists before a test
    /// touches Nitro or Moto.
    /// </summary>
    private void StartRace(int map = 2)
    {
        Boot(progressMap: 2, startMap: map);
        FinishLoading();
        Frames(0.2);
        Assert.True(Game.player.Alive());
    }

    /// <summary>
    /// Each flip is worth 2 s, so 0.5 + 2 × 2 = 4.5. The display counts whole units of 2 s: 4.5
    /// holds two, and the 0.5 s left over fills 0.5 / 2 = 0.25 of the image.
    /// </summary>
    [Fact]
    public void A_double_flip_on_half_a_second_gives_4_5_s_shows_X2_a_quarter_filled_and_burns_from_the_next_frame_with_gas()
    {
        StartRace();
        Nitro.currentNitro = 0.5f;
        RxManager.flip.Publish(2);
        Assert.Equal(4.5f, Nitro.currentNitro, 4);
        Assert.True(Nitro.textNitro!.gameObject.activeSelf);
        Assert.Equal("X2", Nitro.textNitro.text);
        Assert.Equal(0.25f, Nitro.imageNitro!.fillAmount, 4);

        Moto.AddSpeed();
        Rt.Frame(1.0 / 60);
        Assert.True(Nitro.isBurningNitro);
        Assert.Equal(NitroManager.TimeConvert() * NitroManager.nitroScale, Pace, 4);
        Assert.True(Nitro.currentNitro < 4.5f);
        Assert.True(Moto.effectPowerUp!.activeSelf, "the boost flame shows while nitro burns");
    }

    [Fact]
    public void Under_one_unit_nothing_burns_one_more_flip_starts_a_burn_that_runs_down_to_zero()
    {
        StartRace();
        Moto.AddSpeed();
        // The gas is already held, so the amount, just short of the 2 s unit, is what keeps the
        // burn from starting.
        Nitro.currentNitro = 1.9f;
        Frames(0.5);
        Assert.False(Nitro.isBurningNitro);
        Assert.Equal(1.9f, Nitro.currentNitro, 4);
        Assert.Equal(NitroManager.TimeConvert(), Pace, 4);
        Assert.False(Nitro.textNitro!.gameObject.activeSelf, "no whole unit: no count shown");

        RxManager.flip.Publish(1);
        Assert.Equal(3.9f, Nitro.currentNitro, 4);
        Rt.Frame(1.0 / 60);
        Assert.True(Nitro.isBurningNitro);
        // Runs longer than the 3.9 s in store. The 2 s unit is a condition for starting and not
        // for going on: the burn continues below it until the store is exactly 0.
        Frames(4.2);
        Assert.Equal(0f, Nitro.currentNitro);
        Assert.False(Nitro.isBurningNitro);
        Assert.Equal(NitroManager.TimeConvert(), Pace, 4);
        Assert.Equal(3.9f, Nitro.secondsBurned, 1);
    }

    [Fact]
    public void Releasing_the_gas_mid_burn_restores_the_pace_at_once_and_keeps_the_rest_for_later()
    {
        StartRace();
        Moto.AddSpeed();
        RxManager.flip.Publish(2);
        Frames(1.0);
        var left = Nitro.currentNitro;
        // Two flips put 4 s into the empty store and one second of burning uses about one, leaving
        // near 3. The range allows for frame rounding.
        Assert.InRange(left, 2.8f, 3.2f);
        Moto.StopSpeed();
        Rt.Frame(1.0 / 60);
        Assert.Equal(NitroManager.TimeConvert(), Pace, 4);
        Frames(1.0);
        Assert.Equal(left, Nitro.currentNitro, 4);
        Assert.True(Nitro.isBurningNitro, "the burn pauses, it does not end");
        Moto.AddSpeed();
        Rt.Frame(1.0 / 60);
        Assert.Equal(NitroManager.TimeConvert() * NitroManager.nitroScale, Pace, 4);
    }

    [Fact]
    public void A_new_bike_clears_the_store_and_bonuses_that_are_not_nitro_or_not_finite_add_nothing()
    {
        // The refused bonuses go first, while the store is empty, so 0 proves that none got in; a
        // NaN or infinity would spoil later sums. The valid 3 s then shows that the channel works
        // and gives the new bike something to clear.
        StartRace();
        RxManager.addTimeNitro.Publish(new OnNextNitro(false, 5f));
        RxManager.addTimeNitro.Publish(new OnNextNitro(true, float.NaN));
        RxManager.addTimeNitro.Publish(new OnNextNitro(true, float.PositiveInfinity));
        Assert.Equal(0f, Nitro.currentNitro);
        RxManager.addTimeNitro.Publish(new OnNextNitro(true, 3f));
        Assert.Equal(3f, Nitro.currentNitro);
        Game.CreatePlayer(new Vector2(0, 1));
        Assert.Equal(0f, Nitro.currentNitro);
    }

    [Fact]
    public void The_start_nitro_power_up_gives_one_unit_when_it_is_equipped()
    {
        StartRace();
        // The second flag is the start nitro. It gives 2 s, one whole unit, hence "X1".
        Game.player!.EquipPowerUp(false, true, false, false);
        Assert.Equal(2f, Nitro.currentNitro);
        Assert.Equal("X1", Nitro.textNitro!.text);
    }

    // ---------------- coins ----------------

    private TriggerMagnet Coin(Vector2 at, int value = 3, float nitro = 0.5f)
    {
        var o = new SceneObject("coin") { layer = MapLayers.Trigger };
        o.transform.position = at;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().isTrigger = true;
        var fly = o.AddComponent<CoinTargetPlayer>();
        fly.enabled = false;
        var c = o.AddComponent<TriggerMagnet>();
        c.coinValue = value;
        c.timeNitro = nitro;
        c.coinTargetPlayer = fly;
        c.audioCoin = new AudioClip("coin test", new float[16]);
        c.onNextNitro = new OnNextNitro(false, nitro);
        return c;
    }

    /// <summary>
    /// Makes a collider with the given tag to pass straight to OnTriggerEnter2D, so that a touch
    /// does not depend on a physics step.
    /// </summary>
    private static Collider2D Tagged(string tag, Vector2 at)
    {
        var o = new SceneObject("toucher " + tag) { tag = tag };
        o.transform.position = at;
        return o.AddComponent<CircleCollider2D>();
    }

    [Fact]
    public void A_coin_the_magnet_reached_but_the_bike_never_touched_keeps_flying_to_the_magnet_and_is_not_collected()
    {
        StartRace();
        // Far from the bike, which would collect the coin on the way.
        var coin = Coin(new Vector2(30, 8));
        var magnet = Tagged(TriggerMagnet.MagnetTag, new Vector2(20, 6));
        coin.OnTriggerEnter2D(magnet);
        Assert.True(coin.coinTargetPlayer!.enabled);
        Assert.Equal(0, Game.coinCacheInMap);
        Frames(0.25);
        var halfway = coin.transform.position;
        // The range leaves out both end points: the coin has left its place but has not arrived.
        Assert.InRange(halfway.X, 20.01f, 29.99f);
        Frames(0.5);
        Assert.Equal(magnet.transform.position.X, coin.transform.position.X, 2);
        // The flight reads the magnet's position again as it goes, so a coin that has already
        // arrived follows when the magnet moves.
        magnet.transform.position = new Vector2(24, 7);
        Frames(0.1);
        Assert.Equal(24f, coin.transform.position.X, 2);
        Assert.True(coin.gameObject.Alive());
        Assert.Equal(0, Game.coinCacheInMap);

        coin.OnTriggerEnter2D(Tagged(MapTags.Motor, new Vector2(24, 7)));
        Assert.Equal(3, Game.coinCacheInMap);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void A_coin_adds_its_value_and_sound_and_gives_nitro_only_with_cash_nitro(bool cash, float nitro)
    {
        StartRace();
        Game.cacheCashNitro = cash;
        var sounds = new List<AudioClip>();
        using var _ = RxManager.playAudioE.SubscribeSafe(sounds.Add);
        var coin = Coin(new Vector2(5, 1));
        // Rider and wheel can touch a coin in the same step, before the coin is removed by the
        // next frame. The second touch must add no value, sound or nitro.
        coin.OnTriggerEnter2D(Tagged(MapTags.Player, new Vector2(5, 1)));
        coin.OnTriggerEnter2D(Tagged(MapTags.Motor, new Vector2(5, 1))); // the wheel in the same step: counted once
        Assert.Equal(3, Game.coinCacheInMap);
        Assert.Single(sounds);
        Assert.Equal(nitro, Nitro.currentNitro, 4);
        Rt.Frame(1.0 / 60);
        Assert.False(coin.gameObject.Alive());
    }

    [Theory]
    [InlineData(MapTags.Bot)]
    [InlineData(MapTags.MotorBot)]
    public void Rivals_never_collect_coins(string tag)
    {
        StartRace();
        var coin = Coin(new Vector2(5, 1));
        coin.OnTriggerEnter2D(Tagged(tag, new Vector2(5, 1)));
        Assert.Equal(0, Game.coinCacheInMap);
        Assert.True(coin.gameObject.Alive());
    }

    [Fact]
    public void The_bike_riding_through_a_line_of_coins_collects_them_and_the_race_display_counts_them()
    {
        StartRace();
        // Five coins worth 2 stand at X 6, 8, 10, 12 and 14, low enough for the bike to hit. Here
        // physics contacts do the collecting, and exactly 10 also shows that no coin was missed or
        // counted twice.
        for (var i = 0; i < 5; i++) Coin(new Vector2(6 + 2 * i, 0.9f), value: 2);
        Moto.AddSpeed();
        Frames(4);
        Assert.Equal(10, Game.coinCacheInMap);
        var shown = Race.GetComponent<RaceCoins>()!;
        Assert.Equal("10", shown.textCoin!.text);
    }

    // ---------------- spin trigger ----------------

    [Fact]
    public void A_spin_trigger_reached_with_both_wheels_on_the_ground_ends_at_once()
    {
        StartRace();
        // Both wheels must be down first: in that state the controller ends a spin request at once
        // instead of turning the bike.
        Frames(1.0); // the bike settles on its wheels
        Assert.False(Moto.isFly);
        var o = new SceneObject("spin trigger");
        var t = o.AddComponent<TriggerSpinPlayer>();
        t.angle = 0;
        t.rotate = 1;
        var rider = Game.player!.playerTrigger!.GetComponent<Collider2D>()!;
        Assert.Equal(MapTags.Player, rider.tag);
        t.OnTriggerEnter2D(rider);
        Rt.Frame(1.0 / 60);
        Assert.True(t.trigger);
        Assert.False(o.activeSelf);
        Assert.False(Race.istutSpin);
        Assert.Equal(0, Moto.rotate);
        t.OnTriggerEnter2D(rider); // once only
    }

    // ---------------- pace of the upgrade level ----------------

    private float SecondsToCover(int level, float distance)
    {
        Game.currenLevelUpgrade = level;
        Game.CreatePlayer(new Vector2(0, 1));
        Frames(0.5);
        var moto = Game.player!.motoControl!;
        var x0 = moto.moto!.position.X;
        moto.AddSpeed();
        var t = 0f;
        while (moto.moto.position.X < x0 + distance && t < 20f)
        {
            Rt.Frame(1.0 / 60);
            t += 1f / 60;
        }
        moto.StopSpeed();
        return t;
    }

    [Fact]
    public void A_bike_of_a_higher_upgrade_level_covers_the_same_flat_stretch_faster_by_the_ratio_of_their_time_factors()
    {
        StartRace();
        var tables = Game.currentUpgradeData.listStatUpgradeByLevel;
        var high = tables.Length - 1;
        var slow = tables[0].timeConvert;
        var fast = tables[high].timeConvert;
        // Keeps the 3 % tolerance below meaningful: with a ratio of at least 1.05 the lower bound
        // is above 1.05 × 0.97 = 1.0185, so two equal times could not pass.
        Assert.True(fast > slow * 1.05f, $"the shipped table has no real pace difference ({slow} against {fast})");
        var tSlow = SecondsToCover(0, 15f);
        Assert.Equal(slow, Pace, 4);
        var tFast = SecondsToCover(high, 15f);
        Assert.Equal(fast, Pace, 4);
        Assert.InRange(tSlow / tFast, fast / slow * 0.97f, fast / slow * 1.03f);
    }
}
