/*
 * Checks the daily-challenge league rules against the data they are derived from. Each test builds
 * a GameTestHost with the sheets loaded, then compares what DailyChallengeModel answers with sheet
 * rows read directly or with literal values. The unlock tests first move the player to a level
 * through SetLevel, because the model's parameterless queries read the current player's level. The
 * host has to exist before any sheet or player access, and disposing it ends the test's game
 * state.
 */
using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Race.DailyChallenge;
using Game.Tests.Data;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The league rules over the built-in league sheets and the rank rewards sheet.</summary>
public class LeagueRuleTests
{
    /// <summary>
    /// Gives the player exactly the experience that the level's row requires. The level is computed
    /// from experience, so the closing assertion also shows that reaching the threshold is enough
    /// to hold the level.
    /// </summary>
    private static void SetLevel(int level)
    {
        var row = GameTestHost.Sheet.UserLevels.userLevels.First(l => l.level == level);
        GameTestHost.Player.Experience.data.experience = row.requiredXp;
        Assert.Equal(level, GameTestHost.Player.Experience.PlayerLevel);
    }

    /// <summary>
    /// The distance and score identifiers are separate enumerations, so each case names the row
    /// expected from both sheets for one league.
    /// </summary>
    [Theory]
    [InlineData(DailyChallengeLeague.Bronze, DailyDistanceChallengeIdentifier.Bronze, DailyScoreChallengeIdentifier.Bronze)]
    [InlineData(DailyChallengeLeague.Silver, DailyDistanceChallengeIdentifier.Silver, DailyScoreChallengeIdentifier.Silver)]
    [InlineData(DailyChallengeLeague.Gold, DailyDistanceChallengeIdentifier.Gold, DailyScoreChallengeIdentifier.Gold)]
    public void EveryRuleOfATimeChallengeReadsTheDistanceRowAndTheBandTheScoreRow(DailyChallengeLeague league, DailyDistanceChallengeIdentifier distanceId, DailyScoreChallengeIdentifier scoreId)
    {
        using var host = new GameTestHost(loadData: true);
        var distance = DataSheetManager.DailyDistanceChallengeModel.GetDataSheetRecord(distanceId);
        var score = DataSheetManager.DailyScoreChallengeModel.GetDataSheetRecord(scoreId);
        // The distance-row comparisons below hold for time challenges, so this pins the configured
        // type first; a change of type fails here instead of in a confusing value mismatch.
        Assert.Equal(DailyChallengeType.TimeChallenge, KZConstants.DAILYCHALLENGE_TYPE);
        Assert.Equal(distance.timerDuration, DailyChallengeModel.GetTimerDuration(league));
        Assert.Equal(distance.experienceWinner, DailyChallengeModel.GetExperienceWinner(league));
        Assert.Equal(distance.experienceLoser, DailyChallengeModel.GetExperienceLoser(league));
        Assert.Equal(distance.targetDistance, DailyChallengeModel.GetTargetValue(league));
        Assert.Equal(distance.trackSegments, DailyChallengeModel.GetTrackSize(league));
        Assert.Equal(distance.unlockLevel, DailyChallengeModel.GetUnlockLevel(league));
        Assert.Equal(score.maxscoredifference, DailyChallengeModel.GetMaxScoreDifference(league));
        // The expected reward is parsed from the same sheet text, and the two are compared field
        // by field.
        var expected = new DataReward(distance.rewardDataWinner!);
        var reward = DailyChallengeModel.GetRewardWinner(league);
        Assert.Equal((expected.goldAmount, expected.diamondAmount, expected.xpAmount, expected.otherPrizes), (reward.goldAmount, reward.diamondAmount, reward.xpAmount, reward.otherPrizes));
        // A caller may change the reward it receives, as AddLeaguesUnlockedForPlayerLevel changes
        // otherPrizes in place, so two calls must not hand out the same object.
        Assert.NotSame(reward, DailyChallengeModel.GetRewardWinner(league));
        Assert.Equal("dailychallenge_league_" + league.ToString().ToLowerInvariant(), DailyChallengeModel.GetLocalizationKey(league));
    }

