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
        using var b = new GameTestHost();
        SceneCatalog.Register(KZConstants.C_SCENE_LAUNCHSCENE, _ =>
        {
            var sdk = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            sdk.initializeOnAwake = false;
            sdk.ageGateEnabledAndroid = ageGate;
            sdk.checkPrivacyPolicyAndroid = privacy;
            new SceneObject("KZSingletonCreator").AddComponent<KZSingletonCreator>().cindral = sdk;
            new SceneObject("SplashScreenShower").AddComponent<SplashScreenShower>();
        });
        Cindral.Instance.DesktopNative!.RunCommand(new[] { "age", age });
        b.BootToMenu();

        var device = Cindral.Instance.DesktopNative!;
        var starts = device.RecentCalls.Select(c => c.Method).Where(m => m is "checkAgeGate" or "checkPrivacyPolicy" or "init");
        Assert.Equal(startCalls.Split(' '), starts);
        Assert.Equal(hooks, Cindral.Instance.ExceptionHandlersInstalled);
        Assert.True(Game.Services.Ads.VostrelAds.Instance.IsInitialized);
        Assert.Empty(b.Host.Errors);

        // The debug console lists the session's call-outs.
        Assert.Contains("init(", b.Host.Console.Execute("sdk calls 50"));
    }
}
