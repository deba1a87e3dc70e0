/*
 * Keeps the list of owned rides, sells rides and stat levels, and joins a local save with a server
 * save. Ownership questions go through GetRideById, which can itself add a ride from a bought pack
 * to the list. A ride purchase runs from the price through SelectablePurchase.Pay to UnlockRide
 * and then SelectablePurchase.Finish, which sends or drops the wallet events queued under the
 * reason. Stat purchases check the cap, charge gold, then let PlayerRideUnlock raise its counter
 * and save. Records for rides not owned come from the starting levels in the data sheet.
 */
using System.Text.Json.Serialization;
using Engine.Platform;
using Game.Core;
using Game.Data.Sheet;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;
using Game.Screens.Menu;
using Game.Services.Achievements;
using Game.Services.Analytics;
using Game.Services.Wallet;

namespace Game.Data.Player;

/// <summary>The owned rides and their stat levels. A ride contained in a bought pack counts as owned.</summary>
public partial class PlayerRideUnlockModel
{
    public List<PlayerRideUnlock> playerRideUnlocks = new();
    public List<UnlockableRide> unlockableRides = new();

    /// <summary>
    /// One object per id, so repeated requests get the same instance. It is not filled from
    /// playerRideUnlocks, so use GetRideById for an owned ride; the object from here may be another
    /// one with zero counters.
    /// </summary>
    private readonly Dictionary<string, PlayerRideUnlock> cachedUnlocks = new(StringComparer.Ordinal);

    private static ParsedDataSheet DataSheet => GameController.DataSheet!;
    private static PlayerData PlayerData => GameController.PlayerData;

    [JsonIgnore] public PlayerRideUnlock? First => playerRideUnlocks.Count > 0 ? playerRideUnlocks[0] : null;
    [JsonIgnore] public List<PlayerRideUnlock> FilteredPlayerRideUnlocks => playerRideUnlocks;

    /// <summary>
    /// A lookup may append to playerRideUnlocks, so do not call it while looping over that list.
    /// The list is searched first, so a pack ride is added once and later calls find the stored
    /// entry.
    /// </summary>
    public PlayerRideUnlock? GetRideById(string id)
    {
        foreach (var unlock in playerRideUnlocks)
            if (string.Equals(unlock.identifier, id, StringComparison.Ordinal)) return unlock;
        if (PlayerData.Packs.DidBuyOtherPrizeInPack(id))
        {
            var record = GetCachedUnlockObject(id);
            if (record != null)
            {
                playerRideUnlocks.Add(record);
                return record;
            }
        }
        return null;
    }

    public bool OwnsRide(string id) => GetRideById(id) != null;

    public PlayerRideUnlock? GetCachedUnlockObject(string id)
    {
        if (cachedUnlocks.TryGetValue(id, out var cached)) return cached;
        if (!DataSheet.Rides.IsRide(id, false)) return null;
        return cachedUnlocks[id] = new PlayerRideUnlock(id);
    }

