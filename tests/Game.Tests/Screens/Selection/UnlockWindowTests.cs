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

public class UnlockWindowTests(ITestOutputHelper output)
{
    private const string Ride = "RI_Surfboard_Skin02"; // 80 diamonds from level 3

    [SkippableFact]
    public void ALockedRideShowsItsUnlockButtonsAndTheStartOnceBoughtWithDiamonds()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-unlock-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("unlock", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            var save = GameController.PlayerData;
            save.didPlayTutorial = true;
            var experience = save.Experience;
            while (experience.PlayerLevel < 3) experience.data.experience += 10;
            experience.previousExperience = experience.data.experience;
            experience.PreviousLevel = experience.PlayerLevel;
            experience.PreviousMilestone = experience.CurrentMilestone;
            host.Boot();
            for (int i = 0; i < 3000 && !(WorldController.Instance?.IsInitialised == true && GameTestHost.MenuIsUp); i++) host.Run(1);
            Assert.True(WorldController.Instance?.IsInitialised, "the menu did not come up");
            save.Currencies.AddDiamonds(100, "Test", "Window", saveAutomatically: false);
            var level = LevelModel.GetRecord(3);
            level.Unlock();
            LevelModel.SelectedLevel.value = level;

            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            host.Run(120);
            var screen = MainMenuViewControllerReferencer.SelectionViewController!;
            var record = GameController.DataSheet!.Rides.GetRideByIdentifier(Ride)!;
            screen.tableView!.JumpToCell(Ride, true);
            host.Run(2);
            screen.tableView.OnCellClicked(record);
            for (int i = 0; i < 600 && !global::Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value; i++) host.Run(1);
            host.Run(60);
            Assert.True(screen.objectLockedView!.ActiveSelf);
            Assert.True(screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf);
            Assert.True(screen.buttonContainerGoldDiamondBuySkin.diamondButton!.ActiveSelf);
            Assert.False(screen.buttonContainerGoldDiamondBuySkin.goldButton!.ActiveSelf);
            Assert.Equal("80", screen.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
            Shot(host, Path.Combine(shots, "selection-locked-buttons.png"), "a locked ride with its unlock buttons");

            screen.OnPurchaseSkinButtonClick("diamonds");
            host.Run(60);
            Assert.True(save.RideUnlocks.OwnsRide(Ride));
            Assert.Equal(Ride, save.RideSkinSelections.GetSelectedIdentifier());
            Assert.False(screen.objectLockedView.ActiveSelf);
            Assert.True(screen.objectStartView!.ActiveSelf);
            Shot(host, Path.Combine(shots, "selection-unlocked-with-diamonds.png"), "the ride after buying it with diamonds");

            // The special offer closed: the gift box rests in its place; then the gold spin's odds.
            screen.SpecialOfferCloseButtonButtonClick();
            host.Run(30);
            Assert.True(screen.objectGiftboxDiamondSpin!.ActiveSelf);
            Shot(host, Path.Combine(shots, "selection-giftbox.png"), "the gift box after closing the special offer");
            screen.WinRateOpenButtonClick();
            Shot(host, Path.Combine(shots, "selection-winrates.png"), "the gold spin's odds");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private void Shot(WindowHost host, string path, string what, int frames = 30)
    {
        var watch = Stopwatch.StartNew();
        host.Run(frames);
        double fps = frames / watch.Elapsed.TotalSeconds;
        File.Delete(path);
        host.ScreenshotPath = path;
        host.Run(1);
        var stats = Graphics.LastFrame;
        output.WriteLine($"{what}: {fps:0} fps, {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path), "no screenshot of the " + what);
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
