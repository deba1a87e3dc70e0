/*
 * Turns the native reports on asset bundles, daily bonus, game data, missions, packages,
 * promotions and localisation into events. CacheCallbacks gives the sealed classes their way to
 * the implementation and its caches. Most "available" events carry no data, so a handler has to
 * look in the caches, which is why the order of update and raise matters. The daily bonus differs:
 * it builds a view and may start a download. Localisation also keeps an availability flag that its
 * three reports set or clear.
 */
using Game.Sdk.Caches;
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

// The callbacks objects whose features keep an SDK cache. A data report hands its payload to the cache
// first and raises only once the cache is up to date; not-available and error reports only raise.

/// <summary>The implementation whose caches a callbacks object refreshes (the facade's one unless given).</summary>
public abstract class CacheCallbacks
{
    private readonly CindralImplementationBase? owner;

    protected CacheCallbacks(CindralImplementationBase? owner) => this.owner = owner;

    /// <summary>
    /// Resolved at each use and not in the constructor, so an object built without an owner does
    /// not touch Cindral.Instance until a report needs it.
    /// </summary>
    protected CindralImplementationBase Owner => owner ?? Cindral.Instance;

    protected CindralCaches Caches => Owner.Caches;
}

/// <summary>The native side's asset-bundle list reports.</summary>
public sealed class AssetBundlesCallbacks : CacheCallbacks
{
    public AssetBundlesCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnAssetBundlesAvailable;
    public event Action? OnAssetBundlesNotAvailable;

    public void fireAssetBundlesAvailable(string data)
    {
        // The raw text goes to the cache, which does the parsing; if the update throws, the event
        // is not raised.
        Caches.AssetBundlesObject.UpdateAssetBundles(data);
        OnAssetBundlesAvailable?.Invoke();
    }

    public void fireAssetBundlesNotAvailable() => OnAssetBundlesNotAvailable?.Invoke();
}

/// <summary>The native side's daily-bonus reports.</summary>
public sealed class DailyBonusCallbacks : CacheCallbacks
{
    public DailyBonusCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnDailyBonusOpen;
    public event Action? OnDailyBonusAvailable;
    public event Action? OnDailyBonusNotAvailable;
    public event Action? OnDailyBonusClosed;
    public event Action<CindralErrorMessage>? OnDailyBonusError;
    public event Action<string>? OnDailyBonusReward;

    public void fireDailyBonusOpen() => OnDailyBonusOpen?.Invoke();

    /// <summary>
    /// A new daily-bonus view on the facade's object (earlier ones stay), the configuration read from the
    /// native side, the view's asset download for exactly "assetBundle"; then the event.
    /// </summary>
    public void fireDailyBonusAvailable(string type)
    {
        var facade = Cindral.MonoInstance;
        var view = facade.Object.AddComponent<DailyBonusHelper>();
        // The owner's reference moves to the newest view, so code going through the owner no
        // longer reaches an earlier one.
        Owner.DailyBonusHelper = view;
        // The configuration is set on the type, so all views share it; it is in place before the
        // download routine starts.
        DailyBonusHelper.DailyBonus = Owner.GetDailyBonusConfig();
        // The event below does not wait for the routine's end, so handlers cannot count on the
        // assets being there. The match is case-sensitive: "AssetBundle" starts no download.
        if (type == "assetBundle") facade.StartRoutine(view.DownloadDailyBonusAssets());
        OnDailyBonusAvailable?.Invoke();
    }

    public void fireDailyBonusNotAvailable() => OnDailyBonusNotAvailable?.Invoke();

    public void fireDailyBonusClosed() => OnDailyBonusClosed?.Invoke();

    public void fireDailyBonusError(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnDailyBonusError?.Invoke(record);
    }

    public void fireDailyBonusReward(string receivedReward) => OnDailyBonusReward?.Invoke(receivedReward);
}

/// <summary>The native side's game-data reports.</summary>
public sealed class GameDataCallbacks : CacheCallbacks
{
    public GameDataCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnCindralGameDataAvailable;
    public event Action<CindralErrorMessage>? OnCindralGameDataError;

    public void fireCindralGameDataAvailable(string data)
    {
        Caches.GameDataObject.UpdateCindralGameData(data);
        OnCindralGameDataAvailable?.Invoke();
    }

    public void fireCindralGameDataError(string reason)
    {
        // Parsed even when nobody listens, so an unreadable payload fails the same way with or
        // without handlers.
        var record = Payload.Record<CindralErrorMessage>(reason);
        OnCindralGameDataError?.Invoke(record);
    }
}

/// <summary>The native side's mission-configuration reports.</summary>
public sealed class MissionsCallbacks : CacheCallbacks
{
    public MissionsCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnMissionConfigurationAvailable;
    public event Action? OnMissionConfigurationNotAvailable;
    public event Action<CindralErrorMessage>? OnMissionConfigurationError;

