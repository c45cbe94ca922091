/*
 * Compares Rigidbody2D.Place with setting position and then rotation, by running two identical
 * scenes side by side. Build makes the same bodies in each; every step the test poses the hinged
 * pair by setters in one scene and by Place in the other, steps both worlds and compares the
 * bodies, their transforms and a child object. The theory runs once with the pair awake and once
 * with it put to sleep before each pose. A separate test covers a body whose object is inactive.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>
/// <see cref="Rigidbody2D.Place"/> moves a body to a pose in one move: everything the world then simulates,
/// and every transform, must be bit for bit what setting the position and then the rotation gives.
/// </summary>
public sealed class PlaceTests : PhysicsFixture
{
    private const int Carried = 8, Others = 9;

    /// <summary>A hinged pair carried around a circle (a child object on the second), a box falling through it onto the ground.</summary>
    private static (Rigidbody2D[] bodies, Transform child) Build(Scene scene)
    {
        Ground(scene: scene);
        var a = Box(new Vector2(0, 3), new Vector2(0.6f, 0.3f), scene: scene, name: "a");
        var b = Box(new Vector2(0.7f, 3), new Vector2(0.6f, 0.3f), scene: scene, name: "b");
        var hinge = b.gameObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = a;
        // The hinge sits at x = 0.7 - 0.35 = 0.35, midway between a's right edge at 0.3 and b's
        // left edge at 0.4.
        hinge.anchor = new Vector2(-0.35f, 0);
        var child = new SceneObject("child", b.transform, scene);
        child.transform.localPosition = new Vector2(0.2f, 0.1f);
        a.gameObject.layer = b.gameObject.layer = Carried;
        var falling = Box(new Vector2(0.3f, 6), new Vector2(0.5f, 0.5f), scene: scene, name: "falling");
        falling.gameObject.layer = Others;
        return (new[] { a, b, falling }, child.transform);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Placing_a_body_ends_where_its_two_setters_end_bit_for_bit(bool asleep)
    {
        // The carried pair must collide with nothing: not with itself, the falling box or the
        // ground on layer 0. Others keeps its contact with layer 0, so the box can land. These
        // settings are static and are undone by the fixture.
        PhysicsLayers.IgnoreLayerCollision(Carried, Carried);
        PhysicsLayers.IgnoreLayerCollision(Carried, Others);
        PhysicsLayers.IgnoreLayerCollision(Carried, 0);
        var bySetters = Rt.CreateScene("setters");
        var byPlace = Rt.CreateScene("place");
        var (s, sChild) = Build(bySetters);
        var (p, pChild) = Build(byPlace);
        for (var step = 0; step < 120; step++)
        {
            // Only a and b are posed; the falling box at index 2 is left to the simulation.
            for (var i = 0; i < 2; i++)
            {
                // The second body runs one radian ahead and 200 degrees behind: at step 10 its
                // angle is 1.5 and its rotation 73 - 200 = -127 degrees.
                var angle = step * 0.05f + i;
                var at = new Vector2(MathF.Cos(angle) * 2.3f, 3f + MathF.Sin(angle) * 1.7f);
                var deg = step * 7.3f - 200f * i;
                if (asleep) { s[i].Sleep(); p[i].Sleep(); }
                s[i].position = at;
                s[i].rotation = deg;
                p[i].Place(at, deg);
            }
            bySetters.Physics.Step(0.02f);
            byPlace.Physics.Step(0.02f);
            for (var i = 0; i < s.Length; i++)
            {
                // Compared without a tolerance and after each step, so a rounding difference shows
                // at the step where it first appears.
                Assert.Equal(s[i].position, p[i].position);
                Assert.Equal(s[i].rotation, p[i].rotation);
                Assert.Equal(s[i].velocity, p[i].velocity);
                Assert.Equal(s[i].angularVelocity, p[i].angularVelocity);
                Assert.Equal(s[i].worldCenterOfMass, p[i].worldCenterOfMass);
                Assert.Equal(s[i].IsAwake(), p[i].IsAwake());
                Assert.Equal(s[i].transform.position, p[i].transform.position);
                Assert.Equal(s[i].transform.rotation, p[i].transform.rotation);
            }
            Assert.Equal(sChild.position, pChild.position);
        }
        Assert.True(s[2].position.Y < 1f, "the falling box went through the carried pair to the ground");
        // Neither the pose nor the step may wake a body that was put to sleep, and an awake one
        // must still be awake.
        Assert.Equal(asleep, !p[0].IsAwake());
    }

    [Fact]
    public void A_body_out_of_the_world_is_placed_through_its_transform()
    {
        var rb = Box(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        // Takes the body out of the simulation, so the pose has to be kept by the transform until
        // the object is active again.
        rb.gameObject.SetActive(false);
        rb.Place(new Vector2(4, 5), 30f);
        Assert.Equal(new Vector2(4, 5), rb.transform.position);
        Assert.Equal(30f, rb.transform.rotation, 4);
        rb.gameObject.SetActive(true);
        Step();
        // Y is not checked, since gravity has already acted on the body during the step.
        Assert.Equal(4f, rb.position.X, 3);
        Assert.Equal(30f, rb.rotation, 3);
    }
}
