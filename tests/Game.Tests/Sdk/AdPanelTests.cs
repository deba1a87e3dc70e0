/*
 * Plays ads through the SDK on the desktop device and checks what its callbacks report. Each event
 * test attaches a listener first, starts an ad, steps the host through the panel's running time
 * and compares the recorded lines in order. The panel's own duration constants set the steps, so a
 * changed duration does not break the tests.
 */
using Engine.Core;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

public class AdPanelTests
{
    /// <summary>
    /// The returned list stays live and grows as events arrive, so it has to be attached before the
    /// ad starts. A missing reward would print as nothing, which means an expected 0 also proves
    /// that a reward record was sent.
    /// </summary>
    private static List<string> Listen(SdkHost sdk)
    {
        var heard = new List<string>();
        var ads = sdk.Sdk.AdvertisementCallbacks;
        ads.OnAdStarted += t => heard.Add("start " + t);
        ads.OnAdNotAvailable += t => heard.Add("not available " + t);
        ads.OnAdFinished += r => heard.Add($"finished {r.GetType()} {r.GetReason()} {r.reward?.reward}");
        return heard;
    }

    [Fact]
    public void ARewardedAdWatchedToTheEndRewards()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk);
        sdk.Sdk.PlayRewardVideo("Selection Screen", null);
        sdk.Host.Step(2);
        Assert.Equal(new[] { "start RewardVideo" }, heard);
        Assert.NotNull(sdk.Device.AdPanel);
        // Together with the two frames above, this stops just under a second before the end, and
        // the 1.1 seconds below cross it.
        sdk.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds - 1f);
        Assert.Single(heard);
        sdk.Host.StepSeconds(1.1f);
        Assert.Equal(new[] { "start RewardVideo", "finished RewardVideo Close 1" }, heard);
        Assert.Null(sdk.Device.AdPanel);
        // The panel has to be gone from the scene, not merely hidden, so inactive objects are
        // searched as well.
        Assert.Empty(SceneObject.FindAllOfType<DeviceAdPanel>(includeInactive: true));
        Assert.Equal(1, sdk.Device.State.adsWatched);
    }

    [Theory]
    [InlineData(Engine.Platform.SystemLanguage.English, "Rewarded ad", "Ride all summer!")]
    [InlineData(Engine.Platform.SystemLanguage.German, "Video mit Belohnung", "Rutsch den ganzen Sommer!")]
    public void TheAdPanelSpeaksTheDeviceLanguage(Engine.Platform.SystemLanguage language, string label, string offer)
    {
        // The language is set in the configuration callback, before the ad panel is opened and its
        // texts are chosen.
        using var sdk = new SdkHost(_ => Engine.Platform.AppInfo.SystemLanguage = language);
        sdk.Sdk.PlayRewardVideo("Selection Screen", null);
        sdk.Host.Step(2);
        var texts = sdk.Device.AdPanel!.Object.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.Value).ToList();
        Assert.Contains(label, texts);
        Assert.Contains(offer, texts);
    }

    /// <summary>
    /// Closing half a second early is reported as Dismiss with a reward of 0, and is counted under
    /// adsClosed.
    /// </summary>
    [Fact]
    public void ARewardedAdClosedBeforeItsEndDoesNotReward()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk);
        sdk.Sdk.PlayRewardVideo("Selection Screen", null);
        sdk.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds - 0.5f);
        sdk.Click(sdk.Device.AdPanel!.CloseButton!);
        sdk.Host.Step(2);
        Assert.Equal(new[] { "start RewardVideo", "finished RewardVideo Dismiss 0" }, heard);
        Assert.Null(sdk.Device.AdPanel);
        Assert.Equal(1, sdk.Device.State.adsClosed);
    }

    [Fact]
    public void TheAdPlaysOnRealTimeWhileTheGameIsPaused()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk);
        // A zero scale stops game time, so only a panel that runs on unscaled time can reach its
        // end.
        Time.TimeScale = 0f;
        sdk.Sdk.PlayRewardVideo(null, null);
        sdk.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        Assert.Contains("finished RewardVideo Close 1", heard);
    }

    /// <summary>
    /// One panel blocks the others whatever their type: a showing reward video makes an
    /// interstitial fail with no start event.
    /// </summary>
    [Fact]
    public void APlayWhileAnAdIsShowingFails()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk);
        sdk.Sdk.PlayRewardVideo(null, null);
        sdk.Host.Step(2);
        Assert.False(sdk.Sdk.IsAdAvailable(EnumAdType.RewardVideo));
        sdk.Sdk.PlayInterstitial(null);
        sdk.Host.Step(2);
        Assert.Equal(new[] { "start RewardVideo", "not available Interstitial" }, heard);
    }

    /// <summary>
    /// Both kinds are given the interstitial's duration, and both finish with Close but a reward of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "Interstitial")]
    [InlineData("more apps", "MoreApps")]
    public void OtherAdsPlayThePanelWithoutReward(string kind, string type)
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk);
        if (kind == "interstitial") sdk.Sdk.PlayInterstitial("desktop");
        else sdk.Sdk.PlayMoreApps();
        sdk.Host.StepSeconds(DeviceAdPanel.InterstitialSeconds + 0.5f);
        Assert.Equal(new[] { $"start {type}", $"finished {type} Close 0" }, heard);
    }

    /// <summary>
    /// The failure arrives as a single "not available" event, with no start before it.
    /// </summary>
    [Fact]
    public void InErrorModeTheAdFailsAndNoPanelOpens()
    {
        using var sdk = new SdkHost();
        sdk.Device.Mode = CindralNativeMode.Errors;
        var heard = Listen(sdk);
        sdk.Sdk.PlayRewardVideo(null, null);
        sdk.Host.Step(2);
        Assert.Equal(new[] { "not available RewardVideo" }, heard);
        Assert.Null(sdk.Device.AdPanel);
    }
}
