/*
 * Checks when a race offers to try the level's recommended ride, and what each answer does to the
 * ride raced, the diamonds and the save. The offer comes before the countdown and holds it back,
 * so the tests wait for the popup first, answer it, and only then wait for play to start. Whether
 * it is due depends on how the race was entered and on how many starts came before.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Screens.Race;

namespace Game.Tests.Race.Racing;

/// <summary>The start chain's offer of the level's recommended ride.</summary>
public class RaceTryOutTests
{
    private const string Surfboard = "RI_Surfboard_Skin01"; // level 6's recommended ride
    private const string Tube = "RI_Tube_Skin01";

    /// <summary>Level 6 entered from within the race scenes (a next level), where the offer is due at once.</summary>
    private static void LoadLevelSixFromTheRace(RaceFixture race)
    {
        var record = LevelModel.GetRecord(6);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
        var gc = GameController.Instance!;
        gc.GameMode = GameMode.Normal;
        race.b.Host.StepSeconds(0.3f);
        // One race started from the menu before this one.
        global::Game.Data.Player.PlayerData.ConsecutiveLevelStarts = 1;
        // The first argument is false here, while the fixture's own loading from the menu passes
        // true.
        gc.LoadGameScene(false, true, true);
        // The fixture's StartLevel cannot be used: it waits for play to begin, and that does not
        // happen until the popup is answered.
        Assert.True(race.b.Host.StepUntil(() => IngameViewControllerReferencer.TryoutPopup is { IsShowing: true }, 3600),
            "the race did not offer the recommended ride");
        race.b.Host.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData("diamonds", Surfboard)]
    [InlineData("close", Tube)]
    [InlineData("back", Tube)]
    public void TheRaceOffersTheRecommendedRideBeforeTheCountdownAndGoesOnEitherWay(string answer, string rideRaced)
    {
        using var race = new RaceFixture();
        var save = GameController.PlayerData;
        save.Currencies.currencyData.diamondAmount = 30;
        LoadLevelSixFromTheRace(race);
        var manager = LevelManager.Instance!;
        var hud = manager.gameHUDViewController!;
        var popup = IngameViewControllerReferencer.TryoutPopup!;
        Assert.Equal(Surfboard, popup.RideIdentifier);
        Assert.True(hud.IsShowingBlockingView());
        Assert.NotEqual(GameState.Playing, manager.GameState);

        switch (answer)
        {
            case "diamonds": popup.OnTryOutWithDiamondsClicked(); break;
            case "close": popup.OnClosedButtonClicked(); break;
            // Going back is sent to the HUD, not to the popup, and must close the offer just as
            // its own close button does.
            default: hud.Back(); break;
        }
        Assert.False(popup.IsShowing);
        Assert.True(race.b.Host.StepUntil(() => manager.GameState == GameState.Playing, 900), "the race did not start after the offer");
        Assert.Equal(rideRaced, global::Game.Race.Racer.Player.PlayerReference?.PlayerRideIdentifier);
        bool tried = answer == "diamonds";
        Assert.Equal(tried ? Surfboard : "", save.TryOuts.CurrentTryingOutIdentifier);
        // Trying the ride out costs 10 of the 30 diamonds; either way of refusing costs nothing.
        Assert.Equal(tried ? 20 : 30, save.Currencies.Diamonds);
        // Paying for a try-out lends the ride and does not unlock it, so the save must not list it
        // as owned.
        Assert.False(save.RideUnlocks.OwnsRide(Surfboard));
    }

    [Fact]
    public void OnTheFirstStartFromTheMenuTheOfferWaitsForTheThirdStart()
    {
        using var race = new RaceFixture();
        race.StartLevel(6);
        Assert.False(IngameViewControllerReferencer.TryoutPopup!.IsShowing);
        var manager = LevelManager.Instance!;
        // With one retry entered as already made, the reset below counts as the third start, where
        // the offer becomes due.
        manager.RetriesFromStart = 1;
        manager.ResetGame(true, true, false);
        Assert.True(race.b.Host.StepUntil(() => IngameViewControllerReferencer.TryoutPopup!.IsShowing, 600), "no offer at the third start");
    }
}
