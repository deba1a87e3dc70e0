/*
 * Generates simple 3D shapes in code and assembles them into coloured scene objects, up to a
 * complete rider figure. Sphere, Torus and Star produce vertices and triangle indices, and Cached
 * turns the result into a mesh once per distinct set of parameters. Part hangs one mesh under a
 * parent object and takes its material from Lit unless the caller supplies one; Rider is a series
 * of such parts. The two static dictionaries are guarded by a lock each, and what they hold is
 * shared by all callers.
 */
using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;

namespace Content.Scenes.Menu;

/// <summary>Meshes and materials of the menu's 3D scenes: the rider on a tube, map nodes, stars, rings.</summary>
public static class MenuMeshes
{
    /// <summary>
    /// Nothing in this class removes entries, so a mesh stays referenced once it has been built.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// The key must hold the shape's name and every parameter that affects the geometry: Sphere(1f)
    /// asks for "Sphere1/8/12". A parameter left out would make different sizes share whichever
    /// mesh was built first.
    /// </summary>
    private static Mesh Cached(string key, Func<MeshData> build)
    {
        lock (Cache)
        {
            // Building inside the lock keeps two threads from building the same key twice. If the
            // build throws, nothing is stored and the next call tries again.
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = build().ToMesh(key);
            return mesh;
        }
    }

    /// <summary>A UV sphere of the given radius around the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 8, int sides = 12) => Cached($"Sphere{radius}/{rings}/{sides}", () =>
    {
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            // Runs to sides inclusive: the last column repeats the first one's positions with u =
            // 1 instead of 0, so a texture does not run backwards across the seam.
            for (int s = 0; s <= sides; s++)
            {
                float u = s / (float)sides, theta = u * MathF.Tau;
                // phi runs from the top pole (0) to the bottom pole (pi). On a unit sphere the
                // position is also the normal, so n serves for both.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Add(n * radius, n, new Vector2(u, v), Vector2.Zero, Color.White);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                // A row is sides + 1 vertices long, so b lies directly below a: with 12 sides, r =
                // 1 and s = 2 give a = 15 and b = 28.
                int a = r * (sides + 1) + s, b = a + sides + 1;
                m.Triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return m;
    });

    /// <summary>A torus lying flat (the tube ride, the glow ring).</summary>
    public static Mesh Torus(float radius, float tube, int sides = 20, int tubeSides = 8) => Cached($"Torus{radius}/{tube}/{sides}/{tubeSides}", () =>
    {
        var m = new MeshData();
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            // Needs a nonzero radius, since normalising a zero vector gives NaN.
            var outward = Vector3.Normalize(centre);
            for (int j = 0; j <= tubeSides; j++)
            {
                float b = j / (float)tubeSides * MathF.Tau;
                // At b = 0 the normal points away from the ring's centre, a quarter turn later
                // straight up. The two axes are perpendicular unit vectors, so n has unit length
                // without normalising.
                var n = outward * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                m.Add(centre + n * tube, n, new Vector2(i / (float)sides, j / (float)tubeSides), Vector2.Zero, Color.White);
            }
        }
        for (int i = 0; i < sides; i++)
            for (int j = 0; j < tubeSides; j++)
            {
                int a = i * (tubeSides + 1) + j, b = a + tubeSides + 1;
                m.Triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return m;
    });

