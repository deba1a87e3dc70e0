using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Game.Race.Ghosts;

/// <summary>
/// The JSON wrapper of ghost bytes exchanged with the backend: an object whose "Data" holds the bytes as an
/// array of numbers 0 to 255.
/// </summary>
public sealed class SerializedGhostData
{
    /// <summary>The most ghost bytes read from outside.</summary>
    public const int MaxGhostBytes = 256 * 1024;

    [JsonConverter(typeof(ByteArrayAsNumbers))]
    public byte[] Data = Array.Empty<byte>();

    /// <summary>The ghost text of the bytes.</summary>
    public static string ToJson(byte[] bytes) => JsonUtil.ToJson(new SerializedGhostData { Data = bytes });

    /// <summary>
    /// The bytes of a ghost text, or null (with a logged error) when it is not a ghost object, is empty or
    /// holds more than <see cref="MaxGhostBytes"/> bytes.
    /// </summary>
    public static byte[]? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("SerializedGhostData::FromJson the ghost text is empty");
            return null;
        }
        try
        {
            var data = JsonUtil.FromJson<SerializedGhostData>(text)?.Data;
            if (data is { Length: > 0 }) return data;
            Log.Error("SerializedGhostData::FromJson the ghost text holds no bytes");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error("SerializedGhostData::FromJson the ghost text is not readable: " + e.Message);
        }
        return null;
    }

    /// <summary>Writes bytes as a JSON array of numbers and reads them back with each number checked.</summary>
    private sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
    {
        public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Data must be an array of numbers");
            var bytes = new List<byte>(4096);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b)) throw new JsonException("Data holds a value that is no byte");
                if (bytes.Count == MaxGhostBytes) throw new JsonException("Data holds more than " + MaxGhostBytes + " bytes");
                bytes.Add(b);
            }
            return bytes.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var b in value) writer.WriteNumberValue(b);
            writer.WriteEndArray();
        }
    }
}
