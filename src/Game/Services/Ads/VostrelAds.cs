using Engine.Platform;
using Game.Core.Observables;

namespace Game.Services.Ads;

/// <summary>The ads service: whether the ad networks are up and which ad kinds are enabled.</summary>
public sealed class VostrelAds
{
    public static VostrelAds Instance { get; } = new();

    /// <summary>Whether interstitials may show; off until the ads service enables them.</summary>
    public readonly EventVariable<VostrelAds, bool> interstitialsEnabled;

    private VostrelAds() => interstitialsEnabled = new EventVariable<VostrelAds, bool>(this, false);

    public bool IsInitialized { get; private set; }

    /// <summary>Whether banners may show; off until the data settings enable them.</summary>
    public bool BannersEnabled { get; private set; }

    /// <summary>Recomputes which ad kinds are enabled from the data settings "AdsBannerEnabled" and "AdsInterstitialEnabled".</summary>
    public void UpdateAdEnabledStatus()
    {
        var settings = Game.Core.GameController.DataSheet?.Settings;
        if (settings == null) return;
        BannersEnabled = settings.GetBool(Game.Data.Settings.DataSettingIdentifier.AdsBannerEnabled);
        interstitialsEnabled.value = settings.GetBool(Game.Data.Settings.DataSettingIdentifier.AdsInterstitialEnabled);
    }

    /// <summary>Marks the ad networks as initialised.</summary>
    public void OnAdsInitialized()
    {
        IsInitialized = true;
        if (Game.Core.GameController.debugMessagesActive) Log.Info("VostrelAds::OnAdsInitialized");
    }
}
