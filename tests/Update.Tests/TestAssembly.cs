// The engine, its log and the Gui root are process-wide; the update tests share them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
