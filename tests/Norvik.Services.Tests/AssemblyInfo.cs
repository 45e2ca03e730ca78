// The services, the log and the engine world are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
