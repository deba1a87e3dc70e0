using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

// The callbacks objects whose features keep an SDK cache. Each raises its events for the native side's
// messages; the caches they refresh belong to the data helpers of their features.

/// <summary>The native side's asset-bundle list reports.</summary>
public sealed class AssetBundlesCallbacks
{
    public event Action? OnAssetBundlesAvailable;
    public event Action? OnAssetBundlesNotAvailable;

    public void fireAssetBundlesAvailable(string data) => OnAssetBundlesAvailable?.Invoke();

    public void fireAssetBundlesNotAvailable() => OnAssetBundlesNotAvailable?.Invoke();
}

/// <summary>The native side's daily-bonus reports.</summary>
public sealed class DailyBonusCallbacks
{
    public event Action? OnDailyBonusOpen;
    public event Action? OnDailyBonusAvailable;
    public event Action? OnDailyBonusNotAvailable;
    public event Action? OnDailyBonusClosed;
    public event Action<CindralErrorMessage>? OnDailyBonusError;
    public event Action<string>? OnDailyBonusReward;

    public void fireDailyBonusOpen() => OnDailyBonusOpen?.Invoke();

    public void fireDailyBonusAvailable(string type) => OnDailyBonusAvailable?.Invoke();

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
public sealed class GameDataCallbacks
{
    public event Action? OnCindralGameDataAvailable;
    public event Action<CindralErrorMessage>? OnCindralGameDataError;

    public void fireCindralGameDataAvailable(string data) => OnCindralGameDataAvailable?.Invoke();

    public void fireCindralGameDataError(string reason)
    {
        var record = Payload.Record<CindralErrorMessage>(reason);
        OnCindralGameDataError?.Invoke(record);
    }
}

/// <summary>The native side's mission-configuration reports.</summary>
public sealed class MissionsCallbacks
{
    public event Action? OnMissionConfigurationAvailable;
    public event Action? OnMissionConfigurationNotAvailable;
    public event Action<CindralErrorMessage>? OnMissionConfigurationError;

    public void fireMissionConfigurationAvailable(string data) => OnMissionConfigurationAvailable?.Invoke();

    public void fireMissionConfigurationNotAvailable() => OnMissionConfigurationNotAvailable?.Invoke();

    public void fireMissionConfigurationError(string reason)
    {
        var record = Payload.Record<CindralErrorMessage>(reason);
        OnMissionConfigurationError?.Invoke(record);
    }
}

/// <summary>The native side's package reports.</summary>
public sealed class PackagesCallbacks
{
    public event Action? OnPackagesAvailable;
    public event Action? OnPackagesNotAvailable;

    public void firePackagesAvailable(string data) => OnPackagesAvailable?.Invoke();

    public void firePackagesNotAvailable() => OnPackagesNotAvailable?.Invoke();
}

/// <summary>The native side's promotion reports.</summary>
public sealed class PromotionsCallbacks
{
    public event Action? OnPromotionsAvailable;
    public event Action? OnPromotionsNotAvailable;
    public event Action<int, int, bool>? OnPromotionAmountBought;

    public void firePromotionsAvailable(string data) => OnPromotionsAvailable?.Invoke();

    public void firePromotionsNotAvailable() => OnPromotionsNotAvailable?.Invoke();

    /// <summary>Reads "promotionId", "amountPurchased" and "maxAmountReached".</summary>
    public void firePromotionAmountBought(string data)
    {
        var obj = Payload.Object(data);
        int promotionId = (int)Payload.Int64(Payload.RequiredText(obj, "promotionId"));
        int amount = (int)Payload.Int64(Payload.RequiredText(obj, "amountPurchased"));
        bool maxReached = Payload.RequiredBool(obj, "maxAmountReached");
        OnPromotionAmountBought?.Invoke(promotionId, amount, maxReached);
    }
}

/// <summary>The native side's localisation reports.</summary>
public sealed class LocalizationCallbacks
{
    /// <summary>Whether the platform's localisation is available.</summary>
    public bool IsLocalizationAvailable { get; private set; }

    public event Action<string?, bool>? OnLocalizationAvailable;
    public event Action? OnLocalizationNotAvailable;
    public event Action<CindralErrorMessage>? OnLocalizationError;

    /// <summary>Reads "locale" and "isDefaultLocale".</summary>
    public void fireLocalizationAvailable(string data)
    {
        var obj = Payload.Object(data);
        var locale = Payload.RequiredText(obj, "locale");
        bool isDefault = Payload.RequiredBool(obj, "isDefaultLocale");
        IsLocalizationAvailable = true;
        OnLocalizationAvailable?.Invoke(locale, isDefault);
    }

    public void fireLocalizationNotAvailable()
    {
        IsLocalizationAvailable = false;
        OnLocalizationNotAvailable?.Invoke();
    }

    public void fireLocalizationError(string data)
    {
        var record = Payload.Record<CindralErrorMessage>(data);
        IsLocalizationAvailable = false;
        OnLocalizationError?.Invoke(record);
    }
}
