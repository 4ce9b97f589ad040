// The engine and the host keep process-wide state (the runtime, singletons, log level), so the
// tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
