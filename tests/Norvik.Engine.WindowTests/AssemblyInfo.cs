// One window for the whole run (raylib has one per process), and the engine world is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
