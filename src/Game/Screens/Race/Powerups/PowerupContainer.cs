/*
 * Runs one powerup slot on the pre-race screen, from reading its price and stock to switching the
 * powerup on in the race. Enabling the slot reads the race state, then Refresh fills the texts and
 * picture, and SetContainers picks the button to show. The ad, gold and diamond routes end the
 * same way: one unit goes into the saved stock, then ApplyPowerup activates from that stock. The
 * isActivated flag ties these together, since it decides the visible state and stops a second
 * payment.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Core.Observables;
using Game.Data.Rewards;
using Game.Data.Store;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Wallet;

namespace Game.Screens.Race.Powerups;

/// <summary>
/// One powerup on the powerup screen: shows it active, free (in stock), or how it can be had this race (a
/// rewarded video, diamonds or gold), and takes the payment. A payment that fails changes nothing.
/// </summary>
public sealed class PowerupContainer : Component
{
    public const string Location = "Powerup";
    public const string RewardedAdPlacement = "Reward_For_Powerup";
    public const string ReasonBought = "Powerup Bought";
    public const string ReasonUsed = "Powerup Used";
    public const string ReasonWatchedAd = "Watched Ad";

    public PowerupType powerupType = PowerupType.Shield;
    public PowerupViewController? powerupViewController;
    public IAPStoreView? iapStoreView;
    public Text? powerupNameText, diamondCostText, goldCostText;
    public Image? powerupImage;
    public SceneObject? amountIndicator;
    public Text? amountIndicatorText;
    public SceneObject? purchasedContainer, getFreeContainer, watchAdContainer, buyWithDiamondsContainer, buyWithGoldContainer, superHeroUnlockButton;

    /// <summary>
    /// Set from the race on enabling and from the stock or ride in ApplyPowerup; the free, ad and
    /// buy buttons do nothing while it is true.
    /// </summary>
    [NotCopied] public bool isActivated;
    [NotCopied] public DataPowerup? powerupData;

    private EventVariable<VostrelAds, bool>? subscribedAds;
    private EventVariable<VostrelAds, bool>.EventDelegate? onAdChanged;

    private static Data.Player.PlayerData Save => GameController.PlayerData;
    /// <summary>
    /// Falls back to Normal when no game controller exists, so the slot can still decide whether to
    /// show itself.
    /// </summary>
    private static GameMode Mode => GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
    private string Identifier => powerupType.GetIdentifier();

    /// <summary>The slot's buttons act only while its screen takes input.</summary>
    private bool CanAct => powerupViewController == null || powerupViewController.AcceptsInput;

    protected override void OnEnabled()
    {
        // Taken from the race, not kept from the last showing, so a powerup already running
        // appears as active. Outside a race this gives false.
        isActivated = powerupType.IsActivate();
        // A slot not offered in this mode has just switched itself off, so it must not go on to
        // listen for ads.
        if (!Refresh()) return;
        // One delegate is made and reused across enablings. It ignores its arguments because
        // SetContainers reads the availability itself.
        onAdChanged ??= (_, _) => SetContainers();
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += onAdChanged;
    }

    protected override void OnDisabled()
    {
        if (subscribedAds != null && onAdChanged != null) subscribedAds.onValueChange -= onAdChanged;
        subscribedAds = null;
    }

    /// <summary>Reads the sheet row and writes costs, name, stock and picture; false when the slot is not offered in this mode (it switches itself off).</summary>
    public bool Refresh()
    {
        // Stored before the mode check. It may be null, in which case the cost and name texts stay
        // as they were and the gold and diamond buttons do nothing.
        powerupData = powerupType.GetPowerupData();
        if (!powerupType.ShouldShowInPowerupView(Mode))
        {
            Object.SetActive(false);
            return false;
        }
        if (powerupData != null)
        {
            if (diamondCostText != null) diamondCostText.Value = powerupData.diamondCost.ToString(CultureInfo.InvariantCulture);
            if (goldCostText != null) goldCostText.Value = powerupData.goldCost.ToString(CultureInfo.InvariantCulture);
            if (powerupNameText != null) powerupNameText.Value = QPLocalization.GetTranslation(powerupData.nameTranslationKey);
        }
        if (amountIndicatorText != null) amountIndicatorText.Value = Save.Powerups.GetPowerupCount(powerupType).ToString(CultureInfo.InvariantCulture);
        if (powerupImage != null) powerupImage.Sprite = powerupType.GetPowerupSprite();
        return true;
    }

    /// <summary>Shows the one state that applies: active, free, for an ad / diamonds / gold, or (the superhero after its trials) the unlock button.</summary>
    public void SetContainers()
    {
        // The isActivated flag and these three form a chain in which exactly one is true. Shield
        // and coin doubler always have trial uses left, so only the superhero can reach unlock.
        bool free = !isActivated && powerupType.IsFree();
        bool trial = !isActivated && !free && powerupType.HasTrialUsesLeft();
        bool unlock = !isActivated && !free && !trial;
        bool adPowerup = powerupType.IsAvailableWithRewardedAd();
        bool adAvailable = VostrelAds.Instance.rewardAdAvailable.value;
        purchasedContainer?.SetActive(isActivated);
        getFreeContainer?.SetActive(free);
        // The superhero can be free through its owned ride with a stock of 0; the count badge is
        // then hidden.
        amountIndicator?.SetActive(free && Save.Powerups.GetPowerupCount(powerupType) > 0);
        watchAdContainer?.SetActive(trial && adPowerup && adAvailable);
        buyWithDiamondsContainer?.SetActive(trial && !adPowerup && powerupType.IsPurchasableWithDiamonds());
        buyWithGoldContainer?.SetActive(trial && (adPowerup ? !adAvailable : powerupType.IsPurchasableWithGold()));
        superHeroUnlockButton?.SetActive(unlock);
    }

    // ---- buttons -----------------------------------------------------------------------------------------

    public void OnPress_GetFree()
    {
        // No stock check is needed here, because ApplyPowerup makes its own and only redraws the
        // slot if there is nothing to use.
        if (!CanAct || isActivated) return;
        ApplyPowerup();
    }

    public void OnPress_WatchAd()
    {
        if (!CanAct || isActivated) return;
        KZEvents.TrackShowVideoAdEvent("Powerup");
        VostrelAds.Instance.ShowRewardAd(watched =>
        {
            // The answer arrives later, when the slot may be gone; an unwatched video or a
            // destroyed slot grants nothing.
            if (!watched || !IsAlive) return;
            GivePowerup(ReasonWatchedAd);
            ApplyPowerup();
        }, RewardedAdPlacement);
    }

    public void OnPress_BuyWithGold()
    {
        if (!CanAct || isActivated) return;
        BuyWithGold();
    }

    private void BuyWithGold()
    {
        if (powerupData is not { } row) return;
        // The cost goes in as a negative amount, and a true result means it was taken. With a cost
        // of 500, AddGold receives -500.
        if (Save.Currencies.AddGold(-row.goldCost, ReasonBought, Location, Identifier, true, false, true, true))
        {
            Bought();
            return;
        }
        // Short of gold: the exchange popup, and one more try when it reports success while the slot still shows.
        IngameViewControllerReferencer.InstantBuyCurrencyPopup?.ShowBuyGoldPopup(powerupViewController?.NavigationController, row.goldCost, ok =>
        {
            // The slot may have been destroyed, hidden or activated while the popup was open, so
            // all three are checked again before gold is spent.
            if (ok && IsAlive && Object.ActiveInHierarchy && !isActivated) BuyWithGold();
        });
    }

    public void OnPress_BuyWithDiamonds()
    {
        if (!CanAct || isActivated || powerupData is not { } row) return;
        var currencies = Save.Currencies;
        if (currencies.HasEnoughDiamondsForValue(row.diamondCost))
        {
            if (currencies.AddDiamonds(-row.diamondCost, ReasonBought, Location, Identifier, true, false, true, true)) Bought();
            return;
        }
        // Short of diamonds: off cooldown the exchange popup opens, otherwise the store's limited
        // offer is shown. Neither route retries the purchase here, unlike gold, so the player
        // presses again.
        if (!Save.CooldownTimes.IsOnCooldown(KZConstants.C_DIAMONDS_LIMITED_OFFER_KEY))
        {
            IngameViewControllerReferencer.InstantBuyCurrencyPopup?.ShowBuyDiamondsPopup(row.diamondCost, null);
            return;
        }
        var offer = GameController.DataSheet?.StoreItems.storeItems.Find(r => r.limitedOfferKey == KZConstants.C_DIAMONDS_LIMITED_OFFER_KEY);
        if (offer != null) iapStoreView?.ShowPurchaseButton(offer.iap, Location, null);
    }

    /// <summary>The superhero after its free trials: its character of the player's sex, through the reward manager.</summary>
    public void OnPress_UnlockSuperHero()
    {
        if (!CanAct) return;
        RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = KZConstants.SUPERHERO_CH_SEX }, Location, "");
        // The reward can change what the slot offers, so Refresh runs before the containers are
        // chosen. The powerup itself is not activated here.
        Refresh();
        SetContainers();
    }

    private void Bought()
    {
        VostrelWalletUtil.SendWalletEvent(VostrelWalletUtil.Reason_ItemBought);
        // Must come before ApplyPowerup, which counts the stock: from 0 the purchase makes it 1
        // and activation succeeds, while in the reverse order it would find 0 and stay off.
        GivePowerup(ReasonUsed);
        ApplyPowerup();
    }

    private void GivePowerup(string reason) => Save.Powerups.AddPowerupCount(Identifier, 1, reason, Location, true, false);

    /// <summary>Switches the powerup on from the stock (the superhero with its ride owned needs none).</summary>
    public void ApplyPowerup()
    {
        if (powerupType == PowerupType.SuperHero && Save.RideUnlocks.OwnsRide(PowerupTypeExtensions.SuperHeroRideIdentifier)) isActivated = true;
        else isActivated = Save.Powerups.GetPowerupCount(powerupType) >= 1;
        if (!isActivated)
        {
            SetContainers();
            return;
        }
        // Reached only once activation is settled. The stock is read again afterwards so the label
        // shows what is left after the use.
        LevelManager.Instance?.UsePowerUp(Identifier);
        if (amountIndicatorText != null) amountIndicatorText.Value = Save.Powerups.GetPowerupCount(powerupType).ToString(CultureInfo.InvariantCulture);
        SetContainers();
    }
}
