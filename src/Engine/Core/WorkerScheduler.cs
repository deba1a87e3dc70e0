using Engine.Platform;

namespace Engine.Core;

/// <summary>
/// Decides at which frame the main thread takes up work that ran off it: worker jobs, routine steps on a
/// worker, web calls. A world starts with a <see cref="ThreadedWorkerScheduler"/> (each result lands at the
/// first frame start after it is ready); a frame-clocked host installs a <see cref="FrameWorkerScheduler"/>,
/// so that where a flow goes never depends on how busy the machine is.
/// </summary>
public abstract class WorkerScheduler
{
    private sealed class Slot { public WorkerScheduler? Scheduler; }

    /// <summary>The scheduler of a world (the threaded one unless its host installed another).</summary>
    public static WorkerScheduler Of(World world)
    {
        var slot = world.Service<Slot>();
        lock (slot) return slot.Scheduler ??= new ThreadedWorkerScheduler(world);
    }

    /// <summary>Makes <paramref name="scheduler"/> the one of <paramref name="world"/>; work already started keeps its own.</summary>
    public static void Install(World world, WorkerScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        var slot = world.Service<Slot>();
        lock (slot) slot.Scheduler = scheduler;
    }

    /// <summary>Whether main-thread work takes wall-clock time (false on a frame clock: no time passes within a frame).</summary>
    public abstract bool RealTime { get; }

    /// <summary>
    /// Hands <paramref name="land"/> to the main thread once <paramref name="work"/> has ended, at a frame start
    /// (or at once where the scheduler runs work inline); on a frame clock no sooner than
    /// <paramref name="minFrames"/> frames on. When <paramref name="dropped"/> is cancelled before then, the work
    /// is no longer waited for and <paramref name="land"/> may not run.
    /// </summary>
    public abstract void Land(Task work, Action land, int minFrames = 0, CancellationToken dropped = default);
}

/// <summary>The end of work started again and again without a new task each time (a routine's trips to a worker).</summary>
internal interface IWorkEnd
{
    /// <summary>Waits for the work to end; false when it has not ended within <paramref name="timeout"/>.</summary>
    bool Wait(TimeSpan timeout, CancellationToken dropped);
}

/// <summary>Real threads, real time: a result lands at the first frame start after its work ended.</summary>
public sealed class ThreadedWorkerScheduler : WorkerScheduler
{
    private readonly World world;

    public ThreadedWorkerScheduler(World world) => this.world = world;

    public override bool RealTime => true;

    public override void Land(Task work, Action land, int minFrames = 0, CancellationToken dropped = default) =>
        work.ContinueWith(_ => world.Post(land), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

/// <summary>
/// Frame time: work still runs on workers, but each result lands exactly <see cref="Frames"/> frames after the
/// frame its work was started in; at that frame's start the host waits for the work if it has not ended. With
/// 0 frames the caller waits at once and the result lands inline. A job that is still running after
/// <see cref="SafetyCap"/> of wall-clock time stops the host with a <see cref="TimeoutException"/> rather than
/// letting the flow take another path.
/// </summary>
public sealed class FrameWorkerScheduler : WorkerScheduler
{
    private readonly record struct Pending(int DueFrame, long Order, Task? Work, Action Land, CancellationToken Dropped, IWorkEnd? End = null);

    private readonly World world;
    private readonly List<Pending> pending = new();
    // The batch of one LandDue, kept for the next so that landing allocates nothing.
    private readonly List<Pending> due = new();
    private long started;

    public FrameWorkerScheduler(World world, int frames, TimeSpan safetyCap)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "frames must be >= 0");
        this.world = world;
        Frames = frames;
        SafetyCap = safetyCap;
    }

    /// <summary>Frames between the start of work and the frame its result lands at (0: inline).</summary>
    public int Frames { get; }

    /// <summary>The longest the host waits for one piece of work.</summary>
    public TimeSpan SafetyCap { get; }

    public override bool RealTime => false;

    /// <summary>Work started and not landed yet.</summary>
    public int PendingCount
    {
        get { lock (pending) return pending.Count; }
    }

    public override void Land(Task work, Action land, int minFrames = 0, CancellationToken dropped = default)
    {
        int frames = Math.Max(minFrames, Frames);
        if (frames == 0)
        {
            if (Await(work, null, dropped)) land();
            return;
        }
        lock (pending) pending.Add(new Pending(world.TimeState.frameCount + frames, started++, work, land, dropped));
    }

    /// <summary><see cref="Land(Task, Action, int, CancellationToken)"/> for work that signals its end itself.</summary>
    internal void Land(IWorkEnd end, Action land, int minFrames = 0, CancellationToken dropped = default)
    {
        int frames = Math.Max(minFrames, Frames);
        if (frames == 0)
        {
            if (Await(null, end, dropped)) land();
            return;
        }
        lock (pending) pending.Add(new Pending(world.TimeState.frameCount + frames, started++, null, land, dropped, end));
    }

    /// <summary>
    /// Before a frame runs: waits for the work due at that frame (in the order it was started) and queues its
    /// results for the frame's start.
    /// </summary>
    public void LandDue()
    {
        int frame = world.TimeState.frameCount + 1;
        lock (pending)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].DueFrame > frame) continue;
                due.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        try
        {
            foreach (var p in due)
                if (Await(p.Work, p.End, p.Dropped)) world.Post(p.Land);
        }
        finally { due.Clear(); }
    }

    private bool Await(Task? work, IWorkEnd? end, CancellationToken dropped)
    {
        if (dropped.IsCancellationRequested) return false;
        bool ended;
        try { ended = end?.Wait(SafetyCap, dropped) ?? WaitFor(work!, dropped); }
        catch (OperationCanceledException) when (dropped.IsCancellationRequested) { return false; }
        if (dropped.IsCancellationRequested) return false;
        if (ended) return true;
        var message = $"FrameWorkerScheduler::LandDue work started for frame {world.TimeState.frameCount + 1} was still running after {SafetyCap.TotalSeconds:0} s";
        Log.Error(message);
        throw new TimeoutException(message);
    }

    // A blocking Task.Wait hangs a continuation and an event on the task: polled instead, so that landing
    // unfinished work allocates nothing on the main thread. Faulted and cancelled work counts as ended.
    private bool WaitFor(Task work, CancellationToken dropped)
    {
        bool forever = SafetyCap == Timeout.InfiniteTimeSpan;
        long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)SafetyCap.TotalMilliseconds;
        var spinner = new SpinWait();
        while (!work.IsCompleted)
        {
            if (dropped.IsCancellationRequested || Environment.TickCount64 >= deadline) return false;
            // Spins, then gives the processor up (a loaded machine may run the worker on it), and only after about a
            // millisecond of that sleeps a millisecond at a time: a sleep overshoots the end of short work.
            if (spinner.Count < 100) spinner.SpinOnce(sleep1Threshold: -1);
            else Thread.Sleep(1);
        }
        return true;
    }
}
