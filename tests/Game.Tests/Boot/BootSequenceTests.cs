using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Launch;
using Game.Core.Singletons;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Race.Leaderboards;
using Game.Sdk;
using Game.Sdk.Native;
using Game.Services.Ads;
using Game.Services.Achievements;
using Game.Services.Notifications;
using Game.Progression.Tutorials;
using Game.Data.Manager;
using Game.Screens.Menu;

namespace Game.Tests.Boot;

public class BootSequenceTests
{
    private static readonly (string Name, Func<bool> Exists)[] Services =
    {
        (nameof(LeaderboardController), () => LeaderboardController.Exists),
        (nameof(LocalNotifications), () => LocalNotifications.Exists),
        (nameof(Tutorial), () => Tutorial.Exists),
        (nameof(GameController), () => GameController.Exists),
        (nameof(InputController), () => InputController.Exists),
        (nameof(DailyChallengeController), () => DailyChallengeController.Exists),
    };

    [Fact]
    public void AFreshMachineBootsThroughTheLaunchSceneToTheMenu()
    {
        using var b = new GameTestHost();
        b.Host.Boot();
        Assert.Equal("Boot", SceneManager.GetActiveScene()!.Name);

        // Frame by frame: when each service first exists, and when the launch sequence is released.
        var createdAt = new Dictionary<string, int>();
        int launchSceneAt = -1, releasedAt = -1, adsInitialised = 0;
        string? musicWhenDone = null;
        var alphas = new List<float>();
        void OnAds() => adsInitialised++;
        Cindral.Instance.AdvertisementCallbacks.OnAdsInitialized += OnAds;
        Assert.True(b.Host.StepUntil(() =>
        {
            int frame = b.Host.FrameCount;
            if (musicWhenDone == null && SplashScreenShower.IsDoneWithSplashScreens) musicWhenDone = AudioManager.Instance!.CurrentMusic ?? "";
            if (SceneObject.Find("SplashScreen")?.GetComponent<Engine.UI.CanvasGroup>() is { } splash) alphas.Add(splash.Alpha);
            if (launchSceneAt < 0 && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) != null) launchSceneAt = frame;
            foreach (var (name, exists) in Services)
                if (!createdAt.ContainsKey(name) && exists()) createdAt[name] = frame;
            if (releasedAt < 0 && !SplashScreenShower.IsWaitingToLoadNewScene) releasedAt = frame;
            return GameTestHost.MenuIsUp;
        }, 2000));

        // "Boot" goes once the launch scene is loaded as the only scene; that load creates the controller.
        Assert.Null(SceneManager.GetSceneByName("Boot"));
        Assert.True(launchSceneAt > 0);
        Assert.Equal(launchSceneAt, createdAt[nameof(GameController)]);

        // The other services follow one per frame, in order, and only then is the launch released.
        int first = createdAt[nameof(LeaderboardController)];
        Assert.True(first > launchSceneAt);
        Assert.Equal(new[] { first, first + 1, first + 2, first + 4, first + 5 },
            new[] { nameof(LeaderboardController), nameof(LocalNotifications), nameof(Tutorial), nameof(InputController), nameof(DailyChallengeController) }.Select(n => createdAt[n]));
        Assert.True(releasedAt >= createdAt[nameof(DailyChallengeController)]);

        Cindral.Instance.AdvertisementCallbacks.OnAdsInitialized -= OnAds;

        // The SDK was started through the stand-in: the privacy question, its acceptance, one native start,
        // the device registered twice (by the start and by the acceptance), and the ads-initialised event.
        var device = Cindral.Instance.DesktopNative!;
        Assert.Equal(new[] { "setPluginInformation", "checkPrivacyPolicy", "init", "registerDevice", "registerDevice" },
            device.RecentCalls.Select(c => c.Method).Where(m => m is not ("getCindralUserId" or "getDeviceId")).Take(5));
        Assert.True(device.State.privacyAsked);
        Assert.Equal(1, device.State.initCount);
        Assert.Equal(2, device.State.registrations);
        Assert.True(Cindral.Instance.ExceptionHandlersInstalled);
        Assert.Equal(1, adsInitialised);
        Assert.True(VostrelAds.Instance.IsInitialized);

