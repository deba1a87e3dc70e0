using Engine.Platform;
using Game.Sdk;
using static Game.Sdk.CindralImplementationBase;

namespace Game.Tests.Sdk;

public class NativeBridgeTests
{
    /// <summary>
    /// A row holds a label for failure messages, the SDK call, the native method name and the
    /// arguments expected there. The rows pin conversions: enums cross as their names, 3600 as a
    /// long, dictionaries as JSON text. For init, null ids drop the third argument, while an empty
    /// dictionary still sends "{}". A stack frame is cut to class, method, bare file name and line,
    /// so "/src/Game/Race/Rider.cs:42" gives "Rider.cs" and the string "42".
    /// </summary>
    public static TheoryData<string, Action<CindralImplementationBase>, string, object?[]> Operations => new()
    {
        { "SetPluginInformation", s => s.SetPluginInformation("Motorix", "4.2.1"), "setPluginInformation", new object?[] { "Motorix", "4.2.1" } },
        { "SetCustomBundleId", s => s.SetCustomBundleId("com.example.kz"), "setApplicationPackageName", new object?[] { "com.example.kz" } },
        { "CheckAgeGate", s => s.CheckAgeGate(true, 13), "checkAgeGate", new object?[] { true, 13 } },
        { "CheckPrivacyPolicy", s => s.CheckPrivacyPolicy(), "checkPrivacyPolicy", Array.Empty<object?>() },
        { "SavePrivValue", s => s.SavePrivValue(3), "savePrivValue", new object?[] { 3 } },
        { "GetPrivValue", s => s.GetPrivValue(), "getPrivValue", Array.Empty<object?>() },
        { "GetConfigAll", s => s.GetConfigAll(true), "getConfigAll", new object?[] { true } },
        { "RequestRewardVideo", s => s.RequestRewardVideo(null, null), "requestRewardVideo", new object?[] { null, null } },
        { "PlayRewardVideo", s => s.PlayRewardVideo("Selection Screen", null), "playVideo", new object?[] { "Selection Screen", null } },
        { "RequestBannerAd", s => s.RequestBannerAd(BannerPosition.BOTTOM, BannerAdSize.SMART_BANNER), "requestBannerAd", new object?[] { "BOTTOM", "SMART_BANNER" } },
        { "ShowBannerAd", s => s.ShowBannerAd(), "showBannerAd", Array.Empty<object?>() },
        { "HideBannerAd", s => s.HideBannerAd(), "hideBannerAd", Array.Empty<object?>() },
        { "GetCindralUserId", s => s.GetCindralUserId(), "getCindralUserId", Array.Empty<object?>() },
        { "GetDeviceId", s => s.GetDeviceId(), "getDeviceId", Array.Empty<object?>() },
        { "RequestSplashScreen", s => s.RequestSplashScreen("direct_iAP"), "requestSplashScreen", new object?[] { "direct_iAP" } },
        { "RequestFirebaseRemoteConfig", s => s.RequestFirebaseRemoteConfig(3600), "requestFirebaseRemoteConfig", new object?[] { 3600L } },
        { "SetFirebaseRemoteConfigDefaults", s => s.SetFirebaseRemoteConfigDefaults("{\"a\":1}"), "setFirebaseRemoteConfigDefaults", new object?[] { "{\"a\":1}" } },
        { "GetBooleanFirebaseRemoteConfig", s => s.GetBooleanFirebaseRemoteConfig("k", null), "getBooleanFirebaseRemoteConfig", new object?[] { "k", null } },
        { "GetDoubleFirebaseRemoteConfig", s => s.GetDoubleFirebaseRemoteConfig("k", "ns"), "getDoubleFirebaseRemoteConfig", new object?[] { "k", "ns" } },
        { "GetLongFirebaseRemoteConfig", s => s.GetLongFirebaseRemoteConfig("k", null), "getLongFirebaseRemoteConfig", new object?[] { "k", null } },
        { "GetStringFirebaseRemoteConfig", s => s.GetStringFirebaseRemoteConfig("k", null), "getStringFirebaseRemoteConfig", new object?[] { "k", null } },
        { "RecordFPSValue", s => s.RecordFPSValue(59.5), "recordFPSValue", new object?[] { 59.5 } },
        { "RegisterDevice", s => s.RegisterDevice(), "registerDevice", new object?[] { "GooglePlay" } },
        { "ShowPrivacyPolicySettings", s => s.ShowPrivacyPolicySettings(), "showPrivacyPolicySettings", Array.Empty<object?>() },
        { "ShowAppSettings", s => s.ShowAppSettings(), "showAppSettings", Array.Empty<object?>() },
        { "SendCustomEventInternal", s => s.SendCustomEventInternal("levelStart", new OrderedDictionary<string, object?> { ["level"] = "Level3" }), "trackEvent", new object?[] { "levelStart", "{\"level\":\"Level3\"}" } },
        { "SendCustomEventInternal without parameters", s => s.SendCustomEventInternal("transitionToMenu", null), "trackEvent", new object?[] { "transitionToMenu", null } },
        { "CindralInit without ids", s => s.CindralInit(true, false, null), "init", new object?[] { true, false } },
        { "CindralInit with no ids", s => s.CindralInit(false, true, new Dictionary<string, string>()), "init", new object?[] { false, true, "{}" } },
        { "CindralInit with ids", s => s.CindralInit(false, false, new Dictionary<string, string> { ["partner"] = "p1" }), "init", new object?[] { false, false, "{\"partner\":\"p1\"}" } },
        { "RecordCustomException", s => s.RecordCustomException("NullReferenceException", "oops", "   at Game.Race.Rider.Step(Single dt) in /src/Game/Race/Rider.cs:42"),
            "recordCustomException", new object?[] { "NullReferenceException", "oops", "[{\"class\":\"Game.Race.Rider\",\"method\":\"Step\",\"file\":\"Rider.cs\",\"line\":\"42\"}]" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationCallsItsNativeMethodWithItsArgumentsEncodedInOrder(string operation, Action<CindralImplementationBase> call, string method, object?[] args)
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        call(sdk.Sdk);
        // Taking the first entry relies on the host's construction making no native call. It also
        // keeps the registration that follows init out of the argument check.
        var (calledMethod, calledArgs) = native.Calls[0];
        Assert.True(method == calledMethod, operation);
        Assert.Equal(args, calledArgs);
        // Every argument crosses as a plain boxed value of the kind the native side reads.
        Assert.All(calledArgs, a => Assert.True(a is null or bool or int or long or double or string, $"{operation}: {a?.GetType()}"));
        // Only the native start is followed by another call-out: the device registration.
        Assert.Equal(method == "init" ? 2 : 1, native.Calls.Count);
    }

    [Fact]
    public void TheStandInKnowsEveryOperationTheGameCalls()
    {
        using var sdk = new SdkHost();
        // Column 2 is the native method name. Distinct is needed because trackEvent and init serve
        // several rows.
        var names = Operations.Select(row => (string)row[2]).Distinct();
        Assert.All(names, n => Assert.Contains(n, sdk.Device.Methods));
    }

    /// <summary>
    /// A missing answer reads as 0, which differs from an answered "-1". The body calls
    /// GetPrivValue whatever the row says, so a new row must keep "getPrivValue" as its key.
    /// </summary>
    [Theory]
    [InlineData("getPrivValue", "-1", -1)]
    [InlineData("getPrivValue", "3", 3)]
    [InlineData("getPrivValue", null, 0)]
    public void IntegerResultsAreReadAsDecimalNumbers(string method, string? answer, int expected)
    {
        var native = new RecordingNative { Results = { [method] = answer } };
        using var sdk = new SdkHost(native: native);
        Assert.Equal(expected, sdk.Sdk.GetPrivValue());
    }

    /// <summary>
    /// Null counts as false instead of failing, unlike text that is present but is no boolean word,
    /// which throws in the next test.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData(null, false)]
    public void BooleanResultsAreTrimmedWordsOfAnyCase(string? answer, bool expected)
    {
        var native = new RecordingNative { Results = { ["getBooleanFirebaseRemoteConfig"] = answer } };
        using var sdk = new SdkHost(native: native);
        Assert.Equal(expected, sdk.Sdk.GetBooleanFirebaseRemoteConfig("k", null));
    }

    /// <summary>
    /// The number "1" is not taken for true, and "12x" is not cut down to 12. The exception passes
    /// through the SDK call, so a caller can tell a malformed answer from a missing one.
    /// </summary>
    [Fact]
    public void AResultThatDoesNotDecodeRaisesAFormatErrorToTheCaller()
    {
        var native = new RecordingNative { Results = { ["getBooleanFirebaseRemoteConfig"] = "1", ["getLongFirebaseRemoteConfig"] = "12x" } };
        using var sdk = new SdkHost(native: native);
        Assert.Throws<FormatException>(() => sdk.Sdk.GetBooleanFirebaseRemoteConfig("k", null));
        Assert.Throws<FormatException>(() => sdk.Sdk.GetLongFirebaseRemoteConfig("k", null));
    }

    [Fact]
    public void NumbersReadTheSameUnderADecimalCommaCulture()
    {
        var native = new RecordingNative { Results = { ["getDoubleFirebaseRemoteConfig"] = "0.5" } };
        using var sdk = new SdkHost(native: native);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German number format uses the dot for grouping, so a parse that followed the current
            // culture would turn "0.5" into 5.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0.5, sdk.Sdk.GetDoubleFirebaseRemoteConfig("k", null));
        }
        finally
        {
            // Restored in finally so that a failed assertion does not leave the German culture to
            // code that runs afterwards.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AWalletBatchCarriesItsWalletAndInventoryAsJsonStrings()
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        // Insertion order decides the order of the keys in the JSON, and the exact text
        // comparisons below depend on it.
        var wallet = new OrderedDictionary<string, object?>
        {
            ["currencies"] = System.Text.Json.Nodes.JsonNode.Parse("[{\"name\":\"Gold\",\"currentBalance\":120,\"delta\":20,\"type\":0}]"),
            ["offset"] = 0,
        };
        var parameters = new OrderedDictionary<string, object?> { ["reason"] = "Level Complete", ["location"] = "Results", ["trackingOnly"] = true, ["wallet"] = wallet };
        sdk.Sdk.SendCustomEventInternal("updatePlayerData", parameters);

        const string walletJson = "{\"currencies\":[{\"name\":\"Gold\",\"currentBalance\":120,\"delta\":20,\"type\":0}],\"offset\":0}";
        // The call rewrites the caller's own dictionary: the nested wallet has been replaced by
        // its JSON text. Code that reuses the parameters afterwards finds a string there.
        Assert.Equal(walletJson, parameters["wallet"]);
        var sent = (string)native.Calls[0].Args[1]!;
        Assert.Equal("{\"reason\":\"Level Complete\",\"location\":\"Results\",\"trackingOnly\":true,\"wallet\":\"" + walletJson.Replace("\"", "\\\"") + "\"}", sent);
        // The event stays valid JSON whose "wallet" string holds the wallet's own JSON.
        var parsed = System.Text.Json.Nodes.JsonNode.Parse(sent)!;
        Assert.Equal(walletJson, parsed["wallet"]!.GetValue<string>());
    }

    /// <summary>
    /// Turning the wallet into a string depends on the event name, not on the key. Under
    /// "levelStart" the same key stays a nested object, and the caller's dictionary keeps its
    /// original value.
    /// </summary>
    [Fact]
    public void OtherEventsSendAWalletKeyAsTheNestedObjectItIs()
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        var parameters = new OrderedDictionary<string, object?> { ["wallet"] = new OrderedDictionary<string, object?> { ["offset"] = 0 } };
        sdk.Sdk.SendCustomEventInternal("levelStart", parameters);
        Assert.Equal("{\"wallet\":{\"offset\":0}}", native.Calls[0].Args[1]);
        Assert.IsType<OrderedDictionary<string, object?>>(parameters["wallet"]);
    }

    [Fact]
    public void TextFromOutsideKeepsTheEventValidJson()
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        // The value holds a quote, a backslash and a line break, which JSON must escape inside a
        // string. The test compares the parsed value, so it does not fix which escape form is
        // used.
        const string code = "UCL_\"x\\y\n";
        sdk.Sdk.SendCustomEventInternal("levelDownload", new OrderedDictionary<string, object?> { ["levelId"] = code });
        var parsed = System.Text.Json.Nodes.JsonNode.Parse((string)native.Calls[0].Args[1]!)!;
        Assert.Equal(code, parsed["levelId"]!.GetValue<string>());
    }

