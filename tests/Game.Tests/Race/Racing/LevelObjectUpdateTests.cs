using System.Reflection;
using Engine.Core;
using Game.Core.Singletons;
using Game.Race.Controller;

namespace Game.Tests.Race.Racing;

public class LevelObjectUpdateTests
{
    /// <summary>
    /// In a race the scene's update list holds every enabled level object whose update does something, once,
    /// and none of the many (coins, triggers, checkpoints) whose update is the empty base one.
    /// </summary>
    [Fact]
    public void TheUpdateListHoldsTheLevelObjectsThatUpdateAndNoneOfTheEmptyOnes()
    {
        using var race = new RaceFixture();
        race.StartLevel(46);
        var listed = UpdatableManager.Instance!.behaviour;
        var enabled = SceneObject.FindAllOfType<UpdatableComponent>().Where(c => c.IsActiveAndEnabled).ToList();
        static bool Empty(Type t) => t.GetMethod(nameof(UpdatableComponent.OnUpdate), BindingFlags.Public | BindingFlags.Instance, new[] { typeof(float) })!.DeclaringType == typeof(ResettableComponent);
        Assert.Contains(enabled, c => Empty(c.GetType()));
        Assert.Contains(enabled, c => !Empty(c.GetType()));
        Assert.DoesNotContain(listed, c => Empty(c.GetType()));
        Assert.All(enabled.Where(c => !Empty(c.GetType())), c => Assert.Contains(c, listed));
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }

    /// <summary>
    /// A level object switched on only in the race (an obstacle's parts when it breaks) joins the update list
    /// without allocating: its type was looked at when the level was built.
    /// </summary>
    [Fact]
    public void APartSwitchedOnInTheRaceJoinsTheUpdateListWithoutAllocating()
    {
        using var race = new RaceFixture();
        race.StartLevel(46);
        var parts = SceneObject.FindAllOfType<Game.Race.LevelObjects.SimpleMotion>().Where(p => !p.Enabled && p.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(parts);
        var listed = UpdatableManager.Instance!.behaviour;
        Assert.DoesNotContain(listed, c => c is Game.Race.LevelObjects.SimpleMotion);
        listed.Capacity = listed.Count + parts.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var part in parts) part.Enabled = true;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(parts, p => Assert.Contains(p, listed));
        Assert.Equal(0, bytes);
    }
}
