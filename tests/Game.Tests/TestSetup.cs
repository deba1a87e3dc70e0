// Test collections run in parallel: each test owns its world, its data folder and its log listeners.
// Tests that need something process-wide (the display, an environment variable) share a non-parallel collection.

/// <summary>Tests that set process environment variables: they run alone, after the parallel collections.</summary>
[CollectionDefinition(ProcessEnvironmentCollection.Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
