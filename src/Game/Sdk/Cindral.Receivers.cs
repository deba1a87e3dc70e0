/*
 * Routes each native message, by its name, to the code that handles it. Cindral.DeliverMessages
 * takes the due messages off the implementation's queue and passes them one by one to Receive,
 * which looks the name up in Receivers and runs the delegate with the facade and the payload, ""
 * standing in for null. Most entries go straight to a callbacks object of Instance; three go
 * through public methods of the facade instead. Of those, AgeGateStatus and PrivacyPolicyStatus
 * are also called when a saved answer is reported again, and OnResponseReceived reads its payload
 * before deciding whether to pass it on.
 */
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk;

// The receivers of the native side's messages: each hands its payload to one fire method of one callbacks
// object of the implementation. Receivers without a payload ignore whatever text a message carries.
public sealed partial class Cindral
{
    /// <summary>
    /// The key must equal the message's method name exactly, because the comparison is ordinal:
    /// "adstart" does not find "AdStart", and Receive then logs a warning and returns false.
    /// Entries are set through the indexer, so a name written twice raises no error and the later
    /// entry silently replaces the earlier one. The table is static and shared by all worlds, yet
    /// it holds no callbacks object: Instance is evaluated inside each delegate, at delivery, and
    /// so gives the implementation of the world current at that moment. An exception thrown by a
    /// delegate is caught and logged in Receive.
    /// </summary>
    private static readonly Dictionary<string, Action<Cindral, string>> Receivers = new(StringComparer.Ordinal)
    {
        // Initialisation
        ["InitializationCompleted"] = (_, _) => Instance.InitializationCallbacks.fireInitializationCompleted(),
        ["UserIdChangeRequest"] = (_, p) => Instance.InitializationCallbacks.fireUserIdChangeRequest(p),
        ["UserIdChangeCompleted"] = (_, _) => Instance.InitializationCallbacks.fireUserIdChangeCompleted(),
        ["GameVersionStatus"] = (_, p) => Instance.InitializationCallbacks.fireGameVersionStatus(p),
        // Advertisement
        ["AdsInitialized"] = (_, _) => Instance.AdvertisementCallbacks.fireAdsInitialized(),
        ["AdStart"] = (_, p) => Instance.AdvertisementCallbacks.fireAdStart(p),
        ["AdFinished"] = (_, p) => Instance.AdvertisementCallbacks.fireAdFinished(p),
        ["AdAvailable"] = (_, p) => Instance.AdvertisementCallbacks.fireAdAvailable(p),
        ["AdNotAvailable"] = (_, p) => Instance.AdvertisementCallbacks.fireAdNotAvailable(p),
        ["OpenParentalGate"] = (_, _) => Instance.AdvertisementCallbacks.fireOpenParentalGate(),
        ["OnResponseReceived"] = (c, p) => c.OnResponseReceived(p),
        // Configuration
        ["ConfigUpdated"] = (_, _) => Instance.ConfigCallbacks.fireConfigUpdated(),
        ["ConfigError"] = (_, p) => Instance.ConfigCallbacks.fireConfigError(p),
        ["FirebaseRemoteConfigUpdated"] = (_, _) => Instance.ConfigCallbacks.fireFirebaseRemoteConfigUpdated(),
        // Game data and missions
        ["CindralGameDataAvailable"] = (_, p) => Instance.GameDataCallbacks.fireCindralGameDataAvailable(p),
        ["CindralGameDataError"] = (_, p) => Instance.GameDataCallbacks.fireCindralGameDataError(p),
        ["MissionConfigurationAvailable"] = (_, p) => Instance.MissionsCallbacks.fireMissionConfigurationAvailable(p),
        ["MissionConfigurationNotAvailable"] = (_, _) => Instance.MissionsCallbacks.fireMissionConfigurationNotAvailable(),
        ["MissionConfigurationError"] = (_, p) => Instance.MissionsCallbacks.fireMissionConfigurationError(p),
        // User data
        ["PlayerDataUpdated"] = (_, p) => Instance.UserDataCallbacks.firePlayerDataUpdated(p),
        ["PlayerDataNewUniqueItem"] = (_, p) => Instance.UserDataCallbacks.firePlayerDataNewUniqueItem(p),
        ["PlayerDataEmptyGacha"] = (_, _) => Instance.UserDataCallbacks.firePlayerDataEmptyGacha(),
        ["GameStateUpdated"] = (_, p) => Instance.UserDataCallbacks.fireGameStateUpdated(p),
        ["OtherUsersGameStateLoaded"] = (_, p) => Instance.UserDataCallbacks.fireOtherUsersGameStateLoaded(p),
        ["MissionDataUpdated"] = (_, p) => Instance.UserDataCallbacks.fireMissionDataUpdated(p),
        ["UserDataMergeConflict"] = (_, p) => Instance.UserDataCallbacks.fireUserDataMergeConflict(p),
        ["UserDataMergeSuccessful"] = (_, p) => Instance.UserDataCallbacks.fireUserDataMergeSuccessful(p),
        ["UserDataMergeFailed"] = (_, p) => Instance.UserDataCallbacks.fireUserDataMergeFailed(p),
        ["UserDataHandleMerge"] = (_, p) => Instance.UserDataCallbacks.fireUserDataHandleMerge(p),
        ["UserDataSyncError"] = (_, _) => Instance.UserDataCallbacks.fireUserDataSyncError(),
        ["UserDataLockError"] = (_, _) => Instance.UserDataCallbacks.fireUserDataLockError(),
        ["UserDataError"] = (_, p) => Instance.UserDataCallbacks.fireUserDataError(p),
        ["UserDataAvailable"] = (_, p) => Instance.UserDataCallbacks.fireUserDataAvailable(p),
        // Splash screens
        ["SplashScreenOpen"] = (_, _) => Instance.SplashScreenCallbacks.fireSplashScreenOpen(),
        ["SplashScreenAvailable"] = (_, p) => Instance.SplashScreenCallbacks.fireSplashScreenAvailable(p),
        ["SplashScreenNotAvailable"] = (_, _) => Instance.SplashScreenCallbacks.fireSplashScreenNotAvailable(),
        ["SplashScreenClosed"] = (_, _) => Instance.SplashScreenCallbacks.fireSplashScreenClosed(),
        ["SplashScreenOpenShop"] = (_, _) => Instance.SplashScreenCallbacks.fireSplashScreenOpenShop(),
        ["SplashScreenData"] = (_, p) => Instance.SplashScreenCallbacks.fireSplashScreenData(p),
        ["SplashScreenError"] = (_, p) => Instance.SplashScreenCallbacks.fireSplashScreenError(p),
        // Daily bonus
        ["DailyBonusOpen"] = (_, _) => Instance.DailyBonusCallbacks.fireDailyBonusOpen(),
        ["DailyBonusAvailable"] = (_, p) => Instance.DailyBonusCallbacks.fireDailyBonusAvailable(p),
        ["DailyBonusNotAvailable"] = (_, _) => Instance.DailyBonusCallbacks.fireDailyBonusNotAvailable(),
        ["DailyBonusClosed"] = (_, _) => Instance.DailyBonusCallbacks.fireDailyBonusClosed(),
        ["DailyBonusReward"] = (_, p) => Instance.DailyBonusCallbacks.fireDailyBonusReward(p),
        ["DailyBonusError"] = (_, p) => Instance.DailyBonusCallbacks.fireDailyBonusError(p),
        // Deep links and reward tokens
        ["DeepLinkReceived"] = (_, p) => Instance.DeepLinkCallbacks.fireDeepLinkReceived(p),
        ["RewardTokenReceived"] = (_, p) => Instance.DeepLinkCallbacks.fireRewardTokenReceived(p),
        ["RewardTokenClaimed"] = (_, p) => Instance.DeepLinkCallbacks.fireRewardTokenClaimed(p),
        ["RewardTokenClaimFailed"] = (_, p) => Instance.DeepLinkCallbacks.fireRewardTokenClaimFailed(p),
        // Images
        ["ImageLoadSuccess"] = (_, p) => Instance.ImageLoadingCallbacks.fireImageLoadSuccess(p),
        ["ImageLoadFailed"] = (_, p) => Instance.ImageLoadingCallbacks.fireImageLoadFailed(p),
        ["ImagePreloadingCompleted"] = (_, _) => Instance.ImageLoadingCallbacks.fireImagePreloadingCompleted(),
        // Server time
        ["ServerTimeRequestSuccess"] = (_, p) => Instance.ServerTimeCallbacks.fireServerTimeRequestSuccess(p),
        ["ServerTimeRequestFailed"] = (_, p) => Instance.ServerTimeCallbacks.fireServerTimeRequestFailed(p),
        // Social log-in
        ["LoginSuccessful"] = (_, p) => Instance.SocialLoginCallbacks.fireLoginSuccessful(p),
        ["LoginFailed"] = (_, p) => Instance.SocialLoginCallbacks.fireLoginFailed(p),
        ["RequestLogin"] = (_, _) => Instance.SocialLoginCallbacks.fireRequestLogin(),
        ["LogoutSuccessful"] = (_, _) => Instance.SocialLoginCallbacks.fireLogoutSuccessful(),
        ["LogoutFailed"] = (_, p) => Instance.SocialLoginCallbacks.fireLogoutFailed(p),
        ["AuthenticationError"] = (_, p) => Instance.SocialLoginCallbacks.fireAuthenticationError(p),
        // Consent
        ["AgeGateStatus"] = (c, p) => c.AgeGateStatus(p),
        ["PrivacyPolicyStatus"] = (c, p) => c.PrivacyPolicyStatus(p),
        // Packages and promotions
        ["PackagesAvailable"] = (_, p) => Instance.PackagesCallbacks.firePackagesAvailable(p),
        ["PackagesNotAvailable"] = (_, _) => Instance.PackagesCallbacks.firePackagesNotAvailable(),
        ["PromotionsAvailable"] = (_, p) => Instance.PromotionsCallbacks.firePromotionsAvailable(p),
        ["PromotionsNotAvailable"] = (_, _) => Instance.PromotionsCallbacks.firePromotionsNotAvailable(),
        ["PromotionAmountBought"] = (_, p) => Instance.PromotionsCallbacks.firePromotionAmountBought(p),
        // Tiered events
        ["TieredEventsAvailable"] = (_, _) => Instance.TieredEventsCallbacks.fireTieredEventsAvailable(),
        ["TieredEventsNotAvailable"] = (_, _) => Instance.TieredEventsCallbacks.fireTieredEventsNotAvailable(),
        ["TieredEventUpdated"] = (_, p) => Instance.TieredEventsCallbacks.fireTieredEventUpdated(p),
        ["TieredEventProgressOpen"] = (_, _) => Instance.TieredEventsCallbacks.fireTieredEventProgressOpen(),
        ["TieredEventProgressClosed"] = (_, _) => Instance.TieredEventsCallbacks.fireTieredEventProgressClosed(),
        ["TieredEventsError"] = (_, p) => Instance.TieredEventsCallbacks.fireTieredEventsError(p),
        // Asset bundles and localisation
        ["AssetBundlesAvailable"] = (_, p) => Instance.AssetBundlesCallbacks.fireAssetBundlesAvailable(p),
        ["AssetBundlesNotAvailable"] = (_, _) => Instance.AssetBundlesCallbacks.fireAssetBundlesNotAvailable(),
        ["LocalizationAvailable"] = (_, p) => Instance.LocalizationCallbacks.fireLocalizationAvailable(p),
        ["LocalizationNotAvailable"] = (_, _) => Instance.LocalizationCallbacks.fireLocalizationNotAvailable(),
        ["LocalizationError"] = (_, p) => Instance.LocalizationCallbacks.fireLocalizationError(p),
        // The implementation itself
        ["PermissionResponse"] = (_, p) => Instance.firePermissionResponse(p),
    };

