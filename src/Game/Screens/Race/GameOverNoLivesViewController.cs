/*
 * Prices, shows and carries out the choices offered when a run has ended. ViewWillAppear sets the
 * checkpoint price first, then UpdateVisuals lays out the buttons from it, and UpdateAdButtons
 * settles the ones that depend on a rewarded video, repeating that check each frame while
 * isShowing holds. The retry handlers lead to RestartLevel, after an ad callback or a diamond
 * payment where one applies, and it resets the race through LevelManager and pops this view.
 * Leaving goes through Back, the menu button or, in the daily score challenge, the next button,
 * which also submits the score.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Data.Settings;
using Game.Progression;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Tracks;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Wallet;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Race;

/// <summary>
/// The choice reported by TrackClick: RestartLevel sends Retry or Checkpoint depending on its
/// fromStart argument, and OnNextButtonClick sends End.
/// </summary>
public enum CLICK_DC_GAMEOVER
{
    None = 0,
    Retry = 1,
    End = 2,
    Checkpoint = 3,
}

/// <summary>
/// How a daily run ended, as reported on submission. SubmitStatus yields just Fail, CheckpointFail
/// or Timeout, since this screen follows a failed run.
/// </summary>
public enum DC_SUBMITSCORE_STATUS
{
    None = 0,
    Fail = 1,
    CheckpointFail = 2,
    Timeout = 3,
    Finish = 4,
}

/// <summary>
/// The screen after a crash, a fall or a time-out: a retry from the start, a retry from the last (or the next)
/// checkpoint, free for the first ones of a race and then for a rewarded video or diamonds, the way back to the
/// menu or the editor, and in the daily score challenge the end of the run.
/// </summary>
public sealed class GameOverNoLivesViewController : QPViewController
{
    public Text? restartCheckpointDiamondsCostText, playerDiamondsAmountText;
    public SceneObject? restartFromLastCheckpoint, restartFromNextCheckpoint, checkpointRestartParentObj, diamondIcon;
    public SceneObject? adRestartToCheckpointButton, diamondRestartToCheckpointButton, menuButton, backButton, nextButton;
    public SceneObject? retryButtonLeftSide, retryAdButtonLeft, retryButtonRightSide;

    [NotCopied] public bool isShowing;
    /// <summary>
    /// Read by Back outside the daily score challenge: true leaves for the menu (or restarts during
    /// a tutorial), false merely pops this view.
    /// </summary>
    [NotCopied] public bool backNeedsToGoToMainMenu = true;
    [NotCopied] public int restartToCheckpointDiamondsCost = 1;
    [NotCopied] public GameOverReason gameoverReason;
    [NotCopied] public bool retryForFree;
    /// <summary>
    /// Last values written to the two texts, so an unchanged number is not formatted again. They
    /// start at -1, which differs from a price of 0 and so lets a free first showing be written.
    /// </summary>
    [NotCopied] public int lastSetCheckpointDiamondsCost = -1, lastSetPlayerDiamondsAmount = -1;
    /// <summary>
    /// Availability at the last button update; null means not yet applied and forces the next
    /// UpdateAdButtons to run in full.
    /// </summary>
    [NotCopied] private bool? lastAdAvailable;

    /// <summary>
    /// Falls back to Normal when no GameController exists, so the mode checks below need no null
    /// test.
    /// </summary>
    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
    private static int Setting(DataSettingIdentifier id, int fallback) => GameHUDViewController.Setting(id, fallback);

    /// <summary>
    /// A user-created track counts as an editor test only while the editor scene is also found;
    /// otherwise it gets the ordinary menu button.
    /// </summary>
    private static bool IsEditorTestRun => Mode == GameMode.UserCreated && SceneManager.GetSceneByName(KZConstants.C_SCENE_EDITOR) != null;

    public void SetGameOverReason(GameOverReason reason) => gameoverReason = reason;

    public override void ViewWillAppear()
    {
        var manager = LevelManager.Instance;
        int retries = manager?.RetriesFromCheckpoint ?? 0;
        // The price is decided from the retries already made. With the fallback settings of 2 free
        // restarts and a price of 5, counts 0 and 1 cost nothing and count 2 costs 5; a tutorial
        // stays free whatever the count.
        if (KZConstants.GAME_TYPE == GameType.Ostra && Mode == GameMode.Normal) restartToCheckpointDiamondsCost = 0;
        else if (retries < Setting(DataSettingIdentifier.FreeRestartsFromCheckpointPerRace, 2) || Tutorial.ShouldPlay) restartToCheckpointDiamondsCost = 0;
        else restartToCheckpointDiamondsCost = Setting(DataSettingIdentifier.RestartfroMCheckpointDiamondsCost, 5);
        isShowing = true;
        UpdateVisuals();
        // Clearing the remembered state makes the following call apply the video buttons even if
        // availability has not changed since the last showing. It must come after UpdateVisuals,
        // which computes the retryForFree that the call reads.
        lastAdAvailable = null;
        UpdateAdButtons();
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Game Over ( No Lives )");

    public override void ViewWillDisappear() => isShowing = false;

    protected override void OnFrame()
    {
        if (isShowing) UpdateAdButtons();
    }

    public void UpdateVisuals()
    {
        var manager = LevelManager.Instance;
        var mode = Mode;
        bool editorRun = IsEditorTestRun;
        menuButton?.SetActive(mode != GameMode.DailyScoreChallenge && !editorRun && !Tutorial.ShouldPlay);
        backButton?.SetActive(editorRun);
        bool reached = !string.IsNullOrEmpty(manager?.currentCheckpointIdentifier);
        // A checkpoint restart needs a reached checkpoint. In the daily score challenge a time-out
        // rules it out as well, and modes other than these two do not offer it.
        checkpointRestartParentObj?.SetActive(reached && (mode == GameMode.Normal || (mode == GameMode.DailyScoreChallenge && gameoverReason != GameOverReason.TimeUp)));
        bool ad = VostrelAds.Instance.rewardAdAvailable.value;
        string? next = null;
        // Only a normal race can skip ahead. A null result, or one equal to the current
        // checkpoint, means there is nothing further to skip to, and the last checkpoint is
        // offered instead.
        if (mode == GameMode.Normal && manager != null && manager.needToSkipCheckpoint)
            next = TrackManager.Instance?.GetNextCheckPointIdentifier(manager.currentCheckpointIdentifier);
        if (manager != null && next != null && next != manager.currentCheckpointIdentifier)
        {
            restartFromNextCheckpoint?.SetActive(true);
            restartFromLastCheckpoint?.SetActive(false);
            adRestartToCheckpointButton?.SetActive(ad);
            diamondRestartToCheckpointButton?.SetActive(!ad);
            // Stored on the manager because RestartLevel reads it from there when the player
            // accepts the skip.
            manager.nextCheckpointIdentifier = next;
        }
        else
        {
            restartFromLastCheckpoint?.SetActive(true);
            restartFromNextCheckpoint?.SetActive(false);
            adRestartToCheckpointButton?.SetActive(ad && restartToCheckpointDiamondsCost > 0);
            diamondRestartToCheckpointButton?.SetActive(!ad || restartToCheckpointDiamondsCost == 0);
        }
        nextButton?.SetActive(mode == GameMode.DailyScoreChallenge);
        // Free while the full restarts made are below the allowance: with the fallback of 1, count
        // 0 is free and count 1 is not. The daily-challenge setting makes it free regardless of
        // the count.
        retryForFree = (manager?.RetriesFromStart ?? 0) < Setting(DataSettingIdentifier.FreeFullRestartsPerRace, 1)
            || (GameController.DataSheet?.Settings.GetBool(DataSettingIdentifier.DailychallengeRetryForFree) ?? false);
        retryButtonLeftSide?.SetActive(mode == GameMode.DailyScoreChallenge && retryForFree);
        retryButtonRightSide?.SetActive(mode != GameMode.DailyScoreChallenge);
        // Hidden for now; UpdateAdButtons shows it once a video is available and the daily retry
        // is no longer free.
        retryAdButtonLeft?.SetActive(false);
        // A price of 0 shows the translated OK label and hides the diamond icon; a price of 5
        // shows "5" with the icon.
        if (restartToCheckpointDiamondsCost != lastSetCheckpointDiamondsCost)
        {
            lastSetCheckpointDiamondsCost = restartToCheckpointDiamondsCost;
            if (restartCheckpointDiamondsCostText != null)
                restartCheckpointDiamondsCostText.Value = restartToCheckpointDiamondsCost <= 0
                    ? QPLocalization.GetTranslation("common_ok_btn")
                    : restartToCheckpointDiamondsCost.ToString(CultureInfo.InvariantCulture);
            diamondIcon?.SetActive(restartToCheckpointDiamondsCost > 0);
        }
        WriteDiamonds(GameController.PlayerData.Currencies.Diamonds);
    }

    private void WriteDiamonds(int diamonds)
    {
        if (diamonds == lastSetPlayerDiamondsAmount) return;
        lastSetPlayerDiamondsAmount = diamonds;
        if (playerDiamondsAmountText != null) playerDiamondsAmountText.Value = diamonds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Diamonds bought while the screen shows (its retry's popup) reach its wallet once collected.</summary>
    private void OnCurrencyChanged(int gold, int diamonds) => WriteDiamonds(RewardManager.ShownBalances(gold, diamonds).diamonds);

    /// <summary>
    /// Holds one delegate, created on the first enable, so later enables reuse it and OnDisabled
    /// removes the very instance that was added.
    /// </summary>
    [NotCopied] private Game.Data.Player.PlayerCurrencyModel.OnUserCurrencyUpdateHandler? onCurrencyChanged;

    protected override void OnEnabled() => Game.Data.Player.PlayerCurrencyModel.onUserCurrencyDataUpdated += onCurrencyChanged ??= OnCurrencyChanged;

    protected override void OnDisabled()
    {
        if (onCurrencyChanged != null) Game.Data.Player.PlayerCurrencyModel.onUserCurrencyDataUpdated -= onCurrencyChanged;
    }

    /// <summary>The rewarded-video buttons follow the video's availability while the screen shows.</summary>
    private void UpdateAdButtons()
    {
        bool ad = VostrelAds.Instance.rewardAdAvailable.value;
        // Called every frame, so it returns early until availability flips or the remembered value
        // is null.
        if (lastAdAvailable == ad) return;
        lastAdAvailable = ad;
        int retries = LevelManager.Instance?.RetriesFromCheckpoint ?? 0;
        retryAdButtonLeft?.SetActive(ad && !retryForFree && Mode == GameMode.DailyScoreChallenge);
        // A video stands in for payment only once the free restarts are used up and the price is
        // above 0. The two checkpoint buttons are exclusive: without a video offer the diamond
        // button shows, also for a free restart.
        bool checkpointAd = ad && restartToCheckpointDiamondsCost > 0 && retries >= Setting(DataSettingIdentifier.FreeRestartsFromCheckpointPerRace, 2);
        adRestartToCheckpointButton?.SetActive(checkpointAd);
        diamondRestartToCheckpointButton?.SetActive(!checkpointAd);
    }

    public void RestartLevel(bool fromStart, bool showPowerupScreen)
    {
        if (LevelManager.Instance is not { } manager) return;
        // A full restart clears the checkpoint before the reset. A checkpoint restart in a normal
        // race first moves on to the stored next checkpoint if a skip is due, handing over the
        // current checkpoint's retry count.
        if (fromStart) manager.SetCheckPoint(null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        else if (Mode == GameMode.Normal && manager.needToSkipCheckpoint && !string.IsNullOrEmpty(manager.nextCheckpointIdentifier))
            manager.SkipToCheckPoint(manager.nextCheckpointIdentifier, manager.RetriesFromCurrentCheckpoint);
        if (Mode == GameMode.DailyScoreChallenge) TrackClick(fromStart ? CLICK_DC_GAMEOVER.Retry : CLICK_DC_GAMEOVER.Checkpoint);
        // Lowered before the reset so that OnFrame stops updating the buttons and a further retry
        // or menu click is ignored.
        isShowing = false;
        manager.ResetGame(fromStart, showPowerupScreen, false);
        NavigationController?.PopViewController(true);
    }

    public void OnRetryButtonClick()
    {
        if (!isShowing) return;
        // The restart is handed over as a callback, so it happens when the ad service invokes it,
        // not directly on the click.
        VostrelAds.Instance.ShowInterstitial(() => RestartLevel(true, true));
    }

    public void OnRetryUsingAdButtonClick()
    {
        if (Mode != GameMode.DailyScoreChallenge)
        {
            Log.Error("Should not be able to get here");
            return;
        }
        KZEvents.TrackShowVideoAdEvent("Retry Daily Challenge Ingame");
        // Only a successful video restarts the run; otherwise this screen stays as it is and the
        // player can choose again.
        VostrelAds.Instance.ShowRewardAd(success => { if (success) RestartLevel(true, true); }, "Reward_For_Retry");
    }

    public void OnRetryToCheckpointUsingAd() =>
        VostrelAds.Instance.ShowRewardAd(success => { if (success) RestartLevel(false, true); }, "Reward_For_Retry_Checkpoint");

    public void OnRetryToCheckpointUsingDiamonds()
    {
        int cost = restartToCheckpointDiamondsCost;
        var currencies = GameController.PlayerData.Currencies;
        // The price is passed as a negative amount, so 5 becomes -5. The restart depends on the
        // call returning true; on false the purchase popup opens with the same price, provided the
        // in-race popup registry is alive.
        if (currencies.AddDiamonds(-cost, "Retry Game From Last Checkpoint", "Game Over Out of Lives", "", true, true, true, true))
        {
            VostrelWalletUtil.SendWalletEvent("Retry Game From Last Checkpoint");
            RestartLevel(false, !Tutorial.ShouldPlay);
            return;
        }
        if (IngameViewControllerReferencer.Exists) GameRoot.Get<InstantCurrencyPopups>(Object.World).ShowBuyDiamonds(cost);
    }

    public void OnMenuButtonClick()
    {
        if (!isShowing) return;
        LevelManager.Instance?.RestoreCharacterAndRide();
        GameController.NavigateToMainMenuFromGame();
    }

    public void OnNextButtonClick()
    {
        if (Mode != GameMode.DailyScoreChallenge)
        {
            Log.Error("GameOverNoLivesViewController: the next button is wired outside the daily score challenge");
            return;
        }
        TrackClick(CLICK_DC_GAMEOVER.End);
        KZEvents.TrackDCSubmitScoreState(SubmitStatus());
        // The submission runs on the daily-challenge controller, which outlives the race scene.
        DailyChallengeController.Instance?.SubmitLeaderboardScore(LevelManager.Instance?.CurrentTrialScore ?? 0, -1f);
        GameController.NavigateToMainMenuFromGame();
    }

    public void OnGoBackToLevelEditor()
    {
        // Cleared before Back so that it pops this view instead of heading for the main menu; the
        // switch to the editor then follows.
        backNeedsToGoToMainMenu = false;
        Back();
        LevelManager.Instance?.GoToLevelEditor();
    }

    public void OnPopupToStore()
    {
        // Set before the menu scene is loaded, so the destination is already recorded when the
        // menu comes up.
        GameController.PlayerData.navigateToToken = NavigateToType.Store;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }

    public override void Back()
    {
        // Backing out of a daily run counts as ending it: the score is submitted just as with the
        // next button.
        if (Mode == GameMode.DailyScoreChallenge)
        {
            OnNextButtonClick();
            return;
        }
        if (!backNeedsToGoToMainMenu)
        {
            NavigationController?.PopViewController(true);
            return;
        }
        if (Tutorial.ShouldPlay) RestartLevel(false, false);
        else OnMenuButtonClick();
        backNeedsToGoToMainMenu = false;
    }

    private bool CheckpointReached => !string.IsNullOrEmpty(LevelManager.Instance?.currentCheckpointIdentifier);

    private void TrackClick(CLICK_DC_GAMEOVER click)
    {
        // A time-out takes precedence over the checkpoint, so a run that timed out after a
        // checkpoint is reported as a time-out. SubmitStatus uses the same order.
        if (gameoverReason == GameOverReason.TimeUp) KZEvents.TrackDCFailTimeoutClick(click);
        else if (!CheckpointReached) KZEvents.TrackDCFailNoCheckpointClick(click);
        else KZEvents.TrackDCFailAfterCheckpointClick(click);
    }

    private DC_SUBMITSCORE_STATUS SubmitStatus() =>
        gameoverReason == GameOverReason.TimeUp ? DC_SUBMITSCORE_STATUS.Timeout
        : CheckpointReached ? DC_SUBMITSCORE_STATUS.CheckpointFail : DC_SUBMITSCORE_STATUS.Fail;
}
