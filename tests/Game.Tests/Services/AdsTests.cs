/*
 * Drives VostrelAds from both sides: the tests call its show and hide methods as the game does,
 * and fire the SDK's advertisement callbacks as the platform does. Results are read from the
 * native calls that a ServiceCapture records, from the answers passed to the reward callback, and
 * from time scale, volume, pause state and the save's statistics. Each test opens its capture or
 * host before it reads VostrelAds.Instance, and disposes it at the end. The last test fires
 * nothing by hand: it boots a GameTestHost to the menu and lets the desktop ad panel play the
 * video.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Sdk;
using Game.Sdk.Callbacks;
using Game.Sdk.Desktop;
using Game.Services.Ads;
using static Game.Sdk.CindralImplementationBase;

namespace Game.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Looked up again on each use, so it follows whichever Cindral.Instance is current in the
    /// running test.
    /// </summary>
    private static AdvertisementCallbacks Callbacks => Cindral.Instance.AdvertisementCallbacks;

    /// <summary>
    /// The total over the recorded calls, not the number since the last check. A second request is
    /// therefore asserted as 2, and an unchanged count shows that nothing new was sent.
    /// </summary>
    private static int Count(ServiceCapture capture, string method) => capture.Native.Calls.Count(c => c.Method == method);

    /// <summary>
    /// Joins the JSON by hand without escaping, so type and reason must hold no quotes or
    /// backslashes. FinishAd("interstitial", "close") fires
    /// {"type":"interstitial","reason":"close"}.
    /// </summary>
    private static void FinishAd(string type, string reason) => Callbacks.fireAdFinished("{\"type\":\"" + type + "\",\"reason\":\"" + reason + "\"}");

    /// <summary>
    /// Marks campaign levels 1 to count as finished. An id without a record is skipped, and a count
    /// of zero or less marks none.
    /// </summary>
    private static void FinishLevels(int count)
    {
        for (int id = 1; id <= count; id++)
            if (LevelModel.TryGetRecord(id, out var record)) record!.levelFinished = true;
    }

    /// <summary>
    /// Whether each kind of ad is let through: rewarded videos need the ad networks and a loaded video (a purchase
    /// does not stop them); interstitials need the networks, enough finished campaign levels and no purchase;
    /// banners need the networks and no purchase, and are asked for once while shown. Levels are counted from the
    /// remote setting "races before ads" (the sheet's default).
    /// </summary>
    [Theory]
    [InlineData("rewarded", false, false, false, 0, false, false)]
    [InlineData("rewarded", true, true, false, 0, false, true)]
    [InlineData("rewarded", true, false, false, 0, false, false)]
    [InlineData("rewarded", true, true, false, 0, true, false)]
    [InlineData("rewarded", true, true, true, 0, false, true)]
    [InlineData("interstitial", true, false, false, 0, false, true)]
    [InlineData("interstitial", true, false, false, -1, false, false)]
    [InlineData("interstitial", false, false, false, 0, false, false)]
    [InlineData("interstitial", true, false, true, 0, false, false)]
    [InlineData("banner", true, false, false, 0, false, true)]
    [InlineData("banner", false, false, false, 0, false, false)]
    [InlineData("banner", true, false, true, 0, false, false)]
    [InlineData("banner", true, false, false, 0, true, true)]
    public void AdsAreGatedByTheirRules(string ad, bool initialised, bool videoLoaded, bool purchased, int levelsAboveTheRemoteSetting, bool askTwice, bool allowed)
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        if (initialised) ads.OnAdsInitialized();
        if (videoLoaded) Callbacks.fireAdAvailable("rewardVideo");
        if (purchased) GameTestHost.Save.purchasedAnyIAP_EV!.value = true;
        // The rows give an offset from the setting, so they hold whatever its value: with a
        // setting of N, offset 0 finishes levels 1 to N and lets the interstitial through, while
        // -1 finishes one fewer and stops it.
        FinishLevels(RemoteSettingsUtil.NumberOfRacesBeforeAdsEnabled() + levelsAboveTheRemoteSetting);
        switch (ad)
        {
            case "rewarded":
                var answers = new List<bool>();
                // The first request takes the loaded video and stays pending, so the second, made
                // below, is the one refused.
                if (askTwice) ads.ShowRewardAd(answers.Add, "Reward_For_Powerup");
                // Three states are needed: null means not answered yet, false means refused at
                // once, true means watched.
                bool? answer = null;
                ads.ShowRewardAd(watched => answer = watched, "Reward_For_Powerup");
                Assert.Equal(allowed ? null : false, answer);
                // When asked twice, the refused second request must add no playVideo call, so the
                // count stays at the 1 made by the first.
                Assert.Equal(allowed || askTwice ? 1 : 0, Count(capture, "playVideo"));
                // Refusing the second request must not answer the first one's callback, which is
                // still waiting for its video.
                Assert.Empty(answers);
                Assert.Equal(allowed || askTwice, ads.IsRewardPending);
                break;
            case "interstitial":
                bool followedUp = false;
                ads.ShowInterstitial(() => followedUp = true);
                // The follow-up has to run within the call whether or not an ad is let through,
                // because the game's flow continues from it.
                Assert.True(followedUp);
                // An interstitial is asked for through a "playerDies" event rather than a native
                // call of its own, so the first argument of trackEvent is what tells it apart.
                Assert.Equal(allowed ? 1 : 0, capture.Native.Calls.Count(c => c.Method == "trackEvent" && (string)c.Args[0]! == "playerDies"));
                break;
            case "banner":
                ads.ShowBanner(BannerPosition.BOTTOM, BannerAdSize.SMART_BANNER);
                // No HideBanner comes between, so the banner is still wanted and a second request
                // must not go out.
                if (askTwice) ads.ShowBanner(BannerPosition.BOTTOM, BannerAdSize.SMART_BANNER);
                Assert.Equal(allowed ? 1 : 0, Count(capture, "requestBannerAd"));
                break;
        }
    }

    /// <summary>
    /// Only the exact reason "close" counts as watched. The match is case-sensitive, so "Close"
    /// answers false just as "dismiss" and an empty reason do.
    /// </summary>
    [Theory]
    [InlineData("close", true)]
    [InlineData("Close", false)]
    [InlineData("dismiss", false)]
    [InlineData("", false)]
    public void ARewardedVideoAnswersOnceWhetherItRanToItsEndAndTheNextOneLoads(string reason, bool watched)
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        ads.OnAdsInitialized();
        // Initialising asks for the first video by itself, before any code wants to show one.
        Assert.Equal(1, Count(capture, "requestRewardVideo"));
        Callbacks.fireAdAvailable("rewardVideo");
        var answers = new List<bool>();
        ads.ShowRewardAd(answers.Add, "Reward_For_Gold");
        Callbacks.fireAdStart("rewardVideo");
        FinishAd("rewardVideo", reason);
        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(new[] { watched }, answers);
        Assert.False(ads.rewardAdAvailable.value);
        // One request came from initialising and the second from the finished ad, which uses up
        // the loaded video and starts the next load.
        Assert.Equal(2, Count(capture, "requestRewardVideo"));
        Assert.Equal("Reward_For_Gold", capture.Native.Calls.Single(c => c.Method == "playVideo").Args[0]);
    }

    [Fact]
    public void ALoadThatFindsNothingStaysOutstandingButAPlayThatFailsAnswersFalse()
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        ads.OnAdsInitialized();
        // Nothing is playing yet, so this reports a failed load. The request still counts as
        // outstanding, which is why initialising again below leaves the count at 1.
        Callbacks.fireAdNotAvailable("rewardVideo");
        ads.OnAdsInitialized();
        Assert.Equal(1, Count(capture, "requestRewardVideo"));
        Callbacks.fireAdAvailable("rewardVideo");
        var answers = new List<bool>();
        ads.ShowRewardAd(answers.Add, "Reward_For_Gold");
        // The same callback now arrives while a reward is pending, so it means the play failed:
        // the caller gets false, the pending state clears and a new load is requested.
        Callbacks.fireAdNotAvailable("rewardVideo");
        Assert.Equal(new[] { false }, answers);
        Assert.False(ads.IsRewardPending);
        Assert.Equal(2, Count(capture, "requestRewardVideo"));
    }

    [Fact]
    public void AFullScreenAdPausesAndMutesAndPutsBothBackAsTheyWere()
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        // Values other than 1 show that the earlier state is put back, not a fixed default.
        Time.TimeScale = 0.5f;
        AudioListener.volume = 0.8f;
        Callbacks.fireAdStart("interstitial");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(GameController.IsPaused);
        Assert.True(ads.IsPaused);
        FinishAd("interstitial", "close");
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Assert.False(GameController.IsPaused);
        Assert.Equal(1, GameTestHost.Save.PlayerStatistics.numberOfInterstitialsShown);

        // The game is already paused when the next ad starts, so finishing that ad must leave it
        // paused with time scale 0.
        GameController.PauseGame();
        Callbacks.fireAdStart("rewardVideo");
        // A repeated start must not take the muted state as the one to restore. If it did, the
        // volume would come back as 0 instead of 0.8.
        Callbacks.fireAdStart("rewardVideo");
        FinishAd("rewardVideo", "dismiss");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameController.IsPaused);
        Assert.Equal(0.8f, AudioListener.volume, 3);
        // A banner does not cover the game, so its start neither pauses nor mutes.
        Callbacks.fireAdStart("banner");
        Assert.False(ads.IsPaused);
    }

    [Fact]
    public void APurchaseTurnsBannersAndInterstitialsOffAtOnce()
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        Assert.True(ads.bannerAdsEnabled.value && ads.interstitialsEnabled.value);
        // Setting the value updates the enabled flags within the assignment; no frame is stepped
        // before they are checked.
        GameTestHost.Save.purchasedAnyIAP_EV!.value = true;
        Assert.False(ads.bannerAdsEnabled.value);
        Assert.False(ads.interstitialsEnabled.value);
        Assert.True(ads.rewardAdsEnabled.value);
        Assert.True(GameTestHost.Save.purchasedAnyIAP);
    }

    [Fact]
    public void ABannerShowsWhenLoadedWhileStillWantedAndHidesOnce()
    {
        using var capture = new ServiceCapture();
        var ads = VostrelAds.Instance;
        ads.OnAdsInitialized();
        ads.ShowBanner(BannerPosition.BOTTOM, BannerAdSize.SMART_BANNER);
        Callbacks.fireAdAvailable("banner");
        Assert.Equal(1, Count(capture, "showBannerAd"));
        ads.HideBanner();
        ads.HideBanner();
        // This load arrives after the banner was hidden, so it must not be shown: showBannerAd
        // stays at 1.
        Callbacks.fireAdAvailable("banner");
        Assert.Equal(1, Count(capture, "hideBannerAd"));
        Assert.Equal(1, Count(capture, "showBannerAd"));
        // Hiding ended the earlier request, so wanting the banner again sends a second one.
        ads.ShowBanner(BannerPosition.BOTTOM, BannerAdSize.SMART_BANNER);
        Assert.Equal(2, Count(capture, "requestBannerAd"));
    }

    /// <summary>
    /// The shown count is set to multiple * N + offset, N being the remote setting. N and 2N give a
    /// cross promotion, N - 1 and N + 1 do not, and neither does 0, although it divides evenly. The
    /// rows need N to be at least 2, since with N = 1 the count N + 1 would be a multiple too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, -1, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    public void EveryNthInterstitialWouldBeACrossPromotion(int multiple, int offset, bool crossPromo)
    {
        using var capture = new ServiceCapture();
        GameTestHost.Save.PlayerStatistics.numberOfInterstitialsShown = multiple * RemoteSettingsUtil.InterstitialsBetweenCrossPromos() + offset;
        Assert.Equal(crossPromo, VostrelAds.Instance.ShouldNextInterstitialBeCrossPromo());
    }

    [Fact]
    public void InterstitialsCountWhenShownAndWhenNotAvailable()
    {
        using var capture = new ServiceCapture();
        // The value is not needed; the read makes sure the instance exists before callbacks are
        // fired.
        _ = VostrelAds.Instance;
        Callbacks.fireAdNotAvailable("interstitial");
        Callbacks.fireAdStart("interstitial");
        FinishAd("interstitial", "dismiss");
        // One count comes from the ad that was not available and one from the ad that started. Its
        // finish adds none.
        Assert.Equal(2, GameTestHost.Save.PlayerStatistics.numberOfInterstitialsShown);
    }

    [Fact]
    public void TheDevicesAdScreenPlaysARewardedVideoWithTheGamePausedAndMuted()
    {
        using var host = new GameTestHost();
        host.BootToMenu();
        var ads = VostrelAds.Instance;
        Assert.True(host.StepUntil(() => ads.rewardAdAvailable.value, 600));
        float volume = AudioListener.volume;
        var answers = new List<bool>();
        ads.ShowRewardAd(answers.Add, "Reward_For_Diamonds_MainMenu");
        Assert.True(host.StepUntil(() => ads.IsPaused, 60));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.volume);
        // Half a second beyond the video's length lets it run to its end, which is what makes the
        // answer true.
        host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(volume, AudioListener.volume);
        Assert.False(GameController.IsPaused);

        Assert.True(host.StepUntil(() => ads.rewardAdAvailable.value, 600));
        ads.ShowRewardAd(answers.Add, "Reward_For_Diamonds_MainMenu");
        Assert.True(host.StepUntil(() => ads.IsPaused, 60));
        // Destroying the panel during playback ends the ad without a normal finish. The caller
        // must still get an answer, false, and the game must run again.
        SceneObject.Destroy(Cindral.Instance.DesktopNative!.AdPanel!.Object);
        Assert.True(host.StepUntil(() => answers.Count == 2, 60));
        Assert.Equal(new[] { true, false }, answers);
        Assert.Equal(1f, Time.TimeScale);
    }
}
