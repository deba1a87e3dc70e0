/*
 * Draws the store in a real window and takes a measured shot at the offer wall, at each other
 * category and further down the packs. The menu must have booted and the world be initialised
 * before the Shop button's handler is called. After each jump some frames run before the shot.
 */
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Progression.Store;

/// <summary>
/// Test classes that share a collection do not run in parallel with each other, so their windows
/// are not driven at the same time.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class StoreRowsWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void EveryRowOfTheStoreDrawsFinishedFromTheShopButton()
    {
        using var window = WindowTestHost.Game("store rows");
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        window.Run(60);
        var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
        menu.OnShopButtonClick();
        var store = MainMenuViewControllerReferencer.StoreViewController!;
        // Being on top is not enough: the transition must also be over, or the first shot could
        // catch the store half way in.
        Assert.True(window.RunUntil(() => store.NavigationController?.TopViewController == store && !store.NavigationController.IsInTransition, 600));
        window.Run(40);
        Shot(window, "store-offer-wall.png", "store at the offer wall");
        foreach (var (type, file) in new[] { (StoreItemType.Diamonds, "store-diamonds.png"), (StoreItemType.Pack, "store-packs.png"), (StoreItemType.Gold, "store-gold.png") })
        {
            store.NavigateTo(type, true);
            window.Run(20);
            Shot(window, file, "store at " + type);
        }
        // Further down the packs: the pack rows of the list's end.
        store.tableViewHandler!.SnapToCell(store.tableViewHandler.GetStartIndexForCategory((int)StoreItemType.Pack) + 3, true);
        window.Run(20);
        Shot(window, "store-pack-rows.png", "store at the pack rows");
    }

    private void Shot(WindowTestHost window, string file, string what) => window.MeasuredShot(file, what, output.WriteLine, 30);
}
