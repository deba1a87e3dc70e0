/*
 * Times one downhill ride on two physics set-ups and prints the cost of a step and of a raycast
 * for each, with their ratios. Track.Build makes one mesh that the runs share; Engine and Bare
 * each build a new world from it and from Track's constants, advance it and return a Result, and
 * Best folds the repeated runs together. Engine can also run through whole host frames, where
 * Driver does the push and the ray. The ratios compare like with like only while shapes, mass,
 * inertia, drag and drive agree in both methods, so change them together.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using PhysicsApi = Engine.Physics.Physics;

// A ride of two spheres and a capsule slides down a curved 20,000-triangle channel; every step casts one ray
// at the channel. The same scene runs through the engine's physics and on bare Jitter2.
const int Steps = 6000;
const float Dt = 0.01f;

var track = Track.Build();
Console.WriteLine($"Physics.Bench: {track.Triangles.Length / 3} triangles, {Steps} steps of {Dt} s, one raycast per step");

// Warm both paths up (JIT), then take the best of three interleaved runs of each.
Engine(track, 300);
Engine(track, 300, viaFrames: true);
Bare(track, 300);
// A default Result has a StepUs of 0, which Best reads as no run yet.
Result engine = default, bare = default, frames = default;
for (int run = 0; run < 3; run++)
{
    engine = Best(engine, Engine(track, Steps));
    bare = Best(bare, Bare(track, Steps));
    frames = Best(frames, Engine(track, Steps, viaFrames: true));
}

Console.WriteLine();
Console.WriteLine("                      engine     bare Jitter2   ratio");
Console.WriteLine($"step (µs)          {engine.StepUs,9:F2}   {bare.StepUs,12:F2}   {engine.StepUs / bare.StepUs,5:F2}");
Console.WriteLine($"raycast (µs)       {engine.RayUs,9:F2}   {bare.RayUs,12:F2}   {engine.RayUs / bare.RayUs,5:F2}");
Console.WriteLine($"step + raycast (µs){engine.StepUs + engine.RayUs,9:F2}   {bare.StepUs + bare.RayUs,12:F2}   {(engine.StepUs + engine.RayUs) / (bare.StepUs + bare.RayUs),5:F2}");
Console.WriteLine($"distance travelled {engine.Distance,9:F1} m {bare.Distance,10:F1} m");
Console.WriteLine($"ray hits           {engine.Hits,9} {bare.Hits,12}   (a bare ray can slip through a shared edge)");
// Here StepUs covers the whole frame, ray included, so no separate ray time is printed.
Console.WriteLine($"whole engine frame with that step and ray: {frames.StepUs:F2} µs ({frames.Distance:F1} m, {frames.Hits} hits)");

static Result Engine(Track track, int steps, bool viaFrames = false)
{
    using var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")), frameDelta: Dt);
    Time.FixedDeltaTime = Dt;
    Layers.Define(8, "Track");
    Layers.Define(12, "Ride");
    var physics = (PhysicsWorld)host.World.Physics!;
    var ground = new SceneObject("Track") { Layer = Layers.NameToLayer("Track") };
    ground.AddComponent<MeshCollider>().SetMesh(track.Vertices, track.Triangles);

    var ride = new SceneObject("Ride") { Layer = Layers.NameToLayer("Ride") };
    ride.Transform.Position = Track.Start;
    var body = ride.AddComponent<Engine.Physics.RigidBody>();
    foreach (float x in new[] { -0.5f, 0.5f })
    {
        var sphere = ride.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(x, 0f, 0f);
        sphere.Radius = 0.2f;
    }
    var capsule = ride.AddComponent<CapsuleCollider>();
    capsule.Direction = 0;
    capsule.Radius = 0.2f;
    // Height counts the round ends: 1.4 - 2 × 0.2 = 1.0, the length Bare gives its capsule. The
    // ends are therefore centred on the two spheres at x = ±0.5.
    capsule.Height = 1.4f;
    body.Mass = 1f;
    body.CenterOfMass = Vector3.Zero;
    body.InertiaTensor = Track.Inertia;
    body.Drag = Track.Drag;
    body.AngularDrag = Track.AngularDrag;
    body.ContinuousCollision = true;
    // The mask leaves out the Ride layer, as the ray starts inside the ride's own colliders.
    int mask = Layers.GetMask("Track");

    long stepTicks = 0, rayTicks = 0;
    int hits = 0;
    var clock = new Stopwatch();
    if (viaFrames)
    {
        // The whole engine frame loop: the drive and the ray come from a component's physics step.
        var driver = ride.AddComponent<Driver>();
        driver.mask = mask;
        clock.Restart();
        host.Step(steps);
        double frameUs = clock.Elapsed.TotalMicroseconds / steps;
        // The ray ran inside the timed frames, so its own time is reported as 0.
        return new Result(frameUs, 0, Vector3.Distance(Track.Start, ride.Transform.Position), driver.hits);
    }
    for (int i = 0; i < steps; i++)
    {
        clock.Restart();
        body.AddForce(Track.Drive, ForceMode.Acceleration);
        physics.Step(Dt);
        stepTicks += clock.ElapsedTicks;
        clock.Restart();
        if (PhysicsApi.Raycast(body.WorldCenterOfMass, -Vector3.UnitY, out _, 2f, mask)) hits++;
        rayTicks += clock.ElapsedTicks;
    }
    float distance = Vector3.Distance(Track.Start, ride.Transform.Position);
    return new Result(Us(stepTicks, steps), Us(rayTicks, steps), distance, hits);
}

static Result Bare(Track track, int steps)
{
    // These solver settings are written by hand; the comparison holds only while they match what
    // the engine's world uses.
    using var world = new JWorld { Gravity = new JVector(0f, -9.81f, 0f), SolverIterations = (6, 4), SubstepCount = 1 };
    world.SolveMode = Jitter2.SolveMode.Deterministic;
    var mesh = new TriangleMesh(track.Vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray(), track.Triangles, true);
    var ground = world.CreateRigidBody();
    ground.MotionType = MotionType.Static;
    ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);

    var body = world.CreateRigidBody();
    body.Position = new JVector(Track.Start.X, Track.Start.Y, Track.Start.Z);
    // Jitter's capsule stands along y, so a quarter turn about z lays it along x, like Direction 0
    // in Engine.
    var ninety = JMatrix.CreateRotationZ(-MathF.PI / 2f);
    body.AddShapes(new RigidBodyShape[]
    {
        new TransformedShape(new SphereShape(0.2f), new JVector(-0.5f, 0f, 0f), JMatrix.Identity),
        new TransformedShape(new SphereShape(0.2f), new JVector(0.5f, 0f, 0f), JMatrix.Identity),
        new TransformedShape(new CapsuleShape(0.2f, 1.0f), JVector.Zero, ninety),
    }, MassInertiaUpdateMode.Preserve);
    // Preserve skipped deriving mass from the shapes, so mass and inertia are set here. The six
    // values are the upper triangle of the symmetric matrix, and false means they are not
    // inverses.
    body.SetMassInertia(new JSymmetricMatrix(Track.Inertia.X, 0f, 0f, Track.Inertia.Y, 0f, Track.Inertia.Z), 1f, false);
    // Jitter takes the share of velocity lost per step, so drag is converted to divide velocity by
    // 1 + drag × Dt. Linear: 0.3 × 0.01 = 0.003, and 1 - 1/1.003 is about 0.00299. The result
    // depends on Dt.
    body.Damping = (1f - 1f / (1f + Track.Drag * Dt), 1f - 1f / (1f + Track.AngularDrag * Dt));
    body.EnableCcd = true;

    long stepTicks = 0, rayTicks = 0;
    int hits = 0;
    var clock = new Stopwatch();
    var down = new JVector(0f, -1f, 0f);
    for (int i = 0; i < steps; i++)
    {
        clock.Restart();
        // An acceleration applied by hand: 2 × 0.01 adds 0.02 m/s along x each step, whatever the
        // mass.
        body.Velocity += new JVector(Track.Drive.X, Track.Drive.Y, Track.Drive.Z) * Dt;
        // False keeps the step on the calling thread.
        world.Step(Dt, false);
        stepTicks += clock.ElapsedTicks;
        clock.Restart();
        // The filter accepts only track triangles; without it the ray could hit the ride it starts
        // in.
        if (world.DynamicTree.RayCast(body.Position, down, 2f, p => p is TriangleShape, null, out _, out _, out _)) hits++;
        rayTicks += clock.ElapsedTicks;
    }
    var p = body.Position;
    float distance = Vector3.Distance(Track.Start, new Vector3(p.X, p.Y, p.Z));
    return new Result(Us(stepTicks, steps), Us(rayTicks, steps), distance, hits);
}

// Takes each minimum separately, so 5 and 2 µs with 6 and 1 µs give 5 and 1, a pair no single run
// had. Distance and Hits stay those of the first run.
static Result Best(Result a, Result b) => a.StepUs == 0 ? b : a with
{
    StepUs = Math.Min(a.StepUs, b.StepUs),
    RayUs = Math.Min(a.RayUs, b.RayUs),
};

// Multiplying by the double 1e6 first avoids integer division.
static double Us(long ticks, int count) => ticks * 1e6 / Stopwatch.Frequency / count;

/// <summary>
/// Distance is the straight line from Track.Start to the final position, not the length of the
/// path.
/// </summary>
internal readonly record struct Result(double StepUs, double RayUs, float Distance, int Hits);

/// <summary>Drives the ride and casts its ray in each physics step, as the game's ride does.</summary>
internal sealed class Driver : Component
{
    public int mask;
    public int hits;

    protected internal override void OnPhysicsStep()
    {
        var body = GetComponent<Engine.Physics.RigidBody>()!;
        body.AddForce(Track.Drive, ForceMode.Acceleration);
        if (PhysicsApi.Raycast(body.WorldCenterOfMass, -Vector3.UnitY, out _, 2f, mask)) hits++;
    }
}

/// <summary>A channel with a U-shaped cross-section that falls along +x and winds in height.</summary>
internal sealed class Track
{
    public const int Along = 200, Across = 50;
    public const float Length = 400f, HalfWidth = 3f;
    /// <summary>
    /// Starts 5 m inside the upper end, with the centre 0.4 above the floor, twice the shapes'
    /// radius, so the ride drops onto the track.
    /// </summary>
    public static readonly Vector3 Start = new(-Length / 2f + 5f, Height(-Length / 2f + 5f, 0f) + 0.4f, 0f);
    public static readonly Vector3 Inertia = new(0.0185f, 0.266f, 0.2685f);
    public static readonly Vector3 Drive = new(2f, 0f, 0f);
    public const float Drag = 0.3f, AngularDrag = 1f;

    public required Vector3[] Vertices { get; init; }
    public required int[] Triangles { get; init; }

    /// <summary>
    /// The slope along x is -0.15 + 0.05 cos(x / 12), between -0.20 and -0.10, so the floor never
    /// rises towards +x. The z term lifts the edges at ±3 by 4.5.
    /// </summary>
    public static float Height(float x, float z) => -0.15f * x + 0.6f * MathF.Sin(x / 12f) + 0.5f * z * z;

    public static Track Build()
    {
        // A grid has one more vertex than cells each way: 201 × 51 = 10,251.
        var vertices = new Vector3[(Along + 1) * (Across + 1)];
        for (int i = 0; i <= Along; i++)
            for (int j = 0; j <= Across; j++)
            {
                float x = -Length / 2f + Length * i / Along;
                float z = -HalfWidth + 2f * HalfWidth * j / Across;
                vertices[i * (Across + 1) + j] = new Vector3(x, Height(x, z), z);
            }
        var triangles = new List<int>(Along * Across * 6);
        for (int i = 0; i < Along; i++)
            for (int j = 0; j < Across; j++)
            {
                // Must follow the vertex layout above: a + 1 is the next vertex in z, b the next
                // in x. Cell 0 gives (0, 1, 51) and (51, 1, 52); z cross x is +y, hence upward
                // faces.
                int a = i * (Across + 1) + j, b = a + Across + 1;
                // Wound so the faces look up.
                triangles.AddRange(new[] { a, a + 1, b, b, a + 1, b + 1 });
            }
        return new Track { Vertices = vertices, Triangles = triangles.ToArray() };
    }
}
