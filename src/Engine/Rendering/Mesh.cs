using Engine.Core;
using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>One part of a <see cref="Mesh.CombineMeshes"/>: a mesh, which of its sub-meshes, and where it goes.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    /// <summary>Placement of the part (System.Numerics row-vector matrix).</summary>
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        this.mesh = mesh;
        this.transform = transform;
        this.subMeshIndex = subMeshIndex;
    }
}

/// <summary>
/// Triangle geometry built at run time: positions, normals, tangents (w = handedness), colours, two texture
/// channels and sub-meshes of triangle lists. All data stays on the CPU; the window renderer uploads it
/// when first drawn and again after a change. Arrays are held, not copied: assign an array back (or call
/// <see cref="MarkChanged"/>) after editing it in place. Front faces wind clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Vector2[] uv2 = Array.Empty<Vector2>();
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    private Bounds bounds;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public string name = "";

    // Morph targets: per-vertex offsets of positions (and normals) reached at a weight of 100.
    private readonly List<BlendShape> blendShapes = new();

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[] DeltaNormals);

    /// <summary>How many blend shapes the mesh offers; a skinned mesh renderer draws them by its weights.</summary>
    public int blendShapeCount => blendShapes.Count;

    /// <summary>Raised by every change; the GPU copy compares it to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Raised when only positions and normals were rewritten in place (same vertices, same triangles).</summary>
    internal int DeformVersion { get; private set; }

    /// <summary>Rewritten often (a blend-shape target): the GPU copy keeps its vertex buffers updatable.</summary>
    internal bool deformable;

    /// <summary>Holds GPU buffers of the window renderer (null headless).</summary>
    internal IDisposable? gpu;

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            // Channels sized for another vertex count no longer belong to these vertices.
            if (normals.Length != vertices.Length) normals = Array.Empty<Vector3>();
            if (tangents.Length != vertices.Length) tangents = Array.Empty<Vector4>();
            if (colors.Length != vertices.Length) colors = Array.Empty<Color>();
            if (uv.Length != vertices.Length) uv = Array.Empty<Vector2>();
            if (uv2.Length != vertices.Length) uv2 = Array.Empty<Vector2>();
            if (blendShapes.Count > 0 && blendShapes[0].DeltaVertices.Length != vertices.Length) blendShapes.Clear();
            MarkChanged();
        }
    }

    public Vector3[] Normals { get => normals; set { normals = Channel(value, nameof(Normals)); MarkChanged(); } }
    public Vector4[] Tangents { get => tangents; set { tangents = Channel(value, nameof(Tangents)); MarkChanged(); } }
    public Color[] Colors { get => colors; set { colors = Channel(value, nameof(Colors)); MarkChanged(); } }
    /// <summary>The first texture channel.</summary>
    public Vector2[] UV { get => uv; set { uv = Channel(value, nameof(UV)); MarkChanged(); } }
    /// <summary>The second texture channel.</summary>
    public Vector2[] UV2 { get => uv2; set { uv2 = Channel(value, nameof(UV2)); MarkChanged(); } }

    /// <summary>The colours as bytes (a converted copy; setting converts back).</summary>
    public Color32[] Colors32
    {
        get => Array.ConvertAll(colors, c => (Color32)c);
        set => Colors = value == null ? Array.Empty<Color>() : Array.ConvertAll(value, c => (Color)c);
    }

    private T[] Channel<T>(T[]? value, string channel)
    {
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            Log.Error($"Mesh::{channel} '{name}' has {value.Length} entries for {vertices.Length} vertices; ignored");
            return Array.Empty<T>();
        }
        return value;
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            MarkChanged();
        }
    }

    /// <summary>All triangles of all sub-meshes, in order; setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(CheckIndices(value ?? Array.Empty<int>()));
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>The triangle list of one sub-mesh (the array held, three indices per triangle).</summary>
    public int[] GetTriangles(int subMesh)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count)
        {
            Log.Error($"Mesh::GetTriangles '{name}' has no sub-mesh {subMesh}");
            return Array.Empty<int>();
        }
        return subMeshes[subMesh];
    }

    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0) return;
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = CheckIndices(triangles ?? Array.Empty<int>());
        if (calculateBounds) RecalculateBounds();
        MarkChanged();
    }

    private int[] CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh::SetTriangles '{name}' index count {indices.Length} is not a multiple of 3");
            return Array.Empty<int>();
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Error($"Mesh::SetTriangles '{name}' index {i} out of range for {vertices.Length} vertices");
                return Array.Empty<int>();
            }
        }
        return indices;
    }

    /// <summary>The local box around the vertices; set by <see cref="RecalculateBounds"/> or directly.</summary>
    public Bounds Bounds { get => bounds; set => bounds = value; }

    /// <summary>Tells the renderer that held arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Tells the renderer that only the held positions and normals were edited in place.</summary>
    internal void MarkDeformed() => DeformVersion++;

    /// <summary>
    /// Adds a blend shape reached at weight 100: an offset per vertex for the positions and, optionally, the
    /// normals. Shapes are kept until the vertices change count or <see cref="ClearBlendShapes"/>.
    /// </summary>
    public void AddBlendShape(string shapeName, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (string.IsNullOrEmpty(shapeName) || GetBlendShapeIndex(shapeName) >= 0)
        {
            Log.Error($"Mesh::AddBlendShape '{name}' needs a new shape name, got '{shapeName}'");
            return;
        }
        if (deltaVertices == null || deltaVertices.Length != vertices.Length || (deltaNormals != null && deltaNormals.Length != vertices.Length))
        {
            Log.Error($"Mesh::AddBlendShape '{name}' shape '{shapeName}' needs one offset per vertex ({vertices.Length})");
            return;
        }
        blendShapes.Add(new BlendShape(shapeName, deltaVertices, deltaNormals ?? Array.Empty<Vector3>()));
        MarkChanged();
    }

    public string GetBlendShapeName(int shapeIndex) => (uint)shapeIndex < (uint)blendShapes.Count ? blendShapes[shapeIndex].Name : "";

    /// <summary>The index of the shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        for (int i = 0; i < blendShapes.Count; i++)
            if (blendShapes[i].Name == shapeName) return i;
        return -1;
    }

    public void ClearBlendShapes()
    {
        if (blendShapes.Count == 0) return;
        blendShapes.Clear();
        MarkChanged();
    }

    /// <summary>The position offsets of a shape at full weight (the array held).</summary>
    internal Vector3[] BlendShapeVertices(int shapeIndex) => blendShapes[shapeIndex].DeltaVertices;

    /// <summary>The normal offsets of a shape at full weight (empty when it has none).</summary>
    internal Vector3[] BlendShapeNormals(int shapeIndex) => blendShapes[shapeIndex].DeltaNormals;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        tangents = Array.Empty<Vector4>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        uv2 = Array.Empty<Vector2>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        blendShapes.Clear();
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = default;
        bounds.SetMinMax(min, max);
    }

    /// <summary>Per-vertex normals from the area-weighted face normals of every sub-mesh.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += n; result[b] += n; result[c] += n;
            }
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
        MarkChanged();
    }

    /// <summary>Per-vertex tangents along the first texture channel's u, with w = +-1 for handedness.</summary>
    public void RecalculateTangents()
    {
        if (uv.Length != vertices.Length || normals.Length != vertices.Length)
        {
            Log.Warning($"Mesh::RecalculateTangents '{name}' needs normals and a first texture channel");
            return;
        }
        var tan = new Vector3[vertices.Length];
        var bit = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var e1 = vertices[b] - vertices[a];
                var e2 = vertices[c] - vertices[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-20f) continue;
                float r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var s = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += s; bit[b] += s; bit[c] += s;
            }
        }
        var result = new Vector4[vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var n = normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Perpendicular(n);
            float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        tangents = result;
        MarkChanged();
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(n, axis));
    }

    /// <summary>
    /// Replaces this mesh by the parts placed by their matrices. Every channel that any part has is kept;
    /// parts without it get zeros (white for colours). With <paramref name="mergeSubMeshes"/> the result has
    /// one sub-mesh, otherwise one per part. Normals and tangents follow the matrices (scale included).
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        // Plain loops: content builds combine on workers while a scene loads, where code compiled at first use would stall them.
        int partCount = 0, total = 0;
        bool hasNormals = false, hasTangents = false, hasColors = false, hasUv = false, hasUv2 = false;
        foreach (var part in combine)
        {
            var m = part.mesh;
            if (m == null) continue;
            partCount++;
            total += m.VertexCount;
            hasNormals |= m.normals.Length > 0;
            hasTangents |= m.tangents.Length > 0;
            hasColors |= m.colors.Length > 0;
            hasUv |= m.uv.Length > 0;
            hasUv2 |= m.uv2.Length > 0;
        }
        var parts = new CombineInstance[partCount];
        partCount = 0;
        foreach (var part in combine)
            if (part.mesh != null) parts[partCount++] = part;
        var v = new Vector3[total];
        var n = hasNormals ? new Vector3[total] : Array.Empty<Vector3>();
        var t = hasTangents ? new Vector4[total] : Array.Empty<Vector4>();
        var c = hasColors ? new Color[total] : Array.Empty<Color>();
        var u = hasUv ? new Vector2[total] : Array.Empty<Vector2>();
        var u2 = hasUv2 ? new Vector2[total] : Array.Empty<Vector2>();
        var tris = new List<int[]>();
        int offset = 0;
        foreach (var part in parts)
        {
            var m = part.mesh!;
            var matrix = useMatrices ? part.transform : Matrix4x4.Identity;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            float handedness = matrix.GetDeterminant() < 0f ? -1f : 1f;
            int count = m.VertexCount;
            for (int i = 0; i < count; i++)
            {
                v[offset + i] = Vector3.Transform(m.vertices[i], matrix);
                if (hasNormals && m.normals.Length > 0) n[offset + i] = SafeNormalize(Vector3.TransformNormal(m.normals[i], normalMatrix));
                if (hasTangents && m.tangents.Length > 0)
                {
                    var tg = m.tangents[i];
                    t[offset + i] = new Vector4(SafeNormalize(Vector3.TransformNormal(new Vector3(tg.X, tg.Y, tg.Z), matrix)), tg.W * handedness);
                }
                if (hasColors) c[offset + i] = m.colors.Length > 0 ? m.colors[i] : Color.White;
                if (hasUv && m.uv.Length > 0) u[offset + i] = m.uv[i];
                if (hasUv2 && m.uv2.Length > 0) u2[offset + i] = m.uv2[i];
            }
            int sub = Math.Clamp(part.subMeshIndex, 0, m.subMeshes.Count - 1);
            var source = m.subMeshes[sub];
            var shifted = new int[source.Length];
            for (int i = 0; i < source.Length; i++) shifted[i] = source[i] + offset;
            tris.Add(shifted);
            offset += count;
        }
        vertices = v; normals = n; tangents = t; colors = c; uv = u; uv2 = u2;
        blendShapes.Clear();
        subMeshes.Clear();
        if (mergeSubMeshes || tris.Count == 0)
        {
            int indexCount = 0;
            foreach (var part in tris) indexCount += part.Length;
            var merged = new int[indexCount];
            indexCount = 0;
            foreach (var part in tris)
            {
                part.CopyTo(merged, indexCount);
                indexCount += part.Length;
            }
            subMeshes.Add(merged);
        }
        else subMeshes.AddRange(tris);
        RecalculateBounds();
        MarkChanged();
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : v;

    /// <summary>A deep copy with every channel.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            colors = (Color[])colors.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            bounds = bounds,
        };
        foreach (var b in blendShapes) m.blendShapes.Add(new BlendShape(b.Name, (Vector3[])b.DeltaVertices.Clone(), (Vector3[])b.DeltaNormals.Clone()));
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    public override string ToString() => $"Mesh '{name}' ({VertexCount} vertices)";
}
