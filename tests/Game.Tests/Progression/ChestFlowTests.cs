using Engine.UI;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>The chest on the booted menu, by the player's clicks: nothing to continue to until it is open.</summary>
public sealed class ChestFlowTests
{
    /// <summary>A chest of gold and a rider granted on the menu, shown shut.</summary>
    private static SimpleChestRewardViewController ShutChest(MenuFixture m, RewardManager manager)
    {
        manager.RewardBundle(RewardSource.Chest, new DataReward(0, 250, 0, 0, 0, 2, 0, "CH_Diver_Skin01"), "Chest");
        var chest = manager.chestRewardViewController!;
        Assert.True(m.Host.StepUntil(() => chest.Object.ActiveInHierarchy && !chest.IsInTransition, 900), "the chest did not show");
        m.Host.StepSeconds(0.5f);
        return chest;
    }

    [Fact]
    public void TheChestOffersContinueOnlyOnceItIsOpen()
    {
        using var m = new MenuFixture();
        var manager = RewardManager.Instance!;
        var chest = ShutChest(m, manager);
        var continueButton = chest.Transform.Find("ContinueButton")!.Object;
        Assert.False(continueButton.ActiveInHierarchy, "continue is offered on the shut chest");

        // The shut chest is a modal over the menu: a click where continue will be reaches nothing, the menu included.
        Assert.DoesNotContain(LayoutCheck.Run("chest"), f => f.Kind == "modal");
        m.Click(MenuFixture.ScreenCentre(continueButton));
        m.Host.StepSeconds(0.5f);
        Assert.Same(chest, manager.rewardNavigationController!.LocalTopViewController);
        Assert.False(chest.DidOpenChest);

        m.ClickButton(chest, "ChestView/ChestContainer/ChestBounce/Chest");
        Assert.True(chest.DidOpenChest, "the click on the chest did not open it");
        m.Host.Step();
        Assert.False(continueButton.ActiveInHierarchy, "continue is offered while the chest opens");
        // The tap hint is gone, its shadow with it.
        var hint = chest.Transform.Find("TapToOpen/Label")!.Object.GetComponent<Text>()!.Value;
        Assert.DoesNotContain(LayoutCheck.VisibleTexts(), t => t.Value == hint);
        Assert.True(m.Host.StepUntil(() => continueButton.ActiveInHierarchy, 300), "continue never came");
        Assert.False(chest.chestRewardView!.IsPlayingChestAnimation);
        m.Host.StepSeconds(0.3f);
        m.ClickButton(chest, "ContinueButton");
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "continue did not close the chest");
    }

    /// <summary>The rule that a modal leaves no live control outside it sees the menu's buttons if the chest's backdrop let clicks through.</summary>
    [Fact]
    public void AChestBackdropThatLetsClicksThroughLeavesTheMenuLive()
    {
        using var m = new MenuFixture();
        var manager = RewardManager.Instance!;
        ShutChest(m, manager);
        manager.backgroundPanel!.GetComponent<Image>()!.RaycastTarget = false;
        var findings = LayoutCheck.Run("chest");
        Assert.Contains(findings, f => f.Kind == "modal" && f.Message.Contains("RewardBackground"));
    }
}
