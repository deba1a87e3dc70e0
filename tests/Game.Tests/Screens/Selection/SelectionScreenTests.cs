/*
 * Tests the selection screen's ride and character tabs through the real menu: what is listed, what
 * is previewed, what gets saved and how the cells look. A click on an entry changes the viewed
 * item, the stats and the rider in the scene, but the save follows only for owned items. The tests
 * therefore compare the rider, the selected state and the save separately, and some relaunch the
 * game to check what was stored. SelectionFixture supplies the opened screen and the clicks.
 */
using Game.Core;
using Game.Data.Selectables;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

public class SelectionScreenTests
{
    /// <summary>
    /// Gives null when there is no player or no ride yet, so a comparison fails with a readable
    /// message instead of an exception.
    /// </summary>
    private static string? RiderRide => global::Game.Race.Racer.Player.PlayerReference?.RideInstance?.rideIdentifier;

    [Fact]
    public void TheRideTabListsTheRidesAndShowsTheSavedRideOnTheMenuRider()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var screen = SelectionFixture.Screen;
        var saved = SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier();
        Assert.Equal(SelectionType.Ride, screen.SelectionType);
        Assert.Equal(saved, screen.currentViewingRideSkinIdentifier);
        Assert.Equal(saved, SelectedRideStats.Identifier.value);
        Assert.IsType<DataRide>(screen.currentVisualData);
        // A ride is listed if it is flagged to show before purchase or is already owned. The
        // comparison below also checks that the list keeps the sheet's order.
        var shown = GameTestHost.Sheet.Rides.AvailableRides.Where(r => r.showIfNotPurchased || SelectionFixture.Save.RideUnlocks.OwnsRide(r.identifier)).Select(r => r.identifier);
        Assert.Equal(shown, SelectionFixture.Table.selectables.Select(e => e.identifier));
        Assert.Equal(saved, RiderRide);
        Assert.NotNull(global::Game.Race.Racer.Player.PlayerReference!.CharInstance);
        Assert.True(screen.IsShowingPanelLeft);
        Assert.False(screen.IsShowingPanelRight); // an owned ride with nothing to start
        // Only visible cells exist.
        Assert.InRange(SelectionFixture.Table.enhancedScroller!.ActiveCellViews.Count, 1, 10);
    }

    [Fact]
    public void ViewingAnOwnedRideSavesItAndTheSelectionSurvivesARestart()
    {
        // The ride is unlocked in the save before the menu starts, so viewing it counts as
        // selecting an owned ride.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => save.RideUnlocks.UnlockRide("RI_Surfboard_Skin01"));
        s.View("RI_Surfboard_Skin01");
        Assert.Equal("RI_Surfboard_Skin01", SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.Equal("RI_Surfboard_Skin01", RiderRide);
        Assert.True(SelectionFixture.Table.IsSelected("RI_Surfboard_Skin01"));
        var cell = SelectionFixture.Table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>().Single(c => c.cachedData?.identifier == "RI_Surfboard_Skin01");
        Assert.True(cell.imageSelectedIndicator!.ActiveSelf);

        // After the relaunch the selection is read again from the player data, so the check covers
        // what was stored and not just what was in memory.
        GameTestHost.Relaunch();
        Assert.Equal("RI_Surfboard_Skin01", GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier());
    }

    [Fact]
    public void ALockedRideIsOnlyPreviewedAndLeavingPutsTheSavedRideBack()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var saved = SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier();
        // Takes the first listed ride that is not owned; First throws if the save owns them all.
        var locked = SelectionFixture.Table.selectables.First(r => !SelectionFixture.Save.RideUnlocks.OwnsRide(r.identifier)).identifier;
        s.View(locked);
        var screen = SelectionFixture.Screen;
        // The preview reaches the rider and the stats, while the saved selection checked below
        // must stay as it was.
        Assert.Equal(locked, RiderRide);
        Assert.Equal(locked, SelectedRideStats.Identifier.value);
        Assert.True(SelectedRideStats.Locked.value);
        Assert.Equal(saved, SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.True(screen.objectLockedView!.ActiveSelf);
        Assert.False(screen.objectStartView!.ActiveSelf);
        Assert.True(screen.IsShowingPanelRight);

        // Kept in a local because it is still needed after the screen has been left.
        var nav = screen.NavigationController!;
        screen.Back();
        Assert.True(s.Host.StepUntil(() => nav.TopViewController == MenuFixture.MainMenu && !nav.IsInTransition, 600));
        s.Host.StepSeconds(0.3f);
        Assert.Equal(saved, RiderRide);
        Assert.Equal(saved, SelectedRideStats.Identifier.value);
        // The relaunch shows that the preview did not slip into the stored save on the way out.
        GameTestHost.Relaunch();
        Assert.Equal(saved, GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier());
    }

    [Fact]
    public void ACharacterWithAFixedRidePreviewsItsRideAndSavesItOnlyWhenOwned()
    {
        const string Hero = "CH_SuperheroMan_Skin01", HeroRide = "RI_SuperheroMan_Skin01";
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Character);
        var save = SelectionFixture.Save;
        var savedRide = save.RideSkinSelections.GetSelectedIdentifier();
        var hero = GameTestHost.Sheet.Characters.GetCharacterByIdentifier(Hero)!;
        // Confirms the precondition in the sheet: without this fixed pairing the checks on the
        // ride would mean nothing.
        Assert.Equal(HeroRide, hero.fixedRide);

        // Locked: the ride shows on the rider, the saved ride stays.
        SelectionFixture.Table.OnCellClicked(hero);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(HeroRide, RiderRide);
        Assert.Equal(savedRide, save.RideSkinSelections.GetSelectedIdentifier());

        // Owned: the pair becomes the saved selection.
        save.CharacterUnlocks.UnlockCharacter(Hero);
        s.Host.StepSeconds(0.3f);
        // The same entry is clicked again. Only the ownership has changed since the first click,
        // so that alone explains the different result.
        SelectionFixture.Table.OnCellClicked(hero);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(Hero, save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.Equal(HeroRide, save.RideSkinSelections.GetSelectedIdentifier());
        Assert.False(SelectedCharacter.Locked.value);
    }

    [Fact]
    public void TwoTapsWithinAFifthOfASecondViewOnlyTheFirstEntry()
    {
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Character);
        // Sorting by data index puts the cells in list order, so entries 1 and 2 are neighbours
        // and neither is the first in the list.
        var cells = SelectionFixture.Table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>().OrderBy(c => c.DataIndex).ToList();
        var first = cells[1];
        var second = cells[2];
        first.OnCellClicked();
        // A single step separates the two taps, well inside the fifth of a second, so the second
        // tap must be ignored. After the half second below, the same tap is accepted.
        s.Host.Step();
        second.OnCellClicked();
        s.Host.StepSeconds(0.5f);
        Assert.Equal(first.cachedData!.identifier, SelectionFixture.Screen.currentViewingCharacterSkinIdentifier);
        second.OnCellClicked();
        s.Host.StepSeconds(0.5f);
        Assert.Equal(second.cachedData!.identifier, SelectionFixture.Screen.currentViewingCharacterSkinIdentifier);
    }

    [Fact]
    public void TheTabsSwitchTheListAndThePanelsAndTheLastTabWins()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal);
        var screen = SelectionFixture.Screen;
        // Buttons 0, 2 and 0 are pressed one step apart, too fast for a switch to settle in
        // between. The list and the panels must end up matching the last press, which is the
        // character tab.
        screen.OnTabButtonClick(0);
        s.Host.Step();
        screen.OnTabButtonClick(2);
        s.Host.Step();
        screen.OnTabButtonClick(0);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(SelectionType.Character, screen.SelectionType);
        Assert.All(SelectionFixture.Table.selectables, e => Assert.IsType<DataCharacter>(e));
        Assert.False(screen.IsShowingPanelLeft);
        // The right panel shows here because the fixture was opened for a normal level; the ride
        // tab opened without a level keeps it hidden.
        Assert.True(screen.IsShowingPanelRight);
        Assert.Equal(SelectionFixture.Save.CharacterSkinSelections.GetSelectedIdentifier(), screen.currentViewingCharacterSkinIdentifier);

        s.SwitchTab(SelectionType.IAPPack);
        Assert.All(SelectionFixture.Table.selectables, e => Assert.IsType<DataSelectablePack>(e));
        Assert.False(screen.IsShowingPanelRight);
    }

    [Fact]
    public void ALockedCellBelowItsLevelIsASilhouetteWithItsLevelBadge()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var table = SelectionFixture.Table;
        var cells = table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>().ToList();
        int playerLevel = SelectionFixture.Save.Experience.PlayerLevel;
        foreach (var cell in cells)
        {
            var entry = cell.cachedData!;
            bool owned = SelectionFixture.Save.RideUnlocks.OwnsRide(entry.identifier);
            // A badge needs all three conditions. For example, an entry that unlocks at level 5
            // shows "5" to a level 3 player who does not own it, but shows no badge once the
            // player reaches 5, or if the entry is exclusive.
            bool badge = !owned && entry.goldUnlockLevel > playerLevel && !table.InfoOf(cell.DataIndex).exclusive;
            Assert.Equal(badge, cell.lockIcons!.objectLevelContainer!.ActiveSelf);
            if (badge) Assert.Equal(entry.goldUnlockLevel.ToString(), cell.lockIcons.textUnlockLevel!.Value);
            var colour = cell.mainImage!.Color;
            // Red and alpha tell the three looks apart: full colour when owned, full colour at
            // half opacity when the level is reached, and black at half opacity below it. Being
            // exclusive removes the badge but not the black tint.
            if (owned) Assert.Equal((1f, 1f), (colour.R, colour.A));
            else if (entry.goldUnlockLevel <= playerLevel) Assert.Equal((1f, 0.5f), (colour.R, colour.A));
            else Assert.Equal((0f, 0.5f), (colour.R, colour.A));
        }
    }

    [Theory]
    [InlineData(SelectionType.Ride)]
    [InlineData(SelectionType.Character)]
    public void ALockedPortraitIsAShapeOnItsOwnDisc(SelectionType tab)
    {
        using var s = new SelectionFixture(LevelSelectionType.None, tab);
        // Keeps only the cells whose picture is visible and tinted black, which are the locked
        // silhouettes.
        var cells = SelectionFixture.Table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>()
            .Where(c => c.mainImage is { Enabled: true } image && image.Color.R == 0f).ToList();
        // Without this check an empty list would skip the loop and the test would pass without
        // looking at anything.
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            var picture = cell.mainImage!;
            // The disc is looked up by name under the picture's own parent, so the two are
            // siblings and their indices can be compared below.
            var disc = picture.Transform.Parent!.Find("PortraitDisc")!.GetComponent<Engine.UI.Image>()!;
            Assert.True(disc.Object.ActiveInHierarchy && disc.Enabled && disc.Color.A == 1f, cell.cachedData!.identifier + " has no disc behind its picture");
            // Siblings are drawn in index order, so the lower index puts the disc behind the
            // picture.
            Assert.True(disc.Transform.GetSiblingIndex() < picture.Transform.GetSiblingIndex(), "the disc is drawn over the picture");
            // The figure covers a part of its texture: a tinted picture then shows its outline, not a dark disc.
            var texture = picture.Sprite!.Texture;
            // Counts the pixels that are more than half opaque. In a 100 by 100 texture, between
            // 1000 and 5000 of them would pass: fewer would leave hardly any figure, and more
            // would look like a filled block once tinted.
            int opaque = 0;
            for (int y = 0; y < texture.Height; y++)
                for (int x = 0; x < texture.Width; x++)
                    if (texture.GetPixel(x, y).W > 0.5f) opaque++;
            float share = opaque / (float)(texture.Width * texture.Height);
            Assert.InRange(share, 0.1f, 0.5f);
        }
    }
}
