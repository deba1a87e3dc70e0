using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;

namespace Backend;

/// <summary>
/// A ghost text in the form the store keeps it: a text in the form the game writes (<see cref="GhostText.FromBytes"/>)
/// as the base-64 text of its bytes (less than half the size, so less to write and read), any other text as it
/// is (behind <see cref="MarkedText"/> when it starts with a mark, which no ghost text does). A packed ghost is
/// written into a reply straight from its bytes, without making its text.
/// </summary>
public sealed class KeptGhost
{
    private const string PackedGhost = "b64:", MarkedText = "txt:";

    private KeptGhost(string stored) => Stored = stored;

    /// <summary>The form kept in the store's ghost column.</summary>
    public string Stored { get; }

    /// <summary>The kept form of a ghost text.</summary>
    public static string StoredForm(string ghost)
    {
        if (GhostText.WrittenFormBytes(ghost) is { } bytes) return WrittenFormStored(bytes);
        return ghost.StartsWith(PackedGhost, StringComparison.Ordinal) || ghost.StartsWith(MarkedText, StringComparison.Ordinal) ? MarkedText + ghost : ghost;
    }

    /// <summary>The kept form of the ghost text <see cref="GhostText.FromBytes"/> writes of these bytes, made without that text.</summary>
    public static string WrittenFormStored(byte[] bytes) =>
        string.Create(PackedGhost.Length + (bytes.Length + 2) / 3 * 4, bytes, static (chars, b) =>
        {
            PackedGhost.CopyTo(chars);
            Convert.TryToBase64Chars(b, chars[PackedGhost.Length..], out _);
        });

    /// <summary>A ghost as read from the store's ghost column, or null for none.</summary>
    public static KeptGhost? FromStored(string? stored) => stored == null ? null : new KeptGhost(stored);

    private bool IsPacked => Stored.StartsWith(PackedGhost, StringComparison.Ordinal);

    /// <summary>The ghost text as it was given.</summary>
    public string Text()
    {
        if (IsPacked) return GhostText.FromBytes(Bytes());
        return Stored.StartsWith(MarkedText, StringComparison.Ordinal) ? Stored[MarkedText.Length..] : Stored;
    }

    private byte[] Bytes()
    {
        var packed = Stored.AsSpan(PackedGhost.Length);
        var bytes = new byte[packed.Length / 4 * 3];
        if (!Convert.TryFromBase64Chars(packed, bytes, out int count)) throw new FormatException("a kept ghost is not base 64");
        return count == bytes.Length ? bytes : bytes[..count];
    }

    /// <summary>The decimal digits of 0 to 255 and a comma, as little-endian four-byte words.</summary>
    private static readonly uint[] DigitsAndComma = Enumerable.Range(0, 256).Select(b =>
    {
        var text = System.Text.Encoding.ASCII.GetBytes(b.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",");
        uint word = 0;
        for (int i = text.Length - 1; i >= 0; i--) word = word << 8 | text[i];
        return word;
    }).ToArray();

    /// <summary>Writes the property <paramref name="name"/> with the ghost text as its string, as <c>writer.WriteString(name, Text())</c> does.</summary>
    public void WriteTo(Utf8JsonWriter writer, string name)
    {
        if (!IsPacked)
        {
            writer.WriteString(name, Text());
            return;
        }
        var bytes = Bytes();
        // The written form holds digits, commas, brackets, braces, a colon and the two quotes of its key; the
        // writer's encoder writes the quotes as \u0022 and leaves the rest.
        ReadOnlySpan<byte> head = "\"{\\u0022Data\\u0022:["u8, tail = "]}\""u8;
        var buffer = ArrayPool<byte>.Shared.Rent(head.Length + bytes.Length * 4 + tail.Length);
        try
        {
            head.CopyTo(buffer);
            int at = head.Length;
            // Each byte's digits and a comma go as one four-byte store (the buffer holds four bytes a number);
            // the last number's comma is dropped.
            for (int i = 0; i < bytes.Length; i++)
            {
                int b = bytes[i];
                BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at), DigitsAndComma[b]);
                at += b >= 100 ? 4 : b >= 10 ? 3 : 2;
            }
            if (bytes.Length > 0) at--;
            tail.CopyTo(buffer.AsSpan(at));
            at += tail.Length;
            writer.WritePropertyName(name);
            writer.WriteRawValue(buffer.AsSpan(0, at), skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
