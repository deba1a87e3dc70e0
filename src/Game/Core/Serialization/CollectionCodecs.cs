/*
 * Encodes arrays, lists and queues as a count followed by each item, using the element type's
 * codec, which is fetched when the collection codec is built. Size checks the count against the
 * 16-bit limit, and Write relies on that check when it stores the count as a short. Size and Write
 * must visit items in the same order, because packed bools are counted across items through the
 * shared BoolPacking. Null takes just the two count bytes, while an empty collection is stored as
 * count 0 and reads back empty, not null.
 */
namespace Game.Core.Serialization;

/// <summary>Shared rules of arrays, lists and queues: a 16-bit count (-1 for null), then the items.</summary>
internal static class CollectionRules
{
    /// <summary>
    /// 32767 items pass and 32768 throw. Cast to short, a larger count would change meaning: 32768
    /// becomes -32768, which ReadCount rejects, and 65535 becomes -1, which reads as null.
    /// </summary>
    public static void CheckCount(int count, Type type)
    {
        if (count > short.MaxValue)
            throw new ByteArrayFormatException($"{type.Name} of {count} items is longer than {short.MaxValue}");
    }

    /// <summary>Reads a count: -1 is null (returned as -1), any other negative count fails.</summary>
    public static int ReadCount(ByteArrayReader reader)
    {
        short count = reader.ReadShort();
        // -1 passes through to the caller, while -2 and below throw. The reader already stands
        // behind the count, so the message subtracts its two bytes to point at where it starts.
        if (count < ByteArrayWriter.nullShortValue)
            throw new ByteArrayFormatException($"Negative count {count} at index {reader.currentIndex - 2}");
        return count;
    }

    public static void WriteNull(byte[] array, ref int index) =>
        ByteArrayConverter.Short.ToByteArray(ByteArrayWriter.nullShortValue, ref array, ref index);
}

internal sealed class ArrayCodec<E> : ValueCodec<E[]?>
{
    /// <summary>
    /// The cast holds because Codecs.For returns a codec derived from ValueCodec of exactly the
    /// type asked for.
    /// </summary>
    private readonly ValueCodec<E> element = (ValueCodec<E>)Codecs.For(typeof(E));

    public override bool NullIsShort => true;

    public override int Size(E[]? value, BoolPacking bools)
    {
        if (value == null) return ByteArrayConverter.BUFFER_SIZE_SHORT;
        CollectionRules.CheckCount(value.Length, Type);
        int size = ByteArrayConverter.BUFFER_SIZE_SHORT;
        // Items are measured one by one because their sizes can differ, as with text or packed
        // bools. Three ints give 2 + 3 * 4 = 14 bytes.
        for (int i = 0; i < value.Length; i++) size += element.Size(value[i], bools);
        return size;
    }

    public override void Write(E[]? value, byte[] array, ref int index, BoolPacking bools)
    {
        if (value == null) { CollectionRules.WriteNull(array, ref index); return; }
        ByteArrayConverter.Short.ToByteArray((short)value.Length, ref array, ref index);
        // A null item is written in its own codec's null form, so it keeps its place and the
        // positions of later items do not shift.
        for (int i = 0; i < value.Length; i++) element.Write(value[i], array, ref index, bools);
    }

    public override E[]? Read(ByteArrayReader reader)
    {
        int count = CollectionRules.ReadCount(reader);
        if (count < 0) return null;
        var result = new E[count];
        for (int i = 0; i < count; i++) result[i] = element.Read(reader);
        return result;
    }
}

internal sealed class ListCodec<E> : ValueCodec<List<E>?>
{
    private readonly ValueCodec<E> element = (ValueCodec<E>)Codecs.For(typeof(E));

    public override bool NullIsShort => true;

    public override int Size(List<E>? value, BoolPacking bools)
    {
        if (value == null) return ByteArrayConverter.BUFFER_SIZE_SHORT;
        CollectionRules.CheckCount(value.Count, Type);
        int size = ByteArrayConverter.BUFFER_SIZE_SHORT;
        for (int i = 0; i < value.Count; i++) size += element.Size(value[i], bools);
        return size;
    }

    public override void Write(List<E>? value, byte[] array, ref int index, BoolPacking bools)
    {
        if (value == null) { CollectionRules.WriteNull(array, ref index); return; }
        ByteArrayConverter.Short.ToByteArray((short)value.Count, ref array, ref index);
        for (int i = 0; i < value.Count; i++) element.Write(value[i], array, ref index, bools);
    }

    public override List<E>? Read(ByteArrayReader reader)
    {
        int count = CollectionRules.ReadCount(reader);
        if (count < 0) return null;
        // The count sets the capacity up front, so the list does not grow while it is filled.
        var result = new List<E>(count);
        for (int i = 0; i < count; i++) result.Add(element.Read(reader));
        return result;
    }
}

internal sealed class QueueCodec<E> : ValueCodec<Queue<E>?>
{
    private readonly ValueCodec<E> element = (ValueCodec<E>)Codecs.For(typeof(E));

    public override bool NullIsShort => true;

    public override int Size(Queue<E>? value, BoolPacking bools)
    {
        if (value == null) return ByteArrayConverter.BUFFER_SIZE_SHORT;
        CollectionRules.CheckCount(value.Count, Type);
        int size = ByteArrayConverter.BUFFER_SIZE_SHORT;
        // Enumerating goes from oldest to newest and leaves the queue as it was, which dequeuing
        // would not.
        foreach (var item in value) size += element.Size(item, bools);
        return size;
    }

    public override void Write(Queue<E>? value, byte[] array, ref int index, BoolPacking bools)
    {
        if (value == null) { CollectionRules.WriteNull(array, ref index); return; }
        // The count goes into two bytes set aside in front of the items, oldest item first.
        int countIndex = index;
        // Checks for room before index skips the two bytes, since nothing is written there until
        // the items are done.
        ByteArrayConverterBase<byte>.Need(array, index, ByteArrayConverter.BUFFER_SIZE_SHORT);
        index += ByteArrayConverter.BUFFER_SIZE_SHORT;
        short written = 0;
        foreach (var item in value)
        {
            element.Write(item, array, ref index, bools);
            written++;
        }
        // Written through countIndex so that index stays behind the last item. Three bytes queued
        // at index 10 occupy 12 to 14, the count goes to 10 and 11, and index ends at 15.
        ByteArrayConverter.Short.ToByteArray(written, ref array, ref countIndex);
    }

    public override Queue<E>? Read(ByteArrayReader reader)
    {
        int count = CollectionRules.ReadCount(reader);
        if (count < 0) return null;
        var result = new Queue<E>(count);
        // Items were written oldest first, so enqueuing them as they arrive restores the order.
        for (int i = 0; i < count; i++) result.Enqueue(element.Read(reader));
        return result;
    }
}
