// Engine and game state is process-wide (one current world, one save, one data sheet), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
