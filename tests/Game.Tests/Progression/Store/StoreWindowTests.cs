/*
 * Walks through the store in a real window and takes a measured shot at each stage: categories,
 * reward, confirmation panel, declined card, gold popup and two pack previews. It is one long
 * sequence in which every stage starts from what the last one left, so the order matters. The
 * diamond balance shows this, going from 45 to 35 to 185. Cells are looked up after each jump to a
 * category, because the search covers just the active cells.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Progression.Store;

[Collection(WindowTestHost.Collection)]
public class StoreWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheStoreTheConfirmationPanelAndAPackPreviewWithItsParadeDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("store");
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        window.Run(90);
        var save = GameController.PlayerData;
        // Neither amount is saved. The exact diamond checks further down rely on the player having
        // had none before these 45.
        save.Currencies.AddGold(2500, "Test", "Window", saveAutomatically: false);
        save.Currencies.AddDiamonds(45, "Test", "Window", saveAutomatically: false);

        // From the top bar's add-gold button: the store opens at the gold bundles.
        MainMenuViewControllerReferencer.PlayerStatsView!.OnDiamondAddButtonClick();
        window.Run(90);
        var store = MainMenuViewControllerReferencer.StoreViewController!;
        Assert.Same(store, store.NavigationController!.TopViewController);
        Shot(window, "store-diamonds.png", "store at the diamonds");
        store.NavigateTo(StoreItemType.Pack, true);
        window.Run(10);
        Shot(window, "store-packs.png", "store at the packs");

        // A gold bundle for diamonds, then a diamond bundle through the stand-in store's panel.
        store.NavigateTo(StoreItemType.Gold, true);
        window.Run(10);
        var list = store.tableViewHandler!;
        var gold = list.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Gold && c.Product.value == 1000);
        gold.OnPurchaseClicked();
        window.Run(30);
        // The bundle of 1000 gold costs 10 diamonds: 45 - 10 = 35.
        Assert.Equal(35, save.Currencies.Diamonds);
        Shot(window, "store-gold-reward.png", "reward after the gold bundle");
        // Turns the seconds that CloseRewardScreens asks for into frames at 60 a second, so a wait
        // of 1 runs 60 frames.
        StoreFixture.CloseRewardScreens(seconds => window.Run((int)(seconds * 60)));
        store.NavigateTo(StoreItemType.Diamonds, true);
        window.Run(10);
        var gems = list.scrollList.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Diamonds && c.Product.value == 150);
        gems.OnPurchaseClicked();
        window.Run(20);
        Assert.NotNull(DesktopStore.Instance.Panel);
        Shot(window, "store-confirm.png", "stand-in store confirmation");
        // Answers the panel directly instead of clicking its button; the grant then brings 35 +
        // 150 = 185.
        DesktopStore.Instance.Panel!.Finish(StorePurchaseAnswer.Success);
        window.Run(30);
        Assert.Equal(185, save.Currencies.Diamonds);
        StoreFixture.CloseRewardScreens(seconds => window.Run((int)(seconds * 60)));

        // The test of a failed payment: three buttons, then the declined card's notice.
        DesktopStore.Instance.ShowsDeclineButton = true;
        // The cell found before can be pressed again, since the list has not been moved from the
        // diamonds since then.
        gems.OnPurchaseClicked();
        window.Run(20);
        var panel = DesktopStore.Instance.Panel!;
        Shot(window, "store-confirm-decline.png", "stand-in store confirmation with Decline card");
        // Declining does not close the panel at once: it stays alive to show the notice until OK
        // is pressed.
        panel.Decline();
        window.Run(10);
        Assert.True(panel.IsShowingDeclined);
        Shot(window, "store-declined.png", "stand-in store's declined card");
        panel.DeclinedOkButton!.onClick.Invoke();
        window.Run(10);
        Assert.False(panel.IsAlive);
        Assert.Equal(185, save.Currencies.Diamonds);
        // The store instance is static, so the extra button is switched off again for whatever
        // runs next.
        DesktopStore.Instance.ShowsDeclineButton = false;

        // The instant popup over the store.
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.ShowBuyGoldPopup(null, save.Currencies.Gold + 740, null);
        // The amount asked for lies 740 above the gold in hand, so the popup has a shortage to
        // cover however much gold the earlier stages left.
        window.Run(40);
        Shot(window, "instant-gold.png", "instant gold popup");
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup.Hide();
        window.Run(30);

        // The crew pack's preview: its riders parade past the camera, one every 4 s.
        var crew = GameController.DataSheet!.IAPPacks.GetById(3)!;
        PackPreviewViewController.Open(store.NavigationController, crew, "Store", "pack3");
        window.Run(150);
        Assert.True(PreviewModeHandler.IsShowingPreviewScreen);
        Shot(window, "pack-preview-crew.png", "crew pack preview");
        window.Run(150);
        Shot(window, "pack-preview-crew-later.png", "crew pack preview later");
        // The two waits of 150 frames make 5 seconds, so with a rider every 4 seconds the second
        // has been placed by now.
        Assert.True(PreviewModeHandler.Instance!.RidersPlaced >= 2);
        MainMenuViewControllerReferencer.PackPreviewViewController!.Back();
        // Leaving has to end preview mode as well, which is checked before the next preview opens.
        window.Run(60);
        Assert.False(PreviewModeHandler.IsShowingPreviewScreen);
        var vehicles = GameController.DataSheet.IAPPacks.GetById(22)!;
        PackPreviewViewController.Open(store.NavigationController, vehicles, "Store", "pack22");
        window.Run(200);
        Shot(window, "pack-preview-vehicles.png", "vehicles pack preview");
    }

    private void Shot(WindowTestHost window, string file, string what) => window.MeasuredShot(file, what, output.WriteLine, 30);
}
