using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Launch;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Cooldowns;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Race.DailyChallenge;
using Game.Services.Wallet;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>
/// The one place where rewards of every kind are written into the player's save. A reward call grants at
/// once, saves locally and queues the granted items for the reward screens (the playback half, in
/// RewardManager.Playback.cs). One manager per scene with screens; callers reach it through the static entry
/// points.
/// </summary>
public sealed partial class RewardManager : SingleSceneSingleton<RewardManager>
{
    public const string AdKeyMainMenu = "ad_watchToEarn_MainMenu";
    public const string AdKeySelection = "ad_watchToEarn_Selection";
    public const string AdRowMainMenu = "advertisement_watchvideo";
    public const string AdRowSelection = "advertisement_watchvideo_selection";
    public const string SpecialOfferLocation = "special offer";
    public const int SpecialOfferDiamonds = 25;
    public const int EventCoinCollectDiamonds = 100;

    /// <summary>The wallet reason of rewarded ads.</summary>
    public const string ReasonRewardAds = "Reward Ads";

    // Set in the scene. In the menu the screens are built after the menu is up: each look-up builds them first if
    // they are not built yet (see BuildScreensLater).
    public SceneObject? backgroundPanel { get { EnsureScreens(); return field; } set; }
    public List<QPEffectsGroupPlayer?> backgroundInEffects { get { EnsureScreens(); return field; } set; } = new();
    public List<QPEffectsGroupPlayer?> backgroundOutEffects { get { EnsureScreens(); return field; } set; } = new();
    public DailyBonusViewController? dailyBonusViewController { get { EnsureScreens(); return field; } set; }
    public PrizeWheelViewController? prizeWheelViewController { get { EnsureScreens(); return field; } set; }
    public LevelUpViewController? levelUpViewController { get { EnsureScreens(); return field; } set; }
    public DailyChallengeRewardViewController? dailyChallengeViewController { get { EnsureScreens(); return field; } set; }
    public PackRewardViewController? packRewardViewController { get { EnsureScreens(); return field; } set; }
    public FreeRewardViewController? freeRewardViewController { get { EnsureScreens(); return field; } set; }
    public SimpleChestRewardViewController? chestRewardViewController { get { EnsureScreens(); return field; } set; }
    public RewardViewController? rewardViewController { get { EnsureScreens(); return field; } set; }
    public QPNavigationController? MainNavigationController { get { EnsureScreens(); return field; } set; }
    public QPNavigationController? rewardNavigationController { get { EnsureScreens(); return field; } set; }

    /// <summary>Where won gold and diamonds fly while the scene shows no top bar (the balances' corner).</summary>
    public Transform? goldFlightTarget { get { EnsureScreens(); return field; } set; }
    public Transform? diamondFlightTarget { get { EnsureScreens(); return field; } set; }

    /// <summary>The screens still to build, or null once they are (or were built with the scene).</summary>
    [NotCopied] private LaterBuild? screensToBuild;

    /// <summary>Builds the screens from <paramref name="stages"/> after the scene has started and the menu is up, a stage a frame.</summary>
    public void BuildScreensLater(IEnumerator stages) => screensToBuild = new LaterBuild(stages);

    /// <summary>True while screens wait to be built.</summary>
    public bool ScreensPending => screensToBuild is { IsDone: false };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void EnsureScreens()
    {
        if (screensToBuild != null) BuildScreensNow();
    }

    private void BuildScreensNow()
    {
        screensToBuild!.Finish();
        if (screensToBuild.IsDone) screensToBuild = null;
    }

    protected override IEnumerator? OnSceneStart() => screensToBuild?.OverFrames();

    // Run-time state.
    public readonly Queue<PrizeOption> PrizewheelRewardedIndexes = new();
    public string LastPrizeWheelIdentifer = "";
    public bool LastPrizeWheelWasSpinAgainSpinner;
    private int lastDepth;
    private string lastLocation = "";

    /// <summary>The other prizes of the last daily-bonus grant, shown (not granted again) by the daily-bonus screen's continue.</summary>
    public string LastDailyBonusOtherPrizes { get; private set; } = "";

    /// <summary>Set while a level-up reward run is issuing its reward calls, so that those calls do not start another.</summary>
    private bool givingLevelUpRewards;

    public static Game.Data.Sheet.ParsedDataSheet? DataSheet => GameController.DataSheet;
    public static PlayerData PlayerData => GameController.PlayerData;

    public int LastDepth => lastDepth;
    public string LastLocation => lastLocation;