    /// <summary>
    /// Levels 7 and 8, and 14 and 15, sit on both sides of an unlock. The last column names a
    /// league only at the exact level that opens it: 8 gives "Silver", while 14 still has Silver
    /// unlocked but lists nothing.
    /// </summary>
    [Theory]
    [InlineData(1, DailyChallengeLeague.Bronze, new[] { true, false, false }, "Bronze")]
    [InlineData(7, DailyChallengeLeague.Bronze, new[] { true, false, false }, "")]
    [InlineData(8, DailyChallengeLeague.Silver, new[] { true, true, false }, "Silver")]
    [InlineData(14, DailyChallengeLeague.Silver, new[] { true, true, false }, "")]
    [InlineData(15, DailyChallengeLeague.Gold, new[] { true, true, true }, "Gold")]
    [InlineData(20, DailyChallengeLeague.Gold, new[] { true, true, true }, "")]
    public void LeaguesOpenAtTheirUnlockLevelAndAreListedInThatLevelUpsPrizes(int level, DailyChallengeLeague highest, bool[] unlocked, string opened)
    {
        using var host = new GameTestHost(loadData: true);
        SetLevel(level);
        Assert.Equal(highest, DailyChallengeModel.GetHighestUnlockedLeague(level));
        Assert.Equal(highest, DailyChallengeModel.GetHighestUnlockedLeague());
        // Enum.GetValues returns the leagues in ascending value, which is the order of the flags:
        // Bronze, Silver, Gold.
        Assert.Equal(unlocked, Enum.GetValues<DailyChallengeLeague>().Select(DailyChallengeModel.IsLeagueUnlocked));

        var empty = new DataReward();
        DailyChallengeModel.AddLeaguesUnlockedForPlayerLevel(empty);
        Assert.Equal(opened, empty.otherPrizes);
        var withPack = new DataReward { otherPrizes = "PK_Starter" };
        DailyChallengeModel.AddLeaguesUnlockedForPlayerLevel(withPack);
        // An opened league is appended after a comma, so level 8 gives "PK_Starter,Silver"; with
        // nothing opened the text stays as it was, without a trailing comma.
        Assert.Equal(opened.Length == 0 ? "PK_Starter" : "PK_Starter," + opened, withPack.otherPrizes);
    }

    [Fact]
    public void ALeagueOutsideTheEnumerationIsRefused()
    {
        using var host = new GameTestHost(loadData: true);
        // C# lets any integer be cast to an enum, so the rules themselves have to reject 7; having
        // no name, it is printed as a number in the messages.
        var bad = (DailyChallengeLeague)7;
        Assert.Equal("Missing conversion from DailyChallengeLeague to DailyTimeChallengeIdentifier for 7",
            Assert.Throws<MissingMemberException>(() => DailyChallengeModel.GetTrackSize(bad)).Message);
        // The score row is reached through a conversion of its own, so it needs its own check and
        // names a different identifier type.
        Assert.Equal("Missing conversion from DailyChallengeLeague to DailyScoreChallengeIdentifier for 7",
            Assert.Throws<MissingMemberException>(() => DailyChallengeModel.GetMaxScoreDifference(bad)).Message);
        Assert.Equal("trying to GetLocalizationKey with invalid DailyChallengeLeague 7",
            Assert.Throws<ArgumentException>(() => DailyChallengeModel.GetLocalizationKey(bad)).Message);
    }

    /// <summary>
    /// Ranks are matched to ranges, not to single rows: Bronze rank 4000 still earns 50 gold.
    /// Silver's rank 11 pays no diamonds.
    /// </summary>
    [Theory]
    [InlineData(DailyChallengeLeague.Bronze, 1, 500, 10, 100)]
    [InlineData(DailyChallengeLeague.Bronze, 3, 300, 5, 60)]
    [InlineData(DailyChallengeLeague.Bronze, 10, 150, 2, 40)]
    [InlineData(DailyChallengeLeague.Bronze, 4000, 50, 0, 20)]
    [InlineData(DailyChallengeLeague.Silver, 1, 1000, 20, 200)]
    [InlineData(DailyChallengeLeague.Silver, 11, 100, 0, 40)]
    [InlineData(DailyChallengeLeague.Gold, 1, 2000, 40, 400)]
    public void ARankOfThePreviousDayPaysItsRangesPrize(DailyChallengeLeague league, int rank, int gold, int diamonds, int xp)
    {
        using var host = new GameTestHost(loadData: true);
        var reward = GameTestHost.Sheet.DailyChallengeRewards.GetRewardByRankAndLeague(rank, league);
        Assert.Equal((gold, diamonds, xp), (reward.goldAmount, reward.diamondAmount, reward.xpAmount));
    }
}
