using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>
/// The rivals' ragdolls rest while far out of view. A whole race ridden twice, once with every ragdoll simulated
/// all the time and once with resting, must give the same race: the player's bike and rider bit for bit, the
/// rivals crossing the end on the same steps; a resting rider stays on its bike; and the rivals must look the
/// same whenever they are in view (their hands on the grips, their hinges closed, their bodies moving as
/// smoothly), whatever the rivals' pace, which decides where they rest and wake.
/// </summary>
public sealed class RivalRestTests
{
    private readonly ITestOutputHelper _out;
    public RivalRestTests(ITestOutputHelper output) => _out = output;

    private sealed record Race(
        ulong PlayerHash, int Steps, string Finishers, int RestingSteps, int InViewSteps,
        float WidestHandOff, float WidestHingeGap, float HingeGapP99, float MeanJerk, int JerkSamples, float FarthestRestingPart,
        string Rivals);

    private static Race Ride(int map, int seed, bool rest, int seconds, string pace)
    {
        Log.ToConsole = false;
        using var rt = new Runtime(dataRoot: GameTestBase.FindContent());
        rt.Prefs = Preferences.InMemory();
        rt.Assets.LoadOnCallingThread = true;
        // The rivals' pace (hundredths of their recorded time for a player behind the map's upgrade, as a fresh
        // store is): it moves them against the player's view, so they rest and wake in other places.
        GameplayManager.TIME_SCALE_BOT_DOWN = pace;
        GameComposition.Install(rt);
        RunRecordMoto.random = new Random(seed);
        GameplayManager.Instance!.SetIsPlayingMap(map);
        var ride = MapRide.Build(rt, map, autopilot: true);
        Assert.NotNull(ride);
        PhysicPlayerSimulator.Instance!.rivalsRestOffScreen = rest;
        var finishers = new List<string>();
        using var listen = RxManager.AddResult.SubscribeSafe(n => finishers.Add($"{n}@{rt.Time.physicsStepCount}"));
        RxManager.loadMap.OnNext(map);
        var rivals = ride!.map!.GetComponentsInChildren<RunRecordMoto>();
        Assert.Equal(3, rivals.Length);

        int resting = 0, inView = 0, jerkCount = 0;
        float handOff = 0f, gap = 0f, restingOff = 0f;
        double jerk = 0;
        // Per body, its last two offsets from its bike while its rival has been in view without a break.
        var last = new Dictionary<Rigidbody2D, (int n, Vector2 a, Vector2 b)>();
        // Per sample in view, the widest hinge of that rival; and per rival the steps it woke and came into view
        // and its widest hinge (step, metres), to tell a wake's snap from a different history of the ragdoll.
        var gaps = new List<float>();
        var story = rivals.Select(_ => new List<string>()).ToArray();
        var widest = new (float gap, long step)[rivals.Length];
        var wasResting = new bool[rivals.Length];
        var wasSeen = new bool[rivals.Length];
        for (var f = 0; f < 60 * seconds; f++)
        {
            rt.Frame(1.0 / 60);
            var cam = Camera.main!;
            var half = cam.HalfExtents(Camera.CurrentScreenSize);
            var step = rt.Time.physicsStepCount;
            for (var i = 0; i < rivals.Length; i++)
            {
                var r = rivals[i];
                if (r.playerSimulator is not { } sim || !sim.isActiveAndEnabled || sim.motoFake is not { } fake || r.motoController?.moto is not { } bike) continue;
                var d = bike.position - (Vector2)cam.transform.position;
                var seen = Math.Abs(d.X) <= half.X && Math.Abs(d.Y) <= half.Y;
                if (wasResting[i] && !sim.IsResting) story[i].Add($"wake@{step}");
                if (seen && !wasSeen[i]) story[i].Add($"view@{step}");
                (wasResting[i], wasSeen[i]) = (sim.IsResting, seen);
                // Smoothness over the same samples in both races: a body's history breaks only when its own
                // rival is out of view (a resting ragdoll is never in view, and one shown resting would jerk).
                foreach (var rb in sim.GetComponentsInChildren<Rigidbody2D>())
                {
                    if (rb.name is not ("torso" or "head")) continue;
                    if (!seen) { last.Remove(rb); continue; }
                    var p = rb.position - bike.position;
                    last.TryGetValue(rb, out var h);
                    if (h.n >= 2) { jerk += (p - 2 * h.b + h.a).Length(); jerkCount++; }
                    last[rb] = (h.n + 1, h.b, p);
                }
                if (sim.IsResting)
                {
                    resting++;
                    foreach (var rb in sim.GetComponentsInChildren<Rigidbody2D>())
                        restingOff = Math.Max(restingOff, Vector2.Distance(rb.position, bike.position));
                    continue;
                }
                if (!seen) continue;
                inView++;
                var open = 0f;
                foreach (var h in sim.GetComponentsInChildren<HingeJoint2D>())
                {
                    if (h.attachedRigidbody is not { } own || h.connectedBody is not { } other) continue;
                    var at = own.GetRelativePoint(h.anchor);
                    open = Math.Max(open, Vector2.Distance(at, other.GetRelativePoint(h.connectedAnchor)));
                    if (ReferenceEquals(other, fake) && own.name == "lower arm")
                        handOff = Math.Max(handOff, Vector2.Distance(fake.transform.InverseTransformPoint(at), BikeRig.Hand));
                }
                gaps.Add(open);
                gap = Math.Max(gap, open);
                if (open > widest[i].gap) widest[i] = (open, step);
            }
        }
        var hash = new Hash();
        var player = ride.bike!;
        foreach (var rb in player.GetComponentsInChildren<Rigidbody2D>()) hash.Add(rb);
        if (player.playerSimulator is { } ps) foreach (var rb in ps.GetComponentsInChildren<Rigidbody2D>()) hash.Add(rb);
        gaps.Sort();
        var p99 = gaps.Count == 0 ? 0f : gaps[Math.Min(gaps.Count - 1, (int)(0.99 * gaps.Count))];
        var told = string.Join(" | ", rivals.Select((r, i) => $"{r.name}: widest {widest[i].gap:F4}@{widest[i].step} {string.Join(" ", story[i])}"));
        return new Race(hash.Value, (int)rt.Time.physicsStepCount, string.Join(" ", finishers), resting, inView,
            handOff, gap, p99, jerkCount == 0 ? 0f : (float)(jerk / jerkCount), jerkCount, restingOff, told);
    }

