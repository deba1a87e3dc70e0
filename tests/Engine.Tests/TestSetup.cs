// Tests run one at a time: the engine has one current world and the log is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
