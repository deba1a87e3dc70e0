using System.Text;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Json;
using Game.Sdk.Native;
using Game.Sdk.Records;

namespace Game.Sdk;

/// <summary>
/// The publisher SDK's facade, on its own scene object, which it names "CindralSDK" so that the native side
/// can address its messages to it. It holds the SDK's settings, starts the platform (plug-in information,
/// then exactly one of age gate, privacy question or the native start), delivers the native side's messages
/// to the callbacks objects on later frames, and reports the frame rate every 10 s.
/// </summary>
public sealed partial class Cindral : Component
{
    public const string ObjectName = "CindralSDK";
    public const float FPSReportIntervalSeconds = 10f;

    public enum AgeGateScreenOrientationEnum { Landscape = 0, Portrait = 1 }
    public enum PrivacyPolicyScreenOrientationEnum { Landscape = 0, Portrait = 1 }
    public enum enumAndroidStore { GooglePlay = 0, Amazon = 1 }

    // Set on the scene object by the content.
    public bool initializeOnAwake = true;
    public bool dontDestroyOnLoad = true;
    public bool CindralLoggingEnabled = true;
    public bool COPPAEnabled;
    public bool ageGateEnabledAndroid, ageGateEnabledIOS, ageGateEnabledWeb;
    public bool ShouldBlock;
    public int MinimumAgeRequirement = 12;
    public bool useAgeGateBuiltInScreen;
    public AgeGateScreenOrientationEnum AgeGateScreenOrientation = AgeGateScreenOrientationEnum.Landscape;
    public SceneObject? ageGateLandscape, ageGatePortrait;
    public bool checkPrivacyPolicyAndroid = true, checkPrivacyPolicyIOS = true, checkPrivacyPolicyWeb = true;
    public bool usePrivacyPolicyBuiltInScreen;
    public PrivacyPolicyScreenOrientationEnum PrivacyPolicyScreenOrientation = PrivacyPolicyScreenOrientationEnum.Landscape;
    public SceneObject? privacyPolicyLandscape, privacyPolicyPortrait;
    public enumAndroidStore AndroidStore = enumAndroidStore.GooglePlay;
    public string? CustomPackageName;
    public string? CustomBundleId;
    public bool EditorDebugMode = true;

    public List<double> calculatedFPSList = new(MaxListedFpsSamples);
    public float updateRateSeconds = 4.0f;
    public int frameCount;
    public float dt;
    public float fps;

    private float fpsReportTimer;
    // The samples the list had no room for (game time stopped, so no report emptied it): their sum, added in
    // order as the report adds them, and their count. The list keeps at most MaxListedFpsSamples.
    private const int MaxListedFpsSamples = 64;
    private double foldedFpsSum;
    private int foldedFpsCount;
    private float ageGateStatusIn = -1f, privacyPolicyStatusIn = -1f;

    // ---- the implementation ------------------------------------------------------------------------------

    /// <summary>The SDK of one world: its implementation, the facade of its loaded scenes and the start's screen flags.</summary>
    private sealed class State : IDisposable
    {
        public readonly CindralAndroidImplementation Implementation;
        public Cindral? Facade;
        public bool UseAgeGateBuiltInScreen, UsePrivacyPolicyBuiltInScreen;

        public State(World world) => Implementation = new CindralAndroidImplementation { Owner = world };

        public void Dispose() => Implementation.Dispose();
    }

    private static State StateOf(World world) => world.Service(static w => new State(w));

    /// <summary>
    /// The one implementation through which every SDK operation goes, made on the world's first use. Each engine
    /// world (a run of the program, a test) has its own and ends it with itself, so no subscription or native
    /// state outlives its run.
    /// </summary>
    public static CindralAndroidImplementation Instance => StateOf(World.Current).Implementation;

    /// <summary>The implementation of <paramref name="world"/>.</summary>
    public static CindralAndroidImplementation In(World world) => StateOf(world).Implementation;

    /// <summary>The facade of the loaded scenes; fails with a null-reference error when there is none.</summary>
    public static Cindral MonoInstance =>
        FindMonoInstance() ?? throw new NullReferenceException($"Could not find a gameobject in the scene named \"{ObjectName}\".");

    /// <summary>The facade of the loaded scenes, or null.</summary>
    public static Cindral? FindMonoInstance()
    {
        if (!World.HasCurrent) return null;
        var state = StateOf(World.Current);
        if (state.Facade is { IsAlive: true } facade) return facade;
        return state.Facade = SceneObject.FindFirstOfType<Cindral>();
    }

