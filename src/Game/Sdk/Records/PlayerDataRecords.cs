/*
 * Holds the player's side of the data: owned currencies and items, the wallet and inventory,
 * update payloads, perks and the two sides of a merge conflict. Player records extend the
 * catalogue records, so one is made by copying a catalogue entry and then setting amounts. Clone
 * methods give copies whose lists and dictionaries can be changed separately.
 * PlayerDataUpdatedDataPre.Build turns an incoming update into the client form, wrapping each
 * record in its client class.
 */
namespace Game.Sdk.Records;

public sealed class PlayerCurrencyData : CindralCurrencyData
{
    public int currentBalance;
    public int delta;
    public int overflow;

    /// <summary>
    /// Has to be declared because the copying constructor removes the implicit one; without it, a
    /// record could be made only from an existing currency.
    /// </summary>
    public PlayerCurrencyData() { }

    /// <summary>
    /// Copies only the catalogue fields, leaving balance, delta and overflow at 0. That also holds
    /// when the source is itself a PlayerCurrencyData: one with a balance of 50 gives a record with
    /// 0, so use Clone to keep the amounts.
    /// </summary>
    public PlayerCurrencyData(CindralCurrencyData source)
    {
        id = source.id;
        name = source.name;
        initialValue = source.initialValue;
        type = source.type;
        imageUrl = source.imageUrl;
        displayName = source.displayName;
        displayDescription = source.displayDescription;
        limit = source.limit;
    }

    /// <summary>
    /// Copies every field, inherited ones included, so new fields need no change here as long as
    /// they are not mutable objects.
    /// </summary>
    public PlayerCurrencyData Clone() => (PlayerCurrencyData)MemberwiseClone();
}

public sealed class PlayerItemData : CindralItemData
{
    public int amount;
    public int delta;
    public int value;
    public int overflow;

    public PlayerItemData() { }

    /// <summary>
    /// Takes the catalogue part only; amount, delta, value and overflow start at 0.
    /// </summary>
    public PlayerItemData(CindralItemData source) => CopyItemFrom(source);

    public PlayerItemData Clone()
    {
        // The constructor copies the inherited fields with their own lists, then the initialiser
        // adds the four fields of this class. A memberwise copy would share content and properties
        // with the source. A field added to this class must be added to the initialiser too.
        var copy = new PlayerItemData(this) { amount = amount, delta = delta, value = value, overflow = overflow };
        return copy;
    }
}

public sealed class UniquePlayerItemData : CindralItemData
{
    public string? uniqueId;
    public int amount;
    public int delta;
    public string? status;
    public Dictionary<string, object?> uniqueProperties = new();

    public UniquePlayerItemData() { }

    public UniquePlayerItemData(CindralItemData source) => CopyItemFrom(source);

    /// <summary>
    /// Works like PlayerItemData.Clone, and also gives the copy its own uniqueProperties
    /// dictionary, empty if the source has null. The values in it are still shared. In the
    /// initialiser, the left-hand names belong to the copy and the right-hand ones to this record.
    /// </summary>
    public UniquePlayerItemData Clone() => new(this)
    {
        uniqueId = uniqueId,
        amount = amount,
        delta = delta,
        status = status,
        uniqueProperties = new Dictionary<string, object?>(uniqueProperties ?? new()),
    };
}

public sealed class WalletData
{
    /// <summary>
    /// Can be null, unlike the item lists of InventoryData, which start empty.
    /// </summary>
    public List<PlayerCurrencyData>? currencies;
    public long offset;
    public string? logic;
}

public sealed class InventoryData
{
    public List<PlayerItemData> items = new();
    public List<UniquePlayerItemData> uniqueItems = new();
    public long offset;
    public string? logic;
}

/// <summary>The raw payload of "PlayerDataUpdated".</summary>
public sealed class PlayerDataUpdatedDataPre
{
    public string? reason;
    public int bundleId;
    public int gachaId;
    public int gachaPosition;
    public List<PerkItem>? perkItems;
    public List<PlayerItemData> items = new();
    public List<UniquePlayerItemData> uniqueItems = new();
    public List<PlayerCurrencyData> currencies = new();
    public List<string> claimedContainers = new();
    public List<string> claimedMissions = new();
    public string? wallet;
    public string? inventory;
    public string? transactionId;
    public string? callbackId;

    /// <summary>The client form: the same reason, ids and perk list, each record turned into its client item.</summary>
    public Caches.PlayerDataUpdatedData Build()
    {
        // The wallet and inventory texts and the transaction and callback ids are not passed on,
        // so a caller that needs them takes them from this record.
        var data = new Caches.PlayerDataUpdatedData { reason = reason, bundleId = bundleId, gachaId = gachaId, gachaPostion = gachaPosition, perkItems = perkItems };
        // Items, unique items and currencies are each wrapped in list order. The lists start
        // empty, so an update that names only currencies adds no items, but a list set to null
        // would throw.
        foreach (var item in items) data.items.Add(new Caches.PlayerItem(item));
        foreach (var item in uniqueItems) data.uniqueItems.Add(new Caches.UniquePlayerItem(item));
        foreach (var currency in currencies) data.currencies.Add(new Caches.PlayerCurrency(currency));
        // The ids are added to the result's own collections, so this record's lists are not handed
        // over.
        data.claimedContainers.AddRange(claimedContainers);
        data.claimedMissions.AddRange(claimedMissions);
        return data;
    }
}

