/*
 * Picks the codec that sizes, writes and reads values of a declared type. For searches the cache
 * under a lock and otherwise has Create choose one: numbers, bool and text are matched directly,
 * the rest go through Classify to a generic codec that Make closes over the type. Enum and
 * collection codecs ask For for their inner type while they are being built. An object codec looks
 * up its fields only on first use, so a type may contain itself.
 */
namespace Game.Core.Serialization;

/// <summary>The codec of each declared type, made on first use and kept for the run.</summary>
internal static class Codecs
{
    private static readonly Dictionary<Type, ValueCodec> Cache = new();
    private static readonly object Gate = new();

    public static ValueCodec For(Type type)
    {
        // Building a collection codec calls For again on the same thread, which works because the
        // lock is re-entrant. For a list of int[] the cache fills from the inside out: int, int[],
        // then the list. If Create throws, nothing is stored and the next call tries again.
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var codec)) return codec;
            codec = Create(type);
            Cache[type] = codec;
            return codec;
        }
    }

    /// <summary>Whether values of the type are written as objects (type id, then fields).</summary>
    public static bool IsObjectKind(Type type) => Classify(type) == Kind.Object;

    private enum Kind { Primitive, Enum, Array, List, Queue, Object }

    private static Kind Classify(Type type)
    {
        if (type.IsPrimitive || type == typeof(string)) return Kind.Primitive;
        if (type.IsEnum) return Kind.Enum;
        if (type.IsSZArray) return Kind.Array;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return Kind.List;
            if (definition == typeof(Queue<>)) return Kind.Queue;
        }
        // Only the exact List and Queue definitions match above, so a class derived from List, a
        // Dictionary, a two-dimensional array and decimal all end up here.
        return Kind.Object;
    }

    private static ValueCodec Create(Type type)
    {
        if (type == typeof(int)) return new NumberCodec<int>(ByteArrayConverter.Int);
        if (type == typeof(uint)) return new NumberCodec<uint>(ByteArrayConverter.UInt);
        if (type == typeof(short)) return new NumberCodec<short>(ByteArrayConverter.Short);
        if (type == typeof(ushort)) return new NumberCodec<ushort>(ByteArrayConverter.UShort);
        if (type == typeof(byte)) return new NumberCodec<byte>(ByteArrayConverter.Byte);
        if (type == typeof(long)) return new NumberCodec<long>(ByteArrayConverter.Long);
        if (type == typeof(ulong)) return new NumberCodec<ulong>(ByteArrayConverter.ULong);
        if (type == typeof(bool)) return new BoolCodec();
        if (type == typeof(float)) return new NumberCodec<float>(ByteArrayConverter.Float);
        if (type == typeof(double)) return new NumberCodec<double>(ByteArrayConverter.Double);
        if (type == typeof(string)) return new StringCodec();

        switch (Classify(type))
        {
            // Reached only by primitives without a match above, such as char and sbyte.
            case Kind.Primitive:
                throw new ByteArrayFormatException($"Type {type.Name} has no encoding in the binary object format");
            case Kind.Enum:
                var underlying = Enum.GetUnderlyingType(type);
                // Checked before the codec is built so that the error names the enum and not just
                // sbyte.
                if (underlying == typeof(sbyte))
                    throw new ByteArrayFormatException($"Enum {type.Name} has no encoding in the binary object format");
                return Make(typeof(EnumCodec<,>), type, underlying);
            case Kind.Array:
                return Make(typeof(ArrayCodec<>), type.GetElementType()!);
            case Kind.List:
                return Make(typeof(ListCodec<>), type.GetGenericArguments()[0]);
            case Kind.Queue:
                return Make(typeof(QueueCodec<>), type.GetGenericArguments()[0]);
            default:
                return Make(typeof(ObjectCodec<>), type);
        }
    }

    private static ValueCodec Make(Type generic, params Type[] arguments) =>
        (ValueCodec)Activator.CreateInstance(generic.MakeGenericType(arguments))!;
}
