// The engine runtime, the Gui root and the package registry are process-wide, so the tests of
// this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
