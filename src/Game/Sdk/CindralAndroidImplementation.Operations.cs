/*
 * Turns the SDK's operations into calls by name: a method gives Call the native method's name and
 * the arguments in a fixed order, and Call gives back text or null. Getters return that text as it
 * is, or pass it through DecodeBool, DecodeLong or JsonHelper when the caller needs a typed value.
 * Methods returning void drop it, so their callers learn nothing of the outcome from the call
 * itself. The operations on unique items first go through CallWithUniqueItem, which builds a
 * record from the cached game data and sends nothing when the item has no definition there.
 */
using Engine.Platform;
using Game.Sdk.Caches;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk;

public sealed partial class CindralAndroidImplementation
{
    /// <summary>The Android permissions a dangerous-permission request may name.</summary>
    public static class Permissions
    {
        /// <summary>
        /// These are Android's own permission names, so the text must match the platform's letter
        /// for letter. RequestDangerousPermission takes a plain string and does not check it
        /// against this list. Being constants, the values are copied into the code that uses them
        /// when it is compiled, so a change here reaches other assemblies only once they are
        /// rebuilt.
        /// </summary>
        public const string READ_CALENDAR = "android.permission.READ_CALENDAR";
        public const string WRITE_CALENDAR = "android.permission.WRITE_CALENDAR";
        public const string CAMERA = "android.permission.CAMERA";
        public const string READ_CONTACTS = "android.permission.READ_CONTACTS";
        public const string WRITE_CONTACTS = "android.permission.WRITE_CONTACTS";
        public const string GET_ACCOUNTS = "android.permission.GET_ACCOUNTS";
        public const string ACCESS_FINE_LOCATION = "android.permission.ACCESS_FINE_LOCATION";
        public const string ACCESS_COARSE_LOCATION = "android.permission.ACCESS_COARSE_LOCATION";
        public const string RECORD_AUDIO = "android.permission.RECORD_AUDIO";
        public const string READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
        public const string CALL_PHONE = "android.permission.CALL_PHONE";
        public const string SEND_SMS = "android.permission.SEND_SMS";
        public const string RECEIVE_SMS = "android.permission.RECEIVE_SMS";
        public const string READ_SMS = "android.permission.READ_SMS";
        public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
        public const string READ_EXTERNAL_STORAGE = "android.permission.READ_EXTERNAL_STORAGE";
    }

    /// <summary>The payload of "PermissionResponse".</summary>
    public sealed class PermissionResponseObject
    {
        /// <summary>
        /// Null until a payload fills it, so check it before comparing it with a constant of
        /// Permissions.
        /// </summary>
        public string? permission;
        public bool granted;
        public bool permanentlyDenied;
    }

