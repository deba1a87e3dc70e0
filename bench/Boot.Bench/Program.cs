using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Process start to the menu being up (menu active, launch scene gone), headless: the program itself
// reports the seconds since its process started; the harness also times the whole process.
const int Runs = 7;
var dll = Path.Combine(AppContext.BaseDirectory, "KelvanZorra.dll");
var pattern = new Regex(@"menu active at frame (\d+), ([\d.]+) s after process start");

Console.WriteLine($"Boot.Bench: {Runs} runs each, headless, Release");
foreach (var (label, reuseFolder) in new[] { ("fresh data folder", false), ("second start", true) })
{
    var reported = new List<double>();
    var wall = new List<double>();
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
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
    reported.Sort();
    wall.Sort();
    Console.WriteLine(FormattableString.Invariant(
        $"{label,-18} process start -> menu: median {reported[Runs / 2]:0.000} s, best {reported[0]:0.000} s, worst {reported[^1]:0.000} s ({frames} frames); whole process median {wall[Runs / 2]:0.000} s (goal: under 1.5 s)"));
}

static string Run(string dll, string dataDir)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { dll, "--headless", "--until-menu", "--frames", "5000", "--data-dir", dataDir }) info.ArgumentList.Add(a);
    using var process = Process.Start(info)!;
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    return stdout.Result + stderr.Result;
}
