/*
 * Drives a virtualised table by hand to see what scrolling costs. BuildTable wires the canvas, a
 * row template and a LabelSource, which the table asks for row count, size and cells. Frame then
 * moves the container one step, steps the host and prepares the draw. The same Frame runs first
 * unmeasured, then inside the timed loop, so position and speed carry over from one to the other.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Content.Scenes.Legacy;
using Game.UIKitLegacy;

// A legacy table of 10,000 labelled rows scrolled at a steady speed, end to end and back.
// Prints microseconds per frame (the whole headless frame and the UI's draw preparation) and bytes
// allocated per frame once the cell pool has filled.
Log.ConsoleLevel = LogLevel.Warning;
const int rows = 10_000;
const float rowHeight = 72f;
var dir = Path.Combine(Path.GetTempPath(), "legacy-table-bench-" + Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(dir);
var ui = UISystem.Current;
ui.EnableDrawingHeadlessForBench();
var table = BuildTable(out var source);
table.ReloadData();
Console.WriteLine($"LegacyTable.Bench: {rows} rows of {rowHeight} in a 600x600 viewport");

// The furthest scroll offset is content height less the viewport: 10,000 * 72 - 600 = 719,400.
float speed = 23f, position = 0f, end = rows * rowHeight - 600f;
void Frame()
{
    position += speed;
    // Reverses at either end by undoing the step and taking one the other way, so position stays
    // in range: 719,394 + 23 = 719,417 is past the end and becomes 719,371.
    if (position > end || position < 0f) { speed = -speed; position += 2f * speed; }
    table.cellContainer!.LocalPosition = new Vector3(0f, position, 0f);
    host.Step();
    ui.PrepareDrawForBench();
}

// Warm up: one full pass down and back fills the pool and the engine's lists.
int warm = (int)(2f * end / MathF.Abs(speed)) + 10;
for (int i = 0; i < warm; i++) Frame();

const int frames = 5000;
long ticks = 0, bytes = 0, worst = 0, changeBytes = 0;
int changes = 0, changeFrames = 0;
// Added after the warm-up, so only changes during measured frames are counted.
table.OnVisibleCellsChanged.AddListener(() => changes++);
for (int i = 0; i < frames; i++)
{
    // The byte counter is read outside the timestamps, so reading it isn't timed.
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    Frame();
    long t = Stopwatch.GetTimestamp() - t0;
    long b = GC.GetAllocatedBytesForCurrentThread() - a0;
    bytes += b;
    // Resetting the count makes each frame stand alone; a frame with several changes still counts
    // once.
    if (changes > 0) { changeFrames++; changeBytes += b; changes = 0; }
    ticks += t;
    worst = Math.Max(worst, t);
}
double Us(long t) => t * 1e6 / Stopwatch.Frequency;
Console.WriteLine($"frame (scrolling):  {Us(ticks) / frames:F1} us/frame, worst {Us(worst):F1} us");
Console.WriteLine($"live cells:         {table.ActiveCells.Count}, cells made {source.Made}");
Console.WriteLine($"allocated:          {(double)bytes / frames:F1} bytes/frame ({changeFrames} frames recycled cells: {(changeFrames == 0 ? 0 : (double)changeBytes / changeFrames):F1} bytes each; others {(frames == changeFrames ? 0 : (double)(bytes - changeBytes) / (frames - changeFrames)):F1})");
// The host goes first, since it was given this directory; a failed delete only leaves a temporary
// folder behind.
host.Dispose();
try { Directory.Delete(dir, true); } catch (IOException) { }

QPTableView BuildTable(out LabelSource labels)
{
    new SceneObject("EventSystem").AddComponent<EventSystem>();
    var canvasObject = new SceneObject("Canvas");
    canvasObject.AddComponent<RectTransform>();
    var canvas = canvasObject.AddComponent<Canvas>();
    canvasObject.AddComponent<GraphicRaycaster>();

    var view = LegacyTableBuilder.Table(canvas.Transform, "Table", new Vector2(600, 600), vertical: true);
    view.Object.AddComponent<RectMask2D>();
    var template = LegacyTableBuilder.CellTemplate<LabelCell>(canvas.Transform, "Row", "row");
    var templateRect = template.RectTransform;
    template.GetComponent<Image>()!.Color = new Color(0.1f, 0.6f, 0.9f, 1f);
    var labelObject = new SceneObject("Label");
    var labelRect = labelObject.AddComponent<RectTransform>();
    labelRect.SetParent(templateRect, false);
    labelRect.AnchorMin = Vector2.Zero;
    labelRect.AnchorMax = Vector2.One;
    labelRect.SizeDelta = Vector2.Zero;
    labelObject.AddComponent<Text>().FontSize = 28;
    template.label = labelObject.GetComponent<Text>();

    labels = view.Object.AddComponent<LabelSource>();
    labels.template = template;
    // Built once up front, so binding a row while scrolling assigns an existing string instead of
    // allocating one.
    labels.labels = Enumerable.Range(0, rows).Select(i => "Row " + i).ToArray();
    labels.size = new Vector2(600, rowHeight);
    // Must be set before the caller's ReloadData, as the rows come from this handler.
    view.tableViewHandler = labels;
    return view;
}

sealed class LabelCell : QPTableViewCell
{
    public Text? label;
}

sealed class LabelSource : QPTableViewHandler
{
    public LabelCell? template;
    public string[] labels = Array.Empty<string>();
    public Vector2 size;
    public int Made;

    public override int GetNumberOfRows(QPTableView tableView) => labels.Length;
    public override Vector2 GetSizeForRowAtIndex(QPTableView tableView, int index) => size;

    public override QPTableViewCell? GetCellForRowAtIndex(QPTableView tableView, int index)
    {
        // Checked before the dequeue, which may change the pool; the key must match the one given
        // to the template in BuildTable.
        if (tableView.PooledCount("row") == 0) Made++;
        var cell = tableView.DequeueCellWithTemplate(template!, index);
        cell.label!.Value = labels[index];
        return cell;
    }
}
