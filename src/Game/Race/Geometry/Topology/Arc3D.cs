using System.Numerics;

namespace Game.Race.Geometry.Topology;

/// <summary>An arc in the x-y plane from the origin heading +x; a positive radius bends towards +y.</summary>
public sealed class Arc3D : Curve3D
{
    public float Radius = 1f;
    /// <summary>The swept angle in degrees.</summary>
    public float Arc = 90f;

    private float Angle(float t) => Arc * t / 180f * MathF.PI;

    public override Vector3 Evaluate(float t)
    {
        float a = Angle(t);
        return new Vector3(MathF.Abs(Radius) * MathF.Sin(a), (1f - MathF.Cos(a)) * Radius, 0f);
    }

    public override Vector3 EvaluateUp(float t)
    {
        float a = Angle(t);
        return Radius > 0 ? new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) : new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
    }

    public override double EvaluateLength() => Math.Abs(Radius) * Arc / 180.0 * Math.PI;
}
