namespace Game.Core.Curves;

/// <summary>
/// An order on removal costs in which two costs never compare equal (equal gives 1), so a new cost goes in
/// front of the equal costs already sorted. Not-a-number is smaller than every number.
/// </summary>
public sealed class LinkedKeyframeComparer : IComparer<float>
{
    public static readonly LinkedKeyframeComparer Instance = new();

    public int Compare(float x, float y)
    {
        bool xNaN = float.IsNaN(x), yNaN = float.IsNaN(y);
        if (xNaN && !yNaN) return -1;
        if (!xNaN && yNaN) return 1;
        if (xNaN) return 1;
        if (x < y) return -1;
        return 1;
    }
}
