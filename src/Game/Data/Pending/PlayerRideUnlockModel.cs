using Game.Core;
using Game.Data.Sheet;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;

namespace Game.Data.Pending;

/// <summary>Seam for the owned rides of the save and their bought stat levels.</summary>
public sealed class PlayerRideUnlockModel
{
    private readonly Dictionary<string, int[]> owned = new(StringComparer.Ordinal);

    public bool OwnsRide(string identifier) => owned.ContainsKey(identifier);

    public bool UnlockRide(string identifier, string reason = "", string location = "") => owned.TryAdd(identifier, new int[4]);

    /// <summary>Sets the levels bought above the ride's starting level for one stat (the ride must be owned).</summary>
    public void SetUpgradeCounter(string identifier, StatType stat, int counter) => owned[identifier][(int)stat] = counter;

    public AccelerationUpgradeRecord GetAccelerationRecord(string rideId) =>
        DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(CurrentLevel(rideId, StatType.Acceleration))!;

    public SpeedUpgradeRecord GetSpeedRecord(string rideId) =>
        DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(CurrentLevel(rideId, StatType.Speed))!;

    public BalanceUpgradeRecord GetBalanceRecord(string rideId) =>
        DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(CurrentLevel(rideId, StatType.Balance))!;

    public BoostUpgradeRecord GetBoostRecord(string rideId) =>
        DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(CurrentLevel(rideId, StatType.Boost))!;

    /// <summary>The stat level of a ride: its starting level plus what was bought, never above its cap.</summary>
    public int CurrentLevel(string rideId, StatType stat)
    {
        var ride = GameController.DataSheet?.Rides.GetRideByIdentifier(rideId);
        if (ride == null) return 1;
        int bought = owned.TryGetValue(rideId, out var counters) ? counters[(int)stat] : 0;
        return stat switch
        {
            StatType.Acceleration => Math.Min(ride.startingAcceleration + bought, ride.accelerationCap),
            StatType.Speed => Math.Min(ride.startingSpeed + bought, ride.speedCap),
            StatType.Balance => Math.Min(ride.startingBalance + bought, ride.balanceCap),
            _ => Math.Min(ride.startingBoost + bought, ride.boostCap),
        };
    }
}