    /// <summary>Owns the ride and its fixed character; false when already owned. Nothing is saved.</summary>
    public bool UnlockRide(string id, string reason = "", string location = "")
    {
        // This check keeps the list free of duplicates, as UnlockRideInternal adds without
        // looking. A pack ride not yet listed gets added by the check itself, so the result is
        // false for it too.
        if (OwnsRide(id)) return false;
        if (!UnlockRideInternal(id)) return false;
        var row = DataSheet.Rides.GetRideByIdentifier(id);
        if (row != null && !string.IsNullOrEmpty(row.fixedCharacter)) PlayerData.CharacterUnlocks.UnlockCharacter(row.fixedCharacter, reason, location);
        // Only queued here; PurchaseRideCustomAmount sends it through Finish under the same
        // reason.
        VostrelWalletUtil.QueueWalletInventoryEvent(reason, location, id, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
        return true;
    }

    private bool UnlockRideInternal(string id)
    {
        var record = GetCachedUnlockObject(id);
        if (record == null) return false;
        playerRideUnlocks.Add(record);
        return true;
    }

    public void UnlockAllRides(string reason, string location)
    {
        foreach (var row in DataSheet.Rides.AvailableRides.ToList()) UnlockRide(row.identifier, reason, location);
    }

    /// <summary>Buys at the row's gold or diamond price; an id the sheet does not know fails and charges nothing.</summary>
    public bool PurchaseRide(string id, bool buyWithGold, string reason, string location)
    {
        var row = DataSheet.Rides.GetRideByIdentifier(id);
        if (row == null) return false;
        return PurchaseRideCustomAmount(id, buyWithGold ? row.goldCost : row.diamondCost, buyWithGold, reason, location);
    }

    public bool PurchaseRideCustomAmount(string id, int cost, bool buyWithGold, string reason, string location)
    {
        // An owned ride counts as success without a charge. The row and its available flag are
        // tested before payment, so that nothing is charged for a ride that is not on sale.
        if (OwnsRide(id)) return true;
        var row = DataSheet.Rides.GetRideByIdentifier(id);
        if (row == null || !row.available) return false;
        return SelectablePurchase.Pay(cost, buyWithGold, reason, location, row.name) && SelectablePurchase.Finish(UnlockRide(id, reason, location), reason);
    }

    // ---- stats -----------------------------------------------------------------------------------

    private int StatLevel(string rideId, StatType stat)
    {
        var owned = GetRideById(rideId);
        if (owned != null) return owned.GetUpgradeLevel(stat);
        var row = DataSheet.Rides.GetRideByIdentifier(rideId);
        return row == null ? 1 : StartingLevel(row, stat);
    }

    private static int StartingLevel(Selectables.DataRide row, StatType stat) => stat switch
    {
        StatType.Acceleration => row.startingAcceleration,
        StatType.Speed => row.startingSpeed,
        StatType.Balance => row.startingBalance,
        _ => row.startingBoost,
    };

    /// <summary>
    /// An owned ride gives its own record; for another, the left side is null and the record at the
    /// starting level is used, or at level 1 when the sheet has no such ride. The three methods
    /// below work alike.
    /// </summary>
    public AccelerationUpgradeRecord GetAccelerationRecord(string rideId) => GetRideById(rideId)?.GetAcceleration()
        ?? PlayerRideUnlock.RecordAt(DataSheetManager.AccelerationUpgradeModel, StatLevel(rideId, StatType.Acceleration));
    public SpeedUpgradeRecord GetSpeedRecord(string rideId) => GetRideById(rideId)?.GetSpeed()
        ?? PlayerRideUnlock.RecordAt(DataSheetManager.SpeedUpgradeModel, StatLevel(rideId, StatType.Speed));
    public BalanceUpgradeRecord GetBalanceRecord(string rideId) => GetRideById(rideId)?.GetBalance()
        ?? PlayerRideUnlock.RecordAt(DataSheetManager.BalanceUpgradeModel, StatLevel(rideId, StatType.Balance));
    public BoostUpgradeRecord GetBoostRecord(string rideId) => GetRideById(rideId)?.GetBoost()
        ?? PlayerRideUnlock.RecordAt(DataSheetManager.BoostUpgradeModel, StatLevel(rideId, StatType.Boost));

    /// <summary>Each of the four stat records is the record at the ride's cap.</summary>
    public bool HasMaxStats(string rideId) =>
        GetAccelerationRecord(rideId) == DataSheetManager.AccelerationUpgradeModel.GetMaxUpgradeRecord(rideId)
        && GetSpeedRecord(rideId) == DataSheetManager.SpeedUpgradeModel.GetMaxUpgradeRecord(rideId)
        && GetBalanceRecord(rideId) == DataSheetManager.BalanceUpgradeModel.GetMaxUpgradeRecord(rideId)
        && GetBoostRecord(rideId) == DataSheetManager.BoostUpgradeModel.GetMaxUpgradeRecord(rideId);

    /// <summary>Buys one level of a stat with gold; refused (false, nothing charged) for a ride not owned, too little gold, or a stat at its cap.</summary>
    public bool PurchaseStatWithGold(string rideId, StatType stat, string reason, string location)
    {
        var ride = GetRideById(rideId);
        if (ride == null)
        {
            Log.Info("PlayerRideUnlockModel::PurchaseStatWithGold - Could not find PlayerRideUnlock with identifier " + rideId + " -- cancelling purchase!");
            return false;
        }
        // Must come before the charge: UpgradeStat has no upper bound, so a purchase at the cap
        // would take gold and leave the level unchanged.
        if (IsAtCap(rideId, ride, stat)) return false;
        // Read before UpgradeStat, since the price sits on the current level's record: going from
        // level 3 to 4 costs the goldCost of record 3, and the event below reports level 4 with
        // that cost.
        int cost = ride.GetUpgradeCostGold(stat);
        if (!PlayerData.Currencies.AddGold(-cost, reason, location, "", true, false, true, true)) return false;
        ride.UpgradeStat(stat);
        CheckMaxUpgradesAchievement();
        KZEvents.TrackStatUpgradeOnRide(EnumExtensions.GetIdentifier(stat), rideId, ride.GetUpgradeLevel(stat), cost);
        VostrelWalletUtil.QueueWalletInventoryEvent(reason, location, rideId, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
        VostrelWalletUtil.SendWalletEvent(reason);
        return true;
    }

    /// <summary>
    /// Compares records instead of counters, so a ride that starts at its cap, say 5 of 5 with
    /// counter 0, is already full.
    /// </summary>
    private static bool IsAtCap(string rideId, PlayerRideUnlock ride, StatType stat) => stat switch
    {
        StatType.Acceleration => ride.GetAcceleration() == DataSheetManager.AccelerationUpgradeModel.GetMaxUpgradeRecord(rideId),
        StatType.Speed => ride.GetSpeed() == DataSheetManager.SpeedUpgradeModel.GetMaxUpgradeRecord(rideId),
        StatType.Balance => ride.GetBalance() == DataSheetManager.BalanceUpgradeModel.GetMaxUpgradeRecord(rideId),
        StatType.Boost => ride.GetBoost() == DataSheetManager.BoostUpgradeModel.GetMaxUpgradeRecord(rideId),
        _ => throw new ArgumentException(string.Format("trying to get GetUpgradeCostGold with invalid statType {0}", (int)stat)),
    };

    public void UpgradeStatWithRewardAd(string rideId, StatType stat, string reason, string location)
    {
        var ride = GetRideById(rideId);
        if (ride == null) return;
        ride.UpgradeStat(stat);
        CheckMaxUpgradesAchievement();
        VostrelWalletUtil.QueueWalletInventoryEvent(reason, location, rideId, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
    }

    public void CheckMaxUpgradesAchievement()
    {
        // Tests the ride held by SelectedRideStats, whichever ride was upgraded; when that has not
        // been created, the id is empty and no progress is reported.
        var shown = SelectedRideStats.IsCreated ? SelectedRideStats.Identifier.value : "";
        if (!string.IsNullOrEmpty(shown) && DataSheet.Rides.HasRide(shown) && HasMaxStats(shown))
            SocialAchievements.SetAchievementProgress(AchievementIdentifier.MaxOutARide, 100);
    }

    public static PlayerRideUnlockModel Merge(PlayerRideUnlockModel primary, PlayerRideUnlockModel secondary)
    {
        // The list is new but its entries are shared with primary, so raising a counter below also
        // changes primary's entry.
        var merged = new PlayerRideUnlockModel
        {
            playerRideUnlocks = new List<PlayerRideUnlock>(primary.playerRideUnlocks),
            unlockableRides = primary.unlockableRides,
        };
        foreach (var server in secondary.playerRideUnlocks)
        {
            var local = merged.playerRideUnlocks.Find(u => u.identifier == server.identifier);
            if (local == null)
            {
                merged.playerRideUnlocks.Add(server);
                VostrelWalletUtil.QueueWalletInventoryEvent(VostrelWalletUtil.Reason_Merge, VostrelWalletUtil.Location_Merge, server.identifier, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
                continue;
            }
            // GetUpgradeLevel throws for a ride missing from the sheet, so such an entry keeps its
            // local counters.
            if (!DataSheet.Rides.HasRide(server.identifier)) continue;
            // Walks each StatType member, so a new member must be added to the switches in
            // PlayerRideUnlock or this loop throws.
            foreach (StatType stat in Enum.GetValues<StatType>())
            {
                // Compares capped levels, not counters. Local 2 + 3 = 5 against server 2 + 4 = 6
                // stores counter 4; on a tie the server's counter is taken, which can differ from
                // the local one when both sit at the cap.
                if (server.GetUpgradeLevel(stat) >= local.GetUpgradeLevel(stat)) local.SetCounter(stat, server.GetCounter(stat));
            }
        }
        return merged;
    }
}
