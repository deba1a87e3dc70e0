/*
 * Checks how a QPEffectsGroupSequence runs its steps: a step waits for its delay, starts its
 * players, and holds back the next step until they stop or a fixed time has passed. Step and
 * Sequence build the objects under test, and the tests advance time by stepping the host. Expected
 * times are therefore sums of delays and tween lengths, with slack for whole frames. The scale of
 * an object, running from 1 to 2, shows how far its player got.
 */
using Engine.Core;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

public class SequenceTests
{
    private static QPEffectsGroupSequence Sequence(params QPEffectsGroupSequence.Sequence[] steps)
    {
        QPEffectsGroupSequence sequence = null!;
        var obj = new SceneObject("sequence");
        // The block has to run before Deferred returns, since the local is null until then. It
        // also fills the step list together with adding the component.
        World.Current.Deferred(() =>
        {
            sequence = obj.AddComponent<QPEffectsGroupSequence>();
            sequence.sequences.AddRange(steps);
        });
        return sequence;
    }

    private static QPEffectsGroupSequence.Sequence Step(float delay, params QPEffectsGroupPlayer[] players)
    {
        var step = new QPEffectsGroupSequence.Sequence { startDelay = delay };
        step.effectGroups.AddRange(players);
        return step;
    }

    /// <summary>Steps frames until the player starts playing; the real time at which it did.</summary>
    private static float StartTime(TestHost t, QPEffectsGroupPlayer player, float from)
    {
        // At 0.05 s a frame the limit of 200 is 10 s, so a player that never starts yields a time
        // far beyond the expected ranges instead of hanging the test.
        for (int i = 0; i < 200 && !player.IsPlaying; i++) t.Host.Step();
        return Time.UnscaledTime - from;
    }

    [Fact]
    public void EachStepPlaysAfterItsDelayOnceThePreviousStepsPlayersStopped()
    {
        using var t = new TestHost(0.05f);
        var a = Manual(UiObject("a"), Tween(Fab(ScaleX(0.3f)), unscaled: true));
        var b = Manual(UiObject("b"), Tween(Fab(ScaleX(0.3f)), unscaled: true));
        var c = Manual(UiObject("c"), Tween(Fab(ScaleX(0.3f)), unscaled: true));
        var fixedStep = Step(0f, c);
        fixedStep.overrideIsPlayingTime = true;
        fixedStep.overrideIsPlayingTimeValue = 1f;
        var sequence = Sequence(Step(0.2f, a), Step(0.1f, b), fixedStep);
        t.Host.Step();
        // Paused game: the steps wait in real time and the unscaled tweens still run.
        Time.TimeScale = 0f;
        float start = Time.UnscaledTime;
        sequence.Play(true);
        Assert.True(sequence.IsPlaying);
        // Player a starts after 0.2 s and runs 0.3 s, to about 0.5. Its successor b follows at
        // about 0.6 after a delay of 0.1, and c at about 0.9 with no delay.
        Assert.InRange(StartTime(t, a, start), 0.2f, 0.3f);
        Assert.InRange(StartTime(t, b, start), 0.55f, 0.75f);
        Assert.InRange(StartTime(t, c, start), 0.85f, 1.1f);
        while (c.IsPlaying) t.Host.Step();
        // The tween of c lasts 0.3 s but its step is fixed at 1 s, so the sequence outlives it; 20
        // more frames of 0.05 s cover the rest.
        Assert.True(sequence.IsPlaying);
        t.Host.Step(20);
        Assert.False(sequence.IsPlaying);
    }

    [Fact]
    public void StopDuringALaterDelayStopsTheEarlierPlayersWhereTheyAre()
    {
        using var t = new TestHost(0.1f);
        var a = Manual(UiObject("a"), Tween(Fab(ScaleX(0.2f))));
        var looping = Manual(UiObject("loop"), Tween(Fab(ScaleX(1f, Engine.UI.Tweening.TweenStyle.Loop))));
        var b = Manual(UiObject("b"), Tween(Fab(ScaleX(0.2f))));
        var sequence = Sequence(Step(0f, a), Step(0f, looping), Step(0.5f, b));
        sequence.Play(true);
        // Eight frames are 0.8 s, past the 0.7 s that the run of a and the delay of b would take
        // if the looping step were passed over.
        t.Host.Step(8);
        // The looping step holds the sequence: the last step never comes.
        Assert.True(looping.IsPlaying);
        Assert.False(b.IsPlaying);
        sequence.Stop();
        Assert.False(sequence.IsPlaying);
        Assert.False(looping.IsPlaying);
        // One second is twice the delay of b, so a wait that survived Stop would show here.
        t.Host.Step(10);
        Assert.False(b.IsPlaying);
        Assert.Equal(1f, ScaleOf(b.Object));
    }

    [Fact]
    public void PlayingBackwardPlaysEveryStepBackwardAfterResettingAll()
    {
        using var t = new TestHost(0.1f);
        var a = Manual(UiObject("a"), Tween(Fab(ScaleX(1f))));
        var b = Manual(UiObject("b"), Tween(Fab(ScaleX(0.2f))));
        // Moves b away from 1, so the check right after Play shows that the reset reaches later
        // steps before a frame has run.
        b.SkipToEnd();
        var sequence = Sequence(Step(0f, a), Step(0f, b));
        sequence.Play(false);
        Assert.Equal(1f, ScaleOf(b.Object));
        t.Host.Step(2);
        // Going backward, a falls from 2 to 1 over 1 s, so it is still above 1.5 after two frames.
        Assert.True(ScaleOf(a.Object) > 1.5f);
        t.Host.Step(20);
        Assert.Equal(1f, ScaleOf(a.Object));
        Assert.Equal(1f, ScaleOf(b.Object));
        Assert.False(sequence.IsPlaying);
    }
}
