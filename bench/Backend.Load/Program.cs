using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;
using LoadShared;

// The stand-in backend under load: N clients, each with its own device and token, run M mixed requests one
// after another (save upload and download, sheet version check and download, the track-pieces version
// check) against one embedded server, or spread over running servers (--targets), in the passes of
// LoadPasses (paced, then back to back). An error is a failed exchange or an envelope with an error.
// Usage: [clients] [requests per client] [--targets URL,URL,... --store CONNECTION] [--clients N]; default 200 x 20.
LoadTargets targets;
try
{
    targets = LoadTargets.Parse(args);
    if (targets.Remote && targets.Store == null) throw new ArgumentException("--targets needs --store (or KZ_BACKEND_STORE): the clients' tokens are issued into the targets' store");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
int clients = targets.Clients ?? (targets.Rest.Length > 0 ? int.Parse(targets.Rest[0], CultureInfo.InvariantCulture) : 200);
int perClient = targets.Rest.Length > 1 ? int.Parse(targets.Rest[1], CultureInfo.InvariantCulture) : 20;

var sheetPath = Path.Combine(AppContext.BaseDirectory, "datasheet_initial.json");
var dir = Path.Combine(Path.GetTempPath(), "kz-backend-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
bool met;
try
{
    // With targets, this in-process server only issues the clients' tokens into the targets' store: a token issued
    // by one instance is honoured by every other.
    await using var server = await targets.StartServerAsync(dir, File.Exists(sheetPath) ? sheetPath : null);
    if (server == null) return 2;
    using var shared = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        BaseAddress = new Uri(server.BaseUrl + "/"),
        Timeout = TimeSpan.FromSeconds(30),
    };
    HttpClient[] Connections(int targetCount) => targets.Remote
        ? Enumerable.Range(0, clients).Select(c => LoadTargets.ClientFor(c, targets.UrlOf(c, targetCount))).ToArray()
        : Enumerable.Repeat(shared, clients).ToArray();
    var save = SampleSave();
    Console.WriteLine($"Backend.Load: sheet {(File.Exists(sheetPath) ? new FileInfo(sheetPath).Length : 0)} bytes, save {Encoding.UTF8.GetByteCount(save)} bytes, "
        + (targets.Remote ? $"{targets.Urls.Count} target(s): {string.Join(", ", targets.Urls)}" : "embedded server " + server.BaseUrl + " over " + targets.StoreKind));

    var tag = Guid.NewGuid().ToString("N")[..8];
    var bodies = Enumerable.Range(0, clients).Select(i => new ClientBodies(server.IssueToken("load-" + tag + "-" + i), save)).ToArray();
    var passes = new LoadPasses(targets, clients, clients, $"{perClient} requests (an upload, then downloads, sheet checks, sheets, version checks and uploads in turn)", Connections)
    {
        StoreProcessorTime = StoreProcessorTime.Of(targets.Store),
    };

    async Task Player(int client, bool paced)
    {
        var random = new Random(client);
        passes.Begin(client, perClient);
        for (int r = 0; r < perClient; r++)
        {
            await LoadPasses.Think(random, paced);
            var begin = Stopwatch.GetTimestamp();
            string? error;
            try
            {
                error = await Exchange(passes.Http[client], r, bodies[client]);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                error = e.GetType().Name + ": " + e.Message;
            }
            passes.Record(client, Kinds[r % Kinds.Length], Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            if (error != null) passes.Fail(client, error);
        }
    }

    // Every client once (not counted), then the passes.
    met = await passes.RunAsync(() => Task.WhenAll(Enumerable.Range(0, clients).Select(i => Player(i, paced: false))), Player);
    if (targets.Remote) foreach (var c in passes.All) c.Dispose();
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
return met ? 0 : 1;

// The mix of one client: an upload first, then downloads, sheet checks, sheet downloads, version checks
// and further uploads in turn (4 of each in 20 requests).
static async Task<string?> Exchange(HttpClient http, int index, ClientBodies bodies)
{
    int kind = index % Kinds.Length;
    HttpResponseMessage reply = kind switch
    {
        0 => await Send(http, HttpMethod.Post, "playerdata/", bodies.upload),
        1 => await Send(http, HttpMethod.Get, bodies.downloadPath, null),
        2 => await Send(http, HttpMethod.Post, "datasheet/versionwithidentifier", ClientBodies.versionCheck),
        3 => await Send(http, HttpMethod.Post, "datasheet/getspecificsheet", ClientBodies.sheet),
        _ => await Send(http, HttpMethod.Get, "settings/trackpiecesgameversion?data=2.50.0", null),
    };
    using (reply)
    {
        // The reply is read into a pooled buffer and only its "result" is looked at, so the clients cost little.
        var stream = await reply.Content.ReadAsStreamAsync();
        var buffer = ArrayPool<byte>.Shared.Rent(256 * 1024);
        try
        {
            int length = 0, read;
            while ((read = await stream.ReadAsync(buffer.AsMemory(length))) > 0)
            {
                length += read;
                if (length == buffer.Length) return $"{Kinds[kind]}: reply larger than {buffer.Length} bytes";
            }
            if (reply.StatusCode != HttpStatusCode.OK) return $"{Kinds[kind]}: HTTP {(int)reply.StatusCode} {Encoding.UTF8.GetString(buffer, 0, length)}";
            return ResultOf(buffer.AsSpan(0, length)) == "success" ? null : $"{Kinds[kind]}: {Encoding.UTF8.GetString(buffer, 0, length)}";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

// The top-level "result" of an envelope, or null when the reply is no JSON object.
static string? ResultOf(ReadOnlySpan<byte> json)
{
    try
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isResult = reader.ValueTextEquals("result");
            reader.Read();
            if (isResult) return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            reader.Skip();
        }
        return null;
    }
    catch (JsonException)
    {
        return null;
    }
}

// Replies are streamed (not buffered by the client first) and read into a pooled buffer.
static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, byte[]? body) =>
    http.SendAsync(new HttpRequestMessage(method, path) { Content = body == null ? null : Json(body) }, HttpCompletionOption.ResponseHeadersRead);

static ByteArrayContent Json(byte[] body)
{
    var content = new ByteArrayContent(body);
    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json", "utf-8");
    return content;
}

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

partial class Program
{
    static readonly string[] Kinds = { "upload (playerdata/)", "download (playerdata)", "sheet version (versionwithidentifier)",
        "sheet (getspecificsheet)", "track pieces (trackpiecesgameversion)" };
}

/// <summary>The request bodies of one client, encoded once so that the clients cost the server little CPU.</summary>
sealed class ClientBodies(string token, string save)
{
    public readonly byte[] upload = Encoding.UTF8.GetBytes(new JsonObject { ["LoginToken"] = token, ["json"] = save }.ToJsonString());
    public readonly string downloadPath = "playerdata?LoginToken=" + Uri.EscapeDataString(token);
    public static readonly byte[] versionCheck = Encoding.UTF8.GetBytes(new JsonObject
        { ["LoginToken"] = "", ["AppVersion"] = "2.50.0", ["LanguageId"] = "", ["DatasheetIdentifier"] = "default" }.ToJsonString());
    public static readonly byte[] sheet = Encoding.UTF8.GetBytes(new JsonObject { ["LoginToken"] = "", ["AppVersion"] = "2.50.0", ["Identifier"] = "default" }.ToJsonString());
}
