/*
 * Runs two bot races per campaign level and judges them by the stars saved in the level's record.
 * The abstract base holds both checks and the split of the levels; each sealed class passes its
 * own index to Share and hands the resulting ids to the checks through xUnit theories. A check
 * builds a fresh RaceFixture, starts the level, reads the ghosts' finish times, attaches a bot
 * with a skill preset and races to the end. The record is read only after that, since the run is
 * what earns the stars.
 */
using Content;
using Game.Data.Levels;
using Game.Race.Ghosts;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Ghosts;

/// <summary>
/// The stars against every campaign level's built-in ghosts: a new player's run earns at least one and never all
/// three; the bot's best run beats the fast ghost by at least 3% and earns all three. The levels are spread over
/// four classes so that they race in parallel.
/// </summary>
public abstract class NewcomerStarsTests
{
    /// <summary>
    /// Must equal the number of derived classes, whose indexes run from 0 to 3. A larger value
    /// without another class would leave levels untested.
    /// </summary>
    private const int Classes = 4;

    /// <summary>
    /// Deals the levels out by position, not by id: index 1 gets positions 1, 5, 9 and so on. Each
    /// level therefore falls to exactly one class, and slow levels that stand together are spread
    /// out.
    /// </summary>
    protected static IEnumerable<object[]> Share(int index) =>
        ContentIds.Levels.Where((_, i) => i % Classes == index).Select(l => new object[] { l.LevelId });

    protected static void ANewcomerBeatsTheCarefulGhostButNotTheBestRun(int levelId)
    {
        using var race = new RaceFixture();
        race.StartLevel(levelId);
        var ghosts = GhostMultiplayerController.Instance!;
        Assert.Equal(3, ghosts.GhostPlayers.Count);
        // Taken before the race, only so that a failure can quote the times the newcomer ran
        // against.
        var ghostTimes = string.Join(", ", ghosts.GhostPlayers.Select(g => g.FinishTime.ToString("0.00")));
        BotSkill.Newcomer.Apply(race.AttachBot());
        Assert.True(race.RaceToTheEnd(240f), $"level {levelId}: the newcomer did not finish");
        int stars = LevelModel.GetRecord(levelId).starsEarned;
        Assert.True(stars is 1 or 2, $"level {levelId}: the newcomer took {RaceFixture.Manager.PlayerFinishTime:0.00} s against ghosts of {ghostTimes} s and earned {stars} stars");
    }

    /// <summary>The most a skilled run may take against the fast ghost's time: 3% less.</summary>
    private const float ThirdStarMargin = 0.97f;

    protected static void TheBestRunBeatsTheFastGhostClearly(int levelId)
    {
        using var race = new RaceFixture();
        race.StartLevel(levelId);
        // Sorted from slowest to fastest, so index 2 is the fast ghost whatever order the
        // controller lists them in.
        var ghosts = GhostMultiplayerController.Instance!.GhostPlayers.Select(g => g.FinishTime).OrderDescending().ToList();
        Assert.Equal(3, ghosts.Count);
        // Strict comparisons: two ghosts with equal times fail here.
        Assert.True(ghosts[0] > ghosts[1] && ghosts[1] > ghosts[2], $"level {levelId}: the ghosts are not slow, fair and fast ({string.Join(", ", ghosts)})");
        BotSkill.Skilled.Apply(race.AttachBot());
        Assert.True(race.RaceToTheEnd(240f), $"level {levelId}: the best run did not finish");
        float time = RaceFixture.Manager.PlayerFinishTime;
        // With a fast ghost of 60 s the run may take at most 58.2 s. The margin is checked apart
        // from the stars, so a narrow win fails even if it earns all three.
        Assert.True(time <= ghosts[2] * ThirdStarMargin, $"level {levelId}: the best run took {time:0.000} s against the fast ghost's {ghosts[2]:0.000} s");
        Assert.Equal(3, LevelModel.GetRecord(levelId).starsEarned);
    }
}

public sealed class NewcomerStarsTests0 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(0);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBestRunEarnsTheThirdStar(int levelId) => TheBestRunBeatsTheFastGhostClearly(levelId);
}

public sealed class NewcomerStarsTests1 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBestRunEarnsTheThirdStar(int levelId) => TheBestRunBeatsTheFastGhostClearly(levelId);
}

public sealed class NewcomerStarsTests2 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(2);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBestRunEarnsTheThirdStar(int levelId) => TheBestRunBeatsTheFastGhostClearly(levelId);
}

public sealed class NewcomerStarsTests3 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(3);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBestRunEarnsTheThirdStar(int levelId) => TheBestRunBeatsTheFastGhostClearly(levelId);
}
