/*
 * Grants one reward per case through the static RewardManager in a running menu and reads the
 * active texts of the generic reward screen. The expected description depends on the reward's
 * source, and a ride's localized name must appear too where one is given.
 */
using Engine.Core;
using Engine.UI;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>The generic reward screen says what a reward is for, and names a ride or character it gives.</summary>
public class RewardTextsTests
{
    private static List<string> TextsUnder(Component screen) =>
        screen.Object.GetComponentsInChildren<Text>().Where(t => t.Object.ActiveInHierarchy).Select(t => t.Value).ToList();

    [Theory]
    [InlineData(RewardSource.LevelComplete, "", "Your gold for the race!", null)]
    [InlineData(RewardSource.LevelMileStoneReached, "", "You reached a milestone of your level!", null)]
    [InlineData(RewardSource.Other, "RI_Surfboard_Skin01", "Well done!", "RI_Surfboard_Skin01")]
    public void TheRewardScreenSaysWhatTheRewardIsForAndNamesARide(RewardSource source, string other, string description, string? ride)
    {
        using var m = new MenuFixture();
        var manager = RewardManager.Instance!;
        // A case grants either 120 gold or the item, never both, so the text found belongs to that
        // one reward.
        RewardManager.Reward(source, new DataReward(0, other.Length > 0 ? 0 : 120, 0, 0, other), "Test", "", null, 0, false);
        var screen = manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 900), "the reward screen did not show");
        var texts = TextsUnder(screen);
        Assert.Contains(description, texts);
        if (ride != null) Assert.Contains(GameTestHost.Sheet.Rides.GetLocalizedNameForRide(ride), texts);
        // Guards the check above, which a blank name could pass by matching a blank text.
        if (ride != null) Assert.False(string.IsNullOrWhiteSpace(GameTestHost.Sheet.Rides.GetLocalizedNameForRide(ride)));
        PointerTaps.CollectRewards(m.Host);
    }
}
