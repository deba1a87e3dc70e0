/*
 * Checks that operations on CindralAndroidImplementation reach the native side under the right
 * method name, with arguments turned into plain values or JSON text. One table of rows,
 * Operations, feeds two theories: one plays a row against a RecordingNative with canned answers,
 * the other plays the same row through the host's own device while frames are stepped. The facts
 * after them cover what a row can't express: operations that send nothing, a refused unique item,
 * decoded results and a token kept out of a log. Each test builds its own SdkHost and disposes it.
 * Game data has to be placed in the SDK's caches before a row's call runs, because unique items
 * are completed from it.
 */
using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

/// <summary>
/// Rows hold a delegate that takes the SDK as its parameter rather than capturing one, which lets
/// the same row run against a separate host in each theory. No recorded call or cache therefore
/// passes from one row to the next.
/// </summary>
public class FeatureOperationsTests
{
    /// <summary>
    /// Expected arguments of a native method that takes none. The theories compare contents, not
    /// references, so this one shared array matches an empty argument list in every such row; a
    /// null here would not.
    /// </summary>
    private static readonly object?[] None = Array.Empty<object?>();

    /// <summary>
    /// Sets only what belongs to the player's copy; name, type and isUnique are left out on
    /// purpose, since the sent text has to get them from the definition of id 7 in GameData. Each
    /// read builds a new record, so an operation that fills one in can't affect another row. The
    /// nested initializer writes into the uniqueProperties the record already holds, which must
    /// therefore not be null after construction.
    /// </summary>
    private static UniquePlayerItem Sword => new() { id = 7, uniqueId = "u-1", amount = 1, delta = 1, status = "NONE", uniqueProperties = { ["level"] = 2 } };

    /// <summary>
    /// Text expected for Sword once it is joined with its definition. The values "Sword", 2 and
    /// true for name, type and isUnique appear nowhere in Sword and match GameData.GetItem(7). The
    /// comparison is on the whole string, so key order counts, and unset members must be written
    /// out as null, 0, false or {} instead of being dropped. Adding, removing or moving a
    /// serialized member means changing this constant too.
    /// </summary>
    private const string SwordRecord = "{\"uniqueId\":\"u-1\",\"amount\":1,\"delta\":1,\"status\":\"NONE\",\"uniqueProperties\":{\"level\":2},\"id\":7,\"name\":\"Sword\",\"initialValue\":0,\"type\":2,"
        + "\"reportingName\":null,\"imageUrl\":null,\"displayName\":null,\"displayDescription\":null,\"isGacha\":false,\"content\":null,\"properties\":{},\"limit\":0,\"isUnique\":true,"
        + "\"allowDuplicates\":false,\"shouldReroll\":false,\"duplicateReward\":null}";

    /// <summary>
    /// Game data with a single definition, id 7; any other id gives null, which is how a missing
    /// definition looks to a caller.
    /// </summary>
    private sealed class GameData : IGameDataCache
    {
        /// <summary>
        /// Ignores what it is given, so that data arriving through the SDK while a row runs can't
        /// replace the definition that SwordRecord relies on.
        /// </summary>
        public void UpdateCindralGameData(string? data) { }
        public CindralItemData? GetItem(int id) => id == 7 ? new CindralItemData { id = 7, name = "Sword", type = 2, isUnique = true } : null;
    }

    private static readonly string[] R5 = { "r", "loc", "details", "tx", "cb" };

