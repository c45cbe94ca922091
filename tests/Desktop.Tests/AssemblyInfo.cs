// The engine keeps per-run static state (current runtime, singleton caches, the event hub),
// so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
