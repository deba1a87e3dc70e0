using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The random generator (xorshift128) of the current world, seedable so that runs repeat; with no world
/// current, the caller's flow has its own. Main thread only.
/// </summary>
public static class GameRandom
{
    /// <summary>The generator's state.</summary>
    internal sealed class State
    {
        public uint x = 123456789, y = 362436069, z = 521288629, w = 88675123;
        public int? fixedSeed;
    }

    /// <summary>The seed a world on the frame clock takes where the game would seed from the clock.</summary>
    public const int FrameClockSeed = 20261;

    /// <summary>
    /// The seed that stands in for clock-drawn seeds in this world: set by hosts that run on the frame clock,
    /// so that such a run repeats; null (a world on the wall clock) where seeds come from the clock.
    /// </summary>
    public static int? FixedSeed
    {
        get => S.fixedSeed;
        set => S.fixedSeed = value;
    }

    private static readonly AsyncLocal<State?> outside = new();

    private static State S => World.CurrentOrNull?.RandomState ?? (outside.Value ??= new State());

    /// <summary>Reseeds the generator; the same seed gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        var g = S;
        uint s = (uint)seed;
        g.x = s;
        g.y = s * 1812433253u + 1u;
        g.z = g.y * 1812433253u + 1u;
        g.w = g.z * 1812433253u + 1u;
        if ((g.x | g.y | g.z | g.w) == 0) g.w = 1;
        for (int i = 0; i < 8; i++) NextUInt();
    }

    private static uint NextUInt()
    {
        var g = S;
        uint t = g.x ^ (g.x << 11);
        g.x = g.y; g.y = g.z; g.z = g.w;
        g.w = g.w ^ (g.w >> 19) ^ t ^ (t >> 8);
        return g.w;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max) ; min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            var v = InsideUnitSphere;
            return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
        }
    }
}
