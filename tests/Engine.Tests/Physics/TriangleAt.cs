/*
 * Wraps three corners as a convex shape, answering support queries with the corner farthest along
 * the given direction.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>A triangle at fixed corners as Jitter's general tests see it.</summary>
internal readonly struct TriangleAt : ISupportMappable
{
    private readonly JVector a, b, c;

    public TriangleAt(JVector a, JVector b, JVector c) => (this.a, this.b, this.c) = (a, b, c);

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        // Corners tied for farthest resolve to the earlier one, so equal queries give equal
        // answers.
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
