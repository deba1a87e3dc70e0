/*
 * Checks the clocks and the random source: frame and physics deltas, time scale, separate clocks
 * for worlds on different threads, repeatable seeds and a replaceable wall clock. Small components
 * record Time.DeltaTime from inside the callbacks, since the value read there is what game code
 * sees. Each test creates the host it needs and sets the static Time or Clock values only after
 * that. Seeded random numbers are read without a host.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class StepCounter : Component
{
    public int steps;
    public float lastDelta;
    protected internal override void OnPhysicsStep()
    {
        steps++;
        // Inside a physics step DeltaTime is expected to be the fixed step, not the frame's delta.
        lastDelta = Time.DeltaTime;
    }
}

public sealed class DeltaReader : Component
{
    /// <summary>
    /// Starts at -1 so that a component whose OnFrame never ran cannot pass for one that read a
    /// delta.
    /// </summary>
    public float lastDelta = -1f;
    protected internal override void OnFrame() => lastDelta = Time.DeltaTime;
}

public class TimeTests
{
    // Steps a world of its own on a thread of its own and returns the delta its component read.
    private static float DeltaSeenOnOwnThread(float frameDelta)
    {
        float seen = -1f;
        var thread = new Thread(() =>
        {
            using var dir = new TempFolder();
            using var host = new HeadlessHost(dir.Path, frameDelta: frameDelta);
            var reader = new SceneObject("reader").AddComponent<DeltaReader>();
            host.Step(3);
            seen = reader.lastDelta;
        });
        thread.Start();
        // Join waits until that world has been stepped and disposed, and makes the thread's write
        // to seen visible here.
        thread.Join();
        return seen;
    }

    [Fact]
    public void EachWorldReadsItsOwnClockAloneSideBySideAndAfterAnotherEnded()
    {
        using (var dir = new TempFolder())
        using (var host = new HeadlessHost(dir.Path, frameDelta: 0.1f))
        {
            var reader = new SceneObject("reader").AddComponent<DeltaReader>();
            host.Step(2);
            Assert.Equal(0.1f, reader.lastDelta, 5);
            // A second world runs and ends on another thread while this one lives.
            Assert.Equal(0.05f, DeltaSeenOnOwnThread(0.05f), 5);
            // Steps the first world again after the second has ended, to show that neither its
            // component nor Time on this thread took over the 0.05 s delta.
            host.Step(2);
            Assert.Equal(0.1f, reader.lastDelta, 5);
            Assert.Equal(0.1f, Time.DeltaTime, 5);
        }
        // After every world here ended, a new one reads its own clock, not that of an ended one.
        Assert.Equal(0.02f, DeltaSeenOnOwnThread(0.02f), 5);
        Assert.Equal(0.04f, DeltaSeenOnOwnThread(0.04f), 5);
    }

    [Theory]
    [InlineData(1f, 0.02f, 60, 50)]     // 1 s of game time in 0.02 s steps
    [InlineData(0.5f, 0.02f, 60, 25)]   // half speed halves the steps
    [InlineData(0.5f, 0.01f, 60, 50)]   // the game's rule: fixed step follows the time scale
    [InlineData(0f, 0.02f, 60, 0)]      // paused: no steps
    [InlineData(2f, 0.02f, 60, 100)]
    public void FixedStepsFollowScaledTime(float timeScale, float fixedStep, int frames, int expected)
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, frameDelta: 1f / 60f);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // This step still runs at the starting time scale, so the steps it counts are cleared
        // before the measured frames.
        host.Step(); // start the component
        counter.steps = 0;
        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = fixedStep;
        host.Step(frames);
        // Sixty frames of 1/60 s are 1 s, so the steps number about timeScale / fixedStep: 0.5 /
        // 0.02 = 25. One more or less is allowed, as summed fractions may fall on either side of a
        // step.
        Assert.InRange(counter.steps, expected - 1, expected + 1);
        // When paused no step runs and lastDelta keeps its initial 0, so there is nothing to
        // compare.
        if (expected > 0) Assert.Equal(fixedStep, counter.lastDelta, 5);
    }

    [Fact]
    public void UnscaledTimeRunsWhilePaused()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path, frameDelta: 0.1f);
        // Set before the first step, so game time can be expected to be exactly 0, while ten
        // frames of 0.1 s bring unscaled time to 1 s.
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        GameRandom.InitState(1234);
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // The same seed must restart the sequence from its beginning, whatever was drawn before.
        GameRandom.InitState(1234);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => GameRandom.Value), v => Assert.InRange(v, 0f, 1f));
        // For integers the upper bound is left out: Range(3, 5) gives 3 or 4. Value above may
        // reach both of its ends.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => GameRandom.Range(3, 5)), v => Assert.InRange(v, 3, 4));
    }

    [Fact]
    public void ClockCanBePinnedForOneWorldOnly()
    {
        var pinned = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        using (new TestHost())
        {
            Clock.Source = () => pinned;
            Assert.Equal(pinned, Clock.UtcNow);
        }
        // The source set under the first host must be gone under the next one.
        using (new TestHost())
            Assert.NotEqual(pinned, Clock.UtcNow);
    }

    [Fact]
    public void LocalTimeFollowsThePinnedClockThroughEveryJump()
    {
        // Within one second, a second later, back in time, and across the usual daylight-saving changes.
        var times = new[]
        {
            new DateTime(2026, 3, 29, 0, 59, 59, DateTimeKind.Utc).AddTicks(1),
            new DateTime(2026, 3, 29, 0, 59, 59, DateTimeKind.Utc).AddTicks(9_999_999),
            new DateTime(2026, 3, 29, 1, 0, 0, DateTimeKind.Utc),
            new DateTime(2026, 3, 29, 0, 59, 59, DateTimeKind.Utc).AddTicks(5),
            new DateTime(2026, 10, 25, 0, 30, 0, DateTimeKind.Utc),
            new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc),
            new DateTime(2026, 11, 1, 6, 0, 0, DateTimeKind.Utc),
            new DateTime(2026, 11, 1, 6, 0, 0, DateTimeKind.Utc).AddTicks(-1),
            new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc),
            new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc),
        };
        using var host = new TestHost();
        foreach (var utc in times)
        {
            Clock.Source = () => utc;
            var expected = utc.ToLocalTime();
            var now = Clock.Now;
            // Kind is compared too, because DateTime equality looks at the ticks alone.
            Assert.Equal((expected.Ticks, expected.Kind), (now.Ticks, now.Kind));
            // Where clocks go back an hour at 01:00 UTC, the two October times have the same local
            // reading. Only the way back to UTC shows that the right one was meant.
            Assert.Equal(utc, now.ToUniversalTime());
        }
    }
}
