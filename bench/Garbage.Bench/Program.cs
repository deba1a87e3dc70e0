using System.Diagnostics.Tracing;
using Content;
using Content.Racer;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

// Bytes allocated per frame on the frame's thread, headless with the UI's draw preparation on (as a window
// prepares it): a race on the longest built-in level with the bot driving against the level's ghosts (HUD,
// pickups, animation) and the frames of its results after the finish, the idle main menu, and the ride tab of the
// selection screen scrolled one row per frame.
// Each measure follows a warm-up. Goal: 0 bytes per frame in each.
// GARBAGE_BENCH_TYPES=1 also prints the types the runtime sampled while measuring (one sample per ~100 KB).
Log.ConsoleLevel = LogLevel.Warning;
// GARBAGE_BENCH_MENU_FRAMES=N measures N frames on the idle menu and the still selection screen (an event
// that comes round every few thousand frames shows only in a long measure).
int MenuFrames = int.TryParse(Environment.GetEnvironmentVariable("GARBAGE_BENCH_MENU_FRAMES"), out int menuFrames) && menuFrames > 0 ? menuFrames : 600;
const float RaceWarmUpSeconds = 3f;
bool types = Environment.GetEnvironmentVariable("GARBAGE_BENCH_TYPES") == "1";
// GARBAGE_BENCH_FRAMES=1 also lists each measure's allocating frames (the frame's index in the measure and its bytes).
bool listFrames = Environment.GetEnvironmentVariable("GARBAGE_BENCH_FRAMES") == "1";
var allocatingFrames = new List<string>();
using var sampler = types ? new AllocationSampler() : null;

var results = new List<(string Name, Measured Bytes, int Frames, string Note)>();
MeasureMenuAndSelection();
MeasureRace();

Console.WriteLine("Garbage.Bench: bytes allocated per frame on the frame thread, Release, after a warm-up (goal: 0 B/frame in each)");
foreach (var (name, m, frames, note) in results)
    Console.WriteLine(FormattableString.Invariant(
        $"  {name,-28} {(double)m.Bytes / frames,10:0.0} B/frame  ({m.Bytes} bytes over {frames} frames, {m.FramesAllocating} of them allocating, median frame {m.Median} bytes, the worst {m.Worst}{note})"));
sampler?.Print();
foreach (var line in allocatingFrames) Console.WriteLine(line);

void MeasureMenuAndSelection()
{
    var dir = Directory.CreateTempSubdirectory("garbage-bench").FullName;
    try
    {
        using var host = new HeadlessHost(dir);
        ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        var ui = UISystem.Current;
        ui.EnableDrawingHeadlessForBench();
        GameController.PlayerData.didPlayTutorial = true;
        host.Boot();
        if (!host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000))
            throw new InvalidOperationException("no menu");
        GameController.PlayerData.RideUnlocks.UnlockAllRides("Bench", "Bench");
        // Past one play-time interval: the wallet events the unlock queued go out before the idle menu is measured.
        host.StepSeconds(12f);
        Run(host, ui, 120, null);
        results.Add(("idle main menu", Run(host, ui, MenuFrames, null, "menu"), MenuFrames, ""));

        if (!SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false)) throw new InvalidOperationException("no selection screen");
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        if (!host.StepUntil(() => screen.currentVisualData != null && screen.NavigationController?.IsInTransition == false, 600))
            throw new InvalidOperationException("the selection screen did not come up");
        host.StepSeconds(1.5f);
        var list = screen.tableView!.enhancedScroller!;
        float row = screen.tableView.rideCellViewSize + list.spacing;
        int pass = 2 * (int)MathF.Ceiling(list.ScrollSize / row);
        void Scroll(int frame)
        {
            int step = frame % pass;
            list.ScrollPosition = (step < pass / 2 ? step : pass - step) * row;
        }
        // The first pass warms the cell pools and the picture cache.
        Run(host, ui, pass, Scroll);
        int frames = pass * 10;
        results.Add(("selection screen, scrolling", Run(host, ui, frames, Scroll, "selection"), frames,
            $", {screen.tableView.selectables.Count} rides, one row a frame"));
        results.Add(("selection screen, still", Run(host, ui, MenuFrames, null, "selection still"), MenuFrames, ""));
    }
    finally
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

