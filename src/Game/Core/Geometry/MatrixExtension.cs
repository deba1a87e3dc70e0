using System.Numerics;
using Engine.Core;

namespace Game.Core.Geometry;

/// <summary>Reads a frame matrix's columns back as vectors.</summary>
public static class MatrixExtension
{
    public static Vector3 Tangent(this Matrix4x4 m) => Xyz(m.GetColumn(0));

    public static Vector3 Normal(this Matrix4x4 m) => Xyz(m.GetColumn(1));

    public static Vector3 Binormal(this Matrix4x4 m) => Xyz(m.GetColumn(2));

    public static Vector3 Point(this Matrix4x4 m) => Xyz(m.GetColumn(3));

    /// <summary>Element by element (1 − t)·a + t·b; t is not clamped.</summary>
    public static Matrix4x4 Lerp(Matrix4x4 a, Matrix4x4 b, float t) => a * (1f - t) + b * t;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
