/*
 * Copies a speed, acceleration, balance or boost record into one common shape, so callers can
 * handle the four stats alike. Each public constructor fills the values through the private one,
 * then wraps the linked next record, which repeats until a record has no link. The result is a
 * snapshot: later changes to the sheet records do not show in it.
 */
namespace Game.Data.Upgrades;

/// <summary>The stat-independent view of one upgrade level, carrying the chain up to the top level.</summary>
public sealed class UpgradeRecord
{
    public int upgradeLevel;
    public int goldCost;
    public bool isAdUpgradeable;
    public int statValueOne;
    public int statValueTwo;
    public StatType rideStatType;
    /// <summary>
    /// Null at the end of the chain, where no further upgrade exists.
    /// </summary>
    public UpgradeRecord? nextUpgradeRecord;

    public UpgradeRecord(SpeedUpgradeRecord record) : this(record.upgradeLevel, record.goldCost, record.allowAdVideo, record.speed, 0, StatType.Speed)
    {
        // Recurses once per remaining level: a view of level 18 in a 20-level chain also creates
        // views for 19 and 20. The links must therefore never form a loop.
        if (record.upgradeRecord != null) nextUpgradeRecord = new UpgradeRecord(record.upgradeRecord);
    }

    public UpgradeRecord(AccelerationUpgradeRecord record) : this(record.upgradeLevel, record.goldCost, record.allowAdVideo, record.acceleration, 0, StatType.Acceleration)
    {
        if (record.upgradeRecord != null) nextUpgradeRecord = new UpgradeRecord(record.upgradeRecord);
    }

    public UpgradeRecord(BalanceUpgradeRecord record) : this(record.upgradeLevel, record.goldCost, record.allowAdVideo, record.balance, 0, StatType.Balance)
    {
        if (record.upgradeRecord != null) nextUpgradeRecord = new UpgradeRecord(record.upgradeRecord);
    }

    /// <summary>
    /// Boost is the one stat with a second value, its chain; the others pass 0 there.
    /// </summary>
    public UpgradeRecord(BoostUpgradeRecord record) : this(record.upgradeLevel, record.goldCost, record.allowAdVideo, record.boost, record.boostChain, StatType.Boost)
    {
        if (record.upgradeRecord != null) nextUpgradeRecord = new UpgradeRecord(record.upgradeRecord);
    }

    private UpgradeRecord(int upgradeLevel, int goldCost, bool isAdUpgradeable, int statValueOne, int statValueTwo, StatType rideStatType)
    {
        this.upgradeLevel = upgradeLevel;
        this.goldCost = goldCost;
        this.isAdUpgradeable = isAdUpgradeable;
        this.statValueOne = statValueOne;
        this.statValueTwo = statValueTwo;
        this.rideStatType = rideStatType;
    }
}
