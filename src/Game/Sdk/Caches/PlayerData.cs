/*
 * Holds a local copy of the player's balances and items and turns changes into requests to the
 * native side. A player-data message reaches UpdatePlayerData as two JSON texts, which are parsed
 * into records and rebuilt as a new Wallet and Inventory. Lookups read those lists without calling
 * the SDK. Requests take the other way: they resolve an SDK instance, register the optional
 * callback and pass its id along, leaving the lists as they are until the next message. The owner
 * handed down from PlayerDataHelper decides which SDK instance is used.
 */
using Game.Sdk.Callbacks;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

/// <summary>A currency of the player's wallet with its balance.</summary>
public class PlayerCurrency : Currency
{
    /// <summary>
    /// Stored as reported: nothing here derives delta or overflow from the balance or the limit.
    /// </summary>
    public int currentBalance, delta, overflow;

    /// <summary>
    /// The order matters, as neighbouring ints can be swapped without a compile error: limit goes
    /// to the base class, while overflow, right after it, is kept here.
    /// </summary>
    public PlayerCurrency(int id, string? name, int type, int currentBalance, int delta, string? imageURL, string? displayName,
        string? displayDescription, int limit, int overflow) : base(id, name, type, imageURL, displayName, displayDescription, limit)
    {
        this.currentBalance = currentBalance;
        this.delta = delta;
        this.overflow = overflow;
    }

    /// <summary>
    /// Copies the record's values into a new object and keeps no reference to the record itself.
    /// </summary>
    public PlayerCurrency(PlayerCurrencyData source) : this(source.id, source.name, source.type, source.currentBalance, source.delta,
        source.imageUrl, source.displayName, source.displayDescription, source.limit, source.overflow) { }

    public int CurrentBalance => currentBalance;
    public int Delta => delta;
    public int Overflow => overflow;
}

public partial class PlayerItem
{
    /// <summary>
    /// amount, delta and value are three ints in a row followed by strings, so a swapped pair still
    /// compiles. The definition part goes to the base class, and the four fields set below are the
    /// player's own share.
    /// </summary>
    public PlayerItem(int id, string? name, int type, int amount, int delta, int value, string? imageURL, string? reportingName, string? displayName,
        string? displayDescription, bool isGacha, List<CindralGachaContent>? content, Dictionary<string, object?>? properties, int limit, bool isUnique, int overflow)
        : base(id, name, type, imageURL, reportingName, displayName, displayDescription, isGacha, content, properties, limit, isUnique)
    {
        this.amount = amount;
        this.delta = delta;
        this.value = value;
        this.overflow = overflow;
    }

    public int Amount => amount;
    public int Delta => delta;
    public int Value => value;
    public int Overflow => overflow;
}

public partial class UniquePlayerItem
{
    /// <summary>
    /// Takes neither a value nor an overflow, unlike the PlayerItem constructor; uniqueId, status
    /// and uniqueProperties are what set this copy apart from others of the same item id.
    /// </summary>
    public UniquePlayerItem(int id, string? name, int type, int amount, int delta, string? imageUrl, string? reportingName, string? displayName,
        string? displayDescription, bool isGacha, List<CindralGachaContent>? content, Dictionary<string, object?>? properties, int limit, bool isUnique,
        string? uniqueId, string? status, Dictionary<string, object?>? uniqueProperties)
        : base(id, name, type, imageUrl, reportingName, displayName, displayDescription, isGacha, content, properties, limit, isUnique)
    {
        this.amount = amount;
        this.delta = delta;
        this.uniqueId = uniqueId;
        this.status = status;
        // A missing dictionary becomes an empty one, so an object built here can be given
        // properties at once. A supplied dictionary is kept by reference, so the caller's later
        // edits show here too.
        this.uniqueProperties = uniqueProperties ?? new();
    }

    /// <summary>
    /// Setting this, or the amounts and status below, changes just this object. Nothing reaches the
    /// native side until the object is passed to an Inventory request or a TransactionSequence.
    /// </summary>
    public string? UniqueId { get => uniqueId; set => uniqueId = value; }
    public int Amount { get => amount; set => amount = value; }
    public int Delta { get => delta; set => delta = value; }
    public string? Status { get => status; set => status = value; }
    /// <summary>
    /// There is no setter, so entries are edited in place. Record passes on this same dictionary,
    /// whereas it takes amount, delta and status as they are at that moment.
    /// </summary>
    public Dictionary<string, object?> UniqueProperties => uniqueProperties;

    /// <summary>The record the native side takes: the item's game-data definition with this copy's identity, amounts, status and properties.</summary>
    internal static UniquePlayerItemData Record(Item definition, UniquePlayerItem copy) => new(definition.ToRecord())
    {
        status = copy.status,
        uniqueId = copy.uniqueId,
        amount = copy.amount,
        delta = copy.delta,
        uniqueProperties = copy.uniqueProperties,
    };
}

