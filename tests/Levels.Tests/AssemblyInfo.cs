// Still one playthrough at a time: the game keeps process-wide state besides its world-owned statics (the
// advert stand-ins, the cross-promotion), which playthroughs side by side disturb.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
