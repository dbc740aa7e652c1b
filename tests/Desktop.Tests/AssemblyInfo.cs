// Still one test at a time: the window tests share one GL device (their collection), and the launcher and
// channel tests beside them boot games whose process-wide state (the focused input field) the window
// tests read.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
