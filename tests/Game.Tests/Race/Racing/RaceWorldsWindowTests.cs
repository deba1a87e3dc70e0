using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Raylib_cs;
using Xunit.Abstractions;

namespace Game.Tests.Race.Racing;

public class RaceWorldsWindowTests
{
    private readonly ITestOutputHelper output;

    public RaceWorldsWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The number of distinct colours in a sparse grid over the image.</summary>
    private static int Colours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var seen = new HashSet<uint>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A race in each world, mid-race, and the first world's finish: screenshots under the test output, each more than a flat colour.</summary>
    [SkippableFact]
    public void EachWorldIsRacedWithItsRiderEffectsAndBackgroundAndTheFinishEndsTheRace()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "kz-race-worlds-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("race worlds", 1280, 720, dir);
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
            string Shot(string name)
            {
                var path = Path.Combine(shots, name);
                File.Delete(path);
                host.ScreenshotPath = path;
                host.Run(1);
                Assert.True(File.Exists(path), "no screenshot " + name);
                Assert.True(Colours(path) > 40, name + " is nearly a flat colour");
                return path;
            }
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Game.Core.GameController.PlayerData.didPlayTutorial = true;

            foreach (var world in new[] { 1, 2, 3, 4 })
            {
                var level = Content.ContentIds.Levels.Where(l => l.WorldId == world).ElementAt(1);
                var record = Game.Data.Levels.LevelModel.GetRecord(level.LevelId);
                record.Unlock();
                record.UnlockStarGate();
                Game.Data.Levels.LevelModel.SelectedLevel.value = record;
                RunUntil(() => false, 20);
                Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
                Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }
                    && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 4000), $"world {world}: no race");
                var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
                new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
                RunUntil(() => false, 120);
                Shot($"race_world{world}_midrace.png");
                output.WriteLine($"world {world} (level {level.LevelId}): {Graphics.LastFrame.Triangles} triangles, {Graphics.LastFrame.DrawCalls} draw calls, {Graphics.LastFrame.Cameras} cameras");
                Assert.True(Graphics.LastFrame.Triangles < 50_000, $"world {world}: {Graphics.LastFrame.Triangles} triangles drawn");

                if (world == 4)
                {
                    AppInfo.TargetFrameRate = -1;
                    var watch = Stopwatch.StartNew();
                    const int frames = 180;
                    host.Run(frames);
                    watch.Stop();
                    output.WriteLine($"world 4 race: {frames / watch.Elapsed.TotalSeconds:0.0} fps over {frames} frames at 1280x720");
                }
                if (world == 1)
                {
                    // Placed just before the finish line, the ride slides across it: the race ends on the results.
                    var manager = LevelManager.Instance!;
                    var finish = TrackManager.Instance!.GetFinishPosition();
                    var above = finish + new System.Numerics.Vector3(-10f, 30f, 0f);
                    Assert.True(Engine.Physics.Physics.Raycast(above, -System.Numerics.Vector3.UnitY, out var hit, 80f, 1 << Game.Core.KelvanZorraHash.LAYER_TRACK), "no slide before the finish");
                    // The shield keeps the head's sweep from counting the jump itself as a hit.
                    manager.playerInstance!.SetShieldEnabled(true);
                    manager.playerInstance.SetPlayerPosition(hit.Point + new System.Numerics.Vector3(0f, 0.4f, 0f), System.Numerics.Quaternion.Identity, false);
                    RunUntil(() => false, 10);
                    manager.playerInstance.SetShieldEnabled(false);
                    Assert.True(RunUntil(() => manager.GameState == GameState.Finished, 1200), "the finish line did not end the race");
                    RunUntil(() => false, 90);
                    Shot("race_finish.png");
                    Assert.True(manager.finishedNormalGame);
                    Assert.True(record.levelFinished);
                }
                Game.Core.GameController.ResumeGame();
                Game.Race.Input.InputController.Instance?.SetControls(false);
                Game.Core.GameController.NavigateToMainMenuFromGame();
                Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && LevelManager.Instance == null, 3000), "no way back to the menu");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
