using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Singletons;
using Game.Data.Rewards;
using Game.Screens.Race.Powerups;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>The playback half: the queue of screen entries, the reward screens per source, and the reward icons.</summary>
public sealed partial class RewardManager
{
    public enum PlayingRewardState { Idle = 0, Showing = 1, Hiding = 2 }

    /// <summary>One queued screen entry; a daily-challenge entry holds the rank it was paid for (0: none known).</summary>
    public readonly record struct ShowRewardCache(RewardSource source, List<SingleReward> rewards, string callbackParam, int depth, int rank = 0);

    private readonly record struct PendingEntry(ShowRewardCache cache, Action? callback);

    public readonly List<ShowRewardCache> showRewardCaches = new();
    public readonly Dictionary<string, Action> doneShowingRewardCallbacks = new(StringComparer.Ordinal);
    public PlayingRewardState playingRewardState { get; private set; } = PlayingRewardState.Idle;
    private Routine? waitingForHideFinishedRoutine;

    /// <summary>Grants whose screens wait for the queue to empty, in the order they were granted.</summary>
    private readonly Queue<List<PendingEntry>> deferredGroups = new();
    private Routine? deferredRoutine;

    /// <summary>Where the entries of a deferred grant are gathered while it runs (its nested wheels included).</summary>
    private List<PendingEntry>? collectingGroup;

    /// <summary>The reward icons loaded so far, per size; they live as long as the world and are never emptied.</summary>
    private sealed class SpriteCaches
    {
        public readonly Dictionary<string, Sprite> large = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> small = new(StringComparer.Ordinal);
    }

    /// <summary>The gold and diamonds of each queued entry that its screens have not shown yet, by the entry's item list.</summary>
    private readonly Dictionary<List<SingleReward>, (int gold, int diamonds)> unshown = new(ReferenceEqualityComparer.Instance);
    private int heldGold, heldDiamonds;
    private ShowRewardCache? entryOnView;

    /// <summary>
    /// Gold granted whose reward screens have not been left yet: the balance counters show the balance without it
    /// until the player collects it (leaves its screens), and then count up to it.
    /// </summary>
    public int HeldGold => heldGold;

    /// <summary>Diamonds granted and not yet collected from their reward screens (see <see cref="HeldGold"/>).</summary>
    public int HeldDiamonds => heldDiamonds;

    /// <summary>The balances as the reward screens have shown them so far, for the world's balance counters.</summary>
    public static (int gold, int diamonds) ShownBalances(int gold, int diamonds) =>
        Instance is { } manager ? (gold - manager.heldGold, diamonds - manager.heldDiamonds) : (gold, diamonds);

    private void HoldUntilShown(List<SingleReward> items, int gold, int diamonds)
    {
        if (gold <= 0 && diamonds <= 0) return;
        unshown[items] = (gold, diamonds);
        heldGold += gold;
        heldDiamonds += diamonds;
        PlayerData.Currencies.RaiseUpdateCurrencyEventManually();
    }

    /// <summary>More gold and diamonds for the entry on view (its item doubled): they are collected with it.</summary>
    private void HoldWithEntryOnView(int gold, int diamonds)
    {
        if (entryOnView is not { } cache || (gold <= 0 && diamonds <= 0)) return;
        var held = unshown.TryGetValue(cache.rewards, out var h) ? h : (gold: 0, diamonds: 0);
        unshown[cache.rewards] = (held.gold + Math.Max(0, gold), held.diamonds + Math.Max(0, diamonds));
        heldGold += Math.Max(0, gold);
        heldDiamonds += Math.Max(0, diamonds);
        PlayerData.Currencies.RaiseUpdateCurrencyEventManually();
    }

    /// <summary>The entry's screens have been left: the counters take its gold and diamonds in, counting up.</summary>
    private void ShowHeld(ShowRewardCache cache)
    {
        if (!unshown.Remove(cache.rewards, out var held)) return;
        heldGold -= held.gold;
        heldDiamonds -= held.diamonds;
        collecting = true;
        try { PlayerData.Currencies.RaiseUpdateCurrencyEventManually(); }
        finally { collecting = false; }
    }

    private bool collecting;

    /// <summary>True while the balance counters hear of gold and diamonds just collected from reward screens: they count up to them.</summary>
    public static bool IsCollecting => Instance is { collecting: true };

    /// <summary>Raised as the playback takes each entry for display (for the screens' tests and tools).</summary>
    public event Action<ShowRewardCache>? EntryShowing;

    public bool RewardScreenIsShowing => playingRewardState != PlayingRewardState.Idle;

    /// <summary>True while a reward screen shows or a granted reward still waits to be shown.</summary>
    public static bool IsShowingRewards => Instance is { } m && (m.RewardScreenIsShowing || m.deferredGroups.Count > 0);

    public bool UseNextButton
    {
        get => rewardViewController?.UseNextButton ?? false;
        set { if (rewardViewController != null) rewardViewController.UseNextButton = value; }
    }

