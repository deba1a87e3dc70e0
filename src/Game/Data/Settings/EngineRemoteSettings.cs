using Engine.Platform;
using Game.Sdk;

namespace Game.Data.Settings;

/// <summary>
/// The platform's remote settings under the remote-settings sheet's engine keys. On this platform they are
/// held by the publisher SDK's remote configuration (on the desktop its stand-in's overrides file), read anew
/// at every call and never cached here.
/// </summary>
public sealed class EngineRemoteSettings
{
    /// <summary>The value under <paramref name="key"/> as text; false (and empty text) when there is none or the read fails.</summary>
    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (string.IsNullOrEmpty(key)) return false;
        try
        {
            var text = Cindral.Instance.GetFirebaseRemoteConfig().GetString(key);
            if (text == null) return false;
            value = text;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"EngineRemoteSettings::TryGetString the remote settings could not be read for key={key}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
