using Game.Sdk.Caches;

namespace Game.Sdk;

// The SDK's data helpers: one of each per implementation, installed as the caches the callbacks refresh.
public abstract partial class CindralImplementationBase
{
    public readonly CindralGameDataHelper GameDataObject = new();
    public readonly PackagesHelper PackagesObject = new();
    public readonly AssetBundlesHelper AssetBundlesObject = new();
    public readonly MissionsConfigurationHelper MissionsConfigurationObject = new();
    public readonly PlayerDataHelper PlayerDataObject;
    public readonly MissionDataHelper MissionDataObject;
    public readonly PromotionsHelper PromotionsObject;

    /// <summary>Makes the helpers that reach back to this implementation and installs all of them as its caches.</summary>
    private void InstallDataHelpers(out PlayerDataHelper playerData, out MissionDataHelper missionData, out PromotionsHelper promotions)
    {
        playerData = new PlayerDataHelper(this);
        missionData = new MissionDataHelper(this);
        promotions = new PromotionsHelper(this);
        Caches.GameDataObject = GameDataObject;
        Caches.PackagesObject = PackagesObject;
        Caches.AssetBundlesObject = AssetBundlesObject;
        Caches.MissionsConfigurationObject = MissionsConfigurationObject;
        Caches.PlayerDataObject = playerData;
        Caches.MissionDataObject = missionData;
        Caches.PromotionsObject = promotions;
        Caches.LocalizationTexts = new LocalizationHelper.Texts();
    }
}
