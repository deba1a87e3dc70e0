using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The mesh contacts' overlap test gives Jitter's results bit for bit (the built-in ghost recordings replay on them),
/// and its refinement of the last contact gives what Jitter's test with no depth threshold gives.
/// </summary>
public class PortalSolverTests
{
    private readonly struct Triangle : ISupportMappable
    {
        private readonly JVector a, b, c;

        public Triangle(JVector a, JVector b, JVector c) => (this.a, this.b, this.c) = (a, b, c);

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }

    private static RigidBodyShape Shape(string kind) => kind switch
    {
        "sphere" => new SphereShape(0.35f),
        "capsule" => new CapsuleShape(0.25f, 0.9f),
        "box" => new BoxShape(0.6f, 0.3f, 0.9f),
        // An offset, turned capsule, as a collider's shape on its body.
        _ => new TransformedShape(new CapsuleShape(0.2f, 0.7f), new JVector(0.1f, -0.2f, 0.3f),
            JMatrix.CreateRotationZ(0.7f) * JMatrix.CreateRotationX(0.3f)),
    };

    private static JVector Random(Random random, float scale) =>
        new((float)(random.NextDouble() * 2 - 1) * scale, (float)(random.NextDouble() * 2 - 1) * scale, (float)(random.NextDouble() * 2 - 1) * scale);

    private static JQuaternion Orientation(Random random)
    {
        var q = new JQuaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        return JQuaternion.Normalize(q);
    }

    private static void AssertSame(in JVector expected, in JVector actual, string what, int sample)
    {
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                    && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                    && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z),
            $"{what} of sample {sample}: expected {expected}, got {actual}");
    }

    // Shapes resting on, sunk into and standing off a triangle of a slope, at random poses: every result of both tests
    // is Jitter's to the bit, shallow contacts (refined) and deep ones (refined by the first test already) among them.
    [Theory]
    [InlineData("sphere", 1)]
    [InlineData("capsule", 2)]
    [InlineData("box", 3)]
    [InlineData("offset capsule", 4)]
    public void TheTestAndItsRefinementMatchJitterToTheBit(string kind, int seed)
    {
        var random = new Random(seed);
        var shape = Shape(kind);
        var solver = new PortalSolver();
        int hits = 0, refined = 0, deep = 0;
        for (int sample = 0; sample < 3000; sample++)
        {
            var triangle = new Triangle(Random(random, 0.2f) + new JVector(-1.5f, 0f, -1f), Random(random, 0.2f) + new JVector(1.5f, 0.1f, -1f),
                Random(random, 0.2f) + new JVector(0f, -0.1f, 1.6f));
            var meshOrientation = sample % 3 == 0 ? JQuaternion.Identity : Orientation(random);
            var meshPosition = Random(random, 5f);
            var orientation = Orientation(random);
            // Mostly within the shape's size of the triangle's plane, across it and beyond its sides.
            var local = new JVector((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 0.9 - 0.45), (float)(random.NextDouble() * 4 - 2));
            var position = JVector.Transform(local, meshOrientation) + meshPosition;

            bool expected = NarrowPhase.MprEpa(triangle, shape, meshOrientation, orientation, meshPosition, position,
                out var pointA, out var pointB, out var normal, out float penetration);
            bool actual = solver.Solve(triangle, shape, meshOrientation, orientation, meshPosition, position,
                out var gotA, out var gotB, out var gotNormal, out float gotPenetration);
            Assert.Equal(expected, actual);
            if (!expected) continue;
            hits++;
            AssertSame(pointA, gotA, "point A", sample);
            AssertSame(pointB, gotB, "point B", sample);
            AssertSame(normal, gotNormal, "normal", sample);
            Assert.Equal(BitConverter.SingleToInt32Bits(penetration), BitConverter.SingleToInt32Bits(gotPenetration));
            if (penetration > 0.02f) deep++;
            if (penetration < 0f) continue;

            Assert.True(NarrowPhase.MprEpa(triangle, shape, meshOrientation, orientation, meshPosition, position,
                out var refinedA, out var refinedB, out var refinedNormal, out float refinedPenetration, 0f));
            solver.Refine(triangle, shape, ref gotA, ref gotB, ref gotNormal, ref gotPenetration);
            AssertSame(refinedA, gotA, "refined point A", sample);
            AssertSame(refinedB, gotB, "refined point B", sample);
            AssertSame(refinedNormal, gotNormal, "refined normal", sample);
            Assert.Equal(BitConverter.SingleToInt32Bits(refinedPenetration), BitConverter.SingleToInt32Bits(gotPenetration));
            if (BitConverter.SingleToInt32Bits(refinedPenetration) != BitConverter.SingleToInt32Bits(penetration)) refined++;
        }
        // The samples reach every path: misses, shallow contacts that refinement changes, and deep ones.
        Assert.InRange(hits, 300, 2900);
        Assert.True(refined > 50, $"{refined} contacts refined");
        Assert.True(deep > 50, $"{deep} deep contacts");
    }
}
