// The runtime keeps a current world and a global log, as game code expects; tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
