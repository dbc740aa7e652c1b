// Still one test at a time. Each test's worlds, statics and log are its own, but run side by side some
// tests still meet process-wide state (the focused input field, the log's sinks, the scene type registry)
// and fail now and then (log lines, event wiring, scene loading, input field editing were seen to).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
