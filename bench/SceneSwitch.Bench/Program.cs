using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;

// The game's own scene switches through the loading screen, headless: the game boots to its menu, then the
// first switch of the process from the menu to a campaign race ("GameTest" with its HUD, tracks and riders),
// back to the menu, and the same switch a second time. Every frame from the request until the loading
// screen has gone is timed. The loading screen runs at 30 frames a second: no frame of it may pass 33 ms.
// Each switch also shows its worst frame of own work: the frame's length less the collector's pauses in it
// and the time the frame clock waited for due worker results (a host on real time never waits for them).
// "--frames" lists each frame over 16 ms with the collection it paused for, its wait for workers, and its
// start and end on the monotonic clock (in ns, as a profiler recording with that clock stamps its samples),
// so that a profile can be cut to the worst frames.
// The first switch of a process is the one that counts (its code and content are new), so the bench runs the
// switches in "--runs N" fresh processes (8 unless said; "--runs 1" runs them once, in this process). The goal:
// none of the N first switches has a frame over 33 ms on a machine with a load average under 20, and none over
// twice that (67 ms) at 20 or more. Both are reported; the load average read at the start and the end decides
// which one holds the exit code.
const double GoalMs = 33.3;
const double LoadedFactor = 2;
const double BusyLoad = 20;
const int LevelId = 1;
const string SummaryStart = "runs summary (first switch, its own work, every switch, ms): ";
bool listFrames = args.Contains("--frames");
int runs = 8;
int runsAt = Array.IndexOf(args, "--runs");
if (runsAt >= 0 && (runsAt + 1 >= args.Length || !int.TryParse(args[runsAt + 1], out runs) || runs < 1))
{
    Console.Error.WriteLine("--runs takes a number of runs above zero");
    return 2;
}
if (runs > 1) return RunProcesses(runs, args);

