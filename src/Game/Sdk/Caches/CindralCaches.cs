using Game.Sdk.Records;

namespace Game.Sdk.Caches;

// The SDK's data caches as the callbacks and operations reach them. Each cache is rebuilt whole from the
// native side's JSON text; until a feature's data helper is installed, its cache takes the text and keeps
// nothing.

public interface IPlayerDataCache { void UpdatePlayerData(string? walletString, string? inventoryString); }

public interface IMissionDataCache { void UpdateMissionData(string? containerProgressValues, string? missionProgressValues); }

public interface IMissionsConfigurationCache { void UpdateMissionConfigurationData(string? containers, string? missions); }

public interface IPackagesCache { void UpdatePackages(string? data); }

public interface IPromotionsCache { void UpdatePromotions(string? data); }

public interface IAssetBundlesCache { void UpdateAssetBundles(string? data); }

public interface IGameDataCache
{
    void UpdateCindralGameData(string? data);

    /// <summary>The item of the game data with the id, or null.</summary>
    CindralItemData? GetItem(int id);
}

/// <summary>The auto-translating texts of the loaded scenes.</summary>
public interface ILocalizationTexts { void TranslateAllAutoTranslateComponents(); }

/// <summary>The caches of one SDK implementation.</summary>
public sealed class CindralCaches
{
    private static readonly NoCache None = new();

    public IPlayerDataCache PlayerDataObject { get; set; } = None;
    public IMissionDataCache MissionDataObject { get; set; } = None;
    public IMissionsConfigurationCache MissionsConfigurationObject { get; set; } = None;
    public IPackagesCache PackagesObject { get; set; } = None;
    public IPromotionsCache PromotionsObject { get; set; } = None;
    public IAssetBundlesCache AssetBundlesObject { get; set; } = None;
    public IGameDataCache GameDataObject { get; set; } = None;
    public ILocalizationTexts LocalizationTexts { get; set; } = None;

    private sealed class NoCache : IPlayerDataCache, IMissionDataCache, IMissionsConfigurationCache, IPackagesCache,
        IPromotionsCache, IAssetBundlesCache, IGameDataCache, ILocalizationTexts
    {
        public void UpdatePlayerData(string? walletString, string? inventoryString) { }
        public void UpdateMissionData(string? containerProgressValues, string? missionProgressValues) { }
        public void UpdateMissionConfigurationData(string? containers, string? missions) { }
        public void UpdatePackages(string? data) { }
        public void UpdatePromotions(string? data) { }
        public void UpdateAssetBundles(string? data) { }
        public void UpdateCindralGameData(string? data) { }
        public CindralItemData? GetItem(int id) => null;
        public void TranslateAllAutoTranslateComponents() { }
    }
}
