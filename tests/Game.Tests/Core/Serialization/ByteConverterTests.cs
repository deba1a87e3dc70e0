/*
 * Checks the converters' binary form of numbers, text and booleans against exact bytes and by
 * reading values back. A converter works on the caller's buffer and index and moves the index past
 * what it handled, so the tests assert on the index as well as the value. Packed booleans also
 * carry a count from call to call and share a group state, which ResetBoolCompression clears
 * before a new run of writes. Hex supplies the readable form of the expected bytes.
 */
using Game.Core.Serialization;

namespace Game.Tests.Core.Serialization;

public class ByteConverterTests
{
    /// <summary>
    /// The third column uses the format of Hex.Of. Text is a two-byte little-endian count followed
    /// by UTF-8, and the count is in bytes, not characters: "é" is one character but gives 02 00 C3
    /// A9.
    /// </summary>
    public static TheoryData<string, byte[], string> Encodings => new()
    {
        { "int 1", ByteArrayConverter.Int.ToByteArray(1), "01 00 00 00" },
        { "int -1", ByteArrayConverter.Int.ToByteArray(-1), "FF FF FF FF" },
        { "short -1", ByteArrayConverter.Short.ToByteArray(-1), "FF FF" },
        { "ushort 258", ByteArrayConverter.UShort.ToByteArray(258), "02 01" },
        { "uint max", ByteArrayConverter.UInt.ToByteArray(uint.MaxValue), "FF FF FF FF" },
        { "long 1", ByteArrayConverter.Long.ToByteArray(1L), "01 00 00 00 00 00 00 00" },
        { "ulong 2^63", ByteArrayConverter.ULong.ToByteArray(1UL << 63), "00 00 00 00 00 00 00 80" },
        { "float 1", ByteArrayConverter.Float.ToByteArray(1f), "00 00 80 3F" },
        { "double 1", ByteArrayConverter.Double.ToByteArray(1.0), "00 00 00 00 00 00 F0 3F" },
        { "byte 7", ByteArrayConverter.Byte.ToByteArray(7), "07" },
        { "text data", ByteArrayConverter.String.ToByteArray("data"), "04 00 64 61 74 61" },
        { "empty text", ByteArrayConverter.String.ToByteArray(""), "00 00" },
        { "two-byte letter", ByteArrayConverter.String.ToByteArray("é"), "02 00 C3 A9" },
        { "bool unpacked", ByteArrayConverter.ToByteArray(true), "01" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void PrimitivesEncodeLittleEndian(string what, byte[] actual, string expected)
    {
        // Comparing as text lets the failure message show the case name and the bytes that were
        // really written.
        Assert.True(Hex.Of(actual) == expected, $"{what}: {Hex.Of(actual)}");
    }

    [Fact]
    public void NumbersReadBackWhatWasWritten()
    {
        var bytes = new byte[8];
        int index = 0;
        // The value has its top bits set, so a narrower or signed path would not bring it back.
        ByteArrayConverter.ULong.ToByteArray(ulong.MaxValue - 5, ref bytes, ref index);
        Assert.Equal(8, index);
        index = 0;
        Assert.Equal(ulong.MaxValue - 5, ByteArrayConverter.ULong.Read(ref bytes, ref index));
        Assert.Equal(8, index);
    }

    [Fact]
    public void TextCountMinusOneReadsAsNullAndAdvancesTwo()
    {
        // FF FF is -1 as a signed 16-bit count, the mark for null. The spare 0x41 proves that
        // nothing after the count is consumed.
        var bytes = new byte[] { 0xFF, 0xFF, 0x41 };
        int index = 0;
        Assert.Null(ByteArrayConverter.String.Read(ref bytes, ref index));
        Assert.Equal(2, index);
    }

    /// <summary>
    /// FE FF is the count -2, negative but not the null mark; 05 00 promises five bytes where two
    /// follow; 01 is half a count.
    /// </summary>
    [Theory]
    [InlineData("FE FF")]
    [InlineData("05 00 41 42")]
    [InlineData("01")]
    public void BadOrTruncatedTextFails(string hex)
    {
        var bytes = Hex.Parse(hex);
        int index = 0;
        Assert.Throws<ByteArrayFormatException>(() => ByteArrayConverter.String.Read(ref bytes, ref index));
    }

    [Fact]
    public void TextSizeNeedsTheText()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ByteArrayConverter.String.GetByteArraySize());
        Assert.Equal("String size is dynamic, so there is no point in calling this function. Make sure you pass the string instead.", e.Message);
        // Two count bytes plus four UTF-8 bytes make 6.
        Assert.Equal(6, ByteArrayConverter.String.GetByteArraySize("data"));
    }

    [Fact]
    public void ThreePackedBoolsShareOneByteAtTheFirstBoolsPlace()
    {
        // The single bool calls continue the running world's group.
        using var host = new TestHost();
        // Starting at 10 shows that the shared byte is placed at the caller's index, not at the
        // start of the buffer.
        var bytes = new byte[16];
        int index = 10, count = 0;
        ByteArrayConverter.ResetBoolCompression();
        ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        ByteArrayConverter.ToByteArray(false, bytes, ref index, ref count);
        ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        // Bits fill from the lowest up: true, false, true is 1 + 0 + 4 = 5. The index moves by one
        // for the whole group, while count holds the next free bit.
        Assert.Equal(0x05, bytes[10]);
        Assert.Equal(11, index);
        Assert.Equal(3, count);
    }

    [Fact]
    public void EightTruesFillOneByteAndANinthOpensAnother()
    {
        using var host = new TestHost();
        var bytes = new byte[4];
        int index = 0, count = 0;
        ByteArrayConverter.ResetBoolCompression();
        for (int i = 0; i < 8; i++) ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        Assert.Equal(0xFF, bytes[0]);
        // The eighth bool wraps count to 0, which is what makes the ninth open bytes[1].
        Assert.Equal(0, count);
        Assert.Equal(1, index);
        ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        Assert.Equal(0x01, bytes[1]);
        Assert.Equal(2, index);

        // Reading keeps its own index and count, both starting at 0 to match the grouping used by
        // the writes.
        int read = 0, readCount = 0;
        for (int i = 0; i < 9; i++) Assert.True(ByteArrayConverter.ReadBool(bytes, ref read, ref readCount));
        Assert.Equal(2, read);
    }

    [Fact]
    public void BoolSizesCountOneBytePerGroupOfEight()
    {
        int count = 0;
        // The captured count carries over between calls, so the bools that open a group cost 1 and
        // the others 0: nine bools take two bytes.
        var sizes = Enumerable.Range(0, 9).Select(_ => ByteArrayConverter.ByteArraySize(true, ref count)).ToArray();
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 }, sizes);
    }

    [Fact]
    public void ReadingPastTheEndFails()
    {
        // Three bytes are one short of an int, and a failed read must leave the index where it
        // was.
        var bytes = new byte[3];
        int index = 0;
        Assert.Throws<ByteArrayFormatException>(() => ByteArrayConverter.Int.Read(ref bytes, ref index));
        Assert.Equal(0, index);
    }
}
