/*
 * Drives a leaderboard screen from the shared DailyChallengeController, which supplies the
 * selected league, the remaining time and yesterday's winners. On appearing, the screen checks the
 * version and then initializes the challenge. The service's new-challenge event, ViewDidAppear and
 * the league tabs all lead to ClickedLeagueTab, which redraws through UpdateValues and reloads the
 * table. A click on a row opens the replay popup, whose callbacks return here to download the
 * ghost before a race or an observed run starts. Scene references and the service may be null, and
 * the steps that need them are then skipped.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Localization;
using Game.Core.Utilities;
using Game.Data.Rewards;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>A league tab: its shown and hidden looks.</summary>
[Serializable]
public class LeagueTabObject
{
    public SceneObject? ActiveTab;
    public SceneObject? InactiveTab;
    /// <summary>
    /// Compared with the selected league for tabs, or with the lit league for notice icons, to
    /// decide which object is active.
    /// </summary>
    public DailyChallengeLeague League;
}

/// <summary>
/// The daily challenge's menu screen: the league's header and prizes, yesterday's best three, the time left in
/// the challenge day, league tabs, the day's leaderboard whose rows can be raced or watched, the race button,
/// and the notice in leagues the player may not race.
/// </summary>
public sealed class DailyChallengeViewController : QPViewController
{
    public const string ScreenName = "Daily Challenge Leaderboard";

    /// <summary>
    /// One slot of yesterday's winners. Its position in yesterdayTopPlayers decides its rank, so
    /// the first entry shows rank 1.
    /// </summary>
    [Serializable]
    public class YesterdayTopPlayerEntry
    {
        public SceneObject? parentObj;
        public SceneObject? playerlevelParentObj;
        public Text? playerName;
        public Text? playerLevel;
    }

    public DailyChallengeTableViewHandler? dailychallengeTableviewHandler;
    public Text? titleText;
    public Text? timeleftText;
    public SceneObject? timeleftParentObject;
    public DailyPrizeObject? firstprize, secondprize, thirdprize;
    public Text? requiredLevelForLeagueText, notificationPlayerLevelText;
    public Image? headerImageObject;
    public Sprite? bronzeHeaderSprite, silverHeaderSprite, goldHeaderSprite;
    public SceneObject? loadingButton;
    public SceneObject? raceButtonParentObject;
    public SceneObject? notificationContainerObject;
    public SceneObject? previousWinnersParentObj;
    public SceneObject? tabsParentObj;
    public List<LeagueTabObject> leagueTabs = new();
    /// <summary>
    /// Icons inside the notice. UpdateNotificationAndLoadingTexts switches just the ActiveTab of
    /// each entry, so InactiveTab can stay unassigned.
    /// </summary>
    public List<LeagueTabObject> leagueIcons = new();
    public List<YesterdayTopPlayerEntry> yesterdayTopPlayers = new();
    public SelectionViewController? selectionViewController;
    public DailyChallengeRewardsPopupViewController? dailychallengeRewardViewController;
    public PopupReplayViewController? replayPopupViewController;
    public PlayerStatsView? playerStatsView;

    /// <summary>
    /// Last value written to the timer text; the per-frame update is skipped while the service
    /// still reports the same second.
    /// </summary>
    [NotCopied] private int lastRemainingSeconds;
    /// <summary>
    /// Kept so that ViewWillDisappear can tell this screen's back action from one another screen
    /// has installed since.
    /// </summary>
    [NotCopied] private Action? externalBackButtonAction;
    /// <summary>
    /// Set when a row opens the replay popup, so that leaving for the popup and coming back keeps
    /// the list active and the chosen league selected.
    /// </summary>
    [NotCopied] private bool hasOpenedReplayPopup;
    /// <summary>
    /// True only after OnCreated attached the loading-button handler, which OnDestroyed then has to
    /// detach.
    /// </summary>
    [NotCopied] private bool subscribed;

    private static DailyChallengeController? Service => DailyChallengeController.Instance;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The table reports a row click through this delegate; ViewWillAppear assigns it again if
        // it is null by then.
        if (dailychallengeTableviewHandler != null) dailychallengeTableviewHandler.OnClickedDownloadGhostButton = OnClickedShowReplayPopup;
        // State updates are followed from creation to destruction, while the new-challenge event
        // is followed just while the screen is enabled. If no controller exists yet, this
        // subscription is not made, and ViewWillAppear reads the state directly.
        if (DailyChallengeController.Exists)
        {
            Service!.OnDailyChallengeStateUpdated += UpdateLoadingButton;
            subscribed = true;
        }
    }

    protected override void OnDestroyed()
    {
        // Detaches from the controller, which may outlive this screen and would otherwise keep
        // calling a destroyed object.
        if (subscribed && DailyChallengeController.Exists) Service!.OnDailyChallengeStateUpdated -= UpdateLoadingButton;
        base.OnDestroyed();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Service is { } service) service.OnNewDailyChallengeInitialized += NewDailyChallengeIsInitialized;
    }

    protected override void OnDisabled()
    {
        // Pairs with OnEnabled, so a disabled screen does not reload its list when a new challenge
        // is initialized.
        if (DailyChallengeController.Exists) Service!.OnNewDailyChallengeInitialized -= NewDailyChallengeIsInitialized;
        base.OnDisabled();
    }

    /// <summary>
    /// A new challenge moves the screen to the highest unlocked league and forces a reload, because
    /// OpenMatchList passes true.
    /// </summary>
    private void NewDailyChallengeIsInitialized() => OpenMatchList();

    /// <summary>
    /// Null until the first UpdateLoadingButton call, so that call reaches SetActive whatever state
    /// the scene object started in.
    /// </summary>
    private bool? loadingShown;

    /// <summary>
    /// Shows the loading button for LoadingRace and None, and touches the scene object only when
    /// that answer changes. Going from None to LoadingRace gives true both times, so the second
    /// call returns early.
    /// </summary>
    public void UpdateLoadingButton(DailyChallengeState state)
    {
        bool show = state is DailyChallengeState.LoadingRace or DailyChallengeState.None;
        if (loadingShown == show) return;
        loadingShown = show;
        loadingButton?.SetActive(show);
    }

    private PlayerStatsView? TopBar => playerStatsView ?? MainMenuViewControllerReferencer.PlayerStatsView;

    public override void ViewWillAppear()
    {
        PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= Back;
        // Hides the timer until UpdateTimerValue sees a value other than the 0 set below, so an
        // old time is not shown on reopening.
        timeleftParentObject?.SetActive(false);
        lastRemainingSeconds = 0;
        UpdateLoadingButton(Service?.DailyChallengeState ?? DailyChallengeState.None);
        if (dailychallengeTableviewHandler != null) dailychallengeTableviewHandler.OnClickedDownloadGhostButton ??= OnClickedShowReplayPopup;
        CheckVersionAndInitialize();
        TopBar?.ShowBackButton();
        TopBar?.ShowPlayerStats();
    }

    /// <summary>
    /// Checks the track pieces' version, then holds the day's challenge. When the backend does not answer, the
    /// list says so and offers a retry instead of leaving the screen.
    /// </summary>
    private void CheckVersionAndInitialize()
    {
        var service = Service;
        if (service == null) return;
        dailychallengeTableviewHandler?.ShowUnreachable(false);
        service.HasValidGameversionForTrackpieces((valid, hadError) =>
        {
            // The error is tested before validity, so a failed check offers a retry and not the
            // update popup. A valid version goes on to initialize the challenge, whose failure
            // callback shows the same unreachable state.
            if (hadError) dailychallengeTableviewHandler?.ShowUnreachable(true);
            else if (valid) Service?.InitializeDailyChallengeMode(null, () => dailychallengeTableviewHandler?.ShowUnreachable(true));
            else
            {
                // A version reported as invalid stops the score routine. Both popup callbacks then
                // leave the screen, and the first also opens the store page.
                Service?.StopGetScoreRoutine();
                PopupUtil.Show(PopupUtil.POPUP_APP_UPDATE, () => { GameRoot.Get<IGameStorePage>(Object.World).Open(); Back(); }, Back, true);
            }
        });
    }

    public override void ViewDidAppear()
    {
        UpdateValues();
        // Offline, the popup's callback goes back and no list is opened. Online, the list opens at
        // the highest unlocked league, except on return from the replay popup, where reopening
        // would discard the league being viewed.
        if (!AppInfo.IsOnline) PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET, Back);
        else if (!hasOpenedReplayPopup) OpenMatchList();
        // Valid for one return only; the next time the screen disappears without the popup, the
        // list is closed again.
        hasOpenedReplayPopup = false;
        Game.Services.Analytics.KZEvents.SetCurrentScreen(ScreenName);
    }

    public override void ViewWillDisappear()
    {
        // The back action is static and shared between screens, so it is cleared only while it is
        // still this screen's own.
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
        if (!hasOpenedReplayPopup) CloseMatchList();
    }

    public void OpenMatchList()
    {
        dailychallengeTableviewHandler?.Object.SetActive(true);
        ClickedLeagueTab(DailyChallengeModel.GetHighestUnlockedLeague(), true);
    }

    public void CloseMatchList() => dailychallengeTableviewHandler?.Object.SetActive(false);

    public void OnClickedBronzeLeague() => ClickedLeagueTab(DailyChallengeLeague.Bronze, false);
    public void OnClickedSilverLeague() => ClickedLeagueTab(DailyChallengeLeague.Silver, false);
    public void OnClickedGoldLeague() => ClickedLeagueTab(DailyChallengeLeague.Gold, false);

    /// <summary>
    /// Selects a league and refreshes the screen. When SetLeague returns false nothing more happens
    /// unless forceUpdateValues is set: OpenMatchList sets it, the three tab buttons do not.
    /// </summary>
    public void ClickedLeagueTab(DailyChallengeLeague league, bool forceUpdateValues)
    {
        var service = Service;
        if (service == null) return;
        if (!service.SetLeague(league, false) && !forceUpdateValues) return;
        UpdateValues();
        // UpdateValues has just run for an immediate redraw. It is also handed to the reload as
        // its callback, so that newer data can reach the header, winners and notice.
        dailychallengeTableviewHandler?.ReloadData(UpdateValues);
    }

    /// <summary>Redraws the screen for the selected league.</summary>
    public void UpdateValues()
    {
        // Without a service the screen is drawn for Bronze.
        var league = Service?.league ?? DailyChallengeLeague.Bronze;
        bool unlocked = DailyChallengeModel.IsLeagueUnlocked(league);
        var highest = DailyChallengeModel.GetHighestUnlockedLeague();
        if (titleText != null) titleText.Value = Translate(DailyChallengeModel.GetLocalizationKey(league));
        // The notice appears for a locked league, and for an unlocked one that is neither the
        // highest nor in the save's list for today. With Gold highest, Silver shows the notice
        // unless that list contains it. The race button is shown exactly when the notice is not.
        bool notice = !unlocked || (league != highest && !GameController.PlayerData.PreviousDailyChallengeLeaguesRanksUnlockedToday.Contains(league));
        UpdatePrizes(league);
        UpdateTop3Players(league);
        UpdateTabs(league);
        UpdateNotificationAndLoadingTexts(notice, unlocked, highest, league);
        raceButtonParentObject?.SetActive(!notice);
        if (headerImageObject != null)
            headerImageObject.Sprite = league switch { DailyChallengeLeague.Silver => silverHeaderSprite, DailyChallengeLeague.Gold => goldHeaderSprite, _ => bronzeHeaderSprite };
    }

    private static string Translate(string key)
    {
        // A missing or empty translation shows the key itself, so the label is not left blank.
        var text = QPLocalization.GetTranslation(key, false);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>
    /// Looks up the prize by rank, counted from 1, and league. The result is null when there is no
    /// data sheet or the lookup throws MissingMemberException; that exception is logged, so a
    /// missing reward does not stop the redraw.
    /// </summary>
    public static DataReward? PrizeOfRank(int rank, DailyChallengeLeague league)
    {
        try { return GameController.DataSheet?.DailyChallengeRewards.GetRewardByRankAndLeague(rank, league); }
        catch (MissingMemberException e)
        {
            Log.Error("DailyChallengeViewController: " + e.Message);
            return null;
        }
    }

    private void UpdatePrizes(DailyChallengeLeague league)
    {
        firstprize?.SetHeaderPrize(PrizeOfRank(1, league));
        secondprize?.SetHeaderPrize(PrizeOfRank(2, league));
        thirdprize?.SetHeaderPrize(PrizeOfRank(3, league));
    }

    private void UpdateTop3Players(DailyChallengeLeague league)
    {
        var list = Service?.YesterdaysTopPlayerList;
        if (list == null || list.Count == 0) return;
        previousWinnersParentObj?.SetActive(true);
        // Hides the slots first, because this league may have winners for fewer ranks than the
        // league shown before.
        foreach (var slot in yesterdayTopPlayers) slot.parentObj?.SetActive(false);
        bool any = false;
        foreach (var top in list)
        {
            if (top == null || top.league != league) continue;
            // Ranks start at 1 and list positions at 0, so rank 1 fills slot 0. With three slots,
            // rank 0 gives -1 and rank 4 gives 3, and both entries are skipped.
            int index = top.rank - 1;
            if (index < 0 || index >= yesterdayTopPlayers.Count) continue;
            var slot = yesterdayTopPlayers[index];
            slot.parentObj?.SetActive(true);
            if (slot.playerLevel != null) slot.playerLevel.Value = top.playerLevel.ToString(CultureInfo.InvariantCulture);
            // A level of -1 hides the level's container, so the text written above is not seen.
            slot.playerlevelParentObj?.SetActive(top.playerLevel != -1);
            if (slot.playerName != null) slot.playerName.Value = WinnerName(top.name);
            any = true;
        }
        // The whole block is hidden when no entry matched this league and a slot.
        previousWinnersParentObj?.SetActive(any);
    }

    /// <summary>A winner's name: whole up to 15 characters, else its first 10 and "..".</summary>
    public static string WinnerName(string? name)
    {
        // Null is treated as an empty name. A name of 15 characters stays whole, while one of 16
        // becomes 10 characters plus two dots, 12 in all.
        name ??= "";
        return name.Length <= 15 ? name : name[..10] + "..";
    }

    private void UpdateTabs(DailyChallengeLeague league)
    {
        tabsParentObj?.SetActive(true);
        foreach (var tab in leagueTabs)
        {
            tab.ActiveTab?.SetActive(tab.League == league);
            tab.InactiveTab?.SetActive(tab.League != league);
        }
    }

    /// <summary>
    /// With show false this hides the container and leaves its texts and icons as they were, since
    /// nobody sees them.
    /// </summary>
    private void UpdateNotificationAndLoadingTexts(bool show, bool unlocked, DailyChallengeLeague highest, DailyChallengeLeague league)
    {
        if (notificationContainerObject == null) return;
        notificationContainerObject.SetActive(show);
        if (!show) return;
        // A locked league lights its own icon beside its unlock level. An unlocked one lights the
        // highest league's icon, matching the league named in the text below.
        var lit = unlocked ? highest : league;
        foreach (var icon in leagueIcons) icon.ActiveTab?.SetActive(icon.League == lit);
        if (notificationPlayerLevelText != null)
            notificationPlayerLevelText.Value = GameController.PlayerData.Experience.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (!unlocked)
        {
            int level = DailyChallengeModel.GetUnlockLevel(league);
            if (requiredLevelForLeagueText != null)
            {
                requiredLevelForLeagueText.Object.SetActive(true);
                requiredLevelForLeagueText.Value = string.Format(CultureInfo.InvariantCulture, Translate("league_requirement"), level);
            }
            // Replaces the player's own level written above: for a locked league the number shown
            // is the level that unlocks it.
            if (notificationPlayerLevelText != null) notificationPlayerLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (requiredLevelForLeagueText == null) return;
        // With Silver selected and Gold highest, the text is "league_unlocked" filled with Gold's
        // translated name. If the selected league is itself the highest, the line is hidden.
        requiredLevelForLeagueText.Object.SetActive(highest != league);
        if (highest != league)
            requiredLevelForLeagueText.Value = string.Format(CultureInfo.InvariantCulture, Translate("league_unlocked"), Translate(DailyChallengeModel.GetLocalizationKey(highest)));
    }

    protected override void OnFrame() => UpdateTimerValue();

    private void UpdateTimerValue()
    {
        if (timeleftText == null || Service is not { } service) return;
        int remaining = service.RemainingSeconds;
        // OnFrame calls this each frame, but the text is rewritten only when the number of seconds
        // has changed.
        if (remaining == lastRemainingSeconds) return;
        timeleftParentObject?.SetActive(true);
        lastRemainingSeconds = remaining;
        // The buffer takes its size from the formatter's own constant and lives on the stack, so a
        // tick allocates no array here.
        Span<char> text = stackalloc char[TimeToStringUtil.LENGTH_HHMMSS];
        TimeToStringUtil.WriteHHMMSS(text, remaining);
        timeleftText.SetValue(text);
    }

    // ---- buttons -----------------------------------------------------------------------------

    public void OnClickedRaceButton() => Service?.StartMatchmakingSearch(StartDailyChallengeRace, null, null);

    /// <summary>Hands the day's race to the race scene and opens the ride selection, whose start button starts it.</summary>
    public void StartDailyChallengeRace()
    {
        if (Service is not { } service) return;
        // Without an opponent the race is against the league's target, which the race's start screen names.
        if (service.CurrentOtherPlayer == null) Log.Info("DailyChallengeViewController::StartDailyChallengeRace no opponent was found, racing the league's target");
        service.InsertEndlessTrackForSelectedDailyChallengeRace();
        // The track has already been inserted at this point; without a selection screen no
        // navigation follows.
        if (selectionViewController == null) return;
        selectionViewController.SetSelection(LevelSelectionType.DailyChallenge, SelectionType.Ride, false);
        NavigationController?.PushViewController(selectionViewController, true);
    }

    public void OnClickedPrizesInfoButton()
    {
        if (dailychallengeRewardViewController != null) NavigationController?.PushViewController(dailychallengeRewardViewController, true);
    }

    public void OnClickedShowReplayPopup(DailyChallengeCellData row)
    {
        if (replayPopupViewController == null) return;
        // Records the row's racer in the service before the popup opens; the later ghost download
        // passes just the user id.
        Service?.SelectNewPlayer(row.UserId, row.Name, row.characterIdentifier, row.RideIdentifier, row.Score, row.FinishTime);
        hasOpenedReplayPopup = true;
        replayPopupViewController.cellData = row;
        // Each callback captures this row and acts only on true, so the popup needs no knowledge
        // of ghosts or races.
        replayPopupViewController.SetButtonCallbacks(
            race => { if (race) OnClickedRaceAgainstGhost(row.UserId); },
            watch => { if (watch) OnClickedObserveGhost(row.UserId); });
        NavigationController?.PushViewController(replayPopupViewController, true);
    }

    /// <summary>
    /// The race flow starts only once the ghost has arrived; a failed download ends in an error
    /// popup and no race.
    /// </summary>
    public void OnClickedRaceAgainstGhost(string userId) => DownloadGhost(userId, StartDailyChallengeRace);

    public void OnClickedObserveGhost(string userId) => DownloadGhost(userId, () =>
    {
        // Watching skips the ride selection, so the track is inserted here, before the observer
        // starts, and not through StartDailyChallengeRace.
        Service?.InsertEndlessTrackForSelectedDailyChallengeRace();
        GameController.Instance?.StartObserverWithGameMode(GameMode.DailyChallenge);
    });

    private void DownloadGhost(string userId, Action withGhost)
    {
        var service = Service;
        if (service == null) return;
        // The progress popup goes up before the request, so there is one to close even if the
        // answer comes at once. Its callback stops the download.
        PopupUtil.Show(PopupUtil.POPUP_DOWNLOADING_MATCH, () => Service?.StopGetGhostForUser());
        service.StartGetGhostForUser(userId, bytes =>
        {
            PopupUtil.Close(PopupUtil.POPUP_DOWNLOADING_MATCH, true, PopupActionType.Close);
            // The bytes serve here only as a sign of success and are not passed on; null leads to
            // the error popup.
            if (bytes != null) withGhost();
            else
            {
                if (GameController.debugMessagesActive) Log.Error("Error occured when downloading ghost data!");
                PopupUtil.Show(PopupUtil.POPUP_ERROR_DOWNLOADING_MATCH);
            }
        });
    }

    /// <summary>Retries what failed when the backend did not answer: the day's challenge, then the list.</summary>
    public void OnClickedRetryButton()
    {
        var service = Service;
        if (service == null) return;
        // Without race data, or with the list marked unreachable, the version check and
        // initialization run again. Otherwise reloading the list is enough.
        if (!service.HasRaceData || dailychallengeTableviewHandler is { IsUnreachable: true }) CheckVersionAndInitialize();
        else dailychallengeTableviewHandler?.ReloadData(UpdateValues);
    }

    public override void Back()
    {
        // A back press during a transition is dropped, so one screen change does not start inside
        // another.
        if (NavigationController?.IsInTransition == true) return;
        base.Back();
    }
}
