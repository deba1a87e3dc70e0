/*
 * Gives the four stat sheets a shared record: common columns are read in the base class, the
 * stat's own columns in a subclass hook, and the next level is found by identifier in the same
 * sheet. Construction sets only the row and identifier, so the sheet must register its records
 * before ParseDataRaw runs on them. The links form a chain that UpgradeRecord and the upgrade
 * screens' data follow upward.
 */
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Data.Upgrades;

/// <summary>One level of a stat-upgrade sheet, linked to the next level's record of the same sheet.</summary>
public abstract class UpgradeSheetRecord<TSelf, TRaw, TIdentifier> : DataSheetRecord<TRaw, TIdentifier>
    where TSelf : UpgradeSheetRecord<TSelf, TRaw, TIdentifier>
    where TRaw : UpgradeRecordRawBase, new()
    where TIdentifier : struct, Enum
{
    /// <summary>
    /// This and the other parsed values hold their defaults until ParseDataRaw has run.
    /// </summary>
    public int goldCost { get; private set; }
    public bool allowAdVideo { get; private set; }
    public int upgradeLevel { get; private set; }
    /// <summary>
    /// Refers to the sheet's own record object, not a copy, so a tuned next level is seen through
    /// this link too.
    /// </summary>
    public TSelf? upgradeRecord { get; private set; }

    protected UpgradeSheetRecord(TRaw raw) : base(raw) { }

    /// <summary>The sheet this record belongs to, for linking the next level.</summary>
    protected abstract DataSheetModel<TSelf, TRaw, TIdentifier> Sheet { get; }

    public abstract StatType StatType { get; }

    /// <summary>The sheet's stat value at this level.</summary>
    public abstract int StatValue { get; }

    /// <summary>
    /// Also runs again when a tuning change replaces the row, so it has to reassign every value,
    /// including the link.
    /// </summary>
    public override void ParseDataRaw()
    {
        goldCost = recordRaw.goldcost;
        allowAdVideo = StringExtensions.ConvertToBool(recordRaw.allowadvideo);
        upgradeLevel = recordRaw.upgradelevel;
        ParseStatColumns();
        // The next record may not have read its columns yet, since level 1 is parsed before level
        // 2 in an ascending sheet; only its registration matters here. Text that names no
        // registered record clears the link to null.
        upgradeRecord = Sheet.TryGetDataSheetRecord(recordRaw.upgradeidentifier, out var next) ? next : null;
    }

    /// <summary>
    /// Called from ParseDataRaw after the common columns and before the link is resolved;
    /// implementations read from recordRaw.
    /// </summary>
    protected abstract void ParseStatColumns();
}

/// <summary>
/// Speed levels, with a single stat column.
/// </summary>
public sealed class SpeedUpgradeRecord : UpgradeSheetRecord<SpeedUpgradeRecord, SpeedUpgradeRecordRaw, SpeedUpgradeIdentifier>
{
    public int speed { get; private set; }
    public SpeedUpgradeRecord(SpeedUpgradeRecordRaw raw) : base(raw) { }
    /// <summary>
    /// Fetched from the manager on each access, so links resolve against the model it holds at
    /// parse time. That model must be the one these records were registered in.
    /// </summary>
    protected override DataSheetModel<SpeedUpgradeRecord, SpeedUpgradeRecordRaw, SpeedUpgradeIdentifier> Sheet => DataSheetManager.SpeedUpgradeModel;
    public override StatType StatType => StatType.Speed;
    public override int StatValue => speed;
    protected override void ParseStatColumns() => speed = recordRaw.speed;
}

/// <summary>
/// Acceleration levels; the self type in the base list makes upgradeRecord another acceleration
/// record, with no cast needed.
/// </summary>
public sealed class AccelerationUpgradeRecord : UpgradeSheetRecord<AccelerationUpgradeRecord, AccelerationUpgradeRecordRaw, AccelerationUpgradeIdentifier>
{
    public int acceleration { get; private set; }
    public AccelerationUpgradeRecord(AccelerationUpgradeRecordRaw raw) : base(raw) { }
    protected override DataSheetModel<AccelerationUpgradeRecord, AccelerationUpgradeRecordRaw, AccelerationUpgradeIdentifier> Sheet => DataSheetManager.AccelerationUpgradeModel;
    public override StatType StatType => StatType.Acceleration;
    public override int StatValue => acceleration;
    protected override void ParseStatColumns() => acceleration = recordRaw.acceleration;
}

/// <summary>
/// Balance levels, linked only within the balance sheet.
/// </summary>
public sealed class BalanceUpgradeRecord : UpgradeSheetRecord<BalanceUpgradeRecord, BalanceUpgradeRecordRaw, BalanceUpgradeIdentifier>
{
    public int balance { get; private set; }
    public BalanceUpgradeRecord(BalanceUpgradeRecordRaw raw) : base(raw) { }
    protected override DataSheetModel<BalanceUpgradeRecord, BalanceUpgradeRecordRaw, BalanceUpgradeIdentifier> Sheet => DataSheetManager.BalanceUpgradeModel;
    public override StatType StatType => StatType.Balance;
    public override int StatValue => balance;
    protected override void ParseStatColumns() => balance = recordRaw.balance;
}

/// <summary>
/// Boost levels, which read two columns instead of one.
/// </summary>
public sealed class BoostUpgradeRecord : UpgradeSheetRecord<BoostUpgradeRecord, BoostUpgradeRecordRaw, BoostUpgradeIdentifier>
{
    public int boost { get; private set; }
    public int boostChain { get; private set; }
    public BoostUpgradeRecord(BoostUpgradeRecordRaw raw) : base(raw) { }
    protected override DataSheetModel<BoostUpgradeRecord, BoostUpgradeRecordRaw, BoostUpgradeIdentifier> Sheet => DataSheetManager.BoostUpgradeModel;
    public override StatType StatType => StatType.Boost;
    /// <summary>
    /// Leaves out boostChain; code that needs the chain value must read it from this type or from
    /// UpgradeRecord.statValueTwo.
    /// </summary>
    public override int StatValue => boost;

    protected override void ParseStatColumns()
    {
        // Both columns are set together so a tuned row never leaves one value from the old row.
        boost = recordRaw.boost;
        boostChain = recordRaw.boostchain;
    }
}
