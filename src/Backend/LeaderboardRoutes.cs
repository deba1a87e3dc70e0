/*
 * Serves two POST endpoints, one that submits a campaign time and one that reads a page of a
 * level's ranking. Map builds a single instance whose handlers serve the requests, so they share
 * the stores and the level catalog. Both handlers read the typed record first, then check its
 * fields, then look the level up in the data sheet, and only after that resolve a login token and
 * touch the scores.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Backend;

/// <summary>The campaign leaderboards of the stand-in backend: one per level, the fastest time first.</summary>
internal sealed partial class LeaderboardRoutes
{
    /// <summary>The longest level time a submission may report, in seconds.</summary>
    public const float MaxTime = 24 * 3600f;

    private readonly DailyChallengeStore store;
    private readonly BackendStore accounts;
    private readonly LevelCatalog levels;

    private LeaderboardRoutes(DailyChallengeStore store, BackendStore accounts, DataSheetStore sheets)
    {
        this.store = store;
        this.accounts = accounts;
        levels = new LevelCatalog(sheets);
    }

    public static void Map(WebApplication app, DailyChallengeStore store, BackendStore accounts, DataSheetStore sheets)
    {
        var routes = new LeaderboardRoutes(store, accounts, sheets);
        app.MapPost("/leaderboard", routes.Submit);
        app.MapPost("/leaderboard/list", routes.List);
    }

    /// <summary>
    /// One to four ASCII digits keep the number at 9999 or below, so the int.Parse in
    /// FinishDistanceAsync cannot overflow. Check a board against this pattern before passing it
    /// there.
    /// </summary>
    [GeneratedRegex("^campaign_level_[0-9]{1,4}$")]
    private static partial Regex BoardPattern();

    /// <summary>The level's finish distance of a board, or null when no level of the data sheet has the board.</summary>
    private ValueTask<float?> FinishDistanceAsync(string board) =>
        levels.FinishDistanceAsync(int.Parse(board["campaign_level_".Length..], System.Globalization.CultureInfo.InvariantCulture));

    private static IResult UnknownBoard(string board) => Envelope.Failure(Envelope.InvalidRequest, "no level of the data sheet has the board " + board);

    /// <summary>
    /// The token is percent-decoded before the lookup, so "a%2Bb" is looked up as "a+b".
    /// </summary>
    private ValueTask<string?> DeviceAsync(TypedRequestRecord record) => accounts.DeviceOfTokenAsync(Uri.UnescapeDataString(record.Text("LoginToken")));

    private async Task<IResult> Submit(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var board = record.Text("leaderboardIdentifier", 32, BoardPattern(), required: true);
        float score = record.Float("score", 0f, MaxTime);
        // Field errors gather in the record, so this check must come before board or score is
        // used.
        if (record.Error != null) return record.Error;
        if (score <= 0f) return Envelope.Failure(Envelope.InvalidRequest, "score must be above 0");
        // Only null means an unknown level; a sheet row without a finish distance yields 0 and
        // goes on to the run check.
        if (await FinishDistanceAsync(board).ConfigureAwait(false) is not { } finishDistance) return UnknownBoard(board);
        if (RunCheck.CampaignProblem(score, finishDistance) is { } implausible) return Envelope.Failure(Envelope.InvalidRequest, implausible);
        var device = await DeviceAsync(record).ConfigureAwait(false);
        if (device == null) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        // The user id comes from the token's device, not from a field of the body, so a caller
        // submits only under the identity of its token.
        var userId = DailyChallengeService.PublicUserId(device);
        bool stored = await store.SubmitCampaignScoreAsync(board, userId, DailyChallengeService.PlayerName(userId), score).ConfigureAwait(false);
        return Envelope.Success(stored);
    }

    private async Task<IResult> List(HttpRequest request)
    {
        var (record, error) = await TypedRequestRecord.ReadAsync(request).ConfigureAwait(false);
        if (record == null) return error!;
        var board = record.Text("leaderboardIdentifier", 32, BoardPattern(), required: true);
        int start = record.Int("startRange", 0, 100_000);
        // The end is exclusive: 20 to 30 asks for 10 rows. Its higher limit lets the last allowed
        // start still ask for a full page.
        int end = record.Int("endRange", 0, 100_000 + DailyChallengeRoutes.MaxRows);
        bool includeSelf = record.Bool("includeSelf");
        if (record.Error != null) return record.Error;
        if (end < start || end - start > DailyChallengeRoutes.MaxRows)
            return Envelope.Failure(Envelope.InvalidRequest, "the range must hold 0 to " + DailyChallengeRoutes.MaxRows + " rows");
        if (await FinishDistanceAsync(board).ConfigureAwait(false) == null) return UnknownBoard(board);
        // A list may be read without a token, leaving this null so that no own row is added; a
        // token that is sent must still resolve, or the answer is 401.
        string? userId = null;
        if (record.Text("LoginToken").Length > 0)
        {
            var device = await DeviceAsync(record).ConfigureAwait(false);
            if (device == null) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
            userId = DailyChallengeService.PublicUserId(device);
        }
        var rows = await store.CampaignRanksAsync(board, start, end - start).ConfigureAwait(false);
        // The caller's own row is added only when the page lacks it, which avoids a duplicate. It
        // goes last whatever its rank, so the rows need not be in rank order.
        if (includeSelf && userId != null && !rows.Any(r => r.userId == userId)) rows.AddRange(await store.CampaignRanksAsync(board, 0, 0, userId).ConfigureAwait(false));
        // Ranks go out 0-based: the first place is rank 0.
        var scores = new JsonArray(rows.Select(r => (JsonNode?)new JsonObject
        {
            ["UserId"] = r.userId, ["Rank"] = r.rank - 1, ["Name"] = r.name, ["Score"] = r.score, ["IsUser"] = r.userId == userId,
        }).ToArray());
        return Envelope.Content(new JsonObject { ["scores"] = scores });
    }
}
