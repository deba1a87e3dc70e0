/*
 * Ends races in a booted game and checks what each ending leaves in the save, the log and the
 * analytics events. A test starts a level through its RaceFixture, then ends it with the bot, with
 * a direct OnWinGame or with OnGameOver, and reads the outcome from LevelManager and the save.
 * Balances, counts and log positions are taken before the ending, because the expected values are
 * built on top of them. LevelManager and the save are reached through statics, so each test has
 * its own fixture, disposed when the test is over.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Data.SheetAssets;
using Game.Race.Controller;
using Game.Services.Achievements;

namespace Game.Tests.Race.Racing;

/// <summary>How a race ends in each mode, and what a finish leaves in the save.</summary>
public sealed class RaceEndTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static LevelManager M => RaceFixture.Manager;

    [Fact]
    public void ACampaignFinishByTheBotWritesTheRecordStarsGoldExperienceAndTheNextUnlockIntoTheSave()
    {
        // Achievements this finish completes pay their own rewards: completed beforehand, they stay out of the sums.
        foreach (var id in new[] { AchievementIdentifier.First3StarRace, AchievementIdentifier.World1Complete, AchievementIdentifier.World1AllStars })
            SocialAchievements.SetAchievementProgress(id, 100);
        // The baselines below are read only after this half second, so whatever the achievements
        // above have paid by then is already part of them.
        race.b.Host.StepSeconds(0.5f);
        var save = GameTestHost.Save;
        int gold = save.Currencies.Gold, xp = save.Experience.data.experience;
        int finished = save.PlayerStatistics.timesFinishedNormalRace;
        // Level 2 has to be locked at this point, or finding it unlocked after the relaunch would
        // prove nothing.
        Assert.False(LevelModel.GetRecord(2).unlocked);

        race.StartLevel(1);
        race.AttachBot();
        // The limit of 240 seconds becomes 240 * 60 = 14400 steps. A game over also stops the
        // wait, but then HasWon is false and the test fails here.
        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish level 1");
        race.b.Host.StepSeconds(1f);
        Assert.True(M.finishedNormalGame);
        Assert.True(M.gameHUDViewController!.resultsNormalViewController!.Object.ActiveSelf);
        // The finish reaches the platform's analytics as a level completion, without an error on the way.
        Assert.DoesNotContain(race.b.Log, e => e.Message.Contains("LevelManager.Instance == null"));
        var sent = Game.Sdk.Cindral.Instance.DesktopNative!.Events;
        // Exactly one event may match. The closing quote after Level1 is part of the search, so
        // that Level10 would not count.
        Assert.Single(sent, e => e.name == "levelComplete" && e.parameters!.Contains("\"level\":\"Level1\""));

        var record = LevelModel.GetRecord(1);
        int stars = record.starsEarned;
        // The bot's star count is not fixed in advance, so the rewards below are looked up for the
        // stars it really earned.
        Assert.InRange(stars, 1, 3);
        var collection = M.LastScoreCollection;
        var sheet = GameTestHost.Sheet;
        int starGold = sheet.Rewards.GetTotalGoldRewardForStars(stars, GameMode.Normal);
        int starXp = sheet.Rewards.GetTotalXPRewardForStars(stars, GameMode.Normal);
        float time = M.PlayerFinishTime;

        // A second finish in the same attempt changes nothing.
        M.OnWinGame();
        race.b.Host.StepSeconds(0.5f);

        // The results pay the coins and star gold on Next; a level-up at the end of their flow pays its own gold.
        var results = (Game.Screens.Race.Results.ResultsViewController)M.gameHUDViewController!.resultsNormalViewController!;
        // The condition does work as well as test: on each step it clicks the rankings away if
        // they are showing, since the flow waits there for the player. It is over once the
        // level-up check has been made, which has to come before the gold is measured below.
        Assert.True(race.b.Host.StepUntil(() =>
        {
            if (results.isShowingRankings) results.finishRankings!.OnContinueButtonClicked();
            return results.didCheckLevelUp;
        }, 3600), "the results flow did not end");
        // Neither the coins nor the star gold is paid before Next, so all gold gained up to here
        // belongs to the level-up. With 100 before the race and 150 now, that is 50.
        int levelUpGold = save.Currencies.Gold - gold;
        results.OnNextButtonClick();
        Assert.True(race.b.Host.StepUntil(() => GameTestHost.MenuIsUp || Game.Progression.Rewards.RewardManager.IsShowingRewards, 600));
        // Rewards can follow one another, so each round waits 1.2 seconds and then closes the
        // single and multiple reward screens that are active. The cap of 8 rounds keeps a screen
        // that will not close from hanging the test.
        for (int i = 0; i < 8 && Game.Progression.Rewards.RewardManager.IsShowingRewards; i++)
        {
            race.b.Host.StepSeconds(1.2f);
            foreach (var reward in Engine.Core.SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
            foreach (var reward in Engine.Core.SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
        }

        // The game is started again and the save fetched anew, so the checks below see what was
        // written out, not the objects the race was holding.
        GameTestHost.Relaunch();
        var read = GameTestHost.Save;
        var score = read.LevelScores.GetById(1);
        Assert.True(score.levelFinishedBefore);
        Assert.Equal(stars, score.starsGained);
        Assert.Equal(time, score.fastestTime, 3);
        Assert.Equal(collection.GetTotalScore(), score.highScore);
        Assert.True(read.WorldmapUnlocks.GetById(2).isUnlocked, "the next level was not unlocked");
        // The cast drops the fraction of the score before it is added: 12.9 coins pay 12 gold.
        Assert.Equal(gold + levelUpGold + (int)collection.gameScore + starGold, read.Currencies.Gold);
        Assert.Equal(xp + starXp, read.Experience.data.experience);
        // Only one more, although OnWinGame was called again by hand after the bot's finish.
        Assert.Equal(finished + 1, read.PlayerStatistics.timesFinishedNormalRace);
    }

    /// <summary>
    /// A campaign finish logs its achievements' progress with the world's counts as they are after it (this level
    /// finished, its stars taken), in lines made as the race was set up.
    /// </summary>
    [Fact]
    public void ACampaignFinishLogsTheWorldsAchievementsWithTheCountsAfterIt()
    {
        race.StartLevel(1);
        race.b.Host.StepSeconds(1f);
        int count = LevelModel.GetWorldLevelCount(1);
        // Read before the win, so the expected line below adds one for this level. That holds only
        // while level 1 has not been finished before.
        int finished = LevelModel.GetWorldLevelsFinished(1);
        // Marks the end of the log so far; skipping this many entries leaves only what the finish
        // itself logs.
        int line = race.b.Log.Count;

        M.OnWinGame();

        var logged = race.b.Log.Skip(line).Select(e => e.Message).Where(m => m.StartsWith("SocialAchievement::", StringComparison.Ordinal)).ToList();
        // Numbers are formatted culture-invariantly, so a machine with a decimal comma builds the
        // same text. With no level finished before and 10 in the world, the progress is 1 / 10 *
        // 100 and the line ends in 10.
        string Line(string id, double progress) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"SocialAchievement::SetAchievementProgress: {id}  {progress}");
        var expected = new List<string> { Line("World1Complete", (double)(finished + 1) / count * 100.0) };
        // The other two lines are due only for a full three stars. The list is compared as a
        // whole, so the order in which they are added here matters too.
        if (LevelModel.GetRecord(1).starsEarned == 3)
        {
            expected.Add(Line("First3StarRace", 100));
            expected.Add(Line("World1AllStars", (double)LevelModel.GetStarsForWorld(1) / (3.0 * count) * 100.0));
        }
        Assert.Equal(expected, logged);
    }

    /// <summary>
    /// A three-star finish (ahead of every ghost) reports the world's levels finished, the three-star race and the
    /// world's stars, each logged with its progress, and grants the three-star race's reward with its own lines,
    /// sent under the achievement's wallet reason.
    /// </summary>
    [Fact]
    public void AThreeStarFinishReportsItsAchievementsAndGrantsTheThreeStarReward()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(1f);
        var save = GameTestHost.Save;
        int diamonds = save.Currencies.Diamonds;
        var reward = DataSheetManager.AchievementModel.GetReward(AchievementIdentifier.First3StarRace);
        // A reward without diamonds would let the balance check at the end pass with nothing
        // granted.
        Assert.True(reward.diamondAmount > 0);

        M.OnWinGame();

        var record = LevelModel.GetRecord(2);
        Assert.Equal(3, record.starsEarned);
        int world = record.worldID, count = LevelModel.GetWorldLevelCount(world);
        var lines = race.b.Log.Select(e => e.Message).ToList();
        foreach (var (id, progress) in new[]
        {
            (AchievementIdentifier.World1Complete, (double)LevelModel.GetWorldLevelsFinished(world) / count * 100),
            (AchievementIdentifier.First3StarRace, 100d),
            (AchievementIdentifier.World1AllStars, (double)LevelModel.GetStarsForWorld(world) / (3 * count) * 100),
        })
        {
            // The cast binds before the division, so the progress keeps its fraction: 3 stars of
            // 30 give 10, where whole-number division would give 0.
            Assert.Contains(FormattableString.Invariant($"SocialAchievement::SetAchievementProgress: {id}  {progress}"), lines);
            Assert.Equal(progress, save.Achievements.GetById(id).progress);
        }
        Assert.Contains("RewardManager:Reward (private) called. source: Achievement, location: Ingame", lines);
        Assert.Contains("reward.diamondAmount = " + reward.diamondAmount, lines);
        // The upper bound leaves room for one diamond on top of the achievement's reward.
        Assert.InRange(save.Currencies.Diamonds - diamonds, reward.diamondAmount, reward.diamondAmount + 1);
        Assert.Single(Game.Sdk.Cindral.Instance.DesktopNative!.Events, e => e.name == "updatePlayerData" && e.parameters!.Contains("\"reason\":\"Achievement Unlocked\""));
    }

    [Fact]
    public void AGameOverInTheTimeChallengeEndsOnTheDailyResultsAndPaysTheScore()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(1f);
        int gold = GameTestHost.Save.Currencies.Gold;
        M.scoreManager!.OnItemPickedUp("pickup_coinstack");
        // The mode is switched only once the level is running: it loads as a normal campaign race,
        // and just its ending takes the daily challenge's path.
        GameController.Instance!.GameMode = GameMode.DailyChallenge;
        Assert.True(M.OnGameOver(GameOverReason.TimeUp));
        Assert.Equal(GameState.Finished, M.GameState);
        Assert.False(M.gameHUDViewController!.gameOverViewController!.Object.ActiveSelf);
        // Read without stepping the host in between, so the gold must already be paid when
        // OnGameOver returns.
        Assert.Equal(gold + M.CurrentScore, GameTestHost.Save.Currencies.Gold);
        Assert.False(M.OnGameOver(GameOverReason.HitHead), "a second game over was accepted");
    }

    [Fact]
    public void AGameOverInACampaignRaceShowsTheGameOverScreenAndGrantsNothing()
    {
        race.StartLevel(2);
        race.b.Host.StepSeconds(1f);
        int gold = GameTestHost.Save.Currencies.Gold;
        Assert.True(M.OnGameOver(GameOverReason.HitHead));
        race.b.Host.StepSeconds(1f);
        // A campaign game over leaves the race Paused with its clock stopped, unlike the time
        // challenge above, which goes to Finished.
        Assert.Equal(GameState.Paused, M.GameState);
        Assert.False(M.IsTimerRunning);
        Assert.True(M.gameHUDViewController!.gameOverViewController!.Object.ActiveSelf);
        Assert.False(LevelModel.GetRecord(2).levelFinished);
        Assert.Equal(gold, GameTestHost.Save.Currencies.Gold);
    }
}
