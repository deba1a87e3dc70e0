using Engine.Audio;
using Engine.Core;
using Game.Core.Audio;
using Game.Core.Scenes;
using Game.Data.Player;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Ads;

namespace Game.Core;

/// <summary>Why the level editor opens.</summary>
public enum LevelEditorOpenReason
{
    Create = 0,
    Edit = 1,
}

// The game flow's entry points: every change between the menu, a race and the level editor.
// Marked GAP(...) lines are the save fields and neighbouring services these steps still wait for.
public sealed partial class GameController
{
    public const string SOUND_LEVEL_START = "sfx_gui_levelstart";

    /// <summary>Whether the mode is one of the two daily-challenge modes.</summary>
    public static bool IsDailyMode(GameMode mode) => mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge;

    /// <summary>
    /// The common switch: picks the scenes to unload (the menu set, or the game set, plus "Tutorial" once the
    /// tutorial has ended), stops the music and hands over to the scene manager, which may drop it.
    /// </summary>
    public void SwitchScenes(IReadOnlyList<string> scenesToLoad, bool fromMainMenu, bool showLoadingPopup)
    {
        // GAP(services): send the queued wallet-tracking events here.
        IReadOnlyList<string> unload = fromMainMenu ? KZConstants.MENU_SCENE_UNLOADS : KZConstants.GAME_SCENE_UNLOADS;
        if (Tutorial.Instance?.WillGetDeleted == true) unload = new List<string>(unload) { KZConstants.C_SCENE_TUTORIAL };
        AudioManager.Instance?.StopMusic(0.5f);
        QPSceneManager.SwitchScenes(unload, scenesToLoad, showLoadingPopup, OnSceneSwitched);
    }

    /// <summary>After every switch: starts the race of a race scene, or the menu music.</summary>
    public void OnSceneSwitched(string firstLoadedScene)
    {
        switch (firstLoadedScene)
        {
            case KZConstants.C_SCENE_GAMETEST:
            case KZConstants.C_SCENE_GAMEENDLESS:
            case KZConstants.C_SCENE_GAMEUSERCREATED:
                // GAP(race): the scene's level manager starts the race here.
                break;
            case KZConstants.C_SCENE_MAINMENU:
                AudioManager.Instance?.PlayMusic("music_MainTheme", 1f);
                break;
        }
    }

