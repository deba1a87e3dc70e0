using System.Numerics;
using Game.Core.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// The legacy kit's pivot conversion over the nine-value <see cref="PivotEnum"/> the game already has:
/// y -1 is the top row, 0 the middle, 1 the bottom; x -1, 0, 1 left, centre, right.
/// </summary>
public static class PivotEnumUtil
{
    /// <summary>The matching value; any other pair gives <see cref="PivotEnum.Center"/>.</summary>
    public static PivotEnum PivotToEnum(float x, float y) => Core.UI.PivotEnumUtil.PivotToEnum(new Vector2(x, y));

    /// <summary>The pair of a value; any other value gives (0, 0).</summary>
    public static Vector2 EnumToPivot(PivotEnum value) => Core.UI.PivotEnumUtil.EnumToPivot(value);
}
