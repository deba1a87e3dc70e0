using System.Diagnostics;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core.Launch;
using Game.Data.Sheet;
using Game.Data.SheetAssets;

// The data sheet's first parse and load of every sheet asset (both passes) in a process, the figure that
// counts: once as the game runs it (the boot's data warm-up has run on its worker while the boot scene waits,
// about 0.8 s before the data manager starts) and once with nothing warmed (a child process of this one).
// Warm repeats and the sheet cache are reported beside it.
const int Runs = 50;
const double GoalMs = 40;

if (args.Length > 0 && args[0] == "--cold")
{
    var cold = Start(out var coldJson, out var coldFolder);
    var (ms, _) = Measure(() => Once(coldJson, fresh: false));
    Console.WriteLine(ms.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
    cold.Dispose();
    Directory.Delete(coldFolder, recursive: true);
    return;
}

double nothingWarmedMs = ColdInChildProcess();
var host = Start(out var json, out var folder);
{
    var warmUp = Stopwatch.StartNew();
    BootWarmUp.StartData().Wait();
    double warmUpMs = warmUp.Elapsed.TotalMilliseconds;
    var (firstMs, firstMb) = Measure(() => Once(json, fresh: false));

    var times = new List<double>();
    for (int i = 0; i < Runs; i++) times.Add(Measure(() => Once(json, fresh: true)).ms);
    times.Sort();
    var builtIn = DataSheetReader.LoadBuiltIn()!;
    var (cacheMs, _) = Measure(() => DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(builtIn)));

    Console.WriteLine($"data sheet: {json.Length / 1024.0:0.0} KB of JSON, sheet assets: {DataSheetManager.Instance!.models.Count}");
    Console.WriteLine($"first parse + load of the process, as the game runs it: {firstMs,7:0.00} ms  {firstMb,5:0.00} MB allocated (goal < {GoalMs} ms)");
    Console.WriteLine($"  the boot's data warm-up before it, on a worker:      {warmUpMs,7:0.00} ms");
    Console.WriteLine($"first parse + load with nothing warmed (own process):  {nothingWarmedMs,7:0.00} ms");
    Console.WriteLine($"warm parse + load: median {times[Runs / 2]:0.00} ms, max {times[^1]:0.00} ms");
    Console.WriteLine($"sheet cache write + read (after the warm-up):          {cacheMs,7:0.00} ms");
    Console.WriteLine(firstMs < GoalMs ? $"goal met: {firstMs:0.00} ms < {GoalMs} ms" : $"GOAL MISSED: {firstMs:0.00} ms >= {GoalMs} ms");
    host.Dispose();
    Directory.Delete(folder, recursive: true);
}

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
