// Some engine tests use the engine's process-wide parts without a runtime (the physics layer table
// outside any runtime, the log's counters), so these tests run one at a time; they take about a second.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
