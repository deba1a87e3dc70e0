using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class Marker : Component
{
    public static int destroyed;
    protected internal override void OnDestroyed() => destroyed++;
}

public class SceneTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public SceneTests()
    {
        host = new HeadlessHost(dir.Path);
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
        SceneManager.SceneLoaded += (s, _) => loadedEvents.Add(s.Name);

        var op = SceneManager.LoadSceneAsync("MenuExtra", LoadSceneMode.Additive);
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
        Assert.Equal(1, Marker.destroyed);
    }

    [Fact]
    public void UnloadingTheActiveSceneMakesAnotherActiveAndSetActiveSceneSwitches()
    {
        SceneManager.LoadScene("Menu");
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        var changes = new List<string>();
        SceneManager.ActiveSceneChanged += (_, now) => changes.Add(now.Name);

        Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Game")!));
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
        child.Transform.SetParent(kept.Transform);

        SceneManager.LoadScene("Game");
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("GameRoot"));
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("keptChild"));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAnError()
    {
        Assert.False(SceneManager.IsInBuild("Nowhere"));
        var op = SceneManager.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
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
        host.Step();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.Step();
        Assert.True(b.IsDone);
        Assert.Equal(new[] { "Menu", "Game" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }
}
