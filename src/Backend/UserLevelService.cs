using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Backend;

/// <summary>
/// The user-level calls of the stand-in backend: "ucl/upload" stores a checked level for a new code,
/// "ucl/list" lists the newest or best-rated levels, "ucl/download" answers a level by its code and
/// "ucl/rate" records a player's thumbs-up or -down. None of them asks for a login; uploads and votes are
/// limited per client (<see cref="Uploads"/>, <see cref="Votes"/>), counted in the store when servers share it.
/// </summary>
public sealed partial class UserLevelService : IDisposable
{
    public const string KeyNotFound = "key_not_found";

    /// <summary>The error of a client that uploads or votes more often than its limit allows (HTTP 429).</summary>
    public const string TooManyRequests = "too_many_requests";

    /// <summary>The levels one list call answers.</summary>
    public const int PageSize = 50;

    /// <summary>The creator id of the built-in shared levels.</summary>
    public const string BuiltInCreator = "builtin";

    private volatile IReadOnlySet<string> pieces = new HashSet<string>();

    /// <param name="limits">The shared store of the limits' buckets (servers over one PostgreSQL database), or null to count them in memory.</param>
    public UserLevelService(StoreLocation location, RateLimitStore? limits = null)
    {
        Store = new UserLevelStore(location);
        Uploads = new(5, TimeSpan.FromMinutes(1), limits, "uploads");
        AddressUploads = new(30, TimeSpan.FromSeconds(20), limits, "address_uploads");
        Votes = new(20, TimeSpan.FromSeconds(3), limits, "votes");
        AddressVotes = new(120, TimeSpan.FromSeconds(1), limits, "address_votes");
    }

    public UserLevelStore Store { get; }

    /// <summary>
    /// Uploads per client: a few in a row, then one a minute, per creator id and per address (the protocol
    /// carries no login, so a client is what its record and its connection say).
    /// </summary>
    public ClientRateLimit Uploads { get; set; }

    /// <summary>Uploads of all clients of one address: enough for a household, not for a flood.</summary>
    public ClientRateLimit AddressUploads { get; set; }

    /// <summary>Votes per client: a run of ratings, then one every 3 seconds, per user id and per address.</summary>
    public ClientRateLimit Votes { get; set; }

    /// <summary>Votes of all clients of one address.</summary>
    public ClientRateLimit AddressVotes { get; set; }

    internal static string Address(HttpRequest request) => "address:" + (request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown");

    private static IResult Throttled(string what) => Envelope.Failure(TooManyRequests, "too many " + what + " from this client; try again later", 429);

    /// <summary>The piece names a shared level may use; until set, every upload is refused.</summary>
    public void UsePieces(IEnumerable<string> names) => pieces = new HashSet<string>(names, StringComparer.Ordinal);

    /// <summary>
    /// Adds the built-in shared levels that are not stored yet, each under its fixed code; a level that fails
    /// the upload check is left out with a log line.
    /// </summary>
    public Task SeedAsync(IEnumerable<(string code, string level)> levels, string appVersion)
    {
        var rows = new List<(string, string, string, string, long)>();
        long created = 0;
        foreach (var (code, level) in levels)
        {
            var problem = !CodePattern().IsMatch(code) ? "the code is malformed" : LevelText.Problem(level, pieces);
            if (problem != null)
            {
                Console.Error.WriteLine("UserLevelService: the built-in level " + code + " is left out: " + problem);
                continue;
            }
            // Upload times of 1970: built-in levels list after every player's level in the New list.
            rows.Add((code, BuiltInCreator, appVersion, level, created++));
        }
        return Store.SeedAsync(rows);
    }

    /// <summary>A full level code: "UCL_" and 8 letters or digits.</summary>
    [GeneratedRegex("^UCL_[A-Za-z0-9]{8}$")]
    public static partial Regex CodePattern();

    internal void Map(WebApplication app)
    {
        app.MapPost("/ucl/upload", Upload);
        app.MapPost("/ucl/list", List);
        app.MapGet("/ucl/download", Download);
        app.MapPost("/ucl/rate", Rate);
    }

    private async Task<IResult> Upload(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var level = record.Text("LevelData", LevelText.MaxChars);
        var creator = record.Text("CreatorId", 64, TypedRequestRecord.IdPattern(), required: true);
        var version = record.Text("AppVersion", 40, TypedRequestRecord.VersionPattern(), required: true);
        if (record.Error != null) return record.Error;
        if (level.Length == 0) return Envelope.Failure(Envelope.EmptyData, "the upload carries no level");
        if (creator == BuiltInCreator) return Envelope.Failure(Envelope.InvalidRequest, "CreatorId is reserved");
        var problem = LevelText.Problem(level, pieces);
        if (problem != null) return Envelope.Failure(Envelope.InvalidRequest, problem);
        if (!await Uploads.TryTakeAsync("creator:" + creator).ConfigureAwait(false) || !await AddressUploads.TryTakeAsync(Address(request)).ConfigureAwait(false)) return Throttled("uploads");
        var code = await Store.AddAsync(creator, version, level).ConfigureAwait(false);
        return Envelope.Success(code);
    }

    private async Task<IResult> List(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        int page = record.Int("Page", 0, 1000);
        int type = record.Int("ListType", 1, 2);
        record.Text("AppVersion", 40, TypedRequestRecord.VersionPattern());
        if (record.Error != null) return record.Error;
        var views = new JsonArray();
        foreach (var level in await Store.ListAsync(topRated: type == 2, page, PageSize).ConfigureAwait(false)) views.Add(View(level));
        return Envelope.Content(new JsonObject { ["views"] = views });
    }

    private async Task<IResult> Download(HttpRequest request)
    {
        var data = request.Query["data"];
        if (data.Count != 1 || !CodePattern().IsMatch(data[0] ?? "")) return Envelope.Failure(Envelope.InvalidKey, "data must be a level code");
        var found = await Store.GetAsync(data[0]!).ConfigureAwait(false);
        if (found == null) return Envelope.Failure(KeyNotFound, "no level has this code", 404);
        var (view, level) = found.Value;
        if (level.Length == 0) return Envelope.Failure(Envelope.EmptyData, "the level has no text", 404);
        return Envelope.Content(new JsonObject { ["data"] = level, ["uclViewData"] = View(view) });
    }

    private async Task<IResult> Rate(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var user = record.Text("UserId", 64, TypedRequestRecord.IdPattern(), required: true);
        var code = record.Text("UCLKey", 16);
        bool up = record.Bool("IsRatedUp", required: true);
        if (record.Error != null) return record.Error;
        if (!CodePattern().IsMatch(code)) return Envelope.Failure(Envelope.InvalidKey, "UCLKey must be a level code");
        if (!await Votes.TryTakeAsync("user:" + user).ConfigureAwait(false) || !await AddressVotes.TryTakeAsync(Address(request)).ConfigureAwait(false)) return Throttled("votes");
        return await Store.RateAsync(code, user, up).ConfigureAwait(false) ? Envelope.Success(true) : Envelope.Failure(KeyNotFound, "no level has this code", 404);
    }

    private static JsonObject View(SharedLevel level) => new()
    {
        ["UclId"] = level.Code, ["CreatorId"] = level.CreatorId, ["RatingScore"] = level.RatingScore,
        ["TimeStampUTC"] = level.TimeStampUtc, ["AppVersion"] = level.AppVersion,
    };

    public void Dispose() => Store.Dispose();
}
