using System.Diagnostics;
using System.Text;
using Backend;
using Content.TrackData;
using Game.Core.Identifiers;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using LoadShared;

// Simulated players of one challenge day (200 unless --clients says) against the stand-in backend on loopback,
// or spread over running servers (--targets URL,URL,... with --store, the targets' store where the players'
// tokens are issued): each, all at once, runs rounds of matchmaking, an opponent's ghost download, a score
// submission with its ghost (16 KB of ghost bytes) and the leaderboard list, with the records and wire form the
// game sends, in the passes of LoadPasses (paced, then back to back). --ranked N stores N runs (with small ghosts)
// in each league of the day first, so that ranks and matchmaking meet a board of that size. Over PostgreSQL on
// this machine each pass also reports the database's processor time per request.
//   dotnet run -c Release --project bench/DailyChallenge.Load [ghost KB] [--clients N] [--ranked N] [--targets ... --store ...]
LoadTargets targets;
try
{
    targets = LoadTargets.Parse(args);
    if (targets.Remote && targets.Store == null) throw new ArgumentException("--targets needs --store (or KZ_BACKEND_STORE): the players' tokens are issued into the targets' store");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
int Clients = targets.Clients ?? 200;
const int Rounds = 5;
int GhostBytes = 16 * 1024, Ranked = 0;
for (int i = 0; i < targets.Rest.Length; i++)
{
    bool ranked = targets.Rest[i] == "--ranked" && i + 1 < targets.Rest.Length;
    var number = ranked ? targets.Rest[++i] : targets.Rest[i];
    if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value))
    {
        Console.Error.WriteLine($"expected a ghost size in KB or --ranked N, not \"{number}\"; " + LoadTargets.Usage);
        return 2;
    }
    if (ranked) Ranked = value;
    else GhostBytes = value * 1024;
}

var folder = Path.Combine(Path.GetTempPath(), "kz-daily-load-" + Guid.NewGuid().ToString("N"));
// With targets, this in-process server only issues the players' tokens into the targets' store.
var server = await targets.StartServerAsync(folder, Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json"));
if (server == null) return 2;
server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
var tag = Guid.NewGuid().ToString("N")[..8];
var tokens = Enumerable.Range(0, Clients + 1).Select(i => Uri.EscapeDataString(server.IssueToken("load-" + tag + "-" + i))).ToArray();
// A recording of a three-minute run, padded to the ghost size (bytes after a recording's last field are not read).
var recording = GhostText.StraightRun(2000f, 180f, "RI_Tube_Skin01", "CH_Surfer_Skin01");
var ghost = SerializedGhostData.ToJson(recording.Concat(Enumerable.Range(0, Math.Max(0, GhostBytes - recording.Length)).Select(i => (byte)(i * 31))).ToArray());
var leagues = Enum.GetValues<DailyChallengeLeague>();

using var shared = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients + 1, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(server.BaseUrl + "/"),
};
HttpClient[] Connections(int targetCount) => targets.Remote
    ? Enumerable.Range(0, Clients + 1).Select(c => LoadTargets.ClientFor(c, targets.UrlOf(c, targetCount))).ToArray()
    : Enumerable.Repeat(shared, Clients + 1).ToArray();
