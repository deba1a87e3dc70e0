namespace Game.Core.Serialization;

/// <summary>
/// The one instance of each primitive converter, and the packed bools: eight bools share one byte, which
/// stands where the first of the eight was met. A conversion passes its own packed-bool state; the forms
/// without one continue the running world's (<see cref="BoolPacking.Ambient"/>).
/// </summary>
public static class ByteArrayConverter
{
    public static readonly ByteArrayConverterByte Byte = new();
    public static readonly ByteArrayConverterDouble Double = new();
    public static readonly ByteArrayConverterFloat Float = new();
    public static readonly ByteArrayConverterShort Short = new();
    public static readonly ByteArrayConverterUShort UShort = new();
    public static readonly ByteArrayConverterInt Int = new();
    public static readonly ByteArrayConverterUInt UInt = new();
    public static readonly ByteArrayConverterLong Long = new();
    public static readonly ByteArrayConverterULong ULong = new();
    public static readonly ByteArrayConverterString String = new();

    public const int BUFFER_SIZE_SHORT = 2;
    public const int BUFFER_SIZE_BYTE = 1;
    public const int BUFFER_SIZE_BOOL = 1;

    /// <summary>The byte that the bools of the current group are collected in.</summary>
    public static byte currentBoolByte
    {
        get => BoolPacking.Ambient.currentByte;
        set => BoolPacking.Ambient.currentByte = value;
    }

    /// <summary>Where that byte stands in the array being written.</summary>
    public static int boolIndex
    {
        get => BoolPacking.Ambient.index;
        set => BoolPacking.Ambient.index = value;
    }

    public static void ResetBoolCompression()
    {
        var state = BoolPacking.Ambient;
        state.currentByte = 0;
        state.index = 0;
    }

    /// <summary>The bytes one more bool adds: 1 when it opens a group, else 0. Advances the counter.</summary>
    public static int ByteArraySize(bool value, ref int boolCount)
    {
        int size = boolCount == 0 ? BUFFER_SIZE_BOOL : 0;
        boolCount = Next(boolCount);
        return size;
    }

    /// <summary>A one-byte array holding 1 for true and 0 for false (not packed).</summary>
    public static byte[] ToByteArray(bool value) => new[] { value ? (byte)1 : (byte)0 };

    /// <summary>Writes one bool in packed form.</summary>
    public static void ToByteArray(bool value, byte[] targetArray, ref int targetIndex, ref int boolCount) =>
        ToByteArray(value, targetArray, ref targetIndex, ref boolCount, BoolPacking.Ambient);

    /// <summary>Writes one bool in packed form into the group byte that <paramref name="state"/> tracks.</summary>
    internal static void ToByteArray(bool value, byte[] targetArray, ref int targetIndex, ref int boolCount, BoolPacking state)
    {
        byte bit = value ? (byte)1 : (byte)0;
        if (boolCount == 0)
        {
            ByteArrayConverterBase<bool>.Need(targetArray, targetIndex, 1);
            state.currentByte = bit;
            state.index = targetIndex;
            targetArray[targetIndex] = bit;
            targetIndex += 1;
        }
        else
        {
            ByteArrayConverterBase<bool>.Need(targetArray, state.index, 1);
            state.currentByte = (byte)(state.currentByte + (bit << boolCount));
            targetArray[state.index] = state.currentByte;
        }
        boolCount = Next(boolCount);
    }

    /// <summary>Reads one bool of the packed form.</summary>
    public static bool ReadBool(byte[] source, ref int startIndex, ref int boolCount) =>
        ReadBool(source, ref startIndex, ref boolCount, BoolPacking.Ambient);

    /// <summary>Reads one bool of the packed form from the group byte that <paramref name="state"/> holds.</summary>
    internal static bool ReadBool(byte[] source, ref int startIndex, ref int boolCount, BoolPacking state)
    {
        if (boolCount == 0)
        {
            ByteArrayConverterBase<bool>.Need(source, startIndex, 1);
            state.currentByte = source[startIndex];
            startIndex += 1;
        }
        bool result = ((state.currentByte >> boolCount) & 1) == 1;
        boolCount = Next(boolCount);
        return result;
    }

    private static int Next(int boolCount) => boolCount >= 7 ? 0 : boolCount + 1;
}