void MeasureRace()
{
    var dir = Directory.CreateTempSubdirectory("garbage-bench-race").FullName;
    try
    {
        var longest = ContentIds.Levels.OrderByDescending(l => Content.Tracks.TrackLayouts.SlideLength(Content.Tracks.TrackLayouts.ForLevel(l.WorldId, l.LevelId))).First();
        using var host = new HeadlessHost(dir);
        TestSupport.BenchRace.BootAndStart(host, longest.LevelId);
        var ui = UISystem.Current;
        ui.EnableDrawingHeadlessForBench();
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        var manager = LevelManager.Instance!;
        Run(host, ui, (int)(RaceWarmUpSeconds / host.FrameDelta), null);
        int ghosts = GhostMultiplayerController.Instance?.ghostPlayers.Count ?? 0;
        // Racing frames only: the measure ends when the bot finishes.
        int frames = 0;
        var bytes = Run(host, ui, 120 * 60, _ => frames++, "race", () => manager.GameState != GameState.Playing);
        results.Add(("race (racing)", bytes, frames, $", level {longest.LevelId}, {ghosts} ghosts, until the bot {(manager.GameState == GameState.Finished ? "finished" : "stopped racing")}"));
        // The frames after the finish: the results coming up and shown (the race's uploads land meanwhile).
        const int ResultsFrames = 600;
        if (manager.GameState == GameState.Finished)
            results.Add(("race's results", Run(host, ui, ResultsFrames, null, "results"), ResultsFrames, ", the frames after the finish"));
    }
    finally
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

Measured Run(HeadlessHost host, UISystem ui, int frames, Action<int>? perFrame, string? label = null, Func<bool>? until = null)
{
    if (label != null) sampler?.Begin(label);
    // The host keeps every logged line: room for the measure's, so that its own record is not counted.
    host.ReserveLog(4096);
    long total = 0, worst = 0;
    int allocating = 0;
    var perFrameBytes = new List<long>(frames);
    for (int f = 0; f < frames; f++)
    {
        if (until != null && until()) { frames = f; break; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        perFrame?.Invoke(f);
        host.Step();
        ui.PrepareDrawForBench();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        total += bytes;
        worst = Math.Max(worst, bytes);
        if (bytes > 0) allocating++;
        perFrameBytes.Add(bytes);
        if (listFrames && label != null && bytes > 0) allocatingFrames.Add(FormattableString.Invariant($"  {label} frame {f}: {bytes} bytes"));
    }
    perFrameBytes.Sort();
    sampler?.End();
    long median = perFrameBytes.Count == 0 ? 0 : perFrameBytes[perFrameBytes.Count / 2];
    return new Measured(total, allocating, worst, median);
}

readonly record struct Measured(long Bytes, int FramesAllocating, long Worst, long Median);

// The runtime's allocation ticks (one per ~100 KB allocated) tallied by type while a measure runs.
sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, Dictionary<string, long>> byLabel = new();
    private string? label;

    public void Begin(string name) { lock (byLabel) label = name; }
    public void End() { lock (byLabel) label = null; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameIndex = e.PayloadNames!.IndexOf("TypeName");
        int sizeIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameIndex < 0) return;
        var type = e.Payload[nameIndex] as string ?? "?";
        long amount = sizeIndex >= 0 ? Convert.ToInt64(e.Payload[sizeIndex]) : 100_000;
        lock (byLabel)
        {
            if (label == null) return;
            if (!byLabel.TryGetValue(label, out var tally)) byLabel[label] = tally = new();
            tally[type] = tally.GetValueOrDefault(type) + amount;
        }
    }

    public void Print()
    {
        lock (byLabel)
            foreach (var (name, tally) in byLabel)
            {
                Console.WriteLine($"  sampled types, {name}:");
                foreach (var (type, amount) in tally.OrderByDescending(p => p.Value).Take(25))
                    Console.WriteLine($"    {amount / 1024,8} KiB  {type}");
            }
    }
}
