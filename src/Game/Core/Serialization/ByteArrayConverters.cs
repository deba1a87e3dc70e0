/*
 * Turns fixed-width numbers into bytes and back for the binary object format, one stateless pair
 * of methods per primitive type. Each method first calls the base class's Need, which throws
 * ByteArrayFormatException when too few bytes are left, then copies the value and moves the
 * caller's index past it. The index therefore moves only on success, and consecutive calls sharing
 * one index lay values back to back without padding. No type marker is written, so a reader must
 * ask for the same types in the same order as the writer.
 */
using System.Buffers.Binary;

namespace Game.Core.Serialization;

// The fixed-width converters: little-endian integers and IEEE 754 floats.

public sealed class ByteArrayConverterByte : ByteArrayConverterBase<byte>
{
    /// <summary>
    /// The array is passed by ref only to fit the base signature; it is never replaced or grown, so
    /// the caller must size it beforehand.
    /// </summary>
    public override void ToByteArray(byte value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 1);
        // The post-increment stores at the old index and leaves the index on the next free byte.
        targetArray[targetIndex++] = value;
    }

    public override byte Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 1);
        return source[startIndex++];
    }
}

/// <summary>
/// Besides plain values, this carries the text converter's byte count, where -1 (bytes FF FF) marks
/// null, so the sign must survive the round trip.
/// </summary>
public sealed class ByteArrayConverterShort : ByteArrayConverterBase<short>
{
    public override void ToByteArray(short value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 2);
        // The byte order is fixed rather than taken from the machine, so 258 is stored as 02 01 on
        // any platform.
        BinaryPrimitives.WriteInt16LittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 2;
    }

    public override short Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 2);
        var v = BinaryPrimitives.ReadInt16LittleEndian(source.AsSpan(startIndex));
        startIndex += 2;
        return v;
    }
}

/// <summary>
/// Shares its two-byte layout with the signed converter: 65535 is FF FF here, which the signed one
/// would read as -1.
/// </summary>
public sealed class ByteArrayConverterUShort : ByteArrayConverterBase<ushort>
{
    public override void ToByteArray(ushort value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 2);
        BinaryPrimitives.WriteUInt16LittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 2;
    }

    public override ushort Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(source.AsSpan(startIndex));
        startIndex += 2;
        return v;
    }
}

public sealed class ByteArrayConverterInt : ByteArrayConverterBase<int>
{
    public override void ToByteArray(int value, ref byte[] targetArray, ref int targetIndex)
    {
        // With 10 bytes and index 7, only 3 are left, so this throws before any byte is written
        // and the index stays 7.
        Need(targetArray, targetIndex, 4);
        BinaryPrimitives.WriteInt32LittleEndian(targetArray.AsSpan(targetIndex), value);
        // The step must equal the width checked and written above, and the base's BUFFER_SIZE,
        // which sizes the array for the single-value overload.
        targetIndex += 4;
    }

    public override int Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(source.AsSpan(startIndex));
        startIndex += 4;
        return v;
    }
}

public sealed class ByteArrayConverterUInt : ByteArrayConverterBase<uint>
{
    public override void ToByteArray(uint value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 4);
        BinaryPrimitives.WriteUInt32LittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 4;
    }

    public override uint Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 4);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(source.AsSpan(startIndex));
        startIndex += 4;
        return v;
    }
}

public sealed class ByteArrayConverterLong : ByteArrayConverterBase<long>
{
    public override void ToByteArray(long value, ref byte[] targetArray, ref int targetIndex)
    {
        // A value may end exactly at the array's end: index 4 of 12 leaves 8 bytes, which passes,
        // and the index finishes at 12.
        Need(targetArray, targetIndex, 8);
        BinaryPrimitives.WriteInt64LittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 8;
    }

    public override long Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(source.AsSpan(startIndex));
        startIndex += 8;
        return v;
    }
}

public sealed class ByteArrayConverterULong : ByteArrayConverterBase<ulong>
{
    public override void ToByteArray(ulong value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 8);
        BinaryPrimitives.WriteUInt64LittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 8;
    }

    public override ulong Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(source.AsSpan(startIndex));
        startIndex += 8;
        return v;
    }
}

/// <summary>
/// Stores the bit pattern, not a rounded or textual form, so 1.0 becomes 00 00 80 3F and reads back
/// exactly.
/// </summary>
public sealed class ByteArrayConverterFloat : ByteArrayConverterBase<float>
{
    public override void ToByteArray(float value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 4);
        BinaryPrimitives.WriteSingleLittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 4;
    }

    public override float Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(source.AsSpan(startIndex));
        startIndex += 4;
        return v;
    }
}

public sealed class ByteArrayConverterDouble : ByteArrayConverterBase<double>
{
    public override void ToByteArray(double value, ref byte[] targetArray, ref int targetIndex)
    {
        Need(targetArray, targetIndex, 8);
        BinaryPrimitives.WriteDoubleLittleEndian(targetArray.AsSpan(targetIndex), value);
        targetIndex += 8;
    }

    /// <summary>
    /// Takes 8 bytes, so data written by the float converter cannot be read here; it would swallow
    /// the following 4 bytes too.
    /// </summary>
    public override double Read(ref byte[] source, ref int startIndex)
    {
        Need(source, startIndex, 8);
        var v = BinaryPrimitives.ReadDoubleLittleEndian(source.AsSpan(startIndex));
        startIndex += 8;
        return v;
    }
}