    /// <summary>
    /// Each row holds a label for failure messages, the call, the native method name and the
    /// arguments expected there. Native names can't be derived from the C# ones: PlayInterstitial
    /// goes to showInterstitial, and ShowMergeFailedDialog shares showSyncErrorDialog but sends
    /// five arguments instead of three. Enums travel as text (GooglePlayGames as
    /// "google_play_games"), lists and maps as JSON text. A null perk list stays null while an
    /// empty one becomes "[]". A new row runs in both theories, so its method must be known to the
    /// device, and Recorder may need an answer that decodes.
    /// </summary>
    public static TheoryData<string, Action<CindralAndroidImplementation>, string, object?[]> Operations => new()
    {
        { "ConfirmUserIdChange", s => s.ConfirmUserIdChange(), "confirmUserIdChange", None },
        { "RequestGameConfig", s => s.RequestGameConfig(), "requestGameConfig", None },
        { "GetConfigValue", s => s.GetConfigValue("k"), "getConfigValue", new object?[] { "k" } },
        { "SetUserId", s => s.SetUserId("steam", "u7"), "setUserId", new object?[] { "steam", "u7" } },
        { "GetUserId", s => s.GetUserId(), "getUserId", None },
        { "GetUserProvider", s => s.GetUserProvider(), "getUserProvider", None },
        { "AddExternalId", s => s.AddExternalId(ExternalPartners.Steam, "s1"), "addExternalId", new object?[] { "steam", "s1" } },
        { "RemoveExternalId", s => s.RemoveExternalId(ExternalPartners.GooglePlayGames), "removeExternalId", new object?[] { "google_play_games" } },
        { "GetFirebaseInstanceId", s => s.GetFirebaseInstanceId(), "getFirebaseInstanceId", None },
        { "GetFeaturesVersionId", s => s.GetFeaturesVersionId("store"), "getFeatureVersionId", new object?[] { "store" } },
        { "RequestInterstitial", s => s.RequestInterstitial(), "requestInterstitial", None },
        { "RequestMoreApps", s => s.RequestMoreApps(), "requestMoreApps", None },
        { "PlayInterstitial", s => s.PlayInterstitial("admob"), "showInterstitial", new object?[] { "admob" } },
        { "PlayMoreApps", s => s.PlayMoreApps(), "playMoreApps", None },
        { "IsAdAvailable reward video", s => s.IsAdAvailable(EnumAdType.RewardVideo), "isAdAvailable", new object?[] { "rewardVideo" } },
        { "IsAdAvailable more apps", s => s.IsAdAvailable(EnumAdType.MoreApps), "isAdAvailable", new object?[] { "moreApps" } },
        { "SetAdTestDevice", s => s.SetAdTestDevice("dev"), "setAdTestDevice", new object?[] { "dev" } },
        { "GetAllPackages", s => s.GetAllPackages(), "getAllPackages", None },
        { "GetPackage", s => s.GetPackage("p"), "getPackage", new object?[] { "p" } },
        { "RequestPromotions", s => s.RequestPromotions(), "requestPromotions", None },
        { "GetAllPromotions", s => s.GetAllPromotions(), "getAllPromotions", None },
        { "GetBundlePromotion", s => s.GetBundlePromotion(4), "getBundlePromotion", new object?[] { 4 } },
        { "GetPackagePromotion", s => s.GetPackagePromotion("p"), "getPackagePromotion", new object?[] { "p" } },
        { "ShowPromotionScreen", s => s.ShowPromotionScreen(9), "showPromotionScreen", new object?[] { 9 } },
        { "RequestDailyBonus", s => s.RequestDailyBonus(), "requestDailyBonus", None },
        { "ShowDailyBonusNative", s => s.ShowDailyBonusNative(), "showDailyBonus", None },
        { "GetDailyBonusConfig", s => s.GetDailyBonusConfig(), "getDailyBonusConfig", None },
        { "CollectDailyBonus", s => s.CollectDailyBonus(), "collectDailyBonus", None },
        { "ShowSplashScreen", s => s.ShowSplashScreen(), "showSplashScreen", None },
        { "GetImagePath", s => s.GetImagePath("http://x/i.png"), "getImagePath", new object?[] { "http://x/i.png" } },
        { "RequestImage", s => s.RequestImage("http://x/i.png", 3, "item"), "requestImage", new object?[] { "http://x/i.png", 3, "item" } },
        { "ClearDiskCache", s => s.ClearDiskCache(), "clearDiskCache", None },
        { "PreloadItemAndBundleImages", s => s.PreloadItemAndBundleImages(), "preloadItemAndBundleImages", None },
        { "GetCindralGameDataFromSdk", s => s.GetCindralGameDataFromSdk(), "getCindralGameData", None },
        { "GetContainersConfigurationFromSdk", s => s.GetContainersConfigurationFromSdk(), "getContainersConfiguration", None },
        { "GetMissionsConfigurationFromSdk", s => s.GetMissionsConfigurationFromSdk(), "getMissionsConfiguration", None },
        { "GetUserAllContainerProgressFromSdk", s => s.GetUserAllContainerProgressFromSdk(), "getUserAllContainerProgress", None },
        { "GetUserAllMissionProgressFromSdk", s => s.GetUserAllMissionProgressFromSdk(), "getUserAllMissionProgress", None },
        { "UpdateContainerAndMissionProgress", s => s.UpdateContainerAndMissionProgress("[]", "[]", "r", "d", "loc", "tx"), "updateContainerAndMissionProgress", new object?[] { "[]", "[]", "r", "d", "loc", "tx" } },
        { "UpdateContainerProgress", s => s.UpdateContainerProgress("[]", "r", "d", "loc", "tx"), "updateContainerProgress", new object?[] { "[]", "r", "d", "loc", "tx" } },
        { "UpdateMissionProgress", s => s.UpdateMissionProgress("[]", "r", "d", "loc", "tx"), "updateMissionProgress", new object?[] { "[]", "r", "d", "loc", "tx" } },
        { "ClaimContainersReward", s => s.ClaimContainersReward("[]", "r", "d", "loc", "tx"), "claimContainersReward", new object?[] { "[]", "r", "d", "loc", "tx" } },
        { "ClaimMissionsReward", s => s.ClaimMissionsReward("[]", "r", "d", "loc", "tx"), "claimMissionsReward", new object?[] { "[]", "r", "d", "loc", "tx" } },
        { "ResetMissionData", s => s.ResetMissionData(), "resetMissionData", None },
        { "GetWalletFromSdk", s => s.GetWalletFromSdk(), "getWallet", None },
        { "GetInventoryFromSdk", s => s.GetInventoryFromSdk(), "getInventory", None },
        { "ProcessUserDataTransactions", s => s.ProcessUserDataTransactions("[]", "r", "loc", "d", "tx", "cb"), "processUserDataTransactions", new object?[] { "[]", "r", "loc", "d", "tx", "cb" } },
        { "AddCurrencyToWallet", s => s.AddCurrencyToWallet(1, 50, "r", "loc", "d", "tx", "cb"), "addCurrencyToWallet", new object?[] { 1, 50, "r", "loc", "d", "tx", "cb" } },
        { "SubtractCurrencyFromWallet", s => s.SubtractCurrencyFromWallet(1, 5, "r", "loc", "d", "tx", "cb"), "subtractCurrencyFromWallet", new object?[] { 1, 5, "r", "loc", "d", "tx", "cb" } },
        { "AddItemToInventory", s => s.AddItemToInventory(7, 2, "r", "loc", "d", "tx", "cb"), "addItemToInventory", new object?[] { 7, 2, "r", "loc", "d", "tx", "cb" } },
        { "SubtractItemFromInventory", s => s.SubtractItemFromInventory(7, 1, "r", "loc", "d", "tx", "cb"), "subtractItemFromInventory", new object?[] { 7, 1, "r", "loc", "d", "tx", "cb" } },
        { "CreateUniquePlayerItem", s => s.CreateUniquePlayerItem(7, "u-1"), "createUniqueItem", new object?[] { 7, "u-1" } },
        { "AddUniquePlayerItemToInventory", s => s.AddUniquePlayerItemToInventory(Sword, "r", "loc", "d", "tx", "cb"), "addUniqueItemToInventory", new object?[] { SwordRecord, "r", "loc", "d", "tx", "cb" } },
        { "UpdateUniquePlayerItemFromInventory", s => s.UpdateUniquePlayerItemFromInventory(Sword, "r", "loc", "d", "tx", "cb"), "updateUniqueItemFromInventory", new object?[] { SwordRecord, "r", "loc", "d", "tx", "cb" } },
        { "RemoveUniquePlayerItemFromInventory", s => s.RemoveUniquePlayerItemFromInventory(Sword, "r", "loc", "d", "tx", "cb"), "removeUniqueItemFromInventory", new object?[] { SwordRecord, "r", "loc", "d", "tx", "cb" } },
        { "BuyBundle without perks", s => s.BuyBundle(3, "r", "loc", "d", "tx", null, "cb"), "buyBundle", new object?[] { 3, "r", "loc", "d", "tx", null, "cb" } },
        { "BuyBundle with no perks", s => s.BuyBundle(3, "r", "loc", "d", "tx", new List<PerkItem>(), "cb"), "buyBundle", new object?[] { 3, "r", "loc", "d", "tx", "[]", "cb" } },
        { "OpenGacha", s => s.OpenGacha(5, "r", "loc", "d", new List<PerkItem> { new() { name = "lucky" } }, "cb"), "openGacha",
            new object?[] { 5, "r", "loc", "d", "[{\"name\":\"lucky\",\"priceReductions\":[],\"additions\":[],\"gachaWeights\":[]}]", "cb" } },
        { "SetCurrencyLimit", s => s.SetCurrencyLimit(1, 999), "setCurrencyLimit", new object?[] { 1, 999 } },
        { "SetItemLimit", s => s.SetItemLimit(7, 3), "setItemLimit", new object?[] { 7, 3 } },
        { "ResetPlayerData", s => s.ResetPlayerData(), "resetPlayerData", None },
        { "ResetInventory", s => s.ResetInventory(), "resetInventory", None },
        { "ResetWallet", s => s.ResetWallet(), "resetWallet", None },
        { "UpdatePlayerData", s => s.UpdatePlayerData(), "updatePlayerData", None },
        { "RequestUserData", s => s.RequestUserData(), "requestUserData", None },
        { "MergeUserData", s => s.MergeUserData("{}", MergeConflict.Remote), "mergeUserData", new object?[] { "{}", "remote" } },
        { "ShowMergeConflictDialog", s => s.ShowMergeConflictDialog("t", "m", "l", "r", "g"), "showMergeConflictDialog", new object?[] { "t", "m", "l", "r", "g" } },
        { "ShowSyncErrorDialog", s => s.ShowSyncErrorDialog("t", "m", "s"), "showSyncErrorDialog", new object?[] { "t", "m", "s" } },
        { "ShowMergeFailedDialog", s => s.ShowMergeFailedDialog("t", "m", "retry", "{}", "merge"), "showSyncErrorDialog", new object?[] { "t", "m", "retry", "{}", "merge" } },
        { "SetPrivateGameState", s => s.SetPrivateGameState("{\"a\":1}"), "setPrivateGameState", new object?[] { "{\"a\":1}" } },
        { "GetPrivateGameState", s => s.GetPrivateGameState(), "getPrivateGameState", None },
        { "SetPublicGameState", s => s.SetPublicGameState("{}"), "setPublicGameState", new object?[] { "{}" } },
        { "GetPublicGameState", s => s.GetPublicGameState(), "getPublicGameState", None },
        { "GetOtherUsersGameState", s => s.GetOtherUsersGameState("steam", "[\"a\"]"), "getOtherUsersGameState", new object?[] { "steam", "[\"a\"]" } },
        { "ResetData", s => s.ResetData(), "resetData", None },
        { "ShowNativeDialog", s => s.ShowNativeDialog("t", "m", "ok"), "showNativeDialog", new object?[] { "t", "m", "ok" } },
        { "UserLogin", s => s.UserLogin("id", "steam", "tok", new Dictionary<string, object?> { ["v"] = 1 }), "userLogin", new object?[] { "id", "steam", "tok", "{\"v\":1}" } },
        { "UserLogout", s => s.UserLogout(true), "userLogout", new object?[] { true } },
        { "UserPlayAsGuest", s => s.UserPlayAsGuest(), "userPlayAsGuest", None },
        { "ShowUnauthorizedDialog", s => s.ShowUnauthorizedDialog("t", "m", "in", "guest"), "showUnauthorizedDialog", new object?[] { "t", "m", "in", "guest" } },
        { "IsLoggedIn", s => s.IsLoggedIn(), "isLoggedIn", None },
        { "ClaimToken", s => s.ClaimToken("tk", "coins"), "claimToken", new object?[] { "tk", "coins" } },
        { "RequestServerTime", s => s.RequestServerTime(), "requestServerTime", None },
        { "RequestTieredEvents", s => s.RequestTieredEvents(), "requestTieredEvents", None },
        { "GetAllTieredEvents", s => s.GetAllTieredEvents(), "getAllTieredEvents", None },
        { "GetTieredEventProgress", s => s.GetTieredEventProgress(2), "getTieredEventProgress", new object?[] { 2 } },
        { "ShowTieredEventProgress", s => s.ShowTieredEventProgress(2), "showTieredEventProgress", new object?[] { 2 } },
        { "ClaimTierRewards", s => s.ClaimTierRewards(2, 1), "claimTierReward", new object?[] { 2, 1 } },
        { "RequestAssetBundles", s => s.RequestAssetBundles(), "requestAssetBundles", None },
        { "GetAllAssetBundles", s => s.GetAllAssetBundles(), "getAssetBundles", None },
        { "RequestLocalization", s => s.RequestLocalization("de", true), "requestLocalization", new object?[] { "de", true } },
        { "GetLocalization", s => s.GetLocalization("k", "d"), "getLocalization", new object?[] { "k", "d" } },
        { "GetLocalization with a list", s => s.GetLocalization("k", "d", new List<string> { "a", "b" }), "getLocalizationArgs", new object?[] { "k", "d", "[\"a\",\"b\"]" } },
        { "GetLocalization with a map", s => s.GetLocalization("k", "d", new Dictionary<string, string> { ["n"] = "v" }), "getLocalizationMap", new object?[] { "k", "d", "{\"n\":\"v\"}" } },
        { "ShowHelpCenterWebview", s => s.ShowHelpCenterWebview("http://help", new List<string> { "t" }), "showZendeskWebViewHelpCenter", new object?[] { "http://help", "[\"t\"]" } },
        { "ShowAppRatePopup", s => s.ShowAppRatePopup("no", "later", "rate?", "http://f", 3, 2), "showAppRatePopup", new object?[] { "no", "later", "rate?", "http://f", 3, 2 } },
        { "EnablePushNotifications", s => s.EnablePushNotifications(), "enableNotifications", None },
        { "DisablePushNotifications", s => s.DisablePushNotifications(), "disableNotification", None },
        { "RequestDangerousPermission", s => s.RequestDangerousPermission(CindralAndroidImplementation.Permissions.CAMERA, "why", "denied"), "requestDangerousPermission",
            new object?[] { "android.permission.CAMERA", "why", "denied" } },
        { "SetProductionEnvironment", s => s.SetProductionEnvironment(), "setProductionEnvironment", None },
        { "SetStagingEnvironment", s => s.SetStagingEnvironment(), "setStagingEnvironment", None },
        { "clearLog", s => s.clearLog(), "clearLog", None },
        { "getLog", s => s.getLog(), "getLog", None },
    };

