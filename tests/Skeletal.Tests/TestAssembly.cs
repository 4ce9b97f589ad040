// The engine keeps process-wide state (the runtime, the asset system, the log sink), so the tests
// of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
