using Game.Core;
using System.Numerics;
using Game.Data.Player;
using Game.Data.SheetAssets;

namespace Game.Data.Upgrades;

/// <summary>The upgrade views of a ride's stats, and the mapping of a stat level onto a value range.</summary>
public static class UpgradeModel
{
    public const int MAX_STAT_LEVEL = 20;

    private static PlayerData PlayerData => GameController.PlayerData;

    /// <summary>The view of the ride's current level in a stat (its starting level when not owned).</summary>
    public static UpgradeRecord GetPlayerUpgradeRecord(string rideIdentifier, StatType stat)
    {
        var unlocks = PlayerData.RideUnlocks;
        return stat switch
        {
            StatType.Acceleration => new UpgradeRecord(unlocks.GetAccelerationRecord(rideIdentifier)),
            StatType.Speed => new UpgradeRecord(unlocks.GetSpeedRecord(rideIdentifier)),
            StatType.Balance => new UpgradeRecord(unlocks.GetBalanceRecord(rideIdentifier)),
            StatType.Boost => new UpgradeRecord(unlocks.GetBoostRecord(rideIdentifier)),
            _ => throw new ArgumentException(string.Format("trying to GetPlayerUpgradeRecord with invalid statType '{0}' for ride '{1}'", stat, rideIdentifier)),
        };
    }

    /// <summary>The view of the ride's cap in a stat.</summary>
    public static UpgradeRecord GetMaxedStat(string rideID, StatType stattype) => stattype switch
    {
        StatType.Acceleration => new UpgradeRecord(DataSheetManager.AccelerationUpgradeModel.GetMaxUpgradeRecord(rideID)!),
        StatType.Speed => new UpgradeRecord(DataSheetManager.SpeedUpgradeModel.GetMaxUpgradeRecord(rideID)!),
        StatType.Balance => new UpgradeRecord(DataSheetManager.BalanceUpgradeModel.GetMaxUpgradeRecord(rideID)!),
        StatType.Boost => new UpgradeRecord(DataSheetManager.BoostUpgradeModel.GetMaxUpgradeRecord(rideID)!),
        _ => throw new ArgumentException(string.Format("trying to GetMaxedStat with invalid statType '{0}' for ride '{1}'", stattype, rideID)),
    };

    /// <summary>Level 1 gives the range's minimum (x), level 20 its maximum (y), linearly between, clamped.</summary>
    public static float MapStat(int statLevel, Vector2 statRange)
    {
        float t = Math.Clamp((statLevel - 1) / 19f, 0f, 1f);
        return statRange.X + (statRange.Y - statRange.X) * t;
    }
}
