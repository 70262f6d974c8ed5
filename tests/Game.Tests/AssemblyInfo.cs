// The game keeps static single instances and one static store, as the platform does: tests of
// the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
