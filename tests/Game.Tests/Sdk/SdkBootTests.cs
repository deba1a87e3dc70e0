/*
 * Boots the whole game against the desktop native and checks which start calls the SDK makes, and
 * in what order. Each test registers a launch scene that builds the SDK with the flags under test,
 * lets the boot run to the menu, then reads the native's recent calls. The second test also has to
 * answer the built-in age gate with the mouse before the boot can go on.
 */
using Engine.Core;
using Game.Core.Launch;
using Game.Sdk;
using Game.Tests.Boot;

namespace Game.Tests.Sdk;

public class SdkBootTests
{
    /// <summary>The boot through the stand-in, per start path: it reaches the menu with the native side started as the path says.</summary>
    [Theory]
    [InlineData(false, true, "16+", "checkPrivacyPolicy init", true)]
    [InlineData(true, true, "16+", "checkAgeGate checkPrivacyPolicy init", true)]
    [InlineData(true, true, "13-15", "checkAgeGate init", false)]
    [InlineData(false, false, "16+", "init", false)]
    public void TheBootRunsTheWholeStartThroughTheStandIn(bool ageGate, bool privacy, string age, string startCalls, bool hooks)
    {
        using var b = new BootHost();
        SceneCatalog.Register(KZConstants.C_SCENE_LAUNCHSCENE, _ =>
        {
            var sdk = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            // Start on awake is turned off so that the flags set below are in place before the SDK
            // starts.
            sdk.initializeOnAwake = false;
            sdk.ageGateEnabledAndroid = ageGate;
            sdk.checkPrivacyPolicyAndroid = privacy;
            new SceneObject("KZSingletonCreator").AddComponent<KZSingletonCreator>().cindral = sdk;
            new SceneObject("SplashScreenShower").AddComponent<SplashScreenShower>();
        });
        // The age has to be set before the boot because it decides the path: with the gate on,
        // "16+" goes on to checkPrivacyPolicy, while "13-15" goes straight to init.
        Cindral.Instance.DesktopNative!.RunCommand(new[] { "age", age });
        b.BootToMenu();

        var device = Cindral.Instance.DesktopNative!;
        // Keeps only the three start calls, so other native calls do not matter but the order and
        // number of these do.
        var starts = device.RecentCalls.Select(c => c.Method).Where(m => m is "checkAgeGate" or "checkPrivacyPolicy" or "init");
        Assert.Equal(startCalls.Split(' '), starts);
        Assert.Equal(hooks, Cindral.Instance.ExceptionHandlersInstalled);
        Assert.True(Game.Services.Ads.VostrelAds.Instance.IsInitialized);
        Assert.Empty(b.Host.Errors);

        // The debug console lists the session's call-outs.
        Assert.Contains("init(", b.Host.Console.Execute("sdk calls 50"));
    }

    /// <summary>With the built-in age gate on, the boot waits on the screen until the player answers, then goes on by the answer.</summary>
    [Theory]
    [InlineData("16+", "checkPrivacyPolicy init")]
    [InlineData("0-12", "init")]
    public void TheBootWaitsOnTheBuiltInAgeGateAndGoesOnByTheAnswer(string range, string startCalls)
    {
        using var b = new BootHost();
        SceneCatalog.Register(KZConstants.C_SCENE_LAUNCHSCENE, _ =>
        {
            var sdk = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            sdk.initializeOnAwake = false;
            sdk.ageGateEnabledAndroid = true;
            sdk.checkPrivacyPolicyAndroid = true;
            sdk.useAgeGateBuiltInScreen = true;
            sdk.ageGateLandscape = Content.Scenes.AgeGateScreen.BuildTemplate();
            new SceneObject("KZSingletonCreator").AddComponent<KZSingletonCreator>().cindral = sdk;
            new SceneObject("SplashScreenShower").AddComponent<SplashScreenShower>();
        });
        b.Host.Boot();
        Assert.True(b.Host.StepUntil(() => AgeGateHelper.Instance != null, 600), "no age gate");
        // Five seconds without input show that the gate is holding the boot, not that the menu is
        // merely slow to appear.
        b.Host.StepSeconds(5f);
        Assert.False(BootHost.MenuIsUp);
        var gate = AgeGateHelper.Instance!;
        var button = range == "16+" ? gate.ageGateThirdChoiceButton! : gate.ageGateFirstChoiceButton!;
        // The click goes to the middle of the button, halfway between two opposite corners, and
        // passes through the input system instead of calling the button's handler.
        var corners = ((Engine.UI.RectTransform)button.Object.Transform).GetWorldCorners();
        b.Host.Input.MoveMouse(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        // Move, press and release are each followed by a frame of their own, so the UI can find
        // the button under the pointer before the press and see the press before the release.
        b.Host.Step();
        b.Host.Input.MouseDown();
        b.Host.Step();
        b.Host.Input.MouseUp();
        Assert.True(b.Host.StepUntil(() => BootHost.MenuIsUp, 2000), "the boot did not reach the menu after the age gate");
        var starts = Cindral.Instance.DesktopNative!.RecentCalls.Select(c => c.Method).Where(m => m is "checkAgeGate" or "checkPrivacyPolicy" or "init");
        // checkAgeGate is in the filter but in neither expected list: with the built-in screen on,
        // the native gate must not be asked as well.
        Assert.Equal(startCalls.Split(' '), starts);
        Assert.Null(AgeGateHelper.Instance);
        Assert.Empty(b.Host.Errors);
    }
}
