using System.Diagnostics;
using System.Text;
using Backend;
using Content.TrackData;
using Game.Core.Web;
using Game.Editor;
using Game.Editor.Sharing;
using LoadShared;

// Simulated players (200 unless --clients says) sharing levels against the stand-in backend on loopback, or
// spread over running servers (--targets URL,URL,...), all at once, with the records and wire form the game
// sends: each round uploads a level, lists the New and Top rated levels, downloads its own level and a listed
// one by code, and rates the listed one. Two passes: players that pause 200 to 600 ms between calls (the goal:
// no errors, p99 under 50 ms), then players that call again at once (the most the backend answers). With
// several targets the second pass runs on one of them first, and the goal is that all of them serve at least
// twice its requests per second. Reports requests per second, p50/p99 latency and errors of each.
//   dotnet run -c Release --project bench/SharedLevels.Load [--clients N] [--targets URL,URL,...]
LoadTargets targets;
try { targets = LoadTargets.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
int Clients = targets.Clients ?? 200;
const int Rounds = 3;
const double GoalP99Ms = 50;

var folder = Path.Combine(Path.GetTempPath(), "kz-ucl-load-" + Guid.NewGuid().ToString("N"));
BackendServer? server = null;
if (!targets.Remote)
{
    server = await BackendServer.StartAsync(folder, 0, null, "127.0.0.1", targets.Store);
    server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
    await server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0");
    // The simulated players share one loopback address and call faster than a player would: the bench measures what
    // the backend answers, so the per-client limits of uploads and votes are lifted here. Against targets each
    // player calls from an address of its own and under ids of its own per pass, within the servers' limits.
    var unlimited = () => new ClientRateLimit(1_000_000, TimeSpan.FromMilliseconds(1));
    server.UserLevels.Uploads = unlimited();
    server.UserLevels.AddressUploads = unlimited();
    server.UserLevels.Votes = unlimited();
    server.UserLevels.AddressVotes = unlimited();
}
var level = SharedLevelSeeds.LevelTexts().First().level;

using var shared = server == null ? null : new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(server.BaseUrl + "/"),
};
HttpClient[] Connections(int targetCount) => targets.Remote
    ? Enumerable.Range(0, Clients).Select(c => LoadTargets.ClientFor(c, targets.UrlOf(c, targetCount))).ToArray()
    : Enumerable.Repeat(shared!, Clients).ToArray();
var all = Connections(targets.Urls.Count);
var http = all;
Console.WriteLine(targets.Remote ? $"SharedLevels.Load: {targets.Urls.Count} target(s): {string.Join(", ", targets.Urls)}" : $"SharedLevels.Load: embedded server {server!.BaseUrl} over {targets.StoreKind}");
var latencies = new List<double>[Clients];
var failures = new List<string>[Clients];
var byPath = new System.Collections.Concurrent.ConcurrentDictionary<string, System.Collections.Concurrent.ConcurrentBag<double>>();
var tag = Guid.NewGuid().ToString("N")[..8];
int pass = 0;

async Task<string?> Call(int client, string path, BaseRequest record, bool get = false)
{
    var started = Stopwatch.GetTimestamp();
    HttpResponseMessage reply;
    try
    {
        reply = get
            ? await http[client].GetAsync(path + record.GetUrlParameterString(HttpRequestMethod.GET))
            : await http[client].PostAsync(path, new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, record), Encoding.UTF8, "application/json"));
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        failures[client].Add(path + ": " + e.Message);
        return null;
    }
    var text = await reply.Content.ReadAsStringAsync();
    var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    latencies[client].Add(elapsed);
    byPath.GetOrAdd(path, _ => new()).Add(elapsed);
    var parsed = WebRequest<object>.ParseResponse((long)reply.StatusCode, text);
    if (parsed == null || !string.IsNullOrEmpty(parsed.Error)) failures[client].Add(path + ": " + (parsed?.Error ?? "unreadable reply"));
    return text;
}

