/*
 * Drives component lifecycles through a headless host and checks which callbacks run, in what
 * order and in which step. A test builds scene objects, attaches small recording components,
 * advances time with the host's step calls, then compares what was recorded. Probe components
 * write to one static log, so the test constructor empties it before each test; other recorders
 * keep their own counters or a list handed to them. Two tests also measure that switching objects
 * off and on allocates nothing once warm. The last test class uses its own host because its
 * callback lookup has to run before that host exists.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records every callback it gets into a shared log.</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by every Probe on every object, so the entries show the order across components as
    /// well as within one. It outlives a test, hence the clearing in the LifecycleTests
    /// constructor.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Read at the moment of each callback. A label assigned after AddComponent on an active object
    /// is too late for the creation entries, which then still say "p".
    /// </summary>
    public string label = "p";

    private void Add(string what) => Calls.Add($"{label}.{what}");

    protected internal override void OnCreated() => Add("Created");
    protected internal override void OnEnabled() => Add("Enabled");
    protected internal override void OnStarted() => Add("Started");
    protected internal override void OnFrame() => Add("Frame");
    protected internal override void OnLateFrame() => Add("Late");
    protected internal override void OnDisabled() => Add("Disabled");
    protected internal override void OnDestroyed() => Add("Destroyed");
}

/// <summary>Counts its enables and disables without allocating.</summary>
public sealed class SwitchCounter : Component
{
    /// <summary>
    /// One total for all instances: 20 counters switched off and on once add 40.
    /// </summary>
    public static int switches;
    protected internal override void OnEnabled() => switches++;
    protected internal override void OnDisabled() => switches++;
}

/// <summary>
/// Counts how far its start routine has got: 1 once it reaches the yield, 2 once it has been
/// resumed.
/// </summary>
public sealed class StartRoutineProbe : Component
{
    public int stepsRun;

    protected internal override IEnumerator OnSceneStart()
    {
        stepsRun++;
        yield return null;
        stepsRun++;
    }
}

/// <summary>
/// Overrides no callback, so it stands for a component that only holds data.
/// </summary>
public sealed class PlainData : Component
{
    public int value;
}

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own folder and host, and
/// Dispose runs after it.
/// </summary>
public class LifecycleTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public LifecycleTests()
    {
        host = new HeadlessHost(dir.Path);
        // Cleared after the host is built and before the test body, so the exact log comparisons
        // see only what the test itself caused.
        Probe.Calls.Clear();
    }

    [Fact]
    public void SwitchingAHierarchyOffAndOnAgainAllocatesNothing()
    {
        var root = new SceneObject("root");
        for (int i = 0; i < 20; i++)
        {
            var child = new SceneObject("child" + i);
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<SwitchCounter>();
            // The leaf has no component; it makes the switched hierarchy one level deeper.
            new SceneObject("leaf").Transform.SetParent(child.Transform, false);
        }
        host.Step();
        // The first switches size the reused snapshot lists.
        for (int i = 0; i < 5; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        // Adding the components and the warm-up switches have already raised the counter, so it
        // restarts here to count the measured pair alone.
        SwitchCounter.switches = 0;
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);
        // Taken before the asserts, so whatever they allocate stays out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 20 disables plus 20 enables. Without this check, zero allocation could also mean that
        // the callbacks never ran.
        Assert.Equal(40, SwitchCounter.switches);
        Assert.Equal(0, allocated);
    }

    public void Dispose()
    {
        // The host was given the folder's path, so it is closed before the folder goes.
        host.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void SwitchingAnObjectTreeOffAndOnAllocatesNothing()
    {
        var root = new SceneObject("root");
        root.AddComponent<PlainData>();
        for (int i = 0; i < 3; i++) new SceneObject("child" + i).Transform.SetParent(root.Transform, false);
        host.Step();
        for (int i = 0; i < 200; i++) { root.SetActive(false); root.SetActive(true); host.Step(); }
        // The steady state, once the runtime has finished its own warm-up (its tiered compilation can allocate on
        // this thread while a round runs): the least of three rounds.
        long least = long.MaxValue;
        // Starts from the largest long so the first round always replaces it, and stops early as
        // soon as a round allocates nothing.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { root.SetActive(false); root.SetActive(true); host.Step(); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // The last of the three children must be active again, which shows that the switching
        // really reached the children.
        Assert.True(root.Transform.GetChild(2).Object.ActiveInHierarchy);
    }

    [Fact]
    public void CreatedAndEnabledRunBeforeAddReturnsThenStartedBeforeFirstFrame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        // No step has run yet, so both entries come from inside AddComponent.
        Assert.Equal(new[] { "p.Created", "p.Enabled" }, Probe.Calls);

        host.Step();
        host.Step();
        // The second step adds only Frame and Late: Started comes once, ahead of the first Frame.
        Assert.Equal(new[] { "p.Created", "p.Enabled", "p.Started", "p.Frame", "p.Late", "p.Frame", "p.Late" }, Probe.Calls);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step();
        // Neither adding to an inactive object nor stepping the host creates the component.
        Assert.Empty(Probe.Calls);

        obj.SetActive(true);
        // Read before the next step, so SetActive itself ran both callbacks; Started still waits
        // for the step.
        Assert.Equal(new[] { "p.Created", "p.Enabled" }, Probe.Calls);
        host.Step();
        Assert.Contains("p.Started", Probe.Calls);
        Assert.True(probe.HasStarted);
    }

    [Fact]
    public void DisabledComponentNeverStartsOrFrames()
    {
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = false;
        host.Step(3);
        // Creation and the first enable are over before the test can switch the component off.
        // Three steps then add no Started, Frame or Late.
        Assert.Equal(new[] { "p.Created", "p.Enabled", "p.Disabled" }, Probe.Calls);

        Probe.Calls.Clear();
        probe.Enabled = true;
        host.Step();
        // Enabling again does not repeat Created, and the Started that was held back arrives now.
        Assert.Equal(new[] { "p.Enabled", "p.Started", "p.Frame", "p.Late" }, Probe.Calls);
    }

    [Fact]
    public void DestroyMarksDeadAtOnceAndCallsBackAtFrameEnd()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().label = "c";
        host.Step();
        // Drops the entries from creation and the first step, so what follows belongs to the
        // destruction alone.
        Probe.Calls.Clear();

        SceneObject.Destroy(parent);
        Assert.False(parent.IsAlive);
        // Destroying the parent marks its child dead in the same call, though the child was never
        // named.
        Assert.False(child.IsAlive);
        Assert.Empty(Probe.Calls);

        host.Step();
        // The list is exact: the dying component gets no Frame or Late in this step, only its two
        // closing callbacks.
        Assert.Equal(new[] { "c.Disabled", "c.Destroyed" }, Probe.Calls);
        Assert.Null(SceneObject.Find("parent"));
        Assert.Empty(SceneManager.GetActiveScene()!.GetRootObjects());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var obj = new SceneObject("a");
        // The delay adds up over steps: after 0.4 seconds the object still lives, after 0.6 it has
        // passed 0.5 and is dead.
        SceneObject.Destroy(obj, 0.5f);
        host.StepSeconds(0.4f);
        Assert.True(obj.IsAlive);
        host.StepSeconds(0.2f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void ComponentAddedDuringFrameFirstRunsNextFrame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Spawner>();
        host.Step();
        Assert.DoesNotContain("spawned.Frame", Probe.Calls);
        Assert.Contains("p.Created", Probe.Calls); // label is set after AddComponent returns
        host.Step();
        Assert.Equal(1, Probe.Calls.Count(c => c == "spawned.Frame"));
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawner to one Probe, however many frames it gets.
        /// </summary>
        private bool done;

        protected internal override void OnFrame()
        {
            if (done) return;
            done = true;
            Object.AddComponent<Probe>().label = "spawned";
        }
    }

    [Fact]
    public void SceneBuildersSetFieldsBeforeCreation()
    {
        SceneCatalog.Register("LifecycleScene", _ =>
        {
            var obj = new SceneObject("built");
            obj.AddComponent<Probe>().label = "built";
        });
        SceneManager.LoadScene("LifecycleScene");
        // Read straight after LoadScene with no step between, so creation is finished when it
        // returns. The label is already "built" because creation waited until the builder had set
        // it, unlike a direct AddComponent on an active object.
        Assert.Equal(new[] { "built.Created", "built.Enabled" }, Probe.Calls);
    }

    [Fact]
    public void SceneStartRoutineRunsAfterStarted()
    {
        var probe = new SceneObject("a").AddComponent<StartRoutineProbe>();
        // Adding the component does not start the routine; the first step runs it up to its yield
        // and the second resumes it.
        Assert.Equal(0, probe.stepsRun);
        host.Step();
        Assert.Equal(1, probe.stepsRun);
        host.Step();
        Assert.Equal(2, probe.stepsRun);
    }

    [Fact]
    public void LookupsFollowActiveFlags()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<PlainData>().value = 7;
        child.SetActive(false);

        // The child's own flag is off while its root stays active, so the default lookups skip the
        // child and only those asked to include inactive objects find it.
        Assert.Null(root.GetComponentInChildren<PlainData>());
        Assert.Equal(7, root.GetComponentInChildren<PlainData>(includeInactive: true)!.value);
        Assert.Null(SceneObject.FindFirstOfType<PlainData>());
        Assert.NotNull(SceneObject.FindFirstOfType<PlainData>(includeInactive: true));
        Assert.Same(root.Transform, child.Transform.Root);
        Assert.Null(SceneObject.Find("child"));
        Assert.NotNull(SceneObject.Find("root"));
    }

    public enum PassAction { None, AddMany, AddManyThenDisableLater, DisableLater, DestroyLater, DestroyItsObject, Throw }

    // Ten recorders run in order; the third acts on the pass while it runs. Adding many grows the list under the
    // pass: the new ones first run the next frame, after the ten; one switched off or destroyed later in the
    // pass is not called; one that throws is logged and the pass goes on.
    [Theory]
    [InlineData(PassAction.None, "0 1 2 3 4 5 6 7 8 9", "0 1 2 3 4 5 6 7 8 9")]
    [InlineData(PassAction.AddMany, "0 1 2 3 4 5 6 7 8 9", "0 1 2 3 4 5 6 7 8 9 n0 n1 n2")]
    [InlineData(PassAction.AddManyThenDisableLater, "0 1 2 3 4 6 7 8 9", "0 1 2 3 4 6 7 8 9 n0 n1 n2")]
    [InlineData(PassAction.DisableLater, "0 1 2 3 4 6 7 8 9", "0 1 2 3 4 6 7 8 9")]
    [InlineData(PassAction.DestroyLater, "0 1 2 3 4 6 7 8 9", "0 1 2 3 4 6 7 8 9")]
    [InlineData(PassAction.DestroyItsObject, "0 1 2 3 4 5 6 7 8 9", "0 1 3 4 5 6 7 8 9")]
    [InlineData(PassAction.Throw, "0 1 2 3 4 5 6 7 8 9", "0 1 2 3 4 5 6 7 8 9")]
    public void AFramePassSeesChangesMadeDuringIt(PassAction action, string firstFrame, string secondFrame)
    {
        var heard = new List<string>();
        var recorders = new List<PassRecorder>();
        for (int i = 0; i < 10; i++)
        {
            var r = new SceneObject("r" + i).AddComponent<PassRecorder>();
            (r.label, r.heard, r.all) = (i.ToString(), heard, recorders);
            recorders.Add(r);
        }
        // Recorder 2 acts and recorder 5 is its target, which comes later in the same pass and so
        // is missing from both expected strings. When recorder 2 destroys its own object it still
        // appears in the first string, because it records before it acts.
        recorders[2].action = action;
        host.Step();
        Assert.Equal(firstFrame, string.Join(' ', heard));
        heard.Clear();
        host.Step();
        // Only the first three of the added ones are labelled: the rest stay silent.
        Assert.Equal(secondFrame, string.Join(' ', heard.Where(h => h != "")));
        // The unlabelled recorders add empty strings, so the count covers them too: 10 + 200 =
        // 210, or 209 with recorder 5 switched off.
        if (action == PassAction.AddMany) Assert.Equal(210, heard.Count);
        if (action == PassAction.AddManyThenDisableLater) Assert.Equal(209, heard.Count);
        if (action == PassAction.Throw) Assert.Single(host.Errors, e => e.Message.Contains("pass broke"));
        else Assert.Empty(host.Errors);
    }

    public sealed class PassRecorder : Component
    {
        public string label = "";
        /// <summary>
        /// Stays null until the creator assigns it after AddComponent. That is early enough,
        /// because OnFrame first runs in a later pass or step.
        /// </summary>
        public List<string> heard = null!;
        public List<PassRecorder> all = null!;
        public PassAction action;

        protected internal override void OnFrame()
        {
            heard.Add(label);
            // Copied and reset before acting, so the action happens once even if it throws.
            // Otherwise the second step would throw again and the test's single expected error
            // would become two.
            var act = action;
            action = PassAction.None;
            switch (act)
            {
                case PassAction.AddMany:
                case PassAction.AddManyThenDisableLater:
                    // Past the list's first array: the pass runs on while the array it reads is replaced.
                    for (int i = 0; i < 200; i++)
                    {
                        var added = new SceneObject("n" + i).AddComponent<PassRecorder>();
                        (added.label, added.heard, added.all) = (i < 3 ? "n" + i : "", heard, all);
                    }
                    // Switched off in the new array: the pass must not call it from the old one.
                    if (act == PassAction.AddManyThenDisableLater) all[5].Enabled = false;
                    break;
                case PassAction.DisableLater: all[5].Enabled = false; break;
                case PassAction.DestroyLater: SceneObject.Destroy(all[5]); break;
                case PassAction.DestroyItsObject: SceneObject.Destroy(Object); break;
                case PassAction.Throw: throw new InvalidOperationException("pass broke");
            }
        }
    }

    [Fact]
    public void ExceptionInOneCallbackDoesNotStopOthers()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("p.Frame", Probe.Calls);
        // The logged message must carry both the exception's text and the component's type name.
        Assert.Contains(host.Errors, e => e.Message.Contains("boom") && e.Message.Contains(nameof(Thrower)));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

/// <summary>Component types only the ahead-of-use callback lookup below sees first.</summary>
public sealed class AheadFramer : Component
{
    /// <summary>
    /// Counted separately so the test can tell a missing late callback from a missing frame
    /// callback.
    /// </summary>
    public int frames, lateFrames;
    protected internal override void OnFrame() => frames++;
    protected internal override void OnLateFrame() => lateFrames++;
}

public class AheadStepper : Component
{
    public int steps;
    protected internal override void OnPhysicsStep() => steps++;
}

/// <summary>Inherits its step from its base and adds nothing.</summary>
public sealed class AheadStepperChild : AheadStepper
{
}

/// <summary>
/// Builds no host until the lookup is done, so the prepared callbacks are the ones its components
/// later use.
/// </summary>
public class CallbackLookupTests
{
    [Fact]
    public void CallbacksFoundAheadOnAnotherThreadAreTheOnesTheComponentsGet()
    {
        // Blocks on purpose: the lookup runs on a worker as the program's does, before any world uses the types.
#pragma warning disable xUnit1031
        int prepared = Task.Run(() => Component.PrepareCallbacks(typeof(AheadFramer).Assembly)).Result;
#pragma warning restore xUnit1031
        // The three Ahead types give the lower bound; the assembly holds other component types as
        // well.
        Assert.True(prepared >= 3, $"only {prepared} component types were looked up");

        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        var obj = new SceneObject("ahead");
        var framer = obj.AddComponent<AheadFramer>();
        var child = obj.AddComponent<AheadStepperChild>();
        host.Step(30);
        // One frame and one late frame for each of the 30 steps. Physics steps are only required
        // to have happened, not to match that number.
        Assert.Equal((30, 30), (framer.frames, framer.lateFrames));
        Assert.True(child.steps > 0, "the inherited physics step did not run");
    }
}
