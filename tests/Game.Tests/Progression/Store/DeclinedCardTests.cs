using Engine.Core;
using Engine.UI;
using Game.Progression.Store;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

/// <summary>A card declined in the stand-in store's confirmation: nothing is bought and the player reads why.</summary>
public class DeclinedCardTests
{
    [Fact]
    public void ADeclinedCardBuysNothingAndTellsThePlayerUntilOk()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        StoreFixture.SetBalances(0, 4);
        var cell = f.RowOf(p => p.category == StoreItemType.Diamonds && p.value == 60);
        f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));
        var panel = StoreFixture.PlatformStore.Panel;
        Assert.NotNull(panel);
        f.Host.Step(3);
        f.Menu.Click(MenuFixture.ScreenCentre(panel!.DeclineButton!.Object));
        f.Host.StepSeconds(0.5f);

        Assert.Equal(4, StoreFixture.Save.Currencies.Diamonds);
        Assert.False(StoreFixture.PlatformStore.IsPurchasing);
        Assert.False(cell.IsPurchasing);
        Assert.True(panel.IsAlive && panel.IsShowingDeclined, "the declined card was not told");
        var shown = SceneObject.FindAllOfType<Text>().Where(t => t.Object.ActiveInHierarchy && t.Object.Transform.IsChildOf(panel.Transform)).Select(t => t.Value).ToList();
        Assert.Contains("Payment declined", shown);
        Assert.DoesNotContain(shown, t => t == "Buy");

        f.Menu.Click(MenuFixture.ScreenCentre(panel.DeclinedOkButton!.Object));
        f.Host.Step(2);
        Assert.False(panel.IsAlive);
        Assert.Equal(4, StoreFixture.Save.Currencies.Diamonds);
    }
}
