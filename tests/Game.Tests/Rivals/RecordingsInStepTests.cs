using MotoKestrel.Engine;
using MotoKestrel.Tools;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>
/// The committed rivals are what tools/RunRecorder/plan.txt rides today: the rival files all, the recordings
/// one per map (every map, a different rival of the plan's line-up each). A change to the physics, a bike or
/// a map that alters a ride fails here until the recordings are made again. One class per arena, side by side.
/// </summary>
public abstract class RecordingsInStepTests
{
    internal const string Remake = "re-record with `dotnet run --project tools/RunRecorder -- plan tools/RunRecorder/plan.txt` and commit data/Records and data/Rivals";

    internal static string Root => Path.GetDirectoryName(GameTestBase.FindContent())!;
    internal static string Content => GameTestBase.FindContent();

    internal static List<Plan.Rival> ThePlan()
    {
        var file = Path.Combine(Root, "tools", "RunRecorder", "plan.txt");
        return Plan.Parse(File.ReadAllText(file), file);
    }

    /// <summary>One recording per map of share <paramref name="share"/>: the map's n-th rival (n turning with the map number) and its first seed.</summary>
    protected static TheoryData<int> MapsOf(int share)
    {
        var data = new TheoryData<int>();
        foreach (var map in EveryMap.Share(ThePlan().Select(r => r.Map).Distinct().Order(), share)) data.Add(map);
        return data;
    }

    protected void RideAndCompare(int map)
    {
        Log.ToConsole = false;
        var rivals = ThePlan().Where(r => r.Map == map).ToList();
        var rival = rivals[map % rivals.Count];
        var seed = rival.Seeds[0];
        var file = Plan.RecordFilePath(Content, map, rival.Name, seed);
        Assert.True(File.Exists(file), $"'{file}' is missing: {Remake}");

        var ridden = Plan.Ride(rival, seed, Content, Plan.MaxCrashes, out var problems);
        Assert.True(ridden is not null, $"map {map} {rival.Name} {seed} cannot be ridden: {string.Join("; ", problems)}");
        var now = RecordFile.ToBytes(ridden!);
        var committed = File.ReadAllBytes(file);
        if (now.AsSpan().SequenceEqual(committed)) return;
        var old = RecordFile.Read(committed, file);
        Assert.Fail($"'{Path.GetRelativePath(Root, file)}' is no longer what the plan rides " +
            $"(committed: {old.listRecordTurn.Count} lives, {old.totalFrame} frames; ridden now: {ridden!.listRecordTurn.Count} lives, " +
            $"{ridden.totalFrame} frames): {Remake}.");
    }
}

public sealed class RecordingsInStepArena1Tests : RecordingsInStepTests
{
    public static TheoryData<int> Maps() => MapsOf(0);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_committed_recording_is_what_the_plan_rides(int map) => RideAndCompare(map);
}

public sealed class RecordingsInStepArena2Tests : RecordingsInStepTests
{
    public static TheoryData<int> Maps() => MapsOf(1);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_committed_recording_is_what_the_plan_rides(int map) => RideAndCompare(map);
}

public sealed class RecordingsInStepArena3Tests : RecordingsInStepTests
{
    public static TheoryData<int> Maps() => MapsOf(2);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_committed_recording_is_what_the_plan_rides(int map) => RideAndCompare(map);
}

/// <summary>The committed rival files are what tools/RunRecorder/plan.txt writes, and every built map has its rivals.</summary>
public sealed class RivalFilesInStepTests
{
    [Fact]
    public void The_committed_rival_files_are_what_the_plan_writes()
    {
        foreach (var group in RecordingsInStepTests.ThePlan().GroupBy(r => r.Map))
        {
            var file = Path.Combine(RecordingsInStepTests.Content, "Rivals", $"Map {group.Key}.json");
            Assert.True(File.Exists(file), $"'{file}' is missing: {RecordingsInStepTests.Remake}");
            Assert.True(Plan.RivalFile(group.Key, group.ToList()) == File.ReadAllText(file), $"'{file}' is not what the plan writes: {RecordingsInStepTests.Remake}");
        }
    }

    [Fact]
    public void Every_built_map_has_three_rivals_in_the_plan()
    {
        var plan = RecordingsInStepTests.ThePlan();
        Assert.All(EveryMap.Built(), m => Assert.True(plan.Count(r => r.Map == m) == 3, $"map {m}: {plan.Count(r => r.Map == m)} rivals in the plan"));
    }
}
