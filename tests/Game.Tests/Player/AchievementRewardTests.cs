/*
 * Checks how a player's achievements grant rewards and record progress, against the loaded data
 * sheet. The reward tests measure the change in gold, diamonds and experience around
 * GiveAchievementReward. The last test restores two players from the same saved text, reserves
 * entries for only one, reports the same progress to both and compares the saves.
 */
using Engine.Platform;
using Game.Core;
using Game.Data;
using Game.Data.Player;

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

    /// <summary>Each unlock grants its own achievement's reward, one after another (the grants share one bundle, filled anew).</summary>
    [Fact]
    public void EachUnlockGrantsItsOwnReward()
    {
        using var f = new Game.Tests.Progression.RewardFixture();
        var save = GameController.PlayerData;
        save.Achievements.ReserveEntries(1);
        var model = Game.Data.SheetAssets.DataSheetManager.AchievementModel;
        var rewarded = model.Records.Where(r => r.rewardData != null).Select(r => r.identifier).Take(4).ToList();
        // If the chosen rewards were all alike, granting the wrong one would go unnoticed, so the
        // test first makes sure that at least two differ.
        Assert.True(rewarded.Select(id => (model.GetReward(id).diamondAmount, model.GetReward(id).goldAmount)).Distinct().Count() > 1, "the sheet's rewards are all alike");
        foreach (var id in rewarded)
        {
            var reward = model.GetReward(id);
            // The balances are read again before each grant, so anything left in the shared bundle
            // from the reward before would show up as a surplus.
            var (gold, diamonds, xp) = (save.Currencies.Gold, save.Currencies.Diamonds, save.Experience.data.experience);
            save.Achievements.GiveAchievementReward(id);
            Assert.Equal((reward.goldAmount, reward.diamondAmount, reward.xpAmount),
                (save.Currencies.Gold - gold, save.Currencies.Diamonds - diamonds, save.Experience.data.experience - xp));
        }
    }

    /// <summary>
    /// Entries made ahead take the achievements first reported after (a race's finish) without new objects, and the
    /// save holds them as it holds entries made then: in report order, and a spare left over is never saved.
    /// </summary>
    [Fact]
    public void EntriesMadeAheadTakeTheFirstReportsAndTheSaveIsTheSame()
    {
        using var host = new GameTestHost(loadData: true);
        var reported = new[] { AchievementIdentifier.First3StarRace, AchievementIdentifier.World1AllStars, AchievementIdentifier.World1Complete };
        string start = GameJson.ToJson(GameController.PlayerData);
        var plain = GameJson.FromJson<PlayerData>(start)!;
        var reserved = GameJson.FromJson<PlayerData>(start)!;
        // Four entries for three reports leave one spare, which the comparison of the saves needs
        // in order to show that a spare is not written.
        reserved.Achievements.ReserveEntries(reported.Length + 1);

        // Only the reports to the reserved player lie between the two readings. The plain player
        // follows afterwards, since it has no entries made ahead and its allocations would spoil
        // the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var id in reported) reserved.Achievements.SetAchievementProgress(id, 50);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var id in reported) plain.Achievements.SetAchievementProgress(id, 50);

        Assert.Equal(0, bytes);
        Assert.Equal(reported, reserved.Achievements.achievements.Select(a => a.identifier));
        Assert.Equal(GameJson.ToJson(plain), GameJson.ToJson(reserved));
        // Two saves that had both ignored the reports would also be equal, so this makes sure that
        // the progress really changed the save.
        Assert.NotEqual(start, GameJson.ToJson(reserved));
    }
}
