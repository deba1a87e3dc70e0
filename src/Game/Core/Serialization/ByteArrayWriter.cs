using System.Reflection;
using Engine.Platform;
using Game.Core.Utilities;
using Game.Race.Ghosts;

namespace Game.Core.Serialization;

/// <summary>
/// The binary object format of ghost recordings: one object of a registered type, its one-byte type id
/// first, then its public fields in declaration order, each by its kind; bools packed eight to a byte
/// across the whole object graph. No header, no version, no field names. The writer measures the exact
/// size first and then fills an array of exactly that size.
/// </summary>
public static class ByteArrayWriter
{
    /// <summary>Written in place of the type id of a null object.</summary>
    public const byte nullByteValue = 255;

    /// <summary>Written as the count of a null text, array, list or queue.</summary>
    public const short nullShortValue = -1;

    /// <summary>Reserved id of an object whose type is not registered; never written by a successful conversion.</summary>
    public const byte undefinedByteBalue = 254;

    private static readonly Dictionary<Type, byte> saveableTypes = new();
    private static readonly Dictionary<byte, Type> loadableTypes = new();
    private static readonly List<FieldInfo[]?> cachedFieldInfos = new();
    private static readonly List<RecordCodec?> recordCodecs = new();
    private static readonly object Gate = new();

    /// <summary>The packed-bool counter (0 to 7) that the single-value entry points continue (the running world's).</summary>
    public static int boolCount
    {
        get => BoolPacking.Ambient.count;
        set => BoolPacking.Ambient.count = value;
    }

    static ByteArrayWriter()
    {
        InsertType<GhostKeyFrameBinary>(0);
        InsertType<GhostCheckpointRecord>(1);
        InsertType<GhostRecordingCurveBinary>(2);
        InsertType<AnimationCurveBinary>(3);
        InsertType<KeyframeBinary>(4);
        InsertType<GhostSuperBoostRecord>(5);
    }

    // ---- whole conversions ---------------------------------------------------------------------

    /// <summary>
    /// The bytes of a registered object and everything it holds. A null value, an unregistered type, or a
    /// graph that cannot be written (an unregistered object inside, a text or collection too long for its
    /// 16-bit count) gives an empty array and a logged line.
    /// </summary>
    public static byte[] ConvertToByteArray(object? value)
    {
        if (value == null)
        {
            Log.Warning("Trying to serialize \"null\" object to byte[]!");
            return Array.Empty<byte>();
        }
        var type = value.GetType();
        if (!IsRegistered(type))
        {
            Log.Warning(string.Format("Type {0} is not recognized as a saveable object", type.Name));
            return Array.Empty<byte>();
        }
        try
        {
            var codec = Codecs.For(type);
            var bools = new BoolPacking();
            int size = codec.SizeObject(value, bools);
            var bytes = new byte[size];
            bools.Reset();
            int index = 0;
            codec.WriteObject(value, bytes, ref index, bools);
            if (index != size)
                throw new ByteArrayFormatException($"Wrote {index} bytes where {size} were measured");
            return bytes;
        }
        catch (Exception e)
        {
            Log.Error("ByteArrayWriter::ConvertToByteArray failed: " + e.Message);
            return Array.Empty<byte>();
        }
    }

    /// <summary>
    /// The object that the bytes hold, or null: for null or empty input, an unregistered first id, and for
    /// data that cannot be read (truncated, a bad count, an object that does not fit its field); each with
    /// a logged line. Never throws. Bytes after the last field are ignored.
    /// </summary>
    public static object? ConvertToObject(byte[]? byteArray) => ConvertToObject(byteArray, null);

    /// <summary>As <see cref="ConvertToObject(byte[])"/>, its lines kept in <paramref name="log"/> when given (a read off the main thread).</summary>
    public static object? ConvertToObject(byte[]? byteArray, DeferredLog? log)
    {
        if (byteArray == null || byteArray.Length == 0)
        {
            DeferredLog.Write(log, LogLevel.Warning, "Trying to ConvertToObject a \"null\" or empty byte[]");
            return null;
        }
        try
        {
            var reader = new ByteArrayReader(byteArray) { log = log };
            byte id = reader.ReadByte();
            var type = GetLoadableType(id);
            if (type == null)
            {
                DeferredLog.Write(log, LogLevel.Info, "It seems the data you're trying to load is not longer valid for this version.");
                return null;
            }
            return GetRecordCodec(id).ReadFieldsObject(reader);
        }
        catch (Exception e)
        {
            DeferredLog.Write(log, LogLevel.Error, "ByteArrayWriter::ConvertToObject failed: " + e.Message);
            return null;
        }
    }

    // ---- single values -------------------------------------------------------------------------

    /// <summary>The exact number of bytes the value takes, advancing the packed-bool counter as the writer does.</summary>
    public static int GetConversionByteArraySize(object? value) =>
        value == null ? GetConversionByteArraySize_NullObject(typeof(object)) : Codecs.For(value.GetType()).SizeObject(value, BoolPacking.Ambient);

    /// <summary>Resets the packed-bool state and writes the value from index 0.</summary>
    public static void WriteToByteArray(byte[] byteArray, object value)
    {
        var bools = BoolPacking.Ambient;
        bools.Reset();
        int index = 0;
        Write(byteArray, value, ref index, bools);
    }

