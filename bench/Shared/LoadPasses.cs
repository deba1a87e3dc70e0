using System.Collections.Concurrent;
using System.Diagnostics;

namespace LoadShared;

/// <summary>
/// The passes of a load program and their report: simulated players that pause 200 to 600 ms between calls as
/// people tapping through the screens do (the goal: no errors, p99 under <see cref="GoalP99Ms"/>), then players
/// that call again at once (the most the backend answers; latency there is queueing). With several targets the
/// second pass runs on one of them first, and the goal is that all of them serve at least twice its requests
/// per second. A pass lasts at least <see cref="MinPassSeconds"/>: each player starts its workload again until
/// then. Each pass reports requests per second, p50/p99/max latency, the latency of each path and the errors, and
/// with <see cref="StoreProcessorTime"/> the store's processor time per request.
/// </summary>
public sealed class LoadPasses
{
    public const double GoalP99Ms = 50;

    /// <summary>The shortest pass: long enough to measure a rate and a p99.</summary>
    public const double MinPassSeconds = 10;

    private readonly LoadTargets targets;
    private readonly Func<int, HttpClient[]> connections;
    private readonly List<double>?[] latencies;
    private readonly List<string>?[] failures;
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> byPath = new();
    private readonly int[] repeats;

    /// <param name="clients">The players of a pass.</param>
    /// <param name="slots">Client numbers in use (at least <paramref name="clients"/>: a warm-up player may have one past them).</param>
    /// <param name="workload">What a player does, for the report ("5 rounds (...)").</param>
    /// <param name="connections">The connections of every client slot to the first n targets (n = the argument).</param>
    public LoadPasses(LoadTargets targets, int clients, int slots, string workload, Func<int, HttpClient[]> connections)
    {
        this.targets = targets;
        this.connections = connections;
        Clients = clients;
        Workload = workload;
        latencies = new List<double>?[slots];
        failures = new List<string>?[slots];
        repeats = new int[slots];
        All = connections(Math.Max(1, targets.Urls.Count));
        Http = All;
    }

    public int Clients { get; }

    public string Workload { get; }

    /// <summary>The connections of every client to all targets.</summary>
    public HttpClient[] All { get; }

    /// <summary>The connections of the pass running now.</summary>
    public HttpClient[] Http { get; private set; }

    /// <summary>0 for the warm-up, then 1, 2, ... for the passes in turn.</summary>
    public int Pass { get; private set; }

    /// <summary>How often a client's workload ran before in this pass (0 for its first run).</summary>
    public int Repeat(int client) => repeats[client];

    /// <summary>The processor time the store's server has used so far, or null when it cannot be read (then not reported).</summary>
    public Func<TimeSpan?>? StoreProcessorTime { get; set; }

    /// <summary>A player's pause before its next call in a paced pass.</summary>
    public static Task Think(Random random, bool paced) => paced ? Task.Delay(random.Next(200, 600)) : Task.CompletedTask;

    /// <summary>Starts a client's record of a pass (a run of its workload again in the same pass adds to it).</summary>
    public void Begin(int client, int expectedCalls)
    {
        latencies[client] ??= new List<double>(expectedCalls);
        failures[client] ??= new List<string>();
    }

    /// <summary>One answered call (a client's calls come one after another, so a client's lists are its own).</summary>
    public void Record(int client, string path, double milliseconds)
    {
        latencies[client]!.Add(milliseconds);
        byPath.GetOrAdd(path, _ => new()).Add(milliseconds);
    }

    public void Fail(int client, string error) => failures[client]!.Add(error);

