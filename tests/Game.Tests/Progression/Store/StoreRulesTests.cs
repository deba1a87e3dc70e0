using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Store;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

public class StoreRulesTests
{
    private static (int gold, int diamonds) Balances => (GameController.PlayerData.Currencies.Gold, GameController.PlayerData.Currencies.Diamonds);

    // A row priced in diamonds and gold: (gold, diamonds in hand) -> (gold, diamonds after), each price taken at most once.
    [Theory]
    [InlineData(1000, 10, 1200, 5)] // both covered: 5 diamonds and 300 gold, then 500 gold
    [InlineData(1000, 3, 1000, 3)]  // short of diamonds: nothing taken
    [InlineData(100, 10, 500, 3)]   // short of 200 gold: 2 diamonds buy it, then the row is paid once
    public void ARowWithBothPricesChecksBothBeforeTakingEitherAndChargesEachOnce(int gold, int diamonds, int goldAfter, int diamondsAfter)
    {
        using var f = new StoreFixture();
        // The value 500 differs from the other gold bundles (1000, 3000 and 10000), so it is
        // enough to find this row again.
        GameController.DataSheet!.StoreItems.storeItems.Add(new DataStoreItem { id = 11, category = StoreItemType.Gold, value = 500, costDiamonds = 5, costGold = 300 });
        f.OpenStore();
        StoreFixture.SetBalances(gold, diamonds);
        var cell = f.RowOf(p => p.category == StoreItemType.Gold && p.value == 500);
        cell.OnPurchaseClicked();
        f.Host.StepSeconds(0.5f);
        var popup = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        // Reached when gold is short: 300 less the 100 in hand leaves 200 to buy. That costs 2
        // diamonds, giving 300 gold and 8 diamonds. The row's purchase then goes on without
        // another press, taking 300 gold and 5 diamonds and granting 500 gold, which ends at 500
        // and 3.
        if (popup.IsShowing && popup.IsBuyingGold)
        {
            Assert.Equal(200, popup.AmountOfGoldToBuy);
            popup.OnPurchaseGoldButtonClick();
            f.Host.StepSeconds(0.5f);
        }
        else popup.Hide();
        f.CloseRewardScreens();
        Assert.Equal((goldAfter, diamondsAfter), Balances);
    }

    [Fact]
    public void ARowWithoutAKnownCategoryIsLeftOutAndLoggedAndTheRestIsListed()
    {
        using var f = new StoreFixture();
        GameController.DataSheet!.StoreItems.storeItems.Add(new DataStoreItem { id = 12, category = 0, value = 5 });
        f.OpenStore();
        // One offer wall, five diamond, four pack and three gold rows make 13; the added row would
        // be the fourteenth.
        Assert.Equal(13, StoreFixture.List.productsData.Count);
        Assert.DoesNotContain(StoreFixture.List.productsData, p => (int)p.category == 0);
        Assert.Contains(f.Menu.Game.Log, e => e.Level == LogLevel.Error && e.Message.Contains("row 12 has no known category"));
        // A bad row must not stop the list from building its cells.
        Assert.NotEmpty(StoreFixture.List.scrollList!.ActiveCellViews);
    }

