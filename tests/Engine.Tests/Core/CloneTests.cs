/*
 * Checks how SceneObject.Instantiate copies a hierarchy with its components, and how a registered
 * template is built, kept and copied. Linker carries fields of different kinds, which the tests
 * set on the source and look up on the copy, and its OnCreated counter shows whether an instance
 * has come to life. Each test runs with its own host and temporary folder, made with the test
 * object and released in Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// A plain object held by a component: the copy gets its own instance with equal values.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int level = 1;
    public List<float> weights = new();
}

public sealed class Linker : Component
{
    public Linker? partner;
    public SceneObject? target;
    public Transform? outside;
    public List<Linker> list = new();
    public Linker[] array = Array.Empty<Linker>();
    public Settings settings = new();
    public Action? callback;
    /// <summary>
    /// Kept out of the copy so that it counts only its own instance's callbacks: a copied 1 would
    /// read 2 after the copy's OnCreated.
    /// </summary>
    [NotCopied] public int createdCount;
    /// <summary>
    /// Private state stays behind: the test sets 9 on the source and finds 0 on the copy.
    /// </summary>
    private int runtimeState;

    public int RuntimeState { get => runtimeState; set => runtimeState = value; }
    protected internal override void OnCreated() => createdCount++;
}

public class CloneTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public CloneTests() => host = new HeadlessHost(dir.Path);

    public void Dispose()
    {
        // The host goes first, since it was given the folder's path.
        host.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void DeepCopyRemapsReferencesInsideTheHierarchyAndSharesOutsideOnes()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.SetActive(false);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.partner = b;
        a.target = child;
        a.outside = outside.Transform;
        a.list.Add(b);
        a.array = new[] { a, b };
        a.settings.level = 5;
        a.settings.weights.Add(0.5f);
        a.callback = () => { };
        a.RuntimeState = 9;

        var copy = SceneObject.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.Transform.GetChild(0).Object.GetComponent<Linker>();

        Assert.NotSame(a, ca);
        Assert.NotSame(b, cb);
        Assert.Same(cb, ca.partner);
        Assert.Same(cb!.Object, ca.target);
        Assert.Same(outside.Transform, ca.outside);
        Assert.Equal(new[] { cb }, ca.list);
        Assert.NotSame(a.list, ca.list);
        // The array also holds the component itself, so a reference back to the source has to
        // become the copy.
        Assert.Equal(new[] { ca, cb }, ca.array);
        Assert.Equal(5, ca.settings.level);
        Assert.NotSame(a.settings, ca.settings);
        Assert.Equal(new[] { 0.5f }, ca.settings.weights);
        Assert.Null(ca.callback);
        Assert.Equal(0, ca.RuntimeState);
        Assert.Equal(new Vector3(1, 2, 3), cb.Transform.LocalPosition);
        Assert.False(cb.Object.ActiveSelf);
        Assert.Equal(1, ca.createdCount);
        Assert.Equal(0, cb.createdCount); // inactive: created when activated
    }

    [Fact]
    public void TemplatesAreBuiltDetachedAndInstantiatedUnderAParent()
    {
        // Counts runs of the factory: after two loads and a copy it is still 1, as the built
        // template is kept and reused.
        int builds = 0;
        Resources.RegisterTemplate("Tests/Thing", () =>
        {
            builds++;
            var t = new SceneObject("Thing");
            t.AddComponent<Linker>().settings.level = 3;
            return t;
        });
        var template = Resources.Load<SceneObject>("Tests/Thing")!;
        Assert.Null(template.Scene);
        Assert.Equal(0, template.GetComponent<Linker>()!.createdCount);
        Assert.Same(template, Resources.Load<SceneObject>("Tests/Thing"));

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy takes its place relative to the new parent, so it lands at the parent's (10, 0,
        // 0).
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        var linker = copy.GetComponent<Linker>()!;
        Assert.Equal(3, linker.settings.level);
        Assert.Equal(1, linker.createdCount);
        Assert.Equal(1, builds);

        var placed = SceneObject.Instantiate(template, new Vector3(0, 5, 0), MathX.Euler(0, 90, 0));
        // Compared to 5 and 3 decimals, since an angle turned into a rotation and back may come
        // out slightly off 90.
        Assert.Equal(5f, placed.Transform.Position.Y, 5);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
    }
}
