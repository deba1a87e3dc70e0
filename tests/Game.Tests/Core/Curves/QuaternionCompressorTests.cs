/*
 * Checks the packing of a rotation into an index and three shorts. The component with the largest
 * magnitude is left out and named by the index; the others are stored times 10000, and reading
 * rebuilds the missing one from the unit length.
 */
using System.Numerics;
using Game.Core.Curves;

namespace Game.Tests.Core.Curves;

public class QuaternionCompressorTests
{
    /// <summary>
    /// Indices 5 and 7 mark a rotation with a single component of size 1. In the last row z is
    /// largest but negative, so the signs are flipped and w = 0.6 becomes -6000. Equal sizes choose
    /// the first component.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 7, 0, 0, 0)]
    [InlineData(0f, -1f, 0f, 0f, 5, 0, 0, 0)]
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f, 0, -5000, 5000, -5000)]
    [InlineData(0f, 0f, -0.8f, 0.6f, 2, 0, 0, -6000)]
    public void PacksTheSmallestThree(float x, float y, float z, float w, byte index, short a, short b, short c)
    {
        QuaternionCompressor.WriteCompressedRotation(new Quaternion(x, y, z, w), out var i, out var pa, out var pb, out var pc);
        Assert.Equal((index, a, b, c), (i, pa, pb, pc));
    }

    [Fact]
    public void UnpacksToTheSameRotation()
    {
        Assert.Equal(Quaternion.Identity, QuaternionCompressor.ReadCompressedRotation(7, 0, 0, 0));
        var q = QuaternionCompressor.ReadCompressedRotation(2, 0, 0, -6000);
        Assert.Equal(0.8f, q.Z, 4);
        Assert.Equal(-0.6f, q.W, 4);
        Assert.Equal(0f, q.X);

        var rotation = Quaternion.Normalize(new Quaternion(0.1f, -0.7f, 0.3f, 0.2f));
        QuaternionCompressor.WriteCompressedRotation(rotation, out var i, out var a, out var b, out var c);
        var back = QuaternionCompressor.ReadCompressedRotation(i, a, b, c);
        // q and -q are the same rotation, so the sign of the dot product is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f);
        Assert.True(back.Y >= 0f); // the rebuilt component is never negative
    }

    [Fact]
    public void IndicesFromEightUpRebuildW()
    {
        var q = QuaternionCompressor.ReadCompressedRotation(9, 0, 0, 0);
        Assert.Equal(new Quaternion(0, 0, 0, 1), q);
        // 1 - 1 - 1 is negative, and its square root is NaN.
        Assert.True(float.IsNaN(QuaternionCompressor.ReadCompressedRotation(0, 10000, 10000, 0).X));
    }
}
