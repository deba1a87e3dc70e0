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
}
