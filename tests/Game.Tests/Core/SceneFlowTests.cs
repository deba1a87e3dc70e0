/*
 * Checks scene switches through the loading screen, and the game-wide state around them: time
 * scale, frame rate, random seed, memory class and world map. SceneFlowTests registers small
 * scenes of its own in SceneCatalog, while the content tests use the scenes that GameTestHost
 * brings. A switch takes many frames, so a test first steps past the half-second guard, asks for
 * the switch, and then steps the host until the callback has run. StepUntil gets a step limit, so
 * a switch that hangs fails the test instead of blocking it.
 */
using Game.Core.Constants;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Resources;
using Game.Core.Scenes;

namespace Game.Tests.Core;

/// <summary>Holds a key on its scene's initialiser for a few frames, as a scene's set-up work does.</summary>
public sealed class SlowSetup : Component
{
    public SceneInitializer? initializer;
    public int frames = 5;

    /// <summary>
    /// Takes the key only if initializer is already set, so this has to run after the scene's
    /// builder has assigned the field.
    /// </summary>
    protected override void OnCreated() => initializer?.WaitForCompletion("SlowSetup");

    protected override void OnFrame()
    {
        // With frames at 5, the fifth frame brings the counter to 0 and releases the key. Later
        // frames count below zero and do not release it again.
        if (--frames == 0) initializer?.Complete("SlowSetup");
    }
}

