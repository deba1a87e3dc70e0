/*
 * Builds the vertex-coloured meshes of obstacles, coins and the water cannon, each once per key.
 * Parts, Cannon and Coin pass a key and a build function to Cached, which runs the function only
 * when the key is new and otherwise returns the stored mesh. Callers therefore share mesh
 * instances, and a change made to one shows wherever it is used. Parts and DebrisColour switch on
 * the same identifiers, so a new obstacle needs an entry in both.
 */
using System.Numerics;
using Content.Racer;
using Engine.Core;
using Engine.Rendering;

namespace Content.Tracks;

/// <summary>
/// Vertex-coloured meshes of the level objects: each obstacle as a few parts that fly apart when it breaks
/// (every part built about its own origin, with its place in the obstacle), the coins and the water cannon.
/// </summary>
public static class ObstacleMeshes
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>The mesh built once per key from a vertex-coloured shape.</summary>
    internal static Mesh Cached(string key, Func<ShapeMesh> build)
    {
        // The lock covers the build as well as the lookup, so two threads asking for the same new
        // key cannot both build it.
        lock (Cache)
        {
            // Only the key decides what comes back: a second build function under a used key is
            // ignored, so whatever alters the shape has to be part of the key. A build that throws
            // stores nothing, and the next call tries again.
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = build().Data.ToMesh(key);
            return mesh;
        }
    }

    private static readonly Color Wood = new(0.72f, 0.48f, 0.24f), DarkWood = new(0.5f, 0.3f, 0.14f);
    private static readonly Color Red = new(0.9f, 0.18f, 0.15f), White = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Orange = new(1f, 0.5f, 0.1f), Sand = new(0.93f, 0.8f, 0.52f);
    private static readonly Color Steel = new(0.45f, 0.5f, 0.56f), Ice = new(0.7f, 0.9f, 1f);
    private static readonly Color Yellow = new(1f, 0.85f, 0.15f), Blue = new(0.2f, 0.45f, 0.95f), Green = new(0.25f, 0.8f, 0.35f);

    /// <summary>
    /// A quarter turn about x takes +y to +z, so a shape built along y ends up with its axis along
    /// z.
    /// </summary>
    private static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The parts of an obstacle: a mesh each and its local position.</summary>
    public static List<(Mesh Mesh, Vector3 Position)> Parts(string identifier)
    {
        // The list is new on each call and the caller may change it; the meshes in it come from
        // the cache.
        var parts = new List<(Mesh, Vector3)>();
        // The identifier goes in front of the part name, so equal part names in different
        // obstacles do not collide in the cache.
        void Add(string key, Vector3 at, Func<ShapeMesh> build) => parts.Add((Cached(identifier + "/" + key, build), at));
        switch (identifier)
        {
            case "DEST_Barrel":
                // The two steel hoops have radius 0.47 against 0.45 for the body, so they stand
                // out from its surface instead of lying in it.
                Add("Body", new(0f, 0f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.45f, 0.45f, 1.1f, Red, 12)
                    .Cylinder(new Vector3(0, 0.2f, 0), 0.47f, 0.47f, 0.08f, Steel, 12).Cylinder(new Vector3(0, 0.85f, 0), 0.47f, 0.47f, 0.08f, Steel, 12));
                Add("Lid", new(0f, 1.1f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.44f, 0.44f, 0.06f, Steel, 12));
                break;
            case "DEST_Crate":
                for (int i = 0; i < 4; i++)
                {
                    // Boards are 0.22 high and 0.26 apart, at y = 0.12, 0.38, 0.64 and 0.9, which
                    // leaves a gap of 0.04 between them.
                    float y = 0.12f + i * 0.26f;
                    // The lambda captures the loop variable itself, not its value. The colours
                    // alternate correctly only because Cached runs the build before i moves on; a
                    // delayed build would see a later i.
                    Add("Board" + i, new(0f, y, 0f), () => new ShapeMesh().Box(Vector3.Zero, new Vector3(1f, 0.22f, 1f), i % 2 == 0 ? Wood : DarkWood));
                }
                Add("Brace", new(0f, 0.55f, -0.52f), () => new ShapeMesh().Box(Vector3.Zero, new Vector3(0.15f, 1.05f, 0.06f), DarkWood, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f)));
                break;
            case "DEST_Buoy":
                // The colour function gives two red steps, then two white: indices 0 and 1 are
                // red, 2 and 3 white, 4 red again.
                Add("Float", new(0f, 0.35f, 0f), () => new ShapeMesh().Torus(Vector3.Zero, 0.5f, 0.2f, Red, 16, 8, Lying, i => i % 4 < 2 ? Red : White));
                Add("Mast", new(0f, 0.35f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.06f, 0.06f, 1.1f, White, 6).Ellipsoid(new Vector3(0, 1.15f, 0), new Vector3(0.14f, 0.14f, 0.14f), Yellow, 5, 8));
                break;
            case "DEST_Cone":
                Add("Base", new(0f, 0f, 0f), () => new ShapeMesh().Box(new Vector3(0, 0.04f, 0), new Vector3(0.8f, 0.08f, 0.8f), Orange));
                Add("Cone", new(0f, 0.08f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.34f, 0.05f, 0.95f, Orange, 10)
                    .Cylinder(new Vector3(0, 0.45f, 0), 0.2f, 0.17f, 0.14f, White, 10));
                break;
            case "DEST_Sandcastle":
                Add("Keep", new(0f, 0f, 0f), () => new ShapeMesh().Box(new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), Sand));
                // The towers have the same shape but different names, so each gets its own cache
                // entry. The corner offset goes into the part's position and stays out of the
                // mesh, which keeps each tower centred on its own axis. The second cylinder
                // narrows to radius 0 as a pointed roof.
                foreach (var (name, x, z) in new[] { ("TowerA", -0.45f, -0.45f), ("TowerB", 0.45f, -0.45f), ("TowerC", -0.45f, 0.45f), ("TowerD", 0.45f, 0.45f) })
                    Add(name, new(x, 0f, z), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.22f, 0.2f, 1.0f, Sand, 8).Cylinder(new Vector3(0, 1.0f, 0), 0.22f, 0f, 0.3f, Sand, 8));
                // The flag starts at 0.7, the top of the keep. Its cloth begins at x = 0.01,
                // inside the pole's radius of 0.03, so no gap shows.
                Add("Flag", new(0f, 0.7f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.03f, 0.03f, 0.6f, White, 4).Box(new Vector3(0.12f, 0.5f, 0), new Vector3(0.22f, 0.14f, 0.02f), Red));
                break;
            case "DEST_Beachball":
                Add("Ball", new(0f, 0.55f, 0f), () => Beachball());
                break;
            case "DEST_Umbrella":
                Add("Pole", new(0f, 0f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 0.05f, 0.05f, 1.7f, White, 6));
                // The white cone stays inside the blue one all the way up: 0.9 against about 1.01
                // at its foot, 0.1 against about 0.12 at its top.
                Add("Canopy", new(0f, 1.55f, 0f), () => new ShapeMesh().Cylinder(Vector3.Zero, 1.05f, 0.05f, 0.45f, Blue, 8).Cylinder(new Vector3(0, 0.02f, 0), 0.9f, 0.1f, 0.4f, White, 8));
                Add("Chair", new(0.4f, 0f, 0.35f), () => new ShapeMesh().Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.06f, 0.9f), Green).Box(new Vector3(-0.25f, 0.5f, 0), new Vector3(0.06f, 0.5f, 0.9f), Green));
                break;
            case "DEST_IceBlock":
                // The two halves are 0.5 wide and centred on x = -0.25 and 0.25, so they meet at x
                // = 0 and look like one block until they part.
                Add("BlockA", new(-0.25f, 0f, 0f), () => new ShapeMesh().Box(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 1f), Ice));
                Add("BlockB", new(0.25f, 0f, 0f), () => new ShapeMesh().Box(new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.7f, 0.9f), Ice * 0.9f));
                Add("Top", new(0f, 0.9f, 0f), () => new ShapeMesh().Box(Vector3.Zero, new Vector3(0.6f, 0.3f, 0.6f), White));
                break;
            default:
                // An unlisted identifier still gets one part, a unit box standing on the ground,
                // cached under that identifier.
                Add("Box", Vector3.Zero, () => new ShapeMesh().Box(new Vector3(0, 0.5f, 0), Vector3.One, Wood));
                break;
        }
        return parts;
    }

    private static ShapeMesh Beachball()
    {
        var colours = new[] { Red, White, Blue, Yellow, White, Green };
        var shape = new ShapeMesh();
        // Six coloured wedges: an ellipsoid each, squeezed into its slice.
        for (int i = 0; i < 6; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * i / 6f);
            // Each ellipsoid is pushed out 0.12 and reaches 0.42 further, so the ball's radius is
            // 0.54 sideways and 0.55 upwards, nearly round. Parts places it at y = 0.55, where it
            // just touches the ground.
            shape.Ellipsoid(Vector3.Transform(new Vector3(0.12f, 0f, 0f), turn), new Vector3(0.42f, 0.55f, 0.3f), colours[i], 6, 8, turn);
        }
        return shape;
    }

    public static Color DebrisColour(string identifier) => identifier switch
    {
        "DEST_Barrel" => Red,
        "DEST_Crate" => Wood,
        "DEST_Buoy" => White,
        "DEST_Cone" => Orange,
        "DEST_Sandcastle" => Sand,
        "DEST_Beachball" => Yellow,
        "DEST_Umbrella" => Blue,
        "DEST_IceBlock" => Ice,
        _ => White,
    };

    /// <summary>A water cannon on a post, its barrel along +x and tilted towards the slide.</summary>
    public static Mesh Cannon() => Cached("Cannon", () => new ShapeMesh()
        .Cylinder(new Vector3(0f, -0.9f, 0f), 0.12f, 0.12f, 0.9f, Steel, 6)
        .Cylinder(Vector3.Zero, 0.22f, 0.16f, 0.9f, Yellow, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f))
        .Ellipsoid(Vector3.Zero, new Vector3(0.28f, 0.28f, 0.28f), Blue, 6, 8));

    /// <summary>A coin (or a stack of them) standing up, facing the race camera along z.</summary>
    public static Mesh Coin(int discs) => Cached("Coin" + discs, () =>
    {
        // The key holds the disc count, so each stack size has its own mesh. A count of zero gives
        // a shape with nothing in it.
        var shape = new ShapeMesh();
        for (int i = 0; i < discs; i++)
        {
            // Centres the stack on the origin: three discs lie at z = -0.16, 0 and 0.16, a single
            // one at 0.
            var at = new Vector3(0f, 0f, (i - (discs - 1) * 0.5f) * 0.16f);
            shape.Cylinder(at + new Vector3(0f, 0f, -0.05f), 0.36f, 0.36f, 0.1f, White, 14, Lying);
            // The inner disc is 0.12 thick against 0.1 for the rim and starts 0.01 earlier, so it
            // stands out by 0.01 on both faces.
            shape.Cylinder(at + new Vector3(0f, 0f, -0.06f), 0.22f, 0.22f, 0.12f, new Color(1f, 0.95f, 0.6f), 10, Lying);
        }
        return shape;
    });
}
