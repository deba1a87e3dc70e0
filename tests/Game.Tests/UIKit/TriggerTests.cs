/*
 * Checks that interface events start, reverse or leave alone effect players, through the
 * components that set-up attaches to the target. Fire sends one named event straight to an object,
 * with no raycast or input involved; the tests then step the host and read the scale, which runs
 * from 1 to 2. Later tests register on the enable and select components directly, or go through
 * QPEffectGroupsTrigger and SetUpTrigger. Fire needs an EventSystem made beforehand, for its event
 * data and for the selection.
 */
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.EffectGroupTriggers;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

/// <summary>Players started by interface events through the event components their set-up attaches.</summary>
public class TriggerTests
{
    /// <summary>
    /// Selection is state held by the event system, so select and deselect go through
    /// SetSelectedObject; deselect clears the selection and ignores target. The name step sends
    /// nothing, for PlayOnStart, which needs only a frame. An unknown name throws, so a mistyped
    /// row cannot pass unnoticed.
    /// </summary>
    private static void Fire(string evt, SceneObject target, EventSystem events)
    {
        var pointer = new PointerEventData(events);
        switch (evt)
        {
            case "click": ExecuteEvents.Execute(target, pointer, ExecuteEvents.PointerClickHandler); break;
            case "submit": ExecuteEvents.Execute(target, new BaseEventData(events), ExecuteEvents.SubmitHandler); break;
            case "enter": ExecuteEvents.Execute(target, pointer, ExecuteEvents.PointerEnterHandler); break;
            case "exit": ExecuteEvents.Execute(target, pointer, ExecuteEvents.PointerExitHandler); break;
            case "down": ExecuteEvents.Execute(target, pointer, ExecuteEvents.PointerDownHandler); break;
            case "up": ExecuteEvents.Execute(target, pointer, ExecuteEvents.PointerUpHandler); break;
            case "select": events.SetSelectedObject(target); break;
            case "deselect": events.SetSelectedObject(null); break;
            case "beginDrag": ExecuteEvents.Execute(target, pointer, ExecuteEvents.BeginDragHandler); break;
            case "drop": ExecuteEvents.Execute(target, pointer, ExecuteEvents.DropHandler); break;
            case "step": break;
            default: throw new ArgumentException(evt);
        }
    }

    /// <summary>
    /// Rows hold the trigger, its starting event and its ending event, null where the test has no
    /// reversal. With reverse play on, both triggers of a pair take the same events in the same
    /// order: OnHoverExit, like OnHoverEnter, plays forward on enter and back on exit.
    /// </summary>
    [Theory]
    [InlineData(CustomEventTriggerType.OnClick, "click", null)]
    [InlineData(CustomEventTriggerType.OnClick, "submit", null)]
    [InlineData(CustomEventTriggerType.OnHoverEnter, "enter", "exit")]
    [InlineData(CustomEventTriggerType.OnHoverExit, "enter", "exit")]
    [InlineData(CustomEventTriggerType.OnPress, "down", "up")]
    [InlineData(CustomEventTriggerType.OnRelease, "down", "up")]
    [InlineData(CustomEventTriggerType.OnSelect, "select", "deselect")]
    [InlineData(CustomEventTriggerType.OnDeselect, "select", "deselect")]
    [InlineData(CustomEventTriggerType.OnDrag, "beginDrag", "drop")]
    [InlineData(CustomEventTriggerType.OnDrop, "beginDrag", "drop")]
    [InlineData(CustomEventTriggerType.PlayOnStart, "step", null)]
    public void TheStartingEventPlaysForwardAndItsEndingEventPlaysBack(CustomEventTriggerType trigger, string start, string? end)
    {
        using var t = new TestHost(0.1f);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = UiObject("button");
        var player = Normal(button, Tween(Fab(ScaleX(1f))), trigger, alsoPlayReverse: true);
        t.Host.Step();
        Assert.Equal(trigger == CustomEventTriggerType.PlayOnStart, player.IsPlaying);
        Fire(start, button, events);
        t.Host.Step();
        Assert.True(player.IsPlaying);
        // One frame of 0.1 s in a 1 s run from 1 to 2 gives about 1.1. PlayOnStart has had a frame
        // more, and the range admits that too.
        Assert.InRange(ScaleOf(button), 1.05f, 1.4f);
        if (end == null) return;
        Fire(end, button, events);
        // Read with no frame in between, so the scale must jump from about 1.1 to about 2 at once.
        // Twelve frames, 1.2 s, then cover the whole way back to 1.
        Assert.True(ScaleOf(button) > 1.8f, "the ending event restarts the run from its end, backward");
        t.Host.Step(12);
        Assert.Equal(1f, ScaleOf(button));
    }

