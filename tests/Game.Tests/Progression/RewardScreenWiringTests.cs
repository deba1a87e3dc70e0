/*
 * Checks the reward screens inside a fully booted menu, where they meet the banner ad, the
 * screen-name log, the pack highlight, the top bar and the daily challenge. The first class boots
 * a plain host and plays rewards through the shared RewardManager. The second boots over a backend
 * fixture whose clock can be moved, submits runs on one day and reads the rank screens on the
 * next. Both do their setup in the constructor and restore static flags in Dispose, because those
 * flags would otherwise carry over into later tests.
 */
using Backend;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Sdk;
using Game.Services.Ads;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Progression;

/// <summary>
/// The reward screens in the booted menu, with what they use of the rest of the game: the banner ad and the
/// analytics screen names, the pack highlight, the store's pack art, the top bar's counters and the daily
/// challenge's rank.
/// </summary>
public sealed class RewardScreenWiringTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory gets
    /// its own host. The field is set before the constructor body runs, which lets that body use
    /// the game's player data.
    /// </summary>
    private readonly GameTestHost host = new();

    public RewardScreenWiringTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
    }

    public void Dispose()
    {
        // The flag is static and one test turns it on, so it is switched off here whichever test
        // ran.
        GameController.debugMessagesActive = false;
        host.Dispose();
    }

    /// <summary>
    /// Looked up on each use, since the instance belongs to the booted menu of the current case.
    /// </summary>
    private static RewardManager Manager => RewardManager.Instance!;

    /// <summary>
    /// Each row gives the source, the kind of item to queue, the name expected in the log and
    /// whether the banner must go. Only the generic popup, used for the video source, leaves the
    /// banner up.
    /// </summary>
    public static TheoryData<RewardSource, string, string, bool> Screens => new()
    {
        { RewardSource.Video, "gold", "Reward Popup", false },
        { RewardSource.Chest, "gold", "Chest Reward", true },
        { RewardSource.FreeReward, "ride", "Free Reward", true },
        { RewardSource.DailyBonus, "", "Daily Bonus", true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachScreenReportsItsNameHidesTheBannerWhenDedicatedAndKeepsThePackHighlightOffWhileItShows(
        RewardSource source, string itemType, string screenName, bool hidesBanner)
    {
        // The screen name is checked through a debug message in the log, so these messages are
        // turned on before a reward is played.
        GameController.debugMessagesActive = true;
        var cell = new SceneObject("PackCell");
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(cell.Transform, false);
        // A bare object stands in for a store cell's glow; its active flag shows whether
        // highlighting is on or off.
        cell.AddComponent<PackHighlightEffect>().objectHighlightEffect = glow;
        PackHighlightEffect.SetHighlightEffect(true);
        var ads = VostrelAds.Instance;
        var device = Cindral.Instance.DesktopNative!;
        ads.ShowBanner(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER);
        // The banner has to be visible first, or the check that a screen hides it would pass
        // without anything having happened.
        Assert.True(host.StepUntil(() => device.State.bannerShown, 60), "the banner did not show");
        Assert.True(glow.ActiveSelf);

        var items = itemType switch
        {
            "gold" => new List<SingleReward> { new("gold", "40"), new("diamond", "2") },
            "ride" => new List<SingleReward> { new("ride", "RI_Tube_Skin01") },
            _ => new List<SingleReward>(),
        };
        string line = "Setting screen to : " + screenName;
        Manager.AddRewardToCache(source, items, "", null, 0);
        Manager.PlayAllRewards();
        Assert.True(host.StepUntil(() => host.Log.Any(e => e.Message == line), 600), "no screen name " + screenName);
        host.Step(2);
        // Two frames later the line must still be there just once, so a screen that reports its
        // name repeatedly fails.
        Assert.Single(host.Log, e => e.Message == line);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(!hidesBanner, ads.IsShowingBanner);
        // The ads service and the device keep their own banner state, and both have to agree.
        Assert.Equal(!hidesBanner, device.State.bannerShown);

        // Only the generic popup is played to its end, to see the highlight return. Its two items,
        // gold and diamonds, need one press each, hence the two rounds of the loop.
        if (source != RewardSource.Video) return;
        var screen = Manager.rewardViewController!;
        for (int i = 0; i < 2; i++)
        {
            Assert.True(host.StepUntil(() => !screen.IsShowingRewardAnimation && !screen.IsInTransition, 600));
            screen.OnOkButtonClick();
        }
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward playback did not end");
        host.Step(2);
        Assert.True(glow.ActiveSelf);
    }

    [Fact]
    public void APackRewardShowsTheStoresThumbnailOfThePack()
    {
        var pack = GameController.DataSheet!.IAPPacks.GetById(5)!;
        var thumbnail = PackIcons.GetInstance().GetSpriteThumbByPack(pack);
        Assert.NotNull(thumbnail);
        // Sent with the video source so that the pack appears on the generic reward screen, whose
        // icon is compared, and not on the dedicated pack screen.
        Manager.AddRewardToCache(RewardSource.Video, new List<SingleReward> { new("pack", "PACK_5") }, "", null, 0);
        Manager.PlayAllRewards();
        var screen = Manager.rewardViewController!;
        Assert.True(host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 600));
        var icon = screen.rewardPanelOne.imageReward!;
        Assert.Same(thumbnail, icon.image!.Sprite);
        Assert.True(icon.image.Object.ActiveSelf);
        // GetSprite expects the bare id. "5" finds the thumbnail, while the reward's own "PACK_5"
        // gives null, so the prefix must be removed before the lookup.
        Assert.Same(thumbnail, RewardManager.GetSprite(SpriteSize.Small, RewardTypes.Pack, "5"));
        Assert.Null(RewardManager.GetSprite(SpriteSize.Small, RewardTypes.Pack, "PACK_5"));
    }

    [Fact]
    public void TheDailyBonusFliesItsCoinsAndGemsToTheTopBarsCounters()
    {
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        // Set before the bonus is requested and matched by the lookup of day 3 below, so the
        // screen and the expected amounts describe the same day.
        GameController.PlayerData.DailyLogins.dailyLoginData.dailyLoginCount = 3;
        Manager.RewardBySource(RewardSource.DailyBonus, "Menu");
        var bonus = DataSheetManager.DailyBonusModel.GetDailyBonus(3);
        var daily = Manager.dailyBonusViewController!;
        Assert.True(host.StepUntil(() => daily.Object.ActiveInHierarchy && daily.activeGridCells.Count == 6 && !daily.IsAnimating, 900));
        daily.OnContinueClick();
        Assert.True(host.StepUntil(() => SceneObject.FindAllOfType<RewardCoinFlight>().Length > 0, 300), "no coins flew");
        // Lets flights that begin a frame or so after the first one appear before the targets are
        // collected.
        host.Step(2);
        var targets = SceneObject.FindAllOfType<RewardCoinFlight>().Select(f => f.Target).ToList();
        var expected = new List<Transform?>();
        if (bonus.goldAmount > 0) expected.Add(bar.textGoldAmount!.Transform);
        if (bonus.diamondAmount > 0) expected.Add(bar.textDiamondAmount!.Transform);
        // If day 3 held neither gold nor diamonds, the comparison below would have nothing to
        // prove, so that case fails here.
        Assert.NotEmpty(expected);
        // Several coins may fly to one counter, so repeated targets are reduced to one. Gold must
        // come before diamonds, as in the expected list.
        Assert.Equal(expected, targets.Distinct());
    }
}

