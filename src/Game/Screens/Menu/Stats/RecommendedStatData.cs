using Game.Core;
using Game.Data.Levels;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;

namespace Game.Screens.Menu.Stats;

/// <summary>Four stat levels to compare a ride with: a level's recommendation, a ride's own levels, or a ranking row's.</summary>
public sealed class RecommendedStatData
{
    public AccelerationUpgradeRecord? Acceleration;
    public SpeedUpgradeRecord? Speed;
    public BalanceUpgradeRecord? Balance;
    public BoostUpgradeRecord? Boost;
    public bool HideUpgradeIndication;

    /// <summary>The recommended stats of a campaign level.</summary>
    public RecommendedStatData(LevelRecord level)
    {
        Acceleration = level.recommendedAcceleration;
        Speed = level.recommendedSpeed;
        Balance = level.recommendedBalance;
        Boost = level.recommendedBoost;
        HideUpgradeIndication = SelectedRideStats.Locked.value;
    }

    /// <summary>A ride's levels: the player's when owned, the sheet's starting levels otherwise.</summary>
    public RecommendedStatData(string rideIdentifier)
    {
        var unlocks = GameController.PlayerData.RideUnlocks;
        Acceleration = unlocks.GetAccelerationRecord(rideIdentifier);
        Speed = unlocks.GetSpeedRecord(rideIdentifier);
        Balance = unlocks.GetBalanceRecord(rideIdentifier);
        Boost = unlocks.GetBoostRecord(rideIdentifier);
        HideUpgradeIndication = SelectedRideStats.Locked.value;
    }

    /// <summary>The four levels of a ranking row; such data never shows the upgrade indicator.</summary>
    public RecommendedStatData(int acceleration, int speed, int balance, int boost)
    {
        Acceleration = DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(acceleration);
        Speed = DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(speed);
        Balance = DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(balance);
        Boost = DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(boost);
        HideUpgradeIndication = true;
    }

    public int GetUpgradeLevelForStat(StatType statType) => statType switch
    {
        StatType.Acceleration => Acceleration?.upgradeLevel ?? 0,
        StatType.Speed => Speed?.upgradeLevel ?? 0,
        StatType.Balance => Balance?.upgradeLevel ?? 0,
        StatType.Boost => Boost?.upgradeLevel ?? 0,
        _ => throw new ArgumentException(string.Format("RecommendedStatData::GetUpgradeLevelForStat with invalid statType '{0}'", statType)),
    };
}
