using Content;
using Game.Race.Controller;

namespace Game.Tests.Race.Racing;

public class BotRaceTests
{
    public static IEnumerable<object[]> CampaignLevels => ContentIds.Levels.Select(l => new object[] { l.LevelId });

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void TheBotDrivesEveryCampaignLevelToTheFinish(int levelId)
    {
        using var race = new RaceFixture();
        race.StartLevel(levelId);
        race.AttachBot();
        bool won = race.RaceToTheEnd(240f);
        var m = RaceFixture.Manager;
        Assert.True(won, $"level {levelId}: no finish; game over {m.LastGameOverReason}, at {RaceFixture.Racer.Rigidbody!.Position}, furthest {m.FurthestDistance:0.0} m after {m.GameTime:0.0} s");
        Assert.Equal(GameState.Finished, m.GameState);
        Assert.True(m.PlayerFinishTime > 0f);
    }
}
