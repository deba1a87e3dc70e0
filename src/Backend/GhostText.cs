using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Backend;

/// <summary>
/// The ghost text of the daily challenge: a JSON object whose "Data" holds the ghost bytes as an array of
/// numbers 0 to 255. The backend checks its shape and size and keeps it as given; the game reads the bytes.
/// </summary>
public static class GhostText
{
    /// <summary>The most ghost bytes a run may carry.</summary>
    public const int MaxGhostBytes = 256 * 1024;

    /// <summary>The longest ghost text accepted (four characters a byte covers the widest array).</summary>
    public const int MaxGhostChars = MaxGhostBytes * 4 + 64;

    /// <summary>Whether the text is a ghost object: exactly one "Data" array of 1 to <see cref="MaxGhostBytes"/> numbers 0 to 255.</summary>
    public static bool IsWellFormed(string text)
    {
        if (text.Length == 0 || text.Length > MaxGhostChars) return false;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            bool sawData = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (sawData || !reader.ValueTextEquals("Data")) return false;
                sawData = true;
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return false;
                int count = 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.Number)
                {
                    if (!reader.TryGetInt32(out int b) || b < 0 || b > 255 || ++count > MaxGhostBytes) return false;
                }
                if (reader.TokenType != JsonTokenType.EndArray || count == 0) return false;
            }
            return sawData && reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The ghost text of the given bytes.</summary>
    public static string FromBytes(ReadOnlySpan<byte> bytes)
    {
        var text = new StringBuilder(bytes.Length * 4 + 16).Append("{\"Data\":[");
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(bytes[i]);
        }
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// The ghost bytes of a built-in opponent: a straight run down the track (+x) reaching
    /// <paramref name="distance"/> after <paramref name="seconds"/>, upright, with the given ride and character.
    /// </summary>
    public static byte[] StraightRun(float distance, float seconds, string rideId, string characterId)
    {
        var bytes = new List<byte>(512) { 2 };
        float slope = distance / seconds;
        Curve(bytes, (0f, 0f, slope), (seconds, distance, slope));           // position x
        Curve(bytes, (0f, 0f, 0f), (seconds, 0f, 0f));                       // position y
        Curve(bytes, (0f, 0f, 0f), (seconds, 0f, 0f));                       // position z
        for (int i = 0; i < 3; i++) Curve(bytes, (0f, 0f, 0f), (seconds, 0f, 0f)); // rotation x, y, z
        Curve(bytes, (0f, 1f, 0f), (seconds, 1f, 0f));                       // rotation w
        Curve(bytes, (0f, 0f, 0f), (seconds, 0f, 0f));                       // score
        Int16(bytes, 0);                                                     // no checkpoint times
        var info = JsonSerializer.Serialize(new Dictionary<string, object> { ["rideId"] = rideId, ["characterId"] = characterId, ["superBoostTimes"] = Array.Empty<object>() });
        var infoBytes = Encoding.UTF8.GetBytes(info);
        Int16(bytes, (short)infoBytes.Length);
        bytes.AddRange(infoBytes);
        return bytes.ToArray();
    }

    private static void Curve(List<byte> bytes, params (float time, float value, float slope)[] keys)
    {
        bytes.Add(3);
        Int16(bytes, (short)keys.Length);
        foreach (var (time, value, slope) in keys)
        {
            bytes.Add(4);
            Single(bytes, slope);
            Single(bytes, slope);
            Single(bytes, time);
            Single(bytes, value);
        }
    }

    private static void Int16(List<byte> bytes, short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        bytes.AddRange(b);
    }

    private static void Single(List<byte> bytes, float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        bytes.AddRange(b);
    }
}
