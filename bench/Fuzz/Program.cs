using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Platform;
using Fuzz;

// Fuzzes the save loader, the data-sheet parser, the binary object reader, the server's request parsing, track
// files, shared-level uploads through to the race's first frames, ghost recordings, the device's and the preferences' files
// with seeded random inputs and mutations of valid ones; prints per parser the inputs tried, how they went,
// the unhandled exceptions (grouped by kind and place, each first input written to the output folder) and
// the slowest input. Usage: [--count N] [--seed S] [--only save|sheet|binary|server|track|upload|ghost|device|prefs|daily] [--out DIR]
// [--replay FILE] (runs one saved input of the --only parser three times, with its outcome and times).
int count = 10_000, seed = 20261218;
string? only = null, replay = null;
string output = Path.Combine(Path.GetTempPath(), "kz-fuzz");
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--count": count = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--only": only = args[i + 1]; break;
        case "--out": output = args[i + 1]; break;
        case "--replay": replay = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
Directory.CreateDirectory(output);
Log.ConsoleEnabled = false;
var sheetPath = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
var makers = new (string key, Func<Target> make)[]
{
    ("save", () => new SaveTarget()),
    ("sheet", () => new SheetTarget(sheetPath)),
    ("binary", () => new BinaryTarget()),
    ("server", () => new ServerTarget(sheetPath)),
    ("track", () => new TrackFileTarget()),
    ("upload", () => new UserLevelTarget(sheetPath)),
    ("ghost", () => new GhostTarget()),
    ("device", () => new DeviceFileTarget()),
    ("prefs", () => new PrefsFileTarget()),
    ("daily", () => new DailyReplyTarget(sheetPath)),
};

Console.WriteLine($"Fuzz: seed {seed}, {count} inputs per parser (half random, half mutated), findings in {output}");
int totalUnhandled = 0;
foreach (var (key, make) in makers)
{
    if (only != null && only != key) continue;
    using var target = make();
    if (replay != null)
    {
        var input = File.ReadAllBytes(replay);
        for (int r = 0; r < 3; r++)
        {
            var begin = Stopwatch.GetTimestamp();
            string stage = "";
            try { Console.WriteLine($"{target.Name}: {target.Run(input, out stage)} in {Stopwatch.GetElapsedTime(begin).TotalMilliseconds:F2} ms"); }
            catch (Exception e) { Console.WriteLine($"{target.Name}: unhandled at {stage}: {e}"); }
        }
        continue;
    }
    // The seeds once, untimed, so that the first inputs do not carry the start-up of the code under test.
    foreach (var warm in target.Seeds)
    {
        try { target.Run(warm, out _); }
        catch (Exception e) { Console.WriteLine($"  a seed of {target.Name} fails: {e.GetType().Name}: {e.Message}"); }
    }
    // A stable hash of the parser's name (string hash codes differ per process), so that a seed repeats a run.
    var mutator = new Mutator(seed ^ key.Aggregate(17, (h, c) => unchecked(h * 31 + c)));
    var outcomes = new int[3];
    var findings = new Dictionary<string, (int count, int firstInput)>();
    double slowest = -1;
    int slowestIndex = -1;
    byte[] slowestInput = Array.Empty<byte>();
    var durations = new double[count];
    var watch = Stopwatch.StartNew();
    for (int n = 0; n < count; n++)
    {
        bool random = n % 2 == 0;
        var input = random ? target.RandomInput(mutator) : target.Mutate(mutator, target.Seeds[mutator.Next(target.Seeds.Count)]);
        var begin = Stopwatch.GetTimestamp();
        Outcome outcome;
        string stage = "";
        try
        {
            outcome = target.Run(input, out stage);
        }
        catch (Exception e)
        {
            outcome = Outcome.Unhandled;
            var place = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
            var finding = $"{stage}: {e.GetType().Name}: {Shorten(e.Message, 160)}\n      {place}";
            if (findings.TryGetValue(finding, out var seen)) findings[finding] = (seen.count + 1, seen.firstInput);
            else
            {
                findings[finding] = (1, n);
                File.WriteAllBytes(Path.Combine(output, $"{key}-unhandled-{findings.Count}.bin"), input);
            }
        }
        var ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        outcomes[(int)outcome]++;
        durations[n] = ms;
        if (ms > slowest) (slowest, slowestIndex, slowestInput) = (ms, n, input);
    }
    watch.Stop();
    File.WriteAllBytes(Path.Combine(output, $"{key}-slowest.bin"), slowestInput);
    int unhandled = outcomes[(int)Outcome.Unhandled];
    totalUnhandled += unhandled;
    Console.WriteLine($"{target.Name}: {count} inputs in {watch.Elapsed.TotalSeconds:F1} s: {outcomes[(int)Outcome.Read]} read, "
        + $"{outcomes[(int)Outcome.Refused]} refused, {unhandled} unhandled exceptions");
    foreach (var (finding, (times, first)) in findings.OrderByDescending(f => f.Value.count))
        Console.WriteLine($"  {times} x (first input #{first}) {finding}");
    Array.Sort(durations);
    Console.WriteLine($"  per input: p50 {durations[count / 2]:F2} ms, p99 {durations[Math.Min(count - 1, count * 99 / 100)]:F2} ms; "
        + $"heap after the run {GC.GetTotalMemory(forceFullCollection: true) / (1024 * 1024)} MB");
    Console.WriteLine($"  slowest: input #{slowestIndex} ({(slowestIndex % 2 == 0 ? "random" : "mutated")}, {slowestInput.Length} bytes), {slowest:F2} ms: {Preview(slowestInput)}");
}
Console.WriteLine(totalUnhandled == 0 ? "goal: 0 unhandled exceptions: met" : $"goal: 0 unhandled exceptions: missed ({totalUnhandled})");
return totalUnhandled == 0 ? 0 : 1;

static string Shorten(string text, int length) => text.Length <= length ? text : text[..length] + "...";

static string Preview(byte[] input)
{
    var text = new StringBuilder();
    foreach (var b in input.Take(100)) text.Append(b is >= 32 and < 127 ? (char)b : '.');
    return text + (input.Length > 100 ? "..." : "");
}
