/*
 * Plays through the selection screen in a window and takes a screenshot at each stage, with
 * asserts between the shots on the state behind the picture. Both tests prepare the save, boot to
 * the menu until the world map is initialised, unlock and select a level, and only then open the
 * screen. The first goes from a locked ride over the character tab and a stat upgrade into the
 * race, each stage building on the selection left by the one before. The second looks at a ride
 * sold in a pack and at the pack tab.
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
public class SelectionWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// SkippableFact allows a run to be reported as skipped instead of failed.
    /// </summary>
    [SkippableFact]
    public void TheSelectionScreenShowsTheRideAndRiderOnTheStandWithTheStatsAndTheStart()
    {
        using var window = WindowTestHost.Game("selection");
        var save = GameController.PlayerData;
        GameTestHost.PastTutorialToday(save);
        // Pays for the upgrade further down; without enough gold, the purchase would open the
        // currency popup instead of raising the level.
        save.Currencies.AddGold(5000, "Test", "Window", saveAutomatically: false);
        // The wait goes on until the world controller is initialised, because the steps below work
        // on level records and the menu's screens.
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        var level = LevelModel.GetRecord(3);
        level.Unlock();
        LevelModel.SelectedLevel.value = level;

        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
        window.Run(120);
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.NotNull(screen.currentVisualData);
        Shot(window, "selection-ride.png", "ride tab");

        // A locked ride: the locked view replaces the start view; then the character tab.
        var locked = screen.tableView!.selectables.First(r => !save.RideUnlocks.OwnsRide(r.identifier));
        screen.tableView.OnCellClicked(locked);
        window.Run(60);
        Assert.True(screen.objectLockedView!.ActiveSelf);
        Shot(window, "selection-ride-locked.png", "locked ride");

        // The player picks another owned character, upgrades a stat of the ride and starts the race on them.
        screen.OnTabButtonClick(0);
        // Tab indexes used in these tests: 0 is characters, 1 is rides, 2 is packs.
        window.Run(120);
        Assert.Equal(SelectionType.Character, screen.SelectionType);
        // Leaves out the character already selected, since choosing that one would prove nothing.
        // The save must therefore own at least two characters.
        var character = screen.tableView.selectables.First(c => save.CharacterUnlocks.IsOwned(c.identifier) && c.identifier != save.CharacterSkinSelections.GetSelectedIdentifier());
        screen.tableView.OnCellClicked(character);
        window.Run(60);
        // A click on an owned cell is enough to change the selection in the save; no confirmation
        // follows.
        Assert.Equal(character.identifier, save.CharacterSkinSelections.GetSelectedIdentifier());
        Shot(window, "selection-character.png", "character tab");

        screen.OnTabButtonClick(1);
        window.Run(120);
        var ride = save.RideSkinSelections.GetSelectedIdentifier();
        // Read before the press, and for the ride the save has selected now, which is the owned
        // one and not the locked ride clicked earlier.
        int speed = save.RideUnlocks.GetRideById(ride)!.GetUpgradeLevel(Game.Data.Upgrades.StatType.Speed);
        screen.recommendedStatBlocksController!.speedStatBlock!.OnPress_UpgradeWithGoldButton();
        window.Run(2);
        Assert.Equal(speed + 1, save.RideUnlocks.GetRideById(ride)!.GetUpgradeLevel(Game.Data.Upgrades.StatType.Speed));
        Shot(window, "selection-upgraded.png", "after an upgrade", 4);
        screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        // The outcome of the wait is not asserted here, so the next line checks the scene again
        // and fails if the limit was reached.
        window.RunUntil(() => Engine.Core.SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && Game.Core.Scenes.LoadSceneLoader.ActiveLoadSceneLoader == null, 3000);
        Assert.Equal(KZConstants.C_SCENE_GAMETEST, Engine.Core.SceneManager.GetActiveScene()?.Name);
        // The character chosen on the tab has to reach the player in the race, not just the save.
        Assert.Equal(character.identifier, global::Game.Race.Racer.Player.PlayerReference?.PlayerCharacterIdentifier);
        window.Run(120);
        Shot(window, "selection-race.png", "the race started from the selection");
    }

    [SkippableFact]
    public void ThePackTabShowsEachPacksArtOrContentsAndALockedPackRideOffersItsPack()
    {
        using var window = WindowTestHost.Game("packs");
        GameController.PlayerData.didPlayTutorial = true;
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        var level = LevelModel.GetRecord(1);
        level.Unlock();
        LevelModel.SelectedLevel.value = level;

        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
        window.Run(120);
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        // A ride only the neon pack gives: the locked view offers that pack.
        var ride = GameController.DataSheet!.Rides.GetRideByIdentifier("RI_Tube_Skin03")!;
        // The ride comes from the data sheet and not from the table's list, so the click does not
        // depend on its position there.
        screen.tableView!.OnCellClicked(ride);
        window.Run(60);
        // ActiveInHierarchy also requires the parents to be active, so an enabled container inside
        // a hidden panel would fail.
        Assert.True(screen.tableView.packPurchasePanel!.packPurchaseContainer!.ActiveInHierarchy);
        Shot(window, "selection-pack-ride-locked.png", "a locked ride sold only in a pack");

        screen.OnTabButtonClick(2);
        window.Run(120);
        Assert.Equal(SelectionType.IAPPack, screen.SelectionType);
        Shot(window, "selection-packs.png", "the pack tab");
    }

    /// <summary>
    /// Sends the measurements to this test's own output. The frames value is handed to
    /// MeasuredShot; the shot after the upgrade passes 4 in place of the default 30.
    /// </summary>
    private void Shot(WindowTestHost window, string file, string what, int frames = 30) => window.MeasuredShot(file, what, output.WriteLine, frames);
}