    // ---- Static entry points (callers reach the scene's manager through these) ----

    /// <summary>Builds the source's own bundle and grants it; see <see cref="RewardBySource"/>.</summary>
    public static void Reward(RewardSource source, string location, string param = "", string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false)
    {
        if (Instance is { } manager) manager.RewardBySource(source, location, param, callbackParam, callback, depth, useNextButton);
        else Log.Error($"RewardManager: no reward manager in the scene; reward from {source} at {location} not granted");
    }

    public static void Reward(RewardSource source, DataReward data, string location, string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false)
    {
        if (Instance is { } manager) manager.RewardBundle(source, data, location, callbackParam, callback, depth, useNextButton);
        else Log.Error($"RewardManager: no reward manager in the scene; reward from {source} at {location} not granted");
    }

    // ---- Source entry point ----

    public void RewardBySource(RewardSource source, string location, string param = "", string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false)
    {
        UseNextButton = useNextButton;
        var sheet = GameController.DataSheet;
        if (sheet == null)
        {
            Log.Error("RewardManager: no data sheet; reward from " + source + " not granted");
            return;
        }
        if (param == AdKeyMainMenu || param == AdKeySelection)
        {
            var row = sheet.Rewards.GetById(param == AdKeyMainMenu ? AdRowMainMenu : AdRowSelection);
            if (row == null) return;
            RewardBundle(source, Copy(row.rewardData), location, callbackParam, callback, depth, useNextButton);
            return;
        }
        DataReward? bundle;
        switch (source)
        {
            case RewardSource.DailyBonus:
                bundle = DataSheetManager.DailyBonusModel.GetDailyBonus(PlayerData.DailyLogins.DailyLoginCount);
                LastDailyBonusOtherPrizes = bundle.otherPrizes;
                break;
            case RewardSource.PrizeWheel:
            case RewardSource.SpinAgainPrizeWheel:
                Log.Info("PrizeWheel is showing!");
                bundle = null;
                PrizeOption option = default;
                if (sheet.PrizeWheel.GetById(param) is { options.Count: >= 8 })
                {
                    option = new PrizeOption(param, sheet.PrizeWheel.GetRandomPrizeIndex(param));
                    bundle = sheet.PrizeWheel.GetReward(option);
                }
                if (bundle == null || !bundle.IsValidReward())
                {
                    Log.Error("Unable to retrieve prizewheel reward!");
                    return;
                }
                LastPrizeWheelWasSpinAgainSpinner = source == RewardSource.SpinAgainPrizeWheel;
                PrizewheelRewardedIndexes.Enqueue(option);
                break;
            case RewardSource.DailyChallenge:
            case RewardSource.FreeReward:
            case RewardSource.SpecialOffer:
            case RewardSource.EventCoinCollect:
                bundle = new DataReward { otherPrizes = param ?? "" };
                break;
            case RewardSource.LevelMileStoneReached:
                bundle = MilestoneBundle();
                break;
            default:
                return;
        }
        RewardBundle(source, bundle, location, callbackParam, callback, depth, useNextButton);
    }

    private static DataReward Copy(DataReward r) =>
        new(r.diamondAmount, r.goldAmount, r.xpAmount, r.scoreAmount, r.coinDoublerAmount, r.shieldAmount, r.superHeroAmount, r.otherPrizes);

    /// <summary>The rewards of the milestones from the previous milestone up to the current one, and the leagues unlocked at this level.</summary>
    private static DataReward MilestoneBundle()
    {
        var experience = PlayerData.Experience;
        int current = experience.CurrentMilestone;
        int previous = experience.MilestonesPaidFrom >= 0 ? experience.MilestonesPaidFrom : experience.PreviousMilestone;
        if (KZConstants.IS_DEVELOPMENT_BUILD) previous = Math.Max(previous, current - 3);
        var records = new List<RewardDataRecord>();
        var levels = GameController.DataSheet!.UserLevels;
        for (int m = previous; m < current; m++)
        {
            var (level, milestone) = PlayerExperienceModel.MilestoneToLevelAndMilestone(m);
            if (levels.GetRewardsForLevel(level, milestone) is { } record) records.Add(record);
        }
        var bundle = new DataReward(records);
        bundle.otherPrizes = bundle.otherPrizes.TrimEnd(',');
        if (DataSheetManager.Exists) DailyChallengeModel.AddLeaguesUnlockedForPlayerLevel(bundle);
        return bundle;
    }

