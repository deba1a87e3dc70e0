using Game.Core.Singletons;

namespace Game.Race.Controller;

/// <summary>
/// The base of level objects that return to their first state when the race is retried. The track manager
/// resets them piece by piece in track order; one that no piece lists is not reset.
/// </summary>
public abstract class ResettableComponent : UpdatableComponent
{
    /// <summary>Per-frame work; nothing by default.</summary>
    public override void OnUpdate(float deltaTime) { }

    /// <summary>Returns the object to its initial state.</summary>
    public abstract void ResetComponent();

    /// <summary>Remembers what a retry from the checkpoint just reached must keep (a pickup taken, an obstacle broken).</summary>
    public virtual void SaveCheckpointState() { }

    /// <summary>After <see cref="ResetComponent"/> on a retry from the checkpoint: returns to the remembered state, scoring nothing.</summary>
    public virtual void RestoreCheckpointState() { }

    /// <summary>Forgets the remembered state.</summary>
    public virtual void ClearCheckpointState() { }
}