    /// <summary>Answers that decode (records and numbers) so a recording native side lets every operation finish.</summary>
    private static RecordingNative Recorder() => new()
    {
        Results =
        {
            ["getFeatureVersionId"] = "3", ["isAdAvailable"] = "true", ["isLoggedIn"] = "false", ["getDailyBonusConfig"] = "{}",
            ["createUniqueItem"] = "{\"id\":7}", ["getAllTieredEvents"] = "[]", ["getTieredEventProgress"] = "{}",
        },
    };

    /// <summary>
    /// Compares the single recorded call with the row: first the method name, then the arguments by
    /// position. The label serves only to name the failing row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationCallsItsNativeMethodWithItsArgumentsEncodedInOrder(string operation, Action<CindralAndroidImplementation> call, string method, object?[] args)
    {
        // A new recorder for each row, so that its call list holds nothing from earlier rows.
        var native = Recorder();
        using var sdk = new SdkHost(native: native);
        // Has to come before the call: the rows that send SwordRecord need the definition of id 7,
        // and adding a unique item that has no definition sends nothing at all.
        sdk.Sdk.Caches.GameDataObject = new GameData();
        call(sdk.Sdk);
        // Fails on no call as well as on two or more, so an operation may not make a second native
        // call on the side. Calls recorded while the host was being set up would count too.
        var (calledMethod, calledArgs) = Assert.Single(native.Calls);
        // Written as a condition with a message, because the name comparison alone would not tell
        // which row failed.
        Assert.True(method == calledMethod, $"{operation}: {calledMethod}");
        // Order and kind both matter: for RequestImage the second argument must be the number 3,
        // and the text "3" would fail.
        Assert.Equal(args, calledArgs);
        // Guards the rows themselves. A row that expected a list object and received one would
        // pass the comparison above, yet only null, bool, whole numbers, double and string are
        // accepted as native arguments; anything richer must already be JSON text.
        Assert.All(calledArgs, a => Assert.True(a is null or bool or int or long or double or string, $"{operation}: {a?.GetType()}"));
    }

