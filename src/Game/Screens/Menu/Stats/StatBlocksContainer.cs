/*
 * Keeps one stat's upgrade block in step with three observed values: the stat's upgrade record,
 * the ride lock and whether a rewarded ad is available. OnEnabled subscribes to them and
 * OnDisabled unsubscribes; the handlers end in UpdateButtons, which reads the level and lock
 * afresh to choose the displays. The record handler also stores the ad flag and refreshes the
 * price and indicator. The data to compare with arrives separately through UpdateStatData, so the
 * indicator and sheens stay off until then. Presses only pass the ride and stat to purchaseHandler
 * and change nothing on screen themselves.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Observables;
using Game.Data.Settings;
using Game.Data.Upgrades;
using Game.Progression.Upgrades;
using Game.Services.Ads;

namespace Game.Screens.Menu.Stats;

/// <summary>The upgrade block of one stat on the selection screen: its bar, the price and the gold, video, disabled or maxed display.</summary>
public sealed class StatBlocksContainer : Component
{
    public const string Location = "Ride Selection";

    public StatType statType;
    public PlayerStatDisplay? statDisplay;
    public StatPurchaseHandler? purchaseHandler;
    public Text? textUpgradePrice;
    public SceneObject? upgradeWithGoldButton, upgradeWithAdButton, disabledUpgradeButton, maxStatsDisplay, upgradeIndicator;
    public Image? sheenGoldImage, sheenAdImage;
    [NotCopied] public RecommendedStatData? recommendedData;
    [NotCopied] public bool upgradableWithRewardedAd;

    [NotCopied] private ControlledEventVariable<SelectedRideStats, UpgradeRecord>? subscribedStat;
    [NotCopied] private EventVariable<VostrelAds, bool>? subscribedAds;
    [NotCopied] private ControlledEventVariable<SelectedRideStats, UpgradeRecord>.EventDelegate? onStatChanged;
    [NotCopied] private EventVariable<SelectedRideStats, bool>.EventDelegate? onLockChanged;
    [NotCopied] private EventVariable<VostrelAds, bool>.EventDelegate? onAdChanged;
    /// <summary>
    /// Starts at -1 so that a first price of 0 still differs and is written to the text.
    /// </summary>
    [NotCopied] private int shownPrice = -1;
    [NotCopied] private string priceText = "";

    protected override void OnEnabled()
    {
        onStatChanged ??= OnValueChanged_Stat;
        onLockChanged ??= OnValueChanged_Locked;
        onAdChanged ??= OnValueChanged_AdAvailable;
        // The ads variable is stored before the other subscriptions because their handlers read it
        // through AdIsAvailable, which answers false while it is null.
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += onAdChanged;
        // The variable found is kept in a field, so OnDisabled unsubscribes from this same one
        // even if statType changes in between.
        subscribedStat = SelectedRideStats.GetRecordForStat(statType);
        subscribedStat.onValueChangeImmediate += onStatChanged;
        SelectedRideStats.Locked.onValueChangeImmediate += onLockChanged;
    }

    protected override void OnDisabled()
    {
        if (subscribedAds != null) subscribedAds.onValueChange -= onAdChanged;
        if (subscribedStat != null) subscribedStat.onValueChange -= onStatChanged;
        if (SelectedRideStats.IsCreated) SelectedRideStats.Locked.onValueChange -= onLockChanged;
        subscribedAds = null;
        subscribedStat = null;
    }

    private bool AdIsAvailable => subscribedAds?.value ?? false;

    private void OnValueChanged_AdAvailable(bool oldValue, bool newValue) => UpdateButtons(newValue);

    /// <summary>
    /// The lock value passed in is ignored because UpdateButtons reads the lock itself.
    /// </summary>
    private void OnValueChanged_Locked(bool oldValue, bool newValue) => UpdateButtons(AdIsAvailable);

    private void OnValueChanged_Stat(UpgradeRecord oldValue, UpgradeRecord newValue)
    {
        if (newValue == null) return;
        // Must be set before UpdateButtons runs below, which uses it to decide on the video
        // button.
        upgradableWithRewardedAd = newValue.isAdUpgradeable;
        // The string is rebuilt only when the cost changes, so a record that differs only in level
        // leaves the text alone.
        if (textUpgradePrice != null && newValue.goldCost != shownPrice)
        {
            shownPrice = newValue.goldCost;
            priceText = shownPrice.ToString();
            textUpgradePrice.Value = priceText;
        }
        UpdateUpgradeIndicator(newValue.upgradeLevel);
        UpdateButtons(AdIsAvailable);
    }

    /// <summary>Shows the indicator while the stat is below the comparison data's level (unless the data hides it).</summary>
    public void UpdateUpgradeIndicator(int currentLevel)
    {
        // With a compared level of 5, level 3 shows the indicator and level 5 does not.
        bool show = recommendedData != null && !recommendedData.HideUpgradeIndication && currentLevel < recommendedData.GetUpgradeLevelForStat(statType);
        if (upgradeIndicator != null && upgradeIndicator.ActiveSelf != show) upgradeIndicator.SetActive(show);
        if (sheenGoldImage != null) sheenGoldImage.Enabled = show;
        if (sheenAdImage != null) sheenAdImage.Enabled = show;
    }

    /// <summary>Which of the maxed, disabled, video and gold displays shows.</summary>
    public void UpdateButtons(bool adIsAvailable)
    {
        var ride = SelectedRideStats.Identifier.value;
        int level = SelectedRideStats.GetRecordForStat(statType).value?.upgradeLevel ?? 0;
        // The ride is checked first, so GetMaxedStat is not asked about an empty identifier.
        bool canUpgrade = !string.IsNullOrEmpty(ride) && level < UpgradeModel.GetMaxedStat(ride, statType).upgradeLevel;
        bool videoAllowed = upgradableWithRewardedAd && RemoteSettingsUtil.AllowStatUpgradesWithAds() && adIsAvailable;
        bool locked = SelectedRideStats.Locked.value;
        // Below the maximum and unlocked, the gold button shows, joined by the video button when
        // videos are allowed; when locked, only the disabled button shows; at the maximum, only
        // the maxed display does.
        SetActive(maxStatsDisplay, !canUpgrade);
        SetActive(disabledUpgradeButton, locked && canUpgrade);
        SetActive(upgradeWithAdButton, canUpgrade && videoAllowed && !locked);
        SetActive(upgradeWithGoldButton, canUpgrade && !locked);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    /// <summary>The data to compare with: redraws the indicator and hands it to the bar.</summary>
    public void UpdateStatData(RecommendedStatData recommendedRecord)
    {
        recommendedData = recommendedRecord;
        // The level is read from the record because this can be called without any stat change; a
        // missing record counts as level 0.
        UpdateUpgradeIndicator(SelectedRideStats.GetRecordForStat(statType).value?.upgradeLevel ?? 0);
        statDisplay?.UpdateRecommendedRideStats(recommendedRecord);
    }

    public void OnPress_UpgradeWithGoldButton() =>
        purchaseHandler?.InitiateStatPurchaseWithGold(SelectedRideStats.Identifier.value, statType, Location);

    public void OnPress_UpgradeWithRewardAdButton() =>
        purchaseHandler?.InitiateStatPurchaseWithRewardAd(SelectedRideStats.Identifier.value, statType, Location);
}
