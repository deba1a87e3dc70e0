/*
 * Checks how messages from the native SDK turn into cache refreshes and C# events. CacheRecorder
 * and the handlers from Subscribe write to one shared list, so a single comparison covers both
 * what happened and in what order. The large theory delivers each row of Cases through
 * Messages.Send, and the later tests mostly call the fire methods directly to pin callback ids,
 * the daily bonus view, promotion purchases and the localisation flag. Install and Subscribe have
 * to run before a message is sent, because only what happens afterwards is recorded. In the cases
 * that have both, the cache is refreshed before the event is raised.
 */
using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Sdk.Callbacks;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

public class FeatureCallbacksTests
{
    /// <summary>
    /// Serves both as a whole payload and nested under an error key; the handlers print only its
    /// id, so 19 in an expected text shows that the payload was read.
    /// </summary>
    private const string Error = "{\"id\":19,\"name\":\"ConfigServerError\",\"message\":\"Error retrieving config\"}";
    /// <summary>
    /// Gives 'ad finished RewardVideo Close Close 5': the type, the parsed reason, the raw reason
    /// and the amount in the nested reward.
    /// </summary>
    private const string AdFinished = "{\"type\":\"rewardVideo\",\"reason\":\"Close\",\"reward\":{\"currencyName\":\"coins\",\"currencyId\":\"1\",\"reward\":5},\"network\":\"n\"}";

    /// <summary>Records every cache refresh in the order it happens, in the same list as the events.</summary>
    private sealed class CacheRecorder : IPlayerDataCache, IMissionDataCache, IMissionsConfigurationCache, IPackagesCache, IPromotionsCache, IAssetBundlesCache, IGameDataCache, ILocalizationTexts
    {
        private readonly List<string> heard;
        /// <summary>
        /// Takes the caller's list rather than creating one, so that cache entries and event
        /// entries interleave in true order.
        /// </summary>
        public CacheRecorder(List<string> heard) => this.heard = heard;
        /// <summary>
        /// Null strings print as nothing, so a payload without an inventory gives 'player cache w '
        /// with its trailing space.
        /// </summary>
        public void UpdatePlayerData(string? walletString, string? inventoryString) => heard.Add($"player cache {walletString} {inventoryString}");
        public void UpdateMissionData(string? containerProgressValues, string? missionProgressValues) => heard.Add($"mission cache {containerProgressValues} {missionProgressValues}");
        public void UpdateMissionConfigurationData(string? containers, string? missions) => heard.Add($"mission config cache {containers} {missions}");
        public void UpdatePackages(string? data) => heard.Add("packages cache " + data);
        public void UpdatePromotions(string? data) => heard.Add("promotions cache " + data);
        public void UpdateAssetBundles(string? data) => heard.Add("bundles cache " + data);
        public void UpdateCindralGameData(string? data) => heard.Add("game data cache " + data);
        /// <summary>
        /// A lookup, not a refresh, so it records nothing; it reports every item as unknown.
        /// </summary>
        public CindralItemData? GetItem(int id) => null;
        public void TranslateAllAutoTranslateComponents() => heard.Add("translate");
    }