/// <summary>The player's currencies with their balances, as the native side reported them last.</summary>
public sealed class Wallet
{
    private readonly List<PlayerCurrency> currencies = new();
    /// <summary>
    /// Null for a wallet built through the public constructor; requests then go to
    /// Cindral.Instance.
    /// </summary>
    private readonly CindralImplementationBase? owner;

    public Wallet(List<PlayerCurrencyData>? walletCurrencies) : this(walletCurrencies, null) { }

    internal Wallet(List<PlayerCurrencyData>? walletCurrencies, CindralImplementationBase? owner)
    {
        this.owner = owner;
        // A null list leaves the wallet empty rather than failing, so lookups on it simply find
        // nothing.
        if (walletCurrencies != null) currencies.AddRange(walletCurrencies.Select(c => new PlayerCurrency(c)));
    }

    /// <summary>
    /// The live list, not a copy: adding or removing here changes what the lookups find, but tells
    /// the native side nothing and is lost when the wallet is next replaced.
    /// </summary>
    public List<PlayerCurrency> Currencies => currencies;

    /// <summary>
    /// Takes the first match in list order, so a later entry with the same id is never returned.
    /// </summary>
    public PlayerCurrency? GetCurrency(int currencyId) => currencies.Find(c => c.Id == currencyId);
    /// <summary>
    /// The comparison is exact and case-sensitive; a null name matches an entry whose own name is
    /// null.
    /// </summary>
    public PlayerCurrency? GetCurrency(string? currencyName) => currencies.Find(c => c.Name == currencyName);
    /// <summary>
    /// -1 marks a currency that is not in the wallet, as distinct from an empty balance: an entry
    /// with balance 0 gives 0, an id with no entry gives -1. Check for it before doing sums with
    /// the result.
    /// </summary>
    public int GetCurrencyBalance(int currencyId) => GetCurrency(currencyId)?.CurrentBalance ?? -1;
    public int GetCurrencyBalance(string? currencyName) => GetCurrency(currencyName)?.CurrentBalance ?? -1;

    /// <summary>Asks the native side to add to a balance; the copy changes with its answer.</summary>
    public void Add(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null)
    {
        // Resolved once and used for both steps, so the callback is registered on the same
        // instance that sends the request.
        var sdk = PlayerDataHelper.Sdk(owner);
        sdk.AddCurrencyToWallet(currencyId, amount, reason, location, reasonDetails, transactionId, PlayerDataHelper.Register(sdk, userDataCallbackAction));
    }

    /// <summary>Asks the native side to take from a balance; the copy changes with its answer.</summary>
    public void Subtract(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null)
    {
        var sdk = PlayerDataHelper.Sdk(owner);
        // The amount goes out as given, with no sign change and no check against the local
        // balance: Subtract(3, 50, ...) sends 50, not -50.
        sdk.SubtractCurrencyFromWallet(currencyId, amount, reason, location, reasonDetails, transactionId, PlayerDataHelper.Register(sdk, userDataCallbackAction));
    }
}

/// <summary>The player's items and unique items, as the native side reported them last.</summary>
public sealed class Inventory
{
    private readonly List<PlayerItem> items = new();
    private readonly List<UniquePlayerItem> uniqueItems = new();
    private readonly CindralImplementationBase? owner;

    public Inventory(List<PlayerItemData>? inventoryItems, List<UniquePlayerItemData>? uniquePlayerItems) : this(inventoryItems, uniquePlayerItems, null) { }

    internal Inventory(List<PlayerItemData>? inventoryItems, List<UniquePlayerItemData>? uniquePlayerItems, CindralImplementationBase? owner)
    {
        this.owner = owner;
        // Builds new PlayerItem objects from the records; with a null list the inventory starts
        // with no items, and the unique items are filled independently.
        if (inventoryItems != null) items.AddRange(inventoryItems.Select(i => new PlayerItem(i)));
        if (uniquePlayerItems != null) uniqueItems.AddRange(uniquePlayerItems.Select(u => new UniquePlayerItem(u)));
    }

    public List<PlayerItem> Items => items;
    public List<UniquePlayerItem> UniqueItems => uniqueItems;

    /// <summary>
    /// An entry with amount 0 counts as not held, although GetItem still returns it and
    /// GetItemAmount gives 0. The pattern also fails on null, so an unknown id gives false.
    /// </summary>
    public bool InventoryHasItem(int itemId) => GetItem(itemId) is { Amount: > 0 };
    public bool InventoryHasItem(string? itemName) => GetItem(itemName) is { Amount: > 0 };
    public PlayerItem? GetItem(int itemId) => items.Find(i => i.Id == itemId);
    public PlayerItem? GetItem(string? itemName) => items.Find(i => i.Name == itemName);
    /// <summary>
    /// -1 means there is no entry for the item, while 0 means there is an entry with none left.
    /// </summary>
    public int GetItemAmount(int itemId) => GetItem(itemId)?.Amount ?? -1;
    public int GetItemAmount(string? itemName) => GetItem(itemName)?.Amount ?? -1;

