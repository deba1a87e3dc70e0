using System.Diagnostics;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Data.Sheet;
using Game.Data.SheetAssets;

// Parses the built-in data sheet and loads every sheet asset (both passes), cold and then warm.
const int Runs = 50;
const double GoalMs = 30;

var folder = Path.Combine(Path.GetTempPath(), "kz-datasheet-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
Log.ConsoleEnabled = false;
using (var host = new HeadlessHost(folder))
{
    ContentCatalog.Register();
    var json = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)!.Text;

    var (runtimeMs, _) = Measure(() => JsonUtil.FromJson<List<int>>("[1]"));
    var (coldParseMs, coldParseMb) = Measure(() => DataSheetReader.TryParse(json, out _));
    var (coldAssetsMs, coldAssetsMb) = Measure(() => Once(json, fresh: true));
    double coldMs = coldParseMs + coldAssetsMs, coldMb = coldParseMb + coldAssetsMb;
    var times = new List<double>();
    var bytes = new List<double>();
    for (int i = 0; i < Runs; i++)
    {
        var (ms, mb) = Measure(() => Once(json, fresh: true));
        times.Add(ms);
        bytes.Add(mb);
    }
    times.Sort();
    var (parseMs, parseMb) = Measure(() => DataSheetReader.TryParse(json, out _));
    var builtIn = DataSheetReader.LoadBuiltIn()!;
    var (coldCacheMs, _) = Measure(() => DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(builtIn)));
    var (cacheMs, cacheMb) = Measure(() => DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(builtIn)));

    Console.WriteLine($"data sheet: {json.Length / 1024.0:0.0} KB of JSON, sheet assets: {DataSheetManager.Instance!.models.Count}");
    Console.WriteLine($"first JSON read of the process (serialiser start-up):  {runtimeMs,7:0.00} ms");
    Console.WriteLine($"cold  parse of the data sheet (first use in the process): {coldParseMs,7:0.00} ms  {coldParseMb,6:0.00} MB allocated");
    Console.WriteLine($"cold  load of every sheet asset (after the parse):      {coldAssetsMs,7:0.00} ms  {coldAssetsMb,6:0.00} MB allocated");
    Console.WriteLine($"warm  parse + load every sheet asset: median {times[Runs / 2],7:0.00} ms  max {times[^1]:0.00} ms  {bytes.Average(),6:0.00} MB allocated");
    Console.WriteLine($"warm  parse of the data sheet alone:  {parseMs,7:0.00} ms  {parseMb,6:0.00} MB allocated");
    Console.WriteLine($"cold  cached form write + read:       {coldCacheMs,7:0.00} ms");
    Console.WriteLine($"warm  cached form write + read:       {cacheMs,7:0.00} ms  {cacheMb,6:0.00} MB allocated");
    double warm = times[Runs / 2];
    Console.WriteLine(warm < GoalMs ? $"goal met: parse + load {warm:0.00} ms < {GoalMs} ms (warm median)" : $"GOAL MISSED: parse + load {warm:0.00} ms >= {GoalMs} ms");
    Console.WriteLine(coldMs < GoalMs ? $"cold start also under {GoalMs} ms" : $"cold start {coldMs:0.00} ms: first-use JIT of the parse and asset code dominates");
}
Directory.Delete(folder, recursive: true);

static void Once(string json, bool fresh)
{
    if (!DataSheetReader.TryParse(json, out _)) throw new InvalidOperationException("the built-in sheet did not parse");
    if (fresh)
    {
        if (DataSheetManager.Instance is { } old) SceneObject.DestroyImmediate(old.Object);
        Resources.UnloadUnused();
    }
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
