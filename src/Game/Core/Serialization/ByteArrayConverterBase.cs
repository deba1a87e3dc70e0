using System.Runtime.CompilerServices;

namespace Game.Core.Serialization;

/// <summary>Encodes one primitive type into a byte array at an index and reads it back.</summary>
public abstract class ByteArrayConverterBase<T>
{
    protected int bufferSizeInternal = -1;

    /// <summary>The width of T in bytes, computed once.</summary>
    public virtual int BUFFER_SIZE
    {
        get
        {
            if (bufferSizeInternal < 0) bufferSizeInternal = Unsafe.SizeOf<T>();
            return bufferSizeInternal;
        }
    }

    public virtual int GetByteArraySize() => BUFFER_SIZE;

    /// <summary>A new array holding just the value's encoding.</summary>
    public virtual byte[] ToByteArray(T value)
    {
        var array = new byte[GetByteArraySize()];
        int index = 0;
        ToByteArray(value, ref array, ref index);
        return array;
    }

    /// <summary>Writes the value at <paramref name="targetIndex"/> and advances it by the encoding's length.</summary>
    public abstract void ToByteArray(T value, ref byte[] targetArray, ref int targetIndex);

    /// <summary>Reads a value at <paramref name="startIndex"/> and advances it by the encoding's length.</summary>
    public abstract T Read(ref byte[] source, ref int startIndex);

    /// <summary>Fails unless <paramref name="count"/> bytes are left from <paramref name="index"/>.</summary>
    internal static void Need(byte[] array, int index, int count)
    {
        if (index < 0 || count > array.Length - index)
            throw new ByteArrayFormatException($"Needs {count} bytes at index {index} of {array.Length}");
    }
}
