using Game.Core;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

public class InterruptedPurchaseTests
{
    private const string Bundle60 = "com.kelvanzorra.bz.diamonds.60";

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(to + dir[from.Length..]);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // A snapshot of a running game's folder, as a kill leaves it: a file written off the frame may be renamed into place meanwhile.
            try { File.Copy(file, to + file[from.Length..], true); }
            catch (FileNotFoundException) { }
        }
    }

    /// <summary>Starts the game over the kept folder up to the menu (where pending purchases are delivered), and keeps the folder it leaves.</summary>
    private static (int diamonds, int pending) Start(string kept)
    {
        using var host = new GameTestHost(dir => CopyTree(kept, dir));
        host.BootToMenu();
        Assert.True(host.StepUntil(() => MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController?.IsInTransition == false, 2000));
        host.StepSeconds(3f);
        var result = (GameController.PlayerData.Currencies.Diamonds, DesktopStore.Instance.Unfinished.Count);
        GameController.SaveLocalPlayerData();
        Directory.Delete(kept, true);
        Directory.CreateDirectory(kept);
        CopyTree(host.Dir, kept);
        return result;
    }

    // The game quit while a paid purchase was on its way: before it was granted (false), or after the grant was saved (true).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APaidPurchaseThatAQuitInterruptedIsGrantedOnTheNextStartAndNeverTwice(bool grantedBeforeQuit)
    {
        var kept = Path.Combine(Path.GetTempPath(), "kz-store-kept-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(kept);
        try
        {
            using (var menu = new MenuFixture())
            {
                var save = GameController.PlayerData;
                save.Currencies.currencyData.diamondAmount = 5;
                StorePurchases.EnsureProducts();
                var store = DesktopStore.Instance;
                store.ForcedAnswer = StorePurchaseAnswer.Success;
                StoreTransaction? paid = null;
                // The store's answer arrives, but the game ends before it acts on it.
                store.Purchase(Bundle60, (_, t) => paid = t);
                menu.Host.Step(3);
                Assert.NotNull(paid);
                Assert.Single(store.Unfinished);
                if (grantedBeforeQuit)
                {
                    (save.grantedStoreTransactions ??= new List<string>()).Add(paid!.transactionId);
                    save.Currencies.currencyData.diamondAmount += 60;
                }
                GameController.SaveLocalPlayerData();
                CopyTree(menu.Game.Dir, kept);
            }
            Assert.Equal((65, 0), Start(kept));
            Assert.Equal((65, 0), Start(kept));
        }
        finally
        {
            Directory.Delete(kept, true);
        }
    }

    [Fact]
    public void APurchaseWhosePanelAQuitClosedIsNotGrantedAndNotPending()
    {
        using var menu = new MenuFixture();
        StorePurchases.EnsureProducts();
        var store = DesktopStore.Instance;
        bool? granted = null;
        StorePurchases.BuyRow(GameController.DataSheet!.StoreItems.storeItems[0], ok => granted = ok);
        menu.Host.Step(2);
        Assert.NotNull(store.Panel);
        // Torn down from outside, as a quit does.
        Engine.Core.SceneObject.Destroy(store.Panel!.Object);
        menu.Host.Step(2);
        Assert.False(granted);
        Assert.Empty(store.Unfinished);
        Assert.Equal(0, GameController.PlayerData.Currencies.Diamonds);
    }
}
