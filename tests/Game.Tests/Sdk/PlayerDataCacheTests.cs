/*
 * Compares the SDK's copy of the player's wallet and inventory with the desktop device that keeps
 * the real store. Started loads the small catalogue from Economy, starts the SDK and fetches the
 * data once. Tests then send requests through PlayerDataObject and step the host so that the
 * device's answers arrive; until then the copy shows its old values. Balances prints the copy,
 * Store prints the device's side, and refusals are collected from UserDataCallbacks. The last test
 * feeds JSON straight to a PlayerDataHelper, without host or device.
 */
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Sdk.Callbacks;
using Game.Sdk.Desktop;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

/// <summary>The SDK's wallet and inventory copy against the stand-in that owns them.</summary>
public class PlayerDataCacheTests
{
    private const int Coins = 1, Gems = 2, Key = 7, Box = 9, Sword = 11;

    /// <summary>
    /// Amounts are chosen so that results can be worked out by hand. Gems stop at 100, bundle 4
    /// costs 30 coins and gives 2 keys, and the box has a single possible content, 5 gems, so
    /// opening it has one outcome. A fresh object is built per call, so tests cannot change each
    /// other's catalogue.
    /// </summary>
    private static CindralGameData Economy() => new()
    {
        currencies = new() { new() { id = Coins, name = "coins" }, new() { id = Gems, name = "gems", limit = 100 } },
        items = new()
        {
            new() { id = Key, name = "key" },
            new() { id = Sword, name = "sword", isUnique = true },
            new() { id = Box, name = "box", isGacha = true, content = new() { new() { id = Gems, type = "CURRENCY", amount = 5, weight = 1, position = 3 } } },
        },
        bundles = new() { new() { id = 4, name = "starter", prices = new() { new() { currencyId = Coins, value = 30 } }, items = new() { new() { id = Key, type = "ITEM", amount = 2 } } } },
        shop = new(),
    };

    /// <summary>A host whose device has the economy, the SDK started and the player's data fetched once.</summary>
    private static SdkHost Started(string? dir = null)
    {
        var sdk = new SdkHost(dir: dir);
        // The catalogue must be on the device before the SDK starts and asks for the player's
        // data.
        sdk.Device.GameData = Economy();
        sdk.Sdk.CindralInit(false, false, null);
        sdk.Sdk.UpdatePlayerData();
        // The fetched data arrives while the host steps. Without these steps Wallet and Inventory
        // might still be null, and the helpers below dereference them.
        sdk.Host.Step();
        sdk.Host.Step();
        return sdk;
    }

    /// <summary>
    /// An entry the copy does not hold prints as -1, so a fresh player reads "coins -1". The
    /// lookups mix names and ids on purpose of coverage: coins and box go by name, gems and key by
    /// id.
    /// </summary>
    private static string Balances(CindralImplementationBase sdk) =>
        $"coins {sdk.PlayerDataObject.Wallet!.GetCurrencyBalance("coins")} gems {sdk.PlayerDataObject.Wallet.GetCurrencyBalance(Gems)} key {sdk.PlayerDataObject.Inventory!.GetItemAmount(Key)} box {sdk.PlayerDataObject.Inventory.GetItemAmount("box")}";

    /// <summary>
    /// A missing entry prints as 0 here but as -1 in Balances, so the same untouched gems read
    /// "gems 0" on the device and "gems -1" in the copy.
    /// </summary>
    private static string Store(CindralDesktopNative device) =>
        $"coins {device.PlayerStore.currencies.GetValueOrDefault(Coins)} gems {device.PlayerStore.currencies.GetValueOrDefault(Gems)} key {device.PlayerStore.items.GetValueOrDefault(Key)}";

