using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's configuration reports.</summary>
public sealed class ConfigCallbacks
{
    public event Action? OnConfigUpdated;
    public event Action<CindralErrorMessage>? OnConfigError;
    public event Action? OnFirebaseRemoteConfigUpdated;

    public void fireConfigUpdated() => OnConfigUpdated?.Invoke();

    public void fireConfigError(string error)
    {
        var record = Payload.Record<CindralErrorMessage>(error);
        OnConfigError?.Invoke(record);
    }

    public void fireFirebaseRemoteConfigUpdated() => OnFirebaseRemoteConfigUpdated?.Invoke();

    /// <summary>The game's whole configuration (without the SDK's own part) read into T; fails as the JSON helper fails.</summary>
    public T GetConfig<T>() => Json.JsonHelper.getObjectFromJson<T>(Cindral.Instance.GetConfigAll(false));
}