    /// <summary>Writes one value of any kind at <paramref name="currentIndex"/> by its actual kind and advances the index.</summary>
    public static void WriteToByteArray(byte[] byteArray, object? value, ref int currentIndex) =>
        Write(byteArray, value, ref currentIndex, BoolPacking.Ambient);

    private static void Write(byte[] byteArray, object? value, ref int currentIndex, BoolPacking bools)
    {
        if (value == null) WriteToByteArray_NullObject(byteArray, typeof(object), ref currentIndex);
        else Codecs.For(value.GetType()).WriteObject(value, byteArray, ref currentIndex, bools);
    }

    /// <summary>Reads one value of the declared type at the reader's position and advances it.</summary>
    public static object? ReadFromByteArray(Type type, ByteArrayReader reader) => Codecs.For(type).ReadObject(reader);

    /// <summary>The null form of a declared type: int16 -1 for text, arrays, lists and queues; byte 255 otherwise.</summary>
    public static void WriteToByteArray_NullObject(byte[] byteArray, Type baseType, ref int currentIndex)
    {
        if (NullIsShort(baseType)) ByteArrayConverter.Short.ToByteArray(nullShortValue, ref byteArray, ref currentIndex);
        else ByteArrayConverter.Byte.ToByteArray(nullByteValue, ref byteArray, ref currentIndex);
    }

    public static int GetConversionByteArraySize_NullObject(Type baseType) =>
        NullIsShort(baseType) ? ByteArrayConverter.BUFFER_SIZE_SHORT : ByteArrayConverter.BUFFER_SIZE_BYTE;

    private static bool NullIsShort(Type type) => !Codecs.IsObjectKind(type) && Codecs.For(type).NullIsShort;

    // ---- registry ------------------------------------------------------------------------------

    /// <summary>Registers T under <paramref name="ID"/> (ids are dense from 0).</summary>
    public static void InsertType<T>(byte ID)
    {
        lock (Gate)
        {
            saveableTypes[typeof(T)] = ID;
            loadableTypes[ID] = typeof(T);
            while (cachedFieldInfos.Count <= ID)
            {
                cachedFieldInfos.Add(null);
                recordCodecs.Add(null);
            }
            cachedFieldInfos[ID] = null;
            recordCodecs[ID] = null;
        }
    }

    public static bool IsRegistered(Type type)
    {
        lock (Gate) return saveableTypes.ContainsKey(type);
    }

    internal static Type? GetLoadableType(byte id)
    {
        lock (Gate) return loadableTypes.TryGetValue(id, out var type) ? type : null;
    }

    /// <summary>The field list of a registered type, or null (with a warning) for a type that is not registered.</summary>
    public static FieldInfo[]? GetFieldInfos(Type type)
    {
        byte id;
        lock (Gate)
        {
            if (!saveableTypes.TryGetValue(type, out id))
            {
                Log.Warning(string.Format("Writing object away that's not defined in save loadable of type {0}", type.Name));
                return null;
            }
        }
        return GetFieldInfos(id);
    }

    /// <summary>The public instance fields of the type registered under <paramref name="ID"/>, in declaration order; made on first use.</summary>
    public static FieldInfo[] GetFieldInfos(byte ID)
    {
        lock (Gate)
        {
            var cached = cachedFieldInfos[ID];
            if (cached != null) return cached;
            var fields = loadableTypes[ID].GetFields(BindingFlags.Public | BindingFlags.Instance);
            QuickSort(fields, 0, fields.Length - 1);
            cachedFieldInfos[ID] = fields;
            return fields;
        }
    }

    /// <summary>Sorts fields in place by declaration position (base type's fields first).</summary>
    public static void QuickSort(FieldInfo[] fields, int low, int high)
    {
        if (low >= high) return;
        int pivot = Partition(fields, low, high);
        QuickSort(fields, low, pivot - 1);
        QuickSort(fields, pivot + 1, high);
    }

    /// <summary>Partitions around the last element; returns the pivot's final position.</summary>
    public static int Partition(FieldInfo[] fields, int low, int high)
    {
        long pivot = DeclarationPosition(fields[high]);
        int i = low - 1;
        for (int j = low; j < high; j++)
        {
            if (DeclarationPosition(fields[j]) < pivot)
            {
                i++;
                Swap(fields, i, j);
            }
        }
        Swap(fields, i + 1, high);
        return i + 1;
    }

    public static void Swap(FieldInfo[] fields, int a, int b) => (fields[a], fields[b]) = (fields[b], fields[a]);

    private static long DeclarationPosition(FieldInfo field)
    {
        int depth = 0;
        for (var t = field.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
        return ((long)depth << 32) | (uint)field.MetadataToken;
    }

    internal static RecordCodec GetRecordCodec(Type type)
    {
        byte id;
        lock (Gate)
        {
            if (!saveableTypes.TryGetValue(type, out id))
            {
                GetFieldInfos(type);
                throw new ByteArrayFormatException($"Type {type.Name} is not registered");
            }
        }
        return GetRecordCodec(id);
    }

    internal static RecordCodec GetRecordCodec(byte id)
    {
        lock (Gate)
        {
            var codec = recordCodecs[id];
            if (codec != null) return codec;
            var type = loadableTypes[id];
            var fields = GetFieldInfos(id);
            codec = (RecordCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type), id, fields)!;
            recordCodecs[id] = codec;
            return codec;
        }
    }
}