    // ---- Bundle entry point ----

    public void RewardBundle(RewardSource source, DataReward? data, string location, string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false)
    {
        if (data == null || !data.IsValidReward())
        {
            callback?.Invoke();
            return;
        }
        // A top-level reward made while screens are pending is granted now; only its screens wait for the queue.
        bool deferShowing = depth == 0 && showRewardCaches.Count > 0;
        // The one-bundle list is kept for the next grant; a nested grant (a wheel among the prizes) takes another.
        var list = spareBundleLists.TryPop(out var spare) ? spare : new List<DataReward?>(1);
        list.Add(data);
        try
        {
            RewardList(source, list, location, callbackParam, callback, depth, useNextButton, deferShowing);
        }
        finally
        {
            list.Clear();
            spareBundleLists.Push(list);
        }
    }

    private readonly Stack<List<DataReward?>> spareBundleLists = new([new List<DataReward?>(1)]);

    // ---- Log lines made ahead ----

    // The grant's log lines of the rewards a race's finish can bring (the achievements'), made as the manager is
    // created, so that such a grant builds no text; any other grant makes its lines as it logs them.
    private readonly List<(RewardSource source, string location, string line)> calledLines = new();
    private readonly Dictionary<int, string> diamondLines = new();

    private static string CalledLine(RewardSource source, string location) =>
        string.Format("RewardManager:Reward (private) called. source: {0}, location: {1}", source, location);

    private static string DiamondLine(int amount) => "reward.diamondAmount = " + amount;

    private string CalledLineOf(RewardSource source, string location)
    {
        foreach (var made in calledLines)
            if (made.source == source && made.location == location) return made.line;
        return CalledLine(source, location);
    }

    private string DiamondLineOf(int amount) => diamondLines.TryGetValue(amount, out var line) ? line : DiamondLine(amount);

    protected override void OnCreated()
    {
        base.OnCreated();
        PrepareAchievementLines();
    }

    /// <summary>The lines of an achievement's grant, in the menu or in a race, for every achievement of the sheet.</summary>
    private void PrepareAchievementLines()
    {
        foreach (var location in (ReadOnlySpan<string>)[PlayerAchievementModel.LocationMenu, PlayerAchievementModel.LocationIngame])
            calledLines.Add((RewardSource.Achievement, location, CalledLine(RewardSource.Achievement, location)));
        // A scene built before the sheet has loaded makes these lines when it logs them.
        if (DataSheetManager.Instance?.AchievementModelInternal is not { } achievements) return;
        foreach (var record in achievements.Records)
            if (record.rewardData is { } reward) diamondLines.TryAdd(reward.diamonds, DiamondLine(reward.diamonds));
    }

    // ---- List entry point ----

    private void RewardList(RewardSource source, List<DataReward?> list, string location, string callbackParam, Action? callback, int depth, bool useNextButton, bool deferShowing)
    {
        Log.Info(CalledLineOf(source, location));
        UseNextButton = useNextButton;
        var outerGroup = collectingGroup;
        if (deferShowing && collectingGroup == null) collectingGroup = new List<PendingEntry>();
        try
        {
            if (source == RewardSource.IAP)
            {
                if (list.Count > 0 && list[0] is { } first)
                {
                    AddRewardToCache(source, first.CreateRewardCollection(), callbackParam, callback, depth);
                    if (collectingGroup == null) PlayAllRewards();
                }
                PlayerData.Currencies.RaiseUpdateCurrencyEventManually();
                return;
            }

            int xpBefore = PlayerData.Experience.data.experience;
            int levelBefore = PlayerData.Experience.PlayerLevel;
            var currencies = PlayerData.Currencies;
            int goldBefore = currencies.Gold, diamondsBefore = currencies.Diamonds;
            int heldGoldBefore = heldGold, heldDiamondsBefore = heldDiamonds;
            GivePlayerRewardsInternal(source, list, location, depth);
            // What this grant added itself (a nested wheel holds its own share until its own screen).
            int grantGold = Math.Max(0, currencies.Gold - goldBefore - (heldGold - heldGoldBefore));
            int grantDiamonds = Math.Max(0, currencies.Diamonds - diamondsBefore - (heldDiamonds - heldDiamondsBefore));
            RefreshDisplays();
            // Written off the frame (an achievement's reward comes with a race's finish).
            Game.Data.Manager.DataManager.QueuePlayerDataSave(PlayerData);
            RefreshDisplays();

            if (source == RewardSource.Achievement)
            {
                callback?.Invoke();
                return;
            }

            var items = new List<SingleReward>();
            foreach (var bundle in list)
                if (bundle != null) items.AddRange(bundle.CreateRewardCollection());
            HoldUntilShown(items, grantGold, grantDiamonds);
            AddRewardToCache(source, items, callbackParam, callback, depth);

            // Only a grant that added experience and crossed a level pays the level-up rewards, once.
            if (!givingLevelUpRewards && PlayerData.Experience.data.experience > xpBefore && PlayerData.Experience.PlayerLevel > levelBefore)
                GiveLevelUpRewards();

            if (depth == 0 && collectingGroup == null) PlayAllRewards();

            if (source == RewardSource.Purchase)
                GameController.SaveOnlinePlayerData(success => { if (success) PlayerData.Currencies.RaiseUpdateCurrencyEventManually(); });
        }
        finally
        {
            if (deferShowing && outerGroup == null && collectingGroup != null)
            {
                var group = collectingGroup;
                collectingGroup = null;
                QueueDeferredGroup(group, source, location);
            }
        }
    }

