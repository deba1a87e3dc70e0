using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Core.Utilities;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Race.Results;
using Game.Tests.Race.Ghosts;
using Game.Tests.Screens;

namespace Game.Tests.Race.Results;

/// <summary>
/// A ghost race's results against the level's best before it: the stars drawn are this race's, only those above the
/// best are marked new, each star's limit is the ghost to beat, the star gold is this race's and the save keeps the best.
/// </summary>
public sealed class ResultsStarsTableTests
{
    /// <param name="drawn">Per star: B this race's (bright), p the level's best before (pale), e empty.</param>
    /// <param name="marked">Per star: N marked new, - not.</param>
    [Theory]
    [InlineData(3, 3, "Bpp", "---")]
    [InlineData(1, 1, "BBB", "-NN")]
    [InlineData(4, 2, "ppe", "---")]
    [InlineData(2, 0, "BBe", "NN-")]
    [InlineData(2, 2, "BBe", "---")]
    public void TheResultsDrawThisRacesStarsOverTheBestBeforeAndGrantAndSaveThem(int place, int bestBefore, string drawn, string marked)
    {
        using var f = new ResultsFixture();
        var score = GameTestHost.Save.LevelScores.GetById(2);
        score.starsGained = bestBefore;
        score.levelFinishedBefore = bestBefore > 0;
        int totalBefore = Game.Data.Levels.LevelModel.GetTotalStarsEarned();
        f.race.StartLevel(2);
        var ghostTimes = GhostMultiplayerController.Instance!.GhostPlayers.Select(g => g.FinishTime).OrderBy(t => t).ToList();
        Assert.Equal(3, ghostTimes.Count);
        int faster = place - 1;
        float finishAt = faster == 0 ? ghostTimes[0] * 0.5f : faster == 3 ? ghostTimes[2] + 0.5f : (ghostTimes[faster - 1] + ghostTimes[faster]) / 2f;
        var bot = f.race.AttachBot();
        (BotSkill.Careful with { SpeedLimit = 5f }).Apply(bot);
        var manager = ResultsFixture.M;
        Assert.True(f.b.Host.StepUntil(() => manager.GameTime >= finishAt, 60 * 120), "the clock never reached the finish time");
        Assert.False(manager.HasWon, "the slow driver reached the finish line first");
        manager.OnWinGame();

        var screen = ResultsFixture.Normal;
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(screen), 300), "the results did not show");
        int stars = 4 - place;
        Assert.True(f.b.Host.StepUntil(() =>
        {
            if (screen.isShowingRankings && screen.finishRankings!.Transform.Find("Panel/ContinueButton") is { } go)
            {
                f.b.Host.StepSeconds(0.6f);
                PointerTaps.Tap(f.b.Host, go.Object);
            }
            return screen.didCheckLevelUp && screen.flowRoutine == null;
        }, 60 * 60), "the results flow did not end");
        f.b.Host.StepSeconds(1f);

        var top = screen.Transform.Find("Card/TopContainer/Stars")!;
        for (int i = 0; i < 3; i++)
        {
            var slot = top.Find("Star" + (i + 1))!;
            var had = slot.Find("AlreadyEarned")!;
            char look = Shown(slot.Find("Earned")!) ? 'B' : Shown(had) ? (had.Object.GetComponent<Engine.UI.Image>()!.Color.A > 0.8f ? 'B' : 'p') : Shown(slot.Find("Empty")!) ? 'e' : '?';
            Assert.True(drawn[i] == look, $"star {i + 1} drawn as {look}, not {drawn[i]}");
            bool sheen = Shown(slot.Find("Earned")!) && slot.Find("Earned/Sheen")!.Object.ActiveSelf;
            Assert.True((marked[i] == 'N') == sheen, $"star {i + 1} marked new: {sheen}");
            // The experience a star not won shows stands clear of the star's tip and of the card's header.
            if (Shown(slot.Find("Experience")!))
            {
                var badge = Box(slot.Find("Experience")!);
                Assert.True(badge.Bottom >= Box(slot.Find("Empty")!).Top + 3f, $"star {i + 1}: its experience badge {badge} touches the star");
                Assert.True(badge.Top <= Box(screen.Transform.Find("Card/Header")!).Bottom - 4f, $"star {i + 1}: its experience badge {badge} touches the header");
            }
            // The time of the ghost to beat for that star, as its ranking row reads: the slowest of the three for one star, the fastest for three.
            Assert.Equal(TimeToStringUtil.RaceTimeToString(ghostTimes[2 - i]), screen.starRequirements[i].textNormalRequirementValue!.Value);
        }
        Assert.Equal(stars, screen.starsEarned);
        int starGold = GameTestHost.Sheet.Rewards.GetTotalGoldRewardForStars(stars, GameMode.Normal);
        Assert.Equal(starGold.ToString(CultureInfo.InvariantCulture), screen.textGoldRankValue!.Value);
        Assert.Equal(Math.Max(stars, bestBefore), score.starsGained);
        Assert.Equal(totalBefore + Math.Max(0, stars - bestBefore), int.Parse(screen.textStarAmount!.Value, CultureInfo.InvariantCulture));

        // Next pays the coins and this race's star gold.
        PointerTaps.CollectRewards(f.b.Host, required: false);
        int gold = GameTestHost.Save.Currencies.Gold;
        long coins = screen.scoreCollection.gameScore;
        PointerTaps.Tap(f.b.Host, screen.Transform.Find("Card/MenuNormal/NextButton")!.Object);
        Assert.True(f.b.Host.StepUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, 300), "Next showed no coin reward");
        Assert.Equal(gold + coins + starGold, GameTestHost.Save.Currencies.Gold);
    }

    /// <summary>A rectangle's bottom and top edges on the screen (y up).</summary>
    private static (float Bottom, float Top) Box(Transform t)
    {
        var c = ((Engine.UI.RectTransform)t).GetWorldCorners();
        return (MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].Y, c[2].Y));
    }

    private static bool Shown(Transform t) => t.Object.ActiveInHierarchy && t.LocalScale.X > 0.5f;
}
