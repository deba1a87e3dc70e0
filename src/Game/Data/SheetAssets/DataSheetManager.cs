using Engine.Core;
using Engine.Platform;
using Game.Data.DailyChallenge;
using Game.Data.Settings;
using Game.Data.Upgrades;

namespace Game.Data.SheetAssets;

/// <summary>
/// The one persistent holder of the sheet assets. Made from its template on first access; at creation
/// it builds every asset's records in two passes, so records may look up other assets while they parse.
/// </summary>
public sealed class DataSheetManager : Component
{
    public const string TemplatePath = "DataSheetObjects/DataSheetManager";

    private static DataSheetManager? instance;
    private static World? instanceWorld;

    /// <summary>The sheet assets in load order (set up with the template).</summary>
    public List<BaseDataSheetModel> models = new();

    public DailyBonusModel? DailyBonusModelInternal;
    public AchievementModel? AchievementModelInternal;
    public RewardDataModel? RewardDataModelInternal;
    public DailyDistanceChallengeModel? DailyDistanceChallengeModelInternal;
    public DailyScoreChallengeModel? DailyScoreChallengeModelInternal;
    public SpeedUpgradeModel? SpeedUpgradeModelInternal;
    public AccelerationUpgradeModel? AccelerationUpgradeModelInternal;
    public BalanceUpgradeModel? BalanceUpgradeModelInternal;
    public BoostUpgradeModel? BoostUpgradeModelInternal;
    public RemoteSettingsModel? RemoteSettingsModelInternal;
    public CountryModel? CountryModelInternal;

    /// <summary>The manager; made from its template when none is alive. Null (with an error) when the template is missing.</summary>
    public static DataSheetManager? Instance
    {
        get
        {
            if (IsCurrent(instance)) return instance;
            instance = null;
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (template == null)
            {
                Log.Error("DataSheetManager::Instance could not load the template " + TemplatePath);
                return null;
            }
            SceneObject.Instantiate(template);
            return instance;
        }
    }

    /// <summary>Whether a manager is available; makes one when there is none.</summary>
    public static bool Exists => Instance != null;

    public static DailyBonusModel DailyBonusModel => Require(Instance?.DailyBonusModelInternal);
    public static AchievementModel AchievementModel => Require(Instance?.AchievementModelInternal);
    public static RewardDataModel RewardDataModel => Require(Instance?.RewardDataModelInternal);
    public static DailyDistanceChallengeModel DailyDistanceChallengeModel => Require(Instance?.DailyDistanceChallengeModelInternal);
    public static DailyScoreChallengeModel DailyScoreChallengeModel => Require(Instance?.DailyScoreChallengeModelInternal);
    public static SpeedUpgradeModel SpeedUpgradeModel => Require(Instance?.SpeedUpgradeModelInternal);
    public static AccelerationUpgradeModel AccelerationUpgradeModel => Require(Instance?.AccelerationUpgradeModelInternal);
    public static BalanceUpgradeModel BalanceUpgradeModel => Require(Instance?.BalanceUpgradeModelInternal);
    public static BoostUpgradeModel BoostUpgradeModel => Require(Instance?.BoostUpgradeModelInternal);
    public static RemoteSettingsModel RemoteSettingsModel => Require(Instance?.RemoteSettingsModelInternal);
    public static CountryModel CountryModel => Require(Instance?.CountryModelInternal);

    /// <summary>Whether the manager lives in the running engine world (a world that has shut down keeps its objects).</summary>
    private static bool IsCurrent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] DataSheetManager? manager) =>
        manager != null && manager.IsAlive && World.HasCurrent && ReferenceEquals(instanceWorld, World.Current);

    private static T Require<T>(T? model) where T : class =>
        model ?? throw new InvalidOperationException($"DataSheetManager has no {typeof(T).Name}");

    protected override void OnCreated()
    {
        if (IsCurrent(instance) && instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        instanceWorld = World.Current;
        SceneObject.KeepAcrossLoads(Object);
        foreach (var model in models) model.LoadBaseRawData();
        foreach (var model in models) model.LoadRawData();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Tool check of every table's values; logs the invalid records.</summary>
    public void ValidateDatasheetValues()
    {
        foreach (var model in models) model.LoadBaseRawData();
        foreach (var model in models) model.ValidateValues();
        foreach (var model in models) model.ClearData();
    }
}
