using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The geometry a mesh collider is built from: positions and a triangle list (three vertex indices per
/// triangle, in the mesh's own order). Shared, not copied, when objects are cloned.
/// </summary>
public sealed class MeshColliderData
{
    public MeshColliderData(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Whether the lists form triangles; logs the first fault found.</summary>
    internal bool Validate(string owner)
    {
        if (Triangles.Length % 3 != 0)
        {
            Platform.Log.Error($"MeshCollider::SetMesh {owner}: {Triangles.Length} indices are not whole triangles");
            return false;
        }
        foreach (int index in Triangles)
        {
            if ((uint)index >= (uint)Vertices.Length)
            {
                Platform.Log.Error($"MeshCollider::SetMesh {owner}: index {index} outside {Vertices.Length} vertices");
                return false;
            }
        }
        return true;
    }
}
