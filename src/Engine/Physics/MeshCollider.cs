using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A triangle mesh, one-sided for queries (a ray hits a triangle from its front). Hits report the
/// triangle's index in the mesh's own list and the barycentric weights of its three vertices; on a mirrored
/// object (an odd number of negative scale axes) the winding is turned so the front stays outside, and the
/// weights are given in the order (first, third, second vertex).
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private MeshColliderData? data;

    /// <summary>The mesh the collider was built from, held for the game (for example its rendering mesh).</summary>
    public object? sourceMesh;

    internal TriangleMesh? builtMesh;
    internal bool builtMirrored;

    /// <summary>The collision geometry; null leaves the collider empty.</summary>
    public MeshColliderData? Data
    {
        get => data;
        set
        {
            if (value != null && !value.Validate(Name)) value = null;
            data = value;
            Invalidate();
        }
    }

    /// <summary>Builds the collider from positions and a triangle index list.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles, object? source = null)
    {
        Data = new MeshColliderData(vertices, triangles);
        sourceMesh = source;
    }

    /// <summary>
    /// The mesh the collider is built from. Setting it rebuilds the geometry from the mesh's positions and
    /// triangles (every sub-mesh, in order), so a hit's triangle index is the mesh's own; null empties it.
    /// </summary>
    public Rendering.Mesh? SharedMesh
    {
        get => sourceMesh as Rendering.Mesh;
        set
        {
            if (value == null)
            {
                Data = null;
                sourceMesh = null;
                return;
            }
            SetMesh(value.Vertices, value.Triangles, value);
        }
    }

    internal override bool HasVolume => false;

    /// <summary>The whole mesh as one proxy while the collider is static (null on a rigid body, or when empty).</summary>
    internal MeshShape? meshShape;

    /// <summary>On a rigid body the mesh moves with the body as one shape per triangle.</summary>
    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        if (!Build(toBody, centerOfMass, out var mesh, out var source)) return;
        for (int i = 0; i < source.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i, source[i]));
    }

    /// <summary>The static collider's mesh as one shape, in the collider's frame (scale applied by <paramref name="toBody"/>).</summary>
    internal MeshShape? BuildStatic(in Matrix4x4 toBody)
    {
        meshShape = Build(toBody, Vector3.Zero, out var mesh, out var source) ? new MeshShape(this, mesh, source) : null;
        return meshShape;
    }

    /// <summary>
    /// Jitter's triangle mesh of the geometry in the body's frame, with the source triangle of each built one;
    /// degenerate triangles are left out.
    /// </summary>
    private bool Build(in Matrix4x4 toBody, Vector3 centerOfMass, out TriangleMesh mesh, out int[] sourceOfBuilt)
    {
        builtMesh = null;
        mesh = null!;
        sourceOfBuilt = Array.Empty<int>();
        if (data == null || data.Triangles.Length == 0) return false;
        var src = data.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = (Vector3.Transform(src[i], toBody) - centerOfMass).ToJ();

        bool mirrored = JitterMath.IsMirrored(toBody);
        var tris = data.Triangles;
        var kept = new List<int>(tris.Length);
        var source = new List<int>(tris.Length / 3);
        for (int t = 0; t < tris.Length / 3; t++)
        {
            int a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            if (mirrored) (b, c) = (c, b);
            var n = Vector3.Cross(verts[b].ToV() - verts[a].ToV(), verts[c].ToV() - verts[a].ToV());
            if (n.LengthSquared() < 1e-14f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
            source.Add(t);
        }
        if (source.Count == 0) return false;

        mesh = new TriangleMesh(verts, kept.ToArray(), true);
        builtMesh = mesh;
        builtMirrored = mirrored;
        // Jitter may drop more triangles than the area test above; match its list against ours in order.
        var built = mesh.Indices;
        sourceOfBuilt = new int[built.Length];
        int k = 0;
        for (int i = 0; i < built.Length; i++)
        {
            var tri = built[i];
            while (k < source.Count && !SameTriangle(mesh, tri, verts, kept, k)) k++;
            sourceOfBuilt[i] = k < source.Count ? source[k] : -1;
            k++;
        }
        return true;
    }

    /// <summary>
    /// Whether Jitter's triangle is our k-th kept one: the same corner points, in any rotation of the
    /// corners (Jitter may weld duplicate vertices, so its indices need not be ours).
    /// </summary>
    private static bool SameTriangle(TriangleMesh mesh, in TriangleMesh.Triangle tri, JVector[] verts, List<int> kept, int k)
    {
        var a = mesh.Vertices[tri.IndexA];
        var b = mesh.Vertices[tri.IndexB];
        var c = mesh.Vertices[tri.IndexC];
        var p = verts[kept[3 * k]];
        var q = verts[kept[3 * k + 1]];
        var r = verts[kept[3 * k + 2]];
        return (a == p && b == q && c == r) || (a == q && b == r && c == p) || (a == r && b == p && c == q);
    }

    private protected override Bounds LocalBounds(JVector position, JQuaternion orientation)
    {
        if (builtMesh == null) return new Bounds(position.ToV(), Vector3.Zero);
        var rotation = orientation.ToQ();
        var origin = position.ToV();
        var box = new Bounds(Vector3.Transform(builtMesh.Vertices[0].ToV(), rotation) + origin, Vector3.Zero);
        foreach (var v in builtMesh.Vertices) box.Encapsulate(Vector3.Transform(v.ToV(), rotation) + origin);
        return box;
    }
}

/// <summary>One triangle of a mesh collider, with its index in the source mesh's triangle list.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public readonly MeshCollider Collider;
    public readonly int SourceTriangle;

    public MeshTriangleShape(MeshCollider collider, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index)
    {
        Collider = collider;
        SourceTriangle = sourceTriangle;
    }

    /// <summary>
    /// A one-sided ray test that counts points on an edge as inside: Jitter's own test misses rays that meet
    /// a shared edge exactly, which leaves cracks along straight rows of vertices.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var tri = Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA].ToV();
        var ab = Mesh.Vertices[tri.IndexB].ToV() - a;
        var ac = Mesh.Vertices[tri.IndexC].ToV() - a;
        var dir = direction.ToV();
        var p = Vector3.Cross(dir, ac);
        float det = Vector3.Dot(ab, p);
        // Only the front (where the ray runs against the normal ab x ac) is hit.
        if (!(det > 0f)) return false;
        var ao = origin.ToV() - a;
        var q = Vector3.Cross(ao, ab);
        float t = Vector3.Dot(ac, q) / det;
        if (t < 0f) return false;
        // Weights of the second and third vertex, with a small tolerance so edges belong to both sides.
        float v = Vector3.Dot(ao, p) / det;
        float w = Vector3.Dot(dir, q) / det;
        const float tolerance = 1e-5f;
        if (v < -tolerance || w < -tolerance || v + w > 1f + tolerance) return false;
        var n = Vector3.Cross(ab, ac);
        normal = Vector3.Normalize(n).ToJ();
        lambda = t;
        return true;
    }
}
