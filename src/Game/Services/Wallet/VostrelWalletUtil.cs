namespace Game.Services.Wallet;

public enum WalletCurrencyType { Gold = 0, Diamond = 1, Ticket = 2 }

public enum WalletItemType { Consumable = 1, Booster = 2, Permanent = 3 }

/// <summary>
/// The wallet-tracking queue: currency and item changes gathered per reason until they are sent. The
/// publisher's tracking is not connected yet, so sending only drops the entry.
/// </summary>
public static class VostrelWalletUtil
{
    public const string MergeReason = "Client-Server Merge";

    public sealed record CurrencyChange(string currency, int amount, int delta);
    public sealed record ItemChange(string identifier, int amount, int delta, WalletItemType itemType);

    public sealed class QueueEntry
    {
        public QueueEntry(string location) => this.location = location;
        public readonly string location;
        public readonly List<CurrencyChange> currencies = new();
        public readonly List<ItemChange> items = new();
    }

    private static readonly Dictionary<string, QueueEntry> queue = new(StringComparer.Ordinal);

    /// <summary>The pending entries by reason (read-only view).</summary>
    public static IReadOnlyDictionary<string, QueueEntry> Queue => queue;

    private static QueueEntry Entry(string reason, string location)
    {
        if (!queue.TryGetValue(reason ?? "", out var entry)) queue[reason ?? ""] = entry = new QueueEntry(location ?? "");
        return entry;
    }

    public static void QueueWalletCurrencyEvent(string reason, string location, WalletCurrencyType currency, int amount, int delta) =>
        Entry(reason, location).currencies.Add(new CurrencyChange(currency.ToString(), amount, delta));

    public static void QueueWalletInventoryEvent(string reason, string location, string identifier, int amount, int delta, WalletItemType itemType) =>
        Entry(reason, location).items.Add(new ItemChange(identifier, amount, delta, itemType));

    /// <summary>Sends the reason's entry (dropping it when asked); the merge reason is never sent, only dropped.</summary>
    public static void SendWalletEvent(string reason, bool remove = true)
    {
        if (!queue.ContainsKey(reason)) return;
        if (remove || reason == MergeReason) queue.Remove(reason);
    }

    public static void ResetWalletQueue(string reason) => queue.Remove(reason);

    public static void SendAllQueuedEvents() => queue.Clear();

    private const int LogLinesPerWindow = 50;
    private const float LogWindowSeconds = 300f;
    private static float logWindowStart = float.NegativeInfinity;
    private static int logLinesInWindow;

    /// <summary>Logs each pending queue, at most 50 lines per 300 s of unscaled time; called every frame.</summary>
    public static void LogQueues()
    {
        if (queue.Count == 0) return;
        float now = Engine.Core.Time.UnscaledTime;
        if (now - logWindowStart >= LogWindowSeconds || now < logWindowStart)
        {
            logWindowStart = now;
            logLinesInWindow = 0;
        }
        foreach (var (reason, entry) in queue)
        {
            if (logLinesInWindow >= LogLinesPerWindow) return;
            Engine.Platform.Log.Info("Queue exists! Reason = " + reason + ", Location = " + entry.location);
            logLinesInWindow++;
        }
    }
}
