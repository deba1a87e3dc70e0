using Engine.Core;
using Engine.Platform;
using Game.Sdk.Callbacks;
using Game.Sdk.Native;

namespace Game.Sdk;

/// <summary>The built-in privacy screen of a privacy-screen template (the consent screen implements it).</summary>
public interface ICindralPrivacyScreen
{
    void ShowMainScreen(int openId);
    void ShowSettingsScreen(int openId);
}

/// <summary>The built-in age gate of an age-gate template.</summary>
public interface ICindralAgeGateScreen
{
    void ShowAgeGate(bool shouldBlock, int requiredAge);
}

/// <summary>
/// Every SDK operation as a virtual method (the base does nothing and answers neutrally; the platform
/// implementation calls the native side), the start-side consent logic, the twenty callbacks objects and
/// the queue of the native side's messages.
/// </summary>
public abstract partial class CindralImplementationBase : IDisposable
{
    public const string PluginName = "Motorix";
    public const string PluginVersion = "4.2.1";
    public const string AndroidVersion = PluginVersion;
    public const string iOSVersion = PluginVersion;

    public const string PrivacyPolicyStatusKey = "motorixPrivacyPolicyStatus";
    public const string AgeGatePassedKey = "motorixAgeGatePassed";
    public const string AgeGateAgeKey = "motorixAgeGateAge";
    public const string DefaultAgeGateAge = "0-12";

    public readonly AdvertisementCallbacks AdvertisementCallbacks;
    public readonly AssetBundlesCallbacks AssetBundlesCallbacks;
    public readonly ConfigCallbacks ConfigCallbacks;
    public readonly DailyBonusCallbacks DailyBonusCallbacks;
    public readonly DeepLinkCallbacks DeepLinkCallbacks;
    public readonly GameDataCallbacks GameDataCallbacks;
    public readonly ImageLoadingCallbacks ImageLoadingCallbacks;
    public readonly InitializationCallbacks InitializationCallbacks;
    public readonly MissionsCallbacks MissionsCallbacks;
    public readonly PackagesCallbacks PackagesCallbacks;
    public readonly AgeGateCallbacks AgeGateCallbacks;
    public readonly PrivacyPolicyCallbacks PrivacyPolicyCallbacks;
    public readonly PromotionsCallbacks PromotionsCallbacks;
    public readonly ServerTimeCallbacks ServerTimeCallbacks;
    public readonly SocialLoginCallbacks SocialLoginCallbacks;
    public readonly SplashScreenCallbacks SplashScreenCallbacks;
    public readonly TieredEventsCallbacks TieredEventsCallbacks;
    public readonly UserDataCallbacks UserDataCallbacks;
    public readonly ATTrackingCallbacks ATTrackingCallbacks;
    public readonly LocalizationCallbacks LocalizationCallbacks;

    /// <summary>The world this implementation belongs to; none for one made outside the facade.</summary>
    public World? Owner { get; internal set; }

    /// <summary>Whether the facade's start has run for this implementation.</summary>
    public bool Started { get; internal set; }

    /// <summary>The messages of the native side, delivered by the facade.</summary>
    public readonly CindralMessageQueue Messages = new();

    /// <summary>The external ids of the last start that gave some.</summary>
    public Dictionary<string, string> ExternalIds = new();

    protected bool shouldBlock;
    protected int requiredAge;

    /// <summary>Raised with the native side's permission answer.</summary>
    public event Action<CindralAndroidImplementation.PermissionResponseObject>? OnPermissionResponse;

    /// <summary>The built-in privacy screen made last, or none.</summary>
    public SceneObject? PrivacyPolicyObject { get; internal set; }

    /// <summary>The built-in privacy screen's component while it is up.</summary>
    internal Component? PrivacyScreen { get; set; }

    /// <summary>The built-in age-gate screen made last, or none.</summary>
    public SceneObject? AgeGateObject { get; internal set; }

    /// <summary>The built-in age gate's component while it is up.</summary>
    internal AgeGateHelper? AgeGateScreen { get; set; }

