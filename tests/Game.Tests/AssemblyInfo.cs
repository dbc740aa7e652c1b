// Still one test at a time: besides the world-owned statics, the game keeps process-wide state the tests
// share (the client controller, the cross-promotion and the advert stand-ins' statics), which tests side by side disturb.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
