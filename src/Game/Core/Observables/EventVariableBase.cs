namespace Game.Core.Observables;

/// <summary>One accepted change of an observable value, waiting for delivery.</summary>
public abstract class EventVariableBase
{
    /// <summary>Delivers the change to the listeners of its variable.</summary>
    public abstract void Trigger();

    /// <summary>The dispatch is done with the record (delivered or failed): it may serve a later change.</summary>
    internal virtual void Delivered() { }
}
