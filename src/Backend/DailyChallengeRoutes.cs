/*
 * Serves the daily challenge over HTTP: two GET calls describe the day, and five POST calls act on
 * runs, ghosts and ranks. A POST handler reads its fields into a typed record, answers the
 * record's error if there is one, and compares the day sent with the server's own before it
 * touches that day's runs. Where the caller's identity matters, PlayerAsync turns the login token
 * into one user id. Calls that read today's runs seed the built-in opponents first. The handlers
 * hold no state of their own; days, runs and id bindings live in the service and its store.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Backend;

/// <summary>The daily-challenge calls of the stand-in backend: the day's races and information, matchmaking, ghosts, scores, leaderboards and last ranks.</summary>
internal sealed class DailyChallengeRoutes
{
    /// <summary>
    /// Answered when the DayIdentifier of a request differs from the server's today, be it earlier,
    /// later or malformed. Clients receive this text as the failure code, so changing it changes
    /// the protocol.
    /// </summary>
    public const string InvalidDay = "invalid_day";
    public const string ScoreIsNotHigher = "score_is_not_higher";
    public const string NoLastRankAvailable = "no_last_rank_available";

    /// <summary>The largest score or distance a run may report.</summary>
    public const float MaxScore = 1_000_000f;

    /// <summary>The most rows one leaderboard call lists.</summary>
    public const int MaxRows = 100;

    private readonly DailyChallengeService daily;
    private readonly BackendStore accounts;
    /// <summary>
    /// Used by score submission alone, to check that the character and ride of a run exist in the
    /// data sheets.
    /// </summary>
    private readonly SkinCatalog skins;

    private DailyChallengeRoutes(DailyChallengeService daily, BackendStore accounts, DataSheetStore sheets)
    {
        this.daily = daily;
        this.accounts = accounts;
        skins = new SkinCatalog(sheets);
    }

    /// <summary>
    /// Registers the routes on a single instance, so concurrent requests share its three fields.
    /// They are set once in the constructor and only read afterwards; anything mutable added to
    /// this class would need its own locking.
    /// </summary>
    public static void Map(WebApplication app, DailyChallengeService daily, BackendStore accounts, DataSheetStore sheets)
    {
        var routes = new DailyChallengeRoutes(daily, accounts, sheets);
        app.MapGet("/dailychallenge/download", routes.Download);
        app.MapGet("/dailychallenge/getinformation", routes.Information);
        app.MapPost("/dailychallenge/getlastrank", routes.LastRank);
        app.MapPost("/dailychallenge/matchmaking", routes.Matchmaking);
        app.MapPost("/dailychallenge/downloadghostdata", routes.DownloadGhost);
        app.MapPost("/dailychallenge/submitscore", routes.SubmitScore);
        app.MapPost("/dailychallenge/list", routes.List);
    }

    private async Task<IResult> Download()
    {
        // The day is read once, before the loop, so the races belong to one day even if midnight
        // passes while they are loaded.
        var day = daily.Today;
        var races = new JsonArray();
        for (int league = 0; league < DailyChallengeService.Leagues.Length; league++)
        {
            var race = await daily.RaceOfDayAsync(day, league).ConfigureAwait(false);
            // A race is null only when none is kept for the day and no track pools are loaded. The
            // whole call then fails, rather than answering with some leagues missing.
            if (race == null) return Envelope.Failure(Envelope.EmptyData, "no track pools are set up", 503);
            races.Add(new JsonObject
            {
                ["RandomizedEndlesTrack"] = new JsonArray(race.Tracks.Select(t => (JsonNode?)t).ToArray()),
                ["WorldNumber"] = race.World,
                ["RandomizedIndexOrder"] = new JsonArray(race.Order.Select(i => (JsonNode?)i).ToArray()),
                ["League"] = DailyChallengeService.RaceDataKeys[league],
            });
        }
        return Envelope.Content(new JsonObject { ["RaceData"] = races });
    }

    private async Task<IResult> Information()
    {
        // ToBinary encodes the kind along with the ticks, and UtcNow can be replaced by a clock
        // that returns another kind, so the kind is fixed here. The day identifier comes from the
        // same reading, which keeps the two values of the answer in agreement.
        var now = DateTime.SpecifyKind(daily.UtcNow(), DateTimeKind.Utc);
        var day = DailyChallengeService.DayIdentifier(now);
        var yesterday = DailyChallengeService.PreviousDay(day);
        var top = new JsonArray();
        // Takes three rows from position 0 of yesterday's board for each league. The day before
        // yesterday is passed as the day to compare ranks with. A league with fewer runs adds
        // fewer rows, so a reader must go by the league number and not by position.
        for (int league = 0; league < DailyChallengeService.Leagues.Length; league++)
            foreach (var row in await daily.Store.RanksAsync(yesterday, DailyChallengeService.PreviousDay(yesterday), league, 0, 3).ConfigureAwait(false))
                top.Add(new JsonObject { ["league"] = league, ["name"] = row.Run.Name, ["rank"] = row.Rank, ["playerLevel"] = row.Run.PlayerLevel });
        return Envelope.Content(new JsonObject { ["CurrentDateTimeUTCNow"] = now.ToBinary(), ["YesterdayTop3Players"] = top, ["DayIdentifier"] = day });
    }

    private async Task<IResult> LastRank(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var guestUserId = record.Text("GuestUserId", 64, TypedRequestRecord.IdPattern());
        // Read only for its check: the answer covers all leagues, so the chosen one is not used.
        record.OneOf("LeaderboardIdentifier", DailyChallengeService.LeaderboardIds);
        var day = record.Text("DayIdentifier", 16);
        if (record.Error != null) return record.Error;
        var (userId, refusal) = await PlayerAsync(record, guestUserId).ConfigureAwait(false);
        if (userId == null) return refusal!;
        // Checked before the ranks are taken, so a request with a stale day does not use them up.
        // It also ensures that PreviousDay, which throws on text that is not a date, gets a valid
        // day.
        if (day != daily.Today) return Envelope.Failure(InvalidDay, "the day is over");
        // Ranks are those of the day before the one sent: a request on the first of March asks
        // about the last day of February.
        var ranks = await daily.Store.TakeUnpaidRanksAsync(DailyChallengeService.PreviousDay(day), userId, DailyChallengeService.Leagues.Length).ConfigureAwait(false);
        if (ranks.Count == 0) return Envelope.Failure(NoLastRankAvailable, "no rank on the previous day");
        var list = new JsonArray(ranks.Select(r => (JsonNode?)new JsonObject { ["league"] = r.league, ["rank"] = r.rank }).ToArray());
        return Envelope.Content(new JsonObject { ["lastRankDataList"] = list });
    }

    private async Task<IResult> Matchmaking(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        float score = record.Float("Score", 0f, MaxScore);
        // The upper bound is twice the largest score, 2,000,000, so a search window may reach
        // above what a run can report.
        float maxScore = record.Float("MaxScore", 0f, MaxScore * 2);
        // Yields the position in the league list, which is the league number used by the store:
        // "Silver" gives 1.
        int league = record.OneOf("League", DailyChallengeService.Leagues);
        var day = record.Text("DayIdentifier", 16);
        // Only the format matters here; the value is dropped.
        record.Text("GameVersion", 40, TypedRequestRecord.VersionPattern());
        if (record.Error != null) return record.Error;
        // Equal values pass, which leaves a window of a single score.
        if (maxScore < score) return Envelope.Failure(Envelope.InvalidRequest, "MaxScore is below Score");
        if (day != daily.Today) return Envelope.Failure(InvalidDay, "the day is over");
        // Seeding must come before the search, or the first player of the day could find no
        // opponent. The day check above comes earlier still, because seeding parses the day and
        // remembers each one it has handled.
        await daily.EnsureSeededAsync(day).ConfigureAwait(false);
        // The device of the token is never matched against its own runs.
        var device = await accounts.DeviceOfTokenAsync(Uri.UnescapeDataString(record.Text("LoginToken"))).ConfigureAwait(false);
        // An unknown token is no error here: the search then simply excludes nobody. With a
        // device, both its public id and the device itself are passed.
        var match = device == null ? await daily.Store.MatchKeptAsync(day, league, score, maxScore).ConfigureAwait(false)
            : await daily.Store.MatchKeptAsync(day, league, score, maxScore, DailyChallengeService.PublicUserId(device), device).ConfigureAwait(false);
        if (match is not { } found) return Envelope.Failure(Envelope.EmptyData, "no opponent in this league today", 404);
        var (run, ghost) = found;
        // The answer is written straight to the JSON writer because the ghost writes itself under
        // its key, without being built into a node tree first.
        return Envelope.Content(writer =>
        {
            writer.WriteString("UserId", run.UserId);
            writer.WriteString("PlayerName", run.Name);
            ghost.WriteTo(writer, "JSONGhostData");
            writer.WriteNumber("Score", run.Score);
            writer.WriteNumber("FinishTime", run.FinishTime);
            writer.WriteNumber("AnteAmount", -1);
            writer.WriteString("CharacterId", run.CharacterId);
            writer.WriteString("RideId", run.RideId);
        });
    }

    private async Task<IResult> DownloadGhost(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        // Names the owner of the wanted ghost, not the caller.
        var userId = record.Text("UserId", 64, TypedRequestRecord.IdPattern(), required: true);
        int league = record.OneOf("League", DailyChallengeService.Leagues);
        var day = record.Text("DayIdentifier", 16);
        if (record.Error != null) return record.Error;
        if (day != daily.Today) return Envelope.Failure(InvalidDay, "the day is over");
        // A built-in opponent's ghost exists only once the day is seeded, and this may be the
        // first call of the day to reach this process.
        await daily.EnsureSeededAsync(day).ConfigureAwait(false);
        var ghost = await daily.Store.KeptGhostAsync(day, league, userId).ConfigureAwait(false);
        return ghost == null ? Envelope.Failure(Envelope.EmptyData, "no ghost of this player today", 404) : Envelope.Content(writer => ghost.WriteTo(writer, "JSONGhostData"));
    }

    private async Task<IResult> SubmitScore(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var guestUserId = record.Text("GuestUserId", 64, TypedRequestRecord.IdPattern());
        int league = record.OneOf("LeaderboardIdentifier", DailyChallengeService.LeaderboardIds);
        float score = record.Float("Score", 0f, MaxScore);
        // Exactly -1 stands for no finish time and is also the default for a missing field. The
        // range check has to start at -1 to let it through, so values in between, such as -0.5,
        // are refused separately below.
        float finishTime = record.Float("FinishTime", -1f, 24 * 3600f, missing: -1f);
        var character = record.Text("CharacterId", 64, TypedRequestRecord.IdPattern(), required: true);
        var ride = record.Text("RideId", 64, TypedRequestRecord.IdPattern(), required: true);
        int level = record.Int("PlayerLevel", 0, 1000);
        // Two forms of the same ghost: the bytes are for the checks below, the other form is what
        // gets stored. Null bytes are answered further down with a message of their own.
        var (ghostBytes, storedGhost) = record.Ghost("JSONGhostData", GhostText.MaxGhostChars);
        int balance = record.Int("statBalance", 0, 100), boost = record.Int("statBoost", 0, 100);
        // Range-checked but not kept, like statStrength below: a stored run carries four stats
        // only.
        record.Int("statSpecial", 0, 100);
        int acceleration = record.Int("statAcceleration", 0, 100), speed = record.Int("statSpeed", 0, 100);
        record.Int("statStrength", 0, 100);
        var day = record.Text("DayIdentifier", 16);
        record.Text("GameVersion", 40, TypedRequestRecord.VersionPattern());
        if (record.Error != null) return record.Error;
        if (finishTime < 0f && finishTime != -1f) return Envelope.Failure(Envelope.InvalidRequest, "FinishTime is out of range");
        if (!await skins.KnowsAsync(character, ride).ConfigureAwait(false)) return Envelope.Failure(Envelope.InvalidRequest, "CharacterId or RideId is not in the data sheet");
        if (ghostBytes == null) return Envelope.Failure(Envelope.InvalidRequest, "JSONGhostData is not a ghost of at most " + GhostText.MaxGhostBytes + " bytes");
        // The check returns the text of the problem, or null for a plausible run, and that text
        // becomes the failure message.
        if (RunCheck.DailyProblem(ghostBytes, score, finishTime) is { } implausible) return Envelope.Failure(Envelope.InvalidRequest, implausible);
        // Runs after the checks above because it may bind a user id to the device, which is a
        // lasting write; a run they refuse binds nothing.
        var (userId, refusal) = await PlayerAsync(record, guestUserId, binds: true).ConfigureAwait(false);
        if (userId == null) return refusal!;
        if (day != daily.Today) return Envelope.Failure(InvalidDay, "the day is over");
        // The shown name is derived from the user id and not taken from the request:
        // "desktop-1a2b3c4d5e" becomes "Guest 1a2b3c4d".
        var run = new DailyRun(day, league, userId, DailyChallengeService.PlayerName(userId), score, finishTime, character, ride, level, balance, boost, acceleration, speed, "");
        // The store decides whether the run replaces an earlier one; false means that it kept the
        // stored run.
        return await daily.Store.SubmitRunAsync(run, storedGhost).ConfigureAwait(false) ? Envelope.Success(true) : Envelope.Failure(ScoreIsNotHigher, "a higher score is stored");
    }

    private async Task<IResult> List(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var guestUserId = record.Text("guestUserId", 64, TypedRequestRecord.IdPattern());
        int league = record.OneOf("leaderboardIdentifier", DailyChallengeService.LeaderboardIds);
        int start = record.Int("startRange", 0, 100_000);
        // The end is exclusive. Its limit lies MaxRows above that of the start, so a full page can
        // still begin at 100,000.
        int end = record.Int("endRange", -1, 100_000 + MaxRows, missing: -1);
        bool includeSelf = record.Bool("includeSelf");
        var day = record.Text("DayIdentifier", 16);
        record.Text("GameVersion", 40, TypedRequestRecord.VersionPattern());
        if (record.Error != null) return record.Error;
        // A missing end, or -1, asks for a full page: start 40 gives end 140.
        if (end == -1) end = start + MaxRows;
        // Start 20 with end 30 lists ten rows, and equal values list none, which is allowed. An
        // end below the start is refused, so the count passed to the store lies between 0 and
        // MaxRows.
        if (end < start || end - start > MaxRows) return Envelope.Failure(Envelope.InvalidRequest, "the range must hold 0 to " + MaxRows + " rows");
        string? userId = null;
        // The board can be read without logging in; userId then stays null, and no row is marked
        // as the caller's own. A token that is sent but not valid is refused, not treated as
        // absent.
        if (record.Text("LoginToken").Length > 0)
        {
            (userId, var refusal) = await PlayerAsync(record, guestUserId).ConfigureAwait(false);
            if (userId == null) return refusal!;
        }
        if (day != daily.Today) return Envelope.Failure(InvalidDay, "the day is over");
        await daily.EnsureSeededAsync(day).ConfigureAwait(false);
        var previous = DailyChallengeService.PreviousDay(day);
        // The own row is looked up only when it was asked for and the player is known. Otherwise
        // it is null, and the answer still carries the ownScore key with a null value.
        var (rows, own) = includeSelf && userId != null
            ? await daily.Store.RanksAndOwnAsync(day, previous, league, start, end - start, userId).ConfigureAwait(false)
            : (await daily.Store.RanksAsync(day, previous, league, start, end - start).ConfigureAwait(false), null);
        var scores = new JsonArray();
        foreach (var row in rows) scores.Add(Row(row, userId));
        return Envelope.Content(new JsonObject { ["scores"] = scores, ["ownScore"] = own == null ? null : Row(own, userId) });
    }

    private static JsonObject Row(RankedRun row, string? userId) => new()
    {
        ["UserId"] = row.Run.UserId, ["Rank"] = row.Rank, ["PreviousRank"] = row.PreviousRank, ["Name"] = row.Run.Name,
        ["Score"] = row.Run.Score, ["FinishTime"] = row.Run.FinishTime, ["IsUser"] = row.Run.UserId == userId,
        ["CharacterId"] = row.Run.CharacterId, ["RideId"] = row.Run.RideId, ["PlayerLevel"] = row.Run.PlayerLevel,
        ["HasGhostData"] = row.HasGhost, ["StatBalance"] = row.Run.StatBalance, ["StatBoost"] = row.Run.StatBoost,
        ["StatAcceleration"] = row.Run.StatAcceleration, ["StatSpeed"] = row.Run.StatSpeed,
    };

    /// <summary>
    /// The player a login call speaks for: the device of its token, under the one user id the device holds (the
    /// first it used: an id it named, bound to the device then, or its public id). A call naming no id speaks for
    /// that one (the device's public id while it holds none; a submission binds it). A second id from the same
    /// device, another device's user id, a built-in opponent's and public ids are refused.
    /// </summary>
    private async Task<(string? userId, IResult? refusal)> PlayerAsync(TypedRequestRecord record, string guestUserId, bool binds = false)
    {
        // The token arrives percent-escaped in the record and has to be unescaped before the
        // lookup.
        var device = await accounts.DeviceOfTokenAsync(Uri.UnescapeDataString(record.Text("LoginToken"))).ConfigureAwait(false);
        if (device == null) return (null, Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401));
        var own = DailyChallengeService.PublicUserId(device);
        var held = await daily.Store.UserOfDeviceAsync(device).ConfigureAwait(false);
        // The usual case for a returning device: it names its held id or none at all, and nothing
        // is written.
        if (held != null && (guestUserId.Length == 0 || guestUserId == held)) return (held, null);
        var named = guestUserId.Length == 0 ? own : guestUserId;
        // Reached only when the device holds an id and names a different one. Even its own public
        // id is refused if it holds another.
        if (held != null) return (null, Envelope.Failure(Envelope.InvalidRequest, "this device plays under another user id", 403));
        // Ids starting with "bot-", or made of "p" and 15 lower-case hex digits, are reserved. The
        // device's own public id has that second shape too, hence the exception for it.
        if (named != own && DailyChallengeService.IsReservedUserId(named)) return (null, AnotherPlayers);
        // A call naming no id binds the public id only when it stores something: reading the board holds no id.
        if (guestUserId.Length == 0 && !binds) return (own, null);
        // An id named in the request is bound here even when binds is false, so reading the board
        // or the last ranks with a new id claims it too. The flag matters only for calls that name
        // no id.
        if (await daily.Store.BindUserAsync(named, device).ConfigureAwait(false)) return (named, null);
        // Another call of the device may have bound its id meanwhile.
        return await daily.Store.UserOfDeviceAsync(device).ConfigureAwait(false) == named ? (named, null) : (null, AnotherPlayers);
    }

    private static IResult AnotherPlayers => Envelope.Failure(Envelope.InvalidRequest, "the user id belongs to another player", 403);
}
