using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Launch;
using Game.Sdk;

namespace Content.Scenes;

/// <summary>"LaunchScene": the splash overlay, the boot routine, the launch sequence and the SDK facade.</summary>
public static class LaunchScene
{
    public const string Name = KZConstants.C_SCENE_LAUNCHSCENE;

    /// <summary>Registers the scene; the start asks for consent on the built-in screen unless the run's settings say no one can answer it.</summary>
    public static void Register(Game.Core.Composition.GameSettings settings) =>
        SceneCatalog.Register(Name, scene => Build(scene, settings.BuiltInConsentScreen));

    public static void Build(Scene scene, bool consentScreen)
    {
        var sdkObject = new SceneObject(Cindral.ObjectName);
        var sdk = sdkObject.AddComponent<Cindral>();
        // The boot routine starts the SDK once it has subscribed to its answers.
        sdk.initializeOnAwake = false;
        sdk.checkPrivacyPolicyAndroid = true;
        // The age gate, when the publisher turns it on, is the SDK's built-in screen.
        sdk.useAgeGateBuiltInScreen = true;
        sdk.ageGateLandscape = sdk.ageGatePortrait = AgeGateScreen.BuildTemplate();
        // The privacy question is the built-in consent screen, in its landscape form for both orientations.
        sdk.usePrivacyPolicyBuiltInScreen = consentScreen;
        if (consentScreen) sdk.privacyPolicyLandscape = sdk.privacyPolicyPortrait = PrivacyPolicyScreen.BuildTemplate();

        var canvasObject = UiBuilder.ScreenCanvas("SplashCanvas", 900);
        var splash = UiBuilder.Child(canvasObject, "SplashScreen", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = splash.AddComponent<CanvasGroup>();
        LogoContent.SplashBackdrop(splash);
        var title = UiBuilder.Child(splash, "Title", new Vector2(0.5f, 0.52f), new Vector2(0.5f, 0.52f), new Vector2(760, 140));
        LogoContent.Build(title, 80);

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
