// The script host is process-wide (one Lua machine, static registries): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