    /// <summary>Whether a unique item has exactly that unique id; a copy without one never matches.</summary>
    public bool InventoryHasUniquePlayerItem(string? uniqueId) => GetUniqueItem(uniqueId) != null;

    /// <summary>
    /// Without the null check, a null argument would match the first copy that has no unique id,
    /// since null equals null in the comparison.
    /// </summary>
    public UniquePlayerItem? GetUniqueItem(string? uniqueId) => uniqueId == null ? null : uniqueItems.Find(u => u.UniqueId == uniqueId);

    /// <summary>
    /// The list is new on each call, so changing it leaves the inventory alone, but the items in it
    /// are the inventory's own objects.
    /// </summary>
    public List<PlayerItem> GetGachas() => items.FindAll(i => i.IsGacha);

    public void Add(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null)
    {
        var sdk = PlayerDataHelper.Sdk(owner);
        // The item id is not looked up in the game data first, unlike the unique-item requests, so
        // an unknown id is still sent and its callback registered.
        sdk.AddItemToInventory(itemId, amount, reason, location, reasonDetails, transactionId, PlayerDataHelper.Register(sdk, userDataCallbackAction));
    }

    public void Subtract(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null)
    {
        var sdk = PlayerDataHelper.Sdk(owner);
        sdk.SubtractItemFromInventory(itemId, amount, reason, location, reasonDetails, transactionId, PlayerDataHelper.Register(sdk, userDataCallbackAction));
    }

    /// <summary>A new unique item that the native side builds from the game data; not added to the inventory.</summary>
    public UniquePlayerItem? CreateUniquePlayerItem(int itemId, string uniqueId) => PlayerDataHelper.Sdk(owner).CreateUniquePlayerItem(itemId, uniqueId);

    /// <summary>
    /// The call is wrapped in a lambda so that SendUnique can run its check first and then supply
    /// the SDK instance and the callback id.
    /// </summary>
    public void AddUniquePlayerItemToInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null) =>
        SendUnique(uniquePlayerItem, userDataCallbackAction, (sdk, id) => sdk.AddUniquePlayerItemToInventory(uniquePlayerItem, reason, location, reasonDetails, transactionId, id));

    public void UpdateUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null) =>
        SendUnique(uniquePlayerItem, userDataCallbackAction, (sdk, id) => sdk.UpdateUniquePlayerItemFromInventory(uniquePlayerItem, reason, location, reasonDetails, transactionId, id));

    /// <summary>
    /// The check made on the way concerns the item's definition in the game data, not whether this
    /// copy is in the local list of unique items.
    /// </summary>
    public void RemoveUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, UserDataCallbackAction? userDataCallbackAction = null) =>
        SendUnique(uniquePlayerItem, userDataCallbackAction, (sdk, id) => sdk.RemoveUniquePlayerItemFromInventory(uniquePlayerItem, reason, location, reasonDetails, transactionId, id));

    /// <summary>A unique-item request, dropped at once (no callback, nothing sent) when the game data does not know its item.</summary>
    private void SendUnique(UniquePlayerItem item, UserDataCallbackAction? action, Action<CindralImplementationBase, string> send)
    {
        var sdk = PlayerDataHelper.Sdk(owner);
        // Must come before Register: otherwise a dropped request would leave an action registered
        // for an answer to something that was never sent.
        if (sdk.GameDataObject.GetItem(item.Id) == null) return;
        send(sdk, PlayerDataHelper.Register(sdk, action));
    }
}

/// <summary>
/// The SDK's copy of the player's wallet and inventory. It is replaced whole from the native side's
/// player-data messages; every change is a request to the native side, whose answer refreshes the copy.
/// </summary>
public sealed partial class PlayerDataHelper : IPlayerDataCache
{
    private readonly CindralImplementationBase? owner;

    /// <summary>
    /// Null until AddDataToHelper first runs, as is Inventory, so readers must allow for that. Read
    /// it again after an update, because a reference kept from before still shows the old balances.
    /// </summary>
    public Wallet? Wallet;
    public Inventory? Inventory;

    public PlayerDataHelper() { }

    public PlayerDataHelper(CindralImplementationBase owner) => this.owner = owner;

    /// <summary>
    /// The fallback is read on each call, so an object without an owner uses whatever
    /// Cindral.Instance is at the time of the request.
    /// </summary>
    internal static CindralImplementationBase Sdk(CindralImplementationBase? owner) => owner ?? Cindral.Instance;

