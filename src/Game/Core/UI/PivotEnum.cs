/*
 * Converts between nine named pivots and vectors through one table indexed by the enum's number.
 */
using System.Numerics;

namespace Game.Core.UI;

public enum PivotEnum
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

/// <summary>Pivot positions of the nine-value enum; y -1 is the top.</summary>
public static class PivotEnumUtil
{
    /// <summary>
    /// The order must follow the enum's values: Left is 3 and reads (-1, 0).
    /// </summary>
    private static readonly Vector2[] Pivots =
    {
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(0, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    };

    public static Vector2 EnumToPivot(PivotEnum value) => (int)value is >= 0 and < 9 ? Pivots[(int)value] : Vector2.Zero;

    public static PivotEnum PivotToEnum(Vector2 pivot)
    {
        // The match is exact, so (0.5, 0) is not found and becomes Center.
        int index = Array.IndexOf(Pivots, pivot);
        return index >= 0 ? (PivotEnum)index : PivotEnum.Center;
    }
}