    /// <summary>A campaign race in "GameTest".</summary>
    public void LoadGameScene(bool fromMainMenu, bool showLoadingPopup, bool shouldIncrementNumberOfTimesStartedGameMode)
    {
        // GAP(services): level-start analytics with the current game mode.
        if (shouldIncrementNumberOfTimesStartedGameMode)
        {
            IncrementNumberOfTimesStartedGameMode();
            PlayerData.ConsecutiveLevelStarts = fromMainMenu ? 1 : PlayerData.ConsecutiveLevelStarts + 1;
        }
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMETEST }, fromMainMenu, showLoadingPopup);
        // GAP(save): LevelEditorModel.isSelected = false.
        // GAP(services): transition analytics "Normal".
    }

    /// <summary>A daily-challenge race in "GameEndless"; always counted.</summary>
    public void LoadEndlessScene(bool fromMainMenu, bool showLoadingPopup)
    {
        IncrementNumberOfTimesStartedGameMode();
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMEENDLESS }, fromMainMenu, showLoadingPopup);
        ResetTimeScale();
    }

    /// <summary>A race on a user-created level in "GameUserCreated"; the start counters do not change.</summary>
    public void LoadUserCreatedScene(bool fromMainMenu, bool showLoadingPopup)
    {
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMEUSERCREATED }, fromMainMenu, showLoadingPopup);
        // GAP(save): LevelEditorModel.isSelected = true.
        // GAP(services): level-start, transition and started-user-level analytics.
    }

    /// <summary>The level editor in "LevelEditor".</summary>
    public void LoadGameEditorScene(bool fromMainMenu, bool showLoadingPopup, LevelEditorOpenReason reason)
    {
        // GAP(save): save the player data locally first; LevelEditorModel.isSelected = true after the switch.
        SwitchScenes(new[] { KZConstants.C_SCENE_EDITOR }, fromMainMenu, showLoadingPopup);
        // GAP(services): transition and editor-opened analytics (new level = reason is Create).
        _ = reason;
    }

    /// <summary>The menu in "MainMenu"; with an ad allowed and interstitials enabled the after-race panel comes first.</summary>
    public void LoadMainMenuScene(bool fromMainMenu, bool showLoadingPopup, bool shouldShowAd)
    {
        // GAP(save): a current try-out of the normal mode sets the tokens for its selection screen here.
        if (!shouldShowAd || !VostrelAds.Instance.interstitialsEnabled.value)
        {
            InternalLoadMainMenu(fromMainMenu, showLoadingPopup);
            return;
        }
        ResumeGame();
        // GAP(services): the after-race promotion panel shows here and switches when it closes; with none loaded the switch runs at once.
        Engine.Platform.Log.Warning("GameController::LoadMainMenuScene no after-race promotion panel loaded");
        InternalLoadMainMenu(fromMainMenu, showLoadingPopup);
    }

    public void InternalLoadMainMenu(bool fromMainMenu, bool showLoadingPopup)
    {
        IsObserving = false;
        SwitchScenes(new[] { KZConstants.C_SCENE_MAINMENU }, fromMainMenu, showLoadingPopup);
        PlayerStatsView.CanPlayTransition = true;
        MainMenuViewController.CanShowDailyLogin = true;
        MainMenuViewController.ShowPromo = !fromMainMenu;
        // GAP(services): transition-to-menu analytics.
    }

    /// <summary>Counts a started race in the save's statistics (in memory).</summary>
    public void IncrementNumberOfTimesStartedGameMode()
    {
        // GAP(save): Normal adds 1 to numberOfTimesStartedNormalRace, the daily modes to
        // numberOfTimesStartedDailyChallengeRace, every mode to numberOfTimesStartedAnyRace.
    }

    /// <summary>The selected race, started from the menu.</summary>
    public void StartCampaignGameFromMenu() => StartSelectedRace(fromMenu: true);

    /// <summary>The selected race again, from inside a race.</summary>
    public void StartCampaignGameFromGame() => StartSelectedRace(fromMenu: false);

    private void StartSelectedRace(bool fromMenu)
    {
        var listener = AudioListenerUtil.Get();
        if (listener != null) AudioManager.Instance?.PlaySound(SOUND_LEVEL_START, listener.Object);
        else AudioManager.Instance?.PlaySound(SOUND_LEVEL_START);
        if (Tutorial.Step == 13) Tutorial.HideStep("step_13");
        // GAP(services): started-mode analytics, and the league-start event in the daily modes.
        if (IsDailyMode(GameMode)) LoadEndlessScene(fromMenu, true);
        else LoadGameScene(fromMenu, true, true);
    }

    /// <summary>Watching a replay of the selected race.</summary>
    public void StartObserverWithGameMode(GameMode mode)
    {
        if (IsDailyMode(mode)) InitializeDailyChallengeGameMode();
        else if (mode is GameMode.UserCreated or GameMode.Normal) GameMode = mode;
        DailyChallengeController.Instance?.ClearDownloadedGhostCache();
        IsObserving = true;
        StartSelectedRace(fromMenu: true);
    }

    /// <summary>The menu after a race, with the tokens that choose its first screens.</summary>
    public static void NavigateToMainMenuFromGame()
    {
        var controller = Instance;
        if (controller == null) return;
        var save = PlayerData;
        var mode = controller.GameMode;
        if (Tutorial.ShouldPlay && Tutorial.Step < 7)
        {
            SetTokens(save, NavigateToType.Worldmap, NavigateToType.None);
            Tutorial.HideStep("step_6");
            Tutorial.Step = 6;
        }
        else if (IsDailyMode(mode))
        {
            SetTokens(save, NavigateToType.DailyChallenge, NavigateToType.None);
            // GAP(progression): schedule the daily-challenge end notifications.
        }
        else if (mode == GameMode.Normal)
        {
            SetTokens(save, NavigateToType.Worldmap, TrySelectNextUnlockedLevel() ? NavigateToType.Select_Ride : NavigateToType.None);
        }
        else if (mode == GameMode.UserCreated)
        {
            // GAP(save): the first token is LevelEditorModel.userCreatedSource.
            SetTokens(save, NavigateToType.None, NavigateToType.None);
        }
        else SetTokens(save, NavigateToType.None, NavigateToType.Worldmap_From_Game);
        controller.LoadMainMenuScene(false, true, false);
    }

    /// <summary>The next campaign level from the results (the same level again when the next one is locked).</summary>
    public static void NavigateToNextLevel()
    {
        var controller = Instance;
        if (controller == null) return;
        if (TrySelectNextUnlockedLevel()) PlayerData.navigateToTokenTwo = NavigateToType.Select_Ride;
        // GAP(save): the visible level becomes the selected level and is marked as shown unlocked.
        controller.GameMode = GameMode.Normal;
        controller.StartSelectedRace(fromMenu: false);
    }

    /// <summary>Selects the level after the selected one when it exists and is unlocked.</summary>
    private static bool TrySelectNextUnlockedLevel()
    {
        // GAP(save): needs the level model's selected level and unlock state; until then no next level counts as unlocked.
        return false;
    }

    private static void SetTokens(PlayerData save, NavigateToType first, NavigateToType second)
    {
        save.navigateToToken = first;
        save.navigateToTokenTwo = second;
    }
}
