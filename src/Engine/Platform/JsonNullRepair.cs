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
    public static ReadOnlyMemory<byte> Repair(string text, Type type, out List<string> repairs, bool dropNullEntries = true)
    {
        repairs = new List<string>();
        using var document = JsonDocument.Parse(text, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        var output = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JsonUtil.Options.Encoder }))
            new Pass(repairs, dropNullEntries).Write(writer, document.RootElement, JsonUtil.Options.GetTypeInfo(type), "");
        return output.WrittenMemory;
    }

    /// <summary>Reads a text into a new T after repairing it, each repair logged as a warning after <paramref name="logPrefix"/>.</summary>
    public static T FromJson<T>(string text, string logPrefix, bool dropNullEntries = true)
    {
        var repaired = Repair(text, typeof(T), out var repairs, dropNullEntries);
        foreach (var repair in repairs) Log.Warning(logPrefix + repair);
        return JsonSerializer.Deserialize<T>(repaired.Span, JsonUtil.Options) ?? throw new JsonException("the text is null");
    }

    private readonly struct Pass(List<string> repairs, bool dropNullEntries)
    {
        public void Write(Utf8JsonWriter writer, JsonElement value, JsonTypeInfo? contract, string path)
        {
            switch (contract?.Kind)
            {
                case JsonTypeInfoKind.Object when value.ValueKind == JsonValueKind.Object:
                    var properties = PropertiesOf(contract);
                    writer.WriteStartObject();
                    foreach (var property in value.EnumerateObject())
                    {
                        properties.TryGetValue(property.Name, out var field);
                        var place = path.Length == 0 ? property.Name : path + "." + property.Name;
                        if (property.Value.ValueKind == JsonValueKind.Null && field != null && !MayBeNull(field))
                        {
                            repairs.Add(place + " was null; it keeps its default");
                            continue;
                        }
                        writer.WritePropertyName(property.Name);
                        Write(writer, property.Value, field == null ? null : contract.Options.GetTypeInfo(field.PropertyType), place);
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
                        var place = path + "[" + index++ + "]";
                        if (item.ValueKind == JsonValueKind.Null && !TypeMayBeNull(elementType)) NullEntry(place);
                        else Write(writer, item, element, place);
                    }
                    writer.WriteEndArray();
                    return;
                case JsonTypeInfoKind.Dictionary when value.ValueKind == JsonValueKind.Object:
                    var valueType = contract.ElementType!;
                    var entry = contract.Options.GetTypeInfo(valueType);
                    writer.WriteStartObject();
                    foreach (var property in value.EnumerateObject())
                    {
                        var place = path + "[\"" + property.Name + "\"]";
                        if (property.Value.ValueKind == JsonValueKind.Null && !TypeMayBeNull(valueType))
                        {
                            NullEntry(place);
                            continue;
                        }
                        writer.WritePropertyName(property.Name);
                        Write(writer, property.Value, entry, place);
                    }
                    writer.WriteEndObject();
                    return;
                default:
                    value.WriteTo(writer);
                    return;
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
