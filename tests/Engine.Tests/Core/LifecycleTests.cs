using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records every callback it gets into a shared log.</summary>
public class Probe : Component
{
    public static readonly List<string> Calls = new();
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
    public static int switches;
    protected internal override void OnEnabled() => switches++;
    protected internal override void OnDisabled() => switches++;
}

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

public sealed class PlainData : Component
{
    public int value;
}

public class LifecycleTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public LifecycleTests()
    {
        host = new HeadlessHost(dir.Path);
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
            new SceneObject("leaf").Transform.SetParent(child.Transform, false);
        }
        host.Step();
        // The first switches size the reused snapshot lists.
        for (int i = 0; i < 5; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        SwitchCounter.switches = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, SwitchCounter.switches);
        Assert.Equal(0, allocated);
    }

    public void Dispose()
    {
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
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { root.SetActive(false); root.SetActive(true); host.Step(); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(root.Transform.GetChild(2).Object.ActiveInHierarchy);
    }

    [Fact]
    public void CreatedAndEnabledRunBeforeAddReturnsThenStartedBeforeFirstFrame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Created", "p.Enabled" }, Probe.Calls);

        host.Step();
        host.Step();
        Assert.Equal(new[] { "p.Created", "p.Enabled", "p.Started", "p.Frame", "p.Late", "p.Frame", "p.Late" }, Probe.Calls);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step();
        Assert.Empty(Probe.Calls);

        obj.SetActive(true);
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
        Assert.Equal(new[] { "p.Created", "p.Enabled", "p.Disabled" }, Probe.Calls);

        Probe.Calls.Clear();
        probe.Enabled = true;
        host.Step();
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
        Probe.Calls.Clear();

        SceneObject.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Empty(Probe.Calls);

        host.Step();
        Assert.Equal(new[] { "c.Disabled", "c.Destroyed" }, Probe.Calls);
        Assert.Null(SceneObject.Find("parent"));
        Assert.Empty(SceneManager.GetActiveScene()!.GetRootObjects());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var obj = new SceneObject("a");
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
        Assert.Equal(new[] { "built.Created", "built.Enabled" }, Probe.Calls);
    }

    [Fact]
    public void SceneStartRoutineRunsAfterStarted()
    {
        var probe = new SceneObject("a").AddComponent<StartRoutineProbe>();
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

        Assert.Null(root.GetComponentInChildren<PlainData>());
        Assert.Equal(7, root.GetComponentInChildren<PlainData>(includeInactive: true)!.value);
        Assert.Null(SceneObject.FindFirstOfType<PlainData>());
        Assert.NotNull(SceneObject.FindFirstOfType<PlainData>(includeInactive: true));
        Assert.Same(root.Transform, child.Transform.Root);
        Assert.Null(SceneObject.Find("child"));
        Assert.NotNull(SceneObject.Find("root"));
    }

    [Fact]
    public void ExceptionInOneCallbackDoesNotStopOthers()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("p.Frame", Probe.Calls);
        Assert.Contains(host.Errors, e => e.Message.Contains("boom") && e.Message.Contains(nameof(Thrower)));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
