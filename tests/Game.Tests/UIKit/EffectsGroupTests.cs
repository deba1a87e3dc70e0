/*
 * Drives players frame by frame through a test host and checks their tweened values, running state
 * and finish notifications. The tests of nested groups build a Screen, whose trigger starts a
 * panel's in-out player and a button's manual player; the others build a single player or
 * definition directly. Where timing matters the host gets 0.1 s frames, so a 0.5 s tween needs
 * about five of them. Finishes are gathered in lists or counters, so a repeated report fails a
 * test just as a missing one does.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

/// <summary>Players and their groups: play, reset, skip, finish, stop and switching off, with their notifications.</summary>
public class EffectsGroupTests
{
    /// <summary>
    /// The tween drives a CanvasGroup's alpha, so the target needs that component, which Screen
    /// adds to the panel before it builds the player.
    /// </summary>
    private static QPTweenFab Fade(float from, float to, float duration) =>
        Fab(Def<TweenDefinitionAlphaCanvasGroup>(d => { d.from = from; d.to = to; d.duration = duration; }));

    /// <summary>
    /// A panel with an in-out player (in: fade 0 to 1; out: scale 1 to 2) holding a button with its own manual
    /// player (scale 1 to 2), both started by one trigger when it starts.
    /// </summary>
    private sealed class Screen
    {
        public readonly SceneObject Panel, Button;
        public readonly CanvasGroup Group;
        public readonly QPEffectsGroupInOut Transition;
        public readonly QPEffectsGroupManual Press;
        public readonly QPEffectGroupsTrigger Trigger;
        public readonly List<string> Finished = new();

        public Screen()
        {
            Panel = UiObject("panel");
            Group = Panel.AddComponent<CanvasGroup>();
            Button = UiObject("button", Panel);
            Transition = Player<QPEffectsGroupInOut>(Panel, p =>
            {
                // The fade changes only the panel's alpha and the out tween only its scale, so a
                // test can tell from the value that moved which of the two groups ran.
                p.inDefinition = Tween(Fade(0f, 1f, 0.2f));
                p.outDefinition = Tween(Fab(ScaleX(0.2f)));
            });
            // At 0.5 s this outlasts the 0.2 s fade, so the panel reports its finish before the
            // button does.
            Press = Manual(Button, Tween(Fab(ScaleX(0.5f))));
            Transition.AddOnFinishedEvent(() => Finished.Add("panel"));
            Press.AddOnFinishedEvent(() => Finished.Add("button"));
            var holder = new SceneObject("trigger");
            QPEffectGroupsTrigger trigger = null!;
            // Settings and groups are filled in the deferred block, so the trigger already has
            // them when it is created and starts. The local is read right after the block.
            World.Current.Deferred(() =>
            {
                trigger = holder.AddComponent<QPEffectGroupsTrigger>();
                trigger.triggerSettings = new QPEffectGroupTriggerSettings();
                trigger.effectGroups.Add(Transition);
                // The null entry stands before Press, so Press starts only if the trigger passes
                // over nulls and carries on with the list.
                trigger.effectGroups.Add(null);
                trigger.effectGroups.Add(Press);
            });
            Trigger = trigger;
        }
    }

    [Fact]
    public void ATriggerPlaysTheNestedGroupsWhichEachReportTheirFinishOnce()
    {
        using var t = new TestHost(0.1f);
        var s = new Screen();
        // The in-out player starts at its in group's start.
        Assert.Equal(0f, s.Group.Alpha);
        // The trigger plays its groups when it starts, which happens in this first frame, so
        // nothing is running before it.
        t.Host.Step();
        Assert.True(s.Transition.IsPlaying);
        Assert.True(s.Press.IsPlaying);
        t.Host.Step(2);
        Assert.Equal(1f, s.Group.Alpha);
        Assert.Equal(new[] { "panel" }, s.Finished);
        // Six frames have now passed, enough for the 0.5 s button tween. The five idle frames
        // further down would expose a second report.
        t.Host.Step(3);
        Assert.Equal(new[] { "panel", "button" }, s.Finished);
        Assert.Equal(2f, ScaleOf(s.Button));
        t.Host.Step(5);
        Assert.Equal(2, s.Finished.Count);
    }

    [Fact]
    public void ResetAndSkipMoveTheTweensWithoutEndingTheRun()
    {
        using var t = new TestHost(0.1f);
        var s = new Screen();
        t.Host.Step(2);
        // Resetting the trigger reaches both players: alpha goes back to 0 and the button's scale
        // to 1, while the runs stay alive.
        s.Trigger.ResetToStart();
        Assert.Equal(0f, s.Group.Alpha);
        Assert.Equal(1f, ScaleOf(s.Button));
        Assert.True(s.Press.IsPlaying);
        // A reset run keeps advancing from its start on the next frames.
        t.Host.Step();
        // One 0.1 s frame is a fifth of the 0.5 s tween, so the scale has reached 1.2 if the run
        // continues from its start.
        Assert.InRange(ScaleOf(s.Button), 1.2f, 1.5f);
        s.Press.SkipToEnd();
        Assert.Equal(2f, ScaleOf(s.Button));
        // The sample point is a fraction of the tween and not seconds: 0.25 gives 1 + 0.25 * (2 -
        // 1) = 1.25, whereas 0.25 s of a 0.5 s tween would give 1.5.
        s.Press.SampleTweens(0.25f, false);
        Assert.Equal(1.25f, ScaleOf(s.Button), 4);
    }

    [Fact]
    public void TheOutGroupRunsForwardAndResetTouchesTheInGroupOnly()
    {
        using var t = new TestHost(0.1f);
        var s = new Screen();
        t.Host.Step(6);
        // Both opening runs have ended by now, so clearing the list leaves only what the out run
        // reports.
        s.Finished.Clear();
        // On an in-out player, Play(false) runs the out group in its own forward direction: the
        // panel's scale rises from 1 to 2 and the fade is not played back.
        s.Transition.Play(false);
        t.Host.Step(4);
        Assert.Equal(2f, ScaleOf(s.Panel));
        Assert.Equal(new[] { "panel" }, s.Finished);
        s.Transition.ResetToStart();
        Assert.Equal(0f, s.Group.Alpha);
        // The out group keeps its end scale of 2, as the reset goes to the in group alone.
        Assert.Equal(2f, ScaleOf(s.Panel));
    }

    [Fact]
    public void SwitchingThePanelOffEndsBothRunsAtTheirEndsAndReportsEachOnce()
    {
        using var t = new TestHost(0.1f);
        var s = new Screen();
        t.Host.Step();
        // The button is a child of the panel, so it goes inactive too, and both players jump to
        // their end values within this call, with no frame in between.
        s.Panel.SetActive(false);
        Assert.Equal(1f, s.Group.Alpha);
        Assert.Equal(2f, ScaleOf(s.Button));
        // The in-out player's never-played out group also reports, as the switch-off ends every group.
        Assert.Equal(new[] { "panel", "panel", "button" }, s.Finished);
        Assert.False(s.Transition.IsPlaying);
        // The trigger sits on an object of its own and does not start again, so nothing is running
        // at the second switch-off and no report is added.
        s.Panel.SetActive(true);
        s.Panel.SetActive(false);
        Assert.Equal(3, s.Finished.Count);
    }

    [Fact]
    public void ForceStopReportsNothingAndTheNextPlayIsAFreshRun()
    {
        using var t = new TestHost(0.1f);
        var s = new Screen();
        t.Host.Step();
        s.Press.ForceStopManual();
        Assert.False(s.Press.IsPlaying);
        // A forced stop leaves the scale where it was, neither at the start nor at the end, so the
        // value is kept to compare after idle frames.
        var stoppedAt = ScaleOf(s.Button);
        t.Host.Step(5);
        Assert.Equal(stoppedAt, ScaleOf(s.Button));
        Assert.DoesNotContain("button", s.Finished);
        s.Press.Play(true);
        t.Host.Step(5);
        // Only the button's entries are counted, because the panel's fade has finished meanwhile
        // and put its own entry in the list.
        Assert.Equal(1, s.Finished.Count(f => f == "button"));
    }

    [Fact]
    public void AnIdlePlayerRunsAgainWhenItsGroupIsStartedDirectlyOrFromItsOwnFinish()
    {
        using var t = new TestHost(0.1f);
        var player = Manual(UiObject("target"), Tween(Fab(ScaleX(0.5f))));
        int finished = 0;
        // The counter rises before the comparison, so only the first finish plays the tween back.
        // Without that condition every finish would start another run.
        player.AddOnFinishedEvent(() => { if (++finished == 1) player.Play(false); });
        t.Host.Step(3);
        // Started through the group itself after idle frames.
        player.effectGroup!.Play(true);
        // Seven frames cover the forward run of about five and end inside the backward one, which
        // the next seven complete.
        t.Host.Step(7);
        // The first finish started the run back, which went on in the frames after it.
        Assert.Equal(1, finished);
        Assert.True(player.IsPlaying);
        t.Host.Step(7);
        Assert.Equal(2, finished);
        Assert.Equal(1f, ScaleOf(player.Object));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AGroupWithoutPlayablesFinishesOnItsFirstUpdate()
    {
        using var t = new TestHost();
        var player = Manual(UiObject("empty"), new QPEffectsGroupDefinition());
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        player.Play(true);
        // Play does not report from within its own call, even with nothing to play. The finish
        // comes with the next update, and once only.
        Assert.Equal(0, finished);
        Assert.True(player.IsPlaying);
        t.Host.Step();
        Assert.Equal(1, finished);
        t.Host.Step();
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The last value is the number of finish reports made before Play returns. The two settings
    /// that do not play report at once and leave the target inactive, EnableThenPlay activates it
    /// first, and PlayAnyway runs while it stays inactive.
    /// </summary>
    [Theory]
    [InlineData(EnableCondition.DoNothing, false, 1)]
    [InlineData(EnableCondition.IgnoreDisabledState, false, 1)]
    [InlineData(EnableCondition.EnableThenPlay, true, 0)]
    [InlineData(EnableCondition.PlayAnyway, false, 0)]
    public void PlayWithAnInactiveTargetFollowsTheSetting(EnableCondition condition, bool activated, int finishedInPlay)
    {
        using var t = new TestHost();
        // The player sits on the active holder, so only its target is inactive and the player
        // itself can still update.
        var holder = UiObject("holder");
        var target = UiObject("target", holder);
        target.SetActive(false);
        var player = Normal(holder, Tween(Fab(ScaleX(1f))), CustomEventTriggerType.Manual,
            effect: new EGEffectSettings { ifTargetDisabledOnPlay = condition }, target: target);
        int finished = 0;
        player.AddOnFinishedEvent(() => finished++);
        player.Play(true);
        Assert.Equal(finishedInPlay, finished);
        Assert.Equal(activated, target.ActiveSelf);
        Assert.Equal(finishedInPlay == 0, player.IsPlaying);
    }

    [Fact]
    public void DisableAfterForwardSwitchesTheTargetOffOnceTheTweensAreDone()
    {
        using var t = new TestHost(0.1f);
        var holder = UiObject("holder");
        var target = UiObject("target", holder);
        var player = Normal(holder, Tween(Fab(ScaleX(0.2f))), CustomEventTriggerType.Manual,
            effect: new EGEffectSettings { whenFinished = DisableCondition.DisableAfterForward }, target: target);
        player.Play(true);
        // Two frames add up to the tween's 0.2 s, yet the target is still active at this point. It
        // is off by the fourth frame.
        t.Host.Step(2);
        Assert.True(target.ActiveSelf);
        t.Host.Step(2);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void RestartTweenPlaysAFinishedTweenBackwardFromItsEnd()
    {
        using var t = new TestHost(0.1f);
        var player = Manual(UiObject("target"), Tween(Fab(ScaleX(0.5f))));
        player.Play(true);
        t.Host.Step(8);
        // Puts the finished tween at scale 1.3, so a backward run from there is easy to tell from
        // one that starts at the end.
        player.SampleTweens(0.3f, false);
        player.Play(false);
        // No frame is stepped after Play, which already applies the first one: from the end, 2 -
        // 0.1 / 0.5 = 1.8. Going on from 1.3 would give about 1.1.
        Assert.InRange(ScaleOf(player.Object), 1.7f, 1.85f);
        t.Host.Step(8);
        Assert.Equal(1f, ScaleOf(player.Object));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ContinueFromCurrentReversesFromTheCurrentPoint()
    {
        using var t = new TestHost(0.1f);
        var player = Normal(UiObject("target"), Tween(Fab(ScaleX(1f))), CustomEventTriggerType.Manual,
            effect: new EGEffectSettings { onActivation = ResetOnPlay.ContinueFromCurrent });
        player.Play(true);
        // Four frames of a 1 s tween bring the scale to about 1.4. A restart from the end would
        // land near 1.9, above the value reached, and fail the first check.
        t.Host.Step(4);
        float reached = ScaleOf(player.Object);
        player.Play(false);
        Assert.True(ScaleOf(player.Object) < reached);
        Assert.True(ScaleOf(player.Object) > 1.2f);
    }

    [Fact]
    public void FinishedCallbacksCanBeRemovedByTheirLastOccurrence()
    {
        using var t = new TestHost();
        var player = Manual(UiObject("target"), new QPEffectsGroupDefinition());
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        player.AddOnFinishedEvent(a);
        player.AddOnFinishedEvent(b);
        player.AddOnFinishedEvent(a);
        // The list is a, b, a. Removing a takes out the last one and leaves a, b, whereas removing
        // the first would give b, a. The unknown callback on the next line changes nothing.
        player.RemoveOnFinishedEvent(a);
        player.RemoveOnFinishedEvent(() => { });
        player.Play(true);
        t.Host.Step();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void ANormalPlayerWithoutTriggerAssetIsManualAndPlaysBackOnExit()
    {
        using var t = new TestHost();
        // No definition and no settings are assigned, so the checks read the player's fallback
        // values, and Play has nothing to start.
        var player = Player<QPEffectsGroupNormal>(UiObject("target"), p => { });
        Assert.Equal(CustomEventTriggerType.Manual, player.TriggerCondition);
        Assert.True(player.TriggerAlsoPlayReverse);
        Assert.False(player.HasTriggerConditionSO);
        player.Play(true);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void DefaultsGoToEntriesNotYetMarkedBeforeTheAssetIsStored()
    {
        var definition = new QPEffectsGroupDefinition();
        var fresh = new QPPlayableAudioObjectDefinition { audioName = "click", startDelay = 0.5f };
        var kept = new QPPlayableObjectDefinition { startDelay = 0.25f, didSetDefaultValues = true };
        definition.audios.Add(fresh);
        definition.customs.Add(kept);
        // The unmarked entry has its 0.5 s delay overwritten with 0 and unscaled time turned on.
        // The one with didSetDefaultValues set keeps its 0.25 s delay and scaled time.
        definition.OnBeforeSerialize();
        Assert.True(fresh.unscaledTime);
        Assert.Equal(0f, fresh.startDelay);
        Assert.False(kept.unscaledTime);
        Assert.Equal(0.25f, kept.startDelay);
        // The dynamic name is built from the audio name and the index passed in.
        fresh.UpdateName(2);
        Assert.Equal("click (2)", fresh.dynamicName);
    }
}