    /// <summary>Runs the warm-up (not counted), then the passes; true when every goal was met.</summary>
    public async Task<bool> RunAsync(Func<Task> warmUp, Func<int, bool, Task> player)
    {
        await warmUp();
        Array.Clear(latencies);
        Array.Clear(failures);
        Pass++;
        int count = targets.Urls.Count;
        var passes = count > 1 ? new (bool paced, int targetCount)[] { (true, count), (false, 1), (false, count) }
            : new (bool paced, int targetCount)[] { (true, count), (false, count) };
        bool ok = true;
        double oneRate = 0, allRate = 0;
        foreach (var (paced, targetCount) in passes)
        {
            Array.Clear(latencies);
            Array.Clear(failures);
            Array.Clear(repeats);
            byPath.Clear();
            Http = targetCount == count ? All : connections(targetCount);
            // Fresh connections are opened before the clock starts, as the warm-up opened the others.
            if (Http != All) await Task.WhenAll(Http.Select(OpenAsync));
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var storeBefore = StoreProcessorTime?.Invoke();
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
            {
                do
                {
                    await player(i, paced);
                    repeats[i]++;
                }
                while (clock.Elapsed.TotalSeconds < MinPassSeconds);
            })));
            clock.Stop();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            var storeCpu = storeBefore is { } before && StoreProcessorTime?.Invoke() is { } after ? after - before : (TimeSpan?)null;
            string where = count > 1 ? $" on {targetCount} instance{(targetCount > 1 ? "s" : "")}" : "";
            var (met, rate) = Report((paced ? "paced (200-600 ms between calls)" : "back to back (saturation)") + where, clock.Elapsed, cpu, storeCpu, goal: paced && count <= 1);
            ok &= met;
            if (!paced && targetCount == 1) oneRate = rate;
            else if (!paced) allRate = rate;
            if (Http != All) foreach (var c in Http) c.Dispose();
            Http = All;
            Pass++;
        }
        if (count > 1) ok &= LoadTargets.ReportScaling(oneRate, allRate, count);
        return ok;
    }

    /// <summary>Opens a client's connection with one call (a failure here shows again in the pass).</summary>
    private static async Task OpenAsync(HttpClient client)
    {
        try
        {
            using var reply = await client.GetAsync("");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
        }
    }

    /// <summary>
    /// Prints a pass; the p99 goal is judged on paced players against one server (with several, the pass's goal is
    /// no errors, and the scaling line judges their rate).
    /// </summary>
    private (bool met, double rate) Report(string title, TimeSpan elapsed, TimeSpan cpu, TimeSpan? storeCpu, bool goal)
    {
        var all = latencies.Where(l => l != null).SelectMany(l => l!).Order().ToArray();
        var errors = failures.Where(f => f != null).SelectMany(f => f!).ToArray();
        double rate = all.Length / elapsed.TotalSeconds;
        Console.WriteLine($"{title}: {Clients} clients x {Workload}, {all.Length} requests in {elapsed.TotalSeconds:F2} s");
        Console.WriteLine(all.Length == 0 ? $"  no answered requests, errors {errors.Length}"
            : $"  {rate:F0} requests/s, p50 {Percentile(all, 0.50):F1} ms, p99 {Percentile(all, 0.99):F1} ms, max {all[^1]:F1} ms, errors {errors.Length}; "
            + $"CPU of this process {cpu.TotalMilliseconds / all.Length:F2} ms per request"
            + (storeCpu is { } db ? $"; database processor time {db.TotalMilliseconds / all.Length:F3} ms per request" : ""));
        foreach (var (path, times) in byPath.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var sorted = times.Order().ToArray();
            Console.WriteLine($"  {path,-38} {sorted.Length,6} requests, p50 {Percentile(sorted, 0.50):F1} ms, p99 {Percentile(sorted, 0.99):F1} ms");
        }
        foreach (var e in errors.GroupBy(e => e).Take(5)) Console.WriteLine($"  error x{e.Count()}: {e.Key}");
        bool met = errors.Length == 0 && all.Length > 0 && (!goal || Percentile(all, 0.99) < GoalP99Ms);
        if (goal) Console.WriteLine(met ? $"  goal met (0 errors, p99 < {GoalP99Ms} ms)" : $"  GOAL MISSED (0 errors, p99 < {GoalP99Ms} ms)");
        else if (!met) Console.WriteLine("  ERRORS");
        return (met, rate);
    }

    public static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Max(0, Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1))];
}