    [Fact]
    public void TheTopBarsAddButtonScrollsAnOpenStoreToItsCategoryInsteadOfPushingItAgain()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        bar.OnGoldAddButtonClick();
        f.Host.StepSeconds(0.7f);
        int firstGold = StoreFixture.List.productsData.FindIndex(p => p.category == StoreItemType.Gold);
        Assert.Equal(firstGold, StoreFixture.List.LastSnappedIndex);
        // The snapped index tells which row was asked for; the scroll position shows that the list
        // has really arrived there, within half a unit.
        Assert.Equal(StoreFixture.List.scrollList!.GetScrollPositionForDataIndex(firstGold), StoreFixture.List.scrollList.ScrollPosition, 0.5f);
        var nav = StoreFixture.Store.NavigationController!;
        // Pushing the store a second time would raise this count, and one press of back would no
        // longer lead to the main menu.
        Assert.Equal(1, nav.NavigationStackCount);
        // The store's back leaves it.
        bar.OnButtonBackClick();
        f.Host.StepSeconds(1f);
        Assert.Same(MenuFixture.MainMenu, nav.TopViewController);
    }

    // ---- offers ----

    [Fact]
    public void ThePackOfferShowsOnceWhenOpenedTwiceItsBannerWhileTheOfferRunsAndGrantingEndsTheOffer()
    {
        using var m = new MenuFixture();
        var save = GameController.PlayerData;
        // Starts the offer's time now, which is what makes the popup treat it as a running offer.
        save.CooldownTimes.SetCooldownUtcNow("limited_offer_pack_1");
        var popup = MainMenuViewControllerReferencer.IAPPackView!;
        int closed = 0;
        popup.ShowPurchaseButton(1, "Level Select", "", null, () => closed++);
        m.Host.Step(3);
        // Asking again while the popup is open must neither count as a new showing nor replay the
        // banner.
        popup.ShowPurchaseButton(1, "Level Select", "", null, () => closed++);
        m.Host.Step(3);
        Assert.True(popup.IsShowing);
        Assert.Equal(1, popup.TimesShown);
        Assert.Equal(1, popup.BannerPlays);
        Assert.True(popup.IsShowingLimitedOffer);

        // A forced answer completes the purchase without the confirmation panel.
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Success;
        popup.OnPurchaseButtonClick();
        m.Host.StepSeconds(0.5f);
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Ask;
        Assert.True(save.Packs.DidBuyPack(1));
        // The time stamp is back at its default, so the offer was cleared and has not just run
        // out.
        Assert.Equal(default, save.CooldownTimes.GetTimeStamp("limited_offer_pack_1"));
        Assert.False(save.CooldownTimes.IsOnCooldown("limited_offer_pack_1"));
        Assert.False(popup.IsShowing);
        // Hiding after a purchase does not call the close callback.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void ThePackOfferWithoutARunningOfferShowsNoBannerAndItsPreviewVariantCallsThePreviewEvenForAMissingPack()
    {
        using var m = new MenuFixture();
        var popup = MainMenuViewControllerReferencer.IAPPackView!;
        // No offer time was started for pack 22, so the popup opens without the limited offer.
        popup.ShowPurchaseButton(22, "Selection", "", null, null);
        m.Host.Step(3);
        Assert.True(popup.IsShowing);
        Assert.False(popup.IsShowingLimitedOffer);
        popup.OnCloseRequest();
        m.Host.StepSeconds(0.5f);
        Assert.False(popup.IsShowing);
        int previews = 0;
        // The callback is checked with no step in between, so it has to run during the call
        // itself.
        popup.ShowPreviewButton(999, "Selection", "", () => previews++, null);
        Assert.Equal(1, previews);
    }

    [Fact]
    public void APackOfferThatMayEndWithItsTimerHidesWhenTheCountdownReachesZero()
    {
        using var m = new MenuFixture();
        var now = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the local variable, so assigning to now later moves the game's
        // clock.
        Clock.Source = () => now;
        var save = GameController.PlayerData;
        // Two seconds of the two-day offer left.
        save.CooldownTimes.SetCooldown("limited_offer_pack_1", now.AddSeconds(-172798));
        var popup = MainMenuViewControllerReferencer.IAPPackView!;
        popup.disableWhenTimerIsOver = true;
        popup.ShowPurchaseButton(1, "Level Select", "", null, null);
        m.Host.Step(3);
        Assert.True(popup.IsShowing);
        Assert.Equal("00:02", popup.textLimitedOfferTimeValue!.Value);
        // Moves one second past the two that were left; the steps after it let the popup notice.
        now = now.AddSeconds(3);
        m.Host.StepSeconds(0.5f);
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void TheSingleProductOfferIsGrantedOncePerGameVersionAndThenOpensNoMore()
    {
        using var m = new MenuFixture();
        var save = GameController.PlayerData;
        save.CooldownTimes.SetCooldownUtcNow("limited_offer_diamonds");
        // Starting from nothing makes the final 250 exactly one grant.
        StoreFixture.SetBalances(0, 0);
        var popup = MainMenuViewControllerReferencer.IAPStoreView!;
        const string key = "com.kelvanzorra.bz.diamonds.250";
        popup.ShowPurchaseButton(key, "Level Select", null);
        m.Host.Step(3);
        Assert.True(popup.IsShowing);
        Assert.Equal("250", popup.titleText!.Value);
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Success;
        popup.OnPurchaseButtonClick();
        m.Host.StepSeconds(0.5f);
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Ask;
        StoreFixture.CloseRewardScreens(m.Host);
        Assert.Equal(250, save.Currencies.Diamonds);
        Assert.Contains(key, save.lastBoughtOffersPerGameVersion);
        Assert.False(save.CooldownTimes.IsOnCooldown("limited_offer_diamonds"));
        Assert.False(popup.IsShowing);
        // A different source name makes no difference: the key recorded by the purchase keeps the
        // popup shut, and TimesShown stays at 1.
        popup.ShowPurchaseButton(key, "Powerup", null);
        m.Host.Step(3);
        Assert.False(popup.IsShowing);
        Assert.Equal(1, popup.TimesShown);
    }
}
