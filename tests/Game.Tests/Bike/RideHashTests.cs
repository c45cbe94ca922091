using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>
/// The ride you can hold on to: map 1 ridden with a fixed script of keys gives a bike whose state, bit for bit,
/// hashes to <see cref="Reference"/>. Any change to the physics, the bike, the map or the order of a physics
/// step that alters the ride fails here until the reference is updated on purpose (and the rivals re-recorded).
/// </summary>
public sealed class RideHashTests
{
    /// <summary>FNV-1a (64 bits) of the ride below. Update it only for a change meant to alter the ride.</summary>
    private const ulong Reference = 0xAAA0E1F758B16604UL;

    private const int Map = 1;
    private const int Frames = 900; // 18 s at one physics step per frame

    /// <summary>The script: which keys are held from which frame on (until the next entry).</summary>
    private static readonly (int from, Keys[] keys)[] Script =
    {
        (0, Array.Empty<Keys>()),            // stand at the start
        (60, new[] { Keys.Up }),             // gas
        (250, new[] { Keys.Up, Keys.Left }), // gas, lean back
        (290, new[] { Keys.Up }),
        (420, new[] { Keys.Up, Keys.Right }),// gas, lean forward
        (445, new[] { Keys.Up }),
        (560, new[] { Keys.Down }),          // brake
        (620, new[] { Keys.Up }),
        (800, new[] { Keys.Left }),          // coast, lean back
        (840, new[] { Keys.Up }),
    };

    private sealed record Outcome(ulong Hash, float FrameX, int Crashes, int Bodies);

    private static Outcome Ride()
    {
        Log.ToConsole = false;
        using var rt = new Runtime(dataRoot: GameTestBase.FindContent());
        rt.Prefs = Preferences.InMemory();
        rt.Assets.LoadOnCallingThread = true;
        var ride = MapRide.Build(rt, Map, autopilot: false);
        Assert.NotNull(ride);
        var next = 0;
        for (var f = 0; f < Frames; f++)
        {
            if (next < Script.Length && Script[next].from == f)
            {
                foreach (var k in new[] { Keys.Up, Keys.Down, Keys.Left, Keys.Right }) rt.Input.SetKey(k, false);
                foreach (var k in Script[next].keys) rt.Input.SetKey(k, true);
                next++;
            }
            rt.Frame(0.02);
        }
        var bike = ride!.bike!;
        var hash = new Fnv1a();
        hash.Add(rt.Time.physicsStepCount);
        hash.Add(ride.crashes);
        var bodies = 0;
        // The bike's bodies (frame, swing arm, wheels, the rider's sensor) and the ragdoll in the riders' world.
        foreach (var rb in bike.GetComponentsInChildren<Rigidbody2D>()) { hash.Add(rb); bodies++; }
        if (bike.playerSimulator is { } sim)
            foreach (var rb in sim.GetComponentsInChildren<Rigidbody2D>()) { hash.Add(rb); bodies++; }
        return new Outcome(hash.Value, bike.moto!.position.X, ride.crashes, bodies);
    }

    [Fact]
    public void Map_1_ridden_with_a_fixed_script_hashes_to_the_reference()
    {
        var first = Ride();
        var second = Ride();
        Assert.True(first.Bodies >= 5, $"only {first.Bodies} bodies were hashed");
        Assert.True(first.FrameX > 60f, $"the scripted ride got only to x = {first.FrameX}: the script no longer rides the map");
        Assert.True(first == second, $"two rides in one process differ: {first} against {second}");
        Assert.True(first.Hash == Reference,
            $"The scripted ride of map {Map} changed: its hash is 0x{first.Hash:X16}, the reference 0x{Reference:X16} " +
            $"(frame at x = {first.FrameX}, {first.Crashes} crashes). If the ride was meant to change, set Reference in " +
            $"{nameof(RideHashTests)} to 0x{first.Hash:X16}UL and re-record the rivals " +
            "(dotnet run --project tools/RunRecorder -- plan tools/RunRecorder/plan.txt); otherwise find what altered it.");
    }

    [Fact]
    public void The_hash_sees_a_single_bit_of_any_body_value()
    {
        var a = new Fnv1a();
        a.Add(1f);
        var b = new Fnv1a();
        b.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1));
        Assert.NotEqual(a.Value, b.Value);
        var z = new Fnv1a();
        z.Add(0f);
        var nz = new Fnv1a();
        nz.Add(-0f);
        Assert.NotEqual(z.Value, nz.Value);
    }

    /// <summary>FNV-1a over the bytes of the values' bits (float bits, not their rounded text or HashCode).</summary>
    private sealed class Fnv1a
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long v)
        {
            for (var i = 0; i < 8; i++) { Value ^= (byte)(v >> (8 * i)); Value *= 1099511628211UL; }
        }

        public void Add(int v)
        {
            for (var i = 0; i < 4; i++) { Value ^= (byte)(v >> (8 * i)); Value *= 1099511628211UL; }
        }

        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

        public void Add(Rigidbody2D rb)
        {
            Add(rb.position);
            Add(rb.rotation);
            Add(rb.velocity);
            Add(rb.angularVelocity);
        }
    }
}