    public void AddRewardToCache(RewardSource source, List<SingleReward> rewards, string callbackParam, Action? callback, int depth)
    {
        int rank = source == RewardSource.DailyChallenge ? RewardScreenServices.Of(this).LastDailyChallengeRank : 0;
        var entry = new PendingEntry(new ShowRewardCache(source, rewards, callbackParam ?? "", depth, rank), callback);
        if (collectingGroup != null)
        {
            collectingGroup.Add(entry);
            return;
        }
        Enqueue(entry);
    }

    private void Enqueue(PendingEntry entry)
    {
        var cache = entry.cache;
        if (entry.callback != null && !string.IsNullOrEmpty(cache.callbackParam))
        {
            doneShowingRewardCallbacks[cache.callbackParam] = doneShowingRewardCallbacks.TryGetValue(cache.callbackParam, out var held)
                ? held + entry.callback
                : entry.callback;
        }
        // Stable insertion by depth: after every entry of the same or a smaller depth.
        int at = showRewardCaches.Count;
        while (at > 0 && showRewardCaches[at - 1].depth > cache.depth) at--;
        showRewardCaches.Insert(at, cache);
    }

    private void QueueDeferredGroup(List<PendingEntry> group, RewardSource source, string location)
    {
        if (group.Count == 0) return;
        Log.Info($"RewardManager:WaitForOtherRewardCompletion - Waiting for {showRewardCaches.Count} other rewards to finish before showing reward from {source} at {location}");
        deferredGroups.Enqueue(group);
        deferredRoutine ??= StartRoutine(DeferredGroupsRoutine());
    }

    private IEnumerator DeferredGroupsRoutine()
    {
        while (deferredGroups.Count > 0)
        {
            while (showRewardCaches.Count > 0) yield return null;
            Log.Info("RewardManager:WaitForOtherRewardCompletion - Finished waiting");
            var group = deferredGroups.Dequeue();
            foreach (var entry in group) Enqueue(entry);
            PlayAllRewards();
        }
        deferredRoutine = null;
    }

    public void PlayAllRewards()
    {
        switch (playingRewardState)
        {
            case PlayingRewardState.Showing:
                Log.Info("RewardManager:PlayAllRewards - a playback is still showing");
                return;
            case PlayingRewardState.Hiding:
                StopRoutine(waitingForHideFinishedRoutine);
                waitingForHideFinishedRoutine = StartRoutine(WaitForHideFinishedRoutine());
                return;
            default:
                playingRewardState = PlayingRewardState.Showing;
                StartRoutine(PlayAllRewardsRoutine());
                Log.Info("Reward is given here");
                return;
        }
    }

    private IEnumerator WaitForHideFinishedRoutine()
    {
        Log.Info($"RewardManager:WaitForHideFinishedRoutine - Waiting for state {playingRewardState} to become {PlayingRewardState.Hiding}");
        while (playingRewardState == PlayingRewardState.Hiding) yield return null;
        Log.Info("RewardManager:WaitForHideFinishedRoutine - Done Waiting");
        waitingForHideFinishedRoutine = null;
        PlayAllRewards();
    }

    private IEnumerator PlayAllRewardsRoutine()
    {
        Log.Info("RewardManager:PlayAllRewardsRoutine Started!");
        RewardScreenServices.Of(this).SetPackHighlight(false);
        yield return null;

        if (MainNavigationController != null && rewardNavigationController != null)
        {
            if (MainNavigationController.IsInTransition)
                Log.Warning("RewardManager:PlayAllRewardsRoutine wants to push rewardNavigationController, but the main nav is still transitioning so it may not push right! top view = "
                    + (MainNavigationController.TopViewController?.Name ?? "NULL"));
            MainNavigationController.PushNavigationController(rewardNavigationController, false, false);
        }
        if (backgroundPanel != null && !backgroundPanel.ActiveSelf)
        {
            backgroundPanel.SetActive(true);
            yield return null;
            foreach (var effect in backgroundInEffects) effect?.Play(true);
        }

        while (showRewardCaches.Count > 0)
        {
            var cache = showRewardCaches[0];
            showRewardCaches.RemoveAt(0);
            string first = cache.rewards.Count > 0 ? cache.rewards[0].rewardType + ":" + cache.rewards[0].rewardValue : ":";
            Log.Info($"RewardManager:PlayAllRewardsRoutine - Starting ShowRewardsRoutine from {cache.source}\ncache.rewards[0] = {first} ");
            EntryShowing?.Invoke(cache);
            entryOnView = cache;
            // The counters take an entry's gold and diamonds in as its screens are left: as the player collects them.
            yield return ShowRewardsRoutine(cache);
            entryOnView = null;
            ShowHeld(cache);
            Log.Info($"RewardManager:PlayAllRewardsRoutine - Completed ShowRewardsRoutine from {cache.source} ");
        }

        playingRewardState = PlayingRewardState.Hiding;
        if (backgroundPanel != null && backgroundPanel.ActiveSelf)
        {
            foreach (var effect in backgroundOutEffects) effect?.Play(true);
            yield return RoutineUtil.WaitForSecondsRealtime(0.5f);
            backgroundPanel.SetActive(false);
        }
        if (rewardNavigationController is { NavigationController: { } parent } nested)
        {
            nested.PopNavigationController(false);
            while (nested.IsAlive && parent.IsAlive && parent.IsInTransition) yield return null;
        }
        playingRewardState = PlayingRewardState.Idle;
        LastPrizeWheelWasSpinAgainSpinner = false;
        LastPrizeWheelIdentifer = "";
        RewardScreenServices.Of(this).SetPackHighlight(true);
        Log.Info("RewardManager:PlayAllRewardsRoutine Finished!");
    }

