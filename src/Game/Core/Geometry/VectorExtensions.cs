using System.Numerics;

namespace Game.Core.Geometry;

/// <summary>Component-wise product and the angle-vector packing the spring simulation uses.</summary>
public static class Vector3Extension
{
    public static Vector3 Mul(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>(sin x, sin y, sin z, cos |v|), not normalised.</summary>
    public static Quaternion Quaternion(this Vector3 v) => new(MathF.Sin(v.X), MathF.Sin(v.Y), MathF.Sin(v.Z), MathF.Cos(v.Length()));
}

public static class QuaternionExtension
{
    /// <summary>(asin x, asin y, asin z): the inverse of <see cref="Vector3Extension.Quaternion"/> within ±π/2.</summary>
    public static Vector3 AngularMomentum(this Quaternion q) => new(MathF.Asin(q.X), MathF.Asin(q.Y), MathF.Asin(q.Z));
}

public static class ColorExtensions
{
    public static Vector4 ToVector(this Engine.Core.Color colour) => new(colour.R, colour.G, colour.B, colour.A);

    public static Vector4[] ToVector(this Engine.Core.Color[] colours)
    {
        var result = new Vector4[colours.Length];
        for (int i = 0; i < colours.Length; i++) result[i] = colours[i].ToVector();
        return result;
    }
}
