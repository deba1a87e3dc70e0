/*
 * Checks how named messages sent to the SDK facade turn into C# events on its callbacks objects.
 * One table pairs a message with a payload, the field that holds the callbacks object and the
 * event to expect; a theory plays its rows, and a coverage test compares the table with
 * Cindral.ReceiverNames. The other tests pin filtering, unknown names, failing subscribers, frame
 * order and repeated subscription. Messages enter by two routes: Messages.Send holds them until
 * Host.Step, while Facade.Receive raises the event before it returns, so a check after Send needs
 * a step first.
 */
using System.Linq.Expressions;
using System.Reflection;
using Engine.Platform;
using Game.Sdk;

namespace Game.Tests.Sdk;

public class ReceiverTests
{
    /// <summary>
    /// Used both as a whole payload and spliced into rows such as UserDataError as the value of an
    /// "error" key, so it has to stay one complete JSON object.
    /// </summary>
    private const string Error = "{\"id\":19,\"name\":\"ConfigServerError\",\"message\":\"Error retrieving config\"}";

    /// <summary>Every message the facade receives: a valid payload, the callbacks object and the event it must raise.</summary>
    public static TheoryData<string, string, string, string> Messages => new()
    {
        { "InitializationCompleted", "ok", "InitializationCallbacks", "OnInitializationCompleted" },
        { "UserIdChangeRequest", "u2", "InitializationCallbacks", "OnUserIdChangeRequest" },
        { "UserIdChangeCompleted", "", "InitializationCallbacks", "OnUserIdChangeCompleted" },
        { "GameVersionStatus", "forced", "InitializationCallbacks", "OnGameVersionStatus" },
        { "AdsInitialized", "", "AdvertisementCallbacks", "OnAdsInitialized" },
        { "AdStart", "rewardVideo", "AdvertisementCallbacks", "OnAdStarted" },
        { "AdFinished", "{\"type\":\"rewardVideo\",\"reason\":\"close\"}", "AdvertisementCallbacks", "OnAdFinished" },
        { "AdAvailable", "banner", "AdvertisementCallbacks", "OnAdAvailable" },
        { "AdNotAvailable", "interstitial", "AdvertisementCallbacks", "OnAdNotAvailable" },
        { "OpenParentalGate", "", "AdvertisementCallbacks", "OnOpenParentalGate" },
        { "OnResponseReceived", "{\"type\":\"NotificationReward \",\"action\":\"reward\",\"data\":{\"eventData\":{\"currencyName\":\"Gold\",\"currencyId\":1,\"reward\":50}}}", "AdvertisementCallbacks", "OnReward" },
        { "ConfigUpdated", "", "ConfigCallbacks", "OnConfigUpdated" },
        { "ConfigError", Error, "ConfigCallbacks", "OnConfigError" },
        { "FirebaseRemoteConfigUpdated", "", "ConfigCallbacks", "OnFirebaseRemoteConfigUpdated" },
        { "CindralGameDataAvailable", "{}", "GameDataCallbacks", "OnCindralGameDataAvailable" },
        { "CindralGameDataError", Error, "GameDataCallbacks", "OnCindralGameDataError" },
        { "MissionConfigurationAvailable", "{}", "MissionsCallbacks", "OnMissionConfigurationAvailable" },
        { "MissionConfigurationNotAvailable", "", "MissionsCallbacks", "OnMissionConfigurationNotAvailable" },
        { "MissionConfigurationError", Error, "MissionsCallbacks", "OnMissionConfigurationError" },
        { "PlayerDataUpdated", "{\"reason\":\"r\"}", "UserDataCallbacks", "OnPlayerDataUpdated" },
        { "PlayerDataNewUniqueItem", "{\"newUniqueItemJSON\":{\"uniqueItem\":{},\"bundleId\":0,\"gachaId\":0,\"tierId\":0,\"reason\":\"r\"}}", "UserDataCallbacks", "OnPlayerDataNewUniqueItem" },
        { "PlayerDataEmptyGacha", "", "UserDataCallbacks", "OnPlayerDataEmptyGacha" },
        { "GameStateUpdated", "private", "UserDataCallbacks", "OnGameStateUpdated" },
        { "OtherUsersGameStateLoaded", "{\"data\":{\"u\":\"x\"},\"provider\":\"p\"}", "UserDataCallbacks", "OnOtherUsersGameStateDataLoaded" },
        { "MissionDataUpdated", "{\"reason\":\"r\"}", "UserDataCallbacks", "OnMissionDataUpdated" },
        { "UserDataMergeConflict", "{\"localData\":{},\"remoteData\":{}}", "UserDataCallbacks", "OnUserDataMergeConflict" },
        { "UserDataMergeSuccessful", "{}", "UserDataCallbacks", "OnUserDataMergeSuccessful" },
        { "UserDataMergeFailed", "{\"mergeType\":\"local\"}", "UserDataCallbacks", "OnUserDataMergeFailed" },
        { "UserDataHandleMerge", "merge", "UserDataCallbacks", "OnUserDataHandleMerge" },
        { "UserDataSyncError", "", "UserDataCallbacks", "OnUserDataSyncError" },
        { "UserDataLockError", "", "UserDataCallbacks", "OnUserDataLockError" },
        { "UserDataError", "{\"error\":" + Error + "}", "UserDataCallbacks", "OnUserDataError" },
        { "UserDataAvailable", "{}", "UserDataCallbacks", "OnUserDataAvailable" },
        { "SplashScreenOpen", "", "SplashScreenCallbacks", "OnSplashScreenOpen" },
        { "SplashScreenAvailable", "send_to_pack", "SplashScreenCallbacks", "OnSplashScreenAvailable" },
        { "SplashScreenNotAvailable", "", "SplashScreenCallbacks", "OnSplashScreenNotAvailable" },
        { "SplashScreenClosed", "", "SplashScreenCallbacks", "OnSplashScreenClosed" },
        { "SplashScreenOpenShop", "", "SplashScreenCallbacks", "OnSplashScreenOpenShop" },
        { "SplashScreenData", "{\"pack\":3}", "SplashScreenCallbacks", "OnSplashScreenData" },
        { "SplashScreenError", Error, "SplashScreenCallbacks", "OnSplashScreenError" },
        { "DailyBonusOpen", "", "DailyBonusCallbacks", "OnDailyBonusOpen" },
        { "DailyBonusAvailable", "web", "DailyBonusCallbacks", "OnDailyBonusAvailable" },
        { "DailyBonusNotAvailable", "", "DailyBonusCallbacks", "OnDailyBonusNotAvailable" },
        { "DailyBonusClosed", "", "DailyBonusCallbacks", "OnDailyBonusClosed" },
        { "DailyBonusReward", "[1,2]", "DailyBonusCallbacks", "OnDailyBonusReward" },
        { "DailyBonusError", Error, "DailyBonusCallbacks", "OnDailyBonusError" },
        { "DeepLinkReceived", "{\"url\":\"kz://x\"}", "DeepLinkCallbacks", "OnDeepLinkReceived" },
        { "RewardTokenReceived", "{\"token\":\"t\",\"reward\":[],\"rewardType\":\"gift\"}", "DeepLinkCallbacks", "OnRewardTokenReceived" },
        { "RewardTokenClaimed", "{\"reward\":[]}", "DeepLinkCallbacks", "OnRewardTokenClaimed" },
        { "RewardTokenClaimFailed", "{\"error\":" + Error + "}", "DeepLinkCallbacks", "OnRewardTokenClaimFailed" },
        { "ImageLoadSuccess", "{\"localPath\":\"/tmp/a.png\",\"imageContext\":{\"id\":\"1\"}}", "ImageLoadingCallbacks", "OnImageLoadSuccess" },
        { "ImageLoadFailed", "{\"imageContext\":{},\"errorCode\":{}}", "ImageLoadingCallbacks", "OnImageLoadFailed" },
        { "ImagePreloadingCompleted", "", "ImageLoadingCallbacks", "OnImagePreloadingCompleted" },
        { "ServerTimeRequestSuccess", "1700000000000", "ServerTimeCallbacks", "OnServerTimeRequestSuccess" },
        { "ServerTimeRequestFailed", Error, "ServerTimeCallbacks", "OnServerTimeRequestFailed" },
        { "LoginSuccessful", "{\"resetData\":false,\"isGuest\":true}", "SocialLoginCallbacks", "OnLoginSuccessful" },
        { "LoginFailed", Error, "SocialLoginCallbacks", "OnLoginFailed" },
        { "RequestLogin", "", "SocialLoginCallbacks", "OnRequestLogin" },
        { "LogoutSuccessful", "", "SocialLoginCallbacks", "OnLogoutSuccessful" },
        { "LogoutFailed", Error, "SocialLoginCallbacks", "OnLogoutFailed" },
        { "AuthenticationError", Error, "SocialLoginCallbacks", "OnAuthenticationError" },
        { "AgeGateStatus", "{\"passed\":false,\"age\":\"0-12\",\"checkPrivacyPolicy\":false}", "AgeGateCallbacks", "OnAgeGateStatus" },
        { "PrivacyPolicyStatus", "false", "PrivacyPolicyCallbacks", "OnPrivacyPolicyStatus" },
        { "PackagesAvailable", "[]", "PackagesCallbacks", "OnPackagesAvailable" },
        { "PackagesNotAvailable", "", "PackagesCallbacks", "OnPackagesNotAvailable" },
        { "PromotionsAvailable", "[]", "PromotionsCallbacks", "OnPromotionsAvailable" },
        { "PromotionsNotAvailable", "", "PromotionsCallbacks", "OnPromotionsNotAvailable" },
        { "PromotionAmountBought", "{\"promotionId\":4,\"amountPurchased\":1,\"maxAmountReached\":false}", "PromotionsCallbacks", "OnPromotionAmountBought" },
        { "TieredEventsAvailable", "", "TieredEventsCallbacks", "OnTieredEventsAvailable" },
        { "TieredEventsNotAvailable", "", "TieredEventsCallbacks", "OnTieredEventsNotAvailable" },
        { "TieredEventUpdated", "{\"tieredEventId\":2,\"completed\":true}", "TieredEventsCallbacks", "OnTieredEventUpdated" },
        { "TieredEventProgressOpen", "", "TieredEventsCallbacks", "OnTieredEventProgressOpen" },
        { "TieredEventProgressClosed", "", "TieredEventsCallbacks", "OnTieredEventProgressClosed" },
        { "TieredEventsError", Error, "TieredEventsCallbacks", "OnTieredEventsError" },
        { "AssetBundlesAvailable", "[]", "AssetBundlesCallbacks", "OnAssetBundlesAvailable" },
        { "AssetBundlesNotAvailable", "", "AssetBundlesCallbacks", "OnAssetBundlesNotAvailable" },
        { "LocalizationAvailable", "{\"locale\":\"de\",\"isDefaultLocale\":false}", "LocalizationCallbacks", "OnLocalizationAvailable" },
        { "LocalizationNotAvailable", "", "LocalizationCallbacks", "OnLocalizationNotAvailable" },
        { "LocalizationError", Error, "LocalizationCallbacks", "OnLocalizationError" },
        { "PermissionResponse", "{\"permission\":\"camera\",\"granted\":false}", "", "OnPermissionResponse" },
    };

