using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Platform;

/// <summary>
/// Makes a JSON text of plain objects whole before <see cref="JsonUtil"/> reads it, by the contract it is read
/// with: a null where a field cannot hold one (a model, a value, a text) is dropped, so the field keeps its
/// default; a null entry of a list or dictionary is dropped too, or refused when the caller says entries must
/// not be null. Nulls that a field declares it may hold (a nullable value, a reference annotated with ?) are
/// kept; unknown keys are copied as they are. With <see cref="JsonRepairRules.RepairWrongKinds"/> a value of the
/// wrong kind (a text where a number belongs, a list where a model belongs) is dropped the same way; without it
/// such a value is left for the reader to refuse. With <see cref="JsonRepairRules.RefuseDuplicateKeys"/> a key
/// repeated in one object refuses the whole text. Text that is no JSON object is always refused.
/// </summary>
public static class JsonNullRepair
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };
    private static readonly JsonDocumentOptions StrictDocumentOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };
    private static readonly ConcurrentDictionary<JsonTypeInfo, Dictionary<string, JsonPropertyInfo>> PropertiesByName = new();

    /// <summary>
    /// The text with its nulls repaired (UTF-8 JSON) and one line per repair, naming its place. Throws
    /// <see cref="JsonException"/> for text that is no JSON object, and for a null entry when
    /// <paramref name="dropNullEntries"/> is false.
    /// </summary>
    public static ReadOnlyMemory<byte> Repair(string text, Type type, out List<string> repairs, bool dropNullEntries = true) =>
        Repair(text, type, out repairs, new JsonRepairRules { DropNullEntries = dropNullEntries });

    /// <summary>As <see cref="Repair(string, Type, out List{string}, bool)"/> under the given rules (wrong kinds are checked whatever the text holds).</summary>
    public static ReadOnlyMemory<byte> Repair(string text, Type type, out List<string> repairs, JsonRepairRules rules, JsonSerializerOptions? options = null) =>
        RepairIfNeeded(text, type, out repairs, rules, options ?? JsonUtil.Options, force: rules.RepairWrongKinds) ?? System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads a text into a new T after repairing it, each repair logged as a warning after <paramref name="logPrefix"/>;
    /// <paramref name="options"/> (default <see cref="JsonUtil.Options"/>) give the contract and the reader.
    /// </summary>
    public static T FromJson<T>(string text, string logPrefix, bool dropNullEntries = true, JsonSerializerOptions? options = null) =>
        FromJson<T>(text, logPrefix, new JsonRepairRules { DropNullEntries = dropNullEntries }, options);

    /// <summary>
    /// As <see cref="FromJson{T}(string, string, bool, JsonSerializerOptions?)"/> under the given rules. With
    /// <see cref="JsonRepairRules.RepairWrongKinds"/> the text is first read as it is (the common case costs one
    /// read); only when that read fails is every value checked against its field and the ones of the wrong kind dropped.
    /// </summary>
    public static T FromJson<T>(string text, string logPrefix, JsonRepairRules rules, JsonSerializerOptions? options = null)
    {
        options ??= JsonUtil.Options;
        var repaired = RepairIfNeeded(text, typeof(T), out var repairs, rules, options, force: false);
        T? value;
        try
        {
            value = repaired == null ? JsonSerializer.Deserialize<T>(text, options) : JsonSerializer.Deserialize<T>(repaired.Value.Span, options);
        }
        catch (Exception e) when (rules.RepairWrongKinds && IsConversionFailure(e))
        {
            repaired = RepairIfNeeded(text, typeof(T), out repairs, rules, options, force: true);
            value = JsonSerializer.Deserialize<T>(repaired!.Value.Span, options);
        }
        foreach (var repair in repairs) Log.Warning(logPrefix + repair);
        return value ?? throw new JsonException("the text is null");
    }

    /// <summary>What the reader throws for a value it cannot turn into its field.</summary>
    private static bool IsConversionFailure(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or OverflowException or NotSupportedException or ArgumentException or InvalidCastException;

    /// <summary>The repaired text, or null when the text holds no null at all and no pass is forced (the common case, which is read as it is).</summary>
    private static ReadOnlyMemory<byte>? RepairIfNeeded(string text, Type type, out List<string> repairs, JsonRepairRules rules, JsonSerializerOptions options, bool force)
    {
        repairs = new List<string>();
        using var document = JsonDocument.Parse(text, rules.RefuseDuplicateKeys ? StrictDocumentOptions : DocumentOptions);
        var contract = options.GetTypeInfo(type);
        // A list is read from a JSON list; everything else (a model, a dictionary) from a JSON object.
        if (contract.Kind == JsonTypeInfoKind.Enumerable)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the text is not a JSON list");
        }
        else if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        if (!force && !HoldsNull(document.RootElement)) return null;
        var output = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = options.Encoder }))
            new Pass(repairs, rules.DropNullEntries, force && rules.RepairWrongKinds).Write(writer, document.RootElement, contract);
        return output.WrittenMemory;
    }

    private static bool HoldsNull(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                    if (HoldsNull(property.Value)) return true;
                return false;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (HoldsNull(item)) return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary>One walk over a document; the place of a value is kept as a stack of steps and spelled out only for a repair.</summary>
    private sealed class Pass(List<string> repairs, bool dropNullEntries, bool checkKinds)
    {
        private readonly List<(string? name, int index)> steps = new();

        public void Write(Utf8JsonWriter writer, JsonElement value, JsonTypeInfo? contract)
        {
            switch (contract?.Kind)
            {
                case JsonTypeInfoKind.Object when value.ValueKind == JsonValueKind.Object:
                    var properties = PropertiesOf(contract);
                    writer.WriteStartObject();
                    foreach (var property in value.EnumerateObject())
                    {
                        properties.TryGetValue(property.Name, out var field);
                        if (property.Value.ValueKind == JsonValueKind.Null && field != null && !MayBeNull(field))
                        {
                            repairs.Add(Place(property.Name, -1, key: false) + " was null; it keeps its default");
                            continue;
                        }
                        var fieldContract = field == null ? null : contract.Options.GetTypeInfo(field.PropertyType);
                        if (checkKinds && fieldContract != null && property.Value.ValueKind != JsonValueKind.Null && !Fits(property.Value, fieldContract))
                        {
                            repairs.Add(Place(property.Name, -1, key: false) + " was of the wrong kind (" + Describe(property.Value) + "); it keeps its default");
                            continue;
                        }
                        writer.WritePropertyName(property.Name);
                        steps.Add((property.Name, -1));
                        Write(writer, property.Value, fieldContract);
                        steps.RemoveAt(steps.Count - 1);
                    }
                    writer.WriteEndObject();
                    return;
                case JsonTypeInfoKind.Enumerable when value.ValueKind == JsonValueKind.Array:
                    var elementType = contract.ElementType!;
                    var element = contract.Options.GetTypeInfo(elementType);
                    writer.WriteStartArray();
                    int index = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.Null && !TypeMayBeNull(elementType)) NullEntry(Place(null, index, key: false));
                        else if (checkKinds && item.ValueKind != JsonValueKind.Null && !Fits(item, element)) WrongEntry(Place(null, index, key: false), item);
                        else
                        {
                            steps.Add((null, index));
                            Write(writer, item, element);
                            steps.RemoveAt(steps.Count - 1);
                        }
                        index++;
                    }
                    writer.WriteEndArray();
                    return;
                case JsonTypeInfoKind.Dictionary when value.ValueKind == JsonValueKind.Object:
                    var valueType = contract.ElementType!;
                    var entry = contract.Options.GetTypeInfo(valueType);
                    writer.WriteStartObject();
                    foreach (var property in value.EnumerateObject())
                    {
                        if (property.Value.ValueKind == JsonValueKind.Null && !TypeMayBeNull(valueType))
                        {
                            NullEntry(Place(property.Name, -1, key: true));
                            continue;
                        }
                        if (checkKinds && property.Value.ValueKind != JsonValueKind.Null && !Fits(property.Value, entry))
                        {
                            WrongEntry(Place(property.Name, -1, key: true), property.Value);
                            continue;
                        }
                        writer.WritePropertyName(property.Name);
                        steps.Add(("[\"" + property.Name + "\"]", -2));
                        Write(writer, property.Value, entry);
                        steps.RemoveAt(steps.Count - 1);
                    }
                    writer.WriteEndObject();
                    return;
                default:
                    value.WriteTo(writer);
                    return;
            }
        }

        /// <summary>The place of the current value's child: "Model.list[2].field", a dictionary key as ["key"].</summary>
        private string Place(string? name, int index, bool key)
        {
            var text = new System.Text.StringBuilder();
            foreach (var (stepName, stepIndex) in steps) Append(text, stepName, stepIndex);
            Append(text, key ? "[\"" + name + "\"]" : name, key ? -2 : index);
            return text.ToString();
        }

        private static void Append(System.Text.StringBuilder text, string? name, int index)
        {
            if (index == -2) text.Append(name);
            else if (name == null) text.Append('[').Append(index).Append(']');
            else
            {
                if (text.Length > 0) text.Append('.');
                text.Append(name);
            }
        }

        private void NullEntry(string place)
        {
            if (!dropNullEntries) throw new JsonException(place + " is null");
            repairs.Add(place + " was null; the entry is dropped");
        }

        private void WrongEntry(string place, JsonElement value)
        {
            if (!dropNullEntries) throw new JsonException(place + " is of the wrong kind");
            repairs.Add(place + " was of the wrong kind (" + Describe(value) + "); the entry is dropped");
        }
    }

    /// <summary>
    /// Whether a value can be read into a field of this contract: a model needs an object, a list an array, a
    /// dictionary an object; any other value is tried by the reader itself (numbers in range, texts, enums).
    /// </summary>
    private static bool Fits(JsonElement value, JsonTypeInfo contract)
    {
        switch (contract.Kind)
        {
            case JsonTypeInfoKind.Object:
            case JsonTypeInfoKind.Dictionary:
                return value.ValueKind == JsonValueKind.Object;
            case JsonTypeInfoKind.Enumerable:
                return value.ValueKind == JsonValueKind.Array;
            default:
                try
                {
                    JsonSerializer.Deserialize(value, contract);
                    return true;
                }
                catch (Exception e) when (IsConversionFailure(e))
                {
                    return false;
                }
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + (value.GetRawText() is { Length: <= 24 } raw ? raw : "out of range"),
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => value.ValueKind.ToString(),
    };

    /// <summary>Whether a field declares that it may hold null (a nullable value, or a reference annotated so).</summary>
    private static bool MayBeNull(JsonPropertyInfo field) =>
        field.PropertyType.IsValueType ? Nullable.GetUnderlyingType(field.PropertyType) != null : field.IsSetNullable;

    /// <summary>Entries of collections carry no annotation: only a nullable value type may be null there.</summary>
    private static bool TypeMayBeNull(Type type) => Nullable.GetUnderlyingType(type) != null;

    private static Dictionary<string, JsonPropertyInfo> PropertiesOf(JsonTypeInfo contract) =>
        PropertiesByName.GetOrAdd(contract, c =>
        {
            var byName = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
            foreach (var property in c.Properties) byName.TryAdd(property.Name, property);
            return byName;
        });
}

/// <summary>How <see cref="JsonNullRepair"/> makes a text whole.</summary>
public readonly record struct JsonRepairRules
{
    public JsonRepairRules() { }

    /// <summary>A null entry of a list or dictionary is dropped (true) or refuses the text (false).</summary>
    public bool DropNullEntries { get; init; } = true;

    /// <summary>A value of the wrong kind keeps the field's default (an entry of the wrong kind is dropped), with a repair line.</summary>
    public bool RepairWrongKinds { get; init; }

    /// <summary>A key repeated within one object refuses the whole text.</summary>
    public bool RefuseDuplicateKeys { get; init; }

    /// <summary>The rules of files the player's device keeps: nulls and wrong kinds repaired, repeated keys refused.</summary>
    public static JsonRepairRules DeviceFile => new() { RepairWrongKinds = true, RefuseDuplicateKeys = true };
}
