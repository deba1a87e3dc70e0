/*
 * Packs a rotation into one byte and three shorts, and rebuilds it from them. The writer leaves
 * out the largest component and the reader recovers it from the unit length. Both sides must
 * therefore agree on the index, the x y z w order of the rest and the scale.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Core.Curves;

/// <summary>
/// Smallest-three packing of a unit rotation: the index of the largest component (0 to 3, x y z w), or
/// 4 to 7 for a rotation that is exactly one axis, and the other three components scaled by 10000.
/// </summary>
public static class QuaternionCompressor
{
    public const float FLOAT_PRECISION_MULT = 10000f;

    public static void WriteCompressedRotation(Quaternion rotation, out byte index, out short a, out short b, out short c)
    {
        Span<float> components = stackalloc float[] { rotation.X, rotation.Y, rotation.Z, rotation.W };
        int largest = 0;
        float magnitude = MathF.Abs(components[0]);
        for (int i = 1; i < 4; i++)
        {
            float m = MathF.Abs(components[i]);
            if (m > magnitude)
            {
                magnitude = m;
                largest = i;
            }
        }
        // q and -q are the same rotation, so flipping all signs makes the dropped component
        // positive, matching the positive root the reader takes.
        float sign = components[largest] < 0f ? -1f : 1f;

        // The sign is dropped here too: (0, 0, 0, -1) is written as index 7 and read back as (0,
        // 0, 0, 1).
        if (MathX.Approximately(magnitude, 1f))
        {
            index = (byte)(largest + 4);
            a = b = c = 0;
            return;
        }

        index = (byte)largest;
        Span<short> rest = stackalloc short[3];
        int r = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            // In a unit rotation these are at most about 0.7071 in size, so 7071 fits a short. For
            // (0.6, 0, 0, -0.8) the index is 3 and a is -6000; reading gives (-0.6, 0, 0, 0.8).
            rest[r++] = (short)(components[i] * sign * FLOAT_PRECISION_MULT);
        }
        a = rest[0];
        b = rest[1];
        c = rest[2];
    }

    public static Quaternion ReadCompressedRotation(byte index, short a, short b, short c)
    {
        switch (index)
        {
            case 4: return new Quaternion(1f, 0f, 0f, 0f);
            case 5: return new Quaternion(0f, 1f, 0f, 0f);
            case 6: return new Quaternion(0f, 0f, 1f, 0f);
            case 7: return new Quaternion(0f, 0f, 0f, 1f);
        }
        float fa = a / FLOAT_PRECISION_MULT;
        float fb = b / FLOAT_PRECISION_MULT;
        float fc = c / FLOAT_PRECISION_MULT;
        float m = MathF.Sqrt(1f - (fa * fa + fb * fb + fc * fc));
        return index switch
        {
            0 => new Quaternion(m, fa, fb, fc),
            1 => new Quaternion(fa, m, fb, fc),
            2 => new Quaternion(fa, fb, m, fc),
            _ => new Quaternion(fa, fb, fc, m),
        };
    }
}
