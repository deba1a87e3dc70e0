using Engine.Core;

namespace Game.Core.Serialization;

/// <summary>
/// The packed-bool state of one conversion: the counter (0 to 7) of the group in progress, the byte its bools
/// are collected in and where that byte stands in the array being written. A whole conversion carries a
/// state of its own through every value it writes or reads, so conversions running at the same time never
/// see each other's bools; the single-value entry points share the running world's (<see cref="Ambient"/>).
/// </summary>
public sealed class BoolPacking
{
    public int count;
    public byte currentByte;
    public int index;

    public void Reset()
    {
        count = 0;
        currentByte = 0;
        index = 0;
    }

    /// <summary>The state the single-value entry points continue: the running world's; outside any world a fresh one per call.</summary>
    internal static BoolPacking Ambient => World.CurrentOrNull is { } world ? world.Service<BoolPacking>() : new BoolPacking();
}
