/*
 * Holds the record of a scroll-list row in an EventVariable and passes each delivered change to
 * the subclass through OnValueChanged_Data. The subscription follows the enabled state, so setting
 * data on a disabled cell stores the value without drawing it.
 */
using Engine.UI;
using Game.Core.Observables;

namespace Game.Screens.Menu.Displays;

/// <summary>A row of the recycling scroll list that shows one data record, redrawn from each delivered change while enabled.</summary>
public abstract class DataDrivenEnhancedCell<T> : RecyclingCellView
{
    private readonly EventVariable<DataDrivenEnhancedCell<T>, T> _data;
    /// <summary>
    /// One delegate kept for the cell's life, so the add in OnEnabled and the remove in OnDisabled
    /// name the same handler and recycling creates no new one.
    /// </summary>
    private readonly EventVariable<DataDrivenEnhancedCell<T>, T>.EventDelegate onChanged;

    protected DataDrivenEnhancedCell()
    {
        _data = new EventVariable<DataDrivenEnhancedCell<T>, T>(this, default!);
        onChanged = OnValueChanged_Data;
    }

    public T data
    {
        get => _data.value;
        set => _data.value = value;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _data.onValueChangeImmediate += onChanged;
    }

    protected override void OnDisabled()
    {
        _data.onValueChangeImmediate -= onChanged;
        base.OnDisabled();
    }

    protected abstract void OnValueChanged_Data(T oldValue, T newValue);
}
