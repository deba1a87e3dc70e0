/*
 * Checks that a static mesh collider stands in the broad phase as a single entry and still answers
 * as its separate triangles would. The tests build grids with PhysicsFixture, then probe them with
 * rays, swept spheres, overlaps and moving bodies, and compare distances, triangle indices and
 * normals with values worked out from the grid or with a triangle-by-triangle search. The grid's
 * layout matters to them, since the expected indices count two triangles per cell, row by row
 * along z. After a mesh has been moved, a step runs before it is probed again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A static mesh collider as one broad-phase shape: its hits, contacts, volumes and continuous collision.</summary>
public class MeshShapeTests
{
    private const int Cells = 20;
    private const float Size = 20f;

    /// <summary>
    /// Counts the tree's entries by kind. A result of (1, 0) means one mesh and no triangle entered
    /// on its own, however many triangles the mesh has.
    /// </summary>
    private static (int Meshes, int Triangles) Proxies(PhysicsWorld world)
    {
        int meshes = 0, triangles = 0;
        foreach (var proxy in world.Jitter.DynamicTree.Proxies)
        {
            if (proxy is MeshShape) meshes++;
            if (proxy is MeshTriangleShape) triangles++;
        }
        return (meshes, triangles);
    }

    [Fact]
    public void AStaticMeshIsOneShapeWhoseHitsNameTheirTriangleAndFollowItsMoves()
    {
        using var fx = new PhysicsFixture();
        var ground = PhysicsFixture.Plane("Ground", Vector3.Zero, Size, Cells);

        // Cell (x 13, z 4), in its first triangle (the corner at the cell's low x and z).
        float cell = Size / Cells;
        // This is x = 3.2, z = -5.7. The fractions 0.2 and 0.3 add up to less than 1, which puts
        // the point in the half of the cell at its low corner.
        var at = new Vector3(-Size / 2 + cell * 13.2f, 3f, -Size / 2 + cell * 4.3f);
        Assert.True(Engine.Physics.Physics.Raycast(at, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal((1, 0), Proxies(fx.World));
        Assert.Same(ground, hit.Collider);
        // 2 * (4 * 20 + 13) = 186: two triangles per cell, 20 cells per row, and the even index is
        // the cell's first triangle.
        Assert.Equal(2 * (4 * Cells + 13), hit.TriangleIndex);
        Assert.Equal(0f, hit.Point.Y, 4);
        var b = hit.BarycentricCoordinate;
        Assert.Equal(1f, b.X + b.Y + b.Z, 4);
        Assert.All(new[] { b.X, b.Y, b.Z }, w => Assert.InRange(w, 0f, 1f));
        // From below the one-sided surface is not hit.
        Assert.False(Engine.Physics.Physics.Raycast(at - 6f * Vector3.UnitY, Vector3.UnitY, out _, 10f));

        ground.Transform.Position = new Vector3(0f, 1.5f, 0f);
        fx.Step();
        Assert.True(Engine.Physics.Physics.Raycast(at, -Vector3.UnitY, out hit, 10f));
        Assert.Equal(1.5f, hit.Point.Y, 4);
        Assert.Equal(2 * (4 * Cells + 13), hit.TriangleIndex);
        // A sphere of radius 0.2 at 1.6 reaches down to 1.4 and touches the surface at 1.5; at 2.5
        // it stops at 2.3.
        Assert.Contains(ground, Engine.Physics.Physics.OverlapSphere(at with { Y = 1.6f }, 0.2f));
        Assert.DoesNotContain(ground, Engine.Physics.Physics.OverlapSphere(at with { Y = 2.5f }, 0.2f));
        Assert.True(Engine.Physics.Physics.SphereCast(at, 0.25f, -Vector3.UnitY, out var cast, 10f));
        Assert.Same(ground, cast.Collider);
        // The cast's distance is that of the sphere's centre, which stops one radius above the
        // surface: 3 - 1.25 - 0.25 = 1.5.
        Assert.Equal(1.5f, at.Y - cast.Distance - 0.25f, 2);
        Assert.Equal(2 * (4 * Cells + 13), cast.TriangleIndex);
    }

    // A ball resting on a static mesh that is then tilted and lifted, twice: its contacts take the surface's new facing
    // each time, and a ray finds the mesh's triangles where they are now.
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.35f, 0.5f)]
    public void ContactsAndHitsOnAStaticMeshFollowItsTiltsAndMoves(float tilt, float lift)
    {
        using var fx = new PhysicsFixture();
        var ground = PhysicsFixture.Plane("Ground", Vector3.Zero, Size, Cells);
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0.3f, 0.5f, 0.2f), 0.5f);
        var recorder = ball.Object.AddComponent<CallbackRecorder>();
        fx.Step(30);

        // The second turn goes the other way, so contacts left from the first would have the wrong
        // normal.
        foreach (float angle in new[] { tilt, -tilt })
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            ground.Transform.SetPositionAndRotation(new Vector3(0f, lift, 0f), rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            // Turning about x leaves (0.3, lift, 0) on the surface, and half a metre along the new
            // normal sets the ball just touching it.
            ball.Transform.Position = new Vector3(0.3f, lift, 0f) + 0.5f * up;
            ball.AttachedBody!.Velocity = Vector3.Zero;
            fx.Step(3);

            var touch = recorder.Collisions[^1];
            Assert.NotEmpty(touch.Contacts);
            Assert.All(touch.Contacts, c => Assert.True(Vector3.Dot(c.Normal, up) > 0.99f, $"normal {c.Normal} on a surface facing {up}"));
            // The start lies 2 m off the surface along its normal, whichever way the mesh has been
            // turned, hence the expected distance of 2.
            var from = new Vector3(0f, lift, 0f) + Vector3.Transform(new Vector3(-2.7f, 0f, 3.1f), rotation) + 2f * up;
            Assert.True(Engine.Physics.Physics.Raycast(from, -up, out var hit, 5f));
            Assert.Equal(2f, hit.Distance, 3);
            var b = hit.BarycentricCoordinate;
            Assert.All(new[] { b.X, b.Y, b.Z }, w => Assert.InRange(w, -1e-4f, 1f + 1e-4f));
        }
    }

    // Spheres swept over a bumpy, turned mesh (down onto it, along it, up from below, across a ridge, away from it): the
    // mesh's sweep meets the same first triangle at the same distance as sweeping every triangle one by one does.
    [Theory]
    [InlineData(0.3f, 2f, 0.2f, 0f, -1f, 0f, 0.25f)]
    [InlineData(-4f, 0.55f, 1f, 1f, 0f, 0.1f, 0.3f)]
    [InlineData(2f, 0.4f, -3f, -0.3f, -0.05f, 1f, 0.2f)]
    [InlineData(1f, -2f, 1f, 0.2f, 1f, 0f, 0.25f)]
    [InlineData(-6f, 1.2f, -6f, 1f, -0.2f, 1f, 0.5f)]
    [InlineData(0f, 3f, 0f, 0f, 1f, 0f, 0.25f)]
    public void ASweptSphereMeetsTheFirstTriangleEveryTriangleSweptAloneWouldGive(float x, float y, float z, float dx, float dy, float dz, float radius)
    {
        using var fx = new PhysicsFixture();
        var (vertices, triangles) = PhysicsFixture.Grid(Size, Cells, (u, v) => 0.4f * MathF.Sin(0.9f * u) * MathF.Cos(0.7f * v));
        var obj = PhysicsFixture.Object("Bumps", new Vector3(0.5f, 0f, -0.3f), "Track");
        // The turn is about a slanted axis and the position is off centre, so a sweep that left
        // out the mesh's own transform would not agree with the search below.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f)), 0.6f);
        var collider = obj.AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles);
        fx.Step();
        var mesh = collider.meshShape!;
        var sphere = new Jitter2.Collision.Shapes.SphereShape(radius);
        var origin = new Jitter2.LinearMath.JVector(x, y, z);
        var sweep = new Jitter2.LinearMath.JVector(dx, dy, dz);
        var still = Jitter2.LinearMath.JQuaternion.Identity;

        bool hit = ((Jitter2.Collision.ISweepTestable)mesh).Sweep(sphere, still, origin, sweep, out _, out _, out _, out float lambda);

        // The reference answer: the sphere is swept against the triangles singly, and the smallest
        // positive lambda wins. On a tie the lower index stays, because the comparison is strict.
        int nearest = -1;
        float nearestLambda = float.MaxValue;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var triangle = new TriangleSupport(mesh, t);
            if (!Jitter2.Collision.NarrowPhase.Sweep(sphere, triangle, still, mesh.Orientation, origin, mesh.Position, sweep,
                    Jitter2.LinearMath.JVector.Zero, out _, out _, out _, out float alone)) continue;
            if (alone > 0f && alone < nearestLambda) (nearest, nearestLambda) = (t, alone);
        }
        // A miss has to be a miss for both, as in the case that moves straight up from above the
        // bumps; there is then nothing further to compare.
        Assert.Equal(nearest >= 0, hit);
        if (!hit) return;
        // The sweep has no out value for the triangle; the mesh keeps it in LastHit, read here
        // before another query on it. The lambdas must match exactly, without a tolerance.
        Assert.Equal(nearest, mesh.LastHit);
        Assert.Equal(nearestLambda, lambda);
    }

    [Fact]
    public void ABodyRollingOverTheMeshTouchesItAndATriggerMeshReportsTheBodyInside()
    {
        using var fx = new PhysicsFixture();
        var ground = PhysicsFixture.Plane("Ground", Vector3.Zero, Size, Cells);
        var water = PhysicsFixture.Plane("Water", new Vector3(0f, 0.3f, 0f), Size, 4);
        water.isTrigger = true;
        var ball = PhysicsFixture.Ball("Ball", new Vector3(-6f, 0.5f, 0.2f), 0.5f);
        var recorder = ball.Object.AddComponent<CallbackRecorder>();
        ball.AttachedBody!.Velocity = new Vector3(4f, 0f, 0f);

        fx.Step(150);

        Assert.InRange(recorder.Count("contact-stayed"), 100, 150);
        // The last word about the ground must not be an end of contact: the ball has to be
        // touching it still after the final step.
        Assert.NotEqual("contact-left Ground", recorder.Log.Last(l => l.EndsWith(" Ground")));
        Assert.Contains("entered Water", recorder.Log);
        // The radius is 0.5, so this is the height of a ball carried by the ground and not by the
        // water at 0.3.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Transform.Position.X > -2f, $"the ball stopped at {ball.Transform.Position}");
        Assert.Equal((2, 0), Proxies(fx.World));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFastBodyIsHeldByAThinMeshOnlyWithContinuousCollision(bool continuous)
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Ground", Vector3.Zero, Size, Cells);
        // 1.6 m a step against a ball 0.2 m across.
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0.3f, 4f, 0.4f), 0.1f);
        var body = ball.AttachedBody!;
        body.ContinuousCollision = continuous;
        body.Velocity = new Vector3(0f, -160f, 0f);

        // Without continuous collision the centre goes roughly 4, 2.4, 0.8, -0.8, so at no step
        // does the ball, 0.1 in radius, overlap the surface at 0.
        fx.Step(60);

        if (continuous) Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
        else Assert.True(ball.Transform.Position.Y < -1f, $"the ball stayed at {ball.Transform.Position}");
    }

    /// <summary>
    /// The setting only allows continuous collision; whether the underlying body's flag is on
    /// depends on how far the step would move it.
    /// </summary>
    [Fact]
    public void ContinuousCollisionRunsOnlyInStepsThatCouldCarryTheBodyThrough()
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Ground", Vector3.Zero, Size, Cells);
        var ball = PhysicsFixture.Ball("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        var body = ball.AttachedBody!;
        body.ContinuousCollision = true;
        body.UseGravity = false;

        body.Velocity = new Vector3(20f, 0f, 0f);
        fx.Step();
        Assert.False(body.body!.EnableCcd, "0.2 m a step cannot carry a 0.5 m ball through");

        body.Velocity = new Vector3(80f, -10f, 0f);
        fx.Step();
        // 80 m/s makes about 0.8 m a step, more than the ball's radius of 0.5.
        Assert.True(body.body!.EnableCcd);

        body.ContinuousCollision = false;
        fx.Step();
        Assert.False(body.body!.EnableCcd);
    }

    // Rolling meshes stacked in one another, cast through from several places: a single cast takes the nearest hit of
    // all (its triangle too), one bounded short of it takes none, and one bounded just past it the same.
    [Theory]
    [InlineData(0.3f, 6f, -1.1f, 0.2f, -1f, 0.1f)]
    [InlineData(-4.2f, 5f, 3.3f, 0.5f, -1f, -0.4f)]
    [InlineData(2.7f, 7f, 0.4f, -0.3f, -1f, 0.6f)]
    [InlineData(-1.3f, 4f, -4.8f, 0f, -1f, 0f)]
    public void ACastTakesTheNearestHitOfOverlappingMeshes(float x, float y, float z, float dx, float dy, float dz)
    {
        using var fx = new PhysicsFixture();
        for (int i = 0; i < 3; i++)
        {
            float phase = i * 1.7f;
            // Bases only 0.6 apart with waves of 0.8 either way make the surfaces cross, so which
            // mesh is nearest changes from place to place and creation order does not settle it.
            var (vertices, triangles) = PhysicsFixture.Grid(Size, Cells, (px, pz) => 0.6f * i + 0.8f * MathF.Sin(0.9f * px + phase) * MathF.Cos(0.7f * pz - phase));
            PhysicsFixture.Object("Rolling" + i, Vector3.Zero, "Track").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        }
        fx.Step();
        var origin = new Vector3(x, y, z);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));

        // Every mesh's own nearest hit, searched without bound.
        var all = Engine.Physics.Physics.RaycastAll(origin, direction, 50f);
        // One hit per mesh is expected, the nearest first, which makes entry 0 the reference for
        // the single cast.
        Assert.Equal(3, all.Length);
        Assert.True(Engine.Physics.Physics.Raycast(origin, direction, out var ray, 50f));
        Assert.Same(all[0].Collider, ray.Collider);
        Assert.Equal(all[0].Distance, ray.Distance);
        Assert.Equal(all[0].TriangleIndex, ray.TriangleIndex);
        Assert.Equal(all[0].Normal, ray.Normal);
        // The millimetre beyond and short of the hit checks that a bound neither loses a hit
        // inside it nor lets one outside through.
        Assert.True(Engine.Physics.Physics.Raycast(origin, direction, out var near, ray.Distance + 1e-3f));
        Assert.Equal((ray.Collider, ray.Distance, ray.TriangleIndex), (near.Collider, near.Distance, near.TriangleIndex));
        Assert.False(Engine.Physics.Physics.Raycast(origin, direction, out _, ray.Distance - 1e-3f));

        Assert.True(Engine.Physics.Physics.SphereCast(origin, 0.3f, direction, out var sweep, 50f));
        Assert.True(Engine.Physics.Physics.SphereCast(origin, 0.3f, direction, out var bounded, sweep.Distance + 1e-3f));
        Assert.Equal((sweep.Collider, sweep.Distance, sweep.TriangleIndex, sweep.Point, sweep.Normal),
            (bounded.Collider, bounded.Distance, bounded.TriangleIndex, bounded.Point, bounded.Normal));
        Assert.False(Engine.Physics.Physics.SphereCast(origin, 0.3f, direction, out _, sweep.Distance - 1e-3f));
        // The sphere meets the surface no later than its centre's ray does.
        Assert.True(sweep.Distance <= ray.Distance);
    }
}
