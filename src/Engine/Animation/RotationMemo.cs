using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The last conversions between rotations and Euler angles of a world's animations, kept by the exact bits of
/// what was converted (one entry per hash slot, the newest wins): figures sharing a clip and a pose convert
/// the same values, and only the first pays for it. Both conversions are pure, so a kept result is the result.
/// </summary>
internal sealed class RotationMemo
{
    private const int Size = 256;

    private struct ToEulerEntry
    {
        public Quaternion key;
        public Vector3 value;
        public bool used;
    }

    private struct ToRotationEntry
    {
        public Vector3 key;
        public Quaternion value;
        public bool used;
    }

    private readonly ToEulerEntry[] toEuler = new ToEulerEntry[Size];
    private readonly ToRotationEntry[] toRotation = new ToRotationEntry[Size];

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static int Slot(int a, int b, int c, int d)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u ^ (uint)c * 0xC2B2AE3Du ^ (uint)d * 0x27D4EB2Fu;
        return (int)((h ^ (h >> 15)) & (Size - 1));
    }

    /// <summary><see cref="MathX.ToEuler"/> of <paramref name="q"/>.</summary>
    public Vector3 ToEuler(Quaternion q)
    {
        int x = Bits(q.X), y = Bits(q.Y), z = Bits(q.Z), w = Bits(q.W);
        ref var e = ref toEuler[Slot(x, y, z, w)];
        if (e.used && Bits(e.key.X) == x && Bits(e.key.Y) == y && Bits(e.key.Z) == z && Bits(e.key.W) == w) return e.value;
        e.key = q;
        e.value = MathX.ToEuler(q);
        e.used = true;
        return e.value;
    }

    /// <summary>The normalised rotation of Euler angles in degrees: <c>Quaternion.Normalize(MathX.Euler(euler))</c>.</summary>
    public Quaternion ToRotation(Vector3 euler)
    {
        int x = Bits(euler.X), y = Bits(euler.Y), z = Bits(euler.Z);
        ref var e = ref toRotation[Slot(x, y, z, 0x5bd1e995)];
        if (e.used && Bits(e.key.X) == x && Bits(e.key.Y) == y && Bits(e.key.Z) == z) return e.value;
        e.key = euler;
        e.value = Quaternion.Normalize(MathX.Euler(euler));
        e.used = true;
        return e.value;
    }
}
