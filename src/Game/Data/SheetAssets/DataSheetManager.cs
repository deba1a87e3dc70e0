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

    /// <summary>The manager of one world.</summary>
    private sealed class Slot { public DataSheetManager? Instance; }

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
            var slot = World.CurrentService<Slot>();
            if (slot.Instance is { IsAlive: true } live) return live;
            slot.Instance = null;
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (template == null)
            {
                Log.Error("DataSheetManager::Instance could not load the template " + TemplatePath);
                return null;
            }
            SceneObject.Instantiate(template);
            return slot.Instance;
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

    private static T Require<T>(T? model) where T : class =>
        model ?? throw new InvalidOperationException($"DataSheetManager has no {typeof(T).Name}");

    protected override void OnCreated()
    {
        var slot = Object.World.Service<Slot>();
        if (slot.Instance is { IsAlive: true } other && other != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        slot.Instance = this;
        SceneObject.KeepAcrossLoads(Object);
        foreach (var model in models) model.LoadBaseRawData();
        foreach (var model in models) model.LoadRawData();
    }

    protected override void OnDestroyed()
    {
        var slot = Object.World.Service<Slot>();
        if (slot.Instance == this) slot.Instance = null;
    }

    /// <summary>Tool check of every table's values; logs the invalid records.</summary>
    public void ValidateDatasheetValues()
    {
        foreach (var model in models) model.LoadBaseRawData();
        foreach (var model in models) model.ValidateValues();
        foreach (var model in models) model.ClearData();
    }
}
