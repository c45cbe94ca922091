/*
 * Checks that the world renderer adds collider outlines after the sprites once ShowPhysics is set.
 * The scene holds a dynamic box, a static one and a sprite, and the same draw list is filled
 * twice, with the switch off and then on. The outline quads are then told apart by colour and
 * measured in metres.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Rendering;

public sealed class PhysicsDebugViewTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Outlines_of_colliders_are_drawn_over_the_world_when_switched_on()
    {
        var box = new SceneObject("box");
        box.transform.position = new Vector2(0, 2);
        box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite("s", new Texture("t", 4, 4));
        var cam = new SceneObject("cam").AddComponent<Camera>();
        _rt.ActiveScene.Physics.Step(0.02f);

        var list = new DrawList();
        var world = WorldRenderer.For(_rt)!;
        world.Fill(list, cam, new Point(1000, 1000));
        Assert.Equal(1, list.Count);

        world.ShowPhysics = true;
        world.Fill(list, cam, new Point(1000, 1000));
        var quads = list.Quads.ToArray();
        Assert.Same(sprite.sprite.Texture, quads[0].Texture); // the sprite first, the outlines over it
        var lines = quads.Skip(1).ToArray();
        Assert.Equal(8, lines.Length); // two boxes, four edges each
        // The dynamic box's outline spans its 2 m width around x = 0, two pixels (0.02 m here) thick.
        var dynamicEdges = lines.Where(q => q.Color == new Color(80, 240, 80)).ToArray();
        Assert.Equal(4, dynamicEdges.Length);
        var xs = dynamicEdges.SelectMany(q => new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }).ToArray();
        // Half the width plus half the line's thickness: 1 + 0.01.
        Assert.Equal(-1.01f, xs.Min(), 3);
        Assert.Equal(1.01f, xs.Max(), 3);
        // The box's top lies at 2.5, less a few millimetres fallen in the one step. Its sides have
        // one end near 1.5, so the top edge alone has both P0 and P1 above 2.4.
        var top = dynamicEdges.Single(q => q.P0.Y > 2.4f && q.P1.Y > 2.4f);
        Assert.Equal(0.02f, MathF.Abs(top.P0.Y - top.P3.Y), 4);
    }
}
