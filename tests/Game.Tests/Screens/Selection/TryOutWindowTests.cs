using Engine.Hosting;
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Screens.Selection;

public class TryOutWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheTryOutPopupsShowTheRideTheStatGainsAndTheDiscountedPrice()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-tryout-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("tryout", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            var save = GameController.PlayerData;
            save.didPlayTutorial = true;
            host.Boot();
            for (int i = 0; i < 3000 && !(WorldController.Instance?.IsInitialised == true && GameTestHost.MenuIsUp); i++) host.Run(1);
            Assert.True(WorldController.Instance?.IsInitialised, "the menu did not come up");
            var level = LevelModel.GetRecord(6);
            level.Unlock();
            LevelModel.SelectedLevel.value = level;

            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            host.Run(120);
            var screen = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(screen.ShowTryOutRecommendedRide("RI_Surfboard_Skin01", false));
            host.Run(60);
            var recommended = screen.tryOutRecommandedRideOrCharacterPopup!;
            Assert.True(recommended.IsShowing);
            Assert.True(recommended.rideImage!.Object.ActiveSelf, "no ride picture");
            Assert.Equal("+1", recommended.speedDesc.textValue!.Value);
            WindowShot.Take(host, shots, "tryout-recommended.png", "recommended-ride offer", output, 30);
            recommended.Hide();
            host.Run(30);

            screen.OnTabButtonClick(0);
            host.Run(120);
            save.TryOuts.LatestTryingOutIdentifier = "CH_SantaClaus_Skin01";
            Assert.True(screen.TryShowTryoutPurchaseView());
            host.Run(60);
            var offer = screen.tryOutOfferPopup!;
            Assert.True(offer.IsShowing);
            Assert.True(offer.characterImage!.Object.ActiveSelf, "no character picture");
            Assert.Equal("125", offer.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
            WindowShot.Take(host, shots, "tryout-offer.png", "after-try-out offer", output, 30);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
