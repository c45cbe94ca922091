// Each test runs its own engine (a runtime per test, with its own hub, singletons and per-run state;
// the current runtime flows with the test's code), so test classes run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

namespace MotoKestrel.Game.Tests;

/// <summary>
/// Rides whose outcome is compared between runs or held to bounds (time, crashes, the same end
/// state) run alone after the others: when a section's background load is picked up, and so the
/// ride, depends on how busy the machine is.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RidesAlone
{
    public const string Name = "Rides that run alone";
}