    [Fact]
    public void TheEndingEventDoesNothingWithoutReverse()
    {
        using var t = new TestHost(0.1f);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = UiObject("button");
        var player = Normal(button, Tween(Fab(ScaleX(0.2f))), CustomEventTriggerType.OnPress);
        Fire("down", button, events);
        // Four frames are 0.4 s, twice the tween's length, so the run is over and the release must
        // leave the scale at its end value of 2.
        t.Host.Step(4);
        Fire("up", button, events);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, ScaleOf(button));
    }

    [Fact]
    public void AnEnablePlayerOnAnActiveObjectPlaysAtOnceAndOnEveryLaterEnable()
    {
        using var t = new TestHost(0.1f);
        var panel = UiObject("panel");
        int finished = 0;
        var player = Normal(panel, Tween(Fab(ScaleX(0.1f))), CustomEventTriggerType.PlayOnEnable);
        // The run has already begun, but the callback still counts it because it is added before
        // the frame that ends it.
        player.AddOnFinishedEvent(() => finished++);
        Assert.True(player.IsPlaying);
        t.Host.Step(3);
        Assert.Equal(1, finished);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void AnEnableComponentOnAnInactiveObjectRaisesAtTheNextActivation()
    {
        using var t = new TestHost();
        var panel = UiObject("panel");
        panel.SetActive(false);
        int raised = 0;
        TriggerOnEnableRuntime.RegisterOnObject(panel, _ => raised++);
        Assert.Equal(0, raised);
        panel.SetActive(true);
        Assert.Equal(1, raised);
        // Adds 10 instead of 1, so the total would show which callback ran. Registering again on
        // the active object raises nothing and reuses the component already there.
        TriggerOnEnableRuntime.RegisterOnObject(panel, _ => raised += 10);
        Assert.Equal(1, raised);
        Assert.Single(panel.GetComponents<TriggerOnEnableRuntime>());
    }

    [Fact]
    public void TheCurrentSelectionRaisesSelectOnEnableAndDeselectOnDisable()
    {
        using var t = new TestHost();
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = UiObject("button");
        var calls = new List<string>();
        TriggerOnSelectRuntime.RegisterOnObject(button, _ => calls.Add("select"), _ => calls.Add("deselect"));
        events.SetSelectedObject(button);
        // The selection is not touched here: button is still the selected object when it comes
        // back, so enabling raises select again.
        button.SetActive(false);
        button.SetActive(true);
        Assert.Equal(new[] { "select", "deselect", "select" }, calls);
    }

    [Fact]
    public void ATriggerWithManualConditionPlaysItsListOnceWhenItStarts()
    {
        using var t = new TestHost(0.1f);
        var a = Manual(UiObject("a"), Tween(Fab(ScaleX(1f))));
        var holder = new SceneObject("trigger");
        // Settings and list are filled in the block that adds the component, so they are in place
        // when the trigger starts on the next frame.
        World.Current.Deferred(() =>
        {
            var trigger = holder.AddComponent<QPEffectGroupsTrigger>();
            trigger.triggerSettings = new QPEffectGroupTriggerSettings();
            trigger.effectGroups.Add(a);
        });
        Assert.False(a.IsPlaying);
        t.Host.Step();
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void AnUnknownConditionIsReportedAndAttachesNothing()
    {
        using var t = new TestHost();
        var button = UiObject("button");
        int before = button.Components.Count;
        // A cast to an enum accepts numbers that have no member, so SetUpTrigger has to cope with
        // them: it logs an error and adds no component.
        QPEffectsGroupUtility.SetUpTrigger((CustomEventTriggerType)42, button, _ => { }, _ => { });
        Assert.Contains(t.Host.Errors, e => e.Message == "QPEffectsGroup: Unhandled trigger condition!");
        Assert.Equal(before, button.Components.Count);
        // Has no assertion: a null target passes by not throwing.
        QPEffectsGroupUtility.SetUpTrigger(CustomEventTriggerType.OnClick, null, _ => { }, _ => { });
    }
}
