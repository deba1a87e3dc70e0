using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Core.Localization;
using Game.Core.Singletons;
using Game.Progression;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Race.Leaderboards;
using Game.Sdk;
using Game.Services.Ads;
using Game.Services.Notifications;
using Game.Progression.Tutorials;

namespace Game.Core.Launch;

/// <summary>
/// The launch scene's boot routine: creates file access, starts the publisher SDK and waits for the
/// player's privacy answer, then creates the process-wide services one per frame and releases the
/// launch sequence.
/// </summary>
public sealed class KZSingletonCreator : Component
{
    public bool hasClickedPrivacyPolicy;

    /// <summary>The scene's SDK facade.</summary>
    public Cindral? cindral;

    private CindralImplementationBase? sdk;
    private bool checkPrivacy;

    /// <summary>The services the routine creates, one per frame, in this order.</summary>
    public static readonly IReadOnlyList<(string Name, Action Init)> Services = new (string, Action)[]
    {
        (nameof(LeaderboardController), LeaderboardController.Init),
        (nameof(LocalNotifications), LocalNotifications.Init),
        (nameof(Tutorial), Tutorial.Init),
        (nameof(GameController), GameController.Init),
        (nameof(InputController), InputController.Init),
        (nameof(DailyChallengeController), DailyChallengeController.Init),
        (nameof(Game.Services.Push.PushRewardGranter), Game.Services.Push.PushRewardGranter.Init),
    };

    protected override void OnDestroyed() => Unsubscribe();

    protected override IEnumerator? OnSceneStart()
    {
        if (GameController.debugMessagesActive) Log.Info(string.Format("[SINGLETON START] Time in seconds since startup = {0}", Time.RealtimeSinceStartup));
        yield return RoutineUtil.WaitForSeconds(0.1f);

        IOUtil.Init();
        QPLocalization.Init();
        yield return null;

        var facade = cindral ?? Cindral.FindMonoInstance();
        checkPrivacy = facade?.checkPrivacyPolicyAndroid == true;
        sdk = Cindral.Instance;
        sdk.AdvertisementCallbacks.OnAdsInitialized += OnAdsInitialized;
        sdk.AgeGateCallbacks.OnAgeGateStatus += OnAgeGateStatus;
        if (checkPrivacy) sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += OnUpdatedPrivacyPolicyStatus;
        if (facade == null) Log.Error("KZSingletonCreator::OnSceneStart no SDK facade in the scene");
        else facade.Initialize(null);
        yield return RoutineUtil.WaitForSeconds(0.05f);

        while (checkPrivacy && !hasClickedPrivacyPolicy) yield return null;
        yield return null;

        foreach (var (_, init) in Services)
        {
            init();
            yield return null;
        }

        if (GameController.debugMessagesActive) Log.Info(string.Format("[SINGLETON END] Time in seconds since startup = {0}", Time.RealtimeSinceStartup));
        SplashScreenShower.IsWaitingToLoadNewScene = false;
    }

    /// <summary>Forwards the SDK's ads-initialised event to the ads service.</summary>
    public void OnAdsInitialized() => VostrelAds.Instance.OnAdsInitialized();

    /// <summary>Any answer releases the boot's wait.</summary>
    public void OnUpdatedPrivacyPolicyStatus(bool accepted)
    {
        if (GameController.debugMessagesActive) Log.Info("Has accepted privacy policy : " + (accepted ? "True" : "False"));
        hasClickedPrivacyPolicy = true;
    }

    /// <summary>
    /// A passed age gate that starts the SDK without asking the privacy question (an age under 16) ends the
    /// wait too: no privacy answer will come, and the boot would wait for ever.
    /// </summary>
    public void OnAgeGateStatus(bool passed, string? age, bool checkPrivacyPolicy)
    {
        if (passed && !(checkPrivacyPolicy && Cindral.CheckPrivacyPolicy)) hasClickedPrivacyPolicy = true;
    }

    private void Unsubscribe()
    {
        if (sdk == null) return;
        sdk.AdvertisementCallbacks.OnAdsInitialized -= OnAdsInitialized;
        sdk.AgeGateCallbacks.OnAgeGateStatus -= OnAgeGateStatus;
        if (checkPrivacy) sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus -= OnUpdatedPrivacyPolicyStatus;
        sdk = null;
    }
}
