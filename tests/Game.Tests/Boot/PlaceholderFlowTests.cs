/*
 * Plays whole trips from the main menu into the race scene and out of it again, using simulated
 * mouse and key input. Both tests begin with MenuWithTheTutorialDone, then alternate between input
 * and StepUntil, which advances the game until a condition holds or its step limit is reached.
 * Progress is read from static state such as GameController.Instance, SceneManager and
 * LevelManager.Instance, so a lookup is only valid once the wait before it has succeeded. The
 * first test goes through the real buttons; the second loads the race directly and looks at
 * pausing.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;

namespace Game.Tests.Boot;

public class PlaceholderFlowTests
{
    /// <summary>
    /// Move, press and release each get a step of their own, so the game sees the pointer arrive
    /// before the button goes down and sees the button held before it is let go. The position is in
    /// screen pixels.
    /// </summary>
    private static void Click(GameTestHost b, Vector2 at)
    {
        b.Host.Input.MoveMouse(at);
        b.Host.Step();
        b.Host.Input.MouseDown();
        b.Host.Step();
        b.Host.Input.MouseUp();
        b.Host.Step();
    }

    /// <summary>
    /// The save is marked before the boot, so the menu already finds the tutorial done when it
    /// comes up. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameTestHost MenuWithTheTutorialDone()
    {
        var b = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        b.BootToMenu();
        b.Host.StepSeconds(1f);
        return b;
    }

    [Fact]
    public void TheMapsPlayButtonOpensTheSelectionWhoseStartRacesThroughTheLoadingScreenAndTheRacesButtonComesBack()
    {
        using var b = MenuWithTheTutorialDone();

        // Play opens the world map; its play button opens the ride selection, whose start races the selected level.
        Assert.True(b.Host.StepUntil(() => Game.Screens.Menu.WorldMap.WorldController.Instance?.IsInitialised == true, 2000));
        b.Host.StepSeconds(0.5f);
        Game.Data.Levels.LevelModel.GetRecord(1).Unlock();
        Click(b, Game.Tests.Screens.MenuFixture.ScreenCentre(Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.Transform.Find("ButtonPlay")!.Object));
        Assert.True(b.Host.StepUntil(() => GameController.Instance!.IsShowingWorldMap, 600));
        b.Host.StepSeconds(1f);
        Click(b, Game.Tests.Screens.MenuFixture.ScreenCentre(Game.Screens.Menu.MainMenuViewControllerReferencer.LevelSelectViewController!.Transform.Find("BottomBar/ButtonPlay")!.Object));
        // The ride selection comes between the map and the race; its start button races.
        var selection = Game.Screens.Menu.MainMenuViewControllerReferencer.SelectionViewController!;
        // The selection can be the top controller while its transition is still running, so the
        // wait asks for both conditions before the start button is clicked.
        Assert.True(b.Host.StepUntil(() => selection.NavigationController?.TopViewController == selection && !selection.NavigationController.IsInTransition, 600));
        b.Host.StepSeconds(0.8f);
        Click(b, Game.Tests.Screens.MenuFixture.ScreenCentre(selection.selectionStartController!.greenStartButton!));
        // The loading scene is gone again by the time the wait below ends, so its presence has to
        // be collected while stepping; once true, the flag stays true.
        bool sawLoadingScreen = false;
        Assert.True(b.Host.StepUntil(() =>
        {
            sawLoadingScreen |= SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) != null;
            // An active race scene is not enough: the switch counts as finished only when its
            // loader has been cleared and the loading scene is unloaded too.
            return SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && LoadSceneLoader.ActiveLoadSceneLoader == null
                && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null;
        }, 3000), "the race scene was not reached; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Assert.True(sawLoadingScreen);
        Assert.Equal(GameMode.Normal, GameController.Instance!.GameMode);
        // The menu scene has to be unloaded, not merely inactive behind the race.
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_MAINMENU));

        // The click that follows lands at x = 0.95 * 1280 = 1216 and y = 0.91 * 720 = 655.2, with
        // y counted upwards from the bottom edge.
        b.Host.StepSeconds(1f);
        // The race's pause button (top right) pauses; the pause screen's way back goes to the menu.
        Click(b, new Vector2(0.95f * 1280, 0.91f * 720));
        Assert.Equal(Game.Race.Controller.GameState.Paused, Game.Race.Controller.LevelManager.Instance!.GameState);
        Assert.True(GameController.IsPaused);
        b.Host.StepSeconds(0.5f);
        var pause = Game.Race.Controller.LevelManager.Instance.gameHUDViewController!.pauseViewController!;
        Click(b, Game.Tests.Screens.MenuFixture.ScreenCentre(pause.Transform.Find("Card/MenuNormal/MenuButton")!.Object));
        Assert.True(b.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU, 3000));
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_GAMETEST));
    }

    [Fact]
    public void EscapeTappedOnTheRacePausesItAndContinueCountsDownAgain()
    {
        using var b = MenuWithTheTutorialDone();
        // Skips the map and the ride selection, since only the race's own pausing matters here.
        GameController.Instance!.LoadGameScene(true, true, true);
        Assert.True(b.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && LoadSceneLoader.ActiveLoadSceneLoader == null, 3000));
        b.Host.StepSeconds(1f);

        var manager = Game.Race.Controller.LevelManager.Instance!;
        // The race reaches Playing some time after its scene is up, so Escape is held back until
        // then.
        Assert.True(b.Host.StepUntil(() => manager.GameState == Game.Race.Controller.GameState.Playing, 600));
        b.Host.Input.Tap(Engine.Input.Key.Escape);
        b.Host.Step(2);
        Assert.Equal(Game.Race.Controller.GameState.Paused, manager.GameState);
        Assert.True(GameController.IsPaused);
        var pause = manager.gameHUDViewController!.pauseViewController!;
        Assert.True(b.Host.StepUntil(() => pause.isShowing, 120), "no pause screen");
        b.Host.StepSeconds(0.5f);

        // Opposite corners of the button's rectangle are averaged to get its centre: corners at
        // (100, 50) and (300, 110) would give a click at (200, 80).
        var corners = ((Engine.UI.RectTransform)pause.menuNormal!.Transform.Find("ContinueButton")!).GetWorldCorners();
        Click(b, new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        // The pause screen is gone straight after the click, but the race returns to Playing only
        // later, hence the separate wait of up to 600 steps.
        Assert.False(pause.isShowing);
        Assert.True(b.Host.StepUntil(() => manager.GameState == Game.Race.Controller.GameState.Playing, 600), "the race did not resume");
        Assert.False(GameController.IsPaused);
    }
}