/// <summary>The daily challenge's rank rewards over the stand-in backend: the reward screen shows the rank that was paid.</summary>
public sealed class DailyChallengeRankRewardTests : IDisposable
{
    private readonly BackendFixture f = new();

    public DailyChallengeRankRewardTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        // Replaces the source of ghost data with one that answers at once with a fixed straight
        // run, so a score can be submitted without racing.
        DailyChallengeController.Instance!.RaceGhostData = callback => callback(GhostText.StraightRun(800f, 90f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
    }

    public void Dispose()
    {
        // Connectivity is a static flag, so it is set back to online for whatever test runs next.
        AppInfo.IsOnline = true;
        f.Dispose();
    }

    [Fact]
    public void TheNextDaysRewardScreenShowsTheRankOfYesterdaysRun()
    {
        var c = DailyChallengeController.Instance!;
        // Null means that neither callback has answered yet. The wait ends on success or failure,
        // and the second half of the assertion tells them apart.
        bool? ok = null;
        c.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true, "the daily challenge did not start");
        // Called between starting the mode and submitting the score, so that the run belongs to a
        // race that was started.
        c.SetStartedRaceIdentifier();
        bool? accepted = null;
        c.SubmitLeaderboardScore(5000f, -1f, a => accepted = a);
        Assert.True(f.host.StepUntil(() => accepted != null, 600) && accepted == true, "the run was not taken");

        // Ranks are paid for a finished day. Moving the clock forward one day and then resetting
        // the challenge makes yesterday's run due.
        f.now = f.now.AddDays(1);
        c.ResetDailyChallenge();
        var screen = RewardManager.Instance!.dailyChallengeViewController!;
        // Both conditions are needed: a positive LastRank shows that a rank has arrived, and the
        // active screen shows that it is on display.
        Assert.True(f.host.StepUntil(() => c.LastRank > 0 && screen.Object.ActiveInHierarchy, 600), "no rank reward was shown");
        Assert.Equal("YOUR RANK: " + c.LastRank, screen.yourRankText!.Value);
    }

