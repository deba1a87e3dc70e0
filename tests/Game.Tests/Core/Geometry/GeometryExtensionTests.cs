/*
 * Checks the geometry helpers against values worked out by hand: the track frame built from a
 * raycast hit, the mesh cache behind it, collider measures, box ranges, matrix interpolation, and
 * vector and layer helpers. The frame tests on meshes place a small mesh collider, cast a ray down
 * on it and compare hit.Frame() with the expected axes and point. The mesh cache is reached
 * through static methods of RaycastHitExtension, so tests that depend on its content clear it
 * before they begin.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core.Geometry;
using PhysicsApi = Engine.Physics.Physics;

namespace Game.Tests.Core.Geometry;

public class TrackFrameTests
{
    // Two triangles over the square (0..2) x (0..2) in x-z, front up, in an order that is not the vertex list's.
    private static Mesh TrackMesh()
    {
        var mesh = new Mesh("track")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2) },
        };
        // Both triangles wind so that the cross product of their edges points up: for 0, 2, 1 it
        // is (0, 0, 2) x (2, 0, 0) = (0, 4, 0). A ray cast downwards therefore meets their front.
        mesh.Triangles = new[] { 0, 2, 1, 1, 2, 3 };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        mesh.Tangents = Enumerable.Repeat(new Vector4(0, 0, 1, 1), 4).ToArray();
        // u is a linear function of the vertex, so an interpolation with a wrong vertex order shows at once.
        mesh.UV = mesh.Vertices.Select(v => new Vector2(0.25f * v.X + 0.5f * v.Z, 0f)).ToArray();
        return mesh;
    }

    /// <summary>
    /// Places the mesh away from the origin, so a frame that mixed local and world space would
    /// show. Mirroring scales x by -1: local x = 1.7 then lands at world x = 5 - 1.7 = 3.3, and the
    /// handedness flips.
    /// </summary>
    private static (SceneObject Obj, MeshCollider Collider) Track(bool mirrored)
    {
        var obj = new SceneObject("Track");
        obj.Transform.Position = new Vector3(5f, 1f, 0f);
        if (mirrored) obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = TrackMesh();
        return (obj, collider);
    }

    /// <summary>
    /// The points cover both triangles, which meet on the line x + z = 2. (0.4, 0.3) sums to 0.7
    /// and lies in the first; (1.6, 1.5) and (1.7, 1.2) sum to 3.1 and 2.9 and lie in the second,
    /// whose corners are vertices 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0.3f)]
    [InlineData(false, 1.6f, 1.5f)]
    [InlineData(true, 0.4f, 0.3f)]
    [InlineData(true, 1.7f, 1.2f)]
    public void ARaycastHitOnTheMeshGivesTheInterpolatedTrackFrame(bool mirrored, float x, float z)
    {
        using var t = new TestHost();
        RaycastHitExtension.ClearMeshCache();
        var (obj, _) = Track(mirrored);
        var target = obj.Transform.TransformPoint(new Vector3(x, 0f, z));
        Assert.True(PhysicsApi.Raycast(target + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f));

        var frame = hit.Frame();
        // Mesh tangent (0, 0, 1) and normal up; B = T x N; a mirrored object negates T and B.
        var tangent = mirrored ? -Vector3.UnitZ : Vector3.UnitZ;
        var binormal = Vector3.Cross(Vector3.UnitZ, Vector3.UnitY) * (mirrored ? -1f : 1f);
        AssertClose(tangent, frame.Tangent());
        AssertClose(Vector3.UnitY, frame.Normal());
        AssertClose(binormal, frame.Binormal());
        // The same linear function that filled the UVs, taken in local coordinates. For (0.4, 0.3)
        // it gives 0.1 + 0.15 = 0.25, so the frame's point must lie 0.25 along the binormal from
        // the hit, not at the hit itself.
        float u = 0.25f * x + 0.5f * z;
        AssertClose(hit.Point + binormal * u, frame.Point());
        // The W parts of the four columns make up the bottom row; (0, 0, 0, 1) there means the
        // frame is affine.
        Assert.Equal(new Vector4(0, 0, 0, 1), new Vector4(frame.GetColumn(0).W, frame.GetColumn(1).W, frame.GetColumn(2).W, frame.GetColumn(3).W));
    }

    [Fact]
    public void AHitOffAMeshTakesTheHitNormalAndPoint()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Wall");
        obj.Transform.Position = new Vector3(0f, 0f, 5f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        // The box is 1 deep around z = 5, so the ray meets its near face at (0.5, 0.5, 4.5). There
        // are no mesh channels to interpolate, so the frame has to come from the hit alone.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 0.5f, 0f), Vector3.UnitZ, out var hit, 10f));
        var frame = hit.Frame();
        AssertClose(hit.Normal, frame.Normal());
        AssertClose(hit.Point, frame.Point());
        // Normal (0, 0, -1): B = normalise(N x up) = (1, 0, 0), T = N x B = (0, -1, 0).
        AssertClose(-Vector3.UnitZ, hit.Normal);
        AssertClose(Vector3.UnitX, frame.Binormal());
        AssertClose(-Vector3.UnitY, frame.Tangent());
    }

    [Fact]
    public void AMeshIsReadOnceUntilTheCacheIsCleared()
    {
        using var t = new TestHost();
        RaycastHitExtension.ClearMeshCache();
        var (obj, collider) = Track(false);
        Assert.True(PhysicsApi.Raycast(obj.Transform.TransformPoint(new Vector3(0.5f, 3f, 0.5f)), -Vector3.UnitY, out var hit, 10f));
        // This first call fills the cache; the comparison below relies on it having run before the
        // normals change.
        var before = hit.Frame();
        // A change of the mesh without a clear keeps the cached channels.
        collider.SharedMesh!.Normals = Enumerable.Repeat(Vector3.UnitX, 4).ToArray();
        Assert.Equal(before, hit.Frame());
        Assert.Equal(1, RaycastHitExtension.CachedMeshCount);
        RaycastHitExtension.ClearMeshCache();
        Assert.Equal(0, RaycastHitExtension.CachedMeshCount);
        // The same hit now yields the new normals, which shows that the channels live in the cache
        // and not in the hit.
        AssertClose(Vector3.UnitX, hit.Frame().Normal());
    }

    [Fact]
    public void AReservedMeshIsReadAtItsFirstHitWithoutAllocating()
    {
        using var t = new TestHost();
        RaycastHitExtension.ClearMeshCache();
        var (obj, collider) = Track(false);
        RaycastHitExtension.ReserveMeshCache(new[] { collider });
        // Reserving only makes room. The count stays 0 until a hit asks for the mesh's frame.
        Assert.Equal(0, RaycastHitExtension.CachedMeshCount);
        // Changed after the reservation and before the first hit: the hit reads the mesh as it is then.
        collider.SharedMesh!.Normals = Enumerable.Repeat(Vector3.UnitX, 4).ToArray();
        Assert.True(PhysicsApi.Raycast(obj.Transform.TransformPoint(new Vector3(0.5f, 3f, 0.5f)), -Vector3.UnitY, out var hit, 10f));
        // An unmeasured pass, so that one-time work of a first call stays out of the measurement.
        // Clearing and reserving again then returns the cache to reserved but unread, which is the
        // state to be measured.
        hit.Frame();
        RaycastHitExtension.ClearMeshCache();
        RaycastHitExtension.ReserveMeshCache(new[] { collider });

        // The counter covers the current thread alone, so other threads cannot disturb it. Nothing
        // but the Frame() call may stand between the two readings; the assertions wait until after
        // the second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = hit.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        AssertClose(Vector3.UnitX, first.Normal());
        Assert.Equal(1, RaycastHitExtension.CachedMeshCount);
        // Read once: a later change without a clear keeps the copy.
        collider.SharedMesh.Normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        Assert.Equal(first, hit.Frame());
    }

    [Fact]
    public void AReservedMeshThatGrewBeforeItsFirstHitIsReadWhole()
    {
        using var t = new TestHost();
        RaycastHitExtension.ClearMeshCache();
        var (obj, collider) = Track(false);
        var mesh = collider.SharedMesh!;
        // The reservation sees three vertices and one triangle, while the first hit will find four
        // vertices and two triangles.
        var small = new Mesh("small") { Vertices = mesh.Vertices[..3] };
        small.Triangles = new[] { 0, 2, 1 };
        collider.SharedMesh = small;
        RaycastHitExtension.ReserveMeshCache(new[] { collider });
        // The reserved arrays are too short for the mesh the collider has at its first hit.
        small.Vertices = mesh.Vertices;
        small.Triangles = mesh.Triangles;
        small.Normals = mesh.Normals;
        small.Tangents = mesh.Tangents;
        small.UV = mesh.UV;
        // Assigned again after the change, because the ray below must hit the second triangle,
        // which the mesh did not have when the collider first received it.
        collider.SharedMesh = small;
        var target = obj.Transform.TransformPoint(new Vector3(1.6f, 0f, 1.5f));
        Assert.True(PhysicsApi.Raycast(target + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f));

        var frame = hit.Frame();

        AssertClose(Vector3.UnitY, frame.Normal());
        // u is 0.25 * 1.6 + 0.5 * 1.5 = 1.15. It depends on vertex 3, the one that a copy cut to
        // the reserved length would lack.
        AssertClose(hit.Point + Vector3.Cross(Vector3.UnitZ, Vector3.UnitY) * (0.25f * 1.6f + 0.5f * 1.5f), frame.Point());
    }

    /// <summary>
    /// Compares by distance, not component by component. A NaN in either vector fails too, since
    /// NaN &lt; tolerance is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

public class ShapeHelperTests
{
    [Fact]
    public void ColliderRadiusAndVolumeFollowTheirShape()
    {
        using var t = new TestHost();
        var obj = new SceneObject("shapes");
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.Center = new Vector3(1, 2, 3);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 1f;
        capsule.Height = 2f;

        // The unit cube's radius is half its side, 0.5, not half its diagonal. Its volume is that
        // of a ball with this radius, 4/3 * pi * 0.125 = 0.5235988, rather than 1. The capsule's
        // height of 2 is used up by its two caps of radius 1, so its volume equals the sphere's,
        // 4/3 * pi = 4.18879.
        Assert.Equal(0.5f, box.Radius(), 5);
        Assert.Equal(new Vector3(1, 2, 3), box.Center());
        Assert.Equal(4.18879f, sphere.Volume(), 5);
        Assert.Equal(4.18879f, capsule.Volume(), 5);
        Assert.Equal(1f, capsule.Radius(), 5);
        Assert.Equal(0.5235988f, box.Volume(), 5);
        Assert.Throws<ArgumentNullException>(() => ColliderExtension.Volume(null!));
    }

    [Fact]
    public void BoxRangesSpanTheirCornersAndFoldTogether()
    {
        // Bounds takes a centre and a full size, so each side reaches 1 from the centre: x runs
        // from 1 - 1 = 0 to 1 + 1 = 2. MaximumSize is the diagonal, the root of 4 + 4 + 4.
        var a = new MinMaxVector3(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 2, 2)));
        Assert.Equal((0f, 2f, 1f, 3f, 2f, 4f), (a.minX, a.maxX, a.minY, a.maxY, a.minZ, a.maxZ));
        Assert.Equal(MathF.Sqrt(12f), a.MaximumSize(), 5);
        var b = new MinMaxVector3(new Bounds(new Vector3(10, -5, 0), new Vector3(2, 2, 2)));
        // Folding keeps the lower minimum and the higher maximum on each axis. The second box
        // spans 9..11, -6..-4 and -1..1, so x becomes 0..11, y -6..3 and z -1..4.
        var both = MinMaxVector3.AssignHighestOffsets(a, b);
        Assert.Equal((0f, 11f, -6f, 3f, -1f, 4f), (both.minX, both.maxX, both.minY, both.maxY, both.minZ, both.maxZ));
    }

    /// <summary>
    /// t = 2 is the case that tells clamped from unclamped: M11 goes from 1 to 3 and must reach -1
    /// + 6 = 5, and M41 goes from 1 to 0 and must reach -1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void MatrixLerpIsElementwiseAndUnclamped(float t)
    {
        var a = Matrix4x4.CreateTranslation(1, 2, 3);
        var b = Matrix4x4.CreateScale(3f);
        var m = MatrixExtension.Lerp(a, b, t);
        Assert.Equal((1 - t) * a.M41 + t * b.M41, m.M41, 5);
        Assert.Equal((1 - t) * a.M11 + t * b.M11, m.M11, 5);
    }

    [Fact]
    public void TheSpringPackingRoundTripsAndLayersReachEveryDescendant()
    {
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        // Quaternion() packs the vector and AngularMomentum() unpacks it, so the pair must return
        // the input within the tolerance.
        TrackFrameTests.AssertClose(v, v.Quaternion().AngularMomentum());
        Assert.Equal(new Vector3(2, 6, -12), new Vector3(1, 2, 3).Mul(new Vector3(2, 3, -4)));

        using var t = new TestHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);
        // The grandchild shows that the walk goes deeper than direct children. The final call has
        // a null receiver and passes by not throwing.
        root.SetLayerRecursively(7);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(7, o.Layer));
        ((SceneObject?)null).SetLayerRecursively(3);
    }
}
