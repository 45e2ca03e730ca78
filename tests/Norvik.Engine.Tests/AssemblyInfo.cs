// The engine world (scene, time, input, player loop) is process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
