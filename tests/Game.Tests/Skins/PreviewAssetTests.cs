/*
 * Compares each bike's preview skeleton with the bike's own JSON file and then plays and draws it.
 * BikeArt and BikeSkins are registered first so that the preview can be loaded by path. Sprites
 * gathers the names from the bike's object tree, which are matched with the sprites attached to
 * the skeleton's slots. Finally a SkeletonAnimation runs in the test runtime and its draw list is
 * counted.
 */
using System.Text.Json.Nodes;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using Xunit;

namespace MotoKestrel.Game.Tests.Skins;

/// <summary>The shipped skin previews: one per bike asset, loadable, with the animations the screens play, showing the bike's own parts.</summary>
public sealed class PreviewAssetTests : GameTestBase
{
    /// <summary>
    /// Yields the ids 0 to SkinCount - 1, so a new skin is tested without a change here.
    /// </summary>
    public static TheoryData<int> SkinIds()
    {
        var d = new TheoryData<int>();
        for (var i = 0; i < BikeArt.SkinCount; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Every_skin_has_a_preview_with_its_bikes_sprites_and_the_animations_the_screens_play(int id)
    {
        BikeArt.Register(Rt.Assets);
        BikeSkins.Register(Rt.Assets);
        var path = $"CharacterAnimation/Anim {id}/bike_00_SkeletonData";
        var data = Rt.Assets.Load<SkeletonData>(path);
        Assert.NotNull(data);
        foreach (var name in new[] { "idle3", "idle", "idle2", "base", "die" }) Assert.NotNull(data!.FindAnimation(name));
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);

        // The preview shows exactly the sprites the race bike draws (power-up marks aside).
        var bike = JsonNode.Parse(File.ReadAllText(Path.Combine(FindContent(), "Moto", $"moto {id}.json")))!;
        var bikeSprites = Sprites(bike).Where(s => !s.StartsWith("Bike/icon ", StringComparison.Ordinal)).OrderBy(s => s).ToArray();
        // Both lists are sorted but keep duplicates, so slot order is free while a sprite used
        // twice must appear twice in each.
        var previewSprites = data!.Slots.Select(s => s.GetAttachment(s.AttachmentName)!.SpritePath).OrderBy(s => s).ToArray();
        Assert.Equal(bikeSprites, previewSprites);
        Assert.All(data.Slots, s => Assert.False(s.GetAttachment(s.AttachmentName)!.Missing));

        var o = new SceneObject("preview");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = path;
        Assert.NotNull(anim.AnimationState.SetAnimation(0, "idle3", true));
        // Steps the animation a little so that the drawing below comes from a playing pose, not
        // just the setup.
        for (var i = 0; i < 10; i++) Rt.Frame();
        var list = new DrawList();
        anim.Draw(list, ViewBounds.Everything);
        // One draw entry per slot is expected, so a part that vanishes during idle3 fails the
        // test.
        Assert.Equal(data.Slots.Count, list.Count);
    }

    /// <summary>
    /// Walks the tree depth first: a node's own SpriteRenderer sprites, then those of its children.
    /// Nodes without components or children and renderers without a sprite add nothing, and the
    /// "asset:" marker is removed so the names compare with SpritePath.
    /// </summary>
    private static IEnumerable<string> Sprites(JsonNode n)
    {
        if (n["components"] is JsonArray comps)
            foreach (var c in comps)
                if ((string?)c!["type"] == "SpriteRenderer" && (string?)c["sprite"] is { } s)
                    yield return s.Replace("asset:", "");
        if (n["children"] is JsonArray ch)
            foreach (var c in ch)
                foreach (var s in Sprites(c!))
                    yield return s;
    }
}
