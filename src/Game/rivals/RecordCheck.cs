using System.Globalization;

namespace MotoKestrel.Game;

/// <summary>
/// Plausibility check of a recorded run, for the authoring tools and the content tests: a recording
/// that passes replays as a bike could have ridden it. Between turns the bike may jump (a revive
/// puts it back at a checkpoint); within a turn it may not move or turn further in one physics step
/// than a bike can.
/// </summary>
public static class RecordCheck
{
    /// <summary>Fastest the bike frame may travel, metres per second (2 m in a 0.02 s step).</summary>
    public const float MaxSpeed = 100f;
    /// <summary>Fastest the bike frame may turn, degrees per second (45° in a 0.02 s step); also catches a rotation wrapped from 359 to 0.</summary>
    public const float MaxSpin = 2250f;

    /// <summary>
    /// The problems of <paramref name="record"/> at a physics step of <paramref name="fixedStep"/>
    /// seconds, each naming the turn and frame; empty when the recording is sound.
    /// </summary>
    public static List<string> Check(RecordDataMoto record, float fixedStep = 0.02f)
    {
        var problems = new List<string>();
        var turns = record.listRecordTurn;
        if (turns.Count == 0)
        {
            problems.Add("the recording holds no turn");
            return problems;
        }
        record.InitDataFrame(fixedStep);
        var maxStep = MaxSpeed * fixedStep;
        var maxTurn = MaxSpin * fixedStep;
        for (var k = 0; k < turns.Count; k++)
        {
            var t = turns[k];
            if (t.FrameCount == 0)
            {
                problems.Add(Inv($"turn {k} holds no frame"));
                continue;
            }
            for (var i = 0; i < t.FrameCount; i++)
            {
                var f = t.listRecordFrame[i];
                if (!float.IsFinite(f.p.X) || !float.IsFinite(f.p.Y) || !float.IsFinite(f.z))
                {
                    problems.Add(Inv($"turn {k}, frame {i} (global {t.startFrame + i}): a value is not a finite number"));
                    continue;
                }
                if (i == 0) continue;
                var prev = t.listRecordFrame[i - 1];
                var step = (f.p - prev.p).Length();
                if (step > maxStep)
                    problems.Add(Inv($"turn {k}, frame {i} (global {t.startFrame + i}): the bike jumps {step:0.###} m in one step (at most {maxStep:0.###} m)"));
                var spin = MathF.Abs(f.z - prev.z);
                if (spin > maxTurn)
                    problems.Add(Inv($"turn {k}, frame {i} (global {t.startFrame + i}): the bike turns {spin:0.#}° in one step (at most {maxTurn:0.#}°)"));
            }
        }
        if (record.totalTimeRacing <= 0f)
            problems.Add(Inv($"the recording lasts {record.totalTime:0.###} s, no longer than the {RecordDataMoto.TIME_DELAY_START:0.#} s wait at the start"));
        return problems;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
