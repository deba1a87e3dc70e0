/*
 * Checks the work done ahead of the first race so that it need not be done during it. WarmUpTests
 * watches the boot load and unload the loading scene, RaceWarmUpTests looks at which methods
 * RaceWarmUp prepares and when its task starts, and ThrowawayRaceTests runs the small practice
 * race by itself. The boot tests step a host and watch static state, while the compilation tests
 * call PrepareAll directly and examine the list it fills. Beyond the work itself, the tests
 * require that it leaves no trace, such as errors, a running scene switch or a changed world.
 */
using Engine.Core;
using Game.Core.Scenes;

namespace Game.Tests.Boot;

public class WarmUpTests
{
    [Fact]
    public void TheBootBuildsTheLoadingScreenOnceWithoutStartingASwitch()
    {
        using var b = new GameTestHost();
        int loads = 0;
        bool activeWhileWarm = false;
        // Subscribed before the boot so that the load cannot be missed; the scene is unloaded
        // again, so looking for it afterwards would prove nothing.
        SceneManager.SceneLoaded += (scene, _) => { if (scene.Name == LoadSceneLoader.LoadingSceneName) loads++; };
        b.BootToMenu();
        Assert.True(b.StepUntil(() =>
        {
            activeWhileWarm |= LoadSceneLoader.ActiveLoadSceneLoader != null;
            // The scene is also absent before it is first loaded, so its absence counts only
            // together with a load count of one.
            return loads == 1 && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null;
        }, 60), "the loading screen was not built and unloaded after the boot");
        Assert.False(activeWhileWarm);
        Assert.False(LoadSceneLoader.IsLoading || LoadSceneLoader.IsLoadingFromOtherScene);
        Assert.Empty(b.Errors);
    }
}

public class RaceWarmUpTests
{
    [Fact]
    public void TheWarmUpCompilesThePhysicsLibrarysOptimisedCodeAndItsGenericCodeOverTheEnginesTypes()
    {
        var done = new List<System.Reflection.MethodInfo>();
        // The list passed in collects the prepared methods, and the returned count must agree with
        // it.
        int count = Game.Core.Launch.RaceWarmUp.PrepareAll(done);
        Assert.Equal(done.Count, count);
        var physics = typeof(Jitter2.World).Assembly;
        var engine = typeof(World).Assembly;
        Assert.Contains(done, m => m.DeclaringType!.Assembly == physics && !m.IsGenericMethod
            && (m.MethodImplementationFlags & System.Reflection.MethodImplAttributes.AggressiveOptimization) != 0);
        // The runtime compiles generic code separately for each value type argument, so preparing
        // a physics method for one struct does nothing for the engine's own structs. At least one
        // such pairing must be in the list.
        Assert.Contains(done, m => m.DeclaringType!.Assembly == physics && m.IsGenericMethod
            && Array.Exists(m.GetGenericArguments(), a => a.IsValueType && a.Assembly == engine));
        Assert.Contains(done, m => m.DeclaringType!.Assembly == typeof(Game.Core.Launch.RaceWarmUp).Assembly);
    }

    [Fact]
    public void TheWarmUpPreparesEveryPlainOptimisedMethodOfTheThreeAssemblies()
    {
        var done = new List<System.Reflection.MethodInfo>();
        Game.Core.Launch.RaceWarmUp.PrepareAll(done);
        // Handles identify the method itself, whereas two reflection objects for one method can
        // differ by the type they were obtained through.
        var prepared = done.Select(m => m.MethodHandle).ToHashSet();
        var missed = new List<string>();
        foreach (var assembly in Game.Core.Launch.RaceWarmUp.Assemblies())
            foreach (var type in assembly.GetTypes())
            {
                // An open generic type has no code to compile until its type arguments are known,
                // and interfaces are left out of the check.
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                // DeclaredOnly means an inherited method is looked at on the type that declares it
                // and not again on each subclass.
                foreach (var method in type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                    | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly))
                    if (!method.IsAbstract && !method.IsGenericMethodDefinition
                        && (method.MethodImplementationFlags & System.Reflection.MethodImplAttributes.AggressiveOptimization) != 0
                        // The runtime leaves an explicit interface implementation (private and virtual) uncompiled when asked to compile it.
                        && (!prepared.Contains(method.MethodHandle) || (method.IsPrivate && method.IsVirtual)))
                        missed.Add(type.FullName + "." + method.Name);
            }
        // A name gets here in two ways: PrepareAll did not list the method, or the method is
        // private and virtual, which counts as missed even when listed. Marking an explicit
        // interface implementation for aggressive optimisation therefore fails this test.
        Assert.Empty(missed);
    }

    [Fact]
    public void TheMenuBeingUpStartsTheWarmUpBeforeAnyRaceIsAskedFor()
    {
        using var b = new GameTestHost();
        GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
        // Asked before the boot, so a true answer later can only come from the menu coming up.
        Assert.False(Game.Core.Launch.RaceWarmUp.StartedIn(b.World));
        b.BootToMenu();
        Assert.True(b.StepUntil(() => Game.Core.Launch.RaceWarmUp.StartedIn(b.World), 120), "the menu came up without starting the race warm-up");
        // With no level manager present, the warm-up cannot have been set off by a race.
        Assert.Null(Game.Race.Controller.LevelManager.Instance);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void LoadingARaceStartsTheWarmUpOncePerWorldAndItEndsQuietly()
    {
        using var b = new GameTestHost();
        GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
        b.BootToMenu();
        Game.Tests.Race.Racing.RaceFixture.LoadLevel(b, 1);
        // Loading the level has already started the warm-up, so Start returns the world's existing
        // task, which gives the test something to wait on.
        var first = Game.Core.Launch.RaceWarmUp.Start();
        Assert.Same(first, Game.Core.Launch.RaceWarmUp.Start());
        Assert.True(b.StepUntil(() => first.IsCompleted, 600), "the warm-up did not end while the race loaded");
        // A task that failed or was cancelled also counts as completed, so success is checked
        // separately.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.DoesNotContain(b.Log, e => e.Message.Contains("RaceWarmUp"));
        Assert.Empty(b.Errors);
    }
}

public class ThrowawayRaceTests
{
    [Fact]
    public void TheThrowawayRaceSlidesDownItsSlopeInAWorldOfItsOwnAndLeavesTheGamesWorldAlone()
    {
        using var host = new TestHost();
        // The only root object in the test's scene; anything the throwaway race left behind would
        // show up beside it in the last comparison.
        var marker = new SceneObject("Marker");
        Time.FixedDeltaTime = 0.02f;
        // Blocks on purpose: the test's world belongs to this thread.
#pragma warning disable xUnit1031
        bool slid = Task.Run(Game.Core.Launch.RaceWarmUp.RunThrowawayRace).Result;
#pragma warning restore xUnit1031
        Assert.True(slid, "the throwaway ride did not slide down its slope");
        // The ride ran on another thread with its own world, so this thread's current world and
        // fixed time step must be what they were before.
        Assert.Same(host.World, World.Current);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(new[] { marker }, SceneManager.GetActiveScene()!.GetRootObjects());
        Assert.DoesNotContain(host.Log, e => e.Level >= Engine.Platform.LogLevel.Warning);
    }
}
