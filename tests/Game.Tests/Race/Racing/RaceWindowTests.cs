using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Xunit.Abstractions;

namespace Game.Tests.Race.Racing;

public class RaceWindowTests
{
    private readonly ITestOutputHelper output;

    public RaceWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The game booted in a window races a campaign level: the countdown, then mid-race; screenshots under the test output.</summary>
    [SkippableFact]
    public void ACampaignLevelIsRacedInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = WindowRace.ScreenshotFolder;
        WindowRace.Race("race", 15, (host, RunUntil) =>
        {
            Assert.True(RunUntil(() => LevelManager.Instance!.gameHUDViewController is { IsCountingDown: true }, 3000), "no countdown");
            RunUntil(() => false, 10);
            host.ScreenshotPath = Path.Combine(shots, "race_countdown.png");
            host.Run(1);
            Assert.True(RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600), "the countdown never ended");

            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            RunUntil(() => false, 150);
            var midRace = Path.Combine(shots, "race_midrace.png");
            File.Delete(midRace);
            host.ScreenshotPath = midRace;
            host.Run(1);
            Assert.True(File.Exists(midRace), "no screenshot written");
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");

            AppInfo.TargetFrameRate = -1;
            var watch = Stopwatch.StartNew();
            const int frames = 240;
            host.Run(frames);
            watch.Stop();
            output.WriteLine($"race in the window: {frames / watch.Elapsed.TotalSeconds:0.0} fps over {frames} frames; last frame {Graphics.LastFrame.Triangles} triangles, {Graphics.LastFrame.DrawCalls} draw calls");
            Assert.True(LevelManager.Instance!.FurthestDistance > 20f, "the ride did not race");
            host.ScreenshotPath = Path.Combine(shots, "race_later.png");
            host.Run(1);
        });
    }
}
