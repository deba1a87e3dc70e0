using System.Text;

namespace Game.Core.Serialization;

/// <summary>Text as a 16-bit signed UTF-8 byte count followed by the bytes; the count -1 reads as null.</summary>
public sealed class ByteArrayConverterString : ByteArrayConverterBase<string?>
{
    public const string DynamicSizeMessage = "String size is dynamic, so there is no point in calling this function. Make sure you pass the string instead.";

    /// <summary>The longest text the 16-bit count can describe, in UTF-8 bytes.</summary>
    public const int MaxByteCount = short.MaxValue;

    public readonly int BUFFER_SIZE_SHORT = 2;
    public readonly ByteArrayConverterShort ByteArrayConverterShort = new();

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Fails: a text's size depends on the text.</summary>
    public override int GetByteArraySize() => throw new InvalidOperationException(DynamicSizeMessage);

    /// <summary>2 plus the UTF-8 byte count of the text; fails for a text longer than the count can hold.</summary>
    public int GetByteArraySize(string value)
    {
        int count = Utf8.GetByteCount(value);
        if (count > MaxByteCount)
            throw new ByteArrayFormatException($"Text of {count} UTF-8 bytes is longer than {MaxByteCount}");
        return BUFFER_SIZE_SHORT + count;
    }

    public override byte[] ToByteArray(string? value)
    {
        var text = value ?? throw new ArgumentNullException(nameof(value));
        var array = new byte[GetByteArraySize(text)];
        int index = 0;
        ToByteArray(text, ref array, ref index);
        return array;
    }

    public override void ToByteArray(string? value, ref byte[] targetArray, ref int targetIndex)
    {
        var text = value ?? throw new ArgumentNullException(nameof(value));
        int count = GetByteArraySize(text) - BUFFER_SIZE_SHORT;
        Need(targetArray, targetIndex, BUFFER_SIZE_SHORT + count);
        int written = Utf8.GetBytes(text, 0, text.Length, targetArray, targetIndex + BUFFER_SIZE_SHORT);
        ByteArrayConverterShort.ToByteArray((short)written, ref targetArray, ref targetIndex);
        targetIndex += written;
    }

    public override string? Read(ref byte[] source, ref int startIndex)
    {
        short count = ByteArrayConverterShort.Read(ref source, ref startIndex);
        if (count == ByteArrayWriter.nullShortValue) return null;
        if (count < 0) throw new ByteArrayFormatException($"Negative text length {count} at index {startIndex - 2}");
        Need(source, startIndex, count);
        var text = Utf8.GetString(source, startIndex, count);
        startIndex += count;
        return text;
    }
}