    /// <summary>Message, payload, and what is heard in order (cache refreshes and events), or null for nothing heard and an error logged.</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // Advertisement
        { "AdsInitialized", "", "ads initialised" },
        { "AdAvailable", " BANNER ", "ad available Banner" },
        { "AdNotAvailable", "rewardvideo", "ad not available RewardVideo" },
        { "AdStart", "reward_video", "ad start Unknown" },
        { "OpenParentalGate", "", "parental gate" },
        { "AdFinished", AdFinished, "ad finished RewardVideo Close Close 5" },
        { "AdFinished", "{}", "ad finished Unknown Unknown <null> " },
        { "AdFinished", "{\"type\":", null },
        { "OnResponseReceived", "{\"type\":\" NotificationReward \",\"data\":{\"eventData\":{\"reward\":3}}}", "push reward" },
        // Privacy, age gate, start-up
        { "PrivacyPolicyStatus", " TRUE ", "privacy True" },
        { "PrivacyPolicyStatus", "false", "privacy False" },
        { "PrivacyPolicyStatus", "yes", null },
        { "AgeGateStatus", "{\"passed\":false,\"age\":\"0-12\",\"checkPrivacyPolicy\":false}", "age gate False 0-12 False" },
        { "AgeGateStatus", "{\"passed\":", null },
        { "InitializationCompleted", "success", "init completed" },
        { "UserIdChangeRequest", "u-2", "user id change u-2" },
        { "UserIdChangeCompleted", "", "user id changed" },
        { "GameVersionStatus", "forced", "version Forced" },
        { "GameVersionStatus", "Forced", "version Recommended" },
        // Splash screens and configuration
        { "SplashScreenOpen", "", "splash open" },
        { "SplashScreenAvailable", "", "splash available" },
        { "SplashScreenNotAvailable", "", "splash not available" },
        { "SplashScreenClosed", "", "splash closed" },
        { "SplashScreenOpenShop", "", "splash shop" },
        { "SplashScreenData", "", "splash data " },
        { "SplashScreenData", "{\"pack\":3}", "splash data {\"pack\":3}" },
        { "SplashScreenError", Error, "splash error 19" },
        { "SplashScreenError", "oops", null },
        { "ConfigUpdated", "", "config updated" },
        { "ConfigError", Error, "config error 19" },
        { "ConfigError", "[1]", null },
        { "FirebaseRemoteConfigUpdated", "", "remote config updated" },
        // User data
        { "UserDataMergeConflict", "{\"localData\":{\"metaData\":{\"deviceModel\":\"pc\"}},\"remoteData\":{}}", "merge conflict pc <null>" },
        { "UserDataMergeSuccessful", "{\"wallet\":\"w\",\"inventory\":\"i\",\"containers\":\"c\",\"missions\":\"m\"}", "player cache w i|mission cache c m|merge successful" },
        { "UserDataMergeSuccessful", "{\"wallet\":5", null },
        { "UserDataMergeFailed", "{}", "merge failed <null> <null>" },
        { "UserDataMergeFailed", "{\"mergeData\":\"d\",\"mergeType\":\"remote\"}", "merge failed d remote" },
        { "UserDataHandleMerge", "local", "handle merge local" },
        { "UserDataSyncError", "", "sync error" },
        { "UserDataLockError", "", "lock error" },
        { "UserDataError", "{\"error\":" + Error + "}", "user data error 19" },
        { "UserDataError", "{\"callbackId\":\"nobody\",\"error\":" + Error + "}", "" },
        { "UserDataError", "{}", null },
        { "UserDataAvailable", "{\"wallet\":\"w\",\"inventory\":\"i\",\"containers\":\"c\",\"missions\":\"m\"}", "player cache w i|mission cache c m|user data available" },
        { "PlayerDataUpdated", "{\"reason\":\"r\",\"gachaPosition\":2,\"items\":[{\"id\":4,\"amount\":3}],\"currencies\":[{\"id\":1,\"currentBalance\":50}],\"wallet\":\"w\",\"inventory\":\"i\"}",
            "player cache w i|player data r 2 4x3 1=50" },
        { "PlayerDataUpdated", "{\"reason\":\"r\",\"wallet\":\"w\",\"callbackId\":\"nobody\"}", "player cache w " },
        { "PlayerDataUpdated", "{\"items\":7}", null },
        { "PlayerDataNewUniqueItem", "{\"newUniqueItemJSON\":{\"uniqueItem\":{\"id\":9,\"uniqueId\":\"u\"},\"bundleId\":1,\"gachaId\":2,\"tierId\":3,\"reason\":\"gacha\"}}", "unique item 9 u 1 2 3 gacha" },
        { "PlayerDataNewUniqueItem", "{\"newUniqueItemJSON\":{\"uniqueItem\":{\"id\":9},\"bundleId\":1,\"gachaId\":2,\"reason\":\"gacha\"}}", null },
        { "PlayerDataEmptyGacha", "", "empty gacha" },
        { "GameStateUpdated", "private", "game state private" },
        { "OtherUsersGameStateLoaded", "{\"data\":{\"u1\":\"s\"},\"provider\":\"steam\"}", "other users steam 1" },
        { "MissionDataUpdated", "{\"reason\":\"claim\",\"containerProgress\":[{\"containerId\":\"c1\",\"status\":\"COMPLETED\"}],\"missionProgress\":[{\"missionId\":\"m1\",\"status\":\"completed\"}],\"containers\":\"c\",\"missions\":\"m\"}",
            "mission cache c m|missions claim c1 COMPLETED m1 NULL" },
        { "MissionDataUpdated", "[]", null },
        // Caches
        { "MissionConfigurationAvailable", "{\"containers\":\"c\",\"missions\":\"m\"}", "mission config cache c m|mission config available" },
        { "MissionConfigurationAvailable", "c,m", null },
        { "MissionConfigurationNotAvailable", "", "mission config not available" },
        { "MissionConfigurationError", Error, "mission config error 19" },
        { "PackagesAvailable", "[]", "packages cache []|packages available" },
        { "PackagesNotAvailable", "", "packages not available" },
        { "PromotionsAvailable", "[1]", "promotions cache [1]|promotions available" },
        { "PromotionsNotAvailable", "", "promotions not available" },
        { "PromotionAmountBought", "{\"promotionId\":4,\"amountPurchased\":2,\"maxAmountReached\":true}", "promotions cache []|promotion bought 4 2 True" },
        { "AssetBundlesAvailable", "[]", "bundles cache []|bundles available" },
        { "AssetBundlesNotAvailable", "", "bundles not available" },
        { "CindralGameDataAvailable", "{}", "game data cache {}|game data available" },
        { "CindralGameDataError", Error, "game data error 19" },
        { "LocalizationAvailable", "{\"locale\":\"de\",\"isDefaultLocale\":false}", "translate|localisation de False True" },
        { "LocalizationNotAvailable", "", "localisation not available False" },
        { "LocalizationError", Error, "localisation error 19 False" },
        { "DailyBonusOpen", "", "bonus open" },
        { "DailyBonusAvailable", "video", "bonus available" },
        { "DailyBonusNotAvailable", "", "bonus not available" },
        { "DailyBonusClosed", "", "bonus closed" },
        { "DailyBonusError", Error, "bonus error 19" },
        { "DailyBonusReward", "[{\"id\":1}]", "bonus reward [{\"id\":1}]" },
        { "PermissionResponse", "{\"permission\":\"android.permission.CAMERA\",\"granted\":true,\"permanentlyDenied\":false}", "permission android.permission.CAMERA True False" },
        { "PermissionResponse", "{\"granted\":", null },
    };

    /// <summary>
    /// Interpolation prints null as empty text, which would look the same as an empty string; this
    /// makes it visible, as in 'merge failed &lt;null&gt; &lt;null&gt;'.
    /// </summary>
    private static string N(object? value) => value?.ToString() ?? "<null>";

    /// <summary>
    /// Adds a handler for each event that Cases expects, each writing the text spelled out there.
    /// An event without a handler here would go unnoticed when it is raised.
    /// </summary>
    private static void Subscribe(CindralImplementationBase sdk, List<string> heard)
    {
        var ads = sdk.AdvertisementCallbacks;
        ads.OnAdsInitialized += () => heard.Add("ads initialised");
        // Prints the parsed ad type: ' BANNER ' is trimmed and matched regardless of case to
        // Banner, while 'reward_video' in the start case matches nothing and prints Unknown.
        ads.OnAdAvailable += t => heard.Add("ad available " + t);
        ads.OnAdNotAvailable += t => heard.Add("ad not available " + t);
        ads.OnAdStarted += t => heard.Add("ad start " + t);
        ads.OnOpenParentalGate += () => heard.Add("parental gate");
        // GetType here yields the ad type, not the runtime type. For '{}' both parsed values are
        // Unknown, the raw reason is <null> and the missing reward leaves a trailing space.
        ads.OnAdFinished += r => heard.Add($"ad finished {r.GetType()} {r.GetReason()} {N(r.reason)} {r.reward?.reward}");
        ads.OnReward += r => heard.Add("push reward");
        // In the cases ' TRUE ' is read despite its blanks and capitals, while 'yes' is an error
        // rather than a refusal.
        sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += a => heard.Add("privacy " + a);
        sdk.AgeGateCallbacks.OnAgeGateStatus += (p, a, c) => heard.Add($"age gate {p} {a} {c}");
        var init = sdk.InitializationCallbacks;
        init.OnInitializationCompleted += () => heard.Add("init completed");
        init.OnUserIdChangeRequest += id => heard.Add("user id change " + id);
        init.OnUserIdChangeCompleted += () => heard.Add("user id changed");
        // The match is case-sensitive: 'forced' gives Forced, but 'Forced' falls through to
        // Recommended.
        init.OnGameVersionStatus += s => heard.Add("version " + s);
        var splash = sdk.SplashScreenCallbacks;
        splash.OnSplashScreenOpen += () => heard.Add("splash open");
        splash.OnSplashScreenAvailable += () => heard.Add("splash available");
        splash.OnSplashScreenNotAvailable += () => heard.Add("splash not available");
        splash.OnSplashScreenClosed += () => heard.Add("splash closed");
        splash.OnSplashScreenOpenShop += () => heard.Add("splash shop");
        splash.OnSplashScreenData += d => heard.Add("splash data " + d);
        splash.OnSplashScreenError += e => heard.Add("splash error " + e.id);
        var config = sdk.ConfigCallbacks;
        config.OnConfigUpdated += () => heard.Add("config updated");
        config.OnConfigError += e => heard.Add("config error " + e.id);
        config.OnFirebaseRemoteConfigUpdated += () => heard.Add("remote config updated");
        var user = sdk.UserDataCallbacks;
        user.OnUserDataMergeConflict += (l, r) => heard.Add($"merge conflict {N(l?.metaData?.deviceModel)} {N(r?.metaData?.deviceModel)}");
        user.OnUserDataMergeSuccessful += () => heard.Add("merge successful");
        user.OnUserDataMergeFailed += (d, t) => heard.Add($"merge failed {N(d)} {N(t)}");
        user.OnUserDataHandleMerge += t => heard.Add("handle merge " + t);
        user.OnUserDataSyncError += () => heard.Add("sync error");
        user.OnUserDataLockError += () => heard.Add("lock error");
        // Raised for errors without a callback id. One addressed to an unknown id, such as
        // 'nobody', is dropped without an error in the log.
        user.OnUserDataError += e => heard.Add("user data error " + e.id);
        user.OnUserDataAvailable += () => heard.Add("user data available");
        // gachaPostion is filled from the payload key gachaPosition. Each item prints as its id,
        // an x and its amount, and each currency as id=balance, so the case gives '4x3' and
        // '1=50'.
        user.OnPlayerDataUpdated += (r, d) => heard.Add($"player data {r} {d.gachaPostion} {string.Join(",", d.items.Select(i => $"{i.id}x{i.amount}"))} {string.Join(",", d.currencies.Select(c => $"{c.id}={c.currentBalance}"))}");
        // The payload key uniqueItem arrives as uniquePlayerItem. The case without a tierId raises
        // nothing and logs an error, so that field is required.
        user.OnPlayerDataNewUniqueItem += i => heard.Add($"unique item {i.uniquePlayerItem?.id} {i.uniquePlayerItem?.uniqueId} {i.bundleId} {i.gachaId} {i.tierId} {i.reason}");
        user.OnPlayerDataEmptyGacha += () => heard.Add("empty gacha");
        user.OnGameStateUpdated += a => heard.Add("game state " + a);
        user.OnOtherUsersGameStateDataLoaded += d => heard.Add($"other users {d.provider} {d.data?.Count}");
        // Status words are case-sensitive: the container's 'COMPLETED' is kept, the mission's
        // lower-case 'completed' becomes NULL, and the update is still raised.
        user.OnMissionDataUpdated += (r, d) => heard.Add($"missions {r} {string.Join(",", d.containerProgress.Select(c => $"{c.containerId} {c.status}"))} {string.Join(",", d.missionProgress.Select(m => $"{m.missionId} {m.status}"))}");
        var missions = sdk.MissionsCallbacks;
        missions.OnMissionConfigurationAvailable += () => heard.Add("mission config available");
        missions.OnMissionConfigurationNotAvailable += () => heard.Add("mission config not available");
        missions.OnMissionConfigurationError += e => heard.Add("mission config error " + e.id);
        sdk.PackagesCallbacks.OnPackagesAvailable += () => heard.Add("packages available");
        sdk.PackagesCallbacks.OnPackagesNotAvailable += () => heard.Add("packages not available");
        var promotions = sdk.PromotionsCallbacks;
        promotions.OnPromotionsAvailable += () => heard.Add("promotions available");
        promotions.OnPromotionsNotAvailable += () => heard.Add("promotions not available");
        promotions.OnPromotionAmountBought += (id, amount, max) => heard.Add($"promotion bought {id} {amount} {max}");
        sdk.AssetBundlesCallbacks.OnAssetBundlesAvailable += () => heard.Add("bundles available");
        sdk.AssetBundlesCallbacks.OnAssetBundlesNotAvailable += () => heard.Add("bundles not available");
        sdk.GameDataCallbacks.OnCindralGameDataAvailable += () => heard.Add("game data available");
        sdk.GameDataCallbacks.OnCindralGameDataError += e => heard.Add("game data error " + e.id);
        var loc = sdk.LocalizationCallbacks;
        // Reads the flag inside the handler, which proves that it is set before the event is
        // raised; a listener may therefore rely on it.
        loc.OnLocalizationAvailable += (l, d) => heard.Add($"localisation {l} {d} {loc.IsLocalizationAvailable}");
        loc.OnLocalizationNotAvailable += () => heard.Add("localisation not available " + loc.IsLocalizationAvailable);
        loc.OnLocalizationError += e => heard.Add($"localisation error {e.id} {loc.IsLocalizationAvailable}");
        var bonus = sdk.DailyBonusCallbacks;
        bonus.OnDailyBonusOpen += () => heard.Add("bonus open");
        bonus.OnDailyBonusAvailable += () => heard.Add("bonus available");
        bonus.OnDailyBonusNotAvailable += () => heard.Add("bonus not available");
        bonus.OnDailyBonusClosed += () => heard.Add("bonus closed");
        bonus.OnDailyBonusError += e => heard.Add("bonus error " + e.id);
        bonus.OnDailyBonusReward += r => heard.Add("bonus reward " + r);
        sdk.OnPermissionResponse += p => heard.Add($"permission {p.permission} {p.granted} {p.permanentlyDenied}");
    }

    /// <summary>
    /// Puts the same recorder into the eight cache slots, so refreshes of different caches keep
    /// their relative order in the list.
    /// </summary>
    private static void Install(CindralImplementationBase sdk, List<string> heard)
    {
        var caches = new CacheRecorder(heard);
        sdk.Caches.PlayerDataObject = caches;
        sdk.Caches.MissionDataObject = caches;
        sdk.Caches.MissionsConfigurationObject = caches;
        sdk.Caches.PackagesObject = caches;
        sdk.Caches.PromotionsObject = caches;
        sdk.Caches.AssetBundlesObject = caches;
        sdk.Caches.GameDataObject = caches;
        sdk.Caches.LocalizationTexts = caches;
    }

    /// <summary>
    /// Each row gets a fresh host and list. Rows hold three kinds of expectation: entries joined by
    /// '|', an empty string for a valid message that leads to no entry, and null for a malformed
    /// one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachCallbacksObjectRefreshesItsCacheThenRaisesForValidPayloadsAndDropsMalformedOnes(string message, string payload, string? expected)
    {
        using var sdk = new SdkHost();
        sdk.Facade.Name = Cindral.ObjectName;
        var heard = new List<string>();
        Install(sdk.Sdk, heard);
        Subscribe(sdk.Sdk, heard);
        sdk.Sdk.Messages.Send(message, payload);
        sdk.Host.Step();
        // The announcement that ads are ready can turn up beside any message, so that entry is
        // dropped unless the row is about it.
        var events = heard.Where(h => !h.StartsWith("ads initialised") || message == "AdsInitialized").ToList();
        if (expected == null)
        {
            // Cache entries are let through here: a malformed payload must not raise an event, but
            // a refresh that does not depend on the payload may still happen, as with
            // PromotionAmountBought.
            Assert.DoesNotContain(events, h => !h.Contains("cache"));
            Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains(message));
        }
        else
        {
            // An empty string still splits into one part, so Take(1) runs and must find nothing.
            // For 'promotions cache []|promotion bought 4 2 True' the first two entries are
            // compared in order, and later ones are not looked at.
            Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), events.Take(expected.Split('|').Length));
            Assert.DoesNotContain(sdk.Host.Log, e => e.Level >= LogLevel.Error);
        }
    }

    [Fact]
    public void ARepliesCallbackIdReachesOnlyItsOwnCallbackOfItsKind()
    {
        using var sdk = new SdkHost();
        var heard = new List<string>();
        Install(sdk.Sdk, heard);
        Subscribe(sdk.Sdk, heard);
        var user = sdk.Sdk.UserDataCallbacks;
        // The three arguments are the handlers for updates, errors and unique items, in that
        // order; null means the action does not handle that kind.
        var withUpdate = new UserDataCallbackAction(a => heard.Add($"own update {a.Reason} {a.PlayerDataUpdatedData.reason}"), null, null);
        var withError = new UserDataCallbackAction(null, a => heard.Add("own error " + a.ErrorMessage.id), a => heard.Add("own unique " + a.UniquePlayerItemInfo.uniquePlayerItem?.uniqueId));
        user.AddCustomCallback(withUpdate);
        user.AddCustomCallback(withError);
        // A second action under an id already taken is ignored.
        var impostor = new UserDataCallbackAction(a => heard.Add("impostor"), null, null);
        // Each action brings its own id, so reflection is used to force a clash with withUpdate.
        typeof(UserDataCallbackAction).GetField(nameof(UserDataCallbackAction.CallbackId))!.SetValue(impostor, withUpdate.CallbackId);
        // The first registration keeps the id. If the newcomer replaced it, 'impostor' would stand
        // in the list in place of 'own update'.
        user.AddCustomCallback(impostor);

        user.firePlayerDataUpdated($"{{\"reason\":\"buy\",\"wallet\":\"w\",\"inventory\":\"i\",\"callbackId\":\"{withUpdate.CallbackId}\"}}");
        // This id belongs to an action with no error handler. The reply must be dropped and not
        // fall back to OnUserDataError.
        user.fireUserDataError($"{{\"callbackId\":\"{withUpdate.CallbackId}\",\"error\":{Error}}}");
        user.fireUserDataError($"{{\"callbackId\":\"{withError.CallbackId}\",\"error\":{Error}}}");
        user.firePlayerDataNewUniqueItem($"{{\"callbackId\":\"{withError.CallbackId}\",\"newUniqueItemJSON\":{{\"uniqueItem\":{{\"uniqueId\":\"u9\"}},\"bundleId\":0,\"gachaId\":0,\"tierId\":0,\"reason\":\"r\"}}}}");
        // Reuses the first id to show that an action stays registered after it was served. Without
        // wallet and inventory the refresh still runs with two nulls, hence 'player cache'
        // followed by two spaces.
        user.firePlayerDataUpdated($"{{\"reason\":\"again\",\"callbackId\":\"{withUpdate.CallbackId}\"}}");

        // Five replies give six entries: the first update gives two with its cache refresh, the
        // error to an action without an error handler none, the error and the unique item one
        // each, and the repeated update two again. No entry from the general events appears,
        // because an addressed reply goes only to its own action.
        Assert.Equal(new[] { "player cache w i", "own update buy buy", "own error 19", "own unique u9", "player cache  ", "own update again again" }, heard);
        // The id is written between quotes into JSON above, and this pins it to a lower-case
        // hyphenated GUID, which needs no escaping.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", withUpdate.CallbackId);
    }

    [Fact]
    public void EachDailyBonusReportAddsAViewAndOnlyExactlyAssetBundleDownloads()
    {
        // The type in this configuration decides how the bonus is shown, whereas the word passed
        // to fireDailyBonusAvailable decides whether its assets are downloaded.
        var native = new RecordingNative { Results = { ["getDailyBonusConfig"] = "{\"url\":\"http://b\",\"type\":\"assetBundle\",\"days\":[]}" } };
        using var sdk = new SdkHost(native: native);
        var bonus = sdk.Sdk.DailyBonusCallbacks;
        // The capital A keeps this from matching, so it adds a view but starts no download.
        bonus.fireDailyBonusAvailable("AssetBundle");
        // Kept because the next report replaces the SDK's helper with a new one.
        var first = sdk.Sdk.DailyBonusHelper;
        bonus.fireDailyBonusAvailable("assetBundle");
        sdk.Host.Step();
        // Reports add up: the earlier component stays on the facade's object next to the new one.
        Assert.Equal(2, sdk.Facade.Object.GetComponents<DailyBonusHelper>().Length);
        Assert.NotSame(first, sdk.Sdk.DailyBonusHelper);
        Assert.Equal("http://b", DailyBonusHelper.DailyBonus!.Url);
        Assert.Single(sdk.Host.Log, e => e.Message.Contains("DownloadDailyBonusAssets"));
        // The configuration asks for the downloaded view: it opens in place of the native one.
        var opened = 0;
        bonus.OnDailyBonusOpen += () => opened++;
        // Fills the static field by hand with an object under the template's name, which takes the
        // place of a finished download.
        sdk.Host.World.Deferred(() => DailyBonusHelper.CindralDailyBonus = new Engine.Core.SceneObject(DailyBonusHelper.TemplateName));
        sdk.Sdk.ShowDailyBonus();
        Assert.Equal(1, opened);
        Assert.DoesNotContain(native.Calls, c => c.Method == "showDailyBonus");
    }

    [Fact]
    public void APromotionPurchaseRefreshesTheCacheEvenWhenItsPayloadIsMalformed()
    {
        // The refresh asks the native side for the full list, so the expected cache text comes
        // from here and not from the message.
        var native = new RecordingNative { Results = { ["getAllPromotions"] = "[{\"id\":4}]" } };
        using var sdk = new SdkHost(native: native);
        var heard = new List<string>();
        Install(sdk.Sdk, heard);
        sdk.Facade.Name = Cindral.ObjectName;
        // amountPurchased and maxAmountReached are missing, which makes the payload malformed.
        sdk.Sdk.Messages.Send("PromotionAmountBought", "{\"promotionId\":4}");
        sdk.Host.Step();
        Assert.Equal(new[] { "promotions cache [{\"id\":4}]" }, heard);
    }

    [Fact]
    public void ALocalisationReportThatDoesNotReadLeavesTheFlagAsItWas()
    {
        using var sdk = new SdkHost();
        var loc = sdk.Sdk.LocalizationCallbacks;
        // Sets the flag to true first, so that a wrong reset by the failing report below would
        // show.
        loc.fireLocalizationAvailable("{\"locale\":\"de\",\"isDefaultLocale\":true}");
        // Called directly, the parse error reaches the test; a bad payload sent as a message ends
        // as a logged error instead.
        Assert.ThrowsAny<Exception>(() => loc.fireLocalizationError("{\"id\":"));
        Assert.True(loc.IsLocalizationAvailable);
        loc.fireLocalizationNotAvailable();
        // Without isDefaultLocale the report does not read. The flag is false by now, so this
        // checks the opposite direction: it must not turn true before parsing has succeeded.
        Assert.ThrowsAny<Exception>(() => loc.fireLocalizationAvailable("{\"locale\":\"de\"}"));
        Assert.False(loc.IsLocalizationAvailable);
    }
}
