using Game.Core;
using Game.Data.Selectables;
using Game.Race.Racer;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

public class SelectionScreenTests
{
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
        var shown = GameTestHost.Sheet.Rides.AvailableRides.Where(r => r.showIfNotPurchased || SelectionFixture.Save.RideUnlocks.OwnsRide(r.identifier)).Select(r => r.identifier);
        Assert.Equal(shown, SelectionFixture.Table.selectables.Select(e => e.identifier));
        Assert.Equal(saved, global::Game.Race.Racer.Player.PlayerReference?.RideInstance?.Identifier);
        Assert.True(screen.IsShowingPanelLeft);
    }
}
