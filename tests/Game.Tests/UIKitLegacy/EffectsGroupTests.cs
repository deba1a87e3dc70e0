/*
 * Checks when effect groups start, finish and clean up, with frames advanced by hand through the
 * fixture's host. A group plays tweens, custom playables and sounds, and raises onFinished, which
 * the tests count. Probe records the plays it receives, Group creates the component and Template
 * builds a tween source to copy. Whether a test steps the host between Play and its assertion
 * matters: some results must be there when the call returns, others only after a frame.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class EffectsGroupTests
{
    /// <summary>A custom effect that is finished once it has played.</summary>
    private sealed class Probe : QPPlayableObject
    {
        /// <summary>
        /// One entry per play, holding the direction, so a test can check both how often and which
        /// way it played.
        /// </summary>
        public readonly List<bool> Plays = new();
        public override void PlayInternal(bool forward) => Plays.Add(forward);
        public override bool IsFinished() => Plays.Count > 0;
    }

    /// <summary>
    /// A null target leaves tweenTarget unset, which suits groups that only hold custom effects or
    /// sounds.
    /// </summary>
    private static QPEffectsGroup Group(string name, SceneObject? target = null)
    {
        var group = new SceneObject(name).AddComponent<QPEffectsGroup>();
        group.tweenTarget = target;
        return group;
    }

    /// <summary>An inactive template object holding one alpha tween, as a scene keeps it.</summary>
    internal static QPTweenFab Template(string name, float from, float to, float duration)
    {
        var obj = new SceneObject(name);
        // Deactivated before the tween is added, so the template itself does not start to animate.
        obj.SetActive(false);
        var tween = obj.AddComponent<TweenAlphaCanvasGroup>();
        tween.from = from;
        tween.to = to;
        tween.duration = duration;
        tween.Enabled = false;
        var fab = obj.AddComponent<QPTweenFab>();
        // The link is made in both directions: the tween knows its fab, and the fab lists the
        // tween.
        tween.tweenFab = fab;
        fab.tweeners.Add(new QPTweenFab.TweenObject { tween = tween });
        return fab;
    }

    /// <summary>
    /// No frame is stepped here, so the finished event must be raised inside Play itself. The probe
    /// stays unplayed because the target is inactive.
    /// </summary>
    [Fact]
    public void AnInactiveTargetWithDoNothingFinishesAtOnceAndPlaysNothing()
    {
        using var f = new LegacyFixture();
        var target = new SceneObject("Target");
        target.SetActive(false);
        var group = Group("Group", target);
        var probe = new Probe();
        group.customs.Add(probe);
        int finished = 0;
        group.onFinished.AddListener(() => finished++);
        group.Play(true);
        Assert.Equal(1, finished);
        Assert.Empty(probe.Plays);
        Assert.False(group.IsPlaying);
    }

    /// <summary>
    /// Both groups refer to one template. The first Init puts a copy under the target and the
    /// second must find and reuse it, so the target ends up with a single child.
    /// </summary>
    [Fact]
    public void GroupsOnOneTargetShareTheCopyOfATemplateOfTheSameName()
    {
        using var f = new LegacyFixture();
        var target = new SceneObject("Target");
        target.AddComponent<CanvasGroup>();
        var template = Template("FadeIn", 0f, 1f, 0.2f);
        var first = Group("First", target);
        var second = Group("Second", target);
        first.tweens.Add(new QPPlayableTweenObject { tweenFab = template });
        second.tweens.Add(new QPPlayableTweenObject { tweenFab = template });
        first.Init();
        second.Init();
        Assert.NotNull(first.tweens[0].TweenFabInstance);
        Assert.Same(first.tweens[0].TweenFabInstance, second.tweens[0].TweenFabInstance);
        Assert.Equal(target.Transform, first.tweens[0].TweenFabInstance!.Transform.Parent);
        Assert.Single(target.Transform.Children);
    }

    [Fact]
    public void AnUnscaledDelayCountsRealTimeWhileTheGroupRunsAndReverseNeverPlaysASound()
    {
        using var f = new LegacyFixture();
        f.Host.FrameDelta = 0.1f;
        var group = Group("Group");
        var delayed = new Probe { startDelay = 0.5f, unscaledTime = true };
        group.customs.Add(delayed);
        // The game's audio settings install the hook that plays the named sounds.
        AudioManager.Register("sfx_gui_buttonclick", () => new AudioClip("sfx_gui_buttonclick", new short[10], 22050));
        new SceneObject("Audio").AddComponent<Game.Core.Audio.PlayerAudioSettingApplier>();
        // The same list is read again after each play, so it reflects sounds added later.
        var sounds = f.Host.Sound.Played;
        group.audios.Add(new QPPlayableAudioObject { audioName = "sfx_gui_buttonclick" });
        try
        {
            // A stopped game clock proves that the delay runs on unscaled time. The scale is
            // static, so the finally block restores it; otherwise later tests would run with time
            // frozen.
            Time.TimeScale = 0f;
            group.Play(false);
            // Five frames of 0.1 add up to the 0.5 delay and the probe has still not played; the
            // sixth frame starts it. It receives false, the direction given to Play.
            f.Host.Step(5);
            Assert.Empty(delayed.Plays);
            f.Host.Step();
            Assert.Equal(new[] { false }, delayed.Plays);
            Assert.Empty(sounds);
            // Forward play sounds at once, with no frame stepped in between.
            group.Play(true);
            Assert.Equal(new[] { "sfx_gui_buttonclick" }, sounds);
        }
        finally { Time.TimeScale = 1f; }
    }

    /// <summary>
    /// The delay of 10 keeps the group playing, so the event can only come from disabling it. The
    /// extra three frames would reveal a second one.
    /// </summary>
    [Fact]
    public void DisablingAPlayingGroupRaisesFinishedOnce()
    {
        using var f = new LegacyFixture();
        var group = Group("Group");
        group.customs.Add(new Probe { startDelay = 10f });
        int finished = 0;
        group.onFinished.AddListener(() => finished++);
        group.Play(true);
        f.Host.Step();
        group.Enabled = false;
        f.Host.Step(3);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The base playable has nothing to wait for, but the group checks for completion in a frame
    /// and not inside Play. This differs from the inactive target, which finishes within the call.
    /// </summary>
    [Fact]
    public void AGroupOfCustomBasePlayablesFinishesInTheFirstFrameAfterPlay()
    {
        using var f = new LegacyFixture();
        var group = Group("Group");
        group.customs.Add(new QPPlayableObject());
        group.customs.Add(new QPPlayableObject());
        int finished = 0;
        group.onFinished.AddListener(() => finished++);
        group.Play(true);
        Assert.Equal(0, finished);
        f.Host.Step();
        Assert.Equal(1, finished);
        Assert.False(group.IsPlaying);
    }

    [Fact]
    public void ATweenGroupFinishesWhenItsTemplateHasAndDisablesItsTargetAfterAForwardPlay()
    {
        using var f = new LegacyFixture();
        f.Host.FrameDelta = 0.1f;
        var target = new SceneObject("Target");
        var canvasGroup = target.AddComponent<CanvasGroup>();
        var group = Group("Group", target);
        group.whenFinished = DisableCondition.DisableAfterForward;
        // With this off, the counted event has to come from the tween ending, not from a disable.
        group.raiseOnFinishedOnDisable = false;
        group.tweens.Add(new QPPlayableTweenObject { tweenFab = Template("FadeOut", 1f, 0f, 0.3f) });
        int finished = 0;
        group.onFinished.AddListener(() => finished++);
        f.Host.Step();
        group.Play(true);
        // The tween lasts 0.3 at 0.1 a frame, so 20 frames is a generous limit and not an expected
        // duration.
        Assert.True(f.Host.StepUntil(() => finished > 0, 20));
        Assert.False(target.ActiveSelf);
    }

    /// <summary>
    /// Both entry points throw, so a scene that still uses the collection fails loudly instead of
    /// playing nothing.
    /// </summary>
    [Fact]
    public void TheCollectionRefusesToRun()
    {
        using var f = new LegacyFixture();
        var collection = new SceneObject("Old").AddComponent<QPEffectsGroupCollection>();
        var e = Assert.Throws<InvalidOperationException>(() => collection.PlayAllEffects(true));
        Assert.Equal("QPEffectsGroupCollection SHOULD BE REPLACED WITH TRIGGER", e.Message);
        Assert.Throws<InvalidOperationException>(collection.ResetAllEffects);
    }
}