    /// <summary>The names of every message the facade receives.</summary>
    public static IReadOnlyCollection<string> ReceiverNames => Receivers.Keys;

    /// <summary>
    /// Reached by two paths: the table entry of the same name, and InvokeAgeGateStatus, which
    /// builds the status text from the saved preferences. Keeping both on this method lets
    /// subscribers get a re-reported answer just as they get a native one. The second path can be
    /// delayed: InvokeLater("InvokeAgeGateStatus", 0.5f) makes OnFrame count down 0.5 s of game
    /// time and then call it, outside the try block of Receive.
    /// </summary>
    public void AgeGateStatus(string status) => Instance.AgeGateCallbacks.fireAgeGateStatus(status);

    /// <summary>
    /// The answer travels as text, not as a bool, and goes on unchanged. InvokePrivacyPolicyStatus
    /// passes the literal "true" here, so code that reads the status has to accept that spelling as
    /// well as whatever the native side sends. Like the age gate, it can run from the frame's
    /// delayed calls as well as from a message.
    /// </summary>
    public void PrivacyPolicyStatus(string sAccepted) => Instance.PrivacyPolicyCallbacks.firePrivacyPolicyStatus(sAccepted);

    /// <summary>Only a response of the type "notificationreward" (any case, trimmed) goes on, as a push-notification reward.</summary>
    public void OnResponseReceived(string response)
    {
        // The first read is only for the type, since the text can be a response of another kind
        // that has none of the reward's fields. A parse failure is not handled here: it goes up to
        // the caller, and when that is Receive, the message is logged as unreadable and dropped
        // while the messages after it are still delivered.
        var envelope = JsonHelper.getObjectFromJson<CindralResponse>(response);
        // A missing type counts as "" and ends here. The type is lower-cased and trimmed before
        // the comparison, so " NotificationReward " matches, and the literal on the right must
        // itself stay in lower case or nothing would match. Other types are left without a log
        // line, and Receive still returns true for them, as the receiver did run.
        if ((envelope.type ?? "").ToLowerInvariant().Trim() != "notificationreward") return;
        // The same text is read a second time, now as the full reward record, because the envelope
        // was only needed for its type. What goes on is the parsed object, where the table's other
        // delegates hand over raw text or nothing. fireOnRewardEvent passes it to the
        // advertisement callbacks of this facade's own world.
        fireOnRewardEvent(JsonHelper.getObjectFromJson<PushNotificationRewardResponse>(response));
    }
}
