/*
 * Checks how a legacy screen appears, disappears and reacts to navigation. Each test gets its
 * screen from a LegacyFixture, starts a transition or a push, and then steps the fixture's host,
 * because animated transitions advance only with its frames. Non-animated calls are checked
 * without any step, as their effect must be there on return.
 */
using Engine.Core;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class ViewControllerTests
{
    [Fact]
    public void FallbackFadeIsQuadraticAndEndsExactlyAtOne()
    {
        using var f = new LegacyFixture();
        // At 0.05 s a frame, the 0.2 s fade takes four frames.
        f.Host.FrameDelta = 0.05f;
        var screen = f.Screen("A");
        screen.ViewControllerPanel!.Alpha = 0f;
        var fade = screen.StartTransitionIn(true);
        Assert.NotNull(fade);
        f.Host.Step();
        Assert.Equal(0.0625f, screen.ViewControllerPanel.Alpha, 4); // (0.05 / 0.2)^2
        f.Host.Step();
        Assert.Equal(0.25f, screen.ViewControllerPanel.Alpha, 4); // half time, a quarter of the way
        // Three more frames bring the elapsed time to 0.25 s, past the end. Unclamped, the square
        // would give 1.5625 instead of 1.
        f.Host.Step(3);
        Assert.True(fade!.IsFinished);
        Assert.Equal(1f, screen.ViewControllerPanel.Alpha);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FallbackFadeRunsOnRealTimeWhenUnscaled(bool unscaled, bool finishes)
    {
        using var f = new LegacyFixture();
        var screen = f.Screen("A");
        screen.playFallbackTransitionUnscaled = unscaled;
        // Scaled time now stands still, so only a fade on real time can finish within the half
        // second stepped below.
        Time.TimeScale = 0f;
        var fade = screen.StartTransitionOut(true);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(finishes, fade!.IsFinished);
        // The scale is set through the static Time class, so it is put back to normal speed.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void NonAnimatedHideSetsAlphaZeroAndDeactivatesAtOnce()
    {
        using var f = new LegacyFixture();
        var screen = f.Screen("A");
        screen.Object.SetActive(true);
        // Null means there is no running transition to wait for: alpha and active state are
        // already final.
        Assert.Null(screen.StartTransitionOut(false));
        Assert.Equal(0f, screen.ViewControllerPanel!.Alpha);
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void ATransitionOfThreeGroupsFinishesWithTheThird()
    {
        using var f = new LegacyFixture();
        var screen = f.Screen("A");
        var groups = new List<QPEffectsGroup>();
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("Group" + i);
            var group = obj.AddComponent<QPEffectsGroup>();
            group.raiseOnFinishedOnDisable = false;
            groups.Add(group);
        }
        screen.transitionInTween = groups;
        var transition = screen.StartTransitionIn(true);
        f.Host.Step();
        // Custom-free, tween-free groups finish in the frame after they were played.
        foreach (var g in groups) Assert.True(g.IsPlaying);
        // Two finish reports are made by hand; with three groups, the transition must still be
        // waiting for another.
        screen.OnTransitionFinished();
        screen.OnTransitionFinished();
        Assert.True(transition!.IsRunning);
        // These frames let the groups finish by themselves, which supplies the report still
        // missing.
        f.Host.Step(2);
        Assert.True(transition.IsFinished);
    }

    [Fact]
    public void ViewDidAppearSelectsTheDefaultObject()
    {
        using var f = new LegacyFixture();
        var screen = f.Screen("A");
        var target = new SceneObject("Target");
        screen.SetDefaultSelected(target);
        var nav = f.Navigation("Nav", null);
        // The default object is set before the push, and the non-animated push selects it without
        // a frame being stepped.
        nav.PushViewController(screen, false);
        Assert.Equal(target, f.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void BackWithoutANavigationControllerOnlyWarns()
    {
        using var f = new LegacyFixture();
        // This screen was never pushed, so Back has no controller to call and must log the warning
        // instead of throwing.
        f.Screen("A").Back();
        Assert.True(f.Logged("Attempting to use NavigationController features without a NavigationController being set!"));
    }
}
