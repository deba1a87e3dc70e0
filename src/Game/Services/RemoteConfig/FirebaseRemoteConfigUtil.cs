using Engine.Core;
using Engine.Platform;
using Game.Data.SheetAssets;
using Game.Sdk;

namespace Game.Services.RemoteConfig;

/// <summary>
/// The game's access to the publisher platform's remote configuration. The first use in a run subscribes to its
/// update report, asks the native side to fetch it and hands over the sheet's defaults; afterwards every typed read
/// goes to the native side (nothing is cached here) and answers the caller's default when there is no value or
/// the read fails. No read throws.
/// </summary>
public static class FirebaseRemoteConfigUtil
{
    private sealed class State
    {
        public FirebaseRemoteConfigHelper helper = null!;
        public long expirationTime;
        /// <summary>The raw value each key was last logged with: a read logs only when its answer changed.</summary>
        public readonly Dictionary<string, string?> loggedBools = new(StringComparer.Ordinal);
    }

    /// <summary>The fetch's cache expiration in seconds: 30 in development builds, else 3600.</summary>
    public static long ExpirationTime => Current.expirationTime;

    private static State Current => World.Current.Service(static _ => Start());

    private static State Start()
    {
        var state = new State { expirationTime = KZConstants.IS_DEVELOPMENT_BUILD ? 30 : 3600 };
        Cindral.Instance.ConfigCallbacks.OnFirebaseRemoteConfigUpdated += OnUpdate_FireabseRemoteConfig;
        state.helper = Cindral.Instance.GetFirebaseRemoteConfig();
        state.helper.RequestRemoteConfig(state.expirationTime);
        SetDefaultValues(state.helper);
        return state;
    }

    /// <summary>Subscribes, asks for the fetch and hands over the defaults now, if no read has yet (the sheet must be loaded).</summary>
    public static void EnsureStarted() => _ = Current;

    private static void OnUpdate_FireabseRemoteConfig() => Log.Info("FirebaseRemoteConfigUtil::OnUpdate_FireabseRemoteConfig -- REMOTE-CONFIG UPDATED");

    /// <summary>Hands the native side the defaults of the remote-settings sheet.</summary>
    public static void SetDefaultValues() => SetDefaultValues(Current.helper);

    private static void SetDefaultValues(FirebaseRemoteConfigHelper helper)
    {
        Log.Info("FirebaseRemoteConfigUtil::SetDefaultValues");
        var defaults = new Dictionary<string, object?>();
        foreach (var (key, value) in DataSheetManager.RemoteSettingsModel.GetDefaultValues()) defaults[key] = value;
        helper.SetDefaults(defaults);
    }

    public static string GetString(string key, string defaultValue)
    {
        try
        {
            return Current.helper.GetString(key) ?? NoValue("GetString", key, defaultValue);
        }
        catch (Exception e)
        {
            return Fallback("GetString", key, e, defaultValue);
        }
    }

    /// <summary>The 64-bit value as an int; a value outside the int range answers the default.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        try
        {
            var helper = Current.helper;
            if (helper.GetString(key) == null) return NoValue("GetInt", key, defaultValue);
            return checked((int)helper.GetLong(key));
        }
        catch (Exception e)
        {
            return Fallback("GetInt", key, e, defaultValue);
        }
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        try
        {
            var state = Current;
            var helper = state.helper;
            string? raw = helper.GetString(key);
            bool value = raw != null && helper.GetBoolean(key);
            if (!state.loggedBools.TryGetValue(key, out var logged) || logged != raw)
            {
                state.loggedBools[key] = raw;
                Log.Info(string.Format("FirebaseRemoteConfigUtil:: GetBool({0}) -> {1} \n\traw={2}", key, value, raw));
            }
            return raw == null ? NoValue("GetBool", key, defaultValue) : value;
        }
        catch (Exception e)
        {
            return Fallback("GetBool", key, e, defaultValue);
        }
    }

    /// <summary>The string value split at commas, each part trimmed.</summary>
    public static List<string> GetStringCollection(string key, string defaultValue) => GetString(key, defaultValue).DatasheetSplit().ToList();

    /// <summary>The native side answered nothing for the key: the default, with the no-value line (no throw per read).</summary>
    private static T NoValue<T>(string operation, string key, T defaultValue)
    {
        LogNoValue(operation, key, "no remote-config value for key " + key);
        return defaultValue;
    }

    private static void LogNoValue(string operation, string key, string reason) =>
        Log.Info(string.Format("FirebaseRemoteConfigUtil::{0} - No value found for key={1}\n{2}", operation, key, reason));

    private static T Fallback<T>(string operation, string key, Exception failure, T defaultValue)
    {
        if (failure is KeyNotFoundException) LogNoValue(operation, key, failure.Message);
        else
        {
            Log.Error("FirebaseRemoteConfigUtil::" + operation + " - Exception for key=" + key + "!");
            Log.Error(failure.GetType().Name + ": " + failure.Message);
        }
        return defaultValue;
    }
}
