// The engine world, the resource state and raylib's audio device are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
