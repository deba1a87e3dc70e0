/*
 * Walks the desktop store's purchase confirmation through clicks and checks what a declined card
 * leaves behind. Each test opens the store, clicks the buy button of the 60-diamond row, reads the
 * confirmation from PlatformStore.Panel and steps the host so the interface can react. The console
 * command "sdk decline-card" decides whether that panel carries a decline button, so it is run
 * before the buy click.
 */
using Engine.Core;
using Engine.UI;
using Game.Progression.Store;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

/// <summary>A card declined in the stand-in store's confirmation: nothing is bought and the player reads why.</summary>
public class DeclinedCardTests
{
    [Fact]
    public void ADeclinedCardBuysNothingAndTellsThePlayerUntilOk()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        Assert.Contains("offers", f.Host.Console.Execute("sdk decline-card on"));
        // Starts with 0 gold and 4 diamonds, so a bundle granted in spite of the decline would
        // read 64 at the end.
        StoreFixture.SetBalances(0, 4);
        var cell = f.RowOf(p => p.category == StoreItemType.Diamonds && p.value == 60);
        f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));
        var panel = StoreFixture.PlatformStore.Panel;
        Assert.NotNull(panel);
        f.Host.Step(3);
        f.Menu.Click(MenuFixture.ScreenCentre(panel!.DeclineButton!.Object));
        f.Host.StepSeconds(0.5f);

        Assert.Equal(4, StoreFixture.Save.Currencies.Diamonds);
        // The purchase has ended for both the store and the row while the panel still stands with
        // its notice.
        Assert.False(StoreFixture.PlatformStore.IsPurchasing);
        Assert.False(cell.IsPurchasing);
        Assert.True(panel.IsAlive && panel.IsShowingDeclined, "the declined card was not told");
        // Only active texts under the panel are gathered, so a "Buy" on a store row behind it
        // cannot upset the checks.
        var shown = SceneObject.FindAllOfType<Text>().Where(t => t.Object.ActiveInHierarchy && t.Object.Transform.IsChildOf(panel.Transform)).Select(t => t.Value).ToList();
        Assert.Contains("Payment declined", shown);
        Assert.DoesNotContain(shown, t => t == "Buy");

        f.Menu.Click(MenuFixture.ScreenCentre(panel.DeclinedOkButton!.Object));
        f.Host.Step(2);
        Assert.False(panel.IsAlive);
        Assert.Equal(4, StoreFixture.Save.Currencies.Diamonds);
    }

    /// <summary>A player's confirmation offers Buy and Cancel only (in the device's casing), side by side about its middle; the console adds the test button and takes it away.</summary>
    [Fact]
    public void TheDeclineButtonShowsOnlyWhenTheConsoleAsksForIt()
    {
        using var f = new StoreFixture();
        f.OpenStore();
        var cell = f.RowOf(p => p.category == StoreItemType.Diamonds && p.value == 60);
        // The null pass leaves the setting untouched and so tests the default; "off" comes after
        // "on" to show that the button goes away again.
        foreach (var (command, shown) in new[] { ((string?)null, false), ("sdk decline-card on", true), ("sdk decline-card off", false) })
        {
            if (command != null) f.Host.Console.Execute(command);
            f.Menu.Click(MenuFixture.ScreenCentre(cell.buyButton!.Object));
            var panel = StoreFixture.PlatformStore.Panel!;
            f.Host.Step(3);
            Assert.Equal(shown, panel.DeclineButton != null);
            // The device's own labels, as written: the game's "BUY" does not take over its "Buy" beside "Cancel".
            Assert.Equal(("Buy", "Cancel"), (Label(panel.BuyButton!), Label(panel.CancelButton!)));
            float buy = MenuFixture.ScreenCentre(panel.BuyButton!.Object).X, cancel = MenuFixture.ScreenCentre(panel.CancelButton!.Object).X;
            Assert.InRange((buy + cancel) / 2f, Engine.Platform.Screen.Width / 2f - 2f, Engine.Platform.Screen.Width / 2f + 2f);
            // Cancelling ends the purchase, which the next pass needs because it clicks the same
            // row again.
            f.Menu.Click(MenuFixture.ScreenCentre(panel.CancelButton.Object));
            f.Host.StepSeconds(0.5f);
            Assert.False(StoreFixture.PlatformStore.IsPurchasing);
        }
        Assert.Equal("sdk decline-card on|off", f.Host.Console.Execute("sdk decline-card maybe"));
    }

    private static string Label(Button button) => button.Object.GetComponentsInChildren<Text>().Last().Value;
}
