using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Measures how long main-thread work took, to spread that work over frames: the wall clock where the current
/// world's <see cref="WorkerScheduler"/> runs on real time, always zero on a frame clock (no time passes
/// within a frame there, so the split never depends on the machine's load).
/// </summary>
public sealed class WorkStopwatch
{
    private readonly Stopwatch? watch;

    public WorkStopwatch() => watch = WorkerScheduler.Of(World.Current).RealTime ? Stopwatch.StartNew() : null;

    public void Restart() => watch?.Restart();

    public TimeSpan Elapsed => watch?.Elapsed ?? TimeSpan.Zero;
}
