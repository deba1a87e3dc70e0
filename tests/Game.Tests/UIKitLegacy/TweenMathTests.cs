using System.Numerics;
using Game.UIKitLegacy;

namespace Game.Tests.UIKitLegacy;

public class TweenMathTests
{
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, 0.0004f, 0f)]
    [InlineData(10f, 0.1f, -1f)] // 1 - 0.99^100
    [InlineData(10f, 5f, -2f)] // clamped to 1 s: 1 - 0.99^1000
    [InlineData(1000f, 0.001f, 1f)]
    public void BlendFactor(float strength, float deltaTime, float expected)
    {
        if (expected == -1f) expected = 1f - MathF.Pow(0.99f, 100);
        if (expected == -2f) expected = 1f - MathF.Pow(0.99f, 1000);
        Assert.Equal(expected, TweenMath.SpringLerp(strength, deltaTime), 4);
    }

    // One long step against many short ones of the same total time.
    [Theory]
    [InlineData(10f, 0.1f, 10)]
    [InlineData(5f, 0.5f, 25)]
    [InlineData(50f, 0.2f, 4)]
    [InlineData(2f, 1f, 100)]
    public void SpringingIsFrameRateIndependent(float strength, float total, int steps)
    {
        float dt = total / steps;
        float oneFloat = TweenMath.SpringLerp(0f, 10f, strength, total);
        float manyFloat = 0f;
        var oneVector = TweenMath.SpringLerp(Vector3.Zero, new Vector3(4f, -2f, 8f), strength, total);
        var manyVector = Vector3.Zero;
        var oneVelocity = new Vector3(3f, -1f, 2f);
        var manyVelocity = oneVelocity;
        var oneDistance = TweenMath.SpringDampen(ref oneVelocity, strength, total);
        var manyDistance = Vector3.Zero;
        for (int i = 0; i < steps; i++)
        {
            manyFloat = TweenMath.SpringLerp(manyFloat, 10f, strength, dt);
            manyVector = TweenMath.SpringLerp(manyVector, new Vector3(4f, -2f, 8f), strength, dt);
            manyDistance += TweenMath.SpringDampen(ref manyVelocity, strength, dt);
        }
        Assert.Equal(oneFloat, manyFloat, 2);
        Assert.True(Vector3.Distance(oneVector, manyVector) < 0.01f, $"{oneVector} vs {manyVector}");
        Assert.True(Vector3.Distance(oneVelocity, manyVelocity) < 0.01f, $"{oneVelocity} vs {manyVelocity}");
        Assert.True(Vector3.Distance(oneDistance, manyDistance) < 0.01f, $"{oneDistance} vs {manyDistance}");
    }

    [Fact]
    public void ZeroTimeLeavesEverythingAndFullStrengthStopsAtOnce()
    {
        Assert.Equal(3f, TweenMath.SpringLerp(3f, 9f, 10f, 0f));
        var v = new Vector2(5f, 5f);
        Assert.Equal(Vector2.Zero, TweenMath.SpringDampen(ref v, 10f, 0f));
        Assert.Equal(new Vector2(5f, 5f), v);
        var w = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector3.Zero, TweenMath.SpringDampen(ref w, 1000f, 0.016f));
        Assert.Equal(Vector3.Zero, w);
        var still = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(0.06f * 16f, 0f, 0f), TweenMath.SpringDampen(ref still, 0f, 0.016f));
    }
}
