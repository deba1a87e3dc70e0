using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles. Mesh effects read it as a flat triangle stream
/// (<see cref="GetUIVertexStream"/>) and write one back (<see cref="AddUIVertexTriangleStream"/>).
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    public int CurrentVertCount => vertices.Count;
    public int CurrentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;
    internal List<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>Gives the lists room for this many vertices and indices.</summary>
    internal void Reserve(int vertexCount, int indexCount)
    {
        if (vertices.Capacity < vertexCount) vertices.Capacity = vertexCount;
        if (indices.Capacity < indexCount) indices.Capacity = indexCount;
    }

    public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    public void AddVert(Vector3 position, Vector4 color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds four vertices (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = vertices.Count;
        for (int i = 0; i < 4; i++) vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from two corners and two texture corners.</summary>
    public void AddQuad(Vector2 posMin, Vector2 posMax, Vector4 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vertices.Count;
        AddVert(new Vector3(posMin.X, posMin.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector3(posMin.X, posMax.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(posMax.X, posMax.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector3(posMax.X, posMin.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];
    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    /// <summary>Fills <paramref name="stream"/> with the mesh as a flat list of triangles (three vertices each).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < indices.Count) stream.Capacity = indices.Count;
        for (int i = 0; i < indices.Count; i++) stream.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces the mesh by a flat list of triangles.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        int start = vertices.Count;
        for (int i = 0; i < stream.Count; i++)
        {
            vertices.Add(stream[i]);
            indices.Add(start + i);
        }
    }

    /// <summary>Adds vertices with their own triangle indices.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> tris)
    {
        int start = vertices.Count;
        vertices.AddRange(verts);
        for (int i = 0; i < tris.Count; i++) indices.Add(start + tris[i]);
    }

    /// <summary>Copies the mesh into a graphic's mesh.</summary>
    internal void FillMesh(UIMesh mesh)
    {
        mesh.Vertices.Clear();
        mesh.Vertices.AddRange(vertices);
        mesh.Indices.Clear();
        mesh.Indices.AddRange(indices);
    }
}

/// <summary>The built mesh of a graphic, in its local space.</summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();
}
