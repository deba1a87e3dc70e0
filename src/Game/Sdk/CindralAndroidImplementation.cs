using System.Globalization;
using Engine.Platform;
using Game.Sdk.Desktop;
using Game.Sdk.Json;
using Game.Sdk.Native;

namespace Game.Sdk;

/// <summary>
/// The platform implementation: every operation is one synchronous call of a native method named by a
/// fixed text, its arguments boxed in order (enumerations by member name, maps, lists and records as JSON
/// text), and a text result decoded at once. On the desktop the native side is the in-process stand-in.
/// </summary>
public sealed partial class CindralAndroidImplementation : CindralImplementationBase
{
    private ICindralNative? activityInstance;
    // The text of the last custom event's parameters and its characters as lent to the native side, kept for the next event.
    private readonly System.Text.StringBuilder eventText = new(1024);
    private char[] eventChars = new char[1024];

    /// <summary>The native side the call-outs go to; the desktop stand-in unless replaced (tests).</summary>
    public ICindralNative Native
    {
        get => activityInstance ??= new CindralDesktopNative(Messages);
        set => activityInstance = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The stand-in, when it is the native side.</summary>
    public CindralDesktopNative? DesktopNative => Native as CindralDesktopNative;

    // ---- call-out -------------------------------------------------------------------------------------

    private string? CallNativeMethod(string methodName) => Native.Call(methodName, Array.Empty<object?>());

    private string? CallNativeMethod(string methodName, object? value, bool useValue)
    {
        if (!useValue) return CallNativeMethod(methodName);
        if (value is object?[] list) return Native.Call(methodName, list);
        return Native.Call(methodName, new[] { value });
    }

    // The argument array is the call's own (made for its parameters), so it is encoded in place.
    private string? Call(string methodName, params object?[] args)
    {
        for (int i = 0; i < args.Length; i++) args[i] = Encode(args[i]);
        return CallNativeMethod(methodName, args, true);
    }

    /// <summary>One argument as it crosses: plain values boxed as they are, enumerations by name, anything else as JSON text.</summary>
    public static object? Encode(object? value) => value switch
    {
        null => null,
        bool or int or long or double or string => value,
        Enum e => e.ToString(),
        _ => JsonHelper.getJSONFromObject(value),
    };

    public static bool DecodeBool(string? text) => text == null ? false : text.Trim().ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"\"{text}\" is not a boolean"),
    };

    public static int DecodeInt(string? text) => text == null ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long DecodeLong(string? text) => text == null ? 0 : long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static double DecodeDouble(string? text) => text == null ? 0 : double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    // ---- operations --------------------------------------------------------------------------------------

    /// <summary>
    /// "trackEvent" with the name and the compact JSON of the parameters (lent as characters). For "updatePlayerData" the
    /// "inventory" and "wallet" maps are first replaced, in the caller's map, by their JSON text, so they
    /// travel as JSON strings.
    /// </summary>
    private static readonly string[] BatchTextKeys = ["inventory", "wallet"];

    public override void SendCustomEventInternal(string eventName, IDictionary<string, object?>? eventParams)
    {
        if (eventName == "updatePlayerData" && eventParams != null)
        {
            foreach (var key in BatchTextKeys)
                if (eventParams.TryGetValue(key, out var value) && value is IEnumerable<KeyValuePair<string, object?>> map && value is not System.Text.Json.Nodes.JsonNode)
                    lock (eventText) eventParams[key] = JsonHelper.PrintMapTree(map, eventText);
        }
        if (eventParams == null)
        {
            CallNativeMethod("trackEvent", new object?[] { eventName, null }, true);
            return;
        }
        if (eventParams is not OrderedDictionary<string, object?> ordered)
        {
            Native.Call("trackEvent", eventName, JsonHelper.Print(JsonHelper.DictToJSONObject(eventParams)));
            return;
        }
        // The text is lent to the native side, which keeps a copy: an event makes no text of its own here.
        lock (eventText)
        {
            JsonHelper.PrintMapInto(ordered, eventText);
            int length = eventText.Length;
            if (eventChars.Length < length) eventChars = new char[Math.Max(length, eventChars.Length * 2)];
            eventText.CopyTo(0, eventChars, length);
            Native.Call("trackEvent", eventName, new ReadOnlySpan<char>(eventChars, 0, length));
        }
    }

    /// <summary>"init" with two arguments, or three with the external ids' JSON; then the device registration.</summary>
    public override void CindralInit(bool withPrivacyPolicy, bool coppaEnabled, Dictionary<string, string>? externalIds)
    {
        if (externalIds == null) Call("init", withPrivacyPolicy, coppaEnabled);
        else Call("init", withPrivacyPolicy, coppaEnabled, externalIds);
        if (Cindral.FindMonoInstance() != null) RegisterDevice();
    }

    public override void RegisterDevice() => Call("registerDevice", Cindral.MonoInstance.AndroidStore);

    public override void CheckAgeGate(bool shouldBlock, int requiredAge) => Call("checkAgeGate", shouldBlock, requiredAge);

    public override void CheckPrivacyPolicy() => Call("checkPrivacyPolicy");

    /// <summary>Nothing while the privacy question is off; the native settings, or the built-in screen's settings panel.</summary>
    public override void ShowPrivacyPolicySettings()
    {
        if (!Cindral.CheckPrivacyPolicy) return;
        if (!Cindral.UsePrivacyPolicyBuiltInScreen) Call("showPrivacyPolicySettings");
        else OpenPrivacyScreen(openSettings: true);
    }

    public override void SavePrivValue(int priv) => Call("savePrivValue", priv);

    public override int GetPrivValue() => DecodeInt(Call("getPrivValue"));

    public override void SetPluginInformation(string pluginName, string pluginVersion) => Call("setPluginInformation", pluginName, pluginVersion);

    public override string? GetConfigAll(bool withSdkConfig) => Call("getConfigAll", withSdkConfig);

    public override void RequestRewardVideo(string? location, string? rewardType) => Call("requestRewardVideo", location, rewardType);

    public override void PlayRewardVideo(string? location, string? rewardType) => Call("playVideo", location, rewardType);

    public override void RequestBannerAd(BannerPosition position, BannerAdSize adSize) => Call("requestBannerAd", position, adSize);

    public override void ShowBannerAd() => Call("showBannerAd");

    public override void HideBannerAd() => Call("hideBannerAd");

    public override string? GetCindralUserId() => Call("getCindralUserId");

    public override string? GetDeviceId() => Call("getDeviceId");

    public override void SetCustomBundleId(string bundleId) => Call("setApplicationPackageName", bundleId);

    public override void RequestSplashScreen(string type) => Call("requestSplashScreen", type);

    public override void RequestFirebaseRemoteConfig(long cacheExpirationTime) => Call("requestFirebaseRemoteConfig", cacheExpirationTime);

    public override void SetFirebaseRemoteConfigDefaults(string defaultValues) => Call("setFirebaseRemoteConfigDefaults", defaultValues);

    public override bool GetBooleanFirebaseRemoteConfig(string key, string? namespaceValue) => DecodeBool(Native.Read("getBooleanFirebaseRemoteConfig", key, namespaceValue));

    public override double GetDoubleFirebaseRemoteConfig(string key, string? namespaceValue) => DecodeDouble(Native.Read("getDoubleFirebaseRemoteConfig", key, namespaceValue));

    public override long GetLongFirebaseRemoteConfig(string key, string? namespaceValue) => DecodeLong(Native.Read("getLongFirebaseRemoteConfig", key, namespaceValue));

    public override string? GetStringFirebaseRemoteConfig(string key, string? namespaceValue) => Native.Read("getStringFirebaseRemoteConfig", key, namespaceValue);

    /// <summary>"recordCustomException" with the name, the reason and the JSON of the parsed frames.</summary>
    public override void RecordCustomException(string name, string reason, string stackTraceString) =>
        Call("recordCustomException", name, reason, StackFramesJson(stackTraceString));

    public override void RecordFPSValue(double fpsValue) => Native.Call("recordFPSValue", fpsValue);

    public override void ShowAppSettings() => Call("showAppSettings");

    public override void Dispose()
    {
        (activityInstance as IDisposable)?.Dispose();
        base.Dispose();
    }
}
