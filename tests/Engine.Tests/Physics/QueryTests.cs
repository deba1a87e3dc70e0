/*
 * Checks what the static physics queries (raycasts, sphere casts, overlaps) report about
 * colliders, and that colliders follow changes to their transforms and parents. Every test opens
 * its own PhysicsFixture or TestHost with using, because the queries are static and take no world
 * argument. A test then builds a small scene, calls Step where a change must first reach the
 * simulation, and compares hits with distances worked out by hand from the sizes. The later class
 * covers mesh colliders built from rendering meshes and colliders prepared in batches.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    // Four triangles over the square (0..2, 0..2) in x-z; the second is degenerate and the
    // triangles do not share the order of their vertices with the vertex list.
    private static readonly Vector3[] Vertices =
    {
        new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 0f, 2f), new(2f, 0f, 2f), new(1f, 0f, 1f),
    };
    /// <summary>
    /// Triangle 1 (0, 4, 3) has its corners on one diagonal and triangle 3 (3, 4, 3) repeats a
    /// vertex, so neither has area and only 0 and 2 can be hit. A hit on the third triangle must
    /// still report 2: leaving out the degenerate one without keeping the numbering would give 1.
    /// Triangles 0 and 2 are wound so that their normals point up (+Y).
    /// </summary>
    private static readonly int[] Triangles = { 0, 2, 1, 0, 4, 3, 1, 2, 3, 3, 4, 3 };

    /// <summary>
    /// The diagonal x + z = 2 parts the two real triangles: (0.5, 0.5) sums to 1 and lies in
    /// triangle 0, while (1.5, 1.2) and (1.7, 1.6) lie beyond it in triangle 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f, 0)]
    [InlineData(false, 1.5f, 1.2f, 2)]
    [InlineData(true, 0.5f, 0.5f, 0)]
    [InlineData(true, 1.7f, 1.6f, 2)]
    public void RaycastOnMeshGivesTheMeshsTriangleAndBarycentric(bool mirrored, float x, float z, int expectedTriangle)
    {
        using var fx = new PhysicsFixture();
        var obj = PhysicsFixture.Object("Track", new Vector3(10f, 1f, 0f), "Track");
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // A negative scale on one axis reverses the winding in world space, yet the mesh must
        // still be hit from above and report an upward normal.
        if (mirrored) obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var mesh = obj.AddComponent<MeshCollider>();
        var source = new object();
        mesh.SetMesh(Vertices, Triangles, source);

        // Going through the transform puts the ray over the chosen local point whatever the turn,
        // offset and mirroring. The object stands at y = 1 and the ray starts 3 above the point,
        // hence the distance of 3.
        var target = obj.Transform.TransformPoint(new Vector3(x, 0f, z));
        Assert.True(PhysicsApi.Raycast(target + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f));

        Assert.Same(mesh, hit.Collider);
        Assert.Same(source, ((MeshCollider)hit.Collider!).sourceMesh);
        Assert.Equal(expectedTriangle, hit.TriangleIndex);
        Assert.Equal(3f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.999f);
        var b = hit.BarycentricCoordinate;
        Assert.Equal(1f, b.X + b.Y + b.Z, 4);
        Assert.True(b.X >= 0f && b.Y >= 0f && b.Z >= 0f);

        // The game interpolates per-vertex data with the weights, taking (k, k+2, k+1) on a mirrored object.
        int k = 3 * hit.TriangleIndex;
        // At local (1.7, 1.6) in triangle 2 the weights of vertices 1, 2 and 3 are 0.2, 0.15 and
        // 0.65. Mirrored, they must come as (0.2, 0.65, 0.15), matching vertices 1, 3, 2. At (0.5,
        // 0.5) the last two weights are both 0.25, so only the other points tell the two orders
        // apart.
        var (i1, i2) = mirrored ? (Triangles[k + 2], Triangles[k + 1]) : (Triangles[k + 1], Triangles[k + 2]);
        var local = b.X * Vertices[Triangles[k]] + b.Y * Vertices[i1] + b.Z * Vertices[i2];
        var expectedLocal = obj.Transform.InverseTransformPoint(hit.Point);
        Assert.True(Vector3.Distance(local, expectedLocal) < 1e-3f, $"{local} vs {expectedLocal}");
    }

    [Theory]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(0.7f, 0f)]
    [InlineData(-1f, 1f)]
    public void MeshIsHitFromItsFrontOnlyAndHasNoCracksAlongEdges(float x, float z)
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Ground", Vector3.Zero, 4f, 2);
        Assert.True(PhysicsApi.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Distance, 4);
        // The same column cast upwards from below must pass through, since the mesh is one-sided.
        Assert.False(PhysicsApi.Raycast(new Vector3(x, -1f, z), Vector3.UnitY));
    }

    [Fact]
    public void CastsFilterByLayerTriggersDistanceAndStartingInside()
    {
        using var fx = new PhysicsFixture();
        var track = PhysicsFixture.Plane("Ground", Vector3.Zero, 20f, 2, "Track");
        var crate = PhysicsFixture.Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, "Obstacle");
        var trigger = PhysicsFixture.Box("Volume", new Vector3(0f, 3f, 0f), Vector3.One, "Obstacle");
        // The flag is set after the box is made and no fx.Step follows in this test, so the casts
        // below must see it as it stands.
        trigger.isTrigger = true;
        var above = new Vector3(0f, 5f, 0f);

        Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Collider);
        // The crate's top is at 1 + 0.5 = 1.5, which is 3.5 below the start. The trigger's top at
        // 3.5 is nearer but is passed over unless hitTriggers is set.
        Assert.Equal(3.5f, hit.Distance, 3);
        // A collider that is not a mesh has no triangle, which the hit marks with -1.
        Assert.Equal(-1, hit.TriangleIndex);
        Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out hit, 10f, Layers.GetMask("Track")));
        Assert.Same(track, hit.Collider);
        // The limit of 3 ends at y = 2, short of the crate's top at 1.5.
        Assert.False(PhysicsApi.Raycast(above, -Vector3.UnitY, 3f));
        Assert.False(PhysicsApi.Raycast(above, -Vector3.UnitY, 10f, Layers.GetMask("UI")));
        // From inside the crate only the ground is hit.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(track, hit.Collider);

        var all = PhysicsApi.RaycastAll(above, -Vector3.UnitY, 100f, Layers.AllLayers, hitTriggers: true);
        // Hits come nearest first: the trigger at 1.5, the crate at 3.5 and the ground at 5.
        Assert.Equal(new Collider[] { trigger, crate, track }, all.Select(h => h.Collider!).ToArray());

        // The sphere's centre passes 0.4 beside the crate's top edge at x = 0.5, so it touches
        // when it is 0.3 above that edge (0.4² + 0.3² = 0.5²). The centre is then at y = 1.8,
        // giving a distance of 5 - 1.8 = 3.2 and a normal of (0.8, 0.6, 0).
        Assert.True(PhysicsApi.SphereCast(above + new Vector3(0.9f, 0f, 0f), 0.5f, -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.Collider);
        Assert.Equal(3.2f, hit.Distance, 2);
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), Round(hit.Point));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0.4f, 0.3f, 0f)), hit.Normal) < 0.02f, hit.Normal.ToString());

        // Well clear of the crate the sphere lands on the ground, its centre stopping one radius
        // above it: 5 - 0.5 = 4.5.
        Assert.True(PhysicsApi.SphereCast(new Vector3(6f, 5f, 3f), 0.5f, -Vector3.UnitY, out hit));
        Assert.Same(track, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(hit.TriangleIndex >= 0);
        Assert.Equal(1f, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 3);

        // The expected order is the one the colliders were made in, not nearness: the crate's
        // underside is 0.1 from the centre and the ground 0.4. Without hitTriggers the trigger is
        // left out.
        Assert.Equal(new Collider[] { track, crate }, PhysicsApi.OverlapSphere(new Vector3(0f, 0.4f, 0f), 0.5f));
        Assert.Equal(new Collider[] { crate, trigger }, PhysicsApi.OverlapSphere(new Vector3(0f, 2f, 0f), 0.6f, Layers.GetMask("Obstacle"), hitTriggers: true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CapsuleRunsAlongItsDirectionAndScale(int direction)
    {
        using var fx = new PhysicsFixture();
        var obj = PhysicsFixture.Object("Capsule", new Vector3(0f, 5f, 0f));
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        // The values 0, 1 and 2 stand for the local x, y and z axes.
        var axis = direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var center = obj.Transform.Position;

        // Scaled by 2: 4 long with caps, radius 0.5.
        Assert.True(PhysicsApi.Raycast(center + axis * 10f, -axis, out var along));
        // Height counts the caps, so half the scaled length is 2 and the tip is 10 - 2 = 8 away.
        Assert.Equal(8f, along.Distance, 2);
        var side = direction == 1 ? Vector3.UnitX : Vector3.UnitY;
        // The straight part ends 2 - 0.5 = 1.5 from the centre, so a ray at 1.4 still meets the
        // full radius. Were the caps added on top of the height or the scale missed, this or the
        // cast along the axis would give another distance.
        Assert.True(PhysicsApi.Raycast(center + side * 10f + axis * 1.4f, -side, out var across));
        Assert.Equal(9.5f, across.Distance, 2);
        Assert.Equal(new Bounds(center, Vector3.One + axis * 3f), RoundBounds(capsule.Bounds));
    }

    [Fact]
    public void StaticColliderFollowsItsTransformAndBoundsFollow()
    {
        using var fx = new PhysicsFixture();
        var crate = PhysicsFixture.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 1f));
        Assert.Equal(new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 1f)), RoundBounds(crate.Bounds));

        crate.Transform.Position = new Vector3(5f, 1f, 0f);
        crate.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        // The new pose is taken up by the step. The scale multiplies the box's own size, giving 2
        // by 2 by 1 around (5, 1, 0): its top is at y = 2, 3 below the ray's start, and its far
        // side at x = 6.
        fx.Step();

        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        Assert.Equal(new Vector3(6f, 1.5f, 0f), crate.ClosestPointOnBounds(new Vector3(9f, 1.5f, 0f)));
    }

    // A static box two levels down a hierarchy, moved through itself, its parent or its grandparent, with steps between
    // the moves in which nothing moves: the simulation keeps the last pose and takes each new one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void StaticColliderDownAHierarchyFollowsEveryMoveOfItsChain(int moved)
    {
        using var fx = new PhysicsFixture();
        var root = PhysicsFixture.Object("Root", Vector3.Zero);
        var middle = PhysicsFixture.Object("Middle", Vector3.Zero);
        middle.Transform.SetParent(root.Transform, false);
        var crate = PhysicsFixture.Box("Crate", Vector3.Zero, Vector3.One);
        crate.Transform.SetParent(middle.Transform, false);
        // All three objects start at the origin with no turn or scale, so whichever one moves, its
        // local position is also the crate's world position.
        var mover = moved switch { 0 => crate.Transform, 1 => middle.Transform, _ => root.Transform };

        foreach (float x in new[] { 4f, -3f, 7f })
        {
            mover.LocalPosition = new Vector3(x, 0f, 0f);
            // The first step must take the new pose, and the next two, with nothing moved, must
            // not lose it or fall back to an older one.
            for (int quiet = 0; quiet < 3; quiet++)
            {
                fx.Step();
                Assert.True(PhysicsApi.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var hit));
                Assert.Equal(4.5f, hit.Distance, 3);
                Assert.Same(crate, hit.Collider);
            }
        }
    }

    // A head collider on a bone of a body, the bone moved by animation: casts find it where the bone is now, and
    // the move wakes a sleeping body.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ColliderOnAMovingChildOfABodyFollowsTheChild(bool asleep)
    {
        using var fx = new PhysicsFixture();
        var rider = PhysicsFixture.Object("Rider", Vector3.Zero);
        var body = rider.AddComponent<RigidBody>();
        // Without gravity the body stays put, so the head's place depends on its local position
        // alone.
        body.UseGravity = false;
        var head = PhysicsFixture.Object("Head", Vector3.Zero);
        head.Transform.SetParent(rider.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sphere = head.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        // Stepping first gets the collider into the simulation at its starting place, so the loop
        // tests a move and not the first placement.
        fx.Step(3);
        if (asleep) body.Sleep();

        for (int i = 1; i <= 3; i++)
        {
            head.Transform.LocalPosition = new Vector3(i * 2f, 1f, 0f);
            fx.Step();
            Assert.True(PhysicsApi.Raycast(new Vector3(i * 2f, 5f, 0f), -Vector3.UnitY, out var hit), $"no hit after move {i}");
            Assert.Same(sphere, hit.Collider);
            Assert.Equal(3.75f, hit.Distance, 3);
            // Each move is 2 long against a radius of 0.25, so a hit here could only come from a
            // pose left behind.
            Assert.False(PhysicsApi.Raycast(new Vector3((i - 1) * 2f, 5f, 0f), -Vector3.UnitY), $"the old place still hits after move {i}");
        }
        // In the sleeping case this shows that moving the child woke the body, as nothing else
        // here does.
        Assert.False(body.IsSleeping);
    }

    // The colliders' parents are checked only when the hierarchy changed: a collider moved under a body after the
    // world has been stepping joins it, and leaves it again when it or its parent is moved back out.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderMovedUnderABodyLaterJoinsItAndLeavesItAgain(bool moveItself)
    {
        using var fx = new PhysicsFixture();
        var rider = PhysicsFixture.Object("Rider", Vector3.Zero);
        var body = rider.AddComponent<RigidBody>();
        body.UseGravity = false;
        var holder = PhysicsFixture.Object("Holder", new Vector3(5f, 0f, 0f));
        var loose = PhysicsFixture.Object("Loose", new Vector3(5f, 0f, 0f));
        // Passing true keeps the world position through the change of parent, here and below, so
        // the sphere stays at (5, 0, 0) and the same ray must find it before and after.
        loose.Transform.SetParent(holder.Transform, true);
        var sphere = loose.AddComponent<SphereCollider>();
        fx.Step(5);
        Assert.Null(sphere.AttachedBody);

        // The parent is moved, not the collider's own object, so the body has to be found two
        // levels up.
        holder.Transform.SetParent(rider.Transform, true);
        fx.Step();
        Assert.Same(body, sphere.AttachedBody);
        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);

        // Either the collider leaves alone while its holder stays under the body, or the holder
        // leaves and takes it along. Both must detach it.
        if (moveItself) loose.Transform.SetParent(null, true);
        else holder.Transform.SetParent(null, true);
        fx.Step();
        Assert.Null(sphere.AttachedBody);
        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(sphere, hit.Collider);
    }

    private static Bounds RoundBounds(Bounds b) => new(Round(b.Center), Round(b.Size));

    /// <summary>
    /// Rounding to four decimals lets vectors and bounds be compared with exact equality despite
    /// small float errors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

/// <summary>
/// Covers colliders whose triangles come from a rendering mesh with submeshes, and the preparing of
/// many colliders a few at a time.
/// </summary>
public class MeshColliderFromMeshTests
{
    [Fact]
    public void AColliderBuiltFromARenderingMeshReportsTheMeshsOwnTriangle()
    {
        using var host = new TestHost();
        Engine.Core.Layers.Define(8, "Track");
        var mesh = new Engine.Rendering.Mesh();
        mesh.Vertices = new[]
        {
            new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(1, 0, 0), new System.Numerics.Vector3(0, 0, 1),
            new System.Numerics.Vector3(10, 0, 0), new System.Numerics.Vector3(11, 0, 0), new System.Numerics.Vector3(10, 0, 1),
        };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0);
        // Triangles are counted across submeshes: submesh 0 holds one, so this one is number 1 in
        // the mesh although it is the first of its own submesh. It lies at x = 10 to 11, away from
        // the other, so the ray at 10.2 can meet only this one.
        mesh.SetTriangles(new[] { 3, 5, 4 }, 1);
        var ground = new Engine.Core.SceneObject("ground");
        ground.Layer = Engine.Core.Layers.NameToLayer("Track");
        var collider = ground.AddComponent<Engine.Physics.MeshCollider>();
        collider.SharedMesh = mesh;
        host.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new System.Numerics.Vector3(10.2f, 5, 0.2f), -System.Numerics.Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Same(mesh, collider.SharedMesh);
    }

    [Fact]
    public void CollidersPreparedInBatchesAreAllHitOnceTheLastBatchIsBuilt()
    {
        using var fx = new PhysicsFixture();
        // ToArray makes the planes at once. Select alone is lazy and would create them only in the
        // loop below, after the batches had run. They stand 10 apart and are 8 wide, so no ray can
        // meet a neighbour.
        var planes = Enumerable.Range(0, 5).Select(i => PhysicsFixture.Plane("Piece" + i, new Vector3(i * 10f, 0f, 0f), 8f, 2)).ToArray();
        // The result tells whether colliders are still waiting. Five in batches of two leave 3,
        // then 1, then none, so the third call returns false, and a further call with nothing to
        // do returns false as well.
        Assert.True(PhysicsApi.PrepareColliders(2));
        Assert.True(PhysicsApi.PrepareColliders(2));
        Assert.False(PhysicsApi.PrepareColliders(2));
        Assert.False(PhysicsApi.PrepareColliders(2));
        foreach (var plane in planes)
        {
            var above = plane.Transform.Position + new Vector3(1f, 5f, 1.3f);
            Assert.True(PhysicsApi.Raycast(above, -Vector3.UnitY, out var hit, 10f));
            Assert.Same(plane, hit.Collider);
        }
    }
}
