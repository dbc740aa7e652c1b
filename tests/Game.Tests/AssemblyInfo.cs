// Still one test at a time: the game-server client (ClientController, NetworkController) and parts of the
// cross-promotion keep process-wide state that their threads share, and those tests fail side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