    private void GiveLevelUpRewards()
    {
        givingLevelUpRewards = true;
        try
        {
            var experience = PlayerData.Experience;
            // A milestone bundle with experience may cross a further level: pay it after this run, not inside it.
            for (int guard = 0; guard < 64; guard++)
            {
                int level = experience.PlayerLevel;
                experience.GiveLevelUpRewards();
                if (experience.PlayerLevel <= level) break;
            }
        }
        finally { givingLevelUpRewards = false; }
    }

    private void RefreshDisplays()
    {
        PlayerData.Currencies.RaiseUpdateCurrencyEventManually();
        PlayerData.Experience.RaiseUpdateUserLevelEventManually();
    }

    /// <summary>Grants the list once more with the depth and location of the last grant (the generic screen's doubling).</summary>
    public void GivePlayerRewardsDoubled(RewardSource source, List<DataReward?> list)
    {
        var currencies = PlayerData.Currencies;
        int goldBefore = currencies.Gold, diamondsBefore = currencies.Diamonds;
        GivePlayerRewardsInternal(source, list, lastLocation, lastDepth);
        // The doubled part is collected with the item on view.
        HoldWithEntryOnView(currencies.Gold - goldBefore, currencies.Diamonds - diamondsBefore);
        RefreshDisplays();
        GameController.SaveLocalPlayerData();
        RefreshDisplays();
    }

    private static bool SplitsOtherPrizes(RewardSource source) =>
        source is RewardSource.LevelUp or RewardSource.DailyChallenge or RewardSource.Chest or RewardSource.LevelMileStoneReached;

