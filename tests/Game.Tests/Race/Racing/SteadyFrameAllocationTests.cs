using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Race.Racing;

/// <summary>
/// The frames a player sits through most allocate nothing once warmed up: the idle menu, the selection list
/// scrolled a row a frame and a race with its ghosts, HUD and rider animation. Events (a coin's save, an effect
/// spawned) may allocate on their frame, so the guard is the typical frame, counted on the frame's own thread.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 120;

    [Theory]
    [InlineData("menu")]
    [InlineData("selection")]
    [InlineData("race")]
    [InlineData("race, a bonus every frame")]
    public void TheTypicalFrameAllocatesNothing(string screen)
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        Action<int>? perFrame = null;
        switch (screen)
        {
            case "menu":
                host.StepSeconds(3f);
                break;
            case "selection":
                GameController.PlayerData.RideUnlocks.UnlockAllRides("Test", "Test");
                Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
                var selection = MainMenuViewControllerReferencer.SelectionViewController!;
                Assert.True(host.StepUntil(() => selection.currentVisualData != null && selection.NavigationController?.IsInTransition == false, 600));
                var list = selection.tableView!.enhancedScroller!;
                float row = selection.tableView.rideCellViewSize + list.spacing;
                int rows = (int)MathF.Ceiling(list.ScrollSize / row);
                Assert.True(rows > 4, "the list does not scroll");
                perFrame = f => list.ScrollPosition = (f / rows % 2 == 0 ? f % rows : rows - f % rows) * row;
                // One pass over the list warms the cell pools and the pictures.
                for (int f = 0; f < 2 * rows; f++) { perFrame(f); host.Step(); }
                break;
            default:
                race.StartLevel(2);
                race.AttachBot();
                host.StepSeconds(3f);
                Assert.Equal(GameState.Playing, RaceFixture.Manager.GameState);
                Assert.True(GhostMultiplayerController.Instance is { HasGhosts: true }, "the race has no ghosts");
                if (screen != "race")
                {
                    // A coin or a stunt every frame: the read-out bounces and its out delay starts over each time.
                    var hud = RaceFixture.Manager.gameHUDViewController!;
                    perFrame = _ => hud.PlayEffectsForContainer(hud.goldEffects);
                    for (int f = 0; f < 10; f++) { perFrame(f); host.Step(); }
                }
                break;
        }

        var bytes = new long[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            perFrame?.Invoke(f);
            host.Step();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(bytes);
        int allocating = bytes.Count(b => b > 0);
        Assert.True(bytes[Frames / 2] == 0,
            $"{screen}: {allocating} of {Frames} frames allocated, the median {bytes[Frames / 2]} bytes, the worst {bytes[^1]}");
    }

    /// <summary>
    /// The screens a player leaves open allocate nothing at all once warm, not just on a typical frame: whole
    /// rounds of three seconds (the once-a-second checks, the rider's blinks and the list's cell swaps among them),
    /// the least of three after a long warm-up.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("selection")]
    public void AnIdleMenuOrAScrolledListAllocatesNothingOnceWarm(string screen)
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        Action<int> frame = _ => host.Step();
        if (screen == "selection")
        {
            GameController.PlayerData.RideUnlocks.UnlockAllRides("Test", "Test");
            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(host.StepUntil(() => selection.currentVisualData != null && selection.NavigationController?.IsInTransition == false, 600));
            var list = selection.tableView!.enhancedScroller!;
            float row = selection.tableView.rideCellViewSize + list.spacing;
            int rows = (int)MathF.Ceiling(list.ScrollSize / row);
            Assert.True(rows > 4, "the list does not scroll");
            frame = f =>
            {
                list.ScrollPosition = (f / rows % 2 == 0 ? f % rows : rows - f % rows) * row;
                host.Step();
            };
        }
        for (int f = 0; f < 600; f++) frame(f);

        var (least, rounds) = SteadyAllocation.LeastOfRounds(frame, 180);
        Assert.True(least == 0, $"{screen}: rounds of 180 frames allocated {string.Join(", ", rounds)} bytes");
    }
}
