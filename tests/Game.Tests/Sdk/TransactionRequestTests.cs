/*
 * Checks what the SDK hands to its native layer, down to argument order and the exact JSON text. A
 * RecordingNative is put into an SdkHost, game data is loaded so that ids and names can be
 * resolved, and the recorded calls are read back after a request. The perk test needs no host,
 * since it looks at serialising and cloning alone. The console tests at the end use a host without
 * a recorder and read the device's answers instead.
 */
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Sdk.Callbacks;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

/// <summary>What the SDK's wallet, inventory, transaction and perk requests send.</summary>
public class TransactionRequestTests
{
    /// <summary>
    /// The caller disposes the returned host and keeps the recorder, which it reads after the
    /// requests.
    /// </summary>
    private static SdkHost WithGameData(RecordingNative native)
    {
        var sdk = new SdkHost(native: native);
        // The three items differ on purpose: 7 is plain, 9 is a gacha and 11 is unique. The
        // expected results below depend on these ids, names and flags.
        sdk.Sdk.GameDataObject.UpdateCindralGameData("{\"currencies\":[{\"id\":1,\"name\":\"coins\"}],\"items\":[{\"id\":7,\"name\":\"key\"},{\"id\":9,\"name\":\"box\",\"isGacha\":true},{\"id\":11,\"name\":\"sword\",\"isUnique\":true}]}");
        return sdk;
    }

    /// <summary>
    /// Single throws unless exactly one sequence was submitted, so this also fails a test whose
    /// sequence was sent twice or not at all.
    /// </summary>
    private static string Sent(RecordingNative native) => (string)native.Calls.Single(c => c.Method == "processUserDataTransactions").Args[0]!;

