/*
 * Turns the native side's item records into client objects and defines the containers that carry
 * player and mission updates. An item is built by passing its record to a constructor: the Item
 * base copies the definition fields first, then the derived class adds the player's own amounts or
 * unique state. Lists and dictionaries are taken over by reference, so item and record share them.
 * Mission statuses arrive as text and become enum values through ToStatus, while the update
 * classes are plain mutable holders with no checks of their own.
 */
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

// The client forms of the native side's player and mission records, as the callbacks hand them on.

/// <summary>A game-data item: its definition fields.</summary>
public partial class Item
{
    public int id;
    public string? name;
    public int type;
    public string? imageUrl;
    public string? reportingName;
    public string? displayName;
    public string? displayDescription;
    public bool isGacha;
    public List<CindralGachaContent>? content;
    public Dictionary<string, object?> properties = new();
    public int limit;
    public bool isUnique;

    /// <summary>
    /// Lets a derived item start without a source record; the field initializers still run, so
    /// properties is an empty dictionary rather than null.
    /// </summary>
    protected Item() { }

    public Item(CindralItemData source)
    {
        id = source.id;
        name = source.name;
        type = source.type;
        imageUrl = source.imageUrl;
        reportingName = source.reportingName;
        displayName = source.displayName;
        displayDescription = source.displayDescription;
        isGacha = source.isGacha;
        content = source.content;
        // Replaces the initializer's empty dictionary with the record's own; adding a key through
        // the item therefore also changes the record.
        properties = source.properties;
        limit = source.limit;
        isUnique = source.isUnique;
    }
}

public partial class PlayerItem : Item
{
    public int amount, delta, value, overflow;

    public PlayerItem(PlayerItemData source) : base(source)
    {
        amount = source.amount;
        delta = source.delta;
        value = source.value;
        overflow = source.overflow;
    }
}

public partial class UniquePlayerItem : Item
{
    public string? uniqueId;
    public int amount, delta;
    public string? status;
    public Dictionary<string, object?> uniqueProperties = new();

    /// <summary>
    /// Leaves numbers at 0, texts at null and both property dictionaries empty, for callers that
    /// fill the fields themselves.
    /// </summary>
    public UniquePlayerItem() { }

    public UniquePlayerItem(UniquePlayerItemData source) : base(source)
    {
        uniqueId = source.uniqueId;
        amount = source.amount;
        delta = source.delta;
        status = source.status;
        uniqueProperties = source.uniqueProperties;
    }
}

/// <summary>A player-data update as subscribers receive it.</summary>
public sealed class PlayerDataUpdatedData
{
    public string? reason;
    public int bundleId;
    public int gachaId;
    public int gachaPostion;
    /// <summary>
    /// Starts as null, unlike the lists below, so readers need a null check before enumerating it.
    /// </summary>
    public List<PerkItem>? perkItems;
    public List<PlayerItem> items = new();
    public List<UniquePlayerItem> uniqueItems = new();
    public List<PlayerCurrency> currencies = new();
    public List<string> claimedContainers = new();
    public List<string> claimedMissions = new();
}

public sealed class PlayerDataNewUniqueItemInfo
{
    public UniquePlayerItem? uniquePlayerItem;
    public int bundleId;
    public int gachaId;
    public int tierId;
    public string? reason;
}

public partial class MissionDataHelper
{
    /// <summary>
    /// NULL is 0, so a status field nobody has set reads the same as unrecognised text: "completed"
    /// in lower case gives NULL, not COMPLETED.
    /// </summary>
    public enum Status { NULL = 0, INACTIVE = 1, PENDING_ACTIVATION = 2, IN_PROGRESS = 3, PENDING_COLLECTION = 4, COMPLETED = 5 }

    /// <summary>A status text by exact, case-sensitive comparison; anything else (null included) is NULL.</summary>
    public static Status ToStatus(string? text) => text switch
    {
        "INACTIVE" => Status.INACTIVE,
        "PENDING_ACTIVATION" => Status.PENDING_ACTIVATION,
        "IN_PROGRESS" => Status.IN_PROGRESS,
        "PENDING_COLLECTION" => Status.PENDING_COLLECTION,
        "COMPLETED" => Status.COMPLETED,
        _ => Status.NULL,
    };
}

public partial class ContainerProgress
{
    public string? containerId;
    public MissionDataHelper.Status status;
    public long lastCompleted;
}

public partial class MissionProgress
{
    public string? missionId;
    public MissionDataHelper.Status status;
    public Dictionary<string, object?> progress = new();
    public long lastCompleted;
}

public sealed class MissionDataUpdatedData
{
    public string? reason;
    /// <summary>
    /// Both lists start empty, so an update without progress can be enumerated without a null
    /// check.
    /// </summary>
    public List<ContainerProgress> containerProgress = new();
    public List<MissionProgress> missionProgress = new();
}
