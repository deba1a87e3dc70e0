using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's ad reports: networks ready, an ad loaded or not, started, finished; push rewards.</summary>
public sealed class AdvertisementCallbacks
{
    public event Action? OnAdsInitialized;
    public event Action<PushNotificationRewardResponse>? OnReward;
    public event Action<EnumAdType>? OnAdAvailable;
    public event Action<EnumAdType>? OnAdNotAvailable;
    public event Action? OnOpenParentalGate;
    public event Action<EnumAdType>? OnAdStarted;
    public event Action<CindralAdFinishedResponse>? OnAdFinished;

    public void fireAdsInitialized() => OnAdsInitialized?.Invoke();

    /// <summary>A push-notification reward, already parsed by the facade.</summary>
    public void fireOnRewardEvent(PushNotificationRewardResponse rewardResponse) => OnReward?.Invoke(rewardResponse);

    public void fireAdAvailable(string type) => OnAdAvailable?.Invoke(AdWords.ToAdType(type));

    public void fireAdNotAvailable(string type) => OnAdNotAvailable?.Invoke(AdWords.ToAdType(type));

    public void fireOpenParentalGate() => OnOpenParentalGate?.Invoke();

    public void fireAdStart(string type) => OnAdStarted?.Invoke(AdWords.ToAdType(type));

    /// <summary>The whole record; missing fields stay null.</summary>
    public void fireAdFinished(string response)
    {
        var record = Payload.Record<CindralAdFinishedResponse>(response);
        OnAdFinished?.Invoke(record);
    }
}
