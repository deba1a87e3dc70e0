using Game.Data.Upgrades;

namespace Content.DataSheetObjects;

/// <summary>The rows of the four stat-upgrade assets: levels 1 to 20, each linked to the next.</summary>
internal static class UpgradeRows
{
    /// <summary>Gold for buying a level: gently rising, steep near the top.</summary>
    private static int Cost(int level, int factor) => level == 1 ? 0 : (int)(Math.Round(factor * Math.Pow(level, 1.6) / 10.0) * 10);

    /// <summary>A row's price is that of the next level (what an upgrade from it costs); the top level has none.</summary>
    private static int PriceOfNext(int level, int factor) => level < UpgradeModel.MAX_STAT_LEVEL ? Cost(level + 1, factor) : 0;

    /// <summary>The lower levels may also be bought by watching an ad.</summary>
    private static string Ad(int level) => level <= 8 ? "true" : "false";

    private static IEnumerable<T> Rows<T>(int costFactor, Action<T, int> stat) where T : UpgradeRecordRawBase, new()
    {
        for (int level = 1; level <= UpgradeModel.MAX_STAT_LEVEL; level++)
        {
            var row = new T
            {
                identifier = "Level " + level,
                goldcost = PriceOfNext(level, costFactor),
                allowadvideo = Ad(level),
                upgradeidentifier = level < UpgradeModel.MAX_STAT_LEVEL ? "Level " + (level + 1) : "",
                upgradelevel = level,
            };
            stat(row, level);
            yield return row;
        }
    }

    public static SpeedUpgradeModel Speed() => new()
    { dataSheetRecordsRaw = SheetAssetContent.Indexed(Rows<SpeedUpgradeRecordRaw>(40, (r, l) => r.speed = 20 + 2 * l)) };

    public static AccelerationUpgradeModel Acceleration() => new()
    { dataSheetRecordsRaw = SheetAssetContent.Indexed(Rows<AccelerationUpgradeRecordRaw>(35, (r, l) => r.acceleration = 10 + l)) };

    public static BalanceUpgradeModel Balance() => new()
    { dataSheetRecordsRaw = SheetAssetContent.Indexed(Rows<BalanceUpgradeRecordRaw>(30, (r, l) => r.balance = 10 + l)) };

    public static BoostUpgradeModel Boost() => new()
    {
        dataSheetRecordsRaw = SheetAssetContent.Indexed(Rows<BoostUpgradeRecordRaw>(45, (r, l) =>
        {
            r.boost = 5 + l;
            r.boostchain = 1 + l / 5;
        })),
    };
}
