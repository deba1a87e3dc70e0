using System.Diagnostics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Xunit.Abstractions;

namespace Game.Tests.Race.Racing;

[Collection(WindowTestHost.Collection)]
public class RaceWorldsWindowTests
{
    private readonly ITestOutputHelper output;

    public RaceWorldsWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A race in each world, mid-race, and the first world's finish: screenshots under the test output, each more than a flat colour.</summary>
    [SkippableFact]
    public void EachWorldIsRacedWithItsRiderEffectsAndBackgroundAndTheFinishEndsTheRace()
    {
        using var window = WindowTestHost.Game("race worlds");
        string Shot(string name)
        {
            var path = window.Shot(name);
            Assert.True(PngCheck.GridColours(path) > 40, name + " is nearly a flat colour");
            return path;
        }
        // Past the tutorial from the start, so that none of its steps holds the race's start screens.
        window.BootToMenu(passStartScreens: true);
        TestSupport.GameTestHost.PastTutorialToday(Game.Core.GameController.PlayerData);

        foreach (var world in new[] { 1, 2, 3, 4 })
        {
            var level = Content.ContentIds.Levels.Where(l => l.WorldId == world).ElementAt(1);
            var record = window.StartCampaignLevel(level.LevelId);
            Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 4000), $"world {world}: no race");
            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            window.Run(120);
            Shot($"race_world{world}_midrace.png");
            output.WriteLine($"world {world} (level {level.LevelId}): {Graphics.LastFrame.Triangles} triangles, {Graphics.LastFrame.DrawCalls} draw calls, {Graphics.LastFrame.Cameras} cameras");
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"world {world}: {Graphics.LastFrame.Triangles} triangles drawn");

            if (world == 4)
            {
                AppInfo.TargetFrameRate = -1;
                var watch = Stopwatch.StartNew();
                const int frames = 180;
                window.Run(frames);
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
                // Placed at rest and sent down the line at a fixed speed, whatever the bot's run was doing.
                var player = manager.playerInstance;
                player.SetPlayerPosition(hit.Point + new System.Numerics.Vector3(0f, 0.4f, 0f), System.Numerics.Quaternion.Identity, true);
                player.Rigidbody!.Velocity = new System.Numerics.Vector3(12f, 0f, 0f);
                window.Run(10);
                manager.playerInstance.SetShieldEnabled(false);
                // Entering the last metres blends to the finish camera and lets off the fireworks.
                var fireworks = TrackManager.Instance!.tracks[0].buildingBlocks.Single(p => p.Data.IsFinish).GetComponentsInChildren<ResettableFireworks>(true).Single();
                Assert.True(window.RunUntil(() => fireworks.Object.ActiveSelf, 1200),
                    $"no fireworks before the finish line (finish at {finish}, ride at {player.Rigidbody.Position}, moving {player.Rigidbody.Velocity}, state {manager.GameState})");
                // Half a second on, the finish camera has come round and the first bursts are up.
                window.Run(30);
                Shot("race_finish_fireworks.png");
                Assert.True(window.RunUntil(() => manager.GameState == GameState.Finished, 1200), "the finish line did not end the race");
                window.Run(90);
                Shot("race_finish.png");
                Assert.True(manager.finishedNormalGame);
                Assert.True(record.levelFinished);
            }
            Game.Core.GameController.ResumeGame();
            Game.Race.Input.InputController.Instance?.SetControls(false);
            Game.Core.GameController.NavigateToMainMenuFromGame();
            Assert.True(window.RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && LevelManager.Instance == null, 3000), "no way back to the menu");
        }
    }
}
