/*
 * Collects the payment for a single try-out and hands over to the caller's action once it is
 * settled. ShowRide stores the ride and the callbacks, starts the picture load, sets the pay
 * button and fills the stat comparison. Each pay button first checks that an attempt is left, then
 * charges diamonds or plays a video, and only success runs the try-out callback. Neither path
 * closes the popup itself; that is left to the caller through Hide, which switches the object off
 * after the closing effects have played.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Localization;
using Game.Core.Observables;
using Game.Core.Resources;
using Game.Data.Settings;
using Game.Data.Upgrades;
using Game.Progression.Store;
using Game.Progression.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;
using Game.Screens.Race;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Wallet;

namespace Game.Progression.TryOuts;

/// <summary>
/// Offers one race with the level's recommended ride, for diamonds or for a rewarded video, and shows how its
/// starting stats compare with the player's ride. The caller decides what a try-out does.
/// </summary>
public sealed class TryOutRecommendedRidePopup : BoostView
{
    /// <summary>
    /// Serves as the reason of the diamond charge, of the wallet event and of the video tracking
    /// event, so a change here alters all three.
    /// </summary>
    public const string PurchaseReason = "Try-out Button ( Recommended Popup )";
    public const string AdPlacement = "Reward_For_TryOutRecommended";

    public Text? subTitleText, diamondsCostText;
    public SceneObject? buyUsingDiamondsButton, buyUsingVideoAdButton;
    public Image? rideImage;
    public StatUpgradeDescription accelerationDesc = new(), speedDesc = new(), balanceDesc = new(), boostDesc = new();

    [NotCopied] private string rideIdentifier = "";
    /// <summary>
    /// The popup only keeps showForcedTryoutPopup for readers of the property; nothing in its own
    /// flow depends on it. isWaitingForAd blocks a second video request until the first one
    /// answers.
    /// </summary>
    [NotCopied] private bool showForcedTryoutPopup, isWaitingForAd;
    [NotCopied] private int diamondsCost;
    [NotCopied] private Action? hasWatchedAdOrHasPurchasedTryout, hasClickedClose;
    [NotCopied] private EventVariable<VostrelAds, bool>? subscribedAds;
    [NotCopied] private EventVariable<VostrelAds, bool>.EventDelegate? onAdChanged;
    [NotCopied] private Action<object?>? onSpriteLoaded;
    [NotCopied] private Action<bool>? onAdFinished;
    [NotCopied] private Routine? closing;

    public string RideIdentifier => rideIdentifier;
    public bool ShowForcedTryoutPopup => showForcedTryoutPopup;
    public int DiamondsCost => diamondsCost;

    /// <summary>The player's selected ride skin.</summary>
    public static string SelectedRideId => GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier();

    /// <summary>Fills and opens the popup for a ride; the callbacks are the caller's try-out and close actions.</summary>
    public void ShowRide(string identifier, bool forcedOffer, Action? onTryOut, Action? onClose)
    {
        rideIdentifier = identifier ?? "";
        hasWatchedAdOrHasPurchasedTryout = onTryOut;
        hasClickedClose = onClose;
        showForcedTryoutPopup = forcedOffer;
        // A wait left over from an earlier showing would otherwise keep the video button dead.
        isWaitingForAd = false;

        // Hidden until the new sprite arrives, so the picture of the previous ride is not shown
        // for this one.
        rideImage?.Object.SetActive(false);
        var ride = GameController.DataSheet!.Rides.GetRideByIdentifier(rideIdentifier);
        var path = ride?.GetLargeImagePath() ?? "";
        if (path.Length > 0 && ResourceLoader.Instance is { } loader)
        {
            if (subTitleText != null) subTitleText.Value = QPLocalization.GetTranslation("recommended_subtitle_txt");
            onSpriteLoaded ??= OnSpriteLoaded;
            loader.LoadSprite(path, onSpriteLoaded);
        }

        // A switch-off still pending from the last Hide is stopped, so it cannot act on the popup
        // that is now opening again.
        if (closing != null) { StopRoutine(closing); closing = null; }
        Object.SetActive(true);
        // Chooses the button from the availability at this moment; later changes come in through
        // OnValueChanged_AdAvailable.
        UpdateAdAvailability(VostrelAds.Instance.rewardAdAvailable.value);
        StartRoutine(ShowRoutine());
        // A ride missing from the sheet is only logged there: the popup still opens, with its stat
        // rows left as they were.
        FillStats(ride);
    }

    private void OnSpriteLoaded(object? asset)
    {
        if (asset is not Sprite sprite || rideImage == null || !rideImage.IsAlive) return;
        // Looked up again because the one cached delegate serves every ride and the loader passes
        // only the asset; the row supplies the material.
        var ride = GameController.DataSheet!.Rides.GetRideByIdentifier(rideIdentifier);
        if (ride == null) return;
        rideImage.Material = ride.shadingType.GetMaterial();
        rideImage.Sprite = sprite;
        rideImage.Object.SetActive(true);
    }

    private void FillStats(Data.Selectables.DataRide? ride)
    {
        if (ride == null)
        {
            Log.Error("TryOutRecommendedRidePopup::ShowRide no ride " + rideIdentifier + " in the data sheet");
            return;
        }
        var unlocks = GameController.PlayerData.RideUnlocks;
        var current = SelectedRideId;
        // The first value is the upgrade level the player has reached on the selected ride, the
        // second the level at which the offered ride starts. The three rows below follow the same
        // order.
        accelerationDesc.SetValues(unlocks.GetAccelerationRecord(current).upgradeLevel, ride.startingAcceleration);
        speedDesc.SetValues(unlocks.GetSpeedRecord(current).upgradeLevel, ride.startingSpeed);
        balanceDesc.SetValues(unlocks.GetBalanceRecord(current).upgradeLevel, ride.startingBalance);
        boostDesc.SetValues(unlocks.GetBoostRecord(current).upgradeLevel, ride.startingBoost);
    }

    /// <summary>The diamond price, or the video button when no fixed price is set and a video is loaded.</summary>
    public void UpdateAdAvailability(bool adAvailable)
    {
        if (buyUsingDiamondsButton == null || buyUsingVideoAdButton == null) return;
        // Both go off first, so each path below ends with exactly one button showing.
        buyUsingDiamondsButton.SetActive(false);
        buyUsingVideoAdButton.SetActive(false);
        var settings = GameController.DataSheet!.Settings;
        // A fixed price wins over a loaded video: with this setting present the video button stays
        // hidden whatever adAvailable says.
        if (settings.TryGetInt(DataSettingIdentifier.TryoutPopupDiamondsCost, out int cost))
        {
            diamondsCost = cost;
            ShowDiamondsButton();
            return;
        }
        // The price is stored even when the video button is chosen, so it is ready if the video
        // becomes unavailable and the diamond button takes over.
        diamondsCost = settings.GetInt(DataSettingIdentifier.TryoutPopupDiamondsCostNoInternet);
        if (adAvailable) buyUsingVideoAdButton.SetActive(true);
        else ShowDiamondsButton();
    }

    private void ShowDiamondsButton()
    {
        buyUsingDiamondsButton!.SetActive(true);
        if (diamondsCostText != null) diamondsCostText.Value = diamondsCost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An attempt must be left before anything is paid: the caller's try-out uses one, and a paid try-out
    /// that the caller then refuses would be lost.
    /// </summary>
    private static bool AttemptIsLeft()
    {
        // Only asks; the attempt is not used up here.
        if (GameController.PlayerData.TryOuts.IsTryOutAvailable()) return true;
        Log.Warning("TryOutRecommendedRidePopup: no try-out attempt left today, nothing is charged");
        return false;
    }

    public void OnTryOutWithDiamondsClicked()
    {
        // The attempt is checked last, so its warning is logged only for a click that would
        // otherwise have gone through.
        if (!IsShowing || diamondsCost == 0 || !AttemptIsLeft()) return;
        var currencies = GameController.PlayerData.Currencies;
        // Paying is adding a negative amount, so a price of 30 adds -30. A false result means
        // nothing was bought: the player is offered diamonds and the try-out does not start.
        if (!currencies.AddDiamonds(-diamondsCost, PurchaseReason, "Menu"))
        {
            GameRoot.Get<InstantCurrencyPopups>(Object.World).ShowBuyDiamonds(diamondsCost);
            return;
        }
        VostrelWalletUtil.SendWalletEvent(PurchaseReason);
        hasWatchedAdOrHasPurchasedTryout?.Invoke();
    }

    public void OnTryOutWithAdClicked()
    {
        if (!IsShowing || isWaitingForAd || !AttemptIsLeft()) return;
        Log.Info(string.Format("TryOutRecommendedRideOrCharacterPopup::OnTryOutWithAdClicked: Attempting to tryout RI: {0}", rideIdentifier));
        KZEvents.TrackShowVideoAdEvent(PurchaseReason);
        // Set before the request, so that an answer arriving within ShowRewardAd is not
        // overwritten by a late true.
        isWaitingForAd = true;
        onAdFinished ??= OnAdFinished;
        VostrelAds.Instance.ShowRewardAd(onAdFinished, AdPlacement);
    }

    private void OnAdFinished(bool watched)
    {
        isWaitingForAd = false;
        // A video broken off starts nothing, and neither does one that ends after the popup was
        // hidden.
        if (watched && IsShowing) hasWatchedAdOrHasPurchasedTryout?.Invoke();
    }

    /// <summary>Starts the try-out without payment.</summary>
    public void OnTryOutButtonClicked()
    {
        // Neither an attempt nor a price is checked on this path; both are up to the caller's
        // action.
        if (IsShowing) hasWatchedAdOrHasPurchasedTryout?.Invoke();
    }

    public void OnClosedButtonClicked()
    {
        if (IsShowing) hasClickedClose?.Invoke();
    }

    public override void Hide()
    {
        if (!IsShowing) return;
        base.Hide();
        // The routine is kept so that ShowRide can stop it. An inactive component starts none.
        if (IsActiveAndEnabled) closing = StartRoutine(SwitchOffAfterEffects());
    }

    private IEnumerator SwitchOffAfterEffects()
    {
        // One frame passes before the effects are examined; after that the object stays on for as
        // long as any of them plays, since switching it off earlier would cut them short.
        yield return null;
        while (outEffects.Exists(e => e != null && e.IsPlaying)) yield return null;
        closing = null;
        // Checked again at the end because the popup may have been opened anew while the effects
        // were playing.
        if (!IsShowing) Object.SetActive(false);
    }

    protected override void OnEnabled()
    {
        onAdChanged ??= OnValueChanged_AdAvailable;
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += onAdChanged;
    }

    protected override void OnDisabled()
    {
        if (subscribedAds != null && onAdChanged != null) subscribedAds.onValueChange -= onAdChanged;
        subscribedAds = null;
    }

    /// <summary>
    /// Only the new value matters. Without a fixed price, a video that finishes loading while the
    /// popup is open replaces the diamond button, and losing it brings that button back.
    /// </summary>
    private void OnValueChanged_AdAvailable(bool oldValue, bool newValue) => UpdateAdAvailability(newValue);
}
