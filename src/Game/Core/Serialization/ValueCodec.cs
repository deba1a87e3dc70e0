namespace Game.Core.Serialization;

/// <summary>
/// Encodes values of one declared type in the binary object format. Typed calls write without boxing;
/// the object calls serve the format's untyped entry points. Writes carry the conversion's packed-bool state;
/// reads take it from their reader.
/// </summary>
internal abstract class ValueCodec
{
    public abstract Type Type { get; }

    /// <summary>Whether the null form of this type is the 16-bit count -1 (text and collections) rather than the byte 255.</summary>
    public abstract bool NullIsShort { get; }

    public abstract int SizeObject(object? value, BoolPacking bools);
    public abstract void WriteObject(object? value, byte[] array, ref int index, BoolPacking bools);
    public abstract object? ReadObject(ByteArrayReader reader);
}

internal abstract class ValueCodec<T> : ValueCodec
{
    public sealed override Type Type => typeof(T);
    public override bool NullIsShort => false;

    public abstract int Size(T value, BoolPacking bools);
    public abstract void Write(T value, byte[] array, ref int index, BoolPacking bools);
    public abstract T Read(ByteArrayReader reader);

    public sealed override int SizeObject(object? value, BoolPacking bools) => Size((T)value!, bools);
    public sealed override void WriteObject(object? value, byte[] array, ref int index, BoolPacking bools) => Write((T)value!, array, ref index, bools);
    public sealed override object? ReadObject(ByteArrayReader reader) => Read(reader);
}
