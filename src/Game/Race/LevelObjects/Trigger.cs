using Engine.Core;
using Engine.Physics;

namespace Game.Race.LevelObjects;

/// <summary>A trigger volume that starts its target gadgets, in list order, whenever anything enters it.</summary>
public sealed class Trigger : Component
{
    public List<Triggerable?> Targets = new();

    protected override void OnVolumeEntered(Collider other)
    {
        foreach (var target in Targets) target?.Trigger();
    }
}
