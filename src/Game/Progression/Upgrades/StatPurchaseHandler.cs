/*
 * Runs one stat upgrade at a time along two paths that both end in FinishUpgrade. The gold path
 * buys directly when the balance covers the cost; otherwise it hands OnCurrencyPopupDone to the
 * currency popup, and success there re-enters the gold path. The ad path upgrades only in the ad's
 * callback. The ride, stat and location fields carry the request across those callbacks, and
 * statUpgradeInitiated holds off other requests until FinishUpgrade clears it.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Upgrades;
using Game.Progression.Store;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Core.Observables;

namespace Game.Progression.Upgrades;

/// <summary>
/// Performs one ride-stat upgrade at a time, paid with gold (through the currency popup when the gold is short) or
/// for a watched rewarded video; requests while one is under way are ignored.
/// </summary>
public sealed class StatPurchaseHandler : Component
{
    public const string Reason = "Item Upgrade";
    public const string AdPlacement = "Reward_For_StatPurchase";
    public const string PopupLocationSuffix = "/Add Currency Via Popup";

    /// <summary>Raised after each successful upgrade (and when the gold exchange of an upgrade completes).</summary>

    public static event Action? OnPlayerStatUpgraded
    {
        add => WorldEvent<StatPurchaseHandler, Action>.Add(value);
        remove => WorldEvent<StatPurchaseHandler, Action>.Remove(value);
    }

    public QPNavigationController? navigationController;

    [NotCopied] private string rideIdentifier = "";
    [NotCopied] private StatType statTypeToUpdate = StatType.Acceleration;
    [NotCopied] private string originalLocation = "";
    /// <summary>
    /// Set before the popup or the ad opens and cleared only in FinishUpgrade, so every path,
    /// failed ones included, has to end there or later requests stay ignored.
    /// </summary>
    [NotCopied] private bool statUpgradeInitiated;

    public bool IsUpgradeUnderWay => statUpgradeInitiated;

    public void InitiateStatPurchaseWithGold(string rideIdentifier, StatType statType, string location)
    {
        if (statUpgradeInitiated) return;
        this.rideIdentifier = rideIdentifier;
        statTypeToUpdate = statType;
        originalLocation = location;
        statUpgradeInitiated = true;

        var record = UpgradeModel.GetPlayerUpgradeRecord(rideIdentifier, statType);
        var save = GameController.PlayerData;
        // The comparison is strict: with a cost of 500, a balance of 500 buys directly and 499
        // opens the popup.
        if (save.Currencies.Gold < record.goldCost)
        {
            GameRoot.Get<InstantCurrencyPopups>(Object.World).ShowBuyGold(navigationController, record.goldCost, OnCurrencyPopupDone);
            return;
        }
        bool success = save.RideUnlocks.PurchaseStatWithGold(rideIdentifier, statType, Reason, location);
        if (!success) Log.Warning("StatPurchaseHandler::InitiateStatPurchaseWithGold was not succesful");
        FinishUpgrade(success);
    }

    private void OnCurrencyPopupDone(bool success)
    {
        // Copied first because FinishUpgrade resets these fields.
        string ride = rideIdentifier, location = originalLocation;
        var stat = statTypeToUpdate;
        FinishUpgrade(success);
        // Works only after FinishUpgrade has cleared the flag, else the guard would drop the
        // retry. A location "Menu" is passed on as "Menu/Add Currency Via Popup".
        if (success) InitiateStatPurchaseWithGold(ride, stat, location + PopupLocationSuffix);
    }

    public void InitiateStatPurchaseWithRewardAd(string rideIdentifier, StatType statType, string location)
    {
        if (statUpgradeInitiated) return;
        statUpgradeInitiated = true;
        this.rideIdentifier = rideIdentifier;
        statTypeToUpdate = statType;
        originalLocation = location;
        VostrelAds.Instance.ShowRewardAd(OnRewardAdDone, AdPlacement);
        KZEvents.TrackShowVideoAdEvent("Stat Upgrade");
    }

    private void OnRewardAdDone(bool success)
    {
        if (success) GameController.PlayerData.RideUnlocks.UpgradeStatWithRewardAd(rideIdentifier, statTypeToUpdate, Reason, "Ride Selection");
        FinishUpgrade(success);
    }

    private void FinishUpgrade(bool success)
    {
        statUpgradeInitiated = false;
        rideIdentifier = "";
        originalLocation = "";
        statTypeToUpdate = StatType.Acceleration;
        // Raised last, when the state is already reset, so a listener may start the next upgrade
        // from its handler.
        if (success) WorldEvent<StatPurchaseHandler, Action>.In(Object.World)?.Invoke();
    }
}
