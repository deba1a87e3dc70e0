using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

public class StoreBuyingTests
{
    /// <summary>
    /// Clicks the middle of the button on screen instead of calling the handler, so the row must
    /// already be scrolled into view, as RowOf does.
    /// </summary>
    private static void Press(StoreFixture f, StoreTableViewCell cell) =>
        f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));

    // (diamonds in hand, price in diamonds) -> (diamonds after, gold gained, the diamond popup opened)
    [Theory]
    [InlineData(25, 10, 15, 1000, false)]
    [InlineData(10, 10, 0, 1000, false)]
    [InlineData(9, 10, 9, 0, true)]
    public void AGoldBundleIsPaidWithDiamondsInOneStepOrNotAtAll(int diamonds, int price, int diamondsAfter, int goldGained, bool popupOpened)
    {
        using var f = new StoreFixture();
        f.OpenStore();
        StoreFixture.SetBalances(500, diamonds);
        var cell = f.RowOf(p => p.category == StoreItemType.Gold && p.value == 1000);
        Assert.Equal(price, cell.Product!.diamondCost);
        Assert.Equal(price.ToString(), cell.PriceText);
        Press(f, cell);
        f.Host.StepSeconds(0.5f);
        // Returns at once when no reward screen shows, so the refused purchase can take the same
        // path as the paid one.
        f.CloseRewardScreens();
        Assert.Equal(diamondsAfter, StoreFixture.Save.Currencies.Diamonds);
        Assert.Equal(500 + goldGained, StoreFixture.Save.Currencies.Gold);
        var popup = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        Assert.Equal(popupOpened, popup.IsShowing);
        if (popupOpened)
        {
            // The smallest bundle that covers the price, in the popup's diamond mode.
            Assert.False(popup.IsBuyingGold);
            Assert.Equal(60, popup.DiamondProduct!.value);
        }
        Assert.False(cell.IsPurchasing);
    }

    // (answer of the stand-in store) -> (diamonds gained, bought-anything flag)
    [Theory]
    [InlineData("success", 60, true)]
    [InlineData("cancel", 0, false)]
    [InlineData("failure", 0, false)]
    public void ADiamondBundleIsGrantedOnlyWhenTheStandInStoreSaysItWasPaidAndOnlyOnce(string answer, int gained, bool flagged)
    {
        using var f = new StoreFixture();
        f.OpenStore();
        // Starting from 7 shows that the grant is added to the balance: 7 + 60 = 67.
        StoreFixture.SetBalances(0, 7);
        Assert.StartsWith("purchases answer: " + answer, StoreFixture.PlatformStore.RunCommand(new[] { "answer", answer }));
        var cell = f.RowOf(p => p.category == StoreItemType.Diamonds && p.value == 60);
        Assert.Equal("BUY", cell.PriceText);
        Press(f, cell);
        f.Host.StepSeconds(0.5f);
        f.CloseRewardScreens();
        // One more second gives a repeated grant time to show up; a second one would make 127 of
        // the 67.
        f.Host.StepSeconds(1f);
        Assert.Equal(7 + gained, StoreFixture.Save.Currencies.Diamonds);
        Assert.Equal(flagged, StoreFixture.Save.purchasedAnyIAP);
        Assert.Empty(StoreFixture.PlatformStore.Unfinished);
        Assert.False(StoreFixture.PlatformStore.IsPurchasing);
        Assert.False(cell.IsPurchasing);
        // SetBalances does not save, so a case without a grant has nothing to look for in the
        // file.
        if (gained == 0) return;
        // The saved file holds the grant.
        GameTestHost.Relaunch();
        Assert.Equal(7 + gained, GameController.PlayerData.Currencies.Diamonds);
    }

    // (answer) -> (pack bought with all it holds)
    [Theory]
    [InlineData("success", true)]
    [InlineData("failure", false)]
    public void APackRowIsBoughtThroughTheStandInStoreWithAllItHolds(string answer, bool bought)
    {
        using var f = new StoreFixture();
        f.OpenStore();
        StoreFixture.SetBalances(100, 5);
        StoreFixture.PlatformStore.RunCommand(new[] { "answer", answer });
        // The row is looked up as a StorePackViewCell by its pack id, so the scrolling and search
        // that RowOf does for ordinary rows are written out here.
        int index = StoreFixture.List.productsData.FindIndex(p => p.pack?.id == 22);
        StoreFixture.List.SnapToCell(index, true);
        f.Host.Step(2);
        var row = StoreFixture.List.scrollList!.ActiveCellViews.Values.OfType<StorePackViewCell>().First(c => c.data?.pack.id == 22);
        Assert.Equal(3, row.packContents!.FirstCount + row.packContents.SecondCount - 2);
        f.Menu.Click(MenuFixture.ScreenCentre(row.productPriceButton!.Object));
        f.Host.StepSeconds(0.5f);
        f.CloseRewardScreens();
        var save = StoreFixture.Save;
        Assert.Equal(bought, save.Packs.DidBuyPack(22));
        Assert.Equal(bought, save.RideUnlocks.OwnsRide("RI_Hovercraft_Skin02"));
        // The pack adds 60 diamonds to 5 and 3000 gold to 100; after a failure both balances stay
        // as they were set.
        Assert.Equal(bought ? 65 : 5, save.Currencies.Diamonds);
        Assert.Equal(bought ? 3100 : 100, save.Currencies.Gold);
        // A bought pack leaves the list once its contents are owned.
        Assert.Equal(!bought, StoreFixture.List.productsData.Exists(p => p.pack?.id == 22));
    }

    [Fact]
    public void TheConfirmationPanelAsksThePlayerAndASecondPressWhileItAsksBuysNothing()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        StoreFixture.SetBalances(0, 0);
        var cell = f.RowOf(p => p.category == StoreItemType.Diamonds && p.value == 150);
        Press(f, cell);
        var panel = StoreFixture.PlatformStore.Panel;
        Assert.NotNull(panel);
        Assert.Equal("1.99 USD", panel!.Product!.Price);
        // Goes straight to the handler, so the second press reaches the row whatever the open
        // panel covers.
        cell.OnPurchaseClicked();
        f.Host.Step(5);
        f.Menu.Click(MenuFixture.ScreenCentre(panel.BuyButton!.Object));
        f.Host.StepSeconds(0.5f);
        f.CloseRewardScreens();
        // The balance began at 0, so a second purchase would show as 300.
        Assert.Equal(150, StoreFixture.Save.Currencies.Diamonds);
        Assert.Null(StoreFixture.PlatformStore.Panel);
    }
}
