using System.Globalization;
using Engine.Platform;
using Game.Core.Singletons;
using Game.Sdk;
using Game.Sdk.Records;

namespace Game.Services.Push;

/// <summary>
/// Rewards attached to push notifications: each report of the SDK becomes a key "push_notification_" + the
/// currency id in a pending list; <see cref="PopReward"/> hands them out oldest first. A key pending, or
/// handed out since the application last lost focus, is not taken again.
/// </summary>
public sealed class VostrelPushNotifications : Singleton<VostrelPushNotifications>
{
    public const string KeyPrefix = "push_notification_";

    public readonly List<string> notificationRewardsCache = new();
    public readonly List<string> poppedRewardsCache = new();

    private CindralImplementationBase? subscribed;

    protected override void OnStarted()
    {
        subscribed = Cindral.Instance;
        subscribed.AdvertisementCallbacks.OnReward += OnVostrelPushNotificationReward;
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null) subscribed.AdvertisementCallbacks.OnReward -= OnVostrelPushNotificationReward;
        subscribed = null;
        base.OnDestroyed();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) poppedRewardsCache.Clear();
    }

    public static string KeyOf(int currencyId) => KeyPrefix + currencyId.ToString(CultureInfo.InvariantCulture);

    public void OnVostrelPushNotificationReward(PushNotificationRewardResponse? rewardResponse)
    {
        var data = rewardResponse?.data?.eventData;
        if (rewardResponse == null || data == null)
        {
            Log.Error("OnVostrelPushNotificationReward has invalidresponse!");
            return;
        }
        if (rewardResponse.action != "reward")
        {
            Log.Error("OnVostrelPushNotificationReward got action response that wasn't reward! " + rewardResponse.action);
            return;
        }
        Log.Info("RewardResponse: " + "Name = " + rewardResponse.name + ". Message = " + rewardResponse.message + ". Type = " + rewardResponse.type
            + ". Action = " + rewardResponse.action + ". EventData = { " + data.currencyId.ToString(CultureInfo.InvariantCulture) + ", " + data.currencyName
            + ", " + data.reward.ToString(CultureInfo.InvariantCulture) + " } ");
        var key = KeyOf(data.currencyId);
        if (notificationRewardsCache.Contains(key) || poppedRewardsCache.Contains(key)) return;
        notificationRewardsCache.Add(key);
    }

    /// <summary>Whether a reward waits to be handed out by <see cref="PopReward"/>.</summary>
    public bool HasPendingReward => notificationRewardsCache.Count > 0;

    /// <summary>The oldest pending key, now counted as handed out; null when none is pending.</summary>
    public string? PopReward()
    {
        if (notificationRewardsCache.Count == 0) return null;
        var key = notificationRewardsCache[0];
        notificationRewardsCache.RemoveAt(0);
        poppedRewardsCache.Add(key);
        return key;
    }

    /// <summary>A reward report for currency <paramref name="id"/>, as the SDK would pass it.</summary>
    public void SendTestPushNotificationReward(int id) => OnVostrelPushNotificationReward(new PushNotificationRewardResponse
    {
        action = "reward",
        data = new PushRewardEventData { eventData = new NotificationRewardData { currencyId = id } },
    });
}
