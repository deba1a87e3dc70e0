using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>One group with shared settings assets, started by a pointer or selection trigger or from code.</summary>
public class QPEffectsGroupNormal : QPEffectsGroupSinglePlayer
{
    public QPEffectGroupTriggerSettings? triggerSettings;
    public QPEffectGroupEffectSettings? effectSettings;
    public QPEffectsGroupDefinition? definition;
    /// <summary>Calls configured with the scene, raised before the player's finished notification.</summary>
    public UIEvent onFinishedEvent = new();

    /// <summary>The trigger asset's condition; <c>Manual</c> without one.</summary>
    public virtual CustomEventTriggerType TriggerCondition => triggerSettings?.data.triggerCondition ?? CustomEventTriggerType.Manual;

    /// <summary>The trigger asset's reverse flag; true without one.</summary>
    public virtual bool TriggerAlsoPlayReverse => triggerSettings?.data.alsoPlayReverse ?? true;

    public bool HasTriggerConditionSO => triggerSettings != null;

    protected override void InitSub()
    {
        if (triggerSettings == null || effectSettings == null || definition == null)
        {
            QPGUIDebug.LogError("QPEffectsGroupNormal needs its trigger settings, effect settings and definition", this);
            return;
        }
        group = new QPEffectsGroup(this, triggerSettings.data, effectSettings.data, definition, OnNormalEffectFinished);
        QPEffectsGroupUtility.SetUpTrigger(TriggerCondition, TweenTarget, OnCustomTriggerEnter, OnCustomTriggerExit);
    }

    private void OnNormalEffectFinished()
    {
        onFinishedEvent.Invoke();
        RaiseOnFinished();
    }

    public void OnCustomTriggerEnter(BaseEventData? eventData)
    {
        Init();
        group?.Play(true);
    }

    public void OnCustomTriggerExit(BaseEventData? eventData)
    {
        if (!TriggerAlsoPlayReverse) return;
        Init();
        group?.Play(false);
    }
}
