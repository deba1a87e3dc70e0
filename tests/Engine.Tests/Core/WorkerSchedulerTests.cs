/*
 * Checks how work done on other threads comes back to the main thread. Under the frame clock a
 * landing is queued for a fixed frame, and if the work is still running then, the main thread
 * waits for it, so the frame count does not depend on speed. Some tests go through WorkerThread,
 * routines and WebCall on a stepped HeadlessHost; others call Land and then LandDue on a scheduler
 * over a bare World. The threaded scheduler, which runs in real time, is covered for comparison.
 */
using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>On the headless host's frame clock work run off the main thread lands at a fixed frame, however long it takes.</summary>
public class WorkerSchedulerTests
{
    /// <summary>
    /// Answers after 150 ms without any network, and keeps the time-out it was handed so that the
    /// test can read it.
    /// </summary>
    private sealed class SlowTransport : IWebTransport
    {
        public TimeSpan? SeenTimeout;

        public async Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            SeenTimeout = timeout;
            await Task.Delay(150, cancel);
            return new WebReply(200, Encoding.UTF8.GetBytes("late"), null);
        }
    }

    /// <summary>Steps until done; the frames it took (the frame count when it was first seen done).</summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> done)
    {
        // Gives 0 when the condition already holds before a step, which the zero-frame case relies
        // on.
        int start = host.FrameCount;
        Assert.True(host.StepUntil(done, 100));
        return host.FrameCount - start;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void SlowJobsWorkerHopsAndWebCallsLandAfterTheHostsFrames(int frames)
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, workerFrames: frames);
        var carrier = new SceneObject("carrier").AddComponent<Carrier>();
        host.Step();

        var job = WorkerThread.Run(() => { Thread.Sleep(150); return Environment.CurrentManagedThreadId; });
        // With zero frames Run itself waits out the 150 ms and returns a finished job. Otherwise
        // the job stays open until its frame, even if the work ends sooner.
        Assert.Equal(frames == 0, job.IsDone);
        Assert.Equal(frames, FramesUntil(host, () => job.IsDone));
        Assert.NotEqual(Environment.CurrentManagedThreadId, job.Result);

        bool resumed = false;
        IEnumerator Hop()
        {
            yield return WorkerThread.ToBackground;
            Thread.Sleep(150);
            yield return WorkerThread.ToMain;
            resumed = true;
        }
        carrier.StartRoutine(Hop());
        // StartRoutine runs the routine up to its first wait, and with zero frames both hops land
        // inside that call.
        Assert.Equal(frames == 0, resumed);
        Assert.Equal(frames, FramesUntil(host, () => resumed));

        var transport = new SlowTransport();
        WebCall.Transport = transport;
        var call = WebCall.Get("http://127.0.0.1:1/slow");
        call.TimeoutSeconds = 1;
        call.Send();
        Assert.False(call.IsDone);
        // A web call is never done within Send, so a setting of 0 still takes one frame.
        Assert.Equal(Math.Max(1, frames), FramesUntil(host, () => call.IsDone));
        Assert.Equal("late", call.Text);
        // The time-out is the frame clock's: the answer always lands, a wall-clock time-out would not be load-free.
        Assert.Equal(Timeout.InfiniteTimeSpan, transport.SeenTimeout);
        Assert.Equal(0, host.Workers.PendingCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)] // the real-time clock: threads land their trips themselves
    public void ARoutinesTripsToAWorkerAndBackAllocateNothingOnTheMainThread(int frames)
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, workerFrames: Math.Max(0, frames));
        // Replaces the frame-clocked scheduler before the routine starts, so that all its trips
        // use real threads.
        if (frames < 0) WorkerScheduler.Install(host.World, new ThreadedWorkerScheduler(host.World));
        var carrier = new SceneObject("carrier").AddComponent<Carrier>();
        int mainThread = Environment.CurrentManagedThreadId;
        int trips = 0, offMain = 0, landedFrames = 0;
        IEnumerator Trips()
        {
            while (true)
            {
                int started = host.FrameCount;
                yield return WorkerThread.ToBackground;
                if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                yield return WorkerThread.ToMain;
                if (host.FrameCount - started == Math.Max(0, frames)) landedFrames++;
                trips++;
                // Leaves the frame after each trip. With zero frames both hops land at once, and
                // without this pause the loop would never hand control back to the step.
                yield return null;
            }
        }
        // Both delegates are made before the measurement starts, so their allocation is not
        // counted.
        Func<bool> warm = () => trips >= 20, measured = () => trips >= 40;
        // On the real-time clock a trip takes as long as the thread pool takes to start its worker, which on a loaded
        // machine can be seconds of frames that run in microseconds: the bound is only there to end a hung run.
        int maxFrames = frames < 0 ? 10_000_000 : 100_000;
        carrier.StartRoutine(Trips());
        Assert.True(host.StepUntil(warm, maxFrames));
        // The counter covers the calling thread alone, so what workers allocate does not show. The
        // first 20 trips come before it, to let one-time allocations happen.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(host.StepUntil(measured, maxFrames));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // The count is reached just as a trip ends, so no trip is half done and the two numbers
        // can match exactly.
        Assert.Equal(trips, offMain);
        // On the frame clock every trip lands at its fixed frame.
        if (frames >= 0) Assert.Equal(trips, landedFrames);
        Assert.Equal(0, host.Workers.PendingCount);
    }

    [Fact]
    public void WaitingForWorkThatHasNotEndedAllocatesNothingOnTheMainThread()
    {
        var world = new World();
        // The delay of one makes the first LandDue after Land the one that is due; the last
        // argument limits how long it waits for unfinished work.
        var scheduler = new FrameWorkerScheduler(world, 1, TimeSpan.FromSeconds(30));
        using var go = new ManualResetEventSlim();
        int landed = 0;
        Action land = () => landed++;
        for (int round = 0; round < 3; round++)
        {
            // Closes the gate again, so this round's work is still blocked when LandDue asks for
            // it.
            go.Reset();
            var work = Task.Run(() => go.Wait());
            scheduler.Land(work, land);
            // Ends while the main thread waits for it.
            var release = new Thread(() => { Thread.Sleep(30); go.Set(); });
            release.Start();
            // Read after the work, its landing and the release thread are set up, which leaves
            // only the waiting and the landing to be measured.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            scheduler.LandDue();
            // The first round grows the queue of landings.
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            // LandDue may return only once the work has ended.
            Assert.True(work.IsCompleted);
            release.Join();
        }
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void ResultsDueAtTheSameFrameLandInTheOrderTheirWorkStarted()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, workerFrames: 2);
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            // The first started ends last.
            WorkerThread.Run(() => { Thread.Sleep(40 * (4 - n)); return n; }).Completed += _ => order.Add(n);
        }
        // The sleeps are 160, 120, 80 and 40 ms, so landing in order of completion would give 3,
        // 2, 1, 0.
        host.Step(2);
        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
    }

    [Fact]
    public void WorkThatNeverEndsStopsTheHostLoudlyAndDroppedWorkIsNotWaitedFor()
    {
        var world = new World();
        var scheduler = new FrameWorkerScheduler(world, 1, TimeSpan.FromMilliseconds(100));
        using var cancel = new CancellationTokenSource();
        bool landed = false;
        // This task never completes, so only the cancelled token can get it out of the queue.
        scheduler.Land(new TaskCompletionSource().Task, () => landed = true, dropped: cancel.Token);
        cancel.Cancel();
        scheduler.LandDue();
        Assert.Equal(0, scheduler.PendingCount);

        scheduler.Land(new TaskCompletionSource().Task, () => landed = true);
        // Without a token the wait runs to its 100 ms limit and throws instead of hanging.
        var error = Assert.Throws<TimeoutException>(scheduler.LandDue);
        Assert.Contains("still running", error.Message);
        Assert.False(landed);
    }

    [Fact]
    public void AWorldWithoutAFrameClockedHostKeepsRealThreadsAndRealTime()
    {
        var world = new World();
        var scheduler = WorkerScheduler.Of(world);
        Assert.IsType<ThreadedWorkerScheduler>(scheduler);
        Assert.True(scheduler.RealTime);

        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        Assert.Same(host.Workers, WorkerScheduler.Of(host.World));
        var watch = new WorkStopwatch();
        Thread.Sleep(20);
        // No frame has been stepped, so the host's clock has not moved although 20 ms have passed.
        Assert.Equal(TimeSpan.Zero, watch.Elapsed);
    }
}
