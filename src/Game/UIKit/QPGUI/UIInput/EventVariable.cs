namespace Game.UIKit.QPGUI.UIInput;

/// <summary>
/// The kit's observable value: a new value is stored at once and its change is delivered through the kit's
/// change queue, in order and never re-entrantly. Separate from the game's own observable values.
/// </summary>
public class EventVariable<TSource, TValue>
{
    public bool triggerSameValue;
    public TSource source;
    protected TValue _value;
    private readonly List<Action<TSource, TValue, TValue>> onValueChange = new();

    public EventVariable(TSource source, TValue startValue) : this(source, startValue, false) { }

    public EventVariable(TSource source, TValue startValue, bool triggerSameValue)
    {
        this.source = source;
        _value = startValue;
        this.triggerSameValue = triggerSameValue;
    }

    public virtual TValue Value
    {
        get => _value;
        set
        {
            if (!triggerSameValue && EqualityComparer<TValue>.Default.Equals(_value, value)) return;
            var old = _value;
            _value = value;
            EventVariableManager.GetInstance().AddEvent(new EventVariableProperties<TSource, TValue>(this, source, old, value));
        }
    }

    public int ListenerCount => onValueChange.Count;

    public void AddListener(Action<TSource, TValue, TValue> listener) => onValueChange.Add(listener);

    public void RemoveListener(Action<TSource, TValue, TValue> listener) => onValueChange.Remove(listener);

    public void ClearBinds() => onValueChange.Clear();

    /// <summary>Calls the listeners with the change, in the order they were added.</summary>
    public virtual void TriggerOnValueChange(TSource source, TValue oldValue, TValue newValue)
    {
        for (int i = 0; i < onValueChange.Count; i++) onValueChange[i](source, oldValue, newValue);
    }
}

/// <summary>A change waiting in the kit's change queue.</summary>
public abstract class EventVariablePropertyBase
{
    public abstract void Trigger();
}

public sealed class EventVariableProperties<TSource, TValue> : EventVariablePropertyBase
{
    public readonly EventVariable<TSource, TValue> eventVariable;
    public readonly TSource source;
    public readonly TValue oldValue, newValue;

    public EventVariableProperties(EventVariable<TSource, TValue> eventVariable, TSource source, TValue oldValue, TValue newValue)
    {
        this.eventVariable = eventVariable;
        this.source = source;
        this.oldValue = oldValue;
        this.newValue = newValue;
    }

    public override void Trigger() => eventVariable.TriggerOnValueChange(source, oldValue, newValue);
}
