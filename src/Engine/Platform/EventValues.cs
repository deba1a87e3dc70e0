namespace Engine.Platform;

/// <summary>
/// Shared boxes of the numbers analytics events carry most (small whole numbers, as ints and as floats, and the two
/// truth values), so that an event's parameters box nothing; any other value gets a box of its own. A box is never
/// changed, so events of any world may hold the same one.
/// </summary>
public static class EventValues
{
    private const int Least = -128, Most = 1023;
    private static readonly object True = true, False = false;
    private static readonly object[] Ints = Make(i => i);
    private static readonly object[] Floats = Make(i => (float)i);

    private static object[] Make(Func<int, object> box)
    {
        var boxes = new object[Most - Least + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = box(i + Least);
        return boxes;
    }

    public static object Of(int value) => (uint)(value - Least) <= Most - Least ? Ints[value - Least] : value;

    /// <summary>A float with a whole value in the shared range (not negative zero) shares its box.</summary>
    public static object Of(float value)
    {
        int whole = (int)value;
        bool shared = whole >= Least && whole <= Most && BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(whole);
        return shared ? Floats[whole - Least] : value;
    }

    public static object Of(bool value) => value ? True : False;

    /// <summary>Makes the shared boxes now (the boot's warm-up calls it on a worker), not in the frame of a first event.</summary>
    public static void Warm() => Of(0);
}
