/*
 * Plays one campaign race in a real window and takes screenshots of the countdown, the race with
 * ghost markers, the better-ride prompt and the game-over screen. The stages build on each other:
 * the race must be playing before the bot and the fake opponents join, and the racer is dropped
 * off the track last. Most of what is drawn is left to the screenshots; the assertions cover the
 * waits, the triangle count and one hidden ghost marker.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.Screens.Race;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Hud;

/// <summary>
/// Test classes that share a collection do not run at the same time as each other.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class HudWindowTests
{
    /// <summary>A campaign race in the window: the countdown, the HUD mid-race with ghost markers and feedback, then the game-over screen; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheHudAndTheGameOverScreenDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("hud");
        try
        {
            // Past the tutorial from the start, so that none of its steps holds the race's start screens.
            window.BootToMenu(passStartScreens: true);
            TestSupport.GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);
            Game.Progression.Tutorials.Tutorial.Step = -1;
            window.StartCampaignLevel(12);
            // Waiting for the countdown alone is not enough: the loading scene must be gone too,
            // or it could still be in the screenshot.
            Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: { IsCountingDown: true } }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "no countdown");
            var manager = LevelManager.Instance!;
            var hud = manager.gameHUDViewController!;
            window.Run(50);
            window.Shot("hud_countdown.png");
            Assert.True(window.RunUntil(() => manager.GameState == GameState.Playing, 600), "the countdown never ended");

            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            var opponents = new FakeOpponents();
            opponents.ghosts.Add(new FakeGhost { Name = "Mia", Progress = 0.3f });
            opponents.ghosts.Add(new FakeGhost { Name = "Tomas", Progress = 0.12f });
            // The opponents are put in place before the HUD is told to refresh its ghost targets
            // and its progress view.
            RaceOpponents.Current = opponents;
            hud.UpdateGhostTargets();
            hud.ReloadFinishProgressView();
            // Ghost positions are set relative to the rider, one at +9 and the other at -30 along
            // x. The rider keeps moving, so this has to run before every frame or the ghosts fall
            // behind their places.
            void PlaceGhosts()
            {
                var rider = manager.PhysicalPlayer!.Transform.Position;
                opponents.ghosts[0].body.Position = rider + new Vector3(9f, 1f, 0f);
                opponents.ghosts[1].body.Position = rider + new Vector3(-30f, 0f, 0f);
            }
            for (int i = 0; i < 150; i++) { PlaceGhosts(); window.Run(1); }
            // These calls raise the stunt, gold and air-time feedback directly, so the picture
            // does not depend on what the bot happens to do.
            manager.OnPlayerDidBackFlip();
            hud.OnGoldEarned(46, true);
            manager.OnAirTimeChanged(1.6f);
            hud.Event_pause_menu_play_button();
            for (int i = 0; i < 20; i++) { PlaceGhosts(); window.Run(1); }
            window.Shot("hud_midrace.png");
            Assert.True(Engine.Rendering.Graphics.LastFrame.Triangles < 50_000, $"{Engine.Rendering.Graphics.LastFrame.Triangles} triangles drawn");

            // The better-ride prompt over the running race (the headless tests show when it comes).
            hud.ShowBetterUI(GameHUDViewController.BetterUIRecommendedRide);
            for (int i = 0; i < 40; i++) { PlaceGhosts(); window.Run(1); }
            window.Shot("hud_better_ride.png");

            manager.currentCheckpointIdentifier = "checkpoint";
            var racer = manager.PhysicalPlayer!;
            // A drop of 400 units takes the racer far below the track, which ends the race. The
            // wait also covers the screen transition, so the picture shows the finished screen.
            racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new Vector3(0f, -400f, 0f), Quaternion.Identity, true);
            var over = hud.gameOverViewController!;
            Assert.True(window.RunUntil(() => over.isShowing && !hud.NavigationController!.IsInTransition, 300), "no game over");
            window.Run(20);
            window.Shot("hud_gameover.png");
            Assert.False(hud.ghostIndicators[0].Object.ActiveSelf);
        }
        finally
        {
            // The opponents are held in a static property, so the fakes would otherwise remain for
            // tests that run later, even when this one fails halfway.
            RaceOpponents.Current = null;
        }
    }
}
