using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The scripted rides of the testbed, on the sandbox track (<see cref="SandboxTrack"/>): the same
/// inputs every time, so a behaviour found in a drive test can be ridden again in the benchmark, the
/// tools or the sandbox itself. Each ride steps the runtime at <see cref="FrameSeconds"/> unless it
/// says otherwise.
/// </summary>
public static class ScriptedRides
{
    /// <summary>Frame time of the rides: 60 frames per second.</summary>
    public const double FrameSeconds = 1 / 60.0;

    /// <summary>Steps the runtime for <paramref name="frames"/> frames.</summary>
    public static void Frames(Runtime rt, int frames)
    {
        for (var i = 0; i < frames; i++) rt.Frame(FrameSeconds);
    }

    /// <summary>
    /// The autopilot of the run's bike (the run built with the autopilot on) at the given skill and
    /// seed, from the start until the frame passes the finish line or <paramref name="maxSeconds"/>
    /// have gone by. Returns the frames ridden.
    /// </summary>
    public static int AutopilotToFinish(Runtime rt, SandboxRun run, float skill, int seed, float maxSeconds = 70f)
    {
        var ap = run.bike!.GetComponent<Autopilot>() ?? throw new InvalidOperationException("the sandbox run was built without the autopilot");
        ap.skill = skill;
        ap.seed = seed;
        var frames = 0;
        var most = (int)(maxSeconds * 60);
        while (run.bike!.moto!.position.X < run.track.FinishX && frames < most)
        {
            rt.Frame(FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Full gas from the run-up of the big ramp; in the air the counter-clockwise tilt is held for
    /// most of a turn, then the clockwise tilt until the spin has nearly stopped, and the frame lands
    /// with no tilt held; then one more second of riding. <paramref name="trace"/> hears a line per
    /// frame in the air.
    /// </summary>
    public static void BigRampFlip(Runtime rt, SandboxRun run, Action<string>? trace = null)
    {
        var track = run.track;
        var x0 = track.BigRampRunUpX + 2;
        run.Spawn(new Vector2(x0, track.HeightAt(x0) + 0.75f));
        var m = run.bike!.motoControl!;
        m.AddSpeed();
        float? lastAngle = null;
        var turned = 0f;
        var landedAfterFlight = false;
        for (var i = 0; i < 60 * 12 && !landedAfterFlight; i++)
        {
            rt.Frame(FrameSeconds);
            var frame = m.moto!;
            var pastLip = frame.position.X > track.BigRampLip.X - 0.5f;
            if (pastLip && m.tf > 0)
            {
                if (lastAngle is { } la) turned += AutopilotBrain.Wrap(frame.rotation - la);
                lastAngle = frame.rotation;
                if (turned < 250) m.RotateLeft();
                else if (frame.angularVelocity > 60) m.RotateRight();
                else m.NotRotate();
                trace?.Invoke(FormattableString.Invariant($"t {i / 60f:0.00} turned {turned:0} w {frame.angularVelocity:0} y {frame.position.Y:0.0} tf {m.tf:0.00}"));
            }
            else if (lastAngle is not null && m.tf == 0) landedAfterFlight = true;
        }
        // Ride on a little after the landing.
        Frames(rt, 60);
    }

    /// <summary>
    /// What a keyboard ride saw: the frame's turn in the air (degrees, counter-clockwise positive), its turn in
    /// the first half second of the flight, the seconds of flight, and the frame's largest tilt on the ground.
    /// </summary>
    public readonly record struct KeyboardOutcome(float Turned, float AirSeconds, float MaxGroundTilt, float TurnedEarly = 0f);

    /// <summary>
    /// The big ramp ridden with the keys of the player's bindings, as a player would: gas held from the
    /// run-up, the lean-back key held from the moment the bike leaves the lip until it touches down
    /// again, then released; one more second of riding. With <paramref name="leanSeconds"/> the key is
    /// let go after that long in the air instead (0: never pressed, a tap: a fraction of a second).
    /// </summary>
    public static KeyboardOutcome KeyboardRampFlip(Runtime rt, SandboxRun run, float? leanSeconds = null, Action<string>? trace = null)
    {
        var track = run.track;
        var x0 = track.BigRampRunUpX + 2;
        run.Spawn(new Vector2(x0, track.HeightAt(x0) + 0.75f));
        var m = run.bike!.motoControl!;
        var input = rt.Input;
        var gas = KeyOf(InputOperation.Gas);
        var lean = KeyOf(InputOperation.TiltBack);
        input.SetKey(gas, true);
        float? lastAngle = null;
        var turned = 0f;
        var air = 0f;
        var early = 0f;
        for (var i = 0; i < 60 * 12; i++)
        {
            rt.Frame(FrameSeconds);
            var frame = m.moto!;
            var pastLip = frame.position.X > track.BigRampLip.X - 0.5f;
            if (pastLip && m.tf > 0)
            {
                if (lastAngle is { } la) turned += AutopilotBrain.Wrap(frame.rotation - la);
                lastAngle = frame.rotation;
                air = m.tf;
                if (m.tf <= 0.5f) early = turned;
                input.SetKey(lean, leanSeconds is not { } s || m.tf < s);
                trace?.Invoke(FormattableString.Invariant($"tf {m.tf:0.00} turned {turned:0} w {frame.angularVelocity:0} rotate {m.rotate}"));
            }
            else if (lastAngle is not null && m.tf == 0) break;
        }
        input.SetKey(lean, false);
        Frames(rt, 60);
        input.SetKey(gas, false);
        return new KeyboardOutcome(turned, air, 0f, early);
    }

    /// <summary>
    /// On the flat start stretch at riding speed (gas for two seconds), the lean-back key held for
    /// <paramref name="leanSeconds"/> with gas still held, then two more seconds of gas: the largest tilt of
    /// the frame above its angle before the lean.
    /// </summary>
    public static KeyboardOutcome KeyboardGroundLean(Runtime rt, SandboxRun run, float leanSeconds)
    {
        var m = run.bike!.motoControl!;
        var input = rt.Input;
        var gas = KeyOf(InputOperation.Gas);
        var lean = KeyOf(InputOperation.TiltBack);
        input.SetKey(gas, true);
        Frames(rt, 120);
        var start = m.moto!.rotation;
        var most = 0f;
        var turned = 0f;
        var last = start;
        var leanFrames = (int)MathF.Round(leanSeconds * 60);
        input.SetKey(lean, true);
        for (var i = 0; i < leanFrames + 120; i++)
        {
            if (i == leanFrames) input.SetKey(lean, false);
            rt.Frame(FrameSeconds);
            turned += AutopilotBrain.Wrap(m.moto!.rotation - last);
            last = m.moto.rotation;
            most = MathF.Max(most, turned);
        }
        input.SetKey(lean, false);
        input.SetKey(gas, false);
        return new KeyboardOutcome(turned, 0f, most);
    }

    private static Microsoft.Xna.Framework.Input.Keys KeyOf(InputOperation op) => InputBindings.Current.KeysOf(op)[0];

    /// <summary>How the climb went: the speed after settling at the foot, and where the frame got to.</summary>
    public readonly record struct ClimbOutcome(float SettledSpeed, float ReachedX);

    /// <summary>
    /// A fresh bike 2.5 m before the foot of the 30° climb, half a second standing still, then gas
    /// alone until the frame is a metre past the top or eight seconds have gone by.
    /// </summary>
    public static ClimbOutcome ClimbFromStandstill(Runtime rt, SandboxRun run)
    {
        var track = run.track;
        var x0 = track.ClimbFoot.X - 2.5f;
        run.Spawn(new Vector2(x0, track.HeightAt(x0) + 0.7f));
        Frames(rt, 30);
        var moto = run.bike!.moto!;
        var settled = moto.velocity.Length();
        run.bike.motoControl!.AddSpeed();
        for (var i = 0; i < 60 * 8 && moto.position.X < track.ClimbTop.X + 1; i++) rt.Frame(FrameSeconds);
        return new ClimbOutcome(settled, moto.position.X);
    }

    /// <summary>Full gas from the start for <paramref name="seconds"/>.</summary>
    public static void FullGas(Runtime rt, SandboxRun run, float seconds)
    {
        run.bike!.motoControl!.AddSpeed();
        Frames(rt, (int)(seconds * 60));
    }

    /// <summary>
    /// Makes the run's bike one of a pack of <paramref name="bikes"/>: the others stand
    /// <paramref name="spacing"/> metres apart ahead of the start, each ridden by an autopilot with
    /// its own seed (1, 2, …). Returns the added bikes; nothing is stepped.
    /// </summary>
    public static List<PlayerManager> AutopilotPack(SandboxRun run, int bikes, float spacing = 6f)
    {
        var added = new List<PlayerManager>();
        for (var i = 1; i < bikes; i++)
        {
            var x = run.track.Start.X + spacing * i;
            var pm = BikeAssets.Spawn(Sandbox.BikePath, run.transform, new Vector2(x, run.track.HeightAt(x) + 0.8f));
            if (pm is null) continue;
            var ap = pm.gameObject.AddComponent<Autopilot>();
            ap.controller = pm.motoControl;
            ap.seed = i;
            added.Add(pm);
        }
        return added;
    }
}
