// Still one test at a time. Each test's worlds, statics and log are its own, but run side by side some
// tests still meet process-wide state (the log's global sinks, the world a flow that made none falls back to)
// and fail now and then (a log line, event wiring, a preferences write: 3 runs in 12).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
