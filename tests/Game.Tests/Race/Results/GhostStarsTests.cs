using Game.Data.Levels;
using Game.Race.Ghosts;
using Game.Tests.Race.Ghosts;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Results;

/// <summary>A campaign finish against three ghosts earns one star per ghost that finished after the player.</summary>
public class GhostStarsTests
{
    /// <summary>Finishes at a clock between the <paramref name="fasterGhosts"/>-th and the next ghost's finish (fastest first).</summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void TheStarsCountTheGhostsThatFinishedAfterThePlayer(int fasterGhosts, int stars)
    {
        using var f = new ResultsFixture();
        f.race.StartLevel(2);
        var ghostTimes = GhostMultiplayerController.Instance!.GhostPlayers.Select(g => g.FinishTime).OrderBy(t => t).ToList();
        Assert.Equal(3, ghostTimes.Count);
        float finishAt = (ghostTimes[fasterGhosts - 1] + ghostTimes[fasterGhosts]) / 2f;
        // A driver slower than every ghost stays on the slide until then.
        var bot = f.race.AttachBot();
        (BotSkill.Careful with { SpeedLimit = 5f }).Apply(bot);
        var manager = ResultsFixture.M;
        Assert.True(f.b.Host.StepUntil(() => manager.GameTime >= finishAt, 60 * 120), "the clock never reached the finish time");
        Assert.False(manager.HasWon, "the slow driver reached the finish line first");
        manager.OnWinGame();

        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(ResultsFixture.Normal), 300), "the results did not show");
        var record = LevelModel.GetRecord(2);
        Assert.Equal(stars, record.starsEarned);
        Assert.Equal(stars, GameTestHost.Save.LevelScores.GetById(2).starsGained);
        Assert.Equal(stars, ResultsFixture.Normal.starsEarned);
        // The finish ranking puts the player behind the faster ghosts.
        Assert.Equal(MultiplayerPlayerData.RoundToHundredths(manager.PlayerFinishTime), RankedFinishTime(fasterGhosts + 1));
    }

    private static float RankedFinishTime(int rank) =>
        GhostMultiplayerController.Instance!.GetSupplementalDataOfPlayerRank(rank)!.FinishTimeRounded;
}