    public void fireMissionConfigurationAvailable(string data)
    {
        // Parsed here, unlike the asset-bundle or package text, because the missions cache takes
        // containers and missions as separate arguments.
        var record = Payload.Record<MissionAvailableData>(data);
        Caches.MissionsConfigurationObject.UpdateMissionConfigurationData(record.containers, record.missions);
        OnMissionConfigurationAvailable?.Invoke();
    }

    public void fireMissionConfigurationNotAvailable() => OnMissionConfigurationNotAvailable?.Invoke();

    public void fireMissionConfigurationError(string reason)
    {
        var record = Payload.Record<CindralErrorMessage>(reason);
        OnMissionConfigurationError?.Invoke(record);
    }
}

/// <summary>The native side's package reports.</summary>
public sealed class PackagesCallbacks : CacheCallbacks
{
    public PackagesCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnPackagesAvailable;
    public event Action? OnPackagesNotAvailable;

    public void firePackagesAvailable(string data)
    {
        Caches.PackagesObject.UpdatePackages(data);
        OnPackagesAvailable?.Invoke();
    }

    public void firePackagesNotAvailable() => OnPackagesNotAvailable?.Invoke();
}

/// <summary>The native side's promotion reports.</summary>
public sealed class PromotionsCallbacks : CacheCallbacks
{
    public PromotionsCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    public event Action? OnPromotionsAvailable;
    public event Action? OnPromotionsNotAvailable;
    public event Action<int, int, bool>? OnPromotionAmountBought;

    public void firePromotionsAvailable(string data)
    {
        Caches.PromotionsObject.UpdatePromotions(data);
        OnPromotionsAvailable?.Invoke();
    }

    public void firePromotionsNotAvailable() => OnPromotionsNotAvailable?.Invoke();

    /// <summary>The promotions cache refreshed from the native side first; then "promotionId", "amountPurchased" and "maxAmountReached".</summary>
    public void firePromotionAmountBought(string data)
    {
        // The cache is filled from the native side's full list, since data describes just the one
        // purchase. This runs before the parsing, so a payload with a missing field leaves the
        // cache refreshed but raises nothing.
        Caches.PromotionsObject.UpdatePromotions(Owner.GetAllPromotions());
        var obj = Payload.Object(data);
        // For promotionId 7, amountPurchased 2 and maxAmountReached false the event gets (7, 2,
        // false). An amount written 2.0 is read as 2, while 2.5 or a quoted "2" throws.
        int promotionId = Payload.RequiredInt(obj, "promotionId");
        int amount = Payload.RequiredInt(obj, "amountPurchased");
        bool maxReached = Payload.RequiredBool(obj, "maxAmountReached");
        OnPromotionAmountBought?.Invoke(promotionId, amount, maxReached);
    }
}

/// <summary>The native side's localisation reports.</summary>
public sealed class LocalizationCallbacks : CacheCallbacks
{
    public LocalizationCallbacks(CindralImplementationBase? owner = null) : base(owner) { }

    /// <summary>Whether the platform's localisation is available.</summary>
    public bool IsLocalizationAvailable { get; private set; }

    public event Action<string?, bool>? OnLocalizationAvailable;
    public event Action? OnLocalizationNotAvailable;
    public event Action<CindralErrorMessage>? OnLocalizationError;

    /// <summary>Reads "locale" and "isDefaultLocale".</summary>
    public void fireLocalizationAvailable(string data)
    {
        var obj = Payload.Object(data);
        // The key must be present, but a JSON null passes and reaches handlers as a null locale.
        var locale = Payload.RequiredText(obj, "locale");
        bool isDefault = Payload.RequiredBool(obj, "isDefaultLocale");
        // Both fields have been read by now, so a bad payload leaves the flag as it was. It is set
        // before the translation and the event so that code run by either sees true.
        IsLocalizationAvailable = true;
        Caches.LocalizationTexts.TranslateAllAutoTranslateComponents();
        OnLocalizationAvailable?.Invoke(locale, isDefault);
    }

    public void fireLocalizationNotAvailable()
    {
        // Cleared before raising, so a handler that reads the flag sees false; texts already
        // translated are not touched here.
        IsLocalizationAvailable = false;
        OnLocalizationNotAvailable?.Invoke();
    }

    public void fireLocalizationError(string data)
    {
        var record = Payload.Record<CindralErrorMessage>(data);
        // An error withdraws availability just as a not-available report does, until the next
        // fireLocalizationAvailable sets it again.
        IsLocalizationAvailable = false;
        OnLocalizationError?.Invoke(record);
    }
}
