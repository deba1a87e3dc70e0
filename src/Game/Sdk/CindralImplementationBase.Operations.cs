/*
 * Gives callers one surface for the SDK's secondary features, from ads and wallet to missions,
 * login and localisation, whether or not the running platform supports them. Nearly all of it is
 * virtual methods that do nothing or return null, false, zero or the caller's own default, so an
 * operation that a subclass leaves alone stays harmless to call but yields no data. The few
 * concrete methods hold real logic and end in replaceable or shared pieces: the daily bonus picks
 * between a downloaded view and a virtual native call, and the image loader reports through the
 * ImageLoadingCallbacks object that the constructor creates.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Sdk.Caches;
using Game.Sdk.Records;

namespace Game.Sdk;

/// <summary>The static texts naming the partners of external ids.</summary>
public static class ExternalPartners
{
    /// <summary>
    /// These are compile-time constants, so an assembly that uses one keeps the old text until it
    /// is rebuilt. The spellings mix camel case ("gameUserId") and snake case
    /// ("google_play_games"); take the text from the constant, as it can't be derived from the
    /// member's name.
    /// </summary>
    public const string GameUserId = "gameUserId";
    public const string Facebook = "facebook";
    public const string FacebookUserId = "facebookUserId";
    public const string FacebookAppId = "facebookAppId";
    public const string GooglePlayGames = "google_play_games";
    public const string GameCenter = "game_center";
    public const string AdMob = "adMob";
    public const string AppsFlyer = "appsFlyer";
    public const string DeltaDNA = "deltaDNA";
    public const string Helpshift = "helpshift";
    public const string Adjust = "adjust";
    public const string Steam = "steam";
    public const string AppleSignIn = "appleSignIn";
    public const string Firebase = "firebase";
    public const string GameAnalytics = "gameAnalytics";
}

// The operations of the platform's features beyond the start, the ads and the analytics the game itself
// uses. The base answers neutrally; the platform implementation calls the native side.
public abstract partial class CindralImplementationBase
{
    /// <summary>The SDK's data caches; the no-op forms until the data helpers are installed.</summary>
    public CindralCaches Caches { get; } = new();

    /// <summary>The daily-bonus view made for the last "DailyBonusAvailable", or none.</summary>
    public DailyBonusHelper? DailyBonusHelper { get; internal set; }

    /// <summary>
    /// Returns the property as it is at the moment of the call. It is null until a view has been
    /// set and can be replaced later, so callers should fetch it again instead of holding on to it.
    /// </summary>
    public DailyBonusHelper? GetDailyBonusHelper() => DailyBonusHelper;

    /// <summary>A fresh remote-configuration helper over this implementation.</summary>
    public FirebaseRemoteConfigHelper GetFirebaseRemoteConfig() => new();

    /// <summary>The downloaded view when the configuration asks for one ("assetBundle"), else the native daily bonus.</summary>
    public void ShowDailyBonus()
    {
        // The comparison is exact and case-sensitive. A bonus that is null, or whose type is any
        // other text, ends in ShowDailyBonusNative, which does nothing unless a subclass overrides
        // it.
        if (DailyBonusHelper.DailyBonus?.Type == "assetBundle" && DailyBonusHelper != null) DailyBonusHelper.ShowDailyBonus();
        else ShowDailyBonusNative();
    }

    /// <summary>Starts the image loader on the given component.</summary>
    public void LoadImage(Component runner, string localPath, int width, int height, bool mipMap) =>
        runner.StartRoutine(GetImageFromURL(localPath, width, height, mipMap));

    /// <summary>
    /// The frame-stepped image loader: the file the native side downloaded is read a frame later into a
    /// texture, then reported through the image callbacks. A file that does not read is logged and not reported.
    /// </summary>
    public IEnumerator GetImageFromURL(string localPath, int width, int height, bool mipMap)
    {
        // As an iterator, the method runs none of its body when it is merely called; something has
        // to step the enumerator, as LoadImage does through StartRoutine. The file is not touched
        // before the second step.
        yield return null;
        // The existence check keeps a missing file from reaching LoadPng. A null or empty path
        // also counts as missing, because File.Exists answers false for it.
        var texture = File.Exists(localPath) ? Texture2D.LoadPng(localPath) : null;
        // Both ways to fail, no file and a null from the loader, meet here. The routine then ends
        // without firing an event, so code that waits for the image callback gets no signal from
        // this path.
        if (texture == null)
        {
            Log.Error($"CindralImplementationBase::GetImageFromURL no image at {localPath}");
            yield break;
        }
        ImageLoadingCallbacks.fireImageLoaded(texture, localPath);
    }

    // configuration, ids and users
    public virtual void ConfirmUserIdChange() { }
    public virtual void RequestGameConfig() { }
    public virtual string? GetConfigValue(string key) => null;
    public virtual void SetUserId(string providerId, string userId) { }
    public virtual string? GetUserId() => null;
    public virtual string? GetUserProvider() => null;
    public virtual void AddExternalId(string externalPartner, string id) { }
    public virtual void RemoveExternalId(string externalPartner) { }
    public virtual string? GetFirebaseInstanceId() => null;
    /// <summary>
    /// Zero is the neutral answer here, not null, so a caller can't tell an unsupported feature
    /// from one whose version is really 0.
    /// </summary>
    public virtual long GetFeaturesVersionId(string featureName) => 0;

    // advertising
    public virtual void RequestInterstitial() { }
    public virtual void RequestMoreApps() { }
    public virtual void PlayInterstitial(string? provider) { }
    public virtual void PlayMoreApps() { }
    /// <summary>
    /// False keeps callers that ask first from going on to play an ad where no subclass supplies
    /// one.
    /// </summary>
    public virtual bool IsAdAvailable(EnumAdType adType) => false;
    public virtual void SetAdTestDevice(string deviceId) { }
    public virtual void ClosedParentalGate(bool pass) { }

    // store packages and promotions
    public virtual string? GetAllPackages() => null;
    /// <summary>
    /// Null has two meanings for callers: the operation isn't supported, or, as the desktop
    /// catalogue answers it, no package has that key.
    /// </summary>
    public virtual string? GetPackage(string key) => null;
    public virtual void RequestPromotions() { }
    /// <summary>
    /// Null here differs from the desktop catalogue's answer, which is JSON for a list even when
    /// there are no promotions. Check for null before parsing.
    /// </summary>
    public virtual string? GetAllPromotions() => null;
    public virtual string? GetBundlePromotion(int bundleId) => null;
    public virtual string? GetPackagePromotion(string packageId) => null;
    public virtual void ShowPromotionScreen(int promotionId) { }

    // daily bonus, splash screens and images
    public virtual void RequestDailyBonus() { }
    public virtual void ShowDailyBonusNative() { }
    public virtual DailyBonus? GetDailyBonusConfig() => null;
    public virtual void CollectDailyBonus() { }
    public virtual void ShowSplashScreen() { }
    /// <summary>
    /// A null result can be handed to GetImageFromURL without an exception: it is treated as a
    /// missing file and logged.
    /// </summary>
    public virtual string? GetImagePath(string url) => null;
    public virtual void RequestImage(string url, int id, string imageType) { }
    public virtual void ClearDiskCache() { }
    public virtual void PreloadItemAndBundleImages() { }

    // game data and missions
    public virtual string? GetCindralGameDataFromSdk() => null;
    public virtual string? GetContainersConfigurationFromSdk() => null;
    public virtual string? GetMissionsConfigurationFromSdk() => null;
    public virtual string? GetUserAllContainerProgressFromSdk() => null;
    public virtual string? GetUserAllMissionProgressFromSdk() => null;
    /// <summary>
    /// Mind the order of the texts: the progress operations take reason, reasonDetails, location,
    /// while the wallet and inventory operations take reason, location, reasonDetails. All are
    /// strings, so the compiler won't notice a swap. An override must keep the positions its native
    /// side reads; the desktop one expects containers at 0, missions at 1 and the reason at 2.
    /// </summary>
    public virtual void UpdateContainerAndMissionProgress(string containerProgressList, string missionProgressList, string reason, string reasonDetails, string location, string transactionId) { }
    public virtual void UpdateContainerProgress(string containerProgressList, string reason, string reasonDetails, string location, string transactionId) { }
    public virtual void UpdateMissionProgress(string missionProgressList, string reason, string reasonDetails, string location, string transactionId) { }
    /// <summary>
    /// Takes full progress records as JSON, not just ids. The desktop side sets their status to
    /// "COMPLETED" itself, whatever status was sent.
    /// </summary>
    public virtual void ClaimContainersReward(string containerProgressList, string reason, string reasonDetails, string location, string transactionId) { }
    public virtual void ClaimMissionsReward(string missionProgressList, string reason, string reasonDetails, string location, string transactionId) { }
    public virtual void ResetMissionData() { }

    // wallet and inventory
    public virtual string? GetWalletFromSdk() => null;
    public virtual string? GetInventoryFromSdk() => null;
    /// <summary>
    /// From here on location comes before reasonDetails, the reverse of the progress operations
    /// above.
    /// </summary>
    public virtual void ProcessUserDataTransactions(string transactions, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void AddCurrencyToWallet(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void SubtractCurrencyFromWallet(int currencyId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void AddItemToInventory(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void SubtractItemFromInventory(int itemId, int amount, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    /// <summary>
    /// The result can be null, while the three operations below take a non-null item, so check it
    /// before passing it on.
    /// </summary>
    public virtual UniquePlayerItem? CreateUniquePlayerItem(int itemId, string uniqueId) => null;
    public virtual void AddUniquePlayerItemToInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void UpdateUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    public virtual void RemoveUniquePlayerItemFromInventory(UniquePlayerItem uniquePlayerItem, string reason, string location, string reasonDetails, string transactionId, string customCallbackId) { }
    /// <summary>
    /// The optional perk list sits between transactionId and customCallbackId, so the trailing
    /// arguments don't line up with those of the currency and item operations.
    /// </summary>
    public virtual void BuyBundle(int bundleId, string reason, string location, string reasonDetails, string transactionId, List<PerkItem>? perkItems, string customCallbackId) { }
    /// <summary>
    /// Unlike BuyBundle, this takes no transactionId; the perk list follows reasonDetails directly.
    /// </summary>
    public virtual void OpenGacha(int gachaId, string reason, string location, string reasonDetails, List<PerkItem>? perkItems, string customCallbackId) { }
    public virtual void SetCurrencyLimit(int currencyId, int limit) { }
    public virtual void SetItemLimit(int itemId, int limit) { }
    public virtual void ResetPlayerData() { }
    public virtual void ResetInventory() { }
    public virtual void ResetWallet() { }
    public virtual void UpdatePlayerData() { }

    // user data and game state
    public virtual void RequestUserData() { }
    public virtual void MergeUserData(string mergeData, string mergeType) { }
    public virtual void ShowMergeConflictDialog(string title, string message, string localButtonText, string remoteButtonText, string mergeButtonText) { }
    public virtual void ShowSyncErrorDialog(string title, string message, string startMergeButtonText) { }
    /// <summary>
    /// Takes the same mergeData and mergeType pair as MergeUserData, which the two dialogs above
    /// don't need.
    /// </summary>
    public virtual void ShowMergeFailedDialog(string title, string message, string retryButtonText, string mergeData, string mergeType) { }
    public virtual void SetPrivateGameState(string privateData) { }
    public virtual string? GetPrivateGameState() => null;
    public virtual void SetPublicGameState(string publicData) { }
    public virtual string? GetPublicGameState() => null;
    /// <summary>
    /// The user ids are one text holding a JSON array, so the caller has to serialise its list
    /// first.
    /// </summary>
    public virtual void GetOtherUsersGameState(string provider, string userIdsJsonArray) { }
    public virtual void ResetData() { }
    public virtual void ShowNativeDialog(string title, string message, string buttonText) { }

    // social login
    public virtual void UserLogin(string socialId, string socialProvider, string socialToken, Dictionary<string, object?>? socialValidationData) { }
    public virtual void UserLogout(bool global) { }
    public virtual void UserPlayAsGuest() { }
    public virtual void ShowUnauthorizedDialog(string title, string message, string loginText, string playAsGuestText) { }
    /// <summary>
    /// The base stores nothing on UserLogin, so this stays false after a login unless a subclass
    /// overrides it.
    /// </summary>
    public virtual bool IsLoggedIn() => false;

    // reward tokens, server time, tiered events, asset bundles
    public virtual void ClaimToken(string token, string rewardType) { }
    public virtual void RequestServerTime() { }
    public virtual void RequestTieredEvents() { }
    /// <summary>
    /// No events may mean null instead of an empty list; check before looping over the result.
    /// </summary>
    public virtual List<TieredEvent>? GetAllTieredEvents() => null;
    public virtual TieredEventProgress? GetTieredEventProgress(int tieredEventId) => null;
    public virtual void ShowTieredEventProgress(int tieredEventId) { }
    public virtual void ClaimTierRewards(int tieredEventId, int tierId) { }
    public virtual void RequestAssetBundles() { }
    public virtual string? GetAllAssetBundles() => null;

    // localisation, help, rating, permissions
    public virtual void RequestLocalization(string locale, bool fallbackToDefaultLocale) { }
    /// <summary>
    /// Returning the caller's default keeps the interface readable where no translations are
    /// supplied.
    /// </summary>
    public virtual string? GetLocalization(string key, string defaultValue) => defaultValue;
    /// <summary>
    /// The arguments are not put into the text here: the default comes back exactly as passed, with
    /// any placeholders unfilled. This overload and the next differ only in the type of args, so a
    /// bare null literal for it is ambiguous and won't compile.
    /// </summary>
    public virtual string? GetLocalization(string key, string defaultValue, List<string> args) => defaultValue;
    public virtual string? GetLocalization(string key, string defaultValue, Dictionary<string, string> args) => defaultValue;
    public virtual void ShowHelpCenterWebview(string url, List<string>? tags) { }
    public virtual void ShowAppRatePopup(string rejectText, string laterText, string message, string feedbackUrl, int triggerCount, int laterCount) { }
    public virtual void RequestATTPermission() { }
}
