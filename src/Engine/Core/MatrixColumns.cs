using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Column access on System.Numerics matrices as the column-vector form reads them: column 0 is the
/// image of +x (tangent), column 1 of +y (normal), column 2 of +z (binormal), column 3 the point.
/// System.Numerics stores the row-vector form, so column j is its row j.
/// </summary>
public static class MatrixColumns
{
    public static Vector4 GetColumn(this in Matrix4x4 m, int index) => index switch
    {
        0 => new Vector4(m.M11, m.M12, m.M13, m.M14),
        1 => new Vector4(m.M21, m.M22, m.M23, m.M24),
        2 => new Vector4(m.M31, m.M32, m.M33, m.M34),
        3 => new Vector4(m.M41, m.M42, m.M43, m.M44),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static void SetColumn(this ref Matrix4x4 m, int index, Vector4 column)
    {
        switch (index)
        {
            case 0: m.M11 = column.X; m.M12 = column.Y; m.M13 = column.Z; m.M14 = column.W; break;
            case 1: m.M21 = column.X; m.M22 = column.Y; m.M23 = column.Z; m.M24 = column.W; break;
            case 2: m.M31 = column.X; m.M32 = column.Y; m.M33 = column.Z; m.M34 = column.W; break;
            case 3: m.M41 = column.X; m.M42 = column.Y; m.M43 = column.Z; m.M44 = column.W; break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public static Vector4 GetRow(this in Matrix4x4 m, int index) => index switch
    {
        0 => new Vector4(m.M11, m.M21, m.M31, m.M41),
        1 => new Vector4(m.M12, m.M22, m.M32, m.M42),
        2 => new Vector4(m.M13, m.M23, m.M33, m.M43),
        3 => new Vector4(m.M14, m.M24, m.M34, m.M44),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>Element (row, column) of the column-vector form.</summary>
    public static float Get(this in Matrix4x4 m, int row, int column) => m[column, row];

    public static void Set(this ref Matrix4x4 m, int row, int column, float value) => m[column, row] = value;

    /// <summary>Builds a matrix from four columns of the column-vector form.</summary>
    public static Matrix4x4 FromColumns(Vector4 c0, Vector4 c1, Vector4 c2, Vector4 c3) => new(
        c0.X, c0.Y, c0.Z, c0.W,
        c1.X, c1.Y, c1.Z, c1.W,
        c2.X, c2.Y, c2.Z, c2.W,
        c3.X, c3.Y, c3.Z, c3.W);

    public static Vector3 MultiplyPoint3x4(this in Matrix4x4 m, Vector3 point) => Vector3.Transform(point, m);

    /// <summary>Transforms a point with the perspective divide.</summary>
    public static Vector3 MultiplyPoint(this in Matrix4x4 m, Vector3 point)
    {
        var v = Vector4.Transform(new Vector4(point, 1f), m);
        return v.W == 0f ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    public static Vector3 MultiplyVector(this in Matrix4x4 m, Vector3 vector) => Vector3.TransformNormal(vector, m);

    /// <summary>A translation, rotation, scale matrix.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
