// Each test runs its own engine (a runtime per test, with its own hub, singletons and per-run state;
// the current runtime flows with the test's code), so test classes run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

namespace MotoKestrel.Game.Tests;

/// <summary>
/// Rides held to bounds (time, crashes) that load their map's sections in the background run alone
/// after the others: the frame on which a section is placed, and so the ride, depends on how busy the
/// machine is. A ride that loads on the calling thread (the shipped maps ridden by the autopilot)
/// is the same ride whatever runs beside it and needs no collection.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RidesAlone
{
    public const string Name = "Rides that run alone";
}
