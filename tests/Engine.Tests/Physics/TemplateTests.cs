/*
 * Builds a cart from JSON text and checks that copies of it live in the physics world
 * independently of each other. The test names two layers, registers its own assembly so the reader
 * can find ProbeMask, and builds the template. It then instantiates two copies, checks how their
 * joints, masses and layer masks were filled in, and steps the world until both carts have
 * settled.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class TemplateTests : PhysicsFixture
{
    /// <summary>
    /// The two parts refer to each other: the frame's wheel joint names a wheel that comes later in
    /// the text, and the wheel's hinge points back. Resolving such names therefore has to wait
    /// until both bodies exist.
    /// </summary>
    private const string Cart = """
        {
          "name": "cart",
          "children": [
            { "name": "frame", "layer": 9,
              "components": [
                { "type": "Rigidbody2D", "mass": 3, "angularDrag": 0.5 },
                { "type": "BoxCollider2D", "size": [2, 0.4], "sharedMaterial": { "friction": 0.9 } },
                { "type": "WheelJoint2D", "connectedBody": "@wheel:Rigidbody2D", "anchor": [0, -0.6],
                  "autoConfigureConnectedAnchor": false, "connectedAnchor": [0, 0],
                  "suspension": { "dampingRatio": 0.8, "frequency": 5, "angle": 90 } },
                { "type": "ProbeMask", "mask": ["Ground", "Moto"] }
              ] },
            { "name": "wheel", "position": [0, -0.6], "layer": 9,
              "components": [
                { "type": "Rigidbody2D", "mass": 0.5 },
                { "type": "CircleCollider2D", "radius": 0.4 },
                { "type": "HingeJoint2D", "connectedBody": "@frame:Rigidbody2D", "useMotor": false,
                  "motor": { "motorSpeed": 0, "maxMotorTorque": 40 } }
              ] }
          ]
        }
        """;

    public sealed class ProbeMask : Component
    {
        public LayerMask mask;
    }

    [Fact]
    public void A_template_with_bodies_and_joints_builds_copies_that_ride_on_their_own()
    {
        // The mask lists layers by name, so the names get their numbers before the JSON is read.
        PhysicsLayers.SetLayerName(8, "Ground");
        PhysicsLayers.SetLayerName(9, "Moto");
        TemplateReader.RegisterAssembly(typeof(TemplateTests).Assembly);
        var template = TemplateReader.BuildFromText(Cart, "cart.json");
        var groundObj = Ground();
        groundObj.layer = 8;
        Assert.Equal(0, World.bodyCount); // a template puts nothing into a world

        var a = SceneObject.Instantiate(template, new Vector2(0, 1.2f), 0f);
        var b = SceneObject.Instantiate(template, new Vector2(10, 3f), 0f);
        Assert.Equal(4, World.bodyCount);
        var wheelJointA = a.transform.Find("frame")!.gameObject.GetComponent<WheelJoint2D>()!;
        var wheelA = a.transform.Find("wheel")!.gameObject.GetComponent<Rigidbody2D>()!;
        // The reference must lead to this copy's own wheel; a joint still tied to the template's
        // wheel would fail here.
        Assert.Same(wheelA, wheelJointA.connectedBody);
        Assert.True(wheelJointA.IsActive);
        Assert.Equal(3f, a.transform.Find("frame")!.gameObject.GetComponent<Rigidbody2D>()!.mass);
        Assert.Equal(0.9f, a.transform.Find("frame")!.gameObject.GetComponent<BoxCollider2D>()!.sharedMaterial!.friction);
        // Bits 8 and 9 give 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), (int)a.transform.Find("frame")!.gameObject.GetComponent<ProbeMask>()!.mask);

        Step(100);
        var frameA = a.transform.Find("frame")!.gameObject.GetComponent<Rigidbody2D>()!;
        var frameB = b.transform.Find("frame")!.gameObject.GetComponent<Rigidbody2D>()!;
        // Both carts stand on their wheels on the ground, each where it was dropped.
        Assert.InRange(frameA.position.Y, 0.9f, 1.4f);
        // A wheel of radius 0.4 with its axle 0.6 below the frame holds the frame about 1.0 above
        // the surface it stands on.
        Assert.InRange(frameB.position.Y, 0.9f, 1.4f);
        // Precision 0 rounds to whole metres, so a drift of less than half a metre passes.
        Assert.Equal(0f, frameA.position.X, 0);
        Assert.Equal(10f, frameB.position.X, 0);
        Assert.Empty(LoggedErrors);
    }
}
