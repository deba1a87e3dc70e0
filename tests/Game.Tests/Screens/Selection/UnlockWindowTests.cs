/*
 * Walks one locked ride through its unlock in a windowed game: the buttons, the diamond purchase,
 * then the gift box and the gold spin's odds, with a picture at each stage. The save's experience
 * is set up before the menu boots, and the diamonds are added after it. The steps build on each
 * other through the one save and screen, so their order matters.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Screens.Selection;

[Collection(WindowTestHost.Collection)]
public class UnlockWindowTests(ITestOutputHelper output)
{
    private const string Ride = "RI_Surfboard_Skin02"; // 80 diamonds from level 3

    [SkippableFact]
    public void ALockedRideShowsItsUnlockButtonsAndTheStartOnceBoughtWithDiamonds()
    {
        using var window = WindowTestHost.Game("unlock");
        var save = GameController.PlayerData;
        GameTestHost.PastTutorialToday(save);
        // The level follows from the experience, so experience is added in tens until the level
        // reads 3, the level from which this ride is sold.
        var experience = save.Experience;
        while (experience.PlayerLevel < 3) experience.data.experience += 10;
        // With the earlier values level with the current ones, no level-up is due when the menu
        // opens.
        experience.previousExperience = experience.data.experience;
        experience.PreviousLevel = experience.PlayerLevel;
        experience.PreviousMilestone = experience.CurrentMilestone;
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        // 100 diamonds cover the price of 80.
        save.Currencies.AddDiamonds(100, "Test", "Window", saveAutomatically: false);
        var level = LevelModel.GetRecord(3);
        level.Unlock();
        LevelModel.SelectedLevel.value = level;

        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
        window.Run(120);
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        var record = GameController.DataSheet!.Rides.GetRideByIdentifier(Ride)!;
        screen.tableView!.JumpToCell(Ride, true);
        window.Run(2);
        screen.tableView.OnCellClicked(record);
        // The picture waits for a loaded rewarded video, so the locked view has settled with an ad
        // on offer.
        window.RunUntil(() => global::Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 600);
        window.Run(60);
        Assert.True(screen.objectLockedView!.ActiveSelf);
        Assert.True(screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf);
        Assert.True(screen.buttonContainerGoldDiamondBuySkin.diamondButton!.ActiveSelf);
        // This ride has no gold price, so its gold button stays hidden within the shared
        // container.
        Assert.False(screen.buttonContainerGoldDiamondBuySkin.goldButton!.ActiveSelf);
        Assert.Equal("80", screen.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
        Shot(window, "selection-locked-buttons.png", "a locked ride with its unlock buttons");

        screen.OnPurchaseSkinButtonClick("diamonds");
        window.Run(60);
        Assert.True(save.RideUnlocks.OwnsRide(Ride));
        // Buying also selects the ride, which is why the start view replaces the locked one.
        Assert.Equal(Ride, save.RideSkinSelections.GetSelectedIdentifier());
        Assert.False(screen.objectLockedView.ActiveSelf);
        Assert.True(screen.objectStartView!.ActiveSelf);
        Shot(window, "selection-unlocked-with-diamonds.png", "the ride after buying it with diamonds");

        // The special offer closed: the gift box rests in its place; then the gold spin's odds.
        screen.SpecialOfferCloseButtonButtonClick();
        window.Run(30);
        Assert.True(screen.objectGiftboxDiamondSpin!.ActiveSelf);
        Shot(window, "selection-giftbox.png", "the gift box after closing the special offer");
        screen.WinRateOpenButtonClick();
        Shot(window, "selection-winrates.png", "the gold spin's odds");
    }

    private void Shot(WindowTestHost window, string file, string what, int frames = 30) => window.MeasuredShot(file, what, output.WriteLine, frames);
}