Log.ConsoleEnabled = false;
var dir = Directory.CreateTempSubdirectory("kz-switch-bench-").FullName;
var results = new List<(string Label, List<Frame> Frames)>();
try
{
    using var host = new HeadlessHost(dir);
    Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
    GameController.PlayerData.didPlayTutorial = true;
    host.Boot();
    if (!host.StepUntil(MenuIsUp, 3000)) throw new InvalidOperationException("the boot did not reach the menu");
    // The menu settles (its first screen opens, the loading screen is warmed) before the player starts a level.
    host.StepSeconds(2f);

    results.Add(("first switch of the process, menu -> race", Switch(host, ToRace, RaceIsUp)));
    host.StepSeconds(1f);
    results.Add(("race -> menu", Switch(host, ToMenu, MenuIsUp)));
    host.StepSeconds(2f);
    results.Add(("second switch, menu -> race", Switch(host, ToRace, RaceIsUp)));
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

Console.WriteLine($"SceneSwitch.Bench: the game's menu and race scenes (level {LevelId}), headless, Release");
bool met = true;
foreach (var (label, frames) in results)
{
    double worst = frames.Max(f => f.Ms);
    met &= worst <= GoalMs;
    Console.WriteLine(FormattableString.Invariant(
        $"  {label,-42} worst frame {worst,6:0.0} ms, frames over 33 ms: {frames.Count(f => f.Ms > GoalMs),2}, over 16 ms: {frames.Count(f => f.Ms > 16),2}, {frames.Count} frames, main-thread work {frames.Sum(f => f.Ms):0} ms"));
    // What the frames' own work costs: the collector's pauses land where the heap's budget runs out, and the
    // headless frame clock waits for due worker results where a host on real time would take them later.
    int worstAt = 0;
    for (int i = 1; i < frames.Count; i++)
        if (frames[i].WorkMs > frames[worstAt].WorkMs) worstAt = i;
    Console.WriteLine(FormattableString.Invariant(
        $"  {"",-42} own work: worst frame {frames[worstAt].WorkMs,6:0.0} ms (frame {worstAt}); collector paused {frames.Sum(f => f.GcMs):0.0} ms ({frames.Max(f => f.GcMs):0.0} at most in a frame), waits for workers {frames.Sum(f => f.WaitMs):0.0} ms ({frames.Max(f => f.WaitMs):0.0} at most)"));
    if (listFrames)
        for (int i = 0; i < frames.Count; i++)
            if (frames[i].Ms > 16)
                Console.WriteLine(FormattableString.Invariant(
                    $"      frame {i}: {frames[i].Ms:0.0} ms{(frames[i].Gen >= 0 ? $", collection of generation {frames[i].Gen} paused {frames[i].GcMs:0.0} ms (last: {frames[i].PromotedMb:0} MB promoted, heap {frames[i].HeapMb:0} MB)" : "")}{(frames[i].WaitMs >= 1 ? $", waited {frames[i].WaitMs:0.0} ms for workers" : "")}  [{MonotonicNs(frames[i].Start)} {MonotonicNs(frames[i].End)}]"));
}
// The line a run in fresh processes reads: the first switch's worst frame and worst own work, every switch's worst frame.
Console.WriteLine(FormattableString.Invariant($"{SummaryStart}{results[0].Frames.Max(f => f.Ms):0.0} {results[0].Frames.Max(f => f.WorkMs):0.0} {results.Max(r => r.Frames.Max(f => f.Ms)):0.0}"));
Console.WriteLine(met ? $"goal met: no loading-screen frame over {GoalMs:0} ms" : $"GOAL MISSED: a loading-screen frame over {GoalMs:0} ms (goal: none over {GoalMs:0} ms, the loading screen runs at 30 fps)");
return met ? 0 : 1;

// Runs the bench in fresh processes one after the other, each with its own first switch, and sums them up: the
// goal on a machine with a load average under 20, and the loaded one (within twice that) at 20 or more, the
// higher of the readings at the start and at the end deciding which one applies.
static int RunProcesses(int runs, string[] args)
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    double loadBefore = LoadAverage();
    var own = args.ToList();
    int at = own.IndexOf("--runs");
    if (at >= 0) own.RemoveRange(at, 2);
    own.AddRange(["--runs", "1"]);
    var firsts = new List<double>();
    var works = new List<double>();
    var alls = new List<double>();
    for (int run = 1; run <= runs; run++)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet bench.dll": the assembly goes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(Frame).Assembly.Location);
        foreach (var arg in own) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Console.Write(output.Replace("\n", "\n  ").TrimEnd(' ').Insert(0, $"run {run} of {runs}:\n  "));
        var summary = output.Split('\n').FirstOrDefault(l => l.StartsWith(SummaryStart, StringComparison.Ordinal));
        var values = summary?[SummaryStart.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (child.ExitCode is not (0 or 1) || values is not { Length: 3 })
        {
            Console.WriteLine($"run {run} failed (exit code {child.ExitCode})");
            return 2;
        }
        firsts.Add(double.Parse(values[0], inv));
        works.Add(double.Parse(values[1], inv));
        alls.Add(double.Parse(values[2], inv));
    }
    double loadAfter = LoadAverage();
    bool busy = Math.Max(loadBefore, loadAfter) >= BusyLoad;
    string List(List<double> ms) => string.Join(", ", ms.Select(w => w.ToString("0.0", inv))) + FormattableString.Invariant($" ms; median {Median(ms):0.0}, worst {ms.Max():0.0}");
    Console.WriteLine();
    Console.WriteLine(FormattableString.Invariant($"SceneSwitch.Bench: {runs} fresh processes, load average {loadBefore:0.0} at the start and {loadAfter:0.0} at the end, {Environment.ProcessorCount} processors for the bench"));
    Console.WriteLine($"  {"first switch, menu -> race, worst frame:",-50}{List(firsts)}");
    Console.WriteLine($"  {"the same, its own work (no collector, no wait):",-50}{List(works)}");
    Console.WriteLine($"  {"every switch of a run, worst frame:",-50}{List(alls)}");
    int quiet = firsts.Count(w => w <= GoalMs), loaded = firsts.Count(w => w <= GoalMs * LoadedFactor);
    Console.WriteLine(FormattableString.Invariant($"  goal at a load average under {BusyLoad:0}: no first-switch frame over {GoalMs:0} ms in {runs} of {runs} runs: held in {quiet} of {runs}{(busy ? " (does not apply: the machine is busy)" : "")}"));
    Console.WriteLine(FormattableString.Invariant($"  goal under load ({BusyLoad:0} or more): no first-switch frame over {GoalMs * LoadedFactor:0} ms (twice {GoalMs:0}) in {runs} of {runs} runs: held in {loaded} of {runs}{(busy ? "" : " (does not apply: the machine is quiet)")}"));
    bool met = busy ? loaded == runs : quiet == runs;
    Console.WriteLine(met ? $"goal met ({(busy ? "under load" : "quiet")})" : $"GOAL MISSED ({(busy ? "under load" : "quiet")})");
    return met ? 0 : 1;
}

