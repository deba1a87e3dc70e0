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

    // Spheres at random places around random triangles: wherever the centre is farther from the triangle than the radius
    // and a millimetre, Jitter's exact test finds no contact either, so passing over such triangles changes nothing.
    [Theory]
    [InlineData(0.35f, 11)]
    [InlineData(1.2f, 12)]
    public void ASphereFartherThanItsRadiusFromATriangleDoesNotTouchIt(float radius, int seed)
    {
        var random = new Random(seed);
        var sphere = new SphereShape(radius);
        float Next(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        int apart = 0;
        for (int sample = 0; sample < 4000; sample++)
        {
            var a = new JVector(Next(2f), Next(0.3f), Next(2f)) + new JVector(300f, 20f, -150f);
            var b = a + new JVector(1.5f + Next(1f), Next(0.5f), Next(0.5f));
            var c = a + new JVector(Next(0.5f), Next(0.5f), 1.5f + Next(1f));
            var centre = a + new JVector(Next(3f), Next(radius * 1.5f), Next(3f));
            var closest = PhysicsWorld.ClosestOnTriangle(centre, a, b, c);
            float reach = radius + 1e-3f;
            if (!((centre - closest).LengthSquared() > reach * reach)) continue;
            apart++;
            var triangle = new TriangleAt(a, b, c);
            Assert.False(NarrowPhase.MprEpa(triangle, sphere, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, centre,
                out _, out _, out _, out _), $"sample {sample}");
        }
        Assert.True(apart > 1000, $"{apart} spheres apart");
    }

    private readonly struct TriangleAt : ISupportMappable
    {
        private readonly JVector a, b, c;

        public TriangleAt(JVector a, JVector b, JVector c) => (this.a, this.b, this.c) = (a, b, c);

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }
}