    protected CindralImplementationBase()
    {
        AdvertisementCallbacks = new AdvertisementCallbacks();
        AssetBundlesCallbacks = new AssetBundlesCallbacks(this);
        ConfigCallbacks = new ConfigCallbacks();
        DailyBonusCallbacks = new DailyBonusCallbacks(this);
        DeepLinkCallbacks = new DeepLinkCallbacks();
        GameDataCallbacks = new GameDataCallbacks(this);
        ImageLoadingCallbacks = new ImageLoadingCallbacks();
        InitializationCallbacks = new InitializationCallbacks();
        MissionsCallbacks = new MissionsCallbacks(this);
        PackagesCallbacks = new PackagesCallbacks(this);
        AgeGateCallbacks = new AgeGateCallbacks(this);
        PrivacyPolicyCallbacks = new PrivacyPolicyCallbacks(this);
        PromotionsCallbacks = new PromotionsCallbacks(this);
        ServerTimeCallbacks = new ServerTimeCallbacks();
        SocialLoginCallbacks = new SocialLoginCallbacks();
        SplashScreenCallbacks = new SplashScreenCallbacks();
        TieredEventsCallbacks = new TieredEventsCallbacks();
        UserDataCallbacks = new UserDataCallbacks(this);
        ATTrackingCallbacks = new ATTrackingCallbacks(this);
        LocalizationCallbacks = new LocalizationCallbacks(this);
        InstallDataHelpers(out PlayerDataObject, out MissionDataObject, out PromotionsObject);
    }

    // ---- built-in consent checks -------------------------------------------------------------------

    /// <summary>
    /// With a saved answer, the facade re-reports "true" 0.1 s later; otherwise the privacy screen is made
    /// from the facade's template of its orientation and opens its main panel.
    /// </summary>
    public void CheckPrivacyPolicyBuiltIn()
    {
        if (Prefs.GetInt(PrivacyPolicyStatusKey) != 0)
        {
            Cindral.MonoInstance.InvokeLater(nameof(Cindral.InvokePrivacyPolicyStatus), 0.1f);
            return;
        }
        OpenPrivacyScreen(openSettings: false);
    }

    /// <summary>Makes the privacy screen from the facade's template and opens the main (id 0) or settings (id 1) panel.</summary>
    protected void OpenPrivacyScreen(bool openSettings)
    {
        var facade = Cindral.MonoInstance;
        var template = facade.PrivacyPolicyScreenOrientation switch
        {
            Cindral.PrivacyPolicyScreenOrientationEnum.Landscape => facade.PrivacyPolicyLandscape,
            Cindral.PrivacyPolicyScreenOrientationEnum.Portrait => facade.PrivacyPolicyPortrait,
            _ => null,
        };
        PrivacyPolicyObject = MakeScreen(template, PrivacyPolicyObject, "privacy");
        var panel = ScreenOf<ICindralPrivacyScreen>(PrivacyPolicyObject, "privacy");
        if (openSettings) panel.ShowSettingsScreen(1);
        else panel.ShowMainScreen(0);
    }

    /// <summary>A new screen from the template (for an orientation without one, the screen made before), activated.</summary>
    private static SceneObject MakeScreen(SceneObject? template, SceneObject? previous, string what)
    {
        var screen = template != null ? SceneObject.Instantiate(template) : previous;
        if (screen == null) throw new NullReferenceException($"Cindral: no {what}-screen template is set");
        screen.SetActive(true);
        return screen;
    }

    private static T ScreenOf<T>(SceneObject screen, string what) where T : class =>
        screen.GetComponentInChildren<T>(true) ?? throw new NullReferenceException($"Cindral: the {what}-screen template has no {what} screen");

    public void CheckAgeGateBuiltIn(bool shouldBlock, int requiredAge)
    {
        this.shouldBlock = shouldBlock;
        this.requiredAge = requiredAge;
        initAgeGate();
    }

    /// <summary>With a passed gate saved, the facade re-reports it 0.1 s later; otherwise the age-gate screen opens.</summary>
    public void initAgeGate()
    {
        if (Prefs.GetInt(AgeGatePassedKey) != 0)
        {
            Cindral.MonoInstance.InvokeLater(nameof(Cindral.InvokeAgeGateStatus), 0.1f);
            return;
        }
        var facade = Cindral.MonoInstance;
        var template = facade.AgeGateScreenOrientation switch
        {
            Cindral.AgeGateScreenOrientationEnum.Landscape => facade.AgeGateLandscape,
            Cindral.AgeGateScreenOrientationEnum.Portrait => facade.AgeGatePortrait,
            _ => null,
        };
        AgeGateObject = MakeScreen(template, AgeGateObject, "age-gate");
        var gate = ScreenOf<ICindralAgeGateScreen>(AgeGateObject, "age-gate");
        gate.ShowAgeGate(shouldBlock, requiredAge);
    }

