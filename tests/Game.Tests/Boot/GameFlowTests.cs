/*
 * Runs the scene switches of GameController and checks what they leave behind: loaded scenes, game
 * mode, start counts, selected level and the tokens that steer the menu. The constructor boots to
 * the menu, and xUnit builds a new instance for every test and theory row, so none depends on
 * another's host. Most tests pass an entry point to Enter, which steps the host until the expected
 * scene is active and the loading scene is gone. Values that later steps may overwrite are
 * captured inside the delegate given to Enter, right after the entry call.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Core.Files;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Wallet;
using Game.Progression.Tutorials;

namespace Game.Tests.Boot;

public class GameFlowTests : IDisposable
{
    private readonly GameTestHost b = new();
    private readonly GameController gc;

    public GameFlowTests()
    {
        b.BootToMenu();
        gc = GameController.Instance!;
        gc.GameMode = GameMode.Normal;
        gc.IsObserving = false;
        // The counter belongs to the type, not to a save object, so it is zeroed here for the
        // tests that expect exact totals such as 1 and 3.
        PlayerData.ConsecutiveLevelStarts = 0;
    }

    public void Dispose() => b.Dispose();

    /// <summary>Runs an entry point and steps until its switch has loaded the scene; the loading screen has gone.</summary>
    private void Enter(Action entry, string expectedScene)
    {
        // Outlasts the half second in which a second switch is dropped. Without the wait, an Enter
        // straight after another would have its entry ignored.
        b.Host.StepSeconds(0.6f);
        bool loaded = false;
        // The flag is needed when a race is restarted: the expected scene is then already active,
        // and the name check alone could pass before the new load. Subscribing ahead of the entry
        // also catches a load that finishes inside the call.
        void OnLoaded(Scene scene, LoadSceneMode mode) => loaded |= scene.Name == expectedScene;
        SceneManager.SceneLoaded += OnLoaded;
        entry();
        bool reached = b.Host.StepUntil(() => loaded && SceneManager.GetActiveScene()?.Name == expectedScene
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000);
        // Unsubscribed before the assertion, so a switch that never arrives does not leave this
        // handler on the static event.
        SceneManager.SceneLoaded -= OnLoaded;
        Assert.True(reached, "never reached " + expectedScene);
    }

    /// <summary>
    /// Hands back the call without making it, so that Enter can wait and subscribe first. Any name
    /// not listed opens the editor.
    /// </summary>
    private Action EntryOf(string entry) => entry switch
    {
        "campaign" => gc.StartCampaignGameFromMenu,
        "uncounted" => () => gc.LoadGameScene(true, true, false),
        "userCreated" => () => gc.LoadUserCreatedScene(true, true),
        _ => () => gc.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create),
    };

    /// <summary>
    /// The mode matters only in the last arm: "campaign" with DailyChallenge gives the endless
    /// scene, with Bonus the ordinary one. Unlisted names land on a race scene here but on the
    /// editor in EntryOf, so a new entry name needs an arm in both.
    /// </summary>
    private static string SceneOf(string entry, GameMode mode) => entry switch
    {
        "userCreated" => KZConstants.C_SCENE_GAMEUSERCREATED,
        "editor" => KZConstants.C_SCENE_EDITOR,
        _ => GameController.IsDailyMode(mode) ? KZConstants.C_SCENE_GAMEENDLESS : KZConstants.C_SCENE_GAMETEST,
    };

    /// <summary>The tutorial is over (its step -1), so returns take the tokens of the mode.</summary>
    private static void FinishTutorial()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        Tutorial.Step = -1;
    }

    private static void UnlockLevel(int id)
    {
        var record = LevelModel.GetRecord(id);
        record.Unlock();
        record.UnlockStarGate();
    }

    /// <summary>
    /// Worked out anew on each read from worldToLoad, so it has to be read after the switch whose
    /// background is meant.
    /// </summary>
    private static string WorldBackground => Game.Race.Tracks.WorldContent.IngameBackgroundLoader.SceneNameFor(LevelModel.worldToLoad, GameController.IsLowEndDevice);

    /// <summary>
    /// Sorting makes the load order irrelevant, but the lists must still match in length: a scene
    /// loaded twice fails, as does an extra or a missing one.
    /// </summary>
    private static void AssertOnlyLoaded(params string[] scenes) =>
        Assert.Equal(scenes.OrderBy(s => s), GameTestHost.LoadedScenes().OrderBy(s => s));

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
        // Set before the entry, because the campaign start picks its scene by the mode: the same
        // call leads to the endless scene for the two daily modes.
        gc.GameMode = mode;
        Enter(EntryOf(entry), scene);
        Assert.Equal(mode, gc.GameMode);
        // The menu set is gone; the tutorial stays; the race scenes (the editor too) bring their world's background and the in-race GUI.
        AssertOnlyLoaded(scene, KZConstants.C_SCENE_TUTORIAL, WorldBackground, Game.Race.Controller.LevelManager.GuiSceneNormal);
        // Only campaign starts outside the daily modes count as consecutive: the Normal and Bonus
        // rows expect 1, the daily, userCreated and editor rows 0.
        Assert.Equal(entry == "campaign" && !GameController.IsDailyMode(mode) ? 1 : 0, PlayerData.ConsecutiveLevelStarts);
    }

    public static TheoryData<string, GameMode, int, int, int, bool?> StartCounts => new()
    {
        // entry, mode, started any / daily / normal, the editor's selected flag afterwards (null: untouched)
        { "campaign", GameMode.Normal, 1, 0, 1, false },
        { "campaign", GameMode.DailyChallenge, 1, 1, 0, null },
        { "campaign", GameMode.DailyScoreChallenge, 1, 1, 0, null },
        { "campaign", GameMode.Bonus, 1, 0, 0, false },
        { "uncounted", GameMode.Normal, 0, 0, 0, false },
        { "userCreated", GameMode.UserCreated, 0, 0, 0, true },
        { "editor", GameMode.UserCreated, 0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(StartCounts))]
    public void EachStartCountsItsModeAndSetsTheEditorFlag(string entry, GameMode mode, int any, int daily, int normal, bool? selected)
    {
        var save = GameController.PlayerData;
        // Starts the flag at the opposite of the expected value, so a switch that leaves it alone
        // cannot pass. For a null row it starts true and has to stay true, which is what the
        // fallback in the last assertion checks.
        save.LevelEditorModel.isSelected = selected != true;
        gc.GameMode = mode;
        Enter(EntryOf(entry), SceneOf(entry, mode));
        var statistics = save.PlayerStatistics;
        Assert.Equal((any, daily, normal),
            (statistics.numberOfTimesStartedAnyRace, statistics.numberOfTimesStartedDailyChallengeRace, statistics.numberOfTimesStartedNormalRace));
        Assert.Equal(selected ?? true, save.LevelEditorModel.isSelected);
    }

    [Fact]
    public void TheEditorWritesTheSaveLocallyBeforeItOpens()
    {
        FinishTutorial();
        // A marker that exists only in memory so far; finding 42 in the file proves that the save
        // was written from the present state.
        GameController.PlayerData.PlayerStatistics.numberOfInterstitialsShown = 42;
        // No file may exist yet, or the text read below could come from an earlier save.
        Assert.False(IOUtil.FileExists("PlayerData.txt", "Player/"));
        string? text = null;
        // The save as the switch leaves it (the race machinery of the editor may save again later).
        Enter(() => { EntryOf("editor")(); text = IOUtil.LoadText("PlayerData", "Player"); }, KZConstants.C_SCENE_EDITOR);
        var written = Engine.Platform.JsonUtil.FromJson<PlayerData>(text!)!;
        Assert.Equal(42, written.PlayerStatistics.numberOfInterstitialsShown);
        // Saved before the flag was set.
        Assert.False(written.LevelEditorModel.isSelected);
        Assert.True(GameController.PlayerData.LevelEditorModel.isSelected);
    }

    /// <summary>
    /// In Normal mode an unlocked level 2 moves the selection to 2 and gives Select_Ride. While it
    /// is locked the try-out id decides token two: CH_Surfer_Skin02 gives Select_Character,
    /// PU_Shield gives None. In UserCreated mode neither matters: token one repeats
    /// userCreatedSource and the selection stays at 1.
    /// </summary>
    public static TheoryData<GameMode, bool, string, NavigateToType, NavigateToType, int> TokenReturns => new()
    {
        // mode, next level unlocked, try-out id, token one, token two, selected level afterwards
        { GameMode.Normal, true, "", NavigateToType.Worldmap, NavigateToType.Select_Ride, 2 },
        { GameMode.Normal, false, "", NavigateToType.Worldmap, NavigateToType.None, 1 },
        { GameMode.Normal, false, "CH_Surfer_Skin02", NavigateToType.Worldmap, NavigateToType.Select_Character, 1 },
        { GameMode.Normal, true, "RI_Jetski_Skin01", NavigateToType.Worldmap, NavigateToType.Select_Ride, 2 },
        { GameMode.Normal, false, "PU_Shield", NavigateToType.Worldmap, NavigateToType.None, 1 },
        { GameMode.UserCreated, true, "", NavigateToType.LevelCreator_TopRated, NavigateToType.None, 1 },
        { GameMode.UserCreated, false, "CH_Surfer_Skin02", NavigateToType.LevelCreator_TopRated, NavigateToType.None, 1 },
    };

    [Theory]
    [MemberData(nameof(TokenReturns))]
    public void TheReturnFromARaceFollowsTheNextLevelTheTryOutAndTheUserLevelsTab(
        GameMode mode, bool nextUnlocked, string tryOut, NavigateToType one, NavigateToType two, int selectedAfter)
    {
        gc.GameMode = mode;
        Enter(mode == GameMode.UserCreated ? EntryOf("userCreated") : gc.StartCampaignGameFromMenu,
            mode == GameMode.UserCreated ? KZConstants.C_SCENE_GAMEUSERCREATED : KZConstants.C_SCENE_GAMETEST);
        // What the return reads is set up once the race has loaded, so nothing the start does can
        // overwrite it.
        FinishTutorial();
        var save = GameController.PlayerData;
        if (nextUnlocked) UnlockLevel(2);
        save.TryOuts.CurrentTryingOutIdentifier = tryOut;
        save.LevelEditorModel.userCreatedSource = NavigateToType.LevelCreator_TopRated;

        // The menu reads and clears the tokens as it opens: they are checked as the race leaves them.
        (NavigateToType, NavigateToType) written = default;
        Enter(() =>
        {
            GameController.NavigateToMainMenuFromGame();
            written = (save.navigateToToken, save.navigateToTokenTwo);
        }, KZConstants.C_SCENE_MAINMENU);
        Assert.Equal((one, two), written);
        Assert.Equal(selectedAfter, LevelModel.SelectedLevel.value.levelID);
        // The save stores the level's id under this name, not a zero-based position: level 2 is
        // kept as 2.
        Assert.Equal(selectedAfter, save.selectedLevelIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNextLevelStepStartsTheNextUnlockedLevelOrTheSameOneAgain(bool nextUnlocked)
    {
        Enter(gc.StartCampaignGameFromMenu, KZConstants.C_SCENE_GAMETEST);
        FinishTutorial();
        var save = GameController.PlayerData;
        if (nextUnlocked) UnlockLevel(2);
        // Level 5, the Bonus mode and the Store token are planted as leftovers. The step has to
        // replace the first two, with the selected level and Normal, and leave token one as it
        // was.
        LevelModel.VisibleLevel.value = LevelModel.GetRecord(5);
        gc.GameMode = GameMode.Bonus;
        save.navigateToToken = NavigateToType.Store;

        Enter(GameController.NavigateToNextLevel, KZConstants.C_SCENE_GAMETEST);
        var selected = LevelModel.SelectedLevel.value;
        Assert.Equal(nextUnlocked ? 2 : 1, selected.levelID);
        Assert.Same(selected, LevelModel.VisibleLevel.value);
        Assert.True(selected.unlockedVisual);
        Assert.Equal((NavigateToType.Store, nextUnlocked ? NavigateToType.Select_Ride : NavigateToType.None), (save.navigateToToken, save.navigateToTokenTwo));
        Assert.Equal(GameMode.Normal, gc.GameMode);
        // One start from the menu and one from the next-level step. The second counts as a normal
        // race, which it would not under the Bonus mode set above.
        Assert.Equal(2, save.PlayerStatistics.numberOfTimesStartedNormalRace);
    }

    [Fact]
    public void CountedStartsFromARaceAddToTheConsecutiveStartsAndUncountedOnesLeaveThem()
    {
        Enter(gc.StartCampaignGameFromMenu, KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(1, PlayerData.ConsecutiveLevelStarts);
        Enter(gc.StartCampaignGameFromGame, KZConstants.C_SCENE_GAMETEST);
        Enter(gc.StartCampaignGameFromGame, KZConstants.C_SCENE_GAMETEST);
        // One start from the menu plus two from the race.
        Assert.Equal(3, PlayerData.ConsecutiveLevelStarts);
        // The last argument is false, as in the "uncounted" entry: the scene loads again but the
        // total must stay at 3.
        Enter(() => gc.LoadGameScene(false, true, false), KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(3, PlayerData.ConsecutiveLevelStarts);
        Assert.Contains(GameController.SOUND_LEVEL_START, b.Host.Sound.Played);
    }

    [Fact]
    public void WatchingADailyReplaySetsTheDailyModeAndObserverAndForgetsTheCachedGhost()
    {
        // A one-byte ghost is planted so that it can be followed from the cache to the
        // controller's GhostData.
        DailyChallengeController.Instance!.cachedDownloadedGhostData = ("opponent", new byte[] { 1 });
        Enter(() => gc.StartObserverWithGameMode(GameMode.DailyChallenge), KZConstants.C_SCENE_GAMEENDLESS);
        Assert.Equal(GameMode.DailyChallenge, gc.GameMode);
        Assert.True(gc.IsObserving);
        Assert.Equal("", DailyChallengeController.Instance.cachedDownloadedGhostData.UserId);
        // Clearing the cache does not lose the ghost: its bytes have moved to GhostData, compared
        // here by content.
        Assert.Equal(new byte[] { 1 }, DailyChallengeController.Instance.GhostData);

        // Bonus keeps the mode it finds.
        gc.GameMode = GameMode.Normal;
        // The mode was put back to Normal because the first half left DailyChallenge. As Bonus
        // does not set a mode of its own, that leftover would otherwise still be in force.
        Enter(() => gc.StartObserverWithGameMode(GameMode.Bonus), KZConstants.C_SCENE_GAMETEST);
        Assert.Equal(GameMode.Normal, gc.GameMode);
    }

    /// <summary>
    /// An unfinished tutorial sends Normal and DailyChallenge to the map, whatever the mode would
    /// ask for. DailyScoreChallenge is the exception: at step 9 it keeps its own token and the step
    /// does not move. Bonus leaves token one at None and uses token two.
    /// </summary>
    public static TheoryData<GameMode, bool, int, NavigateToType, NavigateToType, int> MenuReturns => new()
    {
        // mode, tutorial done, tutorial step, token one, token two, step afterwards (during the tutorial the
        // return sets step 6 and the map that opens moves it on to 7)
        { GameMode.Normal, false, 3, NavigateToType.Worldmap, NavigateToType.None, 7 },
        { GameMode.DailyChallenge, false, 2, NavigateToType.Worldmap, NavigateToType.None, 7 },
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
        // Observing is switched on and the promo off, the reverse of what the return must leave,
        // so both assertions below need a real change.
        gc.IsObserving = true;
        MainMenuViewController.ShowPromo = false;

        (NavigateToType, NavigateToType) written = default;
        Enter(() =>
        {
            GameController.NavigateToMainMenuFromGame();
            written = (GameController.PlayerData.navigateToToken, GameController.PlayerData.navigateToTokenTwo);
            // The top bar takes its transition as the menu shows.
            Assert.True(PlayerStatsView.CanPlayTransition);
        }, KZConstants.C_SCENE_MAINMENU);
        Assert.Equal((one, two), written);
        Assert.Equal(stepAfter, Tutorial.Step);
        Assert.False(gc.IsObserving);
        Assert.True(MainMenuViewController.ShowPromo);
        // The game set is gone (the menu loads its own scenes beside it); the menu plays its music.
        Assert.Contains(KZConstants.C_SCENE_MAINMENU, GameTestHost.LoadedScenes());
        // PopupScene is exempt: it may be present beside the menu without failing the check, even
        // if the unload list names it.
        Assert.DoesNotContain(GameTestHost.LoadedScenes(), name => KZConstants.GAME_SCENE_UNLOADS.Contains(name) && name != "PopupScene");
        Assert.Equal("music_MainTheme", AudioManager.Instance!.CurrentMusic);
    }

    [Fact]
    public void AfterTheTutorialEndsTheNextSwitchAlsoUnloadsItsScene()
    {
        Tutorial.Instance!.EndTutorial();
        // Checked before any step is run, so EndTutorial itself has to set the flag.
        Assert.True(GameController.PlayerData.didPlayTutorial);
        Enter(gc.StartCampaignGameFromMenu, KZConstants.C_SCENE_GAMETEST);
        // The same set as for a race entered during the tutorial, less the tutorial scene.
        AssertOnlyLoaded(KZConstants.C_SCENE_GAMETEST, WorldBackground, Game.Race.Controller.LevelManager.GuiSceneNormal);
    }

    [Fact]
    public void ASecondSwitchWithinHalfASecondIsDropped()
    {
        // Lets the half second since any switch made by the boot run out, so that the first call
        // below is accepted.
        b.Host.StepSeconds(0.6f);
        // Called directly and not through Enter, whose own wait would carry the second call past
        // the half second.
        gc.LoadGameScene(true, true, true);
        b.Host.StepSeconds(0.3f);
        // Queued between the two calls, so only the second can have emptied the queue by the time
        // it is checked.
        VostrelWalletUtil.QueueWalletCurrencyEvent("Level Reward", "Results", VostrelWalletUtil.CurrencyType.Gold, 100, 10);
        gc.LoadUserCreatedScene(false, true);
        // The dropped switch has still flushed the wallet queue.
        Assert.Empty(VostrelWalletUtil.Queue);
        Assert.True(b.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST, 3000));
        // Two more seconds give a switch that was merely delayed, not dropped, time to show
        // itself.
        b.Host.StepSeconds(2f);
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_GAMEUSERCREATED));
    }
}
