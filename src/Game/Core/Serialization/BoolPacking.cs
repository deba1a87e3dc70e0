namespace Game.Core.Serialization;

/// <summary>
/// The packed-bool state of one conversion: the counter (0 to 7) of the group in progress, the byte its bools
/// are collected in and where that byte stands in the array being written. Every whole conversion runs on a
/// state of its own (<see cref="Begin"/>), so conversions on different threads never see each other's bools.
/// </summary>
public sealed class BoolPacking
{
    public int count;
    public byte currentByte;
    public int index;

    [ThreadStatic] private static BoolPacking? current;

    /// <summary>The state of the conversion running on this thread (a fresh one when none runs).</summary>
    public static BoolPacking Current => current ??= new BoolPacking();

    public void Reset()
    {
        count = 0;
        currentByte = 0;
        index = 0;
    }

    /// <summary>Gives this thread a fresh state until the returned scope is disposed, when the previous one returns.</summary>
    public static Scope Begin()
    {
        var previous = current;
        current = new BoolPacking();
        return new Scope(previous);
    }

    public readonly struct Scope(BoolPacking? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
