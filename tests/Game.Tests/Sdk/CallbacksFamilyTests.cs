/*
 * Drives the SDK's message entry point by name and payload and checks what callback subscribers
 * hear, then pins small rules of the ad, error and player records. The payload theory builds an
 * SdkHost, lets Subscribe turn the events into lines of text, sends one message, steps the host
 * once and compares the collected lines and the log. Subscribing has to come before the send, and
 * the checks after the step. The remaining tests call the record types directly, apart from one
 * that sends messages without subscribing.
 */
using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

public class CallbacksFamilyTests
{
    /// <summary>
    /// Its id 24 and its name come back in the expected texts of the failure rows. One row also
    /// embeds it as the value of an "error" property, so it has to stay a complete JSON object.
    /// </summary>
    private const string Error = "{\"id\":24,\"name\":\"ServerTimeRequestError\",\"message\":\"Error retrieving server time\"}";

    /// <summary>The parse-and-raise families over valid and malformed payloads: what the subscriber hears, or null for nothing.</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // Server time
        { "ServerTimeRequestSuccess", "3000000000", "time 3000000000" },
        { "ServerTimeRequestSuccess", "-5", "time -5" },
        { "ServerTimeRequestSuccess", "soon", null },
        { "ServerTimeRequestSuccess", "", null },
        { "ServerTimeRequestFailed", Error, "time failed 24 ServerTimeRequestError" },
        { "ServerTimeRequestFailed", "{\"id\":", null },
        // Social log-in
        { "LoginSuccessful", "{\"resetData\":true,\"socialProvider\":\"google\",\"socialId\":\"g1\",\"isGuest\":false}", "login True google g1 False" },
        { "LoginSuccessful", "{\"resetData\":false,\"isGuest\":true}", "login False <null> <null> True" },
        { "LoginSuccessful", "{\"resetData\":false}", null },
        { "LoginSuccessful", "{\"resetData\":\"false\",\"isGuest\":true}", null },
        { "LoginSuccessful", "not json", null },
        { "LoginFailed", Error, "login failed 24" },
        { "LoginFailed", "[]", null },
        { "RequestLogin", "ignored", "request login" },
        { "LogoutSuccessful", "", "logout" },
        { "LogoutFailed", Error, "logout failed 24" },
        { "AuthenticationError", "{}", "authentication error 0" },
        // Tiered events
        { "TieredEventsAvailable", "", "tiered available" },
        { "TieredEventsNotAvailable", "", "tiered not available" },
        { "TieredEventUpdated", "{\"tieredEventId\":7,\"currentTierId\":2,\"completed\":true,\"claimableTiers\":[1,2]}", "tiered updated 7 2 True 1,2" },
        { "TieredEventUpdated", "{\"tieredEventId\":\"seven\"}", null },
        { "TieredEventsError", Error, "tiered error 24" },
        { "TieredEventProgressOpen", "", "tiered open" },
        { "TieredEventProgressClosed", "", "tiered closed" },
        // Deep links and tokens
        { "DeepLinkReceived", "{\"url\":\"kz://pack/3\",\"payload\":{\"pack\":3}}", "deep link kz://pack/3 {\"pack\":3}" },
        { "DeepLinkReceived", "{\"url\":\"kz://menu\"}", "deep link kz://menu <null>" },
        { "DeepLinkReceived", "{\"payload\":1}", null },
        { "RewardTokenReceived", "{\"token\":\"t1\",\"reward\":[{\"id\":1,\"type\":\"CURRENCY\",\"amount\":5}],\"rewardType\":\"gift\"}", "token received t1 1 gift" },
        { "RewardTokenClaimed", "{\"reward\":[],\"rewardType\":\"gift\"}", "token claimed 0 gift" },
        { "RewardTokenClaimFailed", "{\"rewardType\":\"gift\",\"error\":" + Error + "}", "token claim failed gift 24" },
        { "RewardTokenClaimFailed", "{\"reward\":5}", null },
        // Images
        { "ImageLoadSuccess", "{\"localPath\":\"/c/a.png\",\"imageContext\":{\"imageType\":\"item\",\"id\":\"4\",\"imageUrl\":\"http://x/a.png\"}}", "image loaded /c/a.png item 4" },
        { "ImageLoadSuccess", "{\"localPath\":\"/c/a.png\"}", null },
        { "ImageLoadFailed", "{\"imageContext\":{\"id\":\"4\"},\"errorCode\":{\"id\":17}}", "image failed 4 17 <null>" },
        { "ImageLoadFailed", "{\"imageContext\":{\"id\":\"4\"},\"errorCode\":{}}", "image failed 4 0 <null>" },
        { "ImageLoadFailed", "{\"imageContext\":{\"id\":\"4\"}}", null },
        { "ImagePreloadingCompleted", "", "images preloaded" },
    };

    /// <summary>
    /// Writes null as a visible mark, so an absent field cannot be mistaken for an empty text in an
    /// expected line.
    /// </summary>
    private static string N(object? value) => value?.ToString() ?? "<null>";

    /// <summary>
    /// Each handler adds one line that starts with its own words. The caller compares the whole
    /// list, so a wrong event, a second raise or a swapped argument shows up as a different list.
    /// </summary>
    private static void Subscribe(CindralImplementationBase sdk, List<string> heard)
    {
        var time = sdk.ServerTimeCallbacks;
        time.OnServerTimeRequestSuccess += t => heard.Add("time " + t);
        time.OnServerTimeRequestFailed += e => heard.Add($"time failed {e.id} {e.name}");
        var login = sdk.SocialLoginCallbacks;
        login.OnLoginSuccessful += (reset, provider, id, guest) => heard.Add($"login {reset} {N(provider)} {N(id)} {guest}");
        login.OnLoginFailed += e => heard.Add("login failed " + e.id);
        login.OnRequestLogin += () => heard.Add("request login");
        login.OnLogoutSuccessful += () => heard.Add("logout");
        login.OnLogoutFailed += e => heard.Add("logout failed " + e.id);
        login.OnAuthenticationError += e => heard.Add("authentication error " + e.id);
        var tiered = sdk.TieredEventsCallbacks;
        tiered.OnTieredEventsAvailable += () => heard.Add("tiered available");
        tiered.OnTieredEventsNotAvailable += () => heard.Add("tiered not available");
        // A null tier list is joined as an empty one, so the handler itself does not throw; tiers
        // 1 and 2 give "1,2".
        tiered.OnTieredEventUpdated += p => heard.Add($"tiered updated {p.tieredEventId} {p.currentTierId} {p.completed} {string.Join(",", p.claimableTiers ?? new())}");
        tiered.OnTieredEventsError += e => heard.Add("tiered error " + e.id);
        tiered.OnTieredEventProgressOpen += () => heard.Add("tiered open");
        tiered.OnTieredEventProgressClosed += () => heard.Add("tiered closed");
        var links = sdk.DeepLinkCallbacks;
        // The payload arrives as a JSON node and is written back compactly, which is how
        // {"pack":3} reappears unchanged; a link without a payload gives the null mark.
        links.OnDeepLinkReceived += (url, payload) => heard.Add($"deep link {N(url)} {payload?.ToJsonString() ?? "<null>"}");
        links.OnRewardTokenReceived += (token, reward, type) => heard.Add($"token received {token} {reward?.Count} {type}");
        links.OnRewardTokenClaimed += (reward, type) => heard.Add($"token claimed {reward?.Count} {type}");
        // A null error would leave nothing after the last space, so the expected 24 shows that the
        // nested error object was read.
        links.OnRewardTokenClaimFailed += (type, error) => heard.Add($"token claim failed {type} {error?.id}");
        var images = sdk.ImageLoadingCallbacks;
        images.OnImageLoadSuccess += (path, context) => heard.Add($"image loaded {path} {context.imageType} {context.id}");
        // An error code of {} is heard with id 0 and a null name, while a payload without an error
        // code is dropped before it gets here.
        images.OnImageLoadFailed += (context, error) => heard.Add($"image failed {context.id} {error.id} {N(error.name)}");
        images.OnImagePreloadingCompleted += () => heard.Add("images preloaded");
    }

    /// <summary>
    /// A null expectation means the payload must be refused. For example "soon" as a server time
    /// raises nothing and logs an error, while "-5" is a valid number and is heard as "time -5".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheParseAndRaiseFamiliesRaiseForValidPayloadsAndDropMalformedOnes(string message, string payload, string? expected)
    {
        using var sdk = new SdkHost();
        var heard = new List<string>();
        Subscribe(sdk.Sdk, heard);
        sdk.Sdk.Messages.Send(message, payload);
        sdk.Host.Step();
        if (expected == null)
        {
            Assert.Empty(heard);
            // A dropped message has to leave an error that names it, since the subscribers get no
            // sign of the failure.
            Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains(message));
        }
        else
        {
            Assert.Equal(new[] { expected }, heard);
            // Relies on the log levels being ordered by severity, so a warning or anything above
            // it fails the row.
            Assert.DoesNotContain(sdk.Host.Log, e => e.Level >= LogLevel.Warning);
        }
    }

    /// <summary>
    /// Both sends, one with a payload and one without, must get through the step with an empty log,
    /// so an absent listener is not treated like a malformed payload.
    /// </summary>
    [Fact]
    public void AMessageNobodyHearsIsDroppedWithoutALogLine()
    {
        using var sdk = new SdkHost();
        sdk.Sdk.Messages.Send("ServerTimeRequestSuccess", "12");
        sdk.Sdk.Messages.Send("TieredEventsAvailable");
        sdk.Host.Step();
        Assert.Empty(sdk.Host.Log);
    }

    /// <summary>
    /// Only outer spaces and letter case are forgiven: " BANNER " matches, but the underscore in
    /// "reward_video" makes it another word and gives Unknown, as the empty text does.
    /// </summary>
    [Theory]
    [InlineData(" BANNER ", EnumAdType.Banner)]
    [InlineData("rewardVideo", EnumAdType.RewardVideo)]
    [InlineData("moreapps", EnumAdType.MoreApps)]
    [InlineData("reward_video", EnumAdType.Unknown)]
    [InlineData("", EnumAdType.Unknown)]
    public void AdWordsAreReadLowerCasedAndTrimmed(string word, EnumAdType type)
    {
        Assert.Equal(type, AdWords.ToAdType(word));
        // This GetType belongs to the response and yields an EnumAdType from its type word, in
        // place of the runtime type that object.GetType would give.
        Assert.Equal(type, new CindralAdFinishedResponse { type = word }.GetType());
    }

    /// <summary>
    /// A word outside the known reasons and a null reason both end as Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Close", EnumAdReason.Close)]
    [InlineData(" dismiss", EnumAdReason.Dismiss)]
    [InlineData("skip", EnumAdReason.Unknown)]
    [InlineData(null, EnumAdReason.Unknown)]
    public void FinishReasonsAreReadLowerCasedAndTrimmed(string? word, EnumAdReason reason)
    {
        Assert.Equal(reason, new CindralAdFinishedResponse { reason = word }.GetReason());
        // Pins the number behind Unknown, so a change to the enum that shifts it fails here.
        Assert.Equal(3, (int)EnumAdReason.Unknown);
    }

    /// <summary>
    /// SetOperationError returns a record, so it can be chained. It replaces an existing message by
    /// a text that ends in the operation's name, and a null message stays null.
    /// </summary>
    [Fact]
    public void TheOperationErrorTextChangesOnlyARecordWithAMessage()
    {
        var withMessage = new CindralErrorMessage(9, "CurrencyOperation", "Error updating wallet!").SetOperationError("updatePlayerData");
        Assert.Equal("Operation triggered to frequently. Please reduce the amount of calls done for this operation: updatePlayerData", withMessage.message);
        Assert.Null(new CindralErrorMessage().SetOperationError("updatePlayerData").message);
        // Compares the exact text, so the property order and the written-out null errorContext are
        // both fixed.
        Assert.Equal("{\"id\":17,\"name\":\"ImageLoadFailedError\",\"message\":\"Error loading image\",\"errorContext\":null}", CindralErrorMessage.ImageLoadFailedError.ToJson());
    }

    [Fact]
    public void ClonedPlayerRecordsShareNoListsWithTheirOriginal()
    {
        var item = new PlayerItemData { id = 3, amount = 2, content = new() { new CindralGachaContent { id = 1 }, new CindralGachaContent { id = 2 } } };
        var copy = item.Clone();
        // Changes an element of the copied list, not the list itself: had Clone copied only the
        // list, both records would share the element and the original would read 9, 2.
        copy.content![0].id = 9;
        Assert.Equal(new[] { 1, 2 }, item.content.Select(c => c.id));
        Assert.Equal(2, copy.amount);
        Assert.Equal(5, new PlayerCurrencyData { currentBalance = 5 }.Clone().currentBalance);
    }
}
