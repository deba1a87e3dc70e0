/*
 * Brings the menu and the selection screen to a settled state for the tests, and offers the
 * actions they share. The constructor starts the menu, runs the caller's preparation, pushes the
 * screen and waits until it is on top with something displayed. The static accessors read the menu
 * that is currently running, so they are meant for use while a fixture is alive.
 */
using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

/// <summary>The menu with the selection screen pushed for a level selection type and tab.</summary>
public sealed class SelectionFixture : IDisposable
{
    public readonly MenuFixture Menu;

    public SelectionFixture(LevelSelectionType levelType = LevelSelectionType.Normal, SelectionType tab = SelectionType.Ride,
        Action<global::Game.Data.Player.PlayerData>? prepare = null, Action? beforeShow = null)
    {
        // The prepare callback goes to the menu's setup, while beforeShow runs once the menu
        // exists but the selection screen does not show yet.
        Menu = new MenuFixture(prepare);
        beforeShow?.Invoke();
        Assert.True(SelectionViewController.Show(levelType, tab, false), "the selection screen was not pushed");
        Assert.True(Host.StepUntil(() => Screen.NavigationController?.TopViewController == Screen && !Screen.NavigationController.IsInTransition
            && Screen.currentVisualData != null, 600), "the selection screen did not come up");
        Host.StepSeconds(0.8f);
    }

    public Engine.Hosting.HeadlessHost Host => Menu.Host;

    public static SelectionViewController Screen => MainMenuViewControllerReferencer.SelectionViewController!;

    public static SelectableTableViewHandler Table => Screen.tableView!;

    public static global::Game.Data.Player.PlayerData Save => GameController.PlayerData;

    /// <summary>Clicks the list's entry of an identifier, after scrolling it into view.</summary>
    public void View(string identifier)
    {
        // Only active cells can be found and clicked, so the entry has to be scrolled into view
        // first.
        Table.JumpToCell(identifier, true);
        Host.Step();
        var cell = Table.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>().First(c => c.cachedData?.identifier == identifier);
        Host.StepSeconds(0.25f);
        Menu.Click(MenuFixture.ScreenCentre(cell.Object));
        Host.StepSeconds(0.6f);
    }

    public void SwitchTab(SelectionType tab)
    {
        // Tab buttons count from 0 and the enum values are one higher, so the tab with value 1 is
        // button 0.
        Screen.OnTabButtonClick((int)tab - 1);
        Assert.True(Host.StepUntil(() => Screen.SelectionType == tab && Screen.currentVisualData != null, 300));
        Host.StepSeconds(0.8f);
    }

    public void Dispose() => Menu.Dispose();
}
