using Engine.Core;
using Engine.UI;
using Game.Core.Launch;
using Game.Progression.Rewards;
using Game.Progression.Tutorials;
using Game.Race.Controller;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Tests.Progression.Store;
using Game.Tests.Progression.Tutorial;

namespace Game.Tests.Screens.Layout;

public static partial class ScreenWalks
{
    /// <summary>Steps until the tutorial shows the step (and its fade-in has run), then captures it.</summary>
    private static void TutorialStep(ScreenStage s, string key, int maxFrames = 6000, Action? first = null)
    {
        Assert.True(s.StepUntil(() => Tutorial.IsShowing(key), maxFrames), key + " never showed; showing: " + Tutorial.Instance?.CurrentShowingStep
            + ", step " + Tutorial.Step + ", scene " + SceneManager.GetActiveScene()?.Name + ", race screen " + LevelManager.Instance?.gameHUDViewController?.NavigationController?.TopViewController?.Object.Name);
        s.Seconds(0.9f);
        first?.Invoke();
        s.Capture("tutorial " + key.Replace('_', ' '));
    }

    /// <summary>Presses the button at a path the tutorial highlights (a screen's object path under its view controller): its press, then its click.</summary>
    private static void PressHighlighted(ScreenStage s, string path)
    {
        RectTransform? target = null;
        Assert.True(s.StepUntil(() => (target = TutorialHighlight.Find(path)) != null, 600), "no " + path);
        var button = target!.Object.GetComponent<Button>() ?? throw new InvalidOperationException("no button at " + path);
        button.onPress.Invoke();
        button.onClick.Invoke();
        s.Frames(1);
    }

    private static void PressOk(ScreenStage s, string key)
    {
        Tutorial.Instance!.Steps[key].Transform.Find("Panel/Card/OkButton")!.Object.GetComponent<Button>()!.onClick.Invoke();
        s.Frames(1);
    }

    private static void Hold(ScreenStage s, TutorialPad pad, bool up, float seconds)
    {
        if (up) pad.Up = true; else pad.Right = true;
        s.Seconds(seconds);
        pad.Up = pad.Right = false;
    }

    /// <summary>Plays out the reward screens a race leaves, if any come within the frames given.</summary>
    private static void PassRewards(ScreenStage s, int frames)
    {
        if (!s.StepUntil(() => RewardManager.IsShowingRewards, frames)) return;
        StoreFixture.CloseRewardScreens(s.Seconds);
        Assert.True(s.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the race's rewards did not end");
        s.Seconds(0.5f);
    }

    /// <summary>
    /// A first start from the boot (the game just launched): the splash, then every step of the tutorial as it
    /// plays: the character choice's cards, the first race's control steps, the map's and the selection's cards and
    /// the second race's powerup and pickup steps.
    /// </summary>
    public static void FirstStart(ScreenStage s)
    {
        CanvasGroup? splash = null;
        Assert.True(s.StepUntil(() => (splash = SceneObject.FindFirstOfType<SplashScreenShower>()?.splashScreenGroup) is { Alpha: >= 0.99f } group
            && group.Object.ActiveInHierarchy, 600), "the splash never showed");
        s.Capture("splash");

        // The first card comes up while the splash fades out: it is captured once the splash's scene has gone.
        TutorialStep(s, "step_1", first: () => Assert.True(s.StepUntil(() => SplashScreenShower.IsDoneWithSplashScreens
            && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null, 1200), "the splash did not end"));
        SceneObject.FindFirstOfType<TutorialViewController>()!.OnFemaleButtonClick();
        TutorialStep(s, "step_2");
        PressHighlighted(s, "TutorialViewController/ButtonContinue");

        TutorialStep(s, "step_3");
        var pad = new TutorialPad();
        pad.Attach();
        Hold(s, pad, up: true, 0.2f);
        TutorialStep(s, "step_4");
        Hold(s, pad, up: false, 1.2f);
        TutorialStep(s, "step_5");
        Hold(s, pad, up: false, 1.2f);
        // The race's reward screen comes over the results: the step is captured once it has been collected.
        TutorialStep(s, "step_6", 60 * 240, () => PassRewards(s, 120));
        PressHighlighted(s, "ResultsNormalViewController/Card/MenuTutorial/NextButton");
        PassRewards(s, 300);
        Assert.True(s.StepUntil(() => TutorialHighlight.Find("ResultsSpecialOfferViewController/NextButton") != null, 600), "no special offer after the results");
        s.Seconds(1f);
        PressHighlighted(s, "ResultsSpecialOfferViewController/NextButton");

        TutorialStep(s, "step_7");
        PressOk(s, "step_7");
        TutorialStep(s, "step_8");
        // The hint to press PLAY leaves the path's first nodes and the offer panel beside them in view.
        s.Findings.AddRange(MapLabelCheck.Run("tutorial step 8 (map)"));
        s.Findings.AddRange(MapLabelCheck.Apart("tutorial step 8 (map)", "step_8/Panel/Card", "PackContentDisplay/Contents"));
        PressHighlighted(s, "LevelSelectionViewController/BottomBar/ButtonPlay");

        TutorialStep(s, "step_9");
        var table = MainMenuViewControllerReferencer.SelectionViewController!.tableView!;
        table.JumpToCell(Tutorial.TutorialRideIdentifier, true);
        s.Seconds(0.25f);
        table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>().First(c => c.cachedData?.identifier == Tutorial.TutorialRideIdentifier).OnCellClicked();
        s.Frames(1);
        foreach (var key in new[] { "step_10", "step_11", "step_12" })
        {
            TutorialStep(s, key);
            PressOk(s, key);
        }
        TutorialStep(s, "step_13");
        PressHighlighted(s, "SelectionViewController/PanelRight/StartView/ButtonStartGreen");
        Assert.True(s.StepUntil(() => LevelManager.Instance?.gameHUDViewController?.NavigationController is { IsInTransition: false } nav
            && nav.TopViewController is Game.Screens.Race.Lineup.LineupViewController, 4200), "the second race's line-up did not show");
        s.Seconds(0.5f);
        ((Game.Screens.Race.Lineup.LineupViewController)LevelManager.Instance!.gameHUDViewController!.NavigationController!.TopViewController!).OnStartLevelButtonClicked();

        TutorialStep(s, "step_14");
        PressOk(s, "step_14");
        TutorialStep(s, "step_15");
        PressOk(s, "step_15");
        var powerups = (Game.Screens.Race.Powerups.PowerupViewController)LevelManager.Instance!.gameHUDViewController!.powerupViewController!;
        if (LevelManager.Instance.GameState != GameState.Playing)
        {
            Assert.True(s.StepUntil(() => powerups.AcceptsInput && !Tutorial.IsShowingAnyStep, 300), "the powerups did not take the start");
            powerups.OnStartLevelButtonClicked();
        }
        Assert.True(s.StepUntil(() => LevelManager.Instance?.GameState == GameState.Playing, 600), "the last race did not start");
        pad.Attach();
        TutorialStep(s, "step_16", 60 * 240);
        PressOk(s, "step_16");
        s.Seconds(0.5f);
    }
}
