using Engine.Core;
using Engine.Platform;
using Game.Progression.Rewards;
using Game.Sdk.Tracking;
using Game.Services.Analytics;

namespace Game.Services.Wallet;

/// <summary>
/// Wallet tracking: every change of gold, diamonds and items is queued under its reason (with the first location
/// queued for it) and leaves as one "updatePlayerData" batch per reason: at once when a transaction completes,
/// at every scene switch, and in the application controller's 10 s flush. Also the reason and location texts
/// the game's models pass. The queue belongs to the run (one per engine world) and is never saved.
/// </summary>
public static partial class VostrelWalletUtil
{
    public enum CurrencyType { Gold = 0, Diamond = 1, Ticket = 2 }

    public enum TrackingItemType { Consumable = 1, Booster = 2, Permanent = 3 }

    public const string C_GOLD = "Gold";
    public const string C_DIAMOND = "Diamond";
    public const string C_TICKET = "Ticket";

    /// <summary>The pending changes of one reason, in call order; nothing is merged or summed.</summary>
    public sealed class TrackingData
    {
        private string location;
        private readonly List<TrackingCurrency> trackingCurrencies = new(LinesPerEntry);
        private readonly List<TrackingItem> trackingItems = new(LinesPerEntry);

        public TrackingData(string location) => this.location = location;

        public string Location => location;
        public List<TrackingCurrency> TrackingCurrencies => trackingCurrencies;
        public List<TrackingItem> TrackingItems => trackingItems;

        /// <summary>Empties the entry, its lines going to the run's spares, for a later reason.</summary>
        internal void Release(State state)
        {
            foreach (var currency in trackingCurrencies) state.spareCurrencies.Push(currency);
            foreach (var item in trackingItems) state.spareItems.Push(item);
            trackingCurrencies.Clear();
            trackingItems.Clear();
            location = "";
            state.spareEntries.Push(this);
        }

        internal TrackingData Reuse(string newLocation)
        {
            location = newLocation;
            return this;
        }
    }

    /// <summary>
    /// The queue and its log throttle of one run, and the entries and lines of batches already sent, which the
    /// next changes reuse (a batch is turned into its event's text as it is sent, keeping none of them).
    /// </summary>
    internal sealed class State
    {
        public readonly Dictionary<string, TrackingData> trackingQueue = new(StringComparer.Ordinal);
        public float queueLogTimestamp;
        public int queueLogCounter;
        public readonly Stack<TrackingData> spareEntries = new();
        public readonly Stack<TrackingCurrency> spareCurrencies = new();
        public readonly Stack<TrackingItem> spareItems = new();
    }

    // The room made ahead of a race (see Reserve): entries, and lines of each kind, a race and its finish queue.
    private const int ReservedEntries = 8, ReservedLines = 16, LinesPerEntry = 4;

    /// <summary>
    /// Makes room ahead, as a race is set up, for the changes its frames and its finish queue (a reward's batch
    /// among them), so that queueing them makes no entries or lines: spares up to a few entries and lines, and
    /// the queue's room for as many more reasons.
    /// </summary>
    public static void Reserve()
    {
        var state = Current;
        state.trackingQueue.EnsureCapacity(state.trackingQueue.Count + ReservedEntries);
        while (state.spareEntries.Count < ReservedEntries) state.spareEntries.Push(new TrackingData(""));
        while (state.spareCurrencies.Count < ReservedLines) state.spareCurrencies.Push(new TrackingCurrency());
        while (state.spareItems.Count < ReservedLines) state.spareItems.Push(new TrackingItem());
        VostrelEvents.ReserveWalletBatch(LinesPerEntry);
    }

    /// <summary>Quiet period of the queue log, in seconds of unscaled time.</summary>
    public const float queueResetDuration = 300f;

    /// <summary>Queue lines allowed before the quiet period.</summary>
    public const int maxQueueLogCount = 50;

    private static State Current => World.CurrentService<State>();

    /// <summary>The pending entries by reason.</summary>
    public static IReadOnlyDictionary<string, TrackingData> Queue => Current.trackingQueue;

    private static TrackingData Entry(string reason, string location)
    {
        var queue = Current.trackingQueue;
        reason ??= "";
        if (!queue.TryGetValue(reason, out var entry))
            queue[reason] = entry = Current.spareEntries.TryPop(out var spare) ? spare.Reuse(location ?? "") : new TrackingData(location ?? "");
        return entry;
    }

