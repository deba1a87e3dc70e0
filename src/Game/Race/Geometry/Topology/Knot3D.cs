/*
 * Traces a closed curve whose distance from the y axis swings between one and three times Radius,
 * because r runs from 1 to 3.
 */
using System.Numerics;

namespace Game.Race.Geometry.Topology;

/// <summary>A (p, q) torus knot.</summary>
public sealed class Knot3D : Curve3D
{
    public float Radius = 1f;
    public int p = 3;
    public int q = 5;

    public Knot3D() => Closed = true;

    public override Vector3 Evaluate(float t)
    {
        float a = 2f * MathF.PI * t;
        float r = MathF.Cos(q * a) + 2f;
        return Radius * new Vector3(r * MathF.Cos(p * a), -MathF.Sin(q * a), r * MathF.Sin(p * a));
    }
}
