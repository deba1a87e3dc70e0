/*
 * Opens the two try-out popups in a real game window, checks their pictures and figures, and takes
 * a measured screenshot of each. The recommended-ride offer comes first and is hidden before the
 * after-try-out offer is brought up on another tab. Both are opened by direct calls on the
 * selection screen, so no race is run.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Screens.Selection;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel, which keeps the window tests from
/// overlapping.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class TryOutWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheTryOutPopupsShowTheRideTheStatGainsAndTheDiscountedPrice()
    {
        using var window = WindowTestHost.Game("tryout");
        var save = GameController.PlayerData;
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        var level = LevelModel.GetRecord(6);
        level.Unlock();
        LevelModel.SelectedLevel.value = level;

        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
        window.Run(120);
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(screen.ShowTryOutRecommendedRide("RI_Surfboard_Skin01", false));
        // Lets the popup finish appearing before it is checked and photographed.
        window.Run(60);
        var recommended = screen.tryOutRecommandedRideOrCharacterPopup!;
        Assert.True(recommended.IsShowing);
        Assert.True(recommended.rideImage!.Object.ActiveSelf, "no ride picture");
        Assert.Equal("+1", recommended.speedDesc.textValue!.Value);
        window.MeasuredShot("tryout-recommended.png", "recommended-ride offer", output.WriteLine, 30);
        recommended.Hide();
        window.Run(30);

        screen.OnTabButtonClick(0);
        window.Run(120);
        // Marks the character as just tried, which is what the purchase offer is decided from.
        save.TryOuts.LatestTryingOutIdentifier = "CH_SantaClaus_Skin01";
        Assert.True(screen.TryShowTryoutPurchaseView());
        window.Run(60);
        var offer = screen.tryOutOfferPopup!;
        Assert.True(offer.IsShowing);
        Assert.True(offer.characterImage!.Object.ActiveSelf, "no character picture");
        Assert.Equal("125", offer.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
        window.MeasuredShot("tryout-offer.png", "after-try-out offer", output.WriteLine, 30);
    }
}
