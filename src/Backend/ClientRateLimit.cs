namespace Backend;

/// <summary>
/// A limit on how often one client may do something: a bucket of <see cref="Burst"/> tokens per key that fills
/// again by one token every <see cref="Refill"/>; each act takes one. Keys are the client's id or address.
/// </summary>
public sealed class ClientRateLimit
{
    /// <summary>The most keys kept; past it, buckets that have filled up again are forgotten.</summary>
    public const int MaxKeys = 100_000;

    private readonly object gate = new();
    private readonly Dictionary<string, (double tokens, DateTime at)> buckets = new(StringComparer.Ordinal);

    public ClientRateLimit(int burst, TimeSpan refill)
    {
        if (burst < 1 || refill <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(burst), "a limit needs a burst of at least 1 and a positive refill time");
        Burst = burst;
        Refill = refill;
    }

    public int Burst { get; }
    public TimeSpan Refill { get; }

    /// <summary>The clock of the limit (UTC); tests move it on.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Takes a token of every key; false (and nothing taken) when one of them has none left.</summary>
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
