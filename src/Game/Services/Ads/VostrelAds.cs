using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Observables;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Settings;
using Game.Sdk;
using Game.Sdk.Callbacks;
using Game.Sdk.Records;
using Game.Services.Analytics;

namespace Game.Services.Ads;

/// <summary>
/// The game's one ad controller. Screens ask it to play a rewarded video for a placement, to request an
/// interstitial, or to show and hide a banner; it gates the requests, keeps one rewarded video loaded, pauses
/// and mutes the game while a full-screen ad plays (and puts both back as they were), and answers each rewarded
/// request exactly once with whether the video was watched to the end. One per run (engine world).
/// </summary>
public sealed class VostrelAds
{
    /// <summary>The finish reason that counts as a watched rewarded video (exact).</summary>
    public const string REPONSE_AD_CLOSED = "close";

    /// <summary>The level text of the standard event that asks the platform for an interstitial.</summary>
    public const string InterstitialRequestLevel = "ToShowInterstitial";

    public readonly EventVariable<VostrelAds, bool> rewardAdAvailable;
    public readonly EventVariable<VostrelAds, bool> rewardAdsEnabled;
    public readonly EventVariable<VostrelAds, bool> interstitialsEnabled;
    public readonly EventVariable<VostrelAds, bool> bannerAdsEnabled;

    private bool requestingRewardAd;
    private bool isPaused;
    private bool postPauseIsPaused;
    private float postPauseTimescale;
    private float postPauseVolume;
    private Action<bool>? rewardCallback;
    private bool adsInitialized;
    private bool showingBanner;
    private PlayerData? subscribedSave;

    private VostrelAds()
    {
        rewardAdAvailable = new EventVariable<VostrelAds, bool>(this, false);
        rewardAdsEnabled = new EventVariable<VostrelAds, bool>(this, true);
        interstitialsEnabled = new EventVariable<VostrelAds, bool>(this, true);
        bannerAdsEnabled = new EventVariable<VostrelAds, bool>(this, true);
        rewardAdsEnabled.onValueChange += OnValueChanged_RewardAdsEnabled;
        SubscribeToSave();
        var callbacks = Cindral.Instance.AdvertisementCallbacks;
        callbacks.OnAdAvailable += OnAdAvailable;
        callbacks.OnAdNotAvailable += OnAdNotAvailable;
        callbacks.OnAdStarted += OnAdOpened;
        callbacks.OnAdFinished += OnAdFinished;
    }

    /// <summary>The run's controller, made on first use; the save and the SDK must exist by then.</summary>
    public static VostrelAds Instance => World.Current.Service(static _ => new VostrelAds());

    /// <summary>Whether the SDK has reported its ad networks ready.</summary>
    public bool IsInitialized => adsInitialized;

    /// <summary>Whether a full-screen ad plays and the game is paused for it.</summary>
    public bool IsPaused => isPaused;

    /// <summary>Whether a rewarded video is being played and its answer is still due.</summary>
    public bool IsRewardPending => rewardCallback != null;

    /// <summary>Whether this controller asked for a banner and has not hidden it since.</summary>
    public bool IsShowingBanner => showingBanner;

    // ---- enablement --------------------------------------------------------------------------------------

    /// <summary>
    /// Listens to the purchase flag of the save in use. A save that replaced the one listened to (a merge with
    /// the server's copy) is taken over, and a flag that differs from the old save's counts as a change.
    /// </summary>
    private void SubscribeToSave()
    {
        var save = GameController.PlayerData;
        if (ReferenceEquals(save, subscribedSave)) return;
        bool changed = subscribedSave != null && subscribedSave.purchasedAnyIAP != save.purchasedAnyIAP;
        if (subscribedSave?.purchasedAnyIAP_EV != null) subscribedSave.purchasedAnyIAP_EV.onValueChange -= OnValueChanged_PurchasedAnyIAP;
        subscribedSave = save;
        if (save.purchasedAnyIAP_EV == null) save.HookUpEventVariables();
        save.purchasedAnyIAP_EV!.onValueChange += OnValueChanged_PurchasedAnyIAP;
        if (changed) UpdateAdEnabledStatus();
    }

    private void OnValueChanged_PurchasedAnyIAP(bool oldValue, bool newValue) => UpdateAdEnabledStatus();

    private void OnValueChanged_RewardAdsEnabled(bool oldValue, bool newValue)
    {
        if (!newValue) rewardAdAvailable.value = false;
    }

    /// <summary>Banners and interstitials from the data settings, both off once the player bought anything.</summary>
    public void UpdateAdEnabledStatus()
    {
        SubscribeToSave();
        bannerAdsEnabled.value = ShouldBannerAdsBeEnabled();
        interstitialsEnabled.value = ShouldInterstitialAdsBeEnabled();
    }

    public bool ShouldBannerAdsBeEnabled() => !GameController.PlayerData.purchasedAnyIAP && Settings.GetBool(DataSettingIdentifier.AdsBannerEnabled);

    public bool ShouldInterstitialAdsBeEnabled() => !GameController.PlayerData.purchasedAnyIAP && Settings.GetBool(DataSettingIdentifier.AdsInterstitialEnabled);

    private static DataSettingsModel Settings => GameController.DataSheet!.Settings;

    /// <summary>True when the interstitials shown reach the remote setting and are an exact multiple of it.</summary>
    public bool ShouldNextInterstitialBeCrossPromo()
    {
        int shown = GameController.PlayerData.PlayerStatistics.numberOfInterstitialsShown;
        int between = RemoteSettingsUtil.InterstitialsBetweenCrossPromos();
        return between > 0 && shown >= between && shown % between == 0;
    }

