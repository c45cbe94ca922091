/*
 * Runs particle emitters through emission, expiry, capacity and motion. Make configures an emitter
 * while its object is inactive, and the tests then advance it either with whole runtime frames or
 * with a direct Simulate call. Results are read from the particle count and the playing and alive
 * flags, or from the quad that Draw writes.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    public void Dispose() => _rt.Dispose();

    private ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var o = new SceneObject("fx");
        // Kept inactive during the setup, so the emitter first becomes active with its final
        // settings and not with the defaults.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var e = Make(p => { p.emissionRate = 30; p.startLifetime = 0.5f; p.maxParticles = 100; });
        for (var i = 0; i < 15; i++) _rt.Frame(1 / 60.0); // 0.25 s: about 7 born, none dead
        Assert.InRange(e.particleCount, 7, 8);
        for (var i = 0; i < 60; i++) _rt.Frame(1 / 60.0);
        Assert.InRange(e.particleCount, 14, 16); // steady state: rate × lifetime
        e.emissionRate = 0;
        // 31 frames last about 0.517 s, just over the 0.5 s lifetime, so the youngest particle is
        // gone too.
        for (var i = 0; i < 31; i++) _rt.Frame(1 / 60.0);
        Assert.Equal(0, e.particleCount);
        Assert.True(e.isPlaying);
    }

    [Fact]
    public void Capacity_caps_bursts_and_a_short_effect_stops_after_its_duration()
    {
        var e = Make(p => { p.maxParticles = 5; p.emissionRate = 0; p.looping = false; p.duration = 0.1f; p.startLifetime = 10; });
        e.Emit(20);
        Assert.Equal(5, e.particleCount);
        // Ten frames take 0.167 s, past the 0.1 s duration, but the particles live for 10 s. The
        // effect is therefore no longer playing and yet still alive until it is cleared.
        for (var i = 0; i < 10; i++) _rt.Frame(1 / 60.0);
        Assert.False(e.isPlaying);
        Assert.True(e.isAlive);
        e.Stop(clear: true);
        Assert.False(e.isAlive);
    }

    [Fact]
    public void Particles_fly_along_the_direction_under_gravity_in_world_space()
    {
        var e = Make(p =>
        {
            p.emissionRate = 0; p.startSpeed = 2; p.spread = 0; p.direction = new Vector2(1, 0);
            p.gravity = new Vector2(0, -10); p.startLifetime = 5; p.startColor = Color.Red; p.endColor = Color.Red;
        });
        e.transform.position = new Vector2(1, 1);
        e.transform.rotation = 90; // local x now points up
        e.Emit(1);
        e.transform.position = new Vector2(100, 100); // world-space particles stay behind
        e.Simulate(0.5f);
        var list = new DrawList();
        e.Draw(list, ViewBounds.Everything);
        var q = list.Quads[0];
        // P0 and P2 are opposite corners, so their midpoint is the particle's position.
        var centre = (q.P0 + q.P2) / 2;
        // Up at 2 m/s for 0.5 s, less the fall under gravity (semi-implicit: v then x).
        Assert.Equal(1f, centre.X, 3);
        // One step of 0.5 s: the speed becomes 2 - 5 = -3, and the height 1 - 1.5 = -0.5.
        // Splitting the step would give another result.
        Assert.Equal(1 + (2 - 10 * 0.5f) * 0.5f, centre.Y, 3);
        Assert.Equal(Color.Red, q.Color);
    }
}