    private void GivePlayerRewardsInternal(RewardSource source, List<DataReward?> list, string location, int depth)
    {
        lastDepth = depth;
        lastLocation = location;
        if (source == RewardSource.Achievement) PlayerData.Achievements.completedNewAchievement = true;

        long diamonds = 0, gold = 0, xp = 0, coinDoublers = 0, shields = 0, superHeroes = 0;
        // Made for the first other prize only: most grants have none.
        List<DataReward>? otherPrizes = null;
        foreach (var bundle in list)
        {
            if (bundle == null) continue;
            Log.Info(DiamondLineOf(bundle.diamondAmount));
            diamonds += bundle.diamondAmount;
            gold += bundle.goldAmount;
            xp += bundle.xpAmount;
            coinDoublers += bundle.coinDoublerAmount;
            shields += bundle.shieldAmount;
            superHeroes += bundle.superHeroAmount;
            if (string.IsNullOrEmpty(bundle.otherPrizes)) continue;
            if (SplitsOtherPrizes(source))
            {
                foreach (var part in bundle.otherPrizes.Replace(" ", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                    (otherPrizes ??= new()).Add(new DataReward { otherPrizes = part });
            }
            else (otherPrizes ??= new()).Add(bundle);
        }

        string reason = VostrelWalletUtil.GetRewardReasonString(source, location);
        bool trackEarned = source is not (RewardSource.IAP or RewardSource.Purchase);
        var currencies = PlayerData.Currencies;
        if (diamonds != 0)
        {
            int amount = source == RewardSource.EventCoinCollect ? EventCoinCollectDiamonds
                : location == SpecialOfferLocation ? SpecialOfferDiamonds
                : Clamp(diamonds);
            if (source == RewardSource.Video) reason = string.Format("{0} - {1}x Free Diamonds - {2}", ReasonRewardAds, amount, location);
            if (!currencies.AddDiamonds(amount, reason, location, "", true, false, trackEarned, false))
                Log.Error($"RewardManager: {amount} diamonds from {source} could not be added");
        }
        if (gold != 0)
        {
            int amount = Clamp(gold);
            if (source == RewardSource.CoinDoublerResultsScreen) reason = string.Format("{0} - Coin Doubler - {1}", ReasonRewardAds, location);
            else if (source == RewardSource.Video) reason = string.Format("{0} - {1}x Free Gold - {2}", ReasonRewardAds, amount, location);
            if (!currencies.AddGold(amount, reason, location, "", true, false, trackEarned, false))
                Log.Error($"RewardManager: {amount} gold from {source} could not be added");
        }
        if (xp != 0) PlayerData.Experience.AddExperience(Clamp(xp), false, true);
        var powerups = PlayerData.Powerups;
        if (superHeroes != 0) powerups.AddPowerupCount(RewardTypes.SuperHero, Clamp(superHeroes), reason, location, true, false);
        if (shields != 0) powerups.AddPowerupCount(RewardTypes.Shield, Clamp(shields), reason, location, true, false);
        if (coinDoublers != 0) powerups.AddPowerupCount(RewardTypes.CoinDoubler, Clamp(coinDoublers), reason, location, true, false);

        if (otherPrizes != null) GiveOtherPrizes(source, otherPrizes, reason, location, depth);
        VostrelWalletUtil.SendWalletEvent(reason, true);
    }

    private void GiveOtherPrizes(RewardSource source, List<DataReward> otherPrizes, string reason, string location, int depth)
    {
        var sheet = GameController.DataSheet!;
        foreach (var prize in otherPrizes)
        {
            string id = prize.otherPrizes;
            switch (prize.GetOtherPrizeType())
            {
                case RewardTypes.Character:
                    GiveItem(source, id, false, sheet.Characters.TryGetCharacter(id, out _), reason, location);
                    break;
                case RewardTypes.Ride:
                    GiveItem(source, id, true, sheet.Rides.TryGetRide(id, out _), reason, location);
                    break;
                case RewardTypes.PrizeWheel:
                    AwardPrizeWheelDelayed(source, id, depth);
                    break;
            }
        }
    }

    /// <summary>Unlocks a character or ride the sheet knows (a free reward also selects it); warns about an unknown id.</summary>
    private static void GiveItem(RewardSource source, string id, bool ride, bool known, string reason, string location)
    {
        if (!known)
        {
            Log.Warning("Unable to find " + (ride ? "ride" : "character") + " with id: " + id);
            return;
        }
        if (ride) PlayerData.RideUnlocks.UnlockRide(id, reason, location);
        else PlayerData.CharacterUnlocks.UnlockCharacter(id, reason, location);
        if (source != RewardSource.FreeReward) return;
        (ride ? PlayerData.RideSkinSelections : PlayerData.CharacterSkinSelections).SelectSkin(id);
        GameController.Instance?.RaiseSkinReloadEvent();
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A wheel named among the other prizes: drawn and granted now, its screen one level deeper.</summary>
    private void AwardPrizeWheelDelayed(RewardSource source, string wheelIdentifier, int depth)
    {
        var wheelSource = source == RewardSource.SpinAgainPrizeWheel ? RewardSource.SpinAgainPrizeWheel : RewardSource.PrizeWheel;
        string location = QPSceneManager.IsActiveScene(KZConstants.C_SCENE_MAINMENU) ? "Menu" : "Ingame";
        RewardBySource(wheelSource, location, wheelIdentifier, "", null, depth + 1, false);
    }

    /// <summary>A ride or character gift that came with a push notification, granted once the game is ready.</summary>
    public void RewardPushNotification(string rideIdentifier) => StartRoutine(RewardPushNotificationRoutine(rideIdentifier));

    private IEnumerator RewardPushNotificationRoutine(string rideIdentifier)
    {
        while (QPSceneManager.IsActiveScene(KZConstants.C_SCENE_LAUNCHSCENE)) yield return null;
        while (SplashScreenShower.DidStartFromSplashscreensScene && !SplashScreenShower.IsDoneWithSplashScreens) yield return null;
        yield return RoutineUtil.WaitForSecondsRealtime(2f);
        RewardBySource(RewardSource.FreeReward, "Push Notification", rideIdentifier, "", null, 0, false);
    }
}
