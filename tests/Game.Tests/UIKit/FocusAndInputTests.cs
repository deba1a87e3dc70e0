/*
 * Checks which canvas owns the selection and the input when several are showing, and how input and
 * value changes reach their listeners. Canvases come from KitFixture, whose handlers carry the
 * priorities that QPEventSystemController and the input contexts go by. Input tests either press
 * scripted keys and step frames, or feed values straight into a context through HandleInput. The
 * last tests cover EventVariable, whose changes are queued and delivered one after another. Some
 * of the state is static, so the fixture resets the event manager when it is built and the input
 * block when it is disposed.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.UIInput;

namespace Game.Tests.UIKit;

public class FocusAndInputTests
{
    /// <summary>
    /// A plain RectTransform object is enough here, because the owner of a selection is found
    /// through the handler on its root, which is the canvas object.
    /// </summary>
    private static SceneObject Selectable(string name, Engine.UI.Canvas canvas)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Engine.UI.RectTransform>();
        obj.Transform.SetParent(canvas.Transform, false);
        return obj;
    }

    [Fact]
    public void TiedPrioritiesGoToTheEarliestRegisteredYetASelectionOnEitherIsAccepted()
    {
        using var kit = new KitFixture();
        // MakeCanvas activates the canvas before it returns, so First is registered ahead of
        // Second and wins the tie at priority 5.
        var first = kit.MakeCanvas("First", 5);
        var second = kit.MakeCanvas("Second", 5);
        var firstHandler = first.GetComponent<QPCanvasEventSystemHandler>()!;
        var secondHandler = second.GetComponent<QPCanvasEventSystemHandler>()!;
        Assert.True(firstHandler.IsHighestPriorityShowingHandler());
        Assert.False(secondHandler.IsHighestPriorityShowingHandler());

        var onSecond = Selectable("OnSecond", second);
        // This goes to the event system directly, past the controller, and the two frames give the
        // controller time to take the selection back if it objects.
        kit.EventSystem.SetSelectedObject(onSecond);
        kit.Step(2);
        Assert.Same(onSecond, kit.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void AHigherCanvasTakesTheSelectionWhileItShowsAndGivesItBackWhenHidden()
    {
        using var kit = new KitFixture();
        var menu = kit.MakeCanvas("Menu", 0);
        // Built inactive, the popup does not count as showing until it is activated below, so the
        // menu owns the selection first.
        var popup = kit.MakeCanvas("Popup", 10, active: false);
        var menuButton = Selectable("MenuButton", menu);
        QPEventSystemController.SetCurrentSelectedObject(menuButton);
        Assert.Same(menuButton, kit.EventSystem.CurrentSelectedObject);

        // Showing a popup canvas that remembers nothing clears the selection.
        popup.Object.SetActive(true);
        Assert.Null(kit.EventSystem.CurrentSelectedObject);
        var popupButton = Selectable("PopupButton", popup);
        QPEventSystemController.SetCurrentSelectedObject(popupButton);
        Assert.Same(popupButton, kit.EventSystem.CurrentSelectedObject);

        // A selection made on the lower canvas meanwhile goes back to the popup's in the next frame.
        kit.EventSystem.SetSelectedObject(menuButton);
        kit.Step();
        Assert.Same(popupButton, kit.EventSystem.CurrentSelectedObject);

        // Hiding through the handler leaves the object active. The menu's remembered button is
        // selected again within the call, without a frame being stepped.
        popup.GetComponent<QPCanvasEventSystemHandler>()!.SetToHiding();
        Assert.Same(menuButton, kit.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void ASelectionOutsideEveryRegisteredCanvasIsRefused()
    {
        using var kit = new KitFixture();
        var loose = new SceneObject("Loose");
        // No canvas has been made, so the object's root has no handler: the controller logs an
        // error and leaves the selection empty.
        QPEventSystemController.SetCurrentSelectedObject(loose);
        Assert.True(kit.Logged(LogLevel.Error, "The new selection does not have QPCanvasEventSystemHandler on root parent object."));
        Assert.Null(kit.EventSystem.CurrentSelectedObject);

        // With no canvas showing, a selection on an unregistered object is left as it is.
        kit.EventSystem.SetSelectedObject(loose);
        kit.Step(2);
        Assert.Same(loose, kit.EventSystem.CurrentSelectedObject);
    }

    /// <summary>Two GUI scenes overlap while the loading screen switches them: the second controller and its event system take over when the first goes.</summary>
    [Fact]
    public void ASecondSelectionControllerWaitsAndTakesOverWhenTheFirstGoes()
    {
        using var kit = new KitFixture();
        // Kept inactive until both components are on it, so that they are enabled together.
        var other = KitFixture.Inactive("OtherEventSystem");
        var otherEvents = other.AddComponent<Engine.UI.EventSystem>();
        var second = other.AddComponent<QPEventSystemController>();
        other.SetActive(true);
        kit.Step(2);
        // The second controller is neither destroyed nor reported as an error; it just is not the
        // Instance yet.
        Assert.True(other.IsAlive);
        Assert.Same(kit.Controller, QPEventSystemController.Instance);
        Assert.DoesNotContain(kit.Host.Log, e => e.Level == LogLevel.Error);

        SceneObject.Destroy(kit.Controller.Object);
        kit.Step(2);
        Assert.Same(second, QPEventSystemController.Instance);
        Assert.Same(otherEvents, Engine.UI.EventSystem.Current);
    }

    private sealed class Presses
    {
        public int count;
        public void Press() => count++;
    }

    [Fact]
    public void AButtonPressHandleFiresOncePerPressAndNotWhileHeld()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Menu", 0);
        var context = QPGUIInput.CreateContext(canvas);
        var presses = new Presses();
        // The handle can be discarded because constructing it registers it with the context, which
        // calls it from then on.
        _ = new UIInputButtonPress(context, InputKeys.BACK, presses.Press);

        kit.Input.Press(Key.Escape);
        // The key stays down for five frames and counts once. The frame after the release lets the
        // input return to zero, without which the second press would not be noticed.
        kit.Step(5);
        Assert.Equal(1, presses.count);
        kit.Input.Release(Key.Escape);
        kit.Step();
        kit.Input.Press(Key.Escape);
        kit.Step();
        Assert.Equal(2, presses.count);
    }

    [Fact]
    public void ACanvasOfHigherPriorityHoldsTheLowerContextAtZero()
    {
        using var kit = new KitFixture();
        var menu = kit.MakeCanvas("Menu", 0);
        var popup = kit.MakeCanvas("Popup", 10);
        var menuPresses = new Presses();
        var popupPresses = new Presses();
        _ = new UIInputButtonPress(QPGUIInput.CreateContext(menu), InputKeys.BACK, menuPresses.Press);
        _ = new UIInputButtonPress(QPGUIInput.CreateContext(popup), InputKeys.BACK, popupPresses.Press);

        kit.PressBack();
        // Both contexts listen to the same key, but only the canvas with priority 10 has the
        // focus. Once the popup is inactive the menu receives the next press.
        Assert.Equal((0, 1), (menuPresses.count, popupPresses.count));

        popup.Object.SetActive(false);
        kit.PressBack();
        Assert.Equal((1, 1), (menuPresses.count, popupPresses.count));

        // This flag is static and blocks even the focused menu, so its count stays at 1. The
        // fixture's Dispose clears it for later tests.
        QPGUIInputStandard.BlockInput = true;
        kit.PressBack();
        Assert.Equal(1, menuPresses.count);
    }

    [Fact]
    public void AContextWithoutAHandlerOnItsRootIsLoggedAndAlwaysHasTheFocus()
    {
        using var kit = new KitFixture();
        // The carrier serves only as a component to own the context, on a root that has no canvas
        // handler.
        var owner = new SceneObject("NoCanvas").AddComponent<Game.Core.Singletons.RoutineUtil.Carrier>();
        var context = QPGUIInput.CreateContext(owner);
        Assert.True(kit.Logged(LogLevel.Error, "Trying to CreateContext for NoCanvas, but QPCanvasEventSystemHandler not found on root!"));
        Assert.True(context.HasFocus());
        // Contexts are held in a static list, so this one has to be deleted explicitly to leave
        // it.
        QPGUIInput.DeleteContext(context);
        Assert.DoesNotContain(context, QPGUIInput.trackedContexts);
    }

    /// <summary>
    /// In the first row -0.5 fires, -0.9 is still the same press, and -0.2 fires after the return
    /// to zero. In the second, the swing to 0.5 ends the press, so the next -0.5 fires again. In
    /// the third, 0.3 fires at once because the axis counts as zero before the first value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, -0.5f, -0.9f, 0f, -0.2f }, false, 2)]
    [InlineData(new[] { 0f, -0.5f, 0.5f, -0.5f }, false, 2)]
    [InlineData(new[] { 0.3f, 0.6f, 0f, 1f }, true, 2)]
    public void AnAxisPressFiresWhenTheAxisLeavesZeroInItsDirection(float[] values, bool positive, int expected)
    {
        using var kit = new KitFixture();
        var context = new QPGUIInputContext(new object(), null);
        var presses = new Presses();
        _ = new UIInputButtonAxisPress(context, "Horizontal", positive, presses.Press);
        // The reader passed to HandleInput ignores its arguments and returns the row's value, so
        // each call acts as one frame of input.
        foreach (var v in values) context.HandleInput((_, _) => v);
        Assert.Equal(expected, presses.count);
    }

    [Fact]
    public void HandlesOnTheSameInputShareOneTrackedInput()
    {
        using var kit = new KitFixture();
        var context = new QPGUIInputContext(new object(), null);
        var seen = new List<float>();
        _ = new UIInputAxis(context, "Vertical", seen.Add);
        _ = new UIInputAxis(context, "Vertical", v => seen.Add(v * 10f));
        Assert.Single(context.TrackedInputs);
        context.HandleInput((_, _) => 0.5f);
        // One reading of 0.5 reaches both handles in the order they were made, and the second
        // multiplies it by ten.
        Assert.Equal(new[] { 0.5f, 5f }, seen);
    }

    [Fact]
    public void AChangeRaisedDuringDeliveryWaitsForTheCurrentListenersToFinish()
    {
        using var kit = new KitFixture();
        var order = new List<string>();
        var first = new EventVariable<string, int>("first", 0);
        var second = new EventVariable<string, int>("second", 0);
        // The assignment to second is made before "first-a" is noted, yet its listener runs last:
        // the change waits in a queue until both listeners of first are done.
        first.AddListener((_, _, _) => { second.Value = 1; order.Add("first-a"); });
        first.AddListener((_, _, _) => order.Add("first-b"));
        second.AddListener((_, _, _) => order.Add("second"));
        first.Value = 1;
        Assert.Equal(new[] { "first-a", "first-b", "second" }, order);

        // Assigning the value it already has raises no change, so the list stays at three entries.
        first.Value = 1;
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void AListenerThatThrowsDoesNotStopLaterChanges()
    {
        using var kit = new KitFixture();
        var variable = new EventVariable<string, int>("v", 0);
        var seen = new List<int>();
        variable.AddListener((_, _, value) =>
        {
            // The first change throws out of its listener. The second must still arrive, the queue
            // must be empty afterwards, and the fault must show up among the host's errors.
            if (value == 1) throw new InvalidOperationException("listener fault");
            seen.Add(value);
        });
        variable.Value = 1;
        variable.Value = 2;
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(0, EventVariableManager.GetInstance().PendingCount);
        Assert.Contains(kit.Host.Errors, e => e.Message.Contains("listener fault"));
    }
}
