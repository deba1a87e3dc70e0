using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Records;

namespace Game.Progression.Rewards;

/// <summary>
/// The rewarded videos the reward screens ask for, by placement name: whether one can play, and playing one
/// with a callback that reports, at most once, whether the player earned its reward. The default plays the
/// SDK's reward video and waits for its finish report; the ads service may replace both hooks.
/// </summary>
public static class RewardedAds
{
    /// <summary>Whether a rewarded video can play now.</summary>
    public static Func<bool> IsAvailable = SdkIsAvailable;

    /// <summary>Plays a rewarded video for the placement; the callback gets true only when the reward was earned.</summary>
    public static Action<string, Action<bool>> Show = SdkShow;

    public static void Reset()
    {
        IsAvailable = SdkIsAvailable;
        Show = SdkShow;
    }

    private static bool SdkIsAvailable()
    {
        try { return Cindral.Instance.IsAdAvailable(EnumAdType.RewardVideo); }
        catch (Exception e)
        {
            Log.Warning("RewardedAds: availability unknown: " + e.Message);
            return false;
        }
    }

    private static void SdkShow(string placement, Action<bool> callback)
    {
        var sdk = Cindral.Instance;
        var ads = sdk.AdvertisementCallbacks;
        bool answered = false;
        void Answer(bool success)
        {
            if (answered) return;
            answered = true;
            ads.OnAdFinished -= OnFinished;
            ads.OnAdNotAvailable -= OnNotAvailable;
            callback(success);
        }
        void OnFinished(CindralAdFinishedResponse response)
        {
            if (response.GetType() != EnumAdType.RewardVideo) return;
            Answer(response.GetReason() == EnumAdReason.Close && response.reward?.reward > 0);
        }
        void OnNotAvailable(EnumAdType type)
        {
            if (type == EnumAdType.RewardVideo) Answer(false);
        }
        ads.OnAdFinished += OnFinished;
        ads.OnAdNotAvailable += OnNotAvailable;
        try { sdk.PlayRewardVideo(placement, null); }
        catch (Exception e)
        {
            Log.Warning("RewardedAds: the video could not play: " + e.Message);
            Answer(false);
        }
    }
}
