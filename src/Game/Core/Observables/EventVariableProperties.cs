/*
 * Carries one set's new value through the dispatcher, then goes back to its variable for reuse.
 */
namespace Game.Core.Observables;

/// <summary>The change record of one set: the variable, its owner and the value stored.</summary>
public sealed class EventVariableProperties<TSource, TValue> : EventVariableBase
{
    public readonly EventVariable<TSource, TValue> eventVariable;
    public readonly TSource source;
    public TValue newValue { get; internal set; }

    public EventVariableProperties(EventVariable<TSource, TValue> eventVariable, TSource source, TValue newValue)
    {
        this.eventVariable = eventVariable;
        this.source = source;
        this.newValue = newValue;
    }

    /// <summary>
    /// The record holds no old value; the variable supplies its last delivered one.
    /// </summary>
    public override void Trigger() => eventVariable.TriggerOnValueChange(source, newValue);

    internal override void Delivered()
    {
        // Cleared before the return, because a set on another thread may then refill the record at
        // once.
        newValue = default!;
        eventVariable.ReturnRecord(this);
    }
}
