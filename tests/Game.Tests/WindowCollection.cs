namespace Game.Tests;

/// <summary>The tests that open the process-wide window: never run at the same time.</summary>
[CollectionDefinition(TestSupport.WindowTestHost.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
