namespace Backend;

/// <summary>
/// A limit on how often one client may do something: a bucket of <see cref="Burst"/> tokens per key that fills
/// again by one token every <see cref="Refill"/>; each act takes one. Keys are the client's id or address. The
/// buckets are kept in memory, or, for servers that share a PostgreSQL store, in the store
/// (<see cref="RateLimitStore"/>), so that a client meets one limit whichever server it calls.
/// </summary>
public sealed class ClientRateLimit
{
    /// <summary>The most keys kept in memory; past it, buckets that have filled up again are forgotten.</summary>
    public const int MaxKeys = 100_000;

    private readonly object gate = new();
    private readonly Dictionary<string, (double tokens, DateTime at)> buckets = new(StringComparer.Ordinal);
    private readonly RateLimitStore? shared;
    private readonly string name = "";

    public ClientRateLimit(int burst, TimeSpan refill)
    {
        if (burst < 1 || refill <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(burst), "a limit needs a burst of at least 1 and a positive refill time");
        Burst = burst;
        Refill = refill;
    }

    /// <summary>A limit whose buckets, named <paramref name="name"/> among the store's, are counted in <paramref name="shared"/> when it is given.</summary>
    public ClientRateLimit(int burst, TimeSpan refill, RateLimitStore? shared, string name) : this(burst, refill)
    {
        this.shared = shared;
        this.name = name;
    }

    public int Burst { get; }
    public TimeSpan Refill { get; }

    /// <summary>Whether the buckets are counted in a shared store.</summary>
    public bool IsShared => shared != null;

    /// <summary>The clock of the limit (UTC); tests move it on.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Takes a token of every key; false (and nothing taken) when one of them has none left.</summary>
    public ValueTask<bool> TryTakeAsync(params string[] keys) =>
        shared != null ? new ValueTask<bool>(shared.TryTakeAsync(name, Burst, Refill, UtcNow(), keys)) : new ValueTask<bool>(TryTake(keys));

    /// <summary>Takes a token of every key from the buckets in memory; false (and nothing taken) when one of them has none left.</summary>
    public bool TryTake(params string[] keys)
    {
        lock (gate)
        {
            var now = UtcNow();
            if (buckets.Count > MaxKeys) Forget(now);
            foreach (var key in keys)
                if (Tokens(key, now) < 1.0) return false;
            foreach (var key in keys) buckets[key] = (Tokens(key, now) - 1.0, now);
            return true;
        }
    }

    private double Tokens(string key, DateTime now)
    {
        if (!buckets.TryGetValue(key, out var bucket)) return Burst;
        double refilled = Math.Max(0, (now - bucket.at).TotalSeconds) / Refill.TotalSeconds;
        return Math.Min(Burst, bucket.tokens + refilled);
    }

    private void Forget(DateTime now)
    {
        foreach (var key in buckets.Keys.ToList())
            if (Tokens(key, now) >= Burst) buckets.Remove(key);
    }
}

/// <summary>
/// The buckets of <see cref="ClientRateLimit"/>s kept in a PostgreSQL store that several servers share: a take is
/// one transaction whose upserts refill and take each key's bucket only while it holds a token, so two servers
/// taking at once cannot both take the last one. Buckets that have filled up again are deleted now and then.
/// </summary>
public sealed class RateLimitStore : SqlStore
{
    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS rate_limits (
            limit_name TEXT NOT NULL, client_key TEXT NOT NULL, tokens DOUBLE PRECISION NOT NULL, at_ms BIGINT NOT NULL,
            PRIMARY KEY (limit_name, client_key));
        """,
    };

    /// <summary>Takes between two deletions of the full buckets.</summary>
    private const int TakesPerCleanUp = 1000;

    private int takes;

    public RateLimitStore(StoreLocation location) : base(location, "rate_limits", Schema, "RateLimitStore writer")
    {
    }

    private sealed class NoTokenLeft : Exception;

    // The bucket's tokens as they are at @now: what it held, refilled by one per @refill milliseconds since, at most @burst.
    private const string Refilled = "LEAST(@burst, b.tokens + GREATEST(0, @now - b.at_ms) / @refill)";

    private const string Take = $"""
        INSERT INTO rate_limits AS b (limit_name, client_key, tokens, at_ms) VALUES (@name, @key, @burst - 1, @now)
        ON CONFLICT (limit_name, client_key) DO UPDATE SET tokens = {Refilled} - 1, at_ms = GREATEST(b.at_ms, @now)
        WHERE {Refilled} >= 1
        """;

    /// <summary>Takes a token of every key of the limit <paramref name="name"/>; false (and nothing taken) when one of them has none left.</summary>
    public async Task<bool> TryTakeAsync(string name, int burst, TimeSpan refill, DateTime utcNow, string[] keys)
    {
        long now = new DateTimeOffset(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        double refillMs = refill.TotalMilliseconds;
        try
        {
            await WriteAsync(async connection =>
            {
                foreach (var key in keys)
                    if (await ExecuteAsync(connection, Take, ("@name", name), ("@key", key), ("@burst", (double)burst), ("@refill", refillMs), ("@now", now)).ConfigureAwait(false) == 0)
                        throw new NoTokenLeft();
                return true;
            }).ConfigureAwait(false);
        }
        catch (NoTokenLeft)
        {
            return false;
        }
        if (Interlocked.Increment(ref takes) % TakesPerCleanUp == 0)
            await WriteAsync(connection => ExecuteAsync(connection, "DELETE FROM rate_limits WHERE limit_name = @name AND at_ms < @full",
                ("@name", name), ("@full", now - (long)(burst * refillMs)))).ConfigureAwait(false);
        return true;
    }
}
