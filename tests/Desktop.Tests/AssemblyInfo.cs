// Still one test at a time: the window tests share one GL device (their collection), and the launcher and
// channel tests beside them boot games on other threads, whose worlds a window test's frame thread
// could fall back to.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
