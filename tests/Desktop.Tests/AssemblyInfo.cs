// The host's tests run whole programs that share the process-wide log (its file and its counters),
// so they run one at a time; they take about a second.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