    /// <summary>Registers the action for the answer and gives its id; without one the id goes as an empty reference.</summary>
    internal static string Register(CindralImplementationBase sdk, UserDataCallbackAction? action)
    {
        // The null is deliberate despite the non-nullable return type; callers hand it on without
        // reading it.
        if (action == null) return null!;
        // Callers evaluate Register as an argument or beforehand, so the action is in place before
        // the request goes out and an answer can find it.
        sdk.UserDataCallbacks.AddCustomCallback(action);
        return action.CallbackId;
    }

    /// <summary>A new, empty transaction sequence on every read.</summary>
    public TransactionSequence TransactionBuilder => new(owner);

    /// <summary>
    /// Rebuilds the copy from the native side's wallet and inventory texts. Both must be present and both
    /// are parsed before anything changes; a text that does not parse keeps the old copy.
    /// </summary>
    public void UpdatePlayerData(string? walletString, string? inventoryString)
    {
        // One missing text discards the other as well: a new wallet text with a null inventory
        // text changes nothing, so the two halves come from the same message.
        if (walletString == null || inventoryString == null) return;
        var wallet = CacheJson.Parse<WalletData>(walletString);
        var inventory = CacheJson.Parse<InventoryData>(inventoryString);
        // If Parse gives null, its lists arrive here as missing and that half becomes empty,
        // whereas a null text has already returned above.
        AddDataToHelper(wallet?.currencies, inventory?.items, inventory?.uniqueItems);
    }

    /// <summary>New wallet and inventory objects from the lists (a missing list gives an empty collection); nothing is merged.</summary>
    public void AddDataToHelper(List<PlayerCurrencyData>? walletCurrencies, List<PlayerItemData>? inventoryItems, List<UniquePlayerItemData>? uniquePlayerItems)
    {
        // The owner is passed on so that requests made through the new objects go to the same SDK
        // instance as the helper's own.
        Wallet = new Wallet(walletCurrencies, owner);
        Inventory = new Inventory(inventoryItems, uniquePlayerItems, owner);
    }

    public void BuyBundle(int bundleId, string reason, string location, string reasonDetails, string transactionId, List<PerkItem>? perkItems, UserDataCallbackAction? userDataCallbackAction = null)
    {
        var sdk = Sdk(owner);
        // Neither the wallet nor the inventory is touched here, so a lookup right after this call
        // still shows the state before the purchase.
        sdk.BuyBundle(bundleId, reason, location, reasonDetails, transactionId, perkItems, Register(sdk, userDataCallbackAction));
    }

    /// <summary>
    /// Takes no transaction id, unlike BuyBundle; a gacha opened through a TransactionSequence gets
    /// one from Submit.
    /// </summary>
    public void OpenGacha(int gachaId, string reason, string location, string reasonDetails, List<PerkItem>? perkItems, UserDataCallbackAction? userDataCallbackAction = null)
    {
        var sdk = Sdk(owner);
        sdk.OpenGacha(gachaId, reason, location, reasonDetails, perkItems, Register(sdk, userDataCallbackAction));
    }
}

/// <summary>The SDK's standard reasons for wallet and inventory changes.</summary>
public static class PlayerDataUpdateReasons
{
    /// <summary>
    /// These are compile-time constants, so their text is built into the assemblies that use them;
    /// after changing one, rebuild those too. The request methods take a plain string and do not
    /// check it against this list.
    /// </summary>
    public const string RewardAds = "Reward Ads";
    public const string ItemBought = "Item Bought";
    public const string ItemSold = "Item Sold";
    public const string EventReward = "Event Reward";
    public const string LoginReward = "Login Reward";
    public const string IAP = "IAP";
    public const string PlayerLevelUp = "Player Level Up";
    public const string LevelComplete = "Level Complete";
    public const string ItemUpgrade = "Item Upgrade";
    public const string BonusFeatures = "Bonus Features";
    public const string Trade = "Trade";
    public const string ClientServerMismatch = "Client-Server Mismatch";
    public const string ItemPickedUp = "Item Picked Up";
    public const string ServerUpdate = "Server Update";
    /// <summary>
    /// The text differs from the constant's name here and in several entries below, so search for
    /// the text, not the name, when tracing a reason that was sent.
    /// </summary>
    public const string DailyBonus = "Daily Bonus From Client";
    public const string Zorra = "Zorra";
    public const string Gift = "Gift";
    public const string Cancel = "Cancel";
    public const string Collection = "Collection";
    public const string Reset = "Reset";
    public const string InitialValue = "Initial Value";
    public const string Deeplink = "Deeplink From Client";
    public const string PushNotification = "Push Notification From Client";
    public const string OpenGacha = "Open Gacha";
    public const string DebugTest = "Debug test";
    public const string TierReward = "Tiered Reward From Client";
    public const string SlotEvent = "SLOT Modified From Client";
}
