// The script host, Log, Util and the engine world hold process-wide state: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
