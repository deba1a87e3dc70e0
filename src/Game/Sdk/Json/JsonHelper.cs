using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Game.Sdk.Json;

/// <summary>Raised when the SDK's JSON facility cannot read or write a value; the helper has logged it.</summary>
public sealed class CindralJsonException : Exception
{
    public CindralJsonException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The SDK's single door to JSON: records to and from JSON text by their public fields, parameter maps to
/// ordered object trees, the compact print of those trees, and an alphabetical sort of JSON text.
/// </summary>
public static class JsonHelper
{
    /// <summary>Deepest nesting the compact print writes; deeper parts are cut off.</summary>
    public const int MaxPrintDepth = 100;

    /// <summary>The compact JSON text of a value (records by their public fields, in declaration order); null gives "null".</summary>
    public static string getJSONFromObject(object? value)
    {
        if (value == null) return "null";
        try
        {
            return JsonUtil.ToJson(value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw Fail(e);
        }
    }

    /// <summary>The tree that <see cref="getJSONFromObject"/>'s text of the value parses to, made without that text; null for null.</summary>
    public static JsonNode? NodeFromObject(object? value)
    {
        if (value == null) return null;
        try
        {
            return JsonSerializer.SerializeToNode(value, value.GetType(), JsonUtil.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw Fail(e);
        }
    }

    /// <summary>The value of type T read from JSON text by key names; unknown keys are ignored, missing ones keep the defaults.</summary>
    public static T getObjectFromJson<T>(string? json)
    {
        try
        {
            if (json == null) throw new JsonException("no text to parse");
            var value = JsonUtil.FromJson<T>(json);
            if (value == null) throw new JsonException("the text holds null");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw Fail(e);
        }
    }

    private static CindralJsonException Fail(Exception e)
    {
        var line = "JsonHelper: loading or parsing the JSON failed: " + e.Message;
        Log.Error(line);
        return new CindralJsonException(line, e);
    }

    /// <summary>
    /// A parameter map as an ordered object tree. Null values become empty texts, nested maps nested objects,
    /// lists of plain values their JSON text inside a string; values of other kinds are logged and left out.
    /// </summary>
    public static JsonObject DictToJSONObject(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var node = new JsonObject();
        foreach (var (key, value) in map)
        {
            switch (value)
            {
                case null: node[key] = JsonValue.Create(""); break;
                case IEnumerable<KeyValuePair<string, object?>> nested: node[key] = DictToJSONObject(nested); break;
                case JsonNode tree: node[key] = tree.Parent == null ? tree : tree.DeepClone(); break;
                case string text: node[key] = JsonValue.Create(text); break;
                case bool flag: node[key] = JsonValue.Create(flag); break;
                case float single: node[key] = JsonValue.Create(single); break;
                case int whole: node[key] = JsonValue.Create(whole); break;
                case long wide: node[key] = JsonValue.Create(wide); break;
                case IEnumerable list when IsPlainList(list): node[key] = JsonValue.Create(getJSONFromObject(list)); break;
                default:
                    Log.Error($"JsonHelper::DictToJSONObject the value of \"{key}\" is a {value.GetType().Name}; allowed are text, boolean, float, int, a JSON node or a map");
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// <see cref="Print(JsonNode?)"/> of <see cref="DictToJSONObject"/>, the same text, written into
    /// <paramref name="text"/> (kept by the caller) without building the tree when the map holds only plain
    /// values and maps of the same kind; any other map goes through the tree.
    /// </summary>
    public static string PrintMap(OrderedDictionary<string, object?> map, StringBuilder text)
    {
        PrintMapInto(map, text);
        return text.ToString();
    }

    /// <summary>The text of <see cref="PrintMap"/>, left in <paramref name="text"/> for a caller that reads it there.</summary>
    public static void PrintMapInto(OrderedDictionary<string, object?> map, StringBuilder text)
    {
        text.Clear();
        if (IsPlainMap(map, 0)) PrintPlainMap(text, map);
        else Print(text, DictToJSONObject(map), 0);
    }

    /// <summary>
    /// <see cref="Print(JsonNode?)"/> of <see cref="DictToJSONObject"/> for any map, the same text, written into
    /// <paramref name="text"/> (kept by the caller): its JSON nodes are printed where they are, not attached to a new tree.
    /// </summary>
    public static string PrintMapTree(IEnumerable<KeyValuePair<string, object?>> map, StringBuilder text)
    {
        text.Clear();
        PrintMapTree(text, map, 0);
        return text.ToString();
    }

    // The cases of DictToJSONObject in its order, each printed as Print prints the node it makes.
    private static void PrintMapTree(StringBuilder text, IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        if (depth > MaxPrintDepth) return;
        text.Append('{');
        bool first = true;
        // An ordered map is read by index: its enumerator would be boxed through the interface.
        if (map is OrderedDictionary<string, object?> ordered)
            for (int i = 0; i < ordered.Count; i++)
            {
                var (key, value) = ordered.GetAt(i);
                AppendMapEntry(text, key, value, depth, ref first);
            }
        else
            foreach (var (key, value) in map) AppendMapEntry(text, key, value, depth, ref first);
        text.Append('}');
    }

    private static void AppendMapEntry(StringBuilder text, string key, object? value, int depth, ref bool first)
    {
        switch (value)
        {
            case null or IEnumerable<KeyValuePair<string, object?>> or JsonNode or string or bool or float or int or long:
            case IEnumerable list when IsPlainList(list):
                break;
            default:
                Log.Error($"JsonHelper::DictToJSONObject the value of \"{key}\" is a {value.GetType().Name}; allowed are text, boolean, float, int, a JSON node or a map");
                return;
        }
        if (!first) text.Append(',');
        first = false;
        AppendText(text, key);
        text.Append(':');
        switch (value)
        {
            case null: AppendText(text, ""); break;
            case IEnumerable<KeyValuePair<string, object?>> nested: PrintMapTree(text, nested, depth + 1); break;
            case JsonNode tree: Print(text, tree, depth + 1); break;
            case string plain: AppendText(text, plain); break;
            case bool flag: text.Append(flag ? "true" : "false"); break;
            case float single: AppendFloat(text, single); break;
            case int whole: AppendNumber(text, whole); break;
            case long wide: AppendNumber(text, wide); break;
            case IEnumerable list: AppendText(text, getJSONFromObject(list)); break;
        }
    }

    // Well inside the print's depth limit, so that nothing of a plain map is cut off.
    private const int MaxPlainDepth = MaxPrintDepth / 2;

    private static bool IsPlainMap(OrderedDictionary<string, object?> map, int depth)
    {
        if (depth >= MaxPlainDepth) return false;
        foreach (var (_, value) in map)
        {
            switch (value)
            {
                case null or string or bool or float or int or long: continue;
                case OrderedDictionary<string, object?> nested when IsPlainMap(nested, depth + 1): continue;
                case IEnumerable<KeyValuePair<string, object?>> or JsonNode: return false;
                case IEnumerable list when IsPlainList(list): continue;
                default: return false;
            }
        }
        return true;
    }

    // The cases of DictToJSONObject in its order, each printed as Print prints its node.
    private static void PrintPlainMap(StringBuilder text, OrderedDictionary<string, object?> map)
    {
        text.Append('{');
        bool first = true;
        foreach (var (key, value) in map)
        {
            if (!first) text.Append(',');
            first = false;
            AppendText(text, key);
            text.Append(':');
            switch (value)
            {
                case null: AppendText(text, ""); break;
                case OrderedDictionary<string, object?> nested: PrintPlainMap(text, nested); break;
                case string plain: AppendText(text, plain); break;
                case bool flag: text.Append(flag ? "true" : "false"); break;
                case float single: AppendFloat(text, single); break;
                case int whole: AppendNumber(text, whole); break;
                case long wide: AppendNumber(text, wide); break;
                case IEnumerable list: AppendText(text, getJSONFromObject(list)); break;
            }
        }
        text.Append('}');
    }

    private static bool IsPlainList(IEnumerable list)
    {
        var type = list.GetType();
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericArguments().Length == 1 ? type.GetGenericArguments()[0] : null;
        return element == typeof(string) || element == typeof(bool) || element == typeof(float) || element == typeof(int);
    }

    /// <summary>
    /// The compact print of a tree: no blanks, texts JSON-escaped, floats in the invariant general format,
    /// not-a-number and the infinities as the quoted words "NaN", "INFINITY" and "NEGINFINITY".
    /// </summary>
    public static string Print(JsonNode? node)
    {
        var sb = new StringBuilder();
        Print(sb, node, 0);
        return sb.ToString();
    }

    private static void Print(StringBuilder sb, JsonNode? node, int depth)
    {
        if (depth > MaxPrintDepth) return;
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject obj:
                sb.Append('{');
                // Read by index: the object's enumerator would be boxed.
                for (int i = 0; i < obj.Count; i++)
                {
                    var (key, child) = obj.GetAt(i);
                    if (i > 0) sb.Append(',');
                    AppendText(sb, key);
                    sb.Append(':');
                    Print(sb, child, depth + 1);
                }
                sb.Append('}');
                break;
            case JsonArray array:
                sb.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Print(sb, array[i], depth + 1);
                }
                sb.Append(']');
                break;
            case JsonValue value: PrintValue(sb, value); break;
        }
    }

    private static void PrintValue(StringBuilder sb, JsonValue value)
    {
        // Parsed values carry a JSON element; values built by hand carry their own kind.
        if (value.TryGetValue(out JsonElement element))
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String: AppendText(sb, element.GetString()); return;
                case JsonValueKind.True: sb.Append("true"); return;
                case JsonValueKind.False: sb.Append("false"); return;
                case JsonValueKind.Number:
                    if (element.TryGetInt64(out long n)) AppendNumber(sb, n);
                    else AppendFloat(sb, element.GetSingle());
                    return;
                default: sb.Append("null"); return;
            }
        }
        // Asked for a text only when it holds one: the shared code of that ask boxes a number.
        if (value.GetValueKind() == JsonValueKind.String && value.TryGetValue(out string? text)) AppendText(sb, text);
        else if (value.TryGetValue(out bool flag)) sb.Append(flag ? "true" : "false");
        else if (value.TryGetValue(out int whole)) AppendNumber(sb, whole);
        else if (value.TryGetValue(out long big)) AppendNumber(sb, big);
        else if (value.TryGetValue(out float single)) AppendFloat(sb, single);
        else if (value.TryGetValue(out double wide)) AppendFloat(sb, (float)wide);
        else sb.Append(value.ToJsonString());
    }

    private static void AppendFloat(StringBuilder sb, float value)
    {
        if (float.IsNaN(value)) sb.Append("\"NaN\"");
        else if (float.IsPositiveInfinity(value)) sb.Append("\"INFINITY\"");
        else if (float.IsNegativeInfinity(value)) sb.Append("\"NEGINFINITY\"");
        else AppendNumber(sb, value);
    }

    /// <summary>The number's invariant text (as its ToString with the invariant culture), formatted in place.</summary>
    private static void AppendNumber<T>(StringBuilder sb, T value) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture)) sb.Append(digits[..written]);
        else sb.Append(value.ToString(null, CultureInfo.InvariantCulture));
    }

    /// <summary>A JSON string: quotes, backslashes and control characters escaped, everything else verbatim.</summary>
    public static void AppendText(StringBuilder sb, string? text)
    {
        sb.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>JSON text with every object's keys sorted (culture-aware), recursively; arrays keep their order.</summary>
    public static string SortJSONAlphabetically(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException e) { throw Fail(e); }
        return Print(node is JsonObject or JsonArray ? SortJsonNodesAlphabetically(node) : node);
    }

    public static JsonNode SortJsonNodesAlphabetically(JsonNode node)
    {
        if (node is JsonArray array)
        {
            var children = array.Select(c => c is JsonObject or JsonArray ? SortJsonNodesAlphabetically(c!) : c?.DeepClone()).ToList();
            array.Clear();
            foreach (var child in children) array.Add(child);
            return array;
        }
        var sorted = new SortedDictionary<string, object?>(StringComparer.CurrentCulture);
        foreach (var (key, child) in (JsonObject)node)
            sorted[key] = child is JsonObject or JsonArray ? SortJsonNodesAlphabetically(child) : child?.DeepClone() ?? (object?)JsonValue.Create((string?)null);
        return DictToJSONObject(sorted);
    }
}
