// Tests share the engine's static state (current world, render settings, shader globals).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
