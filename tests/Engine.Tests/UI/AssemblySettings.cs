// Engine tests share static engine state (the current world): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
