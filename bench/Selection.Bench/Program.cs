using System.Diagnostics;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

// The selection screen's ride tab with every ride owned, headless, booted through the real menu: the list is scrolled
// by one row per frame, end to end and back. Each frame is timed twice: the scroll itself (the recycling list swaps a
// cell and fills it) and the whole frame with the UI's draw preparation; allocations are counted after a warm-up
// pass. A still list gives the frame cost without scrolling. Goals: UI cost under 1 ms a frame, no steady allocation.
Log.ConsoleLevel = LogLevel.Warning;
const int Passes = 40;
var dir = Directory.CreateTempSubdirectory("selection-bench").FullName;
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
    host.StepSeconds(2f);
    var save = GameController.PlayerData;
    save.RideUnlocks.UnlockAllRides("Bench", "Bench");
    host.StepSeconds(2f);
    var menuOnly = Measure(600, null);
    if (!SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false)) throw new InvalidOperationException("no selection screen");
    var screen = MainMenuViewControllerReferencer.SelectionViewController!;
    if (!host.StepUntil(() => screen.currentVisualData != null && screen.NavigationController?.IsInTransition == false, 600))
        throw new InvalidOperationException("the selection screen did not come up");
    host.StepSeconds(1.5f);
    var table = screen.tableView!;
    var list = table.enhancedScroller!;
    int rows = table.selectables.Count;
    float row = table.rideCellViewSize + list.spacing;

    // One row per frame over the whole list and back, the first pass warming the pools and the picture cache.
    int framesPerPass = 2 * (int)MathF.Ceiling(list.ScrollSize / row);
    Measure(framesPerPass, f => Scroll(f));
    // Still frames: the cost of the screen without scrolling.
    var still = Measure(600, null);
    var scrolling = Measure(framesPerPass * Passes, f => Scroll(f));

    Console.WriteLine($"Selection.Bench: ride tab with {rows} rides, {list.ActiveCellViews.Count} cells in view, one row ({row:0} units) per frame, {framesPerPass * Passes} frames, Release");
    Console.WriteLine(FormattableString.Invariant($"  scroll step (list swap + cell fill): mean {scrolling.ScrollMeanUs:0.0} us, worst {scrolling.ScrollWorstUs:0.0} us"));
    Console.WriteLine(FormattableString.Invariant($"  whole frame with UI draw preparation: mean {scrolling.FrameMeanUs / 1000:0.000} ms, p99 {scrolling.FrameP99Us / 1000:0.000} ms, worst {scrolling.FrameWorstUs / 1000:0.000} ms (still list: mean {still.FrameMeanUs / 1000:0.000} ms)"));
    Console.WriteLine(FormattableString.Invariant($"  UI cost of scrolling per frame (scroll step + frame above the still list): {(Math.Max(0, scrolling.FrameMeanUs - still.FrameMeanUs) + scrolling.ScrollMeanUs) / 1000:0.000} ms (goal: under 1 ms)"));
    Console.WriteLine(FormattableString.Invariant($"  allocated while scrolling: {scrolling.Bytes} bytes over {framesPerPass * Passes} frames ({(double)scrolling.Bytes / (framesPerPass * Passes):0.0} B/frame, {scrolling.ScrollBytes} bytes of them in the scroll steps; goal: none); still: {still.Bytes} bytes over 600 frames; the main menu before: {menuOnly.Bytes} bytes over 600 frames, mean frame {menuOnly.FrameMeanUs / 1000:0.000} ms"));

    void Scroll(int frame)
    {
        int step = frame % framesPerPass;
        int half = framesPerPass / 2;
        float position = (step < half ? step : framesPerPass - step) * row;
        list.ScrollPosition = position;
    }

    Result Measure(int frames, Action<int>? scroll)
    {
        var frameUs = new List<double>(frames);
        double scrollTotal = 0, scrollWorst = 0;
        long scrollBytes = 0;
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (scroll != null)
            {
                long sb = GC.GetAllocatedBytesForCurrentThread();
                scroll(f);
                scrollBytes += GC.GetAllocatedBytesForCurrentThread() - sb;
                double s = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                scrollTotal += s;
                scrollWorst = Math.Max(scrollWorst, s);
            }
            long t1 = Stopwatch.GetTimestamp();
            host.Step();
            ui.PrepareDrawForBench();
            frameUs.Add((Stopwatch.GetTimestamp() - t1) * 1e6 / Stopwatch.Frequency);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        frameUs.Sort();
        return new Result(frameUs.Average(), frameUs[(int)(frameUs.Count * 0.99)], frameUs[^1], scrollTotal / frames, scrollWorst, bytes, scrollBytes);
    }
}
finally
{
    if (Directory.Exists(dir)) Directory.Delete(dir, true);
}

internal readonly record struct Result(double FrameMeanUs, double FrameP99Us, double FrameWorstUs, double ScrollMeanUs, double ScrollWorstUs, long Bytes, long ScrollBytes);
