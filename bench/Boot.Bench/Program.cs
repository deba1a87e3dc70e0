/*
 * Starts the game's dll as a child process for two cases, a data folder nothing has created yet
 * and one that an untimed run has already used, and takes the boot figures from the text the child
 * prints. Run returns that text, the pattern picks the figures out, and each case's lists are
 * sorted for median, best and worst. Output without the expected line throws and ends the bench,
 * while a missed goal is only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Process start to the menu being up (menu active, launch scene gone), headless: the program itself
// reports the seconds since its process started and its longest frame until then; the harness also times the
// whole process. Goal: the menu under 1.5 s after the process start, no boot frame over 100 ms.
const int Runs = 7;
const double GoalSeconds = 1.5, GoalFrameMs = 100;
var dll = Path.Combine(AppContext.BaseDirectory, "KelvanZorra.dll");
// For example, "menu active at frame 42, 1.234 s after process start, longest frame 56.7 ms (frame
// 3)" yields 42, 1.234, 56.7 and 3.
var pattern = new Regex(@"menu active at frame (\d+), ([\d.]+) s after process start, longest frame ([\d.]+) ms \(frame (\d+)\)");

Console.WriteLine($"Boot.Bench: {Runs} runs each, headless, Release");
foreach (var (label, reuseFolder) in new[] { ("fresh data folder", false), ("second start", true) })
{
    var reported = new List<double>();
    var wall = new List<double>();
    var worstFrames = new List<double>();
    var worstAt = new List<int>();
    int frames = 0;
    for (int i = 0; i < Runs; i++)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-boot-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (reuseFolder) Run(dll, dir);
            var watch = Stopwatch.StartNew();
            var output = Run(dll, dir);
            watch.Stop();
            var m = pattern.Match(output);
            if (!m.Success) throw new InvalidOperationException("the menu was not reached: " + output);
            frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            reported.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            wall.Add(watch.Elapsed.TotalSeconds);
            worstFrames.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            worstAt.Add(int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            // The child may fail before it creates the folder, hence the check.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
    // Each list is sorted on its own, so equal indexes no longer belong to the same run.
    reported.Sort();
    wall.Sort();
    var sortedWorst = worstFrames.OrderBy(f => f).ToList();
    // With 7 runs the median is index 3, the fourth sorted value; the frame count comes from the
    // last run alone.
    Console.WriteLine(FormattableString.Invariant(
        $"{label,-18} process start -> menu: median {reported[Runs / 2]:0.000} s, best {reported[0]:0.000} s, worst {reported[^1]:0.000} s ({frames} frames); whole process median {wall[Runs / 2]:0.000} s"));
    Console.WriteLine(FormattableString.Invariant(
        $"{"",-18} longest boot frame: median {sortedWorst[Runs / 2]:0.0} ms, best {sortedWorst[0]:0.0} ms, worst {sortedWorst[^1]:0.0} ms (at frames {string.Join(", ", worstAt.Distinct().Order())})"));
    bool met = reported[Runs / 2] < GoalSeconds && sortedWorst[Runs / 2] <= GoalFrameMs;
    Console.WriteLine(FormattableString.Invariant(
        $"{"",-18} {(met ? "goal met" : "GOAL MISSED")} (goal: menu under {GoalSeconds} s after the process start, no boot frame over {GoalFrameMs:0} ms; medians of {Runs} runs)"));
}

static string Run(string dll, string dataDir)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { dll, "--headless", "--until-menu", "--frames", "5000", "--data-dir", dataDir }) info.ArgumentList.Add(a);
    using var process = Process.Start(info)!;
    // Both pipes are drained while the child runs, since a full one would block it and WaitForExit
    // would never return.
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    return stdout.Result + stderr.Result;
}