    [Theory]
    [InlineData(8, 57, 80, "84")]
    [InlineData(8, 57, 80, "80")]
    [InlineData(8, 57, 80, "88")]
    [InlineData(8, 57, 80, "91")]
    [InlineData(8, 57, 80, "97")]
    [InlineData(8, 57, 80, "100")]
    [InlineData(3, 22, 55, "84")]
    [InlineData(17, 5, 80, "84")]
    public void Resting_ragdolls_out_of_view_change_neither_the_race_nor_the_rivals_look_in_view(int map, int seed, int seconds, string pace)
    {
        var always = Ride(map, seed, rest: false, seconds, pace);
        var resting = Ride(map, seed, rest: true, seconds, pace);
        _out.WriteLine($"simulated always: {always}");
        _out.WriteLine($"resting:          {resting}");

        Assert.Equal(0, always.RestingSteps);
        Assert.True(resting.RestingSteps > 0, "no rival's ragdoll ever rested: the race never took one out of view");
        Assert.True(always.InViewSteps > 100, $"the rivals were in view for only {always.InViewSteps} samples");
        Assert.Contains("You@", always.Finishers);
        Assert.Equal(always.Finishers, resting.Finishers);
        Assert.Equal(always.Steps, resting.Steps);
        Assert.Equal(always.PlayerHash, resting.PlayerHash);

        // Resting, the rider stays on its bike (not left standing in the air where it went to rest).
        Assert.InRange(resting.FarthestRestingPart, 0f, 2f);

        // In view the rivals ride as before: hands on the grips, hinges closed, as smooth over the same samples.
        Assert.Equal(always.InViewSteps, resting.InViewSteps);
        Assert.Equal(always.JerkSamples, resting.JerkSamples);
        Assert.True(resting.WidestHandOff <= always.WidestHandOff + 0.01f, $"hand off the grip by {resting.WidestHandOff} m against {always.WidestHandOff}");
        // The hinges: a woken ragdoll starts in its kept pose, closed, and is back to the always-simulated race's
        // gaps within about 5 steps, well before it comes into view (20 steps and more after it wakes). What it
        // keeps from its rest is a different, equally natural history: its widest hinge lands on the same hard
        // landings as in the other race, hundreds of steps after any wake, by up to 13 % more or less (0.146
        // against 0.129 m, 670 steps after the wake, map 8 at pace 91). So the hinges are compared over what a
        // player sees, the 99th percentile of the samples, and the single widest may be as much wider as the jerk:
        // a snap at a wake opens them far more (the rider left where it rested opens them by metres).
        Assert.True(resting.HingeGapP99 <= always.HingeGapP99 + 0.01f, $"hinges open by {resting.HingeGapP99} m (99th percentile) against {always.HingeGapP99}");
        Assert.True(resting.WidestHingeGap <= always.WidestHingeGap * 1.15f + 0.01f, $"a hinge open by {resting.WidestHingeGap} m against {always.WidestHingeGap}");
        Assert.InRange(resting.MeanJerk, 0f, always.MeanJerk * 1.15f + 0.0005f);
    }

    /// <summary>FNV-1a over the float bits of each body's state.</summary>
    private sealed class Hash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        private void Add(float f)
        {
            var v = BitConverter.SingleToInt32Bits(f);
            for (var i = 0; i < 4; i++) { Value ^= (byte)(v >> (8 * i)); Value *= 1099511628211UL; }
        }

        public void Add(Rigidbody2D rb)
        {
            Add(rb.position.X); Add(rb.position.Y); Add(rb.rotation);
            Add(rb.velocity.X); Add(rb.velocity.Y); Add(rb.angularVelocity);
        }
    }
}