    // ---- rewarded videos ---------------------------------------------------------------------------------

    /// <summary>Called by the boot when the SDK reports its ad networks ready: loads the first rewarded video.</summary>
    public void OnAdsInitialized()
    {
        Log.Info("Test-AdsInit");
        adsInitialized = true;
        RequestAd(EnumAdType.RewardVideo);
    }

    /// <summary>Loads a rewarded video unless one is loading or loaded, or an ad plays.</summary>
    public void RequestAd(EnumAdType adType)
    {
        if (isPaused) return;
        if (adType != EnumAdType.RewardVideo) throw new ArgumentException(string.Format("RequestAd with invalid EnumAdType {0}", adType));
        if (requestingRewardAd || rewardAdAvailable.value) return;
        requestingRewardAd = true;
        Cindral.Instance.RequestRewardVideo(null, null);
    }

    /// <summary>
    /// Plays a rewarded video for the placement. The callback is called exactly once: at once with false when
    /// videos are off, none is loaded or one is already playing; later with true only when it was watched to the end.
    /// </summary>
    public void ShowRewardAd(Action<bool> callback, string location)
    {
        if (!rewardAdsEnabled.value || !rewardAdAvailable.value || rewardCallback != null)
        {
            callback(false);
            return;
        }
        rewardCallback = callback;
        Cindral.Instance.PlayRewardVideo(location, null);
    }

    // ---- interstitials and banners -----------------------------------------------------------------------

    /// <summary>
    /// Asks the platform for an interstitial (the standard event "playerDies") once enough campaign levels are
    /// finished and interstitials are on; then runs the follow-up at once, in every case.
    /// </summary>
    public void ShowInterstitial(Action? followupAction, bool mayShowCrossPromoInstead = false)
    {
        SubscribeToSave();
        if (LevelModel.GetLevelsFinished() >= RemoteSettingsUtil.NumberOfRacesBeforeAdsEnabled() && adsInitialized && interstitialsEnabled.value)
            VostrelEvents.TrackPlayerDiesEvent(InterstitialRequestLevel);
        followupAction?.Invoke();
    }

    /// <summary>Requests a banner once; it shows when the SDK reports it loaded while still wanted.</summary>
    public void ShowBanner(CindralImplementationBase.BannerPosition position, CindralImplementationBase.BannerAdSize size)
    {
        SubscribeToSave();
        if (!adsInitialized || !bannerAdsEnabled.value || showingBanner) return;
        showingBanner = true;
        Cindral.Instance.RequestBannerAd(position, size);
    }

    public void HideBanner()
    {
        if (!showingBanner) return;
        showingBanner = false;
        Cindral.Instance.HideBannerAd();
    }

    // ---- the SDK's ad events -----------------------------------------------------------------------------

    private void OnAdAvailable(EnumAdType type)
    {
        switch (type)
        {
            case EnumAdType.RewardVideo:
                requestingRewardAd = false;
                rewardAdAvailable.value = true;
                break;
            case EnumAdType.Interstitial:
                break;
            case EnumAdType.Banner:
                if (showingBanner) Cindral.Instance.ShowBannerAd();
                break;
            default:
                throw new ArgumentException(string.Format("OnAdAvailable with invalid EnumAdType {0}", type));
        }
    }

    /// <summary>
    /// A load that found nothing stays outstanding. A rewarded video that could not be played (the report comes
    /// while its answer is due and before it started) answers false and the next one is loaded.
    /// </summary>
    private void OnAdNotAvailable(EnumAdType type)
    {
        switch (type)
        {
            case EnumAdType.RewardVideo:
                if (rewardCallback != null && !isPaused) FinishRewardVideo(false);
                break;
            case EnumAdType.Banner:
                break;
            case EnumAdType.Interstitial:
                GameController.PlayerData.PlayerStatistics.numberOfInterstitialsShown++;
                break;
            default:
                throw new ArgumentException(string.Format("OnAdNotAvailable with invalid EnumAdType {0}", type));
        }
    }

    /// <summary>A full-screen ad started: the game is paused and muted, its time scale, pause and volume kept.</summary>
    private void OnAdOpened(EnumAdType type)
    {
        if (type == EnumAdType.Banner || isPaused) return;
        isPaused = true;
        postPauseVolume = AudioListener.volume;
        postPauseTimescale = Time.TimeScale;
        postPauseIsPaused = GameController.IsPaused;
        GameController.PauseGame();
        AudioListener.volume = 0f;
    }

    /// <summary>An ad ended: the game comes back as it was; a rewarded video answers whether it ran to its end.</summary>
    private void OnAdFinished(CindralAdFinishedResponse response)
    {
        bool success = response.reason == REPONSE_AD_CLOSED;
        if (isPaused)
        {
            isPaused = false;
            GameController.ResumeGame();
            Time.TimeScale = postPauseTimescale;
            GameController.IsPaused = postPauseIsPaused;
            AudioListener.volume = postPauseVolume;
        }
        switch (response.GetType())
        {
            case EnumAdType.RewardVideo:
                FinishRewardVideo(success);
                break;
            case EnumAdType.Interstitial:
                GameController.PlayerData.PlayerStatistics.numberOfInterstitialsShown++;
                break;
        }
    }

    private void FinishRewardVideo(bool success)
    {
        var callback = rewardCallback;
        rewardCallback = null;
        rewardAdAvailable.value = false;
        callback?.Invoke(success);
        RequestAd(EnumAdType.RewardVideo);
    }
}
