using System.Reflection;

namespace Game.Core.Identifiers;

/// <summary>
/// Enum members to their text identifiers and back. Parsing ignores letter case through a lookup table
/// built once per enumeration; a member without an <see cref="IdentifierAttribute"/> is named by its member name.
/// </summary>
public static class EnumExtensions
{
    private static readonly Dictionary<Type, Dictionary<string, object>> typeIdentifiers = new();
    private static readonly object Gate = new();
    // Each value's identifier, read from the type's metadata once per process (the race's per-frame texts ask often).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Enum, string> identifiers = new();

    /// <summary>The member's identifier as written; its name when it has none; the decimal number when the value names no member.</summary>
    public static string GetIdentifier(this Enum typeItem)
    {
        if (identifiers.TryGetValue(typeItem, out var known)) return known;
        var field = MemberOf(typeItem);
        // A number that names no member is not kept: outside input could name any number of them.
        if (field == null) return NumberText(typeItem);
        var text = field.GetCustomAttribute<IdentifierAttribute>(false)?.identifier ?? field.Name;
        identifiers.TryAdd(typeItem, text);
        return text;
    }

    /// <summary>The first marker of kind T on the value's member, or null (also when the value names no member).</summary>
    public static T? GetAttribute<T>(this Enum value) where T : Attribute => MemberOf(value)?.GetCustomAttribute<T>(false);

    /// <summary>The lower-cased identifier → value table of an enumeration, built on first use.</summary>
    public static Dictionary<string, object> GetOrAddTypeIdentifierDictionary(Type type)
    {
        lock (Gate)
        {
            if (typeIdentifiers.TryGetValue(type, out var table)) return table;
            table = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var field in MembersInValueOrder(type))
            {
                var text = field.GetCustomAttribute<IdentifierAttribute>(false)?.identifier ?? field.Name;
                table.Add(text.ToLowerInvariant(), field.GetValue(null)!);
            }
            typeIdentifiers[type] = table;
            return table;
        }
    }

    /// <summary>The member whose identifier equals the text, ignoring case; fails when the text is no identifier of T.</summary>
    public static T ParseIdentifierEnum<T>(this string? value) where T : struct
    {
        if (TryLookup<T>(value, out var result)) return result;
        throw new InvalidCastException(string.Format("Could not find enum value for string {0} of enum {1}", value, typeof(T).Name));
    }

    /// <summary>True and the member when the text is an identifier of T (ignoring case); false and the zero value otherwise.</summary>
    public static bool TryParseIdentifierEnum<T>(this string? value, out T enumValue) where T : struct => TryLookup(value, out enumValue);

    public static bool ValidateIdentifierEnum<T>(this string? value) where T : struct => TryLookup<T>(value, out _);

    private static bool TryLookup<T>(string? value, out T result) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("T must be an enumerated type");
        var table = GetOrAddTypeIdentifierDictionary(typeof(T));
        if (value != null && table.TryGetValue(value.ToLowerInvariant(), out var found))
        {
            result = (T)found;
            return true;
        }
        result = default;
        return false;
    }

    private static FieldInfo? MemberOf(Enum value)
    {
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        return name == null ? null : type.GetField(name, BindingFlags.Public | BindingFlags.Static);
    }

    private static IEnumerable<FieldInfo> MembersInValueOrder(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
        Array.Sort(fields, (a, b) => Comparer<object>.Default.Compare(Convert.ToDecimal(a.GetValue(null)), Convert.ToDecimal(b.GetValue(null))));
        return fields;
    }

    private static string NumberText(Enum value) =>
        Convert.ToDecimal(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
