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

    // The board is read through an index in rank order; a rank is 1 + the runs ahead of it, counted from the
    // runs per score band of the day's league (kept by triggers as runs are stored) and, within the run's own band,
    // through the rank index, so a rank costs the same whatever the number of players. The final ranks of a day that
    // is over are written once (the previous day's ranks of today's board are read from them by key). Matchmaking
    // probes the index of runs with ghosts by score.
    private const string RankTables = """
        CREATE INDEX IF NOT EXISTS dc_runs_by_rank ON dc_runs (day, league, score DESC, updated_utc, user_id);
        DROP INDEX IF EXISTS dc_runs_by_score;
        CREATE INDEX IF NOT EXISTS dc_runs_with_ghost ON dc_runs (day, league, has_ghost, score);
        CREATE INDEX IF NOT EXISTS dc_users_by_device ON dc_users (device_id);
        CREATE TABLE IF NOT EXISTS dc_final_ranks (day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, rank INTEGER NOT NULL, PRIMARY KEY (day, league, user_id));
        CREATE TABLE IF NOT EXISTS dc_final_days (day TEXT NOT NULL, league INTEGER NOT NULL, PRIMARY KEY (day, league));
        CREATE TABLE IF NOT EXISTS dc_rank_bands (day TEXT NOT NULL, league INTEGER NOT NULL, band BIGINT NOT NULL, runs INTEGER NOT NULL, PRIMARY KEY (day, league, band));
        """;

    /// <summary>The width of a score band: a run of score s is in band floor(s / width).</summary>
    public const double BandWidth = 32;

    private const string Band = "32";

    // A run stored, raised or removed moves between the bands: the old one first (the lower one, as a run is only
    // raised), so that writers lock bands in one order. (SQLite's triggers take the conflict handling of the statement
    // that fired them, so a band is added only where there is none.)
    private static readonly string[] SqliteRankSchema =
    {
        RankTables + $"""
        INSERT INTO dc_rank_bands (day, league, band, runs) SELECT day, league, CAST(score / {Band} AS INTEGER), count(*) FROM dc_runs GROUP BY 1, 2, 3;
        CREATE TRIGGER IF NOT EXISTS dc_runs_band_in AFTER INSERT ON dc_runs BEGIN
            INSERT INTO dc_rank_bands (day, league, band, runs) SELECT NEW.day, NEW.league, CAST(NEW.score / {Band} AS INTEGER), 0
                WHERE NOT EXISTS (SELECT 1 FROM dc_rank_bands WHERE day = NEW.day AND league = NEW.league AND band = CAST(NEW.score / {Band} AS INTEGER));
            UPDATE dc_rank_bands SET runs = runs + 1 WHERE day = NEW.day AND league = NEW.league AND band = CAST(NEW.score / {Band} AS INTEGER);
        END;
        CREATE TRIGGER IF NOT EXISTS dc_runs_band_move AFTER UPDATE OF score ON dc_runs BEGIN
            UPDATE dc_rank_bands SET runs = runs - 1 WHERE day = OLD.day AND league = OLD.league AND band = CAST(OLD.score / {Band} AS INTEGER);
            INSERT INTO dc_rank_bands (day, league, band, runs) SELECT NEW.day, NEW.league, CAST(NEW.score / {Band} AS INTEGER), 0
                WHERE NOT EXISTS (SELECT 1 FROM dc_rank_bands WHERE day = NEW.day AND league = NEW.league AND band = CAST(NEW.score / {Band} AS INTEGER));
            UPDATE dc_rank_bands SET runs = runs + 1 WHERE day = NEW.day AND league = NEW.league AND band = CAST(NEW.score / {Band} AS INTEGER);
        END;
        CREATE TRIGGER IF NOT EXISTS dc_runs_band_out AFTER DELETE ON dc_runs BEGIN
            UPDATE dc_rank_bands SET runs = runs - 1 WHERE day = OLD.day AND league = OLD.league AND band = CAST(OLD.score / {Band} AS INTEGER);
        END;
        """,
    };

    private static readonly string[] PostgresRankSchema =
    {
        RankTables + $"""
        INSERT INTO dc_rank_bands (day, league, band, runs) SELECT day, league, floor(score / {Band})::bigint, count(*) FROM dc_runs GROUP BY 1, 2, 3;
        CREATE OR REPLACE FUNCTION dc_runs_band() RETURNS trigger LANGUAGE plpgsql AS $band$
        BEGIN
            IF TG_OP <> 'INSERT' THEN
                UPDATE dc_rank_bands SET runs = runs - 1 WHERE day = OLD.day AND league = OLD.league AND band = floor(OLD.score / {Band})::bigint;
            END IF;
            IF TG_OP <> 'DELETE' THEN
                INSERT INTO dc_rank_bands (day, league, band, runs) VALUES (NEW.day, NEW.league, floor(NEW.score / {Band})::bigint, 1)
                ON CONFLICT (day, league, band) DO UPDATE SET runs = dc_rank_bands.runs + 1;
            END IF;
            RETURN NULL;
        END
        $band$;
        CREATE TRIGGER dc_runs_band AFTER INSERT OR DELETE OR UPDATE OF score ON dc_runs FOR EACH ROW EXECUTE FUNCTION dc_runs_band();
        """,
    };

    /// <summary>The days and leagues whose final ranks this store knows to be written.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string day, int league), bool> finalDays = new();

    public DailyChallengeStore(StoreLocation location) : base(location, "daily_challenge", Schema, "DailyChallengeStore writer")
    {
        using var connection = location.OpenConnection();
        StoreSql.Upgrade(connection, IsPostgres, "daily_challenge_ranks", IsPostgres ? PostgresRankSchema : SqliteRankSchema);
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
        // In score order: the score bands they count in are locked in the order every writer locks them.
        foreach (var run in runs.OrderBy(r => r.League).ThenBy(r => r.Score))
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
        // A random point of the range: the first run at or above it within the range, else the last one below it.
        double point = min + Random.Shared.NextDouble() * (max - min);
        var parameters = new (string, object)[]
        {
            ("@day", day), ("@league", league), ("@min", (double)min), ("@max", (double)max), ("@point", point), ("@own", ownUserId), ("@device", ownDevice),
        };
        var found = await RowAsync(connection, PickOpponent, r => new MatchRow(ReadRun(r), r.GetString(13)), parameters).ConfigureAwait(false);
        return found == null ? ((DailyRun, KeptGhost)?)null : (found.Run, KeptGhost.FromStored(found.Ghost)!);
    });

    private sealed record MatchRow(DailyRun Run, string Ghost);

    private const string Candidate = """
        FROM dc_runs WHERE day = @day AND league = @league AND has_ghost = 1 AND user_id <> @own
            AND user_id NOT IN (SELECT user_id FROM dc_users WHERE device_id = @device)
        """;

    // One read of four index probes by score, each at most one run: at or above the random point within the range,
    // below it within the range, and the nearest below and above the range. A run in the range comes first; without
    // one, the one nearest to the range's low end. The picked run's ghost comes with it.
    private const string PickOpponent = $"""
        SELECT picked.day, picked.league, picked.user_id, picked.name, picked.score, picked.finish_time, picked.character_id, picked.ride_id,
               picked.player_level, picked.stat_balance, picked.stat_boost, picked.stat_acceleration, picked.stat_speed, dc_ghosts.ghost FROM (
            SELECT * FROM (
                SELECT * FROM (SELECT {RunColumns}, updated_utc, 0 AS probe {Candidate} AND score >= @point AND score <= @max ORDER BY score LIMIT 1) AS above
                UNION ALL SELECT * FROM (SELECT {RunColumns}, updated_utc, 1 AS probe {Candidate} AND score >= @min AND score < @point ORDER BY score DESC LIMIT 1) AS below
                UNION ALL SELECT * FROM (SELECT {RunColumns}, updated_utc, 2 AS probe {Candidate} AND score < @min ORDER BY score DESC LIMIT 1) AS under
                UNION ALL SELECT * FROM (SELECT {RunColumns}, updated_utc, 3 AS probe {Candidate} AND score > @max ORDER BY score LIMIT 1) AS over
            ) AS probes
            ORDER BY CASE WHEN probe < 2 THEN probe ELSE 2 END, abs(score - @min), updated_utc LIMIT 1) AS picked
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

    // The order of a day's board: higher score first, then who got there first, then the user id.
    private const string RankOrder = "score DESC, updated_utc, user_id";

    private const string RankedColumns = """
        r.day, r.league, r.user_id, r.name, r.score, r.finish_time, r.character_id, r.ride_id,
        r.player_level, r.stat_balance, r.stat_boost, r.stat_acceleration, r.stat_speed
        """;

    // The runs ahead of the run (@score, @updated, @user) on its day's board: those of the bands above its band
    // (@band), and through the rank index those of its band above it and those of its score that came first.
    private const string RunsAhead = """
        coalesce((SELECT sum(runs) FROM dc_rank_bands WHERE day = @day AND league = @league AND band > @band), 0)
        + (SELECT count(*) FROM dc_runs WHERE day = @day AND league = @league AND score > @score AND score < @bandEnd)
        + (SELECT count(*) FROM dc_runs WHERE day = @day AND league = @league AND score = @score
            AND (updated_utc < @updated OR (updated_utc = @updated AND user_id < @user)))
        """;

    /// <summary>The rank of a run of the day's league: 1 + the runs ahead of it.</summary>
    private static async Task<int> RankAsync(DbConnection connection, string day, int league, double score, string updated, string userId)
    {
        long band = (long)Math.Floor(score / BandWidth);
        var ahead = await ScalarAsync(connection, CountAhead, ("@day", day), ("@league", league), ("@band", band), ("@bandEnd", (band + 1) * BandWidth),
            ("@score", score), ("@updated", updated), ("@user", userId)).ConfigureAwait(false);
        return 1 + Convert.ToInt32(ahead, System.Globalization.CultureInfo.InvariantCulture);
    }

    // A page of the board in rank order, with each run's final rank of the previous day (0 for none).
    private const string Page = $"""
        SELECT {RankedColumns}, coalesce(f.rank, 0), r.has_ghost FROM (
            SELECT * FROM dc_runs WHERE day = @day AND league = @league ORDER BY {RankOrder} LIMIT @count OFFSET @start) AS r
        LEFT JOIN dc_final_ranks f ON f.day = @previous AND f.league = r.league AND f.user_id = r.user_id
        ORDER BY r.score DESC, r.updated_utc, r.user_id
        """;

    // One player's run with its rank (1 + the runs ahead) and its final rank of the previous day.
    private const string Own = $"""
        SELECT {RankedColumns}, coalesce(f.rank, 0), r.has_ghost, r.updated_utc FROM dc_runs r
        LEFT JOIN dc_final_ranks f ON f.day = @previous AND f.league = r.league AND f.user_id = r.user_id
        WHERE r.day = @day AND r.league = @league AND r.user_id = @user
        """;

    private const string CountAhead = "SELECT " + RunsAhead;

    /// <summary>A run read with its previous rank (column 13) and ghost flag (14); its rank is given.</summary>
    private static RankedRun ReadRanked(DbDataReader r, int rank) => new(ReadRun(r), rank, StoreSql.Int(r, 13), StoreSql.Int(r, 14) != 0);

    /// <summary>
    /// Writes the final ranks of a day that is over, once (a store that finds them written remembers it): the day's
    /// board ranked in one pass, so that the next day's board reads each run's previous rank by key.
    /// </summary>
    private async Task EnsureFinalRanksAsync(string day, int league)
    {
        if (finalDays.ContainsKey((day, league))) return;
        var parameters = new (string, object)[] { ("@day", day), ("@league", league) };
        bool written = await ReadAsync(async connection =>
            await ScalarAsync(connection, "SELECT 1 FROM dc_final_days WHERE day = @day AND league = @league", parameters).ConfigureAwait(false) != null).ConfigureAwait(false);
        if (!written)
            await WriteAsync(async connection =>
            {
                // Of servers writing them at once, each writes the same ranks; the first one's rows stay.
                await ExecuteAsync(connection, $"""
                    INSERT INTO dc_final_ranks (day, league, user_id, rank)
                    SELECT day, league, user_id, ROW_NUMBER() OVER (ORDER BY {RankOrder}) FROM dc_runs WHERE day = @day AND league = @league
                    ON CONFLICT (day, league, user_id) DO NOTHING
                    """, parameters).ConfigureAwait(false);
                await ExecuteAsync(connection, "INSERT INTO dc_final_days (day, league) VALUES (@day, @league) ON CONFLICT (day, league) DO NOTHING", parameters).ConfigureAwait(false);
                return true;
            }).ConfigureAwait(false);
        finalDays[(day, league)] = true;
    }

    private static async Task<List<RankedRun>> PageAsync(DbConnection connection, string day, string previousDay, int league, int start, int count)
    {
        if (count <= 0) return new List<RankedRun>();
        var rows = new List<RankedRun>(Math.Min(count, 100));
        await using var command = StoreSql.Command(connection, Page,
            ("@day", day), ("@previous", previousDay), ("@league", league), ("@count", count), ("@start", start));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false)) rows.Add(ReadRanked(reader, start + rows.Count + 1));
        return rows;
    }

    private sealed record OwnRow(RankedRun Row, double Score, string Updated);

    private static async Task<RankedRun?> OwnAsync(DbConnection connection, string day, string previousDay, int league, string userId)
    {
        var found = await RowAsync(connection, Own, r => new OwnRow(ReadRanked(r, 0), r.GetDouble(4), r.GetString(15)),
            ("@day", day), ("@previous", previousDay), ("@league", league), ("@user", userId)).ConfigureAwait(false);
        if (found == null) return null;
        return found.Row with { Rank = await RankAsync(connection, day, league, found.Score, found.Updated, userId).ConfigureAwait(false) };
    }

    /// <summary>The rows of ranks start + 1 to start + count of the day's league.</summary>
    public async Task<List<RankedRun>> RanksAsync(string day, string previousDay, int league, int start, int count)
    {
        await EnsureFinalRanksAsync(previousDay, league).ConfigureAwait(false);
        return await ReadAsync(connection => PageAsync(connection, day, previousDay, league, start, count)).ConfigureAwait(false);
    }

    public List<RankedRun> Ranks(string day, string previousDay, int league, int start, int count) =>
        RanksAsync(day, previousDay, league, start, count).GetAwaiter().GetResult();

    /// <summary>The row of one player in the day's league, or null.</summary>
    public async Task<RankedRun?> RankOfAsync(string day, string previousDay, int league, string userId)
    {
        await EnsureFinalRanksAsync(previousDay, league).ConfigureAwait(false);
        return await ReadAsync(connection => OwnAsync(connection, day, previousDay, league, userId)).ConfigureAwait(false);
    }

    public RankedRun? RankOf(string day, string previousDay, int league, string userId) => RankOfAsync(day, previousDay, league, userId).GetAwaiter().GetResult();

    /// <summary>
    /// The rows of ranks start + 1 to start + count of the day's league and the row of one player (null for none),
    /// read on one connection.
    /// </summary>
    public async Task<(List<RankedRun> rows, RankedRun? own)> RanksAndOwnAsync(string day, string previousDay, int league, int start, int count, string userId)
    {
        await EnsureFinalRanksAsync(previousDay, league).ConfigureAwait(false);
        return await ReadAsync(async connection =>
        {
            var rows = await PageAsync(connection, day, previousDay, league, start, count).ConfigureAwait(false);
            // A player on the page has its row there.
            var own = rows.Find(r => r.Run.UserId == userId) ?? await OwnAsync(connection, day, previousDay, league, userId).ConfigureAwait(false);
            return (rows, own);
        }).ConfigureAwait(false);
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
            var run = await RowAsync(connection, "SELECT score, updated_utc FROM dc_runs WHERE day = @day AND league = @league AND user_id = @user",
                r => new OwnRow(null!, r.GetDouble(0), r.GetString(1)), parameters).ConfigureAwait(false);
            if (run == null) continue;
            // Of writers paying the same rank at once (here or on another server), only one inserts its row.
            if (await ExecuteAsync(connection, "INSERT INTO dc_rank_paid (day, league, user_id) VALUES (@day, @league, @user) ON CONFLICT (day, league, user_id) DO NOTHING", parameters).ConfigureAwait(false) == 0)
                continue;
            ranks.Add((league, await RankAsync(connection, day, league, run.Score, run.Updated, userId).ConfigureAwait(false)));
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