// Client number Clients is the warm-up player.
var passes = new LoadPasses(targets, Clients, Clients + 1, $"{Rounds} rounds (matchmaking, ghost download, submit with {GhostBytes / 1024} KB ghost, list)", Connections);
// The day the servers serve.
var day = targets.Remote ? await DayOf(passes.All[0]) : server.DailyChallenges.Today;
Console.WriteLine(targets.Remote ? $"DailyChallenge.Load: {targets.Urls.Count} target(s): {string.Join(", ", targets.Urls)}, day {day}" : $"DailyChallenge.Load: embedded server {server.BaseUrl} over {targets.StoreKind}, day {day}");
if (Ranked > 0)
{
    // Players of the day already ranked in every league, their scores spread over the range the simulated players reach.
    var started = Stopwatch.StartNew();
    var small = GhostText.FromBytes(GhostText.StraightRun(1000f, 120f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
    var random = new Random(7);
    for (int league = 0; league < leagues.Length; league++)
        for (int first = 0; first < Ranked; first += 1000)
            await server.DailyChallenges.Store.AddMissingRunsAsync(Enumerable.Range(first, Math.Min(1000, Ranked - first)).Select(i =>
                new DailyRun(day, league, $"ranked-{tag}-{i}", "Guest " + i, random.Next(100, 8000), -1f, "CH_Surfer_Skin01", "RI_Tube_Skin01", 5, 2, 2, 2, 2,
                    i % 4 == 0 ? small : "")).ToList());
    Console.WriteLine($"  {Ranked} runs stored in each of the {leagues.Length} leagues in {started.Elapsed.TotalSeconds:F1} s");
    // The database settles before the passes: the stored runs vacuumed and analysed and their pages written out,
    // so that the passes measure the requests, not the clean-up of the runs stored for them.
    if (targets.Store != null) StoreProcessorTime.Settle(targets.Store, "dc_runs", "dc_ghosts", "dc_rank_bands");
}
passes.StoreProcessorTime = StoreProcessorTime.Of(targets.Store);

// The submissions' wire text, made without its ghost and with the ghost's encoded form put in (the same bytes).
DailyChallengeLeaderboardScoreRequest Submission(int client, DailyChallengeLeague league, float score, string ghostText) => new()
{
    LoginToken = tokens[client], LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(league), Score = score,
    CharacterId = "CH_Surfer_Skin01", RideId = "RI_Tube_Skin01", PlayerLevel = 5, JSONGhostData = ghostText,
    statBalance = 2, statBoost = 2, statAcceleration = 2, statSpeed = 2, DayIdentifier = day, GameVersion = "2.50.0",
};
var submissions = new ReplyEnvelope.LargeTextBody(g => BaseRequest.GetDataString(HttpRequestMethod.POST, Submission(0, leagues[0], 500f, g)), ghost);

// A call as the game makes it; the reply is judged as the game judges it, read from its bytes (its content's
// text under contentKey, when asked for, is returned).
async Task<string?> Call(int client, string path, object? record, string? contentKey = null)
{
    var started = Stopwatch.GetTimestamp();
    var http = passes.Http[client];
    HttpResponseMessage reply;
    try
    {
        if (record == null) reply = await http.GetAsync(path);
        else
        {
            var body = record is byte[] bytes ? new ByteArrayContent(bytes) : new ByteArrayContent(Encoding.UTF8.GetBytes(BaseRequest.GetDataString(HttpRequestMethod.POST, (BaseRequest)record)));
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            reply = await http.PostAsync(path, body);
        }
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        passes.Fail(client, path + ": " + e.Message);
        return null;
    }
    var text = await reply.Content.ReadAsByteArrayAsync();
    passes.Record(client, path, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    if (ReplyEnvelope.Failure(text, contentKey, out var contentText) is { } error) passes.Fail(client, path + ": " + error);
    return contentText;
}

async Task Player(int client, bool paced)
{
    var random = new Random(client);
    passes.Begin(client, Rounds * 4 + 1);
    var league = leagues[client % leagues.Length];
    await LoadPasses.Think(random, paced);
    await Call(client, DailyChallengeProtocol.DOWNLOAD, null);
    for (int round = 0; round < Rounds; round++)
    {
        // Each submission beats the player's last one (a pass runs a player's rounds again until it has lasted long enough).
        float score = 500f + client % 100 + ((passes.Pass * 1000 + passes.Repeat(client)) * Rounds + round) * 0.25f;
        await LoadPasses.Think(random, paced);
        var opponent = await Call(client, DailyChallengeProtocol.MATCHMAKING, new DailyChallengeMatchmakingRequest
        {
            Score = score, MaxScore = score + 2500, League = league.ToString(), DayIdentifier = day, GameVersion = "2.50.0",
        }, contentKey: nameof(DailyChallengeMatchResponse.UserId));
        await LoadPasses.Think(random, paced);
        if (!string.IsNullOrEmpty(opponent))
            await Call(client, DailyChallengeProtocol.DOWNLOAD_GHOST, new DailyChallengeGhostRequest { UserId = opponent, League = league.ToString(), DayIdentifier = day });
        await LoadPasses.Think(random, paced);
        await Call(client, DailyChallengeProtocol.SUBMIT_SCORE, submissions.Bytes(g => BaseRequest.GetDataString(HttpRequestMethod.POST, Submission(client, league, score, g))));
        await LoadPasses.Think(random, paced);
        await Call(client, DailyChallengeProtocol.LIST, new DailyChallengeRetrieveScoresRequest
        {
            LoginToken = tokens[client], leaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(league), startRange = 0, endRange = 50,
            includeSelf = true, DayIdentifier = day, GameVersion = "2.50.0",
        });
    }
}

// One warm-up player (not counted) on each server, then all of them at once.
var ok = await passes.RunAsync(async () =>
{
    await Player(Clients, paced: false);
    await Task.WhenAll(Enumerable.Range(0, targets.Urls.Count).Where(i => i != Clients % targets.Urls.Count).Select(i => Player(i, paced: false)));
}, Player);
if (targets.Remote) foreach (var c in passes.All) c.Dispose();
// The store closes (and checkpoints) before its folder goes.
await server.DisposeAsync();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return ok ? 0 : 1;

static async Task<string> DayOf(HttpClient http)
{
    var text = await http.GetStringAsync(DailyChallengeProtocol.GET_INFORMATION);
    return WebRequest<DailyChallengeInfoResponse>.ParseResponse(200, text)?.content?.DayIdentifier is { Length: > 0 } day
        ? day : throw new InvalidOperationException("the target answered no challenge day: " + text);
}
