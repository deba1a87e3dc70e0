/*
 * Loads and unloads small scenes through SceneManager, both at once and spread over frames, and
 * checks which objects, events and active scene result. The constructor makes the host first, then
 * registers three scenes in SceneCatalog, each with one root object that carries a Marker. Staged
 * scenes are registered by the tests that use them: their builders are iterators that give up the
 * frame at each yield. Journaled components and the builders write into one shared list, whose
 * order and frame numbers show when building, creation and start callbacks happen.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class Marker : Component
{
    /// <summary>
    /// Shared by the markers of all scenes, so the constructor sets it back to 0 before each test.
    /// </summary>
    public static int destroyed;
    protected internal override void OnDestroyed() => destroyed++;
}

/// <summary>Notes its callbacks, with the frame each ran in, into a shared journal.</summary>
public sealed class Journaled : Component
{
    /// <summary>
    /// Callbacks that run while this is null leave no trace, so it has to be set before the
    /// creation callback is due.
    /// </summary>
    public List<string>? journal;

    protected internal override void OnCreated() => journal?.Add($"{Object.Name} created at {Time.FrameCount}");
    protected internal override void OnStarted() => journal?.Add($"{Object.Name} started at {Time.FrameCount}");
}

public class SceneTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public SceneTests()
    {
        host = new HeadlessHost(dir.Path);
        // Gives each scene a root named after it, such as "MenuRoot", for the tests to look up
        // with Find.
        foreach (var name in new[] { "Menu", "MenuExtra", "Game" })
            SceneCatalog.Register(name, _ => new SceneObject(name + "Root").AddComponent<Marker>());
        Marker.destroyed = 0;
    }

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndUnloadDestroysOnlyItsObjects()
    {
        var menu = SceneManager.LoadScene("Menu")!;
        var loadedEvents = new List<string>();
        // Added after "Menu" was loaded, so only the additive load can appear in the list.
        SceneManager.SceneLoaded += (s, _) => loadedEvents.Add(s.Name);

        var op = SceneManager.LoadSceneAsync("MenuExtra", LoadSceneMode.Additive);
        // The request alone loads nothing; the work waits for a frame.
        Assert.False(op.IsDone);
        Assert.True(host.StepUntil(() => op.IsDone, 10));
        Assert.Equal(new[] { "MenuExtra" }, loadedEvents);
        Assert.Same(menu, SceneManager.GetActiveScene());
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("MenuExtraRoot"));

        var unload = SceneManager.UnloadSceneAsync("MenuExtra");
        Assert.True(host.StepUntil(() => unload.IsDone, 10));
        Assert.Null(SceneObject.Find("MenuExtraRoot"));
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        // One marker died, that of "MenuExtra"; the one in "Menu" lives on.
        Assert.Equal(1, Marker.destroyed);
    }

    [Fact]
    public void UnloadingTheActiveSceneMakesAnotherActiveAndSetActiveSceneSwitches()
    {
        SceneManager.LoadScene("Menu");
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        var changes = new List<string>();
        // Added after both loads, so the list holds only the explicit switch to "Game" and the
        // fall back to "Menu" at the unload.
        SceneManager.ActiveSceneChanged += (_, now) => changes.Add(now.Name);

        Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Game")!));
        // A new object goes into the active scene, which is why this one ends together with "Game"
        // below.
        var made = new SceneObject("madeInGame");
        Assert.Equal("Game", made.Scene!.Name);

        var op = SceneManager.UnloadSceneAsync("Game");
        host.StepUntil(() => op.IsDone, 10);
        Assert.Equal("Menu", SceneManager.GetActiveScene()!.Name);
        Assert.Equal(new[] { "Game", "Menu" }, changes);
        Assert.False(made.IsAlive);
    }

    [Fact]
    public void SingleLoadUnloadsEverythingButObjectsKeptAcrossLoads()
    {
        SceneManager.LoadScene("Menu");
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);
        var child = new SceneObject("keptChild");
        // Only the parent was marked as kept, so the child survives through its place in the
        // hierarchy.
        child.Transform.SetParent(kept.Transform);

        SceneManager.LoadScene("Game");
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("GameRoot"));
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("keptChild"));
        // Kept objects do not count as a scene of their own: only "Game" is left.
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAnError()
    {
        Assert.False(SceneManager.IsInBuild("Nowhere"));
        var op = SceneManager.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
        // The refused request is already done when it is returned, with no frame stepped, so a
        // caller waiting on it does not hang.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Null(SceneManager.LoadScene("Nowhere"));
        Assert.Contains(host.Errors, e => e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void QueuedLoadsRunOneAFrameInOrder()
    {
        var a = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);
        var b = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // Both requests are waiting, and a step completes just one of them, the earlier first.
        host.Step();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.Step();
        Assert.True(b.IsDone);
        Assert.Equal(new[] { "Menu", "Game" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }

    /// <summary>
    /// Builds one object per stage and ends the stage with a yield, noting the frame in which each
    /// stage ran.
    /// </summary>
    private static System.Collections.IEnumerable ThreeStages(List<string> journal)
    {
        for (int i = 1; i <= 3; i++)
        {
            var obj = new SceneObject("part" + i);
            // The journal is set only after AddComponent returns. The creation callbacks still
            // find it, because they are held back until the whole scene is built.
            obj.AddComponent<Journaled>().journal = journal;
            journal.Add($"stage {i} at {Time.FrameCount}");
            yield return null;
        }
    }

    [Fact]
    public void AStagedSceneIsBuiltOneStageAFrameAndActivatedWholeAfterItsLastStage()
    {
        var journal = new List<string>();
        // The cast makes the lambda a staged builder, whose returned sequence is stepped stage by
        // stage.
        SceneCatalog.Register("Staged", (StagedSceneBuilder)(_ => ThreeStages(journal)));
        SceneManager.LoadScene("Menu");
        int start = Time.FrameCount;
        var op = SceneManager.LoadSceneAsync("Staged", LoadSceneMode.Additive);
        host.Step(3);
        // Nothing of the scene can be found while it is still being built.
        Assert.False(op.IsDone);
        Assert.Null(SceneManager.GetSceneByName("Staged"));
        Assert.Null(SceneObject.Find("part1"));
        // The three frames before ran one stage each. This fourth one takes the iterator past its
        // last yield, and the finished scene becomes active as a whole.
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Scene!.IsLoaded);
        Assert.Equal(3, op.Scene.RootCount);
        Assert.Equal("Menu", SceneManager.GetActiveScene()!.Name);
        int f = start + 1;
        // Stages a frame each; the creation callbacks all in the frame after the last stage, before any start.
        Assert.Equal(new[]
        {
            $"stage 1 at {f}", $"stage 2 at {f + 1}", $"stage 3 at {f + 2}",
            $"part1 created at {f + 3}", $"part2 created at {f + 3}", $"part3 created at {f + 3}",
            $"part1 started at {f + 3}", $"part2 started at {f + 3}", $"part3 started at {f + 3}",
        }, journal);
    }

    [Fact]
    public void AStagedSceneLoadedAtOnceRunsEveryStageBeforeItsCallbacks()
    {
        var journal = new List<string>();
        SceneCatalog.Register("Staged", (StagedSceneBuilder)(_ => ThreeStages(journal)));
        int frame = Time.FrameCount;
        // No frame passes during this call, so every entry carries the same frame number. Start
        // callbacks are missing from the list because they have not run when it returns.
        var scene = SceneManager.LoadScene("Staged")!;
        Assert.True(scene.IsLoaded);
        Assert.Equal(new[]
        {
            $"stage 1 at {frame}", $"stage 2 at {frame}", $"stage 3 at {frame}",
            $"part1 created at {frame}", $"part2 created at {frame}", $"part3 created at {frame}",
        }, journal);
    }

    [Fact]
    public void AsyncLoadsThatMakeSomethingLandOneAFrameOnAFrameClock()
    {
        int built = 0;
        foreach (var name in new[] { "T/a", "T/b", "T/c" })
            Resources.RegisterTemplate(name, () => { built++; return new SceneObject(name); });
        // Makes "T/a" beforehand, so its later request has nothing to build. The counter is then
        // reset to leave this build out.
        Assert.NotNull(Resources.Load<SceneObject>("T/a"));
        built = 0;
        var requests = new[] { "T/b", "T/a", "T/c" }.Select(p => Resources.LoadAsync<SceneObject>(p)).ToArray();
        host.Step();
        // The first template built; the one already made lands with it; the third waits a frame.
        Assert.Equal(new[] { true, true, false }, requests.Select(r => r.IsDone));
        Assert.Equal(1, built);
        host.Step();
        Assert.All(requests, r => Assert.NotNull(r.Asset));
        // Two builds for three requests: "T/b" in the first frame and "T/c" in the second.
        Assert.Equal(2, built);
    }

    private static System.Collections.IEnumerable WaitsForWork()
    {
        // With minFrames at 5 the job cannot land too soon, so the stage is seen waiting however
        // fast the worker is.
        var job = WorkerThread.Run(() => "made off the main thread", minFrames: 5);
        yield return job;
        // The name carries the job's result into the scene. A stage resumed too early would make
        // an object called "nothing", and the lookup would fail.
        new SceneObject(job.Result ?? "nothing");
    }

    [Fact]
    public void AStageWaitsForTheWorkItYieldsAndALoadAtOnceFinishesThatWorkOnTheSpot()
    {
        SceneCatalog.Register("Waiting", (StagedSceneBuilder)(_ => WaitsForWork()));
        var op = SceneManager.LoadSceneAsync("Waiting", LoadSceneMode.Additive);
        host.Step(5);
        Assert.False(op.IsDone);
        Assert.True(host.StepUntil(() => op.IsDone, 3));
        Assert.NotNull(SceneObject.Find("made off the main thread"));

        // No frames are stepped here, so the load has to finish the job itself, without waiting
        // out minFrames.
        var scene = SceneManager.LoadScene("Waiting");
        Assert.NotNull(scene);
        Assert.Equal("made off the main thread", scene!.GetRootObjects().Single().Name);
    }
}
