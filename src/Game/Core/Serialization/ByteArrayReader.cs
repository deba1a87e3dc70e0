namespace Game.Core.Serialization;

/// <summary>A read cursor over bytes of the binary object format. Every read checks the bytes left first.</summary>
public sealed class ByteArrayReader
{
    public int currentIndex;
    public byte[] byteArray;

    /// <summary>How deep the object being read is nested.</summary>
    internal int depth;

    /// <summary>Where the read's log lines go: kept for the main thread when set, else straight to the log.</summary>
    internal Game.Core.Utilities.DeferredLog? log;

    /// <summary>The packed-bool state of this read.</summary>
    internal readonly BoolPacking bools = new();

    public ByteArrayReader(byte[] byteArray)
    {
        this.byteArray = byteArray;
        currentIndex = 0;
    }

    public byte ReadByte() => ByteArrayConverter.Byte.Read(ref byteArray, ref currentIndex);
    public short ReadShort() => ByteArrayConverter.Short.Read(ref byteArray, ref currentIndex);
    public ushort ReadUShort() => ByteArrayConverter.UShort.Read(ref byteArray, ref currentIndex);
    public int ReadInt() => ByteArrayConverter.Int.Read(ref byteArray, ref currentIndex);
    public uint ReadUInt() => ByteArrayConverter.UInt.Read(ref byteArray, ref currentIndex);
    public long ReadLong() => ByteArrayConverter.Long.Read(ref byteArray, ref currentIndex);
    public ulong ReadULong() => ByteArrayConverter.ULong.Read(ref byteArray, ref currentIndex);
    public float ReadFloat() => ByteArrayConverter.Float.Read(ref byteArray, ref currentIndex);
    public double ReadDouble() => ByteArrayConverter.Double.Read(ref byteArray, ref currentIndex);
    public string? ReadString() => ByteArrayConverter.String.Read(ref byteArray, ref currentIndex);

    /// <summary>The next packed bool.</summary>
    public bool ReadBool(ref int boolCount) => ByteArrayConverter.ReadBool(byteArray, ref currentIndex, ref boolCount, bools);

    /// <summary>A 16-bit number as a member of the enum type.</summary>
    public object ReadEnum(Type type) => Enum.ToObject(type, ReadShort());

    public bool IsAtEnd() => currentIndex == byteArray.Length;
}
