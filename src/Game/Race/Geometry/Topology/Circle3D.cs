/*
 * Evaluates a closed circle around the origin, where t from 0 to 1 makes one turn that starts on
 * the z axis.
 */
using System.Numerics;

namespace Game.Race.Geometry.Topology;

/// <summary>A circle in the x-z plane; derivatives are by the angle (only their directions are used).</summary>
public sealed class Circle3D : Curve3D
{
    public float Radius = 1f;

    public Circle3D() => Closed = true;

    public override Vector3 Evaluate(float t)
    {
        float a = 2f * MathF.PI * t;
        return new Vector3(Radius * MathF.Sin(a), 0f, Radius * MathF.Cos(a));
    }

    public override double EvaluateLength() => Math.Abs(Radius) * 2 * Math.PI;

    /// <summary>
    /// The point comes first, then the derivative, without the factor 2 pi that a derivative by t
    /// would have. With radius 2 and t = 0.25 the point is (2, 0, 0) and the derivative (0, 0, -2).
    /// </summary>
    public override Vector3[] Derivative1(float t)
    {
        float a = 2f * MathF.PI * t;
        return new[] { Evaluate(t), new Vector3(Radius * MathF.Cos(a), 0f, -Radius * MathF.Sin(a)) };
    }

    public override Vector3[] Derivative2(float t)
    {
        float a = 2f * MathF.PI * t;
        return new[] { Evaluate(t), new Vector3(Radius * MathF.Cos(a), 0f, -Radius * MathF.Sin(a)), new Vector3(-Radius * MathF.Sin(a), 0f, -Radius * MathF.Cos(a)) };
    }
}
