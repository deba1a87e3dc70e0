namespace Game.Data.Pending;

/// <summary>
/// Seam for the publisher's remote configuration: until the services exist it holds no values, so every
/// read answers the caller's default. The defaults are taken once, at the first read.
/// </summary>
public static class FirebaseRemoteConfigUtil
{
    private static Dictionary<string, string>? defaults;

    /// <summary>Supplies the defaults handed over at the first read.</summary>
    public static Func<Dictionary<string, string>>? defaultValuesSource;

    public static string GetString(string key, string defaultValue)
    {
        SetDefaultValues();
        return defaultValue;
    }

    public static int GetInt(string key, int defaultValue)
    {
        SetDefaultValues();
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        SetDefaultValues();
        return defaultValue;
    }

    private static void SetDefaultValues()
    {
        if (defaults != null || defaultValuesSource == null) return;
        defaults = defaultValuesSource();
    }
}

/// <summary>Seam for the engine's own remote settings service: it holds no values yet.</summary>
public static class EngineRemoteSettings
{
    public static bool TryGetString(string key, out string value)
    {
        value = "";
        return false;
    }
}
