using Engine.Core;
using Game.Core.Launch;
using Game.Sdk;

namespace Content.Scenes;

/// <summary>"LaunchScene": the splash overlay, the boot routine, the launch sequence and the SDK facade.</summary>
public static class LaunchScene
{
    public const string Name = KZConstants.C_SCENE_LAUNCHSCENE;

    public static void Register() => SceneCatalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var sdkObject = new SceneObject(Cindral.ObjectName);
        var sdk = sdkObject.AddComponent<Cindral>();
        sdk.checkPrivacyPolicy = true;

        var splash = new SceneObject("SplashScreen");
        var group = splash.AddComponent<SplashCanvasGroup>();

        var creatorObject = new SceneObject("KZSingletonCreator");
        creatorObject.AddComponent<KZSingletonCreator>().cindral = sdk;

        var showerObject = new SceneObject("SplashScreenShower");
        var shower = showerObject.AddComponent<SplashScreenShower>();
        shower.splashScreenGroup = group;
        shower.nextScene = KZConstants.C_SCENE_MAINMENU;
        shower.backgroundFadeDuration = 2.0f;
        shower.waitBeforeShowDuration = 1.0f;
    }
}
