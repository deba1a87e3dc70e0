/*
 * Collects coloured solids in one growing MeshData, which callers turn into a mesh when they are
 * done. Ellipsoid and Torus write their vertex grids straight into Data and join them with Grid,
 * while Cylinder and Box fill a scratch mesh that Append turns, moves and recolours. The solid
 * methods return the same instance, so calls can be chained, and each one adds after the vertices
 * already present. Texture coordinates are left at zero.
 */
using System.Numerics;
using Content.Tracks;
using Engine.Core;

namespace Content.Racer;

/// <summary>Vertex-coloured, smooth-shaded solids for the rides and the riders, placed by a local transform.</summary>
public sealed class ShapeMesh
{
    public readonly MeshData Data = new();

    /// <summary>An ellipsoid with the given radii along x, y, z.</summary>
    public ShapeMesh Ellipsoid(Vector3 centre, Vector3 radii, Color colour, int rings = 8, int segments = 12, Quaternion? rotation = null)
    {
        // Rings run from the top pole to the bottom one and segments go round y. Both must be at
        // least 1, as they are divisors.
        var q = rotation ?? Quaternion.Identity;
        int start = Data.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The inclusive bound repeats the first column at the seam, so Grid needs no
            // wrap-around: 8 rings by 12 segments make 9 × 13 = 117 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = unit * radii;
                // A stretched sphere's normal is divided by the radii, not multiplied: the point
                // (0.6, 0.8, 0) with radii (1, 0.5, 1) gives (0.6, 1.6, 0), about (0.35, 0.94, 0)
                // once normalised. The floor of 0.0001 prevents division by a zero radius.
                var n = Vector3.Normalize(unit / Vector3.Max(radii, new Vector3(1e-4f)));
                Data.Add(centre + Vector3.Transform(p, q), Vector3.Transform(n, q), Vector2.Zero, Vector2.Zero, colour);
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>A ring about the local y axis (major radius R, tube radius r).</summary>
    public ShapeMesh Torus(Vector3 centre, float majorRadius, float minorRadius, Color colour, int segments = 20, int sides = 10, Quaternion? rotation = null, Func<int, Color>? stripe = null)
    {
        var q = rotation ?? Quaternion.Identity;
        int start = Data.Positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // The stripe function is called for indices 0 to segments inclusive. The last ring
            // lies on the first, so a pattern must give both the same colour to hide the seam.
            var c = stripe?.Invoke(i) ?? colour;
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                var p = dir * majorRadius + n * minorRadius;
                Data.Add(centre + Vector3.Transform(p, q), Vector3.Transform(n, q), Vector2.Zero, Vector2.Zero, c);
            }
        }
        Grid(start, segments, sides);
        return this;
    }

    /// <summary>A closed cylinder along the local y axis, its base at the centre (radii at bottom and top).</summary>
    public ShapeMesh Cylinder(Vector3 centre, float bottom, float top, float height, Color colour, int sides = 12, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        // Built upright at the origin in scratch data, so that Append can apply turn, position and
        // colour to side and cap alike; the white used here is discarded.
        var m = new MeshData();
        DecorMeshes.AddCylinder(m, Vector3.Zero, bottom, top, height, sides);
        // Bottom cap.
        int capCentre = m.Add(Vector3.Zero, -Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
        // Each cap triangle gets its own two rim vertices facing straight down, which keeps the
        // edge sharp instead of shading it smoothly into the side.
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            int p0 = m.Add(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * bottom, -Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
            int p1 = m.Add(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * bottom, -Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
            m.Triangle(capCentre, p0, p1, -Vector3.UnitY);
        }
        Append(m, centre, q, colour);
        return this;
    }

    /// <summary>A box of the given size, centred, turned by the rotation.</summary>
    public ShapeMesh Box(Vector3 centre, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var m = new MeshData();
        m.Box(-size * 0.5f, size * 0.5f, Color.White, 0f);
        Append(m, centre, rotation ?? Quaternion.Identity, colour);
        return this;
    }

    /// <summary>A wheel: a short cylinder across the ride (along z).</summary>
    public ShapeMesh Wheel(Vector3 centre, float radius, float width, Color tyre, Color hub)
    {
        // Turns the cylinder's +y onto +z. Starting half a width before the centre then leaves the
        // wheel centred: width 0.1 spans -0.05 to 0.05.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Cylinder(centre - new Vector3(0, 0, width * 0.5f), radius, radius, width, tyre, 12, across);
        // The hub sticks out 0.01 beyond each face of the tyre, so the two never share a plane and
        // flicker.
        return Cylinder(centre - new Vector3(0, 0, width * 0.5f + 0.01f), radius * 0.45f, radius * 0.45f, width + 0.02f, hub, 8, across);
    }

    /// <summary>
    /// Copies a scratch mesh in, replacing its colours. Normals are only rotated, which is enough
    /// because no scale is applied.
    /// </summary>
    private void Append(MeshData m, Vector3 centre, Quaternion q, Color colour)
    {
        // Must be read before vertices are added, since it shifts the copied triangle indices to
        // where the new vertices begin.
        int offset = Data.Positions.Count;
        for (int i = 0; i < m.Positions.Count; i++)
            Data.Add(centre + Vector3.Transform(m.Positions[i], q), Vector3.Transform(m.Normals[i], q), Vector2.Zero, Vector2.Zero, colour);
        foreach (var t in m.Triangles) Data.Triangles.Add(t + offset);
    }

    /// <summary>
    /// Expects (rows + 1) × (columns + 1) vertices stored row by row from start, with their normals
    /// already in place.
    /// </summary>
    private void Grid(int start, int rows, int columns)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < columns; s++)
            {
                // With start 0 and 12 columns the stride is 13, so the first cell has a = 0, b =
                // 1, c = 14 and d = 13, split along the diagonal a to c.
                int a = start + r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                // Outward winding: (b − a) × (c − a) along the vertex normal.
                var n = Data.Normals[a] + Data.Normals[c];
                Data.Triangle(a, b, c, n);
                Data.Triangle(a, c, d, n);
            }
    }

    public int TriangleCount => Data.TriangleCount;
}
