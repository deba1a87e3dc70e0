using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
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
    public static bool IsWellFormed(string text) => Bytes(text) != null;

    /// <summary>The ghost bytes of a well-formed ghost text (see <see cref="IsWellFormed"/>), or null, read in one pass.</summary>
    public static byte[]? Bytes(string text)
    {
        if (text.Length == 0 || text.Length > MaxGhostChars) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(MaxGhostBytes, text.Length / 2 + 1));
        try
        {
            // The plain form (as the game writes it, with or without spaces) is read straight from the text; any
            // other form (escapes, signs, fractions, exponents, the limits) takes the full JSON reader, which decides.
            int count = ReadPlain(text, buffer, spaces: true);
            if (count < 0) count = ReadJson(text, buffer);
            return count > 0 ? buffer.AsSpan(0, count).ToArray() : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The bytes of a ghost text in exactly the form <see cref="FromBytes"/> writes (no white space), or null; for
    /// such a text FromBytes of the bytes gives the text back.
    /// </summary>
    public static byte[]? WrittenFormBytes(string text)
    {
        if (text.Length == 0 || text.Length > MaxGhostChars) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(MaxGhostBytes, text.Length / 2 + 1));
        try
        {
            int count = ReadPlain(text, buffer, spaces: false);
            return count > 0 ? buffer.AsSpan(0, count).ToArray() : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The ghost bytes of a UTF-8 ghost text in the plain form (<c>{"Data":[n,n,...]}</c> with plain numbers 0 to
    /// 255 and JSON white space between the tokens), or null for any other text (which <see cref="Bytes"/> may still
    /// take); <paramref name="writtenForm"/> tells whether the text is exactly the form <see cref="FromBytes"/> writes.
    /// </summary>
    public static byte[]? PlainBytes(ReadOnlySpan<byte> utf8, out bool writtenForm)
    {
        writtenForm = false;
        if (utf8.Length == 0 || utf8.Length > MaxGhostChars) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(MaxGhostBytes, utf8.Length / 2 + 1));
        try
        {
            int count = ReadPlain(utf8, buffer, spaces: true, out bool spaced);
            writtenForm = count > 0 && !spaced;
            return count > 0 ? buffer.AsSpan(0, count).ToArray() : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static int ReadPlain(string text, byte[] buffer, bool spaces) => ReadPlain(text.AsSpan(), buffer, spaces, out _);

    /// <summary>
    /// The bytes of <c>{"Data":[n,n,...]}</c> with plain numbers 0 to 255 (and, with <paramref name="spaces"/>,
    /// JSON white space between the tokens, <paramref name="spaced"/> telling whether there was any); -1 for any
    /// other text. The text is UTF-16 or UTF-8: the plain form is ASCII.
    /// </summary>
    private static int ReadPlain<T>(ReadOnlySpan<T> text, byte[] buffer, bool spaces, out bool spaced) where T : unmanaged, IBinaryInteger<T>
    {
        int i = 0;
        spaced = false;
        if (!Expect(text, ref i, '{', spaces, ref spaced)) return -1;
        if (spaces) Space(text, ref i, ref spaced);
        foreach (char c in "\"Data\"")
            if (i >= text.Length || At(text, i++) != c) return -1;
        if (!Expect(text, ref i, ':', spaces, ref spaced) || !Expect(text, ref i, '[', spaces, ref spaced)) return -1;
        int count = 0;
        while (true)
        {
            if (spaces) Space(text, ref i, ref spaced);
            int start = i, value = 0;
            while (i < text.Length && (uint)(At(text, i) - '0') <= 9 && i - start < 3) value = value * 10 + (At(text, i++) - '0');
            int digits = i - start;
            if (digits == 0 || value > 255 || (digits > 1 && At(text, start) == '0') || count == MaxGhostBytes || count == buffer.Length) return -1;
            buffer[count++] = (byte)value;
            if (spaces) Space(text, ref i, ref spaced);
            if (i >= text.Length) return -1;
            int c = At(text, i++);
            if (c == ']') break;
            if (c != ',') return -1;
        }
        if (!Expect(text, ref i, '}', spaces, ref spaced)) return -1;
        if (spaces) Space(text, ref i, ref spaced);
        return i == text.Length ? count : -1;
    }

    private static int At<T>(ReadOnlySpan<T> text, int i) where T : unmanaged, IBinaryInteger<T> => int.CreateTruncating(text[i]);

    private static bool Expect<T>(ReadOnlySpan<T> text, ref int i, char c, bool spaces, ref bool spaced) where T : unmanaged, IBinaryInteger<T>
    {
        if (spaces) Space(text, ref i, ref spaced);
        if (i >= text.Length || At(text, i) != c) return false;
        i++;
        return true;
    }

    private static void Space<T>(ReadOnlySpan<T> text, ref int i, ref bool spaced) where T : unmanaged, IBinaryInteger<T>
    {
        int start = i;
        while (i < text.Length && At(text, i) is ' ' or '\t' or '\r' or '\n') i++;
        spaced |= i > start;
    }

    /// <summary>The bytes of the ghost text as a JSON reader takes it; 0 when it is no ghost.</summary>
    private static int ReadJson(string text, byte[] buffer)
    {
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            int count = 0;
            bool sawData = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (sawData || !reader.ValueTextEquals("Data")) return 0;
                sawData = true;
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.Number)
                {
                    if (!reader.TryGetInt32(out int b) || b < 0 || b > 255 || count == MaxGhostBytes || count == buffer.Length) return 0;
                    buffer[count++] = (byte)b;
                }
                if (reader.TokenType != JsonTokenType.EndArray || count == 0) return 0;
            }
            return sawData && reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? count : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    /// <summary>The ghost text of the given bytes.</summary>
    public static string FromBytes(ReadOnlySpan<byte> bytes)
    {
        int length = "{\"Data\":[]}".Length + Math.Max(0, bytes.Length - 1);
        foreach (byte b in bytes) length += b >= 100 ? 3 : b >= 10 ? 2 : 1;
        return string.Create(length, bytes, static (chars, bytes) =>
        {
            "{\"Data\":[".CopyTo(chars);
            int at = 9;
            for (int i = 0; i < bytes.Length; i++)
            {
                if (i > 0) chars[at++] = ',';
                int b = bytes[i];
                if (b >= 100) chars[at++] = (char)('0' + b / 100);
                if (b >= 10) chars[at++] = (char)('0' + b / 10 % 10);
                chars[at++] = (char)('0' + b % 10);
            }
            chars[at++] = ']';
            chars[at] = '}';
        });
    }

    /// <summary>
    /// Well-formed ghost bytes of a made-up run (for the load programs and the fuzzer's seeds): a straight line
    /// along +x at height 0 reaching <paramref name="distance"/> after <paramref name="seconds"/>, upright, with the
    /// given ride and character. It rides no slide; the built-in opponents' rides are recorded ones.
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
