/*
 * Runs the selection screen's try-outs and opens its packs. A video try-out goes from
 * OnTryOutButtonClick to the rewarded ad and back through OnCallback_RewardAd, then registers the
 * try-out, selects the item, saves and starts the level. Later, TryShowTryoutPurchaseView reads
 * the tried identifier from the save and opens pack contents or the offer popup, whose callbacks
 * show the bought item or lead on to diamonds. Packs open through ShowPackView,
 * OnClickedPackPreviewButton and PushPackContents, which rely on the navigation stack and panel
 * flags shared with the rest of the class.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Data.Levels;
using Game.Data.Packs;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Progression;
using Game.Progression.Store;
using Game.Progression.TryOuts;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Selection;

// Try-outs of rides and characters, the offer after a try-out race, and every way the screen opens a pack.
public sealed partial class SelectionViewController
{
    public const string TryOutAdPlacement = "Reward_For_TryOutSelection";
    public const string TryOutAdReason = "Try-out Button ( Selection Screen )";

    public IAPPackView? iapPackView;
    public PackPreviewViewController? packPreviewView;
    public TryOutOfferPopup? tryOutOfferPopup;
    public TryOutRecommendedRidePopup? tryOutRecommandedRideOrCharacterPopup;

    /// <summary>
    /// The last promoted pack, written by both promotion helpers; the name is "pack" plus the id,
    /// so id 4 gives "pack4".
    /// </summary>
    [NotCopied] public int allpack_id;
    [NotCopied] public string allpack_name = "";
    /// <summary>
    /// These delegates are created on first use and then reused, so repeated clicks hand over the
    /// same instance.
    /// </summary>
    [NotCopied] private Action<bool>? onCallbackRewardAd;
    [NotCopied] private Action<string>? onTryoutPurchaseSuccess;
    [NotCopied] private Action<int>? onTryoutFailedNoDiamonds;
    [NotCopied] private Action? onPackViewCloseRequest, onSwitchSelectionView;

    /// <summary>The analytics location of the promotion buttons: the last rewarded-ad offer's, empty until one set it.</summary>
    private string PromotionLocation => location;

    private static PlayerData Save => GameController.PlayerData;

    /// <summary>
    /// Needs the data sheet to be loaded; the ! does no check at run time.
    /// </summary>
    private static Game.Data.Sheet.ParsedDataSheet Sheet => GameController.DataSheet!;

    /// <summary>
    /// Passed on as the location of pack popups and previews.
    /// </summary>
    private string TabLocation => SelectionType switch
    {
        SelectionType.Character => "Character Selection",
        SelectionType.Ride => "Ride Selection",
        SelectionType.IAPPack => "Pack Selection",
        _ => "",
    };

    // ---- try-out of the viewed item ---------------------------------------------------------------

    /// <summary>Whether the try-out-by-video button may show for the viewed ride (a video must be loaded as well).</summary>
    public bool ShouldShowPackTryoutButton()
    {
        // The pack lookup and the already-tried check go by the viewed ride's identifier, so a
        // ride that no pack holds keeps the button hidden, and so does having no level type
        // selected.
        var tryOuts = Save.TryOuts;
        return tryOuts.IsTryOutAvailable() && !PlayerOwnsSelectable
            && Sheet.IAPPacks.TryGetPackWithContent(currentViewingRideSkinIdentifier, out _)
            && SelectedLevelType != LevelSelectionType.None
            && !tryOuts.DidTryOutPackFromRideId(currentViewingRideSkinIdentifier);
    }

    /// <summary>The try-out-by-video button: first the video, then (watched) the try-out race.</summary>
    public void OnTryOutButtonClick(bool didWatchVideo)
    {
        var tryOuts = Save.TryOuts;
        // Checked on both passes: an item already tried, alone or through its ride's pack, shows
        // no video and starts no race.
        if (tryOuts.DidTryOutId(currentViewingSkinIdentifier) || tryOuts.DidTryOutPackFromRideId(currentViewingRideSkinIdentifier)) return;
        // The first pass ends here. The ad's callback calls this method again with true, so
        // nothing below runs until a video has succeeded.
        if (!didWatchVideo)
        {
            KZEvents.TrackShowVideoAdEvent(TryOutAdReason);
            onCallbackRewardAd ??= OnCallback_RewardAd;
            VostrelAds.Instance.ShowRewardAd(onCallbackRewardAd, TryOutAdPlacement);
            return;
        }
        // The selection from before the try-out is handed over with the tried item, so it has to
        // be read before SaveSkinSelection replaces it.
        var current = SelectionType switch
        {
            SelectionType.Ride => Save.RideSkinSelections.GetSelectedIdentifier(),
            SelectionType.Character => Save.CharacterSkinSelections.GetSelectedIdentifier(),
            _ => "",
        };
        var tried = currentViewingSkinIdentifier;
        // A refusal returns before the selection, the save or the level start is touched.
        if (!tryOuts.TryOutIdentifier(current, tried)) return;
        // The selection is stored first, then the record and its owned entry are re-read so that
        // UpdateUserValues redraws from current data. The save is written before the level starts,
        // so it already holds the try-out.
        SaveSkinSelection(true);
        currentVisualData = GetDataSelectable(tried);
        currentPlayerSelectableUnlock = GetOwnedSelectable(tried);
        UpdateUserValues(false);
        GameController.SaveLocalPlayerData();
        var name = currentVisualData?.name ?? "UNKOWN";
        if (SelectionType == SelectionType.Ride) KZEvents.TrackTryoutRide(name, "CharacterRide Right Panel");
        else if (SelectionType == SelectionType.Character) KZEvents.TrackTryoutCharacter(name, "CharacterRide Right Panel");
        selectionStartController?.OnStartLevelButtonClicked(true);
    }

    public void OnCallback_RewardAd(bool success)
    {
        // The redraw also runs after a failed video; after a successful one it follows the whole
        // try-out path, level start included.
        if (success) OnTryOutButtonClick(true);
        UpdateUserValues(false);
    }

    // ---- try-out of the level's recommended ride ----------------------------------------------------

    /// <summary>The start button's offer of the recommended ride; false when no offer can show (the start goes on).</summary>
    public bool ShowTryOutRecommendedRide(string rideIdentifier, bool showForcedRecommendedRide)
    {
        var popup = tryOutRecommandedRideOrCharacterPopup;
        if (popup == null || Tutorial.ShouldPlay) return false;
        // With no ride to offer, the level is started here and true is returned, so the caller
        // must not start it again.
        if (string.IsNullOrEmpty(rideIdentifier))
        {
            selectionStartController?.OnStartLevelButtonClicked(true);
            return true;
        }
        // The first callback takes the try-out, the second declines it and starts the level with
        // the current selection. The daily flag is set before the try-out starts, so the save
        // written there includes it.
        popup.ShowRide(rideIdentifier, showForcedRecommendedRide, () =>
        {
            if (showForcedRecommendedRide) Save.HasUsedForcedTryoutToday = true;
            OnStartTryoutRecommendedRide();
        }, () =>
        {
            popup.Hide();
            selectionStartController?.OnStartLevelButtonClicked(true);
        });
        return true;
    }

    public void OnStartTryoutRecommendedRide()
    {
        // The ride is read from the selected level at the moment of the click; a level without one
        // passes an empty identifier, which StartTryoutWithRecommendedRide turns away.
        var ride = LevelModel.SelectedLevel.value.recommendedRide;
        StartTryoutWithRecommendedRide(ride?.identifier ?? "");
    }

    public void StartTryoutWithRecommendedRide(string rideIdentifier)
    {
        var save = Save;
        // No video is involved here and the ride need not be the viewed one, so the selection is
        // written straight to the save. The old selection is read as an argument before SelectSkin
        // replaces it.
        if (rideIdentifier.Length == 0 || !save.TryOuts.TryOutIdentifier(save.RideSkinSelections.GetSelectedIdentifier(), rideIdentifier)) return;
        save.RideSkinSelections.SelectSkin(rideIdentifier);
        KZEvents.TrackTryoutRide(Sheet.Rides.GetRideByIdentifier(rideIdentifier)?.name ?? "UNKOWN", "Recommended Popup");
        GameController.SaveLocalPlayerData();
        tryOutRecommandedRideOrCharacterPopup?.Hide();
        selectionStartController?.OnStartLevelButtonClicked(true);
    }

    // ---- after a try-out race ----------------------------------------------------------------------

    /// <summary>Offers the last tried item once: its pack's contents, or the try-out offer popup; true when something opened.</summary>
    public bool TryShowTryoutPurchaseView()
    {
        var nav = NavigationController;
        // The tried identifier is left in place here, so a later call can still make the offer
        // once this screen is on top.
        if (nav == null || nav.TopViewController != this) return false;
        var tryOuts = Save.TryOuts;
        var id = tryOuts.LatestTryingOutIdentifier ?? "";
        if (id.Length == 0) return false;
        bool isCharacter = IdentifierUtil.IsCharacterId(id), isRide = IdentifierUtil.IsRideId(id);
        // An item that is owned by now needs no offer, so its identifier is dropped.
        if ((isCharacter && Save.CharacterUnlocks.GetCharacterById(id) != null) || (isRide && Save.RideUnlocks.OwnsRide(id)))
        {
            tryOuts.LatestTryingOutIdentifier = "";
            return false;
        }
        // A ride held by a pack is offered through that pack, ahead of the single-item popup. The
        // identifier is cleared and saved before the push, so the offer counts as made whatever
        // PushPackContents returns.
        if (isRide && Sheet.IAPPacks.TryGetPackWithContent(id, out var pack) && pack != null)
        {
            tryOuts.LatestTryingOutIdentifier = "";
            GameController.SaveLocalPlayerData();
            return PushPackContents(pack);
        }
        if (tryOutOfferPopup == null) return false;
        DataSelectable? item = isCharacter ? Sheet.Characters.GetCharacterByIdentifier(id) : isRide ? Sheet.Rides.GetRideByIdentifier(id) : null;
        // Either a diamond price above 0 or a store product is enough: a cost of 0 with a product
        // passes, a cost of 0 without one is dropped, as is an identifier with no record.
        if (item == null || (item.diamondCost <= 0 && string.IsNullOrEmpty(item.iap)))
        {
            // Nothing to sell it for: a discount of no diamond price would give the item away.
            Log.Info("SelectionViewController::TryShowTryoutPurchaseView no diamond price or product for " + id);
            tryOuts.LatestTryingOutIdentifier = "";
            return false;
        }
        onTryoutPurchaseSuccess ??= OnTryoutPurchaseSuccess;
        onTryoutFailedNoDiamonds ??= OnTryoutFailedNoDiamonds;
        // The popup receives just the callbacks, not the item, and the tried identifier stays set
        // on this path.
        tryOutOfferPopup.Show(onTryoutPurchaseSuccess, onTryoutFailedNoDiamonds);
        return true;
    }

    public void OnTryoutPurchaseSuccess(string newSkinIdentifier)
    {
        var type = IdentifierUtil.IsRideId(newSkinIdentifier) ? SelectionType.Ride : SelectionType.Character;
        // When the bought item belongs to another tab, the preview skin is reset while
        // SelectionType still names the tab being left; the left panel is asked for on the ride
        // tab.
        if (type != SelectionType)
        {
            ResetPreviewSkinToMainSelectedSkin();
            shouldShowPanelLeft = type == SelectionType.Ride;
            SelectionType = type;
        }
        SwitchSelectionView();
        // Picks its record by SelectionType, so it has to come after the tab change.
        ClickSavedSelection();
    }

    public void OnTryoutFailedNoDiamonds(int diamondCost)
    {
        // The starter pack goes first when it can cover the shortage, the same first choice as in
        // HandleNotEnoughDiamondsToPurchaseSelectedSkin; otherwise the diamond popup opens for
        // this cost.
        if (Sheet.IAPPacks.TryGetStarterPack(out var starter) && starter != null && starter.CanPromoteForDiamondShortage(diamondCost))
        {
            PushPackContents(starter);
            return;
        }
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup?.ShowBuyDiamondsPopup(diamondCost, null);
    }

    public void OnPackTryoutPurchaseSuccess()
    {
        SwitchSelectionView();
        // Looks up the selected ride whatever tab is open; an identifier missing from the sheet
        // clicks nothing.
        if (Sheet.Rides.GetRideByIdentifier(Save.RideSkinSelections.GetSelectedIdentifier()) is { } ride) tableView?.OnCellClicked(ride);
    }

    private void ClickSavedSelection()
    {
        // Any tab other than Ride is read as Character; OnTryoutPurchaseSuccess has set
        // SelectionType to one of the two by then.
        DataSelectable? record = SelectionType == SelectionType.Ride
            ? Sheet.Rides.GetRideByIdentifier(Save.RideSkinSelections.GetSelectedIdentifier())
            : Sheet.Characters.GetCharacterByIdentifier(Save.CharacterSkinSelections.GetSelectedIdentifier());
        if (record != null) tableView?.OnCellClicked(record);
    }

    // ---- packs -------------------------------------------------------------------------------------

    /// <summary>Gives the pack-contents screen a pack and pushes it on a stack (this screen's unless given).</summary>
    private bool PushPackContents(DataIAPPack? pack, Game.UIKit.QPGUI.QPNavigationController? nav = null)
    {
        nav ??= NavigationController;
        var contents = MainMenuViewControllerReferencer.PackContentsViewController;
        // A push during a running transition is refused, and the false result tells the caller
        // that nothing opened.
        if (contents == null || nav == null || nav.IsInTransition) return false;
        // Set before the push, so the screen has its pack when it appears. A null pack keeps the
        // one the screen already holds.
        if (pack != null) contents.pack.value = pack;
        return nav.PushViewController(contents, true) != null;
    }

    /// <summary>Opens the pack popup: an animated pack goes straight to its preview, any other offers its buy button.</summary>
    public void ShowPackView(int cellPackIndex, string selectedIdentifier)
    {
        // Checked before anything else, so the side panels do not leave for a popup that will not
        // show.
        if (Tutorial.Step is 11 or 12 || iapPackView == null) return;
        if (!iapPackView.IsShowing) TakeShownPanelsOut();
        var row = Sheet.IAPPacks.GetById(cellPackIndex);
        // An id missing from the sheet counts as animated: it gets the preview button, and
        // clicking that logs the error in OnClickedPackPreviewButton.
        bool animated = row == null || row.showAnimatedPreview;
        // Stays off while the popup is up; OnPackViewCloseRequest turns it on again.
        PackHighlightEffect.shouldHighlight = false;
        // Held in a local so that a later preview click reports the tab that opened the popup,
        // even if the tab has changed since.
        var location = TabLocation;
        onPackViewCloseRequest ??= OnPackViewCloseRequest;
        if (animated)
            iapPackView.ShowPreviewButton(cellPackIndex, location, selectedIdentifier, () => OnClickedPackPreviewButton(cellPackIndex, selectedIdentifier, location), onPackViewCloseRequest);
        else
        {
            onSwitchSelectionView ??= SwitchSelectionView;
            iapPackView.ShowPurchaseButton(cellPackIndex, location, selectedIdentifier, onSwitchSelectionView, onPackViewCloseRequest);
        }
    }

    /// <summary>Each side panel that is in plays its out-effects from the start and is marked out.</summary>
    private void TakeShownPanelsOut()
    {
        // The flag keeps a panel that is already out from playing its out-effects twice.
        if (isShowingPanelLeft)
        {
            foreach (var e in panelLeftOutEffectGroups) { e?.ResetToStart(); e?.Play(true); }
            isShowingPanelLeft = false;
        }
        if (isShowingPanelRight)
        {
            foreach (var e in panelRightOutEffectGroups) { e?.ResetToStart(); e?.Play(true); }
            isShowingPanelRight = false;
        }
    }

    public void OnPackViewCloseRequest()
    {
        PlayPanelEffects();
        PackHighlightEffect.shouldHighlight = true;
    }

    /// <summary>Previews a pack: an animated one on the preview screen, the starter pack on the contents screen.</summary>
    public void OnClickedPackPreviewButton(int packId, string selectedIdentifier, string location)
    {
        var pack = Sheet.IAPPacks.GetById(packId);
        if (pack == null)
        {
            Log.Error("No pack was found with the pack id " + packId);
            return;
        }
        if (pack.showAnimatedPreview)
        {
            tableView?.PlayOutEffect();
            var nav = NavigationController;
            if (packPreviewView == null || nav == null) return;
            // Set before the push, so it already holds if the push disables this screen.
            shouldIgnoreResettingOfSkinOnDisable = true;
            packPreviewView.SetData(pack, location, selectedIdentifier);
            nav.PushViewController(packPreviewView, true);
            return;
        }
        // A pack without an animated preview opens something just when its id is the save's
        // starter pack index; the null leaves the contents screen's own pack in place.
        if (packId == Save.Packs.StarterPackIndex) PushPackContents(null);
    }

    /// <summary>From a pack cell or the pack panel.</summary>
    public void OnPackPreviewButtonClick(int pack) => OnClickedPackPreviewButton(pack, "pack" + pack, "Pack Selection");

    /// <summary>From a publisher splash-screen campaign.</summary>
    public void OnPackPreviewButtonClickFromCindralSplashScreen(int pack) => OnClickedPackPreviewButton(pack, "pack" + pack, "CindralSplashScreen");

    /// <summary>Previews the pack that holds the viewed item; an item of no pack logs and opens nothing.</summary>
    public void OnPackPreviewButtonClick()
    {
        var id = currentViewingSkinIdentifier;
        if (!Sheet.IAPPacks.TryGetPackWithContent(id, out var pack) || pack == null)
        {
            Log.Warning("SelectionViewController::OnPackPreviewButtonClick no pack holds " + id);
            return;
        }
        // Passes the viewed item's identifier on, where the overloads taking a pack id build one
        // such as "pack4".
        OnClickedPackPreviewButton(pack.id, id, TabLocation);
    }

    /// <summary>
    /// Goes through the popup and its preview button, whereas the character and vehicles buttons
    /// push the contents screen directly.
    /// </summary>
    public void AllPackButtonClick() => PreviewPromotedPack(4);

    /// <summary>
    /// The pack depends on the edition: Ostra gives id 20, named "pack20", and an edition not
    /// listed falls to 22.
    /// </summary>
    public void SpecificVehiclesPackButtonClick() => PreviewPromotedPack(KZConstants.GAME_TYPE switch
    {
        GameType.Original => 17,
        GameType.Ostra => 20,
        _ => 22,
    });

    public void AllCharacterPackButtonClick() => OpenPromotedPackContents(0);

    public void AllVehiclesPackButtonClick() => OpenPromotedPackContents(3);

    private void PreviewPromotedPack(int packId)
    {
        allpack_id = packId;
        allpack_name = "pack" + packId;
        if (iapPackView == null) return;
        // Copied to locals so that the click handler keeps this pack even after another promotion
        // button has overwritten the shared fields.
        int id = allpack_id;
        string name = allpack_name, location = PromotionLocation;
        // No close callback is given: this path leaves the side panels and the highlight alone, so
        // closing has nothing to restore.
        iapPackView.ShowPreviewButton(id, location, name, () => OnClickedPackPreviewButton(id, name, location), null);
    }

    private void OpenPromotedPackContents(int packId)
    {
        allpack_id = packId;
        allpack_name = "pack" + packId;
        // Pushes on the main menu's stack; when that is null, PushPackContents falls back to this
        // screen's own.
        PushPackContents(Sheet.IAPPacks.GetById(packId), MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController);
    }

    /// <summary>A screen back press closes this Part's popups first; true when one was closed.</summary>
    private bool CloseTryOutOrPackPopup()
    {
        // One press closes one popup, tried in this order, so two open popups take two presses;
        // false leaves the press to the caller.
        if (iapPackView is { IsShowing: true } packView)
        {
            packView.OnCloseRequest();
            return true;
        }
        if (tryOutRecommandedRideOrCharacterPopup is { IsShowing: true } recommended)
        {
            recommended.Hide();
            return true;
        }
        if (MainMenuViewControllerReferencer.InstantCurrencyBuyPopup is { IsShowing: true } currency)
        {
            currency.Hide();
            return true;
        }
        if (tryOutOfferPopup is { IsShowing: true } offer)
        {
            offer.Hide();
            return true;
        }
        return false;
    }
}
