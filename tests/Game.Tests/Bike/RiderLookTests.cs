/*
 * Judges a rider's look by its current animation track, by whether the body parts' sprites are
 * enabled and, for the player, by the quads the skeleton really draws. The player's rider comes
 * from the sandbox, and the rival replays a recording made by hand over flat ground. A third rider
 * is instantiated straight from its asset, so that Bind can be called first with a path that has
 * no data and then with one that has. The helpers at the top step the frames, collect the parts'
 * sprites and compare them with the skeleton corner by corner.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>
/// The rider's look in a race: the skin's skeleton plays "base" while riding and "die" after a crash,
/// draws the rider exactly where the ragdoll's parts are (in place of their sprites), and a rival's is
/// recoloured and drawn behind; without skeleton data the parts' sprites draw the rider.
/// </summary>
public sealed class RiderLookTests : GameTestBase
{
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Frame(1 / 60.0);
    }

    private static SpriteRenderer[] RiderSprites(PlayerManager pm) =>
        pm.playerSimulator!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>Every rider part's sprite, drawn as it would draw itself, against the skeleton's quads of the same texture.</summary>
    private static void AssertDrawnOnTheParts(PlayerManager pm, string when)
    {
        var look = pm.animation!.skeleton!;
        var drawn = new DrawList();
        look.Draw(drawn, ViewBounds.Everything);
        var sprites = RiderSprites(pm);
        // One quad for each part: a missing or surplus skeleton quad fails here, before the
        // pairing by texture.
        Assert.Equal(sprites.Length, drawn.Count);
        foreach (var s in sprites)
        {
            var own = new DrawList();
            // The sprite is disabled while the skeleton shows the rider, but calling Draw directly
            // still gives the quad it would have drawn.
            s.Draw(own, ViewBounds.Everything);
            var q = own.Quads[0];
            // Single throws when no quad or more than one has this texture, so the pairing relies
            // on each part having a texture of its own.
            var match = drawn.Quads.ToArray().Single(d => ReferenceEquals(d.Texture, q.Texture));
            // Corners are compared in order, so a quad that covers the same area but is turned or
            // mirrored fails too.
            foreach (var (a, b) in new[] { (q.P0, match.P0), (q.P1, match.P1), (q.P2, match.P2), (q.P3, match.P3) })
                Assert.True(Vector2.Distance(a, b) < 1e-4f, $"{when}: {s.gameObject.name} drawn at {b}, its part is at {a}");
        }
    }

    [Fact]
    public void The_player_rider_is_the_skin_skeleton_on_the_ragdoll_playing_base_then_die()
    {
        var run = Sandbox.Build(Rt, new GameOptions());
        var pm = run.bike!;
        var race = new NoRace();
        Rt.SetService<IBikeRaceHost>(race);
        Frames(30);

        var look = pm.animation!.skeleton;
        Assert.NotNull(look);
        Assert.True(look!.IsValid);
        Assert.Equal("CharacterAnimation/Anim 0/bike_00_SkeletonData", look.skeletonDataAsset);
        var track = look.AnimationState.GetCurrent(0)!;
        Assert.Equal(("base", false), (track.Animation.Name, track.Loop));
        Assert.All(RiderSprites(pm), s => Assert.False(s.enabled));
        // One skeleton replaces several sprites and has a single sorting order, the lowest found
        // among them.
        Assert.Equal(RiderSprites(pm).Min(s => s.sortingOrder), look.sortingOrder);
        AssertDrawnOnTheParts(pm, "riding");

        pm.bodyTrigger[0].trigger!();
        // The track is fetched again because the crash sets a new one. No frame has run since the
        // trigger, so the change to "die" must happen within that call.
        track = look.AnimationState.GetCurrent(0)!;
        Assert.Equal(("die", false), (track.Animation.Name, track.Loop));
        Assert.Equal("die", pm.animation.current);
        Frames(45); // the ragdoll flies off the bike
        AssertDrawnOnTheParts(pm, "after the crash");
    }

    /// <summary>
    /// A race host with no effect: it ignores the game-over request and offers no handling rows, as
    /// only the look is checked here.
    /// </summary>
    private sealed class NoRace : IBikeRaceHost
    {
        public bool IsDoneMap { get; set; }
        public void ShowGameOver() { }
        public (IReadOnlyList<BikeHandling> rows, int level) Handling() => (Array.Empty<BikeHandling>(), 0);
    }

    [Fact]
    public void A_rival_rider_is_its_skin_skeleton_recoloured_behind_the_player_and_plays_die_at_its_crash()
    {
        // No sandbox is built in this test, so the template types, bike assets, layers and physics
        // steppers are set up by hand before the rival is added.
        TemplateReader.RegisterAssembly(typeof(RunRecordMoto).Assembly);
        BikeAssets.Register(Rt.Assets);
        BikeLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();
        var gm = GameplayManager.Instance!;
        gm.colorBot = new Color(200, 120, 90);
        gm.SetIsPlayingMap(2);
        var ground = new SceneObject("ground") { layer = BikeLayers.Ground };
        // Two units high and centred at y = -1, the box has its top at y = 0 and runs from x =
        // -100 to 300, well beyond the recorded ride.
        ground.transform.position = new Vector2(100f, -1f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(400f, 2f);
        var run = new RecordDataMoto { isDie = true, name = "test run" };
        // Comes before the loop because the frames are added to currentRecordTurn. The 120 frames
        // lie 0.16 apart, so the ride ends at x = 119 * 0.16 = 19.04.
        run.CreateRecordMoto();
        for (var i = 0; i < 120; i++) run.currentRecordTurn!.listRecordFrame.Add(new RecordFrame(new Vector2(i * 0.16f, 0.6f), 0f));
        var rival = new RunRecordMoto { botName = "Comet", idSkinBot = 4 };
        rival.randomRecordDataMoto.Add(run);
        new SceneObject("rival").AddComponent(rival);
        // Published after the rival has joined the scene, and for the same map, 2, that was given
        // to SetIsPlayingMap.
        RxManager.loadMap.OnNext(2);
        Frames(2);

        var look = rival.animation!.skeleton!;
        Assert.Equal("CharacterAnimation/Anim 4/bike_00_SkeletonData", look.skeletonDataAsset);
        Assert.Equal(gm.colorBot, look.color);
        var parts = rival.playerSimulator!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.All(parts, s => Assert.False(s.enabled));
        // Its sprites' order and the player's less the rivals' offset.
        Assert.Equal(parts.Min(s => s.sortingOrder), look.sortingOrder);
        Assert.True(look.sortingOrder < 0);
        Assert.Equal("base", look.AnimationState.GetCurrent(0)!.Animation.Name);

        // At most 360 frames, 6 s of game time, so a rival that does not finish fails the next
        // check instead of hanging the test.
        for (var f = 0; f < 60 * 6 && !rival.isFinish; f++) Rt.Frame(1 / 60.0);
        Assert.True(rival.isFinish);
        var track = look.AnimationState.GetCurrent(0)!;
        Assert.Equal(("die", false), (track.Animation.Name, track.Loop));
    }

    [Fact]
    public void Without_skeleton_data_the_parts_sprites_draw_the_rider_and_the_calls_are_remembered()
    {
        TemplateReader.RegisterAssembly(typeof(PlayerManager).Assembly);
        BikeAssets.Register(Rt.Assets);
        BikeLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();
        // The bike made from its asset without the binding a spawn does.
        var pm = SceneObject.Instantiate(Rt.Assets.Load<SceneObject>("Moto/moto 0")!, new Vector2(0, 2), 0, null).GetComponent<PlayerManager>()!;
        var look = pm.animation!;
        Assert.Equal("base", look.current);

        // Missing data is answered with false, not with an exception, and must leave nothing half
        // done: no skeleton, no SkeletonAnimation among the children, and the sprites still on.
        Assert.False(look.Bind("CharacterAnimation/Anim 999/bike_00_SkeletonData", pm.playerSimulator!.transform));
        Assert.Null(look.skeleton);
        // The predicate accepts everything, so this passes only when the collection is empty.
        Assert.DoesNotContain(pm.GetComponentsInChildren<SkeletonAnimation>(includeInactive: true), _ => true);
        Assert.All(RiderSprites(pm), s => Assert.True(s.enabled));
        // With no skeleton to take them, the colour and the animation call are kept by the look
        // itself, and the later Bind has to hand both on.
        look.color = new Color(10, 20, 30);
        look.SetAnimation(0, "die", false);
        Assert.Equal(("die", false), (look.current, look.loop));
        Frames(2);

        // Bound later to data that exists: the remembered call plays, the sprites give way.
        Assert.True(look.Bind(RiderAnimation.DataPathOf(0), pm.playerSimulator.transform));
        Assert.Equal("die", look.skeleton!.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal(new Color(10, 20, 30), look.skeleton.color);
        Assert.All(RiderSprites(pm), s => Assert.False(s.enabled));
    }

    /// <summary>
    /// Only a number standing alone after the space counts: "x7" is not a number, and a bare "7"
    /// has nothing before it. Those paths give null, which keeps them apart from skin 0.
    /// </summary>
    [Theory]
    [InlineData("Moto/moto 0", 0)]
    [InlineData("Moto/moto 17", 17)]
    [InlineData("Moto/moto", null)]
    [InlineData("Moto/moto x7", null)]
    [InlineData("7", null)]
    public void The_skin_of_a_bike_is_the_number_ending_its_path(string path, int? skin)
    {
        Assert.Equal(skin, RiderAnimation.SkinOfBikePath(path));
    }
}
