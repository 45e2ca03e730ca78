// The UI toolkit and the screens keep process-wide state, and one window serves the screenshots: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
