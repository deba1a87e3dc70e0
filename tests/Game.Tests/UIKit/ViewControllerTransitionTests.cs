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
        Assert.Equal(step * step, screen.ViewControllerPanel!.Alpha, 5);
        Assert.True(kit.Host.StepUntil(() => routine!.IsFinished, 30));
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
        kit.Step();
        var routine = screen.StartTransitionIn(true)!;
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
        Assert.Null(screen.StartTransitionIn(true));
        Assert.Equal(1f, screen.ViewControllerPanel!.Alpha);
        Assert.True(screen.Object.ActiveSelf);
        Assert.Null(screen.StartTransitionOut(true));
        Assert.Equal(0f, screen.ViewControllerPanel.Alpha);
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void EffectPlayersThatFinishAtOnceStillWaitOneFrameFirst()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.transitionInTween.Add(EffectsFixture.Manual(screen.Object, new QPEffectsGroupDefinition()));
        screen.transitionInTween.Add(null);
        var routine = screen.StartTransitionIn(true)!;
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
        screen.transitionOutTween.Add(null);
        screen.Object.SetActive(true);
        var routine = screen.StartTransitionOut(true)!;
        Assert.True(kit.Host.StepUntil(() => routine.IsFinished, 5));
    }

    [Fact]
    public void BackWithoutANavigationControllerOnlyWarns()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var screen = kit.MakeScreen("S", canvas.Object);
        screen.backButtonEnabled = true;
        screen.HandleBackPress();
        Assert.Equal(0, screen.backCalls);
        screen.Back();
        Assert.True(kit.Logged(LogLevel.Warning, "Attempting to use NavigationController features without a NavigationController being set!"));
    }
}
