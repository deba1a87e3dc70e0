using Content;
using Game.Data.Levels;
using Game.Race.Ghosts;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Ghosts;

/// <summary>
/// A new player's run earns at least one star on every campaign level against its built-in ghosts, and never
/// all three. The levels are spread over four classes so that they race in parallel.
/// </summary>
public abstract class NewcomerStarsTests
{
    private const int Classes = 4;

    protected static IEnumerable<object[]> Share(int index) =>
        ContentIds.Levels.Where((_, i) => i % Classes == index).Select(l => new object[] { l.LevelId });

    protected static void ANewcomerBeatsTheCarefulGhostButNotTheBestRun(int levelId)
    {
        using var race = new RaceFixture();
        race.StartLevel(levelId);
        var ghosts = GhostMultiplayerController.Instance!;
        Assert.Equal(3, ghosts.GhostPlayers.Count);
        var ghostTimes = string.Join(", ", ghosts.GhostPlayers.Select(g => g.FinishTime.ToString("0.00")));
        BotSkill.Newcomer.Apply(race.AttachBot());
        Assert.True(race.RaceToTheEnd(240f), $"level {levelId}: the newcomer did not finish");
        int stars = LevelModel.GetRecord(levelId).starsEarned;
        Assert.True(stars is 1 or 2, $"level {levelId}: the newcomer took {RaceFixture.Manager.PlayerFinishTime:0.00} s against ghosts of {ghostTimes} s and earned {stars} stars");
    }
}

public sealed class NewcomerStarsTests0 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(0);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);
}

public sealed class NewcomerStarsTests1 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);
}

public sealed class NewcomerStarsTests2 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(2);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);
}

public sealed class NewcomerStarsTests3 : NewcomerStarsTests
{
    public static IEnumerable<object[]> Levels => Share(3);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ANewcomerEarnsOneOrTwoStars(int levelId) => ANewcomerBeatsTheCarefulGhostButNotTheBestRun(levelId);
}
