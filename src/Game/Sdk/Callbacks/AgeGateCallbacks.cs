using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The result of the age gate; a pass moves the start on to the privacy question or the native start.</summary>
public sealed class AgeGateCallbacks
{
    private readonly CindralImplementationBase owner;

    public AgeGateCallbacks(CindralImplementationBase owner) => this.owner = owner;

    public event Action<bool, string?, bool>? OnAgeGateStatus;

    public void fireAgeGateStatus(string status)
    {
        var response = Payload.Record<AgeGateResponse>(status);
        if (response.passed)
        {
            if (response.checkPrivacyPolicy && Cindral.CheckPrivacyPolicy)
            {
                if (Cindral.UsePrivacyPolicyBuiltInScreen) owner.CheckPrivacyPolicyBuiltIn();
                else owner.CheckPrivacyPolicy();
            }
            else owner.CindralInit(false, true, null);
        }
        OnAgeGateStatus?.Invoke(response.passed, response.age, response.checkPrivacyPolicy);
    }
}
