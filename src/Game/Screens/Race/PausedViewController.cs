using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Race;

/// <summary>
/// The pause screen over a stopped race: the race time (the time left in the daily modes) and one of four
/// button sets: the normal one, the daily challenge's, the replay observer's and the tutorial's.
/// </summary>
public sealed class PausedViewController : QPViewController
{
    public SceneObject? menuNormal, menuMultiplayer, menuObserver, menuTutorial;
    public SceneObject? screenshotButton;
    public QPViewController? screenshotViewController;
    public Game.Screens.Menu.Settings.SettingsViewController? settingsViewController;
    public Text? scoreText;
    [NotCopied] public bool isShowing;
    [NotCopied] public Routine? backPressRoutine;

    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;

    public override void ViewWillAppear()
    {
        screenshotButton?.SetActive(false);
        if (!GameController.Exists || LevelManager.Instance is not { } manager) return;
        isShowing = true;
        var mode = Mode;
        if (GameController.Instance!.IsObserving && menuObserver != null) menuObserver.SetActive(true);
        else
        {
            bool daily = GameController.IsDailyMode(mode);
            bool tutorial = Tutorial.ShouldPlay;
            menuMultiplayer?.SetActive(daily);
            menuNormal?.SetActive(!daily && !tutorial);
            menuTutorial?.SetActive(!daily && tutorial);
        }
        if (scoreText == null) return;
        float t = manager.GameTime;
        // The daily modes show the time left as the HUD's clock does: the league's time limit less the clock.
        if (GameController.IsDailyMode(mode)) t = GameHUDViewController.DailyTimeLimit() - t;
        scoreText.Value = Core.Utilities.TimeToStringUtil.RaceTimeToString(t);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Pause");

    public override void ViewWillDisappear() => isShowing = false;

    public void OnContinueButtonClick()
    {
        if (!isShowing) return;
        isShowing = false;
        // Over the coin event's prize panel the race keeps waiting on the panel: its play button starts it again.
        if (LevelManager.Instance is { } manager && manager.gameHUDViewController is not { IsHoldingOnPrizePanel: true }) manager.ResumeGame();
        NavigationController?.PopViewController(true);
    }

    public void OnRetryButtonClick()
    {
        if (!isShowing) return;
        isShowing = false;
        // The race starts over from the start, not from the prize panel it may have waited on.
        if (LevelManager.Instance?.gameHUDViewController is { IsHoldingOnPrizePanel: true } hud) hud.ClosePrizePanel();
        LevelManager.Instance?.ResetGame(true, true, false);
        NavigationController?.PopViewController(true);
    }

    public void OnSettingsButtonClick()
    {
        if (settingsViewController == null) return;
        // No top bar over a race: the settings carry their own back button.
        settingsViewController.SetUseLocalBackButton(true);
        NavigationController?.PushViewController(settingsViewController, true);
    }

    public void OnMenuButtonClick()
    {
        if (!isShowing) return;
        var tryOuts = GameController.PlayerData.TryOuts;
        var id = tryOuts.CurrentTryingOutIdentifier ?? "";
        if (id.StartsWith("CH_", StringComparison.Ordinal) || id.StartsWith("RI_", StringComparison.Ordinal)) tryOuts.IsComingBackFromTryoutSession = true;
        LevelManager.Instance?.RestoreCharacterAndRide();
        GameController.NavigateToMainMenuFromGame();
        KZEvents.TrackLevelQuitEvent();
    }

    public void OnScreenshotModeButtonClick()
    {
        if (!isShowing || screenshotViewController == null) return;
        NavigationController?.PushViewController(screenshotViewController, true);
    }

    public void OnClickedWatchButton()
    {
        NavigationController?.PopViewController(true);
        LevelManager.Instance?.ResetGame(true, false, false);
    }

    public void OnClickedRaceButton()
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        DailyChallengeController.Instance?.InsertEndlessTrackForSelectedDailyChallengeRace();
        controller.SetObserverMode(false);
        controller.InitializeDailyChallengeGameMode();
        controller.StartCampaignGameFromGame();
    }

    public void OnSkipTutorialButtonClick()
    {
        if (!isShowing) return;
        PopupUtil.Show("PopupSkipTutorial", () =>
        {
            Tutorial.Instance?.EndTutorial();
            GameController.PlayerData.navigateToToken = NavigateToType.None;
            GameController.Instance?.LoadMainMenuScene(false, true, false);
        }, null, true);
    }

    public void OnPopupToStore()
    {
        GameController.PlayerData.navigateToToken = NavigateToType.Store;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }

    /// <summary>The back key continues the race, one frame later; presses in one frame lead to one continue.</summary>
    public override void Back()
    {
        StopRoutine(backPressRoutine);
        backPressRoutine = StartRoutine(BackRoutine());
    }

    private IEnumerator BackRoutine()
    {
        yield return null;
        backPressRoutine = null;
        OnContinueButtonClick();
    }
}
