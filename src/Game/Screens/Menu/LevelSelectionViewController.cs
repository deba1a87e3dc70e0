/*
 * Runs the screen over the world map and decides where the player goes from it. On appearing it
 * shows the map, consumes the navigation tokens in the player data (open the store, or select the
 * level just raced) and, after a short delay, may offer a pack. A tapped node or the play button
 * leads to the ride selection or the level creator. The screen shares the player stats bar's back
 * action with other screens, so it installs its own and clears only that one. A second class fills
 * the popup of a star-locked node.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression;
using Game.Progression.Store;
using Game.Progression.Tutorials;
using Game.Screens.Menu.WorldMap;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Promo;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>
/// The screen over the world map: the star total, the bottom bar with the play and level-editor buttons, the
/// pack widget, the world-map pack tease, and a chosen node leads to the race or the level creator.
/// </summary>
public sealed class LevelSelectionViewController : QPViewController
{
    public const string Location = "Level Select";
    /// <summary>
    /// Key under which CheckToShowWorldmapTease both reads and stamps its cooldown, so the two uses
    /// must stay the same.
    /// </summary>
    public const string WorldmapTeaseCooldown = "worldmap_pack_tease";
    /// <summary>
    /// Used twice by OnGoToStoreDiamonds: as the cooldown key that tells whether the offer runs,
    /// and as the key that finds its store item.
    /// </summary>
    public const string LimitedOfferDiamondsKey = "limited_offer_diamonds";

    public QPEffectsGroupPlayer? effectIn, effectOut;
    public StoreViewController? storeViewController;
    public Selection.SelectionViewController? selectionViewController;
    public IAPStoreView? storeIAPPopupView;
    public IAPPackView? packIAPPopupView;
    public PackContentDisplay? packContentsDisplay;
    public Text? starCount;

    /// <summary>
    /// Set when a level node is chosen. ViewWillDisappear then leaves the map alone, because
    /// NavigateToRideSelectForNormalLevel has hidden it itself.
    /// </summary>
    public bool IsShowingPopup { get; private set; }
    /// <summary>
    /// Kept in a field so ViewWillDisappear can compare the installed action with this same
    /// delegate.
    /// </summary>
    private Action? externalBackButtonAction;
    /// <summary>
    /// isShowingBottomUI pairs the two effects: effectIn plays only while it is false, effectOut
    /// only while it is true.
    /// </summary>
    private bool isShowingBottomUI, ignoreButtons, isNavigatingToMainMenu;

    public static PlayerData PlayerData => GameController.PlayerData;
    public static Data.Sheet.ParsedDataSheet? DataSheet => GameController.DataSheet;
    public static GameController? GameController => Core.GameController.Instance;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var save = Core.GameController.PlayerData;
        // A pending token means another screen or a level selection is about to follow, so the
        // bar's entry effect is held back.
        if (isShowingBottomUI || save.navigateToToken != NavigateToType.None || save.navigateToTokenTwo != NavigateToType.None) return;
        effectIn?.Play(true);
        isShowingBottomUI = true;
    }

    public override void ViewWillAppear()
    {
        MainMenuViewControllerReferencer.PlayerStatsView?.HidePlayerStats();
        PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= OnExternalBackButtonClick;
        if (starCount != null) starCount.Value = LevelModel.GetTotalStarsEarned().ToString(System.Globalization.CultureInfo.InvariantCulture);
        IsShowingPopup = false;
    }

    public override void ViewDidAppear()
    {
        // Frees the buttons that a chosen node or a back press had locked before the screen went
        // away.
        ignoreButtons = false;
        Core.GameController.Instance?.ShowWorldmapView();
        var save = Core.GameController.PlayerData;
        // Clearing the second token here keeps ShowTeasesAfterDelay from selecting a level on the
        // map while the tutorial step is shown.
        if (Tutorial.Step == 6)
        {
            Tutorial.ShowStep("step_7", 7);
            save.navigateToTokenTwo = NavigateToType.None;
        }
        if (save.navigateToToken == NavigateToType.Store)
        {
            // Cleared before the push, so coming back from the store does not open it again.
            save.navigateToToken = NavigateToType.None;
            // The screen assigned to this controller wins; the menu's shared store is the
            // fallback.
            var store = storeViewController ?? MainMenuViewControllerReferencer.StoreViewController;
            if (store != null) NavigationController?.PushViewController(store, true);
            packContentsDisplay?.SetVisibility(false);
            StartRoutine(ShowTeasesAfterDelay());
            if (CanvasGroup is { } group) group.Alpha = 1f;
        }
        else StartRoutine(ShowTeasesAfterDelay());
        packContentsDisplay?.SetVisibility(true);
        KZEvents.SetCurrentScreen("Level Selection");
    }

    private CanvasGroup? CanvasGroup => GetComponent<CanvasGroup>();

    public override void ViewWillDisappear()
    {
        // Another screen may have installed its own back action by now, and that one must survive.
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
        VostrelAds.Instance.HideBanner();
        // The screen's object goes inactive with it: the delayed hide runs on the persistent carrier.
        RoutineUtil.StartRoutineOnCarrier(HideBannerAfter(2f));
        if (isShowingBottomUI)
        {
            effectOut?.Play(true);
            isShowingBottomUI = false;
        }
        // With a node chosen the map is already hidden; on other ways out it is hidden here.
        if (!IsShowingPopup) Core.GameController.Instance?.HideWorldmapView();
        // On the way back to the main menu the pack widget is left as it is, since that screen
        // shows it too.
        if (!isNavigatingToMainMenu) packContentsDisplay?.SetVisibility(false);
    }

    private IEnumerator HideBannerAfter(float seconds)
    {
        yield return RoutineUtil.WaitForSeconds(seconds);
        HideBannerWithDelay();
    }

    /// <summary>Asks the SDK once more to hide its banner (a banner that loaded late).</summary>
    public void HideBannerWithDelay() => Sdk.Cindral.Instance.HideBannerAd();

    public IEnumerator ShowTeasesAfterDelay()
    {
        // The wait lets a popup or preview that opens with the screen appear first. A popup found
        // afterwards ends the routine, leaving the second token set for a later appearance.
        yield return RoutineUtil.WaitForSeconds(0.6f);
        if (PopupUtil.IsShowingAnyPopup) yield break;
        var save = Core.GameController.PlayerData;
        if (!PreviewModeHandler.IsShowingPreviewScreen)
        {
            CheckToShowWorldmapTease();
            if (save.navigateToToken is not (NavigateToType.None or NavigateToType.Worldmap)) packContentsDisplay?.SetVisibility(true);
        }
        // Only a return from a race continues past this point. The token is cleared before the
        // waits, so a second run of this routine does not repeat the selection.
        if (save.navigateToTokenTwo != NavigateToType.Worldmap_From_Game) yield break;
        save.navigateToTokenTwo = NavigateToType.None;
        while (!WorldController.Exists) yield return null;
        while (!WorldController.HasWorldLevelselectionsLoaded()) yield return null;
        // Reached once the world controller exists and its level selections are loaded, which the
        // two loops above poll for frame by frame.
        WorldController.Instance!.SelectLevel(LevelModel.SelectedLevel.value.levelID);
    }

    /// <summary>At most one pack offer per cooldown period, for the pack of the selected character's sex.</summary>
    public void CheckToShowWorldmapTease()
    {
        var sheet = Core.GameController.DataSheet;
        var save = Core.GameController.PlayerData;
        if (packIAPPopupView == null || sheet == null || Core.GameController.Instance is not { MayShowPromosOrPopups: true }) return;
        // An available starter pack takes precedence over this offer, and neither the tutorial nor
        // the remote switch lets it through.
        if (sheet.IAPPacks.TryGetStarterPack(out _) || Tutorial.ShouldPlay || Data.Settings.RemoteSettingsUtil.DisablePopupWhenComingFromMainmenu()) return;
        if (save.CooldownTimes.GetTimeLeftInSecondsOnCooldown(WorldmapTeaseCooldown) > 0) return;
        var setting = save.CharacterSkinSelections.GetSelectedSex() == Core.Identifiers.Sex.Female
            ? Data.Settings.DataSettingIdentifier.WorldmapGirlsPackID
            : Data.Settings.DataSettingIdentifier.WorldmapBoysPackID;
        int packId = sheet.Settings.GetInt(setting);
        // Both -1 and int.MinValue count as no pack configured; a pack already bought is not
        // offered again.
        if (packId is -1 or int.MinValue || save.Packs.DidBuyPack(packId)) return;
        // Stamped and saved before the popup opens, so an offer the player dismisses, or a run
        // that ends there, still uses up the period.
        save.CooldownTimes.SetCooldownUtcNow(WorldmapTeaseCooldown);
        Core.GameController.SaveLocalPlayerData();
        packIAPPopupView.ShowPurchaseButton(packId, Location, "", null, null);
    }

    /// <summary>The avatar has landed on a tapped node: a level opens the ride selection, the level-editor node the level creator.</summary>
    public void OnLevelNodeSelected(WorldNode levelNode)
    {
        // Any node that is not a WorldLevelNode is treated as the level-editor node.
        if (levelNode is not WorldLevelNode)
        {
            OpenLevelEditor();
            return;
        }
        IsShowingPopup = true;
        ignoreButtons = true;
        NavigateToRideSelectForNormalLevel();
    }

    /// <summary>The selection screen on its ride tab, set to start the selected level.</summary>
    public void NavigateToRideSelectForNormalLevel()
    {
        var selection = selectionViewController ?? MainMenuViewControllerReferencer.SelectionViewController;
        // A push during a running transition is refused, so a double tap cannot stack two
        // selection screens.
        if (NavigationController == null || NavigationController.IsInTransition) return;
        if (selection == null)
        {
            Log.Error("LevelSelectionViewController::NavigateToRideSelectForNormalLevel the menu holds no selection screen");
            return;
        }
        // Hidden here because ViewWillDisappear skips it when IsShowingPopup is set.
        Core.GameController.Instance?.HideWorldmapView();
        // Mode and tab are set before the push, so the screen appears already configured.
        selection.SetSelection(Selection.LevelSelectionType.Normal, Selection.SelectionType.Ride, true);
        NavigationController.PushViewController(selection, true);
        packContentsDisplay?.SetVisibility(false);
    }

    /// <summary>The level creator's tab of the player's own levels.</summary>
    public void OpenLevelEditor()
    {
        packContentsDisplay?.SetVisibility(false);
        NavigationController?.PushViewController(MainMenuViewControllerReferencer.CreateLevelViewController, true);
    }

    public void OnPlayButtonClick() => NavigateToRideSelectForNormalLevel();

    public void OnPress_LevelEditorButton()
    {
        if (ignoreButtons) return;
        // Tracked before the unlock check, so taps on a locked editor are counted as well.
        KZEvents.TrackClickedMainMenuButton("Level Editor");
        if (Core.GameController.PlayerData.LevelEditorModel.isUnlocked)
        {
            OpenLevelEditor();
            return;
        }
        // A locked editor leads to its promotion instead of the creator.
        packContentsDisplay?.SetVisibility(false);
        PromoScreenShower.Instance?.ShowPromo(PromoType.LevelEditor, 0f);
    }

    /// <summary>The player lacks diamonds: the diamond offer while it runs, else a starter pack that covers it, else the diamond popup.</summary>
    public void OnGoToStoreDiamonds(int diamondCost)
    {
        var sheet = Core.GameController.DataSheet;
        var save = Core.GameController.PlayerData;
        if (sheet == null) return;
        // Being on cooldown here means the limited offer is still running. The length pattern
        // rejects a null or empty product key, and the code then moves on to the starter pack.
        if (storeIAPPopupView != null && save.CooldownTimes.IsOnCooldown(LimitedOfferDiamondsKey)
            && sheet.StoreItems.GetStoreIAPByLimitedOffeyKey(LimitedOfferDiamondsKey) is { Length: > 0 } iap)
        {
            storeIAPPopupView.ShowPurchaseButton(iap, Location, null);
            return;
        }
        // The pack must cover the shortage, and its screen and an idle navigation controller must
        // exist. If one condition fails, the plain diamond popup below is used.
        if (sheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.CanPromoteForDiamondShortage(diamondCost)
            && MainMenuViewControllerReferencer.PackContentsViewController is { } contents && NavigationController is { IsInTransition: false } nav)
        {
            // The contents screen reads its pack from this variable, so it is set before the push.
            contents.pack.value = starter;
            nav.PushViewController(contents, true);
            return;
        }
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup?.ShowBuyDiamondsPopup(diamondCost, null);
    }

    public void OnExternalBackButtonClick()
    {
        // Setting ignoreButtons below makes a second back press stop here while the pop is
        // running.
        if (Tutorial.ShouldPlay || ignoreButtons) return;
        ignoreButtons = true;
        isNavigatingToMainMenu = true;
        NavigationController?.PopViewController(true);
    }

    public override void Back()
    {
        if (Tutorial.ShouldPlay || ignoreButtons) return;
        // Unlike the stats bar's back button, this path hides the pack widget explicitly and
        // leaves the navigation to the base class.
        packContentsDisplay?.SetVisibility(false);
        ignoreButtons = true;
        isNavigatingToMainMenu = true;
        base.Back();
    }
}

/// <summary>The popup of a star-locked node: how many stars open its gate.</summary>
public sealed class PopupViewControllerStarGate : PopupViewController
{
    public Text? starsRemainingText;

    /// <summary>
    /// Shows the level's full star requirement, without subtracting the stars already earned.
    /// </summary>
    public override void ViewWillAppear()
    {
        base.ViewWillAppear();
        if (starsRemainingText == null) return;
        // The clicked node names the level. Without one, the level after the selected one is used:
        // selected 12 gives 13, and no selected level gives 0 + 1 = 1.
        int level = WorldController.Instance?.LastClickedNode is { } node
            ? node.Identifier
            : (LevelModel.SelectedLevel.value?.levelID ?? 0) + 1;
        // A missing data sheet or an unknown level yields 0.
        int required = Core.GameController.DataSheet?.Levels.GetLevelById(level)?.starRequirement ?? 0;
        starsRemainingText.Value = required.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
