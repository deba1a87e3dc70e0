using System.Diagnostics;
using System.Text;
using Backend;
using Content.TrackData;
using Game.Core.Web;
using Game.Editor;
using Game.Editor.Sharing;

// 200 simulated players sharing levels against the stand-in backend on loopback, all at once, with the
// records and wire form the game sends: each round uploads a level, lists the New and Top rated levels,
// downloads its own level and a listed one by code, and rates the listed one. Two passes: players that
// pause 200 to 600 ms between calls (the goal: no errors), then players that call again at once (the most
// the backend answers). Reports requests per second, p50/p99 latency and errors of each.
//   dotnet run -c Release --project bench/SharedLevels.Load
const int Clients = 200;
const int Rounds = 3;

var folder = Path.Combine(Path.GetTempPath(), "kz-ucl-load-" + Guid.NewGuid().ToString("N"));
var server = await BackendServer.StartAsync(folder, 0);
server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
await server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0");
// The simulated players share one loopback address and call faster than a player would: the bench measures what
// the backend answers, so the per-client limits of uploads and votes are lifted here.
var unlimited = () => new ClientRateLimit(1_000_000, TimeSpan.FromMilliseconds(1));
server.UserLevels.Uploads = unlimited();
server.UserLevels.AddressUploads = unlimited();
server.UserLevels.Votes = unlimited();
server.UserLevels.AddressVotes = unlimited();
var level = SharedLevelSeeds.LevelTexts().First().level;

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
var latencies = new List<double>[Clients];
var failures = new List<string>[Clients];

async Task<string?> Call(int client, string path, BaseRequest record, bool get = false)
{
    var started = Stopwatch.GetTimestamp();
    HttpResponseMessage reply;
    try
    {
        reply = get
            ? await http.GetAsync(server.BaseUrl + "/" + path + record.GetUrlParameterString(HttpRequestMethod.GET))
            : await http.PostAsync(server.BaseUrl + "/" + path, new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, record), Encoding.UTF8, "application/json"));
    }
    catch (HttpRequestException e)
    {
        failures[client].Add(path + ": " + e.Message);
        return null;
    }
    var text = await reply.Content.ReadAsStringAsync();
    latencies[client].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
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
    var creator = "load-player-" + client;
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

// One warm-up player (not counted), then all of them at once.
await Player(0, paced: false);
var ok = true;
foreach (var paced in new[] { true, false })
{
    Array.Clear(latencies);
    Array.Clear(failures);
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(() => Player(i, paced))));
    clock.Stop();
    ok &= Report(paced ? "paced (200-600 ms between calls)" : "back to back (saturation)", clock.Elapsed);
}
await server.DisposeAsync();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return ok ? 0 : 1;

bool Report(string title, TimeSpan elapsed)
{
    var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
    var errors = failures.SelectMany(f => f).ToArray();
    double Percentile(double p) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
    Console.WriteLine($"{title}: {Clients} clients x {Rounds} rounds (upload, list, download own and listed, rate), {all.Length} requests in {elapsed.TotalSeconds:F2} s");
    Console.WriteLine($"  {all.Length / elapsed.TotalSeconds:F0} requests/s, p50 {Percentile(0.50):F1} ms, p99 {Percentile(0.99):F1} ms, max {all[^1]:F1} ms, errors {errors.Length}");
    foreach (var e in errors.GroupBy(e => e).Take(5)) Console.WriteLine($"  error x{e.Count()}: {e.Key}");
    return errors.Length == 0;
}
