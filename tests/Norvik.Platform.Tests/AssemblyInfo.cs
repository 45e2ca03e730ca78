// The platform bridge, the engine world and the script host hold process-wide state: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