    private IEnumerator ShowRewardsRoutine(ShowRewardCache cache)
    {
        QPViewController? dedicated = null;
        switch (cache.source)
        {
            case RewardSource.DailyBonus:
                dedicated = dailyBonusViewController;
                break;
            case RewardSource.PrizeWheel:
            case RewardSource.SpinAgainPrizeWheel:
                dedicated = prizeWheelViewController;
                break;
            case RewardSource.LevelUp:
                levelUpViewController?.SetRewards(cache.source, cache.rewards);
                dedicated = levelUpViewController;
                break;
            case RewardSource.DailyChallenge:
                dailyChallengeViewController?.SetRankText(cache.rank);
                dailyChallengeViewController?.SetRewards(cache.source, cache.rewards);
                dedicated = dailyChallengeViewController;
                break;
            case RewardSource.FreeReward:
                if (cache.rewards.Count == 1) freeRewardViewController?.SetReward(cache.rewards[0]);
                else Log.Error("FreeRewardViewController must hold 1 reward! The actual number = " + cache.rewards.Count);
                dedicated = freeRewardViewController;
                break;
            case RewardSource.Chest:
                chestRewardViewController?.SetRewards(cache.rewards);
                dedicated = chestRewardViewController;
                break;
            case RewardSource.IAPPack:
                if (cache.rewards.Count > 0 && cache.rewards[0].rewardValue is { Length: > 5 } value
                    && int.TryParse(value.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int packId)
                    && GameController.DataSheet?.IAPPacks.GetById(packId) is { } pack
                    && packRewardViewController != null)
                {
                    packRewardViewController.SetData(pack);
                    dedicated = packRewardViewController;
                }
                break;
        }

        if (dedicated != null) yield return ShowScreen(dedicated, true);

        bool generic = cache.rewards.Count > 0 && cache.source is not (RewardSource.DailyBonus or RewardSource.LevelUp or RewardSource.DailyChallenge
            or RewardSource.FreeReward or RewardSource.Chest or RewardSource.IAPPack);
        if (generic && rewardViewController != null)
        {
            rewardViewController.SetRewards(cache.source, new List<SingleReward>(cache.rewards));
            yield return ShowScreen(rewardViewController, false);
        }
        ShowHeld(cache);

        if (!string.IsNullOrEmpty(cache.callbackParam) && doneShowingRewardCallbacks.Remove(cache.callbackParam, out var callback))
            callback();
    }

    /// <summary>
    /// Pushes one screen onto the reward stack and waits until it has been popped again; a dedicated screen
    /// hides the banner ad first.
    /// </summary>
    private IEnumerator ShowScreen(QPViewController screen, bool dedicated)
    {
        var nav = rewardNavigationController;
        if (nav == null) yield break;
        while (MainNavigationController is { IsInTransition: true }) yield return null;
        if (dedicated) RewardScreenServices.Of(this).HideBanner();
        var push = nav.PushViewController(screen, true);
        if (push != null) yield return push;
        while (nav.IsInTransition) yield return null;
        while (nav.IsAlive && nav.LocalTopViewController == screen) yield return null;
        while (nav.IsAlive && nav.IsInTransition) yield return null;
    }

    // ---- Reward icons ----

    public static Sprite? GetSprite(SpriteSize size, string key, string param)
    {
        var services = GameRoot.Current<RewardScreenServices>();
        if (key == RewardTypes.Pack) return services.PackThumbnail(param);
        if (key is RewardTypes.SuperHero or RewardTypes.Shield or RewardTypes.CoinDoubler) return (key switch { RewardTypes.SuperHero => PowerupType.SuperHero, RewardTypes.Shield => PowerupType.Shield, _ => PowerupType.CoinDoubler }).GetPowerupSprite();
        Dictionary<string, Sprite> cache;
        switch (size)
        {
            case SpriteSize.Small: cache = World.Current.Service<SpriteCaches>().small; break;
            case SpriteSize.Large: cache = World.Current.Service<SpriteCaches>().large; break;
            default:
                Log.Error("Unknown sprite size!");
                return null;
        }
        string cacheKey = key is RewardTypes.Character or RewardTypes.Ride ? key + param : key;
        if (cache.TryGetValue(cacheKey, out var sprite)) return sprite;
        sprite = services.LoadSprite(DataReward.GetRewardIconPathByType(size, key, param));
        if (sprite != null) cache[cacheKey] = sprite;
        return sprite;
    }

    /// <summary>How many icons the two caches hold (for tests of the caching).</summary>
    public static int CachedSpriteCount
    {
        get
        {
            var caches = World.Current.Service<SpriteCaches>();
            return caches.large.Count + caches.small.Count;
        }
    }
}
