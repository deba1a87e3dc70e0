using System.Text;

namespace Game.Core.Utilities;

public static class ArrayExtension
{
    /// <summary>The elements' texts joined by the delimiter (a missing element gives nothing between its delimiters); null for a missing array.</summary>
    public static string? ToStringNonLinq<T>(this T[]? array, string delimiter)
    {
        if (array == null) return null;
        if (array.Length == 0) return "";
        var builder = new StringBuilder();
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) builder.Append(delimiter);
            builder.Append(array[i]?.ToString());
        }
        return builder.ToString();
    }
}
