using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Xunit.Abstractions;

namespace Game.Tests.Race.Ghosts;

public class GhostWindowTests
{
    private readonly ITestOutputHelper output;

    public GhostWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A campaign race in the window with its three ghosts beside the racer; screenshots under the test output.</summary>
    [SkippableFact]
    public void GhostOpponentsSlideBesideTheRacerInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "kz-ghosts-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("ghosts", 1280, 720, dir);
            Content.ContentCatalog.Register();
            Game.Core.GameController.ResetSharedData();
            host.Boot();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) host.Run(1);
                return done();
            }
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Game.Core.GameController.PlayerData.didPlayTutorial = true;
            var record = Game.Data.Levels.LevelModel.GetRecord(3);
            record.Unlock();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            RunUntil(() => false, 30);
            Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "no race");
            Assert.True(RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 900), "the countdown never ended");
            var ghosts = GhostMultiplayerController.Instance!;
            Assert.Equal(3, ghosts.GhostPlayers.Count);

            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            bot.Throttle = 0.8f;
            bot.UseBoost = false;
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            foreach (var (frames, name) in new[] { (40, "ghosts_start"), (200, "ghosts_midrace"), (300, "ghosts_later") })
            {
                RunUntil(() => false, frames);
                var path = Path.Combine(shots, name + ".png");
                File.Delete(path);
                host.ScreenshotPath = path;
                host.Run(1);
                Assert.True(File.Exists(path), "no screenshot written");
                var rider = LevelManager.Instance!.PhysicalPlayer!.Transform.Position;
                output.WriteLine(name + ": " + string.Join("; ", ghosts.GhostPlayers.Select(g =>
                    $"{g.PlayerName} {g.PlayerRideIdentifier} at {Vector(g.Transform.Position - rider)} fade {g.lastSetAlpha:0.00}"))
                    + $"; ranks {string.Join(",", ghosts.Ranking.Select(r => r.Name + "=" + r.CurrentRank))}; {Graphics.LastFrame.Triangles} triangles");
                Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            }
        }
        finally
        {
            Piece.Blocks.Clear();
            TrackPiece.Pieces.Clear();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Vector(System.Numerics.Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