    /// <summary>Subscribes a counting handler of whatever signature the event has; returns the count and the unsubscribe.</summary>
    private static (Func<int> Count, Action Unsubscribe) Count(object target, string eventName)
    {
        // GetEvent finds public events by exact name. A wrong name in the table stops here with
        // the type and event spelled out, instead of showing up later as a count that stays at
        // zero.
        var ev = target.GetType().GetEvent(eventName) ?? throw new InvalidOperationException(target.GetType().Name + " has no " + eventName);
        // A one-element array gives the compiled handler and the returned reader the same cell to
        // work on. A plain int put into Expression.Constant would be copied by value and could not
        // be incremented.
        var counter = new int[1];
        var invoke = ev.EventHandlerType!.GetMethod("Invoke")!;
        // Makes one lambda parameter for each parameter of the event's delegate, so the handler
        // fits a plain Action as well as an event with several arguments. The body ignores their
        // values.
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        // Builds counter[0]++ as an expression tree. ArrayAccess is needed here because ArrayIndex
        // yields a node that can only be read, not assigned.
        var increment = Expression.PostIncrementAssign(Expression.ArrayAccess(Expression.Constant(counter), Expression.Constant(0)));
        // The void block drops the integer that the post-increment yields, to match events that
        // return nothing. Passing the event's own delegate type makes Compile return exactly the
        // type that AddEventHandler accepts.
        var handler = Expression.Lambda(ev.EventHandlerType, Expression.Block(typeof(void), increment), parameters).Compile();
        ev.AddEventHandler(target, handler);
        // The count is read from the array at each call, so one function serves for checks before
        // and after a step. Removal is given the same delegate instance that was added.
        return (() => counter[0], () => ev.RemoveEventHandler(target, handler));
    }

