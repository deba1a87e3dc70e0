/*
 * Pauses the game when a play test finishes and lets the player share the level, retry, edit or
 * leave. Sharing runs from OnShareButtonClick through a warning popup to OnShareLevel, which
 * starts the upload routine; its result string comes back to OnLevelShared, and after a successful
 * share OnShareRewardShown loads the main menu. isShowing gates the button handlers, while
 * isSharingLevel spans the upload and blocks both a second share and Back.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.SheetAssets;
using Game.Editor.Sharing;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.Screens.Menu;
using Game.Services.Achievements;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>
/// Shown when a play-tested level reaches its finish: share it with everybody (an upload for a code, with a
/// reward), ride it again, go back to editing, or return to the level creator.
/// </summary>
public sealed class TestCompleteViewController : QPViewController
{
    public const string ScreenName = "Test Complete";
    public const string ShareRewardKey = "level_share_reward";
    public const string ShareRewardLocation = "Level Test Complete";

    public Text? xpValueTextGraphic;
    public SceneObject? sharingSpinner;

    [NotCopied] public bool isShowing;
    /// <summary>
    /// True from the start of the upload until OnLevelShared runs; it is still false while the
    /// warning popup is open.
    /// </summary>
    [NotCopied] public bool isSharingLevel;

    public override void ViewWillAppear()
    {
        // Without a reward row the label keeps the text it has; the amount is only displayed here
        // and is granted in OnLevelShared.
        var row = GameController.DataSheet?.Rewards.GetById(ShareRewardKey);
        if (row != null && xpValueTextGraphic != null) xpValueTextGraphic.Value = row.rewardData.xpAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameController.PauseGame();
        isShowing = true;
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen(ScreenName);

    public override void ViewWillDisappear() => isShowing = false;

    public void OnShareButtonClick()
    {
        if (!isShowing || isSharingLevel) return;
        PopupUtil.Show(PopupUtil.POPUP_SHARE_LEVEL_WARNING, OnShareLevel, null, true);
    }

    public void OnShareLevel()
    {
        if (!AppInfo.IsOnline)
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET);
            return;
        }
        isSharingLevel = true;
        sharingSpinner?.SetActive(true);
        StartRoutine(ShareLevel(OnLevelShared));
    }

    /// <summary>Uploads the saved file of the tested level; the callback gets the code or the failure text.</summary>
    public IEnumerator ShareLevel(Action<string> callback)
    {
        var tracks = TrackManager.Instance;
        int pieces = tracks?.GetTotalBlocksUsed() ?? 0;
        string? text = tracks?.GetSavedTrackData(0);
        return UserLevelSharing.Upload(pieces, text, callback);
    }

    public void OnLevelShared(string result)
    {
        // Cleared ahead of the early returns below, so a failed upload leaves the share button
        // usable for another try.
        isSharingLevel = false;
        sharingSpinner?.SetActive(false);
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.ShareLevel, 100);
        var tracks = TrackManager.Instance;
        // The one string carries either the code or the failure text, so it has to be tested
        // before it is used as a code below.
        if (!UserLevelSharing.IsUploadSuccess(result) || tracks == null)
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC);
            return;
        }
        VostrelEvents.TrackUCLCreateEvent(result, Sdk.Cindral.Instance.GetCindralUserId() ?? "");
        // This step can fail although the upload succeeded; the player then sees the generic error
        // and stays on this screen without a reward.
        if (!UserLevelSharing.CompleteShare(tracks, result))
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC);
            return;
        }
        var row = GameController.DataSheet?.Rewards.GetById(ShareRewardKey);
        // Both branches lead to OnShareRewardShown, as the reward's callback or by a direct call,
        // so missing reward data does not keep the player from the menu.
        if (row?.rewardData != null) RewardManager.Reward(RewardSource.Other, row.rewardData, ShareRewardLocation, ShareRewardKey, OnShareRewardShown, 0, false);
        else OnShareRewardShown();
    }

    public void OnShareRewardShown()
    {
        GameController.PlayerData.navigateToToken = NavigateToType.LevelCreator_Create;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }

    /// <summary>Rides the level again from its start.</summary>
    public void OnRetryButtonClick()
    {
        if (!isShowing) return;
        LevelManager.Instance?.ResetGame(true, false, false);
        NavigationController?.PopViewController(true);
    }

    public void OnEditButtonClick()
    {
        if (!isShowing) return;
        NavigationController?.PopViewController(true);
        LevelManager.Instance?.GoToLevelEditor();
    }

    public void OnMenuButtonClick()
    {
        if (!isShowing) return;
        GameController.PlayerData.navigateToToken = NavigateToType.LevelCreator_Create;
        GameController.Instance?.LoadMainMenuScene(false, true, false);
    }

    public override void Back()
    {
        // Leaving is refused during the upload because OnLevelShared still has to report its
        // result; unlike the button handlers, this does not look at isShowing.
        if (isSharingLevel) return;
        NavigationController?.PopViewController(true);
    }
}
