/*
 * Plays the daily duel through a real window against a backend server that runs inside the test's
 * own process. Both tests take the same path: start the server on a temporary folder, give it the
 * track pools and recorded opponents, open the game on the server's address, log in, go from the
 * menu to the ride selection and on to the duel's start screen, then let a bot race. The first
 * test takes pictures along the way and checks the background's offset, the second watches that
 * the rider keeps moving until the race ends. Screens and race are reached through static
 * instances, so a step may read them only after the wait before it has succeeded.
 */
using Backend;
using Content.Racer;
using Content.TrackData;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Scenes;
using Game.Core.Web;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Screens.Race.Daily;
using Xunit.Abstractions;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// The tests reach the game through statics such as LevelManager.Instance and
/// GameController.PlayerData. Being in one collection keeps xunit from running them beside other
/// tests of that collection.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class DailyDuelWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Runs one duel from the menu to the paid jackpot. The start and the final results must be
    /// drawn; the pictures of the second track and of the flying jackpot are taken when the race
    /// gives the chance, as the bot may end its race early.
    /// </summary>
    [SkippableFact]
    public void TheDuelDrawsItsStartAndItsResultsOverTheDailyRaceInTheWindow()
    {
        WindowTestHost.SkipWithoutDisplay();
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        // The test is synchronous, so it blocks here until the server is up. The game is given
        // server.BaseUrl below and needs the finished server for it.
        var server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            // The pools and recorded rides go in before the game opens, so they are in place when
            // it asks for the day's challenge.
            server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
            server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
            // Declared inside the try, the window is disposed at the end of that block, before the
            // finally stops the server it talks to.
            using var window = WindowTestHost.Game("daily duel", Game.Core.Composition.GameSettings.Unattended(server.BaseUrl));
            window.BootToMenu(passStartScreens: true);
            // The token comes from this very server and is set before the daily button is pressed,
            // so the challenge is opened with a login the server issued.
            GameController.PlayerData.LoginToken = server.IssueToken("duel-window-device");
            window.Run(30);

            MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            // Being on top is not enough: the transition must be over too before the start button
            // is pressed. A null navigation controller counts as not yet open.
            Assert.True(window.RunUntil(() => selection.NavigationController is { IsInTransition: false } nav && nav.TopViewController == selection, 3000),
                "the ride selection did not open");
            window.Run(60);
            selection.selectionStartController!.OnStartDailyChallengeWithGoldButtonClicked();
            // Both halves are needed. The loading scene is also absent before loading begins, and
            // the level manager may be initialised while that scene is still up.
            Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 6000),
                "the daily race did not start");
            // A local function, so the chain of instances is followed at the time of each call and
            // not before the race exists.
            IngameDailyChallengeViewController Duel() => (IngameDailyChallengeViewController)LevelManager.Instance!.gameHUDViewController!.ingameDailyChallengeViewController!;
            bool OnTop() => Duel().NavigationController is { IsInTransition: false } nav && nav.TopViewController == Duel();
            Assert.True(window.RunUntil(OnTop, 1200), "the duel's start did not come");
            window.Run(150);
            Shoot(window, "daily-duel-start.png", "start");

            Duel().OnStartButtonClick();
            Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200));
            new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = RaceBot.Attach(InputController.Instance!);
            var race = LevelManager.Instance!;
            // On into the chain's second track: the background has come down with the chain.
            var tracks = Game.Race.Tracks.TrackManager.Instance!;
            // Finds the second track by its Index of 1, not by its place among the slots, and asks
            // for progress above 0.3 so that the rider is well onto it. Anything still missing
            // gives false instead of an exception.
            bool OnSecondTrack() => tracks.activeTrackContainers is { } slots && slots.FirstOrDefault(c => c is { Index: 1 }) is { } second
                && race.PhysicalPlayer?.Rigidbody is { } body && second.CalculateProgress(body.Position) > 0.3f;
            // The end of the race also ends this wait, so a fall is no failure here. The assertion
            // fails only when 7200 steps bring neither the track nor an end.
            Assert.True(window.RunUntil(() => OnSecondTrack() || race.GameState != GameState.Playing, 60 * 120), "the bot did not reach the second track");
            if (OnSecondTrack())
            {
                var background = Game.Race.Cameras.Background.BackgroundCamera.Instance!;
                Assert.Equal(tracks.BackgroundOffset, background.Offset);
                output.WriteLine($"second track: background offset {background.Offset}");
                Shoot(window, "daily-race-second-track.png", "second track");
            }
            else output.WriteLine($"the race ended before the second track: {race.LastGameOverReason}");
            // A race that is already over goes to its results by itself; one still running has its
            // clock run out instead of being ridden to the end.
            if (race.GameState == GameState.Playing) DailyDuelScreenTests.RunOutTheClock(race);
            // The same controller shows the start and the results, so being on top must be joined
            // with isResultsScreen to tell them apart.
            Assert.True(window.RunUntil(() => OnTop() && Duel().isResultsScreen, 600), "the duel's results did not come");
            // While the jackpot flies, its banner and the winner's ribbon show together.
            if (window.RunUntil(() => Duel().jackpotBannerObject!.ActiveSelf && (Duel().winnerObject!.ActiveSelf || Duel().otherWinnerObject!.ActiveSelf), 60))
            {
                window.Run(40);
                // Asked again because the banner may have gone during the 40 steps since it was
                // seen.
                if (Duel().jackpotBannerObject!.ActiveSelf) Shoot(window, "daily-duel-results-flight.png", "results, jackpot flying");
            }
            // The payment is waited for first, so the last picture shows the results after the
            // jackpot has been paid.
            Assert.True(window.RunUntil(() => Duel().JackpotPaid, 600), "the jackpot was not paid");
            window.Run(150);
            Shoot(window, "daily-duel-results.png", "results");
        }
        finally
        {
            // Runs after a failed assertion as well, and blocks until the server has stopped.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>In the window, a careful driver's daily race goes on along the chain until the clock ends it, or a fall or a stop ends it on the results.</summary>
    [SkippableFact]
    public void ACarefulDriversDailyRaceGoesOnInTheWindowUntilItEnds()
    {
        WindowTestHost.SkipWithoutDisplay();
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
            server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
            using var window = WindowTestHost.Game("daily chain", Game.Core.Composition.GameSettings.Unattended(server.BaseUrl));
            window.BootToMenu(passStartScreens: true);
            GameController.PlayerData.LoginToken = server.IssueToken("chain-window-device");
            window.Run(30);
            MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(window.RunUntil(() => selection.NavigationController is { IsInTransition: false } nav && nav.TopViewController == selection, 3000),
                "the ride selection did not open");
            window.Run(60);
            selection.selectionStartController!.OnStartDailyChallengeWithGoldButtonClicked();
            Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 6000),
                "the daily race did not start");
            var race = LevelManager.Instance!;
            var duel = (IngameDailyChallengeViewController)race.gameHUDViewController!.ingameDailyChallengeViewController!;
            bool OnTop() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel;
            Assert.True(window.RunUntil(OnTop, 1200), "the duel's start did not come");
            window.Run(30);
            duel.OnStartButtonClick();
            Assert.True(window.RunUntil(() => race.GameState == GameState.Playing, 1200));
            var bot = RaceBot.Attach(InputController.Instance!);
            // The skill is set before the driver component gets the bot, so the ride is careful
            // from its first driven step.
            Game.Tests.Race.Ghosts.BotSkill.Careful.Apply(bot);
            new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
            var body = race.PhysicalPlayer!.Rigidbody!;
            // The marks of the last check: clock and position are compared with them after a
            // stretch of about five seconds.
            float lastClock = race.GameTime;
            var lastPosition = body.Position;
            while (race.GameState == GameState.Playing)
            {
                // Three things end the wait: five more seconds on the race clock, the end of the
                // race, or a pause. From a mark of 12 s the next check comes at 17 s. If 1800
                // steps bring none of them, the clock is stuck.
                Assert.True(window.RunUntil(() => race.GameTime >= lastClock + 5f || race.GameState != GameState.Playing || GameController.IsPaused, 60 * 30),
                    $"the race clock stood still at {race.GameTime:F1} s");
                if (GameController.IsPaused && race.GameState == GameState.Playing)
                {
                    // The coin prize's pause: collected and played on as a player does.
                    Assert.True(window.RunUntil(() => Game.Progression.Rewards.RewardManager.Instance?.rewardViewController is { } r && r.Object.ActiveInHierarchy && !r.IsShowingRewardAnimation, 600));
                    // Pressed only once the reward is visible and its animation has finished. The
                    // race goes on through the pause menu's play button, 60 steps later.
                    Game.Progression.Rewards.RewardManager.Instance!.rewardViewController!.OnOkButtonClick();
                    window.Run(60);
                    race.gameHUDViewController!.Event_pause_menu_play_button();
                    // Both marks are taken anew after the pause, so the next stretch is a full
                    // five seconds of riding.
                    lastClock = race.GameTime;
                    lastPosition = body.Position;
                    continue;
                }
                // The race may have ended within the stretch, which is then too short to be held
                // to the two metres below.
                if (race.GameState != GameState.Playing) break;
                // A clock that runs while the rider moves 2 m or less means that the rider hangs
                // somewhere on the track.
                Assert.True(System.Numerics.Vector3.Distance(body.Position, lastPosition) > 2f,
                    $"the rider hung at {body.Position} ({race.FurthestDistance:F0} m) from {lastClock:F0} s to {race.GameTime:F0} s; time scale {Time.TimeScale}");
                lastClock = race.GameTime;
                lastPosition = body.Position;
            }
            output.WriteLine($"the race ended by {race.LastGameOverReason} at {race.FurthestDistance:F0} m and {race.GameTime:F0} s of the clock");
            // Time, a fall or a stop are all accepted as the end; what must follow is the results
            // screen.
            Assert.True(window.RunUntil(() => OnTop() && duel.isResultsScreen, 900), "the duel's results did not come");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Saves the picture first and then reads the statistics of the last frame. At least one
    /// triangle proves that something was drawn, and 50,000 is the most a frame may take.
    /// </summary>
    private void Shoot(WindowTestHost window, string file, string what)
    {
        window.Shot(file);
        var stats = Graphics.LastFrame;
        output.WriteLine($"daily duel {what}: {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
