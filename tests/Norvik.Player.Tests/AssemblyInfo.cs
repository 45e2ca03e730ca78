// The player tests start real players with windows on one X display, and some send keys and clicks
// to them: they take turns, so no test's input reaches another test's window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
