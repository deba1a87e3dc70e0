/*
 * Runs the full-screen preview of a pack, from opening through purchase to leaving. Open routes
 * starter packs to the contents screen and otherwise calls SetData before pushing this controller,
 * because ViewWillAppear relies on the pack, the origin and the counts stored there. The 3D
 * staging belongs to PreviewModeHandler: SetData loads the pack into it, ViewWillAppear starts it
 * and Back ends it. Back and purchases stay blocked until ViewDidAppear, while OnFrame keeps the
 * offer countdown up to date.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Utilities;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>
/// The full-screen preview of one pack: its riders parade in 3D (<see cref="PreviewModeHandler"/>) under its
/// name, counts of characters, rides and diamonds, an offer countdown and a buy button; back or continue leaves.
/// </summary>
public sealed class PackPreviewViewController : QPViewController
{
    /// <summary>
    /// Compared as a whole with the origin given to SetData; a match hides the back button and
    /// shows the continue button. The origin text also goes into the tracking events, so changing
    /// it changes what is reported.
    /// </summary>
    public const string OriginPromo = "Promo Popup ( Coming from gameplay )";

    public List<QPEffectsGroupPlayer?> loopingEffectsToStart = new();
    public Text? textAlsoRemovesAds, textPackName, textCharacters, textCharactersPlus, textCharactersValue, textRides, textRidesPlus, textRidesValue, textDiamondsValue, limitedOfferTimeText;
    public Image? imageDiamond;
    public IAPPackView.PurchaseButton buttonPurchaseNormal = new();
    public SceneObject? buttonContinue, statsPanelObject, buyPanelObject, saleBadge;
    public PreviewModeHandler? previewModeHandler;
    /// <summary>The drag area that moves the preview camera.</summary>
    public PreviewCameraNav? cameraNav;

    private DataIAPPack? pack;
    private string originLocation = "", selectedIdentifier = "";
    private bool didComeFromGameplay, inputIsBlocked, backButtonIsBlocked, shouldShowLimitedOffer, isPurchasing;
    private float updateTextVisualsRefreshCooldown;
    private int numberOfCharacters, numberOfRides, numberOfDiamonds;
    private Action? externalBackButtonAction;

    public bool IsShowing { get; private set; }

    /// <summary>
    /// A cached reference that MenuBackground looks up again when it is unset or its object is no
    /// longer alive, for instance after the scene was unloaded.
    /// </summary>
    private MainMenuBackgroundCamera? mainMenuBackgroundCamera;

    /// <summary>The showroom's background camera, found in its scene once that scene is loaded.</summary>
    private MainMenuBackgroundCamera? MenuBackground => mainMenuBackgroundCamera is { IsAlive: true } found ? found
        : mainMenuBackgroundCamera = Game.Core.Scenes.SceneContainerObject.GetReference(Game.Core.Constants.KZConstants.C_SCENE_CHARACTERRIDEINMENU)?.GetComponentInChildren<MainMenuBackgroundCamera>(true);
    public DataIAPPack? Pack => pack;
    public bool ShouldShowLimitedOffer => shouldShowLimitedOffer;

    /// <summary>
    /// A handler assigned to the field wins over the one registered for the running world.
    /// </summary>
    private PreviewModeHandler? Preview => previewModeHandler ?? PreviewModeHandler.Instance;

    /// <summary>Shows a pack on a stack: a starter pack on the contents screen, any other in this preview.</summary>
    public static void Open(QPNavigationController? navigation, DataIAPPack pack, string origin, string identifier)
    {
        if (navigation == null || navigation.IsInTransition) return;
        if (pack.IsStarterPack())
        {
            if (MainMenuViewControllerReferencer.PackContentsViewController is not { } contents) return;
            // Set before the push so that the contents screen already has its pack when it comes
            // up.
            contents.pack.value = pack;
            navigation.PushViewController(contents, true);
            return;
        }
        if (MainMenuViewControllerReferencer.PackPreviewViewController is not { } preview) return;
        preview.SetData(pack, origin, identifier);
        navigation.PushViewController(preview, true);
    }

    /// <summary>
    /// Prepares the screen for one showing and resets its input flags; it must run before each
    /// push, since Back does nothing unless IsShowing has been set here.
    /// </summary>
    public void SetData(DataIAPPack data, string origin, string identifier)
    {
        pack = data;
        originLocation = origin ?? "";
        selectedIdentifier = identifier ?? "";
        didComeFromGameplay = originLocation == OriginPromo;
        inputIsBlocked = false;
        IsShowing = true;
        // Lifted in ViewDidAppear, so neither Back nor a purchase can run while the screen is
        // still sliding in.
        backButtonIsBlocked = true;
        if (Preview is { } preview)
        {
            preview.LoadPackData(data);
            // The counts are copied because the handler's own figures do not last: its Hide zeroes
            // the diamonds and empties the batches.
            numberOfCharacters = preview.GetNumberOfCharactersInPack();
            numberOfRides = preview.GetNumberOfRidesInPack();
            numberOfDiamonds = preview.diamondsInPack;
        }
    }

    public override void ViewWillAppear()
    {
        externalBackButtonAction ??= Back;
        PlayerStatsView.SetBackAction(externalBackButtonAction);
        buyPanelObject?.SetActive(true);
        // Decided once per appearance; it drives the sale badge here and lets OnFrame run the
        // countdown.
        shouldShowLimitedOffer = pack != null && GameController.DataSheet!.IAPPacks.PackIsOnCooldown(pack);
        saleBadge?.SetActive(shouldShowLimitedOffer);
        PlayerStatsView.CanPlayTransition = false;
        if (MainMenuViewControllerReferencer.PlayerStatsView is { } bar)
        {
            bar.HidePlayerStats();
            if (didComeFromGameplay) bar.HideBackButton(); else bar.ShowBackButton();
        }
        buttonContinue?.SetActive(didComeFromGameplay);
        FillValues();
        if (pack != null)
        {
            // The product id picks the staging. Both tests are case-sensitive and match anywhere
            // in the id, the second only with its leading dot.
            bool ramp = pack.iap.Contains("alloutfits", StringComparison.Ordinal) || pack.iap.Contains(".allvehiclepack", StringComparison.Ordinal);
            // Show builds its pools from the lists that LoadPackData filled in SetData, so the
            // pack has to be loaded by now.
            Preview?.Show(ramp);
            // Drags on the nav area then move the preview camera itself; without a camera the
            // transform is null and OnDrag ignores them.
            if (cameraNav != null) cameraNav.cameraTransform = Preview?.previewCamera?.Transform;
            KZEvents.TrackPreviewPackPopupClick(pack.iap, "Open", selectedIdentifier, originLocation);
        }
    }

    /// <summary>
    /// Shows only the groups the pack contains, with a plus sign tied to its neighbours: 3
    /// characters, 2 rides and 0 diamonds give characters, a plus and rides, while the second plus
    /// and the diamond icon stay hidden.
    /// </summary>
    private void FillValues()
    {
        textAlsoRemovesAds?.Object.SetActive(!GameController.PlayerData.purchasedAnyIAP);
        if (pack != null && textPackName != null) textPackName.Value = QPLocalization.GetTranslation(pack.titleKey);
        int c = numberOfCharacters, r = numberOfRides, d = numberOfDiamonds;
        Show(textCharacters, c > 0);
        Show(textCharactersValue, c > 0, c);
        Show(textCharactersPlus, c > 0 && r > 0);
        Show(textRides, r > 0);
        Show(textRidesValue, r > 0, r);
        Show(textRidesPlus, r > 0 && d > 0);
        imageDiamond?.Object.SetActive(d > 0);
        Show(textDiamondsValue, d > 0, d);
        buttonPurchaseNormal.SetTexts(QPLocalization.GetTranslation(ProductPriceButton.BUY_LOCALIZATION_KEY), pack != null ? StorePurchases.PriceOf(StorePurchases.ProductIdOf(pack)) : "");
    }

    /// <summary>
    /// Without a value only the visibility changes and the label keeps its text, as the captions
    /// and plus signs need.
    /// </summary>
    private static void Show(Text? text, bool on, int? value = null)
    {
        if (text == null) return;
        text.Object.SetActive(on);
        if (value.HasValue) text.Value = value.Value.ToString(CultureInfo.InvariantCulture);
    }

    public override void ViewDidAppear()
    {
        GameController.Instance?.HideWorldmapView();
        if (pack != null) MenuBackground?.FadeToBackground(GameController.DataSheet!.IAPPacks.GetBackgroundType(pack.id));
        statsPanelObject?.SetActive(false);
        KZEvents.SetCurrentScreen("Pack Preview");
        foreach (var e in loopingEffectsToStart) e?.Play(true);
        backButtonIsBlocked = false;
    }

    public override void ViewWillDisappear()
    {
        if (externalBackButtonAction != null) PlayerStatsView.ClearBackAction(externalBackButtonAction);
        // Undoes the fade made in ViewDidAppear by going back to the background of the player's
        // selected ride.
        MenuBackground?.SetBackgroundForRide(SelectedRideStats.Identifier.value);
        if (MainMenuViewControllerReferencer.PlayerStatsView is { } bar)
        {
            bar.ShowPlayerStats();
            bar.ShowBackButton();
        }
    }

    protected override void OnFrame()
    {
        if (limitedOfferTimeText == null || !shouldShowLimitedOffer || pack == null) return;
        // The label is refreshed about five times a second instead of each frame. Unscaled time
        // keeps that pace when the ramp staging changes the time scale. The cooldown starts at 0,
        // so the first frame with a running offer writes the text at once.
        if (updateTextVisualsRefreshCooldown > 0f)
        {
            updateTextVisualsRefreshCooldown -= Time.UnscaledDeltaTime;
            return;
        }
        updateTextVisualsRefreshCooldown = 0.2f;
        int left = GameController.PlayerData.CooldownTimes.GetTimeLeftInSecondsOnCooldown(pack.limitedOfferKey);
        if (left <= 0)
        {
            LimitedOfferEnded();
            return;
        }
        limitedOfferTimeText.Value = OfferTimeText(left);
    }

    /// <summary>"hh:mm:ss" from an hour on, "mm:ss" below.</summary>
    public static string OfferTimeText(int seconds) =>
        seconds >= 3600 ? TimeToStringUtil.SecondsToStringHHMMSS(seconds) : TimeToStringUtil.SecondsToStringMMSS(seconds);

    /// <summary>
    /// Clearing shouldShowLimitedOffer stops the countdown in OnFrame, so this runs once when the
    /// time is up.
    /// </summary>
    public void LimitedOfferEnded()
    {
        saleBadge?.SetActive(false);
        FillValues();
        shouldShowLimitedOffer = false;
    }

    public void OnNoThanksClicked()
    {
        // The flag stays set until the next SetData, so repeated clicks report a single Close
        // event per showing.
        if (inputIsBlocked) return;
        if (pack != null) KZEvents.TrackPreviewPackPopupClick(pack.iap, "Close", selectedIdentifier, originLocation);
        inputIsBlocked = true;
        Back();
    }

    /// <summary>
    /// Leaves by the same route as the no-thanks button, so this exit is tracked as a Close as
    /// well.
    /// </summary>
    public void CheckIfUserAlreadyHasBoughtPack()
    {
        if (pack != null && GameController.PlayerData.Packs.DidBuyPack(pack.id)) OnNoThanksClicked();
    }

    public void OnPurchasePack()
    {
        if (pack is not { } bought || isPurchasing || backButtonIsBlocked) return;
        isPurchasing = true;
        // The callback works on the captured pack, so the reward matches what was paid for even if
        // SetData has put another pack in the field by then.
        StorePurchases.BuyPack(bought, ok =>
        {
            isPurchasing = false;
            if (!ok) return;
            // The bundle of all characters and rides is rewarded under the general IAP source,
            // other packs under the pack source.
            var source = bought.packRewardKey == "pack_all_character_ride" ? RewardSource.IAP : RewardSource.IAPPack;
            RewardManager.Reward(source, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(bought.id) }, StorePurchases.Location);
            Back();
            // Back normally has hidden the stage already, and Hide then returns at once; this call
            // counts when Back returned early.
            Preview?.Hide();
        });
    }

    public override void Back()
    {
        if (backButtonIsBlocked || !IsShowing) return;
        // Cleared before the pop, so a second call during the transition returns above and cannot
        // pop the screen underneath.
        IsShowing = false;
        Preview?.Hide();
        NavigationController?.PopViewController(true);
    }
}
