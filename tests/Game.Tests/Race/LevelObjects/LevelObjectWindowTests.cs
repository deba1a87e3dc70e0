using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.LevelObjects;
using Game.Race.Tracks;

namespace Game.Tests.Race.LevelObjects;

public class LevelObjectWindowTests
{
    [SkippableFact]
    public void ACampaignRaceShowsItsCoinsObstaclesAndPool()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var dir = Path.Combine(Path.GetTempPath(), "kz-level-objects-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("level objects", 1280, 720, dir);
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
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            var record = Game.Data.Levels.LevelModel.GetRecord(13);
            record.Unlock();
            record.UnlockStarGate();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            RunUntil(() => false, 30);
            Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true } && LevelManager.Instance.GameState == GameState.Playing
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race never started");
            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;

            var blocks = TrackManager.Instance!.tracks[0].buildingBlocks;
            var obstacle = blocks.First(b => b.GetComponent<Destructible>() != null);
            var pool = blocks.OfType<TrackPiece>().First(b => b.Data.Source == "Splash_Pool");
            var m = LevelManager.Instance!;
            float X() => m.PhysicalPlayer?.Transform.Position.X ?? 0f;
            void Shot(string name, float atX)
            {
                Assert.True(RunUntil(() => X() > atX || m.HasWon, 3600), "the ride never got to x " + atX);
                host.ScreenshotPath = Path.Combine(folder, name);
                host.Run(1);
                Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            }
            var shots = new List<(string Name, float X)>
            {
                ("objects_obstacle_ahead.png", obstacle.Transform.Position.X - 7f),
                ("objects_obstacle_broken.png", obstacle.Transform.Position.X + 1.5f),
                ("objects_pool.png", pool.Transform.Position.X + 5f),
            };
            foreach (var (name, x) in shots.OrderBy(s => s.X)) Shot(name, x);
            Assert.True(obstacle.GetComponent<Destructible>()!.isDestroyed || !obstacle.Object.ActiveSelf, "the ride did not break the obstacle");
            Assert.True(m.scoreManager!.currentScoreData.pickupsHit > 0, "no coin was collected");
            Assert.True(RunUntil(() => m.HasWon, 3600), "no finish");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
