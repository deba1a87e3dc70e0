using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.UIKit.QPGUI.EffectGroupTriggers;

namespace Game.UIKit.QPGUI;

/// <summary>Set-up helpers of the effects players.</summary>
public static class QPEffectsGroupUtility
{
    /// <summary>
    /// Attaches the event component for <paramref name="trigger"/> to <paramref name="target"/>: the enter callback
    /// on the starting event, the exit callback on the matching ending event. <c>Manual</c> attaches nothing.
    /// </summary>
    public static void SetUpTrigger(CustomEventTriggerType trigger, SceneObject? target, Action<BaseEventData?> enter, Action<BaseEventData?> exit)
    {
        switch (trigger)
        {
            case CustomEventTriggerType.Manual:
                return;
            case CustomEventTriggerType.OnClick:
                TriggerOnClickRuntime.RegisterOnObject(target, enter);
                return;
            case CustomEventTriggerType.OnHoverEnter:
            case CustomEventTriggerType.OnHoverExit:
                TriggerOnHoverRuntime.RegisterOnObject(target, enter, exit);
                return;
            case CustomEventTriggerType.OnPress:
            case CustomEventTriggerType.OnRelease:
                TriggerOnPressRuntime.RegisterOnObject(target, enter, exit);
                return;
            case CustomEventTriggerType.OnSelect:
            case CustomEventTriggerType.OnDeselect:
                TriggerOnSelectRuntime.RegisterOnObject(target, enter, exit);
                return;
            case CustomEventTriggerType.OnDrag:
            case CustomEventTriggerType.OnDrop:
                TriggerOnDragRuntime.RegisterOnObject(target, enter, exit);
                return;
            case CustomEventTriggerType.PlayOnStart:
                TriggerOnStartRuntime.RegisterOnObject(target, enter);
                return;
            case CustomEventTriggerType.PlayOnEnable:
                TriggerOnEnableRuntime.RegisterOnObject(target, enter);
                return;
            default:
                Log.Error("QPEffectsGroup: Unhandled trigger condition!");
                return;
        }
    }

    /// <summary>The trigger record of the in-out and manual players: manual, no reverse.</summary>
    public static EGTriggerSettings FixedTriggerSettings() => new(CustomEventTriggerType.Manual, false);

    /// <summary>The effect record of the in-out and manual players.</summary>
    public static EGEffectSettings FixedEffectSettings() =>
        new(EnableCondition.DoNothing, ResetOnPlay.RestartTween, true, DisableCondition.DoNotDisable, false);
}
