/*
 * Checks the angle helpers: the shortest turn between two angles against fixed examples and then
 * bit for bit against a plain formula, and Euler angles by a round trip through a rotation. The
 * tests share no state.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class MathXTests
{
    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn either way gives +180. From -400 to 400
    /// is 800, less two turns: 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 10f, 10f)]
    [InlineData(10f, 0f, -10f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(0f, -360f, 0f)]
    [InlineData(0f, -0.5f, -0.5f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(0f, 720.5f, 0.5f)]
    [InlineData(0f, -1e-30f, 0f)]
    [InlineData(-400f, 400f, 80f)]
    public void DeltaAngleIsTheShortestTurn(float current, float target, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 1e-4f);

    /// <summary>The shortest turn is the wrapped difference, to the bit, on and around every border of its shortcuts.</summary>
    [Fact]
    public void DeltaAngleMatchesTheWrappedDifferenceBitForBit()
    {
        // The reference formula: 0 to 181 wraps to 181, which is over 180, so it becomes -179.
        static float Wrapped(float current, float target)
        {
            float delta = MathX.Repeat(target - current, 360f);
            return delta > 180f ? delta - 360f : delta;
        }
        foreach (float border in new[] { 0f, -0f, 1f, -1f, 180f, -180f, 360f, -360f, 720f })
            for (int step = -2000; step <= 2000; step++)
            {
                // Steps through neighbouring bit patterns, up to 2000 on each side of the border.
                // One below the bits of 0 is a NaN, skipped next.
                float target = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(border) + step);
                if (float.IsNaN(target)) continue;
                // Comparing bits also tells 0 from -0, which float equality does not.
                Assert.Equal(BitConverter.SingleToInt32Bits(Wrapped(0f, target)), BitConverter.SingleToInt32Bits(MathX.DeltaAngle(0f, target)));
            }
        // The fixed seed repeats the same pairs on every run.
        var random = new Random(7);
        for (int i = 0; i < 20000; i++)
        {
            float current = (float)(random.NextDouble() * 2000 - 1000), target = (float)(random.NextDouble() * 2000 - 1000);
            // Every tenth pair: no difference at all (a pose blended with itself).
            if (i % 10 == 0) target = current;
            Assert.Equal(BitConverter.SingleToInt32Bits(Wrapped(current, target)), BitConverter.SingleToInt32Bits(MathX.DeltaAngle(current, target)));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(0f, 0f, -30f)]
    [InlineData(45f, 200f, 359.9f)]
    public void EulerAnglesReadBackInsideOneTurn(float x, float y, float z)
    {
        var angles = MathX.ToEuler(MathX.Euler(x, y, z));
        // A -90 must read back as 270, and 360 itself is refused.
        foreach (float a in new[] { angles.X, angles.Y, angles.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        // Different angles can describe one rotation, so the rotations are compared, not the
        // numbers.
        Assert.True(MathX.Angle(MathX.Euler(x, y, z), MathX.Euler(angles)) < 0.01f);
    }
}
