using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens;

/// <summary>
/// In the window, where every frame is drawn (the 3D pass, the UI's submission, the buffer swap), the idle menu
/// and a scrolled selection list allocate nothing once warm: the least of three rounds of drawn frames.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class SteadyMenuAllocationWindowTests
{
    [SkippableTheory]
    [InlineData("menu")]
    [InlineData("selection")]
    public void DrawnFramesOfAnIdleMenuOrAScrolledListAllocateNothing(string screen)
    {
        using var window = WindowTestHost.Game("steady menu");
        window.BootToMenu();
        var host = window.Host;
        Action<int> frame = _ => host.Run(1);
        if (screen == "selection")
        {
            GameController.PlayerData.RideUnlocks.UnlockAllRides("Test", "Test");
            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(window.RunUntil(() => selection.currentVisualData != null && selection.NavigationController?.IsInTransition == false, 600));
            var list = selection.tableView!.enhancedScroller!;
            float row = selection.tableView.rideCellViewSize + list.spacing;
            int rows = (int)MathF.Ceiling(list.ScrollSize / row);
            Assert.True(rows > 4, "the list does not scroll");
            frame = f =>
            {
                list.ScrollPosition = (f / rows % 2 == 0 ? f % rows : rows - f % rows) * row;
                host.Run(1);
            };
        }
        for (int f = 0; f < 240; f++) frame(f);

        var (least, rounds) = SteadyAllocation.LeastOfRounds(frame, 90);
        Assert.True(least == 0, $"{screen}: rounds of 90 drawn frames allocated {string.Join(", ", rounds)} bytes");
    }
}
