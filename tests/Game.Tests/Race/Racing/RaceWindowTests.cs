/*
 * Races a campaign level in a real window, takes screenshots of the countdown and of the ride, and
 * measures the frame rate. The window is run frame by frame: first to the countdown, then to the
 * start of play, and only then is the bot attached to drive.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Controller;
using Xunit.Abstractions;

namespace Game.Tests.Race.Racing;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so those that open a
/// window take turns.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class RaceWindowTests
{
    private readonly ITestOutputHelper output;

    public RaceWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The game booted in a window races a campaign level: the countdown, then mid-race; screenshots under the test output.</summary>
    [SkippableFact]
    public void ACampaignLevelIsRacedInTheWindow()
    {
        using var window = WindowRace.Start("race", 15);
        Assert.True(window.RunUntil(() => LevelManager.Instance!.gameHUDViewController is { IsCountingDown: true }, 3000), "no countdown");
        window.Run(10);
        window.Shot("race_countdown.png");
        Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600), "the countdown never ended");

        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        window.Run(150);
        window.Shot("race_midrace.png");
        Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");

        AppInfo.TargetFrameRate = -1;
        var watch = Stopwatch.StartNew();
        const int frames = 240;
        window.Run(frames);
        watch.Stop();
        // The frame rate is only reported, so a slow machine does not fail the test: 240 frames in
        // 4 seconds print 60.0 fps.
        output.WriteLine($"race in the window: {frames / watch.Elapsed.TotalSeconds:0.0} fps over {frames} frames; last frame {Graphics.LastFrame.Triangles} triangles, {Graphics.LastFrame.DrawCalls} draw calls");
        Assert.True(LevelManager.Instance!.FurthestDistance > 20f, "the ride did not race");
        window.Shot("race_later.png");
    }
}
