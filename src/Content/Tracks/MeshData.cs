/*
 * Gathers the vertices and triangles of one mesh in parallel lists and turns them into an engine
 * mesh. Add gives out the vertex indices, and Triangle and Quad look those up in Positions to
 * choose the winding, so vertices must be added before the triangles that use them. Box is built
 * from the same steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Content.Tracks;

/// <summary>
/// A growing triangle list with every channel the slide meshes use. Triangles are wound so that their face
/// normal (b − a) × (c − a) points along the normal asked for, which is the engine's front side.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// The five vertex lists run in step: entry i of each describes vertex i. Appending to one
    /// alone would shift the rest, so vertices go in through Add.
    /// </summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colours = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<Vector2> Uv2 = new();
    public readonly List<int> Triangles = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Vector2 uv2, Color colour)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        Uv2.Add(uv2);
        Colours.Add(colour);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c, Vector3 front)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        // With a, b, c at (0,0,0), (1,0,0), (0,1,0) the cross product is +z; a front of -z swaps b
        // and c. A triangle without area gives 0 and keeps its order.
        if (Vector3.Dot(n, front) >= 0f) Triangles.AddRange(new[] { a, b, c });
        else Triangles.AddRange(new[] { a, c, b });
    }

    /// <summary>Quad a-b-c-d (in order around its edge) as two triangles facing <paramref name="front"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 front)
    {
        Triangle(a, b, c, front);
        Triangle(a, c, d, front);
    }

    /// <summary>An axis-aligned box with flat-shaded faces.</summary>
    public void Box(Vector3 min, Vector3 max, Color colour, float segmentLength)
    {
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        foreach (var n in axes)
        {
            // The in-plane axis must not be parallel to n, so the two y faces take x and the
            // others y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The dot product picks the half size along n: for a box from 0 to (2,4,6), the +x
            // face centres on (2,2,3).
            var faceCentre = centre + n * Vector3.Dot(half, Vector3.Abs(n));
            var du = u * Vector3.Dot(half, Vector3.Abs(u));
            var dv = v * Vector3.Dot(half, Vector3.Abs(v));
            // Corners are not shared between faces, because each needs its own normal for flat
            // shading: 24 vertices and 12 triangles a box.
            int i0 = Corner(faceCentre - du - dv, n, colour, segmentLength);
            int i1 = Corner(faceCentre + du - dv, n, colour, segmentLength);
            int i2 = Corner(faceCentre + du + dv, n, colour, segmentLength);
            int i3 = Corner(faceCentre - du + dv, n, colour, segmentLength);
            Quad(i0, i1, i2, i3, n);
        }
    }

    private int Corner(Vector3 p, Vector3 n, Color colour, float segmentLength) =>
        Add(p, n, new Vector2(p.X, p.Y), new Vector2(segmentLength > 0 ? p.X / segmentLength : 0f, 0f), colour);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = Positions.ToArray() };
        mesh.Normals = Normals.ToArray();
        mesh.Colors = Colours.ToArray();
        mesh.UV = Uv.ToArray();
        mesh.UV2 = Uv2.ToArray();
        mesh.Triangles = Triangles.ToArray();
        return mesh;
    }

    public int TriangleCount => Triangles.Count / 3;
}
