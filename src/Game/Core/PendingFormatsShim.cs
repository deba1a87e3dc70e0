// Stand-ins until the formats code lands; delete on merge.
using System.Globalization;
using System.Reflection;

namespace Game.Core;

/// <summary>
/// Enum members are static fields, which is why the Field target lets this sit on them. A member
/// carries at most one, since AllowMultiple is off by default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class Identifier : Attribute
{
    public string identifier;

    public Identifier(string identifier) => this.identifier = identifier;
}

public static class EnumExtensions
{
    /// <summary>
    /// One table per enum type, built on first use: lower-case text to boxed enum value. Look-ups
    /// fill it without a lock, so they must not run on several threads at once.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, object>> typeIdentifiers = new();

    /// <summary>
    /// Goes from value to member name, then to the field and its attribute: CurrencyType.Diamonds
    /// gives "diamond". A member without the attribute gives its own name, and a value with no
    /// member gives its number, so (CurrencyType)7 gives "7".
    /// </summary>
    public static string GetIdentifier(this Enum typeItem)
    {
        var name = Enum.GetName(typeItem.GetType(), typeItem);
        if (name == null) return Convert.ToInt64(typeItem, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        var field = typeItem.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<Identifier>()?.identifier ?? name;
    }

    /// <summary>
    /// Returns the cached table itself, not a copy, so a caller that changes it changes later
    /// parses of that enum. Two members whose texts differ just in case make Add throw, and as the
    /// table is stored after the loop, nothing is cached then.
    /// </summary>
    public static Dictionary<string, object> GetOrAddTypeIdentifierDictionary(Type type)
    {
        if (typeIdentifiers.TryGetValue(type, out var table)) return table;
        table = new Dictionary<string, object>();
        // Public and static selects the enum members and leaves out the instance field that holds
        // the number. They are added in order of numeric value, which has to fit in a long.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => Convert.ToInt64(f.GetValue(null), CultureInfo.InvariantCulture));
        foreach (var field in fields)
        {
            var text = field.GetCustomAttribute<Identifier>()?.identifier ?? field.Name;
            table.Add(text.ToLowerInvariant(), field.GetValue(null)!);
        }
        typeIdentifiers[type] = table;
        return table;
    }

    /// <summary>
    /// The strict form of TryParseIdentifierEnum: unknown text and null both end in
    /// InvalidCastException.
    /// </summary>
    public static T ParseIdentifierEnum<T>(string value) where T : struct, Enum
    {
        if (TryParseIdentifierEnum<T>(value, out var result)) return result;
        throw new InvalidCastException(string.Format("Could not find enum value for string {0} of enum {1}", value, typeof(T).Name));
    }

    /// <summary>
    /// Case is ignored but spaces are not trimmed, and where an identifier is set the member name
    /// does not count: "DIAMOND" parses to Diamonds, "Diamonds" fails. On failure enumValue is the
    /// zero value, which for CurrencyType is Gold, so check the return value before using it.
    /// </summary>
    public static bool TryParseIdentifierEnum<T>(string? value, out T enumValue) where T : struct, Enum
    {
        enumValue = default;
        if (value == null) return false;
        if (!GetOrAddTypeIdentifierDictionary(typeof(T)).TryGetValue(value.ToLowerInvariant(), out var found)) return false;
        enumValue = (T)found;
        return true;
    }

    public static bool ValidateIdentifierEnum<T>(string? value) where T : struct, Enum => TryParseIdentifierEnum<T>(value, out _);
}

public static class IdentifierUtil
{
    /// <summary>
    /// The prefix is case-sensitive and nothing after it is checked: "CH_" alone passes, "ch_1"
    /// does not.
    /// </summary>
    public static bool IsCharacterId(string? inputString) => !string.IsNullOrEmpty(inputString) && StringUtil.StartsWithFast(inputString, "CH_");
    public static bool IsRideId(string? inputString) => !string.IsNullOrEmpty(inputString) && StringUtil.StartsWithFast(inputString, "RI_");
}

public static class StringUtil
{
    /// <summary>
    /// Ordinal comparison keeps the result the same under every device culture. Null text gives
    /// false.
    /// </summary>
    public static bool StartsWithFast(string? str, string startsWith) =>
        str != null && str.StartsWith(startsWith, StringComparison.Ordinal);
}

public static class StringExtensions
{
    /// <summary>
    /// "TRUE" and "True" count as true; "1", "yes" and " true " do not, because nothing is trimmed.
    /// </summary>
    public static bool ConvertToBool(this string? value) =>
        !string.IsNullOrEmpty(value) && value.ToLowerInvariant() == "true";

    /// <summary>
    /// Empty cells are kept so that positions still line up: "a, b,,c" gives "a", "b", "", "c". An
    /// empty string gives one empty part, not an empty array.
    /// </summary>
    public static string[] DatasheetSplit(this string value)
    {
        var parts = value.Split(',');
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Trim();
        return parts;
    }
}

public static class ParseExtensions
{
    /// <summary>
    /// NumberStyles.Any is wide: " 12 " gives 12, "1,000" gives 1000, "(5)" gives -5 and "1e3"
    /// gives 1000, while "1.5" fails. A failure sets value to 0.
    /// </summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out value);
}

public static class LinqExtensions
{
    /// <summary>
    /// Stops at the first match. The class constraint lets null stand for "no match".
    /// </summary>
    public static T? FindSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate) where T : class
    {
        foreach (var item in source) if (predicate(item)) return item;
        return null;
    }