public class SceneFlowTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly List<string> switched = new();

    /// <summary>
    /// Registers the scenes that the tests load. The loading screen gets short durations so that a
    /// switch takes fewer steps. A name found on both unload lists is registered once.
    /// </summary>
    public SceneFlowTests()
    {
        SceneCatalog.Register(LoadSceneLoader.LoadingSceneName, _ =>
        {
            var loader = new SceneObject("LoadSceneLoader").AddComponent<LoadSceneLoader>();
            loader.waitBeforeShowDuration = 0.2f;
            loader.loadingPopupObject.showDuration = 0.1f;
            loader.loadingPopupObject.fadeDuration = 0.2f;
        });
        foreach (var name in KZConstants.MENU_SCENE_UNLOADS.Concat(KZConstants.GAME_SCENE_UNLOADS).Distinct())
            SceneCatalog.Register(name, _ => new SceneObject(name + "Root"));
        // This scene holds a key for its first frames, so a switch to it has set-up work to wait
        // for.
        SceneCatalog.Register("GameTest", _ =>
        {
            var init = new SceneObject("init").AddComponent<SceneInitializer>();
            new SceneObject("slow").AddComponent<SlowSetup>().initializer = init;
        });
    }

    public void Dispose() => t.Dispose();

    /// <summary>The scene manager drops switches within 0.5 s of game time of the last one (and of the start).</summary>
    private void PassSwitchGuard() => t.Host.StepSeconds(0.6f);

    /// <summary>
    /// Logs the name passed to the callback, so the length of switched tells how many switches have
    /// finished.
    /// </summary>
    private void Switch(IReadOnlyList<string> unload, IReadOnlyList<string> load) =>
        QPSceneManager.SwitchScenes(unload, load, true, name => switched.Add(name));

    private static IEnumerable<string> Loaded() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name);

    [Fact]
    public void MenuToGameAndBackRunsThroughTheLoadingScreen()
    {
        SceneManager.LoadScene("MainMenu");
        SceneManager.LoadScene("PopupScene", LoadSceneMode.Additive);
        SceneManager.LoadScene("GUI", LoadSceneMode.Additive);
        PassSwitchGuard();

        var rates = new List<int>();
        // Starts as true, the value the test rejects, so the later check passes only if the
        // callback has really run and seen the loading flag cleared.
        bool loadingSeenAtCallback = true;
        int rateAtCallback = 0;
        QPSceneManager.SwitchScenes(KZConstants.MENU_SCENE_UNLOADS, new List<string> { "GameTest", "GameBackground_World_1" }, true, name =>
        {
            switched.Add(name);
            loadingSeenAtCallback = LoadSceneLoader.IsLoading;
            rateAtCallback = AppInfo.TargetFrameRate;
        });
        Assert.True(t.Host.StepUntil(() =>
        {
            // The condition runs while the host steps, which makes it a place to sample the frame
            // rate during the switch.
            rates.Add(AppInfo.TargetFrameRate);
            return switched.Count == 1;
        }, 2000));
        // The rate drops to 30 at some point during loading and is back at 60 when the callback
        // runs.
        Assert.Contains(30, rates);
        Assert.False(loadingSeenAtCallback);
        Assert.Equal(60, rateAtCallback);
        // The callback receives the first name of the load list, which is also the active scene
        // afterwards.
        Assert.Equal(new[] { "GameTest" }, switched);
        Assert.Equal("GameTest", SceneManager.GetActiveScene()!.Name);
        Assert.Contains("PopupScene", Loaded());
        Assert.DoesNotContain("MainMenu", Loaded());
        Assert.DoesNotContain("GUI", Loaded());

        // The callback comes before the loading scene has gone, so its unloading is awaited
        // separately.
        Assert.True(t.Host.StepUntil(() => SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 500));
        Assert.Null(LoadSceneLoader.ActiveLoadSceneLoader);

        t.Host.StepSeconds(0.6f);
        Switch(KZConstants.GAME_SCENE_UNLOADS, new List<string> { "MainMenu" });
        Assert.True(t.Host.StepUntil(() => switched.Count == 2, 2000));
        Assert.Equal("MainMenu", switched[1]);
        // The sort puts PopupScene first whatever the load order was, so the comparison checks
        // which scenes remain and not their order.
        Assert.Equal(new[] { "PopupScene", "MainMenu" }, Loaded().Where(n => n != LoadSceneLoader.LoadingSceneName).OrderByDescending(n => n == "PopupScene"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public void ASwitchWithinHalfASecondOfTheLastIsDropped()
    {
        SceneManager.LoadScene("MainMenu");
        PassSwitchGuard();
        Switch(new List<string>(), new List<string> { "GUI" });
        t.Host.StepSeconds(0.3f);
        // Comes 0.3 s after the previous request, inside the 0.5 s guard.
        Switch(new List<string>(), new List<string> { "Level_selection" });
        Assert.True(t.Host.StepUntil(() => switched.Count == 1, 2000));
        // Three more seconds with no second callback show that the request was dropped and not
        // merely postponed. The same request is accepted afterwards.
        t.Host.StepSeconds(3f);
        Assert.Equal(new[] { "GUI" }, switched);

        Switch(new List<string>(), new List<string> { "Level_selection" });
        Assert.True(t.Host.StepUntil(() => switched.Count == 2, 2000));
    }

    [Fact]
    public void AMissingSceneIsReportedAndTheOthersStillLoad()
    {
        SceneManager.LoadScene("MainMenu");
        PassSwitchGuard();
        // Names that are not loaded, not registered or empty are mixed with a good one; the switch
        // has to finish in spite of them.
        Switch(new List<string> { "NotLoadedScene", "" }, new List<string> { "", "Nowhere", "GUI" });
        Assert.True(t.Host.StepUntil(() => switched.Count == 1, 2000));
        Assert.Contains(t.Host.Errors, e => e.Message == "Could not find scene \"Nowhere\", did you add it to build settings?");
        Assert.Contains("GUI", Loaded());
        // The callback gets the first entry of the load list as it was given, even when that entry
        // is empty.
        Assert.Equal("", switched[0]);
    }

    [Fact]
    public void SingleLoadResetsTheTimeScaleAndCallsBackOnce()
    {
        // Pausing first gives the load a time scale of 0 to undo; without it the checks for 1
        // would prove nothing.
        GameController.PauseGame();
        int calls = 0;
        QPSceneManager.LoadScene("MainMenu", true, LoadSceneMode.Single, () => calls++);
        Assert.True(t.Host.StepUntil(() => calls == 1, 10));
        Assert.False(GameController.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 5);
        Assert.True(QPSceneManager.IsActiveScene("MainMenu"));
        Assert.True(QPSceneManager.HasSceneLoaded("MainMenu"));

        QPSceneManager.LoadScene("GUI", false, LoadSceneMode.Additive, null);
        QPSceneManager.UnloadScene("GUI", false, null);
        // The additive load and the unload follow each other with no frame between them, and the
        // scene already counts as not loaded. Both calls also accept null as callback.
        Assert.False(QPSceneManager.HasSceneLoaded("GUI"));
        t.Host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnInitialiserWithoutKeysIsReadyFromTheNextFrame()
    {
        var init = new SceneObject("i").AddComponent<SceneInitializer>();
        Assert.False(init.IsInitialized);
        init.WaitForCompletion("a");
        // Taking the same key twice still needs one release: the single Complete("a") below is
        // enough. Completing "b", which nobody took, has no effect.
        init.WaitForCompletion("a");
        init.Complete("b");
        t.Host.Step();
        Assert.False(init.IsInitialized);
        init.Complete("a");
        Assert.True(init.IsInitialized);
        t.Host.Step();
        // Once ready, the initialiser switches itself off on the next frame.
        Assert.False(init.Enabled);
    }

    [Fact]
    public void SceneRootsRegisterByNameAndGoWithTheirScene()
    {
        var root = new SceneObject("root");
        root.AddComponent<SceneContainerObject>().startingSceneName = "Level_selection";
        // Here the component was created before its name was set, so it registered nothing and
        // logged the error that is checked at the end.
        Assert.Null(SceneContainerObject.GetReference("Level_selection")); // fields set after creation
        var built = new SceneObject("built");
        // Deferred holds back the creation step until the action is over, so the component finds
        // its name when it registers.
        World.Current.Deferred(() => built.AddComponent<SceneContainerObject>().startingSceneName = "Level_selection");
        Assert.Same(built, SceneContainerObject.GetReference("Level_selection"));
        SceneObject.Destroy(built);
        t.Host.Step();
        Assert.Null(SceneContainerObject.GetReference("Level_selection"));
        Assert.Contains(t.Host.Errors, e => e.Message == "No starting scene name defined. this is required!");
    }

    [Fact]
    public void ResourceLoaderRunsOneLoadPerPathAndCallsBackInOrder()
    {
        // The asset lies under "IPSpecific/" while the loader is asked for "Tests/Thing": the
        // loader adds that folder itself.
        Engine.Core.Resources.RegisterAsset("IPSpecific/Tests/Thing", () => new object());
        var loader = ResourceLoader.Instance!;
        var order = new List<string>();
        loader.Load("Tests/Thing", a => order.Add("first " + (a != null)));
        loader.Load("Tests/Thing", a => order.Add("second " + (a != null)));
        // A first request does not call back at once, even though the asset is registered. Both
        // requests are made before the load ends and are answered in the order asked.
        Assert.Empty(order);
        t.Host.Step(2);
        Assert.Equal(new[] { "first True", "second True" }, order);
        loader.Load("Tests/Thing", _ => order.Add("cached"));
        // Now that the asset is cached, the callback runs inside Load, with no frame needed.
        Assert.Equal("cached", order[^1]);

        loader.Load("Tests/Missing", a => order.Add("missing " + (a == null)));
        loader.ClearCache();
        t.Host.Step(2);
        // Clearing the cache while a load is pending also drops its callback; otherwise "missing
        // True" would be logged.
        Assert.DoesNotContain(order, o => o.StartsWith("missing"));
        Assert.Equal("CommonResources/x", ResourceType.SHARED.GetDirectoryPath() + "x");
        // 7 is no defined value of the enum, and it is refused instead of giving some default
        // folder.
        Assert.Throws<ArgumentException>(() => ((ResourceType)7).GetDirectoryPath());
    }
}

public class GameControllerTests
{
    [Fact]
    public void PauseThenResetLeavesTheGameRunningAtTheGameStep()
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        GameController.PauseGame();
        Assert.True(GameController.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        gc.ResetTimeScale();
        Assert.False(GameController.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // Compared to five decimals, because the step is a float.
        Assert.Equal(0.01f, Time.FixedDeltaTime, 5);
        Assert.Equal(60, AppInfo.TargetFrameRate);
    }

    [Theory]
    [InlineData(GameMode.Normal, "Normal")]
    [InlineData(GameMode.Bonus, "")]
    [InlineData(GameMode.UserCreated, "User Created")]
    [InlineData(GameMode.DailyChallenge, "Daily Challenge")]
    [InlineData(GameMode.DailyScoreChallenge, "Daily Challenge")]
    public void GameModeTexts(GameMode mode, string text)
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        gc.GameMode = mode;
        Assert.Equal(text, gc.GetGameModeString());
    }

    [Fact]
    public void TheDailyModeFollowsTheChallengeTypeAndTheSeedRepeats()
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        gc.InitializeDailyChallengeGameMode();
        Assert.Equal(GameMode.DailyChallenge, gc.GameMode);

        GameController.ResetRandomSeed();
        var a = GameRandom.Range(0, 100000);
        GameController.ResetRandomSeed();
        // Seeding again restarts the sequence, so the first draw after either reset is the same.
        Assert.Equal(a, GameRandom.Range(0, 100000));
    }

    /// <summary>Worlds on the frame clock draw the same numbers whenever they run; the clock seeds only wall-clock worlds.</summary>
    [Fact]
    public void FrameClockWorldsSeedAlikeWhateverTheClockSays()
    {
        var draws = new List<int>();
        foreach (var millisecond in new[] { 125, 731 })
        {
            using var t = new TestHost();
            // The two rounds differ in the millisecond alone, so a seed taken from the clock would
            // give different draws.
            Clock.Source = () => new DateTime(2026, 12, 19, 9, 0, 0, millisecond, DateTimeKind.Utc);
            Assert.Equal(GameRandom.FrameClockSeed, GameRandom.FixedSeed);
            GameController.ResetRandomSeed();
            draws.Add(GameRandom.Range(0, 1_000_000));
            GameRandom.InitState(GameRandom.FrameClockSeed);
            draws.Add(GameRandom.Range(0, 1_000_000));
        }
        // Four draws were made, two per round: one after ResetRandomSeed and one after seeding
        // with FrameClockSeed directly. A single distinct value shows that both ways and both
        // clock times give the same seed.
        Assert.Single(draws.Distinct());
    }

    [Theory]
    [InlineData(2048L, true)]
    [InlineData(2049L, false)]
    public void LowEndIsAtMost2048Megabytes(long megabytes, bool lowEnd)
    {
        using var game = new GameTestHost();
        // Replaces the memory registered by the boot, and must happen before IsLowEndDevice is
        // read.
        GameRoot.Register<ISystemMemory>(game.World, new FixedMemory(megabytes));
        Assert.Equal(lowEnd, GameController.IsLowEndDevice);
        GameController.forcedLowEndDevice = true;
        // The forced flag outranks the memory: in the 2049 case it turns the answer from false to
        // true.
        Assert.True(GameController.IsLowEndDevice);
    }

    /// <summary>A device with a set amount of memory.</summary>
    private sealed class FixedMemory(long megabytes) : ISystemMemory
    {
        public long Megabytes => megabytes;
    }

    [Fact]
    public void TheBootRegistersTheDevicesMemory()
    {
        using var game = new GameTestHost();
        Assert.IsType<DeviceSystemMemory>(GameRoot.Get<ISystemMemory>(game.World));
        // The amount depends on the machine running the test, so it is checked just for being
        // positive.
        Assert.True(GameController.SystemMemoryMegabytes > 0);
    }

    [Fact]
    public void TheWorldMapWaitsForItsScenesAndTheLastCallWins()
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        SceneObject Root(string name)
        {
            var obj = new SceneObject(name);
            // Deferred lets the name be set before the component registers, since a component
            // without a name is not found by reference.
            World.Current.Deferred(() => obj.AddComponent<SceneContainerObject>().startingSceneName = name);
            return obj;
        }
        // The root for world3 is left out on purpose, which keeps the request to show the map
        // pending even after a second.
        var roots = new[] { "Level_selection_world1", "Level_selection_world2", "Level_selection_world4", "Level_selection", "CharacterRideInMenu" }.Select(Root).ToList();
        gc.ShowWorldmapView();
        t.Host.StepSeconds(1f);
        Assert.False(gc.IsShowingWorldMap);

        var world3 = Root("Level_selection_world3");
        gc.HideWorldmapView(); // cancels the pending show; applies at once now that all roots exist
        t.Host.StepSeconds(1f);
        Assert.False(gc.IsShowingWorldMap);
        Assert.False(world3.ActiveSelf);
        // The last root, "CharacterRideInMenu", is switched opposite to the map: active while the
        // map is hidden and inactive while it is shown.
        Assert.True(roots[^1].ActiveSelf);

        gc.ShowWorldmapView();
        // With the six roots present the call takes effect at once, with no frame in between.
        Assert.True(gc.IsShowingWorldMap);
        Assert.False(roots[^1].ActiveSelf);
    }
}

public class ContentSceneTests
{
    [Fact]
    public void TheBuildHoldsEverySceneTheSwitchListsName()
    {
        using var t = new GameTestHost();
        foreach (var name in KZConstants.MENU_SCENE_UNLOADS.Concat(KZConstants.GAME_SCENE_UNLOADS).Append(LoadSceneLoader.LoadingSceneName))
            Assert.True(SceneManager.IsInBuild(name), name);
        Assert.Equal("Boot", SceneCatalog.FirstScene);
    }

    [Fact]
    public void TheContentScenesSwitchFromTheMenuSetToTheGameSetAndBack()
    {
        using var t = new GameTestHost();
        // Past the tutorial: its scene is not in either set.
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        foreach (var name in KZConstants.MENU_SCENE_UNLOADS) SceneManager.LoadScene(name, LoadSceneMode.Additive);
        t.Host.StepSeconds(0.6f);
        string? first = null;
        QPSceneManager.SwitchScenes(KZConstants.MENU_SCENE_UNLOADS, new List<string> { "GameTest", "GameBackground_World_1", "IngameGUI_Normal" }, true, n => first = n);
        Assert.True(t.Host.StepUntil(() => first != null, 3000));
        Assert.Equal("GameTest", first);
        Assert.Null(SceneManager.GetSceneByName("MainMenu"));
        Assert.NotNull(SceneContainerObject.GetReference("GameTest"));

        t.Host.StepSeconds(1f);
        // Reset to null, as the wait below would otherwise end at once on the name left by the
        // first switch.
        first = null;
        QPSceneManager.SwitchScenes(KZConstants.GAME_SCENE_UNLOADS, new List<string> { "MainMenu" }, true, n => first = n);
        Assert.True(t.Host.StepUntil(() => first != null, 3000));
        Assert.Null(SceneManager.GetSceneByName("GameTest"));
        Assert.NotNull(SceneManager.GetSceneByName("PopupScene"));
        // Joins the logged messages into the failure text, so a failing run shows what went wrong.
        Assert.True(!t.Host.Errors.Any(), string.Join(" | ", t.Host.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void ASwitchAskedForWhileTheLastOnesLoadingScreenFadesOutStillRuns()
    {
        using var t = new GameTestHost();
        foreach (var name in KZConstants.MENU_SCENE_UNLOADS) SceneManager.LoadScene(name, LoadSceneMode.Additive);
        t.Host.StepSeconds(0.6f);
        string? first = null;
        QPSceneManager.SwitchScenes(KZConstants.MENU_SCENE_UNLOADS, new List<string> { "GameTest", "GameBackground_World_1", "IngameGUI_Normal" }, true, n => first = n);
        Assert.True(t.Host.StepUntil(() => first != null, 3000));
        // The loading screen is still fading out; past the half-second guard the player leaves again.
        t.Host.StepSeconds(0.55f);
        // Confirms that the situation under test really exists: 0.55 s is past the 0.5 s guard,
        // yet the first loading screen is still loaded when the second switch is asked for.
        Assert.NotNull(SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName));
        first = null;
        QPSceneManager.SwitchScenes(KZConstants.GAME_SCENE_UNLOADS, new List<string> { "MainMenu" }, true, n => first = n);
        Assert.True(t.Host.StepUntil(() => first != null, 3000), "the second switch never ran");
        // The loading screen must also go away after the second switch, and not stay behind from
        // either of the two.
        Assert.True(t.Host.StepUntil(() => SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000));
        Assert.Null(SceneManager.GetSceneByName("GameTest"));
    }
}

public class LoadingScreenContentTests
{
    [Fact]
    public void ThePopupFadesInFillsAndFadesOutDuringASwitch()
    {
        using var t = new GameTestHost();
        SceneManager.LoadScene("MainMenu");
        t.Host.StepSeconds(0.6f);
        bool switched = false;
        QPSceneManager.SwitchScenes(KZConstants.MENU_SCENE_UNLOADS, new List<string> { "GameTest" }, true, _ => switched = true);
        float maxAlpha = 0f, lastFill = 0f;
        bool fillNeverFell = true;
        Assert.True(t.Host.StepUntil(() =>
        {
            var view = SceneObject.FindFirstOfType<Content.Scenes.LoadingPopupView>();
            // The view exists for part of the switch only. Before it appears and after it is gone
            // the samples keep their last values, so lastFill ends up holding the final fill that
            // was seen.
            if (view != null)
            {
                maxAlpha = MathF.Max(maxAlpha, view.canvasGroup!.Alpha);
                if (view.progressFill!.FillAmount < lastFill) fillNeverFell = false;
                lastFill = view.progressFill.FillAmount;
            }
            // Waits beyond the callback until the loading scene has gone, so that the frames of
            // the fade-out are sampled too.
            return switched && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null;
        }, 3000));
        // The alpha is sampled between frames, so the check allows a peak slightly below 1.
        Assert.True(maxAlpha > 0.99f, $"popup alpha reached {maxAlpha}");
        Assert.Equal(1f, lastFill);
        Assert.True(fillNeverFell);
    }
}
