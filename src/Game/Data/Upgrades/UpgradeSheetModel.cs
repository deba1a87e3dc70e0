using Game.Core;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Data.SheetAssets;

namespace Game.Data.Upgrades;

/// <summary>A stat-upgrade sheet: one record per level 1 to 20.</summary>
public abstract class UpgradeSheetModel<TRecord, TRaw, TIdentifier> : DataSheetModel<TRecord, TRaw, TIdentifier>
    where TRecord : UpgradeSheetRecord<TRecord, TRaw, TIdentifier>
    where TRaw : UpgradeRecordRawBase, new()
    where TIdentifier : struct, Enum
{
    public override int IdentifierToInt(TIdentifier identifier) => Convert.ToInt32(identifier);

    // Loops over the records, making no objects: a race's finish asks for the ride's upgrade records.

    /// <summary>The record of a level; the top record for a level the sheet lacks (0, negative, above the top).</summary>
    public TRecord? GetDataSheetRecord(int upgradeLevel)
    {
        var records = Records;
        for (int i = 0; i < records.Count; i++)
            if (records[i].upgradeLevel == upgradeLevel) return records[i];
        return HighestRecord();
    }

    /// <summary>The record with the greatest level (the last of equals); null for an empty sheet.</summary>
    public TRecord? HighestRecord()
    {
        var records = Records;
        TRecord? best = null;
        for (int i = 0; i < records.Count; i++)
            if (best == null || records[i].upgradeLevel >= best.upgradeLevel) best = records[i];
        return best;
    }

    /// <summary>This stat's cap on a ride row.</summary>
    protected abstract int CapOf(DataRide ride);

    /// <summary>The record at the ride's cap for this stat; the top record for an empty or unknown ride id.</summary>
    public TRecord? GetMaxUpgradeRecord(string? rideID)
    {
        var ride = string.IsNullOrEmpty(rideID) ? null : GameController.DataSheet?.Rides.GetRideByIdentifier(rideID);
        return ride == null ? HighestRecord() : GetDataSheetRecord(CapOf(ride));
    }
}

public sealed class SpeedUpgradeModel : UpgradeSheetModel<SpeedUpgradeRecord, SpeedUpgradeRecordRaw, SpeedUpgradeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.SpeedUpgrade;
    public override SpeedUpgradeRecord CreateDataSheetRecordInstance(SpeedUpgradeRecordRaw recordRaw) => new(recordRaw);
    protected override int CapOf(DataRide ride) => ride.speedCap;
}

public sealed class AccelerationUpgradeModel : UpgradeSheetModel<AccelerationUpgradeRecord, AccelerationUpgradeRecordRaw, AccelerationUpgradeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.AccelerationUpgrade;
    public override AccelerationUpgradeRecord CreateDataSheetRecordInstance(AccelerationUpgradeRecordRaw recordRaw) => new(recordRaw);
    protected override int CapOf(DataRide ride) => ride.accelerationCap;
}

public sealed class BalanceUpgradeModel : UpgradeSheetModel<BalanceUpgradeRecord, BalanceUpgradeRecordRaw, BalanceUpgradeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.BalanceUpgrade;
    public override BalanceUpgradeRecord CreateDataSheetRecordInstance(BalanceUpgradeRecordRaw recordRaw) => new(recordRaw);
    protected override int CapOf(DataRide ride) => ride.balanceCap;
}

public sealed class BoostUpgradeModel : UpgradeSheetModel<BoostUpgradeRecord, BoostUpgradeRecordRaw, BoostUpgradeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.BoostUpgrade;
    public override BoostUpgradeRecord CreateDataSheetRecordInstance(BoostUpgradeRecordRaw recordRaw) => new(recordRaw);
    protected override int CapOf(DataRide ride) => ride.boostCap;
}
