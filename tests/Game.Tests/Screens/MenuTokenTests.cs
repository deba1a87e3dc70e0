using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;

namespace Game.Tests.Screens;

public class MenuTokenTests
{
    public static TheoryData<NavigateToType, NavigateToType, bool, NavigateToType> Tokens => new()
    {
        // token one, token two -> map shown, token two afterwards
        { NavigateToType.Worldmap, NavigateToType.Select_Ride, true, NavigateToType.None },
        { NavigateToType.Worldmap, NavigateToType.None, true, NavigateToType.None },
        { NavigateToType.None, NavigateToType.None, false, NavigateToType.None },
        { NavigateToType.Select_Ride_FromPopup, NavigateToType.None, false, NavigateToType.None },
        { NavigateToType.None, NavigateToType.Worldmap_From_Game, false, NavigateToType.Worldmap_From_Game },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void TheMenuOpensTheScreensTheTokensNameAndClearsThem(NavigateToType one, NavigateToType two, bool map, NavigateToType twoAfter)
    {
        using var m = new MenuFixture(save => (save.navigateToToken, save.navigateToTokenTwo) = (one, two));
        var save = GameController.PlayerData;
        Assert.Equal(map, GameController.Instance!.IsShowingWorldMap);
        Assert.Equal(map ? MenuFixture.LevelSelection : (object?)MenuFixture.MainMenu, MenuFixture.MainMenu!.NavigationController!.TopViewController);
        Assert.Equal(NavigateToType.None, save.navigateToToken);
        Assert.Equal(twoAfter, save.navigateToTokenTwo);
    }

    [Fact]
    public void BackFromABonusRaceTheMapSelectsTheCurrentLevelAgainWhenNextShown()
    {
        using var m = new MenuFixture(save => (save.navigateToToken, save.navigateToTokenTwo) = (NavigateToType.None, NavigateToType.Worldmap_From_Game));
        m.OpenMap();
        m.Host.StepSeconds(1f);
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToTokenTwo);
        Assert.Equal(LevelModel.SelectedLevel.value.levelID, MenuFixture.Map.SelectedNode!.Identifier);
    }

    [Fact]
    public void TheFirstStartPicksACharacterAndContinuesIntoOneRace()
    {
        using var b = new GameTestHost();
        b.BootToMenu();
        var tutorial = SceneObjectOf<TutorialViewController>();
        Assert.True(b.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == tutorial, 600));
        Assert.Null(WorldController.Instance);
        Assert.False(tutorial.continueButton!.ActiveSelf);

        tutorial.OnMaleButtonClick();
        tutorial.OnFemaleButtonClick(); // within 0.1 s: ignored
        Assert.True(tutorial.continueButton.ActiveSelf);
        Assert.Equal(Sex.Male, GameController.PlayerData.FirstChosenCharacterSex);
        b.Host.StepSeconds(0.2f);
        tutorial.OnFemaleButtonClick();
        Assert.Equal(tutorial.femaleIdentifier, GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.Equal(Sex.Female, GameController.PlayerData.FirstChosenCharacterSex);
        b.Host.StepSeconds(0.2f);

        int started = 0;
        void OnLoaded(Engine.Core.Scene scene, Engine.Core.LoadSceneMode mode) => started += scene.Name == KZConstants.C_SCENE_GAMETEST ? 1 : 0;
        Engine.Core.SceneManager.SceneLoaded += OnLoaded;
        tutorial.OnContinueButtonClick();
        tutorial.OnContinueButtonClick();
        Assert.True(b.Host.StepUntil(() => Engine.Core.SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST, 3000));
        Engine.Core.SceneManager.SceneLoaded -= OnLoaded;
        Assert.Equal(1, started);
        Assert.Equal(1, LevelModel.SelectedLevel.value.levelID);
        Assert.True(LevelModel.GetRecord(1).unlocked);
    }

    private static T SceneObjectOf<T>() where T : class => Engine.Core.SceneObject.FindFirstOfType<T>(includeInactive: true)!;
}
