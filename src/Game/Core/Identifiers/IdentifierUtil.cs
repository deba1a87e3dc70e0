/*
 * Sorts item identifiers into characters, rides and prize wheels by their first three characters;
 * the public checks differ only in the prefix they hand to one shared helper.
 */
using Game.Core.Utilities;

namespace Game.Core.Identifiers;

/// <summary>Classifies item identifiers by their kind prefix, case-sensitively.</summary>
public static class IdentifierUtil
{
    public const string CHARACTER_PREFIX = "CH_";
    public const string RIDE_PREFIX = "RI_";
    public const string PRIZE_WHEEL_PREFIX = "PW_";

    public static bool IsCharacterId(string? inputString) => HasPrefix(inputString, CHARACTER_PREFIX);
    public static bool IsRideId(string? inputString) => HasPrefix(inputString, RIDE_PREFIX);
    public static bool IsPrizeWheelId(string? inputString) => HasPrefix(inputString, PRIZE_WHEEL_PREFIX);

    /// <summary>
    /// The empty check comes first, so null or empty text gives false without reaching StringUtil.
    /// </summary>
    private static bool HasPrefix(string? text, string prefix) => !string.IsNullOrEmpty(text) && StringUtil.StartsWithFast(text, prefix);
}
