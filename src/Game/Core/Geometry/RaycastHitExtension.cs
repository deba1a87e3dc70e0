using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Core.Geometry;

/// <summary>
/// The track frame of a raycast hit: tangent (along the track), normal (up from the surface), binormal
/// (across) and origin, interpolated from the hit triangle's vertex channels of a mesh collider.
/// </summary>
public static class RaycastHitExtension
{
    /// <summary>Copies of a mesh's channels, taken the first time a hit on it is framed.</summary>
    public sealed class CachedMeshData
    {
        public int[] triangles = Array.Empty<int>();
        public Vector4[] tangents = Array.Empty<Vector4>();
        public Vector3[] normals = Array.Empty<Vector3>();
        public Vector2[] texCoords = Array.Empty<Vector2>();
        public Vector2[] texCoords2 = Array.Empty<Vector2>();
        /// <summary>False for an entry reserved ahead of its first hit: its arrays are sized but not read yet.</summary>
        public bool read = true;
    }

    /// <summary>A world's cached mesh channels.</summary>
    private sealed class MeshCache
    {
        public Dictionary<Mesh, CachedMeshData> meshes = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>How many meshes the current world has its channels cached of.</summary>
    public static int CachedMeshCount
    {
        get
        {
            if (!World.HasCurrent) return 0;
            int count = 0;
            foreach (var data in World.Current.Service<MeshCache>().meshes.Values) if (data.read) count++;
            return count;
        }
    }

    /// <summary>
    /// Makes room in the current world's cache for the meshes of these colliders, so that the first hit on each
    /// copies its channels into arrays made now instead of making them in the frame of the hit. What a hit reads
    /// is unchanged: the channels are still copied at the first hit, as the mesh is then.
    /// </summary>
    public static void ReserveMeshCache(IEnumerable<MeshCollider> colliders)
    {
        if (!World.HasCurrent) return;
        var meshes = World.Current.Service<MeshCache>().meshes;
        foreach (var collider in colliders)
        {
            if (collider.SharedMesh is not { } mesh || meshes.ContainsKey(mesh)) continue;
            meshes[mesh] = new CachedMeshData
            {
                triangles = new int[mesh.Triangles.Length],
                tangents = new Vector4[mesh.Tangents.Length],
                normals = new Vector3[mesh.Normals.Length],
                texCoords = new Vector2[mesh.UV.Length],
                texCoords2 = new Vector2[mesh.UV2.Length],
                read = false,
            };
        }
    }