    /// <summary>
    /// Runs the same rows without a recorder, so the calls land in the host's own device, and asks
    /// that nothing is logged at Warning or above and that the device noted the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void TheStandInTakesEachOperationAndAnswersOnALaterFrame(string operation, Action<CindralAndroidImplementation> call, string method, object?[] args)
    {
        using var sdk = new SdkHost();
        sdk.Sdk.Caches.GameDataObject = new GameData();
        // The device must list the method by the exact native name; checking this first separates
        // an unlisted name from a call that went wrong later.
        Assert.Contains(method, sdk.Device.Methods);
        // Hands the call to the host's world instead of making it here, so it takes place within
        // the stepped frames as a call from game code would.
        sdk.Host.World.Deferred(() => call(sdk.Sdk));
        // Must precede the checks below, which read the log and the call list that the frames
        // leave behind.
        sdk.Host.Step(3);
        // Covers the whole life of the host, not just the call, so a warning logged during setup
        // fails the row as well. The message joins the offending entries to show the cause at
        // once.
        Assert.True(!sdk.Host.Log.Any(e => e.Level >= LogLevel.Warning), $"{operation}: {string.Join("; ", sdk.Host.Log.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message))}");
        // The log's clearing takes its own call with it; a log-in's token is kept out of it.
        if (method == "clearLog") Assert.DoesNotContain(sdk.Device.RecentCalls, c => c.Method == method);
        else Assert.Contains(sdk.Device.RecentCalls, c => c.Method == method && (method == "userLogin" || c.Args.SequenceEqual(args)));
    }

