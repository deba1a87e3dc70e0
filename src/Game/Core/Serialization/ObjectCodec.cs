/*
 * Writes a value as one id byte followed by the fields of its record codec, and reads it back by
 * looking up the type from that id. Size and Write branch the same way, so that the measured
 * length matches the bytes written. When the actual type is the declared one, the typed record is
 * used; a derived type goes through the record of its own type and the object-based calls. Reading
 * recurses through the field codecs, with the nesting depth kept on the reader.
 */
using Engine.Platform;

namespace Game.Core.Serialization;

/// <summary>
/// A value written as an object: the id of its actual registered type, then its fields; null is the
/// byte 255. A value-type record of the declared type is written and read without boxing.
/// </summary>
internal sealed class ObjectCodec<T> : ValueCodec<T>
{
    /// <summary>
    /// Each nested object adds stack frames while reading, and a stack overflow cannot be caught in
    /// .NET, so overly deep data ends in a format exception instead.
    /// </summary>
    private const int MaxDepth = 64;
    private RecordCodec<T>? typedRecord;

    public override int Size(T value, BoolPacking bools)
    {
        if (typeof(T).IsValueType) return ByteArrayConverter.BUFFER_SIZE_BYTE + Typed().SizeFields(value, bools);
        if (value is null) return ByteArrayConverter.BUFFER_SIZE_BYTE;
        var actual = value.GetType();
        // The one byte is the type id, which SizeFields leaves out: an object with a single int
        // field takes 1 + 4 = 5 bytes.
        if (actual == typeof(T)) return ByteArrayConverter.BUFFER_SIZE_BYTE + Typed().SizeFields(value, bools);
        if (!Codecs.IsObjectKind(actual)) return Codecs.For(actual).SizeObject(value, bools);
        return ByteArrayConverter.BUFFER_SIZE_BYTE + ByteArrayWriter.GetRecordCodec(actual).SizeFieldsObject(value, bools);
    }

    public override void Write(T value, byte[] array, ref int index, BoolPacking bools)
    {
        if (typeof(T).IsValueType)
        {
            var valueRecord = Typed();
            ByteArrayConverter.Byte.ToByteArray(valueRecord.id, ref array, ref index);
            valueRecord.WriteFields(value, array, ref index, bools);
            return;
        }
        if (value is null)
        {
            ByteArrayConverter.Byte.ToByteArray(ByteArrayWriter.nullByteValue, ref array, ref index);
            return;
        }
        var actual = value.GetType();
        if (actual == typeof(T))
        {
            var record = Typed();
            ByteArrayConverter.Byte.ToByteArray(record.id, ref array, ref index);
            record.WriteFields(value, array, ref index, bools);
            return;
        }
        if (!Codecs.IsObjectKind(actual))
        {
            Codecs.For(actual).WriteObject(value, array, ref index, bools);
            return;
        }
        // The id is that of the actual type, not of T, so a derived object is read back as its own
        // type with its own fields.
        var other = ByteArrayWriter.GetRecordCodec(actual);
        ByteArrayConverter.Byte.ToByteArray(other.id, ref array, ref index);
        other.WriteFieldsObject(value, array, ref index, bools);
    }

    public override T Read(ByteArrayReader reader)
    {
        byte id = reader.ReadByte();
        // For a value type T the null byte yields a zeroed value, as default does.
        if (id == ByteArrayWriter.nullByteValue) return default!;
        if (id == ByteArrayWriter.undefinedByteBalue)
            throw new ByteArrayFormatException($"Undefined object id at index {reader.currentIndex - 1}");
        var type = ByteArrayWriter.GetLoadableType(id);
        if (type == null)
        {
            Game.Core.Utilities.DeferredLog.Write(reader.log, LogLevel.Error, string.Format("SaveData tried to load an object with ID {0} that doesn't exist", id));
            return default!;
        }
        // Tested before any field is read, so the cast of the finished object below cannot fail.
        if (!typeof(T).IsAssignableFrom(type))
            throw new ByteArrayFormatException($"Object of type {type.Name} where {typeof(T).Name} is expected");

        // Counts the objects open at once, not the total. The finally block lowers it again, so a
        // thousand siblings in a list add one level between them. Counting from 0, the 64th level
        // still reads and the 65th throws.
        if (++reader.depth > MaxDepth)
            throw new ByteArrayFormatException($"Objects nested deeper than {MaxDepth}");
        try
        {
            return type == typeof(T) ? Typed().ReadFields(reader) : (T)ByteArrayWriter.GetRecordCodec(type).ReadFieldsObject(reader);
        }
        finally
        {
            reader.depth--;
        }
    }

    /// <summary>
    /// Looked up on first use and then held. Doing it in a constructor would loop for a type with a
    /// field of its own type, because building the record asks Codecs for the codec of each field.
    /// </summary>
    private RecordCodec<T> Typed() => typedRecord ??= (RecordCodec<T>)ByteArrayWriter.GetRecordCodec(typeof(T));
}
