// The game keeps current instances and a global log; playthroughs in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
