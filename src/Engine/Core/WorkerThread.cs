namespace Engine.Core;

/// <summary>
/// Moves a routine between the main thread and a worker thread. A routine yields
/// <see cref="ToBackground"/> to run its next steps on a worker, and <see cref="ToMain"/> to come back
/// (it resumes on the main thread at the start of a frame). Waits other than these are taken on the
/// main thread.
/// </summary>
public static class WorkerThread
{
    public sealed class Marker
    {
        private readonly string name;
        internal Marker(string name) => this.name = name;
        public override string ToString() => name;
    }

    public static readonly Marker ToBackground = new("ToBackground");
    public static readonly Marker ToMain = new("ToMain");

    /// <summary>
    /// Runs a job on a worker thread; the result is handed over on the main thread at the frame the world's
    /// <see cref="WorkerScheduler"/> chooses (on a frame clock no sooner than <paramref name="minFrames"/> frames on).
    /// </summary>
    public static WorkerJob<T> Run<T>(Func<T> job, int minFrames = 0)
    {
        var world = World.Current;
        var op = new WorkerJob<T>();
        var work = Task.Run(() =>
        {
            world.Enter();
            try { op.result = job(); }
            catch (Exception e) { op.error = e; }
        });
        op.work = work;
        WorkerScheduler.Of(world).Land(work, op.Land, minFrames);
        return op;
    }
}

/// <summary>A job run on a worker thread; done (on the main thread) with its result or error.</summary>
public sealed class WorkerJob<T> : AsyncOperation
{
    internal T? result;
    internal Exception? error;
    internal Task? work;

    public T? Result { get; private set; }
    public Exception? Error { get; private set; }

    internal void Land()
    {
        if (IsDone) return;
        Result = result;
        Error = error;
        Complete();
    }

    /// <summary>
    /// For a caller on the main thread that cannot wait for the landing: waits for the work to end and
    /// completes the job now; its later landing changes nothing.
    /// </summary>
    public void CompleteNow()
    {
        if (IsDone) return;
        try { work?.Wait(); }
        catch (AggregateException) { }
        Land();
    }

    internal override bool FinishNow()
    {
        CompleteNow();
        return true;
    }
}
