using System.Globalization;

namespace Game.Core.Utilities;

public static class StringExtension
{
    /// <summary>The integers of a comma list, blanks removed, empty and unreadable parts skipped; empty for an absent or empty text.</summary>
    public static int[] ToIntArray(this string? curString)
    {
        if (string.IsNullOrEmpty(curString)) return Array.Empty<int>();
        var parts = curString.Replace(" ", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var result = new List<int>(parts.Length);
        foreach (var part in parts)
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                result.Add(number);
        return result.ToArray();
    }
}
