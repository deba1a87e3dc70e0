/*
 * Feeds tracking permission answers, as text, to the SDK's callbacks and checks what follows from
 * them: whether the age gate opens, whether the app settings are shown, and which status
 * subscribers hear. The outcome depends on the status, the privacy value saved beforehand and
 * whether the privacy question is enabled.
 */
using Content.Scenes;
using Game.Sdk;
using Game.Sdk.Callbacks;

namespace Game.Tests.Sdk;

public class TrackingAuthorisationTests
{
    [Theory]
    [InlineData("3", 0, true, true, true)]
    [InlineData("3", 2, true, true, false)]
    [InlineData("2", 0, true, false, false)]
    [InlineData("2", 3, true, false, true)]
    [InlineData("3", -1, true, true, false)]
    [InlineData("1", -1, true, false, false)]
    [InlineData("3", 0, false, false, false)]
    [InlineData("x", 2, true, false, true)]
    public void TheStatusStartsTheAgeGateAndOpensTheSettingsWhenItDisagreesWithTheSavedChoice(string status, int privValue, bool privacyQuestion, bool ageGate, bool settings)
    {
        // The age gate opens for status 3 with the privacy question on; its template is needed
        // because the built-in screen is used.
        using var sdk = new SdkHost(f =>
        {
            f.checkPrivacyPolicyAndroid = privacyQuestion;
            f.useAgeGateBuiltInScreen = true;
            f.ageGateLandscape = AgeGateScreen.BuildTemplate();
        });
        sdk.Facade.StartSDK();
        // A value of -1 in the table means that nothing was saved, and then the settings stay
        // closed.
        if (privValue >= 0) sdk.Sdk.SavePrivValue(privValue);
        var heard = new List<ATTrackingCallbacks.ATTPermissionStatusEnum>();
        sdk.Sdk.ATTrackingCallbacks.OnATTPermissionStatus += heard.Add;
        sdk.Sdk.ATTrackingCallbacks.fireATTPermissionStatus(status);
        Assert.Equal(ageGate, AgeGateHelper.Instance != null);
        Assert.Equal(settings, sdk.Methods.Contains("showAppSettings"));
        // Text that is not a number, such as "x", counts as NotDetermined.
        var expected = int.TryParse(status, out int v) ? (ATTrackingCallbacks.ATTPermissionStatusEnum)v : ATTrackingCallbacks.ATTPermissionStatusEnum.NotDetermined;
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(expected, sdk.Sdk.ATTrackingCallbacks.currentStatus);
    }

    [Fact]
    public void WithoutSubscribersTheStatusIsNotKeptAndAForcedValueIsSaved()
    {
        using var sdk = new SdkHost();
        // With nobody subscribed the status 2 is dropped, so currentStatus keeps its starting
        // value.
        sdk.Sdk.ATTrackingCallbacks.fireATTPermissionStatus("2");
        Assert.Equal(ATTrackingCallbacks.ATTPermissionStatusEnum.NotDetermined, sdk.Sdk.ATTrackingCallbacks.currentStatus);
        sdk.Sdk.ATTrackingCallbacks.fireATTForcedChangePrivValue("3");
        Assert.Equal(3, sdk.Sdk.GetPrivValue());
        // Text that does not parse is saved as 0, replacing the 3 from before.
        sdk.Sdk.ATTrackingCallbacks.fireATTForcedChangePrivValue("lots");
        Assert.Equal(0, sdk.Sdk.GetPrivValue());
    }
}
