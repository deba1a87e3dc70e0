/*
 * Plays the tutorial from its first step to its end in one long test, then goes on through level
 * 2's results back to the menu. WaitForStep moves the game on until a named step shows, and the
 * tap helpers then press either the step's own window, its OK button or a control found by path.
 * The calls must stay in the order of the steps, since each wait starts from the state the last
 * tap left behind. Races are driven by a TutorialPad, whose keys the test holds for short times.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Progression.Rewards;
using Game.Progression.Tutorials;
using Game.Race.Controller;
using Game.Screens.Menu;
using Game.Tests.Screens;
using TutorialService = Game.Progression.Tutorials.Tutorial;

namespace Game.Tests.Progression.Tutorial;

/// <summary>
/// A fresh install played through the tutorial into level 2's race and its results with taps as a touch lands:
/// the pointer arrives on a control in the same frame as its press, and a single tap must do.
/// </summary>
public class TutorialTapWalkTests
{
    private static TutorialService Service => TutorialService.Instance!;

    /// <summary>
    /// Steps the host until the step showing is the wanted key, then runs 0.9 seconds more before
    /// the caller taps. The list is shared by the calls of one walk, so a failure message tells the
    /// whole path up to the step that never came.
    /// </summary>
    private static void WaitForStep(GameTestHost b, string key, List<string> seen, int frames = 6000)
    {
        Assert.True(b.Host.StepUntil(() =>
        {
            var showing = Service.CurrentShowingStep;
            // A step stays up for many frames, so it is added only when it differs from the last
            // entry. Showing step_1 for 200 frames leaves one entry, and frames with no step
            // showing add none.
            if (showing.Length > 0 && (seen.Count == 0 || seen[^1] != showing)) seen.Add(showing);
            return showing == key;
        }, frames), $"{key} never showed; seen: {string.Join(", ", seen)}; step {TutorialService.Step}, showing '{Service.CurrentShowingStep}'; loaded: {string.Join(", ", GameTestHost.LoadedScenes())}");
        b.Host.StepSeconds(0.9f);
    }

    private static void Tap(GameTestHost b, Vector2 at) => PointerTaps.Tap(b.Host, at);

    private static void CollectRewards(GameTestHost b, bool required = true) => PointerTaps.CollectRewards(b.Host, required);

    /// <summary>
    /// Looks the control up by its path at the moment of the tap, and throws with the path when it
    /// is not on screen, so a missing control is not mistaken for a tap that had no effect.
    /// </summary>
    private static Vector2 CentreOf(string path) =>
        MenuFixture.ScreenCentre(TutorialHighlight.Find(path)?.Object ?? throw new InvalidOperationException("no " + path));

    /// <summary>Taps the middle of a step's window after checking that the window sits over the control the step asks for.</summary>
    private static void TapHighlight(GameTestHost b, string key, string control)
    {
        // The path is fixed: a step tapped this way must have a Panel/Window child, while one
        // closed by TapOk must have Panel/Card/OkButton.
        var window = Service.Steps[key].Transform.Find("Panel/Window")!.Object;
        var target = TutorialHighlight.Find(control) ?? throw new InvalidOperationException($"{key} asks for {control}, which is not on screen; loaded: {string.Join(", ", GameTestHost.LoadedScenes())}");
        var (min, max) = PointerTaps.ScreenBox(window);
        var (cmin, cmax) = PointerTaps.ScreenBox(target.Object);
        // The window has to cover the control on all four sides, with one unit of slack for
        // rounding. A control from 100 to 200 passes with a window from 101 to 199, but not with
        // one from 102.
        Assert.True(min.X <= cmin.X + 1 && min.Y <= cmin.Y + 1 && max.X >= cmax.X - 1 && max.Y >= cmax.Y - 1,
            $"{key}'s window {min}-{max} is not over {control} {cmin}-{cmax}");
        // The tap lands in the middle of the window and not of the control, so it also shows that
        // a press through the window reaches what lies under it.
        Tap(b, (min + max) * 0.5f);
    }

    private static void TapOk(GameTestHost b, string key) =>
        Tap(b, MenuFixture.ScreenCentre(Service.Steps[key].Transform.Find("Panel/Card/OkButton")!.Object));

    [Fact]
    public void TapsFromAFreshInstallPlayTheTutorialIntoLevelTwoAndThroughItsResults()
    {
        using var b = new GameTestHost();
        b.BootToMenu();
        StartScreenPasser.Remove();
        b.Host.InputSystem.Source = new WindowMouse();
        var seen = new List<string>();

        WaitForStep(b, "step_1", seen);
        Tap(b, CentreOf("TutorialViewController/ButtonFemale"));
        WaitForStep(b, "step_2", seen);
        TapHighlight(b, "step_2", "TutorialViewController/ButtonContinue");

        WaitForStep(b, "step_3", seen);
        var pad = new TutorialPad();
        // The pad is attached once step_3 shows, and its keys are let go after each hold so that
        // none is still down when the next step is awaited.
        pad.Attach();
        pad.Up = true; b.Host.StepSeconds(0.2f); pad.Up = false;
        WaitForStep(b, "step_4", seen);
        pad.Right = true; b.Host.StepSeconds(1.2f); pad.Right = false;
        WaitForStep(b, "step_5", seen);
        pad.Right = true; b.Host.StepSeconds(1.2f); pad.Right = false;
        // Step_6 comes only with the results, so the wait is raised to 60 * 240 = 14,400 frames
        // from the usual 6000.
        WaitForStep(b, "step_6", seen, 60 * 240);
        b.Host.StepSeconds(3f);
        CollectRewards(b, required: false);
        TapHighlight(b, "step_6", "ResultsNormalViewController/Card/MenuTutorial/NextButton");
        CollectRewards(b);
        Assert.True(b.Host.StepUntil(() => TutorialHighlight.Find("ResultsSpecialOfferViewController/NextButton") != null, 1200), "no special offer after the results");
        b.Host.StepSeconds(1f);
        // Step_6 points at two controls in turn: the results' next button first, then the one of
        // the special offer. The wait for the offer's button is needed because the step's key does
        // not change between the two taps.
        TapHighlight(b, "step_6", "ResultsSpecialOfferViewController/NextButton");

        WaitForStep(b, "step_7", seen);
        TapOk(b, "step_7");
        WaitForStep(b, "step_8", seen);
        TapHighlight(b, "step_8", "LevelSelectionViewController/BottomBar/ButtonPlay");
        WaitForStep(b, "step_9", seen);
        ClickRide(b, TutorialService.TutorialRideIdentifier);
        WaitForStep(b, "step_10", seen);
        // The start waits for the cards: a tap on it while they talk is caught, and the screen stays.
        var start = "SelectionViewController/PanelRight/StartView/ButtonStartGreen";
        Tap(b, CentreOf(start));
        b.Host.StepSeconds(2f);
        // Step_10's card must still be there after the early tap on the start button. Steps 10 to
        // 12 are closed by their own OK buttons, and only step_13 lays its window over the start
        // button tapped in vain above.
        TapOk(b, "step_10");
        WaitForStep(b, "step_11", seen);
        TapOk(b, "step_11");
        WaitForStep(b, "step_12", seen);
        TapOk(b, "step_12");
        WaitForStep(b, "step_13", seen);
        TapHighlight(b, "step_13", start);
        // The line-up, then the powerups with their step.
        Assert.True(b.Host.StepUntil(() => LevelManager.Instance?.gameHUDViewController?.NavigationController is { IsInTransition: false, TopViewController: Game.Screens.Race.Lineup.LineupViewController }, 3000), "no line-up");
        b.Host.StepSeconds(1f);
        // No step window is checked here, so the button is found by its path and tapped directly.
        Tap(b, CentreOf("LineupViewController/Card/StartButton"));
        WaitForStep(b, "step_14", seen);
        TapOk(b, "step_14");
        WaitForStep(b, "step_15", seen);
        TapOk(b, "step_15");
        b.Host.StepSeconds(0.5f);
        Tap(b, CentreOf("PowerupViewController/Card/StartButton"));
        // The limit is 120 frames, against 3000 for the line-up, because the race has to follow
        // the tap without another wait or screen.
        Assert.True(b.Host.StepUntil(() => LevelManager.Instance?.GameState == GameState.Playing, 120), "START RACE did not start the race at once");
        // The pad is attached a second time, now that level 2's race is playing.
        pad.Attach();
        WaitForStep(b, "step_16", seen, 60 * 240);
        TapOk(b, "step_16");
        Assert.True(b.Host.StepUntil(() => !TutorialService.ShouldPlay, 60 * 240), "the tutorial never ended");
        // The next button is tapped only after the level-up check is done. The type pattern also
        // makes the wait go on while the results controller is missing or of another type.
        Assert.True(b.Host.StepUntil(() => LevelManager.Instance!.gameHUDViewController!.resultsNormalViewController is Game.Screens.Race.Results.ResultsViewController { didCheckLevelUp: true }, 1200), "the results flow did not end");
        CollectRewards(b, required: false);
        // With the tutorial over, the results offer the button under MenuNormal; the first race's
        // results had it under MenuTutorial.
        Tap(b, CentreOf("ResultsNormalViewController/Card/MenuNormal/NextButton"));
        CollectRewards(b);
        Assert.True(b.Host.StepUntil(() => TutorialHighlight.Find("ResultsSpecialOfferViewController/NextButton") != null, 600), "no special offer after the results");
        b.Host.StepSeconds(1f);
        Tap(b, CentreOf("ResultsSpecialOfferViewController/NextButton"));
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "the menu did not come back");
    }

    private static void ClickRide(GameTestHost b, string identifier)
    {
        // The table keeps views only for its active cells, so the ride is scrolled to first and
        // given a quarter of a second. First throws if no active cell carries the identifier.
        var table = MainMenuViewControllerReferencer.SelectionViewController!.tableView!;
        table.JumpToCell(identifier, true);
        b.Host.StepSeconds(0.25f);
        var cell = table.enhancedScroller!.ActiveCellViews.Values.OfType<Game.Screens.Menu.Selection.SelectableTableViewCell>().First(c => c.cachedData?.identifier == identifier);
        Tap(b, MenuFixture.ScreenCentre(cell.Object));
    }
}
