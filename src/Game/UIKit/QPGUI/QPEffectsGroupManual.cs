namespace Game.UIKit.QPGUI;

/// <summary>One group, played only from code.</summary>
public class QPEffectsGroupManual : QPEffectsGroupSinglePlayer
{
    public QPEffectsGroupDefinition? definition;

    public QPEffectsGroup? effectGroup
    {
        get { Init(); return group; }
    }

    /// <summary>Builds a new group with the fixed settings from <see cref="definition"/>, without keeping it.</summary>
    public virtual QPEffectsGroup? InitEffectsGroup()
    {
        if (definition == null)
        {
            QPGUIDebug.LogError("QPEffectsGroupManual needs its definition", this);
            return null;
        }
        return new QPEffectsGroup(this, QPEffectsGroupUtility.FixedTriggerSettings(), QPEffectsGroupUtility.FixedEffectSettings(), definition, OnEffectFinished);
    }

    protected override void InitSub() => group = InitEffectsGroup();
}