    /// <summary>A five-pointed star standing up, facing -z.</summary>
    public static Mesh Star(float radius, float depth) => Cached($"Star{radius}/{depth}", () =>
    {
        var m = new MeshData();
        var front = -Vector3.UnitZ;
        int centreFront = m.Add(new Vector3(0, 0, -depth), front, Vector2.Zero, Vector2.Zero, Color.White);
        int centreBack = m.Add(new Vector3(0, 0, depth), -front, Vector2.Zero, Vector2.Zero, Color.White);
        var rim = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees: i = 0 is the top tip at 90 degrees, i = 1
            // the notch at 126. Even points are tips, odd ones notches at 45% of the radius.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            rim[i] = m.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), front, Vector2.Zero, Vector2.Zero, Color.White);
        }
        // The modulo joins rim point 9 back to point 0; without it the last segment would index
        // past the array.
        for (int i = 0; i < 10; i++)
        {
            // Both windings on both faces: the star reads from any side.
            m.Triangles.AddRange(new[] { centreFront, rim[(i + 1) % 10], rim[i], centreFront, rim[i], rim[(i + 1) % 10] });
            m.Triangles.AddRange(new[] { centreBack, rim[i], rim[(i + 1) % 10], centreBack, rim[(i + 1) % 10], rim[i] });
        }
        return m;
    });

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>One lit material per colour, shared by every object of that colour.</summary>
    public static Material Lit(Color colour)
    {
        lock (Materials)
        {
            // The returned instance is shared, so changing its colour would recolour every object
            // using it. Parts that get tinted need a material of their own, as in Rider.
            if (!Materials.TryGetValue(colour, out var material)) Materials[colour] = material = new Material(Shader.Lit) { name = "Menu " + colour, color = colour };
            return material;
        }
    }

    /// <summary>A child object drawing a mesh in one colour.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3? scale = null, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        if (scale is { } s) obj.Transform.LocalScale = s;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        // A supplied material wins and colour is then ignored, which is why Rider can pass white
        // for the parts it gives a material.
        obj.AddComponent<MeshRenderer>().SharedMaterial = material ?? Lit(colour);
        return obj;
    }

    /// <summary>A seated rider on a tube ride: the ride and body take their own materials so the selection can tint them.</summary>
    public static (SceneObject Root, MeshRenderer Body, MeshRenderer Ride) Rider(SceneObject parent, string name, Color skin)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent.Transform, false);
        // The ring's centre height equals its tube radius, 0.45, so its underside rests at y = 0
        // of the root.
        var ride = Part(root, "Ride", Torus(1.1f, 0.45f), Color.White, new Vector3(0, 0.45f, 0), material: new Material(Shader.Lit) { name = "Ride", color = new Color(1f, 0.5f, 0.15f, 1f) });
        Part(root, "Seat", DecorMeshes.Cylinder(0.75f, 0.75f, 0.2f, 14), new Color(0.95f, 0.95f, 1f, 1f), new Vector3(0, 0.35f, 0));
        // Made anew for each rider instead of through Lit. The cap uses it too, so a change to
        // this material shows on body and cap together and leaves other riders alone.
        var bodyMaterial = new Material(Shader.Lit) { name = "Body", color = new Color(0.2f, 0.75f, 0.95f, 1f) };
        var body = Part(root, "Body", DecorMeshes.Cylinder(0.5f, 0.38f, 1.2f, 12), Color.White, new Vector3(0, 0.6f, 0.15f), material: bodyMaterial);
        Part(root, "Head", Sphere(0.42f), skin, new Vector3(0, 2.15f, 0.15f));
        Part(root, "Cap", Sphere(0.44f, 6, 12), Color.White, new Vector3(0, 2.3f, 0.15f), new Vector3(1f, 0.55f, 1f), bodyMaterial);
        // Legs reach forward over the tube, arms hold its sides.
        Part(root, "LegL", DecorMeshes.Box(new Vector3(0.3f, 0.3f, 1.3f)), skin, new Vector3(-0.28f, 0.75f, -0.55f));
        Part(root, "LegR", DecorMeshes.Box(new Vector3(0.3f, 0.3f, 1.3f)), skin, new Vector3(0.28f, 0.75f, -0.55f));
        Part(root, "ArmL", DecorMeshes.Box(new Vector3(0.22f, 0.9f, 0.22f)), skin, new Vector3(-0.62f, 1.2f, 0.1f));
        Part(root, "ArmR", DecorMeshes.Box(new Vector3(0.22f, 0.9f, 0.22f)), skin, new Vector3(0.62f, 1.2f, 0.1f));
        return (root, body.GetComponent<MeshRenderer>()!, ride.GetComponent<MeshRenderer>()!);
    }
}
