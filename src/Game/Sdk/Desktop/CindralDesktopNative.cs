using Engine.Platform;

namespace Game.Sdk.Desktop;

/// <summary>
/// The desktop stand-in for the SDK's native side. "initialize" answers the privacy question at once
/// (accepted, kept in the preferences) and reports the ad networks as initialised; the answers are queued
/// and the facade delivers them on its next frame, as a device would.
/// </summary>
public sealed class CindralDesktopNative : ICindralNative
{
    public const string PrivacyAcceptedKey = "Cindral_PrivacyPolicyAccepted";

    private readonly Queue<CindralMessage> messages = new();

    public void Call(string operation, string payload)
    {
        switch (operation)
        {
            case "initialize":
                var setup = JsonUtil.FromJson<CindralInitRequest>(payload);
                if (setup?.checkPrivacyPolicy == true)
                {
                    if (!Prefs.HasKey(PrivacyAcceptedKey)) Prefs.SetInt(PrivacyAcceptedKey, 1);
                    bool accepted = Prefs.GetInt(PrivacyAcceptedKey) == 1;
                    messages.Enqueue(new CindralMessage("onPrivacyPolicyStatus", accepted ? "true" : "false"));
                }
                messages.Enqueue(new CindralMessage("onAdsInitialized", ""));
                break;
            default:
                Log.Warning($"CindralDesktopNative::Call no stand-in for \"{operation}\"");
                break;
        }
    }

    public bool TryTakeMessage(out CindralMessage message) => messages.TryDequeue(out message);
}
