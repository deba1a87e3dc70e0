using Engine.Core;
using Engine.Platform;
using Game.Sdk.Callbacks;
using Game.Sdk.Desktop;

namespace Game.Sdk;

/// <summary>
/// The publisher SDK's facade, on the scene object "CindralSDK": the game calls its operations, which go to
/// the native side by operation name; the native side's answers come back as messages (a method name and
/// one string) that the facade hands to the callbacks objects, on a later frame.
/// </summary>
public sealed class Cindral : Component
{
    public const string ObjectName = "CindralSDK";
    public const string PluginName = "CindralSDK-Engine";
    public const string PluginVersion = "1.0.0";

    /// <summary>Whether this build asks the player the privacy question before the SDK starts.</summary>
    public bool checkPrivacyPolicy = true;

    private ICindralNative native = new CindralDesktopNative();

    /// <summary>The facade of the loaded scenes, or none.</summary>
    public static Cindral? Instance { get; private set; }

    /// <summary>The native side the operations go to (the desktop stand-in unless replaced).</summary>
    public ICindralNative Native
    {
        get => native;
        set => native = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool CheckPrivacyPolicy => checkPrivacyPolicy;

    public bool IsInitialized { get; private set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the SDK once: plug-in name and version, package name, then the privacy question or the direct start.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var setup = new CindralInitRequest
        {
            pluginName = PluginName,
            pluginVersion = PluginVersion,
            packageName = AppInfo.ProductName,
            checkPrivacyPolicy = checkPrivacyPolicy,
        };
        native.Call("initialize", JsonUtil.ToJson(setup));
    }

    /// <summary>Delivers the native side's queued answers, one frame after they were made.</summary>
    protected override void OnFrame()
    {
        while (native.TryTakeMessage(out var message)) OnNativeMessage(message.Method, message.Payload);
    }

    /// <summary>One answer of the native side, routed to its callbacks object.</summary>
    public void OnNativeMessage(string method, string payload)
    {
        switch (method)
        {
            case "onAdsInitialized": AdvertisementCallbacks.RaiseAdsInitialized(); break;
            case "onPrivacyPolicyStatus": PrivacyPolicyCallbacks.RaiseStatus(payload); break;
            default: Log.Warning($"Cindral::OnNativeMessage unknown message \"{method}\""); break;
        }
    }
}

/// <summary>The settings the facade hands to the native side's "initialize".</summary>
public sealed class CindralInitRequest
{
    public string pluginName = "";
    public string pluginVersion = "";
    public string packageName = "";
    public bool checkPrivacyPolicy;
}