    /// <summary>Appends one currency change (the balance after it and the change) to the reason's entry, made with this location when new.</summary>
    public static void QueueWalletCurrencyEvent(string reason, string location, CurrencyType currencyType, int amount, int delta)
    {
        var entry = Entry(reason, location);
        var line = Current.spareCurrencies.TryPop(out var spare) ? spare : new TrackingCurrency();
        line.name = CurrencyTypeToString(currencyType);
        line.currentBalance = amount;
        line.delta = delta;
        line.type = (int)currencyType;
        entry.TrackingCurrencies.Add(line);
    }

    /// <summary>Appends one inventory change (the amount owned after it and the change); the item type is not sent (-1).</summary>
    public static void QueueWalletInventoryEvent(string reason, string location, string identifier, int amount, int delta, TrackingItemType type)
    {
        var entry = Entry(reason, location);
        var line = Current.spareItems.TryPop(out var spare) ? spare : new TrackingItem();
        line.name = identifier;
        line.amount = amount;
        line.delta = delta;
        line.type = -1;
        line.uniqueItemId = null;
        line.uniqueItemIdType = null;
        entry.TrackingItems.Add(line);
    }

    /// <summary>
    /// Sends the reason's batch (never the merge's, which is only dropped) and, when asked, drops the entry;
    /// nothing for a reason that is not queued.
    /// </summary>
    public static void SendWalletEvent(string reason, bool remove = true)
    {
        var queue = Current.trackingQueue;
        if (reason == null || !queue.TryGetValue(reason, out var entry)) return;
        if (VostrelEvents.LogEvents) Log.Info("[WALLET EVENT] Sending Reason = " + reason + ", Location = " + entry.Location);
        if (reason != Reason_Merge) VostrelEvents.TrackWalletInventoryEvent(reason, entry.Location, entry.TrackingCurrencies, entry.TrackingItems);
        if (remove && queue.Remove(reason)) entry.Release(Current);
    }

    /// <summary>Sends every queued reason, then empties the queue.</summary>
    public static void SendAllQueuedEvents()
    {
        var queue = Current.trackingQueue;
        if (queue.Count == 0) return;
        foreach (var reason in queue.Keys) SendWalletEvent(reason, false);
        var state = Current;
        foreach (var entry in queue.Values) entry.Release(state);
        queue.Clear();
    }

    /// <summary>Drops the reason's entry unsent (a transaction that failed after its price was queued).</summary>
    public static void ResetWalletQueue(string reason)
    {
        if (reason != null && Current.trackingQueue.Remove(reason, out var entry)) entry.Release(Current);
    }

    /// <summary>
    /// A debugging aid, silent unless the game's debug messages are on: logs one "Queue exists!" line per pending
    /// reason. After more than <see cref="maxQueueLogCount"/> lines it stays quiet until <see cref="queueResetDuration"/>
    /// seconds of unscaled time have passed since the last one. Called every frame.
    /// </summary>
    public static void LogQueues()
    {
        if (!Game.Core.GameController.debugMessagesActive) return;
        var state = Current;
        if (state.queueLogCounter > maxQueueLogCount)
        {
            if (Time.UnscaledTime <= state.queueLogTimestamp + queueResetDuration) return;
            state.queueLogCounter = 0;
            state.queueLogTimestamp = 0f;
        }
        if (state.trackingQueue.Count == 0) return;
        foreach (var (reason, entry) in state.trackingQueue)
        {
            Log.Info("Queue exists! Reason = " + reason + ", Location = " + entry.Location);
            state.queueLogCounter++;
            state.queueLogTimestamp = Time.UnscaledTime;
        }
    }

    public static string CurrencyTypeToString(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Gold => C_GOLD,
        CurrencyType.Diamond => C_DIAMOND,
        CurrencyType.Ticket => C_TICKET,
        _ => "",
    };

    /// <summary>The wallet reason of a reward source; the doublers name the location.</summary>
    public static string GetRewardReasonString(RewardSource source, string location) => source switch
    {
        RewardSource.Video => Reason_RewardAds,
        RewardSource.DailyBonus => Reason_DailyLogin,
        RewardSource.PrizeWheel => "Prize Wheel",
        RewardSource.LevelUp => "Level Up",
        RewardSource.DailyChallenge => "Daily Challenge",
        RewardSource.IAP => Reason_IAP,
        RewardSource.Purchase => Reason_ItemBought,
        RewardSource.Achievement => "Achievement Unlocked",
        RewardSource.RewardDoubler or RewardSource.CoinRewardDoubler => string.Format("{0} - Double Rewards - {1}", Reason_RewardAds, location),
        RewardSource.SpinAgainPrizeWheel => string.Format("{0} - Spin Again", Reason_RewardAds),
        RewardSource.SpecialOffer => Reason_SpecialOffer,
        RewardSource.LevelMileStoneReached => "Level Milestone",
        _ => "Reward",
    };
}