    /// <summary>An ad type as "isAdAvailable" names it: the member name with its first letter in lower case.</summary>
    public static string AdTypeWord(EnumAdType adType)
    {
        // The word comes from the member's name, so renaming a member of EnumAdType changes what
        // is sent. A number without a member gives its digits: 99 is sent as "99".
        var name = adType.ToString();
        // Only the first letter changes: a name spelt "MoreApps" would give "moreApps". The
        // invariant form matters for a capital I, which a Turkish culture would turn into a
        // dotless letter, so that the word would no longer match.
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    // configuration, ids and users
    public override void ConfirmUserIdChange() => Call("confirmUserIdChange");
    public override void RequestGameConfig() => Call("requestGameConfig");
    /// <summary>
    /// Null is handed on, not replaced by a default, so the caller has to supply its own fallback.
    /// </summary>
    public override string? GetConfigValue(string key) => Call("getConfigValue", key);
    /// <summary>
    /// The provider comes before the user id. Both are strings, so swapping them would compile and
    /// send the wrong pair.
    /// </summary>
    public override void SetUserId(string providerId, string userId) => Call("setUserId", providerId, userId);
    public override string? GetUserId() => Call("getUserId");
    public override string? GetUserProvider() => Call("getUserProvider");
    public override void AddExternalId(string externalPartner, string id) => Call("addExternalId", externalPartner, id);
    public override void RemoveExternalId(string externalPartner) => Call("removeExternalId", externalPartner);
    public override string? GetFirebaseInstanceId() => Call("getFirebaseInstanceId");
    /// <summary>
    /// The native name has "Feature" in the singular, unlike this method. Names given to Call are
    /// plain strings that the compiler does not check, so renaming a C# method must leave them
    /// alone.
    /// </summary>
    public override long GetFeaturesVersionId(string featureName) => DecodeLong(Call("getFeatureVersionId", featureName));

    // advertising
    public override void RequestInterstitial() => Call("requestInterstitial");
    public override void RequestMoreApps() => Call("requestMoreApps");
    /// <summary>
    /// The native name is "showInterstitial", not the method's own. A null provider is passed on as
    /// null; no default is chosen here.
    /// </summary>
    public override void PlayInterstitial(string? provider) => Call("showInterstitial", provider);
    public override void PlayMoreApps() => Call("playMoreApps");
    /// <summary>
    /// Joins two conversions: AdTypeWord makes the argument and DecodeBool reads the textual
    /// answer.
    /// </summary>
    public override bool IsAdAvailable(EnumAdType adType) => DecodeBool(Call("isAdAvailable", AdTypeWord(adType)));
    public override void SetAdTestDevice(string deviceId) => Call("setAdTestDevice", deviceId);

    // store packages and promotions
    public override string? GetAllPackages() => Call("getAllPackages");
    public override string? GetPackage(string key) => Call("getPackage", key);
    public override void RequestPromotions() => Call("requestPromotions");
    public override string? GetAllPromotions() => Call("getAllPromotions");
    /// <summary>
    /// A bundle is named by number, while GetPackagePromotion names a package by text.
    /// </summary>
    public override string? GetBundlePromotion(int bundleId) => Call("getBundlePromotion", bundleId);
    public override string? GetPackagePromotion(string packageId) => Call("getPackagePromotion", packageId);
    public override void ShowPromotionScreen(int promotionId) => Call("showPromotionScreen", promotionId);

    // daily bonus, splash screens and images
    public override void RequestDailyBonus() => Call("requestDailyBonus");
    public override void ShowDailyBonusNative() => Call("showDailyBonus");

    public override DailyBonus? GetDailyBonusConfig()
    {
        // The answer is read as the wire record, then only its url, type and days are carried into
        // the DailyBonus. A field added to CindralDailyBonus does not reach callers until it is
        // passed on here too.
        var record = JsonHelper.getObjectFromJson<CindralDailyBonus>(Call("getDailyBonusConfig"));
        return new DailyBonus(record.url, record.type, record.days);
    }

    public override void CollectDailyBonus() => Call("collectDailyBonus");
    public override void ShowSplashScreen() => Call("showSplashScreen");
    public override string? GetImagePath(string url) => Call("getImagePath", url);
    public override void RequestImage(string url, int id, string imageType) => Call("requestImage", url, id, imageType);
    public override void ClearDiskCache() => Call("clearDiskCache");
    public override void PreloadItemAndBundleImages() => Call("preloadItemAndBundleImages");

    // game data and missions
    public override string? GetCindralGameDataFromSdk() => Call("getCindralGameData");
    public override string? GetContainersConfigurationFromSdk() => Call("getContainersConfiguration");
    public override string? GetMissionsConfigurationFromSdk() => Call("getMissionsConfiguration");
    public override string? GetUserAllContainerProgressFromSdk() => Call("getUserAllContainerProgress");
    public override string? GetUserAllMissionProgressFromSdk() => Call("getUserAllMissionProgress");

    /// <summary>
    /// The two lists are already text when they arrive; nothing here serialises them. In the
    /// progress and claim calls the order is reason, reasonDetails, location, whereas the wallet
    /// and inventory calls put location before reasonDetails. All of them are strings, so a line
    /// copied from one group to the other compiles and sends the two values swapped.
    /// </summary>
    public override void UpdateContainerAndMissionProgress(string containerProgressList, string missionProgressList, string reason, string reasonDetails, string location, string transactionId) =>
        Call("updateContainerAndMissionProgress", containerProgressList, missionProgressList, reason, reasonDetails, location, transactionId);

    public override void UpdateContainerProgress(string containerProgressList, string reason, string reasonDetails, string location, string transactionId) =>
        Call("updateContainerProgress", containerProgressList, reason, reasonDetails, location, transactionId);

    public override void UpdateMissionProgress(string missionProgressList, string reason, string reasonDetails, string location, string transactionId) =>
        Call("updateMissionProgress", missionProgressList, reason, reasonDetails, location, transactionId);

    public override void ClaimContainersReward(string containerProgressList, string reason, string reasonDetails, string location, string transactionId) =>
        Call("claimContainersReward", containerProgressList, reason, reasonDetails, location, transactionId);

    public override void ClaimMissionsReward(string missionProgressList, string reason, string reasonDetails, string location, string transactionId) =>
        Call("claimMissionsReward", missionProgressList, reason, reasonDetails, location, transactionId);

    public override void ResetMissionData() => Call("resetMissionData");

    // wallet and inventory
    public override string? GetWalletFromSdk() => Call("getWallet");
    public override string? GetInventoryFromSdk() => Call("getInventory");

    /// <summary>
    /// From here on, location comes second and reasonDetails third, the reverse of the mission
    /// calls. The customCallbackId is always the last argument.
    /// </summary>
    public override void ProcessUserDataTransactions(string transactions, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        Call("processUserDataTransactions", transactions, reason, location, reasonDetails, transactionId, customCallbackId);

    public override void AddCurrencyToWallet(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        Call("addCurrencyToWallet", currencyId, amount, reason, location, reasonDetails, transactionId, customCallbackId);

    /// <summary>
    /// The amount is sent as given, with no change of sign and no range check: 50 goes out as 50,
    /// and only the method's name marks it as a subtraction.
    /// </summary>
    public override void SubtractCurrencyFromWallet(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        Call("subtractCurrencyFromWallet", currencyId, amount, reason, location, reasonDetails, transactionId, customCallbackId);

    public override void AddItemToInventory(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        Call("addItemToInventory", itemId, amount, reason, location, reasonDetails, transactionId, customCallbackId);

    public override void SubtractItemFromInventory(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        Call("subtractItemFromInventory", itemId, amount, reason, location, reasonDetails, transactionId, customCallbackId);

    /// <summary>
    /// The native side answers with the new item as JSON, which is read into the data record and
    /// wrapped for the game. Nothing here puts it into the inventory;
    /// AddUniquePlayerItemToInventory is the separate call for that.
    /// </summary>
    public override UniquePlayerItem? CreateUniquePlayerItem(int itemId, string uniqueId) =>
        new(JsonHelper.getObjectFromJson<UniquePlayerItemData>(Call("createUniqueItem", itemId, uniqueId)));

    /// <summary>
    /// The add, update and remove variants differ only in the native name they pass, so a change to
    /// what is sent for a unique item belongs in CallWithUniqueItem.
    /// </summary>
    public override void AddUniquePlayerItemToInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        CallWithUniqueItem("addUniqueItemToInventory", uniquePlayerItem, reason, location, reasonDetails, transactionId, customCallbackId);

    public override void UpdateUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        CallWithUniqueItem("updateUniqueItemFromInventory", uniquePlayerItem, reason, location, reasonDetails, transactionId, customCallbackId);

    public override void RemoveUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) =>
        CallWithUniqueItem("removeUniqueItemFromInventory", uniquePlayerItem, reason, location, reasonDetails, transactionId, customCallbackId);

    /// <summary>
    /// The unique item's record (its game-data definition with the copy's id, amounts, status and
    /// properties) as the first argument. Without a definition in the game data no record can be made:
    /// the operation is reported and skipped.
    /// </summary>
    private void CallWithUniqueItem(string method, UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId)
    {
        // The lookup uses id, which names the definition, not uniqueId, which names the player's
        // copy. Two copies with id 7 and uniqueIds "a" and "b" thus find the same definition and
        // differ only in the fields set below.
        var item = Caches.GameDataObject.GetItem(uniquePlayerItem.id);
        if (item == null)
        {
            // The method returns nothing and does not throw, so this log line is the only sign
            // that the operation did not happen. It names the native method to show which of the
            // three it was.
            Log.Error($"CindralAndroidImplementation::{method} no game-data item {uniquePlayerItem.id}; not sent");
            return;
        }
        // The constructor takes the definition first and the initialiser then sets the copy's five
        // values on top; in C# the initialiser runs after the constructor, so the copy's values
        // win. They are written to the new record, not to the cached item.
        var record = new UniquePlayerItemData(item)
        {
            uniqueId = uniquePlayerItem.uniqueId,
            amount = uniquePlayerItem.amount,
            delta = uniquePlayerItem.delta,
            status = uniquePlayerItem.status,
            uniqueProperties = uniquePlayerItem.uniqueProperties,
        };
        // The record leads, followed by the same reason, location, reasonDetails, transactionId
        // and customCallbackId order as the plain item calls.
        Call(method, record, reason, location, reasonDetails, transactionId, customCallbackId);
    }

    /// <summary>
    /// The perk list is passed as a list, possibly null, and sits between transactionId and
    /// customCallbackId.
    /// </summary>
    public override void BuyBundle(int bundleId, string reason, string location, string reasonDetails, string transactionId, List<PerkItem>? perkItems, string customCallbackId) =>
        Call("buyBundle", bundleId, reason, location, reasonDetails, transactionId, perkItems, customCallbackId);

    /// <summary>
    /// Unlike BuyBundle, it takes no transactionId, so the perk list follows reasonDetails
    /// directly.
    /// </summary>
    public override void OpenGacha(int gachaId, string reason, string location, string reasonDetails, List<PerkItem>? perkItems, string customCallbackId) =>
        Call("openGacha", gachaId, reason, location, reasonDetails, perkItems, customCallbackId);

    public override void SetCurrencyLimit(int currencyId, int limit) => Call("setCurrencyLimit", currencyId, limit);
    public override void SetItemLimit(int itemId, int limit) => Call("setItemLimit", itemId, limit);
    public override void ResetPlayerData() => Call("resetPlayerData");
    public override void ResetInventory() => Call("resetInventory");
    public override void ResetWallet() => Call("resetWallet");
    public override void UpdatePlayerData() => Call("updatePlayerData");

    // user data and game state
    public override void RequestUserData() => Call("requestUserData");
    public override void MergeUserData(string mergeData, string mergeType) => Call("mergeUserData", mergeData, mergeType);

    public override void ShowMergeConflictDialog(string title, string message, string localButtonText, string remoteButtonText, string mergeButtonText) =>
        Call("showMergeConflictDialog", title, message, localButtonText, remoteButtonText, mergeButtonText);

    public override void ShowSyncErrorDialog(string title, string message, string startMergeButtonText) =>
        Call("showSyncErrorDialog", title, message, startMergeButtonText);

    public override void ShowMergeFailedDialog(string title, string message, string retryButtonText, string mergeData, string mergeType) =>
        Call("showSyncErrorDialog", title, message, retryButtonText, mergeData, mergeType);

    public override void SetPrivateGameState(string privateData) => Call("setPrivateGameState", privateData);
    public override string? GetPrivateGameState() => Call("getPrivateGameState");
    public override void SetPublicGameState(string publicData) => Call("setPublicGameState", publicData);
    public override string? GetPublicGameState() => Call("getPublicGameState");
    /// <summary>
    /// Despite its name it returns nothing: the call's text is dropped, and Cindral has a receiver
    /// "OtherUsersGameStateLoaded" for the states. The user ids must already be the text of a JSON
    /// array.
    /// </summary>
    public override void GetOtherUsersGameState(string provider, string userIdsJsonArray) => Call("getOtherUsersGameState", provider, userIdsJsonArray);
    public override void ResetData() => Call("resetData");
    public override void ShowNativeDialog(string title, string message, string buttonText) => Call("showNativeDialog", title, message, buttonText);

    // social login
    public override void UserLogin(string socialId, string socialProvider, string socialToken, Dictionary<string, object?>? socialValidationData) =>
        Call("userLogin", socialId, socialProvider, socialToken, JsonHelper.getJSONFromObject(socialValidationData));

    public override void UserLogout(bool global) => Call("userLogout", global);
    public override void UserPlayAsGuest() => Call("userPlayAsGuest");

    public override void ShowUnauthorizedDialog(string title, string message, string loginText, string playAsGuestText) =>
        Call("showUnauthorizedDialog", title, message, loginText, playAsGuestText);

    public override bool IsLoggedIn() => DecodeBool(Call("isLoggedIn"));

    // reward tokens, server time, tiered events, asset bundles
    public override void ClaimToken(string token, string rewardType) => Call("claimToken", token, rewardType);
    /// <summary>
    /// The time is not returned here. Cindral receives "ServerTimeRequestSuccess" and
    /// "ServerTimeRequestFailed" as messages, so a caller should subscribe to the server-time
    /// callbacks before asking.
    /// </summary>
    public override void RequestServerTime() => Call("requestServerTime");
    public override void RequestTieredEvents() => Call("requestTieredEvents");
    /// <summary>
    /// Parsed on every call and not kept, so a caller that needs the list repeatedly in a frame
    /// should hold on to the result. The return type allows null.
    /// </summary>
    public override List<TieredEvent>? GetAllTieredEvents() => JsonHelper.getObjectFromJson<List<TieredEvent>>(Call("getAllTieredEvents"));
    public override TieredEventProgress? GetTieredEventProgress(int tieredEventId) => JsonHelper.getObjectFromJson<TieredEventProgress>(Call("getTieredEventProgress", tieredEventId));
    public override void ShowTieredEventProgress(int tieredEventId) => Call("showTieredEventProgress", tieredEventId);
    public override void ClaimTierRewards(int tieredEventId, int tierId) => Call("claimTierReward", tieredEventId, tierId);
    public override void RequestAssetBundles() => Call("requestAssetBundles");
    public override string? GetAllAssetBundles() => Call("getAssetBundles");

    // localisation, help, rating, permissions, environment
    public override void RequestLocalization(string locale, bool fallbackToDefaultLocale) => Call("requestLocalization", locale, fallbackToDefaultLocale);
    /// <summary>
    /// The default is sent along as an argument and not applied here, so a null answer reaches the
    /// caller as null.
    /// </summary>
    public override string? GetLocalization(string key, string defaultValue) => Call("getLocalization", key, defaultValue);
    /// <summary>
    /// The overloads with arguments use native names of their own: a list goes to
    /// "getLocalizationArgs", a dictionary to "getLocalizationMap". The static type of args picks
    /// between them at compile time.
    /// </summary>
    public override string? GetLocalization(string key, string defaultValue, List<string> args) => Call("getLocalizationArgs", key, defaultValue, args);
    public override string? GetLocalization(string key, string defaultValue, Dictionary<string, string> args) => Call("getLocalizationMap", key, defaultValue, args);
    /// <summary>
    /// The tags are turned into JSON text first, while GetLocalization passes its list to Call as
    /// it is.
    /// </summary>
    public override void ShowHelpCenterWebview(string url, List<string>? tags) => Call("showZendeskWebViewHelpCenter", url, JsonHelper.getJSONFromObject(tags));

    /// <summary>
    /// The two counts come last, triggerCount before laterCount. Both are ints, so the compiler
    /// would not notice them swapped.
    /// </summary>
    public override void ShowAppRatePopup(string rejectText, string laterText, string message, string feedbackUrl, int triggerCount, int laterCount) =>
        Call("showAppRatePopup", rejectText, laterText, message, feedbackUrl, triggerCount, laterCount);

    /// <summary>
    /// The operations from here to the end override nothing, so they are callable only through the
    /// concrete type, which Cindral.Instance returns.
    /// </summary>
    public void EnablePushNotifications() => Call("enableNotifications");
    public void DisablePushNotifications() => Call("disableNotification");
    /// <summary>
    /// The answer comes later as the message "PermissionResponse", which Cindral hands to
    /// firePermissionResponse on this class.
    /// </summary>
    public void RequestDangerousPermission(string permission, string rationale, string denyRationale) => Call("requestDangerousPermission", permission, rationale, denyRationale);
    public void SetProductionEnvironment() => Call("setProductionEnvironment");
    public void SetStagingEnvironment() => Call("setStagingEnvironment");
    /// <summary>
    /// Returns the call's text, where the other clearing and resetting operations drop theirs.
    /// </summary>
    public string? clearLog() => Call("clearLog");
    public string? getLog() => Call("getLog");
}
