using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The closed-form contact of spheres and capsules with mesh triangles, held against Jitter's general test.</summary>
public class RoundedContactTests
{
    /// <summary>A random triangle near (300, 20, -150) and a sphere or capsule at a random place and turn around it.</summary>
    private readonly struct Pose
    {
        public readonly JVector A, B, C, Face, Centre, From, To;
        public readonly JQuaternion Orientation;

        public Pose(Random random, float radius, float length)
        {
            float Next(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
            A = new JVector(Next(2f), Next(0.3f), Next(2f)) + new JVector(300f, 20f, -150f);
            B = A + new JVector(1.5f + Next(1f), Next(0.5f), Next(0.5f));
            C = A + new JVector(Next(0.5f), Next(0.5f), 1.5f + Next(1f));
            Face = JVector.Normalize((B - A) % (C - A));
            Centre = (A + B + C) * (1f / 3f) + new JVector(Next(2f), Next(radius + 0.5f * length), Next(2f));
            Orientation = JQuaternion.Normalize(new JQuaternion(Next(1f), Next(1f), Next(1f), Next(1f)));
            // Jitter's capsule runs along its y axis.
            var half = JVector.Transform(new JVector(0f, 0.5f * length, 0f), Orientation);
            From = Centre - half;
            To = Centre + half;
        }
    }

    public static TheoryData<float, float, int> Shapes => new()
    {
        { 0.2f, 0f, 21 },
        { 0.9f, 0f, 22 },
        { 0.2f, 1f, 23 },
        { 0.16f, 0.43f, 24 },
    };

    // The nearest points are those of the core and the triangle: no point along the core comes nearer the triangle.
    [Theory, MemberData(nameof(Shapes))]
    public void TheNearestPointsOfCoreAndTriangleAreTheNearestAlongTheCore(float radius, float length, int seed)
    {
        var random = new Random(seed);
        for (int sample = 0; sample < 1500; sample++)
        {
            var p = new Pose(random, radius, length);
            float squared = PhysicsWorld.ClosestCorePoints(p.From, p.To, p.A, p.B, p.C, out var onTriangle, out var onCore);
            float sampled = float.MaxValue;
            for (int k = 0; k <= 400; k++)
            {
                var q = p.From + (p.To - p.From) * (k / 400f);
                sampled = MathF.Min(sampled, (q - PhysicsWorld.ClosestOnTriangle(q, p.A, p.B, p.C)).Length());
            }
            float distance = MathF.Sqrt(squared);
            Assert.True(distance <= sampled + 1e-4f && distance >= sampled - length / 400f - 1e-4f, $"sample {sample}: {distance} against {sampled} sampled");
            Assert.True(MathF.Abs(distance - (onCore - onTriangle).Length()) < 1e-4f, $"sample {sample}: the points are not the distance apart");
            Assert.True((PhysicsWorld.ClosestOnTriangle(onTriangle, p.A, p.B, p.C) - onTriangle).Length() < 1e-4f, $"sample {sample}: the point is off the triangle");
            float along = JVector.Dot(onCore - p.From, p.To - p.From) / MathF.Max(1e-12f, (p.To - p.From).LengthSquared());
            Assert.True((p.From + (p.To - p.From) * along - onCore).Length() < 1e-4f && along is >= -1e-4f and <= 1f + 1e-4f, $"sample {sample}: the point is off the core");
        }
    }

    // Away from touching (2 mm either way) the closed form and Jitter's MPR/EPA agree on contact; where the core is
    // clear of the triangle (by a millimetre) the closed form's way out is the shortest (Jitter's is never shorter)
    // and, for the depths a step leaves (under 60% of the radius), the two agree on depth and normal; the closed
    // form's way out always leaves the shape clear of the triangle.
    [Theory, MemberData(nameof(Shapes))]
    public void TheClosedFormAgreesWithJittersGeneralTest(float radius, float length, int seed)
    {
        var random = new Random(seed);
        RigidBodyShape shape = length > 0f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        int compared = 0, loose = 0, crossing = 0;
        for (int sample = 0; sample < 4000; sample++)
        {
            var p = new Pose(random, radius, length);
            float distance = MathF.Sqrt(PhysicsWorld.CoreDistanceSquared(p.From, p.To, p.A, p.B, p.C));
            if (MathF.Abs(distance - radius) < 2e-3f) continue;
            bool closed = PhysicsWorld.RoundedContact(p.From, p.To, radius, p.A, p.B, p.C, p.Face, 0f, out var pointA, out var pointB, out var normal, out float depth);
            bool general = NarrowPhase.MprEpa(new TriangleAt(p.A, p.B, p.C), shape, JQuaternion.Identity, p.Orientation, JVector.Zero, p.Centre,
                out _, out _, out var jitterNormal, out float jitterDepth);
            Assert.True(closed == general, $"sample {sample}: closed form {closed}, Jitter {general} at distance {distance}");
            if (!closed) continue;
            Assert.True(MathF.Abs(depth - JVector.Dot(pointA - pointB, normal)) < 1e-4f, $"sample {sample}: the points are not the depth apart");
            var outFrom = p.From + normal * depth;
            var outTo = p.To + normal * depth;
            Assert.True(MathF.Sqrt(PhysicsWorld.CoreDistanceSquared(outFrom, outTo, p.A, p.B, p.C)) >= radius - 1e-4f, $"sample {sample}: still inside after its way out: {MathF.Sqrt(PhysicsWorld.CoreDistanceSquared(outFrom, outTo, p.A, p.B, p.C))} at distance {distance} depth {depth}");
            if (distance < 1e-3f)
            {
                crossing++;
                continue;
            }
            Assert.True(depth <= jitterDepth + 1e-4f, $"sample {sample}: depth {depth}, Jitter's {jitterDepth}");
            if (depth > 0.6f * radius) continue;
            compared++;
            float agreement = JVector.Dot(normal, jitterNormal);
            Assert.True(MathF.Abs(depth - jitterDepth) < 2e-3f && agreement > 0.985f, $"sample {sample}: depth {depth} against {jitterDepth}, normals' cosine {agreement}");
            if (MathF.Abs(depth - jitterDepth) > 2e-4f || agreement < 0.9995f) loose++;
        }
        Assert.True(compared > 150, $"{compared} contacts compared");
        // Jitter's MPR is approximate at shallow depths (its EPA refines deeper ones): most agree closely all the same.
        Assert.True(loose * 10 < compared, $"{loose} of {compared} contacts agree only loosely");
        if (length > 0f) Assert.True(crossing > 10, $"{crossing} cores through the triangle");
    }

    // A sphere swept at random from random places past random triangles: away from grazing (3 mm), the closed form
    // and Jitter's sweep agree on whether it meets the triangle, and where, when and by which normal it does.
    [Theory]
    [InlineData(0.2f, 31)]
    [InlineData(0.5f, 32)]
    [InlineData(1.5f, 33)]
    public void ASweptSphereMeetsATriangleWhereJittersSweepHasItMeetIt(float radius, int seed)
    {
        var random = new Random(seed);
        float Next(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        var sphere = SupportPrimitives.CreateSphere(radius);
        int hits = 0, misses = 0;
        for (int sample = 0; sample < 2000; sample++)
        {
            var p = new Pose(random, radius, 0f);
            var start = p.Centre + new JVector(Next(3f), Next(3f), Next(3f));
            // Half the sweeps aimed near the triangle, half anywhere.
            var aim = (p.A + p.B + p.C) * (1f / 3f) + new JVector(Next(1.5f), Next(1.5f), Next(1.5f)) - start;
            var sweep = sample % 2 == 0 ? aim * (0.5f + (float)random.NextDouble()) : new JVector(Next(1f), Next(1f), Next(1f)) * 3f;
            if (!(sweep.Length() > 0.1f)) continue;
            // How near the centre's path comes to the triangle, and when first within the radius.
            float nearest = float.MaxValue;
            for (int k = 0; k <= 4000; k++)
                nearest = MathF.Min(nearest, (start + sweep * (k / 400f) - PhysicsWorld.ClosestOnTriangle(start + sweep * (k / 400f), p.A, p.B, p.C)).Length());
            float startDistance = (start - PhysicsWorld.ClosestOnTriangle(start, p.A, p.B, p.C)).Length();
            if (MathF.Abs(nearest - radius) < 3e-3f || startDistance < radius + 3e-3f) continue;
            bool closed = MeshShape.SphereSweep(start, radius, sweep, p.A, p.B, p.C, out var pointA, out var pointB, out var normal, out float lambda);
            bool general = NarrowPhase.Sweep(sphere, new TriangleAt(p.A, p.B, p.C), JQuaternion.Identity, JQuaternion.Identity, start, JVector.Zero,
                sweep, JVector.Zero, out var jitterA, out var jitterB, out var jitterNormal, out float jitterLambda) && jitterLambda <= 10f;
            // Past ten sweeps the samples above do not look.
            if (closed && lambda > 10f) closed = false;
            Assert.True(closed == general, $"sample {sample}: closed form {closed} at {lambda}, Jitter {general} at {jitterLambda}; nearest {nearest}");
            if (!closed)
            {
                misses++;
                continue;
            }
            hits++;
            float length = sweep.Length();
            Assert.True(MathF.Abs(lambda - jitterLambda) * length < 2e-3f, $"sample {sample}: at {lambda}, Jitter at {jitterLambda}");
            // Jitter's sweep stops within its tolerance of the touch: its points are near, the closed form's exact.
            Assert.True((pointB - jitterB).Length() < 1.5e-2f && (pointA - jitterA).Length() < 1.5e-2f, $"sample {sample}: touches at {pointB} ({pointA}), Jitter at {jitterB} ({jitterA})");
            Assert.True(JVector.Dot(normal, jitterNormal) > 0.99f, $"sample {sample}: normal {normal}, Jitter's {jitterNormal}");
            // Where it touches it is the radius from the triangle and no nearer before.
            var centre = start + sweep * lambda;
            Assert.True(MathF.Abs((centre - PhysicsWorld.ClosestOnTriangle(centre, p.A, p.B, p.C)).Length() - radius) < 1e-3f, $"sample {sample}: not touching");
            Assert.True((PhysicsWorld.ClosestOnTriangle(centre, p.A, p.B, p.C) - pointB).Length() < 1e-3f && (pointA - (centre + normal * radius - sweep * lambda)).Length() < 1e-3f,
                $"sample {sample}: the points are not where the sphere touches");
        }
        Assert.True(hits > 200 && misses > 200, $"{hits} hits, {misses} misses");
    }

    private static readonly JVector A = new(0f, 0f, 0f), B = new(0f, 0f, 3f), C = new(4f, 0f, 0f);

    // A capsule lying along the face touches it along the part of its core over the triangle; tilted or over the
    // triangle's plane beside it, or in contact by another normal, it does not lie along it.
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 0.5f, 0f, 0f, 1f)]
    [InlineData(-1f, 0.5f, 2f, 0.5f, 0f, 1f / 3f, 1f)]
    [InlineData(-1f, 1f, 5f, 1f, 0f, 0.16667f, 0.61111f)]
    [InlineData(1f, -2f, 1f, -0.5f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 2f, 0.5f, 0.03f, 0f, 0f)]
    [InlineData(0.5f, 5f, 2f, 5f, 0f, 0f, 0f)]
    public void ACapsuleLyingAlongTheFaceTouchesItOverThePartAboveTheTriangle(float fx, float fz, float tx, float tz, float rise, float start, float end)
    {
        var face = JVector.Normalize((B - A) % (C - A));
        var from = new JVector(fx, 0.15f, fz);
        var to = new JVector(tx, 0.15f + rise, tz);
        bool along = PhysicsWorld.LiesAlong(from, to, face, face, A, B, C, out float first, out float last);
        Assert.Equal(end > start, along);
        if (!along) return;
        Assert.Equal(start, first, 3);
        Assert.Equal(end, last, 3);
        Assert.False(PhysicsWorld.LiesAlong(from, to, JVector.Normalize(face + new JVector(0.2f, 0f, 0f)), face, A, B, C, out _, out _));
    }

