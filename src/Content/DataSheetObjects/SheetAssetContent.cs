/*
 * Registers a factory for each data sheet and a template for the DataSheetManager that holds them
 * all. Add records a sheet's path in Paths and wraps its row builder; later BuildManager loads
 * each sheet through those paths and hands it to the manager. Register must therefore run before
 * the manager template is built. The row classes call back into Indexed and Text, so numbering and
 * enum spelling are decided here for all sheets.
 */
using Engine.Core;
using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;

namespace Content.DataSheetObjects;

/// <summary>Registers the sheet assets and the template of the manager that holds them.</summary>
public static class SheetAssetContent
{
    public const string Folder = "DataSheetObjects/";

    /// <summary>
    /// Adding a sheet takes three edits: an Add call here, a Load into the manager's own field, and
    /// an entry in the manager's models list.
    /// </summary>
    public static void Register()
    {
        Add(DataSheetType.DailyBonus, "DailyBonus", RewardRows.DailyBonus);
        Add(DataSheetType.Achievement, "Achievements", RewardRows.Achievements);
        Add(DataSheetType.RewardData, "RewardData", RewardRows.RewardData);
        Add(DataSheetType.DailyDistanceChallenge, "DailyDistanceChallengeLeague", LeagueRows.Distance);
        Add(DataSheetType.DailyScoreChallenge, "DailyScoreChallengeLeague", LeagueRows.Score);
        Add(DataSheetType.SpeedUpgrade, "SpeedUpgrades", UpgradeRows.Speed);
        Add(DataSheetType.AccelerationUpgrade, "AccelerationUpgrades", UpgradeRows.Acceleration);
        Add(DataSheetType.BalanceUpgrade, "BalanceUpgrades", UpgradeRows.Balance);
        Add(DataSheetType.BoostUpgrade, "BoostUpgrades", UpgradeRows.Boost);
        Add(DataSheetType.RemoteSettings, "RemoteSettings", RemoteSettingsRows.Build);
        Add(DataSheetType.Country, "Countries", CountryRows.Build);
        Resources.RegisterTemplate(DataSheetManager.TemplatePath, BuildManager);
    }

    /// <summary>The resource path of each asset, by its kind.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<DataSheetType, string> Paths = new();

    /// <summary>
    /// The path is stored at once, but build runs only when the registered factory is called, so
    /// registration itself creates no rows.
    /// </summary>
    private static void Add<T>(DataSheetType type, string name, Func<T> build) where T : BaseDataSheetModel
    {
        Paths[type] = Folder + name;
        Resources.RegisterAsset(Folder + name, () =>
        {
            var model = build();
            // The name is set here, so the row builders need not know what their asset is called.
            model.name = name;
            return model;
        });
    }

    /// <summary>
    /// A type that was never added fails on the Paths indexer with KeyNotFoundException; the
    /// exception below covers a known path for which Load returns null.
    /// </summary>
    private static T Load<T>(DataSheetType type) where T : BaseDataSheetModel =>
        Resources.Load<T>(Paths[type]) ?? throw new InvalidOperationException("Missing sheet asset " + Paths[type]);

    /// <summary>
    /// The type argument of each Load must be the model its DataSheetType was registered with in
    /// Register, since the compiler doesn't link the two.
    /// </summary>
    private static SceneObject BuildManager()
    {
        var root = new SceneObject("DataSheetManager");
        var manager = root.AddComponent<DataSheetManager>();
        manager.DailyBonusModelInternal = Load<DailyBonusModel>(DataSheetType.DailyBonus);
        manager.AchievementModelInternal = Load<AchievementModel>(DataSheetType.Achievement);
        manager.RewardDataModelInternal = Load<RewardDataModel>(DataSheetType.RewardData);
        manager.DailyDistanceChallengeModelInternal = Load<DailyDistanceChallengeModel>(DataSheetType.DailyDistanceChallenge);
        manager.DailyScoreChallengeModelInternal = Load<DailyScoreChallengeModel>(DataSheetType.DailyScoreChallenge);
        manager.SpeedUpgradeModelInternal = Load<SpeedUpgradeModel>(DataSheetType.SpeedUpgrade);
        manager.AccelerationUpgradeModelInternal = Load<AccelerationUpgradeModel>(DataSheetType.AccelerationUpgrade);
        manager.BalanceUpgradeModelInternal = Load<BalanceUpgradeModel>(DataSheetType.BalanceUpgrade);
        manager.BoostUpgradeModelInternal = Load<BoostUpgradeModel>(DataSheetType.BoostUpgrade);
        manager.RemoteSettingsModelInternal = Load<RemoteSettingsModel>(DataSheetType.RemoteSettings);
        manager.CountryModelInternal = Load<CountryModel>(DataSheetType.Country);
        // The daily bonus, achievements and leagues point into the reward data; the two-pass load makes the order free.
        manager.models = new List<BaseDataSheetModel>
        {
            manager.DailyBonusModelInternal, manager.AchievementModelInternal, manager.RewardDataModelInternal,
            manager.DailyDistanceChallengeModelInternal, manager.DailyScoreChallengeModelInternal,
            manager.SpeedUpgradeModelInternal, manager.AccelerationUpgradeModelInternal,
            manager.BalanceUpgradeModelInternal, manager.BoostUpgradeModelInternal,
            manager.RemoteSettingsModelInternal, manager.CountryModelInternal,
        };
        return root;
    }

    /// <summary>Numbers the rows in authored order.</summary>
    internal static List<T> Indexed<T>(IEnumerable<T> rows) where T : DataSheetRecordRaw
    {
        // The list is made first because the rows come from lazy queries: numbering them during
        // one enumeration and returning the query would create fresh, unnumbered rows on the next.
        var list = rows.ToList();
        for (int i = 0; i < list.Count; i++) list[i].index = i;
        return list;
    }

    /// <summary>
    /// Rows that refer to another sheet use this same conversion as the identifiers they point to,
    /// which keeps both spellings equal.
    /// </summary>
    internal static string Text<T>(T value) where T : struct, Enum => EnumExtensions.GetIdentifier(value);
}
