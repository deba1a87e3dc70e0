/*
 * Pins what the game flow reports to two receivers: the engine's analytics recorder and the device
 * behind the SDK. The first test starts and leaves a campaign level, then compares names, order
 * and parameters on both sides and searches them for the login token. The second sets the tutorial
 * step and reads the reports through a ServiceCapture. Both receivers also collect events from
 * earlier activity, so each test marks its starting point before acting.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Sdk;
using Game.Services.Analytics;
using Game.Progression.Tutorials;

namespace Game.Tests.Services;

/// <summary>The events the game flow's entry points send, in order, as they reach the engine's recorder and the device.</summary>
public class FlowEventsTests
{
    /// <summary>
    /// Serves both as the filter and as the expected order. A name missing from the list goes
    /// unchecked, and a listed event sent twice fails the comparison.
    /// </summary>
    private static readonly string[] SdkLevelEvents =
    {
        "levelStart", "transitionToGame", "KZ_trackTransitionToGameplay", "KZ_levelQuit", "transitionToMenu", "KZ_trackTransitionToMenu",
    };

    [Fact]
    public void AStartedAndLeftCampaignLevelReportsItsLevelEventsInOrderWithoutTheLoginToken()
    {
        using var host = new GameTestHost();
        host.BootToMenu();
        const string token = "secret-login-token-1234";
        GameTestHost.Save.LoginToken = token;
        var controller = GameController.Instance!;
        controller.GameMode = GameMode.Normal;
        int level = LevelModel.SelectedLevel.value.levelID;
        var device = Cindral.Instance.DesktopNative!;
        // Counts taken after the boot; skipping that many events later leaves only those of this
        // level.
        int engineMark = Engine.Platform.Analytics.Current!.Events.Count, deviceMark = device.Events.Count;

        host.StepSeconds(0.6f);
        controller.StartCampaignGameFromMenu();
        // The target scene can be active while the loading scene is still present, so the wait
        // requires both conditions.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000));
        // The pause screen's menu button (the race screens send this; they are built with the race).
        KZEvents.TrackLevelQuitEvent();
        host.StepSeconds(0.6f);
        GameController.NavigateToMainMenuFromGame();
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000));

        var engine = Engine.Platform.Analytics.Current.Events.Skip(engineMark).ToList();
        // Custom events appear by name alone, the others with their kind in front. For level 5
        // that gives "LevelStart Level 5" from the level event and "KZ_level_5_start" from the
        // custom one.
        Assert.Equal(new[]
        {
            "KZ_startedGameMode", "LevelStart Level " + level, "KZ_level_" + level + "_start", "LevelQuit Level " + level,
        }, engine.Where(e => e.Kind is AnalyticsEventKind.LevelStart or AnalyticsEventKind.LevelQuit || e.Name.StartsWith("KZ_", StringComparison.Ordinal))
            .Select(e => e.Kind == AnalyticsEventKind.Custom ? e.Name : e.Kind + " " + e.Name));
        Assert.Equal("Normal", engine.First(e => e.Name == "KZ_startedGameMode")["GameMode"]);

        var sent = device.Events.Skip(deviceMark).ToList();
        Assert.Equal(SdkLevelEvents, sent.Select(e => e.name).Where(SdkLevelEvents.Contains));
        Assert.Contains("\"level\":\"Level" + level + "\"", sent.First(e => e.name == "levelStart").parameters);
        Assert.Contains("\"type\":\"Normal\"", sent.First(e => e.name == "transitionToGame").parameters);

        // Without the flush, events might not yet be in the file, and the search for the token
        // could pass on incomplete text.
        Engine.Platform.Analytics.Current!.Flush();
        var recorded = File.ReadAllText(Path.Combine(DataFolder.Root, Engine.Platform.Analytics.FileName));
        Assert.DoesNotContain(token, recorded);
        Assert.DoesNotContain(sent, e => (e.parameters ?? "").Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void TheTutorialReportsItsStepsToThePlatformAndToAnalytics()
    {
        using var capture = new ServiceCapture();
        capture.Mark();
        Game.Progression.Tutorials.Tutorial.Step = 3;
        // Setting the same step again must report nothing: step 3 appears once in both lists
        // below.
        Game.Progression.Tutorials.Tutorial.Step = 3;
        Game.Progression.Tutorials.Tutorial.Step = -1;
        // Step -1 marks completion: the SDK gets it as step016_Completed, while the engine's
        // recorder gets no event for it.
        Assert.Equal(new[] { "E TutorialStep 3: " }, capture.EngineEvents());
        Assert.Equal(new[] { "tutorial_step003_moveButtons", "tutorial_step016_Completed" },
            capture.SdkCalls().Select(c => c.Parameters["name"]!.GetValue<string>()));
    }
}
