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
/// kept; unknown keys are copied as they are. What cannot be made whole (text that is no JSON object, a value
/// of the wrong kind) is left for the reader to refuse.
/// </summary>
public static class JsonNullRepair
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };
    private static readonly ConcurrentDictionary<JsonTypeInfo, Dictionary<string, JsonPropertyInfo>> PropertiesByName = new();

    /// <summary>
    /// The text with its nulls repaired (UTF-8 JSON) and one line per repair, naming its place. Throws
    /// <see cref="JsonException"/> for text that is no JSON object, and for a null entry when
    /// <paramref name="dropNullEntries"/> is false.
    /// </summary>
    public static ReadOnlyMemory<byte> Repair(string text, Type type, out List<string> repairs, bool dropNullEntries = true) =>
        RepairIfNeeded(text, type, out repairs, dropNullEntries, JsonUtil.Options) ?? System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads a text into a new T after repairing it, each repair logged as a warning after <paramref name="logPrefix"/>;
    /// <paramref name="options"/> (default <see cref="JsonUtil.Options"/>) give the contract and the reader.
    /// </summary>
    public static T FromJson<T>(string text, string logPrefix, bool dropNullEntries = true, JsonSerializerOptions? options = null)
    {
        options ??= JsonUtil.Options;
        var repaired = RepairIfNeeded(text, typeof(T), out var repairs, dropNullEntries, options);
        foreach (var repair in repairs) Log.Warning(logPrefix + repair);
        var value = repaired == null ? JsonSerializer.Deserialize<T>(text, options) : JsonSerializer.Deserialize<T>(repaired.Value.Span, options);
        return value ?? throw new JsonException("the text is null");
    }

    /// <summary>The repaired text, or null when the text holds no null at all (the common case, which is read as it is).</summary>
    private static ReadOnlyMemory<byte>? RepairIfNeeded(string text, Type type, out List<string> repairs, bool dropNullEntries, JsonSerializerOptions options)
    {
        repairs = new List<string>();
        using var document = JsonDocument.Parse(text, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        if (!HoldsNull(document.RootElement)) return null;
        var output = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = options.Encoder }))
            new Pass(repairs, dropNullEntries).Write(writer, document.RootElement, options.GetTypeInfo(type));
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
    private sealed class Pass(List<string> repairs, bool dropNullEntries)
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
                        writer.WritePropertyName(property.Name);
                        steps.Add((property.Name, -1));
                        Write(writer, property.Value, field == null ? null : contract.Options.GetTypeInfo(field.PropertyType));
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
    }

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
