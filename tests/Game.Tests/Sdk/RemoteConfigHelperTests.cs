/*
 * Checks the remote-config helper from both sides. One test puts a recording native behind it and
 * compares the exact calls; the others use the desktop native, which reads a JSON file in the
 * device folder and falls back to the defaults. The helper passes keys on and converts the text
 * that comes back.
 */
using Game.Sdk;
using Game.Sdk.Desktop;

namespace Game.Tests.Sdk;

public class RemoteConfigHelperTests
{
    [Fact]
    public void TheHelperForwardsEachCallWithItsKeyAndNamespace()
    {
        // The native side answers in text and the helper converts it, so "14" is read as the long
        // 14. No answer is set for the string getter, which is why GetString gives null below.
        var native = new RecordingNative { Results = { ["getBooleanFirebaseRemoteConfig"] = "true", ["getLongFirebaseRemoteConfig"] = "14", ["getDoubleFirebaseRemoteConfig"] = "0.25" } };
        using var sdk = new SdkHost(native: native);
        var helper = sdk.Sdk.GetFirebaseRemoteConfig();
        helper.RequestRemoteConfig(3600);
        helper.SetDefaults(new Dictionary<string, object?>());
        helper.SetDefaults(new Dictionary<string, object?> { ["Races"] = 14, ["Banner"] = true, ["Promos"] = new[] { "KZ", "BZ" } });
        Assert.True(helper.GetBoolean("Banner", null));
        Assert.Equal(14, helper.GetLong("Races", "ns"));
        Assert.Equal(0.25, helper.GetDouble("Ratio"));
        Assert.Null(helper.GetString("Title"));
        // Order, names and arguments must all match. Defaults cross as one JSON text, and an
        // omitted namespace is passed as null.
        Assert.Equal(new (string, object?[])[]
        {
            ("requestFirebaseRemoteConfig", new object?[] { 3600L }),
            ("setFirebaseRemoteConfigDefaults", new object?[] { "{}" }),
            ("setFirebaseRemoteConfigDefaults", new object?[] { "{\"Races\":14,\"Banner\":true,\"Promos\":[\"KZ\",\"BZ\"]}" }),
            ("getBooleanFirebaseRemoteConfig", new object?[] { "Banner", null }),
            ("getLongFirebaseRemoteConfig", new object?[] { "Races", "ns" }),
            ("getDoubleFirebaseRemoteConfig", new object?[] { "Ratio", null }),
            ("getStringFirebaseRemoteConfig", new object?[] { "Title", null }),
        }, native.Calls);
    }

    /// <summary>
    /// The file's Races of 20 wins over the default of 14, while Banner is only in the defaults.
    /// The second helper sets nothing and still sees them, so defaults are not kept per helper.
    /// </summary>
    [Fact]
    public void TwoHelpersReadTheSameValuesFromTheFileThenTheDefaults()
    {
        using var sdk = new SdkHost();
        Directory.CreateDirectory(sdk.Device.Folder!);
        File.WriteAllText(Path.Combine(sdk.Device.Folder!, CindralDesktopNative.RemoteConfigFile), "{\"Races\":20,\"Shop\":\"{\\\"tab\\\":2}\"}");
        var first = sdk.Sdk.GetFirebaseRemoteConfig();
        first.SetDefaults(new Dictionary<string, object?> { ["Races"] = 14, ["Banner"] = false });
        var second = sdk.Sdk.GetFirebaseRemoteConfig();
        Assert.Equal((20L, false), (first.GetLong("Races"), first.GetBoolean("Banner")));
        Assert.Equal((20L, false), (second.GetLong("Races"), second.GetBoolean("Banner")));
        Assert.Equal(2, Convert.ToInt32(second.GetDictionary("Shop")["tab"]?.ToString()));
    }

    /// <summary>
    /// "KZ" is no JSON object, Boolean or number, and each typed read throws instead of returning a
    /// fallback value. Callers have to handle that themselves.
    /// </summary>
    [Fact]
    public void ReadsThatDoNotConvertReachTheCaller()
    {
        using var sdk = new SdkHost();
        var helper = sdk.Sdk.GetFirebaseRemoteConfig();
        helper.SetDefaults(new Dictionary<string, object?> { ["Title"] = "KZ" });
        Assert.ThrowsAny<Exception>(() => helper.GetDictionary("Title"));
        Assert.Throws<FormatException>(() => helper.GetBoolean("Title"));
        Assert.Throws<FormatException>(() => helper.GetLong("Title"));
    }
}
