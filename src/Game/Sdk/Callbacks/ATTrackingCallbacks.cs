/*
 * Turns the status number sent as text into an enum value, raises the event, then lets the answer
 * steer the owner, which may open the age gate or, when the stored privacy value disagrees, the
 * app settings.
 */
using System.Globalization;

namespace Game.Sdk.Callbacks;

/// <summary>The device's tracking authorisation; no native message reaches it on this platform.</summary>
public sealed class ATTrackingCallbacks
{
    public enum ATTPermissionStatusEnum { NotDetermined = 0, Restricted = 1, Denied = 2, Authorized = 3 }

    private readonly CindralImplementationBase owner;

    public ATTrackingCallbacks(CindralImplementationBase owner) => this.owner = owner;

    public ATTPermissionStatusEnum currentStatus = ATTPermissionStatusEnum.NotDetermined;

    public event Action<ATTPermissionStatusEnum>? OnATTPermissionStatus;

    /// <summary>
    /// Null, non-numeric or overflowing text gives 0, which the status cast reads as NotDetermined.
    /// </summary>
    private static int Number(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public void fireATTPermissionStatus(string status)
    {
        var value = (ATTPermissionStatusEnum)Number(status);
        var handlers = OnATTPermissionStatus;
        if (handlers != null)
        {
            handlers(value);
            currentStatus = value;
        }
        if (value == ATTPermissionStatusEnum.Authorized && Cindral.CheckPrivacyPolicy) owner.initAgeGate();
        int priv = owner.GetPrivValue();
        bool adsAllowed = priv is 2 or 3;
        // With a privacy value of 2 and status "2" (Denied), false differs from true and the
        // settings open; -1 skips the comparison.
        if (priv != -1 && (value == ATTPermissionStatusEnum.Authorized) != adsAllowed && Cindral.CheckPrivacyPolicy) owner.ShowAppSettings();
    }

    public void fireATTForcedChangePrivValue(string status) => owner.SavePrivValue(Number(status));
}
