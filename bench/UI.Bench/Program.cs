/*
 * Times a UI screen in a headless host in three passes: frames under a moving pointer, with
 * layout, raycast and draw preparation also timed apart; rebuilds with the texts and layout groups
 * marked dirty; and updates after a single text changed. BuildScreen makes the screen, and Frame
 * moves the pointer and steps the shared host. When a display is available, MeasureWindow builds
 * the screen again in a real window and times its drawing, after the headless host has been
 * disposed. Set-up and warm-up frames come before the counted loops, so first-use costs stay out
 * of the averages.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

// A screen of 500 elements (100 of them texts) under one pointer that moves every frame.
// Prints microseconds per frame for layout, raycast and draw preparation, and bytes allocated per frame.
Log.ConsoleLevel = LogLevel.Warning;
var dir = Path.Combine(Path.GetTempPath(), "ui-bench-" + Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(dir);
var ui = UISystem.Current;
ui.EnableDrawingHeadlessForBench();
// The screen comes to 510 elements: 10 panels and 100 buttons of 5 elements each, 100 of them
// labels with a text.
var (elements, texts) = BuildScreen();
Console.WriteLine($"UI.Bench: {elements} elements, {texts} texts");

// Warm up: first layout, meshes, glyph loading, pooled lists.
for (int i = 0; i < 120; i++) { Frame(i); ui.PrepareDrawForBench(); }

const int frames = 2000;
long layoutTicks = 0, raycastTicks = 0, drawTicks = 0, frameTicks = 0;
long allocUI = 0, allocFrame = 0, allocLayout = 0, allocRaycast = 0, allocDraw = 0;
// The result list and the pointer data are made once and reused, so their creation is not counted
// as raycast allocation.
var results = new List<RaycastResult>();
var data = new PointerEventData(EventSystem.Current);
for (int i = 0; i < frames; i++)
{
    // The byte counter is read outside the two timestamps, so reading it adds nothing to the
    // frame's time. It covers this thread only: what other threads allocate does not show.
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    Frame(i);
    long t1 = Stopwatch.GetTimestamp();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    frameTicks += t1 - t0;
    allocFrame += a1 - a0;

    // The UI's own work, timed apart (the frame above ran each of them once already).
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    long s0 = Stopwatch.GetTimestamp();
    ui.UpdateCanvases();
    long s1 = Stopwatch.GetTimestamp();
    // This read falls between s1 and s2, so its small cost is part of the raycast time, as the
    // read of c1 is part of the draw time.
    long c0 = GC.GetAllocatedBytesForCurrentThread();
    // The same position that Frame(i) gave the mouse, so the raycast repeats the one pointer place
    // of this frame.
    data.Position = Pointer(i);
    EventSystem.Current!.RaycastAll(data, results);
    long s2 = Stopwatch.GetTimestamp();
    long c1 = GC.GetAllocatedBytesForCurrentThread();
    ui.PrepareDrawForBench();
    long s3 = Stopwatch.GetTimestamp();
    long b1 = GC.GetAllocatedBytesForCurrentThread();
    allocLayout += c0 - b0; allocRaycast += c1 - c0; allocDraw += b1 - c1;
    layoutTicks += s1 - s0;
    raycastTicks += s2 - s1;
    drawTicks += s3 - s2;
    allocUI += b1 - b0;
}

// Turns a total of stopwatch ticks into microseconds per frame: at 10,000,000 ticks a second,
// 2,000,000 ticks over the 2000 frames are 200,000 us, or 100 us a frame.
double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
Console.WriteLine($"layout+meshes with nothing changed: {Us(layoutTicks):F1} us/frame");
Console.WriteLine($"raycast (one pointer):  {Us(raycastTicks):F1} us/frame");
Console.WriteLine($"draw preparation:       {Us(drawTicks):F1} us/frame ({ui.DrawVertexCountForBench} vertices)");
Console.WriteLine($"UI total:               {Us(layoutTicks + raycastTicks + drawTicks):F1} us/frame");
Console.WriteLine($"whole headless frame:   {Us(frameTicks):F1} us/frame (input, event dispatch, UI, engine)");
Console.WriteLine($"allocated by the UI:    {allocUI / (double)frames:F1} bytes/frame (layout {allocLayout / (double)frames:F1}, raycast {allocRaycast / (double)frames:F1}, draw {allocDraw / (double)frames:F1})");
Console.WriteLine($"allocated per frame:    {allocFrame / (double)frames:F1} bytes/frame (whole frame, input system included)");

// A full rebuild: every layout group and every text marked dirty at once (a screen being filled).
var allTexts = SceneObject.FindAllOfType<Text>();
var allGroups = SceneObject.FindAllOfType<VerticalLayoutGroup>();
long rebuildTicks = 0;
const int rebuilds = 200;
for (int i = 0; i < rebuilds; i++)
{
    // The marks are set again in each round, because an update works them off, and before the
    // timestamp, so that only the update itself is timed.
    foreach (var t in allTexts) t.SetVerticesDirty();
    foreach (var g in allGroups) LayoutRebuilder.MarkLayoutForRebuild(g.RectTransform);
    long r0 = Stopwatch.GetTimestamp();
    ui.UpdateCanvases();
    rebuildTicks += Stopwatch.GetTimestamp() - r0;
}
Console.WriteLine($"full relayout + 100 text meshes: {rebuildTicks * 1e6 / Stopwatch.Frequency / rebuilds:F1} us");

// One element changed per frame, as a score or a timer changes: its text mesh and the layout of its group
// are rebuilt. The texts are made before the loop, so the pass's own allocations are what is counted.
var counter = allTexts[0];
// The 64 strings run from "0 pts" to "8631 pts" (63 * 137). Neighbours differ, also where the
// index wraps from 63 to 0, so each assignment really changes the text.
var values = Enumerable.Range(0, 64).Select(v => (v * 137).ToString(System.Globalization.CultureInfo.InvariantCulture) + " pts").ToArray();
// 120 passes show each of the 64 strings at least once before counting starts, so work done only
// for a string's first showing is not in the figures.
for (int i = 0; i < 120; i++) { counter.Value = values[i % values.Length]; ui.UpdateCanvases(); }
long changedTicks = 0, changedAlloc = 0;
const int changes = 2000;
for (int i = 0; i < changes; i++)
{
    // Assigned before both readings, so the cost of the setter is left out and only the update
    // that follows is measured.
    counter.Value = values[i % values.Length];
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    long r0 = Stopwatch.GetTimestamp();
    ui.UpdateCanvases();
    changedTicks += Stopwatch.GetTimestamp() - r0;
    changedAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
}
Console.WriteLine($"layout pass of one changed text: {changedTicks * 1e6 / Stopwatch.Frequency / changes:F1} us, {changedAlloc / (double)changes:F1} bytes allocated");

host.Dispose();
// DISPLAY names the X display; where it is unset or empty the window pass is skipped and the
// headless figures stand alone.
if (Environment.GetEnvironmentVariable("DISPLAY") is not (null or "")) MeasureWindow();

// The same screen in a real window: the UI's render-phase system timed between two markers.
static void MeasureWindow()
{
    using var window = new WindowHost("UI.Bench", 1280, 720, Path.Combine(Path.GetTempPath(), "ui-bench-w-" + Guid.NewGuid().ToString("N")));
    // The headless screen belonged to the host disposed above, so this window gets a screen of its
    // own.
    BuildScreen();
    long start = 0, total = 0;
    int counted = 0;
    // The orders 999 and 1001 put the two markers on either side of the UI's system in the render
    // phase. The first notes the time, the second adds the difference.
    window.World.AddSystem(new Marker(() => start = Stopwatch.GetTimestamp()), FramePhase.Render, 999);
    // A start of 0 means the first marker has not run yet; without this check the whole clock
    // value would be added as one frame.
    window.World.AddSystem(new Marker(() => { if (start != 0) { total += Stopwatch.GetTimestamp() - start; counted++; } }), FramePhase.Render, 1001);
    window.Run(60);
    var renderer = UISystem.Current.Renderer!;
    // The 60 frames before this are warm-up. The renderer's own tick counters are cleared together
    // with the local ones, so that all of them cover the same 600 frames.
    total = 0; counted = 0; renderer.PrepareTicks = 0; renderer.SubmitTicks = 0;
    window.Run(600);
    // Divides by the frames really counted, and by 1 if there were none, so an empty run prints
    // zeros.
    double Per(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, counted);
    Console.WriteLine($"draw commands per frame: {renderer.CommandCount}, vertices {renderer.VertexCount}");
    Console.WriteLine($"window drawing: {Per(total):F1} us/frame over {counted} frames (prepare {Per(renderer.PrepareTicks):F1}, raylib submit and GL flush {Per(renderer.SubmitTicks):F1})");
}

// Moves the mouse before the step, so that the frame handles the new position at once.
void Frame(int i)
{
    host.Input.MoveMouse(Pointer(i));
    host.Step();
}

// Builds the event system, the canvas and ten panels of ten buttons in the current host. The
// returned counts are kept by hand beside the code that makes the objects, so a change to the
// contents must change them too; the event system and the canvas are not in them.
static (int elements, int texts) BuildScreen()
{
    new SceneObject("EventSystem").AddComponent<EventSystem>();
    var canvasObj = new SceneObject("Canvas");
    canvasObj.AddComponent<RectTransform>();
    canvasObj.AddComponent<Canvas>();
    canvasObj.AddComponent<GraphicRaycaster>();

    int elements = 0, texts = 0;
    var sprite = Sprite.Create(UITexture.Solid(16, 16, Vector4.One), new Vector4(4, 4, 4, 4));
    for (int row = 0; row < 10; row++)
    {
        // Panels are 120 wide and 124 apart, with their positions running from -560 to 556, which
        // leaves a gap of 4 between neighbours.
        var panel = Child(canvasObj.Transform, $"panel{row}", new Vector2(-560 + row * 124, 0), new Vector2(120, 700));
        var img = panel.Object.AddComponent<Image>();
        img.Sprite = sprite; img.Type = Image.ImageType.Sliced;
        panel.Object.AddComponent<VerticalLayoutGroup>().spacing = 2;
        elements++;
        for (int i = 0; i < 10; i++)
        {
            var button = Child(panel, $"button{row}.{i}", Vector2.Zero, new Vector2(110, 60));
            button.Object.AddComponent<Image>().Sprite = sprite;
            button.Object.AddComponent<Button>();
            var icon = Child(button, "icon", new Vector2(-40, 0), new Vector2(20, 20));
            icon.Object.AddComponent<Image>().Color = new Vector4(1, 0.5f, 0, 1);
            var badge = Child(button, "badge", new Vector2(40, 20), new Vector2(16, 16));
            badge.Object.AddComponent<Image>().Color = new Vector4(0, 0.5f, 1, 1);
            var hit = Child(button, "hit", Vector2.Zero, new Vector2(110, 60));
            hit.Object.AddComponent<HitArea>();
            var label = Child(button, "label", new Vector2(10, 0), new Vector2(80, 30));
            var text = label.Object.AddComponent<Text>();
            text.Value = $"Item {row * 10 + i}";
            text.FontSize = 16;
            // Five for the button, its icon, badge, hit area and label; the label counts both as
            // an element and as a text.
            elements += 5; texts++;
        }
        for (int k = 0; k < 0; k++)
        {
            var deco = Child(panel, $"deco{k}", Vector2.Zero, new Vector2(4, 4));
            deco.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
            deco.Object.AddComponent<Image>();
            elements++;
        }
    }
    return (elements, texts);
}

// Steps 7 across and 3 down per frame and wraps, staying within x 100 to 1179 and y 100 to 619.
// Frame 200 gives x = 100 + 1400 % 1080 = 420 and y = 100 + 600 % 520 = 180.
static Vector2 Pointer(int i) => new(100 + (i * 7) % 1080, 100 + (i * 3) % 520);

static RectTransform Child(Transform parent, string name, Vector2 pos, Vector2 size)
{
    var rt = new SceneObject(name).AddComponent<RectTransform>();
    rt.SetParent(parent, false);
    rt.SizeDelta = size;
    rt.AnchoredPosition = pos;
    return rt;
}

/// <summary>
/// Runs a callback as a frame system. The phase passed in is ignored, since the registration
/// already decides when it runs.
/// </summary>
sealed class Marker : IFrameSystem
{
    private readonly Action action;
    public Marker(Action action) => this.action = action;
    public void Run(FramePhase phase) => action();
}
