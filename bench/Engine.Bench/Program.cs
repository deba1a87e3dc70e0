using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

// Headless frame cost with many per-frame components and waiting routines. The per-component figure is the
// frame's cost above the empty-frame baseline (the same world before anything is added), which is printed too.
const int Components = 10_000;
const int Routines = 1_000;
const int WarmupFrames = 120;
const int Frames = 2_000;

var dir = Path.Combine(Path.GetTempPath(), "kz-bench-" + Guid.NewGuid().ToString("N"));
using var host = new HeadlessHost(dir);

// The empty-frame baseline: the frame's fixed cost with no objects at all.
host.Step(WarmupFrames);
var baselineWatch = Stopwatch.StartNew();
host.Step(Frames);
baselineWatch.Stop();
double baselineNs = baselineWatch.Elapsed.TotalMilliseconds * 1e6 / Frames;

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

host.Step(WarmupFrames);
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();

long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var watch = Stopwatch.StartNew();
host.Step(Frames);
watch.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

double nsPerFrame = watch.Elapsed.TotalMilliseconds * 1e6 / Frames;
double nsPerComponent = (nsPerFrame - baselineNs) / Components;
Console.WriteLine($"components with OnFrame: {Components}, routines waiting: {Routines}, frames: {Frames}");
Console.WriteLine($"empty-frame baseline (subtracted): {baselineNs / 1000:F2} us");
Console.WriteLine($"frame: {nsPerFrame / 1000:F1} us   per component above the baseline: {nsPerComponent:F2} ns   (goal < 15 ns)");
Console.WriteLine($"allocated: {allocated / (double)Frames:F1} bytes per frame   (goal 0)");
Console.WriteLine($"sanity: spinner frames {Spinner.Frames}");

try { Directory.Delete(dir, true); } catch (IOException) { }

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
