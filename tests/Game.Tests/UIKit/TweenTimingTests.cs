/*
 * Checks when effect tweens start, move and finish by playing small effect groups and advancing a
 * test host in fixed frames. The scale tests build a player through ScalePlayer, call Play and
 * compare the target's X scale, which runs from 1 to 2, with the time played. Play itself makes a
 * first advance with the current frame's delta, so the elapsed time is one frame more than the
 * steps that follow it. The last two tests read a group's playable and raw tweens instead, to pin
 * down start delays and callback order.
 */
using Engine.Core;
using Engine.UI.Tweening;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

/// <summary>Tweens in groups stepped frame by frame: delays, loops, ping-pong, ends, on scaled and unscaled time.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// With a duration of 1 s the scale reads as 1 plus the seconds played, which is where the
    /// expected ranges come from.
    /// </summary>
    private static QPEffectsGroupManual ScalePlayer(string name, float duration, bool unscaled, TweenStyle style = TweenStyle.Once, float delay = 0f) =>
        Manual(UiObject(name), Tween(Fab(ScaleX(duration, style, delay)), unscaled: unscaled));

    [Fact]
    public void TimeScaleZeroStopsTheScaledTweensOnly()
    {
        using var t = new TestHost(0.1f);
        var scaled = ScalePlayer("scaled", 1f, unscaled: false);
        var unscaled = ScalePlayer("unscaled", 1f, unscaled: true);
        Time.TimeScale = 0f;
        // This step comes before Play so that the current frame already has a scaled delta of
        // zero; otherwise the advance inside Play would move the scaled tween by 0.1.
        t.Host.Step();
        scaled.Play(true);
        unscaled.Play(true);
        t.Host.Step(5);
        Assert.Equal(1f, ScaleOf(scaled.Object));
        // Five steps of 0.1 s give 1.5, or 1.6 with the advance in Play; the range allows for
        // both.
        Assert.InRange(ScaleOf(unscaled.Object), 1.45f, 1.65f);

        Time.TimeScale = 1f;
        t.Host.Step(3);
        // The scaled tween kept its place at 1 during the pause, so three frames of 0.1 s bring it
        // to about 1.3.
        Assert.InRange(ScaleOf(scaled.Object), 1.25f, 1.35f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADefinitionDelayHoldsTheTweenFromItsFirstAdvance(bool unscaled)
    {
        using var t = new TestHost(0.1f);
        var player = ScalePlayer("delayed", 1f, unscaled, delay: 0.3f);
        t.Host.Step();
        if (unscaled) Time.TimeScale = 0f;
        t.Host.Step();
        player.Play(true);
        t.Host.Step(2);
        // The advance in Play and two steps use up 0.3 s, just the delay, so the scale has not
        // moved yet.
        Assert.Equal(1f, ScaleOf(player.Object));
        t.Host.Step(4);
        // About 0.7 s have passed by now; less the delay of 0.3 s, that leaves 0.4 s of movement,
        // or 1.4.
        Assert.InRange(ScaleOf(player.Object), 1.2f, 1.45f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PingPongTurnsAtBothEndsAndNeverFinishes(bool unscaled)
    {
        using var t = new TestHost(0.1f);
        var player = ScalePlayer("pingpong", 0.5f, unscaled, TweenStyle.PingPong);
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        t.Host.Step();
        if (unscaled) Time.TimeScale = 0f;
        player.Play(true);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            seen.Add(ScaleOf(player.Object));
        }
        // A frame moves the scale by 0.2, so with the overshoot folded back at a turn the nearest
        // sample lies at most 0.1 from the end.
        Assert.InRange(seen.Max(), 1.9f, 2f);
        Assert.InRange(seen.Min(), 1f, 1.1f);
        // Up, down and up again: the direction changes at least four times in 3 s of half-second runs.
        int turns = 0;
        for (int i = 2; i < seen.Count; i++)
            if (Math.Sign(seen[i] - seen[i - 1]) != Math.Sign(seen[i - 1] - seen[i - 2])) turns++;
        Assert.True(turns >= 4, $"{turns} turns");
        Assert.True(player.IsPlaying);
        Assert.Equal(0, finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoopWrapsForwardAndABackwardLoopStopsAtItsStart(bool unscaled)
    {
        using var t = new TestHost(0.1f);
        var forward = ScalePlayer("loop", 0.5f, unscaled, TweenStyle.Loop);
        var backward = ScalePlayer("loopBack", 0.5f, unscaled, TweenStyle.Loop);
        t.Host.Step();
        if (unscaled) Time.TimeScale = 0f;
        forward.Play(true);
        // Playing backward from the start leaves nothing to run through: the value stays at 1, yet
        // the player keeps reporting that it plays.
        backward.Play(false);
        t.Host.Step(6);
        // 0.6 s (the first advance in Play had one frame of 0.1 s) past the 0.5 s run: wrapped to a small factor.
        Assert.InRange(ScaleOf(forward.Object), 1.1f, 1.5f);
        Assert.Equal(1f, ScaleOf(backward.Object));
        t.Host.Step(20);
        Assert.True(forward.IsPlaying);
        Assert.True(backward.IsPlaying);
        Assert.Equal(1f, ScaleOf(backward.Object));
    }

    [Fact]
    public void AOnceTweenEndsAtItsEndValueAndReportsOnce()
    {
        using var t = new TestHost(0.1f);
        // 0.35 s is no multiple of the 0.1 s frame, so the last advance overshoots and the exact 2
        // below proves that the value is clamped.
        var player = ScalePlayer("once", 0.35f, unscaled: false);
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        player.Play(true);
        Assert.True(player.IsPlaying);
        t.Host.Step(6);
        Assert.Equal(2f, ScaleOf(player.Object));
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
        t.Host.Step(5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ADurationOfZeroEndsOnTheFirstAdvanceAfterTheDelay()
    {
        using var t = new TestHost(0.1f);
        var player = ScalePlayer("instant", 0f, unscaled: false);
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        player.Play(true);
        // The end value is already there when Play returns, before any step of the host.
        Assert.Equal(2f, ScaleOf(player.Object));
        t.Host.Step();
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// With frames of 0.05 s, a delay of 0.1 s is down to exactly 0 after two updates and still
    /// pending; the third takes it below zero. A delay of 0 never becomes pending, while a negative
    /// one waits for a single update.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(-1f, 1)]
    public void APlayableStartDelayStartsOnTheUpdateItRunsOutBelowZero(float startDelay, int startUpdate)
    {
        using var t = new TestHost(0.05f);
        var target = UiObject("target");
        var player = Manual(target, Tween(Fab(ScaleX(1f)), startDelay));
        player.Play(true);
        var playable = player.effectGroup!.tweens[0];
        int update = 0;
        // The limit of 10 makes a delay that never runs out fail the assertion instead of looping
        // forever.
        while (playable.IsStartPending && update < 10)
        {
            t.Host.Step();
            update++;
        }
        Assert.Equal(startUpdate, update);
    }

    [Fact]
    public void AFinishedCallbackRaisedInsideAnotherIsDeliveredWhenThatOneReturns()
    {
        using var t = new TestHost();
        var player = Manual(UiObject("target"), new QPEffectsGroupDefinition());
        // A zero duration lets a tween finish inside its own Play call, so the whole sequence
        // happens without stepping the host.
        var first = new TweenDefinitionScale { duration = 0f }.Create(player.effectGroup);
        var second = new TweenDefinitionScale { duration = 0f }.Create(player.effectGroup);
        var order = new List<string>();
        first.onFinished = _ =>
        {
            order.Add("first begins");
            // This tween finishes while the first callback is still running; its own callback has
            // to wait, so "first ends" comes before "second".
            second.Play(true);
            order.Add("first ends");
        };
        second.onFinished = _ => order.Add("second");
        first.Play(true);
        Assert.Equal(new[] { "first begins", "first ends", "second" }, order);
    }
}
