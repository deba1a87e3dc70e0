using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.Screens.Race;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Hud;

public class HudWindowTests
{
    /// <summary>A campaign race in the window: the countdown, the HUD mid-race with ghost markers and feedback, then the game-over screen; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheHudAndTheGameOverScreenDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "kz-hud-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("hud", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            Game.Core.GameController.ResetSharedData();
            // Past the tutorial from the start, so that none of its steps holds the race's start screens.
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            TestSupport.StartScreenPasser.Install();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) host.Run(1);
                return done();
            }
            void Shot(string name)
            {
                var path = Path.Combine(shots, name);
                File.Delete(path);
                host.ScreenshotPath = path;
                host.Run(1);
                Assert.True(File.Exists(path), "no screenshot " + name);
            }
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            Game.Progression.Tutorials.Tutorial.Step = -1;
            var record = Game.Data.Levels.LevelModel.GetRecord(12);
            record.Unlock();
            record.UnlockStarGate();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            RunUntil(() => false, 30);
            Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: { IsCountingDown: true } }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "no countdown");
            var manager = LevelManager.Instance!;
            var hud = manager.gameHUDViewController!;
            RunUntil(() => false, 50);
            Shot("hud_countdown.png");
            Assert.True(RunUntil(() => manager.GameState == GameState.Playing, 600), "the countdown never ended");

            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            var opponents = new FakeOpponents();
            opponents.ghosts.Add(new FakeGhost { Name = "Mia", Progress = 0.3f });
            opponents.ghosts.Add(new FakeGhost { Name = "Tomas", Progress = 0.12f });
            RaceOpponents.Current = opponents;
            hud.UpdateGhostTargets();
            hud.ReloadFinishProgressView();
            void PlaceGhosts()
            {
                var rider = manager.PhysicalPlayer!.Transform.Position;
                opponents.ghosts[0].body.Position = rider + new Vector3(9f, 1f, 0f);
                opponents.ghosts[1].body.Position = rider + new Vector3(-30f, 0f, 0f);
            }
            for (int i = 0; i < 150; i++) { PlaceGhosts(); host.Run(1); }
            manager.OnPlayerDidBackFlip();
            hud.OnGoldEarned(46, true);
            manager.OnAirTimeChanged(1.6f);
            hud.Event_pause_menu_play_button();
            for (int i = 0; i < 20; i++) { PlaceGhosts(); host.Run(1); }
            Shot("hud_midrace.png");
            Assert.True(Engine.Rendering.Graphics.LastFrame.Triangles < 50_000, $"{Engine.Rendering.Graphics.LastFrame.Triangles} triangles drawn");

            manager.currentCheckpointIdentifier = "checkpoint";
            var racer = manager.PhysicalPlayer!;
            racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new Vector3(0f, -400f, 0f), Quaternion.Identity, true);
            var over = hud.gameOverViewController!;
            Assert.True(RunUntil(() => over.isShowing && !hud.NavigationController!.IsInTransition, 300), "no game over");
            RunUntil(() => false, 20);
            Shot("hud_gameover.png");
            Assert.False(hud.ghostIndicators[0].Object.ActiveSelf);
        }
        finally
        {
            RaceOpponents.Current = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
