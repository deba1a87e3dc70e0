using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Player;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;

namespace Game.Tests.Boot;

public class GameFlowTests : IDisposable
{
    private readonly BootHost b = new();
    private readonly GameController gc;

    public GameFlowTests()
    {
        b.BootToMenu();
        gc = GameController.Instance!;
        gc.GameMode = GameMode.Normal;
        gc.IsObserving = false;
        PlayerData.ConsecutiveLevelStarts = 0;
    }

    public void Dispose() => b.Dispose();

    /// <summary>Runs an entry point and steps until its switch has loaded the scene; the loading screen has gone.</summary>
    private void Enter(Action entry, string expectedScene)
    {
        b.Host.StepSeconds(0.6f);
        bool loaded = false;
        void OnLoaded(Scene scene, LoadSceneMode mode) => loaded |= scene.Name == expectedScene;
        SceneManager.SceneLoaded += OnLoaded;
        entry();
        bool reached = b.Host.StepUntil(() => loaded && SceneManager.GetActiveScene()?.Name == expectedScene
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000);
        SceneManager.SceneLoaded -= OnLoaded;
        Assert.True(reached, "never reached " + expectedScene);
    }

    private static void AssertOnlyLoaded(params string[] scenes) =>
        Assert.Equal(scenes.OrderBy(s => s), BootHost.LoadedScenes().OrderBy(s => s));

    public static TheoryData<string, GameMode, string> Entries => new()
    {
        { "campaign", GameMode.Normal, KZConstants.C_SCENE_GAMETEST },
        { "campaign", GameMode.DailyChallenge, KZConstants.C_SCENE_GAMEENDLESS },
        { "campaign", GameMode.DailyScoreChallenge, KZConstants.C_SCENE_GAMEENDLESS },
        { "campaign", GameMode.Bonus, KZConstants.C_SCENE_GAMETEST },
        { "userCreated", GameMode.UserCreated, KZConstants.C_SCENE_GAMEUSERCREATED },
        { "editor", GameMode.UserCreated, KZConstants.C_SCENE_EDITOR },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachEntryFromTheMenuSwitchesToItsSceneAndUnloadsTheMenuSet(string entry, GameMode mode, string scene)
    {
        gc.GameMode = mode;
        Enter(entry switch
        {
            "campaign" => gc.StartCampaignGameFromMenu,
            "userCreated" => () => gc.LoadUserCreatedScene(true, true),
            _ => () => gc.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create),
        }, scene);
        Assert.Equal(mode, gc.GameMode);
        // The menu set is gone; the tutorial stays.
        AssertOnlyLoaded(scene, KZConstants.C_SCENE_TUTORIAL);
        Assert.Equal(entry == "campaign" && !GameController.IsDailyMode(mode) ? 1 : 0, PlayerData.ConsecutiveLevelStarts);
    }

    [Fact]
    public void CountedStartsFromARaceAddToTheConsecutiveStartsAndUncountedOnesLeaveThem()
    {
        Enter(gc.StartCampaignGameFromMenu, KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(1, PlayerData.ConsecutiveLevelStarts);
        Enter(gc.StartCampaignGameFromGame, KZConstants.C_SCENE_GAMETEST);
        Enter(gc.StartCampaignGameFromGame, KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(3, PlayerData.ConsecutiveLevelStarts);
        Enter(() => gc.LoadGameScene(false, true, false), KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(3, PlayerData.ConsecutiveLevelStarts);
        Assert.Contains(GameController.SOUND_LEVEL_START, b.Host.Sound.Played);
    }

    [Fact]
    public void WatchingADailyReplaySetsTheDailyModeAndObserverAndForgetsTheCachedGhost()
    {
        DailyChallengeController.Instance!.cachedGhostKey = "opponent";
        Enter(() => gc.StartObserverWithGameMode(GameMode.DailyChallenge), KZConstants.C_SCENE_GAMEENDLESS);
        Assert.Equal(GameMode.DailyChallenge, gc.GameMode);
        Assert.True(gc.IsObserving);
        Assert.Null(DailyChallengeController.Instance.cachedGhostKey);

        // Bonus keeps the mode it finds.
        gc.GameMode = GameMode.Normal;
        Enter(() => gc.StartObserverWithGameMode(GameMode.Bonus), KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(GameMode.Normal, gc.GameMode);
    }

    public static TheoryData<GameMode, bool, int, NavigateToType, NavigateToType, int> MenuReturns => new()
    {
        // mode, tutorial done, tutorial step, token one, token two, step afterwards
        { GameMode.Normal, false, 3, NavigateToType.Worldmap, NavigateToType.None, 6 },
        { GameMode.DailyChallenge, false, 2, NavigateToType.Worldmap, NavigateToType.None, 6 },
        { GameMode.DailyChallenge, true, -1, NavigateToType.DailyChallenge, NavigateToType.None, -1 },
        { GameMode.DailyScoreChallenge, false, 9, NavigateToType.DailyChallenge, NavigateToType.None, 9 },
        { GameMode.Normal, true, -1, NavigateToType.Worldmap, NavigateToType.None, -1 },
        { GameMode.Bonus, true, -1, NavigateToType.None, NavigateToType.Worldmap_From_Game, -1 },
    };

    [Theory]
    [MemberData(nameof(MenuReturns))]
    public void TheReturnFromARaceSetsTheMenusTokens(GameMode mode, bool tutorialDone, int step, NavigateToType one, NavigateToType two, int stepAfter)
    {
        gc.GameMode = mode;
        Enter(gc.StartCampaignGameFromMenu, GameController.IsDailyMode(mode) ? KZConstants.C_SCENE_GAMEENDLESS : KZConstants.C_SCENE_GAMETEST);
        GameController.PlayerData.didPlayTutorial = tutorialDone;
        Tutorial.Step = step;
        gc.IsObserving = true;
        MainMenuViewController.ShowPromo = false;

        Enter(GameController.NavigateToMainMenuFromGame, KZConstants.C_SCENE_MAINMENU);
        Assert.Equal((one, two), (GameController.PlayerData.navigateToToken, GameController.PlayerData.navigateToTokenTwo));
        Assert.Equal(stepAfter, Tutorial.Step);
        Assert.False(gc.IsObserving);
        Assert.True(MainMenuViewController.ShowPromo);
        Assert.True(PlayerStatsView.CanPlayTransition);
        // The game set is gone; the menu plays its music.
        AssertOnlyLoaded(KZConstants.C_SCENE_MAINMENU, KZConstants.C_SCENE_TUTORIAL);
        Assert.Equal("music_MainTheme", AudioManager.Instance!.CurrentMusic);
    }

    [Fact]
    public void AfterTheTutorialEndsTheNextSwitchAlsoUnloadsItsScene()
    {
        Tutorial.Instance!.EndTutorial();
        Assert.True(GameController.PlayerData.didPlayTutorial);
        Enter(gc.StartCampaignGameFromMenu, KZConstants.C_SCENE_GAMETEST);
        AssertOnlyLoaded(KZConstants.C_SCENE_GAMETEST);
    }

    [Fact]
    public void ASecondSwitchWithinHalfASecondIsDropped()
    {
        b.Host.StepSeconds(0.6f);
        gc.LoadGameScene(true, true, true);
        b.Host.StepSeconds(0.3f);
        gc.LoadUserCreatedScene(false, true);
        Assert.True(b.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST, 3000));
        b.Host.StepSeconds(2f);
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_GAMEUSERCREATED));
    }
}
