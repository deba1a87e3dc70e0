namespace Game.Core.Utilities;

/// <summary>The data sheets' cell conversions: a boolean and a comma list.</summary>
public static class StringExtensions
{
    public const string TRUE = "true";
    public const char SPLIT_CHAR = ',';

    /// <summary>True exactly when the text, lower-cased, is "true" (no trimming); false for an absent or empty text.</summary>
    public static bool ConvertToBool(this string? value) =>
        !string.IsNullOrEmpty(value) && string.Equals(value, TRUE, StringComparison.OrdinalIgnoreCase);

    /// <summary>The text split at every comma, each part trimmed; empty parts stay, so an empty text gives one empty part.</summary>
    public static string[] DatasheetSplit(this string value)
    {
        var parts = value.Split(SPLIT_CHAR);
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Trim();
        return parts;
    }
}
