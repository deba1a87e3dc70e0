using System.Diagnostics;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Data.Manager;
using Game.Data.Sheet;
using Game.Data.SheetAssets;

// The data sheet's first load as a headless boot pays it: this process boots the game (nothing warmed before),
// the boot starts the sheet's load on a worker, and every frame's main-thread time is split into the wait for
// work run off the main thread and the rest. Reported: the frame the load lands at and the main thread's wait
// for it, the frame the data manager starts in (taking that load) and its cost. For comparison, the same first
// parse and load run on the main thread with nothing warmed (a child process), warm repeats and the cache.
// Goal: the boot's main thread neither parses the sheet nor waits more than 16 ms for it.
const int Runs = 50;
const double GoalWaitMs = 16;

if (args.Length > 0 && args[0] == "--cold")
{
    var cold = Start(out var coldJson, out var coldFolder);
    var (ms, _) = Measure(() => Once(coldJson, fresh: false));
    Console.WriteLine(ms.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
    cold.Dispose();
    Directory.Delete(coldFolder, recursive: true);
    return;
}

var host = Start(out var json, out var folder);
int landedAt = -1, createdAt = -1;
double landingWaitMs = 0, landingFrameMs = 0, createFrameMs = 0, worstWaitMs = 0;
bool preparingSeen = false;
host.Boot();
var frame = new Stopwatch();
for (int i = 0; i < 3000 && !MenuIsUp(); i++)
{
    bool wasPreparing = DataSheetCache.IsPreparing;
    bool wasCreated = DataManager.IsCreated;
    frame.Restart();
    host.Workers.LandDue();
    double waitMs = frame.Elapsed.TotalMilliseconds;
    host.Step();
    double frameMs = frame.Elapsed.TotalMilliseconds;
    worstWaitMs = Math.Max(worstWaitMs, waitMs);
    preparingSeen |= DataSheetCache.IsPreparing;
    if (wasPreparing && !DataSheetCache.IsPreparing && landedAt < 0) (landedAt, landingWaitMs, landingFrameMs) = (host.FrameCount, waitMs, frameMs);
    if (!wasCreated && DataManager.IsCreated) (createdAt, createFrameMs) = (host.FrameCount, frameMs);
}
if (!MenuIsUp()) throw new InvalidOperationException("the boot did not reach the menu");
if (!preparingSeen) throw new InvalidOperationException("the boot did not start the sheet's load on a worker");
host.Dispose();
Directory.Delete(folder, recursive: true);

double nothingWarmedMs = ColdInChildProcess();
host = Start(out json, out folder);
var times = new List<double>();
for (int i = 0; i < Runs; i++) times.Add(Measure(() => Once(json, fresh: true)).ms);
times.Sort();
var builtIn = DataSheetReader.LoadBuiltIn()!;
var (cacheMs, _) = Measure(() => DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(builtIn)));

bool met = landingWaitMs <= GoalWaitMs;
Console.WriteLine($"DataSheet.Bench: {json.Length / 1024.0:0.0} KB of JSON, {DataSheetManager.Instance!.models.Count} sheet assets, headless, Release");
Console.WriteLine($"as a headless boot pays it (the load on a worker from the boot scene on):");
Console.WriteLine($"  the load lands at frame {landedAt}: the main thread waited {landingWaitMs,7:0.00} ms for it (that frame {landingFrameMs:0.0} ms in all)");
Console.WriteLine($"  the data manager starts at frame {createdAt} taking it: that frame {createFrameMs,7:0.00} ms in all (the save's load included)");
Console.WriteLine($"  longest wait of the boot for any work off the main thread: {worstWaitMs:0.00} ms");
Console.WriteLine($"the same first parse + load on the main thread, nothing warmed (own process): {nothingWarmedMs,7:0.00} ms");
Console.WriteLine($"warm parse + load: median {times[Runs / 2]:0.00} ms, max {times[^1]:0.00} ms; sheet cache write + read {cacheMs:0.00} ms");
Console.WriteLine(met ? $"goal met: the main thread does not parse the sheet and waits {landingWaitMs:0.00} ms <= {GoalWaitMs} ms for it"
                      : $"GOAL MISSED: the main thread waits {landingWaitMs:0.00} ms > {GoalWaitMs} ms for the sheet's load (goal: no parse on the main thread, a wait of at most {GoalWaitMs} ms)");
host.Dispose();
Directory.Delete(folder, recursive: true);

static bool MenuIsUp() =>
    SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null;

static HeadlessHost Start(out string json, out string folder)
{
    folder = Directory.CreateTempSubdirectory("kz-datasheet-bench-").FullName;
    Log.ConsoleEnabled = false;
    var host = new HeadlessHost(folder);
    ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
    json = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)!.Text;
    return host;
}

static double ColdInChildProcess()
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self) { RedirectStandardOutput = true };
    // Under "dotnet run" the process is the dotnet host: run this program's own assembly through it.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
    info.ArgumentList.Add("--cold");
    using var child = Process.Start(info)!;
    var text = child.StandardOutput.ReadToEnd().Trim();
    child.WaitForExit();
    return double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
}

static void Once(string json, bool fresh)
{
    if (!DataSheetReader.TryParse(json, out _)) throw new InvalidOperationException("the built-in sheet did not parse");
    if (fresh && DataSheetManager.Instance is { } old) SceneObject.DestroyImmediate(old.Object);
    if (!DataSheetManager.Exists) throw new InvalidOperationException("no sheet-asset manager");
}

static (double ms, double mb) Measure(Action action)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    action();
    watch.Stop();
    return (watch.Elapsed.TotalMilliseconds, (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0));
}
