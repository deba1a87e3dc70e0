/*
 * Checks how the menu decides its first screen: two navigation tokens in the save name where to
 * go, and the menu clears those it has used. The token tests put them into the save through
 * MenuFixture's callback, then compare the top view controller and what is left of the tokens. A
 * further test follows a first start instead, from the tutorial's character choice to a single
 * load of the game scene, using GameTestHost directly.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;

namespace Game.Tests.Screens;

public class MenuTokenTests
{
    /// <summary>
    /// A selection in either token ends on top, even when the other names the map.
    /// Select_Ride_FromPopup is cleared yet leaves the menu on top, and Worldmap_From_Game in token
    /// two is the one value that outlives the opening.
    /// </summary>
    public static TheoryData<NavigateToType, NavigateToType, string, NavigateToType> Tokens => new()
    {
        // token one, token two -> top screen, token two afterwards
        { NavigateToType.Worldmap, NavigateToType.Select_Ride, "ride selection", NavigateToType.None },
        { NavigateToType.Worldmap, NavigateToType.Select_Character, "character selection", NavigateToType.None },
        { NavigateToType.Select_Ride, NavigateToType.None, "ride selection", NavigateToType.None },
        { NavigateToType.None, NavigateToType.Select_Character, "character selection", NavigateToType.None },
        { NavigateToType.Worldmap, NavigateToType.None, "map", NavigateToType.None },
        { NavigateToType.None, NavigateToType.None, "menu", NavigateToType.None },
        { NavigateToType.Select_Ride_FromPopup, NavigateToType.None, "menu", NavigateToType.None },
        { NavigateToType.None, NavigateToType.Worldmap_From_Game, "menu", NavigateToType.Worldmap_From_Game },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void TheMenuOpensTheScreensTheTokensNameAndClearsThem(NavigateToType one, NavigateToType two, string top, NavigateToType twoAfter)
    {
        // No frame is stepped between this and the assertions, so the tokens must have been
        // handled by the time the fixture is built.
        using var m = new MenuFixture(save => (save.navigateToToken, save.navigateToTokenTwo) = (one, two));
        var save = GameController.PlayerData;
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.Equal(top == "map", GameController.Instance!.IsShowingWorldMap);
        // Ride and character selection share one view controller, so both names fall to the
        // default arm and the selection type is compared separately below.
        object? expected = top switch { "map" => MenuFixture.LevelSelection, "menu" => MenuFixture.MainMenu, _ => selection };
        Assert.Equal(expected, MenuFixture.MainMenu!.NavigationController!.TopViewController);
        if (expected == selection)
        {
            Assert.Equal(top == "ride selection" ? Game.Screens.Menu.Selection.SelectionType.Ride : Game.Screens.Menu.Selection.SelectionType.Character, selection.SelectionType);
            Assert.Equal(Game.Screens.Menu.Selection.LevelSelectionType.Normal, selection.SelectedLevelType);
        }
        Assert.Equal(NavigateToType.None, save.navigateToToken);
        Assert.Equal(twoAfter, save.navigateToTokenTwo);
    }

    [Fact]
    public void BackFromABonusRaceTheMapSelectsTheCurrentLevelAgainWhenNextShown()
    {
        // This token survives the opening of the menu, as the last row of Tokens shows; opening
        // the map is what uses it up.
        using var m = new MenuFixture(save => (save.navigateToToken, save.navigateToTokenTwo) = (NavigateToType.None, NavigateToType.Worldmap_From_Game));
        m.OpenMap();
        m.Host.StepSeconds(1f);
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToTokenTwo);
        // The map's selected node must agree with the level model, not merely be set.
        Assert.Equal(LevelModel.SelectedLevel.value.levelID, MenuFixture.Map.SelectedNode!.Identifier);
    }

    [Fact]
    public void TheFirstStartPicksACharacterAndContinuesIntoOneRace()
    {
        using var b = new GameTestHost();
        b.BootToMenu();
        var tutorial = SceneObjectOf<TutorialViewController>();
        Assert.True(b.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == tutorial, 600));
        // While the tutorial is on top, no world map controller exists.
        Assert.Null(WorldController.Instance);
        Assert.False(tutorial.continueButton!.ActiveSelf);

        tutorial.OnMaleButtonClick();
        tutorial.OnFemaleButtonClick(); // within 0.1 s: ignored
        // The first pick is what brings up the continue button, which was inactive before it.
        Assert.True(tutorial.continueButton.ActiveSelf);
        Assert.Equal(Sex.Male, GameController.PlayerData.FirstChosenCharacterSex);
        // Waiting 0.2 s passes the 0.1 s guard between picks, so the next click is accepted and
        // replaces the first choice.
        b.Host.StepSeconds(0.2f);
        tutorial.OnFemaleButtonClick();
        Assert.Equal(tutorial.femaleIdentifier, GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.Equal(Sex.Female, GameController.PlayerData.FirstChosenCharacterSex);
        b.Host.StepSeconds(0.2f);

        int started = 0;
        // Counts loads of the game scene alone; other scenes add 0.
        void OnLoaded(Engine.Core.Scene scene, Engine.Core.LoadSceneMode mode) => started += scene.Name == KZConstants.C_SCENE_GAMETEST ? 1 : 0;
        Engine.Core.SceneManager.SceneLoaded += OnLoaded;
        tutorial.OnContinueButtonClick();
        // The second click comes with no frame between, as in a double tap, and must not start a
        // second race.
        tutorial.OnContinueButtonClick();
        Assert.True(b.Host.StepUntil(() => Engine.Core.SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST, 3000));
        // The event is static, so a handler left on it would go on counting scene loads in later
        // tests.
        Engine.Core.SceneManager.SceneLoaded -= OnLoaded;
        Assert.Equal(1, started);
        Assert.Equal(1, LevelModel.SelectedLevel.value.levelID);
        Assert.True(LevelModel.GetRecord(1).unlocked);
    }

    /// <summary>
    /// Inactive objects are searched as well, so a screen can be found before it is shown.
    /// </summary>
    private static T SceneObjectOf<T>() where T : class => Engine.Core.SceneObject.FindFirstOfType<T>(includeInactive: true)!;
}
