/*
 * Drives the real HUD with simulated keys and mouse to see when the better-ride prompt appears,
 * where it leads and when it stays away. Both tests pick a level whose recommended stats the
 * selected ride misses, start it, and retry from the pause screen, because the prompt is expected
 * only after a retry. They then watch Hud.currentBetterIndex, which is -1 while no prompt is up.
 * Hud is looked up anew at each use, while the race fixture is held per test and disposed with it.
 */
using Engine.UI;
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Race;
using Game.Tests.Race.Racing;
using Game.Tests.Screens;

namespace Game.Tests.Race.Hud;

/// <summary>The better-ride prompt over a campaign race raced again on a ride short of the level's recommended stats.</summary>
public sealed class BetterRidePromptTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static GameHUDViewController Hud => RaceFixture.Manager.gameHUDViewController!;

    /// <summary>
    /// Moves, presses and releases in separate steps, so the UI sees the pointer over the object
    /// before the press, and the press before the release.
    /// </summary>
    private void Click(Engine.Core.SceneObject obj)
    {
        var host = race.b.Host;
        host.Input.MoveMouse(MenuFixture.ScreenCentre(obj));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    /// <summary>The first campaign level whose recommended stats the selected ride misses, with another ride recommended (or the same one).</summary>
    private static int LevelShortOfStats(bool otherRide)
    {
        // The search depends on the ride selected in the player's save, so the level found can
        // change with the save or the data sheet.
        var ride = GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier();
        var sheet = GameController.DataSheet!;
        foreach (var level in sheet.Levels.levels)
        {
            var record = LevelModel.GetRecord(level.id);
            // Passes over levels that recommend no ride and levels whose stats the ride already
            // meets.
            if (record.recommendedRide is not { } recommended || sheet.Rides.CheckRecommendedStats(ride, level.id)) continue;
            // With otherRide true the recommended ride must differ from the selected one; with
            // false it must be the same.
            if ((recommended.identifier != ride) == otherRide) return level.id;
        }
        throw new InvalidOperationException("no level asks more of the ride");
    }

    private void RetryFromThePauseScreen()
    {
        var host = race.b.Host;
        var nav = Hud.NavigationController!;
        var pause = Hud.pauseViewController!;
        host.Input.Tap(Engine.Input.Key.Escape);
        // Waits for the pause screen to be on top and the transition to be over, so that the click
        // lands on a button at rest.
        Assert.True(host.StepUntil(() => pause.isShowing && nav.TopViewController == pause && !nav.IsInTransition, 300), "the race did not pause");
        Click(pause.Transform.Find("Card/MenuNormal/RetryButton")!.Object);
    }

    [Fact]
    public void AfterARetryThePromptShowsTheRecommendedRideAndLeadsToTheRideSelection()
    {
        int id = LevelShortOfStats(otherRide: true);
        race.StartLevel(id);
        // The first start offers nothing.
        race.b.Host.StepSeconds(2f);
        Assert.Equal(-1, Hud.currentBetterIndex);

        RetryFromThePauseScreen();
        var prompt = Hud.betterUIContainers[GameHUDViewController.BetterUIRecommendedRide];
        Assert.True(race.b.Host.StepUntil(() => Hud.currentBetterIndex == GameHUDViewController.BetterUIRecommendedRide, 900), "no prompt after the retry");
        // The card is two levels above the ride's picture; a change to that nesting breaks this
        // lookup.
        var card = prompt.rideImage!.Transform.Parent!.Parent!.Object;
        race.b.Host.StepSeconds(0.5f);
        Assert.Equal(1f, card.GetComponent<CanvasGroup>()!.Alpha, 2);
        Assert.True(MenuFixture.ScreenCentre(card).X > 0f, "the prompt stayed off the screen");
        var expected = Game.Core.Resources.KZResources.Load<Sprite>(Game.Core.Resources.ResourceType.IP_SPECIFIC, "GUI/Rides/Large/" + LevelModel.GetRecord(id).recommendedRide!.identifier);
        Assert.NotNull(expected);
        // Compares the sprite by reference, so it must be the very object the resource loader
        // returns for the recommended ride.
        Assert.Same(expected, prompt.rideImage.Sprite);
        // The prompt must not pause the race.
        Assert.Equal(GameState.Playing, RaceFixture.Manager.GameState);

        Click(card);
        Assert.True(race.b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "the prompt did not lead to the menu");
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(race.b.Host.StepUntil(() => selection.NavigationController is { IsInTransition: false } nav && nav.TopViewController == selection, 900),
            "the ride selection did not open");
        Assert.Equal(SelectionType.Ride, selection.SelectionType);
        // Both navigation tokens must be used up by now, or a later visit to the menu could be
        // redirected again.
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToToken);
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToTokenTwo);
    }

    [Fact]
    public void ThePromptGoesAgainByItselfAndComesOncePerRace()
    {
        race.StartLevel(LevelShortOfStats(otherRide: true));
        RetryFromThePauseScreen();
        Assert.True(race.b.Host.StepUntil(() => Hud.currentBetterIndex != -1, 900), "no prompt after the retry");
        // One second beyond the prompt's showing time, to leave room for it to go.
        race.b.Host.StepSeconds(GameHUDViewController.BetterUIShowSeconds + 1f);
        Assert.Equal(-1, Hud.currentBetterIndex);
        RetryFromThePauseScreen();
        // Gives a second prompt time to appear before checking that none did.
        race.b.Host.StepSeconds(4f);
        Assert.Equal(-1, Hud.currentBetterIndex);
    }
}
