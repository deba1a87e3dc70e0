/*
 * Measures what a navigation controller's animated push and pop of a large screen cost in time and
 * allocations, in a headless host. Each cycle requests a push, runs Frame until the transition
 * ends, then does the same for a pop. The request's bytes are kept apart from those of the frames,
 * and frames that switch screens apart from those that only fade. Objects are built inactive,
 * wired together and only then activated, and the frame counter is shared so that the pointer's
 * path runs on through the whole bench.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Game.UIKit;
using Game.UIKit.QPGUI;

// A navigation controller pushes a screen of 300 elements over its root and pops it again, with the fallback fade,
// while the pointer moves. Each frame of a transition is timed (the whole headless frame plus the UI's draw
// preparation) and its allocations counted. The first cycle warms up; the figures are of the cycles after it.
// UIKIT_BENCH_CYCLES sets the number of push and pop cycles (default 50), for profiling runs.
Log.ConsoleLevel = LogLevel.Warning;
var dir = Path.Combine(Path.GetTempPath(), "uikit-bench-" + Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(dir);
var ui = UISystem.Current;
ui.EnableDrawingHeadlessForBench();
QPGUIDebug.DebugLevel = DebugLogLevels.Normal;

// The components are added while the object is inactive, so they come alive together when it is
// activated and not one by one.
var es = Inactive("EventSystem", null);
es.AddComponent<EventSystem>();
es.AddComponent<QPEventSystemController>();
es.AddComponent<QPGUIInputStandard>();
es.SetActive(true);

var canvasObject = Inactive("Canvas", null);
var canvas = canvasObject.AddComponent<Canvas>();
canvasObject.AddComponent<QPGraphicRaycaster>();
var handler = canvasObject.AddComponent<QPCanvasEventSystemHandler>();
// Set before the canvas is activated, so the value is in place when the handler is enabled.
handler.isShowingOnEnable = true;
canvasObject.SetActive(true);

int frame = 0;
var root = Screen("Root", 20);
var big = Screen("Big", 300);
var navObject = Inactive("Navigation", canvasObject);
var nav = navObject.AddComponent<QPNavigationController>();
// The canvas and the root screen are given to the controller before its object is activated, so it
// does not start without them.
nav.canvas = canvas;
nav.rootViewController = root;
navObject.SetActive(true);
root.Object.SetActive(true);
// Lets the root screen's first layout and drawing pass before the first push.
for (int i = 0; i < 30; i++) Frame();

// Falls back to 50 when the variable is missing or not a whole number. The first cycle is not
// measured, so 50 cycles give 49 measured ones.
int cycles = int.TryParse(Environment.GetEnvironmentVariable("UIKIT_BENCH_CYCLES"), out var c) ? c : 50;
double worstUs = 0, worstFadeUs = 0, worstFirstUs = 0, totalUs = 0;
long fadeBytes = 0, switchBytes = 0, requestBytes = 0, firstCycleBytes = 0;
int transitionFrames = 0, fadeFrames = 0, switchFrames = 0;
// Indexed by half: 0 holds the frames that switch screens in a push, 1 those in a pop.
var switchCosts = new[] { new List<double>(), new List<double>() };
var fadeCosts = new List<double>();
for (int cycle = 0; cycle < cycles; cycle++)
{
    for (int half = 0; half < 2; half++)
    {
        long r0 = GC.GetAllocatedBytesForCurrentThread();
        if (half == 0) nav.PushViewController(big, true);
        else nav.PopViewController(true);
        long r1 = GC.GetAllocatedBytesForCurrentThread();
        if (cycle > 0) requestBytes += r1 - r0;
        else firstCycleBytes += r1 - r0;
        // The request only begins the transition; the frames carry it on, so frames are run until
        // the controller reports its end.
        while (nav.IsInTransition)
        {
            // Read before the frame and compared after it: a change of the big screen's active
            // state marks the frame that switched screens.
            bool wasOut = big.Object.ActiveSelf;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            double us = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            // Frames of the first cycle go into totals of their own and skip the rest, so
            // first-use costs do not reach the averages or the worst frame.
            if (cycle == 0) { worstFirstUs = Math.Max(worstFirstUs, us); firstCycleBytes += a1 - a0; continue; }
            // The frame in which the covered screen is switched off and the next one switched on.
            bool switched = wasOut != big.Object.ActiveSelf;
            worstUs = Math.Max(worstUs, us);
            totalUs += us;
            transitionFrames++;
            if (switched) { switchBytes += a1 - a0; switchFrames++; switchCosts[half].Add(us); }
            else { fadeBytes += a1 - a0; fadeFrames++; worstFadeUs = Math.Max(worstFadeUs, us); fadeCosts.Add(us); }
        }
    }
}
// The root is not counted in the stack, so after equal pushes and pops the count must be 0 with
// the root showing. Otherwise the figures would describe other work than the printed text says,
// and the run ends with an exception.
if (nav.NavigationStackCount != 0 || !root.Object.ActiveSelf) throw new InvalidOperationException("the stack did not return to its root");

int measured = cycles - 1;
Console.WriteLine($"UIKit.Bench: push and pop of a 300-element screen with the 0.2 s fade, {measured} cycles after one warm-up cycle");
Console.WriteLine($"transition frames:        {transitionFrames / (double)measured:F1} per push and pop ({switchFrames / (double)measured:F0} of them switch screens)");
Console.WriteLine($"worst transition frame:   {worstUs / 1000:F3} ms (first cycle {worstFirstUs / 1000:F3} ms)");
Console.WriteLine($"push switch frame:        median {Percentile(switchCosts[0], 0.5) / 1000:F3} ms, 90th percentile {Percentile(switchCosts[0], 0.9) / 1000:F3} ms (root off, the 300-element screen on)");
Console.WriteLine($"pop switch frame:         median {Percentile(switchCosts[1], 0.5) / 1000:F3} ms, 90th percentile {Percentile(switchCosts[1], 0.9) / 1000:F3} ms (the 300-element screen off, root on)");
Console.WriteLine($"fade frames:              median {Percentile(fadeCosts, 0.5) / 1000:F3} ms, 99th percentile {Percentile(fadeCosts, 0.99) / 1000:F3} ms, worst {worstFadeUs / 1000:F3} ms");
Console.WriteLine($"mean transition frame:    {totalUs / transitionFrames / 1000:F3} ms");
Console.WriteLine($"allocated per frame:      {(fadeBytes + switchBytes) / (double)transitionFrames:F1} bytes over the transitions (fade frames {fadeBytes / (double)Math.Max(1, fadeFrames):F1}, switch frames {switchBytes / (double)Math.Max(1, switchFrames):F1})");
// Each measured cycle makes two requests, a push and a pop, hence the factor of 2.
Console.WriteLine($"allocated per request:    {requestBytes / (double)(measured * 2):F0} bytes (the push or pop call itself)");
Console.WriteLine($"first cycle allocated:    {firstCycleBytes} bytes in all");
host.Dispose();

// The machine may be shared: the worst frame can carry the scheduler's noise, the percentiles less so.
static double Percentile(List<double> values, double p)
{
    // An empty list gives 0. Otherwise the index is p times the count, cut to a whole number and
    // held to the last element: of 49 values the median is index 24 and the 90th percentile index
    // 44 (44.1 cut).
    if (values.Count == 0) return 0;
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}

void Frame()
{
    // The counter never goes back to zero between transitions, so the pointer keeps moving along
    // one path, within x 100 to 1179 and y 100 to 619.
    host.Input.MoveMouse(new Vector2(100 + (frame * 7) % 1080, 100 + (frame * 3) % 520));
    frame++;
    host.Step();
    ui.PrepareDrawForBench();
}

// Makes an object that is switched off before it gets its first component; the caller adds the
// rest and activates it. With no parent given it stays at the top of the scene.
static SceneObject Inactive(string name, SceneObject? parent)
{
    var obj = new SceneObject(name);
    obj.SetActive(false);
    obj.AddComponent<RectTransform>();
    if (parent != null) obj.Transform.SetParent(parent.Transform, false);
    return obj;
}

// Builds a screen under the canvas and returns it still inactive. The screen itself is the first
// element, a panel adds one and a button with its label two. Big reaches 300 with 14 full panels
// (1 + 14 * 21 = 295) and a fifteenth with two buttons; Root reaches 20 with one panel of nine.
QPViewController Screen(string name, int elements)
{
    var obj = Inactive(name, canvasObject);
    var rt = (RectTransform)obj.Transform;
    // Anchors at the parent's corners with no size of their own make the screen fill the canvas.
    rt.AnchorMin = Vector2.Zero;
    rt.AnchorMax = Vector2.One;
    rt.SizeDelta = Vector2.Zero;
    obj.AddComponent<CanvasGroup>();
    obj.AddComponent<Image>().Color = new Color(0.1f, 0.4f, 0.8f, 1f);
    var screen = obj.AddComponent<QPViewController>();
    int made = 1;
    var sprite = Sprite.Create(UITexture.Solid(16, 16, Vector4.One), new Vector4(4, 4, 4, 4));
    for (int row = 0; made < elements; row++)
    {
        // The column repeats after ten panels, so the panels of rows 10 to 14 in Big lie over
        // those of rows 0 to 4.
        var panel = Child(obj.Transform, $"panel{row}", new Vector2(-560 + (row % 10) * 124, 0), new Vector2(120, 700));
        var image = panel.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        panel.Object.AddComponent<VerticalLayoutGroup>().spacing = 2;
        made++;
        for (int i = 0; i < 10 && made < elements; i++)
        {
            var button = Child(panel, $"button{i}", Vector2.Zero, new Vector2(110, 60));
            button.Object.AddComponent<Image>().Sprite = sprite;
            button.Object.AddComponent<Button>();
            var label = Child(button, "label", Vector2.Zero, new Vector2(90, 30));
            var text = label.Object.AddComponent<Text>();
            text.Value = $"{name} {row * 10 + i}";
            text.FontSize = 16;
            made += 2;
            // Each panel overwrites this, so the first button of the last panel remains the
            // default.
            if (i == 0) screen.DefaultSelected = button.Object;
        }
    }
    return screen;
}

static RectTransform Child(Transform parent, string name, Vector2 pos, Vector2 size)
{
    var rt = new SceneObject(name).AddComponent<RectTransform>();
    rt.SetParent(parent, false);
    rt.SizeDelta = size;
    rt.AnchoredPosition = pos;
    return rt;
}
