/*
 * Checks that the static facades (Log, GameRandom, Screen, World.Current) act on the world of the
 * calling flow rather than on state shared by the process. RunWorld hosts one world on its thread,
 * steps it while logging and drawing random numbers, and returns a Run record, which the test
 * compares once both threads have been joined. The second test does the same for a log listener
 * with no host, where the execution context decides who is heard.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>Worlds run side by side on different threads: each sees its own world, log, random generator and screen.</summary>
public class WorldIsolationTests
{
    private sealed record Run(bool AlwaysOwnWorld, bool TaskSawOwnWorld, string[] Heard, float[] Randoms, int ScreenWidth);

    private static Run RunWorld(string name, int screenWidth, Barrier start)
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, screenWidth: screenWidth);
        var heard = new List<string>();
        void Listen(LogEntry e) { lock (heard) heard.Add(e.Message); }
        Log.MessageReceived += Listen;
        // Both threads meet here with their hosts up and listeners added, so the two loops
        // overlap. The barrier opens only when both have arrived.
        start.SignalAndWait();
        GameRandom.InitState(7);
        bool own = true;
        var randoms = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            // One foreign world in any of the 200 steps leaves this false for good.
            own &= World.Current == host.World;
            randoms.Add(GameRandom.Value);
            Log.Info($"{name} {i}");
        }
        // Task.Run carries the caller's execution context to the pool thread, so the world has to
        // be found there too.
        bool task = Task.Run(() => World.Current).Result == host.World;
        Log.MessageReceived -= Listen;
        lock (heard) return new Run(own, task, heard.ToArray(), randoms.ToArray(), Screen.Width);
    }

    [Fact]
    public void TwoWorldsOnTwoThreadsKeepTheirOwnState()
    {
        using var start = new Barrier(2);
        Run? a = null, b = null;
        var ta = new Thread(() => a = RunWorld("a", 800, start));
        var tb = new Thread(() => b = RunWorld("b", 1024, start));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();

        Assert.True(a!.AlwaysOwnWorld && b!.AlwaysOwnWorld);
        Assert.True(a.TaskSawOwnWorld && b.TaskSawOwnWorld);
        // Counts by prefix, so other messages logged in the same world do not disturb the 200.
        Assert.Equal(200, a.Heard.Count(m => m.StartsWith("a ", StringComparison.Ordinal)));
        Assert.DoesNotContain(a.Heard, m => m.StartsWith("b ", StringComparison.Ordinal));
        Assert.DoesNotContain(b.Heard, m => m.StartsWith("a ", StringComparison.Ordinal));
        // The same seed gives each world the same sequence: no draws of one world land in the other's.
        Assert.Equal(a.Randoms, b.Randoms);
        Assert.Equal((800, 1024), (a.ScreenWidth, b.ScreenWidth));
    }

    [Fact]
    public async Task AListenerAddedOutsideAnyWorldHearsOnlyItsOwnFlow()
    {
        var heard = new List<string>();
        void Listen(LogEntry e) { lock (heard) heard.Add(e.Message); }
        Log.MessageReceived += Listen;
        try
        {
            Log.Info("WorldIsolationTests mine");
            await Task.Run(() => Log.Info("WorldIsolationTests started by me"));
            var stranger = new Thread(() => Log.Info("WorldIsolationTests not mine"));
            // UnsafeStart does not pass the execution context on, unlike Task.Run above, which
            // makes this thread a stranger to the listener.
            stranger.UnsafeStart();
            stranger.Join();
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
        Log.Info("WorldIsolationTests after");
        // Compares the whole list, so the stranger's message or the one logged after removal would
        // fail it.
        Assert.Equal(new[] { "WorldIsolationTests mine", "WorldIsolationTests started by me" }, heard);
    }
}