/// <summary>A perk of a bundle purchase or gacha opening: price reductions, additions and gacha weights.</summary>
public sealed class PerkItem
{
    public string? name;
    public List<PerkPriceReduction> priceReductions = new();
    public List<PerkAddition> additions = new();
    public List<PerkGachaWeight> gachaWeights = new();

    /// <summary>
    /// Clone relies on this constructor through new() and its initialiser.
    /// </summary>
    public PerkItem() { }

    /// <summary>
    /// The three lists still start empty, as their field initialisers run for this constructor too.
    /// </summary>
    public PerkItem(string name) => this.name = name;

    /// <summary>A deep copy: new lists with a clone of every element, in order.</summary>
    public PerkItem Clone() => new()
    {
        name = name,
        priceReductions = priceReductions?.Select(p => p.Clone()).ToList() ?? new(),
        additions = additions?.Select(a => a.Clone()).ToList() ?? new(),
        gachaWeights = gachaWeights?.Select(g => g.Clone()).ToList() ?? new(),
    };
}

public sealed class PerkPriceReduction
{
    public int currencyId;
    public int discountValue;

    public PerkPriceReduction() { }

    public PerkPriceReduction(int currencyId, int discountValue)
    {
        this.currencyId = currencyId;
        this.discountValue = discountValue;
    }

    /// <summary>
    /// Two ints make up the whole record, so a memberwise copy shares nothing.
    /// </summary>
    public PerkPriceReduction Clone() => (PerkPriceReduction)MemberwiseClone();
}

public sealed class PerkAddition
{
    /// <summary>
    /// The member names end up as text in the type field, so renaming one changes the stored word.
    /// </summary>
    public enum PerkAdditionType { CURRENCY = 0, ITEM = 1 }

    public int id;
    public string? type;
    public int additionValue;

    public PerkAddition() { }

    public PerkAddition(int id, PerkAdditionType type, int additionValue)
    {
        this.id = id;
        // Stores the member's name, so PerkAdditionType.ITEM becomes "ITEM", not 1. The field is a
        // plain string, so a record filled in another way can hold any word.
        this.type = type.ToString();
        this.additionValue = additionValue;
    }

    public PerkAddition Clone() => (PerkAddition)MemberwiseClone();
}

public sealed class PerkGachaWeight
{
    /// <summary>
    /// A separate enum from PerkAdditionType although the members match, so a change to one does
    /// not reach the other.
    /// </summary>
    public enum PerkGachaWeightType { CURRENCY = 0, ITEM = 1 }

    public int id;
    public string? type;
    public int weight;

    public PerkGachaWeight() { }

    public PerkGachaWeight(int id, PerkGachaWeightType type, int weight)
    {
        this.id = id;
        // Writes the enum name as text, as PerkAddition does: CURRENCY becomes "CURRENCY".
        this.type = type.ToString();
        this.weight = weight;
    }

    public PerkGachaWeight Clone() => (PerkGachaWeight)MemberwiseClone();
}

public sealed class OtherUsersGameStateData
{
    public Dictionary<string, string?>? data;
    public string? provider;
}

/// <summary>
/// Pairs two snapshots of the same shape, so they can be compared part by part; either side, and
/// each part within it, may be null.
/// </summary>
public sealed class MergeConflict
{
    public const string Local = "local";
    public const string Remote = "remote";
    public const string Merge = "merge";

    public MergeConflictData? localData;
    public MergeConflictData? remoteData;
}

public sealed class MergeConflictData
{
    public ConflictedPlayerData? playerData;
    public ConflictedGameState? gameState;
    public ConflictedMissionData? missionData;
    public MetaData? metaData;
}

public sealed class ConflictedPlayerData
{
    public WalletData? wallet;
    public InventoryData? inventory;
}

public sealed class ConflictedGameState
{
    public List<ConflictedGameStateObject>? gameStates;
}

public sealed class ConflictedGameStateObject
{
    public string? access;
    public string? data;
}

/// <summary>
/// Uses the raw progress records, so status is still a word here and not the converted value that
/// MissionDataUpdatedDataPre.Build produces.
/// </summary>
public sealed class ConflictedMissionData
{
    public List<ContainerProgressData>? containerProgress;
    public List<MissionProgressData>? missionProgress;
}

public sealed class MetaData
{
    public long clientTime;
    public int timezoneOffset;
    public string? deviceModel;
    public long serverTime;
    public string? appVersion;
}

/// <summary>The payload of "UserDataAvailable" and "UserDataMergeSuccessful": the data as JSON texts.</summary>
public sealed class UserAvailableData
{
    /// <summary>
    /// Each part is a separate JSON text and may be null, so each has to be checked and parsed by
    /// itself.
    /// </summary>
    public string? wallet;
    public string? inventory;
    public string? containers;
    public string? missions;
}
