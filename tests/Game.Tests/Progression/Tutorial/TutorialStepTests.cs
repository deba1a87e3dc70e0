/*
 * Drives the tutorial's rules directly: which step shows, which number is left behind, and how
 * triggers and enablers react. StepFixture brings up the host and the service, and its Step method
 * makes steps under the keys that tests pass to ShowStep and HideStep. The step on screen and the
 * number in TutorialService.Step are checked separately, since one can change without the other.
 * Where a rule depends on time or updates, the test steps the host between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Progression;
using Game.Tests.Services;
using TutorialService = Game.Progression.Tutorials.Tutorial;
using Game.Progression.Tutorials;

namespace Game.Tests.Progression.Tutorial;

/// <summary>The tutorial service with hand-made steps, in a world without the tutorial's scene.</summary>
public sealed class StepFixture : IDisposable
{
    public readonly GameTestHost Host = new(loadData: true);
    public readonly LogCapture Log = new();

    public StepFixture()
    {
        GameController.PlayerData.didPlayTutorial = true; // no scene of steps: the tests add their own
        // This first read of Instance has to fall between the two assignments; clearing the flag
        // afterwards makes the tutorial count as unplayed again.
        _ = TutorialService.Instance;
        GameController.PlayerData.didPlayTutorial = false;
    }

    public static TutorialService Service => TutorialService.Instance!;

    public TutorialStep Step(string key, float minPause = 0f, bool increase = false)
    {
        var obj = new SceneObject(key);
        // The object stays inactive while the component is filled in, so it is activated with its
        // identifier and settings in place.
        obj.SetActive(false);
        var step = obj.AddComponent<TutorialStep>();
        step.identifier = key;
        step.minPauseGameOnShowTime = minPause;
        step.increaseTutorialStep = increase;
        obj.SetActive(true);
        return step;
    }

    public void Dispose()
    {
        // A step may have paused the game, so it is resumed first, while the host still exists.
        GameController.ResumeGame();
        Log.Dispose();
        Host.Dispose();
    }
}

public class TutorialStepTests
{
    [Fact]
    public void ShowingAndHidingFollowTheStepOnScreenAndMisusesAreLogged()
    {
        using var f = new StepFixture();
        f.Step("step_4");
        f.Step("step_5");
        TutorialService.ShowStep("step_4", 4);
        Assert.True(TutorialService.IsShowing("step_4"));
        TutorialService.ShowStep("step_5", 5);
        Assert.True(f.Log.Has(LogLevel.Error, "Unable to show step, already showing another: step_4"));
        Assert.Equal(5, TutorialService.Step); // the number moves on even when the step cannot show
        TutorialService.HideStep("step_5"); // another key: nothing
        Assert.True(TutorialService.IsShowing("step_4"));
        TutorialService.HideStep("step_4");
        Assert.False(TutorialService.IsShowingAnyStep);
        TutorialService.HideStep("step_4");
        Assert.True(f.Log.Has(LogLevel.Error, "Unable to hide the current step : Tutorial is not showing any step!"));
        TutorialService.ShowStep("step_9", 9);
        Assert.True(f.Log.Has(LogLevel.Error, "step_9 does not exist!"));
        Assert.False(TutorialService.IsShowingAnyStep);
        // Making a step is enough to register it, so a second one under this key brings the
        // warning.
        f.Step("step_4");
        Assert.True(f.Log.Has(LogLevel.Warning, "Tutorial: Adding step that already exists in dictionary!"));
    }

    [Fact]
    public void AStepWithAMinimumPauseCannotBeHiddenForThatLongEvenWithTheGamePaused()
    {
        using var f = new StepFixture();
        var step = f.Step("step_4", minPause: 2f);
        step.pauseGameOnShow = true;
        TutorialService.ShowStep("step_4", 4);
        // 1.8 seconds fall short of the 2 second minimum, and the later 0.4 bring it to 2.2. The
        // minimum has to run on time that the pause does not stop.
        f.Host.Host.StepSeconds(1.8f);
        Assert.True(GameController.IsPaused);
        TutorialService.HideStep("step_4");
        step.OkButtonPressed();
        Assert.True(TutorialService.IsShowing("step_4"));
        Assert.Equal(4, TutorialService.Step);
        f.Host.Host.StepSeconds(0.4f);
        TutorialService.HideStep("step_4");
        Assert.False(TutorialService.IsShowingAnyStep);
        f.Host.Host.Step(2);
        Assert.False(step.BlockStepHiding);
    }

    [Fact]
    public void OkMovesToTheNextNumberAndTheSpecialPairs()
    {
        using var f = new StepFixture();
        var seven = f.Step("step_7");
        f.Step("step_8");
        var nine = f.Step("step_9");
        f.Step("step_11");
        // Only this step sets increaseTutorialStep; step_7 and step_9 move on without it. OK leads
        // from step_7 to step_8, from step_9 past 10 to step_11, and from step_11b to step_12.
        var eleven = f.Step("step_11b", increase: true);
        f.Step("step_12");
        TutorialService.ShowStep("step_7", 7);
        seven.OkButtonPressed();
        Assert.Equal(("step_8", 8), (StepFixture.Service.CurrentShowingStep, TutorialService.Step));
        // Hidden first, because ShowStep is refused while another step is on screen.
        TutorialService.HideStep("step_8");
        TutorialService.ShowStep("step_9", 9);
        nine.OkButtonPressed();
        Assert.Equal(("step_11", 11), (StepFixture.Service.CurrentShowingStep, TutorialService.Step));
        TutorialService.HideStep("step_11");
        TutorialService.ShowStep("step_11b", 11);
        eleven.OkButtonPressed();
        Assert.Equal(("step_12", 12), (StepFixture.Service.CurrentShowingStep, TutorialService.Step));
    }

    [Fact]
    public void TheNumberReportsEachChangeOnceAndTheEndOnlyToThePublisher()
    {
        using var capture = new ServiceCapture();
        GameTestHost.Save.didPlayTutorial = false;
        TutorialService.Step = 3;
        // The change to 3 comes before the mark, so the empty lists concern only the repeated 3.
        capture.Mark();
        TutorialService.Step = 3;
        Assert.Empty(capture.EngineEvents());
        Assert.Empty(capture.SdkEvents());
        TutorialService.Step = 4;
        Assert.Single(capture.EngineEvents(), e => e.StartsWith("E TutorialStep 4", StringComparison.Ordinal));
        // A new mark keeps the event for 4 out of the check on -1.
        capture.Mark();
        TutorialService.Step = -1;
        Assert.DoesNotContain(capture.EngineEvents(), e => e.Contains("TutorialStep", StringComparison.Ordinal));
        Assert.NotEmpty(capture.SdkEvents());
    }

    [Fact]
    public void WhileTheTutorialEndsNoStepShowsAndTheNumberStays()
    {
        using var f = new StepFixture();
        f.Step("step_16");
        f.Step("step_17");
        TutorialService.Step = 17;
        f.Host.Host.Step(2); // past the last step: the ending starts
        Assert.True(StepFixture.Service.WillGetDeleted);
        // During the ending the number is kept as well, whereas a ShowStep refused because another
        // step is showing still moves it.
        TutorialService.ShowStep("step_16", 16);
        Assert.Equal(17, TutorialService.Step);
        Assert.False(TutorialService.IsShowingAnyStep);
        // The end waits for a finished race; there is none here.
        f.Host.Host.StepSeconds(2f);
        Assert.True(TutorialService.ShouldPlay);
    }

    [Fact]
    public void ATriggerPassedAtAnotherStepIsUsedUp()
    {
        using var f = new StepFixture();
        f.Step("step_4");
        var obj = new SceneObject("Trigger");
        var trigger = obj.AddComponent<TriggerableTutorial>();
        trigger.stepId = "step_4";
        trigger.requiredTutorialState = 3;
        // The trigger requires 3, so entering at 2 shows nothing but sets didShow, which alone
        // blocks the later entry at 3. Clearing it lets the same entry show step_4.
        TutorialService.Step = 2;
        Enter(trigger);
        Assert.True(trigger.didShow);
        TutorialService.Step = 3;
        Enter(trigger);
        Assert.False(TutorialService.IsShowingAnyStep);

        trigger.didShow = false;
        Enter(trigger);
        Assert.Equal(("step_4", 4), (StepFixture.Service.CurrentShowingStep, TutorialService.Step));
    }

    private static void Enter(TriggerableTutorial trigger)
    {
        // The method is not public and is found by name, so renaming it breaks the tests only when
        // they run. The array passes one null argument; no body has to enter.
        var method = typeof(TriggerableTutorial).GetMethod("OnVolumeEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        method.Invoke(trigger, new object?[] { null });
    }

    [Fact]
    public void AnEnablerSwitchesItsObjectOnceWhileItsStepShows()
    {
        using var f = new StepFixture();
        f.Step("step_5");
        var obj = new SceneObject("Hint");
        obj.SetActive(true);
        // The enabler sits on the object it switches off. That object must stay on while no step
        // shows and go off once step_5 does.
        var enabler = obj.AddComponent<TutorialEnabler>();
        enabler.onStep = "step_5";
        enabler.setActive = false;
        f.Host.Host.StepSeconds(0.1f);
        Assert.True(obj.ActiveSelf);
        TutorialService.ShowStep("step_5", 5);
        f.Host.Host.StepSeconds(0.1f);
        Assert.False(obj.ActiveSelf);
        Assert.True(enabler.didSet);
    }
}
