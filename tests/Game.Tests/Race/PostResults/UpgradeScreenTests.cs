/*
 * Checks the upgrade screen by showing it directly through the shared fixture and then reading its
 * widgets or pressing its buttons. One test sets the star gate and compares what is visible; the
 * other follows the two ways out, to the special offer and to the menu. xUnit builds a new
 * instance, and so a new fixture, for each case, and Dispose ends it.
 */
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Stats;
using static Game.Tests.Race.PostResults.PostResultsFixture;

namespace Game.Tests.Race.PostResults;

/// <summary>The upgrade screen, registered in the race's GUI though the after-race flow never shows it.</summary>
public sealed class UpgradeScreenTests : IDisposable
{
    private readonly PostResultsFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItShowsTheSelectedRideAndTheNextButtonOnlyPastTheStarGate(bool gateOpen)
    {
        var level = LevelModel.SelectedLevel.value;
        // Set before the screen is shown. A requirement of 0 is met by any total; the total plus
        // one is missed by a single star.
        level.starsRequired = gateOpen ? 0 : LevelModel.GetTotalStarsEarned() + 1;
        f.Show(Upgrade);
        f.Step(3);
        string ride = SelectedRideStats.Identifier.value;
        Assert.False(string.IsNullOrEmpty(ride));
        Assert.Equal(ride, Upgrade.ShownRide);
        Assert.NotNull(Upgrade.rideImage!.Sprite);
        Assert.Equal(gateOpen, Upgrade.nextLevelButton!.ActiveSelf);
        Assert.All(Upgrade.nextLevelBlockedObjects, o => Assert.Equal(!gateOpen, o!.ActiveSelf));
        var stats = Upgrade.Object.GetComponentsInChildren<PlayerStatDisplay>();
        Assert.Equal(4, stats.Length);
        Assert.All(stats, s => Assert.False(string.IsNullOrEmpty(s.statLevel!.Value)));
    }

    [Fact]
    public void NextGoesOnToTheSpecialOfferAndMenuLeavesForTheMenu()
    {
        f.Show(Upgrade);
        Upgrade.OnPress_NextButton();
        // Waits for the transition to end too, since the next step pops the offer again.
        Assert.True(f.b.Host.StepUntil(() => Navigation.TopViewController == Offer && !Navigation.IsInTransition, 240), "no special offer after the upgrade screen");
        Navigation.PopViewController(false);
        f.Step(5);
        Assert.Equal(Upgrade, Navigation.TopViewController);
        Upgrade.OnPress_MenuButton();
        Assert.True(f.ReachesTheMenu(), "the race was not left for the menu");
    }
}