    /// <summary>
    /// Turns the table's third column into the object to subscribe on. An empty name picks the SDK
    /// object itself, for events declared there such as OnPermissionResponse; any other name is
    /// read by reflection and must be a public field of CindralImplementationBase.
    /// </summary>
    private static object CallbacksObject(CindralImplementationBase sdk, string field) =>
        field.Length == 0 ? sdk : typeof(CindralImplementationBase).GetField(field)!.GetValue(sdk)!;

    /// <summary>
    /// Runs once per table row. For AdStart it subscribes to OnAdStarted on AdvertisementCallbacks,
    /// sends "rewardVideo", and expects a count of 0 straight after the send and 1 after a single
    /// step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void EachMessageRaisesItsEventOnItsCallbacksObjectOnALaterFrame(string message, string payload, string callbacks, string eventName)
    {
        using var sdk = new SdkHost();
        // The handler has to be in place before the step that delivers the message, as an event
        // raised without subscribers leaves nothing to count.
        var (count, _) = Count(CallbacksObject(sdk.Sdk, callbacks), eventName);
        sdk.Sdk.Messages.Send(message, payload);
        // Zero here shows that Send only queues. If the event were raised inside Send, subscribers
        // would run in the middle of the sender's own call.
        Assert.Equal(0, count());
        sdk.Host.Step();
        // Exactly one, so a receiver that raises its event twice fails just as one that raises
        // nothing.
        Assert.Equal(1, count());
        // A raised event is not enough: the row's payload must also get through without a
        // complaint in the log. The comparison depends on LogLevel values rising with severity.
        Assert.DoesNotContain(sdk.Host.Log, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Guards the table itself. The theory above can only test rows that exist, so a receiver added
    /// without a row would go unnoticed but for this test.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryReceiverAndEveryCallbacksObject()
    {
        var tested = Messages.Select(row => (string)row[0]).ToHashSet();
        // A fixed count, so adding or removing a receiver means changing this number as well as
        // the table. The next check runs one way only, from receivers to rows; a row without a
        // receiver fails in the theory, where its event is not raised.
        Assert.Equal(80, Cindral.ReceiverNames.Count);
        Assert.DoesNotContain(Cindral.ReceiverNames, n => !tested.Contains(n));

        // Fields are picked by the name of their type, not by their own name, so a callbacks field
        // with an unexpected name is still collected and then caught by the last check.
        var callbacksFields = typeof(CindralImplementationBase).GetFields().Where(f => f.FieldType.Name.EndsWith("Callbacks", StringComparison.Ordinal)).Select(f => f.Name).ToList();
        Assert.Equal(20, callbacksFields.Count);
        // Field and type must share one name, for example a field AgeGateCallbacks of type
        // AgeGateCallbacks. The table and CallbacksObject address these objects by field name.
        Assert.All(callbacksFields, f => Assert.Equal(f, typeof(CindralImplementationBase).GetField(f)!.FieldType.Name));
    }

    /// <summary>
    /// The receiver compares the response type without regard to letter case or the trailing space,
    /// so the first two rows raise OnReward and "reward" does not. The payload holds nothing but
    /// the type, so missing action and data do not stop the event.
    /// </summary>
    [Theory]
    [InlineData("NotificationReward ", 1)]
    [InlineData("notificationreward", 1)]
    [InlineData("reward", 0)]
    public void OnlyANotificationRewardResponseIsPassedOn(string type, int raised)
    {
        using var sdk = new SdkHost();
        var (count, _) = Count(sdk.Sdk.AdvertisementCallbacks, "OnReward");
        // True is expected in all three rows, including the one that raises nothing: the result
        // says that a receiver took the message, not that an event followed. Receive works at
        // once, so no step is needed before the count.
        Assert.True(sdk.Facade.Receive("OnResponseReceived", "{\"type\":\"" + type + "\"}"));
        Assert.Equal(raised, count());
    }

    [Fact]
    public void AMessageWithoutAReceiverIsDroppedWithAWarning()
    {
        using var sdk = new SdkHost();
        // False is the answer for a name with no receiver, and nothing is thrown. The warning has
        // to contain the name, or the log would not tell which message was lost.
        Assert.False(sdk.Facade.Receive("NoSuchMessage", "x"));
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchMessage"));
    }

    [Fact]
    public void AFailingSubscriberEndsOnlyItsOwnMessage()
    {
        using var sdk = new SdkHost();
        int later = 0;
        // This subscriber stands for game code that rejects an ad type by throwing; the counter on
        // the next event shows whether delivery went on afterwards.
        sdk.Sdk.AdvertisementCallbacks.OnAdAvailable += _ => throw new ArgumentException("no such ad type");
        sdk.Sdk.AdvertisementCallbacks.OnAdNotAvailable += _ => later++;
        sdk.Sdk.Messages.Send("AdAvailable", "unknown");
        // Both messages are queued before the one step, so they are handled in the same frame and
        // in sending order. The exception from the first must not keep the second from its
        // subscriber.
        sdk.Sdk.Messages.Send("AdNotAvailable", "rewardVideo");
        sdk.Host.Step();
        Assert.Equal(1, later);
        // The exception does not reach the caller of Step. It ends up in the log at Exception
        // level, together with the name of the message that failed.
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Exception && e.Message.Contains("AdAvailable"));
    }

    /// <summary>
    /// An accepted privacy policy makes the SDK call init while the first step is delivering
    /// messages. The answer to init is queued during that step and waits for the next one, so a
    /// chain of answers takes one frame per link.
    /// </summary>
    [Fact]
    public void AnswersToAnswersArriveAFrameLater()
    {
        using var sdk = new SdkHost();
        int initialised = 0;
        sdk.Sdk.InitializationCallbacks.OnInitializationCompleted += () => initialised++;
        sdk.Sdk.Messages.Send("PrivacyPolicyStatus", "true");
        sdk.Host.Step();
        // Seeing init among the calls proves that the first step got that far. Without it, the
        // zero below could just mean that init had not been called yet.
        Assert.Contains("init", sdk.Methods);
        Assert.Equal(0, initialised);
        sdk.Host.Step();
        Assert.Equal(1, initialised);
    }

    [Fact]
    public void OneHandlerSubscribedTwiceRunsTwiceUntilOnceRemoved()
    {
        using var sdk = new SdkHost();
        int runs = 0;
        // A named local function matters here: each conversion to a delegate compares equal to the
        // others, so -= finds a match. Two separate lambdas would not be equal and nothing would
        // be removed.
        void Handler() => runs++;
        sdk.Sdk.ConfigCallbacks.OnConfigUpdated += Handler;
        sdk.Sdk.ConfigCallbacks.OnConfigUpdated += Handler;
        // A null payload is accepted for a message whose event carries no data.
        sdk.Facade.Receive("ConfigUpdated", null);
        Assert.Equal(2, runs);
        sdk.Sdk.ConfigCallbacks.OnConfigUpdated -= Handler;
        sdk.Facade.Receive("ConfigUpdated", null);
        // The first message ran the handler twice; after one removal the second runs it once,
        // giving 2 + 1 = 3. Removing takes off one subscription, not both.
        Assert.Equal(3, runs);
    }
}
