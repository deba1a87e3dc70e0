using System.Data.Common;

namespace Backend;

/// <summary>One stored run of a daily-challenge league: the best of its player that day.</summary>
public sealed record DailyRun(
    string Day, int League, string UserId, string Name, float Score, float FinishTime, string CharacterId, string RideId,
    int PlayerLevel, int StatBalance, int StatBoost, int StatAcceleration, int StatSpeed, string Ghost);

/// <summary>A leaderboard row: a run (its ghost text left out) with its 1-based rank of the day and its player's rank of the day before (0 for none).</summary>
public sealed record RankedRun(DailyRun Run, int Rank, int PreviousRank, bool HasGhost);

/// <summary>
/// The daily-challenge and leaderboard tables of the stand-in backend (<see cref="SqlStore"/>). Ranks order
/// a day's runs by score (higher first), then by who got there first. Ghost texts live in their own table,
/// so ranking and matchmaking never read them. Writes that race (two runs of one player, two servers paying
/// one rank) are settled by the tables' keys: a run replaces a stored one only in its upsert's condition,
/// and a rank is paid by the one writer whose insert of its paid row goes through.
/// </summary>
public sealed class DailyChallengeStore : SqlStore
{
    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS dc_users (user_id TEXT PRIMARY KEY, device_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS dc_runs (
            day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, name TEXT NOT NULL,
            score DOUBLE PRECISION NOT NULL, finish_time DOUBLE PRECISION NOT NULL, character_id TEXT NOT NULL, ride_id TEXT NOT NULL,
            player_level INTEGER NOT NULL, stat_balance INTEGER NOT NULL, stat_boost INTEGER NOT NULL,
            stat_acceleration INTEGER NOT NULL, stat_speed INTEGER NOT NULL, has_ghost INTEGER NOT NULL, updated_utc TEXT NOT NULL,
            PRIMARY KEY (day, league, user_id));
        CREATE TABLE IF NOT EXISTS dc_ghosts (day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, ghost TEXT NOT NULL, PRIMARY KEY (day, league, user_id));
        CREATE INDEX IF NOT EXISTS dc_runs_by_score ON dc_runs (day, league, score DESC, updated_utc);
        CREATE TABLE IF NOT EXISTS dc_rank_paid (day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY (day, league, user_id));
        CREATE TABLE IF NOT EXISTS lb_scores (board TEXT NOT NULL, user_id TEXT NOT NULL, name TEXT NOT NULL, score DOUBLE PRECISION NOT NULL, updated_utc TEXT NOT NULL, PRIMARY KEY (board, user_id));
        CREATE INDEX IF NOT EXISTS lb_scores_by_score ON lb_scores (board, score, updated_utc);
        """,
    };

    public DailyChallengeStore(StoreLocation location) : base(location, "daily_challenge", Schema, "DailyChallengeStore writer")
    {
    }

    private static string Now() => DateTime.UtcNow.ToString("O");

    // ---- players ---------------------------------------------------------------------------------

    /// <summary>
    /// Binds a user id to the device on its first use, when the device holds no user id yet; false when the id
    /// belongs to another device, or the device holds another one.
    /// </summary>
    public Task<bool> BindUserAsync(string userId, string deviceId) => WriteAsync(async connection =>
    {
        await ExecuteAsync(connection, """
            INSERT INTO dc_users (user_id, device_id) SELECT @user, @device
            WHERE NOT EXISTS (SELECT 1 FROM dc_users WHERE device_id = @device) ON CONFLICT (user_id) DO NOTHING
            """, ("@user", userId), ("@device", deviceId)).ConfigureAwait(false);
        return await ScalarAsync(connection, "SELECT device_id FROM dc_users WHERE user_id = @user", ("@user", userId)).ConfigureAwait(false) as string == deviceId;
    });

    /// <summary>The user id the device holds (the first it used), or null while it holds none.</summary>
    public Task<string?> UserOfDeviceAsync(string deviceId) => ReadAsync(async connection =>
        await ScalarAsync(connection, "SELECT min(user_id) FROM dc_users WHERE device_id = @device", ("@device", deviceId)).ConfigureAwait(false) as string);

    // ---- runs ------------------------------------------------------------------------------------

    private const string RunColumns = "day, league, user_id, name, score, finish_time, character_id, ride_id, player_level, stat_balance, stat_boost, stat_acceleration, stat_speed";

    private static (string, object)[] RunParameters(DailyRun r) => RunParameters(r, KeptGhost.StoredForm(r.Ghost));

    private static (string, object)[] RunParameters(DailyRun r, string storedGhost) => new (string, object)[]
    {
        ("@day", r.Day), ("@league", r.League), ("@user", r.UserId), ("@name", r.Name), ("@score", (double)r.Score),
        ("@finish", (double)r.FinishTime), ("@character", r.CharacterId), ("@ride", r.RideId), ("@level", r.PlayerLevel),
        ("@balance", r.StatBalance), ("@boost", r.StatBoost), ("@acceleration", r.StatAcceleration), ("@speed", r.StatSpeed),
        ("@ghost", storedGhost), ("@hasGhost", storedGhost.Length > 0 ? 1 : 0), ("@now", Now()),
    };

    private static DailyRun ReadRun(DbDataReader r) => new(
        r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3), (float)r.GetDouble(4), (float)r.GetDouble(5),
        r.GetString(6), r.GetString(7), r.GetInt32(8), r.GetInt32(9), r.GetInt32(10), r.GetInt32(11),
        r.GetInt32(12), "");

    private const string InsertRun = $"""
        INSERT INTO dc_runs ({RunColumns}, has_ghost, updated_utc)
        VALUES (@day, @league, @user, @name, @score, @finish, @character, @ride, @level, @balance, @boost, @acceleration, @speed, @hasGhost, @now)
        """;

    private const string PutGhost = """
        INSERT INTO dc_ghosts (day, league, user_id, ghost) VALUES (@day, @league, @user, @ghost)
        ON CONFLICT(day, league, user_id) DO UPDATE SET ghost = excluded.ghost
        """;

    /// <summary>Stores the run and its ghost when its player has none that day or a lower one; false when the stored score is as high or higher.</summary>
    public Task<bool> SubmitRunAsync(DailyRun run) => SubmitRunAsync(run, KeptGhost.StoredForm(run.Ghost));

    /// <summary>As <see cref="SubmitRunAsync(DailyRun)"/>, with the ghost given in its kept form (empty for none; the run's own ghost text is not read).</summary>
    public Task<bool> SubmitRunAsync(DailyRun run, string storedGhost)
    {
        // The parameters (the ghost's stored form among them) are made here, not on the writer.
        var parameters = RunParameters(run, storedGhost);
        bool hasGhost = storedGhost.Length > 0;
        if (IsPostgres)
            return WriteStatementAsync(async connection =>
                Convert.ToInt64(await ScalarAsync(connection, hasGhost ? PutRunWithGhost : PutRunWithoutGhost, parameters).ConfigureAwait(false),
                    System.Globalization.CultureInfo.InvariantCulture) > 0);
        return WriteAsync(async connection => await PutRunAsync(connection, hasGhost, parameters).ConfigureAwait(false));
    }

    private const string UpsertRun = InsertRun + """

        ON CONFLICT(day, league, user_id) DO UPDATE SET
            name = excluded.name, score = excluded.score, finish_time = excluded.finish_time, character_id = excluded.character_id,
            ride_id = excluded.ride_id, player_level = excluded.player_level, stat_balance = excluded.stat_balance,
            stat_boost = excluded.stat_boost, stat_acceleration = excluded.stat_acceleration, stat_speed = excluded.stat_speed,
            has_ghost = excluded.has_ghost, updated_utc = excluded.updated_utc
        WHERE excluded.score > dc_runs.score
        """;

    private const string DeleteGhost = "DELETE FROM dc_ghosts WHERE day = @day AND league = @league AND user_id = @user";

    // On PostgreSQL the run and its ghost are written by one statement (one round trip, atomic on its own): the
    // ghost is put, or dropped, only when the run's upsert went through. A second writer of the same run waits
    // for the first one's row and then judges its score against the committed one.
    private const string PutRunWithGhost = $"""
        WITH stored AS ({UpsertRun} RETURNING 1),
             ghost AS (INSERT INTO dc_ghosts (day, league, user_id, ghost) SELECT @day, @league, @user, @ghost FROM stored
                       ON CONFLICT (day, league, user_id) DO UPDATE SET ghost = excluded.ghost)
        SELECT count(*) FROM stored
        """;

    private const string PutRunWithoutGhost = $"""
        WITH stored AS ({UpsertRun} RETURNING 1),
             ghost AS ({DeleteGhost} AND EXISTS (SELECT 1 FROM stored))
        SELECT count(*) FROM stored
        """;

    private static async Task<bool> PutRunAsync(DbConnection connection, bool hasGhost, (string, object)[] parameters)
    {
        bool stored = await ExecuteAsync(connection, UpsertRun, parameters).ConfigureAwait(false) > 0;
        if (stored)
            await ExecuteAsync(connection, hasGhost ? PutGhost : DeleteGhost, parameters).ConfigureAwait(false);
        return stored;
    }

    /// <summary>Adds runs that are not stored yet (the built-in opponents of a day); a stored run is left as it is.</summary>
    public Task AddMissingRunsAsync(IReadOnlyList<DailyRun> runs) => WriteAsync(async connection =>
    {
        foreach (var run in runs)
        {
            var parameters = RunParameters(run);
            if (await ExecuteAsync(connection, InsertRun + " ON CONFLICT (day, league, user_id) DO NOTHING", parameters).ConfigureAwait(false) > 0 && run.Ghost.Length > 0)
                await ExecuteAsync(connection, PutGhost, parameters).ConfigureAwait(false);
        }
        return true;
    });

    /// <summary>
    /// An opponent of the day's league with its ghost: a random run with a ghost whose score lies in [min, max];
    /// without one, the run whose score is nearest to <paramref name="min"/>; null when the league has no run with a ghost.
    /// </summary>
    /// <param name="ownUserId">The asking player's public id; neither it nor a user id bound to <paramref name="ownDevice"/> is handed out.</param>
    public async Task<DailyRun?> MatchAsync(string day, int league, float min, float max, string ownUserId = "", string ownDevice = "") =>
        await MatchKeptAsync(day, league, min, max, ownUserId, ownDevice).ConfigureAwait(false) is { } match ? match.run with { Ghost = match.ghost.Text() } : null;

    /// <summary>An opponent as <see cref="MatchAsync"/> finds it, its ghost as kept (the run's own ghost text left empty).</summary>
    public Task<(DailyRun run, KeptGhost ghost)?> MatchKeptAsync(string day, int league, float min, float max, string ownUserId = "", string ownDevice = "") => ReadAsync(async connection =>
    {
        var parameters = new (string, object)[] { ("@day", day), ("@league", league), ("@min", (double)min), ("@max", (double)max), ("@own", ownUserId), ("@device", ownDevice) };
        var found = await RowAsync(connection, PickOpponent, r => new MatchRow(ReadRun(r), r.GetString(13)), parameters).ConfigureAwait(false);
        return found == null ? ((DailyRun, KeptGhost)?)null : (found.Run, KeptGhost.FromStored(found.Ghost)!);
    });

    private sealed record MatchRow(DailyRun Run, string Ghost);

    // One read: the runs in the range come first in random order, then the others nearest to the range's low end;
    // the first one's ghost comes with it.
    private const string PickOpponent = $"""
        SELECT picked.*, dc_ghosts.ghost FROM (
            SELECT {RunColumns} FROM dc_runs
            WHERE day = @day AND league = @league AND has_ghost = 1 AND user_id <> @own
                AND user_id NOT IN (SELECT user_id FROM dc_users WHERE device_id = @device)
            ORDER BY CASE WHEN score BETWEEN @min AND @max THEN 0 ELSE 1 END,
                CASE WHEN score BETWEEN @min AND @max THEN random() ELSE 0 END, abs(score - @min), updated_utc
            LIMIT 1) AS picked
        JOIN dc_ghosts ON dc_ghosts.day = picked.day AND dc_ghosts.league = picked.league AND dc_ghosts.user_id = picked.user_id
        """;

    public DailyRun? Match(string day, int league, float min, float max, string ownUserId = "", string ownDevice = "") =>
        MatchAsync(day, league, min, max, ownUserId, ownDevice).GetAwaiter().GetResult();

    private static async Task<KeptGhost?> GhostOf(DbConnection connection, string day, int league, string userId) =>
        KeptGhost.FromStored(await ScalarAsync(connection, "SELECT ghost FROM dc_ghosts WHERE day = @day AND league = @league AND user_id = @user",
            ("@day", day), ("@league", league), ("@user", userId)).ConfigureAwait(false) as string);

    /// <summary>The ghost of a player's run of the day's league as kept, or null.</summary>
    public Task<KeptGhost?> KeptGhostAsync(string day, int league, string userId) => ReadAsync(connection => GhostOf(connection, day, league, userId));

    /// <summary>The ghost text of a player's run of the day's league, or null.</summary>
    public async Task<string?> GhostAsync(string day, int league, string userId) => (await KeptGhostAsync(day, league, userId).ConfigureAwait(false))?.Text();

    public string? Ghost(string day, int league, string userId) => GhostAsync(day, league, userId).GetAwaiter().GetResult();

    private const string Ranked = """
        WITH today AS (SELECT dc_runs.*, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = @day AND league = @league),
             before AS (SELECT user_id, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = @previous AND league = @league)
        SELECT today.day, today.league, today.user_id, today.name, today.score, today.finish_time, today.character_id, today.ride_id,
               today.player_level, today.stat_balance, today.stat_boost, today.stat_acceleration, today.stat_speed,
               today.rank, coalesce(before.rank, 0), today.has_ghost
        FROM today LEFT JOIN before ON before.user_id = today.user_id
        """;

    private static RankedRun ReadRanked(DbDataReader r) => new(ReadRun(r), StoreSql.Int(r, 13), StoreSql.Int(r, 14), StoreSql.Int(r, 15) != 0);

    /// <summary>The rows of ranks start + 1 to start + count of the day's league.</summary>
    public Task<List<RankedRun>> RanksAsync(string day, string previousDay, int league, int start, int count) => ReadAsync(connection =>
        RowsAsync(connection, Ranked + " ORDER BY today.rank LIMIT @count OFFSET @start", ReadRanked,
            ("@day", day), ("@previous", previousDay), ("@league", league), ("@count", count), ("@start", start)));

    public List<RankedRun> Ranks(string day, string previousDay, int league, int start, int count) =>
        RanksAsync(day, previousDay, league, start, count).GetAwaiter().GetResult();

    /// <summary>The row of one player in the day's league, or null.</summary>
    public Task<RankedRun?> RankOfAsync(string day, string previousDay, int league, string userId) => ReadAsync(connection =>
        RowAsync(connection, Ranked + " WHERE today.user_id = @user", ReadRanked,
            ("@day", day), ("@previous", previousDay), ("@league", league), ("@user", userId)));

    public RankedRun? RankOf(string day, string previousDay, int league, string userId) => RankOfAsync(day, previousDay, league, userId).GetAwaiter().GetResult();

    /// <summary>
    /// The rows of ranks start + 1 to start + count of the day's league and the row of one player (null for none),
    /// from one ranking of the day.
    /// </summary>
    public async Task<(List<RankedRun> rows, RankedRun? own)> RanksAndOwnAsync(string day, string previousDay, int league, int start, int count, string userId)
    {
        var both = await ReadAsync(connection =>
            RowsAsync(connection, Ranked + " WHERE (today.rank > @start AND today.rank <= @end) OR today.user_id = @user ORDER BY today.rank", ReadRanked,
                ("@day", day), ("@previous", previousDay), ("@league", league), ("@start", (long)start), ("@end", (long)start + count), ("@user", userId))).ConfigureAwait(false);
        RankedRun? own = null;
        var rows = new List<RankedRun>(Math.Min(both.Count, count));
        foreach (var row in both)
        {
            if (row.Run.UserId == userId) own = row;
            if (row.Rank > start && row.Rank <= start + count) rows.Add(row);
        }
        return (rows, own);
    }

    /// <summary>
    /// The player's final ranks of a day in every league where a rank was not handed out yet; each is marked
    /// handed out, so a rank is answered once.
    /// </summary>
    public Task<List<(int league, int rank)>> TakeUnpaidRanksAsync(string day, string userId, int leagueCount) => WriteAsync(async connection =>
    {
        var ranks = new List<(int, int)>();
        for (int league = 0; league < leagueCount; league++)
        {
            var parameters = new (string, object)[] { ("@day", day), ("@league", league), ("@user", userId) };
            var rank = await ScalarAsync(connection, """
                SELECT rank FROM (SELECT user_id, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = @day AND league = @league) AS ranked
                WHERE user_id = @user
                """, parameters).ConfigureAwait(false);
            if (rank == null) continue;
            // Of writers paying the same rank at once (here or on another server), only one inserts its row.
            if (await ExecuteAsync(connection, "INSERT INTO dc_rank_paid (day, league, user_id) VALUES (@day, @league, @user) ON CONFLICT (day, league, user_id) DO NOTHING", parameters).ConfigureAwait(false) == 0)
                continue;
            ranks.Add((league, Convert.ToInt32(rank, System.Globalization.CultureInfo.InvariantCulture)));
        }
        return ranks;
    });

    // ---- campaign leaderboards -------------------------------------------------------------------

    /// <summary>Keeps the player's lowest (fastest) score of a board; false when the stored one is as low or lower.</summary>
    public Task<bool> SubmitCampaignScoreAsync(string board, string userId, string name, float score) => WriteAsync(async connection =>
        await ExecuteAsync(connection, """
            INSERT INTO lb_scores (board, user_id, name, score, updated_utc) VALUES (@board, @user, @name, @score, @now)
            ON CONFLICT(board, user_id) DO UPDATE SET name = excluded.name, score = excluded.score, updated_utc = excluded.updated_utc
            WHERE excluded.score < lb_scores.score
            """, ("@board", board), ("@user", userId), ("@name", name), ("@score", (double)score), ("@now", Now())).ConfigureAwait(false) > 0);

    private const string CampaignRanked = "WITH ranked AS (SELECT user_id, name, score, ROW_NUMBER() OVER (ORDER BY score, updated_utc, user_id) AS rank FROM lb_scores WHERE board = @board) SELECT user_id, name, score, rank FROM ranked";

    private static (string userId, string name, float score, int rank) ReadCampaignRow(DbDataReader r) =>
        (r.GetString(0), r.GetString(1), (float)r.GetDouble(2), StoreSql.Int(r, 3));

    /// <summary>Rows of ranks start + 1 to start + count of a board (lowest score first) as (user, name, score, rank).</summary>
    public Task<List<(string userId, string name, float score, int rank)>> CampaignRanksAsync(string board, int start, int count, string? onlyUser = null) =>
        ReadAsync(connection => onlyUser == null
            ? RowsAsync(connection, CampaignRanked + " ORDER BY rank LIMIT @count OFFSET @start", ReadCampaignRow, ("@board", board), ("@count", count), ("@start", start))
            : RowsAsync(connection, CampaignRanked + " WHERE user_id = @user", ReadCampaignRow, ("@board", board), ("@user", onlyUser)));

    public List<(string userId, string name, float score, int rank)> CampaignRanks(string board, int start, int count, string? onlyUser = null) =>
        CampaignRanksAsync(board, start, count, onlyUser).GetAwaiter().GetResult();
}
