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
}
