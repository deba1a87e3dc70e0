using Engine.Audio;
using Engine.Core;
using Game.Core.Audio;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Editor;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Wallet;
using Game.Progression.Tutorials;

namespace Game.Core;

/// <summary>Why the level editor opens.</summary>
public enum LevelEditorOpenReason
{
    Create = 0,
    Edit = 1,
}

// The game flow's entry points: every change between the menu, a race and the level editor.
// Marked GAP(...) lines are the neighbouring services these steps still wait for.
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
        VostrelWalletUtil.SendAllQueuedEvents();
        IReadOnlyList<string> unload = fromMainMenu ? KZConstants.MENU_SCENE_UNLOADS : KZConstants.GAME_SCENE_UNLOADS;
        if (Tutorial.Instance?.WillGetDeleted == true) unload = new List<string>(unload) { KZConstants.C_SCENE_TUTORIAL };
        AudioManager.Instance?.StopMusic(0.5f);
        QPSceneManager.SwitchScenes(unload, scenesToLoad, showLoadingPopup, OnSceneSwitched);
    }

    private string? popupAfterSwitch;

    /// <summary>A popup to show once the next switch to the menu or the editor has ended (a race that had to stop says so there).</summary>
    public void ShowPopupAfterSwitch(string identifier) => popupAfterSwitch = identifier;

    /// <summary>After every switch: starts the race of a race scene, or the menu music.</summary>
    public void OnSceneSwitched(string firstLoadedScene)
    {
        if (popupAfterSwitch != null && firstLoadedScene is KZConstants.C_SCENE_MAINMENU or KZConstants.C_SCENE_EDITOR)
        {
            PopupUtil.Show(popupAfterSwitch);
            popupAfterSwitch = null;
        }
        switch (firstLoadedScene)
        {
            case KZConstants.C_SCENE_GAMETEST:
                Game.Race.Controller.LevelManager.Instance?.StartGame(true, true, true);
                break;
            case KZConstants.C_SCENE_GAMEENDLESS:
            case KZConstants.C_SCENE_GAMEUSERCREATED:
                Game.Race.Controller.LevelManager.Instance?.StartGame(IsDailyMode(GameMode), false, true);
                break;
            case KZConstants.C_SCENE_MAINMENU:
                AudioManager.Instance?.PlayMusic("music_MainTheme", 1f);
                break;
        }
    }

    /// <summary>A campaign race in "GameTest".</summary>
    public void LoadGameScene(bool fromMainMenu, bool showLoadingPopup, bool shouldIncrementNumberOfTimesStartedGameMode)
    {
        TrackLevelStart(GameMode);
        if (shouldIncrementNumberOfTimesStartedGameMode)
        {
            IncrementNumberOfTimesStartedGameMode();
            PlayerData.ConsecutiveLevelStarts = fromMainMenu ? 1 : PlayerData.ConsecutiveLevelStarts + 1;
        }
        Launch.RaceWarmUp.Start();
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMETEST }, fromMainMenu, showLoadingPopup);
        PlayerData.LevelEditorModel.isSelected = false;
        TrackTransitionToGame("Normal");
    }

    /// <summary>A daily-challenge race in "GameEndless"; always counted.</summary>
    public void LoadEndlessScene(bool fromMainMenu, bool showLoadingPopup)
    {
        TrackLevelStart(GameMode);
        IncrementNumberOfTimesStartedGameMode();
        Launch.RaceWarmUp.Start();
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMEENDLESS }, fromMainMenu, showLoadingPopup);
        TrackTransitionToGame(GetGameModeString());
        ResetTimeScale();
    }

    /// <summary>A race on a user-created level in "GameUserCreated"; the start counters do not change.</summary>
    public void LoadUserCreatedScene(bool fromMainMenu, bool showLoadingPopup)
    {
        VostrelEvents.TrackLevelStartEvent(GameMode.UserCreated);
        KZEvents.TrackLevelStartEvent(GameMode);
        Launch.RaceWarmUp.Start();
        SwitchScenes(new[] { KZConstants.C_SCENE_GAMEUSERCREATED }, fromMainMenu, showLoadingPopup);
        PlayerData.LevelEditorModel.isSelected = true;
        TrackTransitionToGame("UserCreated");
        KZEvents.TrackLevelEditor_StartedLevel(UserCreatedLevelData.levelCreatorSource, UserCreatedLevelData.worldType, UserCreatedLevelData.currentUCLName);
    }

    /// <summary>The level editor in "LevelEditor".</summary>
    public void LoadGameEditorScene(bool fromMainMenu, bool showLoadingPopup, LevelEditorOpenReason reason)
    {
        SaveLocalPlayerData();
        SwitchScenes(new[] { KZConstants.C_SCENE_EDITOR }, fromMainMenu, showLoadingPopup);
        PlayerData.LevelEditorModel.isSelected = true;
        TrackTransitionToGame("LevelEditor");
        KZEvents.TrackLevelEditor_Opened(reason == LevelEditorOpenReason.Create, UserCreatedLevelData.worldType);
    }

    /// <summary>The menu in "MainMenu"; with an ad allowed and interstitials enabled the after-race panel comes first.</summary>
    public void LoadMainMenuScene(bool fromMainMenu, bool showLoadingPopup, bool shouldShowAd)
    {
        var tryingOut = PlayerData.TryOuts.CurrentTryingOutIdentifier;
        if (!string.IsNullOrEmpty(tryingOut) && GameMode == GameMode.Normal) SetNavigationToSelectionScreenAfterTryout(tryingOut);
        if (!shouldShowAd || !VostrelAds.Instance.interstitialsEnabled.value)
        {
            InternalLoadMainMenu(fromMainMenu, showLoadingPopup);
            return;
        }
        ResumeGame();
        var panel = Game.Services.Promo.FallbackAd_after_level.Current;
        if (panel == null || !panel.showOnMenuReturn)
        {
            // A scene without the panel still reaches the menu.
            if (panel == null) Engine.Platform.Log.Error("GameController::LoadMainMenuScene no after-race promotion panel loaded");
            InternalLoadMainMenu(fromMainMenu, showLoadingPopup);
            return;
        }
        panel.showFallbackAd("", () => InternalLoadMainMenu(fromMainMenu, showLoadingPopup));
    }

    public void InternalLoadMainMenu(bool fromMainMenu, bool showLoadingPopup)
    {
        IsObserving = false;
        SwitchScenes(new[] { KZConstants.C_SCENE_MAINMENU }, fromMainMenu, showLoadingPopup);
        PlayerStatsView.CanPlayTransition = true;
        MainMenuViewController.CanShowDailyLogin = true;
        MainMenuViewController.ShowPromo = !fromMainMenu;
        VostrelEvents.TrackTransitionToMenu();
        KZEvents.TrackTransitionToMenu(GetGameModeString());
    }

    /// <summary>The tokens that reopen the selection screen of the tried character or ride; other ids change nothing.</summary>
    public static void SetNavigationToSelectionScreenAfterTryout(string identifier)
    {
        if (IdentifierUtil.IsCharacterId(identifier)) SetTokens(PlayerData, NavigateToType.Worldmap, NavigateToType.Select_Character);
        else if (IdentifierUtil.IsRideId(identifier)) SetTokens(PlayerData, NavigateToType.Worldmap, NavigateToType.Select_Ride);
    }

    private static void TrackLevelStart(GameMode mode)
    {
        VostrelEvents.TrackLevelStartEvent(mode);
        KZEvents.TrackLevelStartEvent(mode);
    }

    private static void TrackTransitionToGame(string type)
    {
        VostrelEvents.TrackTransitionToGame(type);
        KZEvents.TrackTransitionToGame(type);
    }

    /// <summary>Counts a started race in the save's statistics (in memory).</summary>
    public void IncrementNumberOfTimesStartedGameMode()
    {
        var statistics = PlayerData.PlayerStatistics;
        if (GameMode == GameMode.Normal) statistics.numberOfTimesStartedNormalRace++;
        else if (IsDailyMode(GameMode)) statistics.numberOfTimesStartedDailyChallengeRace++;
        statistics.numberOfTimesStartedAnyRace++;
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
        if (Tutorial.Step == 13 && Tutorial.IsShowingAnyStep) Tutorial.HideStep("step_13");
        else if (Tutorial.Step is >= 9 and < 13) LeaveSelectionSteps();
        KZEvents.LogStartedLevelFromMenu(GameMode);
        if (IsDailyMode(GameMode))
        {
            KZEvents.TrackDCStartLeague(DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze);
            LoadEndlessScene(fromMenu, true);
        }
        else LoadGameScene(fromMenu, true, true);
    }

    /// <summary>
    /// A race started while a card of the selection screen still asks for something there: that card cannot be
    /// answered in the race, so it goes and the tutorial stands where the start leaves it (the powerup screen shows its step).
    /// </summary>
    private static void LeaveSelectionSteps()
    {
        if (Tutorial.IsShowingAnyStep && Tutorial.Existing is { } tutorial) Tutorial.HideStep(tutorial.CurrentShowingStep);
        Tutorial.Step = 13;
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
            // The tutorial's next card sends the player to the next level: it is the one selected.
            TrySelectNextUnlockedLevel();
            SetTokens(save, NavigateToType.Worldmap, NavigateToType.None);
            Tutorial.HideStep("step_6");
            Tutorial.Step = 6;
        }
        else if (IsDailyMode(mode))
        {
            SetTokens(save, NavigateToType.DailyChallenge, NavigateToType.None);
            Game.Progression.Notifications.NotificationsHandler.ScheduleChallengeNotifications();
        }
        else if (mode == GameMode.Normal)
        {
            SetTokens(save, NavigateToType.Worldmap, TrySelectNextUnlockedLevel() ? NavigateToType.Select_Ride : NavigateToType.None);
        }
        else if (mode == GameMode.UserCreated)
        {
            SetTokens(save, save.LevelEditorModel.userCreatedSource, NavigateToType.None);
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
        var selected = LevelModel.SelectedLevel.value;
        LevelModel.VisibleLevel.value = selected;
        selected.UnlockVisually();
        controller.GameMode = GameMode.Normal;
        controller.StartSelectedRace(fromMenu: false);
    }

    /// <summary>Selects the level after the selected one when it exists and is unlocked.</summary>
    private static bool TrySelectNextUnlockedLevel()
    {
        if (!LevelModel.TryGetRecord(LevelModel.SelectedLevel.value.levelID + 1, out var next) || !next!.IsUnlocked()) return false;
        LevelModel.SelectedLevel.value = next;
        return true;
    }

    private static void SetTokens(PlayerData save, NavigateToType first, NavigateToType second)
    {
        save.navigateToToken = first;
        save.navigateToTokenTwo = second;
    }
}