async Task Player(int client, bool paced)
{
    var random = new Random(client);
    async Task Think() { if (paced) await Task.Delay(random.Next(200, 600)); }
    latencies[client] = new List<double>(Rounds * 6);
    failures[client] = new List<string>();
    var creator = $"load-{tag}-{pass}-{client}";
    for (int round = 0; round < Rounds; round++)
    {
        await Think();
        var uploaded = await Call(client, UserLevelSharing.UPLOAD_PATH, new UploadLevelRequest { LevelData = level, CreatorId = creator, AppVersion = "2.50.0" });
        var code = uploaded == null ? null : WebRequest<StringResponse>.ParseResponse(200, uploaded)?.content?.data;
        await Think();
        var type = round % 2 == 0 ? ListLevelRequest.ListRequestType.New : ListLevelRequest.ListRequestType.TopRated;
        var listed = await Call(client, UserLevelSharing.LIST_PATH, new ListLevelRequest { ListType = type, AppVersion = "2.50.0" });
        var views = listed == null ? null : WebRequest<UCLViewsResponse>.ParseResponse(200, listed)?.content?.views;
        await Think();
        if (code != null) await Call(client, UserLevelSharing.DOWNLOAD_PATH, new StringRequest { data = code }, get: true);
        var other = views != null && views.Count > 0 ? views[random.Next(views.Count)].UclId : null;
        if (other == null) continue;
        await Think();
        await Call(client, UserLevelSharing.DOWNLOAD_PATH, new StringRequest { data = other }, get: true);
        await Think();
        await Call(client, "ucl/rate", new RateLevelRequest { UserId = creator, UCLKey = other, IsRatedUp = random.Next(3) > 0 });
    }
}

// One warm-up player (not counted) on each server, then all of them at once.
await Task.WhenAll(Enumerable.Range(0, Math.Max(1, targets.Urls.Count)).Select(i => Player(i, paced: false)));
pass++;
var ok = true;
double oneRate = 0, allRate = 0;
var passes = targets.Urls.Count > 1 ? new (bool paced, int targetCount)[] { (true, targets.Urls.Count), (false, 1), (false, targets.Urls.Count) }
    : new (bool paced, int targetCount)[] { (true, targets.Urls.Count), (false, targets.Urls.Count) };
foreach (var (paced, targetCount) in passes)
{
    Array.Clear(latencies);
    Array.Clear(failures);
    byPath.Clear();
    http = targetCount == targets.Urls.Count ? all : Connections(targetCount);
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(() => Player(i, paced))));
    clock.Stop();
    string where = targets.Urls.Count > 1 ? $" on {targetCount} instance{(targetCount > 1 ? "s" : "")}" : "";
    var (met, rate) = Report((paced ? "paced (200-600 ms between calls)" : "back to back (saturation)") + where, clock.Elapsed, goal: paced);
    ok &= met;
    if (!paced && targetCount == 1) oneRate = rate;
    else if (!paced) allRate = rate;
    if (http != all) foreach (var c in http) c.Dispose();
    pass++;
}
if (targets.Urls.Count > 1) ok &= LoadTargets.ReportScaling(oneRate, allRate, targets.Urls.Count);
if (targets.Remote) foreach (var c in all) c.Dispose();
if (server != null) await server.DisposeAsync();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return ok ? 0 : 1;

(bool met, double rate) Report(string title, TimeSpan elapsed, bool goal)
{
    var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
    var errors = failures.SelectMany(f => f).ToArray();
    double Percentile(double p) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
    Console.WriteLine($"{title}: {Clients} clients x {Rounds} rounds (upload, list, download own and listed, rate), {all.Length} requests in {elapsed.TotalSeconds:F2} s");
    Console.WriteLine($"  {all.Length / elapsed.TotalSeconds:F0} requests/s, p50 {Percentile(0.50):F1} ms, p99 {Percentile(0.99):F1} ms, max {all[^1]:F1} ms, errors {errors.Length}");
    foreach (var (path, times) in byPath.OrderBy(p => p.Key))
    {
        var sorted = times.OrderBy(x => x).ToArray();
        Console.WriteLine($"  {path,-16} {sorted.Length,5} requests, p50 {sorted[sorted.Length / 2]:F1} ms, p99 {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]:F1} ms");
    }
    foreach (var e in errors.GroupBy(e => e).Take(5)) Console.WriteLine($"  error x{e.Count()}: {e.Key}");
    bool met = errors.Length == 0 && (!goal || Percentile(0.99) < GoalP99Ms);
    if (goal) Console.WriteLine(met ? $"  goal met (0 errors, p99 < {GoalP99Ms} ms)" : $"  GOAL MISSED (0 errors, p99 < {GoalP99Ms} ms)");
    else if (!met) Console.WriteLine("  ERRORS");
    return (met, all.Length / elapsed.TotalSeconds);
}
