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
// one by code, and rates the listed one, in the passes of LoadPasses (paced, then back to back).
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

var folder = Path.Combine(Path.GetTempPath(), "kz-ucl-load-" + Guid.NewGuid().ToString("N"));
BackendServer? server = null;
if (!targets.Remote)
{
    server = await targets.StartServerAsync(folder, null);
    if (server == null) return 2;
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
var passes = new LoadPasses(targets, Clients, Clients, $"{Rounds} rounds (upload, list, download own and listed, rate)", Connections)
{
    StoreProcessorTime = StoreProcessorTime.Of(targets.Store),
};
Console.WriteLine(targets.Remote ? $"SharedLevels.Load: {targets.Urls.Count} target(s): {string.Join(", ", targets.Urls)}" : $"SharedLevels.Load: embedded server {server!.BaseUrl} over {targets.StoreKind}");
var tag = Guid.NewGuid().ToString("N")[..8];
// Each player's codes of its last uploads, by round.
var ownCodes = new string?[Clients, Rounds];

async Task<string?> Call(int client, string path, BaseRequest record, bool get = false)
{
    var started = Stopwatch.GetTimestamp();
    var http = passes.Http[client];
    HttpResponseMessage reply;
    try
    {
        reply = get
            ? await http.GetAsync(path + record.GetUrlParameterString(HttpRequestMethod.GET))
            : await http.PostAsync(path, new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, record), Encoding.UTF8, "application/json"));
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        passes.Fail(client, path + ": " + e.Message);
        return null;
    }
    var text = await reply.Content.ReadAsStringAsync();
    passes.Record(client, path, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    var parsed = WebRequest<object>.ParseResponse((long)reply.StatusCode, text);
    if (parsed == null || !string.IsNullOrEmpty(parsed.Error)) passes.Fail(client, path + ": " + (parsed?.Error ?? "unreadable reply"));
    return text;
}

async Task Player(int client, bool paced)
{
    var random = new Random(client);
    passes.Begin(client, Rounds * 6);
    var creator = $"load-{tag}-{passes.Pass}-{client}-{passes.Repeat(client)}";
    // Against targets a player's address keeps to the servers' upload limit: it uploads in the first run of its
    // workload in a pass and downloads those levels again in the runs after it.
    bool uploads = !targets.Remote || passes.Repeat(client) == 0;
    for (int round = 0; round < Rounds; round++)
    {
        await LoadPasses.Think(random, paced);
        string? code = ownCodes[client, round];
        if (uploads)
        {
            var uploaded = await Call(client, UserLevelSharing.UPLOAD_PATH, new UploadLevelRequest { LevelData = level, CreatorId = creator, AppVersion = "2.50.0" });
            code = ownCodes[client, round] = uploaded == null ? null : WebRequest<StringResponse>.ParseResponse(200, uploaded)?.content?.data;
        }
        await LoadPasses.Think(random, paced);
        var type = round % 2 == 0 ? ListLevelRequest.ListRequestType.New : ListLevelRequest.ListRequestType.TopRated;
        var listed = await Call(client, UserLevelSharing.LIST_PATH, new ListLevelRequest { ListType = type, AppVersion = "2.50.0" });
        var views = listed == null ? null : WebRequest<UCLViewsResponse>.ParseResponse(200, listed)?.content?.views;
        await LoadPasses.Think(random, paced);
        if (code != null) await Call(client, UserLevelSharing.DOWNLOAD_PATH, new StringRequest { data = code }, get: true);
        var other = views != null && views.Count > 0 ? views[random.Next(views.Count)].UclId : null;
        if (other == null) continue;
        await LoadPasses.Think(random, paced);
        await Call(client, UserLevelSharing.DOWNLOAD_PATH, new StringRequest { data = other }, get: true);
        await LoadPasses.Think(random, paced);
        await Call(client, "ucl/rate", new RateLevelRequest { UserId = creator, UCLKey = other, IsRatedUp = random.Next(3) > 0 });
    }
}

// One warm-up player (not counted) on each server, then all of them at once.
var ok = await passes.RunAsync(() => Task.WhenAll(Enumerable.Range(0, Math.Max(1, targets.Urls.Count)).Select(i => Player(i, paced: false))), Player);
if (targets.Remote) foreach (var c in passes.All) c.Dispose();
if (server != null) await server.DisposeAsync();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return ok ? 0 : 1;
