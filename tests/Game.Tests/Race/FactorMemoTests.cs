/*
 * Checks that FactorMemo gives back a stored factor only for the exact step and rate it was stored
 * with, and nothing before the first Set.
 */
using Game.Race;

namespace Game.Tests.Race;

public class FactorMemoTests
{
    /// <summary>
    /// 0.010000001f is the float next to 0.01f, so the match has no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 8f, true)]
    [InlineData(0.02f, 8f, false)] // a longer step
    [InlineData(0.01f, 4f, false)] // a changed rate
    [InlineData(0.010000001f, 8f, false)]
    public void AKeptFactorIsOnlyGivenForTheSameTwoNumbers(float dt, float rate, bool kept)
    {
        var memo = new FactorMemo();
        Assert.False(memo.TryGet(0.01f, 8f, out _));
        Assert.Equal(3f, memo.Set(0.01f, 8f, 3f));
        Assert.Equal(kept, memo.TryGet(dt, rate, out float factor));
        if (kept) Assert.Equal(3f, factor);
    }
}