// The one-minute load average (0 where the system does not tell it).
static double LoadAverage()
{
    try
    {
        var text = File.ReadAllText("/proc/loadavg");
        return double.Parse(text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    int n = sorted.Count;
    return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
}

// Times every frame from the request until the loading screen has gone and the new scenes are up.
static List<Frame> Switch(HeadlessHost host, Action request, Func<bool> arrived)
{
    var frames = new List<Frame>();
    long start = Stopwatch.GetTimestamp();
    var pause = GC.GetTotalPauseDuration();
    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    request();
    bool started = false;
    for (int i = 0; i < 3600; i++)
    {
        host.Step();
        long end = Stopwatch.GetTimestamp();
        var paused = GC.GetTotalPauseDuration();
        int now0 = GC.CollectionCount(0), now1 = GC.CollectionCount(1), now2 = GC.CollectionCount(2);
        // The deepest generation collected in the frame (-1: none).
        int collected = now2 != gen2 ? 2 : now1 != gen1 ? 1 : now0 != gen0 ? 0 : -1;
        GCMemoryInfo? info = collected >= 0 ? GC.GetGCMemoryInfo(GCKind.Any) : null;
        frames.Add(new Frame(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, (paused - pause).TotalMilliseconds, collected,
            (info?.PromotedBytes ?? 0) / 1048576.0, (info?.HeapSizeBytes ?? 0) / 1048576.0, host.LastLandingWait.TotalMilliseconds, start, end));
        (start, pause, gen0, gen1, gen2) = (end, paused, now0, now1, now2);
        bool loading = SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) != null;
        started |= loading;
        if (started && !loading && arrived()) return frames;
    }
    throw new InvalidOperationException("the switch did not end");
}

// The stopwatch's ticks in nanoseconds of the monotonic clock it reads.
static long MonotonicNs(long ticks) => (long)(ticks * (1e9 / Stopwatch.Frequency));

static void ToRace()
{
    var record = LevelModel.GetRecord(LevelId);
    record.Unlock();
    record.UnlockStarGate();
    LevelModel.SelectedLevel.value = record;
    var controller = GameController.Instance!;
    controller.GameMode = GameMode.Normal;
    controller.LoadGameScene(true, true, true);
}

static void ToMenu() => GameController.Instance!.LoadMainMenuScene(false, true, false);

static bool MenuIsUp() =>
    SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

static bool RaceIsUp() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null };

// A timed frame: its length, the garbage collector's pauses in it, the deepest generation it collected, what
// the last collection promoted and left on the heap, and how long the frame clock waited for due worker results.
readonly record struct Frame(double Ms, double GcMs, int Gen, double PromotedMb, double HeapMb, double WaitMs, long Start, long End)
{
    /// <summary>The frame's own work: its length without the collector's pauses and the frame clock's wait for workers.</summary>
    public double WorkMs => Ms - GcMs - WaitMs;
}
