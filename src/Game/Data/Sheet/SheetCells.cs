using Engine.Platform;
using Game.Core;

namespace Game.Data.Sheet;

/// <summary>Turns the enum cells of sheet rows into enum values.</summary>
public static class SheetCells
{
    /// <summary>
    /// The member named by a cell's identifier text. An empty cell gives the enum's default and a
    /// warning; so does an absent one unless <paramref name="absentIsDefault"/>, which makes it quietly
    /// the default. A text that names no member throws, which fails the sheet.
    /// </summary>
    public static T ParseEnum<T>(string? text, string sheet, string column, bool absentIsDefault = false) where T : struct, Enum
    {
        if (text == null && absentIsDefault) return default;
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"DataSheet::{sheet} has an empty {column} cell; using {EnumExtensions.GetIdentifier(default(T))}");
            return default;
        }
        return EnumExtensions.ParseIdentifierEnum<T>(text);
    }
}