    /// <summary>
    /// Yesterday's runs, one per league ("Bronze 99999": the league and its score; three built-in opponents race
    /// each league), are paid the next day with one reward screen per league, each showing the rank it pays, in
    /// the order paid. With no rank paid, a daily-challenge prize shows no rank line.
    /// </summary>
    [Theory]
    [InlineData("Bronze 99999", "YOUR RANK: 1")]
    [InlineData("Bronze 99999, Gold 1", "YOUR RANK: 1 | YOUR RANK: 4")]
    [InlineData("Bronze 1, Silver 99999", "YOUR RANK: 4 | YOUR RANK: 1")]
    [InlineData("", "no rank line")]
    public void EachRankRewardScreenShowsTheRankItPays(string runs, string expected)
    {
        var c = DailyChallengeController.Instance!;
        bool? ok = null;
        c.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true, "the daily challenge did not start");
        int paid = 0;
        // The empty case yields no runs because empty entries are removed, so paid stays 0 and the
        // branch without a rank is taken.
        foreach (var run in runs.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = run.Split(' ');
            var league = Enum.Parse<DailyChallengeLeague>(parts[0]);
            // Sent straight to the backend instead of through the controller, so one player can
            // have runs in several leagues on the same day.
            var submitted = f.Call(DailyChallengeProtocol.SubmitScore(new DailyChallengeLeaderboardScoreRequest
            {
                GuestUserId = GameController.PlayerData.CindralUserId, LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(league),
                Score = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), CharacterId = "CH_Surfer_Skin01", RideId = "RI_Tube_Skin01", PlayerLevel = 9,
                JSONGhostData = Game.Race.Ghosts.SerializedGhostData.ToJson(GhostText.StraightRun(800f, 90f, "RI_Tube_Skin01", "CH_Surfer_Skin01")), DayIdentifier = f.Today,
            }))!;
            Assert.True(string.IsNullOrEmpty(submitted.Error), submitted.Error);
            paid++;
        }

        var manager = RewardManager.Instance!;
        var screen = manager.dailyChallengeViewController!;
        if (paid > 0)
        {
            // The day's board seen once (which enters its built-in opponents), then the next day.
            Assert.True(DailyChallengeProtocol.Succeeded(f.Call(DailyChallengeProtocol.List(GameController.PlayerData.CindralUserId, DailyChallengeLeague.Bronze, f.Today))));
            f.now = f.now.AddDays(1);
            c.ResetDailyChallenge();
            Assert.True(f.host.StepUntil(() => RewardManager.IsShowingRewards, 600), "no rank was paid");
        }
        else RewardManager.Reward(RewardSource.DailyChallenge, GameController.DataSheet!.DailyChallengeRewards.GetRewardByRankAndLeague(1, DailyChallengeLeague.Bronze), "DailyChallenge");

        // Every reward screen is closed as it comes up (level-ups and milestones among them); the rank screens are read.
        var seen = new List<string>();
        // True only when the screen is active, on top and its navigation is at rest. A press sent
        // before that could be refused or reach a screen that is on its way out.
        static bool Up(Game.UIKit.QPGUI.QPViewController? v) => v != null && v.Object.ActiveInHierarchy && v.NavigationController is { IsInTransition: false } nav && nav.TopViewController == v;
        // The condition does the work as well as the waiting: each frame it closes at most one
        // screen that is up, then reports whether the playback has ended.
        bool done = f.host.StepUntil(() =>
        {
            if (Up(screen))
            {
                // The text is read in the same step that closes the screen, so each rank screen is
                // recorded once and in the order shown.
                seen.Add(screen.yourRankText!.Object.ActiveInHierarchy ? screen.yourRankText.Value : "no rank line");
                screen.OnContinueClick();
            }
            else if (Up(manager.levelUpViewController)) manager.levelUpViewController!.OnContinueClick();
            else if (Up(manager.rewardViewController) && !manager.rewardViewController!.IsShowingRewardAnimation) manager.rewardViewController.OnOkButtonClick();
            return !RewardManager.IsShowingRewards;
        }, 3600);
        Assert.True(done, "the reward screens did not end: " + string.Join(" | ", seen));
        // Three opponents race in each league, so a score of 99999 takes rank 1 and a score of 1
        // ends behind all three at rank 4. "Bronze 99999, Gold 1" therefore reads 1, then 4.
        Assert.Equal(expected, string.Join(" | ", seen));
    }
}