    // ---- privacy value and event ---------------------------------------------------------------------

    /// <summary>Sends "privacyChanged" with the two choices and the location ("acceptGDPR" only from the start screen).</summary>
    public void TrackPrivacyPolicyChanged(bool withPersonalisedAds, bool withPersonalisedContent, string location, bool fromStartScreen)
    {
        var parameters = new OrderedDictionary<string, object?>
        {
            ["personalizedAds"] = withPersonalisedAds,
            ["personalizedContents"] = withPersonalisedContent,
            ["location"] = location,
        };
        if (fromStartScreen) parameters["acceptGDPR"] = true;
        SendCustomEventInternal("privacyChanged", parameters);
    }

    /// <summary>Saves the privacy value: 3 both, 2 ads only, 1 content only, 0 neither.</summary>
    public void SetGDPRSettings(bool withPersonalisedAds, bool withPersonalisedContent) =>
        SavePrivValue((withPersonalisedAds ? 2 : 0) + (withPersonalisedContent ? 1 : 0));

    public Dictionary<string, bool> GetGDPRSettings()
    {
        int value = GetPrivValue();
        return new Dictionary<string, bool>
        {
            ["withPersonalisedAds"] = value is 2 or 3,
            ["withPersonalisedContent"] = value is 1 or 3,
        };
    }

    /// <summary>Decodes "PermissionResponse" and raises it when someone listens.</summary>
    public void firePermissionResponse(string message)
    {
        var handlers = OnPermissionResponse;
        if (handlers == null) return;
        handlers(Json.JsonHelper.getObjectFromJson<CindralAndroidImplementation.PermissionResponseObject>(message));
    }

    // ---- operations -------------------------------------------------------------------------------------

    public virtual void SendCustomEventInternal(string eventName, IDictionary<string, object?>? eventParams) { }
    public virtual void CindralInit(bool withPrivacyPolicy, bool coppaEnabled, Dictionary<string, string>? externalIds) { }
    public virtual void CheckAgeGate(bool shouldBlock, int requiredAge) { }
    public virtual void CheckPrivacyPolicy() { }
    public virtual void ShowPrivacyPolicySettings() { }
    public virtual void SavePrivValue(int priv) { }
    public virtual int GetPrivValue() => 0;
    public virtual void SetPluginInformation(string pluginName, string pluginVersion) { }
    public virtual string? GetConfigAll(bool withSdkConfig) => null;
    public virtual void RequestRewardVideo(string? location, string? rewardType) { }
    public virtual void PlayRewardVideo(string? location, string? rewardType) { }
    public virtual void RequestBannerAd(BannerPosition position, BannerAdSize adSize) { }
    public virtual void ShowBannerAd() { }
    public virtual void HideBannerAd() { }
    public virtual string? GetCindralUserId() => null;
    public virtual string? GetDeviceId() => null;
    public virtual void SetCustomBundleId(string bundleId) { }
    public virtual void RequestSplashScreen(string type) { }
    public virtual void RequestFirebaseRemoteConfig(long cacheExpirationTime) { }
    public virtual void SetFirebaseRemoteConfigDefaults(string defaultValues) { }
    public virtual bool GetBooleanFirebaseRemoteConfig(string key, string? namespaceValue) => false;
    public virtual double GetDoubleFirebaseRemoteConfig(string key, string? namespaceValue) => 0;
    public virtual long GetLongFirebaseRemoteConfig(string key, string? namespaceValue) => 0;
    public virtual string? GetStringFirebaseRemoteConfig(string key, string? namespaceValue) => null;
    public virtual void RecordCustomException(string name, string reason, string stackTraceString) { }
    public virtual void RecordFPSValue(double fpsValue) { }
    public virtual void ShowAppSettings() { }

    /// <summary>Registers the device with the facade's store.</summary>
    public virtual void RegisterDevice() { }

    public enum BannerPosition { NULL = 0, TOP = 1, BOTTOM = 2 }

    public enum BannerAdSize { NULL = 0, BANNER = 1, LEADERBOARD = 2, FULL_BANNER = 3, LARGE_BANNER = 4, SMART_BANNER = 5, MEDIUM_RECTANGLE = 6 }

    public virtual void Dispose()
    {
        RemoveExceptionHandlers();
        GC.SuppressFinalize(this);
    }
}
