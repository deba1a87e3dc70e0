/*
 * Sets up the world that the physics tests share: the fixture owns a headless host, static
 * builders put bodies, boxes and grids into it, and CallbackRecorder notes what a component is
 * told. A fixture has to exist before a builder is called, since its constructor defines the layer
 * names that the builders look up. Tests advance the world through Step and dispose the fixture,
 * which disposes the host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless world stepping one 0.01 s physics step per frame, with builders for test bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.01f;

    public static readonly (int Index, string Name)[] TestLayers = { (8, "Track"), (9, "Obstacle"), (11, "Character"), (12, "Ride") };

    public PhysicsFixture()
    {
        Host = new TestHost(frameDelta: Dt);
        // Equal to the host's frame length, so that a frame runs one physics step; tests rely on
        // this when they turn step counts into times.
        Time.FixedDeltaTime = Dt;
        // The layers the tests' bodies sit on, named as a game would.
        foreach (var (index, name) in TestLayers) Layers.Define(index, name);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => (PhysicsWorld)Host.World.Physics!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    public static SceneObject Object(string name, Vector3 position, string layer = "Default")
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        return obj;
    }

    public static SphereCollider Ball(string name, Vector3 position, float radius = 0.5f, string layer = "Default", bool body = true)
    {
        var obj = Object(name, position, layer);
        // With body false the sphere has no RigidBody of its own, as for a fixed pickup.
        if (body) obj.AddComponent<RigidBody>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, string layer = "Default")
    {
        var box = Object(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A flat square grid of <paramref name="cells"/>² quads in the x-z plane facing up.</summary>
    public static MeshCollider Plane(string name, Vector3 position, float size, int cells, string layer = "Track")
    {
        var (vertices, triangles) = Grid(size, cells, (_, _) => 0f);
        var mesh = Object(name, position, layer).AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }

    /// <summary>Grid vertices with the height function's y; two triangles per cell, wound to face up.</summary>
    public static (Vector3[] Vertices, int[] Triangles) Grid(float size, int cells, Func<float, float, float> height)
    {
        // One more vertex than cells along a side: 3 cells need 4, so 16 in all.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = -size / 2 + size * x / cells, pz = -size / 2 + size * z / cells;
                vertices[z * n + x] = new Vector3(px, height(px, pz), pz);
            }
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                // i + n is the neighbour along z and i + 1 the one along x; going round from z to
                // x makes the normal point to +y. Cell (x, z) gets triangle 2 * (z * cells + x)
                // and the next.
                triangles.AddRange(new[] { i, i + n, i + 1, i + 1, i + n, i + n + 1 });
            }
        return (vertices, triangles.ToArray());
    }
}

/// <summary>Records the volume and contact callbacks its object receives.</summary>
internal sealed class CallbackRecorder : Component
{
    public readonly List<string> Log = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnVolumeEntered(Collider other) => Log.Add("entered " + other.Name);
    protected internal override void OnVolumeStayed(Collider other) => Log.Add("stayed " + other.Name);
    protected internal override void OnVolumeLeft(Collider other) => Log.Add("left " + other.Name);

    protected internal override void OnCollided(Collision collision) => Record("collided", collision);
    protected internal override void OnContactStayed(Collision collision) => Record("contact-stayed", collision);
    protected internal override void OnContactLeft(Collision collision) => Record("contact-left", collision);

    private void Record(string kind, Collision collision)
    {
        Log.Add(kind + " " + collision.Collider.Name);
        // A copy is stored, not the instance passed to the callback, so tests can compare events
        // from different steps.
        Collisions.Add(collision.Copy());
    }

    /// <summary>
    /// The added space makes the kind match as a whole word, whichever collider is named after it.
    /// </summary>
    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix + " ", StringComparison.Ordinal));
}