    /// <summary>Forgets every cached mesh of the current world, so that rebuilt meshes are read again.</summary>
    public static void ClearMeshCache()
    {
        if (World.CurrentOrNull is { } world) world.Service<MeshCache>().meshes = new Dictionary<Mesh, CachedMeshData>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// The frame of the hit: column 0 the tangent, 1 the normal, 2 the binormal (w 0 each), column 3 the
    /// origin (the hit point moved along the binormal by the interpolated u) with w 1.
    /// </summary>
    public static Matrix4x4 Frame(this RaycastHit hit) => Frame(hit, out _, out _);

    /// <summary>
    /// The frame of the hit, and the hit's interpolated first and second texture channels (zero off a mesh
    /// collider or where the mesh has no such channel).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Matrix4x4 Frame(this RaycastHit hit, out Vector2 texCoord, out Vector2 texCoord2)
    {
        texCoord = texCoord2 = Vector2.Zero;
        var hitTransform = hit.Transform;
        bool mirrored = hitTransform != null && hitTransform.LocalScale.X < 0f;
        Vector3 tangent, normal, binormal;
        float u = 0f;

        if (hit.Collider is MeshCollider { SharedMesh: { } mesh } meshCollider
            && TryTriangle(meshCollider.Object.World.Service<MeshCache>(), mesh, hit.TriangleIndex, mirrored, out var data, out int i0, out int i1, out int i2))
        {
            var b = hit.BarycentricCoordinate;
            texCoord = b.X * Channel(data.texCoords, i0) + b.Y * Channel(data.texCoords, i1) + b.Z * Channel(data.texCoords, i2);
            texCoord2 = b.X * Channel(data.texCoords2, i0) + b.Y * Channel(data.texCoords2, i1) + b.Z * Channel(data.texCoords2, i2);
            u = texCoord.X;
            var t4 = b.X * Channel(data.tangents, i0) + b.Y * Channel(data.tangents, i1) + b.Z * Channel(data.tangents, i2);
            tangent = new Vector3(t4.X, t4.Y, t4.Z);
            normal = b.X * Channel(data.normals, i0) + b.Y * Channel(data.normals, i1) + b.Z * Channel(data.normals, i2);
            var m = meshCollider.Transform.LocalToWorldMatrix;
            normal = VectorMath.Normalize(Vector3.TransformNormal(normal, m));
            tangent = VectorMath.Normalize(Vector3.TransformNormal(tangent, m));
            binormal = Vector3.Cross(tangent, normal);
        }
        else
        {
            normal = hit.Normal;
            binormal = VectorMath.Normalize(Vector3.Cross(normal, Vector3.UnitY));
            tangent = Vector3.Cross(normal, binormal);
        }

        if (mirrored)
        {
            tangent = -tangent;
            binormal = -binormal;
        }

        var frame = Matrix4x4.Identity;
        frame.SetColumn(0, new Vector4(tangent, 0f));
        frame.SetColumn(1, new Vector4(normal, 0f));
        frame.SetColumn(2, new Vector4(binormal, 0f));
        frame.SetColumn(3, new Vector4(hit.Point + binormal * u, 1f));
        return frame;
    }

    /// <summary>The hit triangle's vertex indices; false (a flat frame) when the index addresses no triangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryTriangle(MeshCache cache, Mesh mesh, int triangleIndex, bool mirrored, out CachedMeshData data, out int i0, out int i1, out int i2)
    {
        i0 = i1 = i2 = 0;
        if (!cache.meshes.TryGetValue(mesh, out data!))
        {
            data = new CachedMeshData
            {
                triangles = (int[])mesh.Triangles.Clone(),
                tangents = (Vector4[])mesh.Tangents.Clone(),
                normals = (Vector3[])mesh.Normals.Clone(),
                texCoords = (Vector2[])mesh.UV.Clone(),
                texCoords2 = (Vector2[])mesh.UV2.Clone(),
            };
            cache.meshes[mesh] = data;
        }
        else if (!data.read)
        {
            data.triangles = (int[])CopyInto(data.triangles, mesh.Triangles);
            data.tangents = (Vector4[])CopyInto(data.tangents, mesh.Tangents);
            data.normals = (Vector3[])CopyInto(data.normals, mesh.Normals);
            data.texCoords = (Vector2[])CopyInto(data.texCoords, mesh.UV);
            data.texCoords2 = (Vector2[])CopyInto(data.texCoords2, mesh.UV2);
            data.read = true;
        }
        int k = 3 * triangleIndex;
        if (triangleIndex < 0 || k + 2 >= data.triangles.Length) return false;
        i0 = data.triangles[k];
        i1 = mirrored ? data.triangles[k + 2] : data.triangles[k + 1];
        i2 = mirrored ? data.triangles[k + 1] : data.triangles[k + 2];
        return true;
    }

    /// <summary>
    /// A copy of the channel in the reserved array, or in a new one when the channel's length has changed since. Not
    /// generic: each channel's element type would have the runtime compile a copy of its own at a race's first hit.
    /// </summary>
    private static Array CopyInto(Array reserved, Array channel)
    {
        if (reserved.Length != channel.Length) return (Array)channel.Clone();
        Array.Copy(channel, reserved, channel.Length);
        return reserved;
    }

    // A mesh without a channel reads zeros for it.
    private static T Channel<T>(T[] values, int index) where T : struct => (uint)index < (uint)values.Length ? values[index] : default;
}
