using System.Globalization;

namespace Game.Core.Utilities;

/// <summary>
/// Orders dotted version texts part by part as numbers (a part that is no number counts 0). Only the
/// parts both texts have are compared, so "1.2" and "1.2.5" count as equal; a null text is always higher.
/// </summary>
public sealed class VersionComparer : IComparer<string?>
{
    /// <summary>1 when <paramref name="primary"/> is the higher version, -1 when the lower, 0 when they count as equal.</summary>
    public static int CompareVersions(string? primary, string? secondary)
    {
        if (primary == null || secondary == null) return 1;
        var a = primary.Split('.', StringSplitOptions.RemoveEmptyEntries);
        var b = secondary.Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < a.Length && i < b.Length; i++)
        {
            int x = PartNumber(a[i]), y = PartNumber(b[i]);
            if (x > y) return 1;
            if (x < y) return -1;
        }
        return 0;
    }

    public int Compare(string? primary, string? secondary) => CompareVersions(primary, secondary);

    private static int PartNumber(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
}
