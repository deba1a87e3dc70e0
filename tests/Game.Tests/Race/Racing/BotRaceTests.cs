/*
 * Has the race bot drive the campaign levels and demands a win on each. The static helper holds
 * the work: LevelsOf turns the content table into theory rows for one world, and DrivesToTheFinish
 * runs one level in its own RaceFixture. The world classes only bind a world number to these two,
 * and the last class checks that their worlds together cover the whole table.
 */
using Content;
using Game.Race.Controller;

namespace Game.Tests.Race.Racing;

/// <summary>
/// The race bot drives every campaign level to its finish. One class per world, so that the worlds' levels
/// race in parallel.
/// </summary>
public static class BotRace
{
    public static IEnumerable<object[]> LevelsOf(int worldId) =>
        ContentIds.Levels.Where(l => l.WorldId == worldId).Select(l => new object[] { l.LevelId });

    /// <summary>
    /// Fails when the race is lost or 240 seconds pass without a finish. The fixture is disposed at
    /// the end of each level, so no race carries over into the next.
    /// </summary>
    public static void DrivesToTheFinish(int levelId)
    {
        using var race = new RaceFixture();
        race.StartLevel(levelId);
        race.AttachBot();
        bool won = race.RaceToTheEnd(240f);
        var m = RaceFixture.Manager;
        // The message is built before Assert.True is called, on a win as well, so the racer and
        // its rigidbody must still exist here.
        Assert.True(won, $"level {levelId}: no finish; game over {m.LastGameOverReason}, at {RaceFixture.Racer.Rigidbody!.Position}, furthest {m.FurthestDistance:0.0} m after {m.GameTime:0.0} s");
        Assert.Equal(GameState.Finished, m.GameState);
        Assert.True(m.PlayerFinishTime > 0f);
    }
}

public class BotRaceWorld1Tests
{
    public static IEnumerable<object[]> Levels => BotRace.LevelsOf(1);

    [Theory, MemberData(nameof(Levels))]
    public void TheBotDrivesEveryLevelOfTheWorldToTheFinish(int levelId) => BotRace.DrivesToTheFinish(levelId);
}

public class BotRaceWorld2Tests
{
    public static IEnumerable<object[]> Levels => BotRace.LevelsOf(2);

    [Theory, MemberData(nameof(Levels))]
    public void TheBotDrivesEveryLevelOfTheWorldToTheFinish(int levelId) => BotRace.DrivesToTheFinish(levelId);
}

public class BotRaceWorld3Tests
{
    public static IEnumerable<object[]> Levels => BotRace.LevelsOf(3);

    [Theory, MemberData(nameof(Levels))]
    public void TheBotDrivesEveryLevelOfTheWorldToTheFinish(int levelId) => BotRace.DrivesToTheFinish(levelId);
}

public class BotRaceWorld4Tests
{
    public static IEnumerable<object[]> Levels => BotRace.LevelsOf(4);

    [Theory, MemberData(nameof(Levels))]
    public void TheBotDrivesEveryLevelOfTheWorldToTheFinish(int levelId) => BotRace.DrivesToTheFinish(levelId);
}

public class BotRaceTableTests
{
    [Fact]
    public void TheWorldClassesTogetherRaceEveryCampaignLevel()
    {
        // Both sides are sorted because the table need not be grouped by world. A level with world
        // id 5 would be missing from the raced list and fail the comparison.
        var raced = Enumerable.Range(1, 4).SelectMany(BotRace.LevelsOf).Select(row => (int)row[0]).Order();
        Assert.Equal(ContentIds.Levels.Select(l => l.LevelId).Order(), raced);
    }
}
