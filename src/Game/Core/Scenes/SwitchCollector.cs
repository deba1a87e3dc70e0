namespace Game.Core.Scenes;

/// <summary>
/// Collections of the young generations at points of a scene switch that the loading screen hides and that
/// have no other work in their frame. A load makes many MB of objects that live on; left to the collector, they
/// are promoted in whichever frame the young generation fills up, often one of the load's heaviest (the
/// riders' spawn, a screen's first layout), and a 10 to 30 ms pause lands on top of its work. Collected here,
/// the pause falls in a frame that waits anyway, and the frames after it start with an empty young generation.
/// </summary>
public static class SwitchCollector
{
    /// <summary>Collects generations 0 and 1 now (blocking; the old generation is left to the background collector).</summary>
    public static void CollectYoung() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
}
