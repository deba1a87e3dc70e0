using System.Diagnostics;
using Content;
using Content.Racer;
using Content.Tracks;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Input;
using JTimings = Jitter2.World.Timings;

// The racing part of the longest built-in level, headless: the game boots to the menu, the level starts through
// the flow, the bot drives; the frames from the start to the bot's finish are timed. Reports the time per
// physics step (the world's whole frame shared over its fixed steps) with its breakdown, the real-time ratio
// and the bytes allocated per frame, then the slowest frames and the median frame (the first frames of the race
// and its finish pay the runtime's first compile of the code they run; RACE_BENCH_WARM=1 races once untimed first
// to tell that apart), and the bytes per frame on the idle menu after the race. Goals: at least 120 times real
// time while racing, 0 bytes per frame in the race and on the menu.
const float MaxRaceSeconds = 240f;
const double GoalRatio = 120.0;

Log.ConsoleEnabled = false;
var longest = ContentIds.Levels.OrderByDescending(l => TrackLayouts.SlideLength(TrackLayouts.ForLevel(l.WorldId, l.LevelId))).First();
if (Environment.GetEnvironmentVariable("RACE_BENCH_LEVELS") is { Length: > 0 } levels)
{
    LevelTimes.Run(MaxRaceSeconds, levels);
    return;
}
var dir = Directory.CreateTempSubdirectory("race-bench").FullName;
try
{
    // Work off the main thread (the save's queued writes) lands 10 frames after it started, as a few milliseconds of
    // writing would on the real-time clock, so the race does not wait on the frame clock for a write still running.
    using var host = new HeadlessHost(dir, workerFrames: 10);
    TestSupport.BenchRace.BootAndStart(host, longest.LevelId);
    // RACE_BENCH_WARM=1 races the level once untimed first, to tell the runtime's first use of the race's code apart.
    if (Environment.GetEnvironmentVariable("RACE_BENCH_WARM") == "1")
    {
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = RaceBot.Attach(InputController.Instance!);
        host.StepUntil(() => LevelManager.Instance!.HasWon, (int)(MaxRaceSeconds / host.FrameDelta));
        host.StepUntil(() => false, 300);
        TestSupport.BenchRace.BackToMenu(host.StepUntil);
        TestSupport.BenchRace.Start(host.StepUntil, longest.LevelId);
    }
    var bot = RaceBot.Attach(InputController.Instance!);
    new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
    var manager = LevelManager.Instance!;
    // RACE_BENCH_SPHERES_ONLY=1 races with the capsule switched off, to see what the contact set costs.
    if (Environment.GetEnvironmentVariable("RACE_BENCH_SPHERES_ONLY") == "1")
        foreach (var capsule in manager.PhysicalPlayer!.colliders.OfType<CapsuleCollider>()) capsule.Enabled = false;

    // ---- timing: the racing frames, start to the bot's finish, with the step's breakdown --------------------
    var physics = (PhysicsWorld)host.World.Physics!;
    var marks = SystemMarks.Install(host.World);
    int maxFrames = (int)(MaxRaceSeconds / host.FrameDelta);
    // Bytes allocated by each timed frame (the typical frame's is the goal; events such as a coin's save allocate on theirs).
    // The bench's own arrays are made before the count starts, so that only the game's frames are counted.
    var frameBytes = new long[maxFrames];
    var frameTicks = new long[maxFrames];
    int watchedFrame = int.TryParse(Environment.GetEnvironmentVariable("RACE_BENCH_FRAME"), out int w) ? w : -1;
    long pairs = 0;
    var tree = physics.Jitter.DynamicTree;
    var watch = new Stopwatch();
    float fixedStart = Time.FixedTime;
    GC.Collect();
    physics.Times.Clear();
    marks.Clear();
    int frames = 0;
    long landing = 0;
    // Frames whose start waited at least a millisecond for work off the main thread (the save's writes), and the longest wait.
    int landingWaits = 0;
    long longestLanding = 0;
    long millisecond = Stopwatch.Frequency / 1000;
    int gen0 = GC.CollectionCount(0);
    // The host keeps every logged line: room for the race's, so that its own record is not counted as the race's.
    host.ReserveLog(4096);
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    double cpuStart = ThreadCpu.Microseconds();
    // The runtime's compiles while racing: a first race's hot methods are recompiled optimised one at a time on its one
    // background thread, behind those the boot and the race's load queued.
    long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
    long compiledHereBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    watch.Start();
    while (frames < maxFrames && !manager.HasWon)
    {
        // The work done off the main thread that is due lands first (the frame clock waits for work still running).
        long before = Stopwatch.GetTimestamp();
        host.Workers.LandDue();
        long waited = Stopwatch.GetTimestamp() - before;
        landing += waited;
        if (waited >= millisecond) landingWaits++;
        longestLanding = Math.Max(longestLanding, waited);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long stepStart = Stopwatch.GetTimestamp();
        host.Step();
        frameTicks[frames] = Stopwatch.GetTimestamp() - stepStart;
        if (frames == watchedFrame) Console.WriteLine($"  frame {frames} ran from {stepStart * 1e9 / Stopwatch.Frequency:0} to {(stepStart + frameTicks[frames]) * 1e9 / Stopwatch.Frequency:0} ns");
        frameBytes[frames] = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        pairs += tree.HashSetInfo.Count;
        frames++;
    }
    watch.Stop();
    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
    long compiledHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledHereBefore;
    double cpuUs = ThreadCpu.Microseconds() - cpuStart;
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    gen0 = GC.CollectionCount(0) - gen0;
    float raceSeconds = Time.FixedTime - fixedStart;
    int steps = Math.Max(1, physics.Times.Steps);
    double wallUs = watch.Elapsed.TotalMicroseconds;
    double PerStep(double us) => us / steps;
    double simulationUs = PerStep(PhysicsWorld.StepTimes.Microseconds(physics.Times.Simulation));
    double deliveryUs = PerStep(PhysicsWorld.StepTimes.Microseconds(physics.Times.Delivery));
    double animationUs = PerStep(marks.Microseconds(SystemMarks.Animation));
    double renderUs = PerStep(marks.Microseconds(SystemMarks.RenderSimulate) + marks.Microseconds(SystemMarks.Render));
    double uiUs = PerStep(marks.Microseconds(SystemMarks.UILayout));
    double landingUs = PerStep(PhysicsWorld.StepTimes.Microseconds(landing));
    double totalUs = PerStep(wallUs);
    double ratio = raceSeconds / (wallUs / 1e6);
    double Jitter(JTimings t) => physics.Times.Jitter[(int)t] * 1000.0 / steps;

    Console.WriteLine($"Race.Bench: level {longest.LevelId} ({longest.TrackName}), racing from the start to the bot's finish, headless");
    Console.WriteLine($"  {(manager.HasWon ? $"the bot finished after {raceSeconds:0.0} s" : $"the bot did not finish within {MaxRaceSeconds:0} s")}; furthest {manager.FurthestDistance:0} m; {steps} physics steps of {Time.FixedDeltaTime:0.00} s in {frames} frames");
    Console.WriteLine($"  {totalUs:0.0} us per physics step, real-time ratio {ratio:0}x while racing (goal >= {GoalRatio:0}x: {(ratio >= GoalRatio ? "met" : "not met")})");
    // The main thread's own processor time: on a loaded machine the wall clock also counts the time it waited to run.
    if (cpuStart >= 0) Console.WriteLine($"  {PerStep(cpuUs):0.0} us of the main thread's processor time per physics step");
    Console.WriteLine("  per step:");
    Console.WriteLine($"    physics simulation     {simulationUs,8:0.0} us");
    Console.WriteLine($"      of it Jitter: narrow phase and continuous collision {Jitter(JTimings.NarrowPhase):0.0}, solve {Jitter(JTimings.Solve):0.0}, broad phase {Jitter(JTimings.BroadPhase):0.0}, contacts {Jitter(JTimings.AddArbiter) + Jitter(JTimings.RemoveArbiter) + Jitter(JTimings.UpdateContacts):0.0}, bodies {Jitter(JTimings.UpdateBodies):0.0}, other {Jitter(JTimings.PreStep) + Jitter(JTimings.ReorderContacts) + Jitter(JTimings.CheckDeactivation) + Jitter(JTimings.PostStep):0.0} us");
    Console.WriteLine($"      {(double)pairs / Math.Max(1, frames):0.0} candidate pairs in Jitter's broad phase per frame, its pair set {tree.HashSetInfo.TotalSize} slots");
    Console.WriteLine($"    event delivery         {deliveryUs,8:0.0} us");
    Console.WriteLine($"    animation              {animationUs,8:0.0} us");
    Console.WriteLine($"    render systems         {renderUs,8:0.0} us");
    Console.WriteLine($"    UI layout              {uiUs,8:0.0} us");
    Console.WriteLine($"    worker results landing {landingUs,8:0.0} us (the frame clock's wait for work still running off the main thread; {landingWaits} frames waited 1 ms or more, the longest {longestLanding * 1000.0 / Stopwatch.Frequency:0.0} ms)");
    Console.WriteLine($"    step callbacks, frame callbacks, routines and the rest {totalUs - simulationUs - deliveryUs - animationUs - renderUs - uiUs - landingUs,8:0.0} us");

    Console.WriteLine($"  the runtime compiled {compiled} methods while racing, {compiledHere} of them on the main thread (first calls), the rest on other threads (mostly the background recompiles of hot methods to optimised code)");

    // ---- allocation ------------------------------------------------------------------------------------------
    Console.WriteLine($"  {allocated / Math.Max(1, frames)} bytes per frame in the race ({allocated / 1024} KiB over {frames} frames, {gen0} gen-0 collections; goal 0 bytes per frame)");
    var sortedBytes = frameBytes[..frames];
    Array.Sort(sortedBytes);
    int allocating = 0;
    foreach (long b in sortedBytes) if (b > 0) allocating++;
    int worstFrame = frames > 0 ? Array.IndexOf(frameBytes, sortedBytes[^1], 0, frames) : -1;
    Console.WriteLine($"  {allocating} of {frames} frames allocated; the median frame {(frames > 0 ? sortedBytes[frames / 2] : 0)} bytes, the 90th percentile {(frames > 0 ? sortedBytes[frames * 9 / 10] : 0)}, the worst {(frames > 0 ? sortedBytes[^1] : 0)} (frame #{worstFrame})");
    // RACE_BENCH_FRAMES=1 lists the allocating frames (the frame's index in the race and its bytes).
    if (Environment.GetEnvironmentVariable("RACE_BENCH_FRAMES") == "1")
        for (int i = 0; i < frames; i++)
            if (frameBytes[i] > 0) Console.WriteLine($"    frame #{i}: {frameBytes[i]} bytes");

    // ---- the slowest frames: events (coins, the finish) and the runtime's first use of the code they run ----
    var slowest = new int[frames];
    for (int i = 0; i < frames; i++) slowest[i] = i;
    Array.Sort(slowest, (a, b) => frameTicks[b].CompareTo(frameTicks[a]));
    double FrameMs(int i) => frameTicks[i] * 1000.0 / Stopwatch.Frequency;
    double slowSum = 0;
    int shown = Math.Min(10, frames);
    for (int i = 0; i < shown; i++) slowSum += FrameMs(slowest[i]);
    Console.Write($"  the {shown} slowest frames take {slowSum:0.0} ms of {wallUs / 1000:0} ms:");
    for (int i = 0; i < shown; i++) Console.Write($" #{slowest[i]} {FrameMs(slowest[i]):0.0}");
    Console.WriteLine(" ms");
    // The median frame of each tenth of the race: a cold race's early tenths run code the runtime has not optimised yet.
    if (frames >= 10)
    {
        Console.Write("  the median frame by tenth of the race:");
        for (int tenth = 0; tenth < 10; tenth++)
        {
            var part = frameTicks[(frames * tenth / 10)..(frames * (tenth + 1) / 10)];
            Array.Sort(part);
            Console.Write($" {part[part.Length / 2] * 1000.0 / Stopwatch.Frequency:0.00}");
        }
        Console.WriteLine(" ms");
    }
    var sortedTicks = frameTicks[..frames];
    Array.Sort(sortedTicks);
    if (frames > 0)
        Console.WriteLine($"  a frame takes {sortedTicks[frames / 2] * 1000.0 / Stopwatch.Frequency:0.00} ms at the median, {sortedTicks[frames * 9 / 10] * 1000.0 / Stopwatch.Frequency:0.00} ms at the 90th percentile");

    // ---- parts of the racer's step, and the world without the racer ----------------------------------------
    var racer = manager.PhysicalPlayer!;
    var parts = Stopwatch.StartNew();
    for (int i = 0; i < 1000; i++) racer.UpdateTrackFrame();
    double rayUs = parts.Elapsed.TotalMilliseconds;
    parts.Restart();
    for (int i = 0; i < 1000; i++) racer.Stabilize();
    double stabiliseUs = parts.Elapsed.TotalMilliseconds;
    Console.WriteLine($"  of a step: the track ray and frame {rayUs:0.0} us, stabilising {stabiliseUs:0.0} us");
    SceneObject.Destroy(racer.Object);
    host.Step();
    physics.Times.Clear();
    var idle = Stopwatch.StartNew();
    for (int i = 0; i < 600; i++) host.Step();
    idle.Stop();
    int idleSteps = Math.Max(1, physics.Times.Steps);
    Console.WriteLine($"  without the racer the world takes {idle.Elapsed.TotalMicroseconds / idleSteps:0.0} us per physics step (of it the physics simulation {PhysicsWorld.StepTimes.Microseconds(physics.Times.Simulation) / idleSteps:0.0} us, event delivery {PhysicsWorld.StepTimes.Microseconds(physics.Times.Delivery) / idleSteps:0.0} us)");

    // ---- the idle menu after the race --------------------------------------------------------------------
    // Back on the menu, the frames run past one play-time interval first (the race's queued wallet events go out
    // then), and the idle menu's frames are counted after that.
    TestSupport.BenchRace.BackToMenu(host.StepUntil);
    host.StepSeconds(12f);
    const int MenuFrames = 600;
    var menuBytes = new long[MenuFrames];
    long menuTotal = 0;
    for (int i = 0; i < MenuFrames; i++)
    {
        host.Workers.LandDue();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        menuBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        menuTotal += menuBytes[i];
    }
    Array.Sort(menuBytes);
    int menuAllocating = 0;
    foreach (long b in menuBytes) if (b > 0) menuAllocating++;
    Console.WriteLine($"  {menuTotal / MenuFrames} bytes per frame on the idle menu ({menuTotal} bytes over {MenuFrames} frames, {menuAllocating} of them allocating, the worst {menuBytes[^1]}; goal 0 bytes per frame)");
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

/// <summary>Stopwatch marks placed between the world's frame systems, summing the time between pairs of marks.</summary>
internal sealed class SystemMarks
{
    public const int Animation = 0, RenderSimulate = 1, UILayout = 2, Render = 3;
    private readonly long[] started = new long[4];
    private readonly long[] total = new long[4];

    public static SystemMarks Install(World world)
    {
        var marks = new SystemMarks();
        // Animation runs at -100, the renderer's simulation at 0 and the UI's layout at 500 after the late callbacks.
        marks.Around(world, Animation, FramePhase.AfterLateFrame, -101, -99);
        marks.Around(world, RenderSimulate, FramePhase.AfterLateFrame, -1, 1);
        marks.Around(world, UILayout, FramePhase.AfterLateFrame, 499, 501);
        marks.Around(world, Render, FramePhase.Render, int.MinValue + 1, int.MaxValue - 1);
        return marks;
    }

    private void Around(World world, int slot, FramePhase phase, int before, int after)
    {
        world.AddSystem(new Mark(this, slot, true), phase, before);
        world.AddSystem(new Mark(this, slot, false), phase, after);
    }

    public void Clear() => Array.Clear(total);

    public double Microseconds(int slot) => total[slot] * 1e6 / Stopwatch.Frequency;

    private sealed class Mark(SystemMarks marks, int slot, bool start) : IFrameSystem
    {
        public void Run(FramePhase phase)
        {
            long now = Stopwatch.GetTimestamp();
            if (start) marks.started[slot] = now;
            else marks.total[slot] += now - marks.started[slot];
        }
    }
}

/// <summary>The calling thread's processor time (Linux; -1 elsewhere).</summary>
internal static class ThreadCpu
{
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : -1;
    }
}
