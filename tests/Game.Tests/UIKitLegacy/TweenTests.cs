using Engine.Core;
using Engine.UI;
using Engine.UI.Tweening;
using Game.UIKitLegacy;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class TweenTests
{
    private static TweenAlphaCanvasGroup AlphaTween(out CanvasGroup group)
    {
        var obj = new SceneObject("Panel");
        group = obj.AddComponent<CanvasGroup>();
        var tween = obj.AddComponent<TweenAlphaCanvasGroup>();
        tween.Enabled = false;
        tween.from = 0f;
        tween.to = 1f;
        return tween;
    }

    // Frames of 0.1 s of real time; the tween is played after the first frame; a delay ends on a frame's clock, and that frame moves by its whole time.
    [Theory]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.Once, 0f, 1f, 3, 0.3f, true)]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.Once, 0f, 1f, 10, 1f, false)]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.Once, 0f, 0.5f, 3, 0.6f, true)]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.Once, 0.25f, 1f, 5, 0.2f, true)]
    [InlineData(ComponentTweener.Method.EaseIn, TweenStyle.Once, 0f, 1f, 5, 0.29289f, true)]
    [InlineData(ComponentTweener.Method.EaseOut, TweenStyle.Once, 0f, 1f, 5, 0.70711f, true)]
    [InlineData(ComponentTweener.Method.EaseInOut, TweenStyle.Once, 0f, 1f, 5, 0.5f, true)]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.Loop, 0f, 1f, 13, 0.3f, true)]
    [InlineData(ComponentTweener.Method.Linear, TweenStyle.PingPong, 0f, 1f, 13, 0.7f, true)]
    public void ValuesFollowTimeEasingAndStyle(ComponentTweener.Method method, TweenStyle style, float delay, float duration, int frames, float alpha, bool stillEnabled)
    {
        using var f = new LegacyFixture();
        f.Host.FrameDelta = 0.1f;
        var tween = AlphaTween(out var group);
        tween.method = method;
        tween.style = style;
        tween.delay = delay;
        tween.duration = duration;
        f.Host.Step();
        tween.ResetToBeginning();
        tween.Play(true);
        f.Host.Step(frames - 1);
        Assert.Equal(alpha, group.Alpha, 3);
        Assert.Equal(stillEnabled, tween.Enabled);
    }

    [Fact]
    public void AOnceRunDisablesItselfAndThenReportsFinished()
    {
        using var f = new LegacyFixture();
        var tween = AlphaTween(out _);
        tween.duration = 0.2f;
        bool enabledWhenReported = true;
        ComponentTweener? reported = null;
        tween.onFinished.AddListener(t => { reported = t; enabledWhenReported = t.Enabled; });
        tween.Play(true);
        f.Host.StepSeconds(0.5f);
        Assert.Same(tween, reported);
        Assert.False(enabledWhenReported);
    }

    [Fact]
    public void ATemplateThatPlaysInReverseInvertsEveryPlay()
    {
        using var f = new LegacyFixture();
        var fab = EffectsGroupTests.Template("Fade", 0f, 1f, 0.2f);
        fab.Object.SetActive(true);
        var parent = new SceneObject("Target");
        var group = parent.AddComponent<CanvasGroup>();
        fab.Transform.SetParent(parent.Transform, false);
        fab.playDirection = Direction.Reverse;
        var tween = fab.tweeners[0].tween!;
        tween.ResetToBeginning();
        fab.PlayInternal(TweenAction.Play, true);
        Assert.False(tween.IsForward);
        Assert.False(fab.IsFinished);
        f.Host.StepSeconds(0.5f);
        Assert.True(fab.IsFinished);
        Assert.Equal(0, fab.PlayingTweensCounter);
        Assert.Equal(0f, group.Alpha);
        fab.ResetTween();
        Assert.False(fab.IsFinished);
    }

    [Fact]
    public void TheAlphaTweenOfATemplateCopyDrivesTheTargetNotTheCopy()
    {
        using var f = new LegacyFixture();
        var target = new SceneObject("Target");
        var targetGroup = target.AddComponent<CanvasGroup>();
        var template = EffectsGroupTests.Template("Fade", 1f, 0.25f, 0.2f);
        template.Object.AddComponent<CanvasGroup>();
        var group = new SceneObject("Group").AddComponent<QPEffectsGroup>();
        group.tweenTarget = target;
        group.tweens.Add(new QPPlayableTweenObject { tweenFab = template });
        f.Host.Step();
        group.Play(true);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0.25f, targetGroup.Alpha, 4);
        Assert.Equal(1f, group.tweens[0].TweenFabInstance!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(ResetOnPlay.RestartTween, 0.1f)]
    [InlineData(ResetOnPlay.ContinueFromCurrent, 0.6f)]
    [InlineData(ResetOnPlay.RestartIfNotPlaying, 0.6f)]
    public void TheRestartRuleDecidesWhereAHalfwayTweenGoesOn(ResetOnPlay rule, float alphaAfterOneFrame)
    {
        using var f = new LegacyFixture();
        f.Host.FrameDelta = 0.1f;
        var tween = AlphaTween(out var group);
        var play = tween.Object.AddComponent<QPPlayTween>();
        play.tweenGroups.Add(tween);
        play.onActivation = rule;
        f.Host.Step();
        tween.Play(true);
        f.Host.Step(4);
        Assert.Equal(0.5f, group.Alpha, 3);
        play.Play(true);
        Assert.Equal(alphaAfterOneFrame, group.Alpha, 3);
    }

    [Fact]
    public void APlayTweenOnAnInactiveTargetOnlyPlaysWithEnableThenPlay()
    {
        using var f = new LegacyFixture();
        var tween = AlphaTween(out _);
        var target = new SceneObject("Target");
        target.SetActive(false);
        var play = new SceneObject("Player").AddComponent<QPPlayTween>();
        play.tweenTarget = target;
        play.tweenGroups.Add(tween);
        play.ifTargetDisabledOnPlay = EnableCondition.PlayAnyway;
        play.Play(true);
        Assert.False(tween.Enabled);
        Assert.Equal(0, play.ActiveTweens);
        play.ifTargetDisabledOnPlay = EnableCondition.EnableThenPlay;
        play.Play(true);
        Assert.True(target.ActiveSelf);
        Assert.True(tween.Enabled);
    }

    [Fact]
    public void APlayTweenReportsOnceWhenItsLastTweenFinished()
    {
        using var f = new LegacyFixture();
        var first = AlphaTween(out _);
        var second = first.Object.AddComponent<TweenColorImage>();
        first.Object.AddComponent<Image>();
        first.duration = 0.1f;
        second.duration = 0.3f;
        var play = first.Object.AddComponent<QPPlayTween>();
        play.tweenGroups.AddRange(new ComponentTweener[] { first, second });
        int finished = 0;
        play.onFinished.AddListener(() => finished++);
        play.Play(true);
        play.Play(true);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0, finished);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1, finished);
        Assert.Equal(0, first.onFinished.ListenerCount);
    }

    [Fact]
    public void BeginWithoutADurationAppliesTheEndValueAndLeavesTheTweenDisabled()
    {
        using var f = new LegacyFixture();
        var obj = new SceneObject("Image");
        var image = obj.AddComponent<Image>();
        var tween = TweenColorImage.Begin(obj, 0f, Color.Red);
        Assert.Equal(Color.Red, image.Color);
        Assert.False(tween.Enabled);
        Assert.Equal(Color.White, tween.from);
        Assert.Same(tween, TweenColorImage.Begin(obj, 1f, Color.Blue));
        Assert.True(tween.Enabled);
        Assert.Equal(Color.Red, tween.from);
    }

    [Fact]
    public void ReadingWithoutATargetGivesTheNeutralValues()
    {
        using var f = new LegacyFixture();
        var obj = new SceneObject("Bare");
        Assert.Equal(1f, obj.AddComponent<TweenAlphaCanvasGroup>().value);
        Assert.Equal(Color.Black, obj.AddComponent<TweenColorText>().value);
    }

    [Fact]
    public void APlayTweenDisablesItsTargetOnlyAfterAForwardPlayEnded()
    {
        using var f = new LegacyFixture();
        var tween = AlphaTween(out _);
        tween.duration = 0.2f;
        var target = new SceneObject("Target");
        var play = new SceneObject("Player").AddComponent<QPPlayTween>();
        play.tweenTarget = target;
        play.tweenGroups.Add(tween);
        play.whenFinished = DisableCondition.DisableAfterForward;
        f.Host.Step(5);
        Assert.True(target.ActiveSelf);
        play.Play(true);
        f.Host.Step();
        Assert.True(target.ActiveSelf);
        f.Host.StepSeconds(0.3f);
        Assert.False(target.ActiveSelf);
    }
}
