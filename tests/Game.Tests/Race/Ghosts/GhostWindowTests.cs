/*
 * Plays a race in a real window with three ghosts, waits for the countdown to end, then lets a bot
 * drive while screenshots and a line of figures are taken at three moments. The pictures are for a
 * person to judge; the assertions cover the start, the ghost count and the drawing load.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Tests.Race.Racing;
using Xunit.Abstractions;

namespace Game.Tests.Race.Ghosts;

[Collection(WindowTestHost.Collection)]
public class GhostWindowTests
{
    private readonly ITestOutputHelper output;

    public GhostWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A campaign race in the window with its three ghosts beside the racer; screenshots under the test output.</summary>
    [SkippableFact]
    public void GhostOpponentsSlideBesideTheRacerInTheWindow()
    {
        using var window = WindowRace.Start("ghosts", 3);
        Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 900), "the countdown never ended");
        var ghosts = GhostMultiplayerController.Instance!;
        Assert.Equal(3, ghosts.GhostPlayers.Count);

        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        bot.Throttle = 0.8f;
        bot.UseBoost = false;
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        // The counts add up, as each run continues the last: the shots fall 40, 240 and 540 frames
        // after the bot takes over.
        foreach (var (frames, name) in new[] { (40, "ghosts_start"), (200, "ghosts_midrace"), (300, "ghosts_later") })
        {
            window.Run(frames);
            window.Shot(name + ".png");
            // Read anew for each shot, so that ghost positions are logged as offsets from where
            // the racer is now.
            var rider = LevelManager.Instance!.PhysicalPlayer!.Transform.Position;
            output.WriteLine(name + ": " + string.Join("; ", ghosts.GhostPlayers.Select(g =>
                $"{g.PlayerName} {g.PlayerRideIdentifier} at {Vector(g.Transform.Position - rider)} fade {g.lastSetAlpha:0.00}"))
                + $"; ranks {string.Join(",", ghosts.Ranking.Select(r => r.Name + "=" + r.CurrentRank))}; {Graphics.LastFrame.Triangles} triangles");
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        }
    }

    private static string Vector(System.Numerics.Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