    /// <summary>
    /// With the check off nothing happens, whichever screen is chosen. With it on, the second flag
    /// picks the route: false calls the native settings, true tries the built-in screen.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void PrivacySettingsOpenOnlyWhileTheQuestionIsOn(bool check, bool builtIn)
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(f => { f.checkPrivacyPolicyAndroid = check; f.usePrivacyPolicyBuiltInScreen = builtIn; }, native);
        Prefs.SetInt(CindralImplementationBase.PrivacyPolicyStatusKey, 1);
        sdk.Facade.StartSDK();
        // Drops whatever the start recorded, because the last assertion compares the complete list
        // of calls.
        native.Calls.Clear();
        if (check && builtIn)
        {
            // The built-in screen is made from the facade's template; without one nothing reaches the native side.
            Assert.Throws<NullReferenceException>(() => sdk.Sdk.ShowPrivacyPolicySettings());
        }
        else
        {
            sdk.Sdk.ShowPrivacyPolicySettings();
        }
        // The built-in case expects an empty list too, so its exception has to come before any
        // call-out.
        Assert.Equal(check && !builtIn ? new[] { "showPrivacyPolicySettings" } : Array.Empty<string>(), native.Calls.Select(c => c.Method));
    }

    /// <summary>
    /// The value is a sum in which ads count 2 and content counts 1: ads alone give 2, both give 3,
    /// content alone gives 1. Reading must undo exactly that, or a saved choice would come back as
    /// another one.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void TheGdprSettingsMapToThePrivacyValueAndBack(bool ads, bool content, int expected)
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.SetGDPRSettings(ads, content);
        Assert.Equal(new object?[] { expected }, native.Calls[0].Args);
        // The recorder does not turn a saved value into an answer, so the test supplies it by hand
        // before reading back.
        native.Results["getPrivValue"] = expected.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var read = sdk.Sdk.GetGDPRSettings();
        Assert.Equal(ads, read["withPersonalisedAds"]);
        Assert.Equal(content, read["withPersonalisedContent"]);
    }

    /// <summary>
    /// Both values lie outside 0 to 3, yet their two lowest bits are set. Reading by bit mask alone
    /// would grant both choices for 7 or -1, so the range has to count as well.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("7")]
    public void AnUnsavedOrUnknownPrivacyValueAllowsNothing(string answer)
    {
        var native = new RecordingNative { Results = { ["getPrivValue"] = answer } };
        using var sdk = new SdkHost(native: native);
        Assert.All(sdk.Sdk.GetGDPRSettings().Values, Assert.False);
    }

    /// <summary>
    /// The acceptGDPR key is present when the change comes from the start and left out otherwise,
    /// not sent as false. The comparison is on text, so key order matters too.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"personalizedAds\":true,\"personalizedContents\":false,\"location\":\"StartScreen\",\"acceptGDPR\":true}")]
    [InlineData(false, "{\"personalizedAds\":true,\"personalizedContents\":false,\"location\":\"StartScreen\"}")]
    public void ThePrivacyChangedEventNamesTheChoices(bool fromStart, string expected)
    {
        var native = new RecordingNative();
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.TrackPrivacyPolicyChanged(true, false, "StartScreen", fromStart);
        Assert.Equal(new object?[] { "privacyChanged", expected }, native.Calls[0].Args);
    }

    /// <summary>
    /// Uses a plain TestHost and sets the recorder on Cindral.Instance directly, before CindralInit
    /// calls out through it. The same init through an SdkHost records two calls; here the list must
    /// end after "init".
    /// </summary>
    [Fact]
    public void WithoutAFacadeTheNativeStartDoesNotRegisterTheDevice()
    {
        var native = new RecordingNative();
        using var host = new TestHost();
        Log.ConsoleEnabled = false;
        Cindral.Instance.Native = native;
        Cindral.Instance.CindralInit(false, false, null);
        Assert.Equal(new[] { "init" }, native.Calls.Select(c => c.Method));
        Log.ConsoleEnabled = true;
    }
}
