/*
 * Answers the wallet, inventory, bundle, gacha and transaction requests of the device from a store
 * held in memory and mirrored in a JSON file. AddPlayerDataOperations registers one handler per
 * request name; a handler reads its arguments, then hands Commit a change to run. Commit clones
 * the store, lets the change helpers work on the clone, writes it, and only then swaps it in, so a
 * PlayerDataRefusal thrown halfway leaves nothing to undo. The store and the economy are loaded on
 * first use and guarded by the shared gate lock, which Commit holds from clone to swap. The init
 * operation must be registered before AddPlayerDataOperations runs, because it is wrapped there.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

/// <summary>The platform's wallet and inventory as the device and the publisher's server keep them.</summary>
public sealed class NativePlayerStore
{
    /// <summary>
    /// Balance by currency id. A currency spent down to 0 keeps its entry, so the wallet goes on
    /// reporting it.
    /// </summary>
    public Dictionary<int, int> currencies = new();
    /// <summary>
    /// Amount by item id. ChangeItem removes an entry that reaches 0, so a used-up item drops out
    /// of the inventory.
    /// </summary>
    public Dictionary<int, int> items = new();
    /// <summary>Unique items by unique id.</summary>
    public Dictionary<string, UniquePlayerItemData> uniqueItems = new();
    /// <summary>
    /// Limits by currency id that override the definition's own. An entry of 0 or less means no
    /// cap, even where the definition has one.
    /// </summary>
    public Dictionary<int, int> currencyLimits = new();
    /// <summary>
    /// The same override for items: an entry here wins over the item definition's limit.
    /// </summary>
    public Dictionary<int, int> itemLimits = new();
    public List<ContainerProgressData> containerProgress = new();
    public List<MissionProgressData> missionProgress = new();

    /// <summary>
    /// Copies deeply enough that a change on the clone cannot reach the live store: the progress
    /// records and unique items are copied one by one, the plain number maps as a whole. A field
    /// added to this class must be added here too, or the next accepted request drops it, since the
    /// clone becomes the store. A mission without progress comes out with an empty one.
    /// </summary>
    public NativePlayerStore Clone() => new()
    {
        containerProgress = containerProgress.Select(c => new ContainerProgressData { containerId = c.containerId, status = c.status, lastCompleted = c.lastCompleted }).ToList(),
        missionProgress = missionProgress.Select(m => new MissionProgressData { missionId = m.missionId, status = m.status, progress = new(m.progress ?? new()), lastCompleted = m.lastCompleted }).ToList(),
        currencies = new(currencies),
        items = new(items),
        uniqueItems = uniqueItems.ToDictionary(p => p.Key, p => p.Value.Clone()),
        currencyLimits = new(currencyLimits),
        itemLimits = new(itemLimits),
    };
}

/// <summary>A change the platform refuses, with the error it answers.</summary>
internal sealed class PlayerDataRefusal : Exception
{
    /// <summary>
    /// Thrown by the change helpers from inside Commit, which catches it and turns Error into the
    /// answer. Other exceptions pass through Commit to the caller, and the store is not replaced
    /// then either.
    /// </summary>
    public PlayerDataRefusal(CindralErrorMessage error) : base(error.message) => Error = error;

    public CindralErrorMessage Error { get; }
}

// The platform's wallet and inventory. Every change request is worked out on a copy of the store; when it
// is accepted the copy is written to "playerdata.json" at once (one atomic write per request, a
// transaction sequence included) and becomes the store, and the answer is "PlayerDataUpdated" with the
// new wallet and inventory. A refused request ("UserDataError") changes nothing. The economy (names,
// bundles, gachas) is the platform's game data, read from "gamedata.json" when the folder has one.
public sealed partial class CindralDesktopNative
{
    public const string PlayerDataFile = "playerdata.json";
    public const string GameDataFile = "gamedata.json";

    /// <summary>
    /// Null until PlayerStore is first read; afterwards replaced as a whole by Commit.
    /// </summary>
    private NativePlayerStore? playerStore;
    private CindralGameData? gameData;
    /// <summary>
    /// Set once the file has been looked for or the setter has supplied an economy, so later
    /// lookups do not go back to the disk.
    /// </summary>
    private bool gameDataRead;

    /// <summary>The wallet and inventory as the platform holds them now.</summary>
    public NativePlayerStore PlayerStore
    {
        // Hands out the live store, not a copy. Commit swaps in a new object instead of editing
        // this one, so a caller that keeps the reference goes on seeing the state it read. The
        // lock can be taken again by the same thread, which Commit relies on when it reads this
        // inside its own lock.
        get { lock (gate) return playerStore ??= Read<NativePlayerStore>(PlayerDataFile) ?? new NativePlayerStore(); }
    }

    /// <summary>The platform's economy; set it (tests, tools) to define one, which is kept in the folder.</summary>
    public CindralGameData GameData
    {
        get
        {
            lock (gate)
            {
                if (!gameDataRead) { gameData = Read<CindralGameData>(GameDataFile); gameDataRead = true; }
                // With no file the economy has empty lists, and an empty list turns off the id
                // check in ChangeCurrency and ChangeItem: ids without a definition are then
                // accepted.
                return gameData ??= new CindralGameData { currencies = new(), items = new(), bundles = new(), shop = new() };
            }
        }
        set
        {
            lock (gate)
            {
                // A null set here is replaced by an empty economy at the next read.
                gameData = value;
                gameDataRead = true;
                Write(GameDataFile, value);
            }
        }
    }

    /// <summary>When set, a transaction sequence fails as a server fault before its operation of this index (0-based).</summary>
    public int? FailTransactionAt { get; set; }

    /// <summary>Called before each operation of a transaction sequence with its index (tests stop the program there).</summary>
    public Action<int>? OnTransactionStep { get; set; }

    /// <summary>
    /// Null for an id the economy does not define; the reports then fall back to a record that
    /// carries only the id.
    /// </summary>
    private CindralCurrencyData? CurrencyDefinition(int id) => GameData.currencies?.Find(c => c.id == id);
    private CindralItemData? ItemDefinition(int id) => GameData.items?.Find(i => i.id == id);

    /// <summary>
    /// Goes through Commit so that the cleared store is written like any other change, but sends no
    /// event. Limits and the container and mission progress are kept.
    /// </summary>
    private void ResetPlayerStore(bool wallet, bool inventory) => Commit(null, null, store =>
    {
        if (wallet) store.currencies.Clear();
        if (inventory) { store.items.Clear(); store.uniqueItems.Clear(); }
    }, silent: true);

    /// <summary>
    /// Works a request out on a copy of the store; accepted, the copy is written and kept and the new
    /// player data is sent; refused, the error is sent and the store stays as it was.
    /// </summary>
    private void Commit(string? reason, string? callbackId, Action<NativePlayerStore> change, string? transactionId = null,
        int bundleId = 0, int gachaId = 0, Func<int>? gachaPosition = null, bool silent = false, List<PerkItem>? perks = null)
    {
        // In this mode a request is answered with a server error before the change runs. Silent
        // changes (limits and resets) still go through.
        if (Mode == CindralNativeMode.Errors && !silent)
        {
            Answer("PlayerDataUpdated", null, "UserDataError", UserDataError(callbackId, CindralErrorMessage.PlayerDataServerError));
            return;
        }
        NativePlayerStore before, next;
        int position = 0;
        // Held from reading the store to replacing it. Two requests working at once would
        // otherwise both start from the same state, and the later one would overwrite the earlier.
        lock (gate)
        {
            before = PlayerStore;
            next = before.Clone();
            try
            {
                change(next);
                // Asked only after the change has run, because the delegate reads a variable that
                // the change sets.
                position = gachaPosition?.Invoke() ?? 0;
            }
            catch (PlayerDataRefusal refusal)
            {
                if (!silent) Answer("UserDataError", UserDataError(callbackId, refusal.Error));
                return;
            }
            // Written before it becomes the store: when the write fails, memory stays at the old
            // state and the request is answered as a server error.
            if (!Write(PlayerDataFile, next))
            {
                if (!silent) Answer("UserDataError", UserDataError(callbackId, CindralErrorMessage.PlayerDataServerError));
                return;
            }
            playerStore = next;
        }
        if (silent) return;
        // Items, unique items and currencies go in as raw JSON and hold only what differs between
        // the two stores. The wallet and inventory are complete, and pass as strings through the
        // same Text as the reason.
        var json = new StringBuilder("{\"reason\":").Append(TextOrNull(reason))
            .Append(",\"bundleId\":").Append(bundleId.ToString(CultureInfo.InvariantCulture))
            .Append(",\"gachaId\":").Append(gachaId.ToString(CultureInfo.InvariantCulture))
            .Append(",\"gachaPosition\":").Append(position.ToString(CultureInfo.InvariantCulture))
            .Append(",\"perkItems\":").Append(JsonHelper.getJSONFromObject(perks))
            .Append(",\"items\":").Append(JsonHelper.getJSONFromObject(ChangedItems(before, next)))
            .Append(",\"uniqueItems\":").Append(JsonHelper.getJSONFromObject(ChangedUniqueItems(before, next)))
            .Append(",\"currencies\":").Append(JsonHelper.getJSONFromObject(ChangedCurrencies(before, next)))
            .Append(",\"claimedContainers\":[],\"claimedMissions\":[]")
            .Append(",\"wallet\":").Append(Text(WalletJson())).Append(",\"inventory\":").Append(Text(InventoryJson()))
            .Append(",\"transactionId\":").Append(TextOrNull(transactionId)).Append(",\"callbackId\":").Append(TextOrNull(callbackId)).Append('}');
        Answer("PlayerDataUpdated", json.ToString(), "UserDataError", UserDataError(callbackId, CindralErrorMessage.PlayerDataServerError));
    }

    /// <summary>A JSON text, or the JSON null for none (a reply without a callback id goes to the general event).</summary>
    private static string TextOrNull(string? value) => value == null ? "null" : Text(value);

    /// <summary>The currencies a change moved, with their new balances and the change as delta.</summary>
    private List<PlayerCurrencyData> ChangedCurrencies(NativePlayerStore before, NativePlayerStore after) =>
        after.currencies.Keys.Union(before.currencies.Keys).Order()
            .Select(id => (id, was: before.currencies.GetValueOrDefault(id), now: after.currencies.GetValueOrDefault(id)))
            .Where(c => c.was != c.now)
            .Select(c =>
            {
                var record = CurrencyDefinition(c.id) is { } definition ? new PlayerCurrencyData(definition) : new PlayerCurrencyData { id = c.id };
                record.currentBalance = c.now;
                record.delta = c.now - c.was;
                return record;
            }).ToList();

    /// <summary>
    /// Works as ChangedCurrencies does. An item used up is missing from the new store but still
    /// reported: 3 held and 3 taken gives amount 0 and delta -3.
    /// </summary>
    private List<PlayerItemData> ChangedItems(NativePlayerStore before, NativePlayerStore after) =>
        after.items.Keys.Union(before.items.Keys).Order()
            .Select(id => (id, was: before.items.GetValueOrDefault(id), now: after.items.GetValueOrDefault(id)))
            .Where(i => i.was != i.now)
            .Select(i =>
            {
                var record = ItemDefinition(i.id) is { } definition ? new PlayerItemData(definition) : new PlayerItemData { id = i.id };
                record.amount = i.now;
                record.delta = i.now - i.was;
                return record;
            }).ToList();

    /// <summary>The unique items a change added or updated.</summary>
    private static List<UniquePlayerItemData> ChangedUniqueItems(NativePlayerStore before, NativePlayerStore after) =>
        after.uniqueItems.Where(p => !before.uniqueItems.TryGetValue(p.Key, out var old) || JsonHelper.getJSONFromObject(old) != JsonHelper.getJSONFromObject(p.Value))
            .Select(p => p.Value).ToList();

    /// <summary>The wallet as the platform reports it: every held currency with its definition and balance.</summary>
    private string WalletJson()
    {
        var store = PlayerStore;
        var wallet = new WalletData { currencies = new() };
        foreach (var (id, balance) in store.currencies.OrderBy(p => p.Key))
        {
            var record = CurrencyDefinition(id) is { } definition ? new PlayerCurrencyData(definition) : new PlayerCurrencyData { id = id };
            record.currentBalance = balance;
            // The player's own limit when one is set, otherwise the one the record already has.
            record.limit = store.currencyLimits.GetValueOrDefault(id, record.limit);
            wallet.currencies.Add(record);
        }
        return JsonHelper.getJSONFromObject(wallet);
    }

    /// <summary>
    /// Items come in id order, with the player's own limit in place of the record's where one is
    /// set. Unique items follow in the order of their dictionary.
    /// </summary>
    private string InventoryJson()
    {
        var store = PlayerStore;
        var inventory = new InventoryData();
        foreach (var (id, amount) in store.items.OrderBy(p => p.Key))
        {
            var record = ItemDefinition(id) is { } definition ? new PlayerItemData(definition) : new PlayerItemData { id = id };
            record.amount = amount;
            record.limit = store.itemLimits.GetValueOrDefault(id, record.limit);
            inventory.items.Add(record);
        }
        inventory.uniqueItems.AddRange(store.uniqueItems.Values);
        return JsonHelper.getJSONFromObject(inventory);
    }

    // ---- the changes ---------------------------------------------------------------------------------------

    /// <summary>A balance changed by amount (negative takes); below zero is refused, a limit above zero caps it.</summary>
    private void ChangeCurrency(NativePlayerStore store, int id, long amount)
    {
        // The id is checked only when the economy lists currencies at all.
        if (GameData.currencies is { Count: > 0 } && CurrencyDefinition(id) == null) throw new PlayerDataRefusal(CindralErrorMessage.CurrencyNotFound);
        // Worked out as long, so a large addition is capped below instead of wrapping round to a
        // negative balance.
        long next = (long)store.currencies.GetValueOrDefault(id) + amount;
        if (next < 0) throw new PlayerDataRefusal(CindralErrorMessage.NotEnoughCurrency);
        // The player's limit wins over the definition's. With a limit of 100, a balance of 90 plus
        // 20 gives 110 and is stored as 100; without a limit the cap is int.MaxValue.
        int limit = store.currencyLimits.GetValueOrDefault(id, CurrencyDefinition(id)?.limit ?? 0);
        store.currencies[id] = (int)Math.Min(limit > 0 ? limit : int.MaxValue, next);
    }

    /// <summary>
    /// Follows the rules of ChangeCurrency for items, except that an amount of exactly 0 removes
    /// the entry.
    /// </summary>
    private void ChangeItem(NativePlayerStore store, int id, long amount)
    {
        if (GameData.items is { Count: > 0 } && ItemDefinition(id) == null) throw new PlayerDataRefusal(CindralErrorMessage.ItemNotFound);
        long next = (long)store.items.GetValueOrDefault(id) + amount;
        if (next < 0) throw new PlayerDataRefusal(CindralErrorMessage.ItemAmountToLow);
        int limit = store.itemLimits.GetValueOrDefault(id, ItemDefinition(id)?.limit ?? 0);
        if (next == 0) store.items.Remove(id);
        else store.items[id] = (int)Math.Min(limit > 0 ? limit : int.MaxValue, next);
    }

    /// <summary>
    /// Add needs an unused unique id, Update and Subtract need one that is held. An unknown
    /// operation, a missing record or a record without an id is refused as item not found. Records
    /// are cloned on the way in, so the store does not share them with the request.
    /// </summary>
    private static void ChangeUnique(NativePlayerStore store, string operation, UniquePlayerItemData? record)
    {
        var uniqueId = record?.uniqueId ?? throw new PlayerDataRefusal(CindralErrorMessage.ItemNotFound);
        bool present = store.uniqueItems.ContainsKey(uniqueId);
        switch (operation)
        {
            case "Add" when present: throw new PlayerDataRefusal(CindralErrorMessage.UniqueItemAdd);
            case "Add": store.uniqueItems[uniqueId] = record.Clone(); break;
            case "Update" when present: store.uniqueItems[uniqueId] = record.Clone(); break;
            case "Subtract" when present: store.uniqueItems.Remove(uniqueId); break;
            default: throw new PlayerDataRefusal(CindralErrorMessage.ItemNotFound);
        }
    }

    /// <summary>Adds a bundle's items and takes its prices (less the perks' reductions).</summary>
    private void ApplyBundle(NativePlayerStore store, int bundleId, List<PerkItem>? perks)
    {
        // Prices are taken before anything is added, so a bundle cannot pay for itself: with a
        // balance of 10, a price of 20 and 50 of the same currency inside, it is refused.
        var bundle = GameData.bundles?.Find(b => b.id == bundleId) ?? throw new PlayerDataRefusal(CindralErrorMessage.BundleNotFound);
        foreach (var price in bundle.prices ?? new())
        {
            // The reductions of all perks for this currency add up, and the price stops at 0. A
            // price of 100 with reductions of 30 and 20 takes 50; with reductions of 120 it takes
            // nothing.
            int reduction = perks?.Sum(p => p.priceReductions?.Where(r => r.currencyId == price.currencyId).Sum(r => r.discountValue) ?? 0) ?? 0;
            ChangeCurrency(store, price.currencyId, -Math.Max(0, price.value - reduction));
        }
        foreach (var entry in bundle.items ?? new()) AddEntity(store, entry.id, entry.type, entry.amount);
        foreach (var addition in perks?.SelectMany(p => p.additions ?? new()) ?? Enumerable.Empty<PerkAddition>())
            AddEntity(store, addition.id, addition.type, addition.additionValue);
    }

    /// <summary>
    /// A gacha box is held as an ordinary item until ApplyGacha opens it. These type words are in
    /// capitals, unlike the ones in a transaction sequence, and any other word refuses the whole
    /// request.
    /// </summary>
    private void AddEntity(NativePlayerStore store, int id, string? type, int amount)
    {
        switch (type)
        {
            case "CURRENCY": ChangeCurrency(store, id, amount); break;
            case "ITEM" or "GACHA": ChangeItem(store, id, amount); break;
            default: throw new PlayerDataRefusal(CindralErrorMessage.BundleOperation);
        }
    }

    /// <summary>Opens one held gacha box: takes it and adds one of its contents, drawn by weight (the perks' weights replace the configured ones).</summary>
    private int ApplyGacha(NativePlayerStore store, int gachaId, List<PerkItem>? perks)
    {
        // The box must be defined as a gacha and be held. The result is the position of the drawn
        // content, or -1 when the box has no contents; the box is used up in that case too.
        var gacha = ItemDefinition(gachaId);
        if (gacha is not { isGacha: true }) throw new PlayerDataRefusal(CindralErrorMessage.GachaNotFound);
        if (store.items.GetValueOrDefault(gachaId) < 1) throw new PlayerDataRefusal(CindralErrorMessage.NotEnoughGachaBoxes);
        ChangeItem(store, gachaId, -1);
        var contents = gacha.content ?? new();
        if (contents.Count == 0) return -1;
        // When several perks give a weight for the same id and type, the last one counts.
        int Weight(CindralGachaContent c) =>
            perks?.SelectMany(p => p.gachaWeights ?? new()).LastOrDefault(w => w.id == c.id && w.type == c.type)?.weight ?? c.weight;
        // Negative weights count as 0, both here and in the draw below; the two must agree, or the
        // roll would not match the total.
        int total = contents.Sum(c => Math.Max(0, Weight(c)));
        if (total <= 0) throw new PlayerDataRefusal(CindralErrorMessage.GachaOperation);
        // Each weight is taken off the roll until it falls below 0. With weights 10, 30 and 60 a
        // roll of 35 becomes 25, then -5, and draws the second; rolls 0 to 9 draw the first and 40
        // to 99 the third. A weight of 0 cannot push the roll below 0, so it is not drawn.
        int roll = Random.Shared.Next(total);
        foreach (var c in contents)
        {
            roll -= Math.Max(0, Weight(c));
            if (roll >= 0) continue;
            // Whatever is not a currency is added as an item, a nested gacha box included.
            AddEntity(store, c.id, c.type == "CURRENCY" ? "CURRENCY" : "ITEM", c.amount);
            return c.position;
        }
        return -1;
    }

    /// <summary>Every operation of a sequence on the one copy; any refusal (or a fault) refuses the whole sequence.</summary>
    private void ApplyTransactions(NativePlayerStore store, JsonArray transactions)
    {
        for (int i = 0; i < transactions.Count; i++)
        {
            // Runs before the failure check, so the hook also sees the index that is about to
            // fail. An index beyond the end of the sequence fails nothing.
            OnTransactionStep?.Invoke(i);
            if (FailTransactionAt == i) throw new PlayerDataRefusal(CindralErrorMessage.TransactionOperation);
            var t = transactions[i] as JsonObject ?? throw new PlayerDataRefusal(CindralErrorMessage.TransactionOperation);
            string? source = Word(t, "source"), operation = Word(t, "operation"), type = Word(t, "type");
            // Both numbers are required for every kind of operation, even for unique items, which
            // do not use them.
            int id = Number(t, "entityId"), amount = Number(t, "amount");
            switch (source, type, operation)
            {
                case ("Wallet", "Currency", "Add"): ChangeCurrency(store, id, amount); break;
                // Widened before the sign is turned, because the lowest int has no positive
                // counterpart in int.
                case ("Wallet", "Currency", "Subtract"): ChangeCurrency(store, id, -(long)amount); break;
                case ("Inventory", "Item", "Add"): ChangeItem(store, id, amount); break;
                case ("Inventory", "Item", "Subtract"): ChangeItem(store, id, -(long)amount); break;
                // Opens boxes already held, amount times and at least once, with the configured
                // weights. Running out of boxes midway refuses the whole sequence.
                case ("Inventory", "Gacha", "Add"): for (int n = 0; n < Math.Max(1, amount); n++) ApplyGacha(store, id, null); break;
                case ("Inventory", "UniqueItem", _):
                    ChangeUnique(store, operation ?? "", t["uniquePlayerItem"] is JsonObject record ? JsonHelper.getObjectFromJson<UniquePlayerItemData>(record.ToJsonString()) : null);
                    break;
                default: throw new PlayerDataRefusal(CindralErrorMessage.TransactionOperation);
            }
        }
    }

    /// <summary>
    /// A missing key or a value that is not a string gives null, which matches no case of the
    /// switch in ApplyTransactions that names a word.
    /// </summary>
    private static string? Word(JsonObject o, string key) => o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// A missing value, a fraction or a number outside int refuses the sequence instead of being
    /// taken as 0.
    /// </summary>
    private static int Number(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) ? n : throw new PlayerDataRefusal(CindralErrorMessage.TransactionOperation);

    /// <summary>
    /// Null and the text "null" both mean no perks. Malformed JSON is thrown as an argument error,
    /// and the callers parse before Commit, so the store is untouched by then.
    /// </summary>
    private static List<PerkItem>? Perks(string? json, string method)
    {
        if (json == null || json == "null") return null;
        try
        {
            return JsonHelper.getObjectFromJson<List<PerkItem>>(json);
        }
        catch (CindralJsonException e)
        {
            throw new ArgumentException($"{method}: the perks are no JSON list: {e.Message}");
        }
    }

    private static UniquePlayerItemData UniqueRecord(string? json, string method)
    {
        // The result is dropped; the record itself comes from the second parse below.
        ReadObject(json, method);
        return JsonHelper.getObjectFromJson<UniquePlayerItemData>(json);
    }

    /// <summary>The console's "sdk wallet" (the platform's balances) and "sdk fail-transaction n|off".</summary>
    private string RunPlayerDataCommand(string sub, string[] args)
    {
        if (sub == "fail-transaction")
        {
            if (args.Length > 1 && args[1] == "off") FailTransactionAt = null;
            else if (args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int at)) FailTransactionAt = at;
            else return "sdk fail-transaction n|off";
            return FailTransactionAt is { } n ? $"transaction sequences fail before their operation {n}" : "transaction sequences are applied";
        }
        var store = PlayerStore;
        return $"currencies {string.Join(" ", store.currencies.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))}, "
            + $"items {string.Join(" ", store.items.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))}, unique items {store.uniqueItems.Count}, "
            + $"missions {store.missionProgress.Count}";
    }

    // ---- the operations --------------------------------------------------------------------------------------

    private void AddPlayerDataOperations(Dictionary<string, Func<NativeArgs, string?>> ops)
    {
        // Builds the four add and subtract handlers from one body: currency picks the wallet or
        // the inventory, sign the direction. Arguments 2, 5 and 6 are the reason, the transaction
        // id and the callback id.
        Func<NativeArgs, string?> Balance(bool currency, int sign) => a =>
        {
            a.Expect(7, 7);
            int id = a.Int(0), amount = a.Int(1);
            // Reads the remaining arguments as text before Commit, including those nothing uses,
            // so an exception from reading one comes before any change.
            for (int i = 2; i < 7; i++) a.Text(i);
            Commit(a.Text(2), a.Text(6), s => { if (currency) ChangeCurrency(s, id, (long)sign * amount); else ChangeItem(s, id, (long)sign * amount); }, a.Text(5));
            return null;
        };
        // The record is parsed once, outside Commit; operation is one of the words ChangeUnique
        // knows.
        Func<NativeArgs, string?> Unique(string method, string operation) => a =>
        {
            a.Expect(6, 6);
            var record = UniqueRecord(a.Text(0), method);
            for (int i = 1; i < 6; i++) a.Text(i);
            Commit(a.Text(1), a.Text(5), s => ChangeUnique(s, operation, record), a.Text(4));
            return null;
        };

        ops["getWallet"] = a => { a.Expect(0, 0); return WalletJson(); };
        ops["getInventory"] = a => { a.Expect(0, 0); return InventoryJson(); };
        ops["getCindralGameData"] = a => { a.Expect(0, 0); return JsonHelper.getJSONFromObject(GameData); };
        ops["addCurrencyToWallet"] = Balance(true, 1);
        ops["subtractCurrencyFromWallet"] = Balance(true, -1);
        ops["addItemToInventory"] = Balance(false, 1);
        ops["subtractItemFromInventory"] = Balance(false, -1);
        ops["addUniqueItemToInventory"] = Unique("addUniqueItemToInventory", "Add");
        ops["updateUniqueItemFromInventory"] = Unique("updateUniqueItemFromInventory", "Update");
        ops["removeUniqueItemFromInventory"] = Unique("removeUniqueItemFromInventory", "Subtract");
        // Only builds a record and returns it; the store is not touched until the record is sent
        // back through addUniqueItemToInventory.
        ops["createUniqueItem"] = a =>
        {
            a.Expect(2, 2);
            int id = a.Int(0);
            var uniqueId = a.Text(1);
            var record = ItemDefinition(id) is { } definition ? new UniquePlayerItemData(definition) : new UniquePlayerItemData { id = id };
            record.uniqueId = uniqueId;
            record.amount = 1;
            record.status = "NONE";
            return JsonHelper.getJSONFromObject(record);
        };
        ops["processUserDataTransactions"] = a =>
        {
            a.Expect(6, 6);
            string? json = a.Text(0);
            for (int i = 1; i < 6; i++) a.Text(i);
            JsonArray transactions;
            try
            {
                // A null argument is parsed as empty text, which is not valid JSON, and the JSON
                // literal null is not an array; both end as an argument error before Commit.
                transactions = JsonNode.Parse(json ?? "") as JsonArray ?? throw new ArgumentException("processUserDataTransactions: the transactions are no JSON array");
            }
            catch (JsonException e)
            {
                throw new ArgumentException("processUserDataTransactions: the transactions are no JSON: " + e.Message);
            }
            Commit(a.Text(1), a.Text(5), s => ApplyTransactions(s, transactions), a.Text(4));
            return null;
        };
        ops["buyBundle"] = a =>
        {
            a.Expect(7, 7);
            int bundleId = a.Int(0);
            for (int i = 1; i < 7; i++) a.Text(i);
            var perks = Perks(a.Text(5), "buyBundle");
            // The perks are passed twice: to ApplyBundle, which applies them, and to Commit, which
            // lists them in the answer.
            Commit(a.Text(1), a.Text(6), s => ApplyBundle(s, bundleId, perks), a.Text(4), bundleId: bundleId, perks: perks);
            return null;
        };
        ops["openGacha"] = a =>
        {
            a.Expect(6, 6);
            int gachaId = a.Int(0);
            for (int i = 1; i < 6; i++) a.Text(i);
            var perks = Perks(a.Text(4), "openGacha");
            // Shared by the two lambdas below: the change sets it and Commit then reads it for the
            // answer. A refused draw leaves it at 0, so the empty-box message is not sent.
            int position = 0;
            Commit(a.Text(1), a.Text(5), s => position = ApplyGacha(s, gachaId, perks), gachaId: gachaId, gachaPosition: () => position, perks: perks);
            if (position < 0 && Mode == CindralNativeMode.Normal) messages.Send("PlayerDataEmptyGacha", null);
            return null;
        };
        // Saved without an event. The balance stays as it is; the limit is applied by the next
        // ChangeCurrency for this id.
        ops["setCurrencyLimit"] = a => { a.Expect(2, 2); int id = a.Int(0), limit = a.Int(1); Commit(null, null, s => s.currencyLimits[id] = limit, silent: true); return null; };
        ops["setItemLimit"] = a => { a.Expect(2, 2); int id = a.Int(0), limit = a.Int(1); Commit(null, null, s => s.itemLimits[id] = limit, silent: true); return null; };
        ops["resetPlayerData"] = a => { a.Expect(0, 0); ResetPlayerStore(wallet: true, inventory: true); return null; };
        ops["resetInventory"] = a => { a.Expect(0, 0); ResetPlayerStore(wallet: false, inventory: true); return null; };
        ops["resetWallet"] = a => { a.Expect(0, 0); ResetPlayerStore(wallet: true, inventory: false); return null; };
        // An empty change: the store is written again as it stands, and the answer carries the
        // full wallet and inventory with no changed entries.
        ops["updatePlayerData"] = a => { a.Expect(0, 0); Commit(null, null, _ => { }); return null; };

        // A device with an economy reports it once the SDK has started.
        var init = ops["init"];
        ops["init"] = a =>
        {
            var result = init(a);
            // The economy is announced only after the wrapped init has returned. A shop on its own
            // does not count as an economy here.
            if (GameData.currencies is { Count: > 0 } || GameData.items is { Count: > 0 } || GameData.bundles is { Count: > 0 })
                Answer("CindralGameDataAvailable", JsonHelper.getJSONFromObject(GameData), "CindralGameDataError", Error(CindralErrorMessage.GameDataServerError));
            return result;
        };
    }
}
