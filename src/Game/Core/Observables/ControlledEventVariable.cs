namespace Game.Core.Observables;

/// <summary>An observable value whose every new value (the start value included) passes through a check that gives the value actually accepted.</summary>
public class ControlledEventVariable<TSource, TValue> : EventVariable<TSource, TValue>
{
    public delegate TValue ValueCheck(TValue value);

    public readonly ValueCheck valueCheck;

    public ControlledEventVariable(TSource source, TValue startValue, ValueCheck valueCheck, bool triggerSameValue = false)
        : base(source, valueCheck(startValue), triggerSameValue)
    {
        this.valueCheck = valueCheck;
    }

    public override TValue value
    {
        get => base.value;
        set => base.value = valueCheck(value);
    }
}
