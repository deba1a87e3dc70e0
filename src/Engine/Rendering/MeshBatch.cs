using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One sub-mesh drawn into a batch: where it is and the colour baked into its vertices.</summary>
internal readonly record struct BatchMember(Renderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 Matrix, int MeshVersion, Color32 Color);

/// <summary>
/// Sub-meshes of one drawing state merged into one world-space triangle list, drawn in one call. The geometry is
/// kept while the members, their placement and their meshes stay the same, so still geometry is merged once and
/// moving geometry once a frame. Arrays grow and are reused: a steady frame allocates nothing.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>The most vertices one batch holds (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>
    /// The most vertices of a mesh that joins a batch: larger meshes draw on their own, so that a batch that moves
    /// is cheap to build again each frame.
    /// </summary>
    public const int MaxMemberVertices = 2048;

    public readonly List<BatchMember> Members = new();

    /// <summary>A member's material and overrides: the state every member shares (its colour is in the vertices).</summary>
    public Material Material = null!;
    public MaterialPropertyBlock? Block;

    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UV = Array.Empty<Vector2>();
    public Color32[] Colors = Array.Empty<Color32>();
    public ushort[] Indices = Array.Empty<ushort>();

    /// <summary>Vertices and indices of the built geometry.</summary>
    public int VertexCount, IndexCount;

    /// <summary>Indices the members add up to (known before the geometry is built).</summary>
    public int MemberIndexCount { get; private set; }

    /// <summary>Raised by every build; the GPU copy compares it to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raised by a build that changed more than the positions and normals (texture coordinates, colours, triangles
    /// or the vertex count): a GPU copy made at the same layout needs only the positions and normals again.
    /// </summary>
    public int LayoutVersion { get; private set; }

    // What each vertex run of the last build came from: a member whose mesh, sub-mesh, colour and winding are the
    // same at the same place in the order keeps its texture coordinates, colours and triangles as they are.
    private readonly List<(Mesh Mesh, int MeshVersion, int SubMesh, Color32 Color, bool Mirrored)> built = new();

    // Placed geometry of members without a renderer.
    private readonly PlacedGeometry scratch = new();

    /// <summary>True while the geometry does not match the members.</summary>
    public bool Dirty { get; private set; } = true;

    /// <summary>Set while a camera of this frame draws the batch.</summary>
    public bool Claimed;

    /// <summary>Holds the GPU buffers of the window renderer (null headless).</summary>
    internal IDisposable? gpu;

    /// <summary>True when <paramref name="members"/> are these members (in any order) at the same places, colours and mesh versions.</summary>
    public bool Holds(List<BatchMember> members)
    {
        if (members.Count != Members.Count) return false;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (Members[i] == m) continue;
            bool found = false;
            for (int j = 0; j < Members.Count && !found; j++) found = Members[j] == m;
            if (!found) return false;
        }
        return true;
    }

    /// <summary>Takes these members; the geometry is built again before it is drawn.</summary>
    public void Set(List<BatchMember> members, Material material, MaterialPropertyBlock? block)
    {
        Members.Clear();
        Members.AddRange(members);
        Material = material;
        Block = block;
        int indices = 0;
        foreach (var m in members) indices += m.Mesh.GetTriangles(m.SubMesh).Length;
        MemberIndexCount = indices;
        Dirty = true;
    }

    /// <summary>Drops the members (and what they hold on to), keeping the arrays for the next use.</summary>
    public void Release()
    {
        Members.Clear();
        built.Clear();
        Material = null!;
        Block = null;
        MemberIndexCount = 0;
        Dirty = true;
    }

    /// <summary>Builds the world-space geometry of the members: positions and normals placed, colours baked, mirrored parts rewound.</summary>
    public void Build()
    {
        int vertices = 0;
        foreach (var m in Members) vertices += m.Mesh.VertexCount;
        // Grown arrays hold nothing of the last build.
        bool kept = vertices == VertexCount && MemberIndexCount == IndexCount;
        kept &= Ensure(ref Positions, vertices) & Ensure(ref Normals, vertices) & Ensure(ref UV, vertices)
            & Ensure(ref Colors, vertices) & Ensure(ref Indices, MemberIndexCount);
        int v = 0, n = 0;
        for (int k = 0; k < Members.Count; k++)
        {
            var member = Members[k];
            var mesh = member.Mesh;
            var matrix = member.Matrix;
            int count = mesh.VertexCount;
            bool mirrored = matrix.GetDeterminant() < 0f;
            var source = (mesh, member.MeshVersion, member.SubMesh, member.Color, mirrored);
            // Runs before this one kept their places, so this one is where it was if it is the same.
            kept &= k < built.Count && built[k].Equals(source);
            var placed = PlacedGeometry.Of(member.Renderer, scratch);
            placed.Place(mesh, matrix, out var positions, out var normals);
            positions.CopyTo(Positions.AsSpan(v, count));
            normals.CopyTo(Normals.AsSpan(v, count));
            var tris = mesh.GetTriangles(member.SubMesh);
            if (!kept)
            {
                var uv = UV.AsSpan(v, count);
                if (mesh.UV.Length > 0) mesh.UV.AsSpan().CopyTo(uv);
                else uv.Clear();
                // The vertex colour as stored (bytes) times the colour the material would have drawn it with.
                placed.Bake(mesh, member.Color, Colors.AsSpan(v, count));
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    Indices[n + t] = (ushort)(tris[t] + v);
                    Indices[n + t + 1] = (ushort)(tris[mirrored ? t + 2 : t + 1] + v);
                    Indices[n + t + 2] = (ushort)(tris[mirrored ? t + 1 : t + 2] + v);
                }
            }
            n += tris.Length - tris.Length % 3;
            v += count;
        }
        if (!kept || built.Count != Members.Count)
        {
            built.Clear();
            foreach (var member in Members)
                built.Add((member.Mesh, member.MeshVersion, member.SubMesh, member.Color, member.Matrix.GetDeterminant() < 0f));
            LayoutVersion++;
        }
        VertexCount = v;
        IndexCount = n;
        Version++;
        Dirty = false;
    }

    /// <summary>Grows the array to hold <paramref name="size"/> entries; false when it had to grow.</summary>
    private static bool Ensure<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return true;
        array = new T[Math.Max(size, array.Length * 2)];
        return false;
    }
}
