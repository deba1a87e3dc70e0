/*
 * Checks the lifetime rules of the two singleton kinds, the updatable components and the routine
 * helpers. A Singleton is made by its first creating look-up, while a SingleSceneSingleton is
 * registered by adding the component to an object. The Held look-ups take a reference kept by the
 * caller and must never hand back a destroyed instance. Tests run in their own TestHost where they
 * need a world, and Host.Step advances its frames, which also completes pending removals.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Singletons;

namespace Game.Tests.Core;

public sealed class ServiceA : Singleton<ServiceA> { }

public sealed class SceneManagerA : SingleSceneSingleton<SceneManagerA> { }

/// <summary>
/// Counts its updates and can disable another component from inside its own update, to change the
/// manager's list while it is being walked.
/// </summary>
public sealed class Counted : UpdatableComponent
{
    public int updates;
    public UpdatableComponent? disableOnUpdate;
    public override void OnUpdate(float deltaTime)
    {
        updates++;
        if (disableOnUpdate != null) disableOnUpdate.Enabled = false;
    }
}

public class SingletonTests
{
    [Fact]
    public void InstanceIsCreatedOnceAndNeverAgainAfterItWasDestroyed()
    {
        using var t = new TestHost();
        Assert.False(ServiceA.Exists);
        var a = ServiceA.Instance;
        Assert.Same(a, ServiceA.Instance);
        Assert.Equal("ServiceA", a!.Name);
        Assert.Single(SceneObject.FindAllOfType<ServiceA>());

        // After this, a plain look-up must return null instead of making a replacement.
        SceneObject.Destroy(a.Object);
        t.Host.Step();
        Assert.Null(ServiceA.Instance);
        Assert.Empty(SceneObject.FindAllOfType<ServiceA>());
    }

    [Fact]
    public void InstanceSurvivesASceneLoad()
    {
        using var t = new TestHost();
        // The scene body is empty: the load only has to replace the current scene around the
        // service.
        SceneCatalog.Register("S1", _ => { });
        var a = ServiceA.Instance;
        SceneManager.LoadScene("S1");
        Assert.True(a!.IsAlive);
    }

    [Fact]
    public void ASecondSceneCopyRemovesItselfAndDestroyingIt()
    {
        using var t = new TestHost();
        var first = new SceneObject("a").AddComponent<SceneManagerA>();
        var second = new SceneObject("b").AddComponent<SceneManagerA>();
        Assert.Same(first, SceneManagerA.Instance);
        // The second copy is gone once the step has run, so its state is checked after it.
        t.Host.Step();
        Assert.False(second.IsAlive);
        Assert.True(second.Object.IsAlive); // the component goes, not its object
        Assert.Same(first, SceneManagerA.Instance);

        SceneObject.Destroy(first);
        t.Host.Step();
        Assert.Null(SceneManagerA.Instance);
    }

    [Fact]
    public void AHeldSceneCopyIsTheRegisteredOneUntilItGoesAndThenTheNextOne()
    {
        using var t = new TestHost();
        SceneManagerA? held = null;
        Assert.Null(SceneManagerA.Held(ref held));
        var first = new SceneObject("a").AddComponent<SceneManagerA>();
        Assert.Same(first, SceneManagerA.Held(ref held));
        // A copy that removes itself never replaces the held one.
        new SceneObject("b").AddComponent<SceneManagerA>();
        t.Host.Step();
        Assert.Same(first, SceneManagerA.Held(ref held));

        SceneObject.Destroy(first);
        // No step has run since Destroy, yet the held reference already counts as gone, so callers
        // cannot get a dying component.
        Assert.Null(SceneManagerA.Held(ref held));
        t.Host.Step();
        var next = new SceneObject("c").AddComponent<SceneManagerA>();
        Assert.Same(next, SceneManagerA.Held(ref held));
        Assert.Same(SceneManagerA.Instance, SceneManagerA.Held(ref held));
    }

    [Fact]
    public void AHeldServiceFollowsTheInstanceAndOnlyTheCreatingLookUpMakesOne()
    {
        using var t = new TestHost();
        ServiceA? held = null;
        // These look-ups must not create the service; the Exists check after them would notice if
        // one did.
        Assert.Null(ServiceA.HeldIfExists(ref held));
        Assert.Null(ServiceA.Existing);
        Assert.Null(ServiceA.ExistingIn(World.Current));
        Assert.False(ServiceA.Exists);

        var made = ServiceA.Held(ref held);
        Assert.NotNull(made);
        Assert.Same(ServiceA.Instance, made);
        Assert.Same(made, ServiceA.Existing);
        Assert.Same(made, ServiceA.ExistingIn(made!.Object.World));
        // An empty reference is filled from the instance that already exists.
        ServiceA? other = null;
        Assert.Same(made, ServiceA.HeldIfExists(ref other));

        SceneObject.Destroy(made.Object);
        // The look-ups report nothing as soon as Destroy is called, before the step finishes the
        // removal.
        Assert.Null(ServiceA.Existing);
        Assert.Null(ServiceA.ExistingIn(made.Object.World));
        Assert.Null(ServiceA.HeldIfExists(ref other));
        t.Host.Step();
        // Destroyed for good: no look-up makes it again.
        Assert.Null(ServiceA.Held(ref held));
        Assert.Null(ServiceA.Instance);
    }

    [Fact]
    public void UpdatableComponentsRegisterOnlyWithAManager()
    {
        using var t = new TestHost();
        // Enabled before there is a manager, so it is not registered and gets no updates, even
        // after one appears.
        var early = new SceneObject("early").AddComponent<Counted>();
        new SceneObject("manager").AddComponent<UpdatableManager>();
        var late = new SceneObject("late").AddComponent<Counted>();
        t.Host.Step(3);
        Assert.Equal(0, early.updates);
        Assert.Equal(3, late.updates);

        // Enabling again repeats the registration, which now finds the manager; the next step
        // gives its first update.
        early.Enabled = false;
        early.Enabled = true;
        t.Host.Step();
        Assert.Equal(1, early.updates);
    }

    [Fact]
    public void AnUpdateThatShrinksTheListDoesNotReadPastItsEnd()
    {
        using var t = new TestHost();
        new SceneObject("manager").AddComponent<UpdatableManager>();
        var a = new SceneObject("a").AddComponent<Counted>();
        var b = new SceneObject("b").AddComponent<Counted>();
        // a was registered before b, so its update takes b out of the list during the same pass.
        // An index past the shortened list would show up in Host.Errors.
        a.disableOnUpdate = b;
        t.Host.Step();
        Assert.Empty(t.Host.Errors);
        Assert.Equal(1, a.updates);
    }

    [Fact]
    public void ScaledWaitsAreCachedPerDurationAndRealWaitsAreNot()
    {
        Assert.Same(RoutineUtil.WaitForSeconds(0.3f), RoutineUtil.WaitForSeconds(0.3f));
        Assert.Same(RoutineUtil.WaitForSeconds(2), RoutineUtil.WaitForSeconds(2));
        // An int and a float duration of the same value do not share a cached wait.
        Assert.NotSame(RoutineUtil.WaitForSeconds(2), RoutineUtil.WaitForSeconds(2f));
        Assert.NotSame(RoutineUtil.WaitForSecondsRealtime(0.3f), RoutineUtil.WaitForSecondsRealtime(0.3f));
    }

    [Fact]
    public void ACarrierRoutineSurvivesASceneSwitch()
    {
        using var t = new TestHost();
        SceneCatalog.Register("S1", _ => { });
        SceneCatalog.Register("S2", _ => { });
        SceneManager.LoadScene("S1");
        int ticks = 0;
        System.Collections.IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        RoutineUtil.StartRoutineOnCarrier(Tick());
        Assert.Equal("Universal RoutineCarrier", RoutineUtil.CarrierInstance.Name);
        SceneManager.LoadScene("S2");
        t.Host.Step(3);
        // The three steps account for three ticks and the first came before them, so the scene
        // switch neither stopped nor restarted the routine.
        Assert.Equal(4, ticks);
    }
}
