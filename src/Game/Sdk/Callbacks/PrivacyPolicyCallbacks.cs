using Engine.Platform;

namespace Game.Sdk.Callbacks;

/// <summary>Events of the privacy question.</summary>
public static class PrivacyPolicyCallbacks
{
    /// <summary>Raised with the player's answer after the SDK has handled it.</summary>
    public static event Action<bool>? OnPrivacyPolicyStatus;

    internal static void RaiseStatus(string payload)
    {
        if (!bool.TryParse(payload.Trim(), out bool accepted))
        {
            Log.Error($"PrivacyPolicyCallbacks::RaiseStatus unreadable answer \"{payload}\"");
            accepted = false;
        }
        OnPrivacyPolicyStatus?.Invoke(accepted);
    }
}
