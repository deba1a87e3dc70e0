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

public class StoreWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheStoreTheConfirmationPanelAndAPackPreviewWithItsParadeDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-store-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("store", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            for (int i = 0; i < 3000 && !(WorldController.Instance?.IsInitialised == true && GameTestHost.MenuIsUp); i++) host.Run(1);
            Assert.True(GameTestHost.MenuIsUp, "the menu did not come up");
            host.Run(90);
            var save = GameController.PlayerData;
            save.Currencies.AddGold(2500, "Test", "Window", saveAutomatically: false);
            save.Currencies.AddDiamonds(45, "Test", "Window", saveAutomatically: false);

            // From the top bar's add-gold button: the store opens at the gold bundles.
            MainMenuViewControllerReferencer.PlayerStatsView!.OnDiamondAddButtonClick();
            host.Run(90);
            var store = MainMenuViewControllerReferencer.StoreViewController!;
            Assert.Same(store, store.NavigationController!.TopViewController);
            Shot(host, shots, "store-diamonds.png", "store at the diamonds");
            store.NavigateTo(StoreItemType.Pack, true);
            host.Run(10);
            Shot(host, shots, "store-packs.png", "store at the packs");

            // A gold bundle for diamonds, then a diamond bundle through the stand-in store's panel.
            store.NavigateTo(StoreItemType.Gold, true);
            host.Run(10);
            var list = store.tableViewHandler!;
            var gold = list.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Gold && c.Product.value == 1000);
            gold.OnPurchaseClicked();
            host.Run(30);
            Assert.Equal(35, save.Currencies.Diamonds);
            Shot(host, shots, "store-gold-reward.png", "reward after the gold bundle");
            StoreFixture.CloseRewardScreens(seconds => host.Run((int)(seconds * 60)));
            store.NavigateTo(StoreItemType.Diamonds, true);
            host.Run(10);
            var gems = list.scrollList.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Diamonds && c.Product.value == 150);
            gems.OnPurchaseClicked();
            host.Run(20);
            Assert.NotNull(DesktopStore.Instance.Panel);
            Shot(host, shots, "store-confirm.png", "stand-in store confirmation");
            DesktopStore.Instance.Panel!.Finish(StorePurchaseAnswer.Success);
            host.Run(30);
            Assert.Equal(185, save.Currencies.Diamonds);
            StoreFixture.CloseRewardScreens(seconds => host.Run((int)(seconds * 60)));

            // The instant popup over the store.
            MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.ShowBuyGoldPopup(null, save.Currencies.Gold + 740, null);
            host.Run(40);
            Shot(host, shots, "instant-gold.png", "instant gold popup");
            MainMenuViewControllerReferencer.InstantCurrencyBuyPopup.Hide();
            host.Run(30);

            // The crew pack's preview: its riders parade past the camera, one every 4 s.
            var crew = GameController.DataSheet!.IAPPacks.GetById(3)!;
            PackPreviewViewController.Open(store.NavigationController, crew, "Store", "pack3");
            host.Run(150);
            Assert.True(PreviewModeHandler.IsShowingPreviewScreen);
            Shot(host, shots, "pack-preview-crew.png", "crew pack preview");
            host.Run(150);
            Shot(host, shots, "pack-preview-crew-later.png", "crew pack preview later");
            Assert.True(PreviewModeHandler.Instance!.RidersPlaced >= 2);
            MainMenuViewControllerReferencer.PackPreviewViewController!.Back();
            host.Run(60);
            Assert.False(PreviewModeHandler.IsShowingPreviewScreen);
            var vehicles = GameController.DataSheet.IAPPacks.GetById(22)!;
            PackPreviewViewController.Open(store.NavigationController, vehicles, "Store", "pack22");
            host.Run(200);
            Shot(host, shots, "pack-preview-vehicles.png", "vehicles pack preview");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private void Shot(WindowHost host, string shots, string file, string what) => Game.Tests.Screens.WindowShot.Take(host, shots, file, what, output, 30);
}
