/*
 * Parses deep-link and reward-token messages and raises one event for each. The deep link is read
 * field by field because its payload may take any JSON form, while the token reports share the
 * RewardResponse record and pass on just the fields their event carries. Parsing comes before
 * raising, so a payload that cannot be read reaches no handler.
 */
using System.Text.Json.Nodes;
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's deep links and reward tokens.</summary>
public sealed class DeepLinkCallbacks
{
    public event Action<string?, JsonNode?>? OnDeepLinkReceived;
    public event Action<string?, List<RewardObject>?, string?>? OnRewardTokenReceived;
    public event Action<List<RewardObject>?, string?>? OnRewardTokenClaimed;
    public event Action<string?, CindralErrorMessage?>? OnRewardTokenClaimFailed;

    /// <summary>Reads "url" (required) and "payload" (any JSON value, null when absent).</summary>
    public void fireDeepLinkReceived(string deepLink)
    {
        var obj = Payload.Object(deepLink);
        var url = Payload.RequiredText(obj, "url");
        // The clone has no parent node, so a handler can attach it to another JSON tree.
        var payload = obj["payload"]?.DeepClone();
        OnDeepLinkReceived?.Invoke(url, payload);
    }

    public void fireRewardTokenReceived(string response)
    {
        var record = Payload.Record<RewardResponse>(response);
        OnRewardTokenReceived?.Invoke(record.token, record.reward, record.rewardType);
    }

    public void fireRewardTokenClaimed(string response)
    {
        var record = Payload.Record<RewardResponse>(response);
        OnRewardTokenClaimed?.Invoke(record.reward, record.rewardType);
    }

    public void fireRewardTokenClaimFailed(string response)
    {
        var record = Payload.Record<RewardResponse>(response);
        OnRewardTokenClaimFailed?.Invoke(record.rewardType, record.error);
    }
}
