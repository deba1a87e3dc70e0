using Game.Data.SheetAssets;

namespace Game.Data.Upgrades;

/// <summary>The columns every stat-upgrade row has: price, ad flag, next level's row and the level.</summary>
public abstract class UpgradeRecordRawBase : DataSheetRecordRaw
{
    public int goldcost;
    public string allowadvideo = "";
    public string upgradeidentifier = "";
    public int upgradelevel;
}

public sealed class SpeedUpgradeRecordRaw : UpgradeRecordRawBase
{
    public int speed;
}

public sealed class AccelerationUpgradeRecordRaw : UpgradeRecordRawBase
{
    public int acceleration;
}

public sealed class BalanceUpgradeRecordRaw : UpgradeRecordRawBase
{
    public int balance;
}

public sealed class BoostUpgradeRecordRaw : UpgradeRecordRawBase
{
    public int boost;
    public int boostchain;
}
