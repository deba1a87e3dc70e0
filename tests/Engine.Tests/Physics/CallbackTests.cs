/*
 * Checks the volume and contact callbacks that the physics step delivers to components: which
 * objects get them, in what order, how often, and what ends a pair. A test opens a PhysicsFixture,
 * builds colliders with its static builders, adds a CallbackRecorder or a small private probe,
 * runs steps and compares the recorded text. An entry such as "entered Ball" names the other
 * collider, so a log tells what its owner met. One step is 0.01 s, and the expected counts and
 * positions are worked out from that. The fixture has to be created first and is disposed at the
 * end of the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CallbackTests
{
    [Fact]
    public void SpherePassingThroughVolumeEntersStaysEachStepAndLeaves()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, Vector3.One);
        volume.isTrigger = true;
        var volumeLog = volume.Object.AddComponent<CallbackRecorder>();
        var ball = PhysicsFixture.Ball("Ball", new Vector3(-2f, 0f, 0f), 0.25f);
        var body = ball.AttachedBody!;
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = new Vector3(5f, 0f, 0f);
        var ballLog = ball.Object.AddComponent<CallbackRecorder>();

        // One second carries the ball 5 m, from x = -2 to about 3, so it passes right through the
        // box, which reaches from -0.5 to 0.5.
        fx.Step(100);

        // Overlapping while |x| < 0.75: 1.5 m at 5 m/s, 30 steps of 0.01 s, each reported as a stay.
        Assert.Equal(1, volumeLog.Count("entered"));
        // One step of slack on either side, since the overlap need not begin or end exactly on a
        // step.
        Assert.InRange(volumeLog.Count("stayed"), 29, 31);
        Assert.Equal(1, volumeLog.Count("left"));
        Assert.Equal(volumeLog.Log.Count, ballLog.Log.Count);
        Assert.Equal("entered Ball", volumeLog.Log[0]);
        Assert.Equal("left Ball", volumeLog.Log[^1]);
        Assert.Equal("entered Volume", ballLog.Log[0]);
        Assert.DoesNotContain(volumeLog.Log, l => l.StartsWith("collided", StringComparison.Ordinal));
        Assert.True(ball.Transform.Position.X > 2.9f, "a trigger does not stop the ball");
    }

    /// <summary>
    /// The collider sits on a child while the body sits on its parent, and both objects have to
    /// receive the same events in the same order.
    /// </summary>
    [Fact]
    public void VolumeOnAChildColliderReachesTheBodyObjectToo()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, Vector3.One);
        volume.isTrigger = true;
        var root = PhysicsFixture.Object("Racer", new Vector3(0f, 0.2f, 0f));
        root.AddComponent<RigidBody>().UseGravity = false;
        var rootLog = root.AddComponent<CallbackRecorder>();
        var child = PhysicsFixture.Object("Sphere", Vector3.Zero);
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        var childLog = child.AddComponent<CallbackRecorder>();

        fx.Step(3);

        // The step that begins an overlap reports it as entered and also as stayed, so three steps
        // give one entry and three stays.
        Assert.Equal(new[] { "entered Volume", "stayed Volume", "stayed Volume", "stayed Volume" }, rootLog.Log);
        Assert.Equal(rootLog.Log, childLog.Log);

        child.GetComponent<SphereCollider>()!.Enabled = false;
        fx.Step();
        Assert.Equal("left Volume", rootLog.Log[^1]);
    }

    /// <summary>
    /// The two cases create the ball and the ground in opposite order, so impulse signs and normals
    /// are checked for both orders of the pair.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContactBeginsStaysAndEndsWithImpulseAndNormals(bool groundFirst)
    {
        using var fx = new PhysicsFixture();
        // Right above a vertex shared by six triangles: still one pair of colliders.
        var ball = groundFirst ? null : PhysicsFixture.Ball("Ball", new Vector3(1f, 1f, 1f), 0.5f);
        // Three cells over 6 m put vertices at -3, -1, 1 and 3, so (1, 1) is an inner vertex of
        // the grid.
        var ground = PhysicsFixture.Plane("Ground", Vector3.Zero, 6f, 3);
        var groundLog = ground.Object.AddComponent<CallbackRecorder>();
        ball ??= PhysicsFixture.Ball("Ball", new Vector3(1f, 1f, 1f), 0.5f);
        var ballLog = ball.Object.AddComponent<CallbackRecorder>();
        var body = ball.AttachedBody!;
        body.Mass = 2f;

        fx.Step(100);
        Assert.Equal(1, ballLog.Count("collided"));
        Assert.Equal(1, groundLog.Count("collided"));
        var hit = ballLog.Collisions[0];
        Assert.Same(ground, hit.Collider);
        Assert.Same(ball, hit.OwnCollider);
        Assert.True(hit.ContactCount > 0);
        // Normals point towards the object that receives the callback: up for the ball, and down
        // in the ground's record below.
        Assert.All(hit.Contacts, c => Assert.True(c.Normal.Y > 0.99f));
        Assert.All(hit.Contacts, c => Assert.Equal(0f, c.Point.Y, 1));
        // Landing from 0.5 m: about m * sqrt(2 g h) = 6.3 N s up.
        Assert.InRange(hit.Impulse.Y, 4f, 8f);
        Assert.True(groundLog.Collisions[0].Impulse.Y < -4f);
        Assert.True(groundLog.Collisions[0].Contacts[0].Normal.Y < -0.99f);

        // It lands after about 0.32 s; resting, the impulse of a step carries the weight, m * g * dt.
        int stays = ballLog.Count("contact-stayed");
        // 100 steps less about 32 of falling leaves some 68 with contact.
        Assert.InRange(stays, 60, 70);
        Assert.Equal(2f * 9.81f * PhysicsFixture.Dt, ballLog.Collisions[^1].Impulse.Y, 2);

        body.Velocity = new Vector3(0f, 5f, 0f);
        fx.Step(5);
        Assert.Equal(1, ballLog.Count("contact-left"));
        Assert.Equal(1, groundLog.Count("contact-left"));
        Assert.Equal("contact-left Ground", ballLog.Log[^1]);
        Assert.Equal(0, ballLog.Collisions[^1].ContactCount);
    }

    [Fact]
    public void MakingASolidATriggerAtRunTimeLetsTheBodyThrough()
    {
        using var fx = new PhysicsFixture();
        var floor = PhysicsFixture.Box("Floor", Vector3.Zero, new Vector3(4f, 0.5f, 4f));
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 0.6f, 0f), 0.25f);
        var log = ball.Object.AddComponent<CallbackRecorder>();
        // The floor's top is at 0.25 and the radius is 0.25, so the ball settles with its centre
        // at 0.5.
        fx.Step(50);
        Assert.Equal(1, log.Count("collided"));
        Assert.InRange(ball.Transform.Position.Y, 0.49f, 0.51f);

        floor.isTrigger = true;
        // 0.6 s of free fall is about 1.8 m, enough to take the centre from 0.5 to well below
        // zero.
        fx.Step(60);

        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.Equal(1, log.Count("contact-left"));
        Assert.Equal(1, log.Count("entered"));
    }

    [Fact]
    public void VolumesAroundAStillBodyFollowTheirTriggerFlagAndEnabledState()
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.25f);
        ball.AttachedBody!.UseGravity = false;
        var log = ball.Object.AddComponent<CallbackRecorder>();
        var solid = PhysicsFixture.Box("Solid", new Vector3(0f, 0f, 3f), Vector3.One);
        fx.Step();

        // Volumes that appear around the ball, one of them a solid made a trigger where it stands.
        var first = PhysicsFixture.Box("First", Vector3.Zero, Vector3.One);
        first.isTrigger = true;
        var second = PhysicsFixture.Box("Second", Vector3.Zero, Vector3.One);
        second.isTrigger = true;
        solid.isTrigger = true;
        solid.Transform.Position = Vector3.Zero;
        fx.Step();
        // The order is that in which the colliders were created, with Solid first although it was
        // moved here last.
        Assert.Equal(new[] { "entered Solid", "stayed Solid", "entered First", "stayed First", "entered Second", "stayed Second" }, log.Log);

        log.Log.Clear();
        second.Enabled = false;
        first.isTrigger = false;
        // Both ways out of the volume are tried at once: a disabled collider and one turned solid.
        // First now overlaps the ball as a solid, so the log is searched for single entries rather
        // than compared whole.
        fx.Step();
        Assert.Contains("left First", log.Log);
        Assert.Contains("left Second", log.Log);
        Assert.Contains("stayed Solid", log.Log);

        log.Log.Clear();
        first.isTrigger = true;
        second.Enabled = true;
        fx.Step();
        Assert.Contains("entered First", log.Log);
        Assert.Contains("entered Second", log.Log);
        // Exactly two entries show that Solid, which was a volume throughout, is not entered anew.
        Assert.Equal(2, log.Count("entered"));
    }

    [Fact]
    public void TriggerOnABodyEntersSolidsAndOtherVolumes()
    {
        using var fx = new PhysicsFixture();
        var wall = PhysicsFixture.Box("Wall", Vector3.Zero, Vector3.One);
        var volume = PhysicsFixture.Box("Volume", new Vector3(0.3f, 0f, 0f), Vector3.One);
        volume.isTrigger = true;
        var sensor = PhysicsFixture.Ball("Sensor", new Vector3(-2f, 0f, 0f), 0.25f);
        sensor.isTrigger = true;
        var body = sensor.AttachedBody!;
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = new Vector3(5f, 0f, 0f);
        var log = sensor.Object.AddComponent<CallbackRecorder>();

        // The wall covers x from -0.5 to 0.5 and the volume from -0.2 to 0.8. With a radius of
        // 0.25 the sensor meets them at -0.75 and -0.45 and leaves them at 0.75 and 1.05, which
        // fixes both orders.
        fx.Step(100);

        Assert.Equal(new[] { "entered Wall", "entered Volume" }, log.Log.Where(l => l.StartsWith("entered", StringComparison.Ordinal)));
        Assert.Equal(new[] { "left Wall", "left Volume" }, log.Log.Where(l => l.StartsWith("left", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Log, l => l.StartsWith("collided", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStepsVolumeEventsComeInTheCollidersOrderNotTheOrderTheVolumesWereEntered(bool sensorFirst)
    {
        using var fx = new PhysicsFixture();
        SphereCollider Sensor()
        {
            var ball = PhysicsFixture.Ball("Sensor", Vector3.Zero, 0.25f);
            ball.isTrigger = true;
            ball.AttachedBody!.UseGravity = false;
            ball.AttachedBody.Drag = 0f;
            ball.AttachedBody.Velocity = new Vector3(5f, 0f, 0f);
            return ball;
        }
        var sensor = sensorFirst ? Sensor() : null;
        // Long volumes made in turn further along the sensor's way: it enters the last one made first, the first one last.
        for (int i = 0; i < 4; i++) PhysicsFixture.Box("Volume" + i, new Vector3(10f - 2f * i, 0f, 0f), new Vector3(9f, 1f, 1f));
        sensor ??= Sensor();
        var log = sensor.Object.AddComponent<CallbackRecorder>();

        // The volumes start at x = 5.5, 3.5, 1.5 and -0.5. After 120 steps the sensor is at about
        // 6, where it overlaps all four and has left none.
        fx.Step(120);
        Assert.Equal(new[] { "entered Volume3", "entered Volume2", "entered Volume1", "entered Volume0" }, log.Log.Where(l => l.StartsWith("entered", StringComparison.Ordinal)));
        // The log is cleared so that one step's stays stand alone; they follow creation order, the
        // reverse of the order of entry.
        log.Log.Clear();
        fx.Step();

        Assert.Equal(new[] { "stayed Volume0", "stayed Volume1", "stayed Volume2", "stayed Volume3" }, log.Log);
    }

    [Fact]
    public void CallbacksFollowTheStepsOwnPhysicsCallbacksAndSimulation()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, Vector3.One);
        volume.isTrigger = true;
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 0.7f, 0f), 0.25f);
        ball.AttachedBody!.UseGravity = false;
        var order = ball.Object.AddComponent<OrderProbe>();

        fx.Step(2);

        // Within a step OnPhysicsStep comes before the volume callbacks, and the second step has
        // no new entry. The ball's lowest point is 0.45, just inside the box's top at 0.5.
        Assert.Equal(new[] { "step", "entered", "stayed", "step", "stayed" }, order.Log);
    }

    [Fact]
    public void ReceiversThatDoNotOverrideTheCallbacksAreSkippedAndThrowingOnesAreLogged()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, Vector3.One);
        volume.isTrigger = true;
        volume.Object.AddComponent<Thrower>();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.25f);
        ball.AttachedBody!.UseGravity = false;
        var log = ball.Object.AddComponent<CallbackRecorder>();

        fx.Step(2);

        // The exception thrown on the volume's side costs the ball none of its own events, and the
        // missing OnVolumeStayed override on Thrower does no harm.
        Assert.Equal(new[] { "entered Volume", "stayed Volume", "stayed Volume" }, log.Log);
        Assert.Contains(fx.Host.Errors, e => e.Message.Contains("volume callback"));
    }

    [Fact]
    public void ColliderDisabledInItsEnterCallbackEndsThePairOnce()
    {
        using var fx = new PhysicsFixture();
        var pickup = PhysicsFixture.Ball("Pickup", Vector3.Zero, 0.3f, body: false);
        pickup.isTrigger = true;
        pickup.Object.AddComponent<DisableOnEnter>();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.25f);
        ball.AttachedBody!.UseGravity = false;
        var log = ball.Object.AddComponent<CallbackRecorder>();

        fx.Step(3);

        // The pickup switches itself off while the first entry is being delivered, so the ball
        // gets no stay, and the later steps add no second end.
        Assert.Equal(new[] { "entered Pickup", "left Pickup" }, log.Log);
    }

    private sealed class DisableOnEnter : Component
    {
        /// <summary>
        /// Turns off the collider on its own object, not the one passed in.
        /// </summary>
        protected internal override void OnVolumeEntered(Collider other) => GetComponent<Collider>()!.Enabled = false;
    }

    private sealed class OrderProbe : Component
    {
        public readonly List<string> Log = new();
        protected internal override void OnPhysicsStep() => Log.Add("step");
        protected internal override void OnVolumeEntered(Collider other) => Log.Add("entered");
        protected internal override void OnVolumeStayed(Collider other) => Log.Add("stayed");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnVolumeEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
