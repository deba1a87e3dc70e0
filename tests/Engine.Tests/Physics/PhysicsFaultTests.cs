/*
 * Makes a physics step fail on purpose with a box of zero scale and checks that the world raises
 * PhysicsFaulted, logs the exception and keeps counting frames, then recovers once the box is
 * destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Physics;

public class PhysicsFaultTests
{
    [Fact]
    public void AFailingPhysicsStepIsLoggedAndReportedAndTheFrameGoesOn()
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 5f, 0f));
        var faults = new List<Exception>();
        fx.Host.World.PhysicsFaulted += faults.Add;
        fx.Step(2);
        Assert.Empty(faults);

        // A box scaled to nothing gives a shape whose matrix is not finite.
        var box = PhysicsFixture.Box("Flat", Vector3.Zero, Vector3.One);
        box.Transform.LocalScale = Vector3.Zero;
        int frame = Time.FrameCount;
        fx.Step(3);
        Assert.Equal(frame + 3, Time.FrameCount);
        Assert.NotEmpty(faults);
        Assert.Contains(fx.Host.Log, e => e.Level == LogLevel.Exception && e.Message.StartsWith("World::FixedStep the physics step failed ", StringComparison.Ordinal));

        // Once the cause is gone the steps run again.
        SceneObject.Destroy(box.Object);
        fx.Step();
        // The step just after the destruction is not judged: the list is emptied here, and only
        // the ten steps that follow must be free of faults.
        faults.Clear();
        float height = ball.Transform.Position.Y;
        fx.Step(10);
        Assert.Empty(faults);
        Assert.True(ball.Transform.Position.Y < height, "the ball falls again");
    }
}
