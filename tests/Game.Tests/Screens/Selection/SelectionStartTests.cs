/*
 * Checks what happens when the start button of the selection screen is pressed, and when that
 * button is green or red. A SelectionFixture boots the menu with a prepared save and opens the
 * screen; the tests then reach the start controller through the static SelectionFixture.Screen, so
 * a fixture must be alive first. Table rows drive two of the tests: one maps the purpose the
 * screen was opened for to a scene and game mode, the other maps ride, level and tutorial state to
 * a colour. Game mode, selected level and player data are shared state, so the tests set them
 * before they press or refresh.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens.Selection;

public class SelectionStartTests
{
    public static TheoryData<LevelSelectionType, string?, GameMode> Starts => new()
    {
        // what the screen was opened for -> the scene that becomes active (null: the menu stays), the game mode
        { LevelSelectionType.Normal, KZConstants.C_SCENE_GAMETEST, GameMode.Normal },
        { LevelSelectionType.DailyChallenge, KZConstants.C_SCENE_GAMEENDLESS, KZConstants.DAILYCHALLENGE_TYPE == global::Game.Core.Constants.DailyChallengeType.ScoreChallenge ? GameMode.DailyScoreChallenge : GameMode.DailyChallenge },
        { LevelSelectionType.UserCreated, KZConstants.C_SCENE_GAMEUSERCREATED, GameMode.UserCreated },
        { LevelSelectionType.LevelEditorEdit, KZConstants.C_SCENE_EDITOR, GameMode.UserCreated },
        { LevelSelectionType.LevelEditorCreate, null, GameMode.UserCreated },
        { LevelSelectionType.None, null, GameMode.Normal },
    };

    /// <summary>
    /// A row with a scene waits for the load and returns early; a row with null goes on to check
    /// that the menu stayed and which view is on top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void TheStartButtonStartsWhatTheScreenWasOpenedFor(LevelSelectionType type, string? scene, GameMode mode)
    {
        using var s = new SelectionFixture(type, SelectionType.Ride);
        var screen = SelectionFixture.Screen;
        var start = screen.selectionStartController!;
        // Start from a known mode. The rows that expect another mode then prove that the press
        // wrote it, while the Normal and None rows prove only that it did not change.
        GameController.Instance!.GameMode = GameMode.Normal;
        // The editor's world chooser is the editor screens' own; a plain screen stands in for it here.
        var chooserObject = new SceneObject("SelectWorldViewController");
        // Inactive until the press, so that finding it on top of the navigation stack later is the
        // work of the start controller.
        chooserObject.SetActive(false);
        chooserObject.AddComponent<Engine.UI.RectTransform>();
        chooserObject.Transform.SetParent(screen.Transform.Parent, false);
        var chooser = chooserObject.AddComponent<QPViewController>();
        start.selectWorldViewController = chooser;

        if (type == LevelSelectionType.None)
        {
            // A plain ride choice shows no start view for an owned ride; its press starts nothing.
            Assert.False(screen.objectStartView!.ActiveSelf);
            // There is no visible button to click on this row, so the handler is called directly.
            start.OnStartLevelButtonNormalClicked();
        }
        else
        {
            Assert.True(screen.objectStartView!.ActiveSelf, "no start view");
            s.Menu.Click(MenuFixture.ScreenCentre(start.greenStartButton!));
        }

        if (scene != null)
        {
            // Both conditions are needed: the new scene can be the active one while its loader is
            // still alive. The failure message lists the loaded scenes to show where the load
            // stopped.
            Assert.True(s.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == scene && LoadSceneLoader.ActiveLoadSceneLoader == null, 3000),
                "no " + scene + "; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
            Assert.Equal(mode, GameController.Instance!.GameMode);
            return;
        }
        // Nothing can be awaited when no load is expected, so one second passes to give an
        // unwanted load time to show itself.
        s.Host.StepSeconds(1f);
        Assert.Equal(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()?.Name);
        Assert.Equal(mode, GameController.Instance!.GameMode);
        var nav = screen.NavigationController!;
        if (type == LevelSelectionType.LevelEditorCreate)
        {
            Assert.Same(chooser, nav.TopViewController);
            Assert.False(start.IgnoreButtons); // later presses work again
        }
        else
        {
            Assert.Same(screen, nav.TopViewController);
            // Unlike the create row, the None row ends with the buttons still ignored.
            Assert.True(start.IgnoreButtons);
        }
    }

    [Fact]
    public void ASecondPressWhileTheRaceLoadsDoesNothing()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal);
        var start = SelectionFixture.Screen.selectionStartController!;
        start.OnStartLevelButtonNormalClicked();
        // No step runs between the two calls, so the second arrives before the first load can
        // finish.
        start.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && LoadSceneLoader.ActiveLoadSceneLoader == null, 3000));
        // The statistic tells the presses apart: a second accepted press would make it 2 even
        // though the same scene ends up active.
        Assert.Equal(1, GameController.PlayerData.PlayerStatistics.numberOfTimesStartedNormalRace);
    }

    /// <summary>
    /// The second and third rows differ only in the tutorial flag, which shows that a running
    /// tutorial overrides a ride that is too weak.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Buttons => new()
    {
        // saved ride, campaign level, tutorial running -> green button
        { "RI_Tube_Skin01", 1, false, true },
        { "RI_Tube_Skin01", 16, false, false },
        { "RI_Tube_Skin01", 16, true, true },
        { "RI_Jetski_Skin01", 16, false, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheStartButtonIsGreenWhenTheSavedRideMeetsTheLevelsRecommendation(string ride, int level, bool tutorial, bool green)
    {
        // Ride and level are both chosen before the screen opens, so it is built for this pair.
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, save =>
        {
            save.RideUnlocks.UnlockRide(ride);
            save.RideSkinSelections.SelectSkin(ride);
        }, () => LevelModel.SelectedLevel.value = LevelModel.GetRecord(level));
        var start = SelectionFixture.Screen.selectionStartController!;
        // The flag is stored the other way round: a running tutorial means didPlayTutorial is
        // false. It changes after the screen has opened, hence the explicit refresh on the next
        // line.
        GameController.PlayerData.didPlayTutorial = !tutorial;
        start.UpdateStartButton();
        Assert.Equal(green, start.greenStartButton!.ActiveSelf);
        Assert.Equal(!green, start.redStartButton!.ActiveSelf);
        // Ties the hand-written colour to the sheet. For tube, level 16 and no tutorial,
        // CheckRecommendedStats must return false; with the tutorial on, the sheet is not
        // consulted.
        Assert.Equal(tutorial || GameTestHost.Sheet.Rides.CheckRecommendedStats(ride, level), green);

        // A daily challenge is always green.
        start.UpdateDisplay(LevelSelectionType.DailyChallenge);
        // The two rows that were red a moment ago prove that the daily challenge switches the
        // colour.
        Assert.True(start.greenStartButton.ActiveSelf);
    }
}
