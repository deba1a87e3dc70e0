using System.Globalization;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

/// <summary>Every row priced in gold or diamonds takes what its button shows, read as the language writes it, and nothing when the wallet is short.</summary>
public class StorePriceTakenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCurrencyRowTakesItsShownPriceOrNothingWhenShort(bool german)
    {
        using var f = new StoreFixture(_ => { if (german) AppInfo.SystemLanguage = SystemLanguage.German; });
        Assert.Equal(german ? "de" : "en", QPLocalization.Culture.TwoLetterISOLanguageName);
        f.OpenStore();
        var rows = StoreFixture.List.productsData.Where(p => string.IsNullOrEmpty(p.moneyCost) && (p.diamondCost > 0 || p.goldCost > 0)).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var cell = f.RowOf(p => p == row);
            Assert.True(long.TryParse(cell.PriceText, NumberStyles.AllowThousands, QPLocalization.Culture, out long shown), $"\"{cell.PriceText}\" is no price");
            int diamondPrice = row.diamondCost > 0 ? (int)shown : 0, goldPrice = row.diamondCost > 0 ? row.goldCost : (int)shown;
            int gained = row.category == StoreItemType.Gold ? row.value : 0;

            // Short by one of the shown price: nothing is taken, whatever popup offers the rest.
            StoreFixture.SetBalances(Math.Max(0, goldPrice - (diamondPrice > 0 ? 0 : 1)), Math.Max(0, diamondPrice - 1));
            f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));
            f.Host.StepSeconds(0.5f);
            MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.Hide();
            f.Host.StepSeconds(0.5f);
            f.CloseRewardScreens();
            Assert.Equal((Math.Max(0, goldPrice - (diamondPrice > 0 ? 0 : 1)), Math.Max(0, diamondPrice - 1)), (StoreFixture.Save.Currencies.Gold, StoreFixture.Save.Currencies.Diamonds));

            // Exactly the shown price in hand: all of it is taken, once.
            StoreFixture.SetBalances(goldPrice, diamondPrice);
            cell = f.RowOf(p => p == row);
            f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));
            f.Host.StepSeconds(0.5f);
            f.CloseRewardScreens();
            Assert.Equal((gained, 0), (StoreFixture.Save.Currencies.Gold, StoreFixture.Save.Currencies.Diamonds));
        }
    }

    /// <summary>A price in money, as the shown text reads in the game's language ("4,99 USD" in German).</summary>
    private static decimal Money(string shown)
    {
        var match = System.Text.RegularExpressions.Regex.Match(shown, @"^(\d[\d.,]*) USD$");
        Assert.True(match.Success, $"\"{shown}\" is no price in USD");
        return decimal.Parse(match.Groups[1].Value, NumberStyles.Number, QPLocalization.Culture);
    }

    /// <summary>Every row and pack sold for money shows the store's price for the product a purchase asks it for, in the language's number format.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryMoneyPriceShownIsTheStoresPriceOfItsProduct(bool german)
    {
        using var f = new StoreFixture(_ => { if (german) AppInfo.SystemLanguage = SystemLanguage.German; });
        f.OpenStore();
        decimal Listed(string productId) => Game.Sdk.Desktop.DesktopStore.PriceList.TryGetValue(productId, out var price) ? price : 0.99m;
        var rows = StoreFixture.List.productsData.Where(p => !string.IsNullOrEmpty(p.moneyCost) && p.storeCellType != CellType.Pack && p.category != StoreItemType.OfferWall).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
            Assert.Equal(Listed(row.pack is { } sold ? StorePurchases.ProductIdOf(sold) : row.iap), Money(f.RowOf(p => p == row).purchaseButtonNormal.secondText!.Value));

        var contents = MainMenuViewControllerReferencer.PackContentsViewController!;
        foreach (var pack in GameController.DataSheet!.IAPPacks.GetAllActivePacksIds().Select(id => GameController.DataSheet.IAPPacks.GetById(id)).OfType<Game.Data.Packs.DataIAPPack>().Take(3).ToList())
        {
            contents.pack.value = pack;
            StoreFixture.Store.NavigationController!.PushViewController(contents, true);
            Assert.True(f.Host.StepUntil(() => contents.NavigationController is { IsInTransition: false } nav && nav.TopViewController == contents, 600), "the pack's contents did not open");
            Assert.Equal(Listed(StorePurchases.ProductIdOf(pack)), Money(contents.productPriceButton!.priceText!.Value));
            contents.Back();
            Assert.True(f.Host.StepUntil(() => StoreFixture.Store.NavigationController is { IsInTransition: false } nav && nav.TopViewController == StoreFixture.Store, 600), "the pack's contents did not close");
        }
    }
}
