using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The nearest point of a triangle, which lets a mesh pass over triangles a sphere cannot touch.</summary>
public class TriangleDistanceTests
{
    private static readonly JVector A = new(0f, 0f, 0f), B = new(4f, 0f, 0f), C = new(0f, 0f, 3f);

    // Each region of the triangle's plane, from above it: the three corners, the three sides and the face.
    [Theory]
    [InlineData(-1f, 2f, -1f, 0f, 0f, 0f)]
    [InlineData(6f, -1f, -0.5f, 4f, 0f, 0f)]
    [InlineData(-0.5f, 1f, 5f, 0f, 0f, 3f)]
    [InlineData(2f, 1f, -2f, 2f, 0f, 0f)]
    [InlineData(-3f, -2f, 1.5f, 0f, 0f, 1.5f)]
    [InlineData(4f, 0.5f, 3f, 2.56f, 0f, 1.08f)]
    [InlineData(1f, 0.7f, 1f, 1f, 0f, 1f)]
    public void TheNearestPointIsOnTheRegionThePointFaces(float px, float py, float pz, float x, float y, float z)
    {
        var closest = PhysicsWorld.ClosestOnTriangle(new JVector(px, py, pz), A, B, C);
        Assert.Equal(x, closest.X, 4);
        Assert.Equal(y, closest.Y, 4);
        Assert.Equal(z, closest.Z, 4);
    }

    // A segment through, above, beside and along a triangle, and a point (a sphere's core).
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, -1f, 1f, 0f)]
    [InlineData(0.5f, 2f, 0.5f, 1.5f, 2f, 0.5f, 4f)]
    [InlineData(-2f, 1f, -1f, -2f, 1f, 2f, 5f)]
    [InlineData(2f, 0f, -1f, 2f, 0f, -3f, 1f)]
    [InlineData(-1f, 0f, 1f, 3f, 0f, 1f, 0f)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.5f, 1f, 0.25f)]
    [InlineData(6f, 3f, 2f, 6f, 3f, 2f, 17f)]
    public void TheCoreDistanceIsTheNearestOfEndsSidesAndCrossing(float fx, float fy, float fz, float tx, float ty, float tz, float squared)
    {
        float distance = PhysicsWorld.CoreDistanceSquared(new JVector(fx, fy, fz), new JVector(tx, ty, tz), A, B, C);
        Assert.Equal(squared, distance, 3);
    }

    // Spheres and capsules at random places and turns around random triangles: wherever the core is farther from the
    // triangle than the radius and a millimetre, Jitter's exact test finds no contact either, so passing over such
    // triangles changes nothing.
    [Theory]
    [InlineData(0.35f, 0f, 11)]
    [InlineData(1.2f, 0f, 12)]
    [InlineData(0.25f, 0.9f, 13)]
    [InlineData(0.5f, 2f, 14)]
    public void AShapeFartherThanItsRadiusFromATriangleDoesNotTouchIt(float radius, float length, int seed)
    {
        var random = new Random(seed);
        RigidBodyShape shape = length > 0f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        float Next(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        int apart = 0, near = 0;
        for (int sample = 0; sample < 4000; sample++)
        {
            var a = new JVector(Next(2f), Next(0.3f), Next(2f)) + new JVector(300f, 20f, -150f);
            var b = a + new JVector(1.5f + Next(1f), Next(0.5f), Next(0.5f));
            var c = a + new JVector(Next(0.5f), Next(0.5f), 1.5f + Next(1f));
            var centre = a + new JVector(Next(3f), Next(radius + length), Next(3f));
            var orientation = JQuaternion.Normalize(new JQuaternion(Next(1f), Next(1f), Next(1f), Next(1f)));
            var half = JVector.Transform(new JVector(0f, 0.5f * length, 0f), orientation);
            float distance = PhysicsWorld.CoreDistanceSquared(centre - half, centre + half, a, b, c);
            float reach = radius + 1e-3f;
            if (!(distance > reach * reach)) continue;
            apart++;
            if (distance < (reach + 0.05f) * (reach + 0.05f)) near++;
            var triangle = new TriangleAt(a, b, c);
            Assert.False(NarrowPhase.MprEpa(triangle, shape, JQuaternion.Identity, orientation, JVector.Zero, centre,
                out _, out _, out _, out _), $"sample {sample}");
        }
        Assert.True(apart > 1000, $"{apart} shapes apart");
        Assert.True(near > 15, $"{near} shapes apart by less than 5 cm");
    }
}