    /// <summary>
    /// A row holds a label, the request, the balances expected afterwards and the error name, or
    /// null for success. The cap is no error: 500 gems become 100. The price perk takes 25 off the
    /// 30 coins, so 40 coins leave 35. Opening the one box uses it up, and an item used up reads -1
    /// again, not 0.
    /// </summary>
    public static TheoryData<string, Action<CindralImplementationBase>, string, string?> Requests => new()
    {
        { "add coins", s => s.PlayerDataObject.Wallet!.Add(Coins, 50, "r", "l", "d", "t"), "coins 50 gems -1 key -1 box -1", null },
        { "add then take coins", s => { s.PlayerDataObject.Wallet!.Add(Coins, 50, "r", "l", "d", "t"); s.PlayerDataObject.Wallet.Subtract(Coins, 20, "r", "l", "d", "t"); }, "coins 30 gems -1 key -1 box -1", null },
        { "take more coins than held", s => s.PlayerDataObject.Wallet!.Subtract(Coins, 1, "r", "l", "d", "t"), "coins -1 gems -1 key -1 box -1", "NotEnoughCurrency" },
        { "gems capped at their limit", s => s.PlayerDataObject.Wallet!.Add(Gems, 500, "r", "l", "d", "t"), "coins -1 gems 100 key -1 box -1", null },
        { "unknown currency", s => s.PlayerDataObject.Wallet!.Add(77, 5, "r", "l", "d", "t"), "coins -1 gems -1 key -1 box -1", "CurrencyNotFound" },
        { "add keys", s => s.PlayerDataObject.Inventory!.Add(Key, 3, "r", "l", "d", "t"), "coins -1 gems -1 key 3 box -1", null },
        { "take a key not held", s => s.PlayerDataObject.Inventory!.Subtract(Key, 1, "r", "l", "d", "t"), "coins -1 gems -1 key -1 box -1", "ItemAmountToLow" },
        { "bundle without the price", s => s.PlayerDataObject.BuyBundle(4, "r", "l", "d", "t", null), "coins -1 gems -1 key -1 box -1", "NotEnoughCurrency" },
        { "bundle bought", s => { s.PlayerDataObject.Wallet!.Add(Coins, 40, "r", "l", "d", "t"); s.PlayerDataObject.BuyBundle(4, "r", "l", "d", "t", null); }, "coins 10 gems -1 key 2 box -1", null },
        { "bundle with a price perk", s => { s.PlayerDataObject.Wallet!.Add(Coins, 40, "r", "l", "d", "t"); s.PlayerDataObject.BuyBundle(4, "r", "l", "d", "t", new() { new PerkItem("sale") { priceReductions = { new PerkPriceReduction(Coins, 25) } } }); }, "coins 35 gems -1 key 2 box -1", null },
        { "gacha opened", s => { s.PlayerDataObject.Inventory!.Add(Box, 1, "r", "l", "d", "t"); s.PlayerDataObject.OpenGacha(Box, "r", "l", "d", null); }, "coins -1 gems 5 key -1 box -1", null },
        { "gacha not held", s => s.PlayerDataObject.OpenGacha(Box, "r", "l", "d", null), "coins -1 gems -1 key -1 box -1", "NotEnoughGachaBoxes" },
        { "unknown bundle", s => s.PlayerDataObject.BuyBundle(40, "r", "l", "d", "t", null), "coins -1 gems -1 key -1 box -1", "BundleNotFound" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestChangesTheCopyOnlyThroughTheDevicesAnswer(string name, Action<CindralImplementationBase> request, string expected, string? error)
    {
        using var sdk = Started();
        var errors = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnUserDataError += e => errors.Add(e.name!);
        var before = Balances(sdk.Sdk);
        request(sdk.Sdk);
        // Checked before any step: the request alone must not move the copy, even where it will
        // succeed.
        Assert.Equal(before, Balances(sdk.Sdk));
        // Some rows send two requests in a row without stepping between them, so the loop leaves
        // room for both answers.
        for (int i = 0; i < 4; i++) sdk.Host.Step();
        Assert.True(expected == Balances(sdk.Sdk), $"{name}: {Balances(sdk.Sdk)}");
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, errors);
    }

    [Fact]
    public void TheCopyMirrorsTheDevicesNamesAndTheReplyGoesToItsCallbackOnly()
    {
        using var sdk = Started();
        var replies = new List<string>();
        int general = 0;
        sdk.Sdk.UserDataCallbacks.OnPlayerDataUpdated += (_, _) => general++;
        // One action serves both requests, so the order of the replies shows that they are
        // answered in the order sent. The 5 coins are added first, then taking 50 is refused and
        // the balance stays 5.
        var action = new UserDataCallbackAction(r => replies.Add("updated " + r.Reason), e => replies.Add("error " + e.ErrorMessage.name), null);
        sdk.Sdk.PlayerDataObject.Wallet!.Add(Coins, 5, "Gift", "l", "d", "t", action);
        sdk.Sdk.PlayerDataObject.Wallet.Subtract(Coins, 50, "Trade", "l", "d", "t", action);
        for (int i = 0; i < 4; i++) sdk.Host.Step();
        Assert.Equal(new[] { "updated Gift", "error NotEnoughCurrency" }, replies);
        // A request with its own callback keeps its success away from the general event, which
        // would otherwise report the change twice.
        Assert.Equal(0, general);
        var coins = sdk.Sdk.PlayerDataObject.Wallet.GetCurrency("coins")!;
        Assert.Equal((Coins, 5), (coins.Id, coins.CurrentBalance));
        Assert.Equal(5, sdk.Device.PlayerStore.currencies[Coins]);
    }

    [Fact]
    public void TheAnswerListsWhatChangedWithItsDelta()
    {
        using var sdk = Started();
        sdk.Sdk.PlayerDataObject.Wallet!.Add(Coins, 40, "r", "l", "d", "t");
        // The 40 coins settle before the handler is attached, so the list holds the purchase
        // alone.
        for (int i = 0; i < 3; i++) sdk.Host.Step();
        var heard = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnPlayerDataUpdated += (reason, data) => heard.Add(
            $"{reason} bundle {data.bundleId} perks {data.perkItems?.Count} "
            + string.Join(",", data.currencies.Select(c => $"{c.Name}={c.CurrentBalance}({c.Delta})")) + " "
            + string.Join(",", data.items.Select(i => $"{i.Name}={i.Amount}({i.Delta})")));
        // This perk has no price reduction, so the full 30 is paid: coins go from 40 to 10 with
        // delta -30, and keys from nothing to 2. The perk is still counted in the event.
        sdk.Sdk.PlayerDataObject.BuyBundle(4, "Item Bought", "shop", "d", "t", new() { new PerkItem("sale") });
        for (int i = 0; i < 3; i++) sdk.Host.Step();
        Assert.Equal(new[] { "Item Bought bundle 4 perks 1 coins=10(-30) key=2(2)" }, heard);
    }

    [Fact]
    public void ATransactionSequenceAppliesAllItsChangesAtOnce()
    {
        using var sdk = Started();
        // Coins end at 20 - 5 = 15, with 2 keys. The unknown currency name adds nothing and does
        // not stop the other operations.
        sdk.Sdk.PlayerDataObject.TransactionBuilder.AddCurrency("coins", 20).AddItem(Key, 2).SubtractCurrency(Coins, 5).AddCurrency("no such", 1)
            .Submit("Trade", "details", "shop", "tx-1");
        for (int i = 0; i < 4; i++) sdk.Host.Step();
        Assert.Equal("coins 15 gems -1 key 2 box -1", Balances(sdk.Sdk));
    }

    /// <summary>
    /// The action prepares the device just before the transaction is submitted. The first row
    /// leaves it alone, so the refusal comes from the operations themselves.
    /// </summary>
    public static TheoryData<string, Action<CindralDesktopNative>> Failures => new()
    {
        { "a refused operation", _ => { } },
        { "a server fault midway", d => d.FailTransactionAt = 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedTransactionLeavesBothSidesUnchanged(string name, Action<CindralDesktopNative> fail)
    {
        using var sdk = Started();
        // Gives both sides a known balance. A half-applied transaction would show as 30 coins or
        // as a key.
        sdk.Sdk.PlayerDataObject.Wallet!.Add(Coins, 10, "r", "l", "d", "t");
        for (int i = 0; i < 3; i++) sdk.Host.Step();
        var errors = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnUserDataError += e => errors.Add(e.name!);
        fail(sdk.Device);
        // The last operation is refused (not enough gems) unless the device fails first.
        sdk.Sdk.PlayerDataObject.TransactionBuilder.AddCurrency(Coins, 20).AddItem(Key, 1).SubtractCurrency(Gems, 1).Submit("r", "d", "l", "t");
        for (int i = 0; i < 4; i++) sdk.Host.Step();
        Assert.True(Balances(sdk.Sdk) == "coins 10 gems -1 key -1 box -1", $"{name}: {Balances(sdk.Sdk)}");
        Assert.Equal("coins 10 gems 0 key 0", Store(sdk.Device));
        // The transaction fails as a unit, with one error for the three operations.
        Assert.Single(errors);
    }

    [Fact]
    public void AProgramKilledMidwayThroughATransactionRestartsWithTheOldStore()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kz-sdk-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Started(dir))
            {
                first.Sdk.PlayerDataObject.Wallet!.Add(Coins, 10, "r", "l", "d", "t");
                for (int i = 0; i < 3; i++) first.Host.Step();
                // The hook throws out of Submit itself, which shows that the device works through
                // the transaction during the call and not on a later step.
                first.Device.OnTransactionStep = i => { if (i == 1) throw new OperationCanceledException("killed"); };
                Assert.Throws<OperationCanceledException>(() =>
                    first.Sdk.PlayerDataObject.TransactionBuilder.AddCurrency(Coins, 20).AddItem(Key, 1).Submit("r", "d", "l", "t"));
            }
            // Checked once the run's own writes off the frame are done.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, CindralDesktopNative.FolderName), "*.tmp"));
            // The first host is disposed before this one opens the same folder, so the store is
            // read back from disk. The settled 10 coins survive; the 20 coins and the key of the
            // broken transaction do not.
            using var second = new SdkHost(dir: dir);
            Assert.Equal("coins 10 gems 0 key 0", Store(second.Device));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void UniqueItemsAreAddedUpdatedAndRemovedByTheirUniqueId()
    {
        using var sdk = Started();
        var errors = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnUserDataError += e => errors.Add(e.name!);
        void Settle() { for (int i = 0; i < 3; i++) sdk.Host.Step(); }
        // The new item takes its name from the catalogue and starts with status "NONE". It is not
        // in the inventory yet, which is why the first add below succeeds.
        var sword = sdk.Sdk.PlayerDataObject.Inventory!.CreateUniquePlayerItem(Sword, "s-1")!;
        Assert.Equal(("sword", "NONE"), (sword.Name, sword.Status));
        sdk.Sdk.PlayerDataObject.Inventory.AddUniquePlayerItemToInventory(sword, "r", "l", "d", "t");
        // The second add carries the same unique id before the first is answered. One goes in and
        // the other is refused, giving the single "UniqueItemAdd".
        sdk.Sdk.PlayerDataObject.Inventory.AddUniquePlayerItemToInventory(sword, "r", "l", "d", "t");
        Settle();
        Assert.Equal(new[] { "UniqueItemAdd" }, errors);
        // The status is set on the local object first, then sent; the check reads the item again
        // by its unique id.
        sword.Status = "EQUIPPED";
        sdk.Sdk.PlayerDataObject.Inventory!.UpdateUniquePlayerItemFromInventory(sword, "r", "l", "d", "t");
        Settle();
        Assert.Equal("EQUIPPED", sdk.Sdk.PlayerDataObject.Inventory!.GetUniqueItem("s-1")!.Status);
        sdk.Sdk.PlayerDataObject.Inventory.RemoveUniquePlayerItemFromInventory(sword, "r", "l", "d", "t");
        // Removing twice mirrors the double add: the second request finds nothing. The error list
        // is cumulative, so the earlier "UniqueItemAdd" stays in front.
        sdk.Sdk.PlayerDataObject.Inventory.RemoveUniquePlayerItemFromInventory(sword, "r", "l", "d", "t");
        Settle();
        Assert.False(sdk.Sdk.PlayerDataObject.Inventory!.InventoryHasUniquePlayerItem("s-1"));
        Assert.Equal(new[] { "UniqueItemAdd", "ItemNotFound" }, errors);
    }

    [Fact]
    public void InErrorModeTheDeviceRefusesAndKeepsItsStore()
    {
        using var sdk = Started();
        var errors = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnUserDataError += e => errors.Add(e.name!);
        // Switched after Started, so the start and the first fetch run normally. The single change
        // and the transaction then report the same error, once per request.
        sdk.Device.Mode = CindralNativeMode.Errors;
        sdk.Sdk.PlayerDataObject.Wallet!.Add(Coins, 5, "r", "l", "d", "t");
        sdk.Sdk.PlayerDataObject.TransactionBuilder.AddItem(Key, 1).Submit("r", "d", "l", "t");
        for (int i = 0; i < 3; i++) sdk.Host.Step();
        Assert.Equal(new[] { "PlayerDataServerError", "PlayerDataServerError" }, errors);
        Assert.Equal("coins 0 gems 0 key 0", Store(sdk.Device));
    }

    [Fact]
    public void AChangeTheDeviceCannotKeepIsRefused()
    {
        using var sdk = Started();
        var store = Path.Combine(sdk.Device.Folder!, CindralDesktopNative.PlayerDataFile);
        File.Delete(store);
        // A directory under the store file's name makes the file impossible to write. The file has
        // to go first, because a directory cannot be created over it.
        Directory.CreateDirectory(store);
        var errors = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnUserDataError += e => errors.Add(e.name!);
        sdk.Sdk.PlayerDataObject.Wallet!.Add(Coins, 5, "r", "l", "d", "t");
        for (int i = 0; i < 3; i++) sdk.Host.Step();
        Assert.Equal(new[] { "PlayerDataServerError" }, errors);
        Assert.Equal(-1, sdk.Sdk.PlayerDataObject.Wallet!.GetCurrencyBalance(Coins));
        // The device's store in memory stays empty too, so a change that could not be written is
        // not kept for the session either.
        Assert.Empty(sdk.Device.PlayerStore.currencies);
    }

    [Fact]
    public void LookupsAnswerAsTheCopyHoldsThem()
    {
        var helper = new PlayerDataHelper();
        // With a null inventory the update is not applied by halves: the wallet stays null
        // although its JSON is valid.
        helper.UpdatePlayerData("{\"currencies\":[{\"id\":1,\"name\":\"coins\",\"currentBalance\":4},{\"id\":1,\"name\":\"other\",\"currentBalance\":9}]}", null);
        Assert.Null(helper.Wallet);
        helper.UpdatePlayerData("{\"currencies\":[{\"id\":1,\"name\":\"coins\",\"currentBalance\":4},{\"id\":1,\"name\":\"other\",\"currentBalance\":9}]}",
            "{\"items\":[{\"id\":3,\"name\":\"key\",\"amount\":0},{\"id\":5,\"isGacha\":true,\"amount\":2}],\"uniqueItems\":[{\"id\":3,\"uniqueId\":\"u\"},{\"id\":3}]}");
        var (wallet, inventory) = (helper.Wallet!, helper.Inventory!);
        // Two currencies share id 1 and the first one wins, giving 4 and "coins". An unknown id or
        // name answers -1.
        Assert.Equal((4, -1, -1), (wallet.GetCurrencyBalance(1), wallet.GetCurrencyBalance(2), wallet.GetCurrencyBalance("none")));
        Assert.Equal("coins", wallet.GetCurrency(1)!.Name);
        // An entry with amount 0 does not count as held, yet it can be looked up and reports 0,
        // while an id that is absent reports -1.
        Assert.False(inventory.InventoryHasItem(3));
        Assert.NotNull(inventory.GetItem("key"));
        Assert.Equal((0, -1), (inventory.GetItemAmount(3), inventory.GetItemAmount(4)));
        Assert.True(inventory.InventoryHasUniquePlayerItem("u"));
        // One unique item has no unique id, and still a null id must not match it.
        Assert.False(inventory.InventoryHasUniquePlayerItem(null));
        var gachas = inventory.GetGachas();
        // The list handed out is the caller's own, so clearing it leaves the inventory's gacha
        // item in place.
        gachas.Clear();
        Assert.Single(inventory.GetGachas());
        // The JSON text "null" is accepted, unlike a null reference, and gives an empty wallet.
        // The update puts a new Wallet object in place, so a reference taken earlier is no longer
        // the current copy.
        helper.UpdatePlayerData("null", "null");
        Assert.NotSame(wallet, helper.Wallet);
        Assert.Empty(helper.Wallet!.Currencies);
    }
}
