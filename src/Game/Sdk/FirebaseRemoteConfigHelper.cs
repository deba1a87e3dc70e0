using Game.Sdk.Json;

namespace Game.Sdk;

/// <summary>The remote configuration's fetch, defaults and typed reads, through the facade's implementation.</summary>
public sealed class FirebaseRemoteConfigHelper
{
    public void RequestRemoteConfig(long cacheExpirationTime) => Cindral.Instance.RequestFirebaseRemoteConfig(cacheExpirationTime);

    /// <summary>Hands the whole map over as one JSON object text.</summary>
    public void SetDefaults(Dictionary<string, object?> defaultValues) =>
        Cindral.Instance.SetFirebaseRemoteConfigDefaults(JsonHelper.getJSONFromObject(defaultValues));

    public bool GetBoolean(string key, string? namespaceValue = null) => Cindral.Instance.GetBooleanFirebaseRemoteConfig(key, namespaceValue);

    public double GetDouble(string key, string? namespaceValue = null) => Cindral.Instance.GetDoubleFirebaseRemoteConfig(key, namespaceValue);

    public long GetLong(string key, string? namespaceValue = null) => Cindral.Instance.GetLongFirebaseRemoteConfig(key, namespaceValue);

    public string? GetString(string key, string? namespaceValue = null) => Cindral.Instance.GetStringFirebaseRemoteConfig(key, namespaceValue);

    /// <summary>The key's text parsed as a JSON object.</summary>
    public Dictionary<string, object?> GetDictionary(string key, string? namespaceValue = null) =>
        JsonHelper.getObjectFromJson<Dictionary<string, object?>>(GetString(key, namespaceValue));
}
