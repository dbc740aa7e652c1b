// Still one playthrough at a time: the tutorial's hints and the tip panel's videos still fail side by side
// (state shared between hosts that is not world-owned yet).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