    /// <summary>
    /// Both operations must return normally and leave the recorder empty, which is why they can't
    /// be rows of Operations: the theory there demands exactly one call.
    /// </summary>
    [Fact]
    public void TheParentalGateAndTrackingPermissionSendNothingOnThisPlatform()
    {
        var native = Recorder();
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.ClosedParentalGate(true);
        sdk.Sdk.RequestATTPermission();
        Assert.Empty(native.Calls);
    }

    /// <summary>
    /// Unlike the theories, this test puts no GameData in the caches, so id 99 finds no definition.
    /// The operation must then stop before the native call and log an error; it doesn't throw, as
    /// the checks after it still run.
    /// </summary>
    [Fact]
    public void AUniqueItemWithoutAGameDataDefinitionIsReportedAndNotSent()
    {
        var native = Recorder();
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.AddUniquePlayerItemToInventory(new UniquePlayerItem { id = 99, uniqueId = "x" }, "r", "l", "d", "t", "c");
        Assert.Empty(native.Calls);
        // The error has to contain the item's id, so that a reader of the log can tell which
        // definition is missing.
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("99"));
    }

    /// <summary>
    /// Looks at the return path, which the rows ignore: the native side answers in text, and each
    /// operation has to turn that into its record or number.
    /// </summary>
    [Fact]
    public void ResultsDecodeIntoTheirRecords()
    {
        // Own answers instead of Recorder's, because those are mostly empty objects that would
        // decode to defaults and prove nothing about the fields.
        var native = new RecordingNative
        {
            Results =
            {
                ["getDailyBonusConfig"] = "{\"url\":\"u\",\"type\":\"assetBundle\",\"days\":[{\"day\":1,\"status\":\"collectible\",\"collectibles\":[]}]}",
                ["createUniqueItem"] = "{\"id\":7,\"name\":\"Sword\",\"uniqueId\":\"u-1\",\"status\":\"NONE\",\"amount\":1}",
                ["getTieredEventProgress"] = "{\"tieredEventId\":2,\"currentAmount\":40}",
                ["getFeatureVersionId"] = "12345678901",
            },
        };
        using var sdk = new SdkHost(native: native);
        var bonus = sdk.Sdk.GetDailyBonusConfig()!;
        // Comparing tuples checks the three values in one assertion and shows them all when one
        // differs. The JSON keys are lower case while the members are Url, Type and Days, so this
        // also pins that mapping.
        Assert.Equal(("u", "assetBundle", 1), (bonus.Url, bonus.Type, bonus.Days.Count));
        var item = sdk.Sdk.CreateUniquePlayerItem(7, "u-1")!;
        Assert.Equal((7, "Sword", "u-1", "NONE", 1), (item.id, item.name, item.uniqueId, item.status, item.amount));
        Assert.Equal(40, sdk.Sdk.GetTieredEventProgress(2)!.currentAmount);
        // The answer 12345678901 is above int.MaxValue (2147483647), so the version id must be
        // read as a long; reading it as an int would fail here.
        Assert.Equal(12345678901L, sdk.Sdk.GetFeaturesVersionId("f"));
    }

    /// <summary>
    /// Uses the host's own device, since its RecentCalls is the log in question. This is also the
    /// reason the theory above skips the argument comparison for userLogin.
    /// </summary>
    [Fact]
    public void ALogInsSocialTokenStaysOutOfTheStandInsCallLog()
    {
        using var sdk = new SdkHost();
        sdk.Sdk.UserLogin("id", "steam", "secret-token", null);
        // Finding exactly one entry matters for the next check: without it, a log-in that was
        // never noted would pass as one whose token was hidden.
        var call = Assert.Single(sdk.Device.RecentCalls, c => c.Method == "userLogin");
        // Searches the entry's printed text, so the token may not show up in any part that
        // ToString writes out.
        Assert.DoesNotContain("secret-token", call.ToString());
    }
}