    /// <summary>
    /// Each row holds a name, the build steps and the expected JSON, compared as text, so property
    /// order and the written nulls count. A subtraction is sent as a positive amount with the
    /// operation Subtract. Currency 5 is not in the game data yet is sent, because it is given by
    /// id, while "key" is looked up and becomes 7. OpenGacha("key") appends nothing, as item 7 is
    /// no gacha, so "box" alone remains, as 9.
    /// </summary>
    public static TheoryData<string, Func<PlayerDataHelper.TransactionSequence, PlayerDataHelper.TransactionSequence>, string> Sequences => new()
    {
        { "currency then item", s => s.AddCurrency(1, 5).AddItem(7, 2),
            "[{\"source\":\"Wallet\",\"operation\":\"Add\",\"type\":\"Currency\",\"entityId\":1,\"amount\":5,\"uniquePlayerItem\":null},"
            + "{\"source\":\"Inventory\",\"operation\":\"Add\",\"type\":\"Item\",\"entityId\":7,\"amount\":2,\"uniquePlayerItem\":null}]" },
        { "subtractions keep their sign", s => s.SubtractCurrency(5, 10).SubtractItem("key", 1),
            "[{\"source\":\"Wallet\",\"operation\":\"Subtract\",\"type\":\"Currency\",\"entityId\":5,\"amount\":10,\"uniquePlayerItem\":null},"
            + "{\"source\":\"Inventory\",\"operation\":\"Subtract\",\"type\":\"Item\",\"entityId\":7,\"amount\":1,\"uniquePlayerItem\":null}]" },
        { "unknown names append nothing", s => s.OpenGacha("no such").AddCurrency("no such", 1).OpenGacha("key").OpenGacha("box"),
            "[{\"source\":\"Inventory\",\"operation\":\"Add\",\"type\":\"Gacha\",\"entityId\":9,\"amount\":1,\"uniquePlayerItem\":null}]" },
        { "empty", s => s, "[]" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ASequenceIsSentAsOneArrayInBuildOrder(string name, Func<PlayerDataHelper.TransactionSequence, PlayerDataHelper.TransactionSequence> build, string json)
    {
        var native = new RecordingNative();
        using var sdk = WithGameData(native);
        var sequence = sdk.Sdk.PlayerDataObject.TransactionBuilder;
        // The steps return the builder itself, so submitting the first variable sends everything
        // that was appended through the chain.
        Assert.Same(sequence, build(sequence));
        sequence.Submit("Trade", "details", "shop", "tx");
        // The row's name is the failure message, which tells the rows apart.
        Assert.True(json == Sent(native), name);
        // Submit takes details before location, but the native call has them the other way round.
        // The last argument is the callback id, null when no callback was added.
        Assert.Equal(new object?[] { "Trade", "shop", "details", "tx", null }, native.Calls[^1].Args[1..]);
    }

    [Fact]
    public void UniqueItemOperationsCarryTheirRecordAndAnUnknownItemIsDropped()
    {
        var native = new RecordingNative();
        using var sdk = WithGameData(native);
        // The record has no name here; the "sword" expected in the sent JSON is filled in from the
        // game data for id 11.
        var sword = new UniquePlayerItem { id = 11, uniqueId = "s-1", amount = 1, status = "EQUIPPED" };
        var callback = new UserDataCallbackAction(null, null, null);
        // Id 99 is missing from the game data, so three operations become two entries. Of the two
        // callbacks, the later one replaces the earlier.
        sdk.Sdk.PlayerDataObject.TransactionBuilder.RemoveUniqueItem(sword).UpdateUniqueItem(sword).AddUniqueItem(new UniquePlayerItem { id = 99 })
            .AddCallback(new UserDataCallbackAction(null, null, null)).AddCallback(callback).Submit("r", "d", "l", "t");
        var sent = System.Text.Json.Nodes.JsonNode.Parse(Sent(native))!.AsArray();
        Assert.Equal(2, sent.Count);
        // For a removal the entity id is 0 and the amount -1; the item is identified by the record
        // sent with it.
        Assert.Equal((0, -1, "s-1", "EQUIPPED", "sword"), ((int)sent[0]!["entityId"]!, (int)sent[0]!["amount"]!, (string?)sent[0]!["uniquePlayerItem"]!["uniqueId"],
            (string?)sent[0]!["uniquePlayerItem"]!["status"], (string?)sent[0]!["uniquePlayerItem"]!["name"]));
        Assert.Equal(("Update", 0), ((string?)sent[1]!["operation"], (int)sent[1]!["amount"]!));
        Assert.Equal(callback.CallbackId, native.Calls[^1].Args[5]);

        // Adding an unknown unique item directly to the inventory must not reach the native layer,
        // so the call count has to stay as it is here.
        int before = native.Calls.Count;
        // No player data was loaded in this test, so it supplies an inventory itself.
        sdk.Sdk.PlayerDataObject.Inventory = new Inventory(null, null);
        sdk.Sdk.PlayerDataObject.Inventory.AddUniquePlayerItemToInventory(new UniquePlayerItem { id = 99, uniqueId = "x" }, "r", "l", "d", "t", callback);
        Assert.Equal(before, native.Calls.Count);
    }

    [Fact]
    public void WalletRequestsSendTheirArgumentsInOrderAndLeaveTheCopyAlone()
    {
        var native = new RecordingNative();
        using var sdk = WithGameData(native);
        var helper = sdk.Sdk.PlayerDataObject;
        helper.UpdatePlayerData("{\"currencies\":[{\"id\":1,\"currentBalance\":3}]}", "{}");
        // Subtracting 50 from a balance of 3 is still sent; the request is not held back by the
        // local balance.
        helper.Wallet!.Subtract(1, 50, "Item Bought", "shop", "details", "tx");
        helper.OpenGacha(9, "Open Gacha", "shop", "details", new() { new PerkItem() });
        Assert.Equal(new object?[] { 1, 50, "Item Bought", "shop", "details", "tx", null }, native.Calls[^2].Args);
        // An empty perk still writes its null name and its three empty lists.
        Assert.Equal(new object?[] { 9, "Open Gacha", "shop", "details", "[{\"name\":null,\"priceReductions\":[],\"additions\":[],\"gachaWeights\":[]}]", null }, native.Calls[^1].Args);
        // The balance stays 3, not -47: the local copy does not follow the request.
        Assert.Equal(3, helper.Wallet.GetCurrencyBalance(1));
    }

    [Fact]
    public void PerksSerialiseTheirTypesByNameAndCloneDeeply()
    {
        Assert.Equal("{\"id\":3,\"type\":\"ITEM\",\"additionValue\":10}", JsonHelper.getJSONFromObject(new PerkAddition(3, PerkAddition.PerkAdditionType.ITEM, 10)));
        Assert.Equal("{\"id\":1,\"type\":\"CURRENCY\",\"weight\":4}", JsonHelper.getJSONFromObject(new PerkGachaWeight(1, PerkGachaWeight.PerkGachaWeightType.CURRENCY, 4)));
        var perk = new PerkItem("sale") { additions = { new PerkAddition(3, PerkAddition.PerkAdditionType.ITEM, 10) } };
        var copy = perk.Clone();
        // Adding to a list and changing an element test two things: the copy needs its own lists
        // and its own elements in them.
        copy.priceReductions.Add(new PerkPriceReduction(1, 5));
        copy.additions[0].additionValue = 1;
        Assert.Empty(perk.priceReductions);
        Assert.Equal(10, perk.additions[0].additionValue);
    }

    [Fact]
    public void ImagesAreAskedForWithTheirRecordsTypeWord()
    {
        // A null path means the image is not there yet, which makes GetImagePath return null and
        // request it.
        var native = new RecordingNative { Results = { ["getImagePath"] = null } };
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.GameDataObject.UpdateCindralGameData("{\"currencies\":[{\"id\":1,\"imageUrl\":\"c.png\"}],\"items\":[{\"id\":2,\"imageUrl\":\"i.png\"}],\"bundles\":[{\"id\":3,\"imageUrl\":\"b.png\"}]}");
        sdk.Sdk.PackagesObject.UpdatePackages("[{\"id\":4,\"imageUrl\":\"p.png\",\"items\":[]},{\"id\":5,\"items\":[]}]");
        Assert.Null(sdk.Sdk.GameDataObject.GetCurrency(1)!.GetImagePath());
        sdk.Sdk.GameDataObject.GetItem(2)!.GetImagePath();
        sdk.Sdk.GameDataObject.GetBundle(3)!.GetImagePath();
        sdk.Sdk.PackagesObject.GetPackageById(4)!.GetImagePath();
        Assert.False(sdk.Sdk.PackagesObject.GetPackageById(5)!.HasImage());
        // A package is requested with the word "item", the same as a real item; the id is that of
        // the record.
        Assert.Equal(new[] { "c.png 1 currency", "i.png 2 item", "b.png 3 bundle", "p.png 4 item" },
            native.Calls.Where(c => c.Method == "requestImage").Select(c => $"{c.Args[0]} {c.Args[1]} {c.Args[2]}"));
        // Once the native layer knows a path, GetImagePath returns it.
        native.Results["getImagePath"] = "/cache/c.png";
        Assert.Equal("/cache/c.png", sdk.Sdk.GameDataObject.GetCurrency(1)!.GetImagePath());
    }
}

/// <summary>
/// Uses the host's own device, whose store keeps balances that the "wallet" command prints, so
/// currency 3 raised by 12 reads "3=12". The "fail-transaction" command takes a number or "off",
/// and a negative number is answered with the usage line.
/// </summary>
public class PlayerStoreConsoleTests
{
    [Fact]
    public void TheConsoleListsThePlatformsBalancesAndSwitchesTheTransactionFault()
    {
        using var sdk = new SdkHost();
        sdk.Sdk.AddCurrencyToWallet(3, 12, "r", "l", "d", "t", null!);
        Assert.Equal("currencies 3=12, items , unique items 0, missions 0", sdk.Device.RunCommand(new[] { "wallet" }));
        Assert.Equal("transaction sequences fail before their operation 2", sdk.Device.RunCommand(new[] { "fail-transaction", "2" }));
        Assert.Equal(2, sdk.Device.FailTransactionAt);
        Assert.Equal("transaction sequences are applied", sdk.Device.RunCommand(new[] { "fail-transaction", "off" }));
        Assert.Equal("sdk fail-transaction n|off", sdk.Device.RunCommand(new[] { "fail-transaction", "-1" }));
    }
}