        // The menu music starts with the fade, which takes the overlay from opaque towards clear.
        Assert.Equal(SplashScreenShower.MainThemeMusic, musicWhenDone);
        Assert.Equal(1f, alphas[0]);
        Assert.Contains(alphas, a => a is > 0.1f and < 0.9f);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First));

        // The menu is active, the launch scene unloaded, the tutorial's scene loaded for the first run.
        Assert.Equal(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()!.Name);
        Assert.Contains(KZConstants.C_SCENE_TUTORIAL, GameTestHost.LoadedScenes());
        Assert.Null(SceneObject.FindFirstOfType<SplashScreenShower>());
        Assert.True(SplashScreenShower.DidStartFromSplashscreensScene);
        Assert.True(Game.Screens.Menu.MainMenuViewController.CanShowDailyLogin);
        Assert.Equal(SplashScreenShower.MainThemeMusic, AudioManager.Instance!.CurrentMusic);

        // The debug console's hooks stay for the run: the open console blocks the game's UI.
        var blocking = SceneObject.FindFirstOfType<Game.Core.Debugging.KZDebugConsole>()!.uiBlockingCanvas!;
        Assert.False(blocking.ActiveSelf);
        b.Host.Console.IsVisible = true;
        b.Host.Step();
        Assert.True(blocking.ActiveSelf);
        b.Host.Console.IsVisible = false;
        b.Host.Step();
        Assert.False(blocking.ActiveSelf);

        // The scene read-out is the console's: off at the start, named and switched on by its command.
        Assert.False(b.Host.Console.ShowScenes);
        var readout = b.Host.Console.Execute("scenes on");
        Assert.Contains("active: " + KZConstants.C_SCENE_MAINMENU, readout);
        Assert.Contains(KZConstants.C_SCENE_TUTORIAL, readout);
        Assert.True(b.Host.Console.ShowScenes);
        b.Host.Console.Execute("scenes off");
        Assert.False(b.Host.Console.ShowScenes);

        // The start is counted once; the first start signs in with the service's dialog.
        Assert.Equal(1, GameController.PlayerData.timesApplicationStarted);
        Assert.False(SocialAchievements.LastAuthenticateSilent);
        Assert.Empty(b.Host.Errors);
    }

    [Fact]
    public void LaterStartsSignInSilentlyAndCountOncePerStart()
    {
        using var b = new GameTestHost();
        GameController.PlayerData.timesApplicationStarted = 4;
        b.BootToMenu();
        b.Host.Step(60);
        Assert.Equal(5, GameController.PlayerData.timesApplicationStarted);
        Assert.True(SocialAchievements.LastAuthenticateSilent);
    }

    [Fact]
    public void TheLaunchWaitsForEveryInitialiserRegisteredDuringIt()
    {
        using var b = new GameTestHost();
        SceneInitializerHold? hold = null;
        // The menu scene gets one more set-up key that stays pending until released.
        SceneCatalog.Register(KZConstants.C_SCENE_MAINMENU, _ =>
        {
            new SceneObject("MainMenu").AddComponent<Game.Core.Scenes.SceneInitializer>();
            hold = new SceneObject("hold").AddComponent<SceneInitializerHold>();
        });
        b.Host.Boot();
        Assert.True(b.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU, 2000));
        b.Host.StepSeconds(3f);
        Assert.False(SplashScreenShower.IsDoneWithSplashScreens);
        Assert.NotNull(SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE));

        hold!.Release();
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 1000));
    }

    [Fact]
    public void TheBootMakesItsPopupsOverItsFirstFramesAndOneAskedForBeforeShowsAtOnce()
    {
        // Left alone, the views are made one a frame, all before the launch scene loads.
        using (var b = new GameTestHost())
        {
            b.Host.Boot();
            var popups = PopupController.Instance!;
            Assert.Empty(popups.popupCollection);
            b.Host.Step(6);
            Assert.InRange(popups.popupCollection.Count, 1, PopupUtil.AllIdentifiers.Count - 1);
            Assert.True(b.Host.StepUntil(() => SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) != null, 200));
            Assert.Equal(PopupUtil.AllIdentifiers.OrderBy(s => s), popups.popupCollection.Select(e => e.identifier).OrderBy(s => s));
            Assert.All(popups.popupCollection, e => Assert.False(e.popup!.Object.ActiveSelf));
        }
        // Asked for before its view is made, the last popup is made with the rest and shows with its texts.
        using (var b = new GameTestHost())
        {
            b.Host.Boot();
            var id = PopupUtil.AllIdentifiers[^1];
            PopupUtil.Show(id);
            var popups = PopupController.Instance!;
            Assert.Equal(PopupUtil.AllIdentifiers.Count, popups.popupCollection.Count);
            Assert.True(b.Host.StepUntil(() => popups.ActiveIdentifier == id && popups.GetPopupViewController(id)!.Object.ActiveSelf, 60));
            var view = popups.GetPopupViewController(id)!;
            Assert.Equal(view.popupData.title, view.titleText!.Value);
            Assert.Equal(view.popupData.message, view.messageText!.Value);
        }
    }

    [Fact]
    public void APopupShownDuringTheLaunchHoldsItUntilItCloses()
    {
        using var b = new GameTestHost();
        b.Host.Boot();
        Assert.True(b.Host.StepUntil(() => Game.Screens.Menu.PopupController.Exists, 50));
        Game.Screens.Menu.PopupUtil.Show(Game.Screens.Menu.PopupUtil.POPUP_ERROR_GENERIC);
        Assert.True(b.Host.StepUntil(() => DailyChallengeController.Exists, 500));
        b.Host.StepSeconds(5f);
        Assert.Equal(0, GameController.PlayerData.timesApplicationStarted);
        Assert.NotEqual(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()!.Name);

        Game.Screens.Menu.PopupUtil.Close(Game.Screens.Menu.PopupUtil.POPUP_ERROR_GENERIC, true, Game.Screens.Menu.PopupActionType.Close);
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 1000));
        Assert.Equal(1, GameController.PlayerData.timesApplicationStarted);
    }

    /// <summary>Saves that cannot be read, each kept aside.</summary>
    public static TheoryData<string, byte[]> HostileSaves => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"didPlayTutorial\": tru") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null-filled", new byte[4096] },
        { "random bytes", new byte[] { 0x17, 0xff, 0xe9, 0x71, 0x7b, 0x5b, 0x02, 0x80, 0x00, 0x3a } },
        { "a repeated key", Encoding.UTF8.GetBytes("{\"didPlayTutorial\":true,\"didPlayTutorial\":false}") },
    };

    /// <summary>
    /// The start goes on to the menu whatever the save holds; the message telling the player waits for the splash to
    /// go, then shows on the menu, where a click on its button closes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileSaves))]
    public void AHostileSaveStartsToTheMenuAndThePlayerIsToldThere(string what, byte[] content)
    {
        using var b = new GameTestHost(dir => File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "Player")).FullName, "PlayerData.txt"), content));
        b.Boot();
        StartScreenPasser.Install();
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 2000), what + ": the start did not reach the menu");

        var popup = DataManager.UnreadableSavePopup;
        var popups = PopupController.Instance!;
        var view = popups.GetPopupViewController(popup)!;
        Assert.True(b.Host.StepUntil(() => popups.ActiveIdentifier == popup && view.Object.ActiveSelf && !view.IsInTransition, 600), what + ": the player was not told");
        Assert.True(GameTestHost.MenuIsUp, "the message showed before the splash had gone");

        var ok = view.Transform.Find("Frame/Panel/YesButton")!.Object;
        b.Host.Input.MoveMouse(Game.Tests.Screens.MenuFixture.ScreenCentre(ok));
        b.Host.Step();
        b.Host.Input.MouseDown();
        b.Host.Step();
        b.Host.Input.MouseUp();
        Assert.True(b.Host.StepUntil(() => !popups.IsShowingAnyPopup, 600), what + ": the message did not close");

        var kept = Directory.GetFiles(Path.Combine(b.Dir, "Player"), "PlayerData.corrupt-*");
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains(b.Host.Errors, e => e.Message.Contains("PlayerData"));
    }

    [Fact]
    public void APreferencesFileWithARepeatedKeyStartsToTheMenu()
    {
        const string prefs = "{\"x\":\"1\",\"x\":\"2\"}";
        using var b = new GameTestHost(dir => File.WriteAllText(Path.Combine(dir, Prefs.FileName), prefs));
        // The program's start reads the device id, which its backend login is bound to.
        Assert.Equal(32, AppInfo.DeviceId.Length);
        b.BootToMenu();
        var error = Assert.Single(b.Host.Errors);
        Assert.StartsWith("Prefs::Load", error.Message);
        Assert.Equal(prefs, File.ReadAllText(Assert.Single(Directory.GetFiles(b.Dir, Prefs.FileName + ".corrupt-*"))));
    }

    /// <summary>A native side that answers only when told, as a player who has not tapped yet.</summary>
    private sealed class PendingNative : ICindralNative
    {
        public readonly List<string> calls = new();

        public string? Call(string method, object?[] args)
        {
            calls.Add(method);
            return null;
        }
    }

    [Theory]
    [InlineData(true, "false")]
    [InlineData(true, "true")]
    [InlineData(false, "")]
    public void TheServicesWaitForThePrivacyAnswerOnlyWhileTheCheckIsOn(bool checkPrivacy, string answer)
    {
        using var b = new GameTestHost();
        var native = new PendingNative();
        SceneCatalog.Register(KZConstants.C_SCENE_LAUNCHSCENE, _ =>
        {
            var sdk = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            sdk.initializeOnAwake = false;
            sdk.checkPrivacyPolicyAndroid = checkPrivacy;
            Cindral.Instance.Native = native;
            new SceneObject("KZSingletonCreator").AddComponent<KZSingletonCreator>().cindral = sdk;
            new SceneObject("SplashScreenShower").AddComponent<SplashScreenShower>();
        });
        b.Host.Boot();
        Assert.True(b.Host.StepUntil(() => native.calls.Count > 0, 200));
        Assert.Equal(checkPrivacy ? new[] { "setPluginInformation", "checkPrivacyPolicy" } : new[] { "setPluginInformation", "init", "registerDevice" }, native.calls);
        b.Host.StepSeconds(2f);
        Assert.Equal(!checkPrivacy, LeaderboardController.Exists);
        if (!checkPrivacy) return;

        Cindral.Instance.Messages.Send("PrivacyPolicyStatus", answer);
        Assert.True(b.Host.StepUntil(() => DailyChallengeController.Exists, 20));
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 1000));
    }

    [Fact]
    public void WithoutTheSdkFacadeTheBootReportsItAndStillReachesTheMenu()
    {
        using var b = new GameTestHost();
        SceneCatalog.Register(KZConstants.C_SCENE_LAUNCHSCENE, _ =>
        {
            new SceneObject("KZSingletonCreator").AddComponent<KZSingletonCreator>();
            new SceneObject("SplashScreenShower").AddComponent<SplashScreenShower>();
        });
        b.BootToMenu();
        Assert.Contains(b.Host.Errors, e => e.Message == "KZSingletonCreator::OnSceneStart no SDK facade in the scene");
    }
}

/// <summary>Holds a key on the first scene initialiser of its scene until released.</summary>
public sealed class SceneInitializerHold : Component
{
    private Game.Core.Scenes.SceneInitializer? initializer;

    protected override void OnCreated()
    {
        initializer = SceneObject.FindFirstOfType<Game.Core.Scenes.SceneInitializer>();
        initializer?.WaitForCompletion("hold");
    }

    public void Release() => initializer?.Complete("hold");
}
