/*
 * Checks how a TweenTimer turns time steps into a factor from 0 to 1, without a host or scene. The
 * tests build timers through the Timer helper and hand Advance both the step and the current time,
 * so delays and ends fall at exact moments. The returned TweenStep tells waiting, moving and
 * finished apart, while Factor, Started, Forward and the signed AmountPerDelta show the state kept
 * between calls.
 */
using Engine.UI.Tweening;

namespace Engine.Tests.UI;

public class TweenTimerTests
{
    private static TweenTimer Timer(TweenStyle style, float duration = 1f, float delay = 0f) =>
        new() { Style = style, Duration = duration, Delay = delay };

    [Fact]
    public void DelayIsCountedFromTheFirstAdvanceOfEachRun()
    {
        var t = Timer(TweenStyle.Once, duration: 1f, delay: 0.5f);
        Assert.Equal(TweenStep.Waiting, t.Advance(0.1f, 10f));
        // The first Advance, at 10, puts the start at 10 + 0.5, so 10.4 still waits and 10.5
        // moves. The steps of waiting calls add nothing to the factor.
        Assert.Equal(TweenStep.Waiting, t.Advance(0.1f, 10.4f));
        Assert.Equal(TweenStep.Moving, t.Advance(0.25f, 10.5f));
        Assert.Equal(0.25f, t.Factor, 4);

        t.ResetToBeginning();
        Assert.Equal(TweenStep.Waiting, t.Advance(0.1f, 20f));
        Assert.Equal(0f, t.Factor);
    }

    [Fact]
    public void OnceEndsClampedAndZeroDurationEndsOnFirstAdvance()
    {
        var t = Timer(TweenStyle.Once, duration: 1f);
        Assert.Equal(TweenStep.Moving, t.Advance(0.6f, 0f));
        // 0.6 + 0.6 passes 1, so the factor is clamped to 1, and ending the run clears Started.
        Assert.Equal(TweenStep.Finished, t.Advance(0.6f, 0.6f));
        Assert.Equal(1f, t.Factor);
        Assert.False(t.Started);

        var zero = Timer(TweenStyle.Once, duration: 0f);
        Assert.Equal(TweenStep.Finished, zero.Advance(0.016f, 0f));
        Assert.Equal(1f, zero.Factor);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void ZeroDurationEndsAtItsEndOnAFrameOfNoTime(bool forward, float end)
    {
        var t = Timer(TweenStyle.Once, duration: 0f);
        t.Factor = 0.5f;
        t.SetDirection(forward);
        // A step of 0 moves nothing at a finite rate, so the end has to come from the direction:
        // 0.5 jumps to 1 forward and to 0 backward.
        Assert.Equal(TweenStep.Finished, t.Advance(0f, 3f));
        Assert.Equal(end, t.Factor);
    }

    [Fact]
    public void PingPongTurnsAtBothEndsAndNeverEnds()
    {
        var t = Timer(TweenStyle.PingPong, duration: 1f);
        // 1.25 folds back at 1 to 0.75 and turns backward; 0.75 - 1 = -0.25 then folds at 0 to
        // 0.25 and turns forward.
        Assert.Equal(TweenStep.Moving, t.Advance(1.25f, 0f));
        Assert.Equal(0.75f, t.Factor, 4);
        Assert.False(t.Forward);
        Assert.Equal(TweenStep.Moving, t.Advance(1.0f, 1f));
        Assert.Equal(0.25f, t.Factor, 4);
        Assert.True(t.Forward);
    }

    [Fact]
    public void LoopWrapsForwardAndStopsAtZeroBackward()
    {
        var t = Timer(TweenStyle.Loop, duration: 2f);
        t.Advance(2.5f, 0f);
        Assert.Equal(0.25f, t.Factor, 4);

        var back = Timer(TweenStyle.Loop, duration: 1f);
        back.Factor = 0.5f;
        back.SetDirection(false);
        // 0.5 - 2 falls below 0 and is held there instead of wrapping, yet the step still reports
        // Moving.
        Assert.Equal(TweenStep.Moving, back.Advance(2f, 0f));
        Assert.Equal(0f, back.Factor);
    }

    [Fact]
    public void DurationIsReadOnceAndDirectionSurvivesIt()
    {
        var t = Timer(TweenStyle.Once, duration: 2f);
        t.SetDirection(false);
        Assert.Equal(-0.5f, t.AmountPerDelta);
        // The rate of 1 / 2 is already fixed by now, so a plain write to Duration leaves it alone;
        // SetDuration is what replaces it.
        t.Duration = 4f;
        Assert.Equal(-0.5f, t.AmountPerDelta);
        t.Toggle();
        Assert.True(t.Forward);
    }

    [Fact]
    public void SetDurationComputesTheRateAgainAndKeepsTheDirection()
    {
        var t = Timer(TweenStyle.Once, duration: 2f);
        t.SetDirection(false);
        t.SetDuration(0.5f);
        Assert.Equal(-2f, t.AmountPerDelta);
        t.SetDuration(4f);
        Assert.Equal(-0.25f, t.AmountPerDelta);
    }

    [Fact]
    public void InterruptKeepsTheFactorAndCountsTheDelayAgain()
    {
        var t = Timer(TweenStyle.Once, duration: 1f, delay: 0.5f);
        t.Advance(0.1f, 0f);
        t.Advance(0.25f, 0.5f);
        Assert.Equal(0.25f, t.Factor, 4);
        // The next Advance, at 1, starts a new delay up to 1.5, after which 0.25 is added to the
        // kept 0.25.
        t.Interrupt();
        Assert.False(t.Started);
        Assert.Equal(TweenStep.Waiting, t.Advance(0.1f, 1f));
        Assert.Equal(0.25f, t.Factor, 4);
        Assert.Equal(TweenStep.Moving, t.Advance(0.25f, 1.5f));
        Assert.Equal(0.5f, t.Factor, 4);
    }
}
