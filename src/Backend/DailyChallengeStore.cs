using Microsoft.Data.Sqlite;

namespace Backend;

/// <summary>One stored run of a daily-challenge league: the best of its player that day.</summary>
public sealed record DailyRun(
    string Day, int League, string UserId, string Name, float Score, float FinishTime, string CharacterId, string RideId,
    int PlayerLevel, int StatBalance, int StatBoost, int StatAcceleration, int StatSpeed, string Ghost);

/// <summary>A leaderboard row: a run with its 1-based rank of the day and its player's rank of the day before (0 for none).</summary>
public sealed record RankedRun(DailyRun Run, int Rank, int PreviousRank);

/// <summary>
/// The daily-challenge and leaderboard tables of the stand-in backend, in the backend's SQLite file. Each
/// operation opens its own connection (pooled); every statement is parameterised. Ranks order a day's
/// runs by score (higher first), then by who got there first.
/// </summary>
public sealed class DailyChallengeStore : IDisposable
{
    private readonly string connectionString;

    public DailyChallengeStore(string databasePath)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = Open();
        Execute(connection, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS dc_users (user_id TEXT PRIMARY KEY, device_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS dc_runs (
                day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, name TEXT NOT NULL,
                score REAL NOT NULL, finish_time REAL NOT NULL, character_id TEXT NOT NULL, ride_id TEXT NOT NULL,
                player_level INTEGER NOT NULL, stat_balance INTEGER NOT NULL, stat_boost INTEGER NOT NULL,
                stat_acceleration INTEGER NOT NULL, stat_speed INTEGER NOT NULL, ghost TEXT NOT NULL, updated_utc TEXT NOT NULL,
                PRIMARY KEY (day, league, user_id));
            CREATE INDEX IF NOT EXISTS dc_runs_by_score ON dc_runs (day, league, score DESC, updated_utc);
            CREATE TABLE IF NOT EXISTS dc_rank_paid (day TEXT NOT NULL, league INTEGER NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY (day, league, user_id));
            CREATE TABLE IF NOT EXISTS lb_scores (board TEXT NOT NULL, user_id TEXT NOT NULL, name TEXT NOT NULL, score REAL NOT NULL, updated_utc TEXT NOT NULL, PRIMARY KEY (board, user_id));
            CREATE INDEX IF NOT EXISTS lb_scores_by_score ON lb_scores (board, score, updated_utc);
            """);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static int Execute(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static string Now() => DateTime.UtcNow.ToString("O");

    // ---- players ---------------------------------------------------------------------------------

    /// <summary>Binds a user id to the device on its first use; false when the id already belongs to another device.</summary>
    public bool BindUser(string userId, string deviceId)
    {
        using var connection = Open();
        Execute(connection, "INSERT OR IGNORE INTO dc_users (user_id, device_id) VALUES ($user, $device)", ("$user", userId), ("$device", deviceId));
        using var command = Command(connection, "SELECT device_id FROM dc_users WHERE user_id = $user", ("$user", userId));
        return command.ExecuteScalar() as string == deviceId;
    }

    // ---- runs ------------------------------------------------------------------------------------

    private const string RunColumns = "day, league, user_id, name, score, finish_time, character_id, ride_id, player_level, stat_balance, stat_boost, stat_acceleration, stat_speed, ghost";

    private static (string, object)[] RunParameters(DailyRun r) => new (string, object)[]
    {
        ("$day", r.Day), ("$league", r.League), ("$user", r.UserId), ("$name", r.Name), ("$score", (double)r.Score),
        ("$finish", (double)r.FinishTime), ("$character", r.CharacterId), ("$ride", r.RideId), ("$level", r.PlayerLevel),
        ("$balance", r.StatBalance), ("$boost", r.StatBoost), ("$acceleration", r.StatAcceleration), ("$speed", r.StatSpeed),
        ("$ghost", r.Ghost), ("$now", Now()),
    };

    private static DailyRun ReadRun(SqliteDataReader r, int at = 0) => new(
        r.GetString(at), r.GetInt32(at + 1), r.GetString(at + 2), r.GetString(at + 3), (float)r.GetDouble(at + 4), (float)r.GetDouble(at + 5),
        r.GetString(at + 6), r.GetString(at + 7), r.GetInt32(at + 8), r.GetInt32(at + 9), r.GetInt32(at + 10), r.GetInt32(at + 11),
        r.GetInt32(at + 12), r.GetString(at + 13));

    /// <summary>Stores the run when its player has none that day or a lower one; false when the stored score is as high or higher.</summary>
    public bool SubmitRun(DailyRun run)
    {
        using var connection = Open();
        return Execute(connection, $"""
            INSERT INTO dc_runs ({RunColumns}, updated_utc)
            VALUES ($day, $league, $user, $name, $score, $finish, $character, $ride, $level, $balance, $boost, $acceleration, $speed, $ghost, $now)
            ON CONFLICT(day, league, user_id) DO UPDATE SET
                name = excluded.name, score = excluded.score, finish_time = excluded.finish_time, character_id = excluded.character_id,
                ride_id = excluded.ride_id, player_level = excluded.player_level, stat_balance = excluded.stat_balance,
                stat_boost = excluded.stat_boost, stat_acceleration = excluded.stat_acceleration, stat_speed = excluded.stat_speed,
                ghost = excluded.ghost, updated_utc = excluded.updated_utc
            WHERE excluded.score > dc_runs.score
            """, RunParameters(run)) > 0;
    }

    /// <summary>Adds runs that are not stored yet (the built-in opponents of a day); a stored run is left as it is.</summary>
    public void AddMissingRuns(IEnumerable<DailyRun> runs)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        foreach (var run in runs)
        {
            using var command = Command(connection, $"""
                INSERT OR IGNORE INTO dc_runs ({RunColumns}, updated_utc)
                VALUES ($day, $league, $user, $name, $score, $finish, $character, $ride, $level, $balance, $boost, $acceleration, $speed, $ghost, $now)
                """, RunParameters(run));
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>
    /// An opponent of the day's league: a random run with a ghost whose score lies in [min, max]; without one,
    /// the run whose score is nearest to <paramref name="min"/>; null when the league has no run with a ghost.
    /// </summary>
    public DailyRun? Match(string day, int league, float min, float max)
    {
        using var connection = Open();
        using (var within = Command(connection, $"SELECT {RunColumns} FROM dc_runs WHERE day = $day AND league = $league AND ghost <> '' AND score BETWEEN $min AND $max ORDER BY random() LIMIT 1",
                   ("$day", day), ("$league", league), ("$min", (double)min), ("$max", (double)max)))
        using (var reader = within.ExecuteReader())
            if (reader.Read()) return ReadRun(reader);
        using var nearest = Command(connection, $"SELECT {RunColumns} FROM dc_runs WHERE day = $day AND league = $league AND ghost <> '' ORDER BY abs(score - $min), updated_utc LIMIT 1",
            ("$day", day), ("$league", league), ("$min", (double)min));
        using var near = nearest.ExecuteReader();
        return near.Read() ? ReadRun(near) : null;
    }

    /// <summary>The ghost text of a player's run of the day's league, or null.</summary>
    public string? Ghost(string day, int league, string userId)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT ghost FROM dc_runs WHERE day = $day AND league = $league AND user_id = $user AND ghost <> ''",
            ("$day", day), ("$league", league), ("$user", userId));
        return command.ExecuteScalar() as string;
    }

    private const string Ranked = """
        WITH today AS (SELECT *, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = $day AND league = $league),
             before AS (SELECT user_id, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = $previous AND league = $league)
        SELECT today.day, today.league, today.user_id, today.name, today.score, today.finish_time, today.character_id, today.ride_id,
               today.player_level, today.stat_balance, today.stat_boost, today.stat_acceleration, today.stat_speed, today.ghost,
               today.rank, coalesce(before.rank, 0)
        FROM today LEFT JOIN before ON before.user_id = today.user_id
        """;

    /// <summary>The rows of ranks start + 1 to start + count of the day's league.</summary>
    public List<RankedRun> Ranks(string day, string previousDay, int league, int start, int count)
    {
        using var connection = Open();
        using var command = Command(connection, Ranked + " ORDER BY today.rank LIMIT $count OFFSET $start",
            ("$day", day), ("$previous", previousDay), ("$league", league), ("$count", count), ("$start", start));
        return ReadRanked(command);
    }

    /// <summary>The row of one player in the day's league, or null.</summary>
    public RankedRun? RankOf(string day, string previousDay, int league, string userId)
    {
        using var connection = Open();
        using var command = Command(connection, Ranked + " WHERE today.user_id = $user",
            ("$day", day), ("$previous", previousDay), ("$league", league), ("$user", userId));
        return ReadRanked(command).FirstOrDefault();
    }

    private static List<RankedRun> ReadRanked(SqliteCommand command)
    {
        var rows = new List<RankedRun>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(new RankedRun(ReadRun(reader), reader.GetInt32(14), reader.GetInt32(15)));
        return rows;
    }

    /// <summary>
    /// The player's final ranks of a day in every league where a rank was not handed out yet; each is marked
    /// handed out, so a rank is answered once.
    /// </summary>
    public List<(int league, int rank)> TakeUnpaidRanks(string day, string userId, int leagueCount)
    {
        var ranks = new List<(int, int)>();
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        for (int league = 0; league < leagueCount; league++)
        {
            using var rank = Command(connection, """
                SELECT rank FROM (SELECT user_id, ROW_NUMBER() OVER (ORDER BY score DESC, updated_utc, user_id) AS rank FROM dc_runs WHERE day = $day AND league = $league)
                WHERE user_id = $user AND NOT EXISTS (SELECT 1 FROM dc_rank_paid WHERE day = $day AND league = $league AND user_id = $user)
                """, ("$day", day), ("$league", league), ("$user", userId));
            rank.Transaction = transaction;
            if (rank.ExecuteScalar() is not long value) continue;
            using var paid = Command(connection, "INSERT INTO dc_rank_paid (day, league, user_id) VALUES ($day, $league, $user)", ("$day", day), ("$league", league), ("$user", userId));
            paid.Transaction = transaction;
            paid.ExecuteNonQuery();
            ranks.Add((league, (int)value));
        }
        transaction.Commit();
        return ranks;
    }

    // ---- campaign leaderboards -------------------------------------------------------------------

    /// <summary>Keeps the player's lowest (fastest) score of a board; false when the stored one is as low or lower.</summary>
    public bool SubmitCampaignScore(string board, string userId, string name, float score)
    {
        using var connection = Open();
        return Execute(connection, """
            INSERT INTO lb_scores (board, user_id, name, score, updated_utc) VALUES ($board, $user, $name, $score, $now)
            ON CONFLICT(board, user_id) DO UPDATE SET name = excluded.name, score = excluded.score, updated_utc = excluded.updated_utc
            WHERE excluded.score < lb_scores.score
            """, ("$board", board), ("$user", userId), ("$name", name), ("$score", (double)score), ("$now", Now())) > 0;
    }

    private const string CampaignRanked = "WITH ranked AS (SELECT user_id, name, score, ROW_NUMBER() OVER (ORDER BY score, updated_utc, user_id) AS rank FROM lb_scores WHERE board = $board) SELECT user_id, name, score, rank FROM ranked";

    /// <summary>Rows of ranks start + 1 to start + count of a board (lowest score first) as (user, name, score, rank).</summary>
    public List<(string userId, string name, float score, int rank)> CampaignRanks(string board, int start, int count, string? onlyUser = null)
    {
        using var connection = Open();
        using var command = onlyUser == null
            ? Command(connection, CampaignRanked + " ORDER BY rank LIMIT $count OFFSET $start", ("$board", board), ("$count", count), ("$start", start))
            : Command(connection, CampaignRanked + " WHERE user_id = $user", ("$board", board), ("$user", onlyUser));
        var rows = new List<(string, string, float, int)>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), (float)reader.GetDouble(2), reader.GetInt32(3)));
        return rows;
    }

    /// <summary>Releases the pooled connections to the file.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
