/*
 * Checks the bike skins against the shipped content. The per-skin test loads each template through
 * the asset store, which works once the bike types and loaders are registered on it. The table
 * test compares palettes, decals and handling factors in memory, and the file test rebuilds each
 * skin from 1 up from its vehicle's base bike and compares JSON trees. The last test adds rivals
 * one by one and checks the skin ids they draw against the player's and each other's.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>Every skin id has a complete bike that draws, the skins look different, and the shipped bike files are what the writer makes.</summary>
public sealed class BotSkinTests : GameTestBase
{
    public static TheoryData<int> SkinIds()
    {
        var d = new TheoryData<int>();
        for (var id = 0; id < BikeSkins.Count; id++) d.Add(id);
        return d;
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Every_skin_has_a_complete_bike_whose_pictures_all_exist(int id)
    {
        TemplateReader.RegisterAssembly(typeof(BikeSkins).Assembly);
        BikeAssets.Register(Rt.Assets);
        var template = Rt.Assets.Load<SceneObject>(RunRecordMoto.BikePath(id));
        Assert.NotNull(template);
        Assert.Empty(BikeAssets.MissingParts(template));
        var sprites = template.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.All(sprites, s => Assert.NotNull(s.sprite));
        // The frame (of its vehicle's shape) and the rider are drawn in this skin's own pictures.
        var style = BikeShape.OfSprite(template.transform.Find("frame")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.Name).Style;
        // The name of the frame's sprite gives the style prefix, so the expected picture follows
        // the vehicle this skin belongs to, while the rider's head has no prefix.
        Assert.Contains(sprites, s => s.sprite!.Name == $"Bike/{style}frame {id}");
        Assert.Contains(sprites, s => s.sprite!.Name == $"Bike/rider head {id}");
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void No_two_skins_share_their_colours_and_handling_stays_within_a_few_percent()
    {
        var seen = new HashSet<(uint, uint, uint)>();
        for (var id = 0; id < BikeSkins.Count; id++)
        {
            var s = BikeSkins.Get(id);
            var p = s.Palette;
            // Add returns false for a triple already in the set, so the message names the later of
            // two clashing skins.
            Assert.True(seen.Add(((uint)p.Body, (uint)p.Jersey, (uint)p.Helmet)), $"skin {id} repeats the colours of another skin");
            if (id > 0) Assert.NotEqual(BikeDecal.None, s.Decal);
            Assert.InRange(s.DriveFactor, 0.97f, 1.03f);
            Assert.InRange(s.TiltFactor, 0.97f, 1.03f);
        }
    }

    [Fact]
    public void The_shipped_bike_files_are_the_writers_output_from_their_vehicles_base()
    {
        var dir = Path.Combine(FindContent(), "Moto");
        var vehicleOf = BikeSkins.VehiclesOfSkins(File.ReadAllText(Path.Combine(FindContent(), "Catalog", "DataSkinKestrel.json")));
        for (var id = 1; id < BikeSkins.Count; id++)
        {
            var baseAsset = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, BikeSkins.BaseAssetOf(vehicleOf[id]) + ".json")))!;
            var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, $"moto {id}.json")));
            // DeepEquals compares the JSON trees, so indentation or line ends in the shipped file
            // do not matter, but a changed value does.
            Assert.True(JsonNode.DeepEquals(BikeSkins.MakeTemplate(baseAsset, id), shipped), $"moto {id}.json differs from what tools/SkinWriter makes: run it again after changing a vehicle's base bike or the skin table");
        }
    }

    [Fact]
    public void A_rival_skin_drawn_at_random_is_neither_the_players_nor_another_rivals()
    {
        var gm = GameplayManager.Instance!;
        gm.SetIsPlayingMap(2);
        gm.SetCurrentSkinID(5);
        RunRecordMoto.random = new Random(11);
        var run = new RecordDataMoto();
        run.CreateRecordMoto();
        run.RecordMoto(new SceneObject("frame").AddComponent<Rigidbody2D>());
        var ids = new List<int>();
        // The ids run from 0 to MAX_ID_SKIN - 1 and the player holds 5, so this many rivals use up
        // every id that is left; one repeat would show in the Distinct count.
        for (var i = 0; i < GameplayManager.MAX_ID_SKIN - 1; i++)
        {
            var r = new RunRecordMoto();
            r.randomRecordDataMoto.Add(run);
            new SceneObject("rival").AddComponent(r);
            ids.Add(r.idSkinBot);
        }
        Assert.DoesNotContain(5, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.InRange(id, 0, GameplayManager.MAX_ID_SKIN - 1));
        Assert.Equal(ids, RunRecordMoto.listIdBotRandom);
    }
}
