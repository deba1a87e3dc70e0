/*
 * Builds simple meshes in code and hands them out from one shared cache. Each factory method
 * passes a key and a builder to Cached, which runs the builder the first time only and returns the
 * same mesh for that key afterwards. The key spells out the arguments that shape the mesh, so a
 * new parameter has to go into the key as well. AddCylinder works on mesh data still being built,
 * which lets the palm, rock and pine join several solids into one mesh. The box and the octahedron
 * are centred on the origin; the other shapes have their base at y = 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Content.Tracks;

/// <summary>Low-poly solids for gates, gems, trees, rocks and backdrops; flat-shaded, white, tinted by their materials.</summary>
public static class DecorMeshes
{
    /// <summary>
    /// Finished meshes by key, kept for the life of the process. Callers with the same key share
    /// one mesh object, so changing it in one place changes it for them all.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<MeshData> build)
    {
        // The lock is held through the build too, so two threads asking for the same new key can't
        // both build it. A builder that throws leaves no entry, and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = build().ToMesh(key);
            return mesh;
        }
    }

    /// <summary>
    /// The size is the full extent: (2, 4, 6) spans from (-1, -2, -3) to (1, 2, 3).
    /// </summary>
    public static Mesh Box(Vector3 size) => Cached("Box" + size, () =>
    {
        var m = new MeshData();
        m.Box(-size * 0.5f, size * 0.5f, Color.White, 0f);
        return m;
    });

    /// <summary>A frustum of a cone standing on the origin (a cylinder when both radii match, a cone when the top is 0).</summary>
    public static Mesh Cylinder(float bottom, float top, float height, int sides) => Cached($"Cyl{bottom}/{top}/{height}/{sides}", () =>
    {
        var m = new MeshData();
        AddCylinder(m, Vector3.Zero, bottom, top, height, sides);
        return m;
    });

    /// <summary>
    /// Appends the side wall and, unless it ends in a point, a top cap; the bottom stays open, so
    /// it should rest on or in something. It needs at least 3 sides: with 2, the two edge
    /// directions are opposite and their sum gives no usable middle.
    /// </summary>
    public static void AddCylinder(MeshData m, Vector3 basePoint, float bottom, float top, float height, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = basePoint + d0 * bottom;
            var p1 = basePoint + d1 * bottom;
            var q0 = basePoint + d0 * top + new Vector3(0, height, 0);
            var q1 = basePoint + d1 * top + new Vector3(0, height, 0);
            var mid = Vector3.Normalize(d0 + d1);
            // The normal of the round cone half way across this face, tilted up by the narrowing.
            // For bottom 2.4, top 0 and height 3.2 it is 3.2 outward and 2.4 up, which normalises
            // to 0.8 and 0.6. Giving the whole face this one normal, on vertices no other face
            // uses, makes the shading flat.
            var n = Vector3.Normalize(mid * height + new Vector3(0, bottom - top, 0));
            int a = m.Add(p0, n, Vector2.Zero, Vector2.Zero, Color.White);
            int b = m.Add(p1, n, Vector2.Zero, Vector2.Zero, Color.White);
            int c = m.Add(q1, n, Vector2.Zero, Vector2.Zero, Color.White);
            // A top radius of 0.001 or less counts as a point: q0 and q1 then practically
            // coincide, so one triangle replaces the quad and there is no cap.
            if (top > 0.001f)
            {
                int d = m.Add(q0, n, Vector2.Zero, Vector2.Zero, Color.White);
                m.Quad(a, b, c, d, n);
                // The cap repeats the rim points because its vertices need a normal straight up,
                // not the wall's. Each side adds one wedge of the cap.
                int t0 = m.Add(q0, Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
                int t1 = m.Add(q1, Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
                int tc = m.Add(basePoint + new Vector3(0, height, 0), Vector3.UnitY, Vector2.Zero, Vector2.Zero, Color.White);
                m.Triangle(tc, t0, t1, Vector3.UnitY);
            }
            else m.Triangle(a, b, c, n);
        }
    }

    public static Mesh Octahedron(float radius) => Cached("Oct" + radius, () =>
    {
        var m = new MeshData();
        // The tips lie 1.4 radii from the centre, so the gem is taller than it is wide.
        var tips = new[] { Vector3.UnitY * radius * 1.4f, -Vector3.UnitY * radius * 1.4f };
        for (int t = 0; t < 2; t++)
            for (int i = 0; i < 4; i++)
            {
                float a0 = MathF.Tau * i / 4, a1 = MathF.Tau * (i + 1) / 4;
                var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
                var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tips[t] - p0));
                var centre = (p0 + p1 + tips[t]) / 3f;
                // The cross product's direction depends on the tip. The solid surrounds the
                // origin, so a normal pointing against the face's centre points inward and is
                // turned round: with radius 1 the first upper face gives (-1.4, -1, -1.4) and is
                // flipped, while the first lower face gives (1.4, -1, 1.4) and is kept.
                if (Vector3.Dot(n, centre) < 0) n = -n;
                m.Triangle(m.Add(p0, n, Vector2.Zero, Vector2.Zero, Color.White), m.Add(p1, n, Vector2.Zero, Vector2.Zero, Color.White), m.Add(tips[t], n, Vector2.Zero, Vector2.Zero, Color.White), n);
            }
        return m;
    });

    /// <summary>A gate across the slide: two posts and a beam, standing on the trough's rims, facing +x.</summary>
    public static Mesh Gate(float halfWidth, float height) => Cached($"Gate{halfWidth}/{height}", () =>
    {
        var m = new MeshData();
        m.Box(new Vector3(-0.2f, 0f, -halfWidth - 0.2f), new Vector3(0.2f, height, -halfWidth + 0.2f), Color.White, 0f);
        m.Box(new Vector3(-0.2f, 0f, halfWidth - 0.2f), new Vector3(0.2f, height, halfWidth + 0.2f), Color.White, 0f);
        // The beam reaches 0.2 down into the posts and stands out beyond them by 0.05 in x and 0.1
        // in z, so no faces coincide. For half width 3 and height 5 the opening is 5.6 wide and
        // 4.8 high, and the gate's top is at 5.6.
        m.Box(new Vector3(-0.25f, height - 0.2f, -halfWidth - 0.3f), new Vector3(0.25f, height + 0.6f, halfWidth + 0.3f), Color.White, 0f);
        return m;
    });

    /// <summary>A flat banner facing ±x with texture coordinates over its face.</summary>
    public static Mesh Banner(float halfWidth, float height) => Cached($"Banner{halfWidth}/{height}", () =>
    {
        var m = new MeshData();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX })
        {
            // 0.27 is just outside the 0.25 half depth of the beam in Gate, so a banner at the
            // same x as a gate shows in front of its beam on both sides. Changing one depth means
            // checking the other.
            float x = n.X * 0.27f;
            int a = m.Add(new Vector3(x, 0, -halfWidth), n, new Vector2(0, 0), Vector2.Zero, Color.White);
            int b = m.Add(new Vector3(x, 0, halfWidth), n, new Vector2(1, 0), Vector2.Zero, Color.White);
            int c = m.Add(new Vector3(x, height, halfWidth), n, new Vector2(1, 1), Vector2.Zero, Color.White);
            int d = m.Add(new Vector3(x, height, -halfWidth), n, new Vector2(0, 1), Vector2.Zero, Color.White);
            m.Quad(a, b, c, d, n);
        }
        return m;
    });

    /// <summary>A sign board in the x-y plane, seen from both sides along z, its texture over its face.</summary>
    public static Mesh Panel(float width, float height) => Cached($"Panel{width}/{height}", () =>
    {
        var m = new MeshData();
        foreach (var n in new[] { -Vector3.UnitZ, Vector3.UnitZ })
        {
            // The two faces are 0.06 apart, with no edges closing the gap.
            float z = n.Z * 0.03f;
            int a = m.Add(new Vector3(-width * 0.5f, 0, z), n, new Vector2(0, 0), Vector2.Zero, Color.White);
            int b = m.Add(new Vector3(width * 0.5f, 0, z), n, new Vector2(1, 0), Vector2.Zero, Color.White);
            int c = m.Add(new Vector3(width * 0.5f, height, z), n, new Vector2(1, 1), Vector2.Zero, Color.White);
            int d = m.Add(new Vector3(-width * 0.5f, height, z), n, new Vector2(0, 1), Vector2.Zero, Color.White);
            m.Quad(a, b, c, d, n);
        }
        return m;
    });

    /// <summary>A palm: a leaning trunk and a crown of drooping leaves.</summary>
    public static Mesh Palm() => Cached("Palm", () =>
    {
        var m = new MeshData();
        // The trunk is upright and tapers over 7 units. The crown starts from the same height in
        // the next line, so the two values must change together.
        AddCylinder(m, Vector3.Zero, 0.35f, 0.22f, 7f, 6);
        var top = new Vector3(0, 7f, 0);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X) * 0.7f;
            var tip = top + dir * 3.6f + new Vector3(0, -1.6f, 0);
            // The leaf's widest point is 0.4 above the trunk's top, while the straight line to the
            // tip would be 0.8 below it there; this gives the leaf its arch.
            var mid = top + dir * 1.8f + new Vector3(0, 0.4f, 0);
            var n = Vector3.Normalize(Vector3.Cross(side, tip - top));
            if (n.Y < 0) n = -n;
            int t = m.Add(top, n, Vector2.Zero, Vector2.Zero, Color.White);
            int l = m.Add(mid - side, n, Vector2.Zero, Vector2.Zero, Color.White);
            int r = m.Add(mid + side, n, Vector2.Zero, Vector2.Zero, Color.White);
            int e = m.Add(tip, n, Vector2.Zero, Vector2.Zero, Color.White);
            m.Quad(t, l, e, r, n);
            // The underside reuses the same four vertices in reverse order, so it keeps the upper
            // side's normals.
            m.Quad(t, r, e, l, -n);
        }
        return m;
    });

    /// <summary>A lumpy rock: an octagonal frustum squashed and skewed.</summary>
    public static Mesh Rock() => Cached("Rock", () =>
    {
        var m = new MeshData();
        AddCylinder(m, Vector3.Zero, 1.6f, 0.9f, 1.6f, 7);
        // The upper lump sits at the lower one's height of 1.6, shifted sideways so that the
        // outline is uneven. Both have seven sides, and the rock is 2.3 high in all.
        AddCylinder(m, new Vector3(0.3f, 1.6f, 0.2f), 0.9f, 0.2f, 0.7f, 7);
        return m;
    });

    /// <summary>A conifer: three stacked cones on a short trunk.</summary>
    public static Mesh Pine() => Cached("Pine", () =>
    {
        var m = new MeshData();
        AddCylinder(m, Vector3.Zero, 0.3f, 0.3f, 1.5f, 5);
        // Each cone starts below the tip of the one before (3.0 under 4.4, then 4.6 under 5.8),
        // and the first starts below the trunk's top at 1.5, so no gaps show. The tree is 7 high.
        AddCylinder(m, new Vector3(0, 1.2f, 0), 2.4f, 0f, 3.2f, 7);
        AddCylinder(m, new Vector3(0, 3.0f, 0), 1.8f, 0f, 2.8f, 7);
        AddCylinder(m, new Vector3(0, 4.6f, 0), 1.2f, 0f, 2.4f, 7);
        return m;
    });

    /// <summary>A wide ground strip (y = 0) along x.</summary>
    public static Mesh Ground(float length, float depthFront, float depthBack) => Cached($"Ground{length}/{depthFront}/{depthBack}", () =>
    {
        var m = new MeshData();
        // Both depths are positive distances from the x axis, front towards -z and back towards
        // +z. Texture coordinates advance by 1 every 10 units, so a length of 200 runs u to 20 and
        // relies on a repeating texture.
        int a = m.Add(new Vector3(-length * 0.5f, 0, -depthFront), Vector3.UnitY, new Vector2(0, 0), Vector2.Zero, Color.White);
        int b = m.Add(new Vector3(length * 0.5f, 0, -depthFront), Vector3.UnitY, new Vector2(length / 10f, 0), Vector2.Zero, Color.White);
        int c = m.Add(new Vector3(length * 0.5f, 0, depthBack), Vector3.UnitY, new Vector2(length / 10f, (depthBack + depthFront) / 10f), Vector2.Zero, Color.White);
        int d = m.Add(new Vector3(-length * 0.5f, 0, depthBack), Vector3.UnitY, new Vector2(0, (depthBack + depthFront) / 10f), Vector2.Zero, Color.White);
        m.Quad(a, b, c, d, Vector3.UnitY);
        return m;
    });

    /// <summary>A far mountain ridge: a row of peaks in the x-y plane, facing −z.</summary>
    public static Mesh Ridge(float length, float height, int peaks, int seed) => Cached($"Ridge{length}/{height}/{peaks}/{seed}", () =>
    {
        var m = new MeshData();
        // The seed fixes the ridge's outline. Each peak draws its height first and its depth
        // second, so adding or reordering draws changes the look of existing seeds.
        var random = new Random(seed);
        var n = -Vector3.UnitZ;
        float step = length / peaks;
        for (int i = 0; i < peaks; i++)
        {
            float x0 = -length * 0.5f + i * step - step * 0.4f;
            // A peak is 1.8 steps wide, so neighbours overlap by 0.8 of a step. With length 100
            // and 10 peaks, the first spans -54 to -36 and the second -44 to -26; the row
            // overhangs the length by 0.4 of a step at both ends.
            float x1 = x0 + step * 1.8f;
            float h = height * (0.55f + 0.45f * (float)random.NextDouble());
            // A random depth from 0 to 6 sets overlapping peaks one behind another instead of in a
            // single plane.
            float z = (float)random.NextDouble() * 6f;
            int a = m.Add(new Vector3(x0, 0, z), n, Vector2.Zero, Vector2.Zero, Color.White);
            int b = m.Add(new Vector3(x1, 0, z), n, Vector2.Zero, Vector2.Zero, Color.White);
            int c = m.Add(new Vector3((x0 + x1) * 0.5f, h, z), n, Vector2.Zero, Vector2.Zero, Color.White);
            m.Triangle(a, b, c, n);
        }
        return m;
    });
}
