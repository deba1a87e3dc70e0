/*
 * Tests whether a text starts or ends with another by comparing chars one by one. The overloads
 * with a case flag hand over to the plain ones, upper-casing both texts first when asked. A null
 * text never matches, while an empty prefix or suffix matches every non-null text.
 */
namespace Game.Core.Utilities;

/// <summary>Prefix and suffix tests by exact code units, without culture rules.</summary>
public static class StringUtil
{
    public static bool StartsWithFast(string? str, string startsWith)
    {
        if (str == null || str.Length < startsWith.Length) return false;
        for (int i = 0; i < startsWith.Length; i++)
            if (str[i] != startsWith[i]) return false;
        return true;
    }

    /// <summary>As <see cref="StartsWithFast(string?, string)"/>; with <paramref name="ignoreCase"/> both texts are upper-cased first.</summary>
    public static bool StartsWithFast(string? str, string startsWith, bool ignoreCase)
    {
        // Checking length before upper-casing spares two conversions when the text is too short to
        // match.
        if (str == null || str.Length < startsWith.Length) return false;
        return ignoreCase ? StartsWithFast(str.ToUpperInvariant(), startsWith.ToUpperInvariant()) : StartsWithFast(str, startsWith);
    }

    public static bool EndsWithFast(string? str, string endsWith)
    {
        if (str == null || str.Length < endsWith.Length) return false;
        // For "level.json" and ".json" the offset is 10 - 5 = 5, where the dot stands.
        int offset = str.Length - endsWith.Length;
        for (int i = 0; i < endsWith.Length; i++)
            if (str[offset + i] != endsWith[i]) return false;
        return true;
    }

    public static bool EndsWithFast(string? str, string endsWith, bool ignoreCase)
    {
        if (str == null || str.Length < endsWith.Length) return false;
        return ignoreCase ? EndsWithFast(str.ToUpperInvariant(), endsWith.ToUpperInvariant()) : EndsWithFast(str, endsWith);
    }
}
