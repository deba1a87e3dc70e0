// Tests share the engine's static state (current world, data folder, log listeners).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
