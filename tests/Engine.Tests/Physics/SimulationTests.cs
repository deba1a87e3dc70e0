/*
 * Runs the physics world through whole steps and checks where bodies end up, how fast they move
 * and which callbacks arrive. The tests open a PhysicsFixture first, build objects with its static
 * helpers, set body properties, and only then advance time with Step. Results are read back from
 * transforms, bodies, recorded callbacks or a raycast. The expected half turn at pi radians per
 * second in 100 steps fixes the step at 0.01 s, so 300 steps are three seconds. StepPusher, below
 * the tests, applies forces from inside a step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SimulationTests
{
    [Fact]
    public void SphereComesToRestOnMeshCollider()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Ground", Vector3.Zero, 10f, 4);
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0.3f, 2f, -0.7f));

        fx.Step(300);

        var body = ball.AttachedBody!;
        // The default ball has a radius of 0.5, so its centre should settle near 0.5 above the
        // plane. The range allows 3 cm of sinking but only 1 cm of hovering.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        // Two decimals on X and Z catch sideways drift from contacts with the mesh's inner edges.
        Assert.Equal(0.3f, ball.Transform.Position.X, 2);
        Assert.Equal(-0.7f, ball.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The push is 5 along X on a mass of 2. Force and Impulse divide by mass (5 / 2 = 2.5), the
    /// other two do not, and Force and Acceleration are also scaled by the step length.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2.5f * PhysicsFixture.Dt)]
    [InlineData(ForceMode.Acceleration, 5f * PhysicsFixture.Dt)]
    [InlineData(ForceMode.Impulse, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 5f)]
    public void ForceModesChangeVelocityInTheStepTheyAreAddedIn(ForceMode mode, float expected)
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero);
        var body = ball.AttachedBody!;
        // Mass 2 and inertia 4 differ from 1, so a mode that divides by them wrongly, or forgets
        // to, gives a different number.
        body.Mass = 2f;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.InertiaTensor = new Vector3(4f, 4f, 4f);
        // The push comes from a component during the step, so the assertions after a single Step
        // fail if forces added there wait for the next one.
        var pusher = ball.Object.AddComponent<StepPusher>();
        pusher.push = b =>
        {
            b.AddForce(new Vector3(5f, 0f, 0f), mode);
            b.AddTorque(new Vector3(0f, 0f, 20f), mode);
        };

        fx.Step();

        Assert.Equal(expected, body.Velocity.X, 4);
        // Inertia plays the part of mass here: torque 20 gives 20 / 4 = 5 for Force and Impulse,
        // and 20 for the other two. With the step factor, Force ends at 5 * 0.01 = 0.05 rad/s.
        float spin = mode is ForceMode.Force or ForceMode.Impulse ? 20f / 4f : 20f;
        if (mode is ForceMode.Force or ForceMode.Acceleration) spin *= PhysicsFixture.Dt;
        Assert.Equal(spin, body.AngularVelocity.Z, 4);
        Assert.Equal(0f, body.Velocity.Y, 5);
    }

    [Fact]
    public void ForceAtPositionAddsTheTorqueAboutTheCentreOfMass()
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero);
        var body = ball.AttachedBody!;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.InertiaTensor = Vector3.One;
        body.CenterOfMass = new Vector3(0f, 1f, 0f);

        // The position is a world point. The body's pivot is at the origin and its centre of mass
        // at (0, 1, 0), so the lever arm is 1, not 2.
        body.AddForceAtPosition(new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        // The body is still unrotated, so its local Z is the world Z. This push acts through the
        // centre of mass and must leave the spin from the impulse alone.
        body.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        fx.Step();

        // r = (0, 1, 0) from the centre of mass, so the torque is r x F = (0, 0, -1).
        Assert.Equal(-1f, body.AngularVelocity.Z, 4);
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(2f, body.Velocity.Z, 4);
    }

    [Fact]
    public void BodySpinsAboutItsCentreOfMassWhileThePivotMoves()
    {
        using var fx = new PhysicsFixture();
        var obj = PhysicsFixture.Object("Body", new Vector3(5f, 0f, 0f));
        var body = obj.AddComponent<RigidBody>();
        var sphere = obj.AddComponent<SphereCollider>();
        // The collider sits one unit off the pivot and no centre of mass is set by hand, so the
        // body must derive (1, 0, 0) from its shape.
        sphere.Center = new Vector3(1f, 0f, 0f);
        body.UseGravity = false;
        body.AngularDrag = 0f;

        Assert.Equal(new Vector3(1f, 0f, 0f), body.CenterOfMass);
        Assert.Equal(new Vector3(6f, 0f, 0f), body.WorldCenterOfMass);
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        fx.Step(100);

        // Half a turn in a second about (6, 0, 0): the pivot ends on the other side of the centre.
        Assert.Equal(7f, obj.Transform.Position.X, 2);
        Assert.Equal(0f, obj.Transform.Position.Z, 2);
        Assert.Equal(6f, body.WorldCenterOfMass.X, 3);

        // Moving the centre of mass must not move the object: the pivot stays at 7, while the
        // world centre jumps from 6 to the pivot.
        body.CenterOfMass = Vector3.Zero;
        Assert.Equal(7f, obj.Transform.Position.X, 2);
        Assert.Equal(7f, body.WorldCenterOfMass.X, 2);
    }

    [Fact]
    public void TeleportAndKinematicMovesReachTheirTargets()
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero);
        var body = ball.AttachedBody!;
        body.IsKinematic = true;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // Both targets are set before one step and must be reached exactly in it, whatever speed
        // that takes.
        body.MovePosition(new Vector3(0.2f, 0f, 0f));
        body.MoveRotation(rotation);
        fx.Step();
        Assert.Equal(new Vector3(0.2f, 0f, 0f), ball.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, ball.Transform.Rotation) > 0.99999f);
        // Ten more steps without a new target show that no velocity from the move carries the body
        // on.
        fx.Step(10);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), ball.Transform.Position);

        body.IsKinematic = false;
        body.UseGravity = false;
        // Writing the transform is a teleport: the simulation must start from the new place
        // instead of restoring its own. With gravity off, the velocity then adds 1 * 0.01 to X and
        // leaves Y at 10.
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        body.Velocity = new Vector3(1f, 0f, 0f);
        fx.Step();
        Assert.Equal(10f, ball.Transform.Position.Y, 4);
        Assert.Equal(PhysicsFixture.Dt, ball.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerSwitchDecidesWhetherCharacterAndRideCollide(bool ignore)
    {
        using var fx = new PhysicsFixture();
        var ride = PhysicsFixture.Box("Ride", Vector3.Zero, new Vector3(2f, 0.2f, 2f), "Ride");
        var rider = PhysicsFixture.Ball("Rider", new Vector3(0f, 1f, 0f), 0.25f, "Character");
        var recorder = rider.Object.AddComponent<CallbackRecorder>();
        // The rule is set after the colliders exist, and is read back below with the layers
        // swapped, so it must apply to the pair in either order.
        Engine.Physics.Physics.IgnoreLayerCollision(Layers.NameToLayer("Ride"), Layers.NameToLayer("Character"), ignore);

        fx.Step(100);

        Assert.Equal(ignore, Engine.Physics.Physics.GetIgnoreLayerCollision(Layers.NameToLayer("Character"), Layers.NameToLayer("Ride")));
        if (ignore)
        {
            Assert.True(rider.Transform.Position.Y < -1f);
            Assert.Empty(recorder.Log);
        }
        else
        {
            // The box is 0.2 high, so its top is at 0.1; adding the radius of 0.25 puts the
            // resting centre at 0.35.
            Assert.InRange(rider.Transform.Position.Y, 0.33f, 0.36f);
            // One entry after 100 steps: the callback reports the start of the contact, not every
            // step of it.
            Assert.Equal(1, recorder.Count("collided"));
        }
        if (ignore) return;
        // Switched off while touching, the pair separates at once.
        Engine.Physics.Physics.IgnoreLayerCollision(Layers.NameToLayer("Ride"), Layers.NameToLayer("Character"));
        fx.Step(60);
        Assert.True(rider.Transform.Position.Y < 0f);
        Assert.Equal(1, recorder.Count("contact-left"));
        Assert.NotNull(ride);
    }

    [Fact]
    public void RiderWithoutCollisionDetectionFallsThrough()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Box("Ride", Vector3.Zero, new Vector3(2f, 0.2f, 2f), "Ride");
        var rider = PhysicsFixture.Ball("Rider", new Vector3(0f, 1f, 0f), 0.25f, "Character");
        // The layers still collide, so only this switch can let the rider through. At -0.5 its top
        // is at -0.25, clear of the box's underside at -0.1.
        rider.AttachedBody!.DetectCollisions = false;

        fx.Step(60);

        Assert.True(rider.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void CollidersJoinABodyAddedAfterThemAndLeaveItWhenItGoes()
    {
        using var fx = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 5f, 0f), body: false);
        fx.Step(10);
        Assert.Null(ball.AttachedBody);
        // Compared exactly, since a collider without a body must not be moved at all.
        Assert.Equal(5f, ball.Transform.Position.Y);

        var body = ball.Object.AddComponent<RigidBody>();
        fx.Step(20);
        Assert.Same(body, ball.AttachedBody);
        Assert.True(ball.Transform.Position.Y < 4.95f);

        // Disabling the body must free the collider but leave it in the world: it stops falling at
        // once, and the ray below still hits it.
        body.Enabled = false;
        float y = ball.Transform.Position.Y;
        fx.Step(10);
        Assert.Null(ball.AttachedBody);
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.Collider);
    }

    [Fact]
    public void RestingBodyFallsAsleepAndAForceWakesIt()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // Placed with its underside exactly on the ground's top face, so it has no fall to settle
        // before it can go to sleep.
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        var body = ball.AttachedBody!;

        fx.Step(300);
        Assert.True(body.IsSleeping);

        // The call comes from outside the step while the body sleeps; if it did not wake the body,
        // Z would stay at 0.
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        fx.Step();
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Z > 0f);
    }

    [Fact]
    public void InstancesOfATemplateSimulateApart()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var template = fx.Host.World.BuildDetached(() =>
        {
            var obj = new SceneObject("Crate");
            var body = obj.AddComponent<RigidBody>();
            body.Mass = 3f;
            body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
            return obj;
        });

        // The copies start four units apart and are one unit wide, so they land without touching
        // each other.
        var a = SceneObject.Instantiate(template, new Vector3(-2f, 2f, 0f), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(2f, 4f, 0f), Quaternion.Identity);
        fx.Step(300);

        foreach (var crate in new[] { a, b })
        {
            var body = crate.GetComponent<RigidBody>()!;
            Assert.Equal(3f, body.Mass);
            Assert.Equal(new Vector3(0f, -0.2f, 0f), body.CenterOfMass);
            // Half the box height of 0.5 is 0.25. The lowered centre of mass must not change the
            // height at which the pivot rests.
            Assert.InRange(crate.Transform.Position.Y, 0.23f, 0.26f);
        }
        Assert.Equal(-2f, a.Transform.Position.X, 2);
        Assert.Equal(2f, b.Transform.Position.X, 2);
    }

    [Fact]
    public void IdenticalRunsGiveIdenticalPoses()
    {
        // Each run builds and disposes its own world, so state left over from the first would show
        // up as a difference in the second.
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var fx = new PhysicsFixture();
            // A slope that drops 0.2 per unit of X, with waves on top, keeps bodies rolling over
            // many triangles.
            var (vertices, triangles) = PhysicsFixture.Grid(20f, 24, (x, z) => 0.3f * MathF.Sin(x) * MathF.Cos(0.7f * z) - 0.2f * x);
            PhysicsFixture.Object("Ground", Vector3.Zero, "Track").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
            var ride = PhysicsFixture.Object("Ride", new Vector3(-5f, 3f, 0f));
            var body = ride.AddComponent<RigidBody>();
            ride.AddComponent<CapsuleCollider>().Direction = 0;
            ride.AddComponent<SphereCollider>().Center = new Vector3(0.8f, 0f, 0f);
            body.CenterOfMass = new Vector3(0.2f, 0f, 0f);
            var pusher = ride.AddComponent<StepPusher>();
            // The force acts one unit above the body's position, so it turns the ride as well as
            // pushing it.
            pusher.push = b => b.AddForceAtPosition(new Vector3(3f, 0f, 1f), b.Position + Vector3.UnitY, ForceMode.Acceleration);
            // Neighbours start at least one unit apart against a diameter of 0.6, so no two
            // pebbles overlap at the start.
            for (int i = 0; i < 12; i++) PhysicsFixture.Ball("Pebble" + i, new Vector3(-6f + i, 4f + 0.1f * i, 0.5f * (i % 3)), 0.3f);

            fx.Step(400);
            // Floats print in their shortest round-trip form, so a difference in the last bit
            // changes the text. The order in which the bodies are found counts too.
            var poses = SceneObject.FindAllOfType<RigidBody>().Select(b => $"{b.Transform.Position}{b.Transform.Rotation}{b.Velocity}");
            return string.Join("|", poses);
        }
    }
}

/// <summary>Calls <see cref="push"/> in every physics step, before the simulation.</summary>
internal sealed class StepPusher : Component
{
    /// <summary>
    /// Set after the component is added; while it is null, a step does nothing.
    /// </summary>
    public Action<RigidBody>? push;

    /// <summary>
    /// The body is looked up in every step and must sit on the same object, or the callback
    /// receives null.
    /// </summary>
    protected internal override void OnPhysicsStep() => push?.Invoke(GetComponent<RigidBody>()!);
}
