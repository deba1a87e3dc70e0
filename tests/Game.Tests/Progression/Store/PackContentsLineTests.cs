/*
 * Checks that a pack's contents are drawn item by item. PackContentItems.Of turns a pack and a set
 * of content flags into reward items, and a line on the contents screen holds one display for
 * each, in the same order. The first test reaches that screen through the menu's pack panel and
 * then swaps the pack on the open screen. The second skips the screens and lets items create their
 * displays under a bare row. Both read GameController's data sheet, so the fixture or host has to
 * be created first.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.Screens.Race.Powerups;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

/// <summary>A pack's contents drawn by its items, each making its own display from the shared templates.</summary>
public class PackContentsLineTests
{
    private static float Left(SceneObject obj) => Corners(obj)[0].X;
    private static float Right(SceneObject obj) => Corners(obj)[2].X;

    /// <summary>
    /// GetWorldCorners fills the caller's array of four; Left takes its X from corner 0 and Right
    /// from corner 2. The object needs a RectTransform.
    /// </summary>
    private static System.Numerics.Vector3[] Corners(SceneObject obj)
    {
        var corners = new System.Numerics.Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The display an item made shows that item.</summary>
    private static void AssertShows(RewardItem item, SceneObject display)
    {
        // The item's type decides which display component must be present. Sprites are compared by
        // reference, so the display has to hold the very sprite that the item's data returns. A
        // kind of item without a case here throws, so a new kind needs its own case before a pack
        // can contain it.
        switch (item)
        {
            case RewardItem_Currency c:
                var currency = display.GetComponent<CurrencyDisplay>()!;
                Assert.Equal(c.amount.ToString(CultureInfo.InvariantCulture), currency.currencyAmountText!.Value);
                Assert.Same(c.currencyType.GetCurrencyImage(), currency.currencyImage!.Sprite);
                break;
            case RewardItem_Ride r:
                Assert.Same(r.dataRide.GetLargeImage(), display.GetComponent<RideDisplayLarge>()!.rideImage!.Sprite);
                break;
            case RewardItem_Character ch:
                Assert.Same(ch.dataCharacter.GetLargeImage(), display.GetComponent<CharacterDisplayLarge>()!.characterImage!.Sprite);
                break;
            case RewardItem_Powerup p:
                var powerup = display.GetComponent<PowerupDisplay>()!;
                Assert.Equal(p.amount.ToString(CultureInfo.InvariantCulture), powerup.amountText!.Value);
                Assert.Same(p.powerupType.GetPowerupSprite(), powerup.powerupImage!.Sprite);
                break;
            default:
                throw new InvalidOperationException("an item of no kind");
        }
    }

    [Fact]
    public void EveryPackShowsEveryItemItHoldsOnTheContentsScreenOpenedFromTheMenu()
    {
        using var m = new MenuFixture();
        var widget = MenuFixture.MainMenu!.packContentsDisplay!;
        var panel = widget.contentsParent!.Object;
        // The panel can be active before it has a pack, so the wait covers both conditions before
        // the click.
        Assert.True(m.Host.StepUntil(() => panel.ActiveInHierarchy && widget.Data != null, 600), "the menu's pack panel did not show");
        m.Host.StepSeconds(0.6f);
        m.Click(MenuFixture.ScreenCentre(panel));
        var screen = MainMenuViewControllerReferencer.PackContentsViewController!;
        var nav = MenuFixture.MainMenu.NavigationController!;
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == screen && !nav.IsInTransition, 600), "the pack's contents did not open");

        var card = screen.Transform.Find("Card")!.Object;
        int shown = 0;
        foreach (var pack in GameController.DataSheet!.IAPPacks.iapPacks)
        {
            if (pack.UsesCustomImageForPackDisplay) continue;
            // Setting the value is enough to make the open screen redraw both lines, and the two
            // frames give it time to do so.
            screen.pack.value = pack;
            m.Host.Step(2);
            foreach (var (line, flags) in new[] { (screen.topContainer!, PackRewardViewController.TopLineContents), (screen.bottomContainer!, PackRewardViewController.BottomLineContents) })
            {
                // The expected items come from the same pack and flags as the line, so a display
                // that is missing, extra or out of order shows up in the count or at its index.
                var items = PackContentItems.Of(new PackContentsLineData(pack, flags));
                Assert.Equal(items.Count, line.displayInstances.Count);
                for (int i = 0; i < items.Count; i++)
                {
                    var display = line.displayInstances[i];
                    Assert.True(display.ActiveInHierarchy);
                    AssertShows(items[i], display);
                    // Both edges must lie within the card, with half a unit allowed: on a card
                    // from 100 to 500, a left edge at 99.6 passes and one at 99.4 fails.
                    Assert.InRange(Left(display), Left(card) - 0.5f, Right(card) + 0.5f);
                    Assert.InRange(Right(display), Left(card) - 0.5f, Right(card) + 0.5f);
                }
                shown += items.Count;
            }
        }
        // Guards against an empty run, as the loop would pass without checking anything if all
        // packs were skipped or held no items.
        Assert.True(shown > 0);
        // Another pack's items replace the last one's.
        Assert.Equal(screen.topContainer!.displayInstances.Count, screen.topContainer.displayContainer!.Transform.Children.Count(c => c.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(44f)]
    public void AnItemsDisplayIsAsWideAsItsRowIsHigh(float height)
    {
        using var host = new GameTestHost(loadData: true);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var row = new SceneObject("Row");
        var rect = row.AddComponent<RectTransform>();
        row.Transform.SetParent(canvas.Transform, false);
        // The width stays at 600 while the height changes between cases, so a preferred width of
        // 120 or 44 can only follow the row's height.
        rect.SizeDelta = new System.Numerics.Vector2(600, height);
        var ride = GameController.DataSheet!.Rides.AvailableRides[0];
        var items = new RewardItem[] { new RewardItem_Currency(Game.Core.Identifiers.CurrencyType.Gold, 250), new RewardItem_Ride(ride), new RewardItem_Powerup(Game.Core.Identifiers.PowerupType.Shield, 2) };
        foreach (var item in items)
        {
            var display = item.CreateInstance_ItemDisplay(rect)!;
            // CreateInstance_ItemDisplay places the display under the given parent itself, so a
            // caller does not have to attach it.
            Assert.Same(row.Transform, display.Transform.Parent);
            Assert.Equal(height, display.GetComponent<LayoutElement>()!.PreferredWidth);
        }
    }
}
