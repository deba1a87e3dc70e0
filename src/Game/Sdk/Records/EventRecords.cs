/*
 * Holds the data of promotions, tiered events, daily bonuses and asset bundles as plain records
 * without logic. A promotion or event owns nested lists, and progress is kept apart from the event
 * it belongs to, linked by tieredEventId. Nullable lists stay null until something fills them,
 * whereas fields with an initialiser start empty, so readers must check the first kind before
 * looping.
 */
namespace Game.Sdk.Records;

public sealed class CindralPromotionData
{
    public int id;
    public string? name;
    public int amountPurchased;
    public int maxPurchase;
    public string? label;
    public long startDate;
    public long endDate;
    public List<CindralPromotionAffectedEntity>? affectedEntities;
    public List<CindralPromotionExtraEntity>? extraEntities;
    public List<CindralPromotionPriceOverride>? priceOverride;
    public List<CindralPromotionGameAsset>? gameAssets;
    public bool hasSplashscreen;
}

public sealed class CindralPromotionAffectedEntity
{
    public int id;
    public string? type;
}

public sealed class CindralPromotionExtraEntity
{
    public int id;
    public string? type;
    public int amount;
}

/// <summary>
/// Has the same three fields as CindralPromotionExtraEntity but is a separate type, so the compiler
/// keeps overrides and extras from being mixed up.
/// </summary>
public sealed class CindralPromotionPriceOverride
{
    public int id;
    public string? type;
    public int amount;
}

public sealed class CindralPromotionGameAsset
{
    public string? name;
    public string? locale;
    public string? position;
    public string? type;
    public string? value;
}

/// <summary>
/// Describes the event only; how far the player has come is in TieredEventProgress.
/// </summary>
public sealed class TieredEvent
{
    public int id;
    public string? name;
    public string? type;
    public long startDate;
    public long endDate;
    public string? imageUrl;
    public List<TieredEventTier>? tiers;
    public Dictionary<string, object?> properties = new();
}

public sealed class TieredEventTier
{
    public int id;
    public string? name;
    public int entityId;
    public string? entityType;
    public int entityTierStart;
    public int entityTierEnd;
    public string? imageUrl;
    public List<TieredEventReward>? rewards;
    public Dictionary<string, object?> properties = new();
}

/// <summary>
/// Used both in a tier's definition and in TieredEventTierRewardData, so a field added here appears
/// in both.
/// </summary>
public sealed class TieredEventReward
{
    public int id;
    public string? imageUrl;
    public string? type;
    public int amount;
}

/// <summary>
/// Base of ShowProgressResponse and ClaimRewardData, whose additions therefore sit beside these
/// fields and not in a nested object.
/// </summary>
public class TieredEventProgress
{
    public int tieredEventId;
    public int currentTierId;
    public int previousAmount;
    public int currentAmount;
    public bool completed;
    public List<int>? completedTiers;
    public List<int>? claimableTiers;
}

public sealed class ShowProgressResponse : TieredEventProgress
{
    public string? url;
}

public sealed class ClaimRewardData : TieredEventProgress
{
    public List<TieredEventTierRewardData>? tiers;
}

public sealed class TieredEventTierRewardData
{
    public int id;
    public List<TieredEventReward>? rewards;
}

/// <summary>
/// Holds events and progress in dictionaries with int keys, so one is found without a scan;
/// TieredEventsResponseData has the same two sets as lists.
/// </summary>
public sealed class TieredEventsOverview
{
    public Dictionary<int, TieredEvent> tieredEvents = new();
    public Dictionary<int, TieredEventProgress> progress = new();
}

public sealed class TieredEventsResponseData
{
    public List<TieredEvent>? tieredEvents;
    public List<TieredEventProgress>? progress;
}

public sealed class CindralDailyBonus
{
    public string? url;
    public string? type;
    public List<DayConfig> days = new();

    /// <summary>
    /// The day number is stored explicitly, so read it from the field instead of relying on the
    /// position in the list.
    /// </summary>
    public sealed class DayConfig
    {
        public int day;
        public string? status;
        public List<Collectible> collectibles = new();

        public sealed class Collectible
        {
            public int id;
            public string? type;
            public int amount;
        }
    }
}

public sealed class CindralAssetBundle
{
    public string? name;
    public string? type;
    public long endDate;
    public string? url;
    public string? hash = "";
    public int version;
}
