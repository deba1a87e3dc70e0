/*
 * Checks when routines resume, stop, nest, change threads and reuse their entries, by stepping a
 * headless world in frames of 0.1 s. The constructor gives each test its own host and one carrier
 * component, since xunit builds a new instance of the class per test. A test starts iterators on
 * the carrier, which run at once to their first wait, then advances the world with Step or
 * StepUntil and compares flags, frame numbers or logged steps. World.Routines.Count serves to show
 * that ended routines do not stay listed.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class Carrier : Component { }

public class RoutineTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;
    private readonly Carrier carrier;

    public RoutineTests()
    {
        // The waits below are reckoned in these frames: 0.25 s ends on the third one, at 0.3 s.
        // The host is made before the carrier so that the carrier lives in its world.
        host = new HeadlessHost(dir.Path, frameDelta: 0.1f);
        carrier = new SceneObject("carrier").AddComponent<Carrier>();
    }

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Yields a single wait and then calls done, so done marks the moment the wait ended. A null
    /// wait lasts one frame.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void AtTimeScaleZeroScaledWaitsStopAndRealWaitsRun()
    {
        bool scaled = false, real = false;
        carrier.StartRoutine(Wait(new WaitForSeconds(0.25f), () => scaled = true));
        carrier.StartRoutine(Wait(new WaitForSecondsRealtime(0.25f), () => real = true));
        Time.TimeScale = 0f;
        // Five frames are 0.5 s of real time, past the 0.25 s wait, while scaled time does not
        // move at all.
        host.Step(5);
        Assert.True(real);
        Assert.False(scaled);

        Time.TimeScale = 1f;
        // The scaled wait was held, not dropped: three frames at full speed add 0.3 s, enough for
        // its 0.25 s.
        host.Step(3);
        Assert.True(scaled);
    }

    [Fact]
    public void NullWaitsOneFrameAndRoutineRunsAtOnceToItsFirstWait()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        // Moves the frame count to 1 first. The single entry found right after StartRoutine then
        // proves the body ran inside that call, not in a later step.
        host.Step();
        carrier.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, steps);
        host.Step(2);
        Assert.Equal(new[] { 1, 2, 3 }, steps);
    }

    [Fact]
    public void NestedIteratorsAndRoutinesAreAwaited()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return new WaitForSeconds(0.2f);
            order.Add("inner end");
        }
        IEnumerator Outer()
        {
            // A yielded iterator runs inside this routine, which goes on only after the iterator's
            // last line.
            yield return Inner();
            order.Add("after nested");
            // This time Inner is a routine of its own: it logs its start within this call, and the
            // outer one then waits on the returned handle.
            var other = carrier.StartRoutine(Inner());
            yield return other;
            order.Add("after routine");
        }
        carrier.StartRoutine(Outer());
        // Ten frames are 1 s, which leaves room for both 0.2 s waits and the frames between them.
        host.Step(10);
        Assert.Equal(new[] { "inner start", "inner end", "after nested", "inner start", "inner end", "after routine" }, order);
    }

    [Fact]
    public void ConditionAndCustomWaits()
    {
        bool flag = false, done = false;
        carrier.StartRoutine(Wait(new WaitUntil(() => flag), () => done = true));
        // The condition is looked at again as frames pass: false through these three, then one
        // more frame is enough once the flag is set.
        host.Step(3);
        Assert.False(done);
        flag = true;
        host.Step();
        Assert.True(done);
    }

    /// <summary>A wait that is an iterator too: stepped through as a nested iterator, never asked whether to keep waiting.</summary>
    private sealed class SteppedWait : KeepWaitingInstruction, IEnumerator
    {
        public int Steps;
        /// <summary>
        /// Throwing here makes a wrong reading visible: the exception would end the routine and
        /// done would stay false.
        /// </summary>
        public override bool KeepWaiting => throw new InvalidOperationException("asked as a condition");
        public object? Current => null;
        /// <summary>
        /// True for the first two calls and false on the third, so a full run leaves Steps at 3.
        /// </summary>
        public bool MoveNext() => ++Steps <= 2;
        public void Reset() { }
    }

    [Fact]
    public void AWaitThatIsAlsoAnIteratorIsSteppedAsOne()
    {
        var wait = new SteppedWait();
        bool done = false;
        carrier.StartRoutine(Wait(wait, () => done = true));
        host.Step(4);
        Assert.True(done);
        Assert.Equal(3, wait.Steps);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = carrier.StartRoutine(Tick())!;
        host.Step(2);
        carrier.Object.SetActive(false);
        // Read after the deactivation, so any tick in the three frames that follow would change
        // the count.
        int atStop = ticks;
        host.Step(3);
        Assert.Equal(atStop, ticks);
        Assert.True(routine.IsFinished);

        carrier.Object.SetActive(true);
        // The first routine ended with the deactivation, so the destroy half needs a new one. Its
        // first tick happens inside this call, before atDestroy is read.
        carrier.StartRoutine(Tick());
        SceneObject.Destroy(carrier.Object);
        int atDestroy = ticks;
        host.Step(3);
        Assert.Equal(atDestroy, ticks);
    }

    /// <summary>
    /// The ways out of the waiting list: finishing, Stop on the handle, StopAllRoutines on the
    /// component, or going over to a wait that is served at another point of the frame.
    /// </summary>
    public enum Leaving { EndsItself, StoppedFromOutside, AllStopped, ToEndOfFrame, ToPhysicsStep }

    // Among routines that keep waiting, some leave the frame's waiting list: they are dropped from it, the others
    // keep waiting and resume, and the list does not grow with the ones gone.
    [Theory]
    [InlineData(Leaving.EndsItself)]
    [InlineData(Leaving.StoppedFromOutside)]
    [InlineData(Leaving.AllStopped)]
    [InlineData(Leaving.ToEndOfFrame)]
    [InlineData(Leaving.ToPhysicsStep)]
    public void RoutinesLeavingTheWaitingListAreDroppedAndTheRestResume(Leaving leaving)
    {
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        // Waits the given number of frames, then takes the way out under test. The endless loops
        // keep a routine in its new kind of wait; in the two stopped cases it simply goes on
        // waiting frame by frame until the test stops it.
        IEnumerator Leaver(int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            if (leaving == Leaving.ToEndOfFrame) while (true) yield return WaitForEndOfFrame.Instance;
            if (leaving == Leaving.ToPhysicsStep) while (true) yield return WaitForPhysicsStep.Instance;
            if (leaving != Leaving.EndsItself) while (true) yield return null;
        }
        // The two ticking routines belong to another component, so StopAllRoutines on the carrier
        // does not touch them.
        var other = new SceneObject("other").AddComponent<Carrier>();
        other.StartRoutine(Tick());
        var leavers = new List<Routine>();
        // The remainder gives waits of 0, 1 and 2 frames, so the leavers go at different times,
        // and they are listed between the two tickers. With EndsItself and 0 frames the routine is
        // over before StartRoutine returns, yet a handle still comes back.
        for (int i = 0; i < 20; i++) leavers.Add(carrier.StartRoutine(Leaver(i % 3))!);
        other.StartRoutine(Tick());
        host.Step(4);
        if (leaving == Leaving.StoppedFromOutside) foreach (var r in leavers) r.Stop();
        if (leaving == Leaving.AllStopped) carrier.StopAllRoutines();
        int before = ticks;
        host.Step(3);
        // Two tickers over three frames add 6. A skipped or doubled resume would change that sum.
        Assert.Equal(before + 6, ticks);
        // Only the tickers are left. Routines waiting for the end of the frame or a physics step
        // are unfinished but not part of this count.
        Assert.Equal(2, host.World.Routines.Count);
        bool finished = leaving is Leaving.EndsItself or Leaving.StoppedFromOutside or Leaving.AllStopped;
        Assert.All(leavers, r => Assert.Equal(finished, r.IsFinished));
    }

    [Fact]
    public void StartingOnAnInactiveObjectReturnsNull()
    {
        carrier.Object.SetActive(false);
        // The refusal comes before the iterator runs, and shows as null instead of an exception.
        Assert.Null(carrier.StartRoutine(Wait(null!, () => { })));
    }

    [Fact]
    public void EndOfFrameAndPhysicsStepWaits()
    {
        // A fixed step of half the 0.1 s frame makes sure that physics runs within the single
        // frame stepped below.
        Time.FixedDeltaTime = 0.05f;
        var seen = new List<string>();
        carrier.StartRoutine(Wait(WaitForEndOfFrame.Instance, () => seen.Add("end")));
        carrier.StartRoutine(Wait(WaitForPhysicsStep.Instance, () => seen.Add(Time.InFixedStep ? "physics(in step)" : "physics")));
        host.Step();
        // The end-of-frame routine was started first but resumes last: the order comes from the
        // frame's phases, not from the order of starting.
        Assert.Equal(new[] { "physics(in step)", "end" }, seen);
    }

    [Fact]
    public void WorkerHopRunsOffTheMainThreadAndResumesOnIt()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = 0, resumedThread = 0;
        bool done = false;
        IEnumerator Body()
        {
            // The part up to the next yield runs on a worker thread, and what follows ToMain runs
            // on the stepping thread again.
            yield return WorkerThread.ToBackground;
            workerThread = Environment.CurrentManagedThreadId;
            Thread.Sleep(5);
            yield return WorkerThread.ToMain;
            resumedThread = Environment.CurrentManagedThreadId;
            done = true;
        }
        carrier.StartRoutine(Body());
        // How long the worker takes is not tied to frames, so the test steps until done is set.
        // The limit of 600 makes a lost hop fail instead of hanging.
        Assert.True(host.StepUntil(() => done, 600));
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, resumedThread);
    }

    [Fact]
    public void WorkerJobHandsItsResultOverOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int jobThread = 0, completedThread = 0;
        var job = WorkerThread.Run(() => { jobThread = Environment.CurrentManagedThreadId; return 42; });
        // Attaching after Run is early enough: completion is handed over on this thread, which
        // does not step the world until the next line.
        job.Completed += _ => completedThread = Environment.CurrentManagedThreadId;
        Assert.True(host.StepUntil(() => job.IsDone, 600));
        Assert.Equal(42, job.Result);
        Assert.NotEqual(mainThread, jobThread);
        Assert.Equal(mainThread, completedThread);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        bool otherRan = false;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }
        var bad = carrier.StartRoutine(Bad())!;
        carrier.StartRoutine(Wait(new WaitForSeconds(0.3f), () => otherRan = true));
        // The bad routine throws on the first frame. The other needs 0.3 s, so it can finish only
        // if the world went on stepping after the exception.
        host.Step(5);
        Assert.True(bad.IsFinished);
        Assert.True(otherRan);
        // The exception does not escape from Step; it is found in the host's error list.
        Assert.Contains(host.Errors, e => e.Message.Contains("routine failure"));
    }
    /// <summary>
    /// The wait being timed. At 0.1 s a frame the cases last 1, 3, 3 and 2 frames.
    /// </summary>
    public enum ShortWait { NextFrame, Seconds, RealSeconds, Condition }
    /// <summary>
    /// Where the timed wait is first listed: outside a step, in a component's OnFrame, by a
    /// resuming routine that starts another, or by a resuming routine that goes on to the wait
    /// itself.
    /// </summary>
    public enum StartedBy { BetweenFrames, AComponentsFrame, ARoutineResuming, TheRoutineMovingOn }

    /// <summary>
    /// Pairs each wait with each place of starting, 4 by 4, so 16 cases.
    /// </summary>
    public static IEnumerable<object[]> ShortWaitCases()
    {
        foreach (var wait in Enum.GetValues<ShortWait>())
            foreach (var start in Enum.GetValues<StartedBy>())
                yield return new object[] { wait, start };
    }

    /// <summary>
    /// Runs a delegate from OnFrame, which lets a test start routines in the middle of a frame.
    /// Nothing happens while Frame is null.
    /// </summary>
    private sealed class FrameHook : Component
    {
        public Action? Frame;
        protected internal override void OnFrame() => Frame?.Invoke();
    }

    // Many routines wait far longer than the one timed, so the frame's pass has nothing due for a while: a short wait
    // listed meanwhile, from anywhere in the frame, still ends at its frame.
    [Theory]
    [MemberData(nameof(ShortWaitCases))]
    public void AShortWaitEndsOnTimeWhileOthersWaitFarLonger(ShortWait wait, StartedBy start)
    {
        // All fifty routines yield this one instance, and 1e9 s is far beyond the frames stepped
        // here.
        var far = new WaitForSeconds(1e9f);
        IEnumerator Far() { while (true) yield return far; }
        for (int i = 0; i < 50; i++) carrier.StartRoutine(Far());
        host.Step(3);

        int started = -1, ended = -1;
        IEnumerator Timed()
        {
            // Taken when the body first runs, which is the frame in which its wait is listed. The
            // expected end is counted from here.
            started = Time.FrameCount;
            yield return wait switch
            {
                ShortWait.NextFrame => null,
                ShortWait.Seconds => new WaitForSeconds(0.25f),
                ShortWait.RealSeconds => new WaitForSecondsRealtime(0.25f),
                _ => new WaitUntil(() => Time.FrameCount >= started + 2),
            };
            ended = Time.FrameCount;
        }
        IEnumerator ThenTimed(bool sameRoutine)
        {
            // This first wait puts what follows inside a routine's resume some frames later, not
            // inside the StartRoutine call.
            yield return new WaitForSeconds(0.25f);
            if (!sameRoutine)
            {
                carrier.StartRoutine(Timed());
                yield break;
            }
            // Steps the body by hand and passes its waits outward. Yielding the iterator itself
            // would test a nested iterator, not this routine moving on to its next wait.
            var body = Timed();
            while (body.MoveNext()) yield return body.Current;
        }
        switch (start)
        {
            case StartedBy.BetweenFrames:
                host.Step(2);
                carrier.StartRoutine(Timed());
                break;
            case StartedBy.AComponentsFrame:
                var hook = new SceneObject("hook").AddComponent<FrameHook>();
                // Two frames ahead, and compared for equality, so the hook starts the routine
                // exactly once.
                int at = Time.FrameCount + 2;
                hook.Frame = () => { if (Time.FrameCount == at) carrier.StartRoutine(Timed()); };
                break;
            default:
                carrier.StartRoutine(ThenTimed(start == StartedBy.TheRoutineMovingOn));
                break;
        }
        Assert.True(host.StepUntil(() => ended >= 0, 20));
        // For the two timed waits, 0.1 and 0.2 s are short of 0.25 s and 0.3 s is past it, hence 3
        // frames. The condition itself asks for started + 2.
        int frames = wait switch { ShortWait.NextFrame => 1, ShortWait.Condition => 2, _ => 3 };
        Assert.Equal(started + frames, ended);
        // The timed routine and its starter are gone, and the fifty far ones are still listed.
        Assert.Equal(50, host.World.Routines.Count);
    }

    // ---- entries started again ------------------------------------------------------------------

    public enum EndedBy { ItsLastStepLastFrame, AStopLastFrame, AStopThisFrame }

    /// <summary>
    /// Logs the name and frame at once and again after each wait, so a log with frames = 3 has four
    /// entries. The order of entries within one frame shows the order in which routines ran.
    /// </summary>
    private static IEnumerator Log(List<string> order, string name, int frames)
    {
        order.Add(name + "@" + Time.FrameCount);
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            order.Add(name + "@" + Time.FrameCount);
        }
    }

    // Started again from the entry it ended in, a routine takes the same object and runs once a frame after the
    // routines already listed, as a new one would, wherever its earlier run ended.
    [Theory]
    [InlineData(EndedBy.ItsLastStepLastFrame)]
    [InlineData(EndedBy.AStopLastFrame)]
    [InlineData(EndedBy.AStopThisFrame)]
    public void AnEndedEntryStartedAgainRunsAsANewRoutine(EndedBy ended)
    {
        var order = new List<string>();
        // With one wait, "a" ends by itself in the first step below; with 100 it is still running
        // when the test stops it.
        var entry = carrier.StartRoutine(Log(order, "a", ended == EndedBy.ItsLastStepLastFrame ? 1 : 100))!;
        carrier.StartRoutine(Log(order, "b", 100));
        host.Step();
        if (ended == EndedBy.AStopLastFrame) entry.Stop();
        host.Step();
        // Here no frame passes between the stop and the new start; in the other two cases a whole
        // frame does.
        if (ended == EndedBy.AStopThisFrame) entry.Stop();
        Assert.True(entry.IsFinished);
        order.Clear();

        // Passing the ended entry as second argument offers it for reuse.
        var again = carrier.StartRoutine(Log(order, "c", 3), entry);
        host.Step(2);

        Assert.Same(entry, again);
        Assert.True(again!.IsRunning);
        int f = Time.FrameCount;
        // The first c is logged by StartRoutine itself, before any step. In both frames after it b
        // comes before c, although the entry was first listed ahead of b.
        Assert.Equal(new[] { $"c@{f - 2}", $"b@{f - 1}", $"c@{f - 1}", $"b@{f}", $"c@{f}" }, order);
        host.Step();
        Assert.True(again.IsFinished);
        Assert.Equal($"c@{f + 1}", order[^1]);
        // "c" ended on its third wait and only "b" remains, so the reused entry is not counted
        // twice.
        Assert.Equal(1, host.World.Routines.Count);
    }

    private sealed class Other : Component { }

    // A running entry, another component's, one an end-of-frame wait still holds and one that went to a worker are
    // left alone: the start takes a new entry.
    [Theory]
    [InlineData("running")]
    [InlineData("another component's")]
    [InlineData("held by the end of the frame")]
    [InlineData("back from a worker")]
    public void AnEntryThatCannotBeTakenOverGivesWayToANewOne(string which)
    {
        // A second component on the same object, so that its entry differs from the carrier's by
        // owner and not by object.
        var other = carrier.Object.AddComponent<Other>();
        bool hopped = false;
        IEnumerator Hop()
        {
            yield return WorkerThread.ToBackground;
            yield return WorkerThread.ToMain;
            hopped = true;
        }
        // Four entries that must not be reused. The default case is the running one, with a wait
        // of 10 s that outlasts the test.
        var entry = which switch
        {
            "another component's" => other.StartRoutine(Wait(null!, () => { }))!,
            "held by the end of the frame" => carrier.StartRoutine(Wait(WaitForEndOfFrame.Instance, () => { }))!,
            "back from a worker" => carrier.StartRoutine(Hop())!,
            _ => carrier.StartRoutine(Wait(new WaitForSeconds(10f), () => { }))!,
        };
        if (which == "back from a worker") Assert.True(host.StepUntil(() => hopped, 600));
        // Stopped before any frame has run, so the end of the frame this entry waits for has not
        // come yet.
        if (which == "held by the end of the frame") entry.Stop();
        if (which == "another component's") host.Step(2);
        // Three of the four are already finished here, so being finished is not enough for an
        // entry to be taken over.
        Assert.Equal(which == "running", entry.IsRunning);

        int ran = 0;
        var started = carrier.StartRoutine(Wait(null!, () => ran++), entry);
        host.Step(2);

        Assert.NotSame(entry, started);
        Assert.Equal(1, ran);
        // Offering the entry changes nothing about it: the running one goes on, the others stay
        // ended.
        Assert.Equal(which == "running", entry.IsRunning);
    }

    [Fact]
    public void ARoutineWaitingOnAnEntryResumesWhenItsRunEndsThoughTheEntryRunsAgain()
    {
        Routine? first = null;
        int resumed = -1;
        IEnumerator Waiter()
        {
            yield return null;
            yield return first;
            resumed = Time.FrameCount;
        }
        // Listed ahead of the entry it waits on: it looks at the entry only after the entry has started again.
        carrier.StartRoutine(Waiter());
        first = carrier.StartRoutine(Wait(null!, () => { }))!;
        var hook = new SceneObject("hook").AddComponent<FrameHook>();
        // Fires once: after the restart the entry waits 10 s and is no longer finished.
        hook.Frame = () => { if (first.IsFinished) carrier.StartRoutine(Wait(new WaitForSeconds(10f), () => { }), first); };
        // In frame 1 the waiter begins to wait on first, and then first ends. By the waiter's next
        // turn, in frame 2, the entry is running again. Resuming there shows that it waits for the
        // run it saw, not for the entry, which would have held it for 10 s.
        host.Step(3);

        Assert.True(first.IsRunning);
        Assert.Equal(2, resumed);
    }

    /// <summary>
    /// A body written as a step counter instead of an iterator method. It notes Step on each call,
    /// so the list shows whether a new start begins at 0 again.
    /// </summary>
    private sealed class Countdown(Component owner) : RoutineBody(owner)
    {
        public int Frames = 2;
        public readonly List<int> Steps = new();
        public override bool MoveNext()
        {
            Steps.Add(Step);
            // With Frames = 2, steps 0 and 1 wait a frame and step 2 ends the run, which makes
            // three notes in a full run.
            if (Step++ >= Frames) return false;
            Current = null;
            return true;
        }
    }

    [Fact]
    public void ARoutineBodyRunsFromItsFirstStepOnEachStartInTheSameEntry()
    {
        var body = new Countdown(carrier);
        var entry = body.Start()!;
        Assert.True(body.IsRunning);
        // A body has one run at a time: starting it while it runs throws.
        Assert.Throws<InvalidOperationException>(() => body.Start());
        // Start already made step 0; the first two frames make steps 1 and 2, and the third must
        // add nothing.
        host.Step(3);
        Assert.False(body.IsRunning);
        Assert.Equal(new[] { 0, 1, 2 }, body.Steps);

        body.Steps.Clear();
        Assert.Same(entry, body.Start());
        host.Step();
        // Step 0 came from Start and step 1 from the frame just stepped. After Stop, step 2 must
        // not follow.
        body.Stop();
        host.Step(2);
        Assert.False(body.IsRunning);
        Assert.Equal(new[] { 0, 1 }, body.Steps);

        body.Steps.Clear();
        Assert.Same(entry, body.Start());
        Assert.Equal(new[] { 0 }, body.Steps);
        carrier.Object.SetActive(false);
        Assert.False(body.IsRunning);
        // On an inactive object a body's Start returns null, as StartRoutine does, and does not
        // throw.
        Assert.Null(body.Start());
    }

    // A body that ends its own run and starts the next from inside a step: the next run goes on by itself.
    private sealed class Relay(Component owner) : RoutineBody(owner)
    {
        public int Runs, Steps;
        public override bool MoveNext()
        {
            Steps++;
            // Each run has two steps: the first counts the run and waits a frame, the second
            // either relays to a new run or ends for good.
            if (Step++ == 0)
            {
                Runs++;
                Current = null;
                return true;
            }
            if (Runs < 3)
            {
                // Stop has to come before Start, because Start throws on a body that is still
                // running.
                Stop();
                Start();
                // Whatever this step says now belongs to the run that ended.
                Current = new WaitForSeconds(100f);
                // If this result were applied to the new run, it would wait 100 s and miss the six
                // frames of the test.
                return true;
            }
            return false;
        }
    }

    [Fact]
    public void ABodyStartedAgainFromInsideItsOwnStepRunsTheNewRunOnly()
    {
        var relay = new Relay(carrier);
        relay.Start();
        host.Step(6);

        Assert.Equal(3, relay.Runs);
        Assert.False(relay.IsRunning);
        Assert.Equal(0, host.World.Routines.Count);
        // Three runs of two steps each. A further count would mean that the ended run was stepped
        // again beside the new one.
        Assert.Equal(6, relay.Steps);
    }
}
