/*
 * Encodes the single values that the other codecs are built from: numbers, bools, text and enums.
 * Numbers and text are handed to the shared converters, which advance the index passed by
 * reference, so the next codec continues where the last one stopped. Bools also depend on a
 * counter carried through the whole conversion, and enums borrow the codec of their underlying
 * integer type.
 */
using System.Runtime.CompilerServices;

namespace Game.Core.Serialization;

/// <summary>A fixed-width number through its converter.</summary>
internal sealed class NumberCodec<T> : ValueCodec<T>
{
    private readonly ByteArrayConverterBase<T> converter;
    private readonly int width;

    public NumberCodec(ByteArrayConverterBase<T> converter)
    {
        this.converter = converter;
        width = converter.BUFFER_SIZE;
    }

    /// <summary>
    /// The width does not depend on the value, so neither the number nor the bool state is looked
    /// at.
    /// </summary>
    public override int Size(T value, BoolPacking bools) => width;

    public override void Write(T value, byte[] array, ref int index, BoolPacking bools) => converter.ToByteArray(value, ref array, ref index);

    /// <summary>
    /// The converter works on the reader's own array and index, so its progress is seen by whatever
    /// reads next.
    /// </summary>
    public override T Read(ByteArrayReader reader) => converter.Read(ref reader.byteArray, ref reader.currentIndex);
}

/// <summary>A bool in packed form, sharing the conversion's bool counter.</summary>
internal sealed class BoolCodec : ValueCodec<bool>
{
    /// <summary>
    /// The size of a bool depends on how many were counted before it, so this call also advances
    /// the counter. Sizing, writing and reading must meet the bools in the same order.
    /// </summary>
    public override int Size(bool value, BoolPacking bools) => ByteArrayConverter.ByteArraySize(value, ref bools.count);

    public override void Write(bool value, byte[] array, ref int index, BoolPacking bools) =>
        ByteArrayConverter.ToByteArray(value, array, ref index, ref bools.count, bools);

    public override bool Read(ByteArrayReader reader) => reader.ReadBool(ref reader.bools.count);
}

internal sealed class StringCodec : ValueCodec<string?>
{
    public override bool NullIsShort => true;

    public override int Size(string? value, BoolPacking bools) =>
        value == null ? ByteArrayConverter.BUFFER_SIZE_SHORT : ByteArrayConverter.String.GetByteArraySize(value);

    /// <summary>
    /// Null is handled here with the two-byte marker, so the text converter is only given actual
    /// strings.
    /// </summary>
    public override void Write(string? value, byte[] array, ref int index, BoolPacking bools)
    {
        if (value == null) ByteArrayConverter.Short.ToByteArray(ByteArrayWriter.nullShortValue, ref array, ref index);
        else ByteArrayConverter.String.ToByteArray(value, ref array, ref index);
    }

    public override string? Read(ByteArrayReader reader) => reader.ReadString();
}

/// <summary>An enum as its underlying integer kind; any number reads back, named or not.</summary>
internal sealed class EnumCodec<TEnum, TUnderlying> : ValueCodec<TEnum> where TEnum : struct where TUnderlying : struct
{
    /// <summary>
    /// TUnderlying must be the enum's real underlying type, as Codecs passes it. The methods below
    /// reinterpret the same bytes without converting, and a type of another width would touch
    /// memory outside the value.
    /// </summary>
    private readonly ValueCodec<TUnderlying> underlying = (ValueCodec<TUnderlying>)Codecs.For(typeof(TUnderlying));

    public override int Size(TEnum value, BoolPacking bools) => underlying.Size(Unsafe.As<TEnum, TUnderlying>(ref value), bools);

    public override void Write(TEnum value, byte[] array, ref int index, BoolPacking bools) =>
        underlying.Write(Unsafe.As<TEnum, TUnderlying>(ref value), array, ref index, bools);

    public override TEnum Read(ByteArrayReader reader)
    {
        var raw = underlying.Read(reader);
        return Unsafe.As<TUnderlying, TEnum>(ref raw);
    }
}
