using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Platform;

namespace Game.Data.Player;

/// <summary>
/// Makes a save text whole before it is read, by the same contract the save is read with: a null where a
/// model, a value or an id belongs is dropped, so the field keeps its default (a null id is then the empty
/// id, which the game treats as any unknown id); a null entry of a list or dictionary is dropped. Each repair
/// is logged as a warning. Nulls that a field declares it may hold are kept. What cannot be made whole
/// (text that is no JSON object, a value of the wrong kind) is left for the reader to refuse.
/// </summary>
public static class PlayerDataRepair
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };
    private static readonly ConcurrentDictionary<JsonTypeInfo, Dictionary<string, JsonPropertyInfo>> PropertiesByName = new();

    /// <summary>Reads a save text into a whole save; throws <see cref="JsonException"/> (or the reader's other errors) when it cannot be one.</summary>
    public static PlayerData FromJson(string text)
    {
        var repaired = Repair(text, out var repairs);
        foreach (var repair in repairs) Log.Warning("PlayerDataRepair: " + repair);
        return JsonSerializer.Deserialize<PlayerData>(repaired.Span, JsonUtil.Options) ?? throw new JsonException("the save is null");
    }

    /// <summary>The save text with its nulls repaired (UTF-8 JSON), and one line per repair.</summary>
    public static ReadOnlyMemory<byte> Repair(string text, out List<string> repairs)
    {
        repairs = new List<string>();
        using var document = JsonDocument.Parse(text, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the save is not a JSON object");
        var output = new ArrayBufferWriter<byte>(text.Length + 16);
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JsonUtil.Options.Encoder }))
            Write(writer, document.RootElement, JsonUtil.Options.GetTypeInfo(typeof(PlayerData)), "", repairs);
        return output.WrittenMemory;
    }

    private static void Write(Utf8JsonWriter writer, JsonElement value, JsonTypeInfo? contract, string path, List<string> repairs)
    {
        switch (contract?.Kind)
        {
            case JsonTypeInfoKind.Object when value.ValueKind == JsonValueKind.Object:
                var properties = PropertiesOf(contract);
                writer.WriteStartObject();
                foreach (var property in value.EnumerateObject())
                {
                    properties.TryGetValue(property.Name, out var field);
                    var fieldPath = path.Length == 0 ? property.Name : path + "." + property.Name;
                    if (property.Value.ValueKind == JsonValueKind.Null && field != null && !MayBeNull(field))
                    {
                        repairs.Add(fieldPath + " was null; it keeps its default");
                        continue;
                    }
                    writer.WritePropertyName(property.Name);
                    Write(writer, property.Value, field == null ? null : contract.Options.GetTypeInfo(field.PropertyType), fieldPath, repairs);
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
                    if (item.ValueKind == JsonValueKind.Null && !TypeMayBeNull(elementType))
                        repairs.Add(path + "[" + index + "] was null; the entry is dropped");
                    else
                        Write(writer, item, element, path + "[" + index + "]", repairs);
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
                        repairs.Add(path + "[\"" + property.Name + "\"] was null; the entry is dropped");
                        continue;
                    }
                    writer.WritePropertyName(property.Name);
                    Write(writer, property.Value, entry, path + "[\"" + property.Name + "\"]", repairs);
                }
                writer.WriteEndObject();
                return;
            default:
                value.WriteTo(writer);
                return;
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
