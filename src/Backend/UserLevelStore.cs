using System.Security.Cryptography;
using System.Data.Common;

namespace Backend;

/// <summary>One shared level without its text: its code, uploader, rating, upload time (ms since 1970 UTC) and version.</summary>
public sealed record SharedLevel(string Code, string CreatorId, int RatingScore, long TimeStampUtc, string AppVersion);

/// <summary>
/// The shared user levels of the stand-in backend and their ratings. Codes are "UCL_" and 8 capital letters
/// or digits, drawn at random. A level's rating is its thumbs-ups less its thumbs-downs, one vote per
/// player and level (a second vote replaces the first). A vote takes its level's row first, so that votes
/// on one level, from any server, count one after another and each moves the rating from the one before it.
/// </summary>
public sealed class UserLevelStore : SqlStore
{
    public const string CodePrefix = "UCL_";
    public const int CodeLength = 8;
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS ucl_levels (
            code TEXT PRIMARY KEY, creator_id TEXT NOT NULL, app_version TEXT NOT NULL, level TEXT NOT NULL,
            created_ms BIGINT NOT NULL, rating INTEGER NOT NULL DEFAULT 0, seq BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS ucl_levels_new ON ucl_levels (created_ms DESC, seq DESC);
        CREATE INDEX IF NOT EXISTS ucl_levels_top ON ucl_levels (rating DESC, created_ms DESC, seq DESC);
        CREATE TABLE IF NOT EXISTS ucl_ratings (code TEXT NOT NULL, user_id TEXT NOT NULL, vote INTEGER NOT NULL, PRIMARY KEY (code, user_id));
        """,
        // The next upload's order number is read from an index, not from every level.
        "CREATE INDEX IF NOT EXISTS ucl_levels_seq ON ucl_levels (seq)",
    };

    public UserLevelStore(StoreLocation location) : base(location, "user_levels", Schema, "UserLevelStore writer")
    {
    }

    /// <summary>The clock of upload times.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    private static string NewCode() => CodePrefix + RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);

    private const string Insert = """
        INSERT INTO ucl_levels (code, creator_id, app_version, level, created_ms, seq)
        VALUES (@code, @creator, @version, @level, @created, (SELECT coalesce(max(seq), 0) + 1 FROM ucl_levels))
        ON CONFLICT (code) DO NOTHING
        """;

    /// <summary>Stores a checked level under a new code and returns the code.</summary>
    public Task<string> AddAsync(string creatorId, string appVersion, string level) => WriteAsync(async connection =>
    {
        long now = new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        while (true)
        {
            var code = NewCode();
            if (await ExecuteAsync(connection, Insert, ("@code", code), ("@creator", creatorId), ("@version", appVersion), ("@level", level), ("@created", now)).ConfigureAwait(false) > 0)
                return code;
        }
    });

    /// <summary>Adds levels under fixed codes unless a level of that code is stored (the built-in levels of a fresh store).</summary>
    public Task SeedAsync(IEnumerable<(string code, string creatorId, string appVersion, string level, long createdMs)> levels) => WriteAsync(async connection =>
    {
        foreach (var (code, creator, version, level, created) in levels)
            await ExecuteAsync(connection, Insert, ("@code", code), ("@creator", creator), ("@version", version), ("@level", level), ("@created", created)).ConfigureAwait(false);
        return true;
    });

    private const string ViewColumns = "code, creator_id, rating, created_ms, app_version";

    private static SharedLevel ReadView(DbDataReader r) => new(r.GetString(0), r.GetString(1), StoreSql.Int(r, 2), r.GetInt64(3), r.GetString(4));

    /// <summary>A page of levels, newest first or best rated first (then newest).</summary>
    public Task<List<SharedLevel>> ListAsync(bool topRated, int page, int pageSize) => ReadAsync(connection =>
    {
        // The code last: levels that two servers stored at once (the same order number) list alike from each.
        var order = topRated ? "rating DESC, created_ms DESC, seq DESC, code" : "created_ms DESC, seq DESC, code";
        return RowsAsync(connection, $"SELECT {ViewColumns} FROM ucl_levels ORDER BY {order} LIMIT @count OFFSET @start", ReadView,
            ("@count", pageSize), ("@start", (long)page * pageSize));
    });

    public List<SharedLevel> List(bool topRated, int page, int pageSize) => ListAsync(topRated, page, pageSize).GetAwaiter().GetResult();

    /// <summary>A level's record and text, or null when no level has that code.</summary>
    public async Task<(SharedLevel view, string level)?> GetAsync(string code)
    {
        var rows = await ReadAsync(connection => RowsAsync(connection, $"SELECT {ViewColumns}, level FROM ucl_levels WHERE code = @code",
            r => (ReadView(r), r.GetString(5)), ("@code", code))).ConfigureAwait(false);
        return rows.Count > 0 ? rows[0] : null;
    }

    public (SharedLevel view, string level)? Get(string code) => GetAsync(code).GetAwaiter().GetResult();

    /// <summary>Records a player's vote on a level, replacing an earlier vote of the player; false when no level has that code.</summary>
    public Task<bool> RateAsync(string code, string userId, bool up)
    {
        var parameters = new (string, object)[] { ("@code", code), ("@user", userId), ("@vote", up ? 1 : -1) };
        return IsPostgres ? WriteStatementAsync(connection => RateInOneTripAsync(connection, parameters)) : WriteAsync(connection => RateAsync(connection, parameters));
    }

    // The rating moves by the new vote less the player's earlier one, so a vote reads one rating row, not every
    // vote of its level. Run while the level's row is held (every vote takes it first), the earlier vote read is
    // the committed one.
    private const string AddVote = """
        UPDATE ucl_levels SET rating = rating + @vote - coalesce((SELECT vote FROM ucl_ratings WHERE code = @code AND user_id = @user), 0)
        WHERE code = @code
        """;

    private const string PutVote = """
        INSERT INTO ucl_ratings (code, user_id, vote) SELECT @code, @user, @vote WHERE EXISTS (SELECT 1 FROM ucl_levels WHERE code = @code)
        ON CONFLICT (code, user_id) DO UPDATE SET vote = excluded.vote
        """;

    /// <summary>
    /// On PostgreSQL the vote's three statements go as one batch: one round trip, run as one implicit transaction
    /// (each statement sees what the ones before it wrote, and the level's row is held from the first to the commit).
    /// The row is taken with a lock of its own, which writes no new version of the level.
    /// </summary>
    private static async Task<bool> RateInOneTripAsync(DbConnection connection, (string, object)[] parameters)
    {
        await using var batch = connection.CreateBatch();
        foreach (var sql in new[] { "SELECT 1 FROM ucl_levels WHERE code = @code FOR UPDATE", AddVote, PutVote })
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = sql;
            StoreSql.AddParameters(command.Parameters, command.CreateParameter, parameters);
            batch.BatchCommands.Add(command);
        }
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        return batch.BatchCommands[1].RecordsAffected > 0;
    }

    // On SQLite writes take turns on the writer thread, so the level needs no lock of its own.
    private static async Task<bool> RateAsync(DbConnection connection, (string, object)[] parameters)
    {
        if (await ExecuteAsync(connection, AddVote, parameters).ConfigureAwait(false) == 0) return false;
        await ExecuteAsync(connection, PutVote, parameters).ConfigureAwait(false);
        return true;
    }
}
