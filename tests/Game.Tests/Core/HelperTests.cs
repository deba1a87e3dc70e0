/*
 * Steps a test host frame by frame to check small scene helpers: callbacks tied to a guard object,
 * delayed self-destruction, a held world rotation and a logged warning. The timing tests set the
 * frame delta to 0.1, so ten steps make one second at normal time scale.
 */
using System.Numerics;
using Engine.Core;
using Game.Core.Helpers;

namespace Game.Tests.Core;

public class HelperTests
{
    [Fact]
    public void ATimerWhoseGuardIsDestroyedNeverCallsBackAndRemovesItself()
    {
        using var t = new TestHost(frameDelta: 0.1f);
        var guard = new SceneObject("guard");
        var kept = new SceneObject("kept");
        int calledDestroyed = 0, calledKept = 0;
        var gone = TimedCallback.InstantiateTimer(_ => calledDestroyed++, 1f, guard, null);
        // The callback adds its own argument, so a total of 5 proves both that the array was
        // passed through and that it ran once; a second call would give 10.
        var stays = TimedCallback.InstantiateTimer(info => calledKept += (int)info![0], 1f, kept, new object[] { 5 });
        // Five steps are half of the 1 second delay, so the guard dies while its timer is pending.
        // Seven more reach 1.2 seconds, past the due time.
        t.Host.Step(5);
        SceneObject.Destroy(guard);
        t.Host.Step(7);
        Assert.Equal(0, calledDestroyed);
        Assert.Equal(5, calledKept);
        Assert.False(gone.IsAlive);
        Assert.False(stays.IsAlive);
        Assert.True(SceneObject.Find("TimedCallbacks")!.IsAlive);
    }

    [Fact]
    public void TimersAndSelfDestructionWaitWhileTimeIsStopped()
    {
        using var t = new TestHost(frameDelta: 0.1f);
        var obj = new SceneObject("doomed");
        obj.AddComponent<SelfDestruction>().Delay = 0.5f;
        int calls = 0;
        TimedCallback.InstantiateTimer(_ => calls++, 0.5f, obj, null);
        t.Host.Step();
        Time.TimeScale = 0f;
        // At normal scale these 20 frames would last 2 seconds, four times the delay, so a helper
        // that ignored TimeScale would fire here.
        t.Host.Step(20);
        Assert.True(obj.IsAlive);
        Assert.Equal(0, calls);
        Time.TimeScale = 1f;
        t.Host.Step(8);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void GlobalRotationHoldsTheWorldOrientationUnderATurningParent()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<GlobalRotation>().rotation = new Vector3(0, 90, 0);
        for (int i = 0; i < 10; i++)
        {
            // The parent turns before each step, so setting the child's rotation just once would
            // fail.
            parent.Transform.Rotate(new Vector3(0, 0, 17));
            t.Host.Step();
            Assert.True(MathX.Angle(child.Transform.Rotation, MathX.Euler(0, 90, 0)) < 0.01f);
        }
    }

    [Fact]
    public void AMissingScriptWarnsWithTheObjectName()
    {
        using var t = new TestHost();
        new SceneObject("Lost").AddComponent<MissingScript>();
        t.Host.Step();
        Assert.Contains(t.Host.Log, e => e.Message == "Gameobject: Lost has an unknown missing script!");
    }
}
