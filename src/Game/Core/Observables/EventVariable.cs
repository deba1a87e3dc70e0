using Engine.Platform;

namespace Game.Core.Observables;

/// <summary>
/// An observable value with an owner. A set stores the value at once and hands the change (old, new) to
/// <see cref="EventVariableManager"/>, which delivers it on the main thread: before the set returns when
/// no delivery is running, otherwise right after the change being delivered. An equal value is ignored
/// unless the variable was built with <c>triggerSameValue</c>.
/// </summary>
public class EventVariable<TSource, TValue>
{
    public delegate void EventDelegate(TValue oldValue, TValue newValue);
    public delegate void EventDelegateSource(TSource source, TValue oldValue, TValue newValue);

    private static readonly EqualityComparer<TValue> Equality = EqualityComparer<TValue>.Default;

    /// <summary>When true, setting a value equal to the stored one is still a change and is delivered.</summary>
    public readonly bool triggerSameValue;

    /// <summary>The owner, handed to source-listeners.</summary>
    public readonly TSource source;

    protected TValue _value;

    private readonly ListenerList<EventDelegate> plainListeners = new();
    private readonly ListenerList<EventDelegateSource> sourceListeners = new();

    public EventVariable(TSource source, TValue startValue, bool triggerSameValue = false)
    {
        this.source = source;
        this.triggerSameValue = triggerSameValue;
        _value = startValue;
        eventStackValue = startValue;
    }

    /// <summary>The value most recently delivered to listeners; it trails <see cref="value"/> while changes wait.</summary>
    public TValue eventStackValue { get; private set; }

    /// <summary>The stored value, including a change still waiting for delivery.</summary>
    public virtual TValue value
    {
        get => _value;
        set
        {
            if (!triggerSameValue && Equality.Equals(value, _value)) return;
            _value = value;
            // A variable set once per dispatch takes the record of its last change again.
            var record = Interlocked.Exchange(ref spareRecord, null);
            if (record == null) record = new EventVariableProperties<TSource, TValue>(this, source, value);
            else record.newValue = value;
            EventVariableManager.instance.AddEvent(record);
        }
    }

    private EventVariableProperties<TSource, TValue>? spareRecord;

    /// <summary>Makes the record of the next change now, so that the first set makes none.</summary>
    public void ReserveRecord() => spareRecord ??= new EventVariableProperties<TSource, TValue>(this, source, default!);

    internal void ReturnRecord(EventVariableProperties<TSource, TValue> record) => Interlocked.CompareExchange(ref spareRecord, record, null);

    /// <summary>Listeners of (old value, new value).</summary>
    public event EventDelegate onValueChange
    {
        add => plainListeners.Add(value);
        remove => plainListeners.Remove(value);
    }

    /// <summary>Listeners of (source, old value, new value); they run before the plain listeners.</summary>
    public event EventDelegateSource onValueChangeSource
    {
        add => sourceListeners.Add(value);
        remove => sourceListeners.Remove(value);
    }

    /// <summary>
    /// Subscribing adds the listener and calls it at once with (default, last delivered value);
    /// unsubscribing calls it once with (last delivered value, default) and then removes it.
    /// </summary>
    public event EventDelegate onValueChangeImmediate
    {
        add
        {
            plainListeners.Add(value);
            value(default!, eventStackValue);
        }
        remove
        {
            value(eventStackValue, default!);
            plainListeners.Remove(value);
        }
    }

    /// <summary>The immediate form for source-listeners.</summary>
    public event EventDelegateSource onValueChangeImmediateSource
    {
        add
        {
            sourceListeners.Add(value);
            value(source, default!, eventStackValue);
        }
        remove
        {
            value(source, eventStackValue, default!);
            sourceListeners.Remove(value);
        }
    }

    /// <summary>
    /// Delivers one change: the last delivered value becomes <paramref name="newValue"/>, then the
    /// source-listeners and then the plain listeners run, each in order of subscription. A listener that
    /// fails is logged and the others still run.
    /// </summary>
    protected internal virtual void TriggerOnValueChange(TSource source, TValue newValue)
    {
        var old = eventStackValue;
        eventStackValue = newValue;
        foreach (var listener in sourceListeners.Snapshot)
        {
            try { listener(source, old, newValue); }
            catch (Exception e) { Log.Exception(e, "EventVariable::TriggerOnValueChange listener exception! "); }
        }
        foreach (var listener in plainListeners.Snapshot)
        {
            try { listener(old, newValue); }
            catch (Exception e) { Log.Exception(e, "EventVariable::TriggerOnValueChange listener exception! "); }
        }
    }

    /// <summary>Moves a source-listener from another variable to this one; optionally calls it at once with (this source, the old variable's last delivered value, this one's).</summary>
    public void ReplaceOnValueChange(EventDelegateSource callback, EventVariable<TSource, TValue> oldEventVariable, bool callImmedietly)
    {
        oldEventVariable.onValueChangeSource -= callback;
        onValueChangeSource += callback;
        if (callImmedietly) callback(source, oldEventVariable.eventStackValue, eventStackValue);
    }

    /// <summary>Removes every source-listener; plain listeners stay.</summary>
    public void ClearBinds()
    {
        foreach (var listener in sourceListeners.Snapshot)
            sourceListeners.Remove(listener);
    }

    public override string ToString() => string.Format("EventVariable({0})", _value is null ? "null" : _value.ToString());
}
