/*
 * Forwards the track's piece-by-piece reset to a gadget's OnReset; a null trigger makes it a
 * no-op.
 */
using Game.Race.LevelObjects;

namespace Game.Race.Controller;

/// <summary>Resets one gadget.</summary>
public sealed class ResettableTriggerable : ResettableComponent
{
    public Triggerable? trigger;

    public override void ResetComponent() => trigger?.OnReset();
}
