/*
 * Connects an input event, or the object's start, to a list of effects players. On creation it
 * registers its handlers by the condition in the trigger settings; after that an enter event calls
 * Play(true) on the players, and an exit event calls Play(false) if the reverse flag is set.
 * Replacing the settings later does not register the handlers again, but the reverse flag is read
 * afresh at each exit.
 */
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI.EffectGroupTriggers;

namespace Game.UIKit.QPGUI;

/// <summary>Plays a list of effects players from one trigger on its own object (<c>Manual</c>: once, when the object starts).</summary>
public class QPEffectGroupsTrigger : Component
{
    public QPEffectGroupTriggerSettings? triggerSettings;
    public List<QPEffectsGroupPlayer?> effectGroups = new();

    public QPEffectGroupTriggerSettings? TriggerSettings
    {
        get => triggerSettings;
        set => triggerSettings = value;
    }

    public virtual CustomEventTriggerType TriggerCondition => triggerSettings?.data.triggerCondition ?? CustomEventTriggerType.Manual;
    public virtual bool TriggerAlsoPlayReverse => triggerSettings?.data.alsoPlayReverse ?? false;

    protected override void OnCreated()
    {
        if (triggerSettings == null)
        {
            // Without settings no handler is registered; Trigger can still be called from code.
            QPGUIDebug.LogError("QPEffectGroupsTrigger needs its trigger settings", this);
            return;
        }
        // The start registration takes no exit handler, so it leads only to Play(true).
        if (TriggerCondition == CustomEventTriggerType.Manual) TriggerOnStartRuntime.RegisterOnObject(Object, OnCustomTriggerEnter);
        else QPEffectsGroupUtility.SetUpTrigger(TriggerCondition, Object, OnCustomTriggerEnter, OnCustomTriggerExit);
    }

    /// <summary>Plays every present player, in list order.</summary>
    public void Trigger(bool forward)
    {
        foreach (var player in effectGroups) player?.Play(forward);
    }

    public void ResetToStart()
    {
        foreach (var player in effectGroups) player?.ResetToStart();
    }

    public void OnCustomTriggerEnter(BaseEventData? eventData) => Trigger(true);

    public void OnCustomTriggerExit(BaseEventData? eventData)
    {
        if (TriggerAlsoPlayReverse) Trigger(false);
    }
}
