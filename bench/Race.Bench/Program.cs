using System.Diagnostics;
using Content;
using Content.Racer;
using Content.Tracks;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Input;

// 60 s of racing on the longest built-in level, headless: the game boots to the menu, the level starts through
// the flow, the bot drives. Reports the time per physics step (the whole world's fixed step: the ride's step,
// the simulation and the callbacks, plus the frames around them) and the real-time ratio. Goal: >= 120x.
const float RaceSeconds = 60f;

Log.ConsoleEnabled = false;
var longest = ContentIds.Levels.OrderByDescending(l => TrackLayouts.SlideLength(TrackLayouts.ForLevel(l.WorldId, l.LevelId))).First();
var dir = Directory.CreateTempSubdirectory("race-bench").FullName;
try
{
    using var host = new HeadlessHost(dir);
    TestSupport.BenchRace.BootAndStart(host, longest.LevelId);
    var bot = RaceBot.Attach(InputController.Instance!);
    new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
    var manager = LevelManager.Instance!;
    // RACE_BENCH_SPHERES_ONLY=1 races with the capsule switched off, to see what the contact set costs.
    if (Environment.GetEnvironmentVariable("RACE_BENCH_SPHERES_ONLY") == "1")
        foreach (var capsule in manager.PhysicalPlayer!.colliders.OfType<Engine.Physics.CapsuleCollider>()) capsule.Enabled = false;

    int frames = (int)(RaceSeconds / host.FrameDelta);
    float fixedStart = Time.FixedTime;
    float finishedAt = -1f;
    GC.Collect();
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        host.Step();
        if (finishedAt < 0f && manager.HasWon) finishedAt = Time.FixedTime - fixedStart;
    }
    watch.Stop();
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    int steps = (int)MathF.Round((Time.FixedTime - fixedStart) / 0.01f);
    double seconds = watch.Elapsed.TotalSeconds;
    Console.WriteLine($"Race.Bench: level {longest.LevelId} ({longest.TrackName}), {RaceSeconds:0} s of race time headless, {steps} physics steps of 0.01 s in {frames} frames");
    Console.WriteLine($"  wall time {seconds * 1000:0} ms -> {seconds * 1e6 / steps:0.0} us per physics step, real-time ratio {RaceSeconds / seconds:0}x (goal >= 120x)");
    Console.WriteLine($"  the bot {(finishedAt >= 0 ? $"finished after {finishedAt:0.0} s" : "did not finish")}; furthest {manager.FurthestDistance:0} m; allocated {allocated / 1024} KiB over the run");

    // Where the step goes: the racer's track ray and stabilising alone, then the same frames with the racer gone
    // (the world alone).
    var racer = manager.PhysicalPlayer!;
    var parts = Stopwatch.StartNew();
    for (int i = 0; i < 1000; i++) racer.UpdateTrackFrame();
    double rayUs = parts.Elapsed.TotalMilliseconds;
    parts.Restart();
    for (int i = 0; i < 1000; i++) racer.Stabilize();
    double stabiliseUs = parts.Elapsed.TotalMilliseconds;
    Console.WriteLine($"  of a step: the track ray and frame {rayUs:0.0} us, stabilising {stabiliseUs:0.0} us");
    SceneObject.Destroy(manager.PhysicalPlayer!.Object);
    host.Step();
    var idle = Stopwatch.StartNew();
    for (int i = 0; i < 600; i++) host.Step();
    idle.Stop();
    Console.WriteLine($"  without the racer the world takes {idle.Elapsed.TotalMilliseconds * 1000 / 1000:0.0} us per physics step ({idle.Elapsed.TotalMilliseconds:0} ms for 1000 steps)");
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