    public static bool TryFindSafe<T>(this IEnumerable<T> source, Func<T, bool> predicate, out T? found) where T : class
    {
        found = FindSafe(source, predicate);
        return found != null;
    }

    public static bool AnySafe<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        foreach (var item in source) if (predicate(item)) return true;
        return false;
    }

    /// <summary>
    /// The null check takes the first item whatever its key, so negative keys work: -5, -2 gives
    /// the item with -2. On a tie &gt;= picks the later item: for keys 3, 7, 7 it is the last one.
    /// An empty source gives null.
    /// </summary>
    public static T? MaxSafe<T>(this IEnumerable<T> source, Func<T, int> key) where T : class
    {
        T? best = null;
        int bestKey = 0;
        foreach (var item in source)
        {
            int k = key(item);
            if (best == null || k >= bestKey) { best = item; bestKey = k; }
        }
        return best;
    }

    /// <summary>
    /// Runs at once and returns a new list, empty when nothing matches, so the caller may change it
    /// without touching the source.
    /// </summary>
    public static List<T> WhereSafeList<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        var list = new List<T>();
        foreach (var item in source) if (predicate(item)) list.Add(item);
        return list;
    }
}

public enum GameType { Original = 0, Ostra = 1, BrenvoltZorra = 2 }

public enum OperatingType { Android = 0, IOS = 1 }

public static class KZConstants
{
    public static readonly GameType GAME_TYPE = GameType.BrenvoltZorra;
    public static readonly OperatingType OPERATING_TYPE = OperatingType.Android;
    public const string C_DATASHEET_INITIAL = "datasheet_initial";
}

public enum CurrencyType { [Identifier("gold")] Gold = 0, [Identifier("diamond")] Diamonds = 1, [Identifier("xp")] XP = 2 }

/// <summary>
/// The identifiers are the texts the parser matches, so a member can be renamed freely while its
/// text stays: "PU_SuperTurbo" still parses, to RemovedTurbo.
/// </summary>
public enum PowerupType
{
    [Identifier("None")] None = 0,
    [Identifier("PU_Shield")] Shield = 1,
    [Identifier("PU_CoinDoubler")] CoinDoubler = 2,
    [Identifier("PU_SuperTurbo")] RemovedTurbo = 3,
    [Identifier("PU_SuperHero")] SuperHero = 4,
}

public enum Sex { [Identifier("female")] Female = 0, [Identifier("male")] Male = 1, [Identifier("unknown")] Unknown = 2 }

/// <summary>
/// Numbered the other way round from Sex, where Female is 0 and Male is 1. A numeric cast between
/// the two swaps them, so convert member by member.
/// </summary>
public enum SexSpecificType { [Identifier("Male")] Male = 0, [Identifier("Female")] Female = 1, [Identifier("Both")] Both = 2 }

/// <summary>
/// The inner spaces are part of the key: "daily bonus" finds DailyBonus, "DailyBonus" does not.
/// </summary>
public enum DataSheetType
{
    [Identifier("DAILY BONUS")] DailyBonus = 0,
    [Identifier("ACHIEVEMENTS")] Achievement = 1,
    [Identifier("REWARD DATA")] RewardData = 2,
    [Identifier("DAILY DISTANCE CHALLENGE LEAGUE")] DailyDistanceChallenge = 3,
    [Identifier("DAILY SCORE CHALLENGE LEAGUE")] DailyScoreChallenge = 4,
    [Identifier("SPEED UPGRADES")] SpeedUpgrade = 5,
    [Identifier("ACCELERATION UPGRADES")] AccelerationUpgrade = 6,
    [Identifier("BALANCE UPGRADES")] BalanceUpgrade = 7,
    [Identifier("BOOST UPGRADES")] BoostUpgrade = 8,
    [Identifier("REMOTE SETTINGS")] RemoteSettings = 9,
    [Identifier("COUNTRIES")] Country = 10,
}

public enum BackgroundType { [Identifier("Default")] Default = 0, [Identifier("Night")] Night = 1 }

/// <summary>
/// Parse and print use "XMAS" for Christmas; the text "Christmas" is not recognised.
/// </summary>
public enum ShadingType { [Identifier("Default")] Default = 0, [Identifier("Neon")] NEON = 1, [Identifier("XMAS")] Christmas = 2 }

public enum DailyChallengeLeague { [Identifier("Bronze")] Bronze = 0, [Identifier("Silver")] Silver = 1, [Identifier("Gold")] Gold = 2 }

public enum CellType { [Identifier("default")] Default = 0, [Identifier("pack")] Pack = 3 }

/// <summary>
/// Numbering starts at 1, so the zero left by a failed parse is no member here, unlike in CellType,
/// where it is Default.
/// </summary>
public enum StoreItemType { [Identifier("offerwall")] OfferWall = 1, [Identifier("diamonds")] Diamonds = 2, [Identifier("pack")] Pack = 3, [Identifier("gold")] Gold = 4 }
