using Game.Race.LevelObjects;

namespace Game.Race.Controller;

/// <summary>Resets every target gadget of a trigger, in list order.</summary>
public sealed class ResettableTrigger : ResettableComponent
{
    public Trigger? trigger;

    public override void ResetComponent()
    {
        if (trigger == null) return;
        foreach (var target in trigger.Targets) target?.OnReset();
    }
}
