using System.Numerics;

namespace Game.Core.Geometry;

/// <summary>The engine's normalising rule: a vector of length 0.00001 or less becomes zero.</summary>
public static class VectorMath
{
    public const float NormalizeEpsilon = 0.00001f;

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }
}
