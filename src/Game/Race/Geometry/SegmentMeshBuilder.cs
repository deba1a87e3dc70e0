/*
 * Merges groups of meshes into shared vertex arrays in two steps: Combine counts and copies, then
 * WriteTo replaces a target mesh's content with the result. Between the two the public arrays may
 * be edited in place, but their lengths and vertex order must stay, because SubMeshes holds
 * indices into them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Geometry;

/// <summary>
/// Segment meshes laid end to end along x into flat working arrays (one sub-mesh per list), which the piece
/// then bends in place and writes into its own mesh.
/// </summary>
internal sealed class SegmentMeshBuilder
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector4[] Tangents = Array.Empty<Vector4>();
    public Color[] Colours = Array.Empty<Color>();
    public Vector2[] Uv = Array.Empty<Vector2>();
    public Vector2[] Uv2 = Array.Empty<Vector2>();
    public int[][] SubMeshes = Array.Empty<int[]>();

    public static SegmentMeshBuilder Combine(List<List<(Mesh mesh, float offset)>> subMeshParts, bool withColours)
    {
        // Counting first lets each array be allocated once; the copy below relies on VertexCount
        // matching the length of Vertices.
        int total = 0;
        foreach (var list in subMeshParts)
            foreach (var (mesh, _) in list) total += mesh.VertexCount;
        var b = new SegmentMeshBuilder
        {
            Positions = new Vector3[total],
            Normals = new Vector3[total],
            Tangents = new Vector4[total],
            Colours = new Color[total],
            Uv = new Vector2[total],
            Uv2 = new Vector2[total],
            SubMeshes = new int[subMeshParts.Count][],
        };
        // Runs on across the sub-meshes, since they share the vertex arrays, while written
        // restarts with each index array.
        int offset = 0;
        for (int sm = 0; sm < subMeshParts.Count; sm++)
        {
            int indexCount = 0;
            foreach (var (mesh, _) in subMeshParts[sm]) indexCount += mesh.Triangles.Length;
            var indices = new int[indexCount];
            int written = 0;
            foreach (var (mesh, x) in subMeshParts[sm])
            {
                var v = mesh.Vertices;
                var n = mesh.Normals;
                var c = mesh.Colors;
                var u = mesh.UV;
                var u2 = mesh.UV2;
                for (int i = 0; i < v.Length; i++)
                {
                    b.Positions[offset + i] = new Vector3(v[i].X + x, v[i].Y, v[i].Z);
                    // A mesh without normals gets straight up, without colours white, and without
                    // texture coordinates zero; a channel that is present must cover every vertex
                    // or the indexing throws.
                    b.Normals[offset + i] = n.Length > 0 ? n[i] : Vector3.UnitY;
                    b.Colours[offset + i] = c.Length > 0 ? c[i] : Color.White;
                    if (u.Length > 0) b.Uv[offset + i] = u[i];
                    if (u2.Length > 0) b.Uv2[offset + i] = u2[i];
                }
                var tris = mesh.Triangles;
                // Triangle indices are local to their mesh, so they move up by the vertices
                // already copied: after a four-vertex mesh, 0, 1, 2 become 4, 5, 6.
                for (int i = 0; i < tris.Length; i++) indices[written + i] = tris[i] + offset;
                written += tris.Length;
                offset += v.Length;
            }
            b.SubMeshes[sm] = indices;
        }
        return b;
    }

    /// <summary>Replaces the mesh's content: the collider form keeps tangents, the visible form colours.</summary>
    public void WriteTo(Mesh mesh, bool colliderChannels)
    {
        mesh.Clear();
        mesh.Vertices = Positions;
        mesh.Normals = Normals;
        // Combine only allocates the tangents, so they are zero unless filled in before this call.
        if (colliderChannels) mesh.Tangents = Tangents;
        mesh.Colors = Colours;
        mesh.UV = Uv;
        mesh.UV2 = Uv2;
        mesh.SubMeshCount = SubMeshes.Length;
        // Bounds are skipped per sub-mesh and computed once below.
        for (int i = 0; i < SubMeshes.Length; i++) mesh.SetTriangles(SubMeshes[i], i, calculateBounds: false);
        mesh.RecalculateBounds();
    }
}
