/*
 * Runs the main menu from scene load to the player's choice of screen. StartUp holds the loading
 * screen under SceneKey, prepares the world map, opens what the navigation tokens ask for, then
 * waits for CanShowDailyLogin before it frees the input and checks the login day. ViewDidAppear
 * and ViewWillDisappear repeat the same states whenever the menu returns or is covered. The button
 * handlers respect ignoreButtons where a request is pending, and the answers to those requests
 * free the input again. Rewarded videos share one callback, which reads location to know what to
 * grant.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Scenes;
using Game.Core.Constants;
using Game.Core.Web;
using Game.Data.Settings;
using Game.Data.Player;
using Game.Progression;
using Game.Progression.Rewards;
using Game.Screens.Menu.Selection;
using Game.Race.DailyChallenge;
using Game.Screens.Menu.WorldMap;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu;

/// <summary>
/// The menu's root screen: holds the menu scene's loading until the rider and the world map are ready, opens
/// the screens the navigation tokens name, and carries the main buttons.
/// </summary>
public sealed class MainMenuViewController : QPViewController
{
    /// <summary>
    /// WaitForCompletion and both Complete calls must use this same key, or the scene's loading
    /// would not be released.
    /// </summary>
    public const string SceneKey = "MainMenuViewController";

    /// <summary>
    /// Held as a service of the current world instead of in static fields, so both properties below
    /// follow whichever world is current.
    /// </summary>
    private sealed class Flags
    {
        public bool canShowDailyLogin, showPromo;
    }

    /// <summary>The launch or loading screen has ended: the daily login may show (false outside any world).</summary>
    public static bool CanShowDailyLogin
    {
        get => World.CurrentOrNull is { } world && world.Service<Flags>().canShowDailyLogin;
        set { if (World.CurrentOrNull is { } world) world.Service<Flags>().canShowDailyLogin = value; }
    }

    /// <summary>The menu was loaded from a race: one promotion may show (false outside any world).</summary>
    public static bool ShowPromo
    {
        get => World.CurrentOrNull is { } world && world.Service<Flags>().showPromo;
        set { if (World.CurrentOrNull is { } world) world.Service<Flags>().showPromo = value; }
    }

    /// <summary>
    /// This and the next constant are the values of location that OnCallback_RewardAd tells apart.
    /// </summary>
    public const string LocationDiamondsOnly = "diamonds only";
    public const string LocationDiamondSpinOffer = "diamond spin offer";
    public const string DiamondSpinWheel = "PW_diamond20";

    public SceneInitializer? sceneInitializer;
    public Engine.UI.Text? textWatchToEarnRewardValue;
    public SceneObject? buttonWatchToEarn;
    public SceneObject? objectGiftboxSpriteHolder, objectGiftboxDiamondSpinWinRatesButton, objectGiftboxDiamondSpinWinRatesPanel;
    public TutorialViewController? tutorialCharacterSelectViewController;
    public SceneObject? objectInputblockOverlay;
    public SceneObject? objectDailyChallengeButton, objectLeaderboardButton, objectDailyChallengePrizeShow;
    public SceneObject? objectToGooglePlay, objectToGameCenter;
    public Progression.Store.PackContentDisplay? packContentsDisplay;
    public DailyChallengeViewController? dailyChallengeViewController;
    public DailyChallengePromoViewController? dailyChallengePromoViewcontroller;

    /// <summary>
    /// didCheckDailyLoginOnEnter limits the login check to one per appearance, whether StartUp or
    /// ViewDidAppear gets there first. shouldNavigateToOtherViewcontrollers hands a pending
    /// navigation from the pop to the next appearance.
    /// </summary>
    private bool ignoreButtons, didCheckDailyLoginOnEnter, shouldNavigateToOtherViewcontrollers;
    /// <summary>
    /// giftboxSpent, once set by a won spin, stops UpdateAdAvailability from showing the gift box
    /// again.
    /// </summary>
    private bool skip_playing_giftbox_fall, giftboxSpent;
    /// <summary>
    /// Starts at -1, so a first amount of zero or more differs from it and is written to the text.
    /// </summary>
    private int cachedWatchToEarnRewardValue = -1;
    /// <summary>
    /// Which offer started the current video; set before the ad is requested and read when its
    /// answer comes.
    /// </summary>
    private string location = "";
    private Engine.Animation.Animator? anim;
    /// <summary>
    /// Kept so that OnDisabled removes the same delegate that OnEnabled added.
    /// </summary>
    private Game.Core.Observables.EventVariable<VostrelAds, bool>.EventDelegate? onRewardAdAvailable;
    /// <summary>
    /// The ad service subscribed to, remembered so the handler is removed from that very object.
    /// </summary>
    private VostrelAds? subscribedAds;

    public bool IgnoreButtons => ignoreButtons;

    protected override IEnumerator? OnSceneStart() => StartUp();

    private IEnumerator StartUp()
    {
        // Registered before the first yield, so loading cannot be taken for finished while this
        // routine is still waiting.
        sceneInitializer?.WaitForCompletion(SceneKey);
        yield return null;
        while (NavigationController == null) yield return null;
        while (MenuCharacterRideInitialization.IsWaitingForCompletion) yield return null;
        // Before the first race the map is neither awaited nor initialised, because the tutorial's
        // character selection opens instead.
        if (!Tutorial.IsBeforeFirstRace)
        {
            while (!WorldController.HasWorldLevelselectionsLoaded() || WorldController.Instance == null) yield return null;
            yield return null;
            // Init needs the loaded level selections, hence the wait above and the extra frame
            // before it.
            WorldController.Instance!.Init();
            // The map scenes load shown; the showroom stands behind the menu until a screen shows the map.
            GameController.Instance?.HideWorldmapView();
            yield return null;
        }
        MainMenuViewControllerReferencer.SelectionViewController?.ResetPreviewSkinToMainSelectedSkin();
        if (Tutorial.IsBeforeFirstRace && tutorialCharacterSelectViewController != null)
        {
            NavigationController.PushViewController(tutorialCharacterSelectViewController, true);
            // This early exit must complete the key too, otherwise the loading screen would wait
            // for a routine that has ended.
            sceneInitializer?.Complete(SceneKey);
            yield break;
        }
        // Called directly, so the stats bar and texts are ready before a token can push another
        // screen over the menu.
        ViewWillAppear();
        var nav = NavigationController;
        // Queueing lets several pushes follow one another within this frame: the first token's
        // screen, the second token's, then a promotion. It is switched off again right after.
        nav.allowTransitionQueueing = true;
        NavigateToOtherViewControllers(false);
        if (ShowPromo) ShowPromoType();
        nav.allowTransitionQueueing = false;
        // Released after the pushes, so the loading screen opens onto the right screen.
        sceneInitializer?.Complete(SceneKey);
        // Purchases paid in an earlier run but not granted before it ended.
        Progression.Store.StorePurchases.DeliverPending();
        packContentsDisplay?.SetVisibility(true);
        while (!CanShowDailyLogin) yield return null;
        // Shown at once when nothing was opened over it and no transition of its own was started (a daily-challenge
        // token without a connection).
        if (!Object.ActiveSelf && nav.TopViewController == this) StartTransitionIn(false);
        Game.Screens.Menu.Effects.Parallax.Active = true;
        SetIgnoreInput(false);
        UpdateUserValues();
        // ViewDidAppear may have made this check already; the flag prevents a second one.
        if (!didCheckDailyLoginOnEnter)
        {
            didCheckDailyLoginOnEnter = true;
            CheckDailyLogin();
        }
        UpdateTextValues();
        // The challenge needs a finished tutorial, a connection and a configured server; without
        // them no request is sent.
        if (!Tutorial.ShouldPlay && AppInfo.IsOnline && BackendSettings.server_url.Length > 0) CheckTrackPiecesAndInitializeDailyChallenge();
    }

    /// <summary>
    /// Asks whether this version has the current challenge's track pieces; with them the daily challenge is held
    /// (which pays yesterday's ranks), without them the player is asked to update.
    /// </summary>
    private void CheckTrackPiecesAndInitializeDailyChallenge()
    {
        if (DailyChallengeController.Instance is not { } service) return;
        // A valid answer starts the challenge without callbacks, as nothing on screen waits for
        // it. Otherwise an error is told apart from a version that is really too old.
        service.HasValidGameversionForTrackpieces((valid, hadError) =>
        {
            if (valid) service.InitializeDailyChallengeMode(null, null);
            else if (hadError) ShowErrorPopup();
            else ShowAppUpdatePopup(service);
        });
    }

    private void ShowAppUpdatePopup(DailyChallengeController service)
    {
        // The score routine is stopped before the popup, so it does not go on running for a
        // challenge this version cannot play.
        service.StopGetScoreRoutine();
        PopupUtil.Show(PopupUtil.POPUP_APP_UPDATE, GameRoot.Get<IGameStorePage>(Object.World).Open, null, true);
    }

    /// <summary>The games-service button of the platform, and the daily challenge's entries unless switched off remotely.</summary>
    public void UpdateUserValues()
    {
        // On Android the button's parent object is switched, which takes whatever sits beside the
        // button with it. On other systems the swap happens only if both objects are assigned.
        if (KZConstants.OPERATING_TYPE == OperatingType.Android)
        {
            objectToGooglePlay?.Transform.Parent?.Object.SetActive(KZConstants.GAME_TYPE != GameType.Ostra);
            objectToGameCenter?.SetActive(false);
        }
        else if (objectToGooglePlay != null && objectToGameCenter != null)
        {
            objectToGooglePlay.SetActive(false);
            objectToGameCenter.SetActive(true);
        }
        UpdateDailyChallengeButtonVisibility();
    }

    /// <summary>Hides the daily challenge's buttons while the remote setting switches it off (they stay hidden for the screen's life).</summary>
    public void UpdateDailyChallengeButtonVisibility()
    {
        if (!RemoteSettingsUtil.ShouldDisableDailyChallengeForSegment()) return;
        objectDailyChallengeButton?.SetActive(false);
        objectLeaderboardButton?.SetActive(false);
        objectDailyChallengePrizeShow?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Created once and reused over later enable and disable cycles.
        onRewardAdAvailable ??= OnValueChanged_RewardAdAvailable;
        subscribedAds = VostrelAds.Instance;
        subscribedAds.rewardAdAvailable.onValueChangeImmediate += onRewardAdAvailable;
    }

    protected override void OnDisabled()
    {
        // Removed from the remembered service, so a disabled menu no longer reacts to ad changes.
        if (subscribedAds != null && onRewardAdAvailable != null) subscribedAds.rewardAdAvailable.onValueChange -= onRewardAdAvailable;
        subscribedAds = null;
        base.OnDisabled();
    }

    private void OnValueChanged_RewardAdAvailable(bool oldValue, bool newValue) => UpdateAdAvailability(newValue);

    /// <summary>The video button shows while a rewarded video can play; the gift box stays until its spin was won.</summary>
    public void UpdateAdAvailability(bool available)
    {
        // The state is compared first, so SetActive is called only on a real change.
        if (buttonWatchToEarn != null && buttonWatchToEarn.ActiveSelf != available) buttonWatchToEarn.SetActive(available);
        // From here on only the gift box is concerned; it ignores the availability value and
        // depends on whether its spin was won.
        if (giftboxSpent) return;
        objectGiftboxSpriteHolder?.SetActive(true);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(true);
        // After the win-rate panel was closed, the box goes straight to its idle state instead of
        // replaying its fall.
        if (skip_playing_giftbox_fall) anim?.Play(SelectionViewController.GiftboxIdleState, 0, 0f);
    }

    /// <summary>The video button's amount: the diamonds of the main menu's ad reward row.</summary>
    public void UpdateTextValues()
    {
        if (textWatchToEarnRewardValue == null) return;
        if (GameController.DataSheet?.Rewards.GetById(RewardManager.AdRowMainMenu) is not { } row) return;
        int amount = row.rewardData.diamondAmount;
        // An unchanged amount leaves the text alone; a reward of 5 after the initial -1 is written
        // as "+5".
        if (amount == cachedWatchToEarnRewardValue) return;
        textWatchToEarnRewardValue.Value = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cachedWatchToEarnRewardValue = amount;
    }

    public override void ViewWillAppear()
    {
        UpdateTextValues();
        Game.Screens.Menu.Effects.Parallax.Active = true;
        if (MainMenuViewControllerReferencer.PlayerStatsView is { } bar)
        {
            bar.ShowPlayerStats();
            // The menu is the root screen, so there is nothing to go back to. ViewWillDisappear
            // brings the button back for the screens above.
            bar.HideBackButton();
        }
        UpdateUserValues();
    }

    public override void ViewDidAppear()
    {
        anim = objectGiftboxSpriteHolder?.GetComponent<Engine.Animation.Animator>();
        // Set by PopToRootAndNavigateToOtherViewControllers: the menu is only passed through, so
        // it opens the next screen and skips the login check and the freeing of input.
        if (shouldNavigateToOtherViewcontrollers)
        {
            // Cleared before navigating, so the following appearance is an ordinary one.
            shouldNavigateToOtherViewcontrollers = false;
            NavigateToOtherViewControllers(true);
            return;
        }
        // Also releases StartUp, which may still be looping on this flag.
        CanShowDailyLogin = true;
        packContentsDisplay?.SetVisibility(true);
        SetIgnoreInput(false);
        if (!didCheckDailyLoginOnEnter)
        {
            didCheckDailyLoginOnEnter = true;
            CheckDailyLogin();
        }
        KZEvents.SetCurrentScreen("Main Menu");
    }

    public override void ViewWillDisappear()
    {
        packContentsDisplay?.SetVisibility(false);
        // During the tutorial the back button stays hidden, matching the handlers that refuse to
        // go back then.
        if (!Tutorial.ShouldPlay) MainMenuViewControllerReferencer.PlayerStatsView?.ShowBackButton();
        // Both flags are reset, so the next appearance enables the daily login again and checks
        // the day anew.
        CanShowDailyLogin = false;
        didCheckDailyLoginOnEnter = false;
        Game.Screens.Menu.Effects.Parallax.Active = false;
    }

    /// <summary>The promotion on a return from a race (queued behind the screens the tokens opened).</summary>
    public void ShowPromoType() => Game.Services.Promo.MainMenuPromos.ShowPromoType(this);

    public void SetIgnoreInput(bool shouldIgnoreInput)
    {
        // The overlay blocks touches and the flag stops the handlers that test it; they are kept
        // in step here.
        if (objectInputblockOverlay != null && objectInputblockOverlay.ActiveSelf != shouldIgnoreInput) objectInputblockOverlay.SetActive(shouldIgnoreInput);
        ignoreButtons = shouldIgnoreInput;
    }

    /// <summary>Counts a new login day (24 hours after the last stamp).</summary>
    public void CheckDailyLogin()
    {
        // During a transition nothing is counted, so the bonus screen does not open in the middle
        // of one. The day stays unclaimed until the next check.
        if (Tutorial.ShouldPlay || IsInTransition) return;
        if (GameController.PlayerData.DailyLogins.IsANewLoginDay()) OnNewDay();
    }

    /// <summary>A new login day: refreshes the day's offers and grants the daily bonus, which shows its screen.</summary>
    public void OnNewDay()
    {
        // The day's forced try-out becomes available again.
        GameController.PlayerData.HasUsedForcedTryoutToday = false;
        // Offers and the reminder are renewed before the reward, whose screen then opens over an
        // up-to-date menu.
        GameController.DataSheet?.CooldownTimes.StartTimeLimitedOffers(true, true);
        Game.Progression.Notifications.NotificationsHandler.ScheduleDailyBonusNotification();
        RewardManager.Reward(RewardSource.DailyBonus, "Menu");
    }

    /// <summary>Back in the foreground: input is free again and a day that began meanwhile is counted.</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) return;
        // An ad or store sheet may have taken the focus without answering, which would otherwise
        // leave the menu blocked.
        SetIgnoreInput(false);
        CheckDailyLogin();
    }

    /// <summary>Opens the screens the two tokens name and clears them.</summary>
    public void NavigateToOtherViewControllers(bool allowTransitionQueing)
    {
        var nav = NavigationController;
        if (nav == null) return;
        var save = GameController.PlayerData;
        // Remembered so that the caller's own setting is restored at the end. StartUp passes false
        // because it has already switched queueing on.
        bool previous = nav.allowTransitionQueueing;
        if (allowTransitionQueing) nav.allowTransitionQueueing = true;
        bool showMenu = false;
        switch (save.navigateToToken)
        {
            case NavigateToType.Worldmap:
                nav.PushViewController(MainMenuViewControllerReferencer.LevelSelectViewController, true);
                break;
            case NavigateToType.LevelCreator_TopRated:
                nav.PushViewController(MainMenuViewControllerReferencer.TopRatedLevelViewController, true);
                break;
            case NavigateToType.LevelCreator_New:
                nav.PushViewController(MainMenuViewControllerReferencer.NewLevelViewController, true);
                break;
            case NavigateToType.LevelCreator_Download:
                nav.PushViewController(MainMenuViewControllerReferencer.DownloadLevelViewController, true);
                break;
            case NavigateToType.LevelCreator_Create:
                nav.PushViewController(MainMenuViewControllerReferencer.CreateLevelViewController, true);
                break;
            // Without a store screen the guard fails and the token falls through to the default,
            // which shows the menu.
            case NavigateToType.Store when MainMenuViewControllerReferencer.StoreViewController is { } store:
                store.SetAutoNavigateTo(Core.Identifiers.StoreItemType.OfferWall);
                nav.PushViewController(store, true);
                break;
            // Both tokens open the same screen; the token only chooses its tab.
            case NavigateToType.Select_Ride:
            case NavigateToType.Select_Character:
                PushSelection(nav, save.navigateToToken == NavigateToType.Select_Ride ? SelectionType.Ride : SelectionType.Character);
                break;
            case NavigateToType.DailyChallenge:
                // Back from a daily race: the daily challenge's screen, when it can be reached.
                // Without a connection nothing opens, not even the menu's own transition.
                if (AppInfo.IsOnline && dailyChallengeViewController != null)
                {
                    packContentsDisplay?.SetVisibility(false);
                    nav.PushViewController(dailyChallengeViewController, true);
                }
                break;
            // No token, or one without a case above, means the menu itself is the destination.
            default:
                showMenu = true;
                break;
        }
        // Cleared whatever the case did, so a later return to the menu does not open the screen
        // again.
        save.navigateToToken = NavigateToType.None;
        // The second token's screen goes on top of the first one's. Other values are left in
        // place, such as Worldmap_From_Game, which the level selection screen consumes.
        if (save.navigateToTokenTwo is NavigateToType.Select_Ride or NavigateToType.Select_Character)
        {
            save.TryOuts.IsComingBackFromTryoutSession = false;
            PushSelection(nav, save.navigateToTokenTwo == NavigateToType.Select_Ride ? SelectionType.Ride : SelectionType.Character);
            save.navigateToTokenTwo = NavigateToType.None;
        }
        // Restored before the menu's own transition starts.
        if (allowTransitionQueing) nav.allowTransitionQueueing = previous;
        if (showMenu)
        {
            StartTransitionIn(true);
            Game.Screens.Menu.Effects.Parallax.Active = true;
        }
    }

    private static void PushSelection(Game.UIKit.QPGUI.QPNavigationController nav, SelectionType tab)
    {
        var selection = MainMenuViewControllerReferencer.SelectionViewController;
        if (selection == null) return;
        // Configured before the push, so the screen appears on the right tab.
        selection.SetSelection(LevelSelectionType.Normal, tab, true);
        nav.PushViewController(selection, true);
    }

    public void PopToRootAndNavigateToOtherViewControllers()
    {
        // Set first: a pop without animation may reach the menu's appearance within the call.
        shouldNavigateToOtherViewcontrollers = true;
        NavigationController?.PopToRootViewController(false);
    }

    public override void Back()
    {
        // Leaving the root screen means quitting, so a blocked menu or a running tutorial must not
        // let it through.
        if (ignoreButtons || Tutorial.ShouldPlay) return;
        AppInfo.Quit();
    }

    // ---- buttons ----

    public void OnPlayButtonClick()
    {
        if (ignoreButtons) return;
        KZEvents.TrackClickedMainMenuButton("Play");
        NavigationController?.PushViewController(MainMenuViewControllerReferencer.LevelSelectViewController, true);
    }

    public void OnRideSelectButtonClick()
    {
        // The transition test comes before the tracking, so a refused tap is not counted.
        if (ignoreButtons || NavigationController == null || NavigationController.IsInTransition) return;
        var selection = MainMenuViewControllerReferencer.SelectionViewController;
        if (selection == null) return;
        KZEvents.TrackClickedMainMenuButton("Ride Select");
        packContentsDisplay?.SetVisibility(false);
        // None is passed here, whereas the token path uses Normal: the rides are opened from the
        // menu and not for a chosen level.
        selection.SetSelection(LevelSelectionType.None, SelectionType.Ride, true);
        NavigationController.PushViewController(selection, true);
    }

    public void OnShopButtonClick()
    {
        if (Tutorial.ShouldPlay || ignoreButtons || NavigationController is not { IsInTransition: false } nav) return;
        if (MainMenuViewControllerReferencer.StoreViewController is not { } store) return;
        KZEvents.TrackClickedMainMenuButton("Store");
        packContentsDisplay?.SetVisibility(false);
        // Sets the section the store moves to, before it is shown.
        store.SetAutoNavigateTo(Core.Identifiers.StoreItemType.OfferWall);
        nav.PushViewController(store, true);
    }

    public void OnDailyChallengeModeButtonClick()
    {
        if (ignoreButtons || dailyChallengeViewController == null) return;
        KZEvents.TrackClickedMainMenuButton("Daily Challenge");
        InitializeAndStartDailyChallenge();
    }

    /// <summary>Checks the track pieces' version, holds the day's challenge, finds an opponent and goes to the race.</summary>
    public void InitializeAndStartDailyChallenge()
    {
        // Checked first, so an offline player gets a clear message and the input is never blocked.
        if (!AppInfo.IsOnline)
        {
            PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET);
            return;
        }
        var service = DailyChallengeController.Instance;
        if (service == null) return;
        // Stays blocked through the version check, the set-up and the search; each way out below
        // has to free it again.
        SetIgnoreInput(true);
        PopupUtil.Show(PopupUtil.POPUP_LOADING_MATCH_LIST);
        service.HasValidGameversionForTrackpieces((valid, hadError) =>
        {
            // The error is tested first, because valid says nothing useful after a failed request.
            // ShowErrorPopup closes the loading popup itself.
            if (hadError)
            {
                ShowErrorPopup();
                return;
            }
            // Closed before the branches below, so neither the update popup nor the search opens
            // on top of it.
            PopupUtil.Close(PopupUtil.POPUP_LOADING_MATCH_LIST, true, PopupActionType.Close);
            if (!valid)
            {
                SetIgnoreInput(false);
                ShowAppUpdatePopup(service);
                return;
            }
            // The steps are chained: the search begins once the challenge is held, and the race
            // once the search succeeds. The other two search callbacks just free the input, while
            // a failed set-up ends in the error popup.
            service.InitializeDailyChallengeMode(
                () => service.StartMatchmakingSearch(StartDailyChallengeRace, () => SetIgnoreInput(false), () => SetIgnoreInput(false)),
                ShowErrorPopup);
        });
    }

    private void StartDailyChallengeRace()
    {
        SetIgnoreInput(false);
        var service = DailyChallengeController.Instance;
        if (service == null) return;
        // Without an opponent the race is against the league's target, which the race's start screen names.
        if (service.CurrentOtherPlayer == null) Engine.Platform.Log.Info("MainMenuViewController::StartDailyChallengeRace no opponent was found, racing the league's target");
        // The track has to be in place before the selection screen opens, since the race is
        // started from there.
        service.InsertEndlessTrackForSelectedDailyChallengeRace();
        packContentsDisplay?.SetVisibility(false);
        SelectionViewController.Show(LevelSelectionType.DailyChallenge, SelectionType.Ride, false);
    }

    private void ShowErrorPopup()
    {
        SetIgnoreInput(false);
        // Closes the loading popup first, so the error is not shown beneath or behind it.
        if (PopupUtil.IsShowingAnyPopup) PopupUtil.Close(PopupUtil.POPUP_LOADING_MATCH_LIST, true, PopupActionType.Close);
        PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC);
    }

    public void OnDailyChallengeLeaderboardButtonClick()
    {
        if (ignoreButtons || dailyChallengeViewController == null) return;
        KZEvents.TrackClickedMainMenuButton("Daily Challenge Leaderboard");
        // Opens the daily challenge's screen itself, without the version check or search that the
        // play button runs.
        NavigationController?.PushViewController(dailyChallengeViewController, true);
    }

    public void OnSettingsButtonClick()
    {
        if (ignoreButtons || MainMenuViewControllerReferencer.SettingsViewController is not { } settings) return;
        KZEvents.TrackClickedMainMenuButton("Settings");
        packContentsDisplay?.SetVisibility(false);
        settings.SetUseLocalBackButton(false);
        NavigationController?.PushViewController(settings, true);
    }

    public void OnSocialButtonClick()
    {
        if (ignoreButtons) return;
        KZEvents.TrackClickedMainMenuButton("Social");
        // Blocked until OnAchievementsLoaded answers, so the list cannot be requested twice.
        SetIgnoreInput(true);
        Game.Services.Achievements.SocialAchievements.LoadAchievements(OnAchievementsLoaded, silent: false);
    }

    /// <summary>The games service's achievement list has come (or not): its screen opens, or the player is told.</summary>
    public void OnAchievementsLoaded(bool succes, IReadOnlyList<Game.Services.Achievements.PlatformAchievement>? achievements)
    {
        SetIgnoreInput(false);
        if (succes) Game.Services.Achievements.SocialAchievements.Platform.ShowAchievementsUI();
        else PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC);
    }

    public void OnWatchVideoButtonClick()
    {
        if (ignoreButtons) return;
        KZEvents.TrackClickedMainMenuButton("Watch Video");
        KZEvents.TrackShowVideoAdEvent("Diamonds Button ( Main Menu Screen )");
        // Set before the ad starts, because the callback grants according to this value.
        location = LocationDiamondsOnly;
        VostrelAds.Instance.ShowRewardAd(OnCallback_RewardAd, "Reward_For_Diamonds_MainMenu");
    }

    public void GiftboxDiamondSpinButtonClick()
    {
        KZEvents.TrackClickedMainMenuButton("Giftbox mainmenu");
        KZEvents.TrackShowVideoAdEvent("Special Offer");
        location = LocationDiamondSpinOffer;
        // The win-rate button goes away while the spin's video is requested.
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        VostrelAds.Instance.ShowRewardAd(OnCallback_RewardAd, "Giftbox_diamond_prizewheel_mainmenu");
    }

    public void WinRateGiftDiamondSpinOpenButtonClick()
    {
        // Button and panel take turns: opening one hides the other, and the close handler reverses
        // it.
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(true);
    }

    public void WinRateGiftboxDiamondSpinCloseButtonClick()
    {
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(true);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
        // Set before the update below, which reads it to choose the idle state.
        skip_playing_giftbox_fall = true;
        UpdateAdAvailability(true);
    }

    /// <summary>The rewarded video's answer: a watched one grants the offer that started it.</summary>
    public void OnCallback_RewardAd(bool success)
    {
        SetIgnoreInput(false);
        // An aborted or failed video grants nothing, but the input has already been freed.
        if (!success) return;
        switch (location)
        {
            case LocationDiamondsOnly:
                RewardManager.Reward(RewardSource.RewardDoubler, "Menu", RewardManager.AdKeyMainMenu);
                break;
            case LocationDiamondSpinOffer:
                RewardManager.Reward(RewardSource.PrizeWheel, LocationDiamondSpinOffer, DiamondSpinWheel);
                // Set with the objects hidden, so a later change in ad availability does not bring
                // the box back.
                giftboxSpent = true;
                objectGiftboxSpriteHolder?.SetActive(false);
                objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
                objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
                break;
        }
    }
}
