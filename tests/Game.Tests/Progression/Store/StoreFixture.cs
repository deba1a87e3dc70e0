using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

/// <summary>The real menu with the store open, and the presses a buyer makes.</summary>
public sealed class StoreFixture : IDisposable
{
    public readonly MenuFixture Menu;
    public Engine.Hosting.HeadlessHost Host => Menu.Host;

    public StoreFixture(Action<global::Game.Data.Player.PlayerData>? prepare = null)
    {
        Menu = new MenuFixture(prepare);
        PlatformStore.ForcedAnswer = StorePurchaseAnswer.Ask;
    }

    public static StoreViewController Store => MainMenuViewControllerReferencer.StoreViewController!;
    public static StoreTableViewHandler List => Store.tableViewHandler!;
    public static DesktopStore PlatformStore => DesktopStore.Instance;
    public static global::Game.Data.Player.PlayerData Save => GameController.PlayerData;

    /// <summary>Sets the balances directly (no save, no events).</summary>
    public static void SetBalances(int gold, int diamonds)
    {
        var data = GameController.PlayerData.Currencies.currencyData;
        data.goldAmount = gold;
        data.diamondAmount = diamonds;
    }

    /// <summary>Presses the main menu's Shop button and waits for the list.</summary>
    public void OpenStore()
    {
        Menu.ClickButton(MenuFixture.MainMenu!, "ButtonShop");
        Assert.True(Host.StepUntil(() => Store.NavigationController?.TopViewController == Store && !Store.NavigationController.IsInTransition, 600), "the store did not open");
        Host.Step(3);
    }

    /// <summary>The row on screen for the product, scrolled into view.</summary>
    public StoreTableViewCell RowOf(Func<StoreProductData, bool> match)
    {
        int index = List.productsData.FindIndex(p => match(p));
        Assert.True(index >= 0, "no such product in the list");
        List.SnapToCell(index, true);
        Host.Step(2);
        var cell = List.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().FirstOrDefault(c => c.Product == List.productsData[index]);
        Assert.NotNull(cell);
        return cell!;
    }

    /// <summary>Steps until the reward screens have played out (their continue pressed).</summary>
    public void CloseRewardScreens() => CloseRewardScreens(Host);

    public static void CloseRewardScreens(Engine.Hosting.HeadlessHost host) => CloseRewardScreens(host.StepSeconds);

    /// <summary>Presses the reward screens' continue until none shows; <paramref name="wait"/> lets seconds pass.</summary>
    public static void CloseRewardScreens(Action<float> wait)
    {
        for (int guard = 0; guard < 10 && (RewardManager.Instance?.RewardScreenIsShowing ?? false); guard++)
        {
            wait(1f);
            RewardManager.Instance!.rewardNavigationController?.TopViewController?.Back();
            wait(1f);
        }
    }

    public void Dispose()
    {
        PlatformStore.ForcedAnswer = StorePurchaseAnswer.Ask;
        Menu.Dispose();
    }
}
