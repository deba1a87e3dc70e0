/*
 * Races the daily chain from the menu and checks that a race always moves on or ends properly.
 * StartTheDaysRace brings the game to the point where the countdown is over, and the tests then
 * either hold the rider in the air or let a bot drive. Progress is measured on the race clock and
 * not in frames, and a prize that pauses the race is clicked away. Both tests finish by waiting
 * for the duel's results screen.
 */
using Content.Racer;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Race.Tracks;
using Game.Tests.Race.Ghosts;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// The day's chain of every world, raced from the menu by slow drivers: the rider goes on until the clock
/// ends the race, or a fall ends it on the duel's results; it never hangs while the clock runs.
/// </summary>
public sealed class DailyChainStreamingTests : IDisposable
{
    private readonly BackendFixture f = new();
    /// <summary>
    /// A test can stop while a prize has the game paused, so the game is resumed and the controls
    /// are switched off before the fixture goes.
    /// </summary>
    public void Dispose()
    {
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        f.Dispose();
    }

    /// <summary>Clicks the first active button in the loaded scenes whose label reads <paramref name="label"/>; false without one.</summary>
    private bool ClickLabelled(string label)
    {
        for (int i = 0; i < SceneManager.SceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootObjects())
                foreach (var button in root.GetComponentsInChildren<Engine.UI.Button>())
                {
                    // A button without a text gives null here and is passed over. The label must
                    // match exactly, including its case.
                    if (!button.Object.ActiveInHierarchy || button.Object.GetComponentInChildren<Engine.UI.Text>()?.Value != label) continue;
                    button.onClick.Invoke();
                    return true;
                }
        return false;
    }

    /// <summary>
    /// Goes through the menu, the ride selection and the duel's start screen, and returns once the
    /// state is Playing, so the callers can read the race clock at once.
    /// </summary>
    private (LevelManager race, Game.Screens.Race.Daily.IngameDailyChallengeViewController duel) StartTheDaysRace()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        // The level can be initialized while the loading scene is still there, so both are
        // awaited.
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the daily race was never set up");
        var race = LevelManager.Instance!;
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)race.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => race.GameState == GameState.Playing, 1200), "the countdown never ended");
        return (race, duel);
    }

    /// <summary>A ride held still in the air ends the race there after a few seconds of the clock, on the duel's results.</summary>
    [Fact]
    public void ARiderThatStopsInTheAirEndsTheRaceWhereItIs()
    {
        var (race, duel) = StartTheDaysRace();
        var body = race.PhysicalPlayer!.Rigidbody!;
        f.host.StepSeconds(3f);
        body.Position += new System.Numerics.Vector3(0f, 3f, 0f);
        // A kinematic body is not moved by gravity, so the rider stays three units above where it
        // was and never lands or falls.
        body.IsKinematic = true;
        float heldAt = race.GameTime;
        Assert.True(f.host.StepUntil(() => race.GameState != GameState.Playing, 60 * 20), "the held rider's race went on");
        // The race may end from one second before to two seconds after StuckSeconds have passed on
        // the race clock since the hold.
        Assert.InRange(race.GameTime, heldAt + LevelManager.StuckSeconds - 1f, heldAt + LevelManager.StuckSeconds + 2f);
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel && duel.isResultsScreen, 900),
            "the race did not end on the duel's results");
    }

    // Four days in a row give each of the four worlds' chains to the first league.
    [Theory]
    [InlineData(0, "Slow")]
    [InlineData(1, "Newcomer")]
    [InlineData(2, "Slow")]
    [InlineData(3, "Newcomer")]
    public void TheDaysChainGoesOnUntilTheClockOrAFallEndsTheRace(int day, string driver)
    {
        // The clock is moved before the race is opened, because the chain is the one of the day on
        // which it is fetched.
        f.now = f.now.AddDays(day);
        var (race, duel) = StartTheDaysRace();
        var bot = RaceBot.Attach(InputController.Instance!);
        (driver == "Slow" ? BotSkill.Careful : BotSkill.Newcomer).Apply(bot);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        var racer = race.PhysicalPlayer!;

        // The clock and the position of the last check. The rider is compared with these after
        // every five seconds of the race clock.
        float lastClock = race.GameTime;
        var lastPosition = racer.Rigidbody!.Position;
        while (race.GameState == GameState.Playing)
        {
            // The wait ends on five more seconds of the clock, the end of the race or a pause. If
            // none comes within 1800 frames, the clock itself has stopped.
            Assert.True(f.host.StepUntil(() => race.GameTime >= lastClock + 5f || race.GameState != GameState.Playing || GameController.IsPaused, 60 * 30),
                $"the race clock stood still at {race.GameTime:F1} s");
            if (GameController.IsPaused && race.GameState == GameState.Playing)
            {
                // The condition does the clicking: it is tried frame by frame until a button with
                // the label is there to be pressed.
                Assert.True(f.host.StepUntil(() => ClickLabelled("COLLECT"), 600), "the prize's reward screen did not come");
                Assert.True(f.host.StepUntil(() => ClickLabelled("PLAY"), 600), "the prize panel did not come");
                Assert.True(f.host.StepUntil(() => !GameController.IsPaused, 600), "the race did not go on after the prize");
                // Both marks are taken anew after a prize, so the time spent on its screens does
                // not count as the rider hanging.
                lastClock = race.GameTime;
                lastPosition = racer.Rigidbody.Position;
                continue;
            }
            // The race may have ended shortly after the last check, when the rider had no time to
            // cover the distance asked for below.
            if (race.GameState != GameState.Playing) break;
            var position = racer.Rigidbody.Position;
            // More than two units in five seconds is enough, which leaves room for a very slow
            // driver but not for one that hangs. The message lists the chain's slots, to show
            // whether a track was missing under the rider.
            Assert.True(System.Numerics.Vector3.Distance(position, lastPosition) > 2f,
                $"the rider hung at {position} ({race.FurthestDistance:F0} m) from {lastClock:F0} s to {race.GameTime:F0} s of the clock; time scale {Time.TimeScale}, "
                + $"chain slots {string.Join(", ", TrackManager.Instance!.activeTrackContainers!.Select(c => c == null ? "-" : c.Index + ":" + c.Object.Name + (c.Object.ActiveSelf ? "" : " (off)")))}");
            lastClock = race.GameTime;
            lastPosition = position;
        }
        // Running out of time and the falls are the proper ends; any other reason fails the test.
        Assert.True(race.LastGameOverReason is GameOverReason.TimeUp or GameOverReason.BelowLevel or GameOverReason.HitHead,
            "the race ended by " + race.LastGameOverReason);
        // The same controller shows the duel's start screen and its results, so being on top is
        // not enough and isResultsScreen is checked too.
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel && duel.isResultsScreen, 900),
            $"the race did not end on the duel's results ({race.LastGameOverReason} at {race.FurthestDistance:F0} m)");
    }
}
