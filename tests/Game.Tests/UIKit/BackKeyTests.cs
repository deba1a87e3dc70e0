/*
 * Checks which screen gets the back key when canvases, navigation stacks and nested controllers
 * overlap. Each test builds its screens with KitFixture, pushes them and presses the key, then
 * lets the navigation settle before reading the call counts and the top of the stack, since a
 * screen may still be leaving until then.
 */
using Engine.Input;
using Game.UIKit.QPGUI;

namespace Game.Tests.UIKit;

public class BackKeyTests
{
    [Fact]
    public void TheBackKeyReachesOnlyTheTopScreenOfTheFocusedCanvas()
    {
        using var kit = new KitFixture();
        var menu = kit.MakeCanvas("Menu", 0);
        var menuRoot = kit.MakeScreen("MenuRoot", menu.Object);
        var settings = kit.MakeScreen("Settings", menu.Object);
        var below = kit.MakeScreen("Below", menu.Object);
        var menuNav = kit.MakeNavigation("MenuNav", menu, menuRoot);
        // Sorted above the menu and inactive at first, so the menu's stack can be built before the
        // popups take over.
        var popups = kit.MakeCanvas("Popups", 10, sortingOrder: 10, active: false);
        var popupRoot = kit.MakeScreen("PopupRoot", popups.Object);
        var popup = kit.MakeScreen("Popup", popups.Object);
        var popupNav = kit.MakeNavigation("PopupNav", popups, popupRoot);
        foreach (var s in new[] { settings, below, popup }) s.backButtonEnabled = true;

        menuNav.PushViewController(below, false);
        menuNav.PushViewController(settings, true);
        Assert.True(kit.Settle(menuNav));
        popups.Object.SetActive(true);
        popupNav.PushViewController(popup, false);
        Assert.True(kit.Settle(popupNav));

        kit.PressBack();
        Assert.True(kit.Settle(popupNav) && kit.Settle(menuNav));
        // Settings also accepts the key and tops its own stack, but its canvas is not the one in
        // front, so only the popup is called and popped.
        Assert.Equal((0, 1, 0), (settings.backCalls, popup.backCalls, below.backCalls));
        Assert.Equal(0, popupNav.NavigationStackCount);
        Assert.Same(settings, menuNav.TopViewController);

        popups.Object.SetActive(false);
        kit.PressBack();
        Assert.True(kit.Settle(menuNav));
        // With the popups hidden, the second press reaches the menu. It closes one screen only:
        // Below becomes the top but is not called by the same press.
        Assert.Equal((1, 0), (settings.backCalls, below.backCalls));
        Assert.Same(below, menuNav.TopViewController);
    }

    [Fact]
    public void AScreenWithTheBackButtonDisabledIgnoresTheKey()
    {
        using var kit = new KitFixture();
        var menu = kit.MakeCanvas("Menu", 0);
        var root = kit.MakeScreen("Root", menu.Object);
        var a = kit.MakeScreen("A", menu.Object);
        var nav = kit.MakeNavigation("Nav", menu, root);
        // The back button was not enabled on this screen, so the press must neither call it nor
        // pop it.
        nav.PushViewController(a, false);
        kit.PressBack();
        Assert.True(kit.Settle(nav));
        Assert.Equal(0, a.backCalls);
        Assert.Same(a, nav.TopViewController);
    }

    [Fact]
    public void TheBackKeyUnderANestedControllerGoesToItsTopScreen()
    {
        using var kit = new KitFixture();
        var menu = kit.MakeCanvas("Menu", 0);
        var root = kit.MakeScreen("Root", menu.Object);
        root.backButtonEnabled = true;
        var nav = kit.MakeNavigation("Nav", menu, root);
        var overlay = kit.MakeNestedCanvas("Overlay", menu, 3);
        var nestedRoot = kit.MakeScreen("NestedRoot", overlay.Object);
        // Both roots accept the key, so the counts of (1, 0) show that the outer one was passed
        // over.
        nestedRoot.backButtonEnabled = true;
        var nested = kit.MakeNavigation("Nested", overlay, nestedRoot, showRoot: false);
        nav.PushNavigationController(nested, false, true);
        Assert.True(kit.Settle(nav));

        kit.PressBack();
        Assert.True(kit.Settle(nested) && kit.Settle(nav));
        Assert.Equal((1, 0), (nestedRoot.backCalls, root.backCalls));
        // Going back from the nested root removes the whole nested controller from the outer
        // stack, and the menu's raycaster must then be enabled so that its root takes input.
        Assert.Equal(0, nav.NavigationStackCount);
        Assert.Same(root, nav.TopViewController);
        Assert.True(nav.GraphicRayCaster!.Enabled);
    }
}
