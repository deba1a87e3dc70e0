/*
 * Checks how a screen's in and out transitions run: by effect players, by the fallback fade, or at
 * once when neither applies. Each test gets a canvas and a screen from KitFixture, starts a
 * transition and steps the host while watching the returned routine, the panel's alpha and the
 * active flag. A null routine means that the change has already been applied and there is nothing
 * to wait for. The remaining tests cover empty list entries, allocations, overlapping transitions
 * and a back press without a navigation controller.
 */
using Engine.Core;
using Engine.Platform;
using Game.UIKit;
using Game.UIKit.QPGUI;

namespace Game.Tests.UIKit;

public class ViewControllerTransitionTests
{
    [Fact]
    public void TheFallbackFadeEasesInAndEndsExactlyAtItsGoal()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        kit.Step();
        var routine = screen.StartTransitionIn(true);
        Assert.NotNull(routine);
        Assert.True(screen.Object.ActiveSelf);
        float step = kit.Host.FrameDelta / QPViewController.FallbackFadeDuration;
        // The fade makes its first advance inside StartTransitionIn, so one frame's share of the
        // duration has already passed. The ease is quadratic: a share of 0.1, for example, gives
        // an alpha of 0.01.
        Assert.Equal(step * step, screen.ViewControllerPanel!.Alpha, 5);
        Assert.True(kit.Host.StepUntil(() => routine!.IsFinished, 30));
        // The comparison has no tolerance, so the fade must set its goal at the end rather than
        // stop close to it.
        Assert.Equal(1f, screen.ViewControllerPanel.Alpha);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnUnscaledFadeRunsWhileTheGameIsPausedAndAScaledOneWaits(bool unscaled, bool finishes)
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.playFallbackTransitionUnscaled = unscaled;
        Time.TimeScale = 0f;
        // Stepping once after the time scale is set gives the current frame a scaled delta of
        // zero, so the first advance of the scaled fade adds nothing and its alpha stays at
        // exactly 0.
        kit.Step();
        var routine = screen.StartTransitionIn(true)!;
        // The stepped time has to cover the whole fallback fade, or the unscaled case would not be
        // finished when it is checked.
        kit.Host.StepSeconds(0.25f);
        Assert.Equal(finishes, routine.IsFinished);
        Assert.Equal(finishes ? 1f : 0f, screen.ViewControllerPanel!.Alpha);
    }

    [Fact]
    public void WithoutEffectsAndFallbackATransitionIsAppliedAtOnce()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.playFallbackTransitionIfNoEffects = false;
        // No step of the host follows, so alpha and active state must be right as soon as the call
        // returns.
        Assert.Null(screen.StartTransitionIn(true));
        Assert.Equal(1f, screen.ViewControllerPanel!.Alpha);
        Assert.True(screen.Object.ActiveSelf);
        Assert.Null(screen.StartTransitionOut(true));
        Assert.Equal(0f, screen.ViewControllerPanel.Alpha);
        // Going out also switches the object off, after which the screen is no longer active even
        // though its transition had no frames.
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void EffectPlayersThatFinishAtOnceStillWaitOneFrameFirst()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        // An empty group has no tween to wait for, so its player is done as soon as it is played.
        // The null entry after it must be skipped without an exception.
        screen.transitionInTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
        screen.transitionInTween.Add(null);
        var routine = screen.StartTransitionIn(true)!;
        // The routine is still open here although its player has nothing to play: the wait of a
        // frame comes before the check for finished players.
        Assert.False(routine.IsFinished);
        kit.Step();
        kit.Step();
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void ATransitionWhoseListsHoldOnlyEmptyEntriesDoesNotHang()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        // The list is not empty, but it holds no player that could ever report an end, so the
        // routine must not wait for one.
        screen.transitionOutTween.Add(null);
        screen.Object.SetActive(true);
        var routine = screen.StartTransitionOut(true)!;
        // The low limit turns an endless wait into a failed assertion.
        Assert.True(kit.Host.StepUntil(() => routine.IsFinished, 5));
    }

    /// <summary>
    /// Starting a screen's first transitions, faded or played by its effect players, allocates nothing once another
    /// screen has transitioned (the code is warm): the routine bodies are made with the screen, not at its first
    /// showing (the results' first showing after a race).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartingAScreensFirstTransitionsAllocatesNothing(bool effects)
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        QPViewController Make(string name)
        {
            var screen = kit.MakeScreen(name, canvas.Object);
            // Activating both screens here keeps the cost of a first activation out of the
            // measured calls.
            screen.Object.SetActive(true);
            if (!effects) return screen;
            screen.transitionInTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
            screen.transitionOutTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
            return screen;
        }
        var warm = Make("Warm");
        var fresh = Make("Fresh");
        kit.Step(2);
        var warmIn = warm.StartTransitionIn(true)!;
        Assert.True(kit.Host.StepUntil(() => warmIn.IsFinished, 30));
        // Both directions are run on the warm screen because each is measured on the fresh one.
        var warmOut = warm.StartTransitionOut(true)!;
        Assert.True(kit.Host.StepUntil(() => warmOut.IsFinished, 30));
        kit.Step(2);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Only the start call lies between the two readings; the delegates passed to StepUntil are
        // created outside them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var shown = fresh.StartTransitionIn(true);
        long inBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(kit.Host.StepUntil(() => shown!.IsFinished, 30));
        before = GC.GetAllocatedBytesForCurrentThread();
        var hidden = fresh.StartTransitionOut(true);
        long outBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(kit.Host.StepUntil(() => hidden!.IsFinished, 30));

        // Comparing both counts as a pair shows the two numbers together when either of them is
        // not zero.
        Assert.Equal((0, 0), (inBytes, outBytes));
    }

    /// <summary>An out transition asked for while the in one still plays waits on its own, and both end.</summary>
    [Fact]
    public void EffectTransitionsAskedForTogetherEachEnd()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.transitionInTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
        screen.transitionOutTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
        var shown = screen.StartTransitionIn(true)!;
        // No step lies between the two calls, so the in transition is certain to be unfinished
        // when the out transition starts.
        var hidden = screen.StartTransitionOut(true)!;
        Assert.NotSame(shown, hidden);
        Assert.True(kit.Host.StepUntil(() => shown.IsFinished && hidden.IsFinished, 30));
    }

    [Fact]
    public void BackWithoutANavigationControllerOnlyWarns()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.backButtonEnabled = true;
        screen.HandleBackPress();
        // The count is read before Back is called, so the zero belongs to the back press alone.
        Assert.Equal(0, screen.backCalls);
        screen.Back();
        Assert.True(kit.Logged(LogLevel.Warning, "Attempting to use NavigationController features without a NavigationController being set!"));
    }
}
