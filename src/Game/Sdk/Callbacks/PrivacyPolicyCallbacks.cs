namespace Game.Sdk.Callbacks;

/// <summary>The player's answer to the privacy question; an acceptance starts the native SDK.</summary>
public sealed class PrivacyPolicyCallbacks
{
    private readonly CindralImplementationBase owner;

    public PrivacyPolicyCallbacks(CindralImplementationBase owner) => this.owner = owner;

    public event Action<bool>? OnPrivacyPolicyStatus;

    /// <summary>
    /// A boolean word. Accepted: the native start (with the privacy flag unless the built-in screen asked),
    /// the crash-report hooks, and one more device registration; then the event. Other words raise nothing.
    /// </summary>
    public void firePrivacyPolicyStatus(string sAccepted)
    {
        bool accepted = Payload.BooleanWord(sAccepted);
        if (accepted)
        {
            owner.CindralInit(!Cindral.UsePrivacyPolicyBuiltInScreen, Cindral.MonoInstance.COPPAEnabled, null);
            owner.RegisterFabricExceptionHandlers();
            owner.RegisterDevice();
        }
        OnPrivacyPolicyStatus?.Invoke(accepted);
    }
}
