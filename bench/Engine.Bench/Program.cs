using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

// Headless frame cost with many per-frame components and waiting routines. The per-component figure is the
// frame's cost above the empty-frame baseline (the same world before anything is added), which is printed too.
// Each world is stepped until the compiler is quiet before it is timed, so both figures time the optimised code.
// Frames are timed in blocks; the figures are the median block's (a block another process slowed does not move
// them), the mean over all frames is printed next to them.
// The component count may be given as the first argument (the goal is judged at the default); routines are a tenth.
int Components = args.Length > 0 && int.TryParse(args[0], out var asked) && asked > 0 ? asked : 10_000;
int Routines = Components / 10;
const int WarmupFrames = 120;
const int QuietMs = 250;
const int Blocks = 40;
const int BlockFrames = 50;
const int Frames = Blocks * BlockFrames;

var dir = Path.Combine(Path.GetTempPath(), "kz-bench-" + Guid.NewGuid().ToString("N"));
using var host = new HeadlessHost(dir);
var blockNs = new double[Blocks];

// The empty-frame baseline: the frame's fixed cost with no objects at all.
WarmUp("empty world");
var (baselineNs, baselineMeanNs) = Measure();

var holders = new List<SceneObject>();
for (int i = 0; i < Components; i++)
{
    var obj = new SceneObject("c" + i);
    obj.AddComponent<Spinner>();
    // A few plain components per object that override nothing: they must cost nothing.
    obj.AddComponent<Inert>();
    holders.Add(obj);
}
var carrier = new SceneObject("carrier").AddComponent<Inert>();
var wait = new WaitForSeconds(1e9f);
for (int i = 0; i < Routines; i++) carrier.StartRoutine(Waiter(wait));

WarmUp("filled world");
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();

long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var (nsPerFrame, meanNsPerFrame) = Measure();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

double nsPerComponent = (nsPerFrame - baselineNs) / Components;
double meanNsPerComponent = (meanNsPerFrame - baselineMeanNs) / Components;
Console.WriteLine($"components with OnFrame: {Components}, routines waiting: {Routines}, frames: {Frames} in {Blocks} blocks");
Console.WriteLine($"empty-frame baseline (subtracted): {baselineNs / 1000:F2} us   (mean {baselineMeanNs / 1000:F2} us)");
Console.WriteLine($"frame: {nsPerFrame / 1000:F1} us   per component above the baseline: {nsPerComponent:F2} ns   (goal < 15 ns)");
Console.WriteLine($"mean over all frames: {meanNsPerFrame / 1000:F1} us, {meanNsPerComponent:F2} ns per component");
Console.WriteLine($"allocated: {allocated / (double)Frames:F1} bytes per frame   (goal 0)");
Console.WriteLine($"sanity: spinner frames {Spinner.Frames}");

try { Directory.Delete(dir, true); } catch (IOException) { }

// Steps frames until the compiler has been quiet for a while: methods called often enough are compiled again,
// optimised, on a background thread, and a figure taken before that lands times the first quick code.
void WarmUp(string what)
{
    long start = Stopwatch.GetTimestamp();
    long quietSince = start;
    int frames = 0;
    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    while (true)
    {
        host.Step(10);
        frames += 10;
        long now = Stopwatch.GetTimestamp();
        long count = System.Runtime.JitInfo.GetCompiledMethodCount();
        if (count != compiled) { compiled = count; quietSince = now; }
        bool quiet = Stopwatch.GetElapsedTime(quietSince, now).TotalMilliseconds >= QuietMs;
        if ((frames >= WarmupFrames && quiet) || Stopwatch.GetElapsedTime(start, now).TotalSeconds > 30) break;
    }
    Console.WriteLine($"warm-up of the {what}: {frames} frames, {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
}

// Steps the timed frames block by block: the median block's ns per frame, and the mean over all of them.
(double Median, double Mean) Measure()
{
    long total = 0;
    for (int b = 0; b < Blocks; b++)
    {
        long start = Stopwatch.GetTimestamp();
        host.Step(BlockFrames);
        long ticks = Stopwatch.GetTimestamp() - start;
        total += ticks;
        blockNs[b] = ticks * 1e9 / Stopwatch.Frequency / BlockFrames;
    }
    Array.Sort(blockNs);
    double median = (blockNs[Blocks / 2 - 1] + blockNs[Blocks / 2]) / 2;
    return (median, total * 1e9 / Stopwatch.Frequency / Frames);
}

static IEnumerator Waiter(WaitForSeconds wait)
{
    while (true) yield return wait;
}

sealed class Spinner : Component
{
    public static long Frames;
    private float angle;

    protected internal override void OnFrame()
    {
        angle += Time.DeltaTime;
        Frames++;
    }
}

sealed class Inert : Component { }
