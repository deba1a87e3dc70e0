using Engine.Platform;
using Game.Core;

namespace Game.Tests.Player;

public class AchievementRewardTests
{
    [Theory]
    [InlineData(AchievementIdentifier.None)]
    [InlineData((AchievementIdentifier)999)]
    public void AnAchievementTheSheetDoesNotListIsLoggedAndGrantsNothing(AchievementIdentifier missing)
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        int gold = save.Currencies.Gold;

        save.Achievements.GiveAchievementReward(missing);

        Assert.Equal(gold, save.Currencies.Gold);
        Assert.Contains(host.Errors, e => e.Message.Contains("has no achievement " + missing, StringComparison.Ordinal));
    }
}
