using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Core;

/// <summary>Runs routines: each frame after <c>OnFrame</c>, at end of frame, and after physics steps.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    /// <summary>
    /// A routine of the frame's waiting list with a copy of what it waits on, so that the pass over many waiting
    /// routines reads one array in order and looks at a routine itself only once its wait may be over (a copy
    /// left behind by a routine that ended or moved on is checked against the routine then).
    /// </summary>
    private struct Waiting
    {
        public Routine Routine;
        public double Until;
        public int ReadyFrame;
        public WaitKind Kind;
    }

    private Waiting[] waiting = new Waiting[64];
    private int waitingCount;

    // No earlier than these does a listed wait on the clocks end: the frame's pass skips the list while none is due
    // and nothing listed is polled. Lowered when a wait is listed, worked out afresh by each pass (the clocks never go
    // back, and a copy left behind only lowers them).
    private int dueFrame = int.MaxValue;
    private double dueTime = double.PositiveInfinity, dueRealTime = double.PositiveInfinity;
    // Set while something listed is asked each frame (a condition, an operation, another routine).
    private bool polled;
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> endOfFrameBatch = new();
    private readonly List<Routine> physicsStep = new();
    private readonly List<Routine> physicsBatch = new();

    // Set when a listed routine ended or moved to another list, so that the frame's compaction has work to do.
    private bool listChanged;
    // Stands in the waiting list's slot of an entry that was started again from there.
    private readonly Routine vacated = new(null);

    public RoutineScheduler(World world) => this.world = world;

    internal void ListChanged() => listChanged = true;

    public int Count => waitingCount;

    public Routine? Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        if (!owner.IsAlive || !owner.owner.activeInHierarchy)
        {
            Log.Warning($"Routine could not be started: '{owner.Name}' is inactive or destroyed");
            return null;
        }
        var routine = reuse != null && CanReuse(reuse, owner) ? Restart(reuse, body) : new Routine(owner, body);
        owner.routineCount++;
        Step(routine);
        return routine;
    }

    // An ended entry of the same component, held by no list but the waiting list, and never sent to a worker
    // (a trip may still land on it).
    private static bool CanReuse(Routine r, Component owner) =>
        r.IsFinished && r.Owner == owner && r.queued == 0 && r.hop == null;

    // The entry leaves its waiting list slot to the stand-in, so that it is listed again at the end, as a new one would be.
    private Routine Restart(Routine r, IEnumerator body)
    {
        if (r.inList)
        {
            waiting[r.listIndex].Routine = vacated;
            r.inList = false;
            listChanged = true;
        }
        r.stack.Clear();
        r.stack.Push(body);
        r.waitOn = null;
        r.run++;
        r.kind = WaitKind.NextFrame;
        return r;
    }

    public void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        StopOwnedBy(owner);
    }

    public void StopAllOnObject(SceneObject obj)
    {
        bool any = false;
        foreach (var c in obj.components)
            if (c.routineCount > 0) { any = true; break; }
        if (any) StopOnObject(obj);
    }

    private void StopOwnedBy(Component owner) => StopWhere(owner, null);
    private void StopOnObject(SceneObject obj) => StopWhere(null, obj);

    /// <summary>Stops the running routines owned by <paramref name="owner"/>, or by any component of <paramref name="obj"/>.</summary>
    private void StopWhere(Component? owner, SceneObject? obj)
    {
        for (int i = 0; i < waitingCount; i++) StopIfOwned(waiting[i].Routine, owner, obj);
        foreach (var r in CollectionsMarshal.AsSpan(endOfFrame)) StopIfOwned(r, owner, obj);
        foreach (var r in CollectionsMarshal.AsSpan(physicsStep)) StopIfOwned(r, owner, obj);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StopIfOwned(Routine r, Component? owner, SceneObject? obj)
    {
        if (r.IsRunning && (owner != null ? r.Owner == owner : r.Owner.owner == obj)) r.Stop();
    }

    /// <summary>Advances a routine until it waits on something or ends.</summary>
    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            int run = r.run;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{r.Owner}' ");
                if (r.run == run) r.Stop();
                return;
            }
            // Stopped from inside, or stopped and started again in its entry from inside (that start stepped the new run).
            if (!r.IsRunning || r.run != run) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.Stop();
                    return;
                }
                continue;
            }
            if (Classify(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits on; false when it should run on at once (a nested iterator).</summary>
    private bool Classify(Routine r, object? yielded)
    {
        var t = world.TimeState;
        r.waitOn = null;
        // The sealed waits first: each is one type compare, and none of them is an iterator, so the interface test
        // runs only for what is left.
        switch (yielded)
        {
            case null:
                r.kind = WaitKind.NextFrame;
                r.readyFrame = t.frameCount + 1;
                break;
            case WaitForSeconds w:
                r.kind = WaitKind.ScaledTime;
                r.until = (double)t.time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.kind = WaitKind.RealTime;
                r.until = (double)t.unscaledTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.kind = WaitKind.EndOfFrame;
                r.queued++;
                endOfFrame.Add(r);
                // Only a routine still on the waiting list leaves a copy there for the compaction to drop.
                if (r.inList) listChanged = true;
                return true;
            case WaitForPhysicsStep:
                r.kind = WaitKind.PhysicsStep;
                r.queued++;
                physicsStep.Add(r);
                // Only a routine still on the waiting list leaves a copy there for the compaction to drop.
                if (r.inList) listChanged = true;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            case KeepWaitingInstruction k:
                r.kind = WaitKind.Condition;
                r.waitOn = k;
                break;
            case AsyncOperation op:
                if (op.IsDone) return false;
                r.kind = WaitKind.Operation;
                r.waitOn = op;
                break;
            case Routine other:
                if (other.IsFinished) return false;
                r.kind = WaitKind.Routine;
                r.waitOn = other;
                r.waitRun = other.run;
                break;
            case WorkerThread.Marker marker when marker == WorkerThread.ToBackground:
                r.kind = WaitKind.Background;
                List(r);
                // Listed first: a scheduler that lands inline steps the routine on from here.
                RunInBackground(r);
                return true;
            case WorkerThread.Marker:
                return false; // already on the main thread
            default:
                r.kind = WaitKind.NextFrame;
                r.readyFrame = t.frameCount + 1;
                break;
        }
        List(r);
        return true;
    }

    /// <summary>Puts the routine on the waiting list (once) and records what it waits on now.</summary>
    private void List(Routine r)
    {
        if (!r.inList)
        {
            if (waitingCount == waiting.Length) Array.Resize(ref waiting, waiting.Length * 2);
            r.inList = true;
            r.listIndex = waitingCount++;
        }
        waiting[r.listIndex] = new Waiting { Routine = r, Until = r.until, ReadyFrame = r.readyFrame, Kind = r.kind };
        NoteDue(r.kind, r.until, r.readyFrame);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteDue(WaitKind kind, double until, int readyFrame)
    {
        switch (kind)
        {
            case WaitKind.NextFrame: if (readyFrame < dueFrame) dueFrame = readyFrame; break;
            case WaitKind.ScaledTime: if (until < dueTime) dueTime = until; break;
            case WaitKind.RealTime: if (until < dueRealTime) dueRealTime = until; break;
            default: polled = true; break;
        }
    }

    /// <summary>
    /// A routine's trip to a worker and back, made once per routine and reused for each of its trips: the hop is
    /// its own thread-pool item and the signal of its end, so that a trip allocates nothing. The worker posts the
    /// landing itself on a real-time clock; a frame clock waits for the signal at the trip's landing frame.
    /// </summary>
    internal sealed class BackgroundHop : IThreadPoolWorkItem, IWorkEnd
    {
        private static readonly ContextCallback RunOnWorker = static state => ((BackgroundHop)state!).StepOnWorker();

        private readonly RoutineScheduler scheduler;
        private readonly Routine routine;
        private readonly Action land;
        // The trip's end, under its own gate: made once, nothing created lazily on a later trip.
        private readonly object gate = new();
        private bool tripEnded;
        private ExecutionContext? context;
        private bool postsItsLanding;
        private object? next;
        private bool routineEnded;

        public BackgroundHop(RoutineScheduler scheduler, Routine routine)
        {
            this.scheduler = scheduler;
            this.routine = routine;
            land = Land;
        }

        public void Start()
        {
            next = null;
            routineEnded = false;
            lock (gate) tripEnded = false;
            // The worker runs in the caller's flow, as a task would.
            context = ExecutionContext.Capture();
            var workers = WorkerScheduler.Of(scheduler.world);
            var frameClock = workers as FrameWorkerScheduler;
            postsItsLanding = frameClock == null;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            // Queued first: a clock without frames in between waits for the trip here.
            frameClock?.Land(this, land);
        }

        void IThreadPoolWorkItem.Execute()
        {
            try
            {
                if (context != null) ExecutionContext.Run(context, RunOnWorker, this);
                else StepOnWorker();
            }
            finally
            {
                // The last touch of the trip: once posted or signalled, the routine may set out on its next one.
                if (postsItsLanding) scheduler.world.Post(land);
                else
                {
                    lock (gate)
                    {
                        tripEnded = true;
                        Monitor.PulseAll(gate);
                    }
                }
            }
        }

        /// <summary>Waits for the trip's end (a trip is never dropped).</summary>
        bool IWorkEnd.Wait(TimeSpan timeout, CancellationToken dropped)
        {
            bool forever = timeout == Timeout.InfiniteTimeSpan;
            long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (gate)
            {
                while (!tripEnded)
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(gate, forever ? Timeout.Infinite : (int)Math.Min(left, int.MaxValue));
                }
                return true;
            }
        }

        // Runs the routine's steps on this worker until it asks for the main thread or ends.
        private void StepOnWorker()
        {
            var r = routine;
            try
            {
                scheduler.world.Enter();
                while (true)
                {
                    var top = r.stack.Peek();
                    if (!top.MoveNext())
                    {
                        r.stack.Pop();
                        if (r.stack.Count == 0) { routineEnded = true; break; }
                        continue;
                    }
                    next = top.Current;
                    if (next is IEnumerator nested) { r.stack.Push(nested); continue; }
                    if (next is WorkerThread.Marker m && m == WorkerThread.ToBackground) continue;
                    if (next == null) continue;
                    break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{r.Owner}' (worker thread) ");
                routineEnded = true;
            }
        }

        private void Land()
        {
            var r = routine;
            if (!r.IsRunning) return;
            if (routineEnded) { r.Stop(); return; }
            // Read before stepping on: the routine may go back to a worker, which starts this hop again.
            var yielded = next;
            next = null;
            if (scheduler.Classify(r, yielded)) return;
            scheduler.Step(r);
        }
    }

    private void RunInBackground(Routine r) => (r.hop ??= new BackgroundHop(this, r)).Start();

    // The waits on the frame count and the clocks are answered inline; the others in a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsReady(Routine r, TimeState t) => r.kind switch
    {
        WaitKind.NextFrame => t.frameCount >= r.readyFrame,
        WaitKind.ScaledTime => t.time >= r.until,
        WaitKind.RealTime => t.unscaledTime >= r.until,
        WaitKind.Finished => false,
        _ => IsReadyOtherwise(r),
    };

    private static bool IsReadyOtherwise(Routine r)
    {
        switch (r.kind)
        {
            case WaitKind.Condition:
                try { return !((KeepWaitingInstruction)r.waitOn!).KeepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, $"Routine wait on '{r.Owner}' ");
                    r.Stop();
                    return false;
                }
            case WaitKind.Operation: return ((AsyncOperation)r.waitOn!).IsDone;
            case WaitKind.Routine:
                var other = (Routine)r.waitOn!;
                return other.IsFinished || other.run != r.waitRun;
            default: return false;
        }
    }

    /// <summary>The pass after <c>OnFrame</c>: resumes every routine whose wait is over.</summary>
    public void RunFrame()
    {
        var t = world.TimeState;
        if (!polled && t.frameCount < dueFrame && t.time < dueTime && t.unscaledTime < dueRealTime) return;
        dueFrame = int.MaxValue;
        dueTime = dueRealTime = double.PositiveInfinity;
        polled = false;
        int count = waitingCount;
        for (int i = 0; i < count; i++)
        {
            // Read again each time round: a routine stepped may have grown the array.
            ref var w = ref waiting[i];
            bool due = w.Kind switch
            {
                WaitKind.NextFrame => t.frameCount >= w.ReadyFrame,
                WaitKind.ScaledTime => t.time >= w.Until,
                WaitKind.RealTime => t.unscaledTime >= w.Until,
                _ => true,
            };
            if (due)
            {
                var r = w.Routine;
                if (IsReady(r, t)) Step(r);
                // A routine stepped on listed its next wait already; one still waiting is counted here.
                w = ref waiting[i];
            }
            NoteDue(w.Kind, w.Until, w.ReadyFrame);
        }
    }

    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endOfFrameBatch.AddRange(CollectionsMarshal.AsSpan(endOfFrame));
        endOfFrame.Clear();
        foreach (var r in endOfFrameBatch)
        {
            r.queued--;
            if (r.IsRunning && r.kind == WaitKind.EndOfFrame) Step(r);
        }
        endOfFrameBatch.Clear();
    }

    public void RunPhysicsStep()
    {
        if (physicsStep.Count == 0) return;
        physicsBatch.AddRange(CollectionsMarshal.AsSpan(physicsStep));
        physicsStep.Clear();
        foreach (var r in physicsBatch)
        {
            r.queued--;
            if (r.IsRunning && r.kind == WaitKind.PhysicsStep) Step(r);
        }
        physicsBatch.Clear();
    }

    /// <summary>Drops finished routines and those that now wait in the end-of-frame or physics lists.</summary>
    public void Compact()
    {
        if (!listChanged) return;
        listChanged = false;
        int write = 0;
        for (int read = 0; read < waitingCount; read++)
        {
            var r = waiting[read].Routine;
            bool keep = r.IsRunning && r.kind is not (WaitKind.EndOfFrame or WaitKind.PhysicsStep);
            if (!keep)
            {
                r.inList = false;
                continue;
            }
            if (write != read)
            {
                waiting[write] = waiting[read];
                r.listIndex = write;
            }
            write++;
        }
        Array.Clear(waiting, write, waitingCount - write);
        waitingCount = write;
    }
}
