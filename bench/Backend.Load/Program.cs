using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;

// The stand-in backend under load: N clients, each with its own device and token, run M mixed requests one
// after another (save upload and download, sheet version check and download, the track-pieces version
// check) against one embedded server. Prints requests per second, the p50/p99/max latency and the errors
// (a failed exchange or an envelope with an error). Usage: [clients] [requests per client]; default 200 x 20.
int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
int perClient = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
const double GoalP99Ms = 50;

var sheetPath = Path.Combine(AppContext.BaseDirectory, "datasheet_initial.json");
var dir = Path.Combine(Path.GetTempPath(), "kz-backend-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
try
{
    await using var server = await BackendServer.StartAsync(dir, 0, File.Exists(sheetPath) ? sheetPath : null);
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        BaseAddress = new Uri(server.BaseUrl + "/"),
        Timeout = TimeSpan.FromSeconds(30),
    };
    var save = SampleSave();
    Console.WriteLine($"Backend.Load: sheet {(File.Exists(sheetPath) ? new FileInfo(sheetPath).Length : 0)} bytes, save {Encoding.UTF8.GetByteCount(save)} bytes");

    await Run("warm-up, 20 clients x 10", server, http, save, 20, 10, report: false);
    await Run("1 client x 200", server, http, save, 1, 200, report: true);
    var (errors, p99) = await Run($"{clients} clients x {perClient}", server, http, save, clients, perClient, report: true);
    Console.WriteLine($"goal: 0 errors, p99 < {GoalP99Ms} ms: {(errors == 0 && p99 < GoalP99Ms ? "met" : "missed")}");
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

static async Task<(int errors, double p99)> Run(string label, BackendServer server, HttpClient http, string save, int clients, int perClient, bool report)
{
    var tokens = Enumerable.Range(0, clients).Select(i => server.IssueToken("load-" + label.GetHashCode().ToString("x", CultureInfo.InvariantCulture) + "-" + i)).ToArray();
    var latencies = new double[clients * perClient];
    int errors = 0;
    var firstErrors = new List<string>();
    var start = new TaskCompletionSource();
    var watch = new Stopwatch();
    var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        await start.Task;
        for (int r = 0; r < perClient; r++)
        {
            var begin = Stopwatch.GetTimestamp();
            string? error;
            try
            {
                error = await Exchange(http, r, tokens[c], save);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                error = e.GetType().Name + ": " + e.Message;
            }
            latencies[c * perClient + r] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            if (error != null)
            {
                Interlocked.Increment(ref errors);
                lock (firstErrors) if (firstErrors.Count < 5) firstErrors.Add(error);
            }
        }
    })).ToArray();
    watch.Start();
    start.SetResult();
    await Task.WhenAll(tasks);
    watch.Stop();
    Array.Sort(latencies);
    double p50 = Percentile(latencies, 0.50), p99 = Percentile(latencies, 0.99);
    if (report)
    {
        Console.WriteLine($"{label}: {latencies.Length} requests in {watch.Elapsed.TotalSeconds:F2} s, {latencies.Length / watch.Elapsed.TotalSeconds:F0} requests/s, "
            + $"p50 {p50:F1} ms, p99 {p99:F1} ms, max {latencies[^1]:F1} ms, errors {errors}");
        foreach (var e in firstErrors) Console.WriteLine("  error: " + e);
    }
    return (errors, p99);
}

// The mix of one client: an upload first, then downloads, sheet checks, sheet downloads, version checks
// and further uploads in turn (4 of each in 20 requests).
static async Task<string?> Exchange(HttpClient http, int index, string token, string save)
{
    HttpResponseMessage reply = (index % 5) switch
    {
        0 => await http.PostAsync("playerdata/", Json(new JsonObject { ["LoginToken"] = token, ["json"] = save })),
        1 => await http.GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(token)),
        2 => await http.PostAsync("datasheet/versionwithidentifier", Json(new JsonObject
        { ["LoginToken"] = "", ["AppVersion"] = "2.50.0", ["LanguageId"] = "", ["DatasheetIdentifier"] = "default" })),
        3 => await http.PostAsync("datasheet/getspecificsheet", Json(new JsonObject { ["LoginToken"] = "", ["AppVersion"] = "2.50.0", ["Identifier"] = "default" })),
        _ => await http.GetAsync("settings/trackpiecesgameversion?data=2.50.0"),
    };
    using (reply)
    {
        var text = await reply.Content.ReadAsStringAsync();
        if (reply.StatusCode != HttpStatusCode.OK) return $"request {index % 5}: HTTP {(int)reply.StatusCode} {text}";
        try
        {
            var envelope = JsonNode.Parse(text);
            return envelope?["result"]?.GetValue<string>() == "success" ? null : $"request {index % 5}: {text}";
        }
        catch (JsonException)
        {
            return $"request {index % 5}: no envelope: {text}";
        }
    }
}

static StringContent Json(JsonObject record) => new(record.ToJsonString(), Encoding.UTF8, "application/json");

static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

// A grown save: 100 level records, 40 rides, 40 characters, a few lists of counters (about 20 KB).
static string SampleSave()
{
    var levels = new JsonArray();
    for (int i = 1; i <= 100; i++)
        levels.Add(new JsonObject { ["levelIdentifier"] = i, ["highScore"] = 1000 * i, ["fastestTime"] = 30 + i * 0.37, ["didCollectDiamond"] = i % 3 == 0,
            ["levelFinishedBefore"] = true, ["starsGained"] = i % 4, ["previousStarsGained"] = i % 4, ["starsUnlocked"] = i % 2 == 0 });
    var rides = new JsonArray();
    var characters = new JsonArray();
    for (int i = 0; i < 40; i++)
    {
        rides.Add(new JsonObject { ["identifier"] = "RI_Ride_" + i, ["statOneUpgradeCounter"] = i % 5, ["statTwoUpgradeCounter"] = i % 3,
            ["statThreeUpgradeCounter"] = 1, ["statFourUpgradeCounter"] = 0 });
        characters.Add(new JsonObject { ["identifier"] = "CH_Character_" + i });
    }
    return new JsonObject
    {
        ["PlayerDataGameVersion"] = "2.50.0",
        ["LoginToken"] = "",
        ["didPlayTutorial"] = true,
        ["CharacterUnlocks"] = new JsonObject { ["playerCharacterUnlocks"] = characters },
        ["RideUnlocks"] = new JsonObject { ["playerRideUnlocks"] = rides, ["unlockableRides"] = new JsonArray() },
        ["LevelScores"] = new JsonObject { ["levelScores"] = levels },
        ["Currencies"] = new JsonObject { ["currencyData"] = new JsonObject { ["goldAmount"] = 12345, ["diamondAmount"] = 67 } },
        ["timesApplicationStarted"] = 42,
    }.ToJsonString();
}