    public static bool CheckAgeGate
    {
        get => MonoInstance.ageGateEnabledAndroid;
        set => MonoInstance.ageGateEnabledAndroid = value;
    }

    public static bool CheckPrivacyPolicy => MonoInstance.checkPrivacyPolicyAndroid;

    /// <summary>Copies of the facade's built-in screen flags, made at every start; false before the first.</summary>
    public static bool UseAgeGateBuiltInScreen => World.CurrentOrNull is { } world && StateOf(world).UseAgeGateBuiltInScreen;
    public static bool UsePrivacyPolicyBuiltInScreen => World.CurrentOrNull is { } world && StateOf(world).UsePrivacyPolicyBuiltInScreen;

    /// <summary>The implementation of this facade's world.</summary>
    private CindralAndroidImplementation Sdk => StateOf(Object.World).Implementation;

    public SceneObject? AgeGateLandscape => ageGateLandscape;
    public SceneObject? AgeGatePortrait => ageGatePortrait;
    public SceneObject? PrivacyPolicyLandscape => privacyPolicyLandscape;
    public SceneObject? PrivacyPolicyPortrait => privacyPolicyPortrait;

    // ---- start -------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var sdk = Sdk;
        StateOf(Object.World).Facade = this;
        if (dontDestroyOnLoad) SceneObject.KeepAcrossLoads(Object);
        if (initializeOnAwake) Initialize(null);
        fpsReportTimer = 0f;
        sdk.DesktopNative?.AttachConsole();
    }

    protected override void OnDestroyed()
    {
        var state = Object.World.GetService<State>();
        if (state != null && ReferenceEquals(state.Facade, this)) state.Facade = null;
    }

    protected override void OnQuitting() => Sdk.DesktopNative?.Flush(all: true);

    /// <summary>
    /// The start: plug-in information, the package name when one is set, then the consent-dependent start.
    /// Runs once per run of the program: the boot calls it and the facade may be set to start itself, and
    /// a second start would ask the player twice and start the native side twice.
    /// </summary>
    public void Initialize(Dictionary<string, string>? externalIds = null)
    {
        var sdk = Sdk;
        if (sdk.Started) return;
        sdk.Started = true;
        sdk.SetPluginInformation(CindralImplementationBase.PluginName, CindralImplementationBase.PluginVersion);
        if (!string.IsNullOrEmpty(CustomPackageName)) sdk.SetCustomBundleId(CustomPackageName);
        StartSDK(externalIds);
    }

    /// <summary>Exactly one of the age gate, the privacy question or the native start; then the object is named "CindralSDK".</summary>
    public void StartSDK(Dictionary<string, string>? externalIds = null)
    {
        var sdk = Sdk;
        var state = StateOf(Object.World);
        state.UseAgeGateBuiltInScreen = useAgeGateBuiltInScreen;
        state.UsePrivacyPolicyBuiltInScreen = usePrivacyPolicyBuiltInScreen;
        if (externalIds != null) sdk.ExternalIds = new Dictionary<string, string>(externalIds);
        if (CheckAgeGate)
        {
            if (state.UseAgeGateBuiltInScreen) sdk.CheckAgeGateBuiltIn(ShouldBlock, MinimumAgeRequirement);
            else sdk.CheckAgeGate(ShouldBlock, MinimumAgeRequirement);
        }
        else if (CheckPrivacyPolicy)
        {
            if (state.UsePrivacyPolicyBuiltInScreen) sdk.CheckPrivacyPolicyBuiltIn();
            else sdk.CheckPrivacyPolicy();
        }
        else sdk.CindralInit(false, COPPAEnabled, externalIds);
        Name = ObjectName;
    }

    /// <summary>Runs <see cref="InvokeAgeGateStatus"/> or <see cref="InvokePrivacyPolicyStatus"/> after the delay (game time).</summary>
    public void InvokeLater(string methodName, float seconds)
    {
        switch (methodName)
        {
            case nameof(InvokeAgeGateStatus): ageGateStatusIn = seconds; break;
            case nameof(InvokePrivacyPolicyStatus): privacyPolicyStatusIn = seconds; break;
            default: Log.Warning($"Cindral::InvokeLater no method \"{methodName}\""); break;
        }
    }

    /// <summary>Re-reports the saved age-gate answer as if the native side had sent it.</summary>
    public void InvokeAgeGateStatus()
    {
        bool passed = Prefs.GetInt(CindralImplementationBase.AgeGatePassedKey) != 0;
        var age = Prefs.GetString(CindralImplementationBase.AgeGateAgeKey, CindralImplementationBase.DefaultAgeGateAge);
        AgeGateStatus(AgeGateHelper.GetAgeGateInfo(passed, age, age == AgeGateHelper.Range16Plus));
    }

    /// <summary>Re-reports an accepted privacy policy as if the native side had sent it.</summary>
    public void InvokePrivacyPolicyStatus() => PrivacyPolicyStatus("true");

    // ---- frame -------------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        MeasureFrameRate(Time.UnscaledDeltaTime);
        RunDelayedInvokes(Time.DeltaTime);
        fpsReportTimer += Time.DeltaTime;
        if (fpsReportTimer >= FPSReportIntervalSeconds)
        {
            fpsReportTimer -= FPSReportIntervalSeconds;
            RecordFPSValue();
        }
        DeliverMessages();
        var sdk = Sdk;
        sdk.DesktopNative?.DeliverSplashCampaignAsks();
        sdk.DesktopNative?.Flush();
    }

    private void RunDelayedInvokes(float delta)
    {
        if (ageGateStatusIn >= 0f && (ageGateStatusIn -= delta) <= 0f)
        {
            ageGateStatusIn = -1f;
            InvokeAgeGateStatus();
        }
        if (privacyPolicyStatusIn >= 0f && (privacyPolicyStatusIn -= delta) <= 0f)
        {
            privacyPolicyStatusIn = -1f;
            InvokePrivacyPolicyStatus();
        }
    }

    /// <summary>
    /// One frame's sample: once more than 1 / <see cref="updateRateSeconds"/> s of real time have passed, the
    /// frames per second of that window. The next window starts empty: keeping the overshoot as time while
    /// dropping its frames would read a steady 60 as 56.2.
    /// </summary>
    public void MeasureFrameRate(float unscaledDelta)
    {
        frameCount++;
        dt += unscaledDelta;
        float window = 1f / updateRateSeconds;
        if (dt > window)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt = 0f;
            if (calculatedFPSList.Count >= MaxListedFpsSamples)
            {
                foreach (var sample in calculatedFPSList) foldedFpsSum += sample;
                foldedFpsCount += calculatedFPSList.Count;
                calculatedFPSList.Clear();
            }
            calculatedFPSList.Add(Math.Round((double)fps, 1, MidpointRounding.ToEven));
        }
    }

    /// <summary>
    /// Sends the mean of the samples since the last report, rounded to one decimal; nothing without samples. Those
    /// folded out of the list count as if listed: the sum is the same, added in the same order.
    /// </summary>
    public void RecordFPSValue()
    {
        int count = foldedFpsCount + calculatedFPSList.Count;
        if (count == 0) return;
        double sum = foldedFpsSum;
        foreach (var sample in calculatedFPSList) sum += sample;
        Sdk.RecordFPSValue(Math.Round(sum / count, 1, MidpointRounding.ToEven));
        calculatedFPSList.Clear();
        foldedFpsSum = 0;
        foldedFpsCount = 0;
    }

    /// <summary>Hands every message sent before this frame to its receiver, one at a time, in order.</summary>
    public void DeliverMessages()
    {
        var queue = Sdk.Messages;
        int frame = Time.FrameCount;
        while (queue.TryTakeDue(frame, out var message))
        {
            if (Name != ObjectName)
            {
                Log.Warning($"Cindral::DeliverMessages \"{message.Method}\" dropped: no object named \"{ObjectName}\" yet");
                continue;
            }
            Receive(message.Method, message.Payload);
        }
    }

    /// <summary>
    /// Calls the receiver of that name with the payload. A message without a receiver is dropped; a
    /// payload that does not parse, or a subscriber that fails, is logged and ends that message only.
    /// </summary>
    public bool Receive(string method, string? payload)
    {
        if (!Receivers.TryGetValue(method, out var receiver))
        {
            Log.Warning($"Cindral::Receive no receiver \"{method}\"");
            return false;
        }
        try
        {
            receiver(this, payload ?? "");
            return true;
        }
        catch (Exception e) when (e is CindralJsonException or FormatException or OverflowException or KeyNotFoundException)
        {
            Log.Error($"Cindral::Receive \"{method}\" dropped, its payload does not read: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Cindral::Receive \"{method}\" failed in a subscriber: ");
        }
        return false;
    }

    /// <summary>A push-notification reward from "OnResponseReceived".</summary>
    public void fireOnRewardEvent(PushNotificationRewardResponse response) => Sdk.AdvertisementCallbacks.fireOnRewardEvent(response);
}