    // A capsule lying across the track as the ride's does, dropped on a flat mesh, a mesh banked along its axis and a
    // curved trough along it: it comes down onto the surface without sinking in (Jitter rests it about 2 cm in), lies
    // along it, and comes to rest on the flat, slides down the bank and stays in the trough's bottom.
    [Theory]
    [InlineData("flat")]
    [InlineData("banked")]
    [InlineData("curved")]
    public void ACapsuleLiesAlongFlatBankedAndCurvedMeshesAndRestsOrSlides(string surface)
    {
        using var fx = new PhysicsFixture();
        const float radius = 0.2f, bank = 0.2f;
        Func<float, float, float> height = surface switch
        {
            "banked" => (x, _) => x * MathF.Tan(bank),
            "curved" => (_, z) => 0.4f * z * z,
            _ => (_, _) => 0f,
        };
        var (vertices, triangles) = PhysicsFixture.Grid(12f, 24, height);
        PhysicsFixture.Object("Ground", Vector3.Zero, "Track").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        var obj = PhysicsFixture.Object("Capsule", new Vector3(0f, 0.6f, 0.15f), "Ride");
        var body = obj.AddComponent<RigidBody>();
        body.AngularDrag = 1f;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 1.4f;
        capsule.Direction = 0;

        // The surface's normal under a point, and the point's clearance from the surface's tangent plane there.
        Vector3 Normal(Vector3 p) => Vector3.Normalize(new Vector3(height(p.X - 1e-3f, p.Z) - height(p.X + 1e-3f, p.Z), 2e-3f, height(p.X, p.Z - 1e-3f) - height(p.X, p.Z + 1e-3f)));
        float Clearance(Vector3 p) => (p.Y - height(p.X, p.Z)) * Normal(p).Y;
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 400; frame++)
        {
            fx.Step();
            if (frame > 60) lowest = MathF.Min(lowest, Clearance(obj.Transform.Position));
        }
        var position = obj.Transform.Position;
        var axis = Vector3.Transform(Vector3.UnitX, obj.Transform.Rotation);
        Assert.True(lowest > radius - 0.025f, $"{surface}: sank to {lowest} above the surface");
        Assert.True(Clearance(position) < radius + 0.01f, $"{surface}: {Clearance(position)} above the surface at the end");
        Assert.True(MathF.Abs(Vector3.Dot(axis, Normal(position))) < 0.02f, $"{surface}: its axis {axis} does not lie along the surface");
        if (surface == "flat")
            Assert.True(body.Velocity.Length() < 0.01f && body.AngularVelocity.Length() < 0.01f, $"flat: still moving at {body.Velocity}, spinning at {body.AngularVelocity}");
        if (surface == "banked") Assert.True(position.X < -0.5f, $"banked: it did not slide down ({position})");
        if (surface == "curved") Assert.InRange(position.Z, -0.15f, 0.15f);
    }
}
